---@meta
-- IO: written by `Pivra --write-api` from the program's export list; edit the exports, not this file.

IO = IO or {}

--- The framework logger that writes to the engine's log on the main thread: every call posts a closure to `UiLoop`, and the closure writes the entry when the pump runs it. Some calls post a closure that posts the writing closure again, so their entry comes after everything that was already queued when the first closure ran.
--- Arguments are turned into text only when the entry is written.
---@class IO.EngineLogger
IO.EngineLogger = {}

--- Makes a new object.
---@return IO.EngineLogger
function IO.EngineLogger.New() end

--- An information entry on the main thread.
--- With (message): An information entry on the main thread, after what is queued now.
--- With (format, args): The formatted text (C# "{0}" placeholders) as an information entry on the main thread, after what is queued now.
---@overload fun(self: IO.EngineLogger, message: string)
---@overload fun(self: IO.EngineLogger, format: string, args: userdata)
---@param message any
function IO.EngineLogger:Debug(message) end

--- An error entry on the main thread, after what is queued now.
--- With (format, args): The formatted text (C# "{0}" placeholders) as an error entry on the main thread.
---@overload fun(self: IO.EngineLogger, message: string)
---@overload fun(self: IO.EngineLogger, format: string, args: userdata)
---@param message any
function IO.EngineLogger:Error(message) end

--- The engine's exception entry for `e`; `msg` is not written.
---@param msg string
---@param e userdata # System.Exception
function IO.EngineLogger:Exception(msg, e) end

--- An error entry on the main thread: the engine's log has no level above error.
--- With (message): An error entry on the main thread.
--- With (format, args): The formatted text (C# "{0}" placeholders) as an error entry on the main thread.
---@overload fun(self: IO.EngineLogger, message: string)
---@overload fun(self: IO.EngineLogger, format: string, args: userdata)
---@param message any
function IO.EngineLogger:Fatal(message) end

--- An information entry on the main thread.
--- With (format, args): The formatted text (C# "{0}" placeholders) as an information entry on the main thread.
---@overload fun(self: IO.EngineLogger, message: string)
---@overload fun(self: IO.EngineLogger, format: string, args: userdata)
---@param message any
function IO.EngineLogger:Info(message) end

--- Nothing to stop.
function IO.EngineLogger:Shutdown() end

--- Nothing to start: the engine's log is always there.
function IO.EngineLogger:Startup() end

--- A warning entry on the main thread.
--- With (format, args): The formatted text (C# "{0}" placeholders) as a warning entry on the main thread.
---@overload fun(self: IO.EngineLogger, message: string)
---@overload fun(self: IO.EngineLogger, format: string, args: userdata)
---@param message any
function IO.EngineLogger:Warn(message) end

--- The network interface of the scripts. Each connection is named by a tag and backed by one `Client`; every operation on a client runs as a job on the loop thread, and every answer comes back to the main thread through `UiLoop`. Called on the main thread only.
---@class IO.Launcher
IO.Launcher = {}

--- The first call creates the loop thread: it installs `EngineLogger` and runs the loop until it is stopped.
function IO.Launcher.Init() end

--- True when `host` resolves and its first address is an IPv6 one. Resolution failures are raised.
---@param host string
---@return boolean
function IO.Launcher.IsIpv6Network(host) end

--- Pings; `cb` later gets the round trip in ms, or int.MaxValue without a session or when the ping could not be sent.
---@param tag string
---@param cb fun(obj: integer)
function IO.Launcher.Lag(tag, cb) end

--- Sends a push; without a session the data is dropped silently.
---@param tag string
---@param data string
function IO.Launcher.Push(tag, data) end

--- Makes the client drop its connection and connect again.
---@param tag string
function IO.Launcher.Reconnect(tag) end

--- Sends a request; `cb` later gets the error number (0 on success) and the answer's bytes on the main thread. Without a session it gets 8 and no bytes.
---@param tag string
---@param data string
---@param cb fun(arg1: integer, arg2: string)
function IO.Launcher.Request(tag, data, cb) end

--- Registers the connection `tag` and starts connecting it; its events reach `trigger`.
---@param tag string
---@param args IO.LauncherArgs
---@param trigger fun(arg1: string, arg2: string, arg3: string)
function IO.Launcher.Start(tag, args, trigger) end

--- Stops and forgets one connection. Its close still reaches the trigger as "OnClose" Stop.
---@param tag string
function IO.Launcher.Stop(tag) end

--- Stops every connection, then the loop. The network cannot be started again afterwards.
function IO.Launcher.StopAll() end

--- Stops and forgets every connection and keeps the loop running, so that scripts started afresh in a new VM can connect again under the same tags.
function IO.Launcher.StopConnections() end

--- Subscribes the connection `tag` to `subject` (sent as UTF-8) on the network thread; an unknown tag is logged, without a session nothing is sent.
---@param tag string
---@param subject string
function IO.Launcher.Sub(tag, subject) end

--- The settings a script fills in before `Start`.
---@class IO.LauncherArgs
---@field AutoReconnectEnabled boolean # Whether a lost connection is tried again after `ReconnectDelay` (true).
---@field ConnectionStr string # Host and port joined by ':'; the port is what follows the last ':'.
---@field KeepAliveCountDeadLine integer # The most unanswered pings tolerated.
---@field KeepAliveInterval integer # Milliseconds between keep-alive checks, and the silence after which one pings.
---@field ReconnectDelay integer # Milliseconds before a reconnect attempt.
IO.LauncherArgs = {}

--- Makes a new object.
---@return IO.LauncherArgs
function IO.LauncherArgs.New() end

--- The main-thread pump: callables posted from any thread run on the engine's main thread, in posting order, every `DispatchInterval` seconds (0: every frame).
--- The queue belongs to the pump as a whole rather than to one component, so nothing posted is lost to a missing or destroyed instance: posts made before any instance exists wait for the first one that starts, and when an instance is destroyed the next one created takes over its queue and `Ins`. Two live instances drain the same queue, which keeps the posting order.
---@class IO.UiLoop : PivraEngine.MonoBehaviour
---@field Active boolean # static, read-only; True while a started instance has not been destroyed.
---@field DispatchInterval number # Seconds between drains, in real time; read every frame, so a change applies from the next frame. 0 drains every frame.
---@field Ins IO.UiLoop # static, read-only; The instance created last (it stays set after that instance is destroyed).
IO.UiLoop = {}

--- Makes a new object.
---@return IO.UiLoop
function IO.UiLoop.New() end

--- Runs queued callables until the queue is empty, including those queued meanwhile. A callable that throws ends this drain; the ones behind it wait for the next.
function IO.UiLoop:OnDispatch() end

--- Appends `action` to the queue. Any thread.
---@param action fun()
function IO.UiLoop:Perform(action) end

--- Appends `action` to the queue whether or not an instance exists yet. Any thread.
---@param action fun()
function IO.UiLoop.Post(action) end
