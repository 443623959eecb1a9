-- What dresses the hall: the notice line under the message, where emoji codes such as [party]
-- show as pictures (it shows the server's welcome notice once it arrives), the invitation panel
-- with the QR code of the player's invitation link, and the background kept covering the window
-- at the design's proportions when the window changes shape.

local Lang = require("Lang")

local HallDecor = {}

local UI_BUNDLE = "hall_ui"
local DECOR = "HallDecor"
local INVITE_LINK = "https://pivra.example/invite?from="
local DESIGN_WIDTH, DESIGN_HEIGHT = 1280, 720

local view = {}

local function showNotice(text, key)
    view.noticeText, view.noticeKey = text, key
    if view.notice ~= nil then view.notice.text = text end
end

local function showInvite(who)
    if view.code == nil then return end
    view.link = INVITE_LINK .. tostring(who)
    local old = view.code.sprite
    view.code.sprite = CreateQRCode.createQRCode(view.link)
    if old ~= nil then PivraEngine.Object.Destroy(old.texture) end
end

-- the background keeps the design's shape at its centre and the panel scaler makes it cover the
-- window: wider windows crop it at the top and bottom, taller ones at the sides
local function keepBackgroundScaled(canvas)
    local background = canvas:Find("Background")
    if background == nil then return end
    local rt = background.gameObject:GetComponent("RectTransform")
    rt.anchorMin = PivraEngine.Vector2.New(0.5, 0.5)
    rt.anchorMax = PivraEngine.Vector2.New(0.5, 0.5)
    rt.sizeDelta = PivraEngine.Vector2.New(DESIGN_WIDTH, DESIGN_HEIGHT)
    rt.anchoredPosition = PivraEngine.Vector2.New(0, 0)
    view.backgroundScaler = background.gameObject:AddComponent("ScalePanel2Canvas")
end

-- handlers: the hall's network handlers; the notice and the profile also reach the decor
function HallDecor.Start(canvas, handlers)
    if canvas == nil then return end
    -- the decor is made of the toolkit's classes; a shell without them shows the plain hall
    if EmojiText == nil or CreateQRCode == nil or PivraEngine.Vector2 == nil then
        PivraEngine.Debug.Log("hall: no emoji text or QR codes here; the hall shows no decor")
        return
    end
    local root = GameShell.ResourceManager.LoadPrefab(UI_BUNDLE, DECOR, canvas, DECOR)
    if root == nil then
        PivraEngine.Debug.LogWarning("hall: " .. DECOR .. " is missing from " .. UI_BUNDLE .. "; no notice line or invitation")
    else
        root:SetSiblingIndex(1) -- over the background, under the rest of the screen
        view.notice = root:Find("EmojiNotice").gameObject:GetComponent("EmojiText")
        view.code = root:Find("Invite/Code").gameObject:GetComponent("Image")
        view.caption = root:Find("Invite/Caption").gameObject:GetComponent("Text")
    end
    -- the welcome shows in the chosen language until the server's own notice replaces it
    local function showTexts()
        if view.caption ~= nil then view.caption.text = Lang.T("hall.invite") end
        if view.noticeKey ~= nil then showNotice(Lang.T(view.noticeKey), view.noticeKey) end
    end
    Lang.Watch("hall.decor", showTexts)
    keepBackgroundScaled(canvas)
    showNotice(Lang.T("hall.firstNotice"), "hall.firstNotice")
    showTexts()
    showInvite("guest")

    local onNotice, onProfile = handlers.OnNotice, handlers.OnProfile
    handlers.OnNotice = function(text)
        if onNotice ~= nil then onNotice(text) end
        showNotice("[party] " .. tostring(text) .. " [star]")
    end
    handlers.OnProfile = function(profile)
        if onProfile ~= nil then onProfile(profile) end
        showInvite(profile.nickname or "guest")
    end
end

-- what the decor shows, for whoever checks it
function HallDecor.State()
    return view.noticeText, view.link, view.backgroundScaler ~= nil
end

return HallDecor
