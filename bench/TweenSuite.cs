using System.Diagnostics;
using System.Runtime.CompilerServices;
using GameShell;
using PivraEngine;
using PivraLua;
using PivraToolkit;
using PivraTween;

namespace Pivra.Bench;

/// <summary>
/// 10,000 position tweens on 10,000 objects: the frame cost of the tween engine against a hand-written
/// loop that lerps the same transforms with the same ease (the floor of any tween engine; the same
/// loop with the curve folded in by the compiler is printed too), the bytes a
/// frame allocates while they run, the bytes of creating and completing 10,000 tweens through the
/// facade against the wrappers the scripts receive, and the same tweens created from a Lua script.
/// </summary>
public sealed class TweenSuite : IBenchSuite
{
    private const int Objects = 10_000;
    private const int Frames = 300;
    private const float Frame = 1f / 60f;
    private const float LongDuration = 1000f;
    private const Ease Curve = Ease.OutQuad;

    public string Name => "tween";

    public void Run(BenchReport report)
    {
        using var host = new EngineHost(new EngineOptions { PersistentDataPath = Path.Combine(Path.GetTempPath(), "pivra-bench-tween"), LogToStandardOutput = false });
        var transforms = new Transform[Objects];
        for (var i = 0; i < Objects; i++) transforms[i] = new GameObject("o" + i).transform;

        // the floor: each transform lerped from its start to its end on its own clock with its own ease,
        // evaluated by the same curve function, written out by hand over flat arrays in the same frame
        // hook. (Each object's ease is data, as in any engine that runs tweens of any ease; a constant
        // would let the compiler fold the curve into the loop, which no tween engine can have.)
        var starts = new Vector3[Objects];
        var ends = new Vector3[Objects];
        var clocks = new float[Objects];
        var eases = new Ease[Objects];
        Array.Fill(eases, Curve);
        void HandLoop()
        {
            var dt = Time.deltaTime;
            for (var i = 0; i < Objects; i++)
            {
                var e = EaseCurves.Evaluate(eases[i], (clocks[i] += dt) / LongDuration);
                var s = starts[i];
                var d = ends[i];
                transforms[i].localPosition = new Vector3(s.x + (d.x - s.x) * e, s.y + (d.y - s.y) * e, s.z + (d.z - s.z) * e);
            }
        }
        for (var i = 0; i < Objects; i++) ends[i] = new Vector3(i % 100, i / 100, 0f);
        Action handLoop = HandLoop;
        void FoldedLoop()
        {
            var dt = Time.deltaTime;
            for (var i = 0; i < Objects; i++)
            {
                var e = EaseCurves.Evaluate(Curve, (clocks[i] += dt) / LongDuration);
                var s = starts[i];
                var d = ends[i];
                transforms[i].localPosition = new Vector3(s.x + (d.x - s.x) * e, s.y + (d.y - s.y) * e, s.z + (d.z - s.z) * e);
            }
        }
        Action foldedLoop = FoldedLoop;

        // the two take turns, so that a busy machine weighs on both alike; the best round of each counts
        double anchorMs = double.MaxValue, foldedMs = double.MaxValue, oursMs = double.MaxValue, anchorBytes = 0, oursBytes = 0;
        for (var turn = 0; turn < 4; turn++)
        {
            host.Updated += handLoop;
            var (ms, bytes) = Frames_(host);
            host.Updated -= handLoop;
            (anchorMs, anchorBytes) = (Math.Min(anchorMs, ms), Math.Max(anchorBytes, bytes));

            host.Updated += foldedLoop;
            foldedMs = Math.Min(foldedMs, Frames_(host).Ms);
            host.Updated -= foldedLoop;

            var tweens = TweenManager.Current;
            tweens.Reserve(Objects);
            for (var i = 0; i < Objects; i++) tweens.LocalMove(transforms[i], ends[i], LongDuration).SetEase(Curve);
            (ms, bytes) = Frames_(host);
            (oursMs, oursBytes) = (Math.Min(oursMs, ms), Math.Max(oursBytes, bytes));
            TweenManager.Reset();
        }
        report.LowerIsBetter("frame_10k_ms", oursMs, anchorMs, "ms/frame");
        report.LowerIsBetter("frame_10k_ms_vs_folded_ease", oursMs, foldedMs, "ms/frame");
        report.LowerIsBetter("frame_alloc", oursBytes, anchorBytes, "bytes/frame");

        // creating and completing through the facade, pools warm, against the wrappers alone
        CreateAndComplete(host, transforms);
        var facadeBytes = CreateAndComplete(host, transforms);
        var wrapperBytes = WrapperBytes();
        report.LowerIsBetter("create_complete_10k", facadeBytes, wrapperBytes, "bytes");

        var csRate = Best(() => CreateRate(() => { for (var i = 0; i < Objects; i++) DoTween.LocalMoveTo(transforms[i], ends[i], LongDuration); }));
        TweenManager.Reset();
        LuaFigures(report, host, transforms, csRate, anchorMs);
        TweenManager.Reset();
    }

    private static (double Ms, double Bytes) Frames_(EngineHost host)
    {
        // long enough for tiered compilation to replace the first code (it waits for calls to settle)
        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < 500) host.Step(Frame);
        var best = double.MaxValue;
        var bytes = 0.0;
        for (var round = 0; round < 5; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (var i = 0; i < Frames; i++) host.Step(Frame);
            best = Math.Min(best, sw.Elapsed.TotalMilliseconds / Frames);
            bytes = Math.Max(bytes, (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames);
        }
        return (best, bytes);
    }

    /// <summary>Bytes allocated by making 10,000 half-second moves through the facade and running them to their end.</summary>
    private static long CreateAndComplete(EngineHost host, Transform[] transforms)
    {
        TweenManager.Current.Reserve(Objects);
        host.Step(Frame);
        var target = new Vector3(1f, 2f, 0f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Objects; i++) DoTween.LocalMoveTo(transforms[i], target, 0.5f);
        while (TweenManager.Current.Count > 0) host.Step(Frame);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>Bytes of 10,000 facade wrappers and nothing else.</summary>
    private static long WrapperBytes()
    {
        var keep = new object[Objects];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Objects; i++) keep[i] = RuntimeHelpers.GetUninitializedObject(typeof(DoTween));
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        GC.KeepAlive(keep);
        return bytes;
    }

    private static double CreateRate(Action create)
    {
        TweenManager.Reset();
        TweenManager.Current.Reserve(Objects);
        var sw = Stopwatch.StartNew();
        create();
        return Objects / sw.Elapsed.TotalSeconds;
    }

    private static double Best(Func<double> run)
    {
        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < 1500) run();
        double best = 0;
        for (var i = 0; i < 5; i++) best = Math.Max(best, run());
        return best;
    }

    private static void LuaFigures(BenchReport report, EngineHost host, Transform[] transforms, double csRate, double anchorMs)
    {
        using var lua = new LuaState();
        var exports = new ScriptExports()
            .Add(typeof(PivraEngine.Object)).Add(typeof(Component)).Add(typeof(GameObject)).Add(typeof(Transform)).Add(typeof(Vector3))
            .AddPrefixed(typeof(DoTween), TweenExports.FacadeName);
        foreach (var t in TweenExports.Enumerations) exports.Add(t);
        lua.RegisterAll(exports.Registrations.Select(r => (r.Type, (string?)r.ScriptName)));
        lua.DoString(exports.AliasScript(), ScriptExports.AliasChunkName);
        lua.DoString("objs = {}");
        using (var objs = lua.GetTable("objs")!)
            for (var i = 0; i < Objects; i++) objs[i + 1] = transforms[i];
        lua.DoString($$"""
            function make()
                local V, move, objs = PivraEngine.Vector3.New, DoTween.LocalMoveTo, objs
                for i = 1, {{Objects}} do
                    move(objs[i], V(i % 100, math.floor(i / 100), 0), {{LongDuration}}):Ease({{(int)Curve}})
                end
            end
            """);
        using var make = lua.GetFunction("make")!;
        var luaRate = Best(() => CreateRate(() => make.Invoke()));
        report.HigherIsBetter("lua_create_per_s_vs_cs", luaRate, csRate, "tweens/s");

        CreateRate(() => make.Invoke());
        var (luaMs, _) = Frames_(host);
        report.LowerIsBetter("lua_frame_10k_ms", luaMs, anchorMs, "ms/frame");
    }
}
