-- Class tables and metatables of exported C# types. Run once per VM; the managed side fills the
-- member tables with functions that call into C#.
local marker, gc, tostr, eq = ...
local rawset, setmetatable, error = rawset, setmetatable, error

local B = {}

local function chain(t, base)
  setmetatable(t, base and { __index = base } or nil)
end

function B.newclass(name, ctable)
  local c = { name = name, ctable = ctable, methods = {}, setters = {},
              sgetters = {}, ssetters = {} }
  local sgetters, ssetters = c.sgetters, c.ssetters

  -- __index and __newindex are set natively: methods and instance getters share the methods table
  local mt = { [1] = marker, __gc = gc, __tostring = tostr, __eq = eq, __name = name }
  c.mt = mt

  setmetatable(ctable, {
    __index = function(t, k)
      local g = sgetters[k]
      if g ~= nil then return g() end
      local base = c.base
      if base ~= nil then return base.ctable[k] end
      return nil
    end,
    __newindex = function(t, k, v)
      local s = ssetters[k]
      if s ~= nil then s(v) else rawset(t, k, v) end
    end,
    __call = function(t, ...)
      local make = c.make
      if make == nil then error(name .. " cannot be called", 2) end
      return make(...)
    end,
    __tostring = function() return name end,
  })
  return c
end

function B.setbase(c, base)
  c.base = base
  chain(c.methods, base and base.methods)
  chain(c.setters, base and base.setters)
  chain(c.sgetters, base and base.sgetters)
  chain(c.ssetters, base and base.ssetters)
end

return B
