/*
 * Measures calls per second and bytes allocated per call across the C#/Lua boundary for four
 * shapes: static, property, string and call. Each in-process side prepares its Lua functions in
 * its constructor and publishes timed runs in a Workloads dictionary keyed by shape. LuaSuite.Run
 * hands these to Interleaved, then has NLuaAnchor measure in a child process and reads its figures
 * from standard output. The shape names join the parts, so a new shape needs the same key in the
 * workloads, in both lists in Run and in what NLuaAnchor emits.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using PivraEngine;
using PivraLua;
using static PivraLua.Interop.LuaNative;

namespace Pivra.Bench;

/// <summary>
/// Not a static class, because it is passed as a type argument to MoonSharp's RegisterType and
/// CreateStatic, which C# does not allow for static classes.
/// </summary>
public sealed class BenchCalc
{
    public static double Add(double a, double b) => a + b;
    public static string Echo(string s) => s;
}

/// <summary>
/// Calls per second across the Lua boundary, ours against NLua (Lua 5.4), MoonSharp and a raw
/// LuaJIT baseline on the same four workloads: for the script-to-host workloads the raw anchor is
/// real C lua_CFunctions (bench/native/bench_anchor.c) and LuaJIT's FFI calling plain C functions
/// is printed as the limit; for C# calling a Lua function it is the bare Lua C API sequence from
/// C#. NLua runs in a child process so that its Lua 5.4 library and LuaJIT never share one
/// symbol namespace. Every rate is the median [min–max] of five rounds after a warm-up; in each
/// round every shape runs on ours and on each in-process anchor in turn.
/// </summary>
public sealed class LuaSuite : IBenchSuite
{
    public string Name => "lua";

    /// <summary>
    /// Boundary crossings per timed run, not loop passes: the property loops make n / 2 passes,
    /// here 1,000,000, with one read and one write each. Keep it even: for n = 5 the Lua loop would
    /// make 2 passes and 4 crossings while Rate still counted 5.
    /// </summary>
    private const int N = 2_000_000;
    internal const int Rounds = 5;

    public void Run(BenchReport report)
    {
        // Opened before Ours and MoonSharpAnchor create their GameObjects. Using declarations are
        // disposed in reverse order, so the host outlives the Lua states below it.
        using var host = new EngineHost(new EngineOptions { PersistentDataPath = Path.Combine(Path.GetTempPath(), "pivra-bench") });
        using var ours = new Ours();
        using var raw = new Raw();
        using var ffi = new Ffi();
        var moon = new MoonSharpAnchor();
        var sides = new (string Name, Dictionary<string, Func<double>> Workloads)[]
        {
            ("ours", ours.Workloads), ("raw", raw.Workloads), ("ffi", ffi.Workloads), ("moonsharp", moon.Workloads),
        };
        var rates = Interleaved(sides);
        var nlua = NLuaAnchor.MeasureInChild();

        BenchReport.Note("static: a script calls a static C# method (2 numbers); property: reads and writes a component's float;");
        BenchReport.Note("string: passes and returns a string; call: C# calls a Lua function. .raw: real C functions on the Lua C API");
        BenchReport.Note("(for call: the Lua C API sequence from C#); .ffi: LuaJIT's FFI calling plain C, the limit");
        BenchReport.Note($"LuaJIT compiles in our VM: {(ours.JitCompiles ? "yes" : "NO (no room for its machine code: every figure is the interpreter's)")}");
        BenchReport.Note($"ours, .raw, .ffi and .moonsharp are measured in turn, shape by shape, in each of {Rounds} rounds; .nlua runs after them in a child");
        foreach (var shape in new[] { "static", "property", "string", "call" })
        {
            var mine = rates[("ours", shape)];
            // The child's dictionary can lack shapes or be empty, hence the fallback to an empty
            // Samples instead of a missing-key exception.
            report.HigherIsBetter($"{shape}.nlua", mine, nlua.GetValueOrDefault(shape, new Samples()), "calls/s");
            report.HigherIsBetter($"{shape}.moonsharp", mine, rates[("moonsharp", shape)], "calls/s");
            report.HigherIsBetter($"{shape}.raw", mine, rates[("raw", shape)], "calls/s");
            // Ffi has no call workload, so its key is tried first and the call.ffi line is left
            // out.
            if (rates.TryGetValue(("ffi", shape), out var limit))
                report.HigherIsBetter($"{shape}.ffi", mine, limit, "calls/s");
        }
        // Comes after the timing, since BytesPerCall runs each body twice more. NLua's figure
        // arrives as a single sample, so its median is that value.
        foreach (var shape in new[] { "static", "property", "string", "call" })
            report.LowerIsBetter($"{shape}.alloc", ours.BytesPerCall(shape), nlua.GetValueOrDefault(shape + ".alloc", new Samples()).Median, "bytes/call");
    }

    /// <summary>
    /// Every side's workloads warmed up once (JIT, compiled accessors), then <see cref="Rounds"/>
    /// rounds in which each shape is measured on every side in turn, so that a change in the
    /// machine's load reaches ours and the anchors alike.
    /// </summary>
    private static Dictionary<(string Side, string Shape), Samples> Interleaved((string Name, Dictionary<string, Func<double>> Workloads)[] sides)
    {
        var rates = new Dictionary<(string, string), Samples>();
        foreach (var (name, workloads) in sides)
            foreach (var (shape, run) in workloads)
            {
                // The warm-up rate is dropped. The sides in Run give 4 + 4 + 3 + 4 = 15 warm-ups,
                // then 75 measured runs over five rounds.
                run();
                rates[(name, shape)] = new Samples();
            }
        var shapes = sides.SelectMany(s => s.Workloads.Keys).Distinct().ToArray();
        for (int round = 0; round < Rounds; round++)
            foreach (var shape in shapes)
                foreach (var (name, workloads) in sides)
                    if (workloads.TryGetValue(shape, out var run))
                        rates[(name, shape)].Add(run());
        return rates;
    }

    /// <summary>One warm-up run (JIT, compiled accessors), then <see cref="Rounds"/> measured ones.</summary>
    internal static Samples Rounded(Func<double> run)
    {
        run();
        return Samples.Of(Rounds, run);
    }

    /// <summary>
    /// Runs body once and divides calls by the elapsed seconds: 2,000,000 calls in 0.5 s give
    /// 4,000,000. The count is not checked against body, so callers must pass the crossings it
    /// really makes.
    /// </summary>
    internal static double Rate(int calls, Action body)
    {
        var start = Stopwatch.GetTimestamp();
        body();
        return calls / Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    /// <summary>
    /// Compiles body as a Lua function of n and returns it without running it. The bodies copy
    /// globals such as BenchCalc.Add into locals first, so that lookup happens once per Invoke and
    /// not once per pass.
    /// </summary>
    private static LuaFunction Loop(LuaState lua, string body) =>
        lua.DoString($"return function(n) {body} end")[0] as LuaFunction ?? throw new InvalidOperationException();

    private sealed class Ours : IDisposable
    {
        private readonly LuaState _lua = new();
        /// <summary>
        /// The untimed bodies, kept so that BytesPerCall measures the same work that Workloads
        /// times.
        /// </summary>
        private readonly Dictionary<string, Action> _bodies = new();
        public readonly Dictionary<string, Func<double>> Workloads = new();
        public bool JitCompiles => _lua.JitCompiles;

        public Ours()
        {
            _lua.Register(typeof(BenchCalc), "BenchCalc");
            _lua.Register(typeof(Camera), "Camera");
            _lua["sp"] = new GameObject("bench").AddComponent<Camera>();
            var stat = Loop(_lua, "local add = BenchCalc.Add for i = 1, n do add(i, 1) end");
            var prop = Loop(_lua, "local sp = sp for i = 1, n / 2 do sp.orthographicSize = sp.orthographicSize + 1 end");
            var str = Loop(_lua, "local echo = BenchCalc.Echo for i = 1, n do echo('hello') end");
            var f = _lua.DoString("return function(a, b) return a + b end")[0] as LuaFunction ?? throw new InvalidOperationException();
            _bodies["static"] = () => stat.Invoke(N);
            _bodies["property"] = () => prop.Invoke(N);
            _bodies["string"] = () => str.Invoke(N);
            _bodies["call"] = () => { for (int i = 0; i < N; i++) f.Invoke<double, double, double>(i, 1); };
            // The deconstructed variables are new in each pass, so each lambda keeps its own body.
            // N also fits property, whose N / 2 passes cross twice.
            foreach (var (shape, body) in _bodies) Workloads[shape] = () => Rate(N, body);
        }

        /// <summary>
        /// Allocated returns a double, so fractions survive: 1,000,000 bytes over 2,000,000 calls
        /// give 0.5.
        /// </summary>
        public double BytesPerCall(string shape) => Allocated(_bodies[shape]) / N;

        public void Dispose() => _lua.Dispose();
    }

    /// <summary>
    /// The first run takes one-time allocations out of the reading. The counter covers managed
    /// memory allocated by the calling thread, so Lua's native memory is not included and body must
    /// do its work on this thread.
    /// </summary>
    internal static double Allocated(Action body)
    {
        body();
        long before = GC.GetAllocatedBytesForCurrentThread();
        body();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>The raw anchor: C functions from bench/native/bench_anchor.c in the same LuaJIT, no binding layer.</summary>
    private sealed class Raw : IDisposable
    {
        /// <summary>
        /// Has no extension because DllImport probes for the platform's own; Ffi appends .so to the
        /// same name, so both sides depend on it.
        /// </summary>
        internal const string Library = "libpivra_bench";

        [DllImport(Library)] private static extern void pivra_bench_open(IntPtr L);

        private readonly LuaState _lua = new();
        public readonly Dictionary<string, Func<double>> Workloads;

        public Raw()
        {
            var L = _lua.L;
            // Must run before the first Invoke: the loops read rawadd, rawsp and rawecho, which no
            // C# here sets.
            pivra_bench_open(L);
            var stat = Loop(_lua, "local add = rawadd for i = 1, n do add(i, 1) end");
            var prop = Loop(_lua, "local sp = rawsp for i = 1, n / 2 do sp.orthographicSize = sp.orthographicSize + 1 end");
            var str = Loop(_lua, "local echo = rawecho for i = 1, n do echo('hello') end");
            _lua.DoString("function f(a, b) return a + b end");
            // luaL_ref pops the function pushed here and returns its integer key in the registry,
            // so the timed loop fetches f without a global lookup by name.
            RawGetField(L, LUA_GLOBALSINDEX, "f");
            int fref = luaL_ref(L, LUA_REGISTRYINDEX);
            Workloads = new()
            {
                ["static"] = () => Rate(N, () => stat.Invoke(N)),
                ["property"] = () => Rate(N, () => prop.Invoke(N)),
                ["string"] = () => Rate(N, () => str.Invoke(N)),
                ["call"] = () => Rate(N, () =>
                {
                    // The C API fixes the order: the function, its arguments left to right, then
                    // lua_pcall with 2 arguments and 1 result. On failure the error message is on
                    // top of the stack and goes into the exception.
                    for (int i = 0; i < N; i++)
                    {
                        lua_rawgeti(L, LUA_REGISTRYINDEX, fref);
                        lua_pushnumber(L, i);
                        lua_pushnumber(L, 1);
                        if (lua_pcall(L, 2, 1, 0) != 0) throw new InvalidOperationException(ToStr(L, -1));
                        _ = lua_tonumber(L, -1);
                        // Drops the result; otherwise the stack would grow by one slot per pass
                        // and overflow.
                        lua_settop(L, 0);
                    }
                }),
            };
        }

        public void Dispose() => _lua.Dispose();
    }

    /// <summary>The limit: LuaJIT's FFI calling the plain C functions of the same library, and a C struct's field.</summary>
    private sealed class Ffi : IDisposable
    {
        private readonly LuaState _lua = new();
        public readonly Dictionary<string, Func<double>> Workloads;

        public Ffi()
        {
            var path = Path.Combine(AppContext.BaseDirectory, Raw.Library + ".so");
            // With two dollar signs only double braces interpolate, so the struct's single braces
            // reach Lua unchanged. benchC and ffisp are globals because the loops below are
            // separate chunks and cannot see this chunk's locals. The path lands in a quoted Lua
            // string, where a backslash would start an escape.
            _lua.DoString($$"""
                local ffi = require("ffi")
                ffi.cdef[[
                  double pivra_bench_add_numbers(double a, double b);
                  const char *pivra_bench_echo_text(const char *s);
                  typedef struct { float size; } bench_camera;
                ]]
                benchC = ffi.load("{{path}}")
                ffisp = ffi.new("bench_camera", 5)
                """);
            var stat = Loop(_lua, "local add = benchC.pivra_bench_add_numbers for i = 1, n do add(i, 1) end");
            var prop = Loop(_lua, "local sp = ffisp for i = 1, n / 2 do sp.size = sp.size + 1 end");
            // The C function returns a char pointer; ffi.string copies it into a Lua string, so
            // this shape also ends with a Lua string.
            var str = Loop(_lua, "local echo, str = benchC.pivra_bench_echo_text, require('ffi').string for i = 1, n do str(echo('hello')) end");
            Workloads = new()
            {
                ["static"] = () => Rate(N, () => stat.Invoke(N)),
                ["property"] = () => Rate(N, () => prop.Invoke(N)),
                ["string"] = () => Rate(N, () => str.Invoke(N)),
            };
        }

        public void Dispose() => _lua.Dispose();
    }

    /// <summary>
    /// MoonSharp is an interpreter in managed code, so this side holds no native Lua state to
    /// dispose.
    /// </summary>
    private sealed class MoonSharpAnchor
    {
        public readonly Dictionary<string, Func<double>> Workloads;

        public MoonSharpAnchor()
        {
            // Registration comes first because MoonSharp, by default, does not convert objects of
            // unregistered CLR types such as the Camera assigned to sp.
            MoonSharp.Interpreter.UserData.RegisterType<BenchCalc>();
            MoonSharp.Interpreter.UserData.RegisterType<Camera>();
            var script = new MoonSharp.Interpreter.Script();
            script.Globals["BenchCalc"] = MoonSharp.Interpreter.UserData.CreateStatic<BenchCalc>();
            script.Globals["sp"] = new GameObject("moon").AddComponent<Camera>();
            // A quarter of the outer N, 500,000 crossings. Rate gets the same n, so the rates stay
            // comparable.
            const int n = N / 4;
            var stat = script.DoString("return function(n) local add = BenchCalc.Add for i = 1, n do add(i, 1) end end");
            var prop = script.DoString("return function(n) local sp = sp for i = 1, n / 2 do sp.orthographicSize = sp.orthographicSize + 1 end end");
            var str = script.DoString("return function(n) local echo = BenchCalc.Echo for i = 1, n do echo('hello') end end");
            var f = script.DoString("return function(a, b) return a + b end");
            Workloads = new()
            {
                ["static"] = () => Rate(n, () => script.Call(stat, n)),
                ["property"] = () => Rate(n, () => script.Call(prop, n)),
                ["string"] = () => Rate(n, () => script.Call(str, n)),
                ["call"] = () => Rate(n, () => { for (int i = 0; i < n; i++) script.Call(f, (double)i, 1.0); }),
            };
        }
    }
}

/// <summary>The NLua anchor, run alone in a child process by the lua suite.</summary>
public sealed class NLuaAnchor : IBenchSuite
{
    /// <summary>
    /// MeasureInChild passes this same text as the child's argument; change both together.
    /// </summary>
    public string Name => "lua-nlua-anchor";
    private const int N = 500_000;

    /// <summary>
    /// Results go to standard output through Emit, where the parent process reads them, and not
    /// into report. As a separate process it needs its own EngineHost for the Camera.
    /// </summary>
    public void Run(BenchReport report)
    {
        using var host = new EngineHost(new EngineOptions { PersistentDataPath = Path.Combine(Path.GetTempPath(), "pivra-bench") });
        using var lua = new NLua.Lua();
        lua.RegisterFunction("add", null, typeof(BenchCalc).GetMethod(nameof(BenchCalc.Add)));
        lua.RegisterFunction("echo", null, typeof(BenchCalc).GetMethod(nameof(BenchCalc.Echo)));
        lua["sp"] = new GameObject("nlua").AddComponent<Camera>();
        var stat = (NLua.LuaFunction)lua.DoString("return function(n) local add = add for i = 1, n do add(i, 1) end end")[0];
        var prop = (NLua.LuaFunction)lua.DoString("return function(n) local sp = sp for i = 1, n / 2 do sp.orthographicSize = sp.orthographicSize + 1 end end")[0];
        var str = (NLua.LuaFunction)lua.DoString("return function(n) local echo = echo for i = 1, n do echo('hello') end end")[0];
        var f = (NLua.LuaFunction)lua.DoString("return function(a, b) return a + b end")[0];
        Emit("static", LuaSuite.Rounded(() => LuaSuite.Rate(N, () => stat.Call(N))));
        Emit("property", LuaSuite.Rounded(() => LuaSuite.Rate(N, () => prop.Call(N))));
        Emit("string", LuaSuite.Rounded(() => LuaSuite.Rate(N, () => str.Call(N))));
        Emit("call", LuaSuite.Rounded(() => LuaSuite.Rate(N, () => { for (int i = 0; i < N; i++) f.Call((double)i, 1.0); })));
        // One reading in a one-element Samples, so that allocation figures use the same line
        // format as rates.
        Emit("static.alloc", new Samples([LuaSuite.Allocated(() => stat.Call(N)) / N]));
        Emit("property.alloc", new Samples([LuaSuite.Allocated(() => prop.Call(N)) / N]));
        Emit("string.alloc", new Samples([LuaSuite.Allocated(() => str.Call(N)) / N]));
        Emit("call.alloc", new Samples([LuaSuite.Allocated(() => { for (int i = 0; i < N; i++) f.Call((double)i, 1.0); }) / N]));
    }

    /// <summary>
    /// Prints three fields separated by spaces, such as "anchor static 1.5,2.5", so figure must not
    /// contain a space. The invariant culture keeps the decimal separator a point, as a comma would
    /// split one value into two.
    /// </summary>
    private static void Emit(string figure, Samples values) =>
        Console.WriteLine($"anchor {figure} {string.Join(",", values.Values.Select(v => v.ToString("R", CultureInfo.InvariantCulture)))}");

    /// <summary>
    /// Starts this program again with the anchor suite's name and blocks until it exits. Failure to
    /// start throws; a failed run is reported and returns whatever was parsed, possibly nothing.
    /// </summary>
    public static Dictionary<string, Samples> MeasureInChild()
    {
        var entry = typeof(NLuaAnchor).Assembly.Location;
        var exe = Environment.ProcessPath ?? "dotnet";
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Under the dotnet host the first argument must be the assembly to run, followed by the
        // suite name; an app host takes the suite name alone.
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet") psi.ArgumentList.Add(entry);
        psi.ArgumentList.Add("lua-nlua-anchor");
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("cannot start the NLua anchor process");
        // Draining standard error starts before the loop below: a child blocked on a full error
        // pipe would stop writing output, and ReadLine would wait forever.
        var stderr = p.StandardError.ReadToEndAsync();
        var results = new Dictionary<string, Samples>();
        string? line;
        while ((line = p.StandardOutput.ReadLine()) is not null)
        {
            var parts = line.Split(' ');
            // Skips other console output. A repeated figure name replaces the earlier samples.
            if (parts.Length == 3 && parts[0] == "anchor")
                results[parts[1]] = new Samples(parts[2].Split(',').Select(v => double.Parse(v, CultureInfo.InvariantCulture)));
        }
        p.WaitForExit();
        if (p.ExitCode != 0 || results.Count == 0)
            Console.Error.WriteLine($"NLua anchor failed (exit {p.ExitCode}): {stderr.Result}");
        return results;
    }
}
