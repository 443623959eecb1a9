---@meta
-- PivraLua: written by `Pivra --write-api` from the program's export list; edit the exports, not this file.

PivraLua = PivraLua or {}

---@class PivraLua.LuaByteBuffer
---@field Buffer string # read-only
---@field Length integer # read-only
PivraLua.LuaByteBuffer = {}

---@overload fun(buffer: string, length: integer): string
---@param buffer string
---@return string
function PivraLua.LuaByteBuffer.New(buffer) end

---@return string
function PivraLua.LuaByteBuffer.Empty() end

---@return string
function PivraLua.LuaByteBuffer:ToArray() end
