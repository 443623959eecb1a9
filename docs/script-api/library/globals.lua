---@meta
-- Global names: written by `Pivra --write-api` from the program's export list; edit the exports, not this file.

---@class AndroidSDKManager : PivraEngine.MonoBehaviour
---@field Instance AndroidSDKManager # static, read-only
---@field Permission_Req_ACCESS_FINE_LOCATION integer # static
---@field Permission_Req_BODY_SENSORS integer # static
---@field Permission_Req_CAMERA integer # static
---@field Permission_Req_READ_PHONE_STATE integer # static
---@field Permission_Req_READ_SMS integer # static
---@field Permission_Req_RECORD_AUDIO integer # static
---@field Permission_Req_WRITE_CALENDAR integer # static
---@field Permission_Req_WRITE_CONTACTS integer # static
---@field Permission_Req_WRITE_EXTERNAL_STORAGE integer # static
---@field m_JavaActivity userdata # PivraPlatform.NativeObject
---@field onGetShareTraceInfoFail fun(obj: string)
---@field onGetShareTraceInfoSuccess fun(obj: string)
---@field onGoogleScoreCallBack fun(obj: boolean)
---@field onRequestPermission fun(arg1: integer, arg2: integer)
AndroidSDKManager = {}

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

---@return AppInfo
function AppInfo.New() end

---@class Client
Client = {}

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

---@class DoTween
---@field DurationPad number # static, read-only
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

---@param target PivraEngine.Object
---@param r number
---@param g number
---@param b number
---@param a number
---@param duration number
---@return DoTween
function DoTween.FadeParticleColor(target, r, g, b, a, duration) end

---@param target PivraEngine.Object
---@param opacity integer
---@param duration number
---@return DoTween
function DoTween.FadeTo(target, opacity, duration) end

---@param target PivraEngine.Object
---@param opacity integer
---@param duration number
---@return DoTween
function DoTween.FadeToAll(target, opacity, duration) end

---@return DoTween
function DoTween:From() end

---@param f number
---@param andPlay boolean
---@return DoTween
function DoTween:Goto(f, andPlay) end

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

---@param target PivraEngine.Object
---@param startValue integer
---@param endValue integer
---@param duration number
---@param setter function
---@return DoTween
function DoTween.To(target, startValue, endValue, duration, setter) end

---@class FacebookUtil
---@field apprequestCB fun(obj: string) # static
---@field getApplinkCB fun(obj: string) # static
---@field initCB fun(obj: string) # static
---@field loginCB fun(obj: string) # static
---@field shareCB fun(obj: string) # static
FacebookUtil = {}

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

---@class NotificationToLua
---@field CallableTypes userdata # static, read-only, System.Collections.Generic.IReadOnlyList<System.Type>
---@field OnMenuBack fun() # static
---@field OnPause fun() # static
---@field OnPickIOSPhotoBack fun(imageBytes: string, imageType: integer) # static
---@field OnPickPhotoBack fun(str: string) # static
---@field OnResume fun() # static
---@field OnSupportScreenRotate fun(rotateType: integer) # static
NotificationToLua = {}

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

---@class WebRequestCertificateHandler : PivraEngine.CertificateHandler
---@field _ignoreCheckKey boolean
---@field _publicKey string
WebRequestCertificateHandler = {}

---@param publicKey string
---@param ignoreCheck boolean
---@return WebRequestCertificateHandler
function WebRequestCertificateHandler.New(publicKey, ignoreCheck) end

---@param certificateData string
---@return string
function WebRequestCertificateHandler.PublicKeyOf(certificateData) end

---@class XcodeSDKManager : PivraEngine.MonoBehaviour
---@field Instance XcodeSDKManager # static, read-only
---@field onGetShareTraceInfoFail fun(obj: string)
---@field onGetShareTraceInfoSuccess fun(obj: string)
XcodeSDKManager = {}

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
