---@meta
-- Pivra: written by `Pivra --write-api` from the program's export list; edit the exports, not this file.

Pivra = Pivra or {}

---@class Pivra.GameServer
---@field ConnectionStr string # static
---@field Embedded boolean # static
Pivra.GameServer = {}
