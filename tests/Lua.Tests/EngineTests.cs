/*
 * Runs Lua scripts against the headless engine and checks what they see of frames, routines, value
 * types and destroyed objects. The constructor builds a fresh world for each test case: it
 * registers engine types, runs the base script, puts a looper on an entry object, binds the
 * routines to it and steps one frame. A test then loads script code into the Lua state, moves time
 * on with Frames, and reads the outcome from script return values, globals or the host's log.
 * Script numbers come back as doubles, which is why expectations read 10.0 and not 10.
 */
using System.Text;
using PivraEngine;

namespace PivraLua.Tests;

/// <summary>
/// Classes that name this collection run one after another and not beside other collections, so two
/// tests that step the engine never overlap.
/// </summary>
[CollectionDefinition("engine", DisableParallelization = true)]
public class EngineCollection;

public sealed class Spinner : MonoBehaviour
{
    public float speed { get; set; }
}

/// <summary>The layer on the headless engine: looper, routines, value types, destroyed objects.</summary>
[Collection("engine")]
public sealed class EngineTests : IDisposable
{
    /// <summary>
    /// One frame is about 16.7 ms, so a wait of 0.5 s in a script takes about 30 frames.
    /// </summary>
    private const float Dt = 1f / 60f;
    private readonly TempHost _temp = new();
    private readonly LuaState _lua = new();
    private readonly GameObject _entry;
    private readonly LuaLooper _looper;

    public EngineTests()
    {
        // The name given here is the path scripts use: Vector3 is reached as PivraEngine.Vector3.
        foreach (var t in new[] { typeof(PivraEngine.Object), typeof(Component), typeof(Behaviour), typeof(MonoBehaviour), typeof(GameObject),
                     typeof(Transform), typeof(Vector2), typeof(Vector3), typeof(Vector4), typeof(Color), typeof(Quaternion), typeof(Rect),
                     typeof(Resources), typeof(AsyncOperation), typeof(Spinner) })
            _lua.Register(t, "PivraEngine." + t.Name);
        _lua.RunBaseScript(fromLoader: false);
        _entry = new GameObject("entry");
        _looper = _entry.AddComponent<LuaLooper>();
        ScriptRoutines.Bind(_lua, _looper);
        _looper.luaState = _lua;
        // Spends one frame before any test script is loaded, so a test counts only its own frames:
        // Frames(10) must give exactly 10 updates.
        _temp.Step(1, Dt);
    }

    /// <summary>
    /// xUnit builds a new instance for each test case and disposes it afterwards, so globals and
    /// handlers of one script do not reach the next test.
    /// </summary>
    public void Dispose()
    {
        _temp.Dispose();
        _lua.Dispose();
    }

    private void Frames(int n) => _temp.Step(n, Dt);

    [Fact]
    public void Looper_drives_the_per_frame_late_and_fixed_events()
    {
        // The fixed handler is added with counts as its second argument and receives it as self,
        // so self.f raises counts.f.
        _lua.DoString("""
            counts = { u = 0, l = 0, f = 0, dt = 0 }
            UpdateBeat:Add(function(dt) counts.u = counts.u + 1 counts.dt = dt end)
            LateUpdateBeat:Add(function() counts.l = counts.l + 1 end)
            FixedUpdateBeat:Add(function(self) self.f = self.f + 1 end, counts)
            """);
        Frames(10);
        var r = _lua.DoString("return counts.u, counts.l, counts.f > 0, counts.dt");
        Assert.Equal(10.0, r[0]);
        Assert.Equal(10.0, r[1]);
        // Update and LateUpdate run once a frame and are counted exactly; fixed steps need not
        // match frames one to one, so only their presence is checked.
        Assert.Equal(true, r[2]);
        Assert.Equal(Dt, (double)r[3]!, 4);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_and_later_frames_still_run()
    {
        // The failing handler is added first, so n reaching 3 after three frames shows that its
        // error stopped neither the handler behind it nor the frames that followed.
        _lua.DoString("n = 0 UpdateBeat:Add(function() error('handler broke') end) UpdateBeat:Add(function() n = n + 1 end)");
        Frames(3);
        Assert.Equal(3.0, _lua["n"]);
        Assert.True(_temp.Log.Has(LogType.Error, "handler broke"));
    }

    [Theory]
    [InlineData("UpdateBeat:Add(function() first() end)", "[Lua Update] Update event: ")]
    [InlineData("LateUpdateBeat:Add(function(self) self.go() end, { go = first })", "[Lua LateUpdate] LateUpdate event: ")]
    [InlineData("coroutine.start(function() coroutine.step(1) first() end)", "[Lua routine] ")]
    public void An_error_three_calls_deep_logs_every_frame_of_the_script_and_none_of_the_dispatch(string start, string prefix)
    {
        _lua.DoBuffer(Encoding.UTF8.GetBytes($"""
            local function third() error('three deep') end
            local function second() third() end
            local function first() second() end
            {start}
            """), "game/deep.lua");
        // The routine case calls first() only after coroutine.step(1), so it needs frames to pass
        // before it fails.
        Frames(3);
        var line = _temp.Log.Lines(LogType.Error).First();
        Assert.StartsWith(prefix + "game/deep.lua:1: three deep\nstack traceback:", line);
        // Starts at -1, the value IndexOf gives for a missing frame, so the strict comparison
        // below fails for a missing frame as well as for one out of order.
        var at = -1;
        foreach (var frame in new[] { "game/deep.lua:1: in function 'third'", "game/deep.lua:2: in function 'second'", "game/deep.lua:3: in function" })
        {
            var next = line.IndexOf("\n\t" + frame, StringComparison.Ordinal);
            Assert.True(next > at, $"'{frame}' missing or out of order in:\n{line}");
            at = next;
        }
        Assert.DoesNotContain(LuaState.BaseScriptName, line);
        // Splitting on the heading gives one piece more than there are headings, so 1 means a
        // single traceback.
        Assert.Equal(1, line.Split("stack traceback:").Length - 1);
    }

    [Fact]
    public void Routines_wait_seconds_frames_end_of_frame_and_operations_and_can_be_stopped()
    {
        _lua.DoString("""
            log = {}
            local function mark(s) log[#log + 1] = s end
            coroutine.start(function() mark('a0') coroutine.step(3) mark('a3') coroutine.waitendofframe() mark('aEnd') end)
            coroutine.start(function() coroutine.wait(0.5) mark('half') end)
            stopped = coroutine.start(function() coroutine.wait(0.1) mark('never') end)
            coroutine.start(function() local op = PivraEngine.Resources.UnloadUnusedAssets() coroutine.waitop(op) mark('op ' .. tostring(op.isDone)) end)
            coroutine.stop(stopped)
            """);
        // No frame has run since the start, so the log holds only what a routine does before its
        // first wait.
        Assert.Equal("a0", _lua.DoString("return table.concat(log, ',')")[0]);
        // Two frames are enough for the operation but short of the three that step(3) asks for.
        Frames(2);
        var early = (string)_lua.DoString("return table.concat(log, ',')")[0]!;
        Assert.Contains("op true", early);
        Assert.DoesNotContain("a3", early);
        Frames(2);
        Assert.Contains("a3", (string)_lua.DoString("return table.concat(log, ',')")[0]!);
        // Makes 44 frames in all, about 0.73 s: past the 0.5 s wait, and well past the 0.1 s at
        // which the stopped routine would have logged.
        Frames(40);
        var all = (string)_lua.DoString("return table.concat(log, ',')")[0]!;
        Assert.Contains("aEnd", all);
        Assert.Contains("half", all);
        Assert.DoesNotContain("never", all);
    }

    [Fact]
    public void Waiting_outside_a_routine_is_an_error()
    {
        var r = _lua.DoString("return pcall(coroutine.wait, 1)");
        Assert.Equal(false, r[0]);
        Assert.Contains("must run inside a routine", (string)r[1]!);
    }

    [Fact]
    public void Engine_value_types_have_operators_and_fields()
    {
        // Worked through: (1, 2, 3) + (2, 2, 2) is (3, 4, 5), and x then becomes 3.5; the distance
        // to (3, 4, 0) is 5; the area is 10 * 20.
        var r = _lua.DoString("""
            local V3 = PivraEngine.Vector3
            local a = V3.New(1, 2, 3) + V3.one * 2
            local b = -V3.up
            local c = PivraEngine.Color.New(1, 0.5, 0, 1)
            local q = PivraEngine.Quaternion.identity
            local rect = PivraEngine.Rect.New(0, 0, 10, 20)
            a.x = a.x + 0.5
            return a.x, a.y, a.z, b.y, c.g, q.w, rect.width * rect.height, V3.Distance(V3.zero, V3.New(3, 4, 0)), a == V3.New(3.5, 4, 5)
            """);
        Assert.Equal(new object?[] { 3.5, 4.0, 5.0, -1.0, 0.5, 1.0, 200.0, 5.0, true }, r);
        var v = (Vector3)_lua.DoString("return PivraEngine.Vector3.New(1, 2, 3)")[0]!;
        Assert.Equal(new Vector3(1, 2, 3), v);
    }

    [Fact]
    public void Engine_objects_destroyed_on_the_csharp_side_are_recognisable_from_scripts()
    {
        var go = new GameObject("victim");
        var spinner = go.AddComponent<Spinner>();
        _lua["held"] = spinner;
        Assert.Equal(false, _lua.DoString("return IsNil(held)")[0]);
        PivraEngine.Object.Destroy(go);
        Frames(1);
        var r = _lua.DoString("return IsNil(held), pcall(function() return held.speed end)");
        Assert.Equal(true, r[0]);
        Assert.Equal(false, r[1]);
        Assert.Contains("destroyed", (string)r[2]!);
        // Lua calls no metamethod when it compares userdata with nil, so true means the destroyed
        // object arrived as nil itself, unlike held, which was passed in while alive.
        _lua["again"] = spinner;
        Assert.Equal(true, _lua.DoString("return again == nil")[0]);
    }

    [Fact]
    public void Component_float_property_reads_and_writes_through_the_engine_object()
    {
        var s = _entry.AddComponent<Spinner>();
        _lua["sp"] = s;
        // Steps of 0.5 are exact in both float and double, so ten of them from zero give exactly
        // 5.
        _lua.DoString("for i = 1, 10 do sp.speed = sp.speed + 0.5 end");
        Assert.Equal(5f, s.speed);
        Assert.Equal("entry", _lua.DoString("return sp.gameObject.name")[0]);
    }

    [Fact]
    public void Looper_releases_dropped_references_each_frame()
    {
        for (int i = 0; i < 20; i++) Drop();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The finalizers have run by now; this frame lets the looper release what they left, so
        // the direct call below finds nothing more to do.
        Frames(1);
        Assert.Equal(0, _lua.ReleaseDeadReferences());
    }

    /// <summary>
    /// A method of its own, so that no local of the test keeps the function object reachable when
    /// the collector runs.
    /// </summary>
    private void Drop() => _ = _lua.GetFunction("Update");
}
