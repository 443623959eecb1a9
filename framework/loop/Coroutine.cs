using System.Collections;

namespace ioframework;

/// <summary>Wraps one routine and steps it.</summary>
public sealed class Coroutine
{
    private IEnumerator? _enumerator;
    private bool _completed;

    public Coroutine(Func<object?[], IEnumerator>? fun, object?[] args)
    {
        if (fun == null)
            throw new ArgumentException("enumerator is null");
        _enumerator = fun(args);
    }

    public Coroutine(Func<IEnumerator>? fun)
    {
        if (fun == null)
            throw new ArgumentException("enumerator is null");
        _enumerator = fun();
    }

    public bool Completed
    {
        get => _completed;
        set
        {
            _completed = value;
            if (value)
                _enumerator = null;
        }
    }

    /// <summary>The routine being stepped; empty once completed.</summary>
    public IEnumerator? Enumerator => _enumerator;

    /// <summary>One step of <paramref name="enumerator"/>: an inner routine it waits for is stepped
    /// first; each level catches and logs its own failures. Returns whether it still runs.</summary>
    public static bool Process(IEnumerator? enumerator)
    {
        if (enumerator == null)
            return false;
        try
        {
            if (enumerator.Current is IEnumerator inner && Process(inner))
                return true;
            return enumerator.MoveNext();
        }
        catch (Exception e)
        {
            Logger.Ins.Exception("Coroutine.Process", e);
            return false;
        }
    }

    public bool Update()
    {
        if (_completed)
            return false;
        if (!Process(_enumerator))
        {
            Completed = true;
            return false;
        }
        return true;
    }
}

/// <summary>Keeps the running set of coroutines; stepped by the job loop once per cycle.</summary>
public sealed class CoroutineScheduler
{
    private static readonly Lazy<CoroutineScheduler> s_ins = new(() => new CoroutineScheduler());
    private static readonly object s_true = true;

    public static CoroutineScheduler Ins => s_ins.Value;

    private readonly List<Coroutine> _coroutines = new();
    private readonly List<Coroutine> _comming = new();
    private readonly List<Coroutine> _dead = new();
    private readonly Scheduler _scheduler = new();

    /// <summary>Coroutines in the running set.</summary>
    public int Running => _coroutines.Count;

    /// <summary>Entries in the scheduler that serves <see cref="Wait"/>.</summary>
    public int PendingWaits => _scheduler.Count;

    public Coroutine StartCoroutine(Func<object?[], IEnumerator>? fun, params object?[] arg)
    {
        var c = new Coroutine(fun, arg);
        _comming.Add(c);
        return c;
    }

    public Coroutine StartCoroutine(Func<IEnumerator>? fun)
    {
        var c = new Coroutine(fun);
        _comming.Add(c);
        return c;
    }

    public void StopCoroutine(Coroutine coroutine) => _dead.Add(coroutine);

    /// <summary>A routine that ends once <paramref name="period"/> ms of loop clock have passed.
    /// When its timer fires, the wait removes its own entry from the scheduler.</summary>
    public IEnumerator Wait(uint period) => WaitRoutine(period);

    private IEnumerator WaitRoutine(uint period)
    {
        bool waiting = true;
        Action? clear = null;
        clear = () =>
        {
            waiting = false;
            _scheduler.Stop(clear!);
        };
        _scheduler.Invoke(clear, period);
        while (waiting)
            yield return s_true;
    }

    public void Update()
    {
        if (_dead.Count > 0)
        {
            foreach (var d in _dead)
            {
                _coroutines.Remove(d);
                _comming.Remove(d);
            }
        }
        if (_comming.Count > 0)
            _coroutines.AddRange(_comming);
        _dead.Clear();
        _comming.Clear();
        foreach (var c in _coroutines)
        {
            if (!c.Completed && !Coroutine.Process(c.Enumerator))
                c.Completed = true;
            if (c.Completed)
                _dead.Add(c);
        }
    }
}
