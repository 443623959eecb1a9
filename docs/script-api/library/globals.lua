---@meta
-- Global names: written by `Pivra --write-api` from the program's export list; edit the exports, not this file.

--- The scripts' way to the phone's own services. Each call goes to the native activity by method name; the activity answers later with a message naming one of the `On…` methods below, delivered to the scene object that carries this component. Placed on a scene object at start-up.
---@class AndroidSDKManager : PivraEngine.MonoBehaviour
---@field Instance AndroidSDKManager # static, read-only; The one manager, or none until a scene object carrying it has been created.
---@field Permission_Req_ACCESS_FINE_LOCATION integer # static; The code `ReqPermission` takes for Android's ACCESS_FINE_LOCATION permission (6).
---@field Permission_Req_BODY_SENSORS integer # static; The code `ReqPermission` takes for Android's BODY_SENSORS permission (5).
---@field Permission_Req_CAMERA integer # static; The code `ReqPermission` takes for Android's CAMERA permission (4).
---@field Permission_Req_READ_PHONE_STATE integer # static; The code `ReqPermission` takes for Android's READ_PHONE_STATE permission (2).
---@field Permission_Req_READ_SMS integer # static; The code `ReqPermission` takes for Android's READ_SMS permission (9).
---@field Permission_Req_RECORD_AUDIO integer # static; The code `ReqPermission` takes for Android's RECORD_AUDIO permission (8).
---@field Permission_Req_WRITE_CALENDAR integer # static; The code `ReqPermission` takes for Android's WRITE_CALENDAR permission (3).
---@field Permission_Req_WRITE_CONTACTS integer # static; The code `ReqPermission` takes for Android's WRITE_CONTACTS permission (1).
---@field Permission_Req_WRITE_EXTERNAL_STORAGE integer # static; The code `ReqPermission` takes for Android's WRITE_EXTERNAL_STORAGE permission (7).
---@field m_JavaActivity userdata # PivraPlatform.NativeObject; The native activity, fetched from the player when the component is created.
---@field onGetShareTraceInfoFail fun(obj: string) # The failure callback of the last `GetShareTraceInfo`: the native side's message.
---@field onGetShareTraceInfoSuccess fun(obj: string) # The success callback of the last `GetShareTraceInfo`: the trace information.
---@field onGoogleScoreCallBack fun(obj: boolean) # The callback of the last `GoogleScore`: whether the rating went through.
---@field onRequestPermission fun(arg1: integer, arg2: integer) # The callback of the last `ReqPermission`: (code, result).
AndroidSDKManager = {}

--- Makes a new object.
---@return AndroidSDKManager
function AndroidSDKManager.New() end

--- What the native activity answers on whether the app `strPackageName` is installed.
--- Error (NativeCallException): There is no native activity (as on the desktop).
---@param strPackageName string
---@return integer
function AndroidSDKManager:CheckHasInstallAPK(strPackageName) end

--- The device description the native activity gives.
--- Error (NativeCallException): There is no native activity (as on the desktop).
---@return string
function AndroidSDKManager:GetDeviceInfo() end

--- The signing key hash of the package, as the native activity gives it.
--- Error (NativeCallException): There is no native activity (as on the desktop).
---@param packageName string
---@return string
function AndroidSDKManager:GetHashKey(packageName) end

--- Asks for the share trace information; one of the two callbacks gets the answer (each replaces the last request's).
--- Error (NativeCallException): There is no native activity (as on the desktop).
---@param okCallback fun(obj: string)
---@param failCallback fun(obj: string)
function AndroidSDKManager:GetShareTraceInfo(okCallback, failCallback) end

--- Asks for the store's in-app rating; `callback` learns whether it went through.
--- Error (NativeCallException): There is no native activity (as on the desktop).
---@param callback fun(obj: boolean)
function AndroidSDKManager:GoogleScore(callback) end

--- Asks the native activity to install the package file `filename`.
--- Error (NativeCallException): There is no native activity (as on the desktop).
---@param filename string
function AndroidSDKManager:InstallAPK(filename) end

--- Asks the native activity to start the app's activity `className` of package `packageName`.
--- Error (NativeCallException): There is no native activity (as on the desktop).
---@param packageName string
---@param className string
function AndroidSDKManager:LauchApp(packageName, className) end

--- The native answer to `ReqPermission`, "code:result": calls `onRequestPermission`; an answer without two integers is logged and dropped.
---@param msg string
function AndroidSDKManager:OnAndroidCheckAndRequestPermissionFinish(msg) end

--- The native answer to `OpenPhotoAlbum`: hands the path to `OnPickPhotoBack`; nothing for nil or "".
---@param imagePath string
function AndroidSDKManager:OnGetAndroidImagePath(imagePath) end

--- The native failure answer: calls `onGetShareTraceInfoFail` with the text (nil as "").
---@param msg string
function AndroidSDKManager:OnGetAndroidShareTraceInfoFail(msg) end

--- The native success answer: calls `onGetShareTraceInfoSuccess` with the text (nil as "").
---@param msg string
function AndroidSDKManager:OnGetAndroidShareTraceInfoSuccess(msg) end

--- The native rating answer: calls `onGoogleScoreCallBack` with true exactly for "true".
---@param msg string
function AndroidSDKManager:OnGoogleScoreResult(msg) end

--- Writes a message of the native side to the log.
---@param msg string
function AndroidSDKManager:OnLogNativeMsg(msg) end

--- Opens the app's permission settings.
--- Error (NativeCallException): There is no native activity (as on the desktop).
function AndroidSDKManager:OpenAuthoritySetting() end

--- Opens the photo album; a picked photo arrives through `OnGetAndroidImagePath`.
--- Error (NativeCallException): There is no native activity (as on the desktop).
function AndroidSDKManager:OpenPhotoAlbum() end

--- Posts an analytics event by name.
--- Error (NativeCallException): There is no native activity (as on the desktop).
---@param eventName string
function AndroidSDKManager:PostAJEvent(eventName) end

--- Posts an analytics event with its content id and type and one key and value.
--- Error (NativeCallException): There is no native activity (as on the desktop).
---@param contentId string
---@param contentType string
---@param eventName string
---@param eventKey string
---@param eventValue string
function AndroidSDKManager:PostAfEvent(contentId, contentType, eventName, eventKey, eventValue) end

--- The native side's report that an analytics event failed; logged.
---@param msg string
function AndroidSDKManager:PostAfEventFail(msg) end

--- The native side's report that an analytics event went out; logged.
---@param msg string
function AndroidSDKManager:PostAfEventSuccess(msg) end

--- Checks and asks for the permission `code` (a `Permission_Req_…` value); `callback` gets (code, result) when the native side answers, and replaces the last request's.
--- Error (NativeCallException): There is no native activity (as on the desktop).
---@param code integer
---@param callback fun(arg1: integer, arg2: integer)
function AndroidSDKManager:ReqPermission(code, callback) end

--- Shares the image file `path` with the system's share sheet titled `title`.
--- Error (NativeCallException): There is no native activity (as on the desktop).
---@param path string
---@param title string
function AndroidSDKManager:ShareImage(path, title) end

--- Shares the text with the system's share sheet titled `title`.
--- Error (NativeCallException): There is no native activity (as on the desktop).
---@param content string
---@param title string
function AndroidSDKManager:ShareText(content, title) end

--- The package identity, version strings and the game modules shipped in the package.
---@class AppInfo
---@field ChannelId string # static; The distribution channel's identifier.
---@field Identifier string # static; The application's package identifier, a reverse-domain name; the shell does not read it.
---@field InPackGameName userdata # static, System.String[]; The game modules shipped in the package, in the order the release step copies them.
---@field MarketId string # static; The store's identifier; the same as `ChannelId`.
---@field MixPrefix string # static, read-only; The prefix of the shell's own classes' registered names; scripts see the names without it.
---@field buildAndroidVersionCode string # static, read-only; The Android version code: the digits of `buildVersion` without the dots.
---@field buildMenuName string # static, read-only; The game module this build was made for.
---@field buildVersion string # static, read-only; The build version: three numbers joined by dots, the last of four digits.
---@field buildiOSVersionCode string # static, read-only; The iOS build number: the digits of `buildVersion` without the dots.
---@field centerName string # static; The hall's name; on a Windows desktop it also names the data root ("c:/" and this name).
---@field moduleName string # static; The current game module: the build's own one (`buildMenuName`) until `LoadGameModule` enters another. Lower case, it prefixes the module's bundle names.
---@field version string # static, read-only; The resource version of the build.
AppInfo = {}

--- Makes a new object.
---@return AppInfo
function AppInfo.New() end

--- The scripts' device facade. Apart from the device identifier every call goes to `Instance`, on every platform; with no manager placed yet the call fails to the script.
---@class Client
Client = {}

--- Makes a new object.
---@return Client
function Client.New() end

--- The manager's `CheckHasInstallAPK`.
--- Error (InvalidOperationException): No scene object carries `AndroidSDKManager`.
---@param strPackageName string
---@return integer
function Client.CheckHasInstallAPK(strPackageName) end

--- This machine's identifier: 40 lower-case hex digits, the same on every run.
---@return string
function Client.GetDeviceId() end

--- The manager's `GetDeviceInfo`.
--- Error (InvalidOperationException): No scene object carries `AndroidSDKManager`.
---@return string
function Client.GetDeviceInfo() end

--- The manager's `GetShareTraceInfo`.
--- Error (InvalidOperationException): No scene object carries `AndroidSDKManager`.
---@param successCall fun(obj: string)
---@param failCall fun(obj: string)
function Client.GetShareTraceInfo(successCall, failCall) end

--- The manager's `InstallAPK`.
--- Error (InvalidOperationException): No scene object carries `AndroidSDKManager`.
---@param filename string
function Client.InstallAPK(filename) end

--- The manager's `LauchApp`.
--- Error (InvalidOperationException): No scene object carries `AndroidSDKManager`.
---@param packageName string
---@param className string
function Client.LauchApp(packageName, className) end

--- The manager's `OpenAuthoritySetting`.
--- Error (InvalidOperationException): No scene object carries `AndroidSDKManager`.
function Client.OpenAuthoritySetting() end

--- The manager's `OpenPhotoAlbum`.
--- Error (InvalidOperationException): No scene object carries `AndroidSDKManager`.
function Client.OpenPhotoAlbum() end

--- The manager's `ShareImage`.
--- Error (InvalidOperationException): No scene object carries `AndroidSDKManager`.
---@param path string
---@param title string
function Client.ShareImage(path, title) end

--- Physics contact callbacks that hear both objects: each field the script set is called with (me, it), this component's object and the other collider's object (triggers) or the other body's object (collisions), for the twelve 2D and 3D contact events.
---@class CollisionTriggerUtility : PivraEngine.MonoBehaviour
---@field onCollisionEnter fun(me: PivraEngine.GameObject, it: PivraEngine.GameObject) # 3D collision callback, called when a contact begins with (me, the other body's object); nil for none.
---@field onCollisionEnter2D fun(me: PivraEngine.GameObject, it: PivraEngine.GameObject) # 2D collision callback, called when a contact begins with (me, the other body's object); nil for none.
---@field onCollisionExit fun(me: PivraEngine.GameObject, it: PivraEngine.GameObject) # 3D collision callback, called when a contact ends with (me, the other body's object); nil for none.
---@field onCollisionExit2D fun(me: PivraEngine.GameObject, it: PivraEngine.GameObject) # 2D collision callback, called when a contact ends with (me, the other body's object); nil for none.
---@field onCollisionStay fun(me: PivraEngine.GameObject, it: PivraEngine.GameObject) # 3D collision callback, called on every physics step while it lasts with (me, the other body's object); nil for none.
---@field onCollisionStay2D fun(me: PivraEngine.GameObject, it: PivraEngine.GameObject) # 2D collision callback, called on every physics step while it lasts with (me, the other body's object); nil for none.
---@field onTriggerEnter fun(me: PivraEngine.GameObject, it: PivraEngine.GameObject) # 3D trigger callback, called when a contact begins with (me, the other collider's object); nil for none.
---@field onTriggerEnter2D fun(me: PivraEngine.GameObject, it: PivraEngine.GameObject) # 2D trigger callback, called when a contact begins with (me, the other collider's object); nil for none.
---@field onTriggerExit fun(me: PivraEngine.GameObject, it: PivraEngine.GameObject) # 3D trigger callback, called when a contact ends with (me, the other collider's object); nil for none.
---@field onTriggerExit2D fun(me: PivraEngine.GameObject, it: PivraEngine.GameObject) # 2D trigger callback, called when a contact ends with (me, the other collider's object); nil for none.
---@field onTriggerStay fun(me: PivraEngine.GameObject, it: PivraEngine.GameObject) # 3D trigger callback, called on every physics step while it lasts with (me, the other collider's object); nil for none.
---@field onTriggerStay2D fun(me: PivraEngine.GameObject, it: PivraEngine.GameObject) # 2D trigger callback, called on every physics step while it lasts with (me, the other collider's object); nil for none.
CollisionTriggerUtility = {}

--- Makes a new object.
---@return CollisionTriggerUtility
function CollisionTriggerUtility.New() end

--- The component on `trans`'s object, added when there is none.
---@param trans PivraEngine.Transform
---@return CollisionTriggerUtility
function CollisionTriggerUtility.Get(trans) end

--- A contact callback: this component's object, then the other object.
---@class CollisionTriggerUtility.VoidDelegate
---@overload fun(fn: fun(me: PivraEngine.GameObject, it: PivraEngine.GameObject)): CollisionTriggerUtility.VoidDelegate
CollisionTriggerUtility.VoidDelegate = {}

--- Makes sprites showing the QR code of a text (an invitation link, for example).
---@class CreateQRCode
---@field Margin integer # static, read-only; Margin around the code, in modules.
---@field Size integer # static, read-only; The width and height of every QR sprite, in pixels.
CreateQRCode = {}

--- The QR code of the text drawn on width × height colours, rows from the bottom up as a texture takes them: dark modules on light, each module a whole number of pixels, the code with a margin of one module centred. Text outside ISO 8859-1 is encoded as UTF-8.
---@param textForEncoding string
---@param width integer
---@param height integer
---@return userdata # PivraEngine.Color32[]
function CreateQRCode.Encode(textForEncoding, width, height) end

--- A 256 × 256 sprite of the QR code of `qrCodeStr`, pivot at the centre. Without text, or with more than a QR code holds (logged), the texture stays unfilled.
---@param qrCodeStr string
---@return PivraEngine.Sprite
function CreateQRCode.createQRCode(qrCodeStr) end

--- What the scripts animate with: every creator makes one tween (or a sequence) in the tween engine and returns a new wrapper; every other operation acts on the wrapped tween and returns the same wrapper, so scripts chain calls. Units at this boundary: opacities and colour components 0–255, seconds, and screen positions for `MoveTo`/`MoveBy`. Durations get `DurationPad` added (except shakes), so a tween of 0 seconds still runs one step. Script callbacks are called protected, with the wrapper they were set on; their errors are logged.
---@class DoTween
---@field DurationPad number # static, read-only; Added to every duration except the shakes'.
---@field current userdata # read-only, PivraTween.Tween; Whichever of the two is wrapped.
---@field sequence userdata # read-only, PivraTween.Sequence; The sequence wrapped, or nil for a single tween.
---@field tweener userdata # read-only, PivraTween.Tween; The single tween wrapped, or nil for a sequence.
DoTween = {}

--- Adds `tween` at the end of this sequence.
--- Error (LuaScriptError): This wrapper is not a sequence, or the sequence or `tween` has been killed.
---@param tween DoTween
---@return DoTween
function DoTween:Append(tween) end

--- Adds `time` seconds of waiting at the end of this sequence.
--- Error (LuaScriptError): This wrapper is not a sequence, or it has been killed.
---@param time number
---@return DoTween
function DoTween:AppendInterval(time) end

--- Colour of the target's UI graphic to (r, g, b, a), each 0–255, in `duration` seconds; a timer when it has none.
--- Error (LuaScriptError): The target is nil, destroyed, or not a scene object or component.
---@param target PivraEngine.Object
---@param r number
---@param g number
---@param b number
---@param a number
---@param duration number
---@return DoTween
function DoTween.ColorTo(target, r, g, b, a, duration) end

--- `ColorTo`, and when it starts every active graphic below cross-fades its render colour too.
---@param target PivraEngine.Object
---@param r number
---@param g number
---@param b number
---@param a number
---@param duration number
---@return DoTween
function DoTween.ColorToAll(target, r, g, b, a, duration) end

--- Sends the tween to its end; nothing for one that loops for ever or has been killed.
---@return DoTween
function DoTween:Complete() end

--- Waits `delay` seconds before the tween starts.
---@param delay number
---@return DoTween
function DoTween:Delay(delay) end

--- Sets the ease curve by its number in `PivraTween.Ease`, 0 to 35.
--- Error (LuaScriptError): `ease` is outside 0 to 35.
---@param ease integer
---@return DoTween
function DoTween:Ease(ease) end

--- The "_TintColor" of the target renderer's material to (r, g, b, a) / 255; a timer without either.
---@param target PivraEngine.Object
---@param r number
---@param g number
---@param b number
---@param a number
---@param duration number
---@return DoTween
function DoTween.FadeParticleColor(target, r, g, b, a, duration) end

--- Alpha of the target's UI graphic to `opacity` / 255; a timer when it has none.
---@param target PivraEngine.Object
---@param opacity integer
---@param duration number
---@return DoTween
function DoTween.FadeTo(target, opacity, duration) end

--- `FadeTo`, and when it starts every active graphic below cross-fades its render alpha too.
---@param target PivraEngine.Object
---@param opacity integer
---@param duration number
---@return DoTween
function DoTween.FadeToAll(target, opacity, duration) end

--- Turns a single tween into a "from" tween; no effect on a sequence.
---@return DoTween
function DoTween:From() end

--- Sends the tween to `f` seconds from its start, and plays it from there when `andPlay`.
---@param f number
---@param andPlay boolean
---@return DoTween
function DoTween:Goto(f, andPlay) end

--- Tweens made from now on run on unscaled time, in the late phase of the frame.
function DoTween.Init() end

--- Adds `tween` at the start of this sequence, beside what is there.
--- Error (LuaScriptError): This wrapper is not a sequence, or the sequence or `tween` has been killed.
---@param tween DoTween
---@return DoTween
function DoTween:Insert(tween) end

--- Adds `tween` to this sequence at `time` seconds from its start.
--- Error (LuaScriptError): This wrapper is not a sequence, or the sequence or `tween` has been killed.
---@param time number
---@param tween DoTween
---@return DoTween
function DoTween:InsertTime(time, tween) end

--- True when the tween has completed; false once it has been killed.
---@return boolean
function DoTween:IsComplete() end

--- True while the tween plays; false once it has been killed.
---@return boolean
function DoTween:IsPlaying() end

--- Kills the tween, sent to its end first when `complete`; the wrapper does nothing afterwards.
---@param complete? boolean
---@return DoTween
function DoTween:Kill(complete) end

--- Moves the target by `pos` in its parent's space in `duration` seconds; blends with other "By" moves.
--- Error (LuaScriptError): The target is nil, destroyed, or not a scene object or component.
---@param target PivraEngine.Object
---@param pos PivraEngine.Vector3
---@param duration number
---@return DoTween
function DoTween.LocalMoveBy(target, pos, duration) end

--- Moves the target to `pos` in its parent's space in `duration` seconds.
--- Error (LuaScriptError): The target is nil, destroyed, or not a scene object or component.
---@param target PivraEngine.Object
---@param pos PivraEngine.Vector3
---@param duration number
---@return DoTween
function DoTween.LocalMoveTo(target, pos, duration) end

--- Rotates the target to the local Euler angles `angle` (degrees) in `duration` seconds, the shortest way.
--- Error (LuaScriptError): The target is nil, destroyed, or not a scene object or component.
---@param target PivraEngine.Object
---@param angle PivraEngine.Vector3
---@param duration number
---@return DoTween
function DoTween.LocalRotateTo(target, angle, duration) end

--- Loops `loops` times (-1 for ever), each loop from the start.
--- With (loops, type): A sequence always loops with the restart type; a single tween with `type`.
---@overload fun(self: DoTween, loops: integer, type: integer): DoTween
---@param loops integer
---@return DoTween
function DoTween:Loop(loops) end

--- Moves the target by the world distance of screen offset `pos` (pixels) of `camera` in `duration` seconds; blends with other "By" moves.
--- Error (LuaScriptError): The target is nil, destroyed, or not a scene object or component.
--- Error (LuaScriptError): The camera is nil or destroyed.
---@param target PivraEngine.Object
---@param pos PivraEngine.Vector3
---@param duration number
---@param camera PivraEngine.Camera
---@return DoTween
function DoTween.MoveBy(target, pos, duration, camera) end

--- Moves the target to the world point under screen position `pos` (pixels) of `camera` in `duration` seconds.
--- Error (LuaScriptError): The target is nil, destroyed, or not a scene object or component.
--- Error (LuaScriptError): The camera is nil or destroyed.
---@param target PivraEngine.Object
---@param pos PivraEngine.Vector3
---@param duration number
---@param camera PivraEngine.Camera
---@return DoTween
function DoTween.MoveTo(target, pos, duration, camera) end

--- A timer: an integer tween from 0 to 0 whose value goes nowhere.
---@param target PivraEngine.Object
---@param duration number
---@return DoTween
function DoTween.NoneTo(target, duration) end

--- Sets the function called when the tween completes, with this wrapper; replaces the last one, nil removes it.
---@param func function
---@return DoTween
function DoTween:OnComplete(func) end

--- Sets the function called when the tween is killed, with this wrapper; replaces the last one, nil removes it.
---@param func function
---@return DoTween
function DoTween:OnKill(func) end

--- Sets the function called when the tween pauses, with this wrapper; replaces the last one, nil removes it.
---@param func function
---@return DoTween
function DoTween:OnPause(func) end

--- Sets the function called when the tween plays, with this wrapper; replaces the last one, nil removes it.
---@param func function
---@return DoTween
function DoTween:OnPlay(func) end

--- Sets the function called when the tween is rewound, with this wrapper; replaces the last one, nil removes it.
---@param func function
---@return DoTween
function DoTween:OnRewind(func) end

--- Sets the function called when the tween first starts, with this wrapper; replaces the last one, nil removes it.
---@param func function
---@return DoTween
function DoTween:OnStart(func) end

--- Sets the function called when each loop completes, with this wrapper; replaces the last one, nil removes it.
---@param func function
---@return DoTween
function DoTween:OnStepComplete(func) end

--- Sets the function called on every step, with this wrapper; replaces the last one, nil removes it.
---@param func function
---@return DoTween
function DoTween:OnUpdate(func) end

--- Pauses the tween; nothing once it has been killed.
---@return DoTween
function DoTween:Pause() end

--- Plays the tween; nothing once it has been killed.
---@return DoTween
function DoTween:Play() end

--- Plays the tween again from its start; nothing once it has been killed.
---@return DoTween
function DoTween:Restart() end

--- Sends the tween back to its start and pauses it; nothing once it has been killed.
---@return DoTween
function DoTween:Rewind() end

--- Rotates the target by `angle` (degrees) in `duration` seconds; blends with other "By" rotations.
--- Error (LuaScriptError): The target is nil, destroyed, or not a scene object or component.
---@param target PivraEngine.Object
---@param angle PivraEngine.Vector3
---@param duration number
---@return DoTween
function DoTween.RotateBy(target, angle, duration) end

--- Rotates the target to the world Euler angles `angle` (degrees) in `duration` seconds, the whole way (beyond 360 too).
--- Error (LuaScriptError): The target is nil, destroyed, or not a scene object or component.
---@param target PivraEngine.Object
---@param angle PivraEngine.Vector3
---@param duration number
---@return DoTween
function DoTween.RotateTo(target, angle, duration) end

--- Scales the target by adding `scale` to its local scale in `duration` seconds; blends with other "By" scalings.
--- Error (LuaScriptError): The target is nil, destroyed, or not a scene object or component.
---@param target PivraEngine.Object
---@param scale PivraEngine.Vector3
---@param duration number
---@return DoTween
function DoTween.ScaleBy(target, scale, duration) end

--- Scales the target to the local scale `scale` in `duration` seconds.
--- Error (LuaScriptError): The target is nil, destroyed, or not a scene object or component.
---@param target PivraEngine.Object
---@param scale PivraEngine.Vector3
---@param duration number
---@return DoTween
function DoTween.ScaleTo(target, scale, duration) end

--- A new empty sequence to append and insert tweens into.
---@return DoTween
function DoTween.Sequence() end

--- Whether the tween is killed when it completes (true by default); false keeps it for replaying.
---@param bAuto boolean
---@return DoTween
function DoTween:SetAutoKill(bAuto) end

--- Shakes the target's position with a strength per axis; otherwise as the other form.
--- Error (LuaScriptError): The target is nil, destroyed, or not a scene object or component.
--- With (target, duration, strength, vibrato, randomness, snapping): Shakes the target's position for `duration` seconds by up to `strength` on each axis, `vibrato` shakes, `randomness` 0–180 degrees; `snapping` keeps whole values.
---@overload fun(target: PivraEngine.Object, duration: number, strength: number, vibrato: integer, randomness: number, snapping: boolean): DoTween
---@param target PivraEngine.Object
---@param duration number
---@param strength PivraEngine.Vector3
---@param vibrato integer
---@param randomness number
---@param snapping boolean
---@return DoTween
function DoTween.ShakePosition(target, duration, strength, vibrato, randomness, snapping) end

--- Shakes the target's rotation for `duration` seconds by up to `strength` degrees, `vibrato` shakes, `randomness` 0–180 degrees.
--- Error (LuaScriptError): The target is nil, destroyed, or not a scene object or component.
---@param target PivraEngine.Object
---@param duration number
---@param strength number
---@param vibrato integer
---@param randomness number
---@return DoTween
function DoTween.ShakeRotation(target, duration, strength, vibrato, randomness) end

--- Shakes the target's scale for `duration` seconds by up to `strength`, `vibrato` shakes, `randomness` 0–180 degrees.
--- Error (LuaScriptError): The target is nil, destroyed, or not a scene object or component.
---@param target PivraEngine.Object
---@param duration number
---@param strength number
---@param vibrato integer
---@param randomness number
---@return DoTween
function DoTween.ShakeScale(target, duration, strength, vibrato, randomness) end

--- Counts from `startValue` to `endValue`; `setter` hears each new whole value.
---@param target PivraEngine.Object
---@param startValue integer
---@param endValue integer
---@param duration number
---@param setter function
---@return DoTween
function DoTween.To(target, startValue, endValue, duration, setter) end

--- A UI text that draws emoji codes — an ASCII word in square brackets that the emoji table knows — as one square picture in place of the code's characters, closing up the gap the code leaves. The square is a quad whose second UV channel points at the emoji's cell on the sheet; the component's material draws glyphs from the font and such quads from the sheet. Codes are only recognised with rich text on and when the text sits on whole pixels.
---@class EmojiText : PivraEngine.UI.Text
---@field Emoji PivraEngine.TextAsset # The emoji table asset. The shared table is read once, so a later asset does not change which codes are known.
---@field EmojiIndex userdata # static, System.Collections.Generic.Dictionary<System.String, PivraToolkit.EmojiInfo>; The emoji table of the process, built from the first table a component draws with; null until then.
EmojiText = {}

--- Makes a new object.
---@return EmojiText
function EmojiText.New() end

--- Forgets the shared table, as a fresh process starts; the next drawn component reads its table again.
function EmojiText.ResetEmojiIndex() end

--- The social-network login, sharing and event calls the scripts may make. None of them does anything in this program: each takes its arguments and returns, no callback is ever called, and the callback slots stay empty. They exist so that scripts calling them keep working.
---@class FacebookUtil
---@field apprequestCB fun(obj: string) # static; A callback slot that stays nil: nothing here calls it.
---@field getApplinkCB fun(obj: string) # static; A callback slot that stays nil: nothing here calls it.
---@field initCB fun(obj: string) # static; A callback slot that stays nil: nothing here calls it.
---@field loginCB fun(obj: string) # static; A callback slot that stays nil: nothing here calls it.
---@field shareCB fun(obj: string) # static; A callback slot that stays nil: nothing here calls it.
FacebookUtil = {}

--- Makes a new object.
---@return FacebookUtil
function FacebookUtil.New() end

--- Does nothing in this program; the callback is never called.
---@param message string
---@param actionType integer
---@param objectId string
---@param to table
---@param data string
---@param title string
---@param cb fun(obj: string)
function FacebookUtil.AppRequestCase1(message, actionType, objectId, to, data, title, cb) end

--- Does nothing in this program; the callback is never called.
---@param message string
---@param to table
---@param filters table
---@param excludeIds table
---@param maxRecipients integer?
---@param data string
---@param title string
---@param cb fun(obj: string)
function FacebookUtil.AppRequestCase2(message, to, filters, excludeIds, maxRecipients, data, title, cb) end

--- Does nothing in this program; the callback is never called.
---@param message string
---@param actionType integer
---@param objectId string
---@param filters table
---@param excludeIds table
---@param maxRecipients integer?
---@param data string
---@param title string
---@param cb fun(obj: string)
function FacebookUtil.AppRequestCase3(message, actionType, objectId, filters, excludeIds, maxRecipients, data, title, cb) end

--- Does nothing in this program; the callback is never called.
---@param toId string
---@param link string
---@param linkName string
---@param linkCaption string
---@param linkDescription string
---@param picture string
---@param mediaSource string
---@param cb fun(obj: string)
function FacebookUtil.FeedShare(toId, link, linkName, linkCaption, linkDescription, picture, mediaSource, cb) end

--- Does nothing in this program; the callback is never called.
---@param cb fun(obj: string)
function FacebookUtil.GetAppLink(cb) end

--- Does nothing in this program; the callback is never called.
---@param cb fun(obj: string)
function FacebookUtil.Init(cb) end

--- Does nothing in this program.
---@param appEventName string
---@param eventValues string
function FacebookUtil.LogAppEvent(appEventName, eventValues) end

--- Does nothing in this program; the callback is never called.
---@overload fun(loginBehavior: string, table: table, cb: fun(obj: string))
---@param table table
---@param cb fun(obj: string)
function FacebookUtil.LogIn(table, cb) end

--- Does nothing in this program; the callback is never called.
---@overload fun(loginBehavior: string, table: table, cb: fun(obj: string))
---@param table table
---@param cb fun(obj: string)
function FacebookUtil.LogInForPublish(table, cb) end

--- Does nothing in this program.
function FacebookUtil.LogOut() end

--- Does nothing in this program; the callback is never called.
---@param contentURL string
---@param contentTitle string
---@param contentDescription string
---@param photoURL string
---@param cb fun(obj: string)
function FacebookUtil.ShareLink(contentURL, contentTitle, contentDescription, photoURL, cb) end

--- A full-screen wave over its camera's picture: each rendered frame the camera image is copied to the output through a material of `_shader` given the wave's frequency, amplitude and speed. Enabling it sets the values for a hall screen or, with `IsGameEffect`, a game table.
---@class LQ_ScreenWave : PivraEngine.MonoBehaviour
---@field IsGameEffect boolean # True for a game table's wave (frequency 50, amplitude 0.003), false for the hall's (40, 0.002); read when the component is enabled.
---@field _Amplitude number # The wave's height as a share of the screen (0.002 is 0.2 %); set again on enabling.
---@field _Frequency number # Waves across the screen; set again on enabling.
---@field _Speed number # How fast the waves move (3); set again on enabling.
---@field _shader PivraEngine.Shader # The wave shader; without one the picture is copied unchanged (one warning in the log).
LQ_ScreenWave = {}

--- Makes a new object.
---@return LQ_ScreenWave
function LQ_ScreenWave.New() end

--- Copies `source` to `destination` through the wave; the camera calls it each frame.
---@param source PivraEngine.RenderTexture
---@param destination PivraEngine.RenderTexture
function LQ_ScreenWave:OnRenderImage(source, destination) end

--- Hooks the scripts set and the shell fires on application events. Each holds one callable or nothing; callers skip an empty hook.
---@class NotificationToLua
---@field CallableTypes userdata # static, read-only, System.Collections.Generic.IReadOnlyList<System.Type>; The callable types of the hooks, for exporting them to scripts.
---@field OnMenuBack fun() # static; The back (escape) key was released; fired only once the scripts have started.
---@field OnPause fun() # static; The application is paused (sent to the background).
---@field OnPickIOSPhotoBack fun(imageBytes: string, imageType: integer) # static; For scripts only; the shell never calls it.
---@field OnPickPhotoBack fun(str: string) # static; A picked photo is available as a file at this path.
---@field OnResume fun() # static; The application runs again after a pause.
---@field OnSupportScreenRotate fun(rotateType: integer) # static; Called once by the screen-rotation component when it starts: 1 for portrait, else 0.
NotificationToLua = {}

--- Makes a new object.
---@return NotificationToLua
function NotificationToLua.New() end

--- The back-key hook.
---@class NotificationToLua.DelegateOnMenuBack
---@overload fun(fn: fun()): NotificationToLua.DelegateOnMenuBack
NotificationToLua.DelegateOnMenuBack = {}

--- The pause hook.
---@class NotificationToLua.DelegateOnPause
---@overload fun(fn: fun()): NotificationToLua.DelegateOnPause
NotificationToLua.DelegateOnPause = {}

--- The resume hook.
---@class NotificationToLua.DelegateOnResume
---@overload fun(fn: fun()): NotificationToLua.DelegateOnResume
NotificationToLua.DelegateOnResume = {}

--- The screen-rotation hook: 1 for portrait, else 0.
---@class NotificationToLua.DelegateOnSupportScreenRotate
---@overload fun(fn: fun(rotateType: integer)): NotificationToLua.DelegateOnSupportScreenRotate
NotificationToLua.DelegateOnSupportScreenRotate = {}

--- The iOS picked-photo hook: the image's bytes and its type.
---@class NotificationToLua.DelegatePickIOSPhotoBack
---@overload fun(fn: fun(imageBytes: string, imageType: integer)): NotificationToLua.DelegatePickIOSPhotoBack
NotificationToLua.DelegatePickIOSPhotoBack = {}

--- The picked-photo hook: the path of the photo's file.
---@class NotificationToLua.DelegatePickPhotoBack
---@overload fun(fn: fun(str: string)): NotificationToLua.DelegatePickPhotoBack
NotificationToLua.DelegatePickPhotoBack = {}

--- The scripts' way to the pointer callbacks of one object: each write-only property finds the matching `BaseEventListener` on the same object (adding it when there is none) and gives it the function, replacing the one it had. Assigning nil leaves the callback without a function, so its events are ignored.
---@class PointerEventListener : PivraEngine.MonoBehaviour
---@field onBeginDrag function # write-only; The function called (transform, event data) when a drag begins; nil removes it.
---@field onClick function # write-only; The function called (transform, event data) on a click that is not the end of a drag, while the object's control (if any) is enabled and interactable; nil removes it.
---@field onDown function # write-only; The function called (transform, event data) on a pointer press; nil removes it.
---@field onDrag function # write-only; The function called (transform, event data) on every drag step; nil removes it.
---@field onEndDrag function # write-only; The function called (transform, event data) when a drag ends; nil removes it.
---@field onExit function # write-only; The function called (transform, event data) when the pointer leaves the object; nil removes it.
---@field onMove function # write-only; The function called (transform, event data) on every drag step, after the object has been moved along with the pointer; nil removes it.
---@field onUp function # write-only; The function called (transform, event data) on a pointer release; nil removes it.
PointerEventListener = {}

--- Makes a new object.
---@return PointerEventListener
function PointerEventListener.New() end

--- Pointer callbacks that hear only the scene object: each field the script set is called with the object carrying this component, on click, down, up, enter, exit and every drag step, unfiltered.
---@class TouchTriggerUtility : PivraEngine.MonoBehaviour
---@field onClick fun(go: PivraEngine.GameObject) # Called on a pointer click on the object; nil for none.
---@field onDown fun(go: PivraEngine.GameObject) # Called on a pointer press on the object; nil for none.
---@field onDrag fun(go: PivraEngine.GameObject) # Called on every step of a drag; nil for none.
---@field onEnter fun(go: PivraEngine.GameObject) # Called on the pointer moving onto the object; nil for none.
---@field onExit fun(go: PivraEngine.GameObject) # Called on the pointer leaving the object; nil for none.
---@field onUp fun(go: PivraEngine.GameObject) # Called on a pointer release; nil for none.
TouchTriggerUtility = {}

--- Makes a new object.
---@return TouchTriggerUtility
function TouchTriggerUtility.New() end

--- The component on `trans`'s object, added when there is none.
---@param trans PivraEngine.Transform
---@return TouchTriggerUtility
function TouchTriggerUtility.Get(trans) end

--- Calls `onDrag` as the event system does; the event record is not read and may be nil.
---@param eventData PivraEngine.EventSystems.PointerEventData
function TouchTriggerUtility:OnDrag(eventData) end

--- Calls `onClick` as the event system does; the event record is not read and may be nil.
---@param eventData PivraEngine.EventSystems.PointerEventData
function TouchTriggerUtility:OnPointerClick(eventData) end

--- Calls `onDown` as the event system does; the event record is not read and may be nil.
---@param eventData PivraEngine.EventSystems.PointerEventData
function TouchTriggerUtility:OnPointerDown(eventData) end

--- Calls `onEnter` as the event system does; the event record is not read and may be nil.
---@param eventData PivraEngine.EventSystems.PointerEventData
function TouchTriggerUtility:OnPointerEnter(eventData) end

--- Calls `onExit` as the event system does; the event record is not read and may be nil.
---@param eventData PivraEngine.EventSystems.PointerEventData
function TouchTriggerUtility:OnPointerExit(eventData) end

--- Calls `onUp` as the event system does; the event record is not read and may be nil.
---@param eventData PivraEngine.EventSystems.PointerEventData
function TouchTriggerUtility:OnPointerUp(eventData) end

--- A pointer callback: the object that carries the component.
---@class TouchTriggerUtility.VoidDelegate
---@overload fun(fn: fun(go: PivraEngine.GameObject)): TouchTriggerUtility.VoidDelegate
TouchTriggerUtility.VoidDelegate = {}

--- One-call helpers for widgets: value-change listeners that call a script function, and a few widget settings. The listeners are never removed; each call adds one more, and all of them run on each change in the order added. The value-change and layout helpers never fail to the script: a failure is one line in the engine log and nothing changes.
---@class UIEvent
UIEvent = {}

--- Makes a new object.
---@return UIEvent
function UIEvent.New() end

--- Adds a listener that calls `func` with the new text on every change of the object's input field.
---@param tf PivraEngine.Transform
---@param func function
function UIEvent.AddInputFieldOnValueChange(tf, func) end

--- Adds a listener that calls `func` with the new value, 0 to 1, on every change of the object's scrollbar.
---@param tf PivraEngine.Transform
---@param func function
function UIEvent.AddScrollBarOnValueChange(tf, func) end

--- Adds a listener that calls `func` with the new value (between the slider's minimum and maximum) on every change of the object's slider.
---@param tf PivraEngine.Transform
---@param func function
function UIEvent.AddSliderOnValueChange(tf, func) end

--- Adds a listener that calls `func` with the new on state (true or false) on every change of the object's toggle.
---@param tf PivraEngine.Transform
---@param func function
function UIEvent.AddToggleValueChange(tf, func) end

--- Makes the object's button interactable (true) or greyed out (false).
--- Error (ArgumentNullException): `trans` is nil or destroyed.
--- Error (LuaScriptError): Its object has no button.
---@param trans PivraEngine.Transform
---@param b boolean
function UIEvent.BtnInteractable(trans, b) end

--- The direct child of `trans` whose name, read as a decimal integer, is `key`, or nil. Every direct child must be a UI element named by a decimal integer unique among its siblings; one that is not fails the whole call, whatever the key.
---@param trans PivraEngine.Transform
---@param key integer
---@return PivraEngine.RectTransform
function UIEvent.GetChildTrans(trans, key) end

--- Sets the horizontal layout group's spacing and its left padding, both in UI units.
---@param tf PivraEngine.Transform
---@param spacing number
---@param padleft integer
function UIEvent.SetHorizontalLayoutGroupSpacing(tf, spacing, padleft) end

--- Scrolls the scroll view horizontally.
---@param tf PivraEngine.Transform
---@param position number # 0 left, 1 right.
function UIEvent.SetScrollRectHorizontalNormalizedPosition(tf, position) end

--- Scrolls the scroll view vertically.
---@param tf PivraEngine.Transform
---@param position number # 0 bottom, 1 top.
function UIEvent.SetScrollRectVerticalNormalizedPosition(tf, position) end

--- Sets the vertical layout group's spacing (in UI units) and the alignment of its children.
---@param tf PivraEngine.Transform
---@param spacing number
---@param childAligmentType integer # 0 upper left, 1 upper centre … 8 lower right.
function UIEvent.SetVerticalLayoutGroupSpacing(tf, spacing, childAligmentType) end

--- The certificate check a script attaches to a web request. With a pinned key the server's certificate is accepted exactly when its subject public key, written as uppercase hexadecimal without separators, equals the key; chain, dates and host name are then not looked at. With `ignoreCheck` the platform's own validation (trusted chain, valid dates, matching host) decides.
---@class WebRequestCertificateHandler : PivraEngine.CertificateHandler
---@field _ignoreCheckKey boolean # True: the platform's own validation decides and `_publicKey` is not compared.
---@field _publicKey string # The pinned subject public key, uppercase hex without separators.
WebRequestCertificateHandler = {}

--- A check against `publicKey` (nil as ""), or the platform's own with `ignoreCheck`.
---@param publicKey string
---@param ignoreCheck boolean
---@return WebRequestCertificateHandler
function WebRequestCertificateHandler.New(publicKey, ignoreCheck) end

--- The certificate's subject public key as uppercase hex; none for bytes that are no certificate.
---@param certificateData string
---@return string
function WebRequestCertificateHandler.PublicKeyOf(certificateData) end

--- The iOS counterpart of `AndroidSDKManager`: its calls go to the iOS plug-in linked into the app, and the plug-in answers with messages to the object carrying this component. On any other platform (the desktop included) every call does nothing: the string calls answer the empty string and no callbacks are stored. The platform is read once, when the class is first used.
---@class XcodeSDKManager : PivraEngine.MonoBehaviour
---@field Instance XcodeSDKManager # static, read-only; The one manager, or none until a scene object carrying it has been created.
---@field onGetShareTraceInfoFail fun(obj: string) # The failure callback of the last `GetShareTraceInfo` on iOS.
---@field onGetShareTraceInfoSuccess fun(obj: string) # The success callback of the last `GetShareTraceInfo` on iOS.
XcodeSDKManager = {}

--- Makes a new object.
---@return XcodeSDKManager
function XcodeSDKManager.New() end

--- Removes the identifier from the keychain on iOS; elsewhere nothing.
function XcodeSDKManager:DeleteUUIDInKeychain() end

--- The device description of the iOS plug-in. Elsewhere "".
---@return string
function XcodeSDKManager:GetIOSDevInfo() end

--- The plug-in's answer to `OpenAlbum`, a path under the data folder: hands the full path to `OnPickPhotoBack`; nothing for nil or "".
---@param path string
function XcodeSDKManager:GetIOSImagePath(path) end

--- The plug-in's IPv6 form of `host`. Elsewhere "".
---@param host string
---@return string
function XcodeSDKManager:GetIPv6(host) end

--- On iOS asks for the share trace information, and one of the two callbacks gets the answer; elsewhere nothing, and the callbacks are not kept.
---@param okCallback fun(obj: string)
---@param failCallback fun(obj: string)
function XcodeSDKManager:GetShareTraceInfo(okCallback, failCallback) end

--- The plug-in's device identifier. Elsewhere "".
---@return string
function XcodeSDKManager:GetUUID() end

--- The identifier the plug-in keeps in the keychain. Elsewhere "".
---@return string
function XcodeSDKManager:GetUUIDInKeychain() end

--- Shares the text, the image file and the link with the iOS share sheet; elsewhere nothing.
---@param content string
---@param imgPath string
---@param url string
function XcodeSDKManager:IOSLocalShare(content, imgPath, url) end

--- The plug-in's failure answer: calls `onGetShareTraceInfoFail` with the text (nil as "").
---@param msg string
function XcodeSDKManager:OnGetIOSShareTraceInfoFail(msg) end

--- The plug-in's success answer: calls `onGetShareTraceInfoSuccess` with the text (nil as "").
---@param msg string
function XcodeSDKManager:OnGetIOSShareTraceInfoSuccess(msg) end

--- Opens the photo album on iOS; a picked photo arrives through `GetIOSImagePath`. Elsewhere nothing.
function XcodeSDKManager:OpenAlbum() end
