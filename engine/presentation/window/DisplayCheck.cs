using System.Runtime.InteropServices;

namespace PivraEngine;

/// <summary>
/// Whether the X display takes a connection, asked before the window opens: when the windowing
/// library cannot reach the display, the drawing layer goes on setting itself up all the same and
/// ends the process. A display that is only busy (its connections all taken for a moment) is asked
/// again for a second.
/// </summary>
internal static partial class DisplayCheck
{
    private const int Tries = 10;

    /// <summary>Null when a window can be asked of the display; else why not.</summary>
    public static string? WhyNot()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return "there is no X display (DISPLAY is not set)";
        try
        {
            // Xlib wants this before its first call in a process with threads, as the windowing
            // library does it: a display opened earlier without it leaves Xlib's locks half made
            XInitThreads();
            for (var attempt = 1; ; attempt++)
            {
                var display = XOpenDisplay(IntPtr.Zero);
                if (display != IntPtr.Zero)
                {
                    XCloseDisplay(display);
                    return null;
                }
                if (attempt == Tries) return $"the X display {name} refused a connection";
                Thread.Sleep(100);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "libX11 is missing: " + e.Message;
        }
    }

    [LibraryImport("libX11.so.6")] private static partial int XInitThreads();
    [LibraryImport("libX11.so.6")] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport("libX11.so.6")] private static partial int XCloseDisplay(IntPtr display);
}
