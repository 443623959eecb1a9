using System.Runtime.InteropServices;
using Pivra.TestSupport;

namespace PivraEngine.Presentation.Tests;

/// <summary>
/// Makes sure window tests have an X display: the one in DISPLAY (./test starts Xvfb and sets it),
/// or else a private Xvfb started here for the rest of the test run.
/// </summary>
internal static partial class PrivateDisplay
{
    private static readonly object _lock = new();
    private static XvfbDisplay? _xvfb;

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    /// <summary>Null when a display is there; the reason otherwise.</summary>
    public static string? Ensure()
    {
        lock (_lock)
        {
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
            try
            {
                _xvfb = XvfbDisplay.Start();
            }
            catch (System.ComponentModel.Win32Exception e)
            {
                return "no DISPLAY and Xvfb cannot be run (" + e.Message + "): install xvfb or run ./test";
            }
            catch (InvalidOperationException e)
            {
                return e.Message;
            }
            Environment.SetEnvironmentVariable("DISPLAY", _xvfb.Name);
            SetEnv("DISPLAY", _xvfb.Name, 1);
            AppDomain.CurrentDomain.ProcessExit += (_, _) => _xvfb.Dispose();
            return null;
        }
    }
}
