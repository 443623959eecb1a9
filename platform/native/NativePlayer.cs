using PivraEngine;

namespace PivraPlatform;

/// <summary>
/// The player's hold on the native side: <see cref="currentActivity"/> is what the Android manager
/// calls. Which side answers is decided once, on first use at start-up: on the desktop our own
/// <see cref="DesktopActivity"/> stands in for the phone's activity; elsewhere there is none here
/// and every call fails to the script.
/// </summary>
public static class NativePlayer
{
    private static readonly object Lock = new();
    private static NativeObject? _activity;
    private static bool _decided;

    /// <summary>The current activity, or none on a platform whose native side is not in this program.</summary>
    public static NativeObject? currentActivity
    {
        get
        {
            lock (Lock)
            {
                if (!_decided) Use(Choose(Application.platform));
                return _activity;
            }
        }
    }

    /// <summary>Installs the side that answers from now on (start-up, or a test with its own folders).</summary>
    public static void Use(object? activity)
    {
        lock (Lock)
        {
            _activity = activity is null ? null : activity as NativeObject ?? new NativeObject(activity);
            _decided = true;
        }
    }

    internal static object? Choose(RuntimePlatform platform) => platform switch
    {
        RuntimePlatform.LinuxPlayer or RuntimePlatform.WindowsPlayer or RuntimePlatform.OSXPlayer
            or RuntimePlatform.LinuxEditor or RuntimePlatform.WindowsEditor or RuntimePlatform.OSXEditor => new DesktopActivity(),
        _ => null,
    };
}
