-- Unattended play (a demo, and how the program is watched playing), loaded only when PIVRA_AUTOPLAY
-- is set: the hall enters that game and the table turns auto fire on and aims at the fish nearest
-- to its cannon. PIVRA_AUTOPLAY_FIRE=0 only watches, and PIVRA_AUTOPLAY_LEAVE says when to go back
-- to the hall: "caught" after the first own catch, "seen" after another player's catch, once
-- nothing of the table's own is in flight.

local TableState = require("fish.TableState")
local Field = require("fish.Field")

local state = TableState.state

local Autoplay = {}

local LEAD_MS = 150     -- aims where the fish will be this much later

function Autoplay.Wanted()
    local wanted = os.getenv("PIVRA_AUTOPLAY")
    return wanted ~= nil and wanted ~= ""
end

function Autoplay.FireWanted() return os.getenv("PIVRA_AUTOPLAY_FIRE") ~= "0" end

local function nearestFish(seat, now)
    local best, bestDistance
    for _, fish in pairs(state.fish) do
        local x, y, _, u = Field.FishAt(fish, now)
        if u > 0.05 and u < 0.9 then
            local d = (x - seat.x) * (x - seat.x) + (y - seat.y) * (y - seat.y)
            if best == nil or d < bestDistance then best, bestDistance = fish, d end
        end
    end
    return best
end

-- the point aimed at while auto fire is on, or nil while no fish is there
function Autoplay.Target(seat, now)
    local fish = nearestFish(seat, now)
    if fish == nil then return nil end
    local x, y = Field.FishAt(fish, now + LEAD_MS)
    return x, y
end

-- a catch by seat `index` (`seat` its view): stops firing and asks to leave once quiet when it is the one waited for
function Autoplay.Caught(index, seat)
    local leave = os.getenv("PIVRA_AUTOPLAY_LEAVE")
    if (leave == "caught" and index == state.seat) or (leave == "seen" and index ~= state.seat and seat ~= nil and not seat.bot) then
        state.autoFire = false
        state.leaveWhenQuiet = true
    end
end

-- after the catch waited for, leaves through `back` once no own shot is unanswered or in flight
function Autoplay.Frame(back)
    if not state.leaveWhenQuiet or state.pending > 0 or state.leaving then return end
    for _, bullet in pairs(state.bullets) do
        if bullet.mine then return end
    end
    back()
end

return Autoplay
