---@meta
-- IO: written by `Pivra --write-api` from the program's export list; edit the exports, not this file.

IO = IO or {}

---@class IO.EngineLogger
IO.EngineLogger = {}

---@return IO.EngineLogger
function IO.EngineLogger.New() end

---@overload fun(self: IO.EngineLogger, message: string)
---@overload fun(self: IO.EngineLogger, format: string, args: userdata)
---@param message any
function IO.EngineLogger:Debug(message) end

---@overload fun(self: IO.EngineLogger, message: string)
---@overload fun(self: IO.EngineLogger, format: string, args: userdata)
---@param message any
function IO.EngineLogger:Error(message) end

---@param msg string
---@param e userdata # System.Exception
function IO.EngineLogger:Exception(msg, e) end

---@overload fun(self: IO.EngineLogger, message: string)
---@overload fun(self: IO.EngineLogger, format: string, args: userdata)
---@param message any
function IO.EngineLogger:Fatal(message) end

---@overload fun(self: IO.EngineLogger, message: string)
---@overload fun(self: IO.EngineLogger, format: string, args: userdata)
---@param message any
function IO.EngineLogger:Info(message) end

function IO.EngineLogger:Shutdown() end

function IO.EngineLogger:Startup() end

---@overload fun(self: IO.EngineLogger, message: string)
---@overload fun(self: IO.EngineLogger, format: string, args: userdata)
---@param message any
function IO.EngineLogger:Warn(message) end

---@class IO.Launcher
IO.Launcher = {}

function IO.Launcher.Init() end

---@param host string
---@return boolean
function IO.Launcher.IsIpv6Network(host) end

---@param tag string
---@param cb fun(obj: integer)
function IO.Launcher.Lag(tag, cb) end

---@param tag string
---@param data string
function IO.Launcher.Push(tag, data) end

---@param tag string
function IO.Launcher.Reconnect(tag) end

---@param tag string
---@param data string
---@param cb fun(arg1: integer, arg2: string)
function IO.Launcher.Request(tag, data, cb) end

---@param tag string
---@param args IO.LauncherArgs
---@param trigger fun(arg1: string, arg2: string, arg3: string)
function IO.Launcher.Start(tag, args, trigger) end

---@param tag string
function IO.Launcher.Stop(tag) end

function IO.Launcher.StopAll() end

function IO.Launcher.StopConnections() end

---@param tag string
---@param subject string
function IO.Launcher.Sub(tag, subject) end

---@class IO.LauncherArgs
---@field AutoReconnectEnabled boolean
---@field ConnectionStr string
---@field KeepAliveCountDeadLine integer
---@field KeepAliveInterval integer
---@field ReconnectDelay integer
IO.LauncherArgs = {}

---@return IO.LauncherArgs
function IO.LauncherArgs.New() end

---@class IO.UiLoop : PivraEngine.MonoBehaviour
---@field Active boolean # static, read-only
---@field DispatchInterval number
---@field Ins IO.UiLoop # static, read-only
IO.UiLoop = {}

---@return IO.UiLoop
function IO.UiLoop.New() end

function IO.UiLoop:OnDispatch() end

---@param action fun()
function IO.UiLoop:Perform(action) end

---@param action fun()
function IO.UiLoop.Post(action) end
