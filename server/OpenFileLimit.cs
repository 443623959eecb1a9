using System.Runtime.InteropServices;

namespace Pivra.Server;

/// <summary>The process's limit on open files (its soft RLIMIT_NOFILE), where the system tells it.</summary>
internal static class OpenFileLimit
{
    private const int RlimitNofile = 7; // the same number on every Linux architecture .NET runs on

    [StructLayout(LayoutKind.Sequential)]
    private struct RLimit
    {
        public ulong Current;
        public ulong Maximum;
    }

    [DllImport("libc", EntryPoint = "getrlimit", SetLastError = true)]
    private static extern int GetRLimit(int resource, out RLimit limit);

    /// <summary>Descriptors the process has open now, or null where the system does not show them.</summary>
    public static int? InUse()
    {
        try
        {
            return Directory.Exists("/proc/self/fd") ? Directory.GetFileSystemEntries("/proc/self/fd").Length : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The soft limit, or null when it is unknown or unlimited.</summary>
    public static long? Current()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            if (GetRLimit(RlimitNofile, out var limit) != 0 || limit.Current >= long.MaxValue) return null;
            return (long)limit.Current;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }
}
