-- A script using the network as the hall does: every event and answer is written to `seen`
-- with the frame it arrived in and whether it ran on the main thread.
local pb = require("pb")
assert(pb.loadfile(PROTO_PATH))

seen = {}

local function note(kind, fields)
    fields.kind = kind
    fields.frame = PivraEngine.Time.frameCount
    fields.main = Probe.OnMainThread()
    seen[#seen + 1] = fields
end

function count(kind)
    local n = 0
    for _, e in ipairs(seen) do if e.kind == kind then n = n + 1 end end
    return n
end

function last(kind)
    for i = #seen, 1, -1 do if seen[i].kind == kind then return seen[i] end end
end

function request(name, payload, tag)
    IO.Launcher.Request(tag or TAG, payload, function(err, bytes)
        local entry = { name = name, err = err, size = #bytes }
        if err == 0 and #bytes > 0 then
            local reply = pb.decode("pivra.Reply", bytes)
            if reply.login then
                entry.nickname = reply.login.profile.nickname
                entry.chips = reply.login.profile.chips
                entry.created = reply.login.created
                entry.hasToken = reply.login.token ~= nil and reply.login.token ~= ""
            end
        end
        note("answer", entry)
    end)
end

function login()
    request("login", pb.encode("pivra.Request", { login = { device_id = "e2e-device", nickname = "测试玩家" } }))
end

function lag(tag)
    IO.Launcher.Lag(tag or TAG, function(ms) note("lag", { ms = ms, tag = tag or TAG }) end)
end

function connect(connectionStr)
    local args = IO.LauncherArgs.New()
    args.ConnectionStr = connectionStr
    args.ReconnectDelay = 1500
    IO.Launcher.Start(TAG, args, function(name, arg, bytes)
        local entry = { name = name, arg = arg }
        if name == "OnPush" then
            local push = pb.decode("pivra.Push", bytes)
            entry.notice = push.notice and push.notice.text
        end
        note("event", entry)
    end)
end

-- A second tag whose server is not there: it never gets a session, so its requests meet
-- "no session yet" whatever the timing of the real connection. Its events are not noted.
function connectNowhere(tag, connectionStr)
    local args = IO.LauncherArgs.New()
    args.ConnectionStr = connectionStr
    args.AutoReconnectEnabled = false
    IO.Launcher.Start(tag, args, function() end)
end

-- A third tag on a peer the test controls; its events are noted as "slow".
function connectSlow(tag, connectionStr)
    local args = IO.LauncherArgs.New()
    args.ConnectionStr = connectionStr
    args.AutoReconnectEnabled = false
    IO.Launcher.Start(tag, args, function(name, arg) note("slow", { name = name, arg = arg }) end)
end
