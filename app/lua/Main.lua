-- Folder-mode entry script of the desktop program: it shows that the host started the scripts and
-- that the per-frame events reach them, on a screen built from the exported engine classes.
local Util = GameShell.Util
local E, UI = PivraEngine, PivraEngine.UI

local FONT = '/usr/share/fonts/truetype/wqy/wqy-microhei.ttc'

local Main = {}
local frames = 0
local view = {}

local function element(parent, name, kind)
  local go = E.GameObject.New(name)
  local rect = go:AddComponent(E.RectTransform)
  rect:SetParent(parent, false)
  return go:AddComponent(kind), rect
end

local function place(rect, anchorX, anchorY, x, y, width, height)
  rect.anchorMin = E.Vector2.New(anchorX, anchorY)
  rect.anchorMax = E.Vector2.New(anchorX, anchorY)
  rect.sizeDelta = E.Vector2.New(width, height)
  rect.anchoredPosition = E.Vector2.New(x, y)
end

local function label(parent, name, font, text, size, x, y, width, height)
  local t, rect = element(parent, name, UI.Text)
  t.font = font
  t.text = text
  t.fontSize = size
  t.alignment = E.TextAnchor.MiddleCenter
  t.color = E.Color.New(1, 1, 1, 1)
  place(rect, 0.5, 0.5, x, y, width, height)
  return t
end

local function buildScreen()
  local cameraObject = E.GameObject.New('Main Camera')
  local camera = cameraObject:AddComponent(E.Camera)
  camera.backgroundColor = E.Color.New(0.07, 0.09, 0.17, 1)
  cameraObject.transform.position = E.Vector3.New(0, 0, -10)

  local canvasObject = E.GameObject.New('Canvas')
  canvasObject:AddComponent(E.Canvas)
  canvasObject:AddComponent(UI.CanvasScaler)
  local root = canvasObject.transform

  local panel, panelRect = element(root, 'Panel', UI.Image)
  panel.color = E.Color.New(0.2, 0.24, 0.42, 1)
  place(panelRect, 0.5, 0.5, 0, 0, 760, 380)

  local track, trackRect = element(panelRect, 'Track', UI.Image)
  track.color = E.Color.New(0.1, 0.12, 0.22, 1)
  place(trackRect, 0.5, 0.5, 0, -110, 600, 24)
  local bar, barRect = element(trackRect, 'Bar', UI.Image)
  bar.color = E.Color.New(1, 0.78, 0.25, 1)
  place(barRect, 0, 0.5, 0, 0, 0, 24)
  barRect.pivot = E.Vector2.New(0, 0.5)
  view.bar = barRect

  local font = E.FontLoader.FromFile(FONT)
  if font == nil then
    Util.LogWarning('no font at ' .. FONT .. '; the screen shows no text')
    return
  end
  label(panelRect, 'Title', font, '欢迎来到 Pivra 游戏大厅', 44, 0, 110, 700, 70)
  label(panelRect, 'Build', font, 'module ' .. AppInfo.moduleName .. ' · build ' .. AppInfo.buildVersion, 26, 0, 40, 700, 40)
  view.counter = label(panelRect, 'Frames', font, 'frame events: 0', 30, 0, -40, 700, 44)
end

function Main.Init()
  Util.Log('Main.Init')
end

function Main.Start()
  Util.Log('Main.Start: module ' .. AppInfo.moduleName .. ', build ' .. AppInfo.buildVersion)
  buildScreen()
  UpdateBeat:Add(function()
    frames = frames + 1
    if view.counter ~= nil then view.counter.text = 'frame events: ' .. frames end
    if view.bar ~= nil then view.bar.sizeDelta = E.Vector2.New(600 * ((frames % 120) + 1) / 120, 24) end
    if frames == 1 or frames % 30 == 0 then Util.Log('frame events: ' .. frames) end
  end)
  NotificationToLua.OnMenuBack = function()
    Util.Log('back key: quitting')
    E.Application.Quit()
  end
end

return Main
