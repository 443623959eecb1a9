using System.Collections.Concurrent;
using System.Diagnostics;

namespace PivraEngine;

/// <summary>
/// One running engine: its scenes, objects, clock, input, screen and services, advanced one frame
/// per <see cref="Step"/>. Creating a host makes it <see cref="Current"/> (the previous one is shut
/// down), and nothing creates one behind the caller's back; the static facades (Time, Input, Screen,
/// Application, SceneManager ...) read the current host.
/// The thread that calls Step is the engine's main thread.
///
/// One frame: input (posted main-thread work and finished background operations first, then the
/// input edges of the frame); Start of components enabled since the last Start step; fixed steps
/// (FixedUpdate, then <see cref="FixedStepped"/>, then routines waiting for the fixed step); Update, then
/// <see cref="Updated"/>; delayed calls, then routines (next frame, seconds, operations, conditions); LateUpdate, then
/// <see cref="LateUpdated"/>;
/// <see cref="Drawing"/>; end-of-frame routines; deferred destroys; scene replacement.
/// </summary>
public sealed class EngineHost : IDisposable
{
    private static EngineHost? _current;
    private static readonly object _currentLock = new();

    private readonly ConcurrentQueue<Action> _posted = new();
    private readonly AutoResetEvent _postedSignal = new(false);
    private int _pendingBackground;
    private int _mainThreadId;
    private bool _disposed;
    private readonly ConcurrentQueue<(bool IsPause, bool Value)> _appEvents = new();

    internal readonly FrameClock Clock = new();
    internal readonly BehaviourRegistry Behaviours = new();
    internal readonly RoutineRunner Routines;
    internal readonly InvokeScheduler Invokes;
    internal readonly Destruction Destruction;
    internal readonly SceneSet Scenes = new();
    internal readonly ScreenState Screen;
    internal readonly SceneLoader SceneLoader;
    internal readonly AssetBundleRegistry Bundles = new();
    private PreferenceStore? _preferences;
    private readonly FrameHook _inputPolling = new();
    private readonly FrameHook _fixedStepped = new();
    private readonly FrameHook _drawing = new();
    private readonly FrameHook _updated = new();
    private readonly FrameHook _lateUpdated = new();

    public EngineHost(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        PersistentDataPath = Path.GetFullPath(Options.PersistentDataPath ?? EngineOptions.DefaultPersistentDataPath());
        StreamingAssetsPath = Path.GetFullPath(Options.StreamingAssetsPath ?? Path.Combine(AppContext.BaseDirectory, "package"));
        DataPath = Path.GetFullPath(Options.DataPath ?? AppContext.BaseDirectory);
        Routines = new RoutineRunner(this);
        Invokes = new InvokeScheduler(this);
        Destruction = new Destruction(this);
        Screen = new ScreenState(Options.ScreenWidth, Options.ScreenHeight);
        Input = new InputState();
        SceneLoader = new SceneLoader(this);
        _mainThreadId = Environment.CurrentManagedThreadId;
        EngineLog.WriteToStandardOutput = Options.LogToStandardOutput;

        EngineHost? previous;
        lock (_currentLock)
        {
            previous = _current;
            _current = this;
        }
        previous?.Shutdown(runQuitCallbacks: false);
    }

    /// <summary>The running host. Hosts are created explicitly (the program creates one on the
    /// folders of its command line, a test on temporary ones); with none running this throws, so a
    /// facade used too early says so instead of quietly opening the user's real data folder.</summary>
    public static EngineHost Current =>
        Volatile.Read(ref _current) ?? throw new InvalidOperationException(
            "no engine host is running: create an EngineHost before using the engine (Application, Time, Input, Screen, scenes, objects, bundles, preferences)");

    /// <summary>Whether a host is running, for code that may run before the first host exists.</summary>
    public static bool HasCurrent => Volatile.Read(ref _current) is not null;

    public EngineOptions Options { get; }

    public string PersistentDataPath { get; }

    public string StreamingAssetsPath { get; }

    public string DataPath { get; }

    /// <summary>The input this host reports; a window (or a test) feeds it.</summary>
    public InputState Input { get; }

    internal PreferenceStore Preferences =>
        _preferences ??= new PreferenceStore(Path.Combine(PersistentDataPath, "prefs.json"));

    /// <summary>Frames begun so far; the first Step is frame 1.</summary>
    public long FrameCount { get; private set; }

    public FramePhase Phase { get; private set; }

    /// <summary>True on the host's main thread: the one that made it and steps its frames.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>Debug builds: fails when a host runs and the caller of <paramref name="entry"/> is not on its main thread.</summary>
    [Conditional("DEBUG")]
    public static void AssertMainThread(string entry)
    {
        var host = Volatile.Read(ref _current);
        // the engine's own Debug (the scripts' log) hides the runtime's here
        System.Diagnostics.Debug.Assert(host is null || host.IsMainThread,
            $"{entry} is for the main thread only; it was called on thread {Environment.CurrentManagedThreadId} ({Thread.CurrentThread.Name ?? "unnamed"}).");
    }

    /// <summary>Set by Application.Quit; the program ends its loop when it sees it.</summary>
    public bool QuitRequested { get; internal set; }

    public bool IsPaused { get; private set; }

    public bool IsFocused { get; private set; } = true;

    /// <summary>Runs at the start of the input phase, before the frame's input edges are taken (a window polls here).</summary>
    public event Action? InputPolling
    {
        add => _inputPolling.Add(value);
        remove => _inputPolling.Remove(value);
    }

    /// <summary>Runs after each fixed step's FixedUpdate calls (physics and contacts).</summary>
    public event Action? FixedStepped
    {
        add => _fixedStepped.Add(value);
        remove => _fixedStepped.Remove(value);
    }

    /// <summary>Runs after every component's Update, before delayed calls and routines (per-frame systems such as tweens).</summary>
    public event Action? Updated
    {
        add => _updated.Add(value);
        remove => _updated.Remove(value);
    }

    /// <summary>Runs after every component's LateUpdate, before drawing.</summary>
    public event Action? LateUpdated
    {
        add => _lateUpdated.Add(value);
        remove => _lateUpdated.Remove(value);
    }

    /// <summary>Runs after LateUpdate (drawing).</summary>
    public event Action? Drawing
    {
        add => _drawing.Add(value);
        remove => _drawing.Remove(value);
    }

    /// <summary>Advances the engine by one frame of <paramref name="deltaSeconds"/> unscaled seconds.</summary>
    public void Step(float deltaSeconds)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (Phase != FramePhase.Idle) throw new InvalidOperationException("Step called from inside a frame");
        if (!(deltaSeconds >= 0f) || float.IsInfinity(deltaSeconds)) deltaSeconds = 0f;
        _mainThreadId = Environment.CurrentManagedThreadId;
        FrameCount++;
        Clock.Advance(deltaSeconds);
        try
        {
            Phase = FramePhase.Input;
            RunPosted();
            DeliverApplicationEvents();
            _inputPolling.Raise();
            Input.BeginFrame();

            Behaviours.RunStarts();

            Phase = FramePhase.FixedSteps;
            RunFixedSteps();

            Phase = FramePhase.Update;
            Behaviours.ForEachRunning(FrameCallback.Update, static mb => mb.RunUpdate());
            _updated.Raise();

            Phase = FramePhase.Routines;
            Invokes.Run();
            Routines.ResumeAfterUpdate();

            Phase = FramePhase.LateUpdate;
            Behaviours.ForEachRunning(FrameCallback.LateUpdate, static mb => mb.RunLateUpdate());
            _lateUpdated.Raise();

            Phase = FramePhase.Drawing;
            _drawing.Raise();

            Phase = FramePhase.EndOfFrame;
            Routines.ResumeEndOfFrame();

            Phase = FramePhase.Cleanup;
            Destruction.RunDeferred();
            SceneLoader.RunPendingReplacement();
            Destruction.RunDeferred();
            Behaviours.Compact();
        }
        finally
        {
            Phase = FramePhase.Idle;
        }
    }

    private void RunFixedSteps()
    {
        var fixedStep = Clock.FixedDeltaTime;
        Clock.FixedAccumulator += Clock.DeltaTime;
        var maxSteps = Math.Max(1, (int)Math.Ceiling(Clock.MaximumDeltaTime / fixedStep));
        for (var n = 0; Clock.FixedAccumulator >= fixedStep && n < maxSteps; n++)
        {
            Clock.FixedAccumulator -= fixedStep;
            Clock.FixedTime += fixedStep;
            Clock.InFixedStep = true;
            try
            {
                Behaviours.ForEachRunning(FrameCallback.FixedUpdate, static mb => mb.RunFixedUpdate());
                _fixedStepped.Raise();
            }
            finally
            {
                Clock.InFixedStep = false;
            }
            Routines.ResumeAfterFixedStep();
        }
        if (Clock.FixedAccumulator > fixedStep) Clock.FixedAccumulator = fixedStep;
    }

    /// <summary>Queues work for the main thread, run at the start of the next frame. Any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _posted.Enqueue(action);
        _postedSignal.Set();
    }

    private void RunPosted()
    {
        // Only what was queued before this frame; work posted by this work waits for the next frame.
        var count = _posted.Count;
        for (var i = 0; i < count && _posted.TryDequeue(out var action); i++)
        {
            try { action(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    /// <summary>Runs <paramref name="work"/> on a worker thread and hands its result to
    /// <paramref name="complete"/> on the main thread at the start of a later frame.</summary>
    internal void RunInBackground<T>(Func<T> work, Action<T?, Exception?> complete)
    {
        Interlocked.Increment(ref _pendingBackground);
        Task.Run(() =>
        {
            T? result = default;
            Exception? error = null;
            try { result = work(); }
            catch (Exception e) { error = e; }
            Post(() =>
            {
                Interlocked.Decrement(ref _pendingBackground);
                complete(result, error);
            });
        });
    }

    /// <summary>The same for asynchronous work (a web request).</summary>
    internal void RunInBackground<T>(Func<Task<T>> work, Action<T?, Exception?> complete)
    {
        Interlocked.Increment(ref _pendingBackground);
        Task.Run(async () =>
        {
            T? result = default;
            Exception? error = null;
            try { result = await work().ConfigureAwait(false); }
            catch (Exception e) { error = e; }
            Post(() =>
            {
                Interlocked.Decrement(ref _pendingBackground);
                complete(result, error);
            });
        });
    }

    /// <summary>
    /// Steps frames of <paramref name="deltaSeconds"/> until <paramref name="condition"/> holds (checked after
    /// each frame) or <paramref name="timeout"/> (10 s by default) passes. While background work is
    /// running and nothing is queued for the main thread, it waits for that work instead of spinning.
    /// </summary>
    public bool RunUntil(Func<bool> condition, float deltaSeconds = 1f / 60f, TimeSpan? timeout = null)
    {
        var limit = Stopwatch.StartNew();
        var max = timeout ?? TimeSpan.FromSeconds(10);
        while (true)
        {
            Step(deltaSeconds);
            if (condition()) return true;
            var left = max - limit.Elapsed;
            if (left <= TimeSpan.Zero) return false;
            if (_posted.IsEmpty && Volatile.Read(ref _pendingBackground) > 0)
                _postedSignal.WaitOne(left);
        }
    }

    /// <summary>Reports the application paused or resumed; components hear it at the start of the next frame.</summary>
    public void SetApplicationPause(bool paused) => _appEvents.Enqueue((true, paused));

    /// <summary>Reports focus gained or lost; components hear it at the start of the next frame.</summary>
    public void SetApplicationFocus(bool focused) => _appEvents.Enqueue((false, focused));

    private void DeliverApplicationEvents()
    {
        while (_appEvents.TryDequeue(out var e))
        {
            if (e.IsPause)
            {
                if (IsPaused == e.Value) continue;
                IsPaused = e.Value;
                NotifyPause(e.Value);
            }
            else
            {
                if (IsFocused == e.Value) continue;
                IsFocused = e.Value;
                NotifyFocus(e.Value);
            }
        }
    }

    // Apart from the loop above, so that a frame without such events makes no closure.
    private void NotifyPause(bool paused) => Behaviours.ForEachLive(mb => mb.Guard(mb.OnApplicationPause, paused));

    private void NotifyFocus(bool focused) => Behaviours.ForEachLive(mb => mb.Guard(mb.OnApplicationFocus, focused));

    /// <summary>Calls OnApplicationQuit on every live component, then destroys every object.</summary>
    public void Dispose() => Shutdown(runQuitCallbacks: true);

    private void Shutdown(bool runQuitCallbacks)
    {
        if (_disposed) return;
        if (runQuitCallbacks) Behaviours.ForEachLive(static mb => mb.Guard(mb.OnApplicationQuit));
        _disposed = true;
        foreach (var root in Scenes.LoadedRoots().ToArray()) Destruction.DestroyNow(root);
        Bundles.UnloadAll();
        lock (_currentLock)
        {
            if (_current == this) _current = null;
        }
    }
}
