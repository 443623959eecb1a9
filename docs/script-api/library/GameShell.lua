---@meta
-- GameShell: written by `Pivra --write-api` from the program's export list; edit the exports, not this file.

GameShell = GameShell or {}

---@class GameShell.AppConst
---@field AssetsConfig string # static
---@field ClientLuaRoot string # static
---@field DebugMode boolean # static
---@field ExtName string # static
---@field FrameworkRoot string # static
---@field GameFrameRate integer # static
---@field GamePath string # static
---@field LuaBundleMode boolean # static
---@field UseResourcesLoad boolean # static
GameShell.AppConst = {}

---@return GameShell.AppConst
function GameShell.AppConst.New() end

function GameShell.AppConst.Reset() end

---@class GameShell.GameManager
---@field Inst GameShell.GameManager # static
---@field NeedsRelease boolean # read-only
---@field Progress userdata # static, read-only, GameShell.StartupProgress
GameShell.GameManager = {}

---@return GameShell.GameManager
function GameShell.GameManager.New() end

function GameShell.GameManager:CheckBuildTime() end

function GameShell.GameManager:CheckReleaseResource() end

---@param writePath string
---@param name string
---@param isFiles boolean
---@param isEncrypted boolean
---@return userdata # System.Collections.IEnumerator
function GameShell.GameManager:HallExtractFile(writePath, name, isFiles, isEncrypted) end

---@param name string
---@return boolean
function GameShell.GameManager.IsPlainFileName(name) end

---@param content string
---@return userdata # System.Collections.Generic.OrderedDictionary<System.String, System.String>
function GameShell.GameManager.LoadFilesMap(content) end

---@return userdata # System.Collections.IEnumerator
function GameShell.GameManager:OnExtractResource() end

function GameShell.GameManager:OnExtractResourceFinish() end

---@return userdata # System.Collections.IEnumerator
function GameShell.GameManager:OnReleaseResource() end

---@return string
function GameShell.GameManager.PackageSource() end

---@param localPath string
---@param writePath string
---@param name string
---@param isFiles boolean
---@return userdata # System.Collections.IEnumerator
function GameShell.GameManager:ReleaseFile(localPath, writePath, name, isFiles) end

---@param routine userdata # System.Collections.IEnumerator
---@return PivraEngine.Coroutine
function GameShell.GameManager.RunCoroutine(routine) end

function GameShell.GameManager.Start() end

function GameShell.GameManager:WriteResourceBuildTime() end

---@class GameShell.ResourceManager
---@field CommonAssets userdata # static, read-only, System.Collections.Generic.Dictionary<System.String, PivraEngine.Object>
---@field CommonBundles userdata # static, read-only, System.Collections.Generic.Dictionary<System.String, PivraEngine.AssetBundle>
---@field GameAssets userdata # static, read-only, System.Collections.Generic.Dictionary<System.String, PivraEngine.Object>
---@field GameBundles userdata # static, read-only, System.Collections.Generic.Dictionary<System.String, PivraEngine.AssetBundle>
---@field LocalCommonAssets userdata # static, read-only, System.Collections.Generic.Dictionary<System.String, PivraEngine.Object>
---@field LocalGameAssets userdata # static, read-only, System.Collections.Generic.Dictionary<System.String, PivraEngine.Object>
GameShell.ResourceManager = {}

---@return GameShell.ResourceManager
function GameShell.ResourceManager.New() end

---@param name string
---@param bundle PivraEngine.AssetBundle
---@param isGameModule boolean
function GameShell.ResourceManager.AddBundle(name, bundle, isGameModule) end

---@param bundleName string
---@param assetName string
---@param obj PivraEngine.Object
function GameShell.ResourceManager.AddObjToAssets(bundleName, assetName, obj) end

---@param assetName string
---@return string
function GameShell.ResourceManager.GetAssetName(assetName) end

---@param bundleName string
---@param assetName string
---@return PivraEngine.Object
function GameShell.ResourceManager.LoadAsset(bundleName, assetName) end

---@param bundleName string
---@param assetName string
---@param callback fun(obj: PivraEngine.Object)
function GameShell.ResourceManager.LoadAssetAsync(bundleName, assetName, callback) end

---@param bundleName string
---@return PivraEngine.AssetBundle
function GameShell.ResourceManager.LoadAssetBundle(bundleName) end

---@param bundleName string
---@param assetName string
---@return PivraEngine.Sprite
function GameShell.ResourceManager.LoadAssetSprite(bundleName, assetName) end

---@param bundleName string
---@param assetNameList userdata # System.String[]
---@param callback fun(obj: userdata)
function GameShell.ResourceManager.LoadAssets(bundleName, assetNameList, callback) end

---@param bundleName string
---@param assetNameList userdata # System.String[]
---@param callback fun(obj: userdata)
function GameShell.ResourceManager.LoadAssetsAsync(bundleName, assetNameList, callback) end

---@param bundleName string
---@param prefabName string
---@param parent? PivraEngine.Transform
---@param nodeName? string
---@param layerName? string
---@return PivraEngine.Transform
function GameShell.ResourceManager.LoadPrefab(bundleName, prefabName, parent, nodeName, layerName) end

---@param bundleName string
---@param assetName string
---@return PivraEngine.Object
function GameShell.ResourceManager.TryGetObjectFromAssets(bundleName, assetName) end

---@param name string
---@param isGameModule boolean
function GameShell.ResourceManager.UnloadBundle(name, isGameModule) end

function GameShell.ResourceManager.UnloadGameAssetBundles() end

function GameShell.ResourceManager.UnloadHallAssetBundles() end

---@param assetNameList userdata # System.String[]
function GameShell.ResourceManager.UnloadSomeHallAssetBundles(assetNameList) end

---@class GameShell.Util
---@field dataPath string # static
---@field hasLog boolean # static
---@field logPath string # static
---@field userPath string # static
---@field wwwPath string # static
GameShell.Util = {}

---@param module string
---@param func string
---@param args userdata # System.Object[]
---@return userdata # System.Object[]
function GameShell.Util.CallMethod(module, func, args) end

---@return boolean
function GameShell.Util.CheckEnvironment() end

---@param path string
---@return string
function GameShell.Util.LoadFileByXXTea(path) end

---@param str string
function GameShell.Util.Log(str) end

---@param str string
function GameShell.Util.LogError(str) end

---@param str string
function GameShell.Util.LogWarning(str) end

---@param path string
---@param content string
function GameShell.Util.SaveFileByXXTea(path, content) end

---@param tickCount integer
---@return integer
function GameShell.Util.Stamp(tickCount) end
