using PivraEngine;

namespace GameShell;

/// <summary>The shell's static helpers for C# and scripts, one class in partial files beside what
/// each part serves: the data folders start-up releases into (here), logging, configuration,
/// script calls and protected files (in the shell's root folder).</summary>
public static partial class Util
{
    /// <summary>Writable folder that receives the released hall files; modules go to dataPath + name + "/".</summary>
    public static string dataPath = "";

    /// <summary>The read-only packaged files.</summary>
    public static string wwwPath = "";

    /// <summary>Per-user files (pictures a layout component loads by name).</summary>
    public static string userPath = "";

    /// <summary>The shell's own log file.</summary>
    public static string logPath = "";

    static Util() => ResetState();

    /// <summary>Logging on and the paths of the running host. Part of <see cref="ShellState.Reset"/>.</summary>
    internal static void ResetState()
    {
        hasLog = true;
        SetPaths();
    }

    /// <summary>The folder every shell path is built from, ending in "/".</summary>
    internal static string DataRoot()
    {
        if (OperatingSystem.IsWindows())
        {
            var root = "c:/" + AppInfo.centerName + "/";
            Directory.CreateDirectory(root);
            return root;
        }
        return Application.persistentDataPath + "/";
    }

    /// <summary>Reads the paths from the running engine host; before any host runs they are all empty.</summary>
    private static void SetPaths()
    {
        if (!EngineHost.HasCurrent)
        {
            dataPath = wwwPath = userPath = logPath = "";
            return;
        }
        var root = DataRoot();
        dataPath = root + "Data/";
        wwwPath = Application.streamingAssetsPath + "/";
        userPath = root + "User/";
        logPath = root + "log.txt";
        Log("Util -- wwwPath:" + wwwPath);
    }
}
