using System.Runtime.InteropServices;

namespace PivraEngine;

/// <summary>
/// The C heap as the software GL driver uses it. Mesa's llvmpipe allocates and frees buffers of
/// up to a few MiB on every flush; glibc gives the freed top of its heap back to the system at
/// once (brk) and the next flush faults the same pages in again, which took about a quarter of
/// the frame thread with 10,000 sprites. Keeping up to 64 MiB of freed memory for reuse, and
/// taking such buffers from the heap rather than from a mapping of their own each time, ends
/// that; the memory kept is what the driver used at its peak anyway.
/// </summary>
internal static partial class DriverHeap
{
    private const int TrimThreshold = -1, TopPad = -2, MapThreshold = -3;
    private static bool s_done;

    public static void KeepFreedPagesForReuse()
    {
        if (s_done || !OperatingSystem.IsLinux()) return;
        s_done = true;
        try
        {
            mallopt(TrimThreshold, 64 << 20);
            mallopt(TopPad, 1 << 20);
            mallopt(MapThreshold, 8 << 20);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // not glibc: its own heap policy stands
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);
}
