---@meta
-- Pivra: written by `Pivra --write-api` from the program's export list; edit the exports, not this file.

Pivra = Pivra or {}

--- What the scripts tell the developer tools. Exported to the scripts as `Pivra.DevTools` in every run, so scripts call it without asking whether the tools are open; outside --dev it only keeps the names.
---@class Pivra.DevTools
Pivra.DevTools = {}

--- Names the "pb" message types of the connection `tag`: what the scripts send (requests and pushes), what the server answers, and what it pushes. The network inspector shows those messages decoded. An empty or nil name leaves that kind undecoded.
---@param tag string
---@param request string
---@param reply string
---@param push string
function Pivra.DevTools.MessageTypes(tag, request, reply, push) end

--- Where the hall's scripts connect: the embedded demo server's loopback address, or the server named with --server. Exported to the scripts as `Pivra.GameServer`.
---@class Pivra.GameServer
---@field ConnectionStr string # static; "host:port", in the form `IO.LauncherArgs.ConnectionStr` takes.
---@field Embedded boolean # static; True when the program runs the demo server itself.
Pivra.GameServer = {}

--- What a reload of the --scripts folder hands the new scripts, exported to them as `Pivra.ReloadResume`: the hall enters `Module` again once the server offers it, so a save brings the developer back to where they were.
---@class Pivra.ReloadResume
---@field Module string # static, read-only; The game module the player was in when the scripts were last restarted, or nil (the hall, no reload yet, or an ordinary run).
Pivra.ReloadResume = {}
