-- The debugger inside one VM: breakpoints and stepping on the line hook, and the paused loop, which
-- stays inside the hook (a Lua function) and calls out to the host for each request: the host
-- keeps the window drawing while it waits and returns. Nothing here raises through the host.
local host = __pivra_debug_host
__pivra_debug_host = nil
local getinfo, getlocal, setlocal = debug.getinfo, debug.getlocal, debug.setlocal
local getupvalue, setupvalue, sethook = debug.getupvalue, debug.setupvalue, debug.sethook
local type, tostring, pairs, pcall, select, rawget = type, tostring, pairs, pcall, select, rawget
local format, concat, sort = string.format, table.concat, table.sort

local Self = '=debugger'

---------------------------------------------------------------------------- JSON out
local Array = {}
local function array(t) return setmetatable(t or {}, Array) end

local escapes = { ['"'] = '\\"', ['\\'] = '\\\\', ['\n'] = '\\n', ['\r'] = '\\r', ['\t'] = '\\t' }
local function quote(s)
  return '"' .. s:gsub('[%c"\\]', function(c) return escapes[c] or format('\\u%04x', c:byte()) end) .. '"'
end

local function json(v)
  local t = type(v)
  if t == 'string' then return quote(v) end
  if t == 'number' then return (v ~= v or v == math.huge or v == -math.huge) and '0' or format('%.17g', v) end
  if t == 'boolean' then return tostring(v) end
  if t ~= 'table' then return 'null' end
  local out = {}
  if getmetatable(v) == Array then
    for i = 1, #v do out[i] = json(v[i]) end
    return '[' .. concat(out, ',') .. ']'
  end
  for k, x in pairs(v) do out[#out + 1] = quote(tostring(k)) .. ':' .. json(x) end
  return '{' .. concat(out, ',') .. '}'
end

---------------------------------------------------------------------------- state
local byLine = {}        -- line -> { [script key] = condition text, or true }
local breakOnError = false
local mode, stepDepth, stepThread = nil, 0, nil
local refs, nextRef = {}, 0
local anchor, anchorSkip -- the function the inspected frames are found from, and how far below it they start

-- "@fish.Main" -> "fish.main"; "@/a/b/Main.lua" -> ".a.b.main": the keys the host maps paths to
local keys = {}
local function keyOf(source)
  local k = keys[source]
  if k == nil then
    k = source:sub(1, 1) == '@' and (source:sub(2):lower():gsub('\\', '/'):gsub('%.lua$', ''):gsub('/', '.')) or false
    keys[source] = k
  end
  return k
end

local hook -- forward

local function updateHook()
  if mode ~= nil or next(byLine) ~= nil then
    -- code compiled to traces does not call the line hook
    if jit then jit.flush() end
    sethook(hook, 'l')
  else
    sethook()
  end
end

---------------------------------------------------------------------------- frames
-- The level of the innermost call of fn, as seen from the caller of levelOf.
local function levelOf(fn)
  local level = 2
  while true do
    local i = getinfo(level, 'f')
    if i == nil then return nil end
    if i.func == fn then return level - 1 end
    level = level + 1
  end
end

-- The level of an inspected frame (1 = where it stopped), as seen from the caller.
local function frameLevel(frameId)
  local at = levelOf(anchor)
  if at == nil then error('the program is not stopped', 0) end
  return at - 1 + anchorSkip + frameId - 1
end

local function depth()
  local n = 1
  while getinfo(n + 1, 'l') do n = n + 1 end
  return n
end

local function frameName(i)
  if i.name then return i.name end
  if i.what == 'main' then return 'main chunk' end
  if i.what == 'C' then return '[C]' end
  return 'function <' .. i.short_src .. ':' .. i.linedefined .. '>'
end

local function stackTrace(start, count)
  local base = frameLevel(1)
  local frames = array()
  local id = 1
  while true do
    local i = getinfo(base + id - 1, 'nSl')
    if i == nil then break end
    if id > start and (count <= 0 or #frames < count) then
      local frame = { id = id, name = frameName(i), line = math.max(i.currentline, 0), column = 1 }
      if i.what ~= 'C' then
        frame.source = { name = i.short_src, path = i.source }
      else
        frame.presentationHint = 'subtle'
      end
      frames[#frames + 1] = frame
    end
    id = id + 1
  end
  return { stackFrames = frames, totalFrames = id - 1 }
end

---------------------------------------------------------------------------- variables
local function ref(kind, a)
  nextRef = nextRef + 1
  refs[nextRef] = { kind = kind, a = a }
  return nextRef
end

local function describe(v)
  local t = type(v)
  if t == 'string' then return format('%q', v):gsub('\\\n', '\\n'), t, 0 end
  if t == 'table' then
    local n = 0
    for _ in pairs(v) do n = n + 1 end
    local mt = getmetatable(v)
    return (type(mt) == 'table' and rawget(mt, '__tostring') and select(2, pcall(tostring, v)) or 'table') .. ' [' .. n .. ']', t, ref('table', v)
  end
  local ok, text = pcall(tostring, v)
  return ok and tostring(text) or t, t, 0
end

local function variable(name, v)
  local text, t, reference = describe(v)
  return { name = tostring(name), value = text, type = t, variablesReference = reference }
end

local MaxFields = 500

local function keyOrder(a, b)
  local ta, tb = type(a), type(b)
  if ta ~= tb then return ta == 'number' end
  if ta == 'number' or ta == 'string' then return a < b end
  return tostring(a) < tostring(b)
end

local function fields(t)
  local ks = {}
  for k in pairs(t) do
    ks[#ks + 1] = k
    if #ks >= MaxFields then break end
  end
  sort(ks, keyOrder)
  local out = array()
  for _, k in ipairs(ks) do
    out[#out + 1] = variable(type(k) == 'string' and k or '[' .. tostring(k) .. ']', rawget(t, k))
  end
  local mt = getmetatable(t)
  if type(mt) == 'table' then out[#out + 1] = variable('(metatable)', mt) end
  return out
end

local function locals(frameId)
  local level = frameLevel(frameId)
  local out = array()
  for i = 1, 250 do
    local name, v = getlocal(level, i)
    if name == nil then break end
    if name:sub(1, 1) ~= '(' then out[#out + 1] = variable(name, v) end
  end
  return out
end

local function frameFunction(frameId)
  local i = getinfo(frameLevel(frameId), 'f')
  return i and i.func
end

local function upvalues(fn)
  local out = array()
  if type(fn) ~= 'function' then return out end
  for i = 1, 250 do
    local name, v = getupvalue(fn, i)
    if name == nil then break end
    out[#out + 1] = variable(name, v)
  end
  return out
end

local function globalsOf(fn)
  local env = type(fn) == 'function' and getfenv(fn) or _G
  return type(env) == 'table' and env or _G
end

local function scopes(frameId)
  local fn = frameFunction(frameId)
  return { scopes = array({
    { name = 'Locals', presentationHint = 'locals', variablesReference = ref('locals', frameId), expensive = false },
    { name = 'Upvalues', variablesReference = ref('upvalues', fn), expensive = false },
    { name = 'Globals', variablesReference = ref('table', globalsOf(fn)), expensive = true },
  }) }
end

local function variables(reference)
  local r = refs[reference]
  if r == nil then return { variables = array() } end
  if r.kind == 'locals' then return { variables = locals(r.a) } end
  if r.kind == 'upvalues' then return { variables = upvalues(r.a) } end
  return { variables = fields(r.a) }
end

---------------------------------------------------------------------------- evaluate
-- Names resolve as in the frame: its locals (the innermost of a name), its upvalues, then its
-- globals; assignments write them back.
local function frameEnvironment(frameId)
  local function findLocal(name)
    local level = frameLevel(frameId)
    local found
    for i = 1, 250 do
      local n = getlocal(level, i)
      if n == nil then break end
      if n == name then found = i end
    end
    return found, level - 1
  end
  local function findUpvalue(fn, name)
    for i = 1, 250 do
      local n = getupvalue(fn, i)
      if n == nil then return nil end
      if n == name then return i end
    end
  end
  local fn = frameFunction(frameId)
  local globals = globalsOf(fn)
  return setmetatable({}, {
    __index = function(_, name)
      local i, level = findLocal(name)
      if i then return select(2, getlocal(level, i)) end
      local u = type(fn) == 'function' and findUpvalue(fn, name)
      if u then return select(2, getupvalue(fn, u)) end
      return globals[name]
    end,
    __newindex = function(_, name, v)
      local i, level = findLocal(name)
      if i then setlocal(level, i, v) return end
      local u = type(fn) == 'function' and findUpvalue(fn, name)
      if u then setupvalue(fn, u, v) return end
      globals[name] = v
    end,
  })
end

local function compile(expression)
  local chunk = loadstring('return ' .. expression, '=(eval)')
  if chunk then return chunk end
  local err
  chunk, err = loadstring(expression, '=(eval)')
  if chunk == nil then error(err, 0) end
  return chunk
end

local function pack(...) return { n = select('#', ...), ... } end

-- In the frame when one is given (the program stopped), else in the globals.
local function evaluate(frameId, expression)
  local chunk = compile(expression)
  setfenv(chunk, frameId and frameId > 0 and anchor and frameEnvironment(frameId) or _G)
  local results = pack(pcall(chunk))
  if not results[1] then error(tostring(results[2]), 0) end
  if results.n <= 1 then return { result = 'nil', variablesReference = 0 } end
  if results.n == 2 then
    local text, t, reference = describe(results[2])
    return { result = text, type = t, variablesReference = reference }
  end
  local texts = {}
  for i = 2, results.n do texts[#texts + 1] = (describe(results[i])) end
  local all = {}
  for i = 2, results.n do all[i - 1] = results[i] end
  return { result = concat(texts, ', '), variablesReference = ref('table', all) }
end

---------------------------------------------------------------------------- paused
local handlers = {
  stackTrace = function(a, b) return stackTrace(a or 0, b or 0) end,
  scopes = function(a) return scopes(a) end,
  variables = function(a) return variables(a) end,
  evaluate = function(a, b) return evaluate(a, b) end,
}

local setBreakpoints -- forward

-- The requests of a stop, until one goes on. skip: frames between this function and the first
-- inspected one (C frames on top, such as error, are passed over).
local function paused(reason, text, skip)
  while true do
    local i = getinfo(skip + 2, 'S')
    if i == nil or i.what ~= 'C' then break end
    skip = skip + 1
  end
  local saved, savedSkip = anchor, anchorSkip
  anchor, anchorSkip = paused, skip + 1
  host.stopped(reason, text or '')
  while true do
    local kind, seq, a, b = host.wait()
    if kind == 'continue' then
      mode = nil
      break
    elseif kind == 'disconnect' then
      mode, byLine, breakOnError = nil, {}, false
      break
    elseif kind == 'next' or kind == 'stepOut' then
      mode, stepDepth, stepThread = kind, depth() - 1 - skip, coroutine.running()
      break
    elseif kind == 'stepIn' then
      mode = kind
      break
    elseif kind == 'breakpoints' then
      setBreakpoints(a)
    elseif kind == 'breakOnError' then
      breakOnError = a
    elseif handlers[kind] then
      local ok, body = pcall(handlers[kind], a, b)
      if ok then host.reply(seq, true, json(body)) else host.reply(seq, false, tostring(body)) end
    end
  end
  refs, nextRef = {}, 0
  anchor, anchorSkip = saved, savedSkip
  updateHook()
end

local function conditionHolds(condition)
  if condition == true then return true end
  anchor, anchorSkip = hook, 1
  local ok, result = pcall(evaluate, 1, condition)
  anchor = nil
  if not ok then
    host.output('breakpoint condition "' .. condition .. '" failed: ' .. tostring(result) .. '\n')
    return true
  end
  return result.result ~= 'nil' and result.result ~= 'false'
end

hook = function(_, line)
  if mode ~= nil then
    local source = getinfo(2, 'S').source
    if source ~= Self then
      local stop = mode == 'stepIn' or mode == 'pause'
      if not stop and coroutine.running() == stepThread then
        local d = depth() - 1
        stop = (mode == 'next' and d <= stepDepth) or (mode == 'stepOut' and d < stepDepth)
      end
      if stop then
        local reason = mode == 'pause' and 'pause' or 'step'
        mode = nil
        paused(reason, nil, 1)
        return
      end
    end
  end
  local set = byLine[line]
  if set == nil then return end
  local key = keyOf(getinfo(2, 'S').source)
  local condition = key and set[key]
  if condition and conditionHolds(condition) then
    paused('breakpoint', nil, 1)
  end
end

-- spec: one breakpoint a line, "key<TAB>line<TAB>condition"; replaces every breakpoint
setBreakpoints = function(spec)
  byLine = {}
  for key, line, condition in tostring(spec):gmatch('([^\t\n]*)\t(%d+)\t([^\n]*)') do
    line = tonumber(line)
    byLine[line] = byLine[line] or {}
    byLine[line][key] = condition ~= '' and condition or true
  end
  updateHook()
end

-- An error on its way to the message handler of the call that failed: its frames are still there.
local function onError(message)
  if not breakOnError then return end
  -- onError <- the message handler <- the frame that failed
  paused('exception', tostring(message), 2)
end
debug.getregistry()['pivra.error_observer'] = onError

local function pause()
  mode = 'pause'
  updateHook()
end

local function request(kind, a, b)
  local handler = handlers[kind]
  if handler == nil then return false, 'unknown request ' .. tostring(kind) end
  local ok, body = pcall(handler, a, b)
  if ok then return true, json(body) end
  return false, tostring(body)
end

return setBreakpoints, pause, function(on) breakOnError = on end, request
