-- The fish module's entry: its first screen (the table, the player's seat, the way back to the hall)
-- with its own music. The hall requires it once the module is loaded and calls Enter; the table
-- itself comes later.

local FishMain = {}

-- short bundle names: the resource manager finds them under the module's prefix (fish_ui, fish_sound)
local UI_BUNDLE = "ui"
local SCREEN = "FishMain"
local MUSIC = "fish_bgm"
local CLICK = "click"

local view = {}

local function text(path, value)
    local node = view.root and view.root:Find(path)
    local label = node and node.gameObject:GetComponent("Text")
    if label ~= nil then label.text = value end
end

-- Shows the screen over the hall and starts the module's music. `player` holds the game's name for
-- the title and the nickname and chips to show at the seat; `onBack` runs when the player taps "返回大厅".
function FishMain.Enter(player, onBack)
    FishMain.Leave()
    view.root = GameShell.ResourceManager.LoadPrefab(UI_BUNDLE, SCREEN)
    if view.root == nil then
        PivraEngine.Debug.LogError("fish: the first screen " .. SCREEN .. " is missing from the module's bundles")
        return false
    end
    player = player or {}
    if player.game ~= nil then text("Canvas/Title", player.game) end
    text("Canvas/Seat/Player", "玩家 " .. tostring(player.nickname or "游客"))
    text("Canvas/Seat/Chips", player.chips and ("金币 " .. string.format("%d", player.chips)) or "")
    local back = view.root:Find("Canvas/Back").gameObject:GetComponent("Button")
    back.onClick:AddListener(function()
        GameShell.SoundManager.PlaySound(CLICK, 1)
        if onBack ~= nil then onBack() end
    end)
    GameShell.SoundManager.PlayBacksound(MUSIC, true)
    return true
end

-- Takes the screen away and stops the module's music, whose clip goes with the module's bundles.
function FishMain.Leave()
    if view.root == nil then return end
    PivraEngine.Object.Destroy(view.root.gameObject)
    view.root = nil
    GameShell.SoundManager.PlayBacksound(MUSIC, false)
end

function FishMain.Shown()
    return view.root ~= nil
end

return FishMain
