-- What the server says, and what it does to the table: the sitting down (seats, rules, bets, the
-- fish and bullets already there), and each push — fish coming in, shots, hits with their nets,
-- catches with their coins, refunds, aims, seats taken and left, waves. A stale push (see
-- TableNet) changes the table the same way but shows nothing of it.

local TableState = require("fish.TableState")
local Field = require("fish.Field")
local Clock = require("fish.Clock")
local Seats = require("fish.Seats")
local Sea = require("fish.Sea")
local Weapons = require("fish.Weapons")
local TableNet = require("fish.TableNet")
local Effects = require("fish.Effects")
local Lang = require("fish.Texts")

local state, view, log, told = TableState.state, TableState.view, TableState.log, TableState.told

local TableEvents = {}

local function readRules(rules)
    state.rules = {
        speed = rules.bullet_speed or 700, radius = rules.bullet_radius or 10,
        lifetime = tonumber(rules.bullet_lifetime) or 6000,
    }
    state.firePeriod = 1.05 / math.max(1, rules.shots_per_second or 5)
    -- the table's own bets; a server that does not send them takes the 1-2-5 steps of its range
    state.levels = {}
    for _, level in ipairs(rules.bet_levels or {}) do state.levels[#state.levels + 1] = tonumber(level) end
    if #state.levels == 0 then state.levels = Field.BetLevels(rules.min_cost or state.player.min_cost, rules.max_cost or state.player.max_cost) end
    local known = false
    for _, level in ipairs(state.levels) do if level == state.cost then known = true end end
    if not known then state.cost = state.levels[1] end
end

local function onTable(err, reply, number)
    local info = reply.enter_table
    if err ~= "OK" or info == nil then
        told(Lang.T("fish.cannotSit", tostring(number), tostring(reply.message or "")))
        return
    end
    Clock.Reset()
    Clock.Heard(info.now)
    Sea.ClearFish()
    Sea.ClearBullets()
    state.spentBullets = {}
    state.seat = info.seat
    readRules(info.rules or {})
    Seats.Build(info.seats or {})
    Seats.SetChips(Seats.Own(), tonumber(info.chips) or 0, false)
    for _, fish in ipairs(info.fish or {}) do Sea.AddFish(fish) end
    for _, bullet in ipairs(info.bullets or {}) do Sea.AddBullet(bullet) end
    Weapons.ShowBet()
    Weapons.ReportAim()
    local back = state.reconnecting
    state.reconnecting = false
    if view.cover ~= nil then view.cover.gameObject:SetActive(false) end
    if state.onSeated ~= nil then state.onSeated() end
    log("player " .. tostring(state.player.nickname) .. " sat down")
    log((back and "back at the table " or "at the table ") .. tostring(info.table_id) .. " seat " .. tostring(info.seat)
        .. " chips " .. tostring(info.chips) .. " fish " .. Sea.FishIds())
end

function TableEvents.EnterTable()
    TableNet.Request({ enter_table = { game_id = state.player.game_id or 1 } }, onTable)
end

local pushes = {}

function pushes.fish_spawned(m)
    if m.fish ~= nil then
        Sea.AddFish(m.fish)
        log("fish " .. m.fish.id .. " kind " .. tostring(m.fish.kind))
    end
end

function pushes.shot_fired(m)
    local bullet = m.bullet and (m.bullet.seat == state.seat and Weapons.AdoptOwnBullet(m.bullet) or Sea.AddBullet(m.bullet))
    local seat = m.bullet and Seats.Of(m.bullet.seat)
    if seat ~= nil then Seats.SetChips(seat, tonumber(m.chips) or seat.chips, false) end
    if bullet ~= nil and not bullet.mine then log("seat " .. bullet.seat .. " shot " .. bullet.id) end
end

-- a bullet touched a fish: the net opens where the bullet was then, and the fish flashes
local function touched(m, stale)
    local bullet = state.bullets[tonumber(m.bullet_id)]
    local fish = state.fish[m.fish_id]
    if bullet ~= nil then
        local at = tonumber(m.at) or 0
        local x, y = Field.BulletAt(bullet, at > 0 and at or Clock.Now(), state.rules.speed)
        Sea.RemoveBullet(bullet)
        if not stale then Effects.Net(view, x, y) end
    end
    state.spentBullets[tonumber(m.bullet_id)] = true
    if fish ~= nil and not fish.dying and not stale then Effects.Flash(fish) end
end

pushes.bullet_hit = touched

function pushes.bullet_expired(m)
    local bullet = state.bullets[tonumber(m.bullet_id)]
    if bullet ~= nil then Sea.RemoveBullet(bullet) end
    state.spentBullets[tonumber(m.bullet_id)] = true
    local seat = Seats.Of(m.seat)
    if seat ~= nil then Seats.SetChips(seat, tonumber(m.chips) or seat.chips, false) end
    if m.seat == state.seat then log("refund " .. tostring(m.refund) .. " for shot " .. tostring(m.bullet_id) .. " chips " .. tostring(m.chips)) end
end

function pushes.fish_caught(m, stale)
    touched(m, stale)
    local fish = state.fish[m.fish_id]
    local seat = Seats.Of(m.seat)
    local reward = tonumber(m.reward) or 0
    if state.autoplayer ~= nil then state.autoplayer.Caught(m.seat, seat) end
    log("caught fish " .. m.fish_id .. " by seat " .. tostring(m.seat) .. " reward " .. reward .. " chips " .. tostring(m.chips)
        .. " kind " .. tostring(m.kind))
    local big = (m.multiplier or 0) >= 40 or (fish ~= nil and fish.boss)
    local function paid()
        if seat ~= nil then Seats.SetChips(seat, tonumber(m.chips) or seat.chips, not stale) end
    end
    if fish ~= nil and not stale then
        Sea.DropFish(fish)
        Effects.Catch(view, fish, seat, reward, big, state.volume, paid)
    else
        if fish ~= nil then Sea.RemoveFish(fish) end
        paid()
    end
end

function pushes.chips_changed(m)
    local seat = Seats.Own()
    -- a catch rolls the counter up when its coins land; a shot lowers it at once
    if seat ~= nil and (tonumber(m.delta) or 0) < 0 then Seats.SetChips(seat, tonumber(m.chips), false) end
end

function pushes.cannon_aimed(m)
    local seat = Seats.Of(m.seat)
    if seat == nil then return end
    Seats.Turn(seat, m.angle or seat.angle)
    seat.cost = tonumber(m.cost) or seat.cost
    Seats.ShowCannonLook(seat)
end

function pushes.seat_changed(m)
    if m.seat ~= nil and m.seat.seat ~= state.seat then
        Seats.Describe(m.seat)
        log("seat " .. m.seat.seat .. (m.seat.taken and (" taken by " .. tostring(m.seat.nickname)) or " free"))
    end
end

function pushes.wave_started(m, stale)
    log("wave " .. tostring(m.wave))
    local function sweep()
        for _, fish in pairs(state.fish) do
            Sea.DropFish(fish)
            Effects.Leave(fish)
        end
    end
    if stale then sweep() else Effects.Wave(view, m.wave, sweep) end
end

local function onReconnecting()
    if state.reconnecting then return end
    state.reconnecting = true
    state.holding = false
    -- what was asked on the lost connection is not answered any more
    state.pending = 0
    state.connection = state.connection + 1
    Sea.ClearBullets()
    if view.cover ~= nil then view.cover.gameObject:SetActive(true) end
    log("state: reconnecting")
end

local function onLogin()
    if state.reconnecting then TableEvents.EnterTable() end
end

function TableEvents.Watch()
    TableNet.Watch({ pushes = pushes, OnReconnecting = onReconnecting, OnLogin = onLogin })
end

return TableEvents
