-- The sampling profile of the scripts: jit.profile stops the VM at a safe point about every
-- millisecond of the process's CPU time (the kernel's tick in practice) and the stack there is
-- counted, folded into one "root;caller;callee" line. Counts are kept by frame for the last
-- seconds. Loaded only when the profile is first started in a VM.
local profile = require("jit.profile")
local funcinfo = require("jit.util").funcinfo
local dumpstack, getinfo, pcall, next, concat, sort, gsub, huge = profile.dumpstack, debug.getinfo, pcall, next, table.concat, table.sort, string.gsub, math.huge

local keepSeconds = 10
local states = { N = "compiled", I = "interpreted", C = "C and C#", G = "GC", J = "JIT compiler" }

local function newFrame() return { stacks = {}, samples = 0, ms = 0, at = 0, states = {} } end

local current = newFrame()
local kept, first, last = {}, 1, 0 -- finished frames, oldest at first
local window = newFrame()          -- the sum of the kept frames
local names = {}                   -- a stack as dumped -> as folded
local running = false
local firstLines = setmetatable({}, { __mode = "k" }) -- function -> the line of its first instruction

local function add(into, from, sign)
    for stack, n in next, from.stacks do
        local sum = (into.stacks[stack] or 0) + sign * n
        into.stacks[stack] = sum ~= 0 and sum or nil
    end
    for state, n in next, from.states do
        local sum = (into.states[state] or 0) + sign * n
        into.states[state] = sum ~= 0 and sum or nil
    end
    into.samples = into.samples + sign * from.samples
    into.ms = into.ms + sign * from.ms
end

-- C functions are dumped as their address ("@0x7f…"); here those are the engine's own functions.
-- A chunk name may hold a line break, which would end the folded line
local function folded(stack)
    local name = names[stack]
    if name == nil then
        name = gsub(gsub(stack, "@0x%x+", "[C]"), "[\r\n]", " ")
        names[stack] = name
    end
    return name
end

local function firstLine(fn)
    local line = firstLines[fn]
    if line == nil then
        line = funcinfo(fn, 1).currentline or -1
        firstLines[fn] = line
    end
    return line
end

-- A sample taken while C# ran outside any script (drawing, the engine's update between calls into
-- Lua) is taken in the VM's state "C" and arrives at the first line of the next call from C#:
-- counted for nobody. The frame's end below is such a call at the start of every frame, so it
-- takes the time since the last frame's scripts. (A function called from C# that calls C on its
-- first line loses the samples of that call with them.)
local function fromOutside(thread, vmstate)
    if vmstate ~= "C" then return false end
    local top = getinfo(thread, 0, "fl")
    return top == nil or top.currentline == firstLine(top.func) and getinfo(thread, 1, "f") == nil
end

local function sample(thread, samples, vmstate)
    if fromOutside(thread, vmstate) then return end
    local stack = folded(dumpstack(thread, "FZ;", -100))
    if stack == "" then return end
    current.stacks[stack] = (current.stacks[stack] or 0) + samples
    current.states[vmstate] = (current.states[vmstate] or 0) + samples
    current.samples = current.samples + samples
end

-- an error inside the profiler's callback would end the process: none leaves it
local function onSample(thread, samples, vmstate) pcall(sample, thread, samples, vmstate) end

local function start()
    if running then return end
    running = true
    current, kept, first, last, window, names = newFrame(), {}, 1, 0, newFrame(), {}
    profile.start("li1", onSample)
end

local function stop()
    if not running then return end
    running = false
    profile.stop()
end

-- the frame before ends: it took scriptMs in the scripts; now is in seconds
local function frame(scriptMs, now)
    -- a sample can come in the middle of this function: it goes to the next frame, never to one
    -- half added to the window
    local done = current
    current = newFrame()
    done.ms, done.at = scriptMs, now
    last = last + 1
    kept[last] = done
    add(window, done, 1)
    while first <= last and kept[first].at < now - keepSeconds do
        add(window, kept[first], -1)
        kept[first] = nil
        first = first + 1
    end
end

local function slowest()
    local found, most = newFrame(), -huge
    for i = first, last do
        if kept[i].ms >= most then found, most = kept[i], kept[i].ms end
    end
    return found
end

-- the folded stacks of a scope ("window", "slowest" or "last") as "stack count" lines sorted by
-- stack, its samples, its script ms, its frames, and its samples by VM state as "state count" lines
local function report(scope)
    local from
    if scope == "slowest" then from = slowest()
    elseif scope == "last" then from = kept[last] or newFrame()
    else from = window end
    local stacks = {}
    for stack in next, from.stacks do stacks[#stacks + 1] = stack end
    sort(stacks)
    for i = 1, #stacks do stacks[i] = stacks[i] .. " " .. from.stacks[stacks[i]] end
    local byState = {}
    for state, n in next, from.states do byState[#byState + 1] = (states[state] or state) .. " " .. n end
    sort(byState)
    local frames = from == window and (last - first + 1) or (from.samples > 0 or from.ms > 0) and 1 or 0
    return concat(stacks, "\n"), from.samples, from.ms, frames, concat(byState, "\n")
end

return start, stop, frame, report
