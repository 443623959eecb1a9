-- What the table shows around a shot and a catch, with tweens: the net where a bullet hits, the
-- flash of a hit fish, the dying fish, coins flying to the catching seat, the amount popping up,
-- the shake and sound of a big catch, and a wave's sweep across the table.

local Layout = require("fish.Layout")
local Lang = require("fish.Texts")

local Effects = {}

local UI_BUNDLE = "ui"
local EASE_OUT_QUAD, EASE_IN_QUAD, EASE_OUT_BACK = 6, 5, 27
local YOYO = 1
local CATCH, BIG_CATCH = "catch", "bigcatch"

local function v3(x, y) return PivraEngine.Vector3.New(x, y, 0) end

-- the object is taken at once: when the table goes first, the callback only destroys it again
local function destroyLater(node)
    local object = node and node.gameObject
    return function()
        if object ~= nil then PivraEngine.Object.Destroy(object) end
    end
end

local function place(view, prefab, x, y)
    local node = GameShell.ResourceManager.LoadPrefab(UI_BUNDLE, prefab, view.effects)
    if node == nil then return nil end
    node.x, node.y = x, y
    return node
end

function Effects.Net(view, x, y)
    local net = place(view, "Net", x, y)
    if net == nil then return end
    net.localScale = v3(0.3, 0.3)
    DoTween.ScaleTo(net, PivraEngine.Vector3.New(1, 1, 1), 0.18):Ease(EASE_OUT_BACK)
    DoTween.FadeTo(net, 0, 0.35):Delay(0.2):OnComplete(destroyLater(net))
end

-- a hit fish flashes red and back
function Effects.Flash(fish)
    if fish.flash ~= nil or fish.node == nil then return end
    fish.flash = DoTween.ColorTo(fish.node, 255, 90, 90, 255, 0.08):Loop(2, YOYO)
        :OnComplete(function() fish.flash = nil end)
end

-- a fish taken off the table by a wave swims away fading
function Effects.Leave(fish)
    fish.dying = true
    DoTween.FadeTo(fish.node, 0, 0.6):OnComplete(destroyLater(fish.node))
end

local function coins(view, fish, seat, big, onLanded)
    local count = math.min(12, 3 + math.floor((fish.multiplier or 2) / 6))
    if big then count = 16 end
    local landed = 0
    for i = 1, count do
        local coin = place(view, "Coin", fish.x + math.random(-30, 30), fish.y + math.random(-30, 30))
        if coin ~= nil then
            local up = v3(coin.x + math.random(-40, 40), coin.y + 50)
            local target = v3(seat.x, seat.y + (seat.top and -40 or 40))
            local sequence = DoTween.Sequence()
            sequence:Append(DoTween.LocalMoveTo(coin, up, 0.25):Ease(EASE_OUT_QUAD))
            sequence:AppendInterval(0.15 + i * 0.04)
            sequence:Append(DoTween.LocalMoveTo(coin, target, 0.5):Ease(EASE_IN_QUAD))
            local object = coin.gameObject
            sequence:OnComplete(function()
                PivraEngine.Object.Destroy(object)
                landed = landed + 1
                if landed == 1 and onLanded ~= nil then onLanded() end
            end)
        end
    end
    if count == 0 and onLanded ~= nil then onLanded() end
end

local function pop(view, x, y, reward, big)
    local offX, offY = Layout.ToFieldDirection(0, 30)
    local label = place(view, "PopText", x + offX, y + offY)
    if label == nil then return end
    local text = label.gameObject:GetComponent("Text")
    text.text = "+" .. GameShell.Util.MergeChip(reward)
    if big then text.fontSize = 64 end
    -- the amount reads upright and rises up the screen whichever way the field is turned
    Layout.Upright(label)
    local upX, upY = Layout.ToFieldDirection(0, 110)
    DoTween.LocalMoveTo(label, v3(x + upX, y + upY), 1.0):Ease(EASE_OUT_QUAD)
    DoTween.FadeTo(label, 0, 0.4):Delay(0.8):OnComplete(destroyLater(label))
end

-- A caught fish: it spins and shrinks away, its coins fly to the seat (onLanded runs as the first
-- lands, to roll the seat's counter up), the amount pops up; a big catch shakes the screen.
function Effects.Catch(view, fish, seat, reward, big, volume, onLanded)
    fish.dying = true
    if fish.flash ~= nil then fish.flash:Kill(false) end
    local node = fish.node
    DoTween.RotateBy(node, v3(0, 0, big and 720 or 360), big and 1.2 or 0.6)
    DoTween.ScaleTo(node, PivraEngine.Vector3.New(big and 1.4 or 0.2, big and 1.4 or 0.2, 1), big and 1.2 or 0.6)
    DoTween.FadeTo(node, 0, 0.3):Delay(big and 1.0 or 0.35):OnComplete(destroyLater(node))
    if fish.x == nil then fish.x, fish.y = node.x, node.y end
    if seat ~= nil then coins(view, fish, seat, big, onLanded) elseif onLanded ~= nil then onLanded() end
    pop(view, fish.x, fish.y, reward, big)
    GameShell.SoundManager.PlaySound(big and BIG_CATCH or CATCH, volume or 1)
    if big then DoTween.ShakePosition(view.canvas, 0.8, 24, 30, 90, false) end
end

-- A wave: its title shows, and a sweep crosses the table from left to right; the fish go as it passes.
function Effects.Wave(view, wave, onSwept)
    if view.waveText ~= nil then
        view.waveText.text = Lang.T("fish.wave", tostring(wave))
        DoTween.NoneTo(nil, 2.5):OnComplete(function()
            if view.root ~= nil then view.waveText.text = "" end
        end)
    end
    local sweep = view.sweep
    if sweep == nil then
        if onSwept ~= nil then onSwept() end
        return
    end
    sweep.gameObject:SetActive(true)
    local rect = sweep.gameObject:GetComponent("RectTransform")
    rect.anchoredPosition = PivraEngine.Vector2.New(-200, 0)
    DoTween.NoneTo(nil, 0.6):OnComplete(function() if onSwept ~= nil then onSwept() end end)
    local width = Layout.CanvasSize()
    DoTween.To(nil, -200, width + 200, 1.4, function(x)
        if view.root ~= nil then rect.anchoredPosition = PivraEngine.Vector2.New(x, 0) end
    end):OnComplete(function()
        if view.root ~= nil then sweep.gameObject:SetActive(false) end
    end)
end

return Effects
