-- One card in the middle of the screen: a coloured panel, a title and a frame counter.
local E, UI = PivraEngine, PivraEngine.UI

local FONT = '/usr/share/fonts/truetype/wqy/wqy-microhei.ttc'

local Card = {}

local function child(parent, name, kind)
  local go = E.GameObject.New(name)
  local rect = go:AddComponent(E.RectTransform)
  rect:SetParent(parent, false)
  return go:AddComponent(kind), rect
end

local function centre(rect, x, y, width, height)
  rect.anchorMin = E.Vector2.New(0.5, 0.5)
  rect.anchorMax = E.Vector2.New(0.5, 0.5)
  rect.sizeDelta = E.Vector2.New(width, height)
  rect.anchoredPosition = E.Vector2.New(x, y)
end

local function text(parent, font, value, size, y)
  local t, rect = child(parent, 'Text', UI.Text)
  t.font = font
  t.text = value
  t.fontSize = size
  t.alignment = E.TextAnchor.MiddleCenter
  t.color = E.Color.New(1, 1, 1, 1)
  centre(rect, 0, y, 720, size + 20)
  return t
end

---@param parent PivraEngine.Transform
---@param look { title: string, colour: PivraEngine.Color }
function Card.Build(parent, look)
  local panel, rect = child(parent, 'Card', UI.Image)
  panel.color = look.colour
  centre(rect, 0, 0, 800, 360)

  local font = E.FontLoader.FromFile(FONT)
  if font == nil then return end
  text(rect, font, look.title, 48, 70)
  local counter = text(rect, font, 'frames: 0', 30, -60)
  local frames = 0
  UpdateBeat:Add(function()
    frames = frames + 1
    counter.text = 'frames: ' .. frames
  end)
end

return Card
