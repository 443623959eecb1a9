---@meta
-- GameShell: written by `Pivra --write-api` from the program's export list; edit the exports, not this file.

GameShell = GameShell or {}

--- Switches and names that steer resource handling and script loading.
---@class GameShell.AppConst
---@field AssetsConfig string # static; Base name of the bundle list files.
---@field ClientLuaRoot string # static; Folder of the hall's scripts in folder mode.
---@field DebugMode boolean # static; Release the packaged resources at every start, whatever the stored build stamps say.
---@field ExtName string # static; File extension of every asset-bundle file.
---@field FrameworkRoot string # static; The shell's own folder in the data folder: the data path and "/GameShell".
---@field GameFrameRate integer # static; Frames per second the game manager asks the engine for when it starts (30).
---@field GamePath string # static; Folder of the current game module in folder mode; its "/Script" subfolder holds the module's scripts.
---@field LuaBundleMode boolean # static; Scripts come from registered script bundles (true) or from script folders (false).
---@field StartupFrameRate integer # static; The frame rate while the start-up screen shows: its frames only draw the progress, so they run as fast as the steps go; the scripts start at `GameFrameRate`.
---@field UseResourcesLoad boolean # static; Development switch: skip release and extraction and start the scripts at once.
GameShell.AppConst = {}

--- Makes a new object.
---@return GameShell.AppConst
function GameShell.AppConst.New() end

--- Points `GamePath` at the current `moduleName` again.
function GameShell.AppConst.Reset() end

--- Start-up: compares the build stamps in the data folder with the running build, releases the packaged files into the data folder when they differ, loads the hall's bundles, writes the stamps and starts the Lua host. Every long step is a routine on the entry component, so the window keeps drawing while it runs.
---@class GameShell.GameManager
---@field EnteredModule string # static, read-only; The module the scripts are in: the last one loaded ("ok" answered) until its bundles are unloaded, or none. A reload of the scripts under --scripts enters it again.
---@field Inst GameShell.GameManager # static; The one instance, created (and the stamps compared) on first use.
---@field ModuleLoaded string # static, read-only; What `LoadGameModule` answers when the module's bundles are loaded.
---@field ModuleMissing string # static, read-only; What `LoadGameModule` answers when the module or its bundle list is not there.
---@field NeedsRelease boolean # read-only; Whether this process releases the packaged files.
---@field Progress userdata # static, read-only, GameShell.StartupProgress; What start-up is doing, for the start-up screen.
GameShell.GameManager = {}

--- Reads the build stamps of the data folder, keeps the screen awake and full and sets the frame rate; `Inst` makes the one instance scripts use.
---@return GameShell.GameManager
function GameShell.GameManager.New() end

--- No release only when both stamp files exist and both match; a stale stamp file is deleted.
function GameShell.GameManager:CheckBuildTime() end

--- Shows the start-up screen and releases the packaged files into the data folder when the stamps differ (or in debug mode), extracts otherwise, then loads the hall and starts the scripts; with resources loaded in place it starts the scripts at once.
function GameShell.GameManager:CheckReleaseResource() end

--- Loads one file of the data folder: a text file's whole text goes to the list being extracted; a ".abdata" or ".mp4" name is loaded as a bundle (from its name-stamped payload when `isEncrypted`) and registered as a hall bundle. Costs at least one frame.
---@param writePath string
---@param name string
---@param isFiles boolean
---@param isEncrypted boolean
---@return userdata # System.Collections.IEnumerator
function GameShell.GameManager:HallExtractFile(writePath, name, isFiles, isEncrypted) end

--- True for a list entry that names a file in its list's own folder. An entry with a folder separator, a parent reference or a rooted path would reach outside that folder.
---@param name string
---@return boolean
function GameShell.GameManager.IsPlainFileName(name) end

--- Parses a bundle list: one "name=value" per line. A line that does not split at '=' into exactly two parts is skipped. The name is kept as it is; the value is the trimmed part after '=', or its first field when it holds exactly two comma-separated fields. A name given twice keeps its first place and takes the later value.
---@param content string
---@return userdata # System.Collections.Generic.OrderedDictionary<System.String, System.String>
function GameShell.GameManager.LoadFilesMap(content) end

--- Enters module `gameName`: unloads the previous module's bundles, then loads the module's list and bundles from the data folder in a routine on the entry component, and answers `callback` with "ok", or "nofile" when the module's list is not there. The routine's first step runs now, so a missing or empty list answers before this returns.
---@param gameName string
---@param callback fun(obj: string)
function GameShell.GameManager.LoadGameModule(gameName, callback) end

--- Loads one bundle of a module's data folder and registers it as a module bundle; a module script bundle replaces the module scripts registered before. Names other than ".abdata" are skipped at once.
---@param gameName string
---@param fileName string
---@param isEncrypted boolean
---@return userdata # System.Collections.IEnumerator
function GameShell.GameManager.ModuleExtractFile(gameName, fileName, isEncrypted) end

--- Loads every hall bundle of the data folder's hall list, then writes the stamps and starts the Lua host — also when there is no list or a bundle fails.
---@return userdata # System.Collections.IEnumerator
function GameShell.GameManager:OnExtractResource() end

--- Writes the stamps, then starts the Lua host.
function GameShell.GameManager:OnExtractResourceFinish() end

--- Copies the channel file, the hall list and its bundles, then each in-package module's list and bundles into the data folder, then runs the extraction.
---@return userdata # System.Collections.IEnumerator
function GameShell.GameManager:OnReleaseResource() end

--- Where the packaged files are read from: a "file://" URL except on Android, where the packaged-files path is itself the URL.
---@return string
function GameShell.GameManager.PackageSource() end

--- Copies one packaged file into `writePath`: as text when `isFiles`, else as raw bytes, and then only ".abdata" names. A packaged file that cannot be read leaves any earlier copy as it was. Costs at least one frame.
---@param localPath string
---@param writePath string
---@param name string
---@param isFiles boolean
---@return userdata # System.Collections.IEnumerator
function GameShell.GameManager:ReleaseFile(localPath, writePath, name, isFiles) end

--- Unloads every hall bundle and loads the data folder's hall list again, then calls `completeCallback`. Without a hall list nothing is unloaded and nothing called.
---@param completeCallback fun()
function GameShell.GameManager:ReloadHallAssetBundles(completeCallback) end

--- Loads the named hall bundles (names without ".abdata") again, then calls `callback`. Unloading them first is the caller's part.
---@param assetNameList userdata # System.String[]
---@param callback fun()
function GameShell.GameManager:ReloadSomeHallAssetBundles(assetNameList, callback) end

--- Starts a routine on the entry component.
---@param routine userdata # System.Collections.IEnumerator
---@return PivraEngine.Coroutine
function GameShell.GameManager.RunCoroutine(routine) end

--- Shows the error screen for module `gameName`, whose entry script failed with `error` (its traceback): the player goes back to the hall with Escape, which leaves the module (`UnloadGameAssetBundles`) and so takes the screen away.
---@param gameName string
---@param error string
function GameShell.GameManager.ShowModuleError(gameName, error) end

--- Start-up on the one instance: see `CheckReleaseResource`.
function GameShell.GameManager.Start() end

--- Leaves the module: unloads its bundles and takes away the screen of its failed start, if shown.
function GameShell.GameManager.UnloadGameAssetBundles() end

--- The same as `UnloadSomeHallAssetBundles`.
---@param assetNameList userdata # System.String[]
function GameShell.GameManager:UnloadSomeHallAssetBundles(assetNameList) end

--- Writes the stamp files that do not exist; existing ones are left alone.
function GameShell.GameManager:WriteResourceBuildTime() end

--- Every asset bundle the shell has loaded, hall bundles apart from the current game module's, and the assets handed out of them. Script bundles never stay here: they go to the Lua loader. A cache key is the bundle name followed by the asset name, both exactly as the caller gave them; the cache an asset goes to follows its bundle name, compared as given.
---@class GameShell.ResourceManager
---@field CommonAssets userdata # static, read-only, System.Collections.Generic.Dictionary<System.String, PivraEngine.Object>; Assets already handed out of hall bundles, by bundle name followed by asset name.
---@field CommonBundles userdata # static, read-only, System.Collections.Generic.Dictionary<System.String, PivraEngine.AssetBundle>; The hall's loaded bundles by name, lower case, without ".abdata".
---@field GameAssets userdata # static, read-only, System.Collections.Generic.Dictionary<System.String, PivraEngine.Object>; Assets already handed out of module bundles, by bundle name followed by asset name.
---@field GameBundles userdata # static, read-only, System.Collections.Generic.Dictionary<System.String, PivraEngine.AssetBundle>; The current module's loaded bundles by name, lower case, without ".abdata".
---@field LocalCommonAssets userdata # static, read-only, System.Collections.Generic.Dictionary<System.String, PivraEngine.Object>; The hall cache when resources load in place (no bundles).
---@field LocalGameAssets userdata # static, read-only, System.Collections.Generic.Dictionary<System.String, PivraEngine.Object>; The module cache when resources load in place (no bundles).
GameShell.ResourceManager = {}

--- Makes a new object.
---@return GameShell.ResourceManager
function GameShell.ResourceManager.New() end

--- Registers a loaded bundle under its name without ".abdata". A name ending in "lua" marks a script bundle, which the Lua loader copies the scripts out of and unloads.
---@param name string
---@param bundle PivraEngine.AssetBundle
---@param isGameModule boolean
function GameShell.ResourceManager.AddBundle(name, bundle, isGameModule) end

--- Stores an asset in its bundle's cache; the first object stored under a key stays.
---@param bundleName string
---@param assetName string
---@param obj PivraEngine.Object
function GameShell.ResourceManager.AddObjToAssets(bundleName, assetName, obj) end

--- The name an asset is looked up by inside a bundle: the file name without folders and without anything from its first '.', lower case.
---@param assetName string
---@return string
function GameShell.ResourceManager.GetAssetName(assetName) end

--- An asset of any type by bundle name and asset name (see the typed form); nil when the bundle or the asset is not there or a name is nil.
---@param bundleName string
---@param assetName string
---@return PivraEngine.Object
function GameShell.ResourceManager.LoadAsset(bundleName, assetName) end

--- Loads one asset of any type in the background and calls `callback` once, with the asset or with nil when it is not found.
---@param bundleName string
---@param assetName string
---@param callback fun(obj: PivraEngine.Object)
function GameShell.ResourceManager.LoadAssetAsync(bundleName, assetName, callback) end

--- A registered bundle by name, any case; hall bundles first.
---@param bundleName string
---@return PivraEngine.AssetBundle
function GameShell.ResourceManager.LoadAssetBundle(bundleName) end

--- A sprite by bundle name and asset name; nil when it is not there or is not a sprite.
---@param bundleName string
---@param assetName string
---@return PivraEngine.Sprite
function GameShell.ResourceManager.LoadAssetSprite(bundleName, assetName) end

--- Loads every name in order (none in the place of a missing one), then calls `callback` once with the array.
---@param bundleName string
---@param assetNameList userdata # System.String[]
---@param callback fun(obj: userdata)
function GameShell.ResourceManager.LoadAssets(bundleName, assetNameList, callback) end

--- One background load per name; `callback` runs once when all have finished, with the objects in the order the loads finished. With no names it is never called.
---@param bundleName string
---@param assetNameList userdata # System.String[]
---@param callback fun(obj: userdata)
function GameShell.ResourceManager.LoadAssetsAsync(bundleName, assetNameList, callback) end

--- Creates an instance of a scene-object template, named `nodeName` (or the template's name as asked for), on the layer named `layerName` if one is given, under `parent` keeping its local placement. Returns its transform.
---@param bundleName string
---@param prefabName string
---@param parent? PivraEngine.Transform
---@param nodeName? string
---@param layerName? string
---@return PivraEngine.Transform
function GameShell.ResourceManager.LoadPrefab(bundleName, prefabName, parent, nodeName, layerName) end

--- An asset handed out before, from its bundle's cache (bundle name compared as given); nil when it is not cached or the bundle is not loaded.
---@param bundleName string
---@param assetName string
---@return PivraEngine.Object
function GameShell.ResourceManager.TryGetObjectFromAssets(bundleName, assetName) end

--- Unloads the named bundle (any case, with or without ".abdata") with every asset taken from it, from the module's bundles or the hall's; nothing when it is not loaded or the name is nil.
---@param name string
---@param isGameModule boolean
function GameShell.ResourceManager.UnloadBundle(name, isGameModule) end

--- Unloads every bundle of the current module with its assets and empties the module cache.
function GameShell.ResourceManager.UnloadGameAssetBundles() end

--- Unloads every hall bundle with its assets and empties the hall cache.
function GameShell.ResourceManager.UnloadHallAssetBundles() end

--- Unloads the named hall bundles (with or without ".abdata") and drops the whole hall cache, so assets of the hall bundles that stay load again on their next request.
---@param assetNameList userdata # System.String[]
function GameShell.ResourceManager.UnloadSomeHallAssetBundles(assetNameList) end

--- Lets scripts replace the current scene by name, at once or in the background, and hear back once the new scene is in place. The entry object survives the change, so the routines carrying it go on. The callback always runs in a later frame than the call, never during it.
---@class GameShell.SceneManager
GameShell.SceneManager = {}

--- Makes a new object.
---@return GameShell.SceneManager
function GameShell.SceneManager.New() end

--- Replaces every loaded scene by `sceneName`, then calls `callback` (may be none) one frame after the new scene is there.
---@param sceneName string
---@param isAsync boolean
---@param callback fun()
function GameShell.SceneManager.ChangeScene(sceneName, isAsync, callback) end

--- Loads the scene in the background, waits for it, then runs `OnChangeScene`.
---@param sceneName string
---@param callback fun()
---@return userdata # System.Collections.IEnumerator
function GameShell.SceneManager.ChangeSceneAsync(sceneName, callback) end

--- The name of the active scene.
---@return string
function GameShell.SceneManager.GetCurSceneName() end

--- Waits one frame, then calls `callback` if it is set.
---@param callback fun()
---@return userdata # System.Collections.IEnumerator
function GameShell.SceneManager.OnChangeScene(callback) end

--- Background music and sound effects by clip name, all from the "sound" bundle (or the current module's prefixed one). Its sources hang under the entry object, so they survive scene changes: "musicAudio" loops the music, "effectAudio" plays overlapping one-shots, and extended sources are made for effects that scripts drive themselves.
---@class GameShell.SoundManager
---@field BackMusicVolume number # static, read-only; The music volume, 0 to 1.
---@field EffectSource PivraEngine.AudioSource # static, read-only; The one-shot source, once made.
---@field MusicSource PivraEngine.AudioSource # static, read-only; The music source, once made.
---@field SoundBundle string # static, read-only; The bundle every sound clip is loaded from.
---@field SoundVolume number # static, read-only; The effect volume last set.
---@field effectParent PivraEngine.GameObject # static; The object that holds the one-shot source and the extended sources, once made.
GameShell.SoundManager = {}

--- Makes a new object.
---@return GameShell.SoundManager
function GameShell.SoundManager.New() end

--- Makes what is missing: the two sources under the entry object and the list of extended sources. False (logged) while there is no entry object to hang them on.
---@return boolean
function GameShell.SoundManager.Inst() end

--- Clip `name` from the sound bundle; nil when it is not there.
---@param name string
---@return PivraEngine.AudioClip
function GameShell.SoundManager.LoadAudioClip(name) end

--- Loops clip `name` as the music at the music volume (`canPlay` true), or stops the music and lets its clip go.
---@param name string
---@param canPlay boolean
function GameShell.SoundManager.PlayBacksound(name, canPlay) end

--- A new source for clip `name` at volume `volumn`, not playing yet; the caller plays and stops it. None when the clip is not found.
---@param name string
---@param volumn number
---@return PivraEngine.AudioSource
function GameShell.SoundManager.PlayExtendSound(name, volumn) end

--- Plays clip `name` once over whatever sounds, at the effect source's volume times `volumn`.
---@param name string
---@param volumn number
function GameShell.SoundManager.PlaySound(name, volumn) end

--- Sets the music volume, 0 (silent) to 1 (full), now and for later music.
---@param value number
function GameShell.SoundManager.SetBackMusicVolume(value) end

--- Sets the effect volume, 0 (silent) to 1 (full), of the one-shot source and of every extended source.
---@param value number
function GameShell.SoundManager.SetSoundVolume(value) end

--- Destroys a source made by `PlayExtendSound`; any other source is left alone.
---@param audio PivraEngine.AudioSource
function GameShell.SoundManager.StopExtendSound(audio) end

--- The shell's static helpers for C# and scripts, one class in partial files beside what each part serves: the data folders start-up releases into (here), logging, configuration, script calls and protected files (in the shell's root folder).
---@class GameShell.Util
---@field DefaultWebRequestTimeout userdata # static, read-only, System.TimeSpan; The default time a request waits for its answer (the platform's 100 seconds).
---@field GB2312 userdata # static, read-only, System.Text.Encoding; The GB2312 code page (registered with the runtime on first use).
---@field IsWifi boolean # static, read-only; True when the network is reachable through a local-area (Wi-Fi or cable) link.
---@field NetAvailable boolean # static, read-only; True unless the engine reports the network as not reachable.
---@field NullResponseStream string # static, read-only; The text `HttpWebRequest` hands its failure function when an answer has no body.
---@field dataPath string # static; Writable folder that receives the released hall files; modules go to dataPath + name + "/".
---@field hasLog boolean # static; The shell's log switch: off, none of the shell's log lines are written.
---@field logPath string # static; The shell's own log file.
---@field userPath string # static; Per-user files (pictures a layout component loads by name).
---@field webRequestTimeout userdata # static, System.TimeSpan; How long a request waits for its answer before onError hears it timed out.
---@field wwwPath string # static; The read-only packaged files.
GameShell.Util = {}

--- The UTF-8 bytes of the text in Base64.
---@param input string
---@return string
function GameShell.Util.Base64(input) end

--- Exactly the bytes of such a value.
---@param data string
---@return string
function GameShell.Util.BufferToBytes(data) end

--- The bytes as the value scripts receive as a byte string.
---@param buf string
---@return string
function GameShell.Util.BytesToBuffer(buf) end

--- The scripts' forms: no arguments, or the arguments as a list (the binding passes no variable argument lists).
--- With (module, func, args): Calls module.func with the list's values 1 to its length as the arguments.
--- With (module, func, args): Calls the script function module.func with the arguments; none, and nothing called, when the host or the function does not exist.
---@overload fun(module: string, func: string, args: table): userdata
---@overload fun(module: string, func: string, args: userdata): userdata
---@param module string
---@param func string
---@return userdata # System.Object[]
function GameShell.Util.CallMethod(module, func) end

--- Makes sure the build configuration is initialised.
---@return boolean
function GameShell.Util.CheckEnvironment() end

--- Always 0: there are no runtime files to check on this platform.
---@return integer
function GameShell.Util.CheckRuntimeFile() end

--- Destroys the scene object of every child of `go`, last child first: at once when `flag`, at the end of the frame otherwise.
---@param go PivraEngine.Transform
---@param flag boolean
function GameShell.Util.ClearChild(go, flag) end

--- Deletes the folder and creates it again, empty.
---@param path string
function GameShell.Util.ClearDirectory(path) end

--- Collects the managed heap and the Lua VM, then lets the engine release unused assets.
function GameShell.Util.ClearMemory() end

--- Creates the folder that holds `path` (the part before the last "/") with its missing parents; a path without "/" has nothing to create.
---@param path string
function GameShell.Util.CreateDirectory(path) end

--- Each "\u" with four hex digits back to its character. A "\u" followed by four letters or digits that are not all hex (a path such as "C:\users") stays as it is.
---@param value string
---@return string
function GameShell.Util.DecodeEncodedNonAsciiCharacters(value) end

--- Deletes the folder with everything in it, when it exists.
---@param path string
function GameShell.Util.DeleteDirectory(path) end

--- Deletes the file when it exists.
---@param path string
function GameShell.Util.DeleteFile(path) end

--- Deletes the folder's files whose full path ends with `endStr`.
---@param dirPath string
---@param endStr string
---@param recursion boolean
function GameShell.Util.DeleteFilesEndsWith(dirPath, endStr, recursion) end

--- Deletes the folder's files whose names match `pattern` ('*' and '?'), in every subfolder too with `recursion`.
---@param dirPath string
---@param pattern string
---@param recursion boolean
function GameShell.Util.DeleteSomeKindFiles(dirPath, pattern, recursion) end

--- Every UTF-16 unit above 127 as "\u" and four lower-case hex digits.
---@param value string
---@return string
function GameShell.Util.EncodeNonAsciiCharacters(value) end

--- As a 32-bit float rounded to two decimals (ties to even).
---@param o any
---@return number
function GameShell.Util.Float(o) end

--- UTF-8 bytes as text; invalid sequences become U+FFFD.
---@param input string
---@return string
function GameShell.Util.FromUTF8Bytes(input) end

--- The lines of every block headed "[`sections`]" in an INI-like text, each trimmed and followed by a line feed, blank lines left out; "" when there is none. A line with both '[' and ']' inside a block starts another section.
---@param fileStrs string
---@param sections string
---@return string
function GameShell.Util.GetAllSectionsItems(fileStrs, sections) end

--- The paths of the folder's files matching `format`, of all its subfolders too with `allDir`.
---@param dirPath string
---@param format string
---@param allDir boolean
---@return userdata # System.String[]
function GameShell.Util.GetDirFiles(dirPath, format, allDir) end

--- The stored string, or "" when the key is missing.
---@param key string
---@return string
function GameShell.Util.GetFromPrefs(key) end

--- The first address of this machine's host name as text, or "".
---@return string
function GameShell.Util.GetIPAddress() end

--- The hardware address (hex digits, no separators) of the first network interface that has one, or of "en0" when that comes first; "" when none has. Each interface's name goes to the engine log on the way. An address of all zeros (the loopback's) counts as none.
---@return string
function GameShell.Util.GetMacAddress() end

--- The platform's name by the engine's platform number; "UNKNOWN" for any number not listed.
---@return string
function GameShell.Util.GetPlatform() end

--- Milliseconds since 1970-01-01 00:00 UTC, the fraction cut off.
---@return integer
function GameShell.Util.GetTime() end

--- A duration as "{days}天{hours}小时": any part of an hour counts as a whole hour, and 24 hours make a day, so "86399" gives "1天0小时" and "3601" gives "0天2小时".
---@param time string # Seconds, as a decimal integer in a string ("90000").
---@return string # The days and the hours under a day; "" when `time` is not an integer.
function GameShell.Util.GetTimeFormat(time) end

--- Time since 1970-01-01 00:00 UTC rounded to the nearest whole unit (ties to even): seconds when `bflag`, milliseconds otherwise.
---@param bflag boolean
---@return integer
function GameShell.Util.GetTimeStamp(bflag) end

--- True when a file (not a folder) exists at `path`.
---@param path string
---@return boolean
function GameShell.Util.HasFile(path) end

--- Requests `url` and waits for the whole answer on the calling thread, then calls onResponse or onError on it. A malformed URL fails at once.
---@param url string
---@param onResponse fun(obj: string)
---@param onError fun(obj: string)
function GameShell.Util.HttpWebRequest(url, onResponse, onError) end

--- The same without waiting: the request runs off the main thread and onResponse or onError runs on the main thread at the start of a later frame. A malformed URL fails at once.
---@param url string
---@param onResponse fun(obj: string)
---@param onError fun(obj: string)
function GameShell.Util.HttpWebRequestAsync(url, onResponse, onError) end

--- A number rounded to the nearest integer (ties to even) or a numeric text parsed.
---@param o any
---@return integer
function GameShell.Util.Int(o) end

--- True when the text is nil or "".
---@param str string
---@return boolean
function GameShell.Util.IsNullOrEmpty(str) end

--- The text of an XXTEA-protected file, "" when it is missing or unreadable.
---@param path string
---@return string
function GameShell.Util.LoadFileByXXTea(path) end

--- Writes the text to the log as an information entry.
---@param str string
function GameShell.Util.Log(str) end

--- Writes the text to the log as an error.
---@param str string
function GameShell.Util.LogError(str) end

--- Logs the full text (type, message, stack trace) of the inner failure, or of the failure itself.
---@param e userdata # System.Exception
function GameShell.Util.LogException(e) end

--- Writes the text to the log as a warning.
---@param str string
function GameShell.Util.LogWarning(str) end

--- A number rounded to the nearest integer (ties to even) or a numeric text parsed, as a 64-bit integer.
--- Error (FormatException): A text that is not a number.
---@param o any
---@return integer
function GameShell.Util.Long(o) end

--- The MD5 of the text's UTF-8 bytes, 32 lower-case hex digits.
---@param input string
---@return string
function GameShell.Util.Md5(input) end

--- The MD5 of the text's GB2312 bytes, 32 lower-case hex digits.
---@param input string
---@return string
function GameShell.Util.Md5_GB(input) end

--- A chip count as short display text, chosen by the length of its decimal text (the minus sign counts): up to 8 characters grouped by thousands, then millions ("M"), billions ("B") and trillions ("T") with two decimals, and "99999.99T" (with its sign) beyond 17 characters.
---@param value integer
---@return string
function GameShell.Util.MergeChip(value) end

--- The scripts' form: the address as text.
---@param host string
---@return string
function GameShell.Util.ParseIpFromHost(host) end

--- Decrypts Base64 from `RSAEncrypt` with the private key back to the text.
--- Error (CryptographicException): The key or the content does not fit.
--- Error (FormatException): The content is not Base64.
---@param privatekey string # The key in .NET's RSA XML form, with its private parts.
---@param content string
---@return string
function GameShell.Util.RSADecrypt(privatekey, content) end

--- Encrypts the text (its UTF-16 bytes) with the public key, PKCS#1 v1.5 padding, as Base64.
--- Error (CryptographicException): The key is not a valid key or the text is too long for it.
---@param publickey string # The key in .NET's RSA XML form ("<RSAKeyValue>…").
---@param content string
---@return string
function GameShell.Util.RSAEncrypt(publickey, content) end

--- A random integer from the shared generator, at least `min` and below `max`: the upper bound is exclusive, so `Random(1, 3)` gives 1 or 2, never 3.
--- Error (ArgumentOutOfRangeException): `max` is less than `min`.
---@param min integer # The smallest result (inclusive).
---@param max integer # One above the largest result (exclusive); equal to `min` gives `min`.
---@return integer
function GameShell.Util.Random(min, max) end

--- A random float with min ≤ result ≤ max: unlike `Random`, both bounds can come out.
---@param min number
---@param max number
---@return number
function GameShell.Util.RandomF(min, max) end

--- The whole content, none when there is no file.
---@param path string
---@return string
function GameShell.Util.ReadBytes(path) end

--- The whole text (UTF-8, a byte-order mark honoured), "" when there is no file.
---@param path string
---@return string
function GameShell.Util.ReadFile(path) end

--- Deletes the file when it exists; on a Windows desktop it is moved aside to path + ".del" first, so a file still open elsewhere frees its name at once.
---@param path string
function GameShell.Util.RemoveFile(path) end

--- Moves `path` to `newpath`, replacing it, when the file exists. True in every case.
---@param path string
---@param newpath string
---@return boolean
function GameShell.Util.RenameFile(path, newpath) end

--- Writes `content` as an XXTEA-protected file.
---@param path string
---@param content string
function GameShell.Util.SaveFileByXXTea(path, content) end

--- Stores the string under the key in the stored preferences.
---@param key string
---@param data string
function GameShell.Util.SaveToPrefs(key, data) end

--- Tints the skeletal animation on `obj` (8-bit channels, 255 is full).
---@param obj PivraEngine.GameObject
---@param color PivraEngine.Color32
function GameShell.Util.SetSkeletonColor(obj, color) end

--- Milliseconds since system start in 10 ms units, wrapping every 100 seconds. The tick count is signed 32-bit, so after about 24.9 days of uptime the stamp turns negative.
---@param tickCount integer
---@return integer
function GameShell.Util.Stamp(tickCount) end

--- The text in the GB2312 code page.
---@param str string
---@return string
function GameShell.Util.StrEncode(str) end

--- The value as text, numbers in the invariant form ("1.5"); "" for nil.
---@param o any
---@return string
function GameShell.Util.String(o) end

--- The text's UTF-8 bytes, as a byte string.
---@param input string
---@return string
function GameShell.Util.ToUTF8Bytes(input) end

--- True when `obj` is none or its engine object has been destroyed.
---@param obj PivraEngine.Object
---@return boolean
function GameShell.Util.UObjectDestroyed(obj) end

--- Unloads the assets nothing refers to any more.
function GameShell.Util.UnloadUnusedAssets() end

--- Every byte of the text in the named encoding as "%" and two upper-case hex digits, letters and digits too: `UrlEncode("ab", "utf-8")` gives "%61%62".
--- Error (ArgumentException): `mode` is not the name of an encoding ("'' is not a supported encoding name" for "").
---@param str string # The text to encode.
---@param mode string # The name of the encoding its bytes are taken in, such as "utf-8" or "gb2312"; it has no default, an empty name is an error.
---@return string
function GameShell.Util.UrlEncode(str, mode) end

--- Vibrates the device once, where it can.
function GameShell.Util.Vibrate() end

--- The same for a script's list of lines (a table indexed from 1).
--- With (path, lines): Replaces the file with the lines, each followed by a line feed, as UTF-8.
---@overload fun(path: string, lines: userdata)
---@param path string
---@param lines table
function GameShell.Util.WriteAllLines(path, lines) end

--- Creates the folder of `path` when missing, then writes the bytes (none for nil), replacing the file.
---@param path string
---@param content string
function GameShell.Util.WriteBytes(path, content) end

--- Replaces the file with the text as UTF-8 without byte-order mark, creating its folder.
---@param path string
---@param content string
function GameShell.Util.WriteFile(path, content) end

--- The MD5 of the file's bytes, 32 lower-case hex digits.
--- Error (FileNotFoundException): There is no file at `file`.
---@param file string
---@return string
function GameShell.Util.md5file(file) end
