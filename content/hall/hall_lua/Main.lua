-- The hall's first screen: the game's title over a background, a button and a label.
-- The back key asks first; a second press while the question shows leaves the game.
-- The hall proper (login, game list) builds on this screen.

local Main = {}

local UI_BUNDLE = "hall_ui"
local SCREEN = "HallMain"
local GREETING = "欢迎来到 Pivra 游戏大厅"
local ASK_LEAVE = "再按一次返回键退出游戏"

local view = {}
local askedToLeave = false
local enterPresses = 0

local function find(path)
    if view.root == nil then return nil end
    return view.root:Find(path)
end

-- the text component of a child, or nil when the window layer has none to give
local function textOf(path)
    local node = find(path)
    if node == nil then return nil end
    return node.gameObject:GetComponent("Text")
end

local function setLabel(text)
    view.labelText = text
    if view.label ~= nil then view.label.text = text end
end

function Main.Init()
    askedToLeave = false
    enterPresses = 0
end

function Main.OnEnter()
    enterPresses = enterPresses + 1
    askedToLeave = false
    setLabel("登录与游戏列表即将开放 (" .. enterPresses .. ")")
end

function Main.OnMenuBack()
    if askedToLeave then
        PivraEngine.Application.Quit()
        return
    end
    askedToLeave = true
    setLabel(ASK_LEAVE)
end

function Main.Start()
    view.root = GameShell.ResourceManager.LoadPrefab(UI_BUNDLE, SCREEN)
    if view.root == nil then
        PivraEngine.Debug.LogError("hall: the first screen " .. SCREEN .. " is missing from " .. UI_BUNDLE)
        return
    end
    view.title = textOf("Canvas/Title")
    view.label = textOf("Canvas/Label")
    local button = find("Canvas/Enter")
    if button ~= nil then
        local clickable = button.gameObject:GetComponent("Button")
        if clickable ~= nil and clickable.onClick ~= nil then
            clickable.onClick:AddListener(Main.OnEnter)
        end
    end
    setLabel(GREETING)
    NotificationToLua.OnMenuBack = Main.OnMenuBack
end

-- what the screen shows, for whoever checks it
function Main.State()
    return view.root ~= nil, view.labelText, askedToLeave
end

return Main
