using System.Diagnostics;
using Pivra.Developer;
using PivraLua;

namespace Pivra.Bench;

/// <summary>
/// What the developer overlay's script profile costs a frame: 200 frames of a script calling a
/// busy function and a few small ones, with the profile on, against the same frames with it off
/// (which makes no call at all). Medians of five rounds taken in turn.
/// </summary>
public sealed class ProfileSuite : IBenchSuite
{
    public string Name => "profile";

    private const int Frames = 200;

    public void Run(BenchReport report)
    {
        using var lua = new LuaState();
        lua.DoString("""
            local function small(i) return i * 2 end
            local function busy(n) local x = 0 for i = 1, n do x = x + math.sin(i) + small(i) end return x end
            function Update() busy(100000) for i = 1, 200 do small(i) end end
            """, "Game");
        using var update = lua.GetFunction("Update")!;
        var profiler = new ScriptProfiler();
        profiler.Attach(lua);

        double FrameMs(bool on)
        {
            if (on) profiler.Start();
            var start = Stopwatch.GetTimestamp();
            for (var i = 0; i < Frames; i++)
            {
                update.Invoke();
                profiler.FrameEnded(1, i * 0.016);
            }
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds / Frames;
            profiler.Stop();
            return ms;
        }

        FrameMs(true);
        FrameMs(false);
        var (on, off) = Samples.Alternating(LuaSuite.Rounds, () => FrameMs(true), () => FrameMs(false));
        report.LowerIsBetter("frame.on", on, off, "ms/frame");
        profiler.Start();
        for (var i = 0; i < Frames; i++)
        {
            update.Invoke();
            profiler.FrameEnded(1, i * 0.016);
        }
        var samples = profiler.Report(ProfileScope.Window);
        profiler.Stop();
        BenchReport.Note($"frame.on: the profile on, {samples.Samples} samples in {Frames} frames; the anchor: the profile off");
    }
}
