-- A small scripts folder to start from: run it with
--   ./play --scripts docs/script-api/example
-- and edit a file while it runs; the program starts the scripts again on every save.
local Card = require('ui.Card')
local E, UI = PivraEngine, PivraEngine.UI

local Main = {}

function Main.Init()
  GameShell.Util.Log('example: Init')
end

function Main.Start()
  local camera = E.GameObject.New('Camera'):AddComponent(E.Camera)
  camera.backgroundColor = E.Color.New(0.08, 0.1, 0.16, 1)

  local canvas = E.GameObject.New('Canvas')
  canvas:AddComponent(E.Canvas)
  canvas:AddComponent(UI.CanvasScaler)

  Card.Build(canvas.transform, {
    title = '开发者模式 · live reload',
    colour = E.Color.New(0.16, 0.45, 0.33, 1),
  })
  GameShell.Util.Log('example: Start')
end

return Main
