-- Finalizers of script proxies run inside whatever allocation starts a collection step, which
-- can be a call from C#; an error escaping one would unwind through managed code. Every __gc
-- given to a newproxy(true) metatable is therefore run protected, and its failure reported.
local report = ...
local newproxy, getmetatable, setmetatable, rawset, pcall, type, tostring =
  newproxy, getmetatable, setmetatable, rawset, pcall, type, tostring

local function guard(fn)
  return function(u)
    local ok, err = pcall(fn, u)
    if not ok then pcall(report, tostring(err)) end
  end
end

local guarded = {
  __newindex = function(t, k, v)
    if k == '__gc' and type(v) == 'function' then v = guard(v) end
    rawset(t, k, v)
  end,
}

_G.newproxy = function(arg)
  local p = newproxy(arg)
  if arg == true then setmetatable(getmetatable(p), guarded) end
  return p
end
