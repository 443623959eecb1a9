-- The player's settings, kept in the stored preferences: music and effect volumes, full screen and
-- the language. Start applies what is stored; Open shows the settings panel over whatever screen
-- is up (the hall or a game module), whose buttons change and store each setting at once.

local Lang = require("Lang")

-- the shell's screen and stored preferences; a shell without them keeps the defaults, stored nowhere
local Screen = PivraEngine.Screen
local Prefs = PivraEngine.PlayerPrefs

local HallSettings = {}

local UI_BUNDLE, PANEL = "hall_ui", "SettingsPanel"
local MUSIC_KEY, EFFECTS_KEY = "settings.music", "settings.effects"
local FULL_SCREEN_KEY, LANGUAGE_KEY = "settings.fullScreen", "settings.language"
local OLD_VOLUME_KEY = "fish.volume"   -- the fish table's one volume, before there were two
local STEP = 0.1
local CLICK = "click"

local values = { music = 1, effects = 1, language = "zh" }
local panel = nil

local function log(text) PivraEngine.Debug.Log("settings: " .. text) end

local function store()
    if Prefs == nil then return end
    Prefs.SetFloat(MUSIC_KEY, values.music)
    Prefs.SetFloat(EFFECTS_KEY, values.effects)
    Prefs.SetString(LANGUAGE_KEY, values.language)
    Prefs.Save()
end

local function fullScreen() return Screen ~= nil and Screen.fullScreen end

local function applyVolumes()
    GameShell.SoundManager.SetBackMusicVolume(values.music)
    GameShell.SoundManager.SetSoundVolume(values.effects)
end

local function percent(v) return tostring(math.floor(v * 100 + 0.5)) .. "%" end

local function find(path) return panel and panel:Find(path) end

local function setText(path, text)
    local node = find(path)
    local label = node and node.gameObject:GetComponent("Text")
    if label ~= nil then label.text = text end
end

local function show()
    if panel == nil then return end
    Lang.Apply(panel, {
        ["Canvas/Panel/Title"] = "settings", ["Canvas/Panel/Music/Label"] = "settings.music",
        ["Canvas/Panel/Effects/Label"] = "settings.effects", ["Canvas/Panel/FullScreen/Label"] = "settings.fullScreen",
        ["Canvas/Panel/Language/Label"] = "settings.language", ["Canvas/Panel/Close/Text"] = "settings.close",
    })
    setText("Canvas/Panel/Music/Value", percent(values.music))
    setText("Canvas/Panel/Effects/Value", percent(values.effects))
    setText("Canvas/Panel/FullScreen/Switch/Text", Lang.T(fullScreen() and "settings.on" or "settings.off"))
    for _, language in ipairs(Lang.LANGUAGES) do
        local node = find("Canvas/Panel/Language/" .. language)
        local image = node and node.gameObject:GetComponent("Image")
        if image ~= nil then
            image.color = language == values.language and PivraEngine.Color.New(0.78, 0.28, 0.18, 1) or PivraEngine.Color.New(0.2, 0.29, 0.37, 1)
        end
    end
end

-- the preferences' settings, applied: volumes, full screen (when one was chosen) and language
function HallSettings.Start()
    if Prefs ~= nil then
        local old = Prefs.GetFloat(OLD_VOLUME_KEY, 1)
        values.music = Prefs.GetFloat(MUSIC_KEY, old)
        values.effects = Prefs.GetFloat(EFFECTS_KEY, old)
        values.language = Prefs.GetString(LANGUAGE_KEY, "zh")
        local full = Prefs.GetInt(FULL_SCREEN_KEY, -1)
        if full >= 0 and Screen ~= nil then Screen.fullScreen = full == 1 end -- luacheck: ignore 122 (the shell lets scripts set it)
    end
    if not Lang.Known(values.language) then values.language = "zh" end
    applyVolumes()
    Lang.Set(values.language)
    log(string.format("music %s effects %s full screen %s language %s", percent(values.music), percent(values.effects),
        fullScreen() and "on" or "off", values.language))
end

function HallSettings.Values() return values.music, values.effects, fullScreen(), values.language end

function HallSettings.SetVolume(which, value)
    values[which] = math.max(0, math.min(1, math.floor(value * 10 + 0.5) / 10))
    applyVolumes()
    store()
    log(which .. " " .. percent(values[which]))
    show()
end

function HallSettings.SetFullScreen(on)
    if Screen == nil then return end
    Screen.fullScreen = on -- luacheck: ignore 122 (the shell lets scripts set it)
    if Prefs ~= nil then
        Prefs.SetInt(FULL_SCREEN_KEY, on and 1 or 0)
        Prefs.Save()
    end
    log("full screen " .. (on and "on" or "off"))
    show()
end

function HallSettings.SetLanguage(language)
    if not Lang.Known(language) then return end
    values.language = language
    store()
    log("language " .. language)
    Lang.Set(language)
    show()
end

function HallSettings.Close()
    if panel == nil then return end
    PivraEngine.Object.Destroy(panel.gameObject)
    panel = nil
    log("closed")
end

local function hook(path, fn)
    local node = find(path)
    if node == nil or PointerEventListener == nil then return end
    node.onClick = function()
        GameShell.SoundManager.PlaySound(CLICK, 1)
        fn()
    end
end

-- shows the panel over the screen that is up
function HallSettings.Open()
    if panel ~= nil then return end
    panel = GameShell.ResourceManager.LoadPrefab(UI_BUNDLE, PANEL)
    if panel == nil then
        PivraEngine.Debug.LogError("settings: the panel " .. PANEL .. " is missing from " .. UI_BUNDLE)
        return
    end
    hook("Canvas/Panel/Music/Down", function() HallSettings.SetVolume("music", values.music - STEP) end)
    hook("Canvas/Panel/Music/Up", function() HallSettings.SetVolume("music", values.music + STEP) end)
    hook("Canvas/Panel/Effects/Down", function() HallSettings.SetVolume("effects", values.effects - STEP) end)
    hook("Canvas/Panel/Effects/Up", function() HallSettings.SetVolume("effects", values.effects + STEP) end)
    hook("Canvas/Panel/FullScreen/Switch", function() HallSettings.SetFullScreen(not fullScreen()) end)
    for _, language in ipairs(Lang.LANGUAGES) do
        hook("Canvas/Panel/Language/" .. language, function() HallSettings.SetLanguage(language) end)
    end
    hook("Canvas/Panel/Close", HallSettings.Close)
    show()
    log("open")
end

function HallSettings.IsOpen() return panel ~= nil end

return HallSettings
