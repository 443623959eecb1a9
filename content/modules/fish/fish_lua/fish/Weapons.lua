-- The own cannon: its aim (the pointer, or what unattended play picks), its bet among the table's
-- levels, and its shots. An own shot is drawn from the click, smaller, on the path the server will
-- give it (the seat's cannon, the aim, now); its cost is left out of the shown chips until the
-- server answers. The server answers the shots of one connection in order, so its next own bullet
-- is the oldest pending shot; a refused shot turns red and fades where it is.

local TableState = require("fish.TableState")
local Field = require("fish.Field")
local Clock = require("fish.Clock")
local Seats = require("fish.Seats")
local Sea = require("fish.Sea")
local TableNet = require("fish.TableNet")
local Lang = require("fish.Texts")

local state, view, log, told = TableState.state, TableState.view, TableState.log, TableState.told

local Weapons = {}

local SHOOT = "shoot"
local AIM_PERIOD = 0.1          -- seconds between two aim reports at most
local PENDING_SCALE = 0.65      -- an own shot the server has not answered yet shows smaller
local REFUSED_SECONDS = 0.35    -- a refused shot turns red and fades in this long

local function newPendingShot(seat, angle, cost)
    local shot = Field.NewBullet({ seat = seat.index, angle = angle, cost = cost, from = { x = seat.x, y = seat.y }, fired_at = Clock.Now() })
    shot.mine, shot.pending = true, true
    Sea.NewBulletNode(shot, "PendingBullet", PENDING_SCALE)
    state.pendingShots[#state.pendingShots + 1] = shot
    state.pendingCost = state.pendingCost + cost
    return shot
end

local function settlePending(shot)
    for i, s in ipairs(state.pendingShots) do
        if s == shot then
            table.remove(state.pendingShots, i)
            state.pendingCost = math.max(0, state.pendingCost - shot.cost)
            shot.pending = false
            return true
        end
    end
    return false
end

local function showOwnChips()
    local own = Seats.Own()
    if own ~= nil then Seats.ShowChips(own, own.chips or 0) end
end

-- the server's bullet for an own shot: the pending one takes its path and glides onto it
function Weapons.AdoptOwnBullet(message, shot)
    local id = tonumber(message.id)
    if id == nil or Sea.Known(id) then return state.bullets[id] end
    shot = (shot ~= nil and shot.pending) and shot or state.pendingShots[1]
    if shot == nil then return Sea.AddBullet(message) end
    settlePending(shot)
    local shownX, shownY = shot.node.x, shot.node.y
    for key, value in pairs(Field.NewBullet(message)) do shot[key] = value end
    shot.node.gameObject.name = "Bullet" .. id
    shot.node.localScale = PivraEngine.Vector3.New(1, 1, 1)
    Sea.Glide(shot, shownX, shownY, Clock.Now())
    Sea.Keep(shot)
    showOwnChips()
    return shot
end

local function refuse(shot, why)
    if not settlePending(shot) then return end
    showOwnChips()
    log("refused shot: " .. why)
    local node = shot.node
    shot.image.color = PivraEngine.Color.New(1, 0.2, 0.2, 0.9)
    shot.node = nil
    DoTween.FadeTo(node, 0, REFUSED_SECONDS):OnComplete(function() PivraEngine.Object.Destroy(node.gameObject) end)
end

function Weapons.ShowBet()
    if view.bet ~= nil then view.bet.text = Lang.T("fish.bet", tostring(state.cost)) end
    local seat = Seats.Own()
    if seat ~= nil then
        seat.cost = state.cost
        Seats.ShowCannonLook(seat)
    end
end

function Weapons.ReportAim()
    if not TableNet.AtTable() then return end
    state.sinceAim = 0
    state.aimSent, state.costSent = state.aim, state.cost
    TableNet.Request({ aim = { angle = state.aim, cost = state.cost } })
end

function Weapons.ChangeBet(step)
    local levels = state.levels
    local at = 1
    for i, v in ipairs(levels) do if v == state.cost then at = i end end
    at = math.max(1, math.min(#levels, at + step))
    if levels[at] == state.cost then return end
    state.cost = levels[at]
    Weapons.ShowBet()
    Weapons.ReportAim()
    log("bet " .. state.cost)
end

function Weapons.Fire()
    if not TableNet.AtTable() or state.cooldown > 0 then return false end
    local seat = Seats.Own()
    if seat == nil then return false end
    if (seat.chips or 0) - state.pendingCost < state.cost then
        if state.clock >= (state.noticeUntil or 0) - 1 then told(Lang.T("fish.noChips")) end
        return false
    end
    state.cooldown = state.firePeriod
    local angle, cost = state.aim, state.cost
    GameShell.SoundManager.PlaySound(SHOOT, state.volume)
    state.pending = state.pending + 1
    local shot = newPendingShot(seat, angle, cost)
    Seats.ShowChips(seat, seat.chips or 0)
    log("pending shot in frame " .. PivraEngine.Time.frameCount)
    local connection = state.connection
    TableNet.Request({ fire = { angle = angle, cost = cost } }, function(err, reply)
        -- what was asked on a lost connection is not answered any more
        if connection ~= state.connection then return end
        state.pending = math.max(0, state.pending - 1)
        if err ~= "OK" or reply.fire == nil then
            refuse(shot, err .. " " .. tostring(reply.message))
            if err == "NOT_ENOUGH_CHIPS" then told(Lang.T("fish.noChips")) end
            return
        end
        local own = Seats.Own()
        if own ~= nil then Seats.SetChips(own, tonumber(reply.fire.chips), false) end
        if reply.fire.bullet ~= nil then Weapons.AdoptOwnBullet(reply.fire.bullet, shot) end
        log("shot " .. tostring(reply.fire.bullet_id) .. " cost " .. cost .. " chips " .. tostring(reply.fire.chips))
    end)
    return true
end

-- the aim from the seat to a point of the field, kept pointing into the field
local function angleTo(seat, x, y)
    local angle = math.deg(math.atan2(y - seat.y, x - seat.x))
    if seat.top then
        if angle > -5 then angle = angle > 90 and -175 or -5 end
        if angle < -175 then angle = -175 end
    else
        if angle < 5 then angle = angle < -90 and 175 or 5 end
        if angle > 175 then angle = 175 end
    end
    return angle
end

local function autoFire()
    -- auto fire waits while the sea is empty (after a wave, before the next fish comes in)
    local waiting = not Sea.HasFish()
    if waiting ~= state.autoWaiting then
        state.autoWaiting = waiting
        log(waiting and "auto fire waits for fish" or "auto fire goes on")
    end
    if not waiting then Weapons.Fire() end
end

-- a frame of the own cannon: turn it to the aim, report the aim now and then, fire while the
-- button is held or auto fire is on. `target(seat, now)` gives the point of the field aimed at.
function Weapons.Frame(now, dt, target)
    local seat = Seats.Own()
    if seat == nil or state.reconnecting then return end
    local x, y = target(seat, now)
    if x ~= nil then
        state.aim = angleTo(seat, x, y)
        Seats.Turn(seat, state.aim)
    end
    state.sinceAim = state.sinceAim + dt
    if state.sinceAim >= AIM_PERIOD and (state.aimSent == nil or math.abs(state.aim - state.aimSent) > 1) then Weapons.ReportAim() end
    if state.cooldown > 0 then state.cooldown = state.cooldown - dt end
    if state.holding and not PivraEngine.Input.GetMouseButton(0) then state.holding = false end
    if state.holding then Weapons.Fire()
    elseif state.auto and state.autoFire then autoFire() end
end

return Weapons
