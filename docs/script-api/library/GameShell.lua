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
---@field StartupFrameRate integer # static
---@field UseResourcesLoad boolean # static
GameShell.AppConst = {}

---@return GameShell.AppConst
function GameShell.AppConst.New() end

function GameShell.AppConst.Reset() end

---@class GameShell.GameManager
---@field EnteredModule string # static, read-only
---@field Inst GameShell.GameManager # static
---@field ModuleLoaded string # static, read-only
---@field ModuleMissing string # static, read-only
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

---@param gameName string
---@param callback fun(obj: string)
function GameShell.GameManager.LoadGameModule(gameName, callback) end

---@param gameName string
---@param fileName string
---@param isEncrypted boolean
---@return userdata # System.Collections.IEnumerator
function GameShell.GameManager.ModuleExtractFile(gameName, fileName, isEncrypted) end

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

---@param completeCallback fun()
function GameShell.GameManager:ReloadHallAssetBundles(completeCallback) end

---@param assetNameList userdata # System.String[]
---@param callback fun()
function GameShell.GameManager:ReloadSomeHallAssetBundles(assetNameList, callback) end

---@param routine userdata # System.Collections.IEnumerator
---@return PivraEngine.Coroutine
function GameShell.GameManager.RunCoroutine(routine) end

---@param gameName string
---@param error string
function GameShell.GameManager.ShowModuleError(gameName, error) end

function GameShell.GameManager.Start() end

function GameShell.GameManager.UnloadGameAssetBundles() end

---@param assetNameList userdata # System.String[]
function GameShell.GameManager:UnloadSomeHallAssetBundles(assetNameList) end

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

---@class GameShell.SceneManager
GameShell.SceneManager = {}

---@return GameShell.SceneManager
function GameShell.SceneManager.New() end

---@param sceneName string
---@param isAsync boolean
---@param callback fun()
function GameShell.SceneManager.ChangeScene(sceneName, isAsync, callback) end

---@param sceneName string
---@param callback fun()
---@return userdata # System.Collections.IEnumerator
function GameShell.SceneManager.ChangeSceneAsync(sceneName, callback) end

---@return string
function GameShell.SceneManager.GetCurSceneName() end

---@param callback fun()
---@return userdata # System.Collections.IEnumerator
function GameShell.SceneManager.OnChangeScene(callback) end

---@class GameShell.SoundManager
---@field BackMusicVolume number # static, read-only
---@field EffectSource PivraEngine.AudioSource # static, read-only
---@field MusicSource PivraEngine.AudioSource # static, read-only
---@field SoundBundle string # static, read-only
---@field SoundVolume number # static, read-only
---@field effectParent PivraEngine.GameObject # static
GameShell.SoundManager = {}

---@return GameShell.SoundManager
function GameShell.SoundManager.New() end

---@return boolean
function GameShell.SoundManager.Inst() end

---@param name string
---@return PivraEngine.AudioClip
function GameShell.SoundManager.LoadAudioClip(name) end

---@param name string
---@param canPlay boolean
function GameShell.SoundManager.PlayBacksound(name, canPlay) end

---@param name string
---@param volumn number
---@return PivraEngine.AudioSource
function GameShell.SoundManager.PlayExtendSound(name, volumn) end

---@param name string
---@param volumn number
function GameShell.SoundManager.PlaySound(name, volumn) end

---@param value number
function GameShell.SoundManager.SetBackMusicVolume(value) end

---@param value number
function GameShell.SoundManager.SetSoundVolume(value) end

---@param audio PivraEngine.AudioSource
function GameShell.SoundManager.StopExtendSound(audio) end

---@class GameShell.Util
---@field DefaultWebRequestTimeout userdata # static, read-only, System.TimeSpan
---@field GB2312 userdata # static, read-only, System.Text.Encoding
---@field IsWifi boolean # static, read-only
---@field NetAvailable boolean # static, read-only
---@field NullResponseStream string # static, read-only
---@field dataPath string # static
---@field hasLog boolean # static
---@field logPath string # static
---@field userPath string # static
---@field webRequestTimeout userdata # static, System.TimeSpan
---@field wwwPath string # static
GameShell.Util = {}

---@param input string
---@return string
function GameShell.Util.Base64(input) end

---@param data string
---@return string
function GameShell.Util.BufferToBytes(data) end

---@param buf string
---@return string
function GameShell.Util.BytesToBuffer(buf) end

---@overload fun(module: string, func: string, args: table): userdata
---@overload fun(module: string, func: string, args: userdata): userdata
---@param module string
---@param func string
---@return userdata # System.Object[]
function GameShell.Util.CallMethod(module, func) end

---@return boolean
function GameShell.Util.CheckEnvironment() end

---@return integer
function GameShell.Util.CheckRuntimeFile() end

---@param go PivraEngine.Transform
---@param flag boolean
function GameShell.Util.ClearChild(go, flag) end

---@param path string
function GameShell.Util.ClearDirectory(path) end

function GameShell.Util.ClearMemory() end

---@param path string
function GameShell.Util.CreateDirectory(path) end

---@param value string
---@return string
function GameShell.Util.DecodeEncodedNonAsciiCharacters(value) end

---@param path string
function GameShell.Util.DeleteDirectory(path) end

---@param path string
function GameShell.Util.DeleteFile(path) end

---@param dirPath string
---@param endStr string
---@param recursion boolean
function GameShell.Util.DeleteFilesEndsWith(dirPath, endStr, recursion) end

---@param dirPath string
---@param pattern string
---@param recursion boolean
function GameShell.Util.DeleteSomeKindFiles(dirPath, pattern, recursion) end

---@param value string
---@return string
function GameShell.Util.EncodeNonAsciiCharacters(value) end

---@param o any
---@return number
function GameShell.Util.Float(o) end

---@param input string
---@return string
function GameShell.Util.FromUTF8Bytes(input) end

---@param fileStrs string
---@param sections string
---@return string
function GameShell.Util.GetAllSectionsItems(fileStrs, sections) end

---@param dirPath string
---@param format string
---@param allDir boolean
---@return userdata # System.String[]
function GameShell.Util.GetDirFiles(dirPath, format, allDir) end

---@param key string
---@return string
function GameShell.Util.GetFromPrefs(key) end

---@return string
function GameShell.Util.GetIPAddress() end

---@return string
function GameShell.Util.GetMacAddress() end

---@return string
function GameShell.Util.GetPlatform() end

---@return integer
function GameShell.Util.GetTime() end

---@param time string
---@return string
function GameShell.Util.GetTimeFormat(time) end

---@param bflag boolean
---@return integer
function GameShell.Util.GetTimeStamp(bflag) end

---@param path string
---@return boolean
function GameShell.Util.HasFile(path) end

---@param url string
---@param onResponse fun(obj: string)
---@param onError fun(obj: string)
function GameShell.Util.HttpWebRequest(url, onResponse, onError) end

---@param url string
---@param onResponse fun(obj: string)
---@param onError fun(obj: string)
function GameShell.Util.HttpWebRequestAsync(url, onResponse, onError) end

---@param o any
---@return integer
function GameShell.Util.Int(o) end

---@param str string
---@return boolean
function GameShell.Util.IsNullOrEmpty(str) end

---@param path string
---@return string
function GameShell.Util.LoadFileByXXTea(path) end

---@param str string
function GameShell.Util.Log(str) end

---@param str string
function GameShell.Util.LogError(str) end

---@param e userdata # System.Exception
function GameShell.Util.LogException(e) end

---@param str string
function GameShell.Util.LogWarning(str) end

---@param o any
---@return integer
function GameShell.Util.Long(o) end

---@param input string
---@return string
function GameShell.Util.Md5(input) end

---@param input string
---@return string
function GameShell.Util.Md5_GB(input) end

---@param value integer
---@return string
function GameShell.Util.MergeChip(value) end

---@param host string
---@return string
function GameShell.Util.ParseIpFromHost(host) end

---@param privatekey string
---@param content string
---@return string
function GameShell.Util.RSADecrypt(privatekey, content) end

---@param publickey string
---@param content string
---@return string
function GameShell.Util.RSAEncrypt(publickey, content) end

---@param min integer
---@param max integer
---@return integer
function GameShell.Util.Random(min, max) end

---@param min number
---@param max number
---@return number
function GameShell.Util.RandomF(min, max) end

---@param path string
---@return string
function GameShell.Util.ReadBytes(path) end

---@param path string
---@return string
function GameShell.Util.ReadFile(path) end

---@param path string
function GameShell.Util.RemoveFile(path) end

---@param path string
---@param newpath string
---@return boolean
function GameShell.Util.RenameFile(path, newpath) end

---@param path string
---@param content string
function GameShell.Util.SaveFileByXXTea(path, content) end

---@param key string
---@param data string
function GameShell.Util.SaveToPrefs(key, data) end

---@param obj PivraEngine.GameObject
---@param color PivraEngine.Color32
function GameShell.Util.SetSkeletonColor(obj, color) end

---@param tickCount integer
---@return integer
function GameShell.Util.Stamp(tickCount) end

---@param str string
---@return string
function GameShell.Util.StrEncode(str) end

---@param o any
---@return string
function GameShell.Util.String(o) end

---@param input string
---@return string
function GameShell.Util.ToUTF8Bytes(input) end

---@param obj PivraEngine.Object
---@return boolean
function GameShell.Util.UObjectDestroyed(obj) end

function GameShell.Util.UnloadUnusedAssets() end

---@param str string
---@param mode string
---@return string
function GameShell.Util.UrlEncode(str, mode) end

function GameShell.Util.Vibrate() end

---@overload fun(path: string, lines: userdata)
---@param path string
---@param lines table
function GameShell.Util.WriteAllLines(path, lines) end

---@param path string
---@param content string
function GameShell.Util.WriteBytes(path, content) end

---@param path string
---@param content string
function GameShell.Util.WriteFile(path, content) end

---@param file string
---@return string
function GameShell.Util.md5file(file) end
