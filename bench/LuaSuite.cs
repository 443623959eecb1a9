using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using PivraEngine;
using PivraLua;
using static PivraLua.Interop.LuaNative;

namespace Pivra.Bench;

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
/// symbol namespace. Every rate is the median [min–max] of five rounds after a warm-up, the sides
/// measured in turn within each round (ours, raw, FFI, MoonSharp, NLua), ratios by round.
/// </summary>
public sealed class LuaSuite : IBenchSuite
{
    public string Name => "lua";

    private const int N = 2_000_000;
    internal const int Rounds = 5;

    public void Run(BenchReport report)
    {
        using var host = new EngineHost(new EngineOptions { PersistentDataPath = Path.Combine(Path.GetTempPath(), "pivra-bench") });
        using var oursLua = new LuaState();
        using var rawLua = new LuaState();
        using var ffiLua = new LuaState();
        var ours = Ours.Prepare(oursLua);
        using var nlua = NLuaAnchor.Start();
        // Each side's workloads, every one warmed up once, then measured in interleaved rounds.
        var sides = new (string Name, Func<Dictionary<string, double>> Round)[]
        {
            ("ours", Round(ours.Workloads)),
            ("raw", Round(Raw.Prepare(rawLua))),
            ("ffi", Round(Raw.PrepareFfi(ffiLua))),
            ("moonsharp", Round(MoonSharpAnchor.Prepare())),
            ("nlua", nlua.Round),
        };
        var rates = sides.ToDictionary(side => side.Name, _ => new Dictionary<string, Samples>());
        foreach (var side in sides) side.Round();
        for (int round = 0; round < Rounds; round++)
            foreach (var side in sides)
                foreach (var (shape, rate) in side.Round())
                    (rates[side.Name].TryGetValue(shape, out var samples) ? samples : rates[side.Name][shape] = new Samples()).Add(rate);
        var nluaAlloc = nlua.Allocations();

        BenchReport.Note("static: a script calls a static C# method (2 numbers); property: reads and writes a component's float;");
        BenchReport.Note("string: passes and returns a string; call: C# calls a Lua function. .raw: real C functions on the Lua C API");
        BenchReport.Note("(for call: the Lua C API sequence from C#); .ffi: LuaJIT's FFI calling plain C, the limit");
        BenchReport.Note($"ours, raw, ffi, moonsharp and nlua measured in turn, {Rounds} rounds after a warm-up");
        foreach (var shape in new[] { "static", "property", "string", "call" })
            foreach (var anchor in new[] { "nlua", "moonsharp", "raw", "ffi" })
                if (rates[anchor].TryGetValue(shape, out var anchorRates))
                    report.HigherIsBetterInterleaved($"{shape}.{anchor}", rates["ours"][shape], anchorRates, "calls/s");
                else if (anchor != "ffi")
                    report.HigherIsBetter($"{shape}.{anchor}", rates["ours"][shape], new Samples(), "calls/s");
        foreach (var shape in new[] { "static", "property", "call" })
            report.LowerIsBetter($"{shape}.alloc", ours.BytesPerCall[shape], nluaAlloc.GetValueOrDefault(shape + ".alloc", double.NaN), "bytes/call");
    }

    /// <summary>One measured round of every workload of a side: shape → calls per second.</summary>
    private static Func<Dictionary<string, double>> Round(Dictionary<string, Func<double>> workloads) =>
        () => workloads.ToDictionary(w => w.Key, w => w.Value());

    internal static double Rate(int calls, Action body)
    {
        var start = Stopwatch.GetTimestamp();
        body();
        return calls / Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    private sealed class Results
    {
        public readonly Dictionary<string, Func<double>> Workloads = new();
        public readonly Dictionary<string, double> BytesPerCall = new();
    }

    private static class Ours
    {
        public static Results Prepare(LuaState lua)
        {
            lua.Register(typeof(BenchCalc), "BenchCalc");
            lua.Register(typeof(Camera), "Camera");
            var camera = new GameObject("bench").AddComponent<Camera>();
            lua["sp"] = camera;
            var res = new Results();
            var stat = Loop(lua, "local add = BenchCalc.Add for i = 1, n do add(i, 1) end");
            var prop = Loop(lua, "local sp = sp for i = 1, n / 2 do sp.orthographicSize = sp.orthographicSize + 1 end");
            var str = Loop(lua, "local echo = BenchCalc.Echo for i = 1, n do echo('hello') end");
            var f = lua.DoString("return function(a, b) return a + b end")[0] as LuaFunction ?? throw new InvalidOperationException();

            res.Workloads["static"] = () => Rate(N, () => stat.Invoke(N));
            res.Workloads["property"] = () => Rate(N, () => prop.Invoke(N));
            res.Workloads["string"] = () => Rate(N, () => str.Invoke(N));
            res.Workloads["call"] = () => Rate(N, () => { for (int i = 0; i < N; i++) f.Invoke<double, double, double>(i, 1); });

            res.BytesPerCall["static"] = Allocated(() => stat.Invoke(N)) / N;
            res.BytesPerCall["property"] = Allocated(() => prop.Invoke(N)) / N;
            res.BytesPerCall["call"] = Allocated(() => { for (int i = 0; i < N; i++) f.Invoke<double, double, double>(i, 1); }) / N;
            return res;
        }

        private static LuaFunction Loop(LuaState lua, string body) =>
            lua.DoString($"return function(n) {body} end")[0] as LuaFunction ?? throw new InvalidOperationException();
    }

    internal static double Allocated(Action body)
    {
        body();
        long before = GC.GetAllocatedBytesForCurrentThread();
        body();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>The raw anchor: C functions from bench/native/bench_anchor.c in the same LuaJIT, no binding layer.</summary>
    private static class Raw
    {
        private const string Library = "libpivra_bench";

        [DllImport(Library)] private static extern void pivra_bench_open(IntPtr L);

        private static LuaFunction Loop(LuaState lua, string body) =>
            lua.DoString($"return function(n) {body} end")[0] as LuaFunction ?? throw new InvalidOperationException();

        public static Dictionary<string, Func<double>> Prepare(LuaState lua)
        {
            var L = lua.L;
            pivra_bench_open(L);
            var stat = Loop(lua, "local add = rawadd for i = 1, n do add(i, 1) end");
            var prop = Loop(lua, "local sp = rawsp for i = 1, n / 2 do sp.orthographicSize = sp.orthographicSize + 1 end");
            var str = Loop(lua, "local echo = rawecho for i = 1, n do echo('hello') end");
            lua.DoString("function f(a, b) return a + b end");
            RawGetField(L, LUA_GLOBALSINDEX, "f");
            int fref = luaL_ref(L, LUA_REGISTRYINDEX);
            return new()
            {
                ["static"] = () => Rate(N, () => stat.Invoke(N)),
                ["property"] = () => Rate(N, () => prop.Invoke(N)),
                ["string"] = () => Rate(N, () => str.Invoke(N)),
                ["call"] = () => Rate(N, () =>
                {
                    for (int i = 0; i < N; i++)
                    {
                        lua_rawgeti(L, LUA_REGISTRYINDEX, fref);
                        lua_pushnumber(L, i);
                        lua_pushnumber(L, 1);
                        if (lua_pcall(L, 2, 1, 0) != 0) throw new InvalidOperationException(ToStr(L, -1));
                        _ = lua_tonumber(L, -1);
                        lua_settop(L, 0);
                    }
                }),
            };
        }

        /// <summary>The limit: LuaJIT's FFI calling the plain C functions of the same library, and a C struct's field.</summary>
        public static Dictionary<string, Func<double>> PrepareFfi(LuaState lua)
        {
            var path = Path.Combine(AppContext.BaseDirectory, Library + ".so");
            lua.DoString($$"""
                local ffi = require("ffi")
                ffi.cdef[[
                  double pivra_bench_add_numbers(double a, double b);
                  const char *pivra_bench_echo_text(const char *s);
                  typedef struct { float size; } bench_camera;
                ]]
                benchC = ffi.load("{{path}}")
                ffisp = ffi.new("bench_camera", 5)
                """);
            var stat = Loop(lua, "local add = benchC.pivra_bench_add_numbers for i = 1, n do add(i, 1) end");
            var prop = Loop(lua, "local sp = ffisp for i = 1, n / 2 do sp.size = sp.size + 1 end");
            var str = Loop(lua, "local echo, str = benchC.pivra_bench_echo_text, require('ffi').string for i = 1, n do str(echo('hello')) end");
            return new()
            {
                ["static"] = () => Rate(N, () => stat.Invoke(N)),
                ["property"] = () => Rate(N, () => prop.Invoke(N)),
                ["string"] = () => Rate(N, () => str.Invoke(N)),
            };
        }
    }

    private static class MoonSharpAnchor
    {
        public static Dictionary<string, Func<double>> Prepare()
        {
            MoonSharp.Interpreter.UserData.RegisterType<BenchCalc>();
            MoonSharp.Interpreter.UserData.RegisterType<Camera>();
            var script = new MoonSharp.Interpreter.Script();
            script.Globals["BenchCalc"] = MoonSharp.Interpreter.UserData.CreateStatic<BenchCalc>();
            script.Globals["sp"] = new GameObject("moon").AddComponent<Camera>();
            const int n = N / 4;
            var stat = script.DoString("return function(n) local add = BenchCalc.Add for i = 1, n do add(i, 1) end end");
            var prop = script.DoString("return function(n) local sp = sp for i = 1, n / 2 do sp.orthographicSize = sp.orthographicSize + 1 end end");
            var str = script.DoString("return function(n) local echo = BenchCalc.Echo for i = 1, n do echo('hello') end end");
            var f = script.DoString("return function(a, b) return a + b end");
            return new()
            {
                ["static"] = () => Rate(n, () => script.Call(stat, n)),
                ["property"] = () => Rate(n, () => script.Call(prop, n)),
                ["string"] = () => Rate(n, () => script.Call(str, n)),
                ["call"] = () => Rate(n, () => { for (int i = 0; i < n; i++) script.Call(f, (double)i, 1.0); }),
            };
        }
    }
}

/// <summary>
/// The NLua anchor, run alone in a child process by the lua suite: after a warm-up it measures one
/// round of its workloads for each "round" line on its standard input, so that its rounds
/// interleave with the suite's, and its bytes per call at the end of its input.
/// </summary>
public sealed class NLuaAnchor : IBenchSuite
{
    public string Name => "lua-nlua-anchor";
    private const int N = 500_000;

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
        var workloads = new Dictionary<string, Action>
        {
            ["static"] = () => stat.Call(N),
            ["property"] = () => prop.Call(N),
            ["string"] = () => str.Call(N),
            ["call"] = () => { for (int i = 0; i < N; i++) f.Call((double)i, 1.0); },
        };
        foreach (var w in workloads.Values) w();
        Console.WriteLine("ready");
        while (Console.ReadLine() == "round")
        {
            foreach (var (shape, body) in workloads)
                Console.WriteLine($"anchor {shape} {LuaSuite.Rate(N, body).ToString("R", CultureInfo.InvariantCulture)}");
            Console.WriteLine("done");
        }
        foreach (var shape in new[] { "static", "property", "call" })
            Console.WriteLine($"anchor {shape}.alloc {(LuaSuite.Allocated(workloads[shape]) / N).ToString("R", CultureInfo.InvariantCulture)}");
    }

    /// <summary>The child process, warmed up; one <see cref="Round"/> per measured round.</summary>
    public static Child Start() => new();

    public sealed class Child : IDisposable
    {
        private readonly Process? _process;
        private readonly Task<string>? _stderr;
        private bool _failed;

        public Child()
        {
            var exe = Environment.ProcessPath ?? "dotnet";
            var psi = new ProcessStartInfo(exe) { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            if (Path.GetFileNameWithoutExtension(exe) == "dotnet") psi.ArgumentList.Add(typeof(NLuaAnchor).Assembly.Location);
            psi.ArgumentList.Add("lua-nlua-anchor");
            _process = Process.Start(psi);
            _stderr = _process?.StandardError.ReadToEndAsync();
            Read(stopAt: "ready");
        }

        public Dictionary<string, double> Round()
        {
            if (_failed || _process is null) return new();
            _process.StandardInput.WriteLine("round");
            _process.StandardInput.Flush();
            return Read(stopAt: "done");
        }

        /// <summary>Ends the child's rounds and reads its bytes per call.</summary>
        public Dictionary<string, double> Allocations()
        {
            if (_failed || _process is null) return new();
            _process.StandardInput.Close();
            var result = Read(stopAt: null);
            _process.WaitForExit();
            return result;
        }

        private Dictionary<string, double> Read(string? stopAt)
        {
            var results = new Dictionary<string, double>();
            string? line;
            while (_process is not null && (line = _process.StandardOutput.ReadLine()) is not null)
            {
                if (line == stopAt) return results;
                var parts = line.Split(' ');
                if (parts.Length == 3 && parts[0] == "anchor")
                    results[parts[1]] = double.Parse(parts[2], CultureInfo.InvariantCulture);
            }
            if (stopAt is not null && !_failed)
            {
                _failed = true;
                _process?.WaitForExit();
                Console.Error.WriteLine($"NLua anchor failed (exit {_process?.ExitCode}): {_stderr?.Result}");
            }
            return results;
        }

        public void Dispose()
        {
            if (_process is { HasExited: false }) _process.Kill();
            _process?.Dispose();
        }
    }
}
