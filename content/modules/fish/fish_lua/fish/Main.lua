-- The fish table. The hall requires this once the module is loaded and calls Enter with the player
-- and its connection; the table joins the server's table of the game and shows it: four seats with
-- their cannons, fish on the server's paths by the table clock, bullets bouncing off the edges,
-- catches with coins flying to the catching seat, waves, and the reconnecting cover. The server
-- decides every outcome: a shot exists once the server took its cost, a catch once it paid it.
-- What the player is told, and what happens at the table, is logged as "fish: …" lines.
--
-- Unattended play (a demo, and how the program is watched playing): with PIVRA_AUTOPLAY set the hall
-- enters that game and the table fires by itself at the fish nearest to its cannon. There
-- PIVRA_AUTOPLAY_FIRE=0 only watches, and PIVRA_AUTOPLAY_LEAVE says when to go back to the hall:
-- "caught" after the first own catch, "seen" after another seat's catch, once nothing of the
-- table's own is in flight.

local Field = require("fish.Field")
local Effects = require("fish.Effects")

local FishMain = {}

local UI_BUNDLE = "ui"
local SCREEN = "FishMain"
local MUSIC, CLICK, SHOOT = "fish_bgm", "click", "shoot"
local OK, NOT_ENOUGH_CHIPS = 0, 108
local AIM_PERIOD = 0.1          -- seconds between two aim reports at most
local FRAME_PERIOD = 0.18       -- seconds a fish's animation frame shows
local FISH_KINDS = 8
local VOLUME_KEY = "fish.volume"
local VOLUMES = { 1, 0.5, 0 }
local NO_CHIPS = "金币不足，无法发射"
-- each seat's bullets (and the stripe of its card) in its own colour
local SEAT_COLORS = { { 0, 229, 255 }, { 124, 255, 58 }, { 255, 154, 31 }, { 255, 0, 220 } }
local PENDING_SCALE = 0.65      -- an own shot the server has not answered yet shows smaller
local GLIDE_MS = 120            -- a pending shot glides onto the server's path in this long
local REFUSED_SECONDS = 0.35    -- a refused shot turns red and fades in this long

local view = {}
local state = {}

local function seatColor(index, alpha)
    local c = SEAT_COLORS[(index or 0) % #SEAT_COLORS + 1]
    return PivraEngine.Color.New(c[1] / 255, c[2] / 255, c[3] / 255, alpha or 1)
end


local function log(text) PivraEngine.Debug.Log("fish: " .. text) end

local function told(text)
    if view.notice ~= nil then view.notice.text = text end
    state.noticeUntil = state.clock + 2
    log("notice: " .. text)
end

local function find(path) return view.root and view.root:Find(path) end

local function component(path, kind)
    local node = find(path)
    return node and node.gameObject:GetComponent(kind)
end

local function vec2(x, y) return PivraEngine.Vector2.New(x, y) end

---------------------------------------------------------------------------------------------------
-- the table clock: the server stamps every table push with its clock; the best (least delayed)
-- stamp seen tells how far the server's clock is ahead of ours

local function localMs() return PivraEngine.Time.realtimeSinceStartupAsDouble * 1000 end

local function heard(serverNow)
    local n = tonumber(serverNow)
    if n == nil or n == 0 then return end
    local offset = n - localMs()
    if state.offset == nil or offset > state.offset then state.offset = offset end
end

local function tableNow() return localMs() + (state.offset or 0) end

---------------------------------------------------------------------------------------------------
-- seats

local function seatOf(index) return state.seats[index] end

local function betLook(cost)
    local levels = state.levels or { 1 }
    local at = 1
    for i, v in ipairs(levels) do if v <= cost then at = i end end
    return math.min(3, 1 + math.floor((at - 1) * 3 / #levels))
end

local function showSeatChips(seat, value)
    if view.root == nil then return end
    seat.shown = value
    if seat.chipsText ~= nil then
        seat.chipsText.text = seat.taken and ("金币 " .. GameShell.Util.MergeChip(math.floor(value + 0.5))) or ""
    end
    if seat.index == state.seat and view.chips ~= nil then
        -- the own counter already leaves out the shots in flight to the server, shown dimmed
        local pending = state.pendingCost or 0
        view.chips.text = "金币 " .. GameShell.Util.MergeChip(math.floor(value - pending + 0.5))
        if view.chipsColor ~= nil then
            view.chips.color = pending > 0 and PivraEngine.Color.New(1, 1, 1, 0.55) or view.chipsColor
        end
    end
end

-- the seat's counter goes to `chips`, rolling up when it grows
function FishMain.SeatChips(seat, chips, roll)
    seat.chips = chips
    if seat.roll ~= nil then seat.roll:Kill(false) end
    seat.roll = nil
    if roll and DoTween ~= nil and seat.shown ~= nil and chips > seat.shown then
        seat.roll = DoTween.To(nil, math.floor(seat.shown), chips, 0.8, function(v) showSeatChips(seat, v) end):Ease(6)
    else
        showSeatChips(seat, chips)
    end
end

local function turnCannon(seat, angle)
    if seat.angle == angle or seat.cannon == nil then return end
    seat.angle = angle
    seat.cannon.localEulerAngles = PivraEngine.Vector3.New(0, 0, angle - 90)
end

local function showCannonLook(seat)
    local look = betLook(seat.cost or 1)
    if seat.look ~= look and seat.cannonImage ~= nil then
        seat.look = look
        seat.cannonImage.sprite = view.cannons[look]
    end
end

local function describeSeat(info)
    local seat = seatOf(info.seat)
    if seat == nil then return end
    seat.taken = info.taken or false
    seat.nickname = info.nickname or ""
    seat.bot = info.bot or false
    seat.cost = tonumber(info.cost) or state.levels[1]
    seat.x, seat.y = info.cannon and info.cannon.x or seat.x, info.cannon and info.cannon.y or seat.y
    seat.top = seat.y > Field.HEIGHT / 2
    seat.node.x, seat.node.y = seat.x, seat.y
    seat.nameText.text = seat.taken and (seat.nickname .. (seat.bot and " (机器人)" or "")) or "空座位"
    seat.cannon.gameObject:SetActive(seat.taken)
    seat.mine.gameObject:SetActive(seat.index == state.seat)
    FishMain.SeatChips(seat, tonumber(info.chips) or 0, false)
    turnCannon(seat, info.angle or (seat.top and -90 or 90))
    showCannonLook(seat)
end

local function buildSeats(infos)
    for _, seat in pairs(state.seats or {}) do PivraEngine.Object.Destroy(seat.node.gameObject) end
    state.seats = {}
    for _, info in ipairs(infos) do
        local node = GameShell.ResourceManager.LoadPrefab(UI_BUNDLE, "SeatView", view.seats, "Seat" .. info.seat)
        local seat = {
            index = info.seat, node = node, cannon = node:Find("Cannon"),
            cannonImage = node:Find("Cannon").gameObject:GetComponent("Image"),
            nameText = node:Find("Card/Name").gameObject:GetComponent("Text"),
            chipsText = node:Find("Card/Chips").gameObject:GetComponent("Text"),
            mine = node:Find("Mine"), x = 0, y = 0,
        }
        state.seats[info.seat] = seat
        local top = info.cannon and info.cannon.y > Field.HEIGHT / 2
        local left = info.cannon and info.cannon.x < Field.WIDTH / 2
        -- the card sits beside a bottom cannon (away from the own panel) and under a top one
        local card = node:Find("Card").gameObject:GetComponent("RectTransform")
        if top then card.anchoredPosition = vec2(0, -120)
        else card.anchoredPosition = vec2(left and -190 or 190, 40) end
        local mine = node:Find("Mine").gameObject
        mine:GetComponent("RectTransform").anchoredPosition = top and vec2(0, -160) or vec2(left and -190 or 190, 84)
        -- the mark of the own seat in the colour of its bullets
        mine:GetComponent("Image").color = seatColor(info.seat)
        node:Find("Mine/Text").gameObject:GetComponent("Text").color = PivraEngine.Color.New(0.05, 0.05, 0.1, 1)
        describeSeat(info)
    end
end

---------------------------------------------------------------------------------------------------
-- fish and bullets on the field

local function addFish(message)
    if state.fish[message.id] ~= nil then return end
    local fish = Field.NewFish(message)
    local node = GameShell.ResourceManager.LoadPrefab(UI_BUNDLE, "FishSprite", view.fishLayer, "Fish" .. fish.id)
    fish.node, fish.image = node, node.gameObject:GetComponent("Image")
    local kind = math.max(1, math.min(FISH_KINDS, fish.kind or 1))
    fish.frames = view.fishFrames[kind]
    fish.image.sprite = fish.frames[1]
    node.gameObject:GetComponent("RectTransform").sizeDelta = vec2(fish.radius * 2.7, fish.radius * 1.6)
    fish.turned, fish.shown = 0, true
    state.fish[fish.id] = fish
    state.fishCount = state.fishCount + 1
end

local function dropFish(fish)
    state.fish[fish.id] = nil
    state.fishCount = state.fishCount - 1
end

local function removeFish(fish)
    dropFish(fish)
    PivraEngine.Object.Destroy(fish.node.gameObject)
end

local function clearFish()
    for _, fish in pairs(state.fish) do removeFish(fish) end
end

-- where a bullet is drawn now: on its path, plus what is left of its glide from where it was shown
local function placeBullet(bullet, now)
    local x, y = Field.BulletAt(bullet, now, state.rules.speed)
    if bullet.glideUntil ~= nil then
        local left = (bullet.glideUntil - now) / GLIDE_MS
        if left <= 0 then bullet.glideUntil = nil
        else x, y = x + bullet.glideX * left, y + bullet.glideY * left end
    end
    bullet.node.x, bullet.node.y = x, y
end

local function newBulletNode(bullet, name, scale)
    bullet.node = GameShell.ResourceManager.LoadPrefab(UI_BUNDLE, "Bullet", view.bulletLayer, name)
    bullet.image = bullet.node.gameObject:GetComponent("Image")
    bullet.image.color = seatColor(bullet.seat)
    bullet.node.localScale = PivraEngine.Vector3.New(scale, scale, 1)
    placeBullet(bullet, tableNow())
end

local function addBullet(message)
    local id = tonumber(message.id)
    if id == nil or state.bullets[id] ~= nil or state.spentBullets[id] then return end
    local bullet = Field.NewBullet(message)
    newBulletNode(bullet, "Bullet" .. id, 1)
    bullet.mine = bullet.seat == state.seat
    state.bullets[id] = bullet
    state.bulletCount = state.bulletCount + 1
    local seat = seatOf(bullet.seat)
    if seat ~= nil then
        turnCannon(seat, bullet.angle)
        if not bullet.mine then
            seat.cost = bullet.cost
            showCannonLook(seat)
        end
    end
    return bullet
end

local function removeBullet(bullet)
    state.bullets[bullet.id] = nil
    state.spentBullets[bullet.id] = true
    state.bulletCount = state.bulletCount - 1
    PivraEngine.Object.Destroy(bullet.node.gameObject)
end

local function clearBullets()
    for _, bullet in pairs(state.bullets) do removeBullet(bullet) end
    for _, shot in ipairs(state.pendingShots) do PivraEngine.Object.Destroy(shot.node.gameObject) end
    state.pendingShots = {}
    state.pendingCost = 0
end

-- An own shot is drawn from the click, smaller, on the path the server will give it (the
-- seat's cannon, the aim, now); its cost is left out of the shown chips. The server answers the
-- shots of one connection in order, so its next own bullet is the oldest pending shot.
local function newPendingShot(seat, angle, cost)
    local shot = Field.NewBullet({ seat = seat.index, angle = angle, cost = cost, from = { x = seat.x, y = seat.y }, fired_at = tableNow() })
    shot.mine, shot.pending = true, true
    newBulletNode(shot, "PendingBullet", PENDING_SCALE)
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

-- the server's bullet for an own shot: the pending one takes its path and glides onto it
local function adoptOwnBullet(message, shot)
    local id = tonumber(message.id)
    if id == nil or state.bullets[id] ~= nil or state.spentBullets[id] then return state.bullets[id] end
    shot = (shot ~= nil and shot.pending) and shot or state.pendingShots[1]
    if shot == nil then return addBullet(message) end
    settlePending(shot)
    local now = tableNow()
    local shownX, shownY = shot.node.x, shot.node.y
    local server = Field.NewBullet(message)
    for key, value in pairs(server) do shot[key] = value end
    shot.glideUntil = nil
    local x, y = Field.BulletAt(shot, now, state.rules.speed)
    shot.glideX, shot.glideY, shot.glideUntil = shownX - x, shownY - y, now + GLIDE_MS
    shot.node.gameObject.name = "Bullet" .. id
    shot.node.localScale = PivraEngine.Vector3.New(1, 1, 1)
    placeBullet(shot, now)
    state.bullets[id] = shot
    state.bulletCount = state.bulletCount + 1
    local own = seatOf(state.seat)
    if own ~= nil then showSeatChips(own, own.chips or 0) end
    return shot
end

-- a refused shot turns red and fades where it is
local function refuse(shot, why)
    if not settlePending(shot) then return end
    local own = seatOf(state.seat)
    if own ~= nil then showSeatChips(own, own.chips or 0) end
    log("refused shot: " .. why)
    local node = shot.node
    shot.image.color = PivraEngine.Color.New(1, 0.2, 0.2, 0.9)
    shot.node = nil
    DoTween.FadeTo(node, 0, REFUSED_SECONDS):OnComplete(function() PivraEngine.Object.Destroy(node.gameObject) end)
end

---------------------------------------------------------------------------------------------------
-- the own cannon: aim, bet, fire

local function showBet()
    if view.bet ~= nil then view.bet.text = "底注 " .. tostring(state.cost) end
    local seat = seatOf(state.seat)
    if seat ~= nil then
        seat.cost = state.cost
        showCannonLook(seat)
    end
end

local function atTable() return state.seat ~= nil and not state.reconnecting and state.net ~= nil end

local function reportAim()
    if not atTable() then return end
    state.sinceAim = 0
    state.aimSent, state.costSent = state.aim, state.cost
    state.net.Request({ aim = { angle = state.aim, cost = state.cost } }, function() end)
end

local function changeBet(step)
    local levels = state.levels
    local at = 1
    for i, v in ipairs(levels) do if v == state.cost then at = i end end
    at = math.max(1, math.min(#levels, at + step))
    if levels[at] == state.cost then return end
    state.cost = levels[at]
    showBet()
    reportAim()
    log("bet " .. state.cost)
end

function FishMain.Fire()
    if not atTable() or state.cooldown > 0 then return false end
    local seat = seatOf(state.seat)
    if seat == nil then return false end
    if (seat.chips or 0) - state.pendingCost < state.cost then
        if state.clock >= (state.noticeUntil or 0) - 1 then told(NO_CHIPS) end
        return false
    end
    state.cooldown = state.firePeriod
    local angle, cost = state.aim, state.cost
    GameShell.SoundManager.PlaySound(SHOOT, state.volume)
    state.pending = state.pending + 1
    local shot = newPendingShot(seat, angle, cost)
    showSeatChips(seat, seat.chips or 0)
    log("pending shot in frame " .. PivraEngine.Time.frameCount)
    local connection = state.connection
    state.net.Request({ fire = { angle = angle, cost = cost } }, function(err, reply)
        if connection ~= state.connection then return end
        state.pending = math.max(0, state.pending - 1)
        if err ~= OK or reply.fire == nil then
            refuse(shot, tostring(err) .. " " .. tostring(reply.message))
            if err == NOT_ENOUGH_CHIPS then told(NO_CHIPS) end
            return
        end
        local own = seatOf(state.seat)
        if own ~= nil then FishMain.SeatChips(own, tonumber(reply.fire.chips), false) end
        if reply.fire.bullet ~= nil then adoptOwnBullet(reply.fire.bullet, shot) end
        log("shot " .. tostring(reply.fire.bullet_id) .. " cost " .. cost .. " chips " .. tostring(reply.fire.chips))
    end)
    return true
end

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

-- auto fire with PIVRA_AUTOPLAY aims at the fish nearest to the own cannon instead of the mouse
local function lockedFish(seat, now)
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

local function seaHasFish()
    for _, fish in pairs(state.fish) do
        if fish.shown and not fish.dying and fish.x ~= nil
            and fish.x >= 0 and fish.x <= Field.WIDTH and fish.y >= 0 and fish.y <= Field.HEIGHT then
            return true
        end
    end
    return false
end

local function aimFrame(now, dt)
    local seat = seatOf(state.seat)
    if seat == nil or state.reconnecting then return end
    local x, y
    if state.autoplay and state.auto then
        local fish = lockedFish(seat, now)
        if fish ~= nil then x, y = Field.FishAt(fish, now + 150) end
    elseif state.pointerMoved then
        local m = PivraEngine.Input.mousePosition
        x = m.x * Field.WIDTH / math.max(1, PivraEngine.Screen.width)
        y = m.y * Field.HEIGHT / math.max(1, PivraEngine.Screen.height)
    end
    if x ~= nil then
        state.aim = angleTo(seat, x, y)
        turnCannon(seat, state.aim)
    end
    state.sinceAim = state.sinceAim + dt
    if state.sinceAim >= AIM_PERIOD and (state.aimSent == nil or math.abs(state.aim - state.aimSent) > 1) then reportAim() end
    if state.cooldown > 0 then state.cooldown = state.cooldown - dt end
    if state.holding and not PivraEngine.Input.GetMouseButton(0) then state.holding = false end
    if state.holding then FishMain.Fire()
    elseif state.auto and state.autoFire then
        -- auto fire waits while the sea is empty (after a wave, before the next fish comes in)
        local waiting = not seaHasFish()
        if waiting ~= state.autoWaiting then
            state.autoWaiting = waiting
            log(waiting and "auto fire waits for fish" or "auto fire goes on")
        end
        if not waiting then FishMain.Fire() end
    end
end

---------------------------------------------------------------------------------------------------
-- the frame: fish along their paths, bullets along their lines, hits

local function moveFish(now)
    for _, fish in pairs(state.fish) do
        if not fish.dying then
            local x, y, heading, u = Field.FishAt(fish, now)
            if u > 1 then
                removeFish(fish)
            else
                local shown = u >= 0
                if shown ~= fish.shown then
                    fish.shown = shown
                    fish.node.gameObject:SetActive(shown)
                end
                if shown then
                    fish.x, fish.y = x, y
                    fish.node.x, fish.node.y = x, y
                    local turn = heading - fish.turned
                    if turn > 1 or turn < -1 then
                        fish.node:Rotate(0, 0, turn)
                        fish.turned = heading
                    end
                end
            end
        end
    end
end

-- the server decides what a bullet touches and says so (bullet_hit, fish_caught, bullet_expired);
-- a bullet whose verdict never came is let go a little after its lifetime
local function moveBullets(now)
    local lifetime = state.rules.lifetime + 1000
    for _, bullet in pairs(state.bullets) do
        if now - bullet.fired_at > lifetime then
            removeBullet(bullet)
        else
            placeBullet(bullet, now)
        end
    end
    for _, shot in ipairs(state.pendingShots) do placeBullet(shot, now) end
end

local function animate(dt)
    state.sinceFrame = state.sinceFrame + dt
    if state.sinceFrame < FRAME_PERIOD then return end
    state.sinceFrame = 0
    state.frame = 3 - state.frame
    for _, fish in pairs(state.fish) do
        if fish.shown then fish.image.sprite = fish.frames[state.frame] end
    end
end

local function update(dt)
    if view.root == nil then return end
    state.clock = state.clock + dt
    if state.noticeUntil ~= nil and state.clock > state.noticeUntil then
        state.noticeUntil = nil
        view.notice.text = ""
    end
    if state.seats == nil or state.rules == nil then return end
    local now = tableNow()
    moveFish(now)
    moveBullets(now)
    animate(dt)
    aimFrame(now, dt)
    if state.leaveWhenQuiet and state.pending == 0 and not state.leaving then
        local mine = false
        for _, bullet in pairs(state.bullets) do if bullet.mine then mine = true end end
        if not mine then FishMain.Back() end
    end
end

---------------------------------------------------------------------------------------------------
-- what the server says

local function fishIds()
    local ids = {}
    for id in pairs(state.fish) do ids[#ids + 1] = id end
    table.sort(ids)
    return table.concat(ids, ",")
end

local function onTable(err, reply)
    local info = reply.enter_table
    if err ~= OK or info == nil then
        told("无法进入牌桌 (" .. tostring(err) .. ") " .. tostring(reply.message or ""))
        return
    end
    state.offset = nil
    heard(info.now)
    clearFish()
    clearBullets()
    state.spentBullets = {}
    state.seat = info.seat
    local rules = info.rules or {}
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
    buildSeats(info.seats or {})
    FishMain.SeatChips(seatOf(state.seat), tonumber(info.chips) or 0, false)
    for _, fish in ipairs(info.fish or {}) do addFish(fish) end
    for _, bullet in ipairs(info.bullets or {}) do addBullet(bullet) end
    showBet()
    reportAim()
    local back = state.reconnecting
    state.reconnecting = false
    if view.cover ~= nil then view.cover.gameObject:SetActive(false) end
    log("player " .. tostring(state.player.nickname) .. " sat down")
    log((back and "back at the table " or "at the table ") .. tostring(info.table_id) .. " seat " .. tostring(info.seat)
        .. " chips " .. tostring(info.chips) .. " fish " .. fishIds())
end

local function enterTable()
    state.net.Request({ enter_table = { game_id = state.player.game_id or 1 } }, onTable)
end

local pushes = {}

function pushes.fish_spawned(m)
    if m.fish ~= nil then
        addFish(m.fish)
        log("fish " .. m.fish.id .. " kind " .. tostring(m.fish.kind))
    end
end

function pushes.shot_fired(m)
    local bullet = m.bullet and (m.bullet.seat == state.seat and adoptOwnBullet(m.bullet) or addBullet(m.bullet))
    local seat = m.bullet and seatOf(m.bullet.seat)
    if seat ~= nil then FishMain.SeatChips(seat, tonumber(m.chips) or seat.chips, false) end
    if bullet ~= nil and not bullet.mine then log("seat " .. bullet.seat .. " shot " .. bullet.id) end
end

-- a bullet touched a fish: the net opens where the bullet was then, and the fish flashes
local function touched(m)
    local bullet = state.bullets[tonumber(m.bullet_id)]
    local fish = state.fish[m.fish_id]
    if bullet ~= nil then
        local at = tonumber(m.at) or 0
        local x, y = Field.BulletAt(bullet, at > 0 and at or tableNow(), state.rules.speed)
        removeBullet(bullet)
        Effects.Net(view, x, y)
    end
    state.spentBullets[tonumber(m.bullet_id)] = true
    if fish ~= nil and not fish.dying then Effects.Flash(fish) end
end

function pushes.bullet_hit(m)
    touched(m)
end

function pushes.bullet_expired(m)
    local bullet = state.bullets[tonumber(m.bullet_id)]
    if bullet ~= nil then removeBullet(bullet) end
    state.spentBullets[tonumber(m.bullet_id)] = true
    local seat = seatOf(m.seat)
    if seat ~= nil then FishMain.SeatChips(seat, tonumber(m.chips) or seat.chips, false) end
    if m.seat == state.seat then log("refund " .. tostring(m.refund) .. " for shot " .. tostring(m.bullet_id) .. " chips " .. tostring(m.chips)) end
end

function pushes.fish_caught(m)
    touched(m)
    local fish = state.fish[m.fish_id]
    local seat = seatOf(m.seat)
    local reward = tonumber(m.reward) or 0
    if state.autoplay then
        local leave = os.getenv("PIVRA_AUTOPLAY_LEAVE")
        if (leave == "caught" and m.seat == state.seat) or (leave == "seen" and m.seat ~= state.seat and seat ~= nil and not seat.bot) then
            state.autoFire = false
            state.leaveWhenQuiet = true
        end
    end
    log("caught fish " .. m.fish_id .. " by seat " .. tostring(m.seat) .. " reward " .. reward .. " chips " .. tostring(m.chips)
        .. " kind " .. tostring(m.kind))
    local big = (m.multiplier or 0) >= 40 or (fish ~= nil and fish.boss)
    if fish ~= nil then
        dropFish(fish)
        Effects.Catch(view, fish, seat, reward, big, state.volume, function()
            if seat ~= nil then FishMain.SeatChips(seat, tonumber(m.chips) or seat.chips, true) end
        end)
    elseif seat ~= nil then
        FishMain.SeatChips(seat, tonumber(m.chips) or seat.chips, true)
    end
end

function pushes.chips_changed(m)
    local seat = seatOf(state.seat)
    -- a catch rolls the counter up when its coins land; a shot lowers it at once
    if seat ~= nil and (tonumber(m.delta) or 0) < 0 then FishMain.SeatChips(seat, tonumber(m.chips), false) end
end

function pushes.cannon_aimed(m)
    local seat = seatOf(m.seat)
    if seat == nil then return end
    turnCannon(seat, m.angle or seat.angle)
    seat.cost = tonumber(m.cost) or seat.cost
    showCannonLook(seat)
end

function pushes.seat_changed(m)
    if m.seat ~= nil and m.seat.seat ~= state.seat then
        describeSeat(m.seat)
        log("seat " .. m.seat.seat .. (m.seat.taken and (" taken by " .. tostring(m.seat.nickname)) or " free"))
    end
end

function pushes.wave_started(m)
    log("wave " .. tostring(m.wave))
    Effects.Wave(view, m.wave, function()
        for _, fish in pairs(state.fish) do
            dropFish(fish)
            Effects.Leave(fish)
        end
    end)
end

local watcher = {}

function watcher.OnPush(push)
    if view.root == nil or state.seat == nil then return end
    heard(push.now)
    for name, handler in pairs(pushes) do
        local message = push[name]
        if message ~= nil then
            handler(message)
            return
        end
    end
end

function watcher.OnState(name)
    if name ~= "reconnecting" or view.root == nil or state.reconnecting then return end
    state.reconnecting = true
    state.holding = false
    -- what was asked on the lost connection is not answered any more
    state.pending = 0
    state.connection = state.connection + 1
    clearBullets()
    if view.cover ~= nil then view.cover.gameObject:SetActive(true) end
    log("state: reconnecting")
end

function watcher.OnLogin()
    if view.root ~= nil and state.reconnecting then enterTable() end
end

-- A push handed in from elsewhere than the connection (a replay, a load test of the scene) takes
-- the same way as the server's; without `now` it leaves the table clock as it is.
function FishMain.Push(push) watcher.OnPush(push) end

-- the table clock now, in ms
function FishMain.Now() return tableNow() end

---------------------------------------------------------------------------------------------------
-- the screen

local function hookClick(path, fn)
    local node = find(path)
    if node == nil then return end
    node.onClick = function()
        GameShell.SoundManager.PlaySound(CLICK, state.volume)
        fn()
    end
end

local function setAuto(on)
    state.auto = on
    local label = component("Canvas/Auto/Text", "Text")
    if label ~= nil then label.text = on and "自动 开" or "自动 关" end
    log("auto fire " .. (on and "on" or "off"))
end

local function setVolume(volume)
    state.volume = volume
    GameShell.SoundManager.SetBackMusicVolume(volume)
    GameShell.SoundManager.SetSoundVolume(volume)
    local label = component("Canvas/Volume/Text", "Text")
    if label ~= nil then label.text = "音量 " .. math.floor(volume * 100 + 0.5) .. "%" end
end

local function cycleVolume()
    local at = 1
    for i, v in ipairs(VOLUMES) do if math.abs(v - state.volume) < 0.01 then at = i end end
    local volume = VOLUMES[at % #VOLUMES + 1]
    setVolume(volume)
    PivraEngine.PlayerPrefs.SetFloat(VOLUME_KEY, volume)
    PivraEngine.PlayerPrefs.Save()
    log("volume " .. volume)
end

local function loadArt()
    view.fishFrames = {}
    for kind = 1, FISH_KINDS do
        view.fishFrames[kind] = {
            GameShell.ResourceManager.LoadAssetSprite(UI_BUNDLE, "fish" .. kind .. "_0"),
            GameShell.ResourceManager.LoadAssetSprite(UI_BUNDLE, "fish" .. kind .. "_1"),
        }
    end
    view.cannons = {}
    for look = 1, 3 do view.cannons[look] = GameShell.ResourceManager.LoadAssetSprite(UI_BUNDLE, "cannon" .. look) end
end

function FishMain.Back()
    if state.leaving then return end
    state.leaving = true
    local onBack = state.onBack
    local function back()
        if onBack ~= nil then onBack() end
    end
    if state.net == nil or state.reconnecting or state.seat == nil then
        log("left the table")
        back()
        return
    end
    state.net.Request({ leave_table = {} }, function(_, reply)
        log("left the table with chips " .. tostring(reply.leave_table and reply.leave_table.chips))
        back()
    end)
end

-- Shows the table over the hall and sits down at the game's table. `player` holds the game (name,
-- game_id, bet range), the nickname and chips, and `net`, the hall's connection; `onBack` runs
-- when the player leaves with "返回大厅".
function FishMain.Enter(player, onBack)
    FishMain.Leave()
    view.root = GameShell.ResourceManager.LoadPrefab(UI_BUNDLE, SCREEN)
    if view.root == nil then
        PivraEngine.Debug.LogError("fish: the first screen " .. SCREEN .. " is missing from the module's bundles")
        return false
    end
    player = player or {}
    state = {
        player = player, onBack = onBack, net = player.net, fish = {}, bullets = {}, spentBullets = {},
        fishCount = 0, bulletCount = 0, pending = 0, pendingShots = {}, pendingCost = 0, connection = 0, autoFire = os.getenv("PIVRA_AUTOPLAY_FIRE") ~= "0", clock = 0, cooldown = 0, sinceAim = 0, sinceFrame = 0, frame = 1,
        aim = 90, auto = false, holding = false, reconnecting = false,
        autoplay = os.getenv("PIVRA_AUTOPLAY") ~= nil and os.getenv("PIVRA_AUTOPLAY") ~= "",
    }
    view.canvas = find("Canvas")
    view.field = find("Canvas/Field")
    view.fishLayer = find("Canvas/Field/Fish")
    view.bulletLayer = find("Canvas/Field/Bullets")
    view.effects = find("Canvas/Field/Effects")
    view.seats = find("Canvas/Field/Seats")
    view.notice = component("Canvas/Notice", "Text")
    view.chips = component("Canvas/Seat/Chips", "Text")
    view.chipsColor = view.chips and view.chips.color
    view.bet = component("Canvas/Seat/Bet", "Text")
    view.cover = find("Canvas/Reconnect")
    view.waveText = component("Canvas/WaveText", "Text")
    view.sweep = find("Canvas/Sweep")
    loadArt()
    if player.game ~= nil then component("Canvas/Title", "Text").text = player.game end
    component("Canvas/Seat/Player", "Text").text = "玩家 " .. tostring(player.nickname or "游客")
    view.chips.text = player.chips and ("金币 " .. GameShell.Util.MergeChip(player.chips)) or ""

    hookClick("Canvas/Back", FishMain.Back)
    hookClick("Canvas/BetDown", function() changeBet(-1) end)
    hookClick("Canvas/BetUp", function() changeBet(1) end)
    hookClick("Canvas/Auto", function() setAuto(not state.auto) end)
    hookClick("Canvas/Volume", cycleVolume)
    local sea = find("Canvas/Table")
    sea.onDown = function()
        state.pointerMoved = true
        state.holding = true
        aimFrame(tableNow(), 0)
        FishMain.Fire()
    end
    sea.onUp = function() state.holding = false end
    state.pointerMoved = true

    setVolume(PivraEngine.PlayerPrefs.GetFloat(VOLUME_KEY, 1))
    GameShell.SoundManager.PlayBacksound(MUSIC, true)
    UpdateBeat:Add(update)
    if state.net ~= nil then
        state.net.Watch(watcher)
        enterTable()
    end
    if state.autoplay then setAuto(true) end
    return true
end

-- Takes the table away and stops the module's music, whose clip goes with the module's bundles.
function FishMain.Leave()
    if view.root == nil then return end
    UpdateBeat:Remove(update)
    for _, seat in pairs(state.seats or {}) do
        if seat.roll ~= nil then seat.roll:Kill(false) end
    end
    if state.net ~= nil then
        state.net.Watch(nil)
        -- taken away without "返回大厅" (the back key): the seat is given up all the same
        if state.seat ~= nil and not state.leaving and not state.reconnecting then
            state.net.Request({ leave_table = {} }, function() end)
        end
    end
    PivraEngine.Object.Destroy(view.root.gameObject)
    view.root = nil
    state.seat = nil
    GameShell.SoundManager.PlayBacksound(MUSIC, false)
end

function FishMain.Shown()
    return view.root ~= nil
end

-- what the table holds now, for whoever checks it: seat, chips, fish and bullets on the field
function FishMain.Table()
    local seat = state.seat and seatOf(state.seat)
    return state.seat, seat and seat.chips, state.fishCount, state.bulletCount, state.reconnecting
end

return FishMain
