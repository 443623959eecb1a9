using System.Collections;
using System.Text;
using PivraEngine;

namespace GameShell;

/// <summary>
/// Start-up: compares the build stamps in the data folder with the running build, releases the
/// packaged files into the data folder when they differ, loads the hall's bundles, writes the
/// stamps and starts the Lua host. Every long step is a routine on the entry component, so the
/// window keeps drawing while it runs.
/// </summary>
public partial class GameManager
{
    private static GameManager? _inst;

    /// <summary>The one instance, created (and the stamps compared) on first use.</summary>
    public static GameManager Inst
    {
        get => _inst ??= new GameManager();
        set => _inst = value;
    }

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly string _buildTimePath;
    private readonly string _lastAppVersionPath;
    private bool _needReleadeFile;

    // Whether this run's release copied the hall list, and whether the last copy wrote its file.
    // A release that could not copy the hall list writes no stamps, so the next start releases again.
    private bool? _hallListReleased;
    private bool _lastCopyDone;
    private string? _filesContent;
    private OrderedDictionary<string, string>? _filesMap;

    /// <summary>What start-up is doing, for the start-up screen.</summary>
    public static StartupProgress Progress { get; private set; } = new();

    /// <summary>Reads the build stamps of the data folder, keeps the screen awake and full and sets the
    /// frame rate; <see cref="Inst"/> makes the one instance scripts use.</summary>
    public GameManager()
    {
        _buildTimePath = Util.dataPath + "buildtime.txt";
        _lastAppVersionPath = Util.dataPath + "lastAppVersion.txt";
        _filesMap = new OrderedDictionary<string, string>(StringComparer.Ordinal);
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
        Screen.fullScreen = true;
        Application.targetFrameRate = AppConst.StartupFrameRate;
        CheckBuildTime();
    }

    /// <summary>Forgets the instance and the progress, so the next use compares the stamps again.
    /// Part of <see cref="ShellState.Reset"/>.</summary>
    internal static void ResetState()
    {
        _inst = null;
        Progress = new StartupProgress();
    }

    /// <summary>Whether this process releases the packaged files.</summary>
    public bool NeedsRelease => _needReleadeFile || AppConst.DebugMode;

    /// <summary>No release only when both stamp files exist and both match; a stale stamp file is deleted.</summary>
    public void CheckBuildTime()
    {
        var needed = true;
        if (File.Exists(_buildTimePath))
        {
            if (File.ReadAllText(_buildTimePath) == ResBuildTime.BuildTime) needed = false;
            else File.Delete(_buildTimePath);
        }
        if (File.Exists(_lastAppVersionPath))
        {
            if (File.ReadAllText(_lastAppVersionPath) != Application.version)
            {
                File.Delete(_lastAppVersionPath);
                _needReleadeFile = true;
            }
            else if (!needed) return;
            else _needReleadeFile = true;
        }
        else
        {
            _needReleadeFile = true;
        }
    }

    /// <summary>Start-up on the one instance: see <see cref="CheckReleaseResource"/>.</summary>
    public static void Start() => Inst.CheckReleaseResource();

    /// <summary>Shows the start-up screen and releases the packaged files into the data folder when the
    /// stamps differ (or in debug mode), extracts otherwise, then loads the hall and starts the scripts;
    /// with resources loaded in place it starts the scripts at once.</summary>
    public void CheckReleaseResource()
    {
        if (AppConst.UseResourcesLoad)
        {
            StartLuaHost();
            return;
        }
        StartupScreen.Show();
        RunCoroutine(_needReleadeFile || AppConst.DebugMode ? OnReleaseResource() : OnExtractResource());
    }

    /// <summary>Starts a routine on the entry component.</summary>
    public static Coroutine? RunCoroutine(IEnumerator routine)
    {
        if (Main.Inst is { } entry && entry) return entry.StartCoroutine(routine);
        Util.LogError("GameManager: no entry component to run start-up on");
        return null;
    }

    /// <summary>Writes the stamp files that do not exist; existing ones are left alone.</summary>
    public void WriteResourceBuildTime()
    {
        try
        {
            Directory.CreateDirectory(Util.dataPath);
            if (!File.Exists(_buildTimePath)) File.WriteAllText(_buildTimePath, ResBuildTime.BuildTime, Utf8);
            if (!File.Exists(_lastAppVersionPath)) File.WriteAllText(_lastAppVersionPath, Application.version, Utf8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Util.LogError("GameManager: cannot write the build stamps in " + Util.dataPath + ": " + e.Message);
        }
    }

    private static void StartLuaHost()
    {
        if (LuaManager.inst is not { } host)
        {
            Util.LogError("GameManager: no Lua host on the start-up objects");
            return;
        }
        Application.targetFrameRate = AppConst.GameFrameRate;
        try
        {
            host.InitStart();
            StartupTimings.Mark("lua");
            // The start-up's garbage (file copies, the start-up screen, the hall's first build) is
            // several times what stays; one full collection that gives the free memory back now
            // costs a frame's worth of time once, instead of the collector keeping it committed.
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            ScriptErrorNotice.Watch();
        }
        catch (Exception e)
        {
            Util.LogError("GameManager: the scripts did not start: " + e);
            ErrorScreen.Show(e is PivraLua.LuaException ? e.Message : e.ToString());
        }
    }
}
