---@meta
-- Global names: written by `Pivra --write-api` from the program's export list; edit the exports, not this file.

--- The scripts' way to the phone's own services. Each call goes to the native activity by method name; the activity answers later with a message naming one of the `On…` methods below, delivered to the scene object that carries this component. Placed on a scene object at start-up.
---@class AndroidSDKManager : PivraEngine.MonoBehaviour
---@field Instance AndroidSDKManager # static, read-only; The one manager, or none until a scene object carrying it has been created.
---@field Permission_Req_ACCESS_FINE_LOCATION integer # static
---@field Permission_Req_BODY_SENSORS integer # static
---@field Permission_Req_CAMERA integer # static
---@field Permission_Req_READ_PHONE_STATE integer # static
---@field Permission_Req_READ_SMS integer # static
---@field Permission_Req_RECORD_AUDIO integer # static
---@field Permission_Req_WRITE_CALENDAR integer # static
---@field Permission_Req_WRITE_CONTACTS integer # static
---@field Permission_Req_WRITE_EXTERNAL_STORAGE integer # static
---@field m_JavaActivity userdata # PivraPlatform.NativeObject; The native activity, fetched from the player when the component is created.
---@field onGetShareTraceInfoFail fun(obj: string)
---@field onGetShareTraceInfoSuccess fun(obj: string)
---@field onGoogleScoreCallBack fun(obj: boolean)
---@field onRequestPermission fun(arg1: integer, arg2: integer)
AndroidSDKManager = {}

--- Makes a new object.
---@return AndroidSDKManager
function AndroidSDKManager.New() end

---@param strPackageName string
---@return integer
function AndroidSDKManager:CheckHasInstallAPK(strPackageName) end

---@return string
function AndroidSDKManager:GetDeviceInfo() end

---@param packageName string
---@return string
function AndroidSDKManager:GetHashKey(packageName) end

---@param okCallback fun(obj: string)
---@param failCallback fun(obj: string)
function AndroidSDKManager:GetShareTraceInfo(okCallback, failCallback) end

---@param callback fun(obj: boolean)
function AndroidSDKManager:GoogleScore(callback) end

---@param filename string
function AndroidSDKManager:InstallAPK(filename) end

---@param packageName string
---@param className string
function AndroidSDKManager:LauchApp(packageName, className) end

---@param msg string
function AndroidSDKManager:OnAndroidCheckAndRequestPermissionFinish(msg) end

---@param imagePath string
function AndroidSDKManager:OnGetAndroidImagePath(imagePath) end

---@param msg string
function AndroidSDKManager:OnGetAndroidShareTraceInfoFail(msg) end

---@param msg string
function AndroidSDKManager:OnGetAndroidShareTraceInfoSuccess(msg) end

---@param msg string
function AndroidSDKManager:OnGoogleScoreResult(msg) end

---@param msg string
function AndroidSDKManager:OnLogNativeMsg(msg) end

function AndroidSDKManager:OpenAuthoritySetting() end

function AndroidSDKManager:OpenPhotoAlbum() end

---@param eventName string
function AndroidSDKManager:PostAJEvent(eventName) end

---@param contentId string
---@param contentType string
---@param eventName string
---@param eventKey string
---@param eventValue string
function AndroidSDKManager:PostAfEvent(contentId, contentType, eventName, eventKey, eventValue) end

---@param msg string
function AndroidSDKManager:PostAfEventFail(msg) end

---@param msg string
function AndroidSDKManager:PostAfEventSuccess(msg) end

---@param code integer
---@param callback fun(arg1: integer, arg2: integer)
function AndroidSDKManager:ReqPermission(code, callback) end

---@param path string
---@param title string
function AndroidSDKManager:ShareImage(path, title) end

---@param content string
---@param title string
function AndroidSDKManager:ShareText(content, title) end

--- The package identity, version strings and the game modules shipped in the package.
---@class AppInfo
---@field ChannelId string # static
---@field Identifier string # static
---@field InPackGameName userdata # static, System.String[]
---@field MarketId string # static
---@field MixPrefix string # static, read-only
---@field buildAndroidVersionCode string # static, read-only
---@field buildMenuName string # static, read-only
---@field buildVersion string # static, read-only
---@field buildiOSVersionCode string # static, read-only
---@field centerName string # static
---@field moduleName string # static
---@field version string # static, read-only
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

---@param strPackageName string
---@return integer
function Client.CheckHasInstallAPK(strPackageName) end

---@return string
function Client.GetDeviceId() end

---@return string
function Client.GetDeviceInfo() end

---@param successCall fun(obj: string)
---@param failCall fun(obj: string)
function Client.GetShareTraceInfo(successCall, failCall) end

---@param filename string
function Client.InstallAPK(filename) end

---@param packageName string
---@param className string
function Client.LauchApp(packageName, className) end

function Client.OpenAuthoritySetting() end

function Client.OpenPhotoAlbum() end

---@param path string
---@param title string
function Client.ShareImage(path, title) end

--- Physics contact callbacks that hear both objects: each field the script set is called with (me, it), this component's object and the other collider's object (triggers) or the other body's object (collisions), for the twelve 2D and 3D contact events.
---@class CollisionTriggerUtility : PivraEngine.MonoBehaviour
---@field onCollisionEnter fun(me: PivraEngine.GameObject, it: PivraEngine.GameObject)
---@field onCollisionEnter2D fun(me: PivraEngine.GameObject, it: PivraEngine.GameObject)
---@field onCollisionExit fun(me: PivraEngine.GameObject, it: PivraEngine.GameObject)
---@field onCollisionExit2D fun(me: PivraEngine.GameObject, it: PivraEngine.GameObject)
---@field onCollisionStay fun(me: PivraEngine.GameObject, it: PivraEngine.GameObject)
---@field onCollisionStay2D fun(me: PivraEngine.GameObject, it: PivraEngine.GameObject)
---@field onTriggerEnter fun(me: PivraEngine.GameObject, it: PivraEngine.GameObject)
---@field onTriggerEnter2D fun(me: PivraEngine.GameObject, it: PivraEngine.GameObject)
---@field onTriggerExit fun(me: PivraEngine.GameObject, it: PivraEngine.GameObject)
---@field onTriggerExit2D fun(me: PivraEngine.GameObject, it: PivraEngine.GameObject)
---@field onTriggerStay fun(me: PivraEngine.GameObject, it: PivraEngine.GameObject)
---@field onTriggerStay2D fun(me: PivraEngine.GameObject, it: PivraEngine.GameObject)
CollisionTriggerUtility = {}

--- Makes a new object.
---@return CollisionTriggerUtility
function CollisionTriggerUtility.New() end

--- The component on `trans`'s object, added when there is none.
---@param trans PivraEngine.Transform
---@return CollisionTriggerUtility
function CollisionTriggerUtility.Get(trans) end

---@class CollisionTriggerUtility.VoidDelegate
---@overload fun(fn: fun(me: PivraEngine.GameObject, it: PivraEngine.GameObject)): CollisionTriggerUtility.VoidDelegate
CollisionTriggerUtility.VoidDelegate = {}

--- Makes sprites showing the QR code of a text (an invitation link, for example).
---@class CreateQRCode
---@field Margin integer # static, read-only; Margin around the code, in modules.
---@field Size integer # static, read-only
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
---@field current userdata # read-only, PivraTween.Tween
---@field sequence userdata # read-only, PivraTween.Sequence
---@field tweener userdata # read-only, PivraTween.Tween
DoTween = {}

---@param tween DoTween
---@return DoTween
function DoTween:Append(tween) end

---@param time number
---@return DoTween
function DoTween:AppendInterval(time) end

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

---@return DoTween
function DoTween:Complete() end

---@param delay number
---@return DoTween
function DoTween:Delay(delay) end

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

---@param f number
---@param andPlay boolean
---@return DoTween
function DoTween:Goto(f, andPlay) end

--- Tweens made from now on run on unscaled time, in the late phase of the frame.
function DoTween.Init() end

---@param tween DoTween
---@return DoTween
function DoTween:Insert(tween) end

---@param time number
---@param tween DoTween
---@return DoTween
function DoTween:InsertTime(time, tween) end

---@return boolean
function DoTween:IsComplete() end

---@return boolean
function DoTween:IsPlaying() end

---@param complete? boolean
---@return DoTween
function DoTween:Kill(complete) end

---@param target PivraEngine.Object
---@param pos PivraEngine.Vector3
---@param duration number
---@return DoTween
function DoTween.LocalMoveBy(target, pos, duration) end

---@param target PivraEngine.Object
---@param pos PivraEngine.Vector3
---@param duration number
---@return DoTween
function DoTween.LocalMoveTo(target, pos, duration) end

---@param target PivraEngine.Object
---@param angle PivraEngine.Vector3
---@param duration number
---@return DoTween
function DoTween.LocalRotateTo(target, angle, duration) end

--- With (loops, type): A sequence always loops with the restart type; a single tween with `type`.
---@overload fun(self: DoTween, loops: integer, type: integer): DoTween
---@param loops integer
---@return DoTween
function DoTween:Loop(loops) end

---@param target PivraEngine.Object
---@param pos PivraEngine.Vector3
---@param duration number
---@param camera PivraEngine.Camera
---@return DoTween
function DoTween.MoveBy(target, pos, duration, camera) end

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

---@param func function
---@return DoTween
function DoTween:OnComplete(func) end

---@param func function
---@return DoTween
function DoTween:OnKill(func) end

---@param func function
---@return DoTween
function DoTween:OnPause(func) end

---@param func function
---@return DoTween
function DoTween:OnPlay(func) end

---@param func function
---@return DoTween
function DoTween:OnRewind(func) end

---@param func function
---@return DoTween
function DoTween:OnStart(func) end

---@param func function
---@return DoTween
function DoTween:OnStepComplete(func) end

---@param func function
---@return DoTween
function DoTween:OnUpdate(func) end

---@return DoTween
function DoTween:Pause() end

---@return DoTween
function DoTween:Play() end

---@return DoTween
function DoTween:Restart() end

---@return DoTween
function DoTween:Rewind() end

---@param target PivraEngine.Object
---@param angle PivraEngine.Vector3
---@param duration number
---@return DoTween
function DoTween.RotateBy(target, angle, duration) end

---@param target PivraEngine.Object
---@param angle PivraEngine.Vector3
---@param duration number
---@return DoTween
function DoTween.RotateTo(target, angle, duration) end

---@param target PivraEngine.Object
---@param scale PivraEngine.Vector3
---@param duration number
---@return DoTween
function DoTween.ScaleBy(target, scale, duration) end

---@param target PivraEngine.Object
---@param scale PivraEngine.Vector3
---@param duration number
---@return DoTween
function DoTween.ScaleTo(target, scale, duration) end

---@return DoTween
function DoTween.Sequence() end

---@param bAuto boolean
---@return DoTween
function DoTween:SetAutoKill(bAuto) end

---@overload fun(target: PivraEngine.Object, duration: number, strength: number, vibrato: integer, randomness: number, snapping: boolean): DoTween
---@param target PivraEngine.Object
---@param duration number
---@param strength PivraEngine.Vector3
---@param vibrato integer
---@param randomness number
---@param snapping boolean
---@return DoTween
function DoTween.ShakePosition(target, duration, strength, vibrato, randomness, snapping) end

---@param target PivraEngine.Object
---@param duration number
---@param strength number
---@param vibrato integer
---@param randomness number
---@return DoTween
function DoTween.ShakeRotation(target, duration, strength, vibrato, randomness) end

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
---@field apprequestCB fun(obj: string) # static
---@field getApplinkCB fun(obj: string) # static
---@field initCB fun(obj: string) # static
---@field loginCB fun(obj: string) # static
---@field shareCB fun(obj: string) # static
FacebookUtil = {}

--- Makes a new object.
---@return FacebookUtil
function FacebookUtil.New() end

---@param message string
---@param actionType integer
---@param objectId string
---@param to table
---@param data string
---@param title string
---@param cb fun(obj: string)
function FacebookUtil.AppRequestCase1(message, actionType, objectId, to, data, title, cb) end

---@param message string
---@param to table
---@param filters table
---@param excludeIds table
---@param maxRecipients integer?
---@param data string
---@param title string
---@param cb fun(obj: string)
function FacebookUtil.AppRequestCase2(message, to, filters, excludeIds, maxRecipients, data, title, cb) end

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

---@param toId string
---@param link string
---@param linkName string
---@param linkCaption string
---@param linkDescription string
---@param picture string
---@param mediaSource string
---@param cb fun(obj: string)
function FacebookUtil.FeedShare(toId, link, linkName, linkCaption, linkDescription, picture, mediaSource, cb) end

---@param cb fun(obj: string)
function FacebookUtil.GetAppLink(cb) end

---@param cb fun(obj: string)
function FacebookUtil.Init(cb) end

---@param appEventName string
---@param eventValues string
function FacebookUtil.LogAppEvent(appEventName, eventValues) end

---@overload fun(loginBehavior: string, table: table, cb: fun(obj: string))
---@param table table
---@param cb fun(obj: string)
function FacebookUtil.LogIn(table, cb) end

---@overload fun(loginBehavior: string, table: table, cb: fun(obj: string))
---@param table table
---@param cb fun(obj: string)
function FacebookUtil.LogInForPublish(table, cb) end

function FacebookUtil.LogOut() end

---@param contentURL string
---@param contentTitle string
---@param contentDescription string
---@param photoURL string
---@param cb fun(obj: string)
function FacebookUtil.ShareLink(contentURL, contentTitle, contentDescription, photoURL, cb) end

--- A full-screen wave over its camera's picture: each rendered frame the camera image is copied to the output through a material of `_shader` given the wave's frequency, amplitude and speed. Enabling it sets the values for a hall screen or, with `IsGameEffect`, a game table.
---@class LQ_ScreenWave : PivraEngine.MonoBehaviour
---@field IsGameEffect boolean
---@field _Amplitude number
---@field _Frequency number
---@field _Speed number
---@field _shader PivraEngine.Shader
LQ_ScreenWave = {}

--- Makes a new object.
---@return LQ_ScreenWave
function LQ_ScreenWave.New() end

---@param source PivraEngine.RenderTexture
---@param destination PivraEngine.RenderTexture
function LQ_ScreenWave:OnRenderImage(source, destination) end

--- Hooks the scripts set and the shell fires on application events. Each holds one callable or nothing; callers skip an empty hook.
---@class NotificationToLua
---@field CallableTypes userdata # static, read-only, System.Collections.Generic.IReadOnlyList<System.Type>; The callable types of the hooks, for exporting them to scripts.
---@field OnMenuBack fun() # static; The back (escape) key was released; fired only once the scripts have started.
---@field OnPause fun() # static
---@field OnPickIOSPhotoBack fun(imageBytes: string, imageType: integer) # static; For scripts only; the shell never calls it.
---@field OnPickPhotoBack fun(str: string) # static; A picked photo is available as a file at this path.
---@field OnResume fun() # static
---@field OnSupportScreenRotate fun(rotateType: integer) # static; Called once by the screen-rotation component when it starts: 1 for portrait, else 0.
NotificationToLua = {}

--- Makes a new object.
---@return NotificationToLua
function NotificationToLua.New() end

---@class NotificationToLua.DelegateOnMenuBack
---@overload fun(fn: fun()): NotificationToLua.DelegateOnMenuBack
NotificationToLua.DelegateOnMenuBack = {}

---@class NotificationToLua.DelegateOnPause
---@overload fun(fn: fun()): NotificationToLua.DelegateOnPause
NotificationToLua.DelegateOnPause = {}

---@class NotificationToLua.DelegateOnResume
---@overload fun(fn: fun()): NotificationToLua.DelegateOnResume
NotificationToLua.DelegateOnResume = {}

---@class NotificationToLua.DelegateOnSupportScreenRotate
---@overload fun(fn: fun(rotateType: integer)): NotificationToLua.DelegateOnSupportScreenRotate
NotificationToLua.DelegateOnSupportScreenRotate = {}

---@class NotificationToLua.DelegatePickIOSPhotoBack
---@overload fun(fn: fun(imageBytes: string, imageType: integer)): NotificationToLua.DelegatePickIOSPhotoBack
NotificationToLua.DelegatePickIOSPhotoBack = {}

---@class NotificationToLua.DelegatePickPhotoBack
---@overload fun(fn: fun(str: string)): NotificationToLua.DelegatePickPhotoBack
NotificationToLua.DelegatePickPhotoBack = {}

--- The scripts' way to the pointer callbacks of one object: each write-only property finds the matching `BaseEventListener` on the same object (adding it when there is none) and gives it the function, replacing the one it had. Assigning nil leaves the callback without a function, so its events are ignored.
---@class PointerEventListener : PivraEngine.MonoBehaviour
---@field onBeginDrag function # write-only
---@field onClick function # write-only
---@field onDown function # write-only
---@field onDrag function # write-only
---@field onEndDrag function # write-only
---@field onExit function # write-only
---@field onMove function # write-only
---@field onUp function # write-only
PointerEventListener = {}

--- Makes a new object.
---@return PointerEventListener
function PointerEventListener.New() end

--- Pointer callbacks that hear only the scene object: each field the script set is called with the object carrying this component, on click, down, up, enter, exit and every drag step, unfiltered.
---@class TouchTriggerUtility : PivraEngine.MonoBehaviour
---@field onClick fun(go: PivraEngine.GameObject)
---@field onDown fun(go: PivraEngine.GameObject)
---@field onDrag fun(go: PivraEngine.GameObject)
---@field onEnter fun(go: PivraEngine.GameObject)
---@field onExit fun(go: PivraEngine.GameObject)
---@field onUp fun(go: PivraEngine.GameObject)
TouchTriggerUtility = {}

--- Makes a new object.
---@return TouchTriggerUtility
function TouchTriggerUtility.New() end

--- The component on `trans`'s object, added when there is none.
---@param trans PivraEngine.Transform
---@return TouchTriggerUtility
function TouchTriggerUtility.Get(trans) end

---@param eventData PivraEngine.EventSystems.PointerEventData
function TouchTriggerUtility:OnDrag(eventData) end

---@param eventData PivraEngine.EventSystems.PointerEventData
function TouchTriggerUtility:OnPointerClick(eventData) end

---@param eventData PivraEngine.EventSystems.PointerEventData
function TouchTriggerUtility:OnPointerDown(eventData) end

---@param eventData PivraEngine.EventSystems.PointerEventData
function TouchTriggerUtility:OnPointerEnter(eventData) end

---@param eventData PivraEngine.EventSystems.PointerEventData
function TouchTriggerUtility:OnPointerExit(eventData) end

---@param eventData PivraEngine.EventSystems.PointerEventData
function TouchTriggerUtility:OnPointerUp(eventData) end

---@class TouchTriggerUtility.VoidDelegate
---@overload fun(fn: fun(go: PivraEngine.GameObject)): TouchTriggerUtility.VoidDelegate
TouchTriggerUtility.VoidDelegate = {}

--- One-call helpers for widgets: value-change listeners that call a script function, and a few widget settings. The listeners are never removed; each call adds one more, and all of them run on each change in the order added. The value-change and layout helpers never fail to the script: a failure is one line in the engine log and nothing changes.
---@class UIEvent
UIEvent = {}

--- Makes a new object.
---@return UIEvent
function UIEvent.New() end

---@param tf PivraEngine.Transform
---@param func function
function UIEvent.AddInputFieldOnValueChange(tf, func) end

---@param tf PivraEngine.Transform
---@param func function
function UIEvent.AddScrollBarOnValueChange(tf, func) end

---@param tf PivraEngine.Transform
---@param func function
function UIEvent.AddSliderOnValueChange(tf, func) end

---@param tf PivraEngine.Transform
---@param func function
function UIEvent.AddToggleValueChange(tf, func) end

---@param trans PivraEngine.Transform
---@param b boolean
function UIEvent.BtnInteractable(trans, b) end

--- The direct child of `trans` whose name, read as a decimal integer, is `key`, or nil. Every direct child must be a UI element named by a decimal integer unique among its siblings; one that is not fails the whole call, whatever the key.
---@param trans PivraEngine.Transform
---@param key integer
---@return PivraEngine.RectTransform
function UIEvent.GetChildTrans(trans, key) end

---@param tf PivraEngine.Transform
---@param spacing number
---@param padleft integer
function UIEvent.SetHorizontalLayoutGroupSpacing(tf, spacing, padleft) end

---@param tf PivraEngine.Transform
---@param position number # 0 left, 1 right.
function UIEvent.SetScrollRectHorizontalNormalizedPosition(tf, position) end

---@param tf PivraEngine.Transform
---@param position number # 0 bottom, 1 top.
function UIEvent.SetScrollRectVerticalNormalizedPosition(tf, position) end

---@param tf PivraEngine.Transform
---@param spacing number
---@param childAligmentType integer # 0 upper left, 1 upper centre … 8 lower right.
function UIEvent.SetVerticalLayoutGroupSpacing(tf, spacing, childAligmentType) end

--- The certificate check a script attaches to a web request. With a pinned key the server's certificate is accepted exactly when its subject public key, written as uppercase hexadecimal without separators, equals the key; chain, dates and host name are then not looked at. With `ignoreCheck` the platform's own validation (trusted chain, valid dates, matching host) decides.
---@class WebRequestCertificateHandler : PivraEngine.CertificateHandler
---@field _ignoreCheckKey boolean
---@field _publicKey string
WebRequestCertificateHandler = {}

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
---@field Instance XcodeSDKManager # static, read-only
---@field onGetShareTraceInfoFail fun(obj: string)
---@field onGetShareTraceInfoSuccess fun(obj: string)
XcodeSDKManager = {}

--- Makes a new object.
---@return XcodeSDKManager
function XcodeSDKManager.New() end

function XcodeSDKManager:DeleteUUIDInKeychain() end

---@return string
function XcodeSDKManager:GetIOSDevInfo() end

---@param path string
function XcodeSDKManager:GetIOSImagePath(path) end

---@param host string
---@return string
function XcodeSDKManager:GetIPv6(host) end

---@param okCallback fun(obj: string)
---@param failCallback fun(obj: string)
function XcodeSDKManager:GetShareTraceInfo(okCallback, failCallback) end

---@return string
function XcodeSDKManager:GetUUID() end

---@return string
function XcodeSDKManager:GetUUIDInKeychain() end

---@param content string
---@param imgPath string
---@param url string
function XcodeSDKManager:IOSLocalShare(content, imgPath, url) end

---@param msg string
function XcodeSDKManager:OnGetIOSShareTraceInfoFail(msg) end

---@param msg string
function XcodeSDKManager:OnGetIOSShareTraceInfoSuccess(msg) end

function XcodeSDKManager:OpenAlbum() end
