using System.Collections;
using PivraEngine;

namespace GameShell;

/// <summary>
/// The entry component: opens the shell's log file, starts the resource start-up, forwards pause,
/// resume and the back key to the scripts, and runs the queue through which work reaches the main
/// thread. The shell's long-running routines run on <see cref="Inst"/>.
/// </summary>
public class Main : MonoBehaviour
{
    public static Main? Inst;

    /// <summary>Guards <see cref="PendingCoroutineInfos"/> and <see cref="PendingActions"/>.</summary>
    public static readonly object SyncRoot = new();

    public static readonly List<CoroutineCommand> PendingCoroutineInfos = new();

    public static readonly List<Action?> PendingActions = new();

    /// <summary>What the entry component runs when it starts: the resource start-up, which ends by
    /// starting the Lua host.</summary>
    public static Action StartUp { get; set; } = GameManager.Start;

    /// <summary>No entry component, empty queues, the resource start-up. Part of <see cref="ShellState.Reset"/>.</summary>
    internal static void ResetState()
    {
        Inst = null;
        lock (SyncRoot)
        {
            PendingCoroutineInfos.Clear();
            PendingActions.Clear();
        }
        StartUp = GameManager.Start;
    }

    private LogFile? _logFile;

    protected override void Awake()
    {
        Inst = this;
        DontDestroyOnLoad(gameObject);
        if (!Util.hasLog) return;
        try { _logFile = LogFile.Open(Util.logPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Util.LogError("Main: cannot open the log file " + Util.logPath + ": " + e.Message);
        }
    }

    protected override void Start()
    {
        Util.CheckEnvironment();
        StartUp();
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (pauseStatus)
        {
            Util.Log("游戏暂停 一切停止");
            NotificationToLua.OnPause?.Invoke();
        }
        else
        {
            Util.Log("游戏开始  万物生机");
            NotificationToLua.OnResume?.Invoke();
        }
    }

    protected override void Update()
    {
        if (Input.GetKeyUp(KeyCode.Escape) && LuaManager.isStartOk) NotificationToLua.OnMenuBack?.Invoke();
        RunPending();
    }

    /// <summary>Starts the posted routines, then runs the posted actions, under the lock. An action
    /// posted by a running action (the lock is re-entrant on this thread) runs in the same pass;
    /// one posted from another thread meanwhile waits for the lock and runs in the next frame.</summary>
    internal void RunPending()
    {
        if (PendingCoroutineInfos.Count == 0 && PendingActions.Count == 0) return;
        lock (SyncRoot)
        {
            for (var i = 0; i < PendingCoroutineInfos.Count; i++)
            {
                try { StartCoroutine(RunCoroutineInfo(PendingCoroutineInfos[i])); }
                catch (Exception e) { Util.LogError("Main: a posted routine failed to start: " + e); }
            }
            for (var i = 0; i < PendingActions.Count; i++)
            {
                try { PendingActions[i]?.Invoke(); }
                catch (Exception e) { Util.LogError("Main: a posted action failed: " + e); }
            }
            PendingCoroutineInfos.Clear();
            PendingActions.Clear();
        }
    }

    protected override void OnDestroy()
    {
        _logFile?.Dispose();
        _logFile = null;
        if (Inst == this) Inst = null;
    }

    /// <summary>Runs <paramref name="action"/> on the main thread in the next frame step. Any thread.</summary>
    public static void PendingAction(Action action)
    {
        lock (SyncRoot) PendingActions.Add(action);
    }

    /// <summary>Runs <paramref name="action"/> on the main thread <paramref name="time"/> seconds of engine
    /// time after the next frame step. Any thread.</summary>
    public static void DelayRun(float time, Action action)
    {
        lock (SyncRoot) PendingCoroutineInfos.Add(new CoroutineCommand(WaitSeconds(time), action));
    }

    /// <summary>A routine that waits <paramref name="seconds"/> of engine time once.</summary>
    public static IEnumerator WaitSeconds(float seconds)
    {
        yield return new WaitForSeconds(seconds);
    }

    /// <summary>Runs the command's routine to its end, then its completion action if it has one.
    /// A routine that fails is logged and its completion is not run.</summary>
    public static IEnumerator RunCoroutineInfo(CoroutineCommand info)
    {
        var failed = false;
        if (info.Enumerator is not null) yield return Guarded(info.Enumerator, () => failed = true);
        if (failed || info.OnComplete is null) yield break;
        try { info.OnComplete(); }
        catch (Exception e) { Util.LogError("Main: a posted routine's completion failed: " + e); }
    }

    private static IEnumerator Guarded(IEnumerator routine, Action failed)
    {
        while (true)
        {
            bool more;
            try { more = routine.MoveNext(); }
            catch (Exception e)
            {
                Util.LogError("Main: a posted routine failed: " + e);
                failed();
                more = false;
            }
            if (!more) yield break;
            yield return routine.Current;
        }
    }

    /// <summary>Adds a component to the entry object.</summary>
    public T AddComponent<T>() where T : Component => gameObject.AddComponent<T>();
}
