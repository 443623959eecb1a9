using System.Diagnostics;
using GameShell;
using PivraEngine;

namespace Pivra;

/// <summary>
/// Live reload of a --scripts folder. When a .lua file under it changes, the scripts start again
/// in the same process and window: their connections stop, the Lua host closes its VM, the scene
/// objects and components made since the scripts started are destroyed, the shell forgets what
/// the scripts handed it, and a new host with a new VM runs the entry script. It lives on the entry
/// object; everything that existed there before the scripts first started is the shell's and stays.
/// </summary>
public sealed class LiveReload : MonoBehaviour
{
    /// <summary>Seconds of real time between two looks at the folder.</summary>
    public const float PollInterval = 0.25f;

    /// <summary>The folder the program watches; set before the start scene is built.</summary>
    public static string? Folder { get; set; }

    public static LiveReload? Inst { get; private set; }

    /// <summary>How many times the scripts were started again.</summary>
    public int Reloads { get; private set; }

    private ScriptFolderWatch? _watch;
    private float _nextPoll;

    // Engine objects are numbered in the order they are made: everything numbered above this mark
    // was made while the scripts ran.
    private int _shellObjectsEnd;

    protected override void Awake()
    {
        Inst = this;
        _shellObjectsEnd = NextObjectNumber();
        if (Folder is not null) _watch = new ScriptFolderWatch(Folder);
    }

    protected override void Update()
    {
        if (!ScriptsHaveStarted)
        {
            // what start-up makes before the scripts run (its screen, for one) is the shell's
            _shellObjectsEnd = NextObjectNumber();
            return;
        }
        if (_watch is null || Time.realtimeSinceStartup < _nextPoll) return;
        _nextPoll = Time.realtimeSinceStartup + PollInterval;
        if (_watch.Poll() is { } changed) Reload(changed);
    }

    /// <summary>The start-up has run the entry script, whether it started or failed.</summary>
    private static bool ScriptsHaveStarted =>
        LuaManager.isStartOk || AppConst.UseResourcesLoad || GameManager.Progress.Finished;

    /// <summary>Closes the scripts and starts them again; <paramref name="changed"/> names the file
    /// that caused it in the log line.</summary>
    public void Reload(string changed)
    {
        var clock = Stopwatch.StartNew();
        StopScripts();
        var started = StartScripts();
        Reloads++;
        Util.Log($"LiveReload: {changed} changed; the Lua VM was closed and a new one ran {ScriptFolder.EntryScript} again in "
            + $"{clock.ElapsedMilliseconds} ms ({(started ? "started" : "failed, see the error above")}; reload {Reloads})");
    }

    private void StopScripts()
    {
        IO.Launcher.StopConnections();
        // script routines run on the entry component
        Main.Inst?.StopAllCoroutines();
        if (LuaManager.inst is { } host)
        {
            // the new host adds its folders again, and with them the VM's package.path
            LuaLoader.inst.RemoveSearchPath(AppConst.ClientLuaRoot);
            if (host.lastGameLuaPath is { } module) LuaLoader.inst.RemoveSearchPath(module);
            DestroyImmediate(host);
        }
        DestroyObjectsOfTheScripts();
        ForgetScriptHooks();
    }

    private void DestroyObjectsOfTheScripts()
    {
        foreach (var go in FindObjectsOfType<GameObject>())
        {
            if (!go || !MadeByScripts(go)) continue;
            var parent = go.transform.parent;
            if (parent is null || !MadeByScripts(parent.gameObject)) DestroyImmediate(go);
        }
        foreach (var component in FindObjectsOfType<Component>())
            if (component && component is not Transform && MadeByScripts(component)) DestroyImmediate(component);
    }

    private bool MadeByScripts(PivraEngine.Object o) => o.GetInstanceID() > _shellObjectsEnd;

    /// <summary>The shell's hooks and queues that may hold functions of the closed VM.</summary>
    private static void ForgetScriptHooks()
    {
        NotificationToLua.OnSupportScreenRotate = null;
        NotificationToLua.OnPause = null;
        NotificationToLua.OnResume = null;
        NotificationToLua.OnMenuBack = null;
        NotificationToLua.OnPickPhotoBack = null;
        NotificationToLua.OnPickIOSPhotoBack = null;
        lock (Main.SyncRoot)
        {
            Main.PendingActions.Clear();
            Main.PendingCoroutineInfos.Clear();
        }
    }

    private bool StartScripts()
    {
        var host = gameObject.AddComponent<LuaManager>();
        _shellObjectsEnd = NextObjectNumber();
        try
        {
            host.InitStart();
            return true;
        }
        catch (Exception e)
        {
            Util.LogError("LiveReload: the scripts did not start: " + e);
            return false;
        }
    }

    private static int NextObjectNumber() => new PivraEngine.Object().GetInstanceID();

    protected override void OnDestroy()
    {
        if (Inst == this) Inst = null;
    }
}
