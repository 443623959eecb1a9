-- The table's side of the hall's connection: its requests, the names of the server's error numbers
-- (from the protocol's Error enum, through "pb"), and the routing of what the server pushes and of
-- the connection's state to the table's handlers while the table is on screen.

local pb = require("pb")
local TableState = require("fish.TableState")
local Clock = require("fish.Clock")

local state, view = TableState.state, TableState.view

local TableNet = {}

local ERRORS = "pivra.Error"
-- a push the server sent longer ago than this (a stalled or minimised window catching up) changes
-- the table without its show: no nets, coins or sweeps for what happened while nobody looked
local STALE_MS = 1500

-- "OK", "NOT_ENOUGH_CHIPS" …; the number itself when the protocol does not name it
function TableNet.ErrorName(err)
    return pb.enum(ERRORS, tonumber(err) or -1) or tostring(err)
end

-- asks the server; `onReply(errorName, reply, err)` runs with the answer
function TableNet.Request(body, onReply)
    state.net.Request(body, function(err, reply)
        if onReply ~= nil then onReply(TableNet.ErrorName(err), reply, err) end
    end)
end

function TableNet.AtTable() return state.seat ~= nil and not state.reconnecting and state.net ~= nil end

local routes = {}

-- handlers.pushes: the handler of each push body by its name, called (message, stale);
-- handlers.OnReconnecting(), handlers.OnLogin(): the connection was lost, and logged in again
local watcher = {}

function watcher.OnPush(push)
    if view.root == nil or state.seat == nil then return end
    Clock.Heard(push.now)
    local stale = Clock.Age(push.now) > STALE_MS
    if stale then
        state.stalePushes = (state.stalePushes or 0) + 1
    elseif (state.stalePushes or 0) > 0 then
        TableState.log("caught up on " .. state.stalePushes .. " pushes sent more than " .. STALE_MS .. " ms before they arrived, without their show")
        state.stalePushes = 0
    end
    for name, handler in pairs(routes.pushes or {}) do
        local message = push[name]
        if message ~= nil then
            handler(message, stale)
            return
        end
    end
end

function watcher.OnState(name)
    if name == "reconnecting" and view.root ~= nil and routes.OnReconnecting ~= nil then routes.OnReconnecting() end
end

function watcher.OnLogin()
    if view.root ~= nil and routes.OnLogin ~= nil then routes.OnLogin() end
end

function TableNet.Watch(handlers)
    routes = handlers or {}
    if state.net ~= nil then state.net.Watch(handlers and watcher or nil) end
end

-- a push handed in from elsewhere than the connection takes the same way as the server's
function TableNet.Push(push) watcher.OnPush(push) end

return TableNet
