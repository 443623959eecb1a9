-- The fish table. The hall requires this once the module is loaded and calls Enter with the player
-- and its connection; the table joins the server's table of the game and shows it: four seats with
-- their cannons, fish on the server's paths by the table clock, bullets bouncing off the edges,
-- catches with coins flying to the catching seat, waves, and the reconnecting cover. The server
-- decides every outcome: a shot exists once the server took its cost, a catch once it paid it.
-- What the player is told, and what happens at the table, is logged as "fish: …" lines.
--
-- Its parts: TableState (what they share), Clock (the table clock), TableNet (requests, error
-- names, push routing), TableEvents (what the server's answers and pushes do), Seats, Sea (fish
-- and bullets), Weapons (the own cannon), Effects, Field (where things are at a table time), and
-- Autoplay (unattended play, loaded only when asked for).

local TableState = require("fish.TableState")
local Clock = require("fish.Clock")
local Seats = require("fish.Seats")
local Sea = require("fish.Sea")
local Weapons = require("fish.Weapons")
local TableNet = require("fish.TableNet")
local TableEvents = require("fish.TableEvents")
local Layout = require("fish.Layout")
local Lang = require("fish.Texts")
local HallSettings = require("HallSettings")

local state, view, log, find, component = TableState.state, TableState.view, TableState.log, TableState.find, TableState.component

local FishMain = {}

local SCREEN = "FishMain"
local MUSIC, CLICK = "fish_bgm", "click"
local STATIC_TEXTS = { ["Canvas/Back/Text"] = "fish.back", ["Canvas/Settings/Text"] = "settings", ["Canvas/Reconnect/Text"] = "state.reconnecting" }

local tableNow = Clock.Now

-- the point of the field under the pointer, once the pointer moved
local function pointerTarget()
    if not state.pointerMoved then return nil end
    local m = PivraEngine.Input.mousePosition
    return Layout.ToField(m.x, m.y)
end

-- the field follows the window's shape and the own seat's place
local function fit()
    local own = Seats.Own()
    if not Layout.Apply(view.field, own and own.x, own and own.y) then return end
    Seats.PlaceCards()
    local width, height = Layout.CanvasSize()
    log(string.format("layout %dx%d canvas %dx%d turn %d", PivraEngine.Screen.width, PivraEngine.Screen.height, width, height, Layout.Turn()))
end

local function target(seat, now)
    if state.autoplayer ~= nil and state.auto then return state.autoplayer.Target(seat, now) end
    return pointerTarget()
end

local function update(dt)
    if view.root == nil then return end
    state.clock = state.clock + dt
    fit()
    if state.noticeUntil ~= nil and state.clock > state.noticeUntil then
        state.noticeUntil = nil
        view.notice.text = ""
    end
    if state.seats == nil or state.rules == nil then return end
    local now = tableNow()
    Sea.Move(now, dt)
    Weapons.Frame(now, dt, target)
    if state.autoplayer ~= nil then state.autoplayer.Frame(FishMain.Back) end
end

local function hookClick(path, fn)
    local node = find(path)
    if node == nil then return end
    node.onClick = function()
        GameShell.SoundManager.PlaySound(CLICK, state.volume)
        fn()
    end
end

local function showAuto()
    local label = component("Canvas/Auto/Text", "Text")
    if label ~= nil then label.text = Lang.T(state.auto and "fish.autoOn" or "fish.autoOff") end
end

local function setAuto(on)
    state.auto = on
    showAuto()
    log("auto fire " .. (on and "on" or "off"))
end

-- everything the table shows, in the language now chosen
local function showTexts()
    Lang.Apply(view.root, STATIC_TEXTS)
    if state.player.game ~= nil then
        component("Canvas/Title", "Text").text = Lang.GameName({ id = state.player.game_id, name = state.player.game })
    end
    component("Canvas/Seat/Player", "Text").text = Lang.T("player", tostring(state.player.nickname or Lang.T("fish.guest")))
    showAuto()
    Seats.ShowTexts()
    if state.cost ~= nil then Weapons.ShowBet() end
end

function FishMain.Fire() return Weapons.Fire() end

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
    TableNet.Request({ leave_table = {} }, function(_, reply)
        log("left the table with chips " .. tostring(reply.leave_table and reply.leave_table.chips))
        back()
    end)
end

local function findNodes()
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
end

local function hookControls()
    hookClick("Canvas/Back", FishMain.Back)
    hookClick("Canvas/BetDown", function() Weapons.ChangeBet(-1) end)
    hookClick("Canvas/BetUp", function() Weapons.ChangeBet(1) end)
    hookClick("Canvas/Auto", function() setAuto(not state.auto) end)
    hookClick("Canvas/Settings", HallSettings.Open)
    local sea = find("Canvas/Table")
    sea.onDown = function()
        state.pointerMoved = true
        state.holding = true
        Weapons.Frame(Clock.Now(), 0, target)
        Weapons.Fire()
    end
    sea.onUp = function() state.holding = false end
    state.pointerMoved = true
end

-- Shows the table over the hall and sits down at the game's table. `player` holds the game (name,
-- game_id, bet range), the nickname and chips, and `net`, the hall's connection; `onBack` runs
-- when the player leaves with "返回大厅".
function FishMain.Enter(player, onBack)
    FishMain.Leave()
    local root = GameShell.ResourceManager.LoadPrefab(TableState.UI_BUNDLE, SCREEN)
    if root == nil then
        PivraEngine.Debug.LogError("fish: the first screen " .. SCREEN .. " is missing from the module's bundles")
        return false
    end
    player = player or {}
    TableState.Reset({
        player = player, onBack = onBack, net = player.net, fish = {}, bullets = {}, spentBullets = {},
        fishCount = 0, bulletCount = 0, pending = 0, pendingShots = {}, pendingCost = 0, connection = 0,
        autoFire = os.getenv("PIVRA_AUTOPLAY_FIRE") ~= "0", clock = 0, cooldown = 0, sinceAim = 0, sinceFrame = 0, frame = 1,
        aim = 90, auto = false, volume = 1, holding = false, reconnecting = false, onSeated = fit,
    })
    Layout.Reset()
    view.root = root
    local autoplay = os.getenv("PIVRA_AUTOPLAY")
    if autoplay ~= nil and autoplay ~= "" then state.autoplayer = require("fish.Autoplay") end
    findNodes()
    Sea.LoadArt()
    view.chips.text = player.chips and Lang.T("chips", GameShell.Util.MergeChip(player.chips)) or ""
    hookControls()
    showTexts()
    Lang.Watch("fish", showTexts)
    GameShell.SoundManager.PlayBacksound(MUSIC, true)
    UpdateBeat:Add(update)
    if state.net ~= nil then
        TableEvents.Watch()
        TableEvents.EnterTable()
    end
    if state.autoplayer ~= nil then setAuto(true) end
    return true
end

-- Takes the table away and stops the module's music, whose clip goes with the module's bundles.
function FishMain.Leave()
    if view.root == nil then return end
    UpdateBeat:Remove(update)
    Lang.Watch("fish", nil)
    HallSettings.Close()
    Seats.StopRolls()
    if state.net ~= nil then
        TableNet.Watch(nil)
        -- taken away without "返回大厅" (the back key): the seat is given up all the same
        if state.seat ~= nil and not state.leaving and not state.reconnecting then
            TableNet.Request({ leave_table = {} })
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

-- A push handed in from elsewhere than the connection (a replay, a load test of the scene) takes
-- the same way as the server's; without `now` it leaves the table clock as it is.
function FishMain.Push(push) TableNet.Push(push) end

-- the table clock now, in ms
function FishMain.Now() return Clock.Now() end

-- what the table holds now, for whoever checks it: seat, chips, fish and bullets on the field
function FishMain.Table()
    local seat = Seats.Own()
    return state.seat, seat and seat.chips, state.fishCount, state.bulletCount, state.reconnecting
end

return FishMain
