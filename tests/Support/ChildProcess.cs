using System.Diagnostics;

namespace Pivra.TestSupport;

/// <summary>Ends a program a test started: kills it with its children when it still runs, waits a
/// little for it to go and lets its handle go.</summary>
public static class ChildProcess
{
    public static void End(Process process)
    {
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit(10000);
        }
        catch (InvalidOperationException) { }
        process.Dispose();
    }
}
