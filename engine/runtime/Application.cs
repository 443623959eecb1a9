using System.Net.NetworkInformation;

namespace PivraEngine;

/// <summary>A listener of the engine log: the message, the stack trace text ("" when the message came without one) and
/// its level.</summary>
public delegate void LogCallback(string condition, string stackTrace, LogType type);

/// <summary>The running application: paths, version, platform, frame rate, reachability and the log listener.</summary>
public static class Application
{
    private static NetworkReachability? _reachabilityOverride;

    private static EngineHost Host => EngineHost.Current;

    /// <summary>The writable data root, without a trailing slash.</summary>
    public static string persistentDataPath => Host.PersistentDataPath;

    /// <summary>The read-only packaged files, without a trailing slash.</summary>
    public static string streamingAssetsPath => Host.StreamingAssetsPath;

    /// <summary>The application's own data folder, without a trailing slash.</summary>
    public static string dataPath => Host.DataPath;

    /// <summary>A folder for temporary files: the system's temporary folder and the product name.</summary>
    public static string temporaryCachePath => Path.Combine(Path.GetTempPath(), Host.Options.ProductName);

    /// <summary>The application's version string.</summary>
    public static string version => Host.Options.Version;

    /// <summary>The product's name.</summary>
    public static string productName => Host.Options.ProductName;

    /// <summary>The company's name.</summary>
    public static string companyName => Host.Options.CompanyName;

    /// <summary>The application's package identifier.</summary>
    public static string identifier => Host.Options.Identifier;

    /// <summary>The desktop system it runs on: WindowsPlayer, OSXPlayer or LinuxPlayer.</summary>
    public static RuntimePlatform platform =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;

    /// <summary>False: this program is never an editor.</summary>
    public static bool isEditor => false;

    /// <summary>False: this program runs on the desktop.</summary>
    public static bool isMobilePlatform => false;

    /// <summary>True: the game is always running.</summary>
    public static bool isPlaying => true;

    /// <summary>True while the window has the keyboard focus.</summary>
    public static bool isFocused => Host.IsFocused;

    /// <summary>Kept for scripts that set it (true); the engine does not read it.</summary>
    public static bool runInBackground { get; set; } = true;

    /// <summary>Frames per second the window aims for; -1 lets it run at the display's rate.</summary>
    public static int targetFrameRate
    {
        get => Host.Screen.TargetFrameRate;
        set => Host.Screen.TargetFrameRate = value <= 0 ? -1 : value;
    }

    /// <summary>Local-area when any network interface is up, else not reachable.</summary>
    public static NetworkReachability internetReachability
    {
        get
        {
            if (_reachabilityOverride is { } forced) return forced;
            try
            {
                return NetworkInterface.GetIsNetworkAvailable()
                    ? NetworkReachability.ReachableViaLocalAreaNetwork
                    : NetworkReachability.NotReachable;
            }
            catch (NetworkInformationException)
            {
                return NetworkReachability.NotReachable;
            }
        }
    }

    /// <summary>Makes <see cref="internetReachability"/> report a fixed value (none returns to the real one).</summary>
    public static void OverrideReachability(NetworkReachability? value) => _reachabilityOverride = value;

    /// <summary>Every engine log message (text, stack trace, level), on the thread that logged it.</summary>
    public static event LogCallback? logMessageReceivedThreaded
    {
        add => EngineLog.AddListener(value);
        remove => EngineLog.RemoveListener(value);
    }

    /// <summary>The same messages as <see cref="logMessageReceivedThreaded"/>.</summary>
    public static event LogCallback? logMessageReceived
    {
        add => EngineLog.AddListener(value);
        remove => EngineLog.RemoveListener(value);
    }

    /// <summary>Asks the program to end after the current frame.</summary>
    public static void Quit() => Host.QuitRequested = true;

    /// <summary>Writes the address to the log; this program opens no browser.</summary>
    public static void OpenURL(string url) => Debug.Log("Application.OpenURL: " + url);
}

/// <summary>Phone-only services; on the desktop they are logged no-ops.</summary>
public static class Handheld
{
    /// <summary>Asks for a short vibration; this desktop has no vibrator, so it only logs "Handheld.Vibrate (no
    /// vibration on this device)".</summary>
    public static void Vibrate() => Debug.Log("Handheld.Vibrate (no vibration on this device)");
}
