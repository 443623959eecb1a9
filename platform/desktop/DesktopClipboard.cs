using Raylib_cs;

namespace PivraPlatform;

/// <summary>The system clipboard through the window; with no window open there is none to reach.</summary>
internal static class DesktopClipboard
{
    public static bool Copy(string? text)
    {
        if (!Raylib.IsWindowReady()) return false;
        Raylib.SetClipboardText(text ?? "");
        return true;
    }

    public static string? Read() => Raylib.IsWindowReady() ? Raylib.GetClipboardText_() : null;
}
