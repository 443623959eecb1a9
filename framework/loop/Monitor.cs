namespace ioframework;

/// <summary>
/// The traffic counters of one loop's sessions, with an optional periodic report. Each loop has its
/// own (<see cref="Loop.Monitor"/>), so a server in the same process as a client counts apart from it.
/// </summary>
public sealed class Monitor
{
    private readonly Loop _loop;

    internal Monitor(Loop loop) => _loop = loop;

    /// <summary>The counters of <see cref="Loop.Ins"/>.</summary>
    public static Monitor Ins => Loop.Ins.Monitor;

    /// <summary>Report interval in ms.</summary>
    public const uint Period = 5000;

    /// <summary>Packets dispatched since the last report (counted atomically).</summary>
    public int Readed;

    /// <summary>Send completions since the last report (counted atomically: completions arrive on several socket threads at once).</summary>
    public int Wroted;

    private readonly Scheduler _scheduler = new();

    public void IncReaded() => Interlocked.Increment(ref Readed);

    public void IncWroted() => Interlocked.Increment(ref Wroted);

    /// <summary>Adds <paramref name="sends"/> completions at once (a gathered send completes several messages).</summary>
    public void IncWroted(int sends) => Interlocked.Add(ref Wroted, sends);

    /// <summary>Loop thread: first report 5000 ms from now, then periodically.</summary>
    public void Start() => _scheduler.Invoke(Dump, Period, Period);

    /// <summary>Loop thread: stops the report.</summary>
    public void Stop() => _scheduler.Stop(Dump);

    /// <summary>Writes "Write : {0}/s Read : {1}/s Jobs : {2}" and resets both counters.</summary>
    public void Dump()
    {
        // Each count is taken and reset in one step, so what is counted meanwhile goes into the next report.
        int wroted = Interlocked.Exchange(ref Wroted, 0);
        int readed = Interlocked.Exchange(ref Readed, 0);
        int period = (int)Period;
        Logger.Ins.Info(string.Format("Write : {0}/s Read : {1}/s Jobs : {2}",
            wroted * 1000 / period, readed * 1000 / period, _loop.Jobs));
    }
}
