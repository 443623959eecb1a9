using System.Diagnostics;
using System.Text.RegularExpressions;
using Pivra.Developer;
using PivraLua;

namespace GameShell.Tests.DevTools;

/// <summary>
/// The script profile samples a real VM through jit.profile: two busy functions whose loops run 3:1
/// show 3:1 in the folded stacks; the engine's time between script calls is nobody's; frames leave
/// the window after ten seconds; stopped, it takes no sample; a new VM is profiled from its start.
/// </summary>
public sealed partial class ScriptProfilerTests : IDisposable
{
    // two functions with the same loop, so that samples divide as their loop counts do
    private const string Game = """
        function busyA(n) local x = 0 for i = 1, n do x = x + math.sin(i) end return x end
        function busyB(n) local x = 0 for i = 1, n do x = x + math.sin(i) end return x end
        function Update() busyA(30000) busyB(10000) end
        """;

    private LuaState _lua = new();
    private readonly ScriptProfiler _profiler = new();

    public ScriptProfilerTests()
    {
        _profiler.Attach(_lua);
        _lua.DoString(Game, "Game");
    }

    public void Dispose()
    {
        _profiler.Stop();
        _lua.Dispose();
    }

    /// <summary>Runs frames of <paramref name="frame"/> until the window holds <paramref name="samples"/> samples.</summary>
    private ProfileReport FramesUntil(int samples, Action frame)
    {
        var limit = Stopwatch.StartNew();
        var clock = 0.0;
        while (true)
        {
            for (var i = 0; i < 10; i++)
            {
                frame();
                // 10 µs of the window's clock a frame: the ten seconds it keeps hold a million of
                // these short frames, more than the samples asked for take at the kernel's tick
                _profiler.FrameEnded(16, clock += 0.00001);
            }
            var report = _profiler.Report(ProfileScope.Window);
            if (report.Samples >= samples) return report;
            Assert.True(limit.Elapsed < TimeSpan.FromSeconds(60), $"only {report.Samples} samples in a minute");
        }
    }

    private static int Leaf(ProfileReport report, string name) =>
        report.Stacks.Functions().FirstOrDefault(f => f.Name == name).Self;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "raise")]
    private static extern int Raise(int signal);

    [Fact]
    public void A_profiling_tick_that_comes_after_the_profile_stopped_does_not_end_the_process()
    {
        using var update = _lua.GetFunction("Update")!;
        _profiler.Start();
        update.Invoke();
        _profiler.Stop();
        // A tick sent before the stop and delivered after it, as a loaded machine does: with the
        // default action put back, it would end this test process here.
        Assert.Equal(0, Raise(27));
        _profiler.Start();
        update.Invoke();
        Assert.True(_profiler.Running);
    }

    [Fact]
    public void Two_busy_functions_looping_three_to_one_take_samples_three_to_one()
    {
        using var update = _lua.GetFunction("Update")!;
        _profiler.Start();
        var report = FramesUntil(800, update.Invoke);

        var a = Leaf(report, "Game:busyA");
        var b = Leaf(report, "Game:busyB");
        Assert.True(b > 0, report.Stacks.Text());
        Assert.InRange((double)a / b, 3 * 0.7, 3 * 1.5); // samples come at the kernel's tick, unevenly on a loaded machine
        Assert.True(a + b > report.Samples * 0.9, $"busyA {a} + busyB {b} of {report.Samples}:\n{report.Stacks.Text()}");
        // the stacks run from the caller down to the busy function
        Assert.Contains(report.Stacks.Stacks, s => s.Frames.SequenceEqual(["Game:3", "Game:busyA"]));
        Assert.Equal(report.Samples, report.States.Sum(s => s.Samples));
    }

    [Fact]
    public void Samples_keep_coming_while_other_threads_of_the_process_are_busy()
    {
        // The profiling timer's tick goes to whichever thread of the process runs when it expires:
        // in a game that is often the renderer or the runtime's, while the VM's thread runs a script.
        using var stop = new CancellationTokenSource();
        var spinners = Enumerable.Range(0, 3).Select(_ => new Thread(() => { while (!stop.IsCancellationRequested) Thread.SpinWait(1000); }) { IsBackground = true }).ToList();
        spinners.ForEach(t => t.Start());
        try
        {
            using var update = _lua.GetFunction("Update")!;
            for (var round = 0; round < 10; round++)
            {
                _profiler.Start();
                var report = FramesUntil(300, update.Invoke);
                Assert.True(Leaf(report, "Game:busyA") > 0, report.Stacks.Text());
                _profiler.Stop();
            }
        }
        finally
        {
            stop.Cancel();
            spinners.ForEach(t => t.Join());
        }
    }

    [Fact]
    public void The_engine_s_time_between_script_calls_is_counted_for_no_script_function()
    {
        // as in a game: C# works (drawing, then the engine's update before the scripts' turn) as long
        // as the scripts do, before the frame ends and after it
        using var update = _lua.GetFunction("Update")!;
        // the scripts' time a frame, warm and at its shortest: one cold or preempted call would make
        // the engine's share so large that the scripts' samples hardly come
        var scriptTime = TimeSpan.MaxValue;
        for (var i = 0; i < 8; i++)
        {
            var took = Stopwatch.StartNew();
            update.Invoke();
            if (took.Elapsed < scriptTime) scriptTime = took.Elapsed;
        }
        void Spin(TimeSpan time)
        {
            var busy = Stopwatch.StartNew();
            while (busy.Elapsed < time) { }
        }
        _profiler.Start();
        var report = FramesUntil(400, () =>
        {
            Spin(scriptTime / 2);
            _profiler.FrameEnded(16, 0);
            Spin(scriptTime / 2);
            update.Invoke();
        });

        var busyFunctions = Leaf(report, "Game:busyA") + Leaf(report, "Game:busyB");
        Assert.True(busyFunctions > report.Samples * 0.9, $"the busy functions have {busyFunctions} of {report.Samples}:\n{report.Stacks.Text()}");
    }

    [Fact]
    public void The_window_keeps_ten_seconds_of_frames_and_the_slowest_frame_is_the_one_with_most_script_time()
    {
        using var busyA = _lua.GetFunction("busyA")!;
        using var busyB = _lua.GetFunction("busyB")!;
        _profiler.Start();
        void Frame(LuaFunction busy, double ms, double at)
        {
            var took = Stopwatch.StartNew();
            while (took.ElapsedMilliseconds < 150) busy.Invoke(20000);
            _profiler.FrameEnded(ms, at);
        }
        Frame(busyA, 20, 0);
        Frame(busyB, 90, 5);
        Frame(busyA, 30, 9);

        // called from C# a function has no name to go by: it is named by the line it starts on
        // (the profile's own functions, run from C# at a frame's end, are real VM time too; not counted here)
        string[] Leaves(ProfileScope scope) => _profiler.Report(scope).Stacks.Functions().Where(f => f.Self > 0 && !f.Name.StartsWith("devtools.profile", StringComparison.Ordinal)).Select(f => f.Name).Order().ToArray();
        Assert.Equal(["Game:1", "Game:2"], Leaves(ProfileScope.Window));
        Assert.Equal(["Game:2"], Leaves(ProfileScope.Slowest));
        Assert.Equal(["Game:1"], Leaves(ProfileScope.Last));
        var window = _profiler.Report(ProfileScope.Window);
        Assert.Equal((3, 140.0), (window.Frames, window.ScriptMs));

        // ten seconds after the first frame it leaves the window; the others stay
        _profiler.FrameEnded(1, 10.5);
        window = _profiler.Report(ProfileScope.Window);
        Assert.Equal((3, 121.0), (window.Frames, window.ScriptMs));
        _profiler.FrameEnded(1, 15.5);
        Assert.Equal(["Game:1"], Leaves(ProfileScope.Window));
    }

    [Fact]
    public void Off_it_is_not_in_the_vm_and_makes_no_call_and_a_new_vm_is_profiled_from_its_start()
    {
        bool ProfileLoaded() => _lua.DoString("return package.loaded['jit.profile'] ~= nil")[0] is true;
        var ticks = LuaState.ScriptTicks;
        _profiler.FrameEnded(16, 0);
        Assert.Equal(ticks, LuaState.ScriptTicks);
        Assert.False(ProfileLoaded());

        using (var update = _lua.GetFunction("Update")!)
        {
            _profiler.Start();
            Assert.True(ProfileLoaded());
            var on = FramesUntil(20, update.Invoke);
            _profiler.Stop();
            ticks = LuaState.ScriptTicks;
            _profiler.FrameEnded(16, 1000);
            Assert.Equal(ticks, LuaState.ScriptTicks);
            Assert.Equal(on.Frames, _profiler.Report(ProfileScope.Window).Frames);
            _profiler.Start();
        }

        // a reload: the old VM goes, the profile goes on in the new one
        _lua.Dispose();
        _lua = new LuaState();
        _profiler.Attach(_lua);
        _lua.DoString(Game.Replace("busyA", "busyC"), "Reloaded");
        using var reloaded = _lua.GetFunction("Update")!;
        var report = FramesUntil(50, reloaded.Invoke);
        Assert.True(Leaf(report, "Reloaded:busyC") > 0, report.Stacks.Text());
        Assert.Equal(0, Leaf(report, "Game:busyA"));
    }

    [Fact]
    public void The_folded_text_is_stack_count_lines_that_read_back_the_same_even_for_a_chunk_named_on_two_lines()
    {
        _lua.DoString("""
            local odd = loadstring("local x = 0 for i = 1, 40000 do x = x + math.sin(i) end return x", "=two\nlines")
            function Both() Update() odd() end
            """, "Both");
        using var both = _lua.GetFunction("Both")!;
        _profiler.Start();
        var report = FramesUntil(80, both.Invoke);
        var text = report.Stacks.Text();
        Assert.Contains("two lines", text);
        Assert.All(text.Split('\n'), line => Assert.Matches(FoldedLine(), line));
        Assert.Equal(text, FoldedStacks.Parse(text + "\n").Text());
        Assert.Equal(report.Samples, FoldedStacks.Parse(text).Samples);
    }

    [GeneratedRegex(@"^[^; ][^;]*(;[^;]+)* [1-9]\d*$")]
    private static partial Regex FoldedLine();
}
