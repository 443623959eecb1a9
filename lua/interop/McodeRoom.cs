using System.Globalization;
using System.Runtime.InteropServices;

namespace PivraLua.Interop;

/// <summary>
/// Address space kept free for LuaJIT's machine code. On x64 LuaJIT maps its code within about
/// 1 GB of its own VM code (the reach of a 32-bit jump), at random addresses in that window, and
/// gives a trace up when about thirty such tries find nothing free: each later trace retries, so
/// scripts run about 100 times slower. In this process that window is scarce: the runtime's
/// executable-memory reservation (2 GB, near libcoreclr) lies on one side of where the library
/// loads and its GC reservation (tens of GB) on the other, and thread stacks and malloc arenas fill
/// what lies between (a few MB are left when the first VM starts, and less and less later). So the
/// library is loaded at the top of a 64 MB reservation of our own (PROT_NONE, no memory behind it)
/// whose rest stays reserved as the room; a new VM opens it while it maps its code (all of it in
/// one area, by a first trace compiled at once) and closes it again after.
/// </summary>
internal static class McodeRoom
{
    /// <summary>
    /// One VM's machine code, all in one area (LuaJIT's sizemcode and maxmcode, in KiB): four times
    /// LuaJIT's default budget, so that the flush that frees and maps it anew when it is full comes
    /// seldom; only the pages code is written to take memory.
    /// </summary>
    public const int AreaKb = 2048;
    private const long Area = AreaKb * 1024L;

    /// <summary>The reservation the library loads into (its top slot) and the room below it: well within LuaJIT's reach.</summary>
    private const long RoomSize = 64L << 20, Slot = 4L << 20;

    private const int PROT_NONE = 0, MAP_PRIVATE = 0x02, MAP_ANONYMOUS = 0x20, MAP_NORESERVE = 0x4000, MAP_FIXED_NOREPLACE = 0x100000;

    [DllImport("libc.so.6", EntryPoint = "mmap")]
    private static extern IntPtr mmap(IntPtr addr, nuint length, int prot, int flags, int fd, nint offset);
    [DllImport("libc.so.6", EntryPoint = "munmap")]
    private static extern int munmap(IntPtr addr, nuint length);

    private static readonly object Gate = new();
    private static readonly List<(long Start, long End)> Spans = new(), Held = new();

    /// <summary>Where LuaJIT's text lies, once found: [start, end).</summary>
    public static (long Start, long End) Text { get; private set; }

    /// <summary>
    /// Loads the library with <paramref name="dlopen"/> at the top of a fresh reservation, so that
    /// the rest of it, right beside the library's text, is the room.
    /// </summary>
    public static IntPtr Load(Func<IntPtr> dlopen, string soName, bool keep)
    {
        lock (Gate)
        {
            long region = 0;
            var plugs = new List<(long Start, long End)>();
            if (keep)
            {
                // Whatever this code loads on first use is loaded now, before the gaps are counted.
                munmap(IntPtr.Zero, 0);
                AddressMap.Gaps(AddressMap.Read()).Count();
                IntPtr p = mmap(IntPtr.Zero, (nuint)RoomSize, PROT_NONE, MAP_PRIVATE | MAP_ANONYMOUS | MAP_NORESERVE, -1, 0);
                if (p != new IntPtr(-1))
                {
                    // The loader maps a library at the top of the highest gap it fits in: the slot
                    // freed at the top of the reservation, once every gap above is briefly taken.
                    region = (long)p;
                    plugs = PlugGapsAbove(region + RoomSize, 64 * 1024);
                    munmap((IntPtr)(region + RoomSize - Slot), (nuint)Slot);
                }
            }
            IntPtr handle;
            try { handle = dlopen(); }
            finally { Unmap(plugs); }
            var text = AddressMap.Read().FirstOrDefault(m => m.Executable && m.Path.Contains(soName, StringComparison.Ordinal));
            Text = (text.Start, text.End);
            if (region != 0)
            {
                munmap((IntPtr)region, (nuint)(RoomSize - Slot));
                if (text.Start >= region && text.End <= region + RoomSize)
                {
                    Spans.Add((region, region + RoomSize));
                    Hold();
                }
            }
            return handle;
        }
    }

    /// <summary>Runs <paramref name="mapCode"/> with the room open; other VMs' creation waits meanwhile.</summary>
    public static T WhileOpen<T>(Func<T> mapCode)
    {
        lock (Gate)
        {
            Unmap(Held);
            Held.Clear();
            var plugs = PlugAbove();
            try { return mapCode(); }
            finally
            {
                Unmap(plugs);
                Hold();
            }
        }
    }

    // Where LuaJIT's try at a random address finds it taken, the kernel maps the area at the top of
    // the highest free gap that fits it, and LuaJIT keeps that when it is within reach. So while the
    // room is open, the gaps above it that an area fits in are briefly taken too: the first try
    // then lands in the room.
    private static List<(long Start, long End)> PlugAbove()
    {
        var gaps = AddressMap.Gaps(AddressMap.Read());
        long roomTop = gaps.Where(g => g.End - g.Start >= Area && Spans.Any(r => r.Start < g.End && g.Start < r.End))
            .Select(g => g.End).DefaultIfEmpty(0).Max();
        return roomTop == 0 ? new() : PlugGapsAbove(roomTop, Area);
    }

    // Takes every gap of at least minSize above the address, but never the one below the main
    // stack, which the stack grows into.
    private static List<(long Start, long End)> PlugGapsAbove(long address, long minSize)
    {
        var plugs = new List<(long, long)>();
        var maps = AddressMap.Read();
        for (int i = 1; i < maps.Count; i++)
        {
            long s = maps[i - 1].End, e = maps[i].Start;
            if (s < address || e - s < minSize || maps[i].Path == "[stack]") continue;
            if (ReserveAt(s, e)) plugs.Add((s, e));
        }
        return plugs;
    }

    private static bool ReserveAt(long start, long end)
    {
        IntPtr p = mmap((IntPtr)start, (nuint)(end - start), PROT_NONE, MAP_PRIVATE | MAP_ANONYMOUS | MAP_NORESERVE | MAP_FIXED_NOREPLACE, -1, 0);
        if (p == (IntPtr)start) return true;
        if (p != new IntPtr(-1)) munmap(p, (nuint)(end - start)); // a kernel that took the address as a mere hint
        return false;
    }

    private static void Unmap(List<(long Start, long End)> ranges)
    {
        foreach (var (start, end) in ranges) munmap((IntPtr)start, (nuint)(end - start));
    }

    // Maps whatever in the room is free now (a live VM's code stays where it is).
    private static void Hold()
    {
        if (Spans.Count == 0) return;
        var gaps = AddressMap.Gaps(AddressMap.Read()).ToList();
        foreach (var (spanStart, spanEnd) in Spans)
            foreach (var (gapStart, gapEnd) in gaps)
            {
                long s = Math.Max(spanStart, gapStart), e = Math.Min(spanEnd, gapEnd);
                if (e <= s) continue;
                if (ReserveAt(s, e)) Held.Add((s, e));
            }
    }
}

/// <summary>This process's mappings, from /proc/self/maps.</summary>
internal static class AddressMap
{
    public readonly record struct Mapping(long Start, long End, bool Executable, string Path);

    public static List<Mapping> Read()
    {
        var list = new List<Mapping>();
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            var range = fields[0].Split('-');
            long start = long.Parse(range[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            if (start < 0) break; // [vsyscall], above user space
            list.Add(new Mapping(start, long.Parse(range[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture),
                fields[1].Contains('x'), fields.Length > 5 ? fields[5].Trim() : ""));
        }
        return list;
    }

    /// <summary>The unmapped ranges between consecutive mappings.</summary>
    public static IEnumerable<(long Start, long End)> Gaps(List<Mapping> maps)
    {
        for (int i = 1; i < maps.Count; i++)
            if (maps[i].Start > maps[i - 1].End) yield return (maps[i - 1].End, maps[i].Start);
    }
}
