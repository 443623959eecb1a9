namespace ioframework;

/// <summary>
/// Pairs one wheel <see cref="Timer"/> with an action and remembers when it was
/// started, its delay and period, and whether the action has run.
/// </summary>
public sealed class TimerWrapper
{
    private readonly Timer _timer;
    private readonly Action _action;
    private readonly Action<Timer> _onTimer;

    private TimerWrapper(Action action, uint delay, uint? period)
    {
        _action = action ?? throw new ArgumentNullException(nameof(action));
        _timer = new Timer(delay, period ?? 0);
        Delay = delay;
        Period = period;
        _onTimer = OnTimer;
        _timer.Arrived += _onTimer;
    }

    /// <summary>A one-shot wrapper.</summary>
    public static TimerWrapper Create(Action action, uint delay) => new(action, delay, null);

    /// <summary>A periodic wrapper (periodic even when <paramref name="period"/> is 0).</summary>
    public static TimerWrapper Create(Action action, uint delay, uint period) => new(action, delay, period);

    public uint Delay { get; }
    public uint? Period { get; }
    public long StartTime { get; private set; }
    public bool Invoked { get; private set; }
    public bool Repeated => Period.HasValue;
    public long Elapsed => Loop.Current.ElapsedMilliseconds - StartTime;

    public void Start()
    {
        _timer.Start();
        StartTime = Loop.Current.ElapsedMilliseconds;
    }

    public void Stop()
    {
        _timer.Arrived -= _onTimer;
        _timer.Stop();
    }

    public void OnTimer(Timer timer)
    {
        _action();
        Invoked = true;
    }
}

/// <summary>
/// Keyed delayed and periodic actions on the loop thread. A key is a callable with
/// identity: two delegates of the same method on the same object are the same key.
/// </summary>
public sealed class Scheduler
{
    private readonly Dictionary<Action, TimerWrapper> _timers = new();

    /// <summary>Number of entries (spent one-shot entries included).</summary>
    public int Count => _timers.Count;

    public void Invoke(Action action, uint delay)
    {
        Stop(action);
        var wrapper = TimerWrapper.Create(action, delay);
        _timers[action] = wrapper;
        wrapper.Start();
    }

    public void Invoke(Action action, uint delay, uint period)
    {
        Stop(action);
        var wrapper = TimerWrapper.Create(action, delay, period);
        _timers[action] = wrapper;
        wrapper.Start();
    }

    /// <summary>Runs <paramref name="action"/> at the local date and time <paramref name="time"/>;
    /// a time in the past writes an error line and schedules nothing.</summary>
    public void Invoke(Action action, DateTime time)
    {
        var now = DateTime.Now;
        if (time < now)
        {
            Logger.Ins.Error("Attempt to invoke action before now!!!");
            return;
        }
        double ms = Math.Floor((time - now).TotalMilliseconds);
        Invoke(action, ms >= uint.MaxValue ? uint.MaxValue : (uint)ms);
    }

    public void Stop(Action action)
    {
        if (_timers.Remove(action, out var wrapper))
            wrapper.Stop();
    }

    public void Stop()
    {
        foreach (var wrapper in _timers.Values)
            wrapper.Stop();
        _timers.Clear();
    }

    public TimerWrapper? Get(Action action) => _timers.GetValueOrDefault(action);

    public bool Contains(Action action) => _timers.ContainsKey(action);

    /// <summary>Changes the period of a periodic action; false when there is none.</summary>
    public bool ResetPeriod(Action action, uint period)
    {
        if (!_timers.TryGetValue(action, out var old) || !old.Repeated)
            return false;
        Stop(action);
        uint first;
        if (old.Invoked)
        {
            first = unchecked((uint)(old.Elapsed - old.Delay)) % period;
        }
        else
        {
            long left = old.Delay - old.Elapsed;
            first = left > 0 ? (uint)left : 0;
        }
        Invoke(action, first, period);
        return true;
    }

    /// <summary>Changes the delay of a one-shot action that has not run, measured from its start.</summary>
    public bool ResetDelay(Action action, uint delay)
    {
        if (!_timers.TryGetValue(action, out var old) || old.Repeated || old.Invoked)
            return false;
        Stop(action);
        long left = delay - old.Elapsed;
        Invoke(action, left > 0 ? (uint)left : 0);
        return true;
    }
}
