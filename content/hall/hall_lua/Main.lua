-- The hall: the game's title over a background, the player's nickname and chips, the game list
-- from the server, the connection state and the lag in the top-right corner, and a notice line
-- for what the player should know about the account (a refused login that became a new one). The back key asks
-- first; a second press while the question shows leaves the game.

local HallNet = require("HallNet")
local HallModules = require("HallModules")
local HallSettings = require("HallSettings")
local Lang = require("Lang")

local Main = {}

local UI_BUNDLE = "hall_ui"
local SCREEN = "HallMain"
local GAME_ENTRY = "GameEntry"
local DEFAULT_SERVER = "127.0.0.1:5001"
local ENTRY_SPACING = 400

local STATES = {
    connecting = { text = "state.connecting", color = "#FFFFFFFF" },
    online = { text = "state.online", color = "#9CF09CFF" },
    reconnecting = { text = "state.reconnecting", color = "#FFB347FF" },
    failed = { text = "state.failed", color = "#FF7070FF" },
    offline = { text = "state.offline", color = "#FF7070FF" },
    replaced = { text = "state.replaced", color = "#FFB347FF" },
}

local view = {}
local askedToLeave = false
local enterPresses = 0
local hall = {}

local function find(path)
    if view.root == nil then return nil end
    return view.root:Find(path)
end

local function component(path, kind)
    local node = find(path)
    if node == nil then return nil end
    return node.gameObject:GetComponent(kind)
end

local function setText(widget, text)
    if widget ~= nil then widget.text = text end
end

-- what the player is told goes to the log too, so a report of what someone saw can be checked
local function told(line, text) PivraEngine.Debug.Log("hall: " .. line .. ": " .. tostring(text)) end

-- the message line shows the text of `key` (with its arguments), again after a change of language
local function setLabel(key, ...)
    view.labelKey, view.labelArgs = key, { n = select("#", ...), ... }
    local text = Lang.T(key, ...)
    view.labelText = text
    setText(view.label, text)
    told("message", text)
end

local function color(hex)
    if PivraEngine.Color == nil then return nil end
    local r, g, b, a = hex:match("#(%x%x)(%x%x)(%x%x)(%x%x)")
    return PivraEngine.Color.New(tonumber(r, 16) / 255, tonumber(g, 16) / 255, tonumber(b, 16) / 255, tonumber(a, 16) / 255)
end

-- Clicks reach the hall through the pointer helpers, which also skip a button that is not
-- interactable; a shell without them (PointerEventListener missing) leaves the node silent.
-- Every hall click plays the click sound.
local function hookClick(node, fn)
    if node == nil or PointerEventListener == nil then return end
    node.onClick = function()
        HallModules.Click()
        fn()
    end
end

local function onClick(path, fn) hookClick(find(path), fn) end

local function showChips(value)
    hall.shownChips = value
    if value ~= nil then setText(view.chips, Lang.T("chips", GameShell.Util.MergeChip(math.floor(value + 0.5)))) end
end

-- a change of chips rolls the counter from what it shows to the new amount
local CHIPS_ROLL_SECONDS = 0.8
local EASE_OUT_QUAD, EASE_OUT_BACK = 6, 27

local function setChips(chips, roll)
    if view.chipsRoll ~= nil then view.chipsRoll:Kill(false) end
    view.chipsRoll = nil
    local from = hall.shownChips
    if not roll or DoTween == nil or from == nil or chips == nil or from == chips then
        showChips(chips)
        return
    end
    view.chipsRoll = DoTween.To(nil, from, chips, CHIPS_ROLL_SECONDS, showChips):Ease(EASE_OUT_QUAD)
end

-- the tiles of a new game list rise into place one after the other
local SLIDE_DISTANCE, SLIDE_SECONDS, SLIDE_STAGGER = 240, 0.45, 0.08

local function slideIn(entry, i)
    if DoTween == nil then return end
    local p = entry.localPosition
    DoTween.LocalMoveTo(entry, PivraEngine.Vector3.New(p.x, p.y - SLIDE_DISTANCE, p.z), SLIDE_SECONDS)
        :From():Delay((i - 1) * SLIDE_STAGGER):Ease(EASE_OUT_BACK)
end

local function showLag()
    if hall.lag == nil then setText(view.lag, Lang.T("lagNone"))
    else setText(view.lag, Lang.T("lag", hall.lag)) end
end

local function showState(state, detail)
    hall.state = state
    local look = STATES[state] or STATES.connecting
    hall.stateDetail = detail
    local text = Lang.T(look.text)
    if state == "failed" and detail ~= nil then text = detail end
    if hall.stateText ~= text then told("state", text) end
    hall.stateText = text
    setText(view.status, text)
    local tint = color(look.color)
    if view.status ~= nil and tint ~= nil then view.status.color = tint end
    local dialog = find("Canvas/ReplacedDialog")
    if dialog ~= nil then dialog.gameObject:SetActive(state == "replaced") end
    if state == "replaced" and HallModules.Current() ~= nil then HallModules.Back() end
end

local function clearGames()
    for _, entry in ipairs(view.entries or {}) do PivraEngine.Object.Destroy(entry.gameObject) end
    view.entries = {}
end

local function gameInfo(game)
    return Lang.T("hall.gameInfo", game.min_cost or 0, game.max_cost or 0, game.players or 0, game.seats or 0)
end

local function showGames(games)
    hall.games = games
    clearGames()
    local parent = find("Canvas/Games")
    if parent == nil then return end
    local first = -(#games - 1) * ENTRY_SPACING / 2
    for i, game in ipairs(games) do
        local entry = GameShell.ResourceManager.LoadPrefab(UI_BUNDLE, GAME_ENTRY, parent, "Game" .. game.id)
        if entry ~= nil then
            entry.gameObject:GetComponent("RectTransform").anchoredPosition = PivraEngine.Vector2.New(first + (i - 1) * ENTRY_SPACING, 0)
            setText(entry:Find("Name").gameObject:GetComponent("Text"), Lang.GameName(game))
            setText(entry:Find("Info").gameObject:GetComponent("Text"), gameInfo(game))
            hookClick(entry, function() HallModules.Enter(game) end)
            view.entries[#view.entries + 1] = entry
            slideIn(entry, i)
        end
    end
    HallModules.Offered(games)
end

local handlers = {
    OnState = showState,
    OnProfile = function(profile)
        hall.nickname = profile.nickname
        hall.chips = profile.chips
        setText(view.nickname, Lang.T("player", tostring(profile.nickname or "")))
        setChips(profile.chips, false)
    end,
    OnGames = showGames,
    OnChips = function(chips)
        hall.chips = chips
        setChips(chips, true)
    end,
    OnNotice = function(text) hall.notice = text end,
    OnNewAccount = function()
        hall.hallNotice = Lang.T("hall.newAccount")
        hall.hallNoticeKey = "hall.newAccount"
        setText(view.notice, hall.hallNotice)
        told("notice", hall.hallNotice)
    end,
    OnLag = function(ms)
        hall.lag = ms
        showLag()
    end,
}

local function serverAddress()
    local setting = Pivra and Pivra.GameServer
    if setting ~= nil and setting.ConnectionStr ~= nil and setting.ConnectionStr ~= "" then return setting.ConnectionStr end
    return DEFAULT_SERVER
end

local function showQuestion(shown)
    local dialog = find("Canvas/QuitDialog")
    if dialog ~= nil then dialog.gameObject:SetActive(shown) end
end

function Main.Init()
    askedToLeave = false
    enterPresses = 0
end

function Main.OnEnter()
    enterPresses = enterPresses + 1
    askedToLeave = false
    showQuestion(false)
    if hall.state == "online" then
        HallNet.RefreshGames()
        setLabel("hall.refreshed", enterPresses)
    elseif hall.state == "offline" then
        setLabel("hall.soonOpen", enterPresses)
    else
        setLabel("hall.afterLogin", enterPresses)
    end
end

function Main.OnMenuBack()
    if HallModules.Current() ~= nil then
        HallModules.Back()
        return
    end
    if askedToLeave then
        PivraEngine.Application.Quit()
        return
    end
    askedToLeave = true
    showQuestion(true)
    setLabel("hall.askLeave")
end

local function stay()
    askedToLeave = false
    showQuestion(false)
    setLabel("hall.greeting")
end

local STATIC_TEXTS = {
    ["Canvas/Title"] = "hall.title", ["Canvas/Enter/Text"] = "hall.refresh", ["Canvas/Settings/Text"] = "settings",
    ["Canvas/QuitDialog/Panel/Question"] = "hall.quitQuestion", ["Canvas/QuitDialog/Panel/Yes/Text"] = "hall.quit",
    ["Canvas/QuitDialog/Panel/No/Text"] = "hall.cancel", ["Canvas/ReplacedDialog/Panel/Message"] = "hall.replacedMessage",
    ["Canvas/ReplacedDialog/Panel/PlayHere/Text"] = "hall.playHere",
}

-- everything the hall shows, in the language now chosen
local function showTexts()
    Lang.Apply(view.root, STATIC_TEXTS)
    if hall.state ~= nil then showState(hall.state, hall.stateDetail) end
    if hall.nickname ~= nil then setText(view.nickname, Lang.T("player", tostring(hall.nickname))) end
    showChips(hall.shownChips)
    showLag()
    for i, entry in ipairs(view.entries or {}) do
        local game = hall.games and hall.games[i]
        if game ~= nil then
            setText(entry:Find("Name").gameObject:GetComponent("Text"), Lang.GameName(game))
            setText(entry:Find("Info").gameObject:GetComponent("Text"), gameInfo(game))
        end
    end
    if hall.hallNoticeKey ~= nil then
        hall.hallNotice = Lang.T(hall.hallNoticeKey)
        setText(view.notice, hall.hallNotice)
    end
    if view.labelKey ~= nil then setLabel(view.labelKey, unpack(view.labelArgs, 1, view.labelArgs.n)) end
end

function Main.Start()
    HallSettings.Start()
    view.root = GameShell.ResourceManager.LoadPrefab(UI_BUNDLE, SCREEN)
    if view.root == nil then
        PivraEngine.Debug.LogError("hall: the first screen " .. SCREEN .. " is missing from " .. UI_BUNDLE)
        return
    end
    view.title = component("Canvas/Title", "Text")
    view.label = component("Canvas/Label", "Text")
    view.status = component("Canvas/Status", "Text")
    view.nickname = component("Canvas/TopBar/Nickname", "Text")
    view.chips = component("Canvas/TopBar/Chips", "Text")
    view.lag = component("Canvas/TopBar/Lag", "Text")
    view.notice = component("Canvas/Notice", "Text")
    view.entries = {}
    onClick("Canvas/Enter", Main.OnEnter)
    onClick("Canvas/QuitDialog/Panel/Yes", function() PivraEngine.Application.Quit() end)
    onClick("Canvas/QuitDialog/Panel/No", stay)
    onClick("Canvas/ReplacedDialog/Panel/PlayHere", HallNet.PlayHere)
    onClick("Canvas/Settings", HallSettings.Open)
    Lang.Watch("hall", showTexts)
    Lang.Apply(view.root, STATIC_TEXTS)
    setLabel("hall.greeting")
    showLag()
    require("HallAvatar").Start(find("Canvas"))
    require("HallChannel").Start(find("Canvas"), view.lag)
    require("HallDecor").Start(find("Canvas"), handlers)
    NotificationToLua.OnMenuBack = Main.OnMenuBack
    HallModules.Start(view.root, setLabel, function() return { nickname = hall.nickname, chips = hall.chips } end)

    local ok, why = HallNet.Start(serverAddress(), handlers)
    if not ok then
        PivraEngine.Debug.LogWarning("hall: playing offline: " .. tostring(why))
        showState("offline")
    end
end

-- what the screen shows, for whoever checks it
function Main.State()
    return view.root ~= nil, view.labelText, askedToLeave
end

-- the hall's view of the player and the server
function Main.Hall()
    return hall.state, hall.nickname, hall.chips, hall.games and #hall.games or 0, hall.lag
end

-- the texts the hall shows for its state and on its notice line
function Main.Texts()
    return hall.stateText, hall.hallNotice
end

return Main
