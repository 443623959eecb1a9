-- The developer tools' side of a VM, run before any script: what the scripts print is kept for the
-- console (and still printed), the console's chunks run here, and "pb" messages are shown as text.
local print0, tostring, select, type, pairs, concat, sort = print, tostring, select, type, pairs, table.concat, table.sort
local loadstring, xpcall, traceback, collectgarbage = loadstring, xpcall, debug.traceback, collectgarbage
local keep = 500
local printed, count = {}, 0

print = function(...)
    print0(...)
    local parts = {}
    for i = 1, select('#', ...) do parts[i] = tostring((select(i, ...))) end
    count = count + 1
    printed[count] = concat(parts, "\t")
    if count > keep then
        local rest = {}
        for i = count - keep + 1, count do rest[#rest + 1] = printed[i] end
        printed, count = rest, #rest
    end
end

-- what was printed since the last call, lines joined by "\n", or nil
local function drain()
    if count == 0 then return nil end
    local text = concat(printed, "\n", 1, count)
    printed, count = {}, 0
    return text
end

local secret = { token = true, password = true, secret = true, passwd = true }

local function quote(s)
    if s:find("[%z\1-\8\11-\31\127]") then return (string.format("%q", s):gsub("\\\n", "\\n")) end
    return '"' .. s .. '"'
end

-- keys in a stable order: numbers by value, then strings, then booleans, then the rest by name
local rank = { number = 1, string = 2, boolean = 3 }
local function before(a, b)
    local ra, rb = rank[type(a)] or 4, rank[type(b)] or 4
    if ra ~= rb then return ra < rb end
    if ra <= 2 then return a < b end
    if ra == 3 then return b and not a end
    return tostring(a) < tostring(b)
end

local function keyText(k)
    if type(k) == "string" then return k:find("^[%a_][%w_]*$") and k or "[" .. quote(k) .. "]" end
    return "[" .. tostring(k) .. "]"
end

local maxEntries = 200

-- a value as text; a table as its fields, one a line, down to maxDepth tables deep. A table met
-- again inside itself is named as a cycle; one with __tostring shows that; fields named like a
-- secret show as "(hidden)"
local function text(value, indent, path, maxDepth)
    local kind = type(value)
    if kind == "string" then return quote(value) end
    if kind ~= "table" then return tostring(value) end
    local meta = debug.getmetatable(value)
    if meta ~= nil and rawget(meta, "__tostring") ~= nil then
        local ok, shown = pcall(tostring, value)
        return ok and tostring(shown) or "(__tostring failed: " .. tostring(shown) .. ")"
    end
    for i = #path, 1, -1 do
        if path[i] == value then
            local up = #path - i + 1
            return "<cycle: the table " .. up .. (up == 1 and " level up>" or " levels up>")
        end
    end
    local keys = {}
    for k in next, value do keys[#keys + 1] = k end
    if #keys == 0 then return "{}" end
    if #path >= maxDepth then return "{… " .. #keys .. (#keys == 1 and " field}" or " fields}") end
    sort(keys, before)
    path[#path + 1] = value
    local inner = indent .. "  "
    local lines = {}
    for i = 1, math.min(#keys, maxEntries) do
        local k = keys[i]
        local shown
        if type(k) == "string" and secret[k:lower()] then shown = "(hidden)"
        else shown = text(rawget(value, k), inner, path, maxDepth) end
        lines[i] = inner .. keyText(k) .. " = " .. shown
    end
    if #keys > maxEntries then lines[#lines + 1] = inner .. "… " .. (#keys - maxEntries) .. " more" end
    path[#path] = nil
    return "{\n" .. concat(lines, "\n") .. "\n" .. indent .. "}"
end

-- console results: a table as its fields, strings and the rest as tostring makes them
local consoleDepth = 4

local function show(n, ...)
    local parts = {}
    for i = 1, n do
        local value = (select(i, ...))
        parts[i] = type(value) == "table" and text(value, "", {}, consoleDepth) or tostring(value)
    end
    return concat(parts, "\t")
end

local function finish(ok, ...)
    if not ok then return false, (...) end
    return true, show(select('#', ...), ...)
end

-- the traceback down to the console line, without the frames of the console itself
local function consoleTraceback(message)
    local text = traceback(message, 2)
    local cut = text:find("\n%s*%[C%]: in function 'xpcall'")
    return cut and text:sub(1, cut - 1) or text
end

-- runs a console line: "=expr" shows the expression's values; the error comes with its traceback
local function run(source)
    if source:sub(1, 1) == "=" then source = "return " .. source:sub(2) end
    local chunk, err = loadstring(source, "=console")
    if chunk == nil then return false, err end
    return finish(xpcall(chunk, consoleTraceback))
end

local function memory() return collectgarbage("count") end

-- a payload of a "pb" message type as text; nil when "pb" or the type is not loaded
local function decode(typeName, bytes)
    local loaded = package.loaded.pb
    if type(loaded) ~= "table" or loaded.type == nil or loaded.type(typeName) == nil then return nil end
    local ok, message = pcall(loaded.decode, typeName, bytes)
    if not ok then return "(not a " .. typeName .. ": " .. tostring(message) .. ")" end
    return typeName .. " " .. text(message, "", {}, 8)
end

return drain, run, memory, decode
