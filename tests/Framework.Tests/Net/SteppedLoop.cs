using ioframework.Tests.EventLoop;

namespace ioframework.Tests.Net;

/// <summary>
/// A loop on a thread of its own whose clock only the test moves. <see cref="AdvanceTo"/> returns
/// once every timer due by then has fired, so a test can say what did and did not happen by a time.
/// </summary>
public sealed class SteppedLoop : IDisposable
{
    private readonly LoopThread _thread;
    private long _now;

    public SteppedLoop()
    {
        Loop = new ioframework.Loop(() => Volatile.Read(ref _now));
        _thread = new LoopThread(Loop);
    }

    public ioframework.Loop Loop { get; }

    public long Now => Volatile.Read(ref _now);

    /// <summary>Runs <paramref name="work"/> as a job of this loop and waits for its result.</summary>
    public T Run<T>(Func<T> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        Loop.Enqueue(() =>
        {
            try { done.SetResult(work()); }
            catch (Exception e) { done.SetException(e); }
        });
        return done.Get();
    }

    public void Run(Action work) => Run(() => { work(); return true; });

    /// <summary>
    /// Moves the clock to <paramref name="time"/> and waits for a probe timer due at that very tick:
    /// the wheel fires in tick order, so every timer due by then has run when the probe does.
    /// </summary>
    public void AdvanceTo(long time) => AdvanceTo(time, () => true);

    /// <summary>
    /// The same, and returns what <paramref name="observe"/> sees in the probe itself: right after
    /// the timers due by then, before any job they caused (a reply that arrived meanwhile included).
    /// </summary>
    public T AdvanceTo<T>(long time, Func<T> observe)
    {
        var seen = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        Run(() =>
        {
            Volatile.Write(ref _now, time);
            var probe = new Timer((uint)Math.Max(0, time - Loop.TimerMgr.TimerJiffies));
            probe.Arrived += _ =>
            {
                try { seen.TrySetResult(observe()); }
                catch (Exception e) { seen.TrySetException(e); }
            };
            Loop.QueueTimer(probe);
        });
        return seen.Get();
    }

    public void Dispose() => _thread.Dispose();
}
