using System.Runtime.InteropServices;

namespace PivraEngine;

/// <summary>
/// Keeps the system's OpenGL libraries loaded for the life of the process. Closing a window unloads
/// them (the windowing library lets its handle go), while the drawing layer keeps the GL entry points
/// it looked up for the first window; when opening a later window fails halfway — a busy display
/// refusing a context — the drawing layer still sets itself up through those entry points and, with
/// the libraries gone, jumps into unmapped memory. Kept loaded, the entry points stay the libraries'
/// dispatch stubs, which do nothing without a context, and the failure is reported as the window not
/// opening.
/// </summary>
internal static class GlLibraries
{
    private static readonly string[] Names = ["libGLdispatch.so.0", "libGLX.so.0", "libGL.so.1", "libOpenGL.so.0"];
    private static bool s_kept;

    public static void KeepLoaded()
    {
        if (s_kept || !OperatingSystem.IsLinux()) return;
        s_kept = true;
        // never freed: each load only holds one more reference
        foreach (var name in Names) NativeLibrary.TryLoad(name, out _);
    }
}
