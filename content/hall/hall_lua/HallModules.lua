-- The hall's way into the game modules, and its sound. Tapping a game loads its module
-- (GameShell.GameManager.LoadGameModule); once loaded, the module's entry script "<module>.Main"
-- shows its own screen over the hidden hall and plays its own music; its way back unloads the
-- module and shows the hall again with the hall's music. A module missing from the data folder
-- answers "nofile", which the hall shows as one notice line. Every button of the hall clicks.

local HallModules = {}

local MUSIC = "hall_bgm"
local CLICK = "click"

local hall = {}      -- what Start was given: the hall's root, its notice line, the player
local current = nil  -- { name, entry } of the module on screen
local loading = nil  -- the module being loaded

function HallModules.PlayMusic()
    GameShell.SoundManager.PlayBacksound(MUSIC, true)
end

function HallModules.Click()
    GameShell.SoundManager.PlaySound(CLICK, 1)
end

-- root: the hall screen's transform; notice(key, ...): the hall's message line, by text key; player(): { nickname, chips }
function HallModules.Start(root, notice, player)
    hall.root, hall.notice, hall.player = root, notice, player
    current, loading = nil, nil
    HallModules.PlayMusic()
end

local function showHall(shown)
    if hall.root ~= nil then hall.root.gameObject:SetActive(shown) end
end

function HallModules.Back()
    if current == nil then return end
    if current.entry.Leave ~= nil then
        local ok, why = xpcall(current.entry.Leave, debug.traceback)
        if not ok then PivraEngine.Debug.LogError("hall: module " .. current.name .. " failed in Leave: " .. tostring(why)) end
    end
    current = nil
    require("HallNet").Watch(nil)
    GameShell.GameManager.UnloadGameAssetBundles()
    showHall(true)
    HallModules.PlayMusic()
    local player = hall.player and hall.player() or {}
    PivraEngine.Debug.Log("hall: back from the game module with chips " .. tostring(player.chips))
end

local function opened(game, answer)
    loading = nil
    if answer ~= "ok" then
        hall.notice("hall.moduleMissing", game.name)
        return
    end
    local ok, entry = pcall(require, game.module .. ".Main")
    if not ok or type(entry) ~= "table" or entry.Enter == nil then
        PivraEngine.Debug.LogError("hall: module " .. game.module .. " has no entry script: " .. tostring(entry))
        hall.notice("hall.moduleFailed", game.name)
        GameShell.GameManager.UnloadGameAssetBundles()
        return
    end
    current = { name = game.module, entry = entry }
    showHall(false)
    local player = hall.player and hall.player() or {}
    player.game = game.name
    player.game_id, player.min_cost, player.max_cost = game.id, game.min_cost, game.max_cost
    player.net = require("HallNet")
    local ran, started = xpcall(entry.Enter, debug.traceback, player, HallModules.Back)
    if not ran then
        -- the shell's error screen stays over the module until the back key leaves it
        PivraEngine.Debug.Log("hall: the game module " .. game.module .. " failed in Enter; Escape goes back to the hall")
        GameShell.GameManager.ShowModuleError(game.module, tostring(started))
        return
    end
    if not started then
        HallModules.Back()
        hall.notice("hall.moduleFailed", game.name)
        return
    end
    PivraEngine.Debug.Log("hall: entered the game module " .. game.module)
end

-- game: { name, module } from the server's game list
function HallModules.Enter(game)
    if loading ~= nil or current ~= nil or game.module == nil or game.module == "" then return end
    loading = game.module
    GameShell.GameManager.LoadGameModule(game.module, function(answer) opened(game, answer) end)
end

-- After a reload of the scripts (--scripts) the hall enters the module the player was in once the
-- game list comes, and the module sits down at its table again; a module the list does not offer
-- (entered from the console) is entered by its name alone.
local resumed = false
local function resume(games)
    local module = not resumed and Pivra.ReloadResume ~= nil and Pivra.ReloadResume.Module or nil
    if module == nil then return false end
    resumed = true
    local again = { name = module, module = module }
    for _, game in ipairs(games) do
        if game.module == module then again = game break end
    end
    PivraEngine.Debug.Log("hall: back into the game module " .. module .. " after the reload")
    HallModules.Enter(again)
    return true
end

-- With PIVRA_AUTOPLAY set to a game's id the hall enters that game as soon as it is offered, once
-- (an unattended demo: the table then plays by itself); nothing happens without it.
local autoplayed = false
function HallModules.Offered(games)
    if resume(games) then return end
    local wanted = tonumber(os.getenv("PIVRA_AUTOPLAY") or "")
    if wanted == nil or autoplayed then return end
    for _, game in ipairs(games) do
        if game.id == wanted then
            autoplayed = true
            HallModules.Enter(game)
            return
        end
    end
end

function HallModules.Autoplay() return tonumber(os.getenv("PIVRA_AUTOPLAY") or "") ~= nil end

-- the module on screen, or nil
function HallModules.Current()
    return current and current.name
end

return HallModules
