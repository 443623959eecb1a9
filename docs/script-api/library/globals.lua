---@meta
-- Global names: written by `Pivra --write-api` from the program's export list; edit the exports, not this file.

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
