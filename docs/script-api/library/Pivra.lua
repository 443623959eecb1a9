---@meta
-- Pivra: written by `Pivra --write-api` from the program's export list; edit the exports, not this file.

Pivra = Pivra or {}

---@class Pivra.DevTools
Pivra.DevTools = {}

---@param tag string
---@param request string
---@param reply string
---@param push string
function Pivra.DevTools.MessageTypes(tag, request, reply, push) end

---@class Pivra.GameServer
---@field ConnectionStr string # static
---@field Embedded boolean # static
Pivra.GameServer = {}

---@class Pivra.ReloadResume
---@field Module string # static, read-only
Pivra.ReloadResume = {}
