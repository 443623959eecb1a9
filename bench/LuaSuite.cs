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
/// LuaJIT-to-C-function baseline through our own interop, on the same four workloads. NLua runs in
/// a child process so that its Lua 5.4 library and LuaJIT never share one symbol namespace.
/// </summary>
public sealed class LuaSuite : IBenchSuite
{
    public string Name => "lua";

    private const int N = 2_000_000;

    public void Run(BenchReport report)
    {
        using var host = new EngineHost(new EngineOptions { PersistentDataPath = Path.Combine(Path.GetTempPath(), "pivra-bench") });
        var ours = Ours.Measure();
        var raw = Raw.Measure();
        var moon = MoonSharpAnchor.Measure();
        var nlua = NLuaAnchor.MeasureInChild();

        foreach (var shape in new[] { "static", "property", "string", "call" })
        {
            report.HigherIsBetter($"{shape}.nlua", ours.Rates[shape], nlua.GetValueOrDefault(shape), "calls/s");
            report.HigherIsBetter($"{shape}.moonsharp", ours.Rates[shape], moon[shape], "calls/s");
            report.HigherIsBetter($"{shape}.raw", ours.Rates[shape], raw[shape], "calls/s");
        }
        foreach (var shape in new[] { "static", "property", "call" })
            report.LowerIsBetter($"{shape}.alloc", ours.BytesPerCall[shape], nlua.GetValueOrDefault(shape + ".alloc"), "bytes/call");
    }

    internal static double Best(Func<double> run)
    {
        run(); // warm-up (JIT, compiled accessors)
        double best = 0;
        for (int i = 0; i < 5; i++) best = Math.Max(best, run());
        return best;
    }

    internal static double Rate(int calls, Action body)
    {
        var sw = Stopwatch.StartNew();
        body();
        return calls / sw.Elapsed.TotalSeconds;
    }

    private sealed class Results
    {
        public readonly Dictionary<string, double> Rates = new();
        public readonly Dictionary<string, double> BytesPerCall = new();
    }

    private static class Ours
    {
        public static Results Measure()
        {
            using var lua = new LuaState();
            lua.Register(typeof(BenchCalc), "BenchCalc");
            lua.Register(typeof(Camera), "Camera");
            var camera = new GameObject("bench").AddComponent<Camera>();
            lua["sp"] = camera;
            var res = new Results();
            var stat = Loop(lua, "local add = BenchCalc.Add for i = 1, n do add(i, 1) end");
            var prop = Loop(lua, "local sp = sp for i = 1, n / 2 do sp.orthographicSize = sp.orthographicSize + 1 end");
            var str = Loop(lua, "local echo = BenchCalc.Echo for i = 1, n do echo('hello') end");
            var f = lua.DoString("return function(a, b) return a + b end")[0] as LuaFunction ?? throw new InvalidOperationException();

            res.Rates["static"] = Best(() => Rate(N, () => stat.Invoke(N)));
            res.Rates["property"] = Best(() => Rate(N, () => prop.Invoke(N)));
            res.Rates["string"] = Best(() => Rate(N, () => str.Invoke(N)));
            res.Rates["call"] = Best(() => Rate(N, () => { for (int i = 0; i < N; i++) f.Invoke<double, double, double>(i, 1); }));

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

    /// <summary>C functions pushed straight into LuaJIT through our interop, no binding layer.</summary>
    private static unsafe class Raw
    {
        // receivers by the handle stored in their userdata
        private static readonly Camera?[] Cameras = new Camera?[2];

        [UnmanagedCallersOnly]
        private static int Add(IntPtr L)
        {
            lua_pushnumber(L, BenchCalc.Add(lua_tonumber(L, 1), lua_tonumber(L, 2)));
            return 1;
        }

        // The property pair does the least any real accessor must: tell its member by the key (one
        // comparison with the interned name held as upvalue 1) and find the receiver from argument 1.
        [UnmanagedCallersOnly]
        private static int GetSpeed(IntPtr L)
        {
            if (lua_rawequal(L, 2, lua_upvalueindex(1)) == 0) { lua_pushnil(L); return 1; }
            lua_pushnumber(L, Cameras[*(int*)lua_touserdata(L, 1)]!.orthographicSize);
            return 1;
        }

        [UnmanagedCallersOnly]
        private static int SetSpeed(IntPtr L)
        {
            if (lua_rawequal(L, 2, lua_upvalueindex(1)) == 0) return 0;
            Cameras[*(int*)lua_touserdata(L, 1)]!.orthographicSize = (float)lua_tonumber(L, 3);
            return 0;
        }

        [UnmanagedCallersOnly]
        private static int Echo(IntPtr L)
        {
            PushString(L, BenchCalc.Echo(ToStr(L, 1)!));
            return 1;
        }

        public static Dictionary<string, double> Measure()
        {
            using var lua = new LuaState();
            var L = lua.L;
            Set(L, "add", (IntPtr)(delegate* unmanaged<IntPtr, int>)&Add);
            Set(L, "echo", (IntPtr)(delegate* unmanaged<IntPtr, int>)&Echo);
            var stat = (LuaFunction)lua.DoString("return function(n) local add = add for i = 1, n do add(i, 1) end end")[0]!;
            // a userdata holding handle 1, whose __index/__newindex are the raw functions: the same script as ours
            Cameras[1] = new GameObject("raw").AddComponent<Camera>();
            *(int*)lua_newuserdata(L, (UIntPtr)sizeof(int)) = 1;
            lua_createtable(L, 0, 2);
            PushString(L, "orthographicSize");
            lua_pushcclosure(L, (IntPtr)(delegate* unmanaged<IntPtr, int>)&GetSpeed, 1);
            RawSetField(L, -2, "__index");
            PushString(L, "orthographicSize");
            lua_pushcclosure(L, (IntPtr)(delegate* unmanaged<IntPtr, int>)&SetSpeed, 1);
            RawSetField(L, -2, "__newindex");
            lua_setmetatable(L, -2);
            RawSetField(L, LUA_GLOBALSINDEX, "rawsp");
            var prop = (LuaFunction)lua.DoString("return function(n) local sp = rawsp for i = 1, n / 2 do sp.orthographicSize = sp.orthographicSize + 1 end end")[0]!;
            var str = (LuaFunction)lua.DoString("return function(n) local echo = echo for i = 1, n do echo('hello') end end")[0]!;
            lua.DoString("function f(a, b) return a + b end");
            RawGetField(L, LUA_GLOBALSINDEX, "f");
            int fref = luaL_ref(L, LUA_REGISTRYINDEX);
            return new()
            {
                ["static"] = Best(() => Rate(N, () => stat.Invoke(N))),
                ["property"] = Best(() => Rate(N, () => prop.Invoke(N))),
                ["string"] = Best(() => Rate(N, () => str.Invoke(N))),
                ["call"] = Best(() => Rate(N, () =>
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
                })),
            };
        }

        private static void Set(IntPtr L, string name, IntPtr fn)
        {
            lua_pushcfunction(L, fn);
            RawSetField(L, LUA_GLOBALSINDEX, name);
        }
    }

    private static class MoonSharpAnchor
    {
        public static Dictionary<string, double> Measure()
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
                ["static"] = Best(() => Rate(n, () => script.Call(stat, n))),
                ["property"] = Best(() => Rate(n, () => script.Call(prop, n))),
                ["string"] = Best(() => Rate(n, () => script.Call(str, n))),
                ["call"] = Best(() => Rate(n, () => { for (int i = 0; i < n; i++) script.Call(f, (double)i, 1.0); })),
            };
        }
    }
}

/// <summary>The NLua anchor, run alone in a child process by the lua suite.</summary>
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
        Emit("static", LuaSuite.Best(() => LuaSuite.Rate(N, () => stat.Call(N))));
        Emit("property", LuaSuite.Best(() => LuaSuite.Rate(N, () => prop.Call(N))));
        Emit("string", LuaSuite.Best(() => LuaSuite.Rate(N, () => str.Call(N))));
        Emit("call", LuaSuite.Best(() => LuaSuite.Rate(N, () => { for (int i = 0; i < N; i++) f.Call((double)i, 1.0); })));
        Emit("static.alloc", LuaSuite.Allocated(() => stat.Call(N)) / N);
        Emit("property.alloc", LuaSuite.Allocated(() => prop.Call(N)) / N);
        Emit("call.alloc", LuaSuite.Allocated(() => { for (int i = 0; i < N; i++) f.Call((double)i, 1.0); }) / N);
    }

    private static void Emit(string figure, double value) =>
        Console.WriteLine($"anchor {figure} {value.ToString("R", CultureInfo.InvariantCulture)}");

    public static Dictionary<string, double> MeasureInChild()
    {
        var entry = typeof(NLuaAnchor).Assembly.Location;
        var exe = Environment.ProcessPath ?? "dotnet";
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet") psi.ArgumentList.Add(entry);
        psi.ArgumentList.Add("lua-nlua-anchor");
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("cannot start the NLua anchor process");
        var stderr = p.StandardError.ReadToEndAsync();
        var results = new Dictionary<string, double>();
        string? line;
        while ((line = p.StandardOutput.ReadLine()) is not null)
        {
            var parts = line.Split(' ');
            if (parts.Length == 3 && parts[0] == "anchor")
                results[parts[1]] = double.Parse(parts[2], CultureInfo.InvariantCulture);
        }
        p.WaitForExit();
        if (p.ExitCode != 0 || results.Count == 0)
            Console.Error.WriteLine($"NLua anchor failed (exit {p.ExitCode}): {stderr.Result}");
        return results;
    }
}
