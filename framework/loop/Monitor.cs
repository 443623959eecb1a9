namespace ioframework;

/// <summary>Traffic counters with an optional periodic report.</summary>
public sealed class Monitor
{
    private static readonly Lazy<Monitor> s_ins = new(() => new Monitor());

    public static Monitor Ins => s_ins.Value;

    /// <summary>Report interval in ms.</summary>
    public const uint Period = 5000;

    /// <summary>Packets dispatched since the last report (atomic).</summary>
    public int Readed;

    /// <summary>Send completions since the last report (plain).</summary>
    public int Wroted;

    private readonly Scheduler _scheduler = new();

    public void IncReaded() => Interlocked.Increment(ref Readed);

    public void IncWroted() => Wroted++;

    /// <summary>Loop thread: first report 5000 ms from now, then periodically.</summary>
    public void Start() => _scheduler.Invoke(Dump, Period, Period);

    /// <summary>Loop thread: stops the report.</summary>
    public void Stop() => _scheduler.Stop(Dump);

    /// <summary>Writes "Write : {0}/s Read : {1}/s Jobs : {2}" and resets both counters.</summary>
    public void Dump()
    {
        int period = (int)Period;
        Logger.Ins.Info(string.Format("Write : {0}/s Read : {1}/s Jobs : {2}",
            Wroted * 1000 / period, Readed * 1000 / period, Loop.Current.Jobs));
        Wroted = 0;
        Interlocked.Exchange(ref Readed, 0);
    }
}
