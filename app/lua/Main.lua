-- Folder-mode entry script of the desktop program: shows that the host started the scripts and
-- that the per-frame events reach them.
local Util = GameShell.Util

local Main = {}
local frames = 0

function Main.Init()
  Util.Log('Main.Init')
end

function Main.Start()
  Util.Log('Main.Start: module ' .. AppInfo.moduleName .. ', build ' .. AppInfo.buildVersion)
  UpdateBeat:Add(function()
    frames = frames + 1
    if frames == 1 or frames % 30 == 0 then Util.Log('frame events: ' .. frames) end
  end)
  NotificationToLua.OnMenuBack = function()
    Util.Log('back key: quitting')
    PivraEngine.Application.Quit()
  end
end

return Main
