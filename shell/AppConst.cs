using PivraEngine;

namespace GameShell;

/// <summary>Switches and names that steer resource handling and script loading.</summary>
public class AppConst
{
    /// <summary>Release the packaged resources at every start, whatever the stored build stamps say.</summary>
    public static bool DebugMode;

    /// <summary>Scripts come from registered script bundles (true) or from script folders (false).</summary>
    public static bool LuaBundleMode;

    /// <summary>Development switch: skip release and extraction and start the scripts at once.</summary>
    public static bool UseResourcesLoad;

    /// <summary>Frames per second the game manager asks the engine for when it starts (30).</summary>
    public static int GameFrameRate;

    /// <summary>The frame rate while the start-up screen shows: its frames only draw the progress,
    /// so they run as fast as the steps go; the scripts start at <see cref="GameFrameRate"/>.</summary>
    public static int StartupFrameRate;

    /// <summary>File extension of every asset-bundle file.</summary>
    public static string ExtName = "";

    /// <summary>Base name of the bundle list files.</summary>
    public static string AssetsConfig = "";

    /// <summary>The shell's own folder in the data folder: the data path and "/GameShell".</summary>
    public static string FrameworkRoot = "";

    /// <summary>Folder of the hall's scripts in folder mode.</summary>
    public static string ClientLuaRoot = "";

    /// <summary>Folder of the current game module in folder mode; its "/Script" subfolder holds the module's scripts.</summary>
    public static string GamePath = "";

    static AppConst() => ResetState();

    /// <summary>Points <see cref="GamePath"/> at the current <see cref="AppInfo.moduleName"/> again.</summary>
    public static void Reset()
    {
        GamePath = GamePathOf(AppInfo.moduleName);
    }

    /// <summary>The build's values; the folders are read from the running engine host (none without one).
    /// Part of <see cref="ShellState.Reset"/>.</summary>
    internal static void ResetState()
    {
        DebugMode = false;
        LuaBundleMode = true;
        UseResourcesLoad = false;
        GameFrameRate = 30;
        StartupFrameRate = 1000;
        ExtName = ".abdata";
        AssetsConfig = "Manifeast";
        FrameworkRoot = AppDataPath() + "/GameShell";
        ClientLuaRoot = AppDataPath() + "/_Hall/HallLua";
        Reset();
    }

    private static string GamePathOf(string module) => AppDataPath() + "/_Game/" + module;

    // the engine's application data path, which may come with a trailing slash; none before a host runs
    private static string AppDataPath() => EngineHost.HasCurrent ? Application.dataPath.TrimEnd('/') : "";
}
