using System.Diagnostics;
using GameShell;
using PivraEngine;

namespace Pivra;

/// <summary>
/// Live reload of a --scripts folder. When a .lua file under it changes, the scripts start again
/// in the same process and window: the run ends (<see cref="ScriptRun.End"/>: connections, tweens,
/// every scene object with the Lua host and the VM, bundles, the shell's and the toolkit's state),
/// and the start scene runs the same start-up again, which creates a new
/// VM and runs the entry script; the hall then enters again the module the player was in
/// (<see cref="ReloadResume"/>). A script that opts in with "-- reload: keep" is swapped in the running
/// VM instead (<see cref="HotSwap"/>), its state kept; when that cannot be done the scripts start
/// again. It works at the start of a frame, before any component runs.
/// </summary>
public sealed class LiveReload : IDisposable
{
    /// <summary>Seconds of unscaled engine time (real time in the window) between two looks at the folder.</summary>
    public const float PollInterval = 0.05f;

    private readonly EngineHost _host;
    private ScriptRun _run;
    private readonly string _folder;
    private readonly ScriptFolderWatch _watch;
    private float _nextPoll;
    private bool _startUpRan;
    private (string Changed, Stopwatch Clock)? _restarting;

    public LiveReload(EngineHost host, string folder)
    {
        _host = host;
        _run = new ScriptRun(host);
        _folder = folder;
        _watch = new ScriptFolderWatch(folder);
        Configure(announce: true);
        host.InputPolling += OnFrame;
    }

    /// <summary>How many times the scripts were started again.</summary>
    public int Reloads { get; private set; }

    /// <summary>Raised once the scripts of a reload have started (true) or failed to (false).</summary>
    public event Action<bool>? Reloaded;

    /// <summary>How many saves were swapped into the running VM.</summary>
    public int Swaps { get; private set; }

    /// <summary>The shell's settings for the folder, as the program makes them at its start.</summary>
    private void Configure(bool announce)
    {
        ScriptFolder.Use(_folder, announce);
        LuaManager.Exports = ScriptExportList.Build();
        var startUp = Main.StartUp;
        Main.StartUp = () =>
        {
            startUp();
            _startUpRan = true;
        };
    }

    /// <summary>The start-up has run the entry script, whether the scripts started or failed.</summary>
    private bool ScriptsRan =>
        LuaManager.isStartOk || GameManager.Progress.Finished || (AppConst.UseResourcesLoad && _startUpRan);

    private void OnFrame()
    {
        if (!ScriptsRan) return;
        if (_restarting is { } restart)
        {
            _restarting = null;
            Reloads++;
            var started = LuaManager.isStartOk;
            Util.Log($"LiveReload: {restart.Changed} changed; the Lua VM was closed and a new one ran the scripts again in "
                + $"{restart.Clock.ElapsedMilliseconds} ms" + (started ? "" : ", and they did not start (the error is above)"));
            Reloaded?.Invoke(started);
        }
        if (Time.realtimeSinceStartup < _nextPoll) return;
        _nextPoll = Time.realtimeSinceStartup + PollInterval;
        if (_watch.Poll() is not { } changed) return;
        if (!TrySwap(changed)) Reload(changed);
    }

    /// <summary>Swaps the changed script into the running VM when it opts in; false when the scripts must start again.</summary>
    public bool TrySwap(string changed)
    {
        var path = Path.Combine(_folder, changed);
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        if (!HotSwap.OptedIn(text)) return false;
        if (!LuaManager.isStartOk || LuaManager.inst?.lua is not { IsDisposed: false } vm || HotSwap.ModuleName(path) is not { } module)
            return false;
        var (ok, what, ms) = HotSwap.Swap(vm, module, text);
        if (!ok)
        {
            Util.LogWarning($"LiveReload: {changed} changed and could not be swapped into the running scripts ({what}); they start again");
            return false;
        }
        Swaps++;
        Util.Log($"LiveReload: {changed} changed; swapped {module} into the running Lua VM in {ms} ms ({what})");
        return true;
    }

    /// <summary>Closes the scripts and starts them again; <paramref name="changed"/> names the file that caused it.</summary>
    public void Reload(string changed)
    {
        var clock = Stopwatch.StartNew();
        var module = GameManager.EnteredModule;
        _run.End();
        _run = new ScriptRun(_host);
        ReloadResume.Module = module;
        _startUpRan = false;
        Configure(announce: false);
        PivraEngine.SceneManager.LoadScene(StartScene.Name);
        _restarting = (changed, clock);
    }

    public void Dispose() => _host.InputPolling -= OnFrame;
}
