local Login = require('ui.Login')
local Main = {}
function Main.Init() Main.title = Login.Title() end
function Main.Start() print('hall started: ' .. Main.title) end
return Main
