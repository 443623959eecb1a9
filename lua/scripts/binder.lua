-- Class tables and metatables of exported C# types. Run once per VM; the managed side fills the
-- member tables with functions that call into C#.
local marker, gc, tostr, eq, readonly = ...
local rawget, rawset, setmetatable, error = rawget, rawset, setmetatable, error

local B = {}

local function chain(t, base)
  setmetatable(t, base and { __index = base } or nil)
end

function B.newclass(name, ctable)
  local c = { name = name, ctable = ctable, statics = {}, methods = {}, setters = {},
              sgetters = {}, ssetters = {} }
  local statics, sgetters, ssetters = c.statics, c.sgetters, c.ssetters

  -- __index and __newindex are set natively: methods and instance getters share the methods table
  local mt = { [1] = marker, __gc = gc, __tostring = tostr, __eq = eq, __name = name }
  c.mt = mt

  -- static methods, New and enum values live in `statics`, not in the class table itself, so that
  -- every write to one of them reaches __newindex
  setmetatable(statics, {
    __index = function(t, k)
      local g = sgetters[k]
      if g ~= nil then return g() end
      local base = c.base
      if base ~= nil then return base.ctable[k] end
      return nil
    end,
  })

  local function ismember(k)
    if sgetters[k] ~= nil then return true end
    local b = c
    repeat
      if rawget(b.statics, k) ~= nil then return true end
      b = b.base
    until b == nil
    return false
  end

  setmetatable(ctable, {
    __index = statics,
    -- A member of the class (its own or a base's) is written only through its setter: a static
    -- method, enum value or member without setter is read-only. Any other name is stored in the
    -- class table, which also holds nested types and names that scripts and the shell's alias
    -- lines add or clear, just as a namespace table does.
    __newindex = function(t, k, v)
      local s = ssetters[k]
      if s ~= nil then return s(v) end
      if ismember(k) then return readonly(name, k) end
      rawset(t, k, v)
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
