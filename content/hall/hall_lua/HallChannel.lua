-- The hall's channel line in the bottom-left corner: the channel file the start-up released into
-- the data folder, read with the web request that answers in a later frame, so the hall never
-- waits for it. Without the file (scripts run from a folder) the line stays empty.

local Lang = require("Lang")

local HallChannel = {}

local FILE = "ChannelId.txt"

local view = {}

local function show(text)
    local channel = text:match("^%s*(.-)%s*$")
    view.channel = channel
    if view.text ~= nil and channel ~= "" then view.text.text = Lang.T("hall.channel", channel) end
end

-- Places the line on the hall's canvas in the look of `like` (a Text of the hall) and asks for the
-- file; does nothing when the classes it needs are not there.
function HallChannel.Start(canvas, like)
    if canvas == nil or like == nil or GameShell.Util == nil or PivraEngine.RectTransform == nil then return end
    local go = PivraEngine.GameObject.New("Channel")
    local rt = go:AddComponent(PivraEngine.RectTransform)
    rt:SetParent(canvas, false)
    rt.anchorMin = PivraEngine.Vector2.New(0, 0)
    rt.anchorMax = PivraEngine.Vector2.New(0, 0)
    rt.pivot = PivraEngine.Vector2.New(0, 0)
    rt.anchoredPosition = PivraEngine.Vector2.New(16, 10)
    rt.sizeDelta = PivraEngine.Vector2.New(400, 36)
    view.text = go:AddComponent(PivraEngine.UI.Text)
    view.text.font = like.font
    view.text.fontSize = 20
    view.text.color = PivraEngine.Color.New(1, 1, 1, 0.6)
    view.text.alignment = PivraEngine.TextAnchor.LowerLeft
    view.text.text = ""
    Lang.Watch("hall.channel", function() if view.channel ~= nil then show(view.channel) end end)
    GameShell.Util.HttpWebRequestAsync("file://" .. GameShell.Util.dataPath .. FILE, show, function(why)
        PivraEngine.Debug.LogWarning("hall: no channel line: " .. tostring(why))
    end)
end

-- the channel shown, for whoever checks it
function HallChannel.Channel() return view.channel end

return HallChannel
