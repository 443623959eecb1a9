using System.Runtime.InteropServices;

namespace Pivra.Bench;

/// <summary>
/// Context switches of the whole process (every thread, voluntary and involuntary, threads that
/// have ended included), from getrusage(RUSAGE_SELF): the sum of the voluntary_ctxt_switches and
/// nonvoluntary_ctxt_switches of /proc/self/task/*/status.
/// </summary>
public static class ContextSwitches
{
    private const int RusageSelf = 0;
    // struct rusage on 64-bit Linux: two timevals, then 14 longs; ru_nvcsw and ru_nivcsw are the last two.
    private const int RusageSize = 144;
    private const int VoluntaryOffset = 128;
    private const int InvoluntaryOffset = 136;

    [DllImport("libc", SetLastError = true)]
    private static extern int getrusage(int who, IntPtr usage);

    /// <summary>Switches so far, or -1 where getrusage is not there.</summary>
    public static long Now()
    {
        if (!OperatingSystem.IsLinux()) return -1;
        var usage = Marshal.AllocHGlobal(RusageSize);
        try
        {
            if (getrusage(RusageSelf, usage) != 0) return -1;
            return Marshal.ReadInt64(usage, VoluntaryOffset) + Marshal.ReadInt64(usage, InvoluntaryOffset);
        }
        finally
        {
            Marshal.FreeHGlobal(usage);
        }
    }

    /// <summary>Switches between <paramref name="before"/> and now per operation done meanwhile.</summary>
    public static double Per(long before, double operations) =>
        before < 0 || operations <= 0 ? double.NaN : (Now() - before) / operations;
}
