-- The table clock: the server stamps every table push with its clock; the best (least delayed)
-- stamp seen tells how far the server's clock is ahead of ours. Table times are in ms.

local state = require("fish.TableState").state

local Clock = {}

-- the wall clock, not the engine's time: that one is made of frames and stands still while the
-- window does (stopped, minimised), and the table's clock must not
local function localMs() return GameShell.Util.GetTime() end

-- the server's clock read `serverNow` when it sent what just arrived
function Clock.Heard(serverNow)
    local n = tonumber(serverNow)
    if n == nil or n == 0 then return end
    local offset = n - localMs()
    if state.offset == nil or offset > state.offset then state.offset = offset end
end

-- forgets the offset, for a new sitting at the table
function Clock.Reset() state.offset = nil end

function Clock.Now() return localMs() + (state.offset or 0) end

-- how long ago (ms, table clock) the server sent a push stamped `serverNow`; 0 without a stamp
function Clock.Age(serverNow)
    local n = tonumber(serverNow)
    if n == nil or n == 0 or state.offset == nil then return 0 end
    return Clock.Now() - n
end

return Clock
