-- The hall's connection to the game server: connects with IO.Launcher, logs in with the demo
-- protocol (Request / Reply / Push through "pb"), asks for the game list and measures the lag.
-- It reports to the listener table given to Start:
--   listener.OnState(state, detail)   state: "connecting", "online", "reconnecting", "failed",
--                                     "replaced" (the account logged in elsewhere: no reconnecting until PlayHere)
--   listener.OnProfile(profile)       { nickname, chips, player_id }
--   listener.OnGames(games)           list of { id, name, module, min_cost, max_cost, seats, players }
--   listener.OnChips(chips)
--   listener.OnNotice(text)            the server's notices
--   listener.OnNewAccount()            the server refused the stored login; a new account is made
--   listener.OnLag(ms)                nil when there is no answer

local pb = require("pb")
local Lang = require("Lang")

local HallNet = {}

local TAG = "hall"
local PROTO_BUNDLE, PROTO_ASSET = "hall_proto", "pivra"
local LAG_PERIOD = 2
local NO_LAG = 2147483647
local ACCOUNT_FILE = "hall_account.dat"
local DEVICE_KEY = "hall.deviceId"

local listener = {}
local module = {}   -- the game module on screen: module.OnPush(push), module.OnState(state), module.OnLogin()
local started = false
local loggedIn = false
local online = false
local sinceLag = 0
local triedNewAccount = false
local everOpened = false
local replaced = false
local connectionStr

local function notify(name, ...)
    local fn = listener[name]
    if fn ~= nil then fn(...) end
end

local function tellModule(name, ...)
    local fn = module[name]
    if fn ~= nil then fn(...) end
end

local function log(text) PivraEngine.Debug.Log("hall: " .. text) end

local function loadProtocol()
    local asset = GameShell.ResourceManager.LoadAsset(PROTO_BUNDLE, PROTO_ASSET)
    if asset == nil then return false, "the protocol " .. PROTO_ASSET .. " is missing from " .. PROTO_BUNDLE end
    local ok, err = pb.load(PivraLua.LuaByteBuffer.New(asset.bytes))
    if not ok then return false, err end
    return true
end

-- the account: a device id kept in the stored preferences, and the login token the server gave
-- it, kept in a protected file of the data folder (never in the preferences, never in the log)
local function accountPath() return GameShell.Util.dataPath .. ACCOUNT_FILE end

local function deviceId(renew)
    local prefs = PivraEngine.PlayerPrefs
    local id = prefs.GetString(DEVICE_KEY, "")
    if id == "" or renew then
        math.randomseed(os.time() + math.floor(os.clock() * 1000000))
        local parts = {}
        for i = 1, 4 do parts[i] = string.format("%08x", math.random(0, 0x7fffffff)) end
        id = "desktop-" .. table.concat(parts)
        prefs.SetString(DEVICE_KEY, id)
        prefs.Save()
    end
    return id
end

local function loadToken()
    local path = accountPath()
    local file = io.open(path, "rb")
    if file == nil then return "" end
    file:close()
    return GameShell.Util.LoadFileByXXTea(path) or ""
end

local function saveToken(token) GameShell.Util.SaveFileByXXTea(accountPath(), token) end

-- the server's error numbers by their names in the protocol's Error enum
local function errorIs(err, name) return err == pb.enum("pivra.Error", name) end

local function errorText(err) return pb.enum("pivra.Error", err) or tostring(err) end

local function request(body, onReply)
    IO.Launcher.Request(TAG, pb.encode("pivra.Request", body), function(err, bytes)
        local reply = #bytes > 0 and pb.decode("pivra.Reply", bytes) or {}
        onReply(err, reply)
    end)
end

local function askGames()
    request({ game_list = {} }, function(err, reply)
        if err ~= 0 then
            log("the game list was refused: " .. errorText(err) .. " " .. tostring(reply.message))
            return
        end
        notify("OnGames", (reply.game_list and reply.game_list.games) or {})
    end)
end

local login

local function onLogin(err, reply)
    if errorIs(err, "BAD_TOKEN") and not triedNewAccount then
        -- the server does not know this device's token (another server, or its accounts were
        -- reset): start a new account on it instead of failing on every connect
        triedNewAccount = true
        log("the server refused the stored login; creating a new account")
        deviceId(true)
        saveToken("")
        notify("OnNewAccount")
        login()
        return
    end
    if err ~= 0 then
        notify("OnState", "failed", Lang.T("state.loginFailed", errorText(err), tostring(reply.message or "")))
        return
    end
    local answer = reply.login or {}
    if answer.token ~= nil and answer.token ~= "" then saveToken(answer.token) end
    loggedIn = true
    notify("OnState", "online")
    notify("OnProfile", answer.profile or {})
    tellModule("OnLogin")
    askGames()
end

login = function()
    request({ login = { device_id = deviceId(false), nickname = "", token = loadToken() } }, onLogin)
end

local startConnection

-- the server closes this connection because the account logged in on another one: connecting
-- again would only throw that one out in turn, so the hall stays off until asked to play here
local function onReplaced()
    if replaced then return end
    replaced = true
    online, loggedIn = false, false
    log("the account was opened elsewhere; not reconnecting")
    IO.Launcher.Stop(TAG)
    -- the table learns first that its connection is gone, so it asks nothing more of it on the way out
    tellModule("OnState", "reconnecting")
    notify("OnLag", nil)
    notify("OnState", "replaced")
end

-- "pb" decodes an enum field to its name when the loaded protocol knows the number
local function isReplaced(notice)
    return notice.kind == "REPLACED"
end

local function onPush(bytes)
    local push = pb.decode("pivra.Push", bytes)
    if push.notice ~= nil and isReplaced(push.notice) then
        onReplaced()
        return
    end
    if push.chips_changed ~= nil then notify("OnChips", push.chips_changed.chips)
    elseif push.notice ~= nil then notify("OnNotice", push.notice.text) end
    tellModule("OnPush", push)
end

-- a connection can only be lost once there was one: until then the hall is still connecting
local function lostOrConnecting()
    if everOpened then return "reconnecting" end
    return "connecting"
end

local function trigger(name, arg, bytes)
    -- a replaced connection was stopped; what it still reports is of no use
    if replaced then return end
    if name == "OnOpen" then
        everOpened = true
        online = true
        loggedIn = false
        notify("OnState", "connecting", Lang.T("state.loggingIn"))
        login()
    elseif name == "OnPush" then
        onPush(bytes)
    elseif name == "OnClose" then
        log("connection closed: " .. arg)
        online = false
        loggedIn = false
        notify("OnLag", nil)
        notify("OnState", lostOrConnecting(), arg)
        tellModule("OnState", "reconnecting")
    elseif name == "OnError" then
        log("connection failed: " .. arg)
        online = false
        notify("OnState", lostOrConnecting(), arg)
    end
end

local function measureLag(deltaTime)
    if not loggedIn then return end
    sinceLag = sinceLag + deltaTime
    if sinceLag < LAG_PERIOD then return end
    sinceLag = 0
    IO.Launcher.Lag(TAG, function(ms)
        if ms == NO_LAG then notify("OnLag", nil) else notify("OnLag", ms) end
    end)
end

startConnection = function(address)
    connectionStr = address
    local args = IO.LauncherArgs.New()
    args.ConnectionStr = address
    args.ReconnectDelay = 1000
    IO.Launcher.Start(TAG, args, trigger)
end

-- connects to "host:port"; false and the reason when the network bridge cannot be used
function HallNet.Start(address, handlers)
    listener = handlers or {}
    if started then return true end
    if IO == nil or IO.Launcher == nil then return false, "no network bridge" end
    local ok, err = loadProtocol()
    if not ok then return false, err end
    startConnection(address)
    if Pivra and Pivra.DevTools then Pivra.DevTools.MessageTypes(TAG, "pivra.Request", "pivra.Reply", "pivra.Push") end
    UpdateBeat:Add(measureLag)
    started = true
    notify("OnState", "connecting", address)
    return true
end

-- after "replaced": connects and logs in again, which in turn closes the other window's connection
function HallNet.PlayHere()
    if not replaced then return end
    replaced = false
    everOpened = false
    log("playing here again")
    startConnection(connectionStr)
    notify("OnState", "connecting", connectionStr)
end

function HallNet.RefreshGames()
    if loggedIn then askGames() end
end

-- what a game module uses of the hall's connection: its requests (Request body, answer(err, reply))
-- and what the server pushes or the connection does while it is on screen
function HallNet.Request(body, onReply) request(body, onReply) end

function HallNet.Watch(watcher) module = watcher or {} end

function HallNet.IsOnline() return online, loggedIn end

return HallNet
