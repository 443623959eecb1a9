using GameShell;
using PivraEngine;

namespace IO.Tests;

/// <summary>
/// A headless engine with the shell's state reset on it, whose start object carries the
/// <see cref="UiLoop"/>, driven frame by frame from the test thread, which is therefore the engine's main thread. Each <see cref="Tick"/> is one frame long
/// enough for exactly one drain of the pump.
/// </summary>
public sealed class MainThread : IDisposable
{
    public static readonly TimeSpan Timeout = TempHost.Timeout;

    private readonly AutoResetEvent _posted = new(false);
    private readonly TempHost _temp = new();

    public MainThread(float interval = 0.2f, bool withPump = true)
    {
        Interval = interval;
        // a new host, not a run ended on the same one (the program's ScriptRun.End): only the shell's state is set to its folders
        ShellState.Reset();
        UiLoop.Posted = OnPosted;
        if (!withPump) return;
        AddPump();
        // What earlier tests left queued runs now, out of this test's log.
        Tick();
        Log.Clear();
    }

    public EngineHost Host => _temp.Host;

    public EngineLogCapture Log => _temp.Log;

    public float Interval { get; }

    public UiLoop? Pump { get; private set; }

    public int ThreadId { get; } = Environment.CurrentManagedThreadId;

    /// <summary>Called with every callable queued on the pump, on the posting thread.</summary>
    public event Action<Action?>? Posted;

    private void OnPosted(Action? job)
    {
        Posted?.Invoke(job);
        _posted.Set();
    }

    /// <summary>A new start object with a pump, started by one frame of no length.</summary>
    public UiLoop AddPump()
    {
        var pump = new GameObject("UiLoop").AddComponent<UiLoop>();
        pump.DispatchInterval = Interval;
        Pump = pump;
        Host.Step(0f);
        return pump;
    }

    /// <summary>One frame: the pump drains once.</summary>
    public void Tick() => Host.Step(Interval * 1.25f);

    /// <summary>Frame count, to tell which tick delivered what.</summary>
    public long Frame => Host.FrameCount;

    /// <summary>Ticks until <paramref name="condition"/> holds; between ticks it waits for something to be posted.</summary>
    public bool PumpUntil(Func<bool> condition, TimeSpan? timeout = null) =>
        _temp.TryRunUntil(condition, _posted, busy: () => UiLoop.Pending > 0, delta: Interval * 1.25f,
            timeout: timeout ?? Timeout, idle: System.Threading.Timeout.InfiniteTimeSpan);

    public void Until(Func<bool> condition, string what, TimeSpan? timeout = null) =>
        Assert.True(PumpUntil(condition, timeout), "timed out waiting for " + what);

    /// <summary>Waits, without ticking, until <paramref name="condition"/> holds; it is re-checked after each post.</summary>
    public void WaitWithoutTicking(Func<bool> condition, string what)
    {
        var limit = DateTime.UtcNow + Timeout;
        while (!condition())
        {
            var left = limit - DateTime.UtcNow;
            Assert.True(left > TimeSpan.Zero, "timed out waiting for " + what);
            _posted.WaitOne(left);
        }
    }

    public void Dispose()
    {
        UiLoop.Posted = null;
        _temp.Dispose();
        ShellState.Reset();
    }
}
