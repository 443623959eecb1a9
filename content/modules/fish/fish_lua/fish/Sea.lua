-- What swims and flies on the field: fish on their paths by the table clock, two frames of
-- animation each, and bullets along their lines folded at the edges, each in its seat's colour.
-- The server decides what a bullet touches and says so; a bullet whose verdict never came is let
-- go a little after its lifetime.

local TableState = require("fish.TableState")
local Field = require("fish.Field")
local Clock = require("fish.Clock")
local Seats = require("fish.Seats")

local state, view, vec2 = TableState.state, TableState.view, TableState.vec2

local Sea = {}

local FISH_KINDS = 8
local FRAME_PERIOD = 0.18       -- seconds a fish's animation frame shows
local GLIDE_MS = 120            -- a pending shot glides onto the server's path in this long

function Sea.LoadArt()
    view.fishFrames = {}
    for kind = 1, FISH_KINDS do
        view.fishFrames[kind] = {
            GameShell.ResourceManager.LoadAssetSprite(TableState.UI_BUNDLE, "fish" .. kind .. "_0"),
            GameShell.ResourceManager.LoadAssetSprite(TableState.UI_BUNDLE, "fish" .. kind .. "_1"),
        }
    end
    view.cannons = {}
    for look = 1, 3 do view.cannons[look] = GameShell.ResourceManager.LoadAssetSprite(TableState.UI_BUNDLE, "cannon" .. look) end
end

function Sea.AddFish(message)
    if state.fish[message.id] ~= nil then return end
    local fish = Field.NewFish(message)
    local node = GameShell.ResourceManager.LoadPrefab(TableState.UI_BUNDLE, "FishSprite", view.fishLayer, "Fish" .. fish.id)
    fish.node, fish.image = node, node.gameObject:GetComponent("Image")
    local kind = math.max(1, math.min(FISH_KINDS, fish.kind or 1))
    fish.frames = view.fishFrames[kind]
    fish.image.sprite = fish.frames[1]
    node.gameObject:GetComponent("RectTransform").sizeDelta = vec2(fish.radius * 2.7, fish.radius * 1.6)
    fish.turned, fish.shown = 0, true
    state.fish[fish.id] = fish
    state.fishCount = state.fishCount + 1
end

-- the fish is no longer the table's; its node is left to whatever shows it going
function Sea.DropFish(fish)
    state.fish[fish.id] = nil
    state.fishCount = state.fishCount - 1
end

function Sea.RemoveFish(fish)
    Sea.DropFish(fish)
    PivraEngine.Object.Destroy(fish.node.gameObject)
end

function Sea.ClearFish()
    for _, fish in pairs(state.fish) do Sea.RemoveFish(fish) end
end

function Sea.FishIds()
    local ids = {}
    for id in pairs(state.fish) do ids[#ids + 1] = id end
    table.sort(ids)
    return table.concat(ids, ",")
end

-- where a bullet is drawn now: on its path, plus what is left of its glide from where it was shown
function Sea.PlaceBullet(bullet, now)
    local x, y = Field.BulletAt(bullet, now, state.rules.speed)
    if bullet.glideUntil ~= nil then
        local left = (bullet.glideUntil - now) / GLIDE_MS
        if left <= 0 then bullet.glideUntil = nil
        else x, y = x + bullet.glideX * left, y + bullet.glideY * left end
    end
    bullet.node.x, bullet.node.y = x, y
end

-- the bullet, shown from `shownX, shownY`, takes its path from now on in a short glide
function Sea.Glide(bullet, shownX, shownY, now)
    bullet.glideUntil = nil
    local x, y = Field.BulletAt(bullet, now, state.rules.speed)
    bullet.glideX, bullet.glideY, bullet.glideUntil = shownX - x, shownY - y, now + GLIDE_MS
    Sea.PlaceBullet(bullet, now)
end

function Sea.NewBulletNode(bullet, name, scale)
    bullet.node = GameShell.ResourceManager.LoadPrefab(TableState.UI_BUNDLE, "Bullet", view.bulletLayer, name)
    bullet.image = bullet.node.gameObject:GetComponent("Image")
    bullet.image.color = Seats.Color(bullet.seat)
    bullet.node.localScale = PivraEngine.Vector3.New(scale, scale, 1)
    Sea.PlaceBullet(bullet, Clock.Now())
end

function Sea.Known(id) return state.bullets[id] ~= nil or state.spentBullets[id] end

-- a bullet in flight becomes the table's under the server's id
function Sea.Keep(bullet)
    state.bullets[bullet.id] = bullet
    state.bulletCount = state.bulletCount + 1
end

function Sea.AddBullet(message)
    local id = tonumber(message.id)
    if id == nil or Sea.Known(id) then return end
    local bullet = Field.NewBullet(message)
    Sea.NewBulletNode(bullet, "Bullet" .. id, 1)
    bullet.mine = bullet.seat == state.seat
    Sea.Keep(bullet)
    local seat = Seats.Of(bullet.seat)
    if seat ~= nil then
        Seats.Turn(seat, bullet.angle)
        if not bullet.mine then
            seat.cost = bullet.cost
            Seats.ShowCannonLook(seat)
        end
    end
    return bullet
end

function Sea.RemoveBullet(bullet)
    state.bullets[bullet.id] = nil
    state.spentBullets[bullet.id] = true
    state.bulletCount = state.bulletCount - 1
    PivraEngine.Object.Destroy(bullet.node.gameObject)
end

function Sea.ClearBullets()
    for _, bullet in pairs(state.bullets) do Sea.RemoveBullet(bullet) end
    for _, shot in ipairs(state.pendingShots) do PivraEngine.Object.Destroy(shot.node.gameObject) end
    state.pendingShots = {}
    state.pendingCost = 0
end

-- whether a fish swims inside the field now
function Sea.HasFish()
    for _, fish in pairs(state.fish) do
        if fish.shown and not fish.dying and fish.x ~= nil
            and fish.x >= 0 and fish.x <= Field.WIDTH and fish.y >= 0 and fish.y <= Field.HEIGHT then
            return true
        end
    end
    return false
end

local function moveFish(now)
    for _, fish in pairs(state.fish) do
        if not fish.dying then
            local x, y, heading, u = Field.FishAt(fish, now)
            if u > 1 then
                Sea.RemoveFish(fish)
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

local function moveBullets(now)
    local lifetime = state.rules.lifetime + 1000
    for _, bullet in pairs(state.bullets) do
        if now - bullet.fired_at > lifetime then
            Sea.RemoveBullet(bullet)
        else
            Sea.PlaceBullet(bullet, now)
        end
    end
    for _, shot in ipairs(state.pendingShots) do Sea.PlaceBullet(shot, now) end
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

function Sea.Move(now, dt)
    moveFish(now)
    moveBullets(now)
    animate(dt)
end

return Sea
