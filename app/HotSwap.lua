-- Swaps a loaded module's code in the running VM and keeps its state. The new source runs as a
-- fresh chunk; then
--   * every local of the new chunk that the old one also had and that holds data (a table, a
--     number, a scene object...) is joined to the old local, so both see the old value;
--   * every function of the old module (its fields and its local functions, found by name) is
--     replaced by the new one wherever the VM holds it: in tables (the module table, event lists
--     such as UpdateBeat, the registry, which holds what C# keeps), in the upvalues of closures
--     and on the stacks of suspended routines;
--   * the old module table stays what require returns, with the new functions and any new fields.
-- Returns true and what it did, or false and why (nothing is changed then).
local getupvalue, setupvalue, upvaluejoin, getinfo = debug.getupvalue, debug.setupvalue, debug.upvaluejoin, debug.getinfo

local function sourceOf(fn)
  local info = getinfo(fn, "S")
  return info and info.what == "Lua" and info.source or nil
end

-- the module's Lua functions by name ("field" or "local" names) and its data locals by name
local function survey(module, source)
  local fields, locals, data, seen, tables = {}, {}, {}, {}, {}
  local walk
  -- a local table of functions (handlers by name, say): its functions are the module's too
  local function walkTable(t)
    if tables[t] then return end
    tables[t] = true
    for _, value in pairs(t) do
      if type(value) == "function" then walk(value) end
    end
  end
  function walk(fn)
    if seen[fn] or sourceOf(fn) ~= source then return end
    seen[fn] = true
    local i = 1
    while true do
      local name, value = getupvalue(fn, i)
      if name == nil then break end
      if type(value) == "function" then
        if locals[name] == nil and sourceOf(value) == source then locals[name] = value end
        walk(value)
      else
        if data[name] == nil then data[name] = { fn = fn, index = i } end
        if type(value) == "table" then walkTable(value) end
      end
      i = i + 1
    end
  end
  for key, value in pairs(module) do
    if type(value) == "function" and sourceOf(value) == source then
      fields[key] = value
      walk(value)
    end
  end
  return { fields = fields, locals = locals, data = data, functions = seen }
end

local function firstSource(module)
  for _, value in pairs(module) do
    if type(value) == "function" and sourceOf(value) then return sourceOf(value) end
  end
end

-- replaces every value (and key) found in `replace` throughout the VM's reachable tables and closures
local function replaceEverywhere(replace)
  local seen = {}
  local function visit(value)
    local kind = type(value)
    if (kind ~= "table" and kind ~= "function" and kind ~= "thread") or seen[value] then return end
    seen[value] = true
    if kind == "thread" then
      -- a suspended routine: the functions on its stack and their locals
      local level = 0
      while true do
        local info = getinfo(value, level, "f")
        if info == nil then break end
        visit(info.func)
        local i = 1
        while true do
          local name, v = debug.getlocal(value, level, i)
          if name == nil then break end
          if replace[v] then debug.setlocal(value, level, i, replace[v]) else visit(v) end
          i = i + 1
        end
        level = level + 1
      end
      return
    end
    if kind == "function" then
      if not sourceOf(value) then return end
      local i = 1
      while true do
        local name, up = getupvalue(value, i)
        if name == nil then break end
        if replace[up] then setupvalue(value, i, replace[up]) else visit(up) end
        i = i + 1
      end
      return
    end
    local moved
    for k, v in next, value do
      if replace[v] then rawset(value, k, replace[v]) else visit(v) end
      if replace[k] then
        moved = moved or {}
        moved[k] = replace[k]
      else
        visit(k)
      end
    end
    if moved then
      for old, new in pairs(moved) do
        rawset(value, new, rawget(value, old))
        rawset(value, old, nil)
      end
    end
    visit(getmetatable(value))
  end
  visit(debug.getregistry())
  visit(_G)
end

return function(name, text)
  local old = package.loaded[name]
  if old == nil then
    -- require may have been given the name in other letter cases than the file's
    for key, value in pairs(package.loaded) do
      if type(key) == "string" and key:lower() == name:lower() then name, old = key, value break end
    end
  end
  if type(old) ~= "table" then return false, name .. " is not loaded as a module table" end
  local source = firstSource(old)
  if source == nil then return false, name .. " has no functions to swap" end
  local chunk, syntax = loadstring(text, source)
  if chunk == nil then return false, syntax end
  local ran, new = xpcall(chunk, debug.traceback, name)
  if not ran then return false, new end
  if type(new) ~= "table" then return false, name .. " returned no table" end

  local before, after = survey(old, source), survey(new, source)
  local replace, swapped = {}, 0
  -- the new functions share the old module's data: its tables, counters and scene objects; a kept
  -- table takes the new functions the new chunk put in its own table of that name
  local joined, merged = 0, {}
  for fn in pairs(after.functions) do
    local i = 1
    while true do
      local upName, value = getupvalue(fn, i)
      if upName == nil then break end
      local kept = before.data[upName]
      if kept ~= nil and type(value) ~= "function" then
        local _, oldValue = getupvalue(kept.fn, kept.index)
        if type(value) == "table" and type(oldValue) == "table" and value ~= oldValue and not merged[value] then
          merged[value] = true
          for key, newer in pairs(value) do
            if type(newer) == "function" and sourceOf(newer) == source then
              local older = rawget(oldValue, key)
              if type(older) == "function" and older ~= newer then replace[older] = newer; swapped = swapped + 1 end
              rawset(oldValue, key, newer)
            end
          end
        end
        upvaluejoin(fn, i, kept.fn, kept.index)
        joined = joined + 1
      end
      i = i + 1
    end
  end
  for key, fn in pairs(before.fields) do
    if type(new[key]) == "function" and replace[fn] == nil then replace[fn] = new[key]; swapped = swapped + 1 end
  end
  for localName, fn in pairs(before.locals) do
    local newer = after.locals[localName]
    if newer ~= nil and replace[fn] == nil then replace[fn] = newer; swapped = swapped + 1 end
  end
  -- the new module table was joined away above: the old table takes the new fields
  for key, value in pairs(new) do
    if type(value) == "function" or old[key] == nil then old[key] = value end
  end
  replaceEverywhere(replace)
  return true, swapped .. " functions replaced, " .. joined .. " locals kept"
end
