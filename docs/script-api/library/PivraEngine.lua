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
---@field isStreamedSceneAssetBundle boolean # read-only; Whether the bundle holds scenes only (and at least one).
PivraEngine.AssetBundle = {}

--- Whether an asset of that name is in the bundle: by full path, path without extension or short name, case-insensitive. False once the bundle is unloaded.
---@param name string
---@return boolean
function PivraEngine.AssetBundle:Contains(name) end

--- Every asset path in the bundle, in table order (scenes excluded).
---@return userdata # System.String[]
function PivraEngine.AssetBundle:GetAllAssetNames() end

--- Every bundle loaded and not yet unloaded, in the order they were loaded.
---@return userdata # PivraEngine.AssetBundle[]
function PivraEngine.AssetBundle.GetAllLoadedAssetBundles() end

--- The full paths of the scenes in the bundle, in table order; an empty array when it holds none.
---@return userdata # System.String[]
function PivraEngine.AssetBundle:GetAllScenePaths() end

--- Every asset in the bundle, decoded now (those that fail to decode are logged and left out).
--- With (type): Every asset of that type in the bundle (a component class gives the templates), decoded now; an empty array on an unloaded bundle (logged).
---@overload fun(self: PivraEngine.AssetBundle, type: table): userdata
---@return userdata # PivraEngine.Object[]
function PivraEngine.AssetBundle:LoadAllAssets() end

--- The asset of that name (full path, path without extension, or file name without folder or extension, any case), of whatever type it is; the same object on every call until the bundle is unloaded. Nil when there is none, or when it cannot be decoded (logged); an unloaded bundle logs an error and gives nil.
--- With (name, type): The asset of that name and type, as `LoadAsset`. A texture asked for as a Sprite gives a sprite of the whole texture; a template asked for as a component class gives that component of the template.
---@overload fun(self: PivraEngine.AssetBundle, name: string, type: table): PivraEngine.Object
---@param name string
---@return PivraEngine.Object
function PivraEngine.AssetBundle:LoadAsset(name) end

--- As `LoadAsset` in the background: the request's asset is set when it is done, at the start of a later frame, or stays nil when there is no such asset.
--- With (name, type): Loads in the background: the payload is read and parsed off the main thread, the object is made on it at the start of a later frame.
---@overload fun(self: PivraEngine.AssetBundle, name: string, type: table): PivraEngine.AssetBundleRequest
---@param name string
---@return PivraEngine.AssetBundleRequest
function PivraEngine.AssetBundle:LoadAssetAsync(name) end

--- Loads the bundle container in the file at `path` now, checking every payload's CRC-32; the bundle's name is the file name in lower case. Nil, with one error line in the engine log, when the file is missing, unreadable or not a valid bundle container.
--- With (path, crc, offset): The container that starts `offset` bytes into the file; a `crc` other than 0 is the CRC-32 the container's bytes must have.
---@overload fun(path: string, crc: integer, offset: integer): PivraEngine.AssetBundle
---@param path string
---@return PivraEngine.AssetBundle
function PivraEngine.AssetBundle.LoadFromFile(path) end

--- As `LoadFromFile`, with the file read and checked off the main thread; the request's assetBundle is set when it is done, or stays nil on failure (the error is logged).
--- With (path, crc, offset): As `LoadFromFile`, with the file read and checked off the main thread.
---@overload fun(path: string, crc: integer, offset: integer): PivraEngine.AssetBundleCreateRequest
---@param path string
---@return PivraEngine.AssetBundleCreateRequest
function PivraEngine.AssetBundle.LoadFromFileAsync(path) end

--- Loads a bundle container from its bytes now; the bundle keeps the bytes and has the name "". Nil, with one error line in the engine log, when the bytes are nil or not a valid bundle container.
---@param binary string # The whole container, as a byte buffer (a Lua string of bytes).
---@return PivraEngine.AssetBundle
function PivraEngine.AssetBundle.LoadFromMemory(binary) end

--- As `LoadFromMemory`, with the container checked off the main thread; the request's assetBundle is set when it is done, or stays nil on failure.
---@param binary string
---@return PivraEngine.AssetBundleCreateRequest
function PivraEngine.AssetBundle.LoadFromMemoryAsync(binary) end

--- Unloads the bundle; with `unloadAllLoadedObjects` every object loaded from it is destroyed too, otherwise those objects stay usable.
---@param unloadAllLoadedObjects boolean
function PivraEngine.AssetBundle:Unload(unloadAllLoadedObjects) end

--- Unloads every loaded bundle, as `Unload` on each.
---@param unloadAllObjects boolean # true: the objects loaded from them are destroyed too; false: they stay usable.
function PivraEngine.AssetBundle.UnloadAllAssetBundles(unloadAllObjects) end

--- A bundle loading in the background; `assetBundle` is set (or stays none on failure) when done.
---@class PivraEngine.AssetBundleCreateRequest : PivraEngine.AsyncOperation
---@field assetBundle PivraEngine.AssetBundle # read-only; The loaded bundle once the request is done; nil before, and after a failure.
PivraEngine.AssetBundleCreateRequest = {}

--- Makes a new object.
---@return PivraEngine.AssetBundleCreateRequest
function PivraEngine.AssetBundleCreateRequest.New() end

--- An asset loading in the background; `asset` is set (or stays none) when done.
---@class PivraEngine.AssetBundleRequest : PivraEngine.AsyncOperation
---@field allAssets userdata # read-only, PivraEngine.Object[]; The loaded asset in an array of one once done; an empty array before, and when there was none.
---@field asset PivraEngine.Object # read-only; The loaded asset once the request is done; nil before, and when there was none.
PivraEngine.AssetBundleRequest = {}

--- Makes a new object.
---@return PivraEngine.AssetBundleRequest
function PivraEngine.AssetBundleRequest.New() end

--- Work that finishes in a later frame (a bundle, asset or scene load, a web request). It completes on the engine's main thread, at the start of a frame.
---@class PivraEngine.AsyncOperation : PivraEngine.YieldInstruction
---@field allowSceneActivation boolean # Kept for scripts that set it; a scene load activates its scene when done whatever this says.
---@field isDone boolean # read-only; Whether the operation has finished (successfully or not: check the result, such as a request's asset or error).
---@field priority integer # A priority hint, kept but not used: operations run in the order they were started.
---@field progress number # read-only; How far it is, from 0 to 1; it stays at most 0.99 until it is done, then it is 1.
PivraEngine.AsyncOperation = {}

--- Makes a new object.
---@return PivraEngine.AsyncOperation
function PivraEngine.AsyncOperation.New() end

--- A sound. It keeps its encoded file (WAV, OGG or MP3); the audio layer decodes it. The length, channels and frequency are read from WAV headers now.
---@class PivraEngine.AudioClip : PivraEngine.Object
---@field channels integer # read-only; 1 for mono, 2 for stereo; read from WAV headers only, 0 for OGG and MP3 clips.
---@field encodedData string # read-only; The clip's file as it came from the bundle (WAV, OGG or MP3 bytes); nil once the clip is destroyed.
---@field frequency integer # read-only; Samples per second per channel (44100, 48000); read from WAV headers only, 0 for OGG and MP3 clips.
---@field length number # read-only; The duration in seconds; read from WAV headers only, 0 for OGG and MP3 clips.
---@field loadState PivraEngine.AudioDataLoadState # read-only; Loaded when the file was recognised as WAV, OGG or MP3, Failed otherwise.
---@field samples integer # read-only; The number of samples per channel; read from WAV headers only, 0 for OGG and MP3 clips.
---@field type PivraEngine.AudioType # read-only; The file's encoding, recognised from its first bytes.
PivraEngine.AudioClip = {}

--- Whether a clip's sound is usable: Loaded when its file was recognised, Failed when it was not (logged as a warning).
---@enum PivraEngine.AudioDataLoadState
PivraEngine.AudioDataLoadState = {
  Unloaded = 0,
  Loading = 1,
  Loaded = 2,
  Failed = 3,
}

--- The master volume and pause of every source.
---@class PivraEngine.AudioListener
---@field pause boolean # static; While true, no source's playing time advances and streamed (looping) music is no longer fed; clips played once that are already sounding are not stopped.
---@field volume number # static; The master volume every source's volume is multiplied by, from 0 (silent) to 1 (the default); not clamped, so keep it in that range.
PivraEngine.AudioListener = {}

--- Plays a clip: once or looping, at a volume and pitch, muted, paused and resumed, plus one-shots that mix over it at the source volume times their own scale. A looping clip is streamed, so long music costs no more memory than a short one; a clip played once uses a voice on its decoded samples. Its playing state and time follow the clip's length in real (unscaled) time, scaled by the pitch, whether or not sound comes out.
---@class PivraEngine.AudioSource : PivraEngine.MonoBehaviour
---@field clip PivraEngine.AudioClip # The clip `Play` plays; changing it does not stop or start anything until the next Play.
---@field isPaused boolean # read-only; Whether it is paused by `Pause`.
---@field isPlaying boolean # read-only; Whether the clip is playing (paused included): true from Play until Stop, or until a clip played once has run its length in unscaled time times the pitch, whether or not the machine has a sound device.
---@field loop boolean # Whether `Play` loops the clip (streamed, for music) or plays it once; read when Play is called.
---@field mute boolean # Silences the source and its one-shots without stopping them; their time still runs.
---@field oneShotCount integer # read-only; One-shots still sounding.
---@field pitch number # The playing speed and pitch factor (1 is normal, 2 an octave up and twice as fast); values below 0.01 play at 0.01, and 0 or less stops the playing time.
---@field playOnAwake boolean # Whether the source starts its clip by itself when it becomes enabled (true unless set).
---@field time number # Seconds into the clip; setting it while a stream plays moves the stream there.
---@field volume number # The source's volume from 0 to 1 (values outside are clamped), multiplied by `volume`.
PivraEngine.AudioSource = {}

--- Makes a new object.
---@return PivraEngine.AudioSource
function PivraEngine.AudioSource.New() end

--- The volume a one-shot of that scale sounds at (before the listener's volume).
---@param volumeScale number
---@return number
function PivraEngine.AudioSource:OneShotVolume(volumeScale) end

--- Pauses the playing clip where it is; does nothing when it is not playing.
function PivraEngine.AudioSource:Pause() end

--- Plays the clip from the start (looping when `loop` is on), replacing what this source played; does nothing without a clip.
function PivraEngine.AudioSource:Play() end

--- Plays `oneShot` once over whatever this source plays, at volume × `volumeScale`.
---@param oneShot PivraEngine.AudioClip
---@param volumeScale? number
function PivraEngine.AudioSource:PlayOneShot(oneShot, volumeScale) end

--- Stops the clip and goes back to its start; one-shots keep sounding.
function PivraEngine.AudioSource:Stop() end

--- Resumes a paused clip from where it was paused; does nothing when it is not paused.
function PivraEngine.AudioSource:UnPause() end

--- The encoding of a sound file, recognised by its first bytes: WAV, OGGVORBIS, MPEG (MP3), or UNKNOWN.
---@enum PivraEngine.AudioType
PivraEngine.AudioType = {
  UNKNOWN = 0,
  MPEG = 13,
  OGGVORBIS = 14,
  WAV = 20,
}

--- A component that can be switched on and off.
---@class PivraEngine.Behaviour : PivraEngine.Component
---@field enabled boolean # Whether the component is switched on; switching a MonoBehaviour off stops its per-frame calls and runs OnDisable, switching it on runs OnEnable (when its object is active).
---@field isActiveAndEnabled boolean # read-only; Whether it is enabled, not destroyed, and its object is active in the hierarchy: only then does it get its per-frame calls.
PivraEngine.Behaviour = {}

--- Makes a new object.
---@return PivraEngine.Behaviour
function PivraEngine.Behaviour.New() end

--- One joint of a skeleton: placed, turned (degrees) and scaled in its parent bone's space.
---@class PivraEngine.Bone
---@field name string # read-only; The bone's name, as `FindBone` finds it (case-sensitive).
---@field parent PivraEngine.Bone # read-only; The bone it hangs from; nil for a root bone.
---@field rotation number # Its turn in degrees, counter-clockwise, relative to its parent; a playing clip that keys this bone overwrites it every frame.
---@field scaleX number # Its scale along its own x axis (1 unless set); children are scaled with it.
---@field scaleY number # Its scale along its own y axis (1 unless set); children are scaled with it.
---@field worldPosition PivraEngine.Vector2 # read-only; The bone's origin in the skeleton's space, as of the last pose.
---@field x number # Its origin's x in its parent's space, in world units (the skeleton's object's units).
---@field y number # Its origin's y in its parent's space, in world units.
PivraEngine.Bone = {}

--- A bone at its parent's origin, unturned and unscaled; it takes part in a skeleton only once added to its bones (`AddBone` does both).
---@param name string
---@param parent? PivraEngine.Bone # The bone it hangs from; nil for a root bone, placed in the skeleton's own space.
---@return PivraEngine.Bone
function PivraEngine.Bone.New(name, parent) end

--- A bone's turn at a point in time of a clip; between keys the turn moves linearly.
---@class PivraEngine.BoneKey
---@field bone string # The name of the bone it turns (a clip skips keys of bones the skeleton lacks).
---@field rotation number # The bone's turn at that time, in degrees counter-clockwise.
---@field time number # Seconds from the clip's start.
PivraEngine.BoneKey = {}

--- The all-zero value.
--- With (bone, time, rotation): A bone's turn at a point in time of a clip; between keys the turn moves linearly.
---@overload fun(bone: string, time: number, rotation: number): PivraEngine.BoneKey
---@return PivraEngine.BoneKey
function PivraEngine.BoneKey.New() end

--- Whether every field of the two values is equal, each compared with its own Equals.
--- With (obj): Whether `obj` is a BoneKey whose fields all equal this one's.
---@overload fun(self: PivraEngine.BoneKey, obj: any): boolean
---@param other PivraEngine.BoneKey
---@return boolean
function PivraEngine.BoneKey:Equals(other) end

--- A hash of all the fields, equal for values that are equal.
---@return integer
function PivraEngine.BoneKey:GetHashCode() end

--- The type's name and its properties with their values, as "BoneKey { name = value, … }".
---@return string
function PivraEngine.BoneKey:ToString() end

--- A 3D box for contacts, always axis-aligned in world space (its object's rotation is not applied), scaled with its object.
---@class PivraEngine.BoxCollider : PivraEngine.Collider
---@field center PivraEngine.Vector3 # The box's centre in its object's local space ((0, 0, 0) unless set).
---@field size PivraEngine.Vector3 # The box's size per axis in its object's local units ((1, 1, 1) unless set).
PivraEngine.BoxCollider = {}

--- Makes a new object.
---@return PivraEngine.BoxCollider
function PivraEngine.BoxCollider.New() end

--- A 2D box for contacts and pointer hits, turned and scaled with its object.
---@class PivraEngine.BoxCollider2D : PivraEngine.Collider2D
---@field size PivraEngine.Vector2 # The box's width and height in its object's local units ((1, 1) unless set).
PivraEngine.BoxCollider2D = {}

--- Makes a new object.
---@return PivraEngine.BoxCollider2D
function PivraEngine.BoxCollider2D.New() end

--- An orthographic camera: it shows `orthographicSize` world units above and below its position, across the part of the screen given by `rect`. Cameras draw in order of `depth`; screen points are pixels from the bottom left, with z the distance in front of the camera.
---@class PivraEngine.Camera : PivraEngine.MonoBehaviour
---@field allCameras userdata # static, read-only, PivraEngine.Camera[]; Every camera enabled on an active object, in the order they were enabled.
---@field allCamerasCount integer # static, read-only; How many cameras `allCameras` holds.
---@field aspect number # read-only; Its pixel width divided by its pixel height; 1 when the height is 0.
---@field backgroundColor PivraEngine.Color # The colour the camera clears to with SolidColor or Skybox (a dark blue unless set).
---@field clearFlags PivraEngine.CameraClearFlags # What the camera clears before drawing (SolidColor unless set).
---@field cullingMask integer # The layers the camera draws and its pointer raycasts see, as a bit mask (bit n is layer n; -1, the default, is all).
---@field current PivraEngine.Camera # static, read-only; The camera being drawn right now (inside drawing), otherwise none.
---@field depth number # The drawing order among cameras: lower depths draw first, higher ones on top.
---@field farClipPlane number # Kept from templates and for scripts (1000 unless set); an orthographic camera here clips nothing by distance.
---@field main PivraEngine.Camera # static, read-only; The enabled camera tagged "MainCamera" (the first one enabled), or none.
---@field nearClipPlane number # Kept from templates and for scripts (0.3 unless set); an orthographic camera here clips nothing by distance.
---@field orthographic boolean # Always true: every camera is orthographic; setting it does nothing.
---@field orthographicSize number # Half the height of what the camera shows, in world units (5 unless set); the width follows from the aspect.
---@field pixelHeight integer # read-only; The height of its part of the screen in whole pixels.
---@field pixelRect PivraEngine.Rect # read-only; `rect` in screen pixels from the bottom left.
---@field pixelWidth integer # read-only; The width of its part of the screen in whole pixels.
---@field rect PivraEngine.Rect # The part of the screen it draws into, in fractions of the screen from the bottom left ((0, 0, 1, 1), the whole screen, unless set).
---@field unitsPerPixel number # read-only; World units per screen pixel.
---@field worldRect PivraEngine.Rect # read-only; The world rectangle this camera shows.
PivraEngine.Camera = {}

--- Makes a new object.
---@return PivraEngine.Camera
function PivraEngine.Camera.New() end

--- The screen point in pixels as fractions of the camera's part of the screen (0 to 1 inside it); z is kept.
---@param position PivraEngine.Vector3
---@return PivraEngine.Vector3
function PivraEngine.Camera:ScreenToViewportPoint(position) end

--- The world point under the screen point `position` (pixels from the bottom left); its z is taken as the distance in front of the camera, so z = 0 gives a point at the camera's own depth.
---@param position PivraEngine.Vector3
---@return PivraEngine.Vector3
function PivraEngine.Camera:ScreenToWorldPoint(position) end

--- The world point at the viewport point `position`: x and y as fractions of the camera's part of the screen (0 to 1 from the bottom left), z the distance in front of the camera.
---@param position PivraEngine.Vector3
---@return PivraEngine.Vector3
function PivraEngine.Camera:ViewportToWorldPoint(position) end

--- The screen point in pixels from the bottom left where the world point `position` shows; z is its distance in front of the camera (negative behind it).
---@param position PivraEngine.Vector3
---@return PivraEngine.Vector3
function PivraEngine.Camera:WorldToScreenPoint(position) end

--- The viewport point (x and y as fractions of the camera's part of the screen, 0 to 1 inside it) where the world point shows; z is its distance in front of the camera.
---@param position PivraEngine.Vector3
---@return PivraEngine.Vector3
function PivraEngine.Camera:WorldToViewportPoint(position) end

--- What a camera clears its part of the screen to before drawing: SolidColor (its background colour; Skybox does the same here), or Depth and Nothing (it draws over what earlier cameras drew).
---@enum PivraEngine.CameraClearFlags
PivraEngine.CameraClearFlags = {
  Skybox = 1,
  SolidColor = 2,
  Depth = 3,
  Nothing = 4,
}

--- The root of a UI tree. A screen-space canvas covers the screen: its units are screen pixels divided by `scaleFactor` (set by a `CanvasScaler`); an overlay canvas draws after every camera, a camera canvas right after its `worldCamera`, which is also its press camera for pointer events. A world-space canvas is placed and seen like a sprite. Root canvases draw in order of `sortingOrder`; children draw after their parents.
---@class PivraEngine.Canvas : PivraEngine.MonoBehaviour
---@field isRootCanvas boolean # read-only; Whether no canvas is above this one in the hierarchy.
---@field pixelPerfect boolean # Kept from templates and for scripts (false unless set); it changes nothing in drawing here.
---@field planeDistance number # Kept from templates and for scripts (100 unless set); a camera canvas here is drawn flat after its camera, at no distance.
---@field referencePixelsPerUnit number # The sprite pixels that make one canvas unit for an Image at pixel size (100 unless set; a CanvasScaler sets it from its own value).
---@field renderMode PivraEngine.RenderMode # How the canvas is shown (ScreenSpaceOverlay unless set).
---@field rootCanvas PivraEngine.Canvas # read-only; The topmost canvas above this one, or this canvas when it is the root.
---@field scaleFactor number # Screen pixels per canvas unit (1 unless set); a CanvasScaler on the canvas sets it every frame, so with one set the scaler's values instead.
---@field sortingOrder integer # The drawing order of root canvases: higher orders draw on top and get pointer events first (0 unless set).
---@field worldCamera PivraEngine.Camera # The camera a ScreenSpaceCamera canvas draws after and sees pointer events through; for a WorldSpace canvas the event camera (Camera.main when nil). Unused for overlays.
PivraEngine.Canvas = {}

--- Makes a new object.
---@return PivraEngine.Canvas
function PivraEngine.Canvas.New() end

--- Recomputes every canvas now (layout and meshes), as the drawing phase does each frame.
function PivraEngine.Canvas.ForceUpdateCanvases() end

--- Fades, and switches input for, a UI subtree.
---@class PivraEngine.CanvasGroup : PivraEngine.MonoBehaviour
---@field alpha number # The opacity the whole subtree is multiplied by, from 0 (invisible) to 1 (1 unless set); groups inside multiply theirs in unless they ignore their parent groups.
---@field blocksRaycasts boolean # Whether graphics in the subtree can be hit by pointer events (true unless set); false lets the pointer pass through to what is behind.
---@field ignoreParentGroups boolean # Whether this group's alpha and interactable stand alone, ignoring groups above it (false unless set); blocksRaycasts of the groups above still applies.
---@field interactable boolean # Whether selectables in the subtree react to input (true unless set); false shows them in their disabled colour.
PivraEngine.CanvasGroup = {}

--- Makes a new object.
---@return PivraEngine.CanvasGroup
function PivraEngine.CanvasGroup.New() end

--- Holds a UI graphic's built mesh and its render colour and alpha: these multiply the mesh's own vertex colours when it is drawn, so a fade changes them without rebuilding the mesh. Timed cross-fades move them towards a target in scaled or unscaled time.
---@class PivraEngine.CanvasRenderer : PivraEngine.MonoBehaviour
---@field absoluteDepth integer # read-only; The graphic's place in its canvas's drawing order, from 0 as of the last canvas update; -1 until it has been drawn once.
---@field cull boolean # While true the graphic is not drawn (false unless set); its mesh and pointer hits stay.
PivraEngine.CanvasRenderer = {}

--- Makes a new object.
---@return PivraEngine.CanvasRenderer
function PivraEngine.CanvasRenderer.New() end

--- Empties the built mesh, so nothing is drawn until the graphic rebuilds it (on its next change).
function PivraEngine.CanvasRenderer:Clear() end

--- The render alpha the mesh is multiplied by, besides the render colour's own alpha (1 unless set).
---@return number
function PivraEngine.CanvasRenderer:GetAlpha() end

--- The render colour the mesh's vertex colours are multiplied by (white unless set).
---@return PivraEngine.Color
function PivraEngine.CanvasRenderer:GetColor() end

--- Sets the render alpha at once (0 invisible, 1 opaque), stopping an alpha cross-fade that runs; the mesh is not rebuilt.
---@param alpha number
function PivraEngine.CanvasRenderer:SetAlpha(alpha) end

--- Sets the render colour at once, stopping a colour cross-fade that runs; the mesh is not rebuilt.
---@param color PivraEngine.Color
function PivraEngine.CanvasRenderer:SetColor(color) end

--- Decides whether a web request may trust the server's TLS certificate.
---@class PivraEngine.CertificateHandler
PivraEngine.CertificateHandler = {}

--- Makes a new object.
---@return PivraEngine.CertificateHandler
function PivraEngine.CertificateHandler.New() end

--- Releases the handler; the base handler holds nothing. A request disposes its handler with itself unless disposeCertificateHandlerOnDispose is false.
function PivraEngine.CertificateHandler:Dispose() end

--- Called during the TLS handshake with the server certificate's DER bytes and whether the platform's own validation (trusted chain, dates, host name) accepted it. The default keeps the platform's verdict.
---@param certificateData string
---@param platformAccepts boolean
---@return boolean
function PivraEngine.CertificateHandler:ValidateCertificate(certificateData, platformAccepts) end

--- A 2D circle for contacts and pointer hits, scaled by the larger of its object's x and y scales.
---@class PivraEngine.CircleCollider2D : PivraEngine.Collider2D
---@field radius number # The circle's radius in its object's local units (0.5 unless set).
PivraEngine.CircleCollider2D = {}

--- Makes a new object.
---@return PivraEngine.CircleCollider2D
function PivraEngine.CircleCollider2D.New() end

--- A simple 3D shape: boxes are axis-aligned (the object's rotation is not applied), spheres scale with the largest axis.
---@class PivraEngine.Collider : PivraEngine.MonoBehaviour
---@field attachedRigidbody PivraEngine.Rigidbody # read-only; The nearest enabled Rigidbody with detectCollisions on its object or a parent, which it belongs to; nil when none.
---@field isTrigger boolean # Whether the shape is a trigger: it reports OnTriggerEnter/Stay/Exit overlaps and pushes nothing; otherwise its contacts are solid and report OnCollision….
PivraEngine.Collider = {}

--- A 2D shape for contacts and pointer hits; a trigger reports overlaps without pushing.
---@class PivraEngine.Collider2D : PivraEngine.MonoBehaviour
---@field attachedRigidbody PivraEngine.Rigidbody2D # read-only; The nearest enabled and simulated Rigidbody2D on its object or a parent, which it belongs to; nil when none.
---@field isTrigger boolean # Whether the shape is a trigger: it reports OnTriggerEnter2D/Stay2D/Exit2D overlaps and pushes nothing; otherwise its contacts are solid and report OnCollision…2D.
---@field offset PivraEngine.Vector2 # The shape's centre in its object's local space ((0, 0) unless set).
---@field worldBounds PivraEngine.Rect # read-only; The world-space box around the shape.
PivraEngine.Collider2D = {}

--- Whether the world point lies inside the shape.
---@param point PivraEngine.Vector2
---@return boolean
function PivraEngine.Collider2D:OverlapPoint(point) end

--- What a solid 3D contact handler receives: the other side of the contact.
---@class PivraEngine.Collision
---@field collider PivraEngine.Collider # read-only; The other side's collider.
---@field contacts userdata # read-only, PivraEngine.ContactPoint[]; The contact points; one here.
---@field gameObject PivraEngine.GameObject # read-only; The other side's object: the one with its body, or with its collider when it has none.
---@field relativeVelocity PivraEngine.Vector3 # read-only; The other side's velocity minus this side's, in world units per second.
---@field rigidbody PivraEngine.Rigidbody # read-only; The other side's body; nil when it has none.
---@field transform PivraEngine.Transform # read-only; The other side's object's Transform.
PivraEngine.Collision = {}

--- Makes a new object.
---@return PivraEngine.Collision
function PivraEngine.Collision.New() end

--- What a solid 2D contact handler receives: the other side of the contact.
---@class PivraEngine.Collision2D
---@field collider PivraEngine.Collider2D # read-only; The other side's collider.
---@field contacts userdata # read-only, PivraEngine.ContactPoint2D[]; The contact points; one here.
---@field enabled boolean # read-only; Always true: every contact reported is active.
---@field gameObject PivraEngine.GameObject # read-only; The other side's object: the one with its body, or with its collider when it has none.
---@field otherCollider PivraEngine.Collider2D # read-only; This side's own collider (the one on the object whose handler runs).
---@field otherRigidbody PivraEngine.Rigidbody2D # read-only; This side's own body; nil when it has none.
---@field relativeVelocity PivraEngine.Vector2 # read-only; The other side's velocity minus this side's, in world units per second.
---@field rigidbody PivraEngine.Rigidbody2D # read-only; The other side's body; nil when it has none.
---@field transform PivraEngine.Transform # read-only; The other side's object's Transform.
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
---@field gameObject PivraEngine.GameObject # read-only; The object this component is attached to.
---@field tag string # The tag of the object it is attached to (`tag`).
---@field transform PivraEngine.Transform # read-only; The Transform of the object it is attached to.
PivraEngine.Component = {}

--- Whether the object's tag is exactly `tag`.
---@param tag string
---@return boolean
function PivraEngine.Component:CompareTag(tag) end

--- A live component on the same object by registered type name, or by the short or full name of its class ("Image", "PivraEngine.UI.Image"); nil when none.
--- With (type): The first live component of that class (its class table) on the same object, or nil; see `GetComponent`.
---@overload fun(self: PivraEngine.Component, type: table): PivraEngine.Component
---@param type string
---@return PivraEngine.Component
function PivraEngine.Component:GetComponent(type) end

--- Where two 3D shapes touch in a solid contact.
---@class PivraEngine.ContactPoint
---@field normal PivraEngine.Vector3 # read-only; The contact's direction, a unit vector along which the two shapes are pushed apart; opposite for the two sides of one contact.
---@field point PivraEngine.Vector3 # read-only; The contact point in world space.
---@field separation number # read-only; How far apart the shapes are along the normal: negative while they overlap (minus the depth of overlap), in world units.
PivraEngine.ContactPoint = {}

--- The all-zero value.
---@return PivraEngine.ContactPoint
function PivraEngine.ContactPoint.New() end

--- Where two 2D shapes touch in a solid contact.
---@class PivraEngine.ContactPoint2D
---@field normal PivraEngine.Vector2 # read-only; The contact's direction, a unit vector along which the two shapes are pushed apart; opposite for the two sides of one contact.
---@field point PivraEngine.Vector2 # read-only; The contact point in world space.
---@field separation number # read-only; How far apart the shapes are along the normal: negative while they overlap (minus the depth of overlap), in world units.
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
---@field Current any # read-only; Always nil: the wait yields nothing of its own.
---@field keepWaiting boolean # read-only; True while the routine should keep waiting.
PivraEngine.CustomYieldInstruction = {}

--- Whether the routine should keep waiting (the value of keepWaiting); the engine calls it once a frame.
---@return boolean
function PivraEngine.CustomYieldInstruction:MoveNext() end

--- Does nothing unless a derived wait restarts itself.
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
---@field data string # read-only; The body received, as a byte buffer (a Lua string of bytes); empty until the request is done and when it failed without a body.
---@field isDone boolean # read-only; Whether the request has finished and the body is in place.
---@field text string # read-only; The body as UTF-8 text (a byte-order mark is dropped).
PivraEngine.DownloadHandler = {}

--- Makes a new object.
---@return PivraEngine.DownloadHandler
function PivraEngine.DownloadHandler.New() end

--- How a texture is sampled between pixels: Point (hard pixels) or Bilinear (smooth); Trilinear draws as Bilinear.
---@enum PivraEngine.FilterMode
PivraEngine.FilterMode = {
  Point = 0,
  Bilinear = 1,
  Trilinear = 2,
}

--- A TrueType font file (TTF or TTC); the text layer rasterises it (the first font of a collection, which it then keeps in place of the collection).
---@class PivraEngine.Font : PivraEngine.Object
---@field fontData string # read-only; The font file's bytes (for a collection, the standalone first font once the text layer has used it); nil once the font is destroyed.
PivraEngine.Font = {}

--- Fonts made from TrueType data outside a bundle (a system font file, for example).
---@class PivraEngine.FontLoader
PivraEngine.FontLoader = {}

--- A font of a TTF or TTC file's bytes; none (and a log line) when the data is not a font.
---@param name string
---@param data string
---@return PivraEngine.Font
function PivraEngine.FontLoader.FromBytes(name, data) end

--- A font of the TTF or TTC file at `path`, named after the file without its extension; nil, with an error in the engine log, when the file cannot be read or is not a font.
---@param path string
---@return PivraEngine.Font
function PivraEngine.FontLoader.FromFile(path) end

--- The style text is drawn in, from the one font: Bold is thickened, Italic slanted; rich-text tags can add either.
---@enum PivraEngine.FontStyle
PivraEngine.FontStyle = {
  Normal = 0,
  Bold = 1,
  Italic = 2,
  BoldAndItalic = 3,
}

--- A scene object: a name, a layer, a tag, an active flag and a list of components, the first of which is always its `Transform`. A new object is a root of the active scene.
---@class PivraEngine.GameObject : PivraEngine.Object
---@field activeInHierarchy boolean # read-only; Whether it is really active: its own flag and every parent's are on and it is in a scene (templates never are).
---@field activeSelf boolean # read-only; Its own active flag, as `SetActive` left it, whatever its parents' are.
---@field gameObject PivraEngine.GameObject # read-only; The object itself, so code written for components works on objects too.
---@field isTemplate boolean # read-only; True for objects that live outside every scene (loaded templates).
---@field layer integer # The layer it is in, 0 to 31 (see `LayerMask`); 0 is "Default", 5 is "UI".
---@field scene PivraEngine.Scene # read-only; The scene holding this object's root; none for templates.
---@field tag string # A free label to find objects by (`FindWithTag`); "Untagged" unless set, and setting nil gives "Untagged" again.
---@field transform PivraEngine.Transform # read-only; Its Transform: its placement and its place in the hierarchy (never nil).
PivraEngine.GameObject = {}

--- Makes a new object.
--- With (name): A new active object of that name with only a Transform, at the root of the active scene.
--- With (name, components): A new active object of that name at the root of the active scene, with a Transform and then the given components added in order.
---@overload fun(name: string): PivraEngine.GameObject
---@overload fun(name: string, components: userdata): PivraEngine.GameObject
---@return PivraEngine.GameObject
function PivraEngine.GameObject.New() end

--- Adds a component by the name under which its type was registered; null (with an error logged) when no type has that name.
--- With (componentType): Adds a new component of that class and returns it; a MonoBehaviour gets Awake (and OnEnable when the object is active) before this returns. Adding a Transform class returns the existing one or puts the new kind in its place.
---@overload fun(self: PivraEngine.GameObject, componentType: table): PivraEngine.Component
---@param typeName string
---@return PivraEngine.Component
function PivraEngine.GameObject:AddComponent(typeName) end

--- The same for this object and all its active descendants.
---@param methodName string
---@param value? any
---@param options? PivraEngine.SendMessageOptions
function PivraEngine.GameObject:BroadcastMessage(methodName, value, options) end

--- Whether its tag is exactly `tag` (case matters).
---@param tag string
---@return boolean
function PivraEngine.GameObject:CompareTag(tag) end

--- Finds an active object by name, or by a path "a/b" starting at a root ("/a/b" too).
---@param name string
---@return PivraEngine.GameObject
function PivraEngine.GameObject.Find(name) end

--- Every object active in the hierarchy in the loaded scenes whose tag is exactly `tag`; an empty array when none.
---@param tag string
---@return userdata # PivraEngine.GameObject[]
function PivraEngine.GameObject.FindGameObjectsWithTag(tag) end

--- The first object active in the hierarchy whose tag is exactly `tag`, or nil.
---@param tag string
---@return PivraEngine.GameObject
function PivraEngine.GameObject.FindWithTag(tag) end

--- A component by registered type name, or by the short or full name of its class.
--- With (type): The first live component of that class (or derived from it) on this object, in the order they were added; nil when none.
---@overload fun(self: PivraEngine.GameObject, type: table): PivraEngine.Component
---@param type string
---@return PivraEngine.Component
function PivraEngine.GameObject:GetComponent(type) end

--- Every live component of that class (or derived from it) on this object, in the order they were added; an empty array when none.
---@param type table # The class table, such as PivraEngine.UI.Image.
---@return userdata # PivraEngine.Component[]
function PivraEngine.GameObject:GetComponents(type) end

--- Calls the method of that name taking no parameter on every live component of this object that has one.
--- With (methodName, value, options): Calls the method of that name (with no parameter, or one taking `value`) on every live component of this object that has one.
---@overload fun(self: PivraEngine.GameObject, methodName: string, value?: any, options?: PivraEngine.SendMessageOptions)
---@param methodName string
---@param options PivraEngine.SendMessageOptions # RequireReceiver logs an error when no component has such a method; DontRequireReceiver stays silent.
function PivraEngine.GameObject:SendMessage(methodName, options) end

--- Switches its own active flag; its components get OnEnable or OnDisable (and the children with it) when that changes whether it is active in the hierarchy. Does nothing on a destroyed object.
---@param value boolean
function PivraEngine.GameObject:SetActive(value) end

--- Phone-only services; on the desktop they are logged no-ops.
---@class PivraEngine.Handheld
PivraEngine.Handheld = {}

--- Asks for a short vibration; this desktop has no vibrator, so it only logs "Handheld.Vibrate (no vibration on this device)".
function PivraEngine.Handheld.Vibrate() end

--- What a line longer than its rectangle does: Wrap breaks it onto the next line, Overflow lets it run past the edge.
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
---@field value integer # The mask as bits, bit n standing for layer n (layer 0 is 1, layer 5 is 32).
PivraEngine.LayerMask = {}

--- The all-zero value.
--- With (value): The mask with these bits.
---@overload fun(value: integer): PivraEngine.LayerMask
---@return PivraEngine.LayerMask
function PivraEngine.LayerMask.New() end

--- Whether the mask holds layer `layer` (0 to 31); false for any number outside that range.
---@param layer integer
---@return boolean
function PivraEngine.LayerMask:Contains(layer) end

--- The mask of the named layers, as an integer; names that are no layer's are skipped, so a mistyped name silently drops out (all unknown gives 0).
---@param layerNames userdata # System.String[]
---@return integer
function PivraEngine.LayerMask.GetMask(layerNames) end

--- The name of layer `layer`: "Default" (0), "TransparentFX" (1), "Ignore Raycast" (2), "Water" (4), "UI" (5) unless renamed; "" for an unnamed layer and for a number outside 0 to 31.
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

--- How a scene load treats the loaded scenes: Single replaces them all (objects kept with DontDestroyOnLoad survive), Additive adds the new scene beside them.
---@enum PivraEngine.LoadSceneMode
PivraEngine.LoadSceneMode = {
  Single = 0,
  Additive = 1,
}

--- A listener of the engine log: the message, the stack trace text ("" when the message came without one) and its level.
---@class PivraEngine.LogCallback
---@overload fun(fn: fun(condition: string, stackTrace: string, type: PivraEngine.LogType)): PivraEngine.LogCallback
PivraEngine.LogCallback = {}

--- The level of an engine log message: Log (information), Warning, Error, Assert (a failed check) or Exception (an exception logged with its stack).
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
---@field color PivraEngine.Color # The "_Color" property: the tint (white when never set).
---@field colorNames userdata # read-only, System.Collections.Generic.IEnumerable<System.String>; The names of the colour properties set so far.
---@field floatNames userdata # read-only, System.Collections.Generic.IEnumerable<System.String>; The names of the float (and integer) properties set so far.
---@field mainTexture PivraEngine.Texture # The "_MainTex" property: the main texture (nil when never set).
---@field renderQueue integer # A drawing-order hint kept from templates (3000 unless given); the drawing order comes from the sorting order and the hierarchy, not from it.
---@field shader PivraEngine.Shader # The shader it draws with; its uniforms of the same names get the property values below.
---@field textureNames userdata # read-only, System.Collections.Generic.IEnumerable<System.String>; The names of the texture properties set so far.
---@field vectorNames userdata # read-only, System.Collections.Generic.IEnumerable<System.String>; The names of the vector properties set so far.
PivraEngine.Material = {}

--- A copy of `source`: its shader, name, render queue and every property value; changing one later leaves the other as it is.
--- Error (ArgumentNullException): `source` is nil.
--- With (shader): A material of `shader` with no property values yet, named after the shader.
---@overload fun(shader: PivraEngine.Shader): PivraEngine.Material
---@param source PivraEngine.Material
---@return PivraEngine.Material
function PivraEngine.Material.New(source) end

--- The colour property `name`; when it was never set, white for "_Color" and clear (0, 0, 0, 0) for any other name.
---@param name string
---@return PivraEngine.Color
function PivraEngine.Material:GetColor(name) end

--- The float property `name`, or 0 when it was never set.
---@param name string
---@return number
function PivraEngine.Material:GetFloat(name) end

--- The float property `name` cut to an integer toward 0; 0 when it was never set.
---@param name string
---@return integer
function PivraEngine.Material:GetInt(name) end

--- The texture property `name`, or nil when it was never set.
---@param name string
---@return PivraEngine.Texture
function PivraEngine.Material:GetTexture(name) end

--- The vector property `name`, or (0, 0, 0, 0) when it was never set.
---@param name string
---@return PivraEngine.Vector4
function PivraEngine.Material:GetVector(name) end

--- Whether a value of any kind was set under `name` (by a template or a Set call); it does not look into the shader's source.
---@param name string
---@return boolean
function PivraEngine.Material:HasProperty(name) end

--- Sets the colour property `name` (a vec4 uniform, r, g, b, a from 0 to 1).
---@param name string
---@param value PivraEngine.Color
function PivraEngine.Material:SetColor(name, value) end

--- Sets the float property `name` (the shader's float uniform of that name; names are case-sensitive, such as "_Amplitude").
---@param name string
---@param value number
function PivraEngine.Material:SetFloat(name, value) end

--- Sets the property `name` to the integer, stored as a float (the same property as SetFloat's).
---@param name string
---@param value integer
function PivraEngine.Material:SetInt(name, value) end

--- Sets the texture property `name` (a sampler2D uniform); nil leaves it set to none.
---@param name string
---@param value PivraEngine.Texture
function PivraEngine.Material:SetTexture(name, value) end

--- Sets the vector property `name` (a vec4 uniform).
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
---@field constant number # The value as one constant: reading gives `constantMax`, setting sets both bounds.
---@field constantMax number # The largest value a pick can give.
---@field constantMin number # The smallest value a pick can give.
PivraEngine.MinMaxCurve = {}

--- The all-zero value.
--- With (constant): The value `constant` every time.
--- With (min, max): A value picked evenly between `min` and `max` each time one is needed.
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

--- Cancels every pending `Invoke` and `InvokeRepeating` of this component.
--- With (action): Cancels the pending calls of this component scheduled with this same callable value (one kept from the Invoke call; a callable made anew from the same function is another value).
--- With (methodName): Cancels the pending calls of this component scheduled by the method name `methodName`.
---@overload fun(self: PivraEngine.MonoBehaviour, action: fun())
---@overload fun(self: PivraEngine.MonoBehaviour, methodName: string)
function PivraEngine.MonoBehaviour:CancelInvoke() end

--- Calls `action` once after `time` seconds of scaled time, after the frame's updates, while the object is active (a call due while it is inactive waits until it is active again); never in the frame it was scheduled in. Dropped when the component is destroyed.
--- With (methodName, time): Calls this component's method of that name (no arguments) after `time` seconds of scaled time.
---@overload fun(self: PivraEngine.MonoBehaviour, methodName: string, time: number)
---@param action fun()
---@param time number # Seconds of scaled time; 0 or less means the next frame.
function PivraEngine.MonoBehaviour:Invoke(action, time) end

--- Calls `action` after `time` seconds and then every `repeatRate` seconds of scaled time, at most once a frame (missed periods are not made up), until cancelled or the component is destroyed.
--- With (methodName, time, repeatRate): Calls the method after `time` seconds and then every `repeatRate` seconds.
---@overload fun(self: PivraEngine.MonoBehaviour, methodName: string, time: number, repeatRate: number)
---@param action fun()
---@param time number
---@param repeatRate number # Seconds between calls; 0.00001 or less logs an error and schedules nothing.
function PivraEngine.MonoBehaviour:InvokeRepeating(action, time, repeatRate) end

--- Whether any call scheduled by Invoke or InvokeRepeating on this component is pending.
--- With (methodName): Whether a call scheduled by the method name `methodName` on this component is pending.
---@overload fun(self: PivraEngine.MonoBehaviour, methodName: string): boolean
---@return boolean
function PivraEngine.MonoBehaviour:IsInvoking() end

--- Starts a routine: it runs at once up to its first yield, then the engine resumes it. A routine stops when it ends, when it is stopped, or when this object is deactivated or destroyed.
--- With (methodName, value): Starts the routine returned by this component's method of that name (no arguments, or one).
---@overload fun(self: PivraEngine.MonoBehaviour, methodName: string, value?: any): PivraEngine.Coroutine
---@param routine userdata # System.Collections.IEnumerator
---@return PivraEngine.Coroutine
function PivraEngine.MonoBehaviour:StartCoroutine(routine) end

--- Stops every routine running on this component.
function PivraEngine.MonoBehaviour:StopAllCoroutines() end

--- Stops the routine that `StartCoroutine` returned; nil or an ended routine does nothing.
--- With (methodName): Stops the routines started on this component by the method of that name.
--- With (routine): Stops the routine started on this component from this enumerator; nil does nothing.
---@overload fun(self: PivraEngine.MonoBehaviour, methodName: string)
---@overload fun(self: PivraEngine.MonoBehaviour, routine: userdata)
---@param routine PivraEngine.Coroutine
function PivraEngine.MonoBehaviour:StopCoroutine(routine) end

--- Whether the network can be reached, and how; the desktop reports a local network or none.
---@enum PivraEngine.NetworkReachability
PivraEngine.NetworkReachability = {
  NotReachable = 0,
  ReachableViaCarrierDataNetwork = 1,
  ReachableViaLocalAreaNetwork = 2,
}

--- Base of every engine object (scene objects, components, assets). A destroyed object stays a valid C# reference; test it with `IsDestroyed`, `IsAlive` or the implicit conversion to bool.
---@class PivraEngine.Object
---@field IsDestroyed boolean # read-only; True once the engine has destroyed this object.
---@field name string # The object's name (for a component, its object's name); nil sets "".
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

--- A number unique to this object among all made in this process, never reused; clones get their own.
---@return integer
function PivraEngine.Object:GetInstanceID() end

--- A copy of `original`: of a scene object or template, the whole object with its children and components, at the root of the active scene with the original's local placement; of a component, the matching component on such a copy of its object; of an asset, a copy of it. The copy's name ends in "(Clone)".
--- Error (ArgumentException): `original` is destroyed.
---@param original PivraEngine.Object
---@return PivraEngine.Object
function PivraEngine.Object.Instantiate(original) end

--- Whether `obj` is not nil and not yet destroyed. Scripts test a kept object this way: a destroyed one is still a value, but its members fail.
---@param obj PivraEngine.Object
---@return boolean
function PivraEngine.Object.IsAlive(obj) end

--- The name followed by the full class name in parentheses, as "Bullet (PivraEngine.GameObject)".
---@return string
function PivraEngine.Object:ToString() end

--- Emits, moves and ages particles, drawn by the object's `ParticleSystemRenderer`: a rate per second and bursts, a lifetime, start speed, size, rotation and colour, size and colour over life, gravity, and local or world simulation space.
---@class PivraEngine.ParticleSystem : PivraEngine.MonoBehaviour
---@field colorOverLifetime userdata # read-only, PivraEngine.ParticleSystem.ColorOverLifetimeModule; The colour blend from startColor to endColor over each particle's life, when enabled.
---@field emission userdata # read-only, PivraEngine.ParticleSystem.EmissionModule; The emission settings: enabled, rateOverTime (particles per second) and bursts.
---@field isEmitting boolean # read-only; Whether it still emits: it plays, and it loops or has not reached its duration.
---@field isPaused boolean # read-only; Whether it is paused by `Pause`: nothing moves, ages or is emitted.
---@field isPlaying boolean # read-only; Whether the system is running (paused included): from Play until Stop, or until a non-looping system reaches its duration.
---@field isStopped boolean # read-only; Whether it is not playing and no particle is left.
---@field main userdata # read-only, PivraEngine.ParticleSystem.MainModule; The settings of duration, looping, start values, gravity, limits and time; change them through this object (it is shared, not a copy).
---@field particleCount integer # read-only; How many particles are alive.
---@field shape userdata # read-only, PivraEngine.ParticleSystem.ShapeModule; The shape settings: where particles start and which way they fly.
---@field sizeOverLifetime userdata # read-only, PivraEngine.ParticleSystem.SizeOverLifetimeModule; The size factor from startMultiplier to endMultiplier over each particle's life, when enabled.
---@field time number # read-only; Seconds into the current cycle of the duration (scaled by simulationSpeed).
PivraEngine.ParticleSystem = {}

--- Makes a new object.
---@return PivraEngine.ParticleSystem
function PivraEngine.ParticleSystem.New() end

--- Removes every particle at once; emission goes on if it plays.
function PivraEngine.ParticleSystem:Clear() end

--- Emits `count` particles now.
---@param count integer
function PivraEngine.ParticleSystem:Emit(count) end

--- Freezes the system and its particles where they are; Play resumes it. Does nothing when it is not playing.
function PivraEngine.ParticleSystem:Pause() end

--- Starts emitting from the beginning of the duration, after the start delay; on a paused system it only resumes, keeping its place.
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

--- The shape particles start from and the direction they fly in: Sphere, Cone (opening along the object's up axis), Box or Circle.
---@enum PivraEngine.ParticleSystemShapeType
PivraEngine.ParticleSystemShapeType = {
  Sphere = 0,
  Cone = 4,
  Box = 5,
  Circle = 10,
}

--- Where particles live once emitted: Local (they move with the system's object) or World (they stay where they were emitted).
---@enum PivraEngine.ParticleSystemSimulationSpace
PivraEngine.ParticleSystemSimulationSpace = {
  Local = 0,
  World = 1,
}

--- Settings of the simple 3D contacts.
---@class PivraEngine.Physics
---@field gravity PivraEngine.Vector3 # static; The gravity 3D bodies with useGravity fall with, in world units per second squared ((0, -9.81, 0) unless set).
PivraEngine.Physics = {}

--- Queries over the current host's 2D colliders.
---@class PivraEngine.Physics2D
---@field gravity PivraEngine.Vector2 # static; The gravity Dynamic bodies fall with and particles are pulled by, in world units per second squared ((0, -9.81) unless set).
---@field queriesHitTriggers boolean # static; Whether point and ray queries see trigger colliders too (true unless set).
PivraEngine.Physics2D = {}

--- The first enabled collider whose shape holds the world point `point`, or nil.
---@param point PivraEngine.Vector2
---@param layerMask? integer # The layers to look in, as bits (-1, the default, is all).
---@return PivraEngine.Collider2D
function PivraEngine.Physics2D.OverlapPoint(point, layerMask) end

--- Every enabled collider whose shape holds the world point `point`; an empty array when none.
---@param point PivraEngine.Vector2
---@param layerMask? integer # The layers to look in, as bits (-1, the default, is all).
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
---@field eulerAngles PivraEngine.Vector3 # The rotation as Euler angles in degrees, each from 0 up to 360 (a turn of -90 about z reads as 270); setting it replaces the rotation with `Euler` of the value.
---@field identity PivraEngine.Quaternion # static, read-only; No rotation, (0, 0, 0, 1).
---@field normalized PivraEngine.Quaternion # read-only; The quaternion scaled to length 1; `identity` when it is (nearly) zero.
---@field w number # The scalar part, cos(angle/2).
---@field x number # The x part of the vector part (sin(angle/2) times the axis' x); set the parts directly only with a unit quaternion in mind.
---@field y number # The y part of the vector part (sin(angle/2) times the axis' y).
---@field z number # The z part of the vector part (sin(angle/2) times the axis' z).
---@operator mul(PivraEngine.Quaternion): PivraEngine.Quaternion
---@operator mul(PivraEngine.Vector3): PivraEngine.Vector3
PivraEngine.Quaternion = {}

--- The all-zero value.
--- With (x, y, z, w): The quaternion with these four parts, taken as given (not normalised); build rotations with `Euler` or `AngleAxis` instead.
---@overload fun(x: number, y: number, z: number, w: number): PivraEngine.Quaternion
---@return PivraEngine.Quaternion
function PivraEngine.Quaternion.New() end

--- The angle in degrees (0 to 180) of the rotation that takes a to b.
---@param a PivraEngine.Quaternion
---@param b PivraEngine.Quaternion
---@return number
function PivraEngine.Quaternion.Angle(a, b) end

--- A rotation of `angle` degrees about `axis`, counter-clockwise as seen looking along the axis: AngleAxis(90, Vector3.forward) turns right into up, a positive turn on the screen.
---@param angle number # Degrees; any value, negative turns the other way.
---@param axis PivraEngine.Vector3 # The axis, of any length (it is normalised); a zero axis gives a rotation of (0, 0, 0, cos(angle/2)), not a usable one.
---@return PivraEngine.Quaternion
function PivraEngine.Quaternion.AngleAxis(angle, axis) end

--- The dot product of the four parts; 1 for the same unit rotation, near 0 for rotations 180° apart.
---@param a PivraEngine.Quaternion
---@param b PivraEngine.Quaternion
---@return number
function PivraEngine.Quaternion.Dot(a, b) end

--- Whether all four parts are exactly equal (the == operator compares the rotations with a tolerance).
--- With (obj): Whether `obj` is a Quaternion with exactly the same parts.
---@overload fun(self: PivraEngine.Quaternion, obj: any): boolean
---@param other PivraEngine.Quaternion
---@return boolean
function PivraEngine.Quaternion:Equals(other) end

--- The rotation by the Euler angles (x, y, z) in degrees, as `Euler`.
--- With (x, y, z): The rotation by these Euler angles in degrees: z about the forward axis first, then x about the right axis, then y about the up axis. For 2D sprites only z matters: a positive z turns them counter-clockwise on the screen.
---@overload fun(x: number, y: number, z: number): PivraEngine.Quaternion
---@param euler PivraEngine.Vector3
---@return PivraEngine.Quaternion
function PivraEngine.Quaternion.Euler(euler) end

--- A hash of the four parts, consistent with the exact `Equals`.
---@return integer
function PivraEngine.Quaternion:GetHashCode() end

--- The opposite rotation (q * Inverse(q) is `identity`); `identity` for the zero quaternion.
---@param q PivraEngine.Quaternion
---@return PivraEngine.Quaternion
function PivraEngine.Quaternion.Inverse(q) end

--- A linear blend from a to b along the shortest arc, normalised: faster than `Slerp`, uneven in speed for large angles.
---@param a PivraEngine.Quaternion
---@param b PivraEngine.Quaternion
---@param t number # The fraction, clamped to 0..1.
---@return PivraEngine.Quaternion
function PivraEngine.Quaternion.Lerp(a, b, t) end

--- The rotation a fraction of the way from a to b along the shortest arc, at constant angular speed.
---@param a PivraEngine.Quaternion
---@param b PivraEngine.Quaternion
---@param t number # The fraction, clamped to 0..1.
---@return PivraEngine.Quaternion
function PivraEngine.Quaternion.Slerp(a, b, t) end

--- As `Slerp` with t not clamped, so values outside 0..1 turn beyond a or b; rotations closer than about 3.6° are blended linearly.
---@param a PivraEngine.Quaternion
---@param b PivraEngine.Quaternion
---@param t number
---@return PivraEngine.Quaternion
function PivraEngine.Quaternion.SlerpUnclamped(a, b, t) end

--- The parts as "(x, y, z, w)" with five decimals and a point, whatever the machine's culture.
---@return string
function PivraEngine.Quaternion:ToString() end

--- What a 2D ray or point query hit; converts to false (and its collider is nil) when nothing was hit.
---@class PivraEngine.RaycastHit2D
---@field collider PivraEngine.Collider2D # read-only; The collider hit; nil when nothing was.
---@field distance number # read-only; How far along the ray the hit is, in world units.
---@field point PivraEngine.Vector2 # read-only; The world point where the ray first met the collider.
---@field transform PivraEngine.Transform # read-only; The Transform of the collider hit; nil when nothing was.
PivraEngine.RaycastHit2D = {}

--- The all-zero value.
---@return PivraEngine.RaycastHit2D
function PivraEngine.RaycastHit2D.New() end

--- An axis-aligned rectangle given by its minimum corner and size.
---@class PivraEngine.Rect
---@field center PivraEngine.Vector2 # The middle point; setting it moves the rectangle and keeps its size.
---@field height number # The height; may be negative, then the rectangle extends below `y`.
---@field max PivraEngine.Vector2 # (xMax, yMax); setting it moves that corner and keeps the opposite one.
---@field min PivraEngine.Vector2 # (xMin, yMin); setting it moves that corner and keeps the opposite one.
---@field position PivraEngine.Vector2 # The corner (x, y); setting it moves the rectangle and keeps its size.
---@field size PivraEngine.Vector2 # (width, height); setting it keeps the corner (x, y).
---@field width number # The width; may be negative, then the rectangle extends to the left of `x`.
---@field x number # The x of the corner the rectangle starts from (its left edge for a positive width).
---@field xMax number # The larger x of the two edges; setting it changes the width and keeps `x`.
---@field xMin number # The smaller x of the two edges; setting it moves the left edge and keeps `xMax`.
---@field y number # The y of the corner the rectangle starts from (its bottom edge in UI space for a positive height).
---@field yMax number # The larger y of the two edges; setting it changes the height and keeps `y`.
---@field yMin number # The smaller y of the two edges; setting it moves that edge and keeps `yMax`.
---@field zero PivraEngine.Rect # static, read-only; The empty rectangle at the origin, (0, 0, 0, 0).
PivraEngine.Rect = {}

--- The all-zero value.
--- With (position, size): The rectangle from the corner `position` with the width and height of `size`.
--- With (x, y, width, height): The rectangle from the corner (x, y) with that width and height.
---@overload fun(position: PivraEngine.Vector2, size: PivraEngine.Vector2): PivraEngine.Rect
---@overload fun(x: number, y: number, width: number, height: number): PivraEngine.Rect
---@return PivraEngine.Rect
function PivraEngine.Rect.New() end

--- Whether the point lies inside: the minimum edges belong to the rectangle, the maximum edges do not.
--- With (point): Whether the point's (x, y) lies inside, z ignored, as `Contains`.
---@overload fun(self: PivraEngine.Rect, point: PivraEngine.Vector3): boolean
---@param point PivraEngine.Vector2
---@return boolean
function PivraEngine.Rect:Contains(point) end

--- Whether x, y, width and height are exactly equal.
--- With (obj): Whether `obj` is a Rect with exactly the same x, y, width and height.
---@overload fun(self: PivraEngine.Rect, obj: any): boolean
---@param other PivraEngine.Rect
---@return boolean
function PivraEngine.Rect:Equals(other) end

--- A hash of x, y, width and height, consistent with `Equals`.
---@return integer
function PivraEngine.Rect:GetHashCode() end

--- The rectangle from the corner (xmin, ymin) to the corner (xmax, ymax); a max below its min gives a negative width or height.
---@param xmin number
---@param ymin number
---@param xmax number
---@param ymax number
---@return PivraEngine.Rect
function PivraEngine.Rect.MinMaxRect(xmin, ymin, xmax, ymax) end

--- Whether the two rectangles share some area; rectangles that only touch along an edge do not overlap.
---@param other PivraEngine.Rect
---@return boolean
function PivraEngine.Rect:Overlaps(other) end

--- The rectangle as "(x:1.00, y:2.00, width:3.00, height:4.00)", two decimals and a point whatever the culture.
---@return string
function PivraEngine.Rect:ToString() end

--- A UI element's placement: a rectangle set by anchors (fractions of the parent's rectangle), a size delta (added to the anchored span), a pivot (fraction of its own rectangle) and an anchored position (of the pivot from the anchors' reference point). The anchored position is kept when the parent's rectangle changes size.
---@class PivraEngine.RectTransform : PivraEngine.Transform
---@field anchorMax PivraEngine.Vector2 # The upper right anchor as a fraction of the parent's rectangle; when it differs from anchorMin on an axis, the element stretches with the parent on that axis. Setting it keeps the anchored position.
---@field anchorMin PivraEngine.Vector2 # The lower left anchor as a fraction of the parent's rectangle ((0, 0) is its lower left corner, (1, 1) its upper right); setting it keeps the anchored position.
---@field anchoredPosition PivraEngine.Vector2 # The pivot's position from the anchors' reference point.
---@field anchoredPosition3D PivraEngine.Vector3 # The anchored position with the local z.
---@field offsetMax PivraEngine.Vector2 # Offset of the upper right corner from the upper right anchor.
---@field offsetMin PivraEngine.Vector2 # Offset of the lower left corner from the lower left anchor.
---@field pivot PivraEngine.Vector2 # The point the element is placed, turned and scaled around, as a fraction of its own rectangle ((0.5, 0.5) is its centre); setting it keeps the anchored position, so the rectangle moves.
---@field rect PivraEngine.Rect # read-only; This element's rectangle around its pivot, in its own units.
---@field sizeDelta PivraEngine.Vector2 # The size added to the span between the anchors, in the parent's units: with both anchors at one point it is the element's size; with stretched anchors it is how much larger (or, negative, smaller) than that span it is.
PivraEngine.RectTransform = {}

--- Whether a screen point falls inside this rectangle, seen through `camera` (none for an overlay canvas, whose units are screen pixels).
---@param screenPoint PivraEngine.Vector2
---@param camera PivraEngine.Camera
---@return boolean
function PivraEngine.RectTransform:ContainsScreenPoint(screenPoint, camera) end

--- Fills `corners` with the rectangle's four corners in its own local space: bottom left, top left, top right, bottom right.
--- Error (ArgumentException): `corners` is nil or has fewer than four places.
---@param corners userdata # PivraEngine.Vector3[]
function PivraEngine.RectTransform:GetLocalCorners(corners) end

--- The four corners in world space: bottom left, top left, top right, bottom right.
---@param corners userdata # PivraEngine.Vector3[]
function PivraEngine.RectTransform:GetWorldCorners(corners) end

--- Sets the element's width (axis 0, Horizontal) or height (axis 1, Vertical) to `size` in the parent's units, keeping the anchors, by changing sizeDelta on that axis.
---@param axis integer
---@param size number
function PivraEngine.RectTransform:SetSizeWithCurrentAnchors(axis, size) end

--- How a canvas is shown: ScreenSpaceOverlay (over everything, after every camera), ScreenSpaceCamera (right after its worldCamera) or WorldSpace (placed in the world like a sprite).
---@enum PivraEngine.RenderMode
PivraEngine.RenderMode = {
  ScreenSpaceOverlay = 0,
  ScreenSpaceCamera = 1,
  WorldSpace = 2,
}

--- A texture that cameras and image effects draw into; it lives on the GPU only.
---@class PivraEngine.RenderTexture : PivraEngine.Texture
---@field depth integer # read-only; The depth-buffer bits asked for at creation; not used.
PivraEngine.RenderTexture = {}

--- A drawing target of that size in pixels (at least 1 by 1); the GPU side is made when it is first drawn into, which needs a window.
---@param width integer
---@param height integer
---@param depth? integer # Bits of depth buffer asked for; kept, not used (drawing here is 2D).
---@return PivraEngine.RenderTexture
function PivraEngine.RenderTexture.New(width, height, depth) end

--- Frees its GPU side now; it is made again if the texture is drawn into later.
function PivraEngine.RenderTexture:Release() end

--- Something a camera draws in the world: sorted by sorting layer, then `sortingOrder`, then distance (larger z first), then the order the renderers were enabled.
---@class PivraEngine.Renderer : PivraEngine.MonoBehaviour
---@field isVisible boolean # read-only; Whether it is drawn: enabled on an active object (it does not check whether a camera sees it).
---@field material PivraEngine.Material # This renderer's own copy of its material, made on first use.
---@field sharedMaterial PivraEngine.Material # The material shared with other renderers (none draws with the default sprite shader).
---@field sortingLayerID integer # read-only; The drawing position of its sorting layer (0 for "Default" and for unknown names); layers added later draw on top.
---@field sortingLayerName string # The sorting layer it draws in ("Default" unless set; nil or "" sets "Default"); a name that is no layer draws with "Default".
---@field sortingOrder integer # Its order within its sorting layer: higher orders draw on top; ties go by z (larger z first) and then by the order the renderers were enabled.
PivraEngine.Renderer = {}

--- Built-in resources and the release of unused assets.
---@class PivraEngine.Resources
PivraEngine.Resources = {}

--- Adds a built-in resource (the program does this at start).
---@param path string
---@param resource PivraEngine.Object
function PivraEngine.Resources.Add(path, resource) end

--- The built-in resource at `path` (any case), or nil: this build ships none unless the program adds some. Assets of bundles come from ResourceManager or AssetBundle instead.
---@param path string
---@return PivraEngine.Object
function PivraEngine.Resources.Load(path) end

--- Lets the runtime free assets nothing references any more (objects of unloaded bundles among them). Completes at the start of the next frame.
---@return PivraEngine.AsyncOperation
function PivraEngine.Resources.UnloadUnusedAssets() end

--- A 3D body: moves by velocity (and gravity when not kinematic) in the fixed step.
---@class PivraEngine.Rigidbody : PivraEngine.MonoBehaviour
---@field detectCollisions boolean # Whether its colliders belong to it in contacts (true unless set); while false they count as having no body (a contact needs a body on at least one side), and the body is not pushed.
---@field isKinematic boolean # Whether the simulation leaves it alone: it neither moves by its velocity nor is pushed by solid contacts (false unless set).
---@field mass number # Its mass (1 unless set); kept for scripts and templates, the simple contacts here do not use it.
---@field useGravity boolean # Whether it falls with `gravity` (true unless set).
---@field velocity PivraEngine.Vector3 # Its speed in world units per second, applied in each fixed step unless it is kinematic.
PivraEngine.Rigidbody = {}

--- Makes a new object.
---@return PivraEngine.Rigidbody
function PivraEngine.Rigidbody.New() end

--- Moves its object by velocity (and gravity when dynamic) in the fixed step; colliders on it and below it belong to it.
---@class PivraEngine.Rigidbody2D : PivraEngine.MonoBehaviour
---@field angularVelocity number # Its turning speed in degrees per second about z, counter-clockwise, applied in each fixed step.
---@field bodyType PivraEngine.RigidbodyType2D # How the body moves (Dynamic unless set).
---@field gravityScale number # The share of `gravity` a Dynamic body falls with (1 unless set; 0 floats).
---@field isKinematic boolean # Whether `bodyType` is Kinematic; setting false makes it Dynamic (also from Static).
---@field mass number # Its mass (1 unless set); `AddForce` divides by it, and a mass of 0 or less makes AddForce do nothing.
---@field position PivraEngine.Vector2 # Its object's world position in x and y; setting it moves the object there at once, keeping its z.
---@field simulated boolean # Whether the body takes part in the simulation (true unless set); while false it does not move and its colliders count as having no body (a contact needs a body on at least one side).
---@field velocity PivraEngine.Vector2 # Its speed in world units per second, applied in each fixed step (Static bodies do not move).
PivraEngine.Rigidbody2D = {}

--- Makes a new object.
---@return PivraEngine.Rigidbody2D
function PivraEngine.Rigidbody2D.New() end

--- Changes a Dynamic body's velocity by force / mass × the fixed step's length, as one step's push; Kinematic and Static bodies ignore it.
---@param force PivraEngine.Vector2
function PivraEngine.Rigidbody2D:AddForce(force) end

--- Moves the object to the world point `target` at once (there is no interpolation to the next fixed step).
---@param target PivraEngine.Vector2
function PivraEngine.Rigidbody2D:MovePosition(target) end

--- How a 2D body moves: Dynamic (by its velocity, under gravity, pushed by solid contacts), Kinematic (by its velocity only, never pushed) or Static (not at all).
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
---@field buildIndex integer # read-only; Always -1: scenes here come from registrations and bundles, not from a build list.
---@field handle integer # read-only; A number unique to this scene among all made in this process.
---@field isLoaded boolean # read-only; Whether the scene is still loaded; false once a later load has replaced it.
---@field name string # read-only; The scene's name: the name it was registered or loaded under ("Untitled" for the scene the engine starts with).
---@field path string # read-only; Where the scene came from (a registered name or an asset path in a bundle).
---@field rootCount integer # read-only; How many objects are at its root.
PivraEngine.Scene = {}

--- Its root objects in their sibling order, as a new array.
---@return userdata # PivraEngine.GameObject[]
function PivraEngine.Scene:GetRootGameObjects() end

--- Whether the scene is still loaded (as `isLoaded`).
---@return boolean
function PivraEngine.Scene:IsValid() end

--- The scene's name.
---@return string
function PivraEngine.Scene:ToString() end

--- The engine's scenes. A scene is found by the name it was registered under (from code or JSON text) or by name or path in a loaded bundle. Loading replaces the loaded scenes at the end of the frame; objects kept with DontDestroyOnLoad survive.
---@class PivraEngine.SceneManager
---@field sceneCount integer # static, read-only; How many scenes are loaded (at least 1; the scene of objects kept with DontDestroyOnLoad is not counted).
PivraEngine.SceneManager = {}

--- The active scene: the one new objects are put in.
---@return PivraEngine.Scene
function PivraEngine.SceneManager.GetActiveScene() end

--- The loaded scene at `index`, from 0 in the order they were loaded.
--- Error (ArgumentOutOfRangeException): `index` is below 0 or not below `sceneCount`.
---@param index integer
---@return PivraEngine.Scene
function PivraEngine.SceneManager.GetSceneAt(index) end

--- The first loaded scene of exactly that name (case-sensitive), or nil.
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

--- Makes `scene` the active one, where new objects go; false (and nothing changed) when it is no longer loaded.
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

--- How the screen is turned; Landscape is another name for LandscapeLeft. The desktop window never rotates: it keeps the orientation last set.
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

--- Whether a message sent by name must find a method (RequireReceiver logs an error when none has it) or not (DontRequireReceiver).
---@enum PivraEngine.SendMessageOptions
PivraEngine.SendMessageOptions = {
  RequireReceiver = 0,
  DontRequireReceiver = 1,
}

--- A GLSL program by name: vertex and fragment source (either may be empty for the drawing layer's default stage).
---@class PivraEngine.Shader : PivraEngine.Object
---@field fragmentSource string # read-only; The GLSL fragment stage's source; "" for the drawing layer's default stage (and for the built-in shaders).
---@field isBuiltIn boolean # read-only; Whether it is one of the built-in shaders "UI/Default", "Sprites/Default", "Unlit/Texture" and "Unlit/Color".
---@field isSupported boolean # read-only; Always true; a source that fails to compile is reported in the engine log when it is first drawn with.
---@field vertexSource string # read-only; The GLSL vertex stage's source; "" for the drawing layer's default stage (and for the built-in shaders).
PivraEngine.Shader = {}

--- A built-in shader or the last loaded shader of that name.
---@param name string
---@return PivraEngine.Shader
function PivraEngine.Shader.Find(name) end

--- Bones (parents before children), slots in drawing order and the tint over all of them.
---@class PivraEngine.Skeleton
---@field bones userdata # read-only, System.Collections.Generic.List<PivraEngine.Bone>; The bones, parents before children (the order poses are computed in).
---@field color PivraEngine.Color # Multiplies every slot's colour when drawn.
---@field slots userdata # read-only, System.Collections.Generic.List<PivraEngine.Slot>; The slots in drawing order: later slots draw over earlier ones.
PivraEngine.Skeleton = {}

--- Makes a new object.
---@return PivraEngine.Skeleton
function PivraEngine.Skeleton.New() end

--- Adds a new bone at the end of `bones` and returns it; add a parent before its children, since poses are computed in that order.
---@param boneName string
---@param parent? PivraEngine.Bone # The bone it hangs from; nil for a root bone.
---@param x? number # Its origin in its parent's space, in world units.
---@param y? number # Its origin in its parent's space, in world units.
---@param rotation? number # Its turn in degrees, counter-clockwise.
---@return PivraEngine.Bone
function PivraEngine.Skeleton:AddBone(boneName, parent, x, y, rotation) end

--- Adds a new slot on `bone` at the end of the drawing order and returns it.
---@param slotName string
---@param bone PivraEngine.Bone
---@param attachment? PivraEngine.Sprite # The sprite drawn there; nil for none yet.
---@return PivraEngine.Slot
function PivraEngine.Skeleton:AddSlot(slotName, bone, attachment) end

--- The first bone of that name (case-sensitive), or nil.
---@param boneName string
---@return PivraEngine.Bone
function PivraEngine.Skeleton:FindBone(boneName) end

--- The first slot of that name (case-sensitive), or nil.
---@param slotName string
---@return PivraEngine.Slot
function PivraEngine.Skeleton:FindSlot(slotName) end

--- Sets the tint every slot's colour is multiplied by (the skeleton's `color`).
---@param tint PivraEngine.Color
function PivraEngine.Skeleton:SetColor(tint) end

--- Computes every bone's placement in the skeleton's space from the local values, in bone order; the animation does this every frame, call it after changing bones to read their worldPosition at once.
function PivraEngine.Skeleton:UpdateWorldTransform() end

--- A small 2D skeletal animation: a `Skeleton` posed by the playing `SkeletonClip` every frame and drawn as one sprite per slot, each placed by its bone and coloured by the slot's colour times the skeleton's tint. Bone turns are the only animated channel.
---@class PivraEngine.SkeletonAnimation : PivraEngine.Renderer
---@field AnimationName string # The playing clip's name; setting one starts it from its beginning ("" or an unknown name stops).
---@field loop boolean # Whether a clip starts over after its duration (true unless set) or holds its last pose.
---@field skeleton PivraEngine.Skeleton # read-only; The animation's skeleton: add bones and slots to it to build the figure.
---@field time number # read-only; Seconds into the playing clip.
---@field timeScale number # How fast clips play relative to scaled time (1 unless set; 0 holds the pose, negative plays backwards down to 0).
PivraEngine.SkeletonAnimation = {}

--- Makes a new object.
---@return PivraEngine.SkeletonAnimation
function PivraEngine.SkeletonAnimation.New() end

--- Adds `clip` under its name, replacing a clip of the same name; play it by setting AnimationName.
---@param clip PivraEngine.SkeletonClip
function PivraEngine.SkeletonAnimation:AddClip(clip) end

--- The colour a slot is drawn with.
---@param slot PivraEngine.Slot
---@return PivraEngine.Color
function PivraEngine.SkeletonAnimation:DrawColor(slot) end

--- A named animation: keys on bone turns over `duration` seconds.
---@class PivraEngine.SkeletonClip
---@field duration number # read-only; Its length in seconds; a clip of 0 or less plays its keys at the time reached, never looping.
---@field keys userdata # read-only, System.Collections.Generic.IReadOnlyList<PivraEngine.BoneKey>; Its keys, in the order given; they are sorted by time per bone when applied.
---@field name string # read-only; The clip's name, as SkeletonAnimation.AnimationName plays it.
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
---@field NeverSleep integer # static, read-only; The screen never dims while the program runs.
---@field SystemSetting integer # static, read-only; The device's own setting decides when the screen dims.
PivraEngine.SleepTimeout = {}

--- A sprite hung on a bone, drawn in the skeleton's slot order with its own colour.
---@class PivraEngine.Slot
---@field attachment PivraEngine.Sprite # The sprite drawn at the bone, around its pivot; nil draws nothing in this slot.
---@field bone PivraEngine.Bone # read-only; The bone that places, turns and scales the slot's sprite.
---@field color PivraEngine.Color # The slot's own colour, multiplied by the skeleton's tint when drawn (white unless set).
---@field name string # read-only; The slot's name, as `FindSlot` finds it (case-sensitive).
PivraEngine.Slot = {}

--- A sprite hung on a bone, drawn in the skeleton's slot order with its own colour.
---@param name string
---@param bone PivraEngine.Bone
---@param attachment? PivraEngine.Sprite
---@return PivraEngine.Slot
function PivraEngine.Slot.New(name, bone, attachment) end

--- Named sorting layers drawn in the order they were added; "Default" is always first.
---@class PivraEngine.SortingLayer
---@field layers userdata # static, read-only, System.String[]; The sorting layers' names in drawing order, "Default" first.
PivraEngine.SortingLayer = {}

--- Adds a layer after the existing ones (nothing happens if it exists).
---@param name string
function PivraEngine.SortingLayer.Add(name) end

--- The drawing position of a layer; unknown names draw with "Default".
---@param name string
---@return integer
function PivraEngine.SortingLayer.GetLayerValueFromName(name) end

--- Which axes a translation or rotation is given in: the world's (World) or the object's own (Self).
---@enum PivraEngine.Space
PivraEngine.Space = {
  World = 0,
  Self = 1,
}

--- A 3D sphere for contacts, scaled by the largest of its object's three scales.
---@class PivraEngine.SphereCollider : PivraEngine.Collider
---@field center PivraEngine.Vector3 # The sphere's centre in its object's local space ((0, 0, 0) unless set).
---@field radius number # The sphere's radius in its object's local units (0.5 unless set).
PivraEngine.SphereCollider = {}

--- Makes a new object.
---@return PivraEngine.SphereCollider
function PivraEngine.SphereCollider.New() end

--- A rectangle of a texture drawn as a 2D image.
---@class PivraEngine.Sprite : PivraEngine.Object
---@field border PivraEngine.Vector4 # read-only; Left, bottom, right and top borders in pixels (for sliced drawing).
---@field pivot PivraEngine.Vector2 # read-only; The pivot in pixels from the rectangle's bottom left corner.
---@field pixelsPerUnit number # read-only; How many texture pixels make one world unit when a SpriteRenderer draws it (100 unless given); UI images ignore it.
---@field rect PivraEngine.Rect # read-only; Pixels of the texture this sprite covers.
---@field texture PivraEngine.Texture2D # read-only; The texture the sprite is cut from.
---@field textureRect PivraEngine.Rect # read-only; The same as rect: the pixels of the texture it covers, origin at the bottom left (sprites are never packed tighter here).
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
---@field frameIndex integer # read-only; The index from 0 of the frame shown.
---@field frames userdata # PivraEngine.Sprite[]; The sprites shown one after another; nil sets an empty list (nothing is shown).
---@field framesPerSecond number # Frames shown per second (12 unless set); 0 or less holds the current frame.
---@field ignoreTimeScale boolean # Whether it runs on unscaled time, so Time.timeScale 0 does not stop it (false unless set).
---@field isPlaying boolean # read-only; Whether it is running: true from Play until Stop, or until a non-looping animation reaches its last frame.
---@field loop boolean # Whether the animation starts over after the last frame (true unless set) or stops on it and calls onComplete.
---@field onComplete fun() # Called once when a non-looping animation shows its last frame.
---@field playOnAwake boolean # Whether it plays from the first frame each time it becomes enabled (true unless set).
PivraEngine.SpriteAnimator = {}

--- Makes a new object.
---@return PivraEngine.SpriteAnimator
function PivraEngine.SpriteAnimator.New() end

--- Plays from the first frame, showing it at once on the object's SpriteRenderer (or else its UI Image).
function PivraEngine.SpriteAnimator:Play() end

--- Stops on the frame shown; Play starts again from the first.
function PivraEngine.SpriteAnimator:Stop() end

--- How a sprite's mesh is cut; sprites are always drawn as their full rectangle here, so both values draw alike.
---@enum PivraEngine.SpriteMeshType
PivraEngine.SpriteMeshType = {
  FullRect = 0,
  Tight = 1,
}

--- Draws a sprite at its object's placement: one world unit is the sprite's pixels per unit.
---@class PivraEngine.SpriteRenderer : PivraEngine.Renderer
---@field color PivraEngine.Color # The tint the sprite's pixels are multiplied by, alpha included (white, no tint, unless set).
---@field flipX boolean # Draws the sprite mirrored left to right within its rectangle.
---@field flipY boolean # Draws the sprite mirrored top to bottom within its rectangle.
---@field localBounds PivraEngine.Rect # read-only; The sprite's rectangle in world units around its pivot, before the object's placement.
---@field sprite PivraEngine.Sprite # The sprite drawn; nil draws nothing.
PivraEngine.SpriteRenderer = {}

--- Makes a new object.
---@return PivraEngine.SpriteRenderer
function PivraEngine.SpriteRenderer.New() end

--- Where text sits in its rectangle: upper, middle or lower row, and left, centre or right in it (UpperLeft 0 to LowerRight 8).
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
---@field bytes string # read-only; The asset's raw bytes, as a byte buffer (a Lua string of bytes); empty once destroyed.
---@field dataSize integer # read-only; The number of bytes.
---@field text string # read-only; The bytes as UTF-8 text (a byte-order mark is dropped).
PivraEngine.TextAsset = {}

--- Makes a new object.
--- With (text): A text asset holding `text` (nil gives ""), its bytes the text in UTF-8.
---@overload fun(text: string): PivraEngine.TextAsset
---@return PivraEngine.TextAsset
function PivraEngine.TextAsset.New() end

--- Base of images.
---@class PivraEngine.Texture : PivraEngine.Object
---@field filterMode PivraEngine.FilterMode # How it is sampled when drawn scaled (Bilinear unless set); read when the image is uploaded, so set it before its first draw or before the image changes.
---@field height integer # read-only; The height in pixels (0 for an image that could not be read).
---@field width integer # read-only; The width in pixels (0 for an image that could not be read).
---@field wrapMode PivraEngine.TextureWrapMode # What it shows outside its 0..1 coordinates (Clamp unless set); read when the image is uploaded, as `filterMode`.
PivraEngine.Texture = {}

--- An image. It keeps its encoded file (PNG or JPEG) and size; the drawing layer decodes and uploads it when it first draws it.
---@class PivraEngine.Texture2D : PivraEngine.Texture
---@field encodedData string # read-only; The encoded image file this texture was made from, if any.
---@field version integer # read-only; Rises whenever the image content changes (the drawing layer re-uploads then).
PivraEngine.Texture2D = {}

--- An empty texture of that size in pixels (a negative size counts as 0), drawn white until pixels or an image are given.
---@param width integer
---@param height integer
---@return PivraEngine.Texture2D
function PivraEngine.Texture2D.New(width, height) end

--- Takes a PNG or JPEG file; false (and nothing changed) when it is neither.
---@param data string
---@return boolean
function PivraEngine.Texture2D:LoadImage(data) end

--- What a texture shows outside its 0..1 coordinates: Repeat tiles it; Clamp, Mirror and MirrorOnce all draw as Clamp (the edge pixels stretched).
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
---@field deltaPosition PivraEngine.Vector2 # How far it moved since the last frame, in screen pixels.
---@field fingerId integer # The touch's number, the same in every frame while it lasts; the mouse (pointer 0) is no touch.
---@field phase PivraEngine.TouchPhase # Where the touch is in its life this frame.
---@field position PivraEngine.Vector2 # Where the touch is, in screen pixels from the bottom-left corner.
---@field tapCount integer # How many taps in a row this touch makes; always 1 here.
PivraEngine.Touch = {}

--- The all-zero value.
---@return PivraEngine.Touch
function PivraEngine.Touch.New() end

--- Where a touch is in its life: down this frame (Began), moved since the last frame (Moved), held still (Stationary), lifted this frame (Ended), or taken by the system (Canceled).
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
---@field childCount integer # read-only; How many direct children it has.
---@field eulerAngles PivraEngine.Vector3 # The world rotation as Euler angles in degrees, each read back from 0 up to 360.
---@field forward PivraEngine.Vector3 # read-only; The object's forward axis (local z) in world space, length 1.
---@field hasChanged boolean # Set whenever the placement or the parent changes; cleared by whoever reads it.
---@field localEulerAngles PivraEngine.Vector3 # The local rotation as Euler angles in degrees, each read back from 0 up to 360; setting it sets `localRotation` to `Euler` of the value.
---@field localPosition PivraEngine.Vector3 # The position relative to the parent, in the parent's units (the world position for an object at the root). Reading gives a copy: `t.localPosition.x = 1` changes the copy only, so assign a whole vector.
---@field localRotation PivraEngine.Quaternion # The rotation relative to the parent; a value set is normalised first.
---@field localScale PivraEngine.Vector3 # The scale relative to the parent, per axis (1, 1, 1 is none); 0 on an axis flattens the object and its children.
---@field lossyScale PivraEngine.Vector3 # read-only; The world scale: the local scales of this object and all its parents multiplied per axis (exact only without rotated parents). Read-only.
---@field parent PivraEngine.Transform # The parent transform, or nil at the root of a scene; setting it moves the object under the new parent keeping its world placement, as `SetParent` with true.
---@field position PivraEngine.Vector3 # The position in world space; setting it sets the local position under the current parent so the object lands there. Reading gives a copy: assign a whole vector to move the object.
---@field right PivraEngine.Vector3 # read-only; The object's right axis (local x) in world space, length 1.
---@field root PivraEngine.Transform # read-only; The topmost transform above this one (itself when it has no parent).
---@field rotation PivraEngine.Quaternion # The rotation in world space (the parents' rotations combined with the local one); setting it sets the local rotation that gives it.
---@field up PivraEngine.Vector3 # read-only; The object's up axis (local y) in world space, length 1.
PivraEngine.Transform = {}

--- Moves every direct child to the root of the scene, each keeping its world placement.
function PivraEngine.Transform:DetachChildren() end

--- A descendant by name or by path "a/b/c"; "." and "" stand for this transform, ".." for its parent.
---@param n string
---@return PivraEngine.Transform
function PivraEngine.Transform:Find(n) end

--- The direct child at `index`, counted from 0 in sibling order.
--- Error (ArgumentOutOfRangeException): `index` is below 0 or not below `childCount`.
---@param index integer
---@return PivraEngine.Transform
function PivraEngine.Transform:GetChild(index) end

--- The direct children as they are at the call, in sibling order; children added or removed while iterating do not change it.
---@return userdata # System.Collections.Generic.IEnumerator<PivraEngine.Transform>
function PivraEngine.Transform:GetEnumerator() end

--- The position among its parent's children (or among its scene's root objects), from 0.
---@return integer
function PivraEngine.Transform:GetSiblingIndex() end

--- The local direction of the world direction `direction`: rotated only, its length kept.
---@param direction PivraEngine.Vector3
---@return PivraEngine.Vector3
function PivraEngine.Transform:InverseTransformDirection(direction) end

--- The position in this object's local space of the world position `point`; an axis whose scale is 0 gives 0.
---@param point PivraEngine.Vector3
---@return PivraEngine.Vector3
function PivraEngine.Transform:InverseTransformPoint(point) end

--- Whether this transform is `parent` or lies anywhere below it (true for itself).
---@param parent PivraEngine.Transform
---@return boolean
function PivraEngine.Transform:IsChildOf(parent) end

--- Turns the object by the Euler angles `eulers` in degrees.
--- With (xAngle, yAngle, zAngle): Turns the object by these Euler angles in degrees about its own axes.
---@overload fun(self: PivraEngine.Transform, xAngle: number, yAngle: number, zAngle: number)
---@param eulers PivraEngine.Vector3
---@param relativeTo? PivraEngine.Space # Self (the default): about the object's own axes; World: about the world's axes.
function PivraEngine.Transform:Rotate(eulers, relativeTo) end

--- Moves it first among its siblings (drawn first, so under the others in UI).
function PivraEngine.Transform:SetAsFirstSibling() end

--- Moves it last among its siblings (drawn last, so on top in UI).
function PivraEngine.Transform:SetAsLastSibling() end

--- Moves the object under `p` (nil: to the root of its scene) keeping its world placement, as `SetParent` with true.
--- With (p, worldPositionStays): Moves this object under `p` (or to the root of its scene), keeping its world placement when `worldPositionStays` is true and its local values otherwise.
---@overload fun(self: PivraEngine.Transform, p: PivraEngine.Transform, worldPositionStays: boolean)
---@param p PivraEngine.Transform
function PivraEngine.Transform:SetParent(p) end

--- Moves it to `index` among its siblings (later siblings draw on top in UI); the index is clamped to the valid range, so a large one makes it the last.
---@param index integer
function PivraEngine.Transform:SetSiblingIndex(index) end

--- The world direction of the local direction `direction`: rotated only, its length kept.
---@param direction PivraEngine.Vector3
---@return PivraEngine.Vector3
function PivraEngine.Transform:TransformDirection(direction) end

--- The world position of `point` given in this object's local space (scale, rotation and position of it and its parents applied).
---@param point PivraEngine.Vector3
---@return PivraEngine.Vector3
function PivraEngine.Transform:TransformPoint(point) end

--- The world vector of the local vector `vector`: rotated and scaled, not moved.
---@param vector PivraEngine.Vector3
---@return PivraEngine.Vector3
function PivraEngine.Transform:TransformVector(vector) end

--- Moves the object by `translation`.
--- With (x, y, z): Moves the object by (x, y, z) along its own axes.
---@overload fun(self: PivraEngine.Transform, x: number, y: number, z: number)
---@param translation PivraEngine.Vector3
---@param relativeTo? PivraEngine.Space # Self (the default): the translation is along the object's own axes; World: along the world's axes.
function PivraEngine.Transform:Translate(translation, relativeTo) end

--- A point or direction in 2D (screen or UI space) of two floats; a value type that converts to and from Vector3 (z is 0 one way and dropped the other).
---@class PivraEngine.Vector2
---@field down PivraEngine.Vector2 # static, read-only; (0, -1).
---@field left PivraEngine.Vector2 # static, read-only; (-1, 0).
---@field magnitude number # read-only; The length, √(x² + y²).
---@field normalized PivraEngine.Vector2 # read-only; The vector scaled to length 1; (0, 0) when its length is 1e-5 or less. The vector itself is left as it is.
---@field one PivraEngine.Vector2 # static, read-only; (1, 1).
---@field right PivraEngine.Vector2 # static, read-only; (1, 0).
---@field sqrMagnitude number # read-only; The squared length, x² + y².
---@field up PivraEngine.Vector2 # static, read-only; (0, 1).
---@field x number # The first component (to the right).
---@field y number # The second component (up).
---@field zero PivraEngine.Vector2 # static, read-only; (0, 0).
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
--- With (x, y): The vector (x, y).
---@overload fun(x: number, y: number): PivraEngine.Vector2
---@return PivraEngine.Vector2
function PivraEngine.Vector2.New() end

--- The unsigned angle between the two directions, in degrees from 0 to 180; 0 when either is (nearly) zero.
---@param from PivraEngine.Vector2
---@param to PivraEngine.Vector2
---@return number
function PivraEngine.Vector2.Angle(from, to) end

--- The distance between the points a and b.
---@param a PivraEngine.Vector2
---@param b PivraEngine.Vector2
---@return number
function PivraEngine.Vector2.Distance(a, b) end

--- The dot product a.x·b.x + a.y·b.y.
---@param a PivraEngine.Vector2
---@param b PivraEngine.Vector2
---@return number
function PivraEngine.Vector2.Dot(a, b) end

--- Whether both components are exactly equal (the == operator allows a distance below 1e-5).
--- With (obj): Whether `obj` is a Vector2 with exactly the same components.
---@overload fun(self: PivraEngine.Vector2, obj: any): boolean
---@param other PivraEngine.Vector2
---@return boolean
function PivraEngine.Vector2:Equals(other) end

--- A hash of the two components, consistent with the exact `Equals`.
---@return integer
function PivraEngine.Vector2:GetHashCode() end

--- The point a + (b - a)·t on the line from a to b.
---@param a PivraEngine.Vector2
---@param b PivraEngine.Vector2
---@param t number # The fraction of the way, clamped to 0..1 (0 gives a, 1 gives b).
---@return PivraEngine.Vector2
function PivraEngine.Vector2.Lerp(a, b, t) end

--- a + (b - a)·t with t not clamped, so values outside 0..1 go beyond a or b.
---@param a PivraEngine.Vector2
---@param b PivraEngine.Vector2
---@param t number
---@return PivraEngine.Vector2
function PivraEngine.Vector2.LerpUnclamped(a, b, t) end

--- The larger of each component of a and b.
---@param a PivraEngine.Vector2
---@param b PivraEngine.Vector2
---@return PivraEngine.Vector2
function PivraEngine.Vector2.Max(a, b) end

--- The smaller of each component of a and b.
---@param a PivraEngine.Vector2
---@param b PivraEngine.Vector2
---@return PivraEngine.Vector2
function PivraEngine.Vector2.Min(a, b) end

--- The point `maxDistanceDelta` units from `current` towards `target`, or `target` itself when it is that close or closer; a negative delta moves away.
---@param current PivraEngine.Vector2
---@param target PivraEngine.Vector2
---@param maxDistanceDelta number
---@return PivraEngine.Vector2
function PivraEngine.Vector2.MoveTowards(current, target, maxDistanceDelta) end

--- Scales this vector to length 1 in place; it becomes (0, 0) when its length is 1e-5 or less.
function PivraEngine.Vector2:Normalize() end

--- The component-wise product (a.x·b.x, a.y·b.y).
---@param a PivraEngine.Vector2
---@param b PivraEngine.Vector2
---@return PivraEngine.Vector2
function PivraEngine.Vector2.Scale(a, b) end

--- Sets both components in place.
---@param newX number
---@param newY number
function PivraEngine.Vector2:Set(newX, newY) end

--- The vector as "(x, y)", each with two decimals and a point ("(1.00, 2.50)"), whatever the machine's culture.
---@return string
function PivraEngine.Vector2:ToString() end

--- A point or direction in 3D space of three floats; a value type, so a script gets a copy and changing it changes no transform until it is assigned back.
---@class PivraEngine.Vector3
---@field back PivraEngine.Vector3 # static, read-only; (0, 0, -1).
---@field down PivraEngine.Vector3 # static, read-only; (0, -1, 0).
---@field forward PivraEngine.Vector3 # static, read-only; (0, 0, 1).
---@field left PivraEngine.Vector3 # static, read-only; (-1, 0, 0).
---@field magnitude number # read-only; The length, √(x² + y² + z²).
---@field normalized PivraEngine.Vector3 # read-only; The vector scaled to length 1; (0, 0, 0) when its length is 1e-5 or less. The vector itself is left as it is.
---@field one PivraEngine.Vector3 # static, read-only; (1, 1, 1).
---@field right PivraEngine.Vector3 # static, read-only; (1, 0, 0).
---@field sqrMagnitude number # read-only; The squared length, x² + y² + z²: cheaper than `magnitude` for comparing lengths.
---@field up PivraEngine.Vector3 # static, read-only; (0, 1, 0).
---@field x number # The first component (to the right in world space).
---@field y number # The second component (up in world space).
---@field z number # The third component (forward, into the screen).
---@field zero PivraEngine.Vector3 # static, read-only; (0, 0, 0).
---@operator add(PivraEngine.Vector3): PivraEngine.Vector3
---@operator div(number): PivraEngine.Vector3
---@operator mul(number): PivraEngine.Vector3
---@operator mul(PivraEngine.Vector3): PivraEngine.Vector3
---@operator sub(PivraEngine.Vector3): PivraEngine.Vector3
---@operator unm: PivraEngine.Vector3
PivraEngine.Vector3 = {}

--- The all-zero value.
--- With (x, y): The vector (x, y, 0).
--- With (x, y, z): The vector (x, y, z).
---@overload fun(x: number, y: number): PivraEngine.Vector3
---@overload fun(x: number, y: number, z: number): PivraEngine.Vector3
---@return PivraEngine.Vector3
function PivraEngine.Vector3.New() end

--- The unsigned angle between the two directions, in degrees from 0 to 180; 0 when either is (nearly) zero.
---@param from PivraEngine.Vector3
---@param to PivraEngine.Vector3
---@return number
function PivraEngine.Vector3.Angle(from, to) end

--- `v` shortened to `maxLength` when it is longer, in the same direction; otherwise `v` unchanged.
---@param v PivraEngine.Vector3
---@param maxLength number
---@return PivraEngine.Vector3
function PivraEngine.Vector3.ClampMagnitude(v, maxLength) end

--- The cross product a × b, perpendicular to both (left-handed: Cross(right, up) is forward).
---@param a PivraEngine.Vector3
---@param b PivraEngine.Vector3
---@return PivraEngine.Vector3
function PivraEngine.Vector3.Cross(a, b) end

--- The distance between the points a and b, in world units.
---@param a PivraEngine.Vector3
---@param b PivraEngine.Vector3
---@return number
function PivraEngine.Vector3.Distance(a, b) end

--- The dot product a.x·b.x + a.y·b.y + a.z·b.z.
---@param a PivraEngine.Vector3
---@param b PivraEngine.Vector3
---@return number
function PivraEngine.Vector3.Dot(a, b) end

--- Whether all three components are exactly equal (the == operator allows a distance below 1e-5).
--- With (obj): Whether `obj` is a Vector3 with exactly the same components.
---@overload fun(self: PivraEngine.Vector3, obj: any): boolean
---@param other PivraEngine.Vector3
---@return boolean
function PivraEngine.Vector3:Equals(other) end

--- A hash of the three components, consistent with the exact `Equals`.
---@return integer
function PivraEngine.Vector3:GetHashCode() end

--- The point a + (b - a)·t on the line from a to b.
---@param a PivraEngine.Vector3
---@param b PivraEngine.Vector3
---@param t number # The fraction of the way, clamped to 0..1 (0 gives a, 1 gives b).
---@return PivraEngine.Vector3
function PivraEngine.Vector3.Lerp(a, b, t) end

--- a + (b - a)·t with t not clamped, so values outside 0..1 go beyond a or b.
---@param a PivraEngine.Vector3
---@param b PivraEngine.Vector3
---@param t number
---@return PivraEngine.Vector3
function PivraEngine.Vector3.LerpUnclamped(a, b, t) end

--- The length of `v`, as its `magnitude`.
---@param v PivraEngine.Vector3
---@return number
function PivraEngine.Vector3.Magnitude(v) end

--- The larger of each component of a and b.
---@param a PivraEngine.Vector3
---@param b PivraEngine.Vector3
---@return PivraEngine.Vector3
function PivraEngine.Vector3.Max(a, b) end

--- The smaller of each component of a and b.
---@param a PivraEngine.Vector3
---@param b PivraEngine.Vector3
---@return PivraEngine.Vector3
function PivraEngine.Vector3.Min(a, b) end

--- The point `maxDistanceDelta` world units from `current` towards `target`, or `target` itself when it is that close or closer; a negative delta moves away.
---@param current PivraEngine.Vector3
---@param target PivraEngine.Vector3
---@param maxDistanceDelta number
---@return PivraEngine.Vector3
function PivraEngine.Vector3.MoveTowards(current, target, maxDistanceDelta) end

--- `v` scaled to length 1; (0, 0, 0) when its length is 1e-5 or less.
---@param v PivraEngine.Vector3
---@return PivraEngine.Vector3
function PivraEngine.Vector3.Normalize(v) end

--- Scales this vector to length 1 in place; it becomes (0, 0, 0) when its length is 1e-5 or less.
function PivraEngine.Vector3:Normalize() end

--- `v` projected onto the line along `onNormal` (which need not be of length 1); (0, 0, 0) when `onNormal` is (0, 0, 0).
---@param v PivraEngine.Vector3
---@param onNormal PivraEngine.Vector3
---@return PivraEngine.Vector3
function PivraEngine.Vector3.Project(v, onNormal) end

--- The component-wise product (a.x·b.x, a.y·b.y, a.z·b.z).
---@param a PivraEngine.Vector3
---@param b PivraEngine.Vector3
---@return PivraEngine.Vector3
function PivraEngine.Vector3.Scale(a, b) end

--- Sets the three components in place.
---@param newX number
---@param newY number
---@param newZ number
function PivraEngine.Vector3:Set(newX, newY, newZ) end

--- The vector as "(x, y, z)", each with two decimals and a point ("(1.00, 2.50, 0.00)"), whatever the machine's culture.
---@return string
function PivraEngine.Vector3:ToString() end

--- Four floats (a shader parameter, a UV rectangle, a border); a value type that converts to and from Vector3 and Vector2 (missing components are 0, extra ones dropped).
---@class PivraEngine.Vector4
---@field magnitude number # read-only; The length, √(x² + y² + z² + w²).
---@field normalized PivraEngine.Vector4 # read-only; The vector scaled to length 1; (0, 0, 0, 0) when its length is 1e-5 or less.
---@field one PivraEngine.Vector4 # static, read-only; (1, 1, 1, 1).
---@field sqrMagnitude number # read-only; The squared length, x² + y² + z² + w².
---@field w number # The fourth component.
---@field x number # The first component.
---@field y number # The second component.
---@field z number # The third component.
---@field zero PivraEngine.Vector4 # static, read-only; (0, 0, 0, 0).
---@operator add(PivraEngine.Vector4): PivraEngine.Vector4
---@operator div(number): PivraEngine.Vector4
---@operator mul(number): PivraEngine.Vector4
---@operator mul(PivraEngine.Vector4): PivraEngine.Vector4
---@operator sub(PivraEngine.Vector4): PivraEngine.Vector4
---@operator unm: PivraEngine.Vector4
PivraEngine.Vector4 = {}

--- The all-zero value.
--- With (x, y, z): The vector (x, y, z, 0).
--- With (x, y, z, w): The vector (x, y, z, w).
---@overload fun(x: number, y: number, z: number): PivraEngine.Vector4
---@overload fun(x: number, y: number, z: number, w: number): PivraEngine.Vector4
---@return PivraEngine.Vector4
function PivraEngine.Vector4.New() end

--- The dot product of the four components.
---@param a PivraEngine.Vector4
---@param b PivraEngine.Vector4
---@return number
function PivraEngine.Vector4.Dot(a, b) end

--- Whether all four components are exactly equal (the == operator allows a distance below 1e-5).
--- With (obj): Whether `obj` is a Vector4 with exactly the same components.
---@overload fun(self: PivraEngine.Vector4, obj: any): boolean
---@param other PivraEngine.Vector4
---@return boolean
function PivraEngine.Vector4:Equals(other) end

--- A hash of the four components, consistent with the exact `Equals`.
---@return integer
function PivraEngine.Vector4:GetHashCode() end

--- The point a + (b - a)·t on the line from a to b.
---@param a PivraEngine.Vector4
---@param b PivraEngine.Vector4
---@param t number # The fraction of the way, clamped to 0..1.
---@return PivraEngine.Vector4
function PivraEngine.Vector4.Lerp(a, b, t) end

--- The component-wise product.
---@param a PivraEngine.Vector4
---@param b PivraEngine.Vector4
---@return PivraEngine.Vector4
function PivraEngine.Vector4.Scale(a, b) end

--- The vector as "(x, y, z, w)", each with two decimals and a point, whatever the machine's culture.
---@return string
function PivraEngine.Vector4:ToString() end

--- What lines below the rectangle do: Truncate leaves them out, Overflow draws them past the edge.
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
---@field seconds number # read-only; The seconds of scaled time to wait.
PivraEngine.WaitForSeconds = {}

--- A wait of `seconds` seconds of scaled time (0 or less: the next frame).
---@param seconds number
---@return PivraEngine.WaitForSeconds
function PivraEngine.WaitForSeconds.New(seconds) end

--- Resumes the routine once this many seconds of unscaled time have passed (never in the same frame).
---@class PivraEngine.WaitForSecondsRealtime : PivraEngine.YieldInstruction
---@field waitTime number # The seconds of unscaled time to wait.
PivraEngine.WaitForSecondsRealtime = {}

--- A wait of `time` seconds of unscaled time, not slowed or stopped by Time.timeScale.
---@param time number
---@return PivraEngine.WaitForSecondsRealtime
function PivraEngine.WaitForSecondsRealtime.New(time) end

--- Reads a URL in the background: "file://" URLs and plain paths from the file system, "http://" and "https://" over the network. When done, `error` is none on success or says what went wrong; the body is in `downloadHandler` (for HTTP error statuses too).
---@class PivraEngine.WebRequest
---@field bytes string # read-only; The body as a byte buffer (a Lua string of bytes); empty until done.
---@field certificateHandler PivraEngine.CertificateHandler # Decides on the server certificate of HTTPS requests.
---@field disposeCertificateHandlerOnDispose boolean # Whether `Dispose` disposes the certificate handler too (true unless set); set false to share one handler between requests.
---@field downloadHandler PivraEngine.DownloadHandler # read-only; Where the body lands: set when the request is done, for HTTP error statuses too.
---@field error string # read-only; Nil on success; otherwise what went wrong, such as "Cannot read '/path': no such file", "Request timeout", "Request aborted", "Cannot connect to destination host: …", "Unable to complete SSL connection: …" or "HTTP/1.1 404 Not Found".
---@field isDone boolean # read-only; Whether the request has finished, however it ended.
---@field method string # The HTTP method ("GET" unless given); change it only before the request is sent.
---@field responseCode integer # read-only; The HTTP status code (200, 404); 200 for a file read, 0 when no answer came.
---@field result PivraEngine.WebRequestResult # read-only; How the request ended; InProgress until it is done.
---@field text string # read-only; The body as UTF-8 text, a byte-order mark dropped; "" until done.
---@field timeout integer # Seconds before the request gives up; 0 waits as long as the platform does.
---@field url string # The URL or path to read; change it only before the request is sent.
PivraEngine.WebRequest = {}

--- A request for `url` that is not sent yet: "http://" and "https://" URLs go over the network, "file://" URLs and plain paths are read from the file system.
--- Error (ArgumentNullException): `url` is nil.
---@param url string
---@param method? string # The HTTP method, such as "GET" or "POST"; file reads ignore it.
---@return PivraEngine.WebRequest
function PivraEngine.WebRequest.New(url, method) end

--- Stops a request still running; it completes with "Request aborted".
function PivraEngine.WebRequest:Abort() end

--- Aborts the request when it is still running and disposes its certificate handler (unless disposeCertificateHandlerOnDispose is false).
function PivraEngine.WebRequest:Dispose() end

--- A GET request for `url`, not sent yet.
---@param url string
---@return PivraEngine.WebRequest
function PivraEngine.WebRequest.Get(url) end

--- The answer's header of that name, in any case (several values joined by ", "), or nil when the answer had none or no answer came.
---@param name string
---@return string
function PivraEngine.WebRequest:GetResponseHeader(name) end

--- A POST request for `url` carrying `body`, not sent yet.
--- With (url, body, contentType): A POST request for `url` carrying `body` in UTF-8, not sent yet.
---@overload fun(url: string, body: string, contentType?: string): PivraEngine.WebRequest
---@param url string
---@param body string # The bytes to send, as a byte buffer.
---@param contentType? string # The body's Content-Type ("application/octet-stream" unless given); it must be a valid media type or sending fails as a connection error.
---@return PivraEngine.WebRequest
function PivraEngine.WebRequest.Post(url, body, contentType) end

--- Starts the request; the operation completes at the start of a later frame.
---@return PivraEngine.WebRequestAsyncOperation
function PivraEngine.WebRequest:SendWebRequest() end

--- Sets a header to send (replacing one of the same name, whatever its case); call it before sending. File reads ignore headers.
---@param name string
---@param value string
function PivraEngine.WebRequest:SetRequestHeader(name, value) end

--- The running request a routine can wait for; done when the request has finished.
---@class PivraEngine.WebRequestAsyncOperation : PivraEngine.AsyncOperation
---@field webRequest PivraEngine.WebRequest # read-only; The request being sent.
PivraEngine.WebRequestAsyncOperation = {}

--- How a request ended: InProgress until done, Success, ConnectionError (no file, no connection, a time-out, an abort or a refused certificate), ProtocolError (an HTTP status that is no success) or DataProcessingError.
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
