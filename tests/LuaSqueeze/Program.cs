using System.Diagnostics;
using System.Runtime.InteropServices;
using PivraLua;
using PivraLua.Interop;

// Usage: Pivra.LuaSqueeze [with-room|without-room]
// Loads LuaJIT, then maps every free page within 1.5 GB of its text (as the runtime's reservations,
// thread stacks and malloc arenas do in a long-running process), then runs a hot loop in a new VM
// with the JIT on and off. Prints "free-kb N", "jit-compiles B", "traces N" and "ratio R".
if (args.Length > 0 && args[0] == "without-room") NativeLoader.KeepMcodeRoom = false;
NativeLoader.EnsureLoaded();
var (start, end) = NativeLoader.LuaJitText;
long reach = 3L << 29;
Squeeze.FillAll(start - reach, end + reach);
Console.WriteLine($"free-kb {Squeeze.FreeIn(start - reach, end + reach) / 1024}");

using var lua = new LuaState();
Console.WriteLine($"jit-compiles {lua.JitCompiles.ToString().ToLowerInvariant()}");
var loop = (LuaFunction)lua.DoString("""
    return function(n)
        local band, x = bit.band, 0
        for i = 1, n do x = x + band(i, 7) end
        return x
    end
    """)[0]!;
double Rate(int n)
{
    loop.Call(n / 10);
    var clock = Stopwatch.StartNew();
    loop.Call(n);
    return n / clock.Elapsed.TotalSeconds;
}
double jitted = Rate(20_000_000);
var traces = lua.DoString("local n, util = 0, require('jit.util') while util.traceinfo(n + 1) do n = n + 1 end return n")[0];
lua.DoString("jit.off() jit.flush()");
double interpreted = Rate(2_000_000);
Console.WriteLine($"traces {traces}");
Console.WriteLine($"ratio {jitted / interpreted:F2}");

static class Squeeze
{
    private const int PROT_NONE = 0, MAP_PRIVATE = 0x02, MAP_ANONYMOUS = 0x20, MAP_NORESERVE = 0x4000, MAP_FIXED_NOREPLACE = 0x100000;

    [DllImport("libc", EntryPoint = "mmap")]
    private static extern IntPtr mmap(IntPtr addr, nuint length, int prot, int flags, int fd, nint offset);

    /// <summary>Maps every unmapped page in [low, high).</summary>
    public static void FillAll(long low, long high)
    {
        foreach (var (s, e) in FreeRanges(low, high))
            mmap((IntPtr)s, (nuint)(e - s), PROT_NONE, MAP_PRIVATE | MAP_ANONYMOUS | MAP_NORESERVE | MAP_FIXED_NOREPLACE, -1, 0);
    }

    public static long FreeIn(long low, long high) => FreeRanges(low, high).Sum(r => r.Item2 - r.Item1);

    private static List<(long, long)> FreeRanges(long low, long high)
    {
        long previousEnd = 0;
        var ranges = new List<(long, long)>();
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var range = line[..line.IndexOf(' ')].Split('-');
            long s = Convert.ToInt64(range[0], 16), e = Convert.ToInt64(range[1], 16);
            if (s < 0) break;
            long gs = Math.Max(previousEnd, low), ge = Math.Min(s, high);
            if (previousEnd > 0 && ge > gs) ranges.Add((gs, ge));
            previousEnd = e;
        }
        return ranges;
    }
}
