-- Base script of the Lua binding layer: class helpers, per-frame event lists, script routines
-- and object helpers. The looper calls Update, LateUpdate and FixedUpdate below every frame.

local setmetatable, xpcall, tostring, error, type, select = setmetatable, xpcall, tostring, error, type, select
local getinfo, getregistry, find, concat = debug.getinfo, debug.getregistry, string.find, table.concat
local unpack = unpack or table.unpack

---------------------------------------------------------------------------- classes
-- local Base = class()            function Base:ctor(a) self.a = a end
-- local Derived = class(Base)     local d = Derived.New(1)
function class(super)
  local c = {}
  c.__index = c
  c.super = super
  if super then setmetatable(c, { __index = super }) end
  c.New = function(...)
    local o = setmetatable({}, c)
    local ctor = c.ctor
    if ctor then ctor(o, ...) end
    return o
  end
  return c
end

---------------------------------------------------------------------------- tracebacks
-- The frames of a failure down to the xpcall that caught it, written as debug.traceback writes
-- them: a script's error names its own call chain, not this script's dispatch around it.
local MaxFrames = 40

local function frameLine(i)
  local at = i.currentline > 0 and (i.short_src .. ':' .. i.currentline) or (i.what == 'C' and '[C]' or i.short_src)
  local what
  if i.namewhat ~= '' then what = "function '" .. tostring(i.name) .. "'"
  elseif i.what == 'main' then what = 'main chunk'
  elseif i.what == 'C' then what = '?'
  else what = 'function <' .. i.short_src .. ':' .. i.linedefined .. '>' end
  return '\n\t' .. at .. ': in ' .. what
end

local function traced(err)
  local msg = tostring(err)
  if find(msg, '\nstack traceback:', 1, true) then return msg end -- written down where it failed
  local observe = getregistry()['pivra.error_observer'] -- a debugger's break on error
  if observe then observe(msg) end
  local lines, skipped = { msg, '\nstack traceback:' }, 0
  local level = 2
  while true do
    local i = getinfo(level, 'f')
    if i == nil or i.func == xpcall then break end
    if #lines < MaxFrames + 2 then lines[#lines + 1] = frameLine(getinfo(level, 'nSl')) else skipped = skipped + 1 end
    level = level + 1
  end
  if skipped > 0 then lines[#lines + 1] = '\n\t...(' .. skipped .. ' more frames)' end
  return concat(lines)
end

---------------------------------------------------------------------------- events
Event = {}
Event.__index = Event

function Event.New(name)
  return setmetatable({ name = name, handlers = {} }, Event)
end

-- fn(obj, ...) when obj is given, else fn(...)
function Event:Add(fn, obj)
  if type(fn) ~= 'function' then error('Event:Add expects a function', 2) end
  self.handlers[#self.handlers + 1] = { fn = fn, obj = obj }
end

function Event:Remove(fn, obj)
  local hs = self.handlers
  for i = #hs, 1, -1 do
    local h = hs[i]
    if h.fn == fn and h.obj == obj then
      h.removed = true
      table.remove(hs, i)
      return true
    end
  end
  return false
end

function Event:Count() return #self.handlers end

function Event:Clear() self.handlers = {} end

-- Every handler runs even when one fails; the failures are raised together afterwards.
function Event:Call(...)
  local snapshot = {}
  for i, h in ipairs(self.handlers) do snapshot[i] = h end
  local failures
  for _, h in ipairs(snapshot) do
    if not h.removed then
      local ok, err
      if h.obj ~= nil then ok, err = xpcall(h.fn, traced, h.obj, ...) else ok, err = xpcall(h.fn, traced, ...) end
      if not ok then
        failures = failures or {}
        failures[#failures + 1] = err
      end
    end
  end
  if failures then error(self.name .. ' event: ' .. concat(failures, '\n'), 0) end
end

UpdateBeat = Event.New('Update')
LateUpdateBeat = Event.New('LateUpdate')
FixedUpdateBeat = Event.New('FixedUpdate')

function Update(deltaTime, unscaledDeltaTime)
  UpdateBeat:Call(deltaTime, unscaledDeltaTime)
end

function LateUpdate()
  LateUpdateBeat:Call()
end

function FixedUpdate(fixedDeltaTime)
  FixedUpdateBeat:Call(fixedDeltaTime)
end

---------------------------------------------------------------------------- routines
local create, resume, status, running, yield = coroutine.create, coroutine.resume, coroutine.status, coroutine.running, coroutine.yield
local routines = setmetatable({}, { __mode = 'k' }) -- coroutine -> { handle = pending wait }

local function check(co, ok, err)
  if status(co) == 'dead' then routines[co] = nil end
  if not ok then
    local msg = tostring(err)
    if not find(msg, '\nstack traceback:', 1, true) then msg = debug.traceback(co, msg) end
    error(msg, 0)
  end
end

local function resumer(co)
  return function()
    local st = routines[co]
    if st == nil or st.stopped then return end
    st.handle = nil
    check(co, resume(co))
  end
end

-- Runs f(...) as a routine now, up to its first wait; returns the routine.
function coroutine.start(f, ...)
  local co = create(f)
  routines[co] = {}
  check(co, resume(co, ...))
  return co
end

local function wait(kind, arg)
  local co = running()
  local st = co and routines[co]
  if not st then error('coroutine.' .. kind .. ' must run inside a routine made by coroutine.start', 3) end
  st.handle = PivraRoutines[kind](arg, resumer(co))
  return yield()
end

function coroutine.wait(seconds) return wait('WaitSeconds', seconds) end
function coroutine.step(frames) return wait('WaitFrames', frames or 1) end
function coroutine.waitendofframe() return wait('WaitEndOfFrame', 0) end
function coroutine.waitop(operation) return wait('WaitOperation', operation) end
coroutine.www = coroutine.waitop

function coroutine.stop(co)
  local st = routines[co]
  if st == nil then return end
  st.stopped = true
  routines[co] = nil
  if st.handle ~= nil then PivraRoutines.Stop(st.handle) end
end

function coroutine.isrunning(co)
  return routines[co] ~= nil
end

---------------------------------------------------------------------------- objects
-- true for nil and for an engine object destroyed on the C# side
function IsNil(obj)
  return obj == nil or PivraLua.IsDestroyed(obj)
end
