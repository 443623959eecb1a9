namespace PivraEngine;

/// <summary>
/// Whether there is an X display to ask for a window, told before the window opens: when the
/// windowing library cannot reach the display, the drawing layer goes on setting itself up all the
/// same and ends the process. A display on this machine is there when its socket is; the check opens
/// no connection of its own.
/// </summary>
internal static class DisplayCheck
{
    /// <summary>Null when a window can be asked of the display; else why not.</summary>
    public static string? WhyNot()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return "there is no X display (DISPLAY is not set)";
        var colon = name.LastIndexOf(':');
        if (colon < 0) return $"DISPLAY is not a display name: {name}";
        var host = name[..colon];
        if (host is not ("" or "unix")) return null; // a display elsewhere: the windowing library finds out
        var number = name[(colon + 1)..].Split('.')[0];
        return File.Exists("/tmp/.X11-unix/X" + number) // true of the socket too
            ? null
            : $"the X display {name} is not running (no /tmp/.X11-unix/X{number})";
    }
}
