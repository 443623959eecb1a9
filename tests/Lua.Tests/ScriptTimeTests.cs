using System.Diagnostics;
using PivraEngine;
using static PivraLua.Interop.LuaNative;

namespace PivraLua.Tests;

/// <summary>The engine's own update work, spinning a known time every frame.</summary>
public sealed class EngineWork : MonoBehaviour
{
    public static readonly long Ticks = Stopwatch.Frequency * 2 / 1000;

    protected override void Update()
    {
        var end = Stopwatch.GetTimestamp() + Ticks;
        while (Stopwatch.GetTimestamp() < end) { }
    }
}

/// <summary>
/// <see cref="LuaState.ScriptTicks"/> against a script that times its own busy loop: every kind of
/// call the engine makes into the scripts counts, nested calls once, the engine's own work not.
/// The script's own figure lies inside what is counted, so the ratio is at most 1 however loaded
/// the machine is; the frame's engine work is as long as the script's, so counting it (or counting
/// a nested call twice) puts the ratio near 0.5, and not counting a kind of call far above 1.
/// </summary>
[Collection("engine")]
public sealed class ScriptTimeTests : IDisposable
{
    private readonly TempHost _temp = new();
    private readonly LuaState _lua = new();

    public ScriptTimeTests()
    {
        _lua.Register(typeof(Host), "Host");
        _lua.RunBaseScript(fromLoader: false);
        _lua.SetFunction("Clock.Now", L => { lua_pushnumber(L, Stopwatch.GetTimestamp()); return 1; });
        _lua["Clock.Busy"] = (double)Stopwatch.Frequency * 2 / 1000;
        _lua.DoString("""
            spent = 0
            local now, length = Clock.Now, Clock.Busy
            function busy()
              local started = now()
              repeat until now() - started >= length
              spent = spent + (now() - started)
            end
            """, "busy.lua");
        var entry = new GameObject("entry");
        var looper = entry.AddComponent<LuaLooper>();
        ScriptRoutines.Bind(_lua, looper);
        looper.luaState = _lua;
        entry.AddComponent<EngineWork>();
        _temp.Step(1);
    }

    public void Dispose()
    {
        _temp.Dispose();
        _lua.Dispose();
    }

    [Theory]
    [InlineData("UpdateBeat:Add(function() busy() end)")]
    [InlineData("LateUpdateBeat:Add(function() Host.CallBack(function() busy() end, nil) end)")]
    [InlineData("coroutine.start(function() while true do coroutine.step(1) busy() end end)")]
    public void The_script_time_of_many_frames_matches_what_the_script_timed_itself(string start)
    {
        _lua.DoString(start, "start.lua");
        // The first frames compile the call paths (JIT, marshalling stubs): counted, but not the script's.
        _temp.Step(3);
        // Frame by frame, and the middle frame's ratio: a loaded machine stops the thread (or the
        // runtime collects) inside a call but outside the script's own timing in some frames; the
        // faults above are in every frame.
        var ratios = new List<double>();
        var total = 0.0;
        for (var frame = 0; frame < 30; frame++)
        {
            _lua["spent"] = 0.0;
            var before = LuaState.ScriptTicks;
            _temp.Step(1);
            var counted = LuaState.ScriptTicks - before;
            var spent = (double)_lua["spent"]!;
            total += spent;
            ratios.Add(spent / counted);
        }
        Assert.True(total > 30 * EngineWork.Ticks * 0.9, $"the busy loop ran: {total} ticks");
        ratios.Sort();
        Assert.InRange(ratios[ratios.Count / 2], 0.8, 1.0);
    }
}
