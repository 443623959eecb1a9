using System.Diagnostics;

namespace ioframework;

/// <summary>
/// The job loop: a queue of jobs, a monotonic millisecond clock and the timing wheel,
/// run by one thread. <see cref="Ins"/> is the process-wide loop the framework uses; a test may
/// make its own loop, run it on a thread of its own and stop it.
/// </summary>
public sealed class Loop
{
    private static readonly Lazy<Loop> s_ins = new(() => new Loop(null, CoroutineScheduler.Ins));

    [ThreadStatic] private static Loop? t_current;
    [ThreadStatic] private static Loop? t_running;

    /// <summary>The process-wide loop, created on first use and never destroyed.</summary>
    public static Loop Ins => s_ins.Value;

    /// <summary>
    /// The loop whose wheel and clock timers and schedulers on this thread use: the loop that is
    /// running on this thread, or the one installed with <see cref="Use"/>, else <see cref="Ins"/>.
    /// On the real loop thread and on every other thread of the program this is <see cref="Ins"/>.
    /// </summary>
    public static Loop Current => t_current ?? Ins;

    /// <summary>Makes <paramref name="loop"/> the <see cref="Current"/> loop of this thread until
    /// the returned scope is disposed (for tests that drive a loop's wheel by hand).</summary>
    public static IDisposable Use(Loop loop) => new CurrentScope(loop);

    private volatile bool _quit;
    // Each element is an IJob or, for the no-argument form, the Action itself: posting a bare
    // callable is the common case, and it need not allocate a Job around it.
    private readonly BlockingCollection<object> _workingQueue;
    private readonly Func<long>? _clock;

    // The stopwatch: while running, elapsed = now - _startTicks; otherwise _stoppedTicks.
    private long _startTicks;
    private long _stoppedTicks;
    private volatile bool _watchRunning;

    /// <summary>A loop with its own stopwatch clock and its own coroutine scheduler.</summary>
    public Loop() : this(null, null) { }

    /// <summary>
    /// A loop whose clock is <paramref name="clock"/> when given (a test's own clock values, read
    /// at every use of <see cref="ElapsedMilliseconds"/>), else its stopwatch; its coroutine step
    /// updates <paramref name="coroutines"/>, else a scheduler of its own.
    /// </summary>
    public Loop(Func<long>? clock, CoroutineScheduler? coroutines = null)
    {
        _clock = clock;
        Coroutines = coroutines ?? new CoroutineScheduler();
        Monitor = new Monitor(this);
        Poller = Poller.TryCreate();
        _workingQueue = new BlockingCollection<object>(Poller);
    }

    /// <summary>The loop's own wait on its sockets and its wake-ups; null where sockets complete on the runtime's threads.</summary>
    internal Poller? Poller { get; }

    /// <summary>True on the thread running this loop's <see cref="Run"/>.</summary>
    internal bool IsRunningHere => t_running == this;

    // The thread in Run, or none.
    private Thread? _runner;

    /// <summary>
    /// True where the loop's own state (its wheel, sessions and clients on it) may be touched: on
    /// the thread running it, on a thread that made it current with <see cref="Use"/> to drive its
    /// wheel by hand, and on any one thread while no thread runs it (set-up before Run, a test's
    /// stepped wheel).
    /// </summary>
    public bool IsOwnThread => Volatile.Read(ref _runner) is not { } runner || runner == Thread.CurrentThread || t_current == this;

    /// <summary>Debug builds: fails when <see cref="IsOwnThread"/> does not hold for the caller of <paramref name="entry"/>.</summary>
    [Conditional("DEBUG")]
    public void AssertOwnThread(string entry) =>
        Debug.Assert(IsOwnThread, $"{entry} is for the loop thread only; it was called on thread {Thread.CurrentThread.ManagedThreadId} ({Thread.CurrentThread.Name ?? "unnamed"}).");

    /// <summary>The loop's timing wheel.</summary>
    public TimerManager TimerMgr { get; } = new();

    /// <summary>The traffic counters of the sessions on this loop.</summary>
    public Monitor Monitor { get; }

    /// <summary>The coroutine scheduler stepped once per cycle (<see cref="CoroutineScheduler.Ins"/> for <see cref="Ins"/>).</summary>
    public CoroutineScheduler Coroutines { get; }

    /// <summary>Milliseconds: the longest single wait for a job and the length of one job phase.</summary>
    public int Period { get; } = 10;

    /// <summary>Jobs waiting in the queue now.</summary>
    public int Jobs => _workingQueue.Count;

    /// <summary>The loop clock: whole milliseconds the stopwatch has run (0 before <see cref="Run"/>,
    /// frozen after it returns).</summary>
    public long ElapsedMilliseconds
    {
        get
        {
            if (_clock != null)
                return _clock();
            long ticks = _watchRunning ? Stopwatch.GetTimestamp() - _startTicks : Volatile.Read(ref _stoppedTicks);
            return ticks * 1000 / Stopwatch.Frequency;
        }
    }

    public void Enqueue(IJob w) => _workingQueue.Add(w ?? throw new ArgumentNullException(nameof(w)));
    public void Enqueue(Action proc) => _workingQueue.Add(proc ?? throw new ArgumentNullException(nameof(proc)));
    public void Enqueue<T>(Action<T> proc, T param) => _workingQueue.Add(new Job<T>(proc, param));
    public void Perform(Action action) => Enqueue(action);
    public void Perform<T>(Action<T> action, T param) => Enqueue(action, param);

    /// <summary>Loop thread only: <see cref="TimerManager.Add"/>.</summary>
    public void QueueTimer(Timer timer)
    {
        AssertOwnThread(nameof(QueueTimer));
        TimerMgr.Add(timer);
    }

    /// <summary>Loop thread only: <see cref="TimerManager.Remove"/>.</summary>
    public void DequeueTimer(Timer timer)
    {
        AssertOwnThread(nameof(DequeueTimer));
        TimerMgr.Remove(timer);
    }

    /// <summary>Sets the quit flag; the loop ends after its current cycle, then drains.</summary>
    public void Stop() => _quit = true;

    /// <summary>Runs cycles (timer step, coroutine step, job phase) until stopped, then drains the queue.</summary>
    public void Run()
    {
        var previous = t_current;
        var previousRunning = t_running;
        t_current = this;
        t_running = this;
        Volatile.Write(ref _runner, Thread.CurrentThread);
        StartWatch();
        try
        {
            while (!_quit)
            {
                TimerMgr.Update(ElapsedMilliseconds);
                Coroutines.Update();
                long start = ElapsedMilliseconds;
                long phaseEnd = PhaseEndTicks(start);
                while (_workingQueue.TryTake(out var job, Period))
                {
                    RunJob(job);
                    if (PhaseOver(start, phaseEnd))
                        break;
                }
            }
            // Drain: a job that throws here is logged as in the job phase and the drain goes on.
            while (_workingQueue.TryTake(out var job, Period * 10))
                RunJob(job);
        }
        finally
        {
            StopWatch();
            Volatile.Write(ref _runner, null);
            t_current = previous;
            t_running = previousRunning;
        }
    }

    // "ElapsedMilliseconds - start >= Period" without a division per job: with the stopwatch
    // clock, whole ms >= start + Period exactly when the raw ticks reach ceil((start + Period) ms).
    private long PhaseEndTicks(long start)
    {
        if (_clock != null)
            return 0;
        long ms = start + Period;
        if (Stopwatch.Frequency % 1000 == 0)
            return ms * (Stopwatch.Frequency / 1000);
        return (long)Math.Ceiling(ms * (double)Stopwatch.Frequency / 1000);
    }

    private bool PhaseOver(long start, long phaseEndTicks)
    {
        if (_clock != null)
            return _clock() - start >= Period;
        return Stopwatch.GetTimestamp() - _startTicks >= phaseEndTicks;
    }

    private static void RunJob(object job)
    {
        try
        {
            if (job is Action procedure)
                procedure();
            else
                ((IJob)job).Do();
        }
        catch (Exception e)
        {
            Logger.Ins.Fatal("{0} : {1}", e.Message, e.StackTrace);
        }
    }

    private void StartWatch()
    {
        if (_watchRunning)
            return;
        _startTicks = Stopwatch.GetTimestamp() - Volatile.Read(ref _stoppedTicks);
        _watchRunning = true;
    }

    private void StopWatch()
    {
        if (!_watchRunning)
            return;
        Volatile.Write(ref _stoppedTicks, Stopwatch.GetTimestamp() - _startTicks);
        _watchRunning = false;
    }

    private sealed class CurrentScope : IDisposable
    {
        private readonly Loop? _previous;
        private bool _disposed;

        public CurrentScope(Loop loop)
        {
            _previous = t_current;
            t_current = loop;
        }

        public void Dispose()
        {
            if (_disposed)
                return;
            _disposed = true;
            t_current = _previous;
        }
    }
}
