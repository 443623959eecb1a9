---@meta
-- PivraEngine: written by `Pivra --write-api` from the program's export list; edit the exports, not this file.

PivraEngine = PivraEngine or {}

--- The running application: paths, version, platform, frame rate, reachability and the log listener.
---@class PivraEngine.Application
---@field companyName string # static, read-only; The company's name.
---@field dataPath string # static, read-only; The application's own data folder, without a trailing slash.
---@field identifier string # static, read-only; The application's package identifier.
---@field internetReachability PivraEngine.NetworkReachability # static, read-only; Local-area when any network interface is up, else not reachable.
---@field isEditor boolean # static, read-only; False: this program is never an editor.
---@field isFocused boolean # static, read-only; True while the window has the keyboard focus.
---@field isMobilePlatform boolean # static, read-only; False: this program runs on the desktop.
---@field isPlaying boolean # static, read-only; True: the game is always running.
---@field persistentDataPath string # static, read-only; The writable data root, without a trailing slash.
---@field platform PivraEngine.RuntimePlatform # static, read-only; The desktop system it runs on: WindowsPlayer, OSXPlayer or LinuxPlayer.
---@field productName string # static, read-only; The product's name.
---@field runInBackground boolean # static; Kept for scripts that set it (true); the engine does not read it.
---@field streamingAssetsPath string # static, read-only; The read-only packaged files, without a trailing slash.
---@field targetFrameRate integer # static; Frames per second the window aims for; -1 lets it run at the display's rate.
---@field temporaryCachePath string # static, read-only; A folder for temporary files: the system's temporary folder and the product name.
---@field version string # static, read-only; The application's version string.
PivraEngine.Application = {}

--- Writes the address to the log; this program opens no browser.
---@param url string
function PivraEngine.Application.OpenURL(url) end

--- Makes `internetReachability` report a fixed value (none returns to the real one).
---@param value PivraEngine.NetworkReachability?
function PivraEngine.Application.OverrideReachability(value) end

--- Asks the program to end after the current frame.
function PivraEngine.Application.Quit() end

--- A loaded bundle container. Assets are found by full path ("assets/ui/icon.png"), by path without extension, or by short name (file name without folder or extension), all case-insensitive, and by type. Loading the same asset twice gives the same object until the bundle is unloaded. A corrupt or truncated container gives no bundle and one error line in the engine log. A bundle loaded from a file keeps the file open and reads each payload from it when the asset is first loaded (checked against its CRC-32 again); one loaded from memory keeps the bytes.
---@class PivraEngine.AssetBundle : PivraEngine.Object
---@field isStreamedSceneAssetBundle boolean # read-only
PivraEngine.AssetBundle = {}

---@param name string
---@return boolean
function PivraEngine.AssetBundle:Contains(name) end

--- Every asset path in the bundle, in table order (scenes excluded).
---@return userdata # System.String[]
function PivraEngine.AssetBundle:GetAllAssetNames() end

---@return userdata # PivraEngine.AssetBundle[]
function PivraEngine.AssetBundle.GetAllLoadedAssetBundles() end

---@return userdata # System.String[]
function PivraEngine.AssetBundle:GetAllScenePaths() end

---@overload fun(self: PivraEngine.AssetBundle, type: table): userdata
---@return userdata # PivraEngine.Object[]
function PivraEngine.AssetBundle:LoadAllAssets() end

---@overload fun(self: PivraEngine.AssetBundle, name: string, type: table): PivraEngine.Object
---@param name string
---@return PivraEngine.Object
function PivraEngine.AssetBundle:LoadAsset(name) end

--- With (name, type): Loads in the background: the payload is read and parsed off the main thread, the object is made on it at the start of a later frame.
---@overload fun(self: PivraEngine.AssetBundle, name: string, type: table): PivraEngine.AssetBundleRequest
---@param name string
---@return PivraEngine.AssetBundleRequest
function PivraEngine.AssetBundle:LoadAssetAsync(name) end

--- With (path, crc, offset): The container that starts `offset` bytes into the file; a `crc` other than 0 is the CRC-32 the container's bytes must have.
---@overload fun(path: string, crc: integer, offset: integer): PivraEngine.AssetBundle
---@param path string
---@return PivraEngine.AssetBundle
function PivraEngine.AssetBundle.LoadFromFile(path) end

--- With (path, crc, offset): As `LoadFromFile`, with the file read and checked off the main thread.
---@overload fun(path: string, crc: integer, offset: integer): PivraEngine.AssetBundleCreateRequest
---@param path string
---@return PivraEngine.AssetBundleCreateRequest
function PivraEngine.AssetBundle.LoadFromFileAsync(path) end

---@param binary string
---@return PivraEngine.AssetBundle
function PivraEngine.AssetBundle.LoadFromMemory(binary) end

---@param binary string
---@return PivraEngine.AssetBundleCreateRequest
function PivraEngine.AssetBundle.LoadFromMemoryAsync(binary) end

--- Unloads the bundle; with `unloadAllLoadedObjects` every object loaded from it is destroyed too, otherwise those objects stay usable.
---@param unloadAllLoadedObjects boolean
function PivraEngine.AssetBundle:Unload(unloadAllLoadedObjects) end

---@param unloadAllObjects boolean
function PivraEngine.AssetBundle.UnloadAllAssetBundles(unloadAllObjects) end

--- A bundle loading in the background; `assetBundle` is set (or stays none on failure) when done.
---@class PivraEngine.AssetBundleCreateRequest : PivraEngine.AsyncOperation
---@field assetBundle PivraEngine.AssetBundle # read-only
PivraEngine.AssetBundleCreateRequest = {}

--- Makes a new object.
---@return PivraEngine.AssetBundleCreateRequest
function PivraEngine.AssetBundleCreateRequest.New() end

--- An asset loading in the background; `asset` is set (or stays none) when done.
---@class PivraEngine.AssetBundleRequest : PivraEngine.AsyncOperation
---@field allAssets userdata # read-only, PivraEngine.Object[]
---@field asset PivraEngine.Object # read-only
PivraEngine.AssetBundleRequest = {}

--- Makes a new object.
---@return PivraEngine.AssetBundleRequest
function PivraEngine.AssetBundleRequest.New() end

--- Work that finishes in a later frame (a bundle, asset or scene load, a web request). It completes on the engine's main thread, at the start of a frame.
---@class PivraEngine.AsyncOperation : PivraEngine.YieldInstruction
---@field allowSceneActivation boolean
---@field isDone boolean # read-only
---@field priority integer
---@field progress number # read-only
PivraEngine.AsyncOperation = {}

--- Makes a new object.
---@return PivraEngine.AsyncOperation
function PivraEngine.AsyncOperation.New() end

--- A sound. It keeps its encoded file (WAV, OGG or MP3); the audio layer decodes it. The length, channels and frequency are read from WAV headers now.
---@class PivraEngine.AudioClip : PivraEngine.Object
---@field channels integer # read-only
---@field encodedData string # read-only
---@field frequency integer # read-only
---@field length number # read-only
---@field loadState PivraEngine.AudioDataLoadState # read-only
---@field samples integer # read-only
---@field type PivraEngine.AudioType # read-only
PivraEngine.AudioClip = {}

---@enum PivraEngine.AudioDataLoadState
PivraEngine.AudioDataLoadState = {
  Unloaded = 0,
  Loading = 1,
  Loaded = 2,
  Failed = 3,
}

--- The master volume and pause of every source.
---@class PivraEngine.AudioListener
---@field pause boolean # static
---@field volume number # static
PivraEngine.AudioListener = {}

--- Plays a clip: once or looping, at a volume and pitch, muted, paused and resumed, plus one-shots that mix over it at the source volume times their own scale. A looping clip is streamed, so long music costs no more memory than a short one; a clip played once uses a voice on its decoded samples. Its playing state and time follow the clip's length in real (unscaled) time, scaled by the pitch, whether or not sound comes out.
---@class PivraEngine.AudioSource : PivraEngine.MonoBehaviour
---@field clip PivraEngine.AudioClip
---@field isPaused boolean # read-only
---@field isPlaying boolean # read-only
---@field loop boolean
---@field mute boolean
---@field oneShotCount integer # read-only; One-shots still sounding.
---@field pitch number
---@field playOnAwake boolean
---@field time number # Seconds into the clip; setting it while a stream plays moves the stream there.
---@field volume number
PivraEngine.AudioSource = {}

--- Makes a new object.
---@return PivraEngine.AudioSource
function PivraEngine.AudioSource.New() end

--- The volume a one-shot of that scale sounds at (before the listener's volume).
---@param volumeScale number
---@return number
function PivraEngine.AudioSource:OneShotVolume(volumeScale) end

function PivraEngine.AudioSource:Pause() end

function PivraEngine.AudioSource:Play() end

--- Plays `oneShot` once over whatever this source plays, at volume × `volumeScale`.
---@param oneShot PivraEngine.AudioClip
---@param volumeScale? number
function PivraEngine.AudioSource:PlayOneShot(oneShot, volumeScale) end

function PivraEngine.AudioSource:Stop() end

function PivraEngine.AudioSource:UnPause() end

---@enum PivraEngine.AudioType
PivraEngine.AudioType = {
  UNKNOWN = 0,
  MPEG = 13,
  OGGVORBIS = 14,
  WAV = 20,
}

--- A component that can be switched on and off.
---@class PivraEngine.Behaviour : PivraEngine.Component
---@field enabled boolean
---@field isActiveAndEnabled boolean # read-only
PivraEngine.Behaviour = {}

--- Makes a new object.
---@return PivraEngine.Behaviour
function PivraEngine.Behaviour.New() end

--- One joint of a skeleton: placed, turned (degrees) and scaled in its parent bone's space.
---@class PivraEngine.Bone
---@field name string # read-only
---@field parent PivraEngine.Bone # read-only
---@field rotation number
---@field scaleX number
---@field scaleY number
---@field worldPosition PivraEngine.Vector2 # read-only; The bone's origin in the skeleton's space, as of the last pose.
---@field x number
---@field y number
PivraEngine.Bone = {}

---@param name string
---@param parent? PivraEngine.Bone
---@return PivraEngine.Bone
function PivraEngine.Bone.New(name, parent) end

--- A bone's turn at a point in time of a clip; between keys the turn moves linearly.
---@class PivraEngine.BoneKey
---@field bone string
---@field rotation number
---@field time number
PivraEngine.BoneKey = {}

--- The all-zero value.
--- With (bone, time, rotation): A bone's turn at a point in time of a clip; between keys the turn moves linearly.
---@overload fun(bone: string, time: number, rotation: number): PivraEngine.BoneKey
---@return PivraEngine.BoneKey
function PivraEngine.BoneKey.New() end

---@overload fun(self: PivraEngine.BoneKey, obj: any): boolean
---@param other PivraEngine.BoneKey
---@return boolean
function PivraEngine.BoneKey:Equals(other) end

---@return integer
function PivraEngine.BoneKey:GetHashCode() end

---@return string
function PivraEngine.BoneKey:ToString() end

---@class PivraEngine.BoxCollider : PivraEngine.Collider
---@field center PivraEngine.Vector3
---@field size PivraEngine.Vector3
PivraEngine.BoxCollider = {}

--- Makes a new object.
---@return PivraEngine.BoxCollider
function PivraEngine.BoxCollider.New() end

---@class PivraEngine.BoxCollider2D : PivraEngine.Collider2D
---@field size PivraEngine.Vector2
PivraEngine.BoxCollider2D = {}

--- Makes a new object.
---@return PivraEngine.BoxCollider2D
function PivraEngine.BoxCollider2D.New() end

--- An orthographic camera: it shows `orthographicSize` world units above and below its position, across the part of the screen given by `rect`. Cameras draw in order of `depth`; screen points are pixels from the bottom left, with z the distance in front of the camera.
---@class PivraEngine.Camera : PivraEngine.MonoBehaviour
---@field allCameras userdata # static, read-only, PivraEngine.Camera[]
---@field allCamerasCount integer # static, read-only
---@field aspect number # read-only
---@field backgroundColor PivraEngine.Color
---@field clearFlags PivraEngine.CameraClearFlags
---@field cullingMask integer
---@field current PivraEngine.Camera # static, read-only; The camera being drawn right now (inside drawing), otherwise none.
---@field depth number
---@field farClipPlane number
---@field main PivraEngine.Camera # static, read-only; The enabled camera tagged "MainCamera" (the first one enabled), or none.
---@field nearClipPlane number
---@field orthographic boolean
---@field orthographicSize number
---@field pixelHeight integer # read-only
---@field pixelRect PivraEngine.Rect # read-only
---@field pixelWidth integer # read-only
---@field rect PivraEngine.Rect
---@field unitsPerPixel number # read-only; World units per screen pixel.
---@field worldRect PivraEngine.Rect # read-only; The world rectangle this camera shows.
PivraEngine.Camera = {}

--- Makes a new object.
---@return PivraEngine.Camera
function PivraEngine.Camera.New() end

---@param position PivraEngine.Vector3
---@return PivraEngine.Vector3
function PivraEngine.Camera:ScreenToViewportPoint(position) end

---@param position PivraEngine.Vector3
---@return PivraEngine.Vector3
function PivraEngine.Camera:ScreenToWorldPoint(position) end

---@param position PivraEngine.Vector3
---@return PivraEngine.Vector3
function PivraEngine.Camera:ViewportToWorldPoint(position) end

---@param position PivraEngine.Vector3
---@return PivraEngine.Vector3
function PivraEngine.Camera:WorldToScreenPoint(position) end

---@param position PivraEngine.Vector3
---@return PivraEngine.Vector3
function PivraEngine.Camera:WorldToViewportPoint(position) end

---@enum PivraEngine.CameraClearFlags
PivraEngine.CameraClearFlags = {
  Skybox = 1,
  SolidColor = 2,
  Depth = 3,
  Nothing = 4,
}

--- The root of a UI tree. A screen-space canvas covers the screen: its units are screen pixels divided by `scaleFactor` (set by a `CanvasScaler`); an overlay canvas draws after every camera, a camera canvas right after its `worldCamera`, which is also its press camera for pointer events. A world-space canvas is placed and seen like a sprite. Root canvases draw in order of `sortingOrder`; children draw after their parents.
---@class PivraEngine.Canvas : PivraEngine.MonoBehaviour
---@field isRootCanvas boolean # read-only
---@field pixelPerfect boolean
---@field planeDistance number
---@field referencePixelsPerUnit number
---@field renderMode PivraEngine.RenderMode
---@field rootCanvas PivraEngine.Canvas # read-only
---@field scaleFactor number
---@field sortingOrder integer
---@field worldCamera PivraEngine.Camera
PivraEngine.Canvas = {}

--- Makes a new object.
---@return PivraEngine.Canvas
function PivraEngine.Canvas.New() end

--- Recomputes every canvas now (layout and meshes), as the drawing phase does each frame.
function PivraEngine.Canvas.ForceUpdateCanvases() end

--- Fades, and switches input for, a UI subtree.
---@class PivraEngine.CanvasGroup : PivraEngine.MonoBehaviour
---@field alpha number
---@field blocksRaycasts boolean
---@field ignoreParentGroups boolean
---@field interactable boolean
PivraEngine.CanvasGroup = {}

--- Makes a new object.
---@return PivraEngine.CanvasGroup
function PivraEngine.CanvasGroup.New() end

--- Holds a UI graphic's built mesh and its render colour and alpha: these multiply the mesh's own vertex colours when it is drawn, so a fade changes them without rebuilding the mesh. Timed cross-fades move them towards a target in scaled or unscaled time.
---@class PivraEngine.CanvasRenderer : PivraEngine.MonoBehaviour
---@field absoluteDepth integer # read-only
---@field cull boolean
PivraEngine.CanvasRenderer = {}

--- Makes a new object.
---@return PivraEngine.CanvasRenderer
function PivraEngine.CanvasRenderer.New() end

function PivraEngine.CanvasRenderer:Clear() end

---@return number
function PivraEngine.CanvasRenderer:GetAlpha() end

---@return PivraEngine.Color
function PivraEngine.CanvasRenderer:GetColor() end

---@param alpha number
function PivraEngine.CanvasRenderer:SetAlpha(alpha) end

---@param color PivraEngine.Color
function PivraEngine.CanvasRenderer:SetColor(color) end

--- Decides whether a web request may trust the server's TLS certificate.
---@class PivraEngine.CertificateHandler
PivraEngine.CertificateHandler = {}

--- Makes a new object.
---@return PivraEngine.CertificateHandler
function PivraEngine.CertificateHandler.New() end

function PivraEngine.CertificateHandler:Dispose() end

--- Called during the TLS handshake with the server certificate's DER bytes and whether the platform's own validation (trusted chain, dates, host name) accepted it. The default keeps the platform's verdict.
---@param certificateData string
---@param platformAccepts boolean
---@return boolean
function PivraEngine.CertificateHandler:ValidateCertificate(certificateData, platformAccepts) end

---@class PivraEngine.CircleCollider2D : PivraEngine.Collider2D
---@field radius number
PivraEngine.CircleCollider2D = {}

--- Makes a new object.
---@return PivraEngine.CircleCollider2D
function PivraEngine.CircleCollider2D.New() end

--- A simple 3D shape: boxes are axis-aligned (the object's rotation is not applied), spheres scale with the largest axis.
---@class PivraEngine.Collider : PivraEngine.MonoBehaviour
---@field attachedRigidbody PivraEngine.Rigidbody # read-only
---@field isTrigger boolean
PivraEngine.Collider = {}

--- A 2D shape for contacts and pointer hits; a trigger reports overlaps without pushing.
---@class PivraEngine.Collider2D : PivraEngine.MonoBehaviour
---@field attachedRigidbody PivraEngine.Rigidbody2D # read-only
---@field isTrigger boolean
---@field offset PivraEngine.Vector2
---@field worldBounds PivraEngine.Rect # read-only; The world-space box around the shape.
PivraEngine.Collider2D = {}

--- Whether the world point lies inside the shape.
---@param point PivraEngine.Vector2
---@return boolean
function PivraEngine.Collider2D:OverlapPoint(point) end

--- What a solid 3D contact handler receives: the other side of the contact.
---@class PivraEngine.Collision
---@field collider PivraEngine.Collider # read-only
---@field contacts userdata # read-only, PivraEngine.ContactPoint[]
---@field gameObject PivraEngine.GameObject # read-only
---@field relativeVelocity PivraEngine.Vector3 # read-only
---@field rigidbody PivraEngine.Rigidbody # read-only
---@field transform PivraEngine.Transform # read-only
PivraEngine.Collision = {}

--- Makes a new object.
---@return PivraEngine.Collision
function PivraEngine.Collision.New() end

--- What a solid 2D contact handler receives: the other side of the contact.
---@class PivraEngine.Collision2D
---@field collider PivraEngine.Collider2D # read-only
---@field contacts userdata # read-only, PivraEngine.ContactPoint2D[]
---@field enabled boolean # read-only
---@field gameObject PivraEngine.GameObject # read-only
---@field otherCollider PivraEngine.Collider2D # read-only
---@field otherRigidbody PivraEngine.Rigidbody2D # read-only
---@field relativeVelocity PivraEngine.Vector2 # read-only
---@field rigidbody PivraEngine.Rigidbody2D # read-only
---@field transform PivraEngine.Transform # read-only
PivraEngine.Collision2D = {}

--- Makes a new object.
---@return PivraEngine.Collision2D
function PivraEngine.Collision2D.New() end

--- A colour with float channels from 0 to 1.
---@class PivraEngine.Color
---@field a number # Alpha (opacity), 0 to 1.
---@field b number # Blue, 0 to 1.
---@field black PivraEngine.Color # static, read-only; (0, 0, 0, 1).
---@field blue PivraEngine.Color # static, read-only; (0, 0, 1, 1).
---@field clear PivraEngine.Color # static, read-only; (0, 0, 0, 0): fully transparent.
---@field cyan PivraEngine.Color # static, read-only; (0, 1, 1, 1).
---@field g number # Green, 0 to 1.
---@field gray PivraEngine.Color # static, read-only; (0.5, 0.5, 0.5, 1).
---@field green PivraEngine.Color # static, read-only; (0, 1, 0, 1).
---@field grey PivraEngine.Color # static, read-only; (0.5, 0.5, 0.5, 1), the same as gray.
---@field magenta PivraEngine.Color # static, read-only; (1, 0, 1, 1).
---@field r number # Red, 0 to 1.
---@field red PivraEngine.Color # static, read-only; (1, 0, 0, 1).
---@field white PivraEngine.Color # static, read-only; (1, 1, 1, 1).
---@field yellow PivraEngine.Color # static, read-only; (1, 0.92, 0.016, 1).
---@operator add(PivraEngine.Color): PivraEngine.Color
---@operator div(number): PivraEngine.Color
---@operator mul(PivraEngine.Color): PivraEngine.Color
---@operator mul(number): PivraEngine.Color
---@operator mul(PivraEngine.Color): PivraEngine.Color
---@operator sub(PivraEngine.Color): PivraEngine.Color
PivraEngine.Color = {}

--- The all-zero value.
--- With (r, g, b): An opaque colour (alpha 1) of the three channels, each 0 to 1.
--- With (r, g, b, a): The colour of the four channels, each 0 to 1 (not 0 to 255).
---@overload fun(r: number, g: number, b: number): PivraEngine.Color
---@overload fun(r: number, g: number, b: number, a: number): PivraEngine.Color
---@return PivraEngine.Color
function PivraEngine.Color.New() end

--- True when every channel is exactly equal (unlike ==, which allows a tiny difference).
--- With (obj): True for a colour whose every channel is exactly equal.
---@overload fun(self: PivraEngine.Color, obj: any): boolean
---@param other PivraEngine.Color
---@return boolean
function PivraEngine.Color:Equals(other) end

--- A hash of the four channels.
---@return integer
function PivraEngine.Color:GetHashCode() end

--- The colour `t` of the way from `x` to `y`, channel by channel; `t` is clamped to 0–1.
---@param x PivraEngine.Color
---@param y PivraEngine.Color
---@param t number
---@return PivraEngine.Color
function PivraEngine.Color.Lerp(x, y, t) end

--- "RGBA(r, g, b, a)" with three decimals.
---@return string
function PivraEngine.Color:ToString() end

--- A colour with 8-bit channels.
---@class PivraEngine.Color32
---@field a integer # Alpha (opacity), 0 to 255.
---@field b integer # Blue, 0 to 255.
---@field g integer # Green, 0 to 255.
---@field r integer # Red, 0 to 255.
PivraEngine.Color32 = {}

--- The all-zero value.
--- With (r, g, b, a): The colour of the four channels, each 0 to 255.
---@overload fun(r: integer, g: integer, b: integer, a: integer): PivraEngine.Color32
---@return PivraEngine.Color32
function PivraEngine.Color32.New() end

--- True when every channel is equal.
--- With (obj): True for a 32-bit colour whose every channel is equal.
---@overload fun(self: PivraEngine.Color32, obj: any): boolean
---@param other PivraEngine.Color32
---@return boolean
function PivraEngine.Color32:Equals(other) end

--- A hash of the four channels.
---@return integer
function PivraEngine.Color32:GetHashCode() end

--- "RGBA(r, g, b, a)" with the 0–255 values.
---@return string
function PivraEngine.Color32:ToString() end

--- Base of everything attached to a `GameObject`; created only by AddComponent.
---@class PivraEngine.Component : PivraEngine.Object
---@field gameObject PivraEngine.GameObject # read-only
---@field tag string
---@field transform PivraEngine.Transform # read-only
PivraEngine.Component = {}

---@param tag string
---@return boolean
function PivraEngine.Component:CompareTag(tag) end

---@overload fun(self: PivraEngine.Component, type: table): PivraEngine.Component
---@param type string
---@return PivraEngine.Component
function PivraEngine.Component:GetComponent(type) end

---@class PivraEngine.ContactPoint
---@field normal PivraEngine.Vector3 # read-only
---@field point PivraEngine.Vector3 # read-only
---@field separation number # read-only
PivraEngine.ContactPoint = {}

--- The all-zero value.
---@return PivraEngine.ContactPoint
function PivraEngine.ContactPoint.New() end

---@class PivraEngine.ContactPoint2D
---@field normal PivraEngine.Vector2 # read-only
---@field point PivraEngine.Vector2 # read-only
---@field separation number # read-only
PivraEngine.ContactPoint2D = {}

--- The all-zero value.
---@return PivraEngine.ContactPoint2D
function PivraEngine.ContactPoint2D.New() end

--- A started routine; yield it from another routine to wait until it has finished (ended, failed or stopped: a routine waiting for a stopped one goes on).
---@class PivraEngine.Coroutine : PivraEngine.YieldInstruction
---@field isDone boolean # read-only; True once the routine has ended, failed or been stopped.
---@field owner PivraEngine.MonoBehaviour # read-only; The component the routine runs on.
PivraEngine.Coroutine = {}

--- A wait defined by a condition the engine polls once per frame, after updates.
---@class PivraEngine.CustomYieldInstruction
---@field Current any # read-only
---@field keepWaiting boolean # read-only; True while the routine should keep waiting.
PivraEngine.CustomYieldInstruction = {}

---@return boolean
function PivraEngine.CustomYieldInstruction:MoveNext() end

function PivraEngine.CustomYieldInstruction:Reset() end

--- The engine log: ordinary messages, warnings, errors and exceptions, from any thread.
---@class PivraEngine.Debug
PivraEngine.Debug = {}

--- Writes an assertion entry (the message, or "Assertion failed") when `condition` is false; nothing is thrown.
---@param condition boolean
---@param message? any
function PivraEngine.Debug.Assert(condition, message) end

--- Writes the message (nil as "Null", numbers in the invariant form) to the engine log with the caller's stack.
--- With (message, context): As the one-argument form; the context object is not written.
---@overload fun(message: any, context: PivraEngine.Object)
---@param message any
function PivraEngine.Debug.Log(message) end

--- Writes the message to the engine log as an error.
--- With (message, context): As the one-argument form; the context object is not written.
---@overload fun(message: any, context: PivraEngine.Object)
---@param message any
function PivraEngine.Debug.LogError(message) end

--- Writes the formatted text to the engine log as an error.
--- Error (FormatException): The format does not fit the arguments.
---@param format string
---@param args userdata # System.Object[]
function PivraEngine.Debug.LogErrorFormat(format, args) end

--- Logs the exception's type and message, with its own stack trace.
--- With (exception, context): Logs the exception's type and message with the context object's name, and its own stack trace.
---@overload fun(exception: userdata, context: PivraEngine.Object)
---@param exception userdata # System.Exception
function PivraEngine.Debug.LogException(exception) end

--- Writes the formatted text (C# "{0}" placeholders, invariant culture) to the engine log.
--- Error (FormatException): The format does not fit the arguments.
---@param format string
---@param args userdata # System.Object[]
function PivraEngine.Debug.LogFormat(format, args) end

--- Writes the message to the engine log as a warning.
--- With (message, context): As the one-argument form; the context object is not written.
---@overload fun(message: any, context: PivraEngine.Object)
---@param message any
function PivraEngine.Debug.LogWarning(message) end

--- Writes the formatted text to the engine log as a warning.
--- Error (FormatException): The format does not fit the arguments.
---@param format string
---@param args userdata # System.Object[]
function PivraEngine.Debug.LogWarningFormat(format, args) end

--- The body of a finished request.
---@class PivraEngine.DownloadHandler
---@field data string # read-only
---@field isDone boolean # read-only
---@field text string # read-only; The body as UTF-8 text (a byte-order mark is dropped).
PivraEngine.DownloadHandler = {}

--- Makes a new object.
---@return PivraEngine.DownloadHandler
function PivraEngine.DownloadHandler.New() end

---@enum PivraEngine.FilterMode
PivraEngine.FilterMode = {
  Point = 0,
  Bilinear = 1,
  Trilinear = 2,
}

--- A TrueType font file (TTF or TTC); the text layer rasterises it (the first font of a collection, which it then keeps in place of the collection).
---@class PivraEngine.Font : PivraEngine.Object
---@field fontData string # read-only
PivraEngine.Font = {}

--- Fonts made from TrueType data outside a bundle (a system font file, for example).
---@class PivraEngine.FontLoader
PivraEngine.FontLoader = {}

--- A font of a TTF or TTC file's bytes; none (and a log line) when the data is not a font.
---@param name string
---@param data string
---@return PivraEngine.Font
function PivraEngine.FontLoader.FromBytes(name, data) end

---@param path string
---@return PivraEngine.Font
function PivraEngine.FontLoader.FromFile(path) end

---@enum PivraEngine.FontStyle
PivraEngine.FontStyle = {
  Normal = 0,
  Bold = 1,
  Italic = 2,
  BoldAndItalic = 3,
}

--- A scene object: a name, a layer, a tag, an active flag and a list of components, the first of which is always its `Transform`. A new object is a root of the active scene.
---@class PivraEngine.GameObject : PivraEngine.Object
---@field activeInHierarchy boolean # read-only
---@field activeSelf boolean # read-only
---@field gameObject PivraEngine.GameObject # read-only
---@field isTemplate boolean # read-only; True for objects that live outside every scene (loaded templates).
---@field layer integer
---@field scene PivraEngine.Scene # read-only; The scene holding this object's root; none for templates.
---@field tag string
---@field transform PivraEngine.Transform # read-only
PivraEngine.GameObject = {}

--- Makes a new object.
---@overload fun(name: string): PivraEngine.GameObject
---@overload fun(name: string, components: userdata): PivraEngine.GameObject
---@return PivraEngine.GameObject
function PivraEngine.GameObject.New() end

--- Adds a component by the name under which its type was registered; null (with an error logged) when no type has that name.
---@overload fun(self: PivraEngine.GameObject, componentType: table): PivraEngine.Component
---@param typeName string
---@return PivraEngine.Component
function PivraEngine.GameObject:AddComponent(typeName) end

--- The same for this object and all its active descendants.
---@param methodName string
---@param value? any
---@param options? PivraEngine.SendMessageOptions
function PivraEngine.GameObject:BroadcastMessage(methodName, value, options) end

---@param tag string
---@return boolean
function PivraEngine.GameObject:CompareTag(tag) end

--- Finds an active object by name, or by a path "a/b" starting at a root ("/a/b" too).
---@param name string
---@return PivraEngine.GameObject
function PivraEngine.GameObject.Find(name) end

---@param tag string
---@return userdata # PivraEngine.GameObject[]
function PivraEngine.GameObject.FindGameObjectsWithTag(tag) end

---@param tag string
---@return PivraEngine.GameObject
function PivraEngine.GameObject.FindWithTag(tag) end

--- A component by registered type name, or by the short or full name of its class.
---@overload fun(self: PivraEngine.GameObject, type: table): PivraEngine.Component
---@param type string
---@return PivraEngine.Component
function PivraEngine.GameObject:GetComponent(type) end

---@param type table
---@return userdata # PivraEngine.Component[]
function PivraEngine.GameObject:GetComponents(type) end

--- With (methodName, value, options): Calls the method of that name (with no parameter, or one taking `value`) on every live component of this object that has one.
---@overload fun(self: PivraEngine.GameObject, methodName: string, value?: any, options?: PivraEngine.SendMessageOptions)
---@param methodName string
---@param options PivraEngine.SendMessageOptions
function PivraEngine.GameObject:SendMessage(methodName, options) end

---@param value boolean
function PivraEngine.GameObject:SetActive(value) end

--- Phone-only services; on the desktop they are logged no-ops.
---@class PivraEngine.Handheld
PivraEngine.Handheld = {}

function PivraEngine.Handheld.Vibrate() end

---@enum PivraEngine.HorizontalWrapMode
PivraEngine.HorizontalWrapMode = {
  Wrap = 0,
  Overflow = 1,
}

--- The current host's input for this frame.
---@class PivraEngine.Input
---@field anyKey boolean # static, read-only; True while any key or mouse button is held.
---@field anyKeyDown boolean # static, read-only; True in a frame where any key or mouse button went down.
---@field inputString string # static, read-only; The characters typed this frame.
---@field mousePosition PivraEngine.Vector3 # static, read-only; The mouse position in screen pixels (z 0).
---@field mousePresent boolean # static, read-only; True: there is always a mouse.
---@field mouseScrollDelta PivraEngine.Vector2 # static, read-only; The mouse wheel's scroll of this frame; y is the usual wheel.
---@field multiTouchEnabled boolean # static; When off, only the first touch is reported.
---@field touchCount integer # static, read-only; The touches of this frame (0 on the desktop's mouse).
---@field touchSupported boolean # static, read-only; False: this program runs without a touch screen.
---@field touches userdata # static, read-only, PivraEngine.Touch[]; A copy of this frame's touches.
PivraEngine.Input = {}

--- True while the key is held.
---@param key PivraEngine.KeyCode
---@return boolean
function PivraEngine.Input.GetKey(key) end

--- True in the frame the key went down.
---@param key PivraEngine.KeyCode
---@return boolean
function PivraEngine.Input.GetKeyDown(key) end

--- True in the frame the key was released.
---@param key PivraEngine.KeyCode
---@return boolean
function PivraEngine.Input.GetKeyUp(key) end

--- True while the mouse button is held: 0 left, 1 right, 2 middle.
--- Error (ArgumentOutOfRangeException): `button` is not 0, 1 or 2.
---@param button integer
---@return boolean
function PivraEngine.Input.GetMouseButton(button) end

--- True in the frame the mouse button (0 left, 1 right, 2 middle) went down.
--- Error (ArgumentOutOfRangeException): `button` is not 0, 1 or 2.
---@param button integer
---@return boolean
function PivraEngine.Input.GetMouseButtonDown(button) end

--- True in the frame the mouse button (0 left, 1 right, 2 middle) was released.
--- Error (ArgumentOutOfRangeException): `button` is not 0, 1 or 2.
---@param button integer
---@return boolean
function PivraEngine.Input.GetMouseButtonUp(button) end

--- Touch `index` of this frame, counted from 0.
--- Error (ArgumentOutOfRangeException): `index` is not below `touchCount`.
---@param index integer
---@return PivraEngine.Touch
function PivraEngine.Input.GetTouch(index) end

--- Keyboard keys and mouse buttons, numbered like the familiar engine's key codes.
---@enum PivraEngine.KeyCode
PivraEngine.KeyCode = {
  None = 0,
  Backspace = 8,
  Tab = 9,
  Clear = 12,
  Return = 13,
  Pause = 19,
  Escape = 27,
  Space = 32,
  Quote = 39,
  Comma = 44,
  Minus = 45,
  Period = 46,
  Slash = 47,
  Alpha0 = 48,
  Alpha1 = 49,
  Alpha2 = 50,
  Alpha3 = 51,
  Alpha4 = 52,
  Alpha5 = 53,
  Alpha6 = 54,
  Alpha7 = 55,
  Alpha8 = 56,
  Alpha9 = 57,
  Semicolon = 59,
  Equals = 61,
  LeftBracket = 91,
  Backslash = 92,
  RightBracket = 93,
  BackQuote = 96,
  A = 97,
  B = 98,
  C = 99,
  D = 100,
  E = 101,
  F = 102,
  G = 103,
  H = 104,
  I = 105,
  J = 106,
  K = 107,
  L = 108,
  M = 109,
  N = 110,
  O = 111,
  P = 112,
  Q = 113,
  R = 114,
  S = 115,
  T = 116,
  U = 117,
  V = 118,
  W = 119,
  X = 120,
  Y = 121,
  Z = 122,
  Delete = 127,
  Keypad0 = 256,
  Keypad1 = 257,
  Keypad2 = 258,
  Keypad3 = 259,
  Keypad4 = 260,
  Keypad5 = 261,
  Keypad6 = 262,
  Keypad7 = 263,
  Keypad8 = 264,
  Keypad9 = 265,
  KeypadPeriod = 266,
  KeypadDivide = 267,
  KeypadMultiply = 268,
  KeypadMinus = 269,
  KeypadPlus = 270,
  KeypadEnter = 271,
  UpArrow = 273,
  DownArrow = 274,
  RightArrow = 275,
  LeftArrow = 276,
  Insert = 277,
  Home = 278,
  End = 279,
  PageUp = 280,
  PageDown = 281,
  F1 = 282,
  F2 = 283,
  F3 = 284,
  F4 = 285,
  F5 = 286,
  F6 = 287,
  F7 = 288,
  F8 = 289,
  F9 = 290,
  F10 = 291,
  F11 = 292,
  F12 = 293,
  RightShift = 303,
  LeftShift = 304,
  RightControl = 305,
  LeftControl = 306,
  RightAlt = 307,
  LeftAlt = 308,
  Mouse0 = 323,
  Mouse1 = 324,
  Mouse2 = 325,
}

--- A set of the 32 layers; layer names are engine-wide.
---@class PivraEngine.LayerMask
---@field value integer
PivraEngine.LayerMask = {}

--- The all-zero value.
---@overload fun(value: integer): PivraEngine.LayerMask
---@return PivraEngine.LayerMask
function PivraEngine.LayerMask.New() end

---@param layer integer
---@return boolean
function PivraEngine.LayerMask:Contains(layer) end

---@param layerNames userdata # System.String[]
---@return integer
function PivraEngine.LayerMask.GetMask(layerNames) end

---@param layer integer
---@return string
function PivraEngine.LayerMask.LayerToName(layer) end

--- The layer of that name, or -1.
---@param layerName string
---@return integer
function PivraEngine.LayerMask.NameToLayer(layerName) end

--- Names a layer (the program's project settings do this at start).
---@param layer integer
---@param name string
function PivraEngine.LayerMask.SetLayerName(layer, name) end

---@enum PivraEngine.LoadSceneMode
PivraEngine.LoadSceneMode = {
  Single = 0,
  Additive = 1,
}

---@class PivraEngine.LogCallback
---@overload fun(fn: fun(condition: string, stackTrace: string, type: PivraEngine.LogType)): PivraEngine.LogCallback
PivraEngine.LogCallback = {}

---@enum PivraEngine.LogType
PivraEngine.LogType = {
  Error = 0,
  Assert = 1,
  Warning = 2,
  Log = 3,
  Exception = 4,
}

--- A shader with its property values (colours, floats, vectors, textures) by name.
---@class PivraEngine.Material : PivraEngine.Object
---@field color PivraEngine.Color
---@field colorNames userdata # read-only, System.Collections.Generic.IEnumerable<System.String>
---@field floatNames userdata # read-only, System.Collections.Generic.IEnumerable<System.String>
---@field mainTexture PivraEngine.Texture
---@field renderQueue integer
---@field shader PivraEngine.Shader
---@field textureNames userdata # read-only, System.Collections.Generic.IEnumerable<System.String>
---@field vectorNames userdata # read-only, System.Collections.Generic.IEnumerable<System.String>
PivraEngine.Material = {}

---@overload fun(shader: PivraEngine.Shader): PivraEngine.Material
---@param source PivraEngine.Material
---@return PivraEngine.Material
function PivraEngine.Material.New(source) end

---@param name string
---@return PivraEngine.Color
function PivraEngine.Material:GetColor(name) end

---@param name string
---@return number
function PivraEngine.Material:GetFloat(name) end

---@param name string
---@return integer
function PivraEngine.Material:GetInt(name) end

---@param name string
---@return PivraEngine.Texture
function PivraEngine.Material:GetTexture(name) end

---@param name string
---@return PivraEngine.Vector4
function PivraEngine.Material:GetVector(name) end

---@param name string
---@return boolean
function PivraEngine.Material:HasProperty(name) end

---@param name string
---@param value PivraEngine.Color
function PivraEngine.Material:SetColor(name, value) end

---@param name string
---@param value number
function PivraEngine.Material:SetFloat(name, value) end

---@param name string
---@param value integer
function PivraEngine.Material:SetInt(name, value) end

---@param name string
---@param value PivraEngine.Texture
function PivraEngine.Material:SetTexture(name, value) end

---@param name string
---@param value PivraEngine.Vector4
function PivraEngine.Material:SetVector(name, value) end

--- Float helpers in the engine's vocabulary.
---@class PivraEngine.Mathf
---@field Deg2Rad number # static, read-only; Multiply degrees by it to get radians (π / 180).
---@field Epsilon number # static, read-only; The smallest positive float (about 1.4e-45), not a tolerance: compare with `Approximately`.
---@field Infinity number # static, read-only; Positive infinity.
---@field NegativeInfinity number # static, read-only; Negative infinity.
---@field PI number # static, read-only; π, 3.14159…
---@field Rad2Deg number # static, read-only; Multiply radians by it to get degrees (180 / π).
PivraEngine.Mathf = {}

--- The absolute value.
---@overload fun(f: number): number
---@param v integer
---@return integer
function PivraEngine.Mathf.Abs(v) end

--- The angle in radians, 0 to π, whose cosine it is; NaN outside −1 to 1.
---@param f number
---@return number
function PivraEngine.Mathf.Acos(f) end

--- True when the two differ by less than a millionth of the larger one (or a tiny absolute amount near 0).
---@param a number
---@param b number
---@return boolean
function PivraEngine.Mathf.Approximately(a, b) end

--- The angle in radians, −π/2 to π/2, whose sine it is; NaN outside −1 to 1.
---@param f number
---@return number
function PivraEngine.Mathf.Asin(f) end

--- The angle in radians, −π to π, of the point (`x`, `y`); note y comes first.
---@param y number
---@param x number
---@return number
function PivraEngine.Mathf.Atan2(y, x) end

--- The smallest whole number not below it.
---@param f number
---@return number
function PivraEngine.Mathf.Ceil(f) end

--- `Ceil` as an integer.
---@param f number
---@return integer
function PivraEngine.Mathf.CeilToInt(f) end

--- `value` kept between `min` and `max`.
---@overload fun(value: number, min: number, max: number): number
---@param value integer
---@param min integer
---@param max integer
---@return integer
function PivraEngine.Mathf.Clamp(value, min, max) end

--- The value kept between 0 and 1.
---@param value number
---@return number
function PivraEngine.Mathf.Clamp01(value) end

--- The cosine of an angle in radians (not degrees).
---@param f number
---@return number
function PivraEngine.Mathf.Cos(f) end

--- The largest whole number not above it.
---@param f number
---@return number
function PivraEngine.Mathf.Floor(f) end

--- `Floor` as an integer.
---@param f number
---@return integer
function PivraEngine.Mathf.FloorToInt(f) end

--- How far `value` lies from `a` to `b`, 0 to 1 (clamped); 0 when a equals b.
---@param a number
---@param b number
---@param value number
---@return number
function PivraEngine.Mathf.InverseLerp(a, b, value) end

--- The value `t` of the way from `a` to `b`; `t` is clamped to 0–1.
---@param a number
---@param b number
---@param t number
---@return number
function PivraEngine.Mathf.Lerp(a, b, t) end

--- The value `t` of the way from `a` to `b`, `t` not clamped.
---@param a number
---@param b number
---@param t number
---@return number
function PivraEngine.Mathf.LerpUnclamped(a, b, t) end

--- The larger of the two.
---@overload fun(a: number, b: number): number
---@param a integer
---@param b integer
---@return integer
function PivraEngine.Mathf.Max(a, b) end

--- The smaller of the two.
---@overload fun(a: number, b: number): number
---@param a integer
---@param b integer
---@return integer
function PivraEngine.Mathf.Min(a, b) end

--- `current` moved towards `target` by at most `maxDelta`, never past it.
---@param current number
---@param target number
---@param maxDelta number
---@return number
function PivraEngine.Mathf.MoveTowards(current, target, maxDelta) end

--- `t` going up from 0 to `length` and back down, again and again.
---@param t number
---@param length number
---@return number
function PivraEngine.Mathf.PingPong(t, length) end

--- `f` to the power `p`.
---@param f number
---@param p number
---@return number
function PivraEngine.Mathf.Pow(f, p) end

--- `t` wrapped into 0 to `length`.
---@param t number
---@param length number
---@return number
function PivraEngine.Mathf.Repeat(t, length) end

--- The nearest whole number; halves go to the even one (2.5 gives 2).
---@param f number
---@return number
function PivraEngine.Mathf.Round(f) end

--- `Round` as an integer: halves go to the even one.
---@param f number
---@return integer
function PivraEngine.Mathf.RoundToInt(f) end

--- 1 for 0 or more, −1 below 0 (never 0).
---@param f number
---@return number
function PivraEngine.Mathf.Sign(f) end

--- The sine of an angle in radians (not degrees).
---@param f number
---@return number
function PivraEngine.Mathf.Sin(f) end

--- The square root; NaN for a negative number.
---@param f number
---@return number
function PivraEngine.Mathf.Sqrt(f) end

--- The tangent of an angle in radians (not degrees).
---@param f number
---@return number
function PivraEngine.Mathf.Tan(f) end

--- A number that is a constant or a random pick between two constants.
---@class PivraEngine.MinMaxCurve
---@field constant number
---@field constantMax number
---@field constantMin number
PivraEngine.MinMaxCurve = {}

--- The all-zero value.
---@overload fun(constant: number): PivraEngine.MinMaxCurve
---@overload fun(min: number, max: number): PivraEngine.MinMaxCurve
---@return PivraEngine.MinMaxCurve
function PivraEngine.MinMaxCurve.New() end

--- Base of script-like components. The engine calls, in this order over a component's life: Awake (the first time its object is active), OnEnable (each time it becomes active and enabled), Start (once, at the beginning of the next frame, before its first FixedUpdate/Update), FixedUpdate / Update / LateUpdate (every frame while active and enabled), OnDisable (each time it stops being active and enabled) and OnDestroy (once, if Awake ran). OnApplicationPause/OnApplicationFocus/OnApplicationQuit reach every active, enabled component. An exception thrown by a callback is logged and does not stop the frame.
---@class PivraEngine.MonoBehaviour : PivraEngine.Behaviour
PivraEngine.MonoBehaviour = {}

--- Makes a new object.
---@return PivraEngine.MonoBehaviour
function PivraEngine.MonoBehaviour.New() end

---@overload fun(self: PivraEngine.MonoBehaviour, action: fun())
---@overload fun(self: PivraEngine.MonoBehaviour, methodName: string)
function PivraEngine.MonoBehaviour:CancelInvoke() end

--- With (methodName, time): Calls this component's method of that name (no arguments) after `time` seconds of scaled time.
---@overload fun(self: PivraEngine.MonoBehaviour, methodName: string, time: number)
---@param action fun()
---@param time number
function PivraEngine.MonoBehaviour:Invoke(action, time) end

--- With (methodName, time, repeatRate): Calls the method after `time` seconds and then every `repeatRate` seconds.
---@overload fun(self: PivraEngine.MonoBehaviour, methodName: string, time: number, repeatRate: number)
---@param action fun()
---@param time number
---@param repeatRate number
function PivraEngine.MonoBehaviour:InvokeRepeating(action, time, repeatRate) end

---@overload fun(self: PivraEngine.MonoBehaviour, methodName: string): boolean
---@return boolean
function PivraEngine.MonoBehaviour:IsInvoking() end

--- Starts a routine: it runs at once up to its first yield, then the engine resumes it. A routine stops when it ends, when it is stopped, or when this object is deactivated or destroyed.
--- With (methodName, value): Starts the routine returned by this component's method of that name (no arguments, or one).
---@overload fun(self: PivraEngine.MonoBehaviour, methodName: string, value?: any): PivraEngine.Coroutine
---@param routine userdata # System.Collections.IEnumerator
---@return PivraEngine.Coroutine
function PivraEngine.MonoBehaviour:StartCoroutine(routine) end

function PivraEngine.MonoBehaviour:StopAllCoroutines() end

---@overload fun(self: PivraEngine.MonoBehaviour, methodName: string)
---@overload fun(self: PivraEngine.MonoBehaviour, routine: userdata)
---@param routine PivraEngine.Coroutine
function PivraEngine.MonoBehaviour:StopCoroutine(routine) end

---@enum PivraEngine.NetworkReachability
PivraEngine.NetworkReachability = {
  NotReachable = 0,
  ReachableViaCarrierDataNetwork = 1,
  ReachableViaLocalAreaNetwork = 2,
}

--- Base of every engine object (scene objects, components, assets). A destroyed object stays a valid C# reference; test it with `IsDestroyed`, `IsAlive` or the implicit conversion to bool.
---@class PivraEngine.Object
---@field IsDestroyed boolean # read-only; True once the engine has destroyed this object.
---@field name string
PivraEngine.Object = {}

--- Makes a new object.
---@return PivraEngine.Object
function PivraEngine.Object.New() end

--- Destroys the object at the end of the current frame.
--- With (obj, t): Destroys the object at the end of the frame in which `t` seconds of scaled time have passed.
---@overload fun(obj: PivraEngine.Object, t: number)
---@param obj PivraEngine.Object
function PivraEngine.Object.Destroy(obj) end

--- Destroys the object now, with its callbacks run before this returns.
---@param obj PivraEngine.Object
function PivraEngine.Object.DestroyImmediate(obj) end

--- Keeps a root scene object (or a component's object) alive across scene changes.
---@param target PivraEngine.Object
function PivraEngine.Object.DontDestroyOnLoad(target) end

---@return integer
function PivraEngine.Object:GetInstanceID() end

---@param original PivraEngine.Object
---@return PivraEngine.Object
function PivraEngine.Object.Instantiate(original) end

---@param obj PivraEngine.Object
---@return boolean
function PivraEngine.Object.IsAlive(obj) end

---@return string
function PivraEngine.Object:ToString() end

--- Emits, moves and ages particles, drawn by the object's `ParticleSystemRenderer`: a rate per second and bursts, a lifetime, start speed, size, rotation and colour, size and colour over life, gravity, and local or world simulation space.
---@class PivraEngine.ParticleSystem : PivraEngine.MonoBehaviour
---@field colorOverLifetime userdata # read-only, PivraEngine.ParticleSystem.ColorOverLifetimeModule
---@field emission userdata # read-only, PivraEngine.ParticleSystem.EmissionModule
---@field isEmitting boolean # read-only
---@field isPaused boolean # read-only
---@field isPlaying boolean # read-only
---@field isStopped boolean # read-only
---@field main userdata # read-only, PivraEngine.ParticleSystem.MainModule
---@field particleCount integer # read-only
---@field shape userdata # read-only, PivraEngine.ParticleSystem.ShapeModule
---@field sizeOverLifetime userdata # read-only, PivraEngine.ParticleSystem.SizeOverLifetimeModule
---@field time number # read-only
PivraEngine.ParticleSystem = {}

--- Makes a new object.
---@return PivraEngine.ParticleSystem
function PivraEngine.ParticleSystem.New() end

function PivraEngine.ParticleSystem:Clear() end

--- Emits `count` particles now.
---@param count integer
function PivraEngine.ParticleSystem:Emit(count) end

function PivraEngine.ParticleSystem:Pause() end

function PivraEngine.ParticleSystem:Play() end

--- Advances the system by `dt` seconds.
---@param dt number
function PivraEngine.ParticleSystem:Simulate(dt) end

--- Stops emitting; particles already out live on unless `clear`.
---@param withChildren? boolean
---@param clear? boolean
function PivraEngine.ParticleSystem:Stop(withChildren, clear) end

--- Draws its particle system's particles as camera-facing squares with its material (its main texture, colour and "_TintColor"); a soft round dot without a texture.
---@class PivraEngine.ParticleSystemRenderer : PivraEngine.Renderer
PivraEngine.ParticleSystemRenderer = {}

--- Makes a new object.
---@return PivraEngine.ParticleSystemRenderer
function PivraEngine.ParticleSystemRenderer.New() end

---@enum PivraEngine.ParticleSystemShapeType
PivraEngine.ParticleSystemShapeType = {
  Sphere = 0,
  Cone = 4,
  Box = 5,
  Circle = 10,
}

---@enum PivraEngine.ParticleSystemSimulationSpace
PivraEngine.ParticleSystemSimulationSpace = {
  Local = 0,
  World = 1,
}

---@class PivraEngine.Physics
---@field gravity PivraEngine.Vector3 # static
PivraEngine.Physics = {}

--- Queries over the current host's 2D colliders.
---@class PivraEngine.Physics2D
---@field gravity PivraEngine.Vector2 # static
---@field queriesHitTriggers boolean # static
PivraEngine.Physics2D = {}

---@param point PivraEngine.Vector2
---@param layerMask? integer
---@return PivraEngine.Collider2D
function PivraEngine.Physics2D.OverlapPoint(point, layerMask) end

---@param point PivraEngine.Vector2
---@param layerMask? integer
---@return userdata # PivraEngine.Collider2D[]
function PivraEngine.Physics2D.OverlapPointAll(point, layerMask) end

--- The first collider a ray from `origin` meets (marched in small steps).
---@param origin PivraEngine.Vector2
---@param direction PivraEngine.Vector2
---@param distance? number
---@param layerMask? integer
---@return PivraEngine.RaycastHit2D
function PivraEngine.Physics2D.Raycast(origin, direction, distance, layerMask) end

--- Strings, integers and floats stored by key under the data root; they survive a restart. A value read with another type than it was stored with gives the default.
---@class PivraEngine.PlayerPrefs
PivraEngine.PlayerPrefs = {}

--- Removes every key.
function PivraEngine.PlayerPrefs.DeleteAll() end

--- Removes the key and its value; nothing when it is not there.
---@param key string
function PivraEngine.PlayerPrefs.DeleteKey(key) end

--- The number stored under the key; 0 when there is none or it is not a float.
--- With (key, defaultValue): The number stored under the key; `defaultValue` when there is none or it is not a float.
---@overload fun(key: string, defaultValue: number): number
---@param key string
---@return number
function PivraEngine.PlayerPrefs.GetFloat(key) end

--- The integer stored under the key; 0 when there is none or it is not an integer.
--- With (key, defaultValue): The integer stored under the key; `defaultValue` when there is none or it is not an integer.
---@overload fun(key: string, defaultValue: integer): integer
---@param key string
---@return integer
function PivraEngine.PlayerPrefs.GetInt(key) end

--- The text stored under the key; "" when there is none or it is not a text.
--- With (key, defaultValue): The text stored under the key; `defaultValue` when there is none or it is not a text.
---@overload fun(key: string, defaultValue: string): string
---@param key string
---@return string
function PivraEngine.PlayerPrefs.GetString(key) end

--- True when a value of any type is stored under the key.
---@param key string
---@return boolean
function PivraEngine.PlayerPrefs.HasKey(key) end

--- Changes are already on disk; this writes the file again.
function PivraEngine.PlayerPrefs.Save() end

--- Stores the number under the key, replacing any value.
---@param key string
---@param value number
function PivraEngine.PlayerPrefs.SetFloat(key, value) end

--- Stores the integer under the key, replacing any value.
---@param key string
---@param value integer
function PivraEngine.PlayerPrefs.SetInt(key, value) end

--- Stores the text (nil as "") under the key, replacing any value.
---@param key string
---@param value string
function PivraEngine.PlayerPrefs.SetString(key, value) end

--- A rotation. Euler angles are in degrees and applied z, then x, then y.
---@class PivraEngine.Quaternion
---@field eulerAngles PivraEngine.Vector3
---@field identity PivraEngine.Quaternion # static, read-only
---@field normalized PivraEngine.Quaternion # read-only
---@field w number
---@field x number
---@field y number
---@field z number
---@operator mul(PivraEngine.Quaternion): PivraEngine.Quaternion
---@operator mul(PivraEngine.Vector3): PivraEngine.Vector3
PivraEngine.Quaternion = {}

--- The all-zero value.
---@overload fun(x: number, y: number, z: number, w: number): PivraEngine.Quaternion
---@return PivraEngine.Quaternion
function PivraEngine.Quaternion.New() end

---@param a PivraEngine.Quaternion
---@param b PivraEngine.Quaternion
---@return number
function PivraEngine.Quaternion.Angle(a, b) end

---@param angle number
---@param axis PivraEngine.Vector3
---@return PivraEngine.Quaternion
function PivraEngine.Quaternion.AngleAxis(angle, axis) end

---@param a PivraEngine.Quaternion
---@param b PivraEngine.Quaternion
---@return number
function PivraEngine.Quaternion.Dot(a, b) end

---@overload fun(self: PivraEngine.Quaternion, obj: any): boolean
---@param other PivraEngine.Quaternion
---@return boolean
function PivraEngine.Quaternion:Equals(other) end

---@overload fun(x: number, y: number, z: number): PivraEngine.Quaternion
---@param euler PivraEngine.Vector3
---@return PivraEngine.Quaternion
function PivraEngine.Quaternion.Euler(euler) end

---@return integer
function PivraEngine.Quaternion:GetHashCode() end

---@param q PivraEngine.Quaternion
---@return PivraEngine.Quaternion
function PivraEngine.Quaternion.Inverse(q) end

---@param a PivraEngine.Quaternion
---@param b PivraEngine.Quaternion
---@param t number
---@return PivraEngine.Quaternion
function PivraEngine.Quaternion.Lerp(a, b, t) end

---@param a PivraEngine.Quaternion
---@param b PivraEngine.Quaternion
---@param t number
---@return PivraEngine.Quaternion
function PivraEngine.Quaternion.Slerp(a, b, t) end

---@param a PivraEngine.Quaternion
---@param b PivraEngine.Quaternion
---@param t number
---@return PivraEngine.Quaternion
function PivraEngine.Quaternion.SlerpUnclamped(a, b, t) end

---@return string
function PivraEngine.Quaternion:ToString() end

---@class PivraEngine.RaycastHit2D
---@field collider PivraEngine.Collider2D # read-only
---@field distance number # read-only
---@field point PivraEngine.Vector2 # read-only
---@field transform PivraEngine.Transform # read-only
PivraEngine.RaycastHit2D = {}

--- The all-zero value.
---@return PivraEngine.RaycastHit2D
function PivraEngine.RaycastHit2D.New() end

--- An axis-aligned rectangle given by its minimum corner and size.
---@class PivraEngine.Rect
---@field center PivraEngine.Vector2
---@field height number
---@field max PivraEngine.Vector2
---@field min PivraEngine.Vector2
---@field position PivraEngine.Vector2
---@field size PivraEngine.Vector2
---@field width number
---@field x number
---@field xMax number
---@field xMin number
---@field y number
---@field yMax number
---@field yMin number
---@field zero PivraEngine.Rect # static, read-only
PivraEngine.Rect = {}

--- The all-zero value.
---@overload fun(position: PivraEngine.Vector2, size: PivraEngine.Vector2): PivraEngine.Rect
---@overload fun(x: number, y: number, width: number, height: number): PivraEngine.Rect
---@return PivraEngine.Rect
function PivraEngine.Rect.New() end

---@overload fun(self: PivraEngine.Rect, point: PivraEngine.Vector3): boolean
---@param point PivraEngine.Vector2
---@return boolean
function PivraEngine.Rect:Contains(point) end

---@overload fun(self: PivraEngine.Rect, obj: any): boolean
---@param other PivraEngine.Rect
---@return boolean
function PivraEngine.Rect:Equals(other) end

---@return integer
function PivraEngine.Rect:GetHashCode() end

---@param xmin number
---@param ymin number
---@param xmax number
---@param ymax number
---@return PivraEngine.Rect
function PivraEngine.Rect.MinMaxRect(xmin, ymin, xmax, ymax) end

---@param other PivraEngine.Rect
---@return boolean
function PivraEngine.Rect:Overlaps(other) end

---@return string
function PivraEngine.Rect:ToString() end

--- A UI element's placement: a rectangle set by anchors (fractions of the parent's rectangle), a size delta (added to the anchored span), a pivot (fraction of its own rectangle) and an anchored position (of the pivot from the anchors' reference point). The anchored position is kept when the parent's rectangle changes size.
---@class PivraEngine.RectTransform : PivraEngine.Transform
---@field anchorMax PivraEngine.Vector2
---@field anchorMin PivraEngine.Vector2
---@field anchoredPosition PivraEngine.Vector2 # The pivot's position from the anchors' reference point.
---@field anchoredPosition3D PivraEngine.Vector3
---@field offsetMax PivraEngine.Vector2 # Offset of the upper right corner from the upper right anchor.
---@field offsetMin PivraEngine.Vector2 # Offset of the lower left corner from the lower left anchor.
---@field pivot PivraEngine.Vector2
---@field rect PivraEngine.Rect # read-only; This element's rectangle around its pivot, in its own units.
---@field sizeDelta PivraEngine.Vector2
PivraEngine.RectTransform = {}

--- Whether a screen point falls inside this rectangle, seen through `camera` (none for an overlay canvas, whose units are screen pixels).
---@param screenPoint PivraEngine.Vector2
---@param camera PivraEngine.Camera
---@return boolean
function PivraEngine.RectTransform:ContainsScreenPoint(screenPoint, camera) end

---@param corners userdata # PivraEngine.Vector3[]
function PivraEngine.RectTransform:GetLocalCorners(corners) end

--- The four corners in world space: bottom left, top left, top right, bottom right.
---@param corners userdata # PivraEngine.Vector3[]
function PivraEngine.RectTransform:GetWorldCorners(corners) end

---@param axis integer
---@param size number
function PivraEngine.RectTransform:SetSizeWithCurrentAnchors(axis, size) end

---@enum PivraEngine.RenderMode
PivraEngine.RenderMode = {
  ScreenSpaceOverlay = 0,
  ScreenSpaceCamera = 1,
  WorldSpace = 2,
}

--- A texture that cameras and image effects draw into; it lives on the GPU only.
---@class PivraEngine.RenderTexture : PivraEngine.Texture
---@field depth integer # read-only
PivraEngine.RenderTexture = {}

---@param width integer
---@param height integer
---@param depth? integer
---@return PivraEngine.RenderTexture
function PivraEngine.RenderTexture.New(width, height, depth) end

function PivraEngine.RenderTexture:Release() end

--- Something a camera draws in the world: sorted by sorting layer, then `sortingOrder`, then distance (larger z first), then the order the renderers were enabled.
---@class PivraEngine.Renderer : PivraEngine.MonoBehaviour
---@field isVisible boolean # read-only
---@field material PivraEngine.Material # This renderer's own copy of its material, made on first use.
---@field sharedMaterial PivraEngine.Material # The material shared with other renderers (none draws with the default sprite shader).
---@field sortingLayerID integer # read-only
---@field sortingLayerName string
---@field sortingOrder integer
PivraEngine.Renderer = {}

--- Built-in resources and the release of unused assets.
---@class PivraEngine.Resources
PivraEngine.Resources = {}

--- Adds a built-in resource (the program does this at start).
---@param path string
---@param resource PivraEngine.Object
function PivraEngine.Resources.Add(path, resource) end

---@param path string
---@return PivraEngine.Object
function PivraEngine.Resources.Load(path) end

--- Lets the runtime free assets nothing references any more (objects of unloaded bundles among them). Completes at the start of the next frame.
---@return PivraEngine.AsyncOperation
function PivraEngine.Resources.UnloadUnusedAssets() end

--- A 3D body: moves by velocity (and gravity when not kinematic) in the fixed step.
---@class PivraEngine.Rigidbody : PivraEngine.MonoBehaviour
---@field detectCollisions boolean
---@field isKinematic boolean
---@field mass number
---@field useGravity boolean
---@field velocity PivraEngine.Vector3
PivraEngine.Rigidbody = {}

--- Makes a new object.
---@return PivraEngine.Rigidbody
function PivraEngine.Rigidbody.New() end

--- Moves its object by velocity (and gravity when dynamic) in the fixed step; colliders on it and below it belong to it.
---@class PivraEngine.Rigidbody2D : PivraEngine.MonoBehaviour
---@field angularVelocity number
---@field bodyType PivraEngine.RigidbodyType2D
---@field gravityScale number
---@field isKinematic boolean
---@field mass number
---@field position PivraEngine.Vector2
---@field simulated boolean
---@field velocity PivraEngine.Vector2
PivraEngine.Rigidbody2D = {}

--- Makes a new object.
---@return PivraEngine.Rigidbody2D
function PivraEngine.Rigidbody2D.New() end

---@param force PivraEngine.Vector2
function PivraEngine.Rigidbody2D:AddForce(force) end

---@param target PivraEngine.Vector2
function PivraEngine.Rigidbody2D:MovePosition(target) end

---@enum PivraEngine.RigidbodyType2D
PivraEngine.RigidbodyType2D = {
  Dynamic = 0,
  Kinematic = 1,
  Static = 2,
}

--- Platform numbers as the scripts know them: 0 OSXEditor, 1 OSXPlayer, 2 WindowsPlayer, 7 WindowsEditor, 8 IPhonePlayer, 11 Android. This desktop build runs as LinuxPlayer (13) or the matching desktop player, which the scripts' platform table reports as unknown on Linux.
---@enum PivraEngine.RuntimePlatform
PivraEngine.RuntimePlatform = {
  OSXEditor = 0,
  OSXPlayer = 1,
  WindowsPlayer = 2,
  WindowsEditor = 7,
  IPhonePlayer = 8,
  Android = 11,
  LinuxPlayer = 13,
  LinuxEditor = 16,
}

--- A loaded engine scene: a name and its root objects.
---@class PivraEngine.Scene
---@field buildIndex integer # read-only
---@field handle integer # read-only
---@field isLoaded boolean # read-only
---@field name string # read-only
---@field path string # read-only; Where the scene came from (a registered name or an asset path in a bundle).
---@field rootCount integer # read-only
PivraEngine.Scene = {}

---@return userdata # PivraEngine.GameObject[]
function PivraEngine.Scene:GetRootGameObjects() end

---@return boolean
function PivraEngine.Scene:IsValid() end

---@return string
function PivraEngine.Scene:ToString() end

--- The engine's scenes. A scene is found by the name it was registered under (from code or JSON text) or by name or path in a loaded bundle. Loading replaces the loaded scenes at the end of the frame; objects kept with DontDestroyOnLoad survive.
---@class PivraEngine.SceneManager
---@field sceneCount integer # static, read-only
PivraEngine.SceneManager = {}

---@return PivraEngine.Scene
function PivraEngine.SceneManager.GetActiveScene() end

---@param index integer
---@return PivraEngine.Scene
function PivraEngine.SceneManager.GetSceneAt(index) end

---@param name string
---@return PivraEngine.Scene
function PivraEngine.SceneManager.GetSceneByName(name) end

--- Loads the scene at the end of the current frame; an unknown name is logged and changes nothing.
---@param sceneName string
---@param mode? PivraEngine.LoadSceneMode
function PivraEngine.SceneManager.LoadScene(sceneName, mode) end

--- Loads the scene in the background; the operation is done once the scene is in place (or, for an unknown or unreadable scene, after the error has been logged).
---@param sceneName string
---@param mode? PivraEngine.LoadSceneMode
---@return PivraEngine.AsyncOperation
function PivraEngine.SceneManager.LoadSceneAsync(sceneName, mode) end

--- Registers a scene that code builds: `build` runs with the new scene active.
--- With (name, json): Registers a scene given as JSON text (docs/template-format.md).
---@overload fun(name: string, json: string)
---@param name string
---@param build fun(obj: PivraEngine.Scene)
function PivraEngine.SceneManager.RegisterScene(name, build) end

---@param scene PivraEngine.Scene
---@return boolean
function PivraEngine.SceneManager.SetActiveScene(scene) end

--- The current host's screen: size in pixels, orientation and its allowed automatic rotations, sleep time-out and full screen. The window reports its real size through `SetSize`.
---@class PivraEngine.Screen
---@field autorotateToLandscapeLeft boolean # static; Whether automatic rotation may turn the screen to LandscapeLeft (true).
---@field autorotateToLandscapeRight boolean # static; Whether automatic rotation may turn the screen to LandscapeRight (true).
---@field autorotateToPortrait boolean # static; Whether automatic rotation may turn the screen to Portrait (true).
---@field autorotateToPortraitUpsideDown boolean # static; Whether automatic rotation may turn the screen to PortraitUpsideDown (true).
---@field dpi number # static, read-only; Pixels per inch of the display (96 on the desktop).
---@field fullScreen boolean # static; Whether the window fills the screen; setting it asks the window to change.
---@field height integer # static, read-only; The window's drawable height in pixels.
---@field orientation PivraEngine.ScreenOrientation # static; Setting automatic rotation leaves the current orientation as it is until the device turns.
---@field requestedOrientation PivraEngine.ScreenOrientation # static, read-only; The orientation the application asked for (AutoRotation included).
---@field sleepTimeout integer # static; Seconds before the display dims, or `NeverSleep` / `SystemSetting`.
---@field width integer # static, read-only; The window's drawable width in pixels.
PivraEngine.Screen = {}

--- Asks the window for `width` × `height` pixels, full screen or not; a size of 0 or less is logged and ignored.
---@param width integer
---@param height integer
---@param fullscreen boolean
function PivraEngine.Screen.SetResolution(width, height, fullscreen) end

--- The window reports its drawable size here.
---@param width integer
---@param height integer
function PivraEngine.Screen.SetSize(width, height) end

---@enum PivraEngine.ScreenOrientation
PivraEngine.ScreenOrientation = {
  Unknown = 0,
  Portrait = 1,
  PortraitUpsideDown = 2,
  LandscapeLeft = 3,
  Landscape = 3,
  LandscapeRight = 4,
  AutoRotation = 5,
}

---@enum PivraEngine.SendMessageOptions
PivraEngine.SendMessageOptions = {
  RequireReceiver = 0,
  DontRequireReceiver = 1,
}

--- A GLSL program by name: vertex and fragment source (either may be empty for the drawing layer's default stage).
---@class PivraEngine.Shader : PivraEngine.Object
---@field fragmentSource string # read-only
---@field isBuiltIn boolean # read-only
---@field isSupported boolean # read-only
---@field vertexSource string # read-only
PivraEngine.Shader = {}

--- A built-in shader or the last loaded shader of that name.
---@param name string
---@return PivraEngine.Shader
function PivraEngine.Shader.Find(name) end

--- Bones (parents before children), slots in drawing order and the tint over all of them.
---@class PivraEngine.Skeleton
---@field bones userdata # read-only, System.Collections.Generic.List<PivraEngine.Bone>
---@field color PivraEngine.Color # Multiplies every slot's colour when drawn.
---@field slots userdata # read-only, System.Collections.Generic.List<PivraEngine.Slot>
PivraEngine.Skeleton = {}

--- Makes a new object.
---@return PivraEngine.Skeleton
function PivraEngine.Skeleton.New() end

---@param boneName string
---@param parent? PivraEngine.Bone
---@param x? number
---@param y? number
---@param rotation? number
---@return PivraEngine.Bone
function PivraEngine.Skeleton:AddBone(boneName, parent, x, y, rotation) end

---@param slotName string
---@param bone PivraEngine.Bone
---@param attachment? PivraEngine.Sprite
---@return PivraEngine.Slot
function PivraEngine.Skeleton:AddSlot(slotName, bone, attachment) end

---@param boneName string
---@return PivraEngine.Bone
function PivraEngine.Skeleton:FindBone(boneName) end

---@param slotName string
---@return PivraEngine.Slot
function PivraEngine.Skeleton:FindSlot(slotName) end

---@param tint PivraEngine.Color
function PivraEngine.Skeleton:SetColor(tint) end

function PivraEngine.Skeleton:UpdateWorldTransform() end

--- A small 2D skeletal animation: a `Skeleton` posed by the playing `SkeletonClip` every frame and drawn as one sprite per slot, each placed by its bone and coloured by the slot's colour times the skeleton's tint. Bone turns are the only animated channel.
---@class PivraEngine.SkeletonAnimation : PivraEngine.Renderer
---@field AnimationName string # The playing clip's name; setting one starts it from its beginning ("" or an unknown name stops).
---@field loop boolean
---@field skeleton PivraEngine.Skeleton # read-only
---@field time number # read-only; Seconds into the playing clip.
---@field timeScale number
PivraEngine.SkeletonAnimation = {}

--- Makes a new object.
---@return PivraEngine.SkeletonAnimation
function PivraEngine.SkeletonAnimation.New() end

---@param clip PivraEngine.SkeletonClip
function PivraEngine.SkeletonAnimation:AddClip(clip) end

--- The colour a slot is drawn with.
---@param slot PivraEngine.Slot
---@return PivraEngine.Color
function PivraEngine.SkeletonAnimation:DrawColor(slot) end

--- A named animation: keys on bone turns over `duration` seconds.
---@class PivraEngine.SkeletonClip
---@field duration number # read-only
---@field keys userdata # read-only, System.Collections.Generic.IReadOnlyList<PivraEngine.BoneKey>
---@field name string # read-only
PivraEngine.SkeletonClip = {}

--- A named animation: keys on bone turns over `duration` seconds.
---@param name string
---@param duration number
---@param keys userdata # PivraEngine.BoneKey[]
---@return PivraEngine.SkeletonClip
function PivraEngine.SkeletonClip.New(name, duration, keys) end

--- Turns the keyed bones to where the clip has them at `time`.
---@param skeleton PivraEngine.Skeleton
---@param time number
function PivraEngine.SkeletonClip:Apply(skeleton, time) end

--- Values for `sleepTimeout`.
---@class PivraEngine.SleepTimeout
---@field NeverSleep integer # static, read-only
---@field SystemSetting integer # static, read-only
PivraEngine.SleepTimeout = {}

--- A sprite hung on a bone, drawn in the skeleton's slot order with its own colour.
---@class PivraEngine.Slot
---@field attachment PivraEngine.Sprite
---@field bone PivraEngine.Bone # read-only
---@field color PivraEngine.Color
---@field name string # read-only
PivraEngine.Slot = {}

--- A sprite hung on a bone, drawn in the skeleton's slot order with its own colour.
---@param name string
---@param bone PivraEngine.Bone
---@param attachment? PivraEngine.Sprite
---@return PivraEngine.Slot
function PivraEngine.Slot.New(name, bone, attachment) end

--- Named sorting layers drawn in the order they were added; "Default" is always first.
---@class PivraEngine.SortingLayer
---@field layers userdata # static, read-only, System.String[]
PivraEngine.SortingLayer = {}

--- Adds a layer after the existing ones (nothing happens if it exists).
---@param name string
function PivraEngine.SortingLayer.Add(name) end

--- The drawing position of a layer; unknown names draw with "Default".
---@param name string
---@return integer
function PivraEngine.SortingLayer.GetLayerValueFromName(name) end

---@enum PivraEngine.Space
PivraEngine.Space = {
  World = 0,
  Self = 1,
}

---@class PivraEngine.SphereCollider : PivraEngine.Collider
---@field center PivraEngine.Vector3
---@field radius number
PivraEngine.SphereCollider = {}

--- Makes a new object.
---@return PivraEngine.SphereCollider
function PivraEngine.SphereCollider.New() end

--- A rectangle of a texture drawn as a 2D image.
---@class PivraEngine.Sprite : PivraEngine.Object
---@field border PivraEngine.Vector4 # read-only; Left, bottom, right and top borders in pixels (for sliced drawing).
---@field pivot PivraEngine.Vector2 # read-only; The pivot in pixels from the rectangle's bottom left corner.
---@field pixelsPerUnit number # read-only
---@field rect PivraEngine.Rect # read-only; Pixels of the texture this sprite covers.
---@field texture PivraEngine.Texture2D # read-only
---@field textureRect PivraEngine.Rect # read-only
PivraEngine.Sprite = {}

--- A sprite of `rect` (pixels, origin bottom left) with its pivot given as a fraction of the rectangle.
---@param texture PivraEngine.Texture2D
---@param rect PivraEngine.Rect
---@param pivot PivraEngine.Vector2
---@param pixelsPerUnit? number
---@param extrude? integer
---@param meshType? PivraEngine.SpriteMeshType
---@param border? PivraEngine.Vector4
---@return PivraEngine.Sprite
function PivraEngine.Sprite.Create(texture, rect, pivot, pixelsPerUnit, extrude, meshType, border) end

--- Sprite-frame animation: shows `frames` one after another at `framesPerSecond` on the sprite renderer or UI image of its object, looping or stopping on the last frame.
---@class PivraEngine.SpriteAnimator : PivraEngine.MonoBehaviour
---@field frameIndex integer # read-only
---@field frames userdata # PivraEngine.Sprite[]
---@field framesPerSecond number
---@field ignoreTimeScale boolean
---@field isPlaying boolean # read-only
---@field loop boolean
---@field onComplete fun() # Called once when a non-looping animation shows its last frame.
---@field playOnAwake boolean
PivraEngine.SpriteAnimator = {}

--- Makes a new object.
---@return PivraEngine.SpriteAnimator
function PivraEngine.SpriteAnimator.New() end

function PivraEngine.SpriteAnimator:Play() end

function PivraEngine.SpriteAnimator:Stop() end

---@enum PivraEngine.SpriteMeshType
PivraEngine.SpriteMeshType = {
  FullRect = 0,
  Tight = 1,
}

--- Draws a sprite at its object's placement: one world unit is the sprite's pixels per unit.
---@class PivraEngine.SpriteRenderer : PivraEngine.Renderer
---@field color PivraEngine.Color
---@field flipX boolean
---@field flipY boolean
---@field localBounds PivraEngine.Rect # read-only; The sprite's rectangle in world units around its pivot, before the object's placement.
---@field sprite PivraEngine.Sprite
PivraEngine.SpriteRenderer = {}

--- Makes a new object.
---@return PivraEngine.SpriteRenderer
function PivraEngine.SpriteRenderer.New() end

---@enum PivraEngine.TextAnchor
PivraEngine.TextAnchor = {
  UpperLeft = 0,
  UpperCenter = 1,
  UpperRight = 2,
  MiddleLeft = 3,
  MiddleCenter = 4,
  MiddleRight = 5,
  LowerLeft = 6,
  LowerCenter = 7,
  LowerRight = 8,
}

--- Text or raw bytes from a bundle.
---@class PivraEngine.TextAsset : PivraEngine.Object
---@field bytes string # read-only
---@field dataSize integer # read-only
---@field text string # read-only; The bytes as UTF-8 text (a byte-order mark is dropped).
PivraEngine.TextAsset = {}

--- Makes a new object.
---@overload fun(text: string): PivraEngine.TextAsset
---@return PivraEngine.TextAsset
function PivraEngine.TextAsset.New() end

--- Base of images.
---@class PivraEngine.Texture : PivraEngine.Object
---@field filterMode PivraEngine.FilterMode
---@field height integer # read-only
---@field width integer # read-only
---@field wrapMode PivraEngine.TextureWrapMode
PivraEngine.Texture = {}

--- An image. It keeps its encoded file (PNG or JPEG) and size; the drawing layer decodes and uploads it when it first draws it.
---@class PivraEngine.Texture2D : PivraEngine.Texture
---@field encodedData string # read-only; The encoded image file this texture was made from, if any.
---@field version integer # read-only; Rises whenever the image content changes (the drawing layer re-uploads then).
PivraEngine.Texture2D = {}

---@param width integer
---@param height integer
---@return PivraEngine.Texture2D
function PivraEngine.Texture2D.New(width, height) end

--- Takes a PNG or JPEG file; false (and nothing changed) when it is neither.
---@param data string
---@return boolean
function PivraEngine.Texture2D:LoadImage(data) end

---@enum PivraEngine.TextureWrapMode
PivraEngine.TextureWrapMode = {
  Repeat = 0,
  Clamp = 1,
  Mirror = 2,
  MirrorOnce = 3,
}

--- The frame clock of the current engine host.
---@class PivraEngine.Time
---@field deltaTime number # static, read-only; Scaled seconds since the last frame (the fixed step inside FixedUpdate).
---@field fixedDeltaTime number # static; Seconds of scaled time per fixed step (0.02); less than 0.0001 is logged and ignored.
---@field fixedTime number # static, read-only; Scaled seconds since start on the fixed clock, which advances by `fixedDeltaTime` steps.
---@field frameCount integer # static, read-only; Frames run since start.
---@field inFixedTimeStep boolean # static, read-only; True while FixedUpdate runs.
---@field maximumDeltaTime number # static; The longest scaled frame step; longer frames are cut to it.
---@field realtimeSinceStartup number # static, read-only; Real seconds since start, not scaled; the same clock as `unscaledTime`.
---@field realtimeSinceStartupAsDouble number # static, read-only; Real seconds since start, as a double.
---@field time number # static, read-only; Scaled seconds since start (the fixed clock inside FixedUpdate).
---@field timeAsDouble number # static, read-only; Scaled seconds since start, as a double.
---@field timeScale number # static; How fast scaled time runs: 1 normal, 0 stopped, 0.5 half speed. A negative or infinite value is logged and ignored.
---@field timeSinceLevelLoad number # static, read-only; Scaled seconds since the last scene was loaded.
---@field unscaledDeltaTime number # static, read-only; Real seconds since the last frame, not scaled and not cut to `maximumDeltaTime`.
---@field unscaledTime number # static, read-only; Real seconds since start, not scaled.
PivraEngine.Time = {}

--- One pointer's state in this frame.
---@class PivraEngine.Touch
---@field deltaPosition PivraEngine.Vector2
---@field fingerId integer
---@field phase PivraEngine.TouchPhase
---@field position PivraEngine.Vector2
---@field tapCount integer
PivraEngine.Touch = {}

--- The all-zero value.
---@return PivraEngine.Touch
function PivraEngine.Touch.New() end

---@enum PivraEngine.TouchPhase
PivraEngine.TouchPhase = {
  Began = 0,
  Moved = 1,
  Stationary = 2,
  Ended = 3,
  Canceled = 4,
}

--- Placement of a scene object: local position, rotation and scale under its parent.
---@class PivraEngine.Transform : PivraEngine.Component
---@field childCount integer # read-only
---@field eulerAngles PivraEngine.Vector3
---@field forward PivraEngine.Vector3 # read-only
---@field hasChanged boolean # Set whenever the placement or the parent changes; cleared by whoever reads it.
---@field localEulerAngles PivraEngine.Vector3
---@field localPosition PivraEngine.Vector3
---@field localRotation PivraEngine.Quaternion
---@field localScale PivraEngine.Vector3
---@field lossyScale PivraEngine.Vector3 # read-only
---@field parent PivraEngine.Transform
---@field position PivraEngine.Vector3
---@field right PivraEngine.Vector3 # read-only
---@field root PivraEngine.Transform # read-only
---@field rotation PivraEngine.Quaternion
---@field up PivraEngine.Vector3 # read-only
PivraEngine.Transform = {}

function PivraEngine.Transform:DetachChildren() end

--- A descendant by name or by path "a/b/c"; "." and "" stand for this transform, ".." for its parent.
---@param n string
---@return PivraEngine.Transform
function PivraEngine.Transform:Find(n) end

---@param index integer
---@return PivraEngine.Transform
function PivraEngine.Transform:GetChild(index) end

---@return userdata # System.Collections.Generic.IEnumerator<PivraEngine.Transform>
function PivraEngine.Transform:GetEnumerator() end

---@return integer
function PivraEngine.Transform:GetSiblingIndex() end

---@param direction PivraEngine.Vector3
---@return PivraEngine.Vector3
function PivraEngine.Transform:InverseTransformDirection(direction) end

---@param point PivraEngine.Vector3
---@return PivraEngine.Vector3
function PivraEngine.Transform:InverseTransformPoint(point) end

---@param parent PivraEngine.Transform
---@return boolean
function PivraEngine.Transform:IsChildOf(parent) end

---@overload fun(self: PivraEngine.Transform, xAngle: number, yAngle: number, zAngle: number)
---@param eulers PivraEngine.Vector3
---@param relativeTo? PivraEngine.Space
function PivraEngine.Transform:Rotate(eulers, relativeTo) end

function PivraEngine.Transform:SetAsFirstSibling() end

function PivraEngine.Transform:SetAsLastSibling() end

--- With (p, worldPositionStays): Moves this object under `p` (or to the root of its scene), keeping its world placement when `worldPositionStays` is true and its local values otherwise.
---@overload fun(self: PivraEngine.Transform, p: PivraEngine.Transform, worldPositionStays: boolean)
---@param p PivraEngine.Transform
function PivraEngine.Transform:SetParent(p) end

---@param index integer
function PivraEngine.Transform:SetSiblingIndex(index) end

---@param direction PivraEngine.Vector3
---@return PivraEngine.Vector3
function PivraEngine.Transform:TransformDirection(direction) end

---@param point PivraEngine.Vector3
---@return PivraEngine.Vector3
function PivraEngine.Transform:TransformPoint(point) end

---@param vector PivraEngine.Vector3
---@return PivraEngine.Vector3
function PivraEngine.Transform:TransformVector(vector) end

---@overload fun(self: PivraEngine.Transform, x: number, y: number, z: number)
---@param translation PivraEngine.Vector3
---@param relativeTo? PivraEngine.Space
function PivraEngine.Transform:Translate(translation, relativeTo) end

---@class PivraEngine.Vector2
---@field down PivraEngine.Vector2 # static, read-only
---@field left PivraEngine.Vector2 # static, read-only
---@field magnitude number # read-only
---@field normalized PivraEngine.Vector2 # read-only
---@field one PivraEngine.Vector2 # static, read-only
---@field right PivraEngine.Vector2 # static, read-only
---@field sqrMagnitude number # read-only
---@field up PivraEngine.Vector2 # static, read-only
---@field x number
---@field y number
---@field zero PivraEngine.Vector2 # static, read-only
---@operator add(PivraEngine.Vector2): PivraEngine.Vector2
---@operator div(PivraEngine.Vector2): PivraEngine.Vector2
---@operator div(number): PivraEngine.Vector2
---@operator mul(PivraEngine.Vector2): PivraEngine.Vector2
---@operator mul(number): PivraEngine.Vector2
---@operator mul(PivraEngine.Vector2): PivraEngine.Vector2
---@operator sub(PivraEngine.Vector2): PivraEngine.Vector2
---@operator unm: PivraEngine.Vector2
PivraEngine.Vector2 = {}

--- The all-zero value.
---@overload fun(x: number, y: number): PivraEngine.Vector2
---@return PivraEngine.Vector2
function PivraEngine.Vector2.New() end

---@param from PivraEngine.Vector2
---@param to PivraEngine.Vector2
---@return number
function PivraEngine.Vector2.Angle(from, to) end

---@param a PivraEngine.Vector2
---@param b PivraEngine.Vector2
---@return number
function PivraEngine.Vector2.Distance(a, b) end

---@param a PivraEngine.Vector2
---@param b PivraEngine.Vector2
---@return number
function PivraEngine.Vector2.Dot(a, b) end

---@overload fun(self: PivraEngine.Vector2, obj: any): boolean
---@param other PivraEngine.Vector2
---@return boolean
function PivraEngine.Vector2:Equals(other) end

---@return integer
function PivraEngine.Vector2:GetHashCode() end

---@param a PivraEngine.Vector2
---@param b PivraEngine.Vector2
---@param t number
---@return PivraEngine.Vector2
function PivraEngine.Vector2.Lerp(a, b, t) end

---@param a PivraEngine.Vector2
---@param b PivraEngine.Vector2
---@param t number
---@return PivraEngine.Vector2
function PivraEngine.Vector2.LerpUnclamped(a, b, t) end

---@param a PivraEngine.Vector2
---@param b PivraEngine.Vector2
---@return PivraEngine.Vector2
function PivraEngine.Vector2.Max(a, b) end

---@param a PivraEngine.Vector2
---@param b PivraEngine.Vector2
---@return PivraEngine.Vector2
function PivraEngine.Vector2.Min(a, b) end

---@param current PivraEngine.Vector2
---@param target PivraEngine.Vector2
---@param maxDistanceDelta number
---@return PivraEngine.Vector2
function PivraEngine.Vector2.MoveTowards(current, target, maxDistanceDelta) end

function PivraEngine.Vector2:Normalize() end

---@param a PivraEngine.Vector2
---@param b PivraEngine.Vector2
---@return PivraEngine.Vector2
function PivraEngine.Vector2.Scale(a, b) end

---@param newX number
---@param newY number
function PivraEngine.Vector2:Set(newX, newY) end

---@return string
function PivraEngine.Vector2:ToString() end

---@class PivraEngine.Vector3
---@field back PivraEngine.Vector3 # static, read-only
---@field down PivraEngine.Vector3 # static, read-only
---@field forward PivraEngine.Vector3 # static, read-only
---@field left PivraEngine.Vector3 # static, read-only
---@field magnitude number # read-only
---@field normalized PivraEngine.Vector3 # read-only
---@field one PivraEngine.Vector3 # static, read-only
---@field right PivraEngine.Vector3 # static, read-only
---@field sqrMagnitude number # read-only
---@field up PivraEngine.Vector3 # static, read-only
---@field x number
---@field y number
---@field z number
---@field zero PivraEngine.Vector3 # static, read-only
---@operator add(PivraEngine.Vector3): PivraEngine.Vector3
---@operator div(number): PivraEngine.Vector3
---@operator mul(number): PivraEngine.Vector3
---@operator mul(PivraEngine.Vector3): PivraEngine.Vector3
---@operator sub(PivraEngine.Vector3): PivraEngine.Vector3
---@operator unm: PivraEngine.Vector3
PivraEngine.Vector3 = {}

--- The all-zero value.
---@overload fun(x: number, y: number): PivraEngine.Vector3
---@overload fun(x: number, y: number, z: number): PivraEngine.Vector3
---@return PivraEngine.Vector3
function PivraEngine.Vector3.New() end

---@param from PivraEngine.Vector3
---@param to PivraEngine.Vector3
---@return number
function PivraEngine.Vector3.Angle(from, to) end

---@param v PivraEngine.Vector3
---@param maxLength number
---@return PivraEngine.Vector3
function PivraEngine.Vector3.ClampMagnitude(v, maxLength) end

---@param a PivraEngine.Vector3
---@param b PivraEngine.Vector3
---@return PivraEngine.Vector3
function PivraEngine.Vector3.Cross(a, b) end

---@param a PivraEngine.Vector3
---@param b PivraEngine.Vector3
---@return number
function PivraEngine.Vector3.Distance(a, b) end

---@param a PivraEngine.Vector3
---@param b PivraEngine.Vector3
---@return number
function PivraEngine.Vector3.Dot(a, b) end

---@overload fun(self: PivraEngine.Vector3, obj: any): boolean
---@param other PivraEngine.Vector3
---@return boolean
function PivraEngine.Vector3:Equals(other) end

---@return integer
function PivraEngine.Vector3:GetHashCode() end

---@param a PivraEngine.Vector3
---@param b PivraEngine.Vector3
---@param t number
---@return PivraEngine.Vector3
function PivraEngine.Vector3.Lerp(a, b, t) end

---@param a PivraEngine.Vector3
---@param b PivraEngine.Vector3
---@param t number
---@return PivraEngine.Vector3
function PivraEngine.Vector3.LerpUnclamped(a, b, t) end

---@param v PivraEngine.Vector3
---@return number
function PivraEngine.Vector3.Magnitude(v) end

---@param a PivraEngine.Vector3
---@param b PivraEngine.Vector3
---@return PivraEngine.Vector3
function PivraEngine.Vector3.Max(a, b) end

---@param a PivraEngine.Vector3
---@param b PivraEngine.Vector3
---@return PivraEngine.Vector3
function PivraEngine.Vector3.Min(a, b) end

---@param current PivraEngine.Vector3
---@param target PivraEngine.Vector3
---@param maxDistanceDelta number
---@return PivraEngine.Vector3
function PivraEngine.Vector3.MoveTowards(current, target, maxDistanceDelta) end

---@param v PivraEngine.Vector3
---@return PivraEngine.Vector3
function PivraEngine.Vector3.Normalize(v) end

function PivraEngine.Vector3:Normalize() end

---@param v PivraEngine.Vector3
---@param onNormal PivraEngine.Vector3
---@return PivraEngine.Vector3
function PivraEngine.Vector3.Project(v, onNormal) end

---@param a PivraEngine.Vector3
---@param b PivraEngine.Vector3
---@return PivraEngine.Vector3
function PivraEngine.Vector3.Scale(a, b) end

---@param newX number
---@param newY number
---@param newZ number
function PivraEngine.Vector3:Set(newX, newY, newZ) end

---@return string
function PivraEngine.Vector3:ToString() end

---@class PivraEngine.Vector4
---@field magnitude number # read-only
---@field normalized PivraEngine.Vector4 # read-only
---@field one PivraEngine.Vector4 # static, read-only
---@field sqrMagnitude number # read-only
---@field w number
---@field x number
---@field y number
---@field z number
---@field zero PivraEngine.Vector4 # static, read-only
---@operator add(PivraEngine.Vector4): PivraEngine.Vector4
---@operator div(number): PivraEngine.Vector4
---@operator mul(number): PivraEngine.Vector4
---@operator mul(PivraEngine.Vector4): PivraEngine.Vector4
---@operator sub(PivraEngine.Vector4): PivraEngine.Vector4
---@operator unm: PivraEngine.Vector4
PivraEngine.Vector4 = {}

--- The all-zero value.
---@overload fun(x: number, y: number, z: number): PivraEngine.Vector4
---@overload fun(x: number, y: number, z: number, w: number): PivraEngine.Vector4
---@return PivraEngine.Vector4
function PivraEngine.Vector4.New() end

---@param a PivraEngine.Vector4
---@param b PivraEngine.Vector4
---@return number
function PivraEngine.Vector4.Dot(a, b) end

---@overload fun(self: PivraEngine.Vector4, obj: any): boolean
---@param other PivraEngine.Vector4
---@return boolean
function PivraEngine.Vector4:Equals(other) end

---@return integer
function PivraEngine.Vector4:GetHashCode() end

---@param a PivraEngine.Vector4
---@param b PivraEngine.Vector4
---@param t number
---@return PivraEngine.Vector4
function PivraEngine.Vector4.Lerp(a, b, t) end

---@param a PivraEngine.Vector4
---@param b PivraEngine.Vector4
---@return PivraEngine.Vector4
function PivraEngine.Vector4.Scale(a, b) end

---@return string
function PivraEngine.Vector4:ToString() end

---@enum PivraEngine.VerticalWrapMode
PivraEngine.VerticalWrapMode = {
  Truncate = 0,
  Overflow = 1,
}

--- Resumes the routine at the end of the frame, after drawing.
---@class PivraEngine.WaitForEndOfFrame : PivraEngine.YieldInstruction
PivraEngine.WaitForEndOfFrame = {}

--- Makes a new object.
---@return PivraEngine.WaitForEndOfFrame
function PivraEngine.WaitForEndOfFrame.New() end

--- Resumes the routine after the next fixed step.
---@class PivraEngine.WaitForFixedUpdate : PivraEngine.YieldInstruction
PivraEngine.WaitForFixedUpdate = {}

--- Makes a new object.
---@return PivraEngine.WaitForFixedUpdate
function PivraEngine.WaitForFixedUpdate.New() end

--- Resumes the routine once this many seconds of scaled time have passed (never in the same frame).
---@class PivraEngine.WaitForSeconds : PivraEngine.YieldInstruction
---@field seconds number # read-only
PivraEngine.WaitForSeconds = {}

---@param seconds number
---@return PivraEngine.WaitForSeconds
function PivraEngine.WaitForSeconds.New(seconds) end

--- Resumes the routine once this many seconds of unscaled time have passed (never in the same frame).
---@class PivraEngine.WaitForSecondsRealtime : PivraEngine.YieldInstruction
---@field waitTime number
PivraEngine.WaitForSecondsRealtime = {}

---@param time number
---@return PivraEngine.WaitForSecondsRealtime
function PivraEngine.WaitForSecondsRealtime.New(time) end

--- Reads a URL in the background: "file://" URLs and plain paths from the file system, "http://" and "https://" over the network. When done, `error` is none on success or says what went wrong; the body is in `downloadHandler` (for HTTP error statuses too).
---@class PivraEngine.WebRequest
---@field bytes string # read-only
---@field certificateHandler PivraEngine.CertificateHandler # Decides on the server certificate of HTTPS requests.
---@field disposeCertificateHandlerOnDispose boolean
---@field downloadHandler PivraEngine.DownloadHandler # read-only
---@field error string # read-only
---@field isDone boolean # read-only
---@field method string
---@field responseCode integer # read-only
---@field result PivraEngine.WebRequestResult # read-only
---@field text string # read-only
---@field timeout integer # Seconds before the request gives up; 0 waits as long as the platform does.
---@field url string
PivraEngine.WebRequest = {}

---@param url string
---@param method? string
---@return PivraEngine.WebRequest
function PivraEngine.WebRequest.New(url, method) end

--- Stops a request still running; it completes with "Request aborted".
function PivraEngine.WebRequest:Abort() end

function PivraEngine.WebRequest:Dispose() end

---@param url string
---@return PivraEngine.WebRequest
function PivraEngine.WebRequest.Get(url) end

---@param name string
---@return string
function PivraEngine.WebRequest:GetResponseHeader(name) end

---@overload fun(url: string, body: string, contentType?: string): PivraEngine.WebRequest
---@param url string
---@param body string
---@param contentType? string
---@return PivraEngine.WebRequest
function PivraEngine.WebRequest.Post(url, body, contentType) end

--- Starts the request; the operation completes at the start of a later frame.
---@return PivraEngine.WebRequestAsyncOperation
function PivraEngine.WebRequest:SendWebRequest() end

---@param name string
---@param value string
function PivraEngine.WebRequest:SetRequestHeader(name, value) end

---@class PivraEngine.WebRequestAsyncOperation : PivraEngine.AsyncOperation
---@field webRequest PivraEngine.WebRequest # read-only
PivraEngine.WebRequestAsyncOperation = {}

---@enum PivraEngine.WebRequestResult
PivraEngine.WebRequestResult = {
  InProgress = 0,
  Success = 1,
  ConnectionError = 2,
  ProtocolError = 3,
  DataProcessingError = 4,
}

--- Base of the objects a routine yields to wait for something.
---@class PivraEngine.YieldInstruction
PivraEngine.YieldInstruction = {}
