using System.Diagnostics;
using System.Runtime.InteropServices;

namespace PivraEngine.Presentation.Tests;

/// <summary>
/// Makes sure window tests have an X display: the one in DISPLAY (./test starts Xvfb and sets it),
/// or else a private Xvfb started here, which reports its display number once it accepts clients.
/// </summary>
internal static partial class PrivateDisplay
{
    private static readonly object _lock = new();
    private static Process? _xvfb;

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
                var start = new ProcessStartInfo("Xvfb", "-displayfd 1 -screen 0 1280x720x24 -nolisten tcp")
                {
                    RedirectStandardOutput = true,
                    RedirectStandardError = true,
                    UseShellExecute = false,
                };
                _xvfb = Process.Start(start);
                if (_xvfb is null) return "Xvfb did not start";
                _xvfb.ErrorDataReceived += (_, _) => { };
                _xvfb.BeginErrorReadLine();
                var read = _xvfb.StandardOutput.ReadLineAsync();
                if (!read.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(read.Result)) return "Xvfb reported no display number";
                var display = ":" + read.Result.Trim();
                Environment.SetEnvironmentVariable("DISPLAY", display);
                SetEnv("DISPLAY", display, 1);
                AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
                return null;
            }
            catch (System.ComponentModel.Win32Exception e)
            {
                return "no DISPLAY and Xvfb cannot be run (" + e.Message + "): install xvfb or run ./test";
            }
        }
    }

    private static void Stop()
    {
        try
        {
            if (_xvfb is { HasExited: false } p) p.Kill();
        }
        catch (InvalidOperationException) { }
    }
}
