using PivraEngine;

namespace GameShell;

/// <summary>Switches and names that steer resource handling and script loading.</summary>
public class AppConst
{
    /// <summary>Release the packaged resources at every start, whatever the stored build stamps say.</summary>
    public static bool DebugMode = false;

    /// <summary>Scripts come from registered script bundles (true) or from script folders (false).</summary>
    public static bool LuaBundleMode = true;

    /// <summary>Development switch: skip release and extraction and start the scripts at once.</summary>
    public static bool UseResourcesLoad = false;

    public static int GameFrameRate = 30;

    /// <summary>File extension of every asset-bundle file.</summary>
    public static string ExtName = ".abdata";

    /// <summary>Base name of the bundle list files.</summary>
    public static string AssetsConfig = "Manifeast";

    public static string FrameworkRoot = AppDataPath() + "/GameShell";

    /// <summary>Folder of the hall's scripts in folder mode.</summary>
    public static string ClientLuaRoot = AppDataPath() + "/_Hall/HallLua";

    /// <summary>Folder of the current game module in folder mode; its "/Script" subfolder holds the module's scripts.</summary>
    public static string GamePath = GamePathOf(AppInfo.moduleName);

    /// <summary>Points <see cref="GamePath"/> at the current <see cref="AppInfo.moduleName"/> again.</summary>
    public static void Reset()
    {
        GamePath = GamePathOf(AppInfo.moduleName);
    }

    private static string GamePathOf(string module) => AppDataPath() + "/_Game/" + module;

    // the engine's application data path, which may come with a trailing slash
    private static string AppDataPath() => Application.dataPath.TrimEnd('/');
}
