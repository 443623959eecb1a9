namespace ioframework.Tests.EventLoop;

/// <summary>Tests that replace <see cref="Logger.Ins"/> or standard output run in this collection,
/// alone, since both are process-wide.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LoggerCollection
{
    public const string Name = "Logger.Ins";
}

/// <summary>
/// A loop with a clock the test sets, installed as <see cref="ioframework.Loop.Current"/> on this
/// thread. <see cref="Cycle"/> does what a loop cycle does before its job phase.
/// </summary>
public sealed class ManualLoop : IDisposable
{
    private readonly IDisposable _scope;

    public ManualLoop()
    {
        Loop = new ioframework.Loop(() => Now);
        _scope = ioframework.Loop.Use(Loop);
    }

    public long Now { get; set; }
    public ioframework.Loop Loop { get; }
    public TimerManager Wheel => Loop.TimerMgr;

    /// <summary>Sets the clock to <paramref name="time"/> and runs the timer step.</summary>
    public void Advance(long time)
    {
        Now = time;
        Wheel.Update(time);
    }

    /// <summary>Sets the clock, runs the timer step and then the coroutine step.</summary>
    public void Cycle(long time)
    {
        Advance(time);
        Loop.Coroutines.Update();
    }

    public void Dispose() => _scope.Dispose();
}

/// <summary>Runs a loop on a thread of its own.</summary>
public sealed class LoopThread : IDisposable
{
    private readonly Thread _thread;

    public LoopThread(ioframework.Loop? loop = null, bool start = true)
    {
        Loop = loop ?? new ioframework.Loop();
        _thread = new Thread(Loop.Run) { IsBackground = true, Name = "test loop" };
        if (start)
            _thread.Start();
    }

    public ioframework.Loop Loop { get; }

    public void Start() => _thread.Start();

    /// <summary>Stops the loop and waits for <see cref="ioframework.Loop.Run"/> to return.</summary>
    public void StopAndJoin(int timeoutMs = 10_000)
    {
        Loop.Stop();
        Assert.True(Join(timeoutMs), "the loop did not stop");
    }

    public bool Join(int timeoutMs) => _thread.Join(timeoutMs);

    public void Dispose()
    {
        Loop.Stop();
        _thread.Join(10_000);
    }
}
