---@meta
-- PivraLua: written by `Pivra --write-api` from the program's export list; edit the exports, not this file.

PivraLua = PivraLua or {}

--- A byte array with its length. Scripts see it as a Lua string of exactly those bytes (zeros included), and a Lua string passed where a buffer is expected arrives as one.
---@class PivraLua.LuaByteBuffer
---@field Buffer string # read-only; The array behind the buffer; only its first `Length` bytes count.
---@field Length integer # read-only; The number of bytes, 0 or more.
PivraLua.LuaByteBuffer = {}

--- All the bytes of the array; none for nil.
--- With (buffer, length): The first `length` bytes of the array, which it keeps without copying.
---@overload fun(buffer: string, length: integer): string
---@param buffer string
---@return string
function PivraLua.LuaByteBuffer.New(buffer) end

--- A buffer of no bytes (the empty string in scripts).
---@return string
function PivraLua.LuaByteBuffer.Empty() end

--- Exactly the bytes of the buffer, as a new array.
---@return string
function PivraLua.LuaByteBuffer:ToArray() end
