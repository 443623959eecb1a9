namespace ioframework;

/// <summary>
/// The hierarchical timing wheel (Part 5.2): a root level of 256 slots and four levels of 64.
/// One tick is one millisecond of the loop clock. No lock: loop thread only. A test can drive one
/// directly with its own clock values through <see cref="Update"/>.
/// </summary>
public sealed class TimerManager
{
    private long _timerJiffies;
    private Timer? _runningTimer;
    private bool _deletedRunningTimer;
    private readonly Tvr _tv1 = new();
    private readonly Tvn _tv2 = new();
    private readonly Tvn _tv3 = new();
    private readonly Tvn _tv4 = new();
    private readonly Tvn _tv5 = new();

    // Reused list heads: the batch of the tick being processed, and the slot being cascaded.
    private readonly QueueEntry _batch = new();
    private readonly QueueEntry _cascading = new();

    /// <summary>The next tick to process.</summary>
    public long TimerJiffies => _timerJiffies;

    internal Tvr Tv1 => _tv1;
    internal Tvn Tv2 => _tv2;
    internal Tvn Tv3 => _tv3;
    internal Tvn Tv4 => _tv4;
    internal Tvn Tv5 => _tv5;

    /// <summary>Starts <paramref name="t"/>: a timer already in the wheel keeps its expiry.</summary>
    public void Add(Timer t)
    {
        if (t.Entry != null)
            return;
        t.Expires = _timerJiffies + t.DueTime;
        var e = t.Spare;
        if (e != null)
        {
            t.Spare = null;
            e.Attach(t);
        }
        else
        {
            e = new QueueEntry(t);
        }
        InternalAdd(e);
    }

    /// <summary>Takes <paramref name="t"/> out of the wheel; the running timer is only marked.</summary>
    public void Remove(Timer t)
    {
        var e = t.Entry;
        if (e == null)
            return;
        if (ReferenceEquals(t, _runningTimer))
        {
            _deletedRunningTimer = true;
            return;
        }
        e.DeQueue();
        Leave(e);
    }

    // The timer leaves the wheel: break the link; the entry becomes the timer's spare.
    private static void Leave(QueueEntry e)
    {
        var timer = e.Timer;
        e.Discard();
        if (timer != null)
            timer.Spare ??= e;
    }

    /// <summary>Processes every tick up to and including <paramref name="time"/>.</summary>
    public void Update(long time)
    {
        var batch = _batch;
        while (_timerJiffies <= time)
        {
            int index = (int)(_timerJiffies & TimerConstant.TvrMask);
            if (index == 0)
                Cascade();
            _timerJiffies++;
            QueueEntry.MoveAll(_tv1[index], batch);
            while (!batch.IsEmptyHead)
            {
                var e = batch.Next!;
                e.DeQueue();
                var timer = e.Timer!;
                _deletedRunningTimer = false;
                _runningTimer = timer;
                timer.Trigger();
                if (!_deletedRunningTimer && timer.Period != 0)
                {
                    timer.Expires = _timerJiffies + timer.Period;
                    InternalAdd(e);
                }
                else
                {
                    Leave(e);
                }
            }
        }
        _runningTimer = null;
        _deletedRunningTimer = false;
    }

    internal void InternalAdd(QueueEntry e)
    {
        long expires = e.Timer!.Expires;
        long idx = expires - _timerJiffies;
        QueueEntry head;
        if (idx < 0)
            head = _tv1[(int)(_timerJiffies & TimerConstant.TvrMask)];
        else if (idx < 1L << TimerConstant.TvrBits)
            head = _tv1[(int)(expires & TimerConstant.TvrMask)];
        else if (idx < 1L << (TimerConstant.TvrBits + TimerConstant.TvnBits))
            head = _tv2[(int)((expires >> TimerConstant.TvrBits) & TimerConstant.TvnMask)];
        else if (idx < 1L << (TimerConstant.TvrBits + 2 * TimerConstant.TvnBits))
            head = _tv3[(int)((expires >> (TimerConstant.TvrBits + TimerConstant.TvnBits)) & TimerConstant.TvnMask)];
        else if (idx < 1L << (TimerConstant.TvrBits + 3 * TimerConstant.TvnBits))
            head = _tv4[(int)((expires >> (TimerConstant.TvrBits + 2 * TimerConstant.TvnBits)) & TimerConstant.TvnMask)];
        else
            head = _tv5[(int)((expires >> (TimerConstant.TvrBits + 3 * TimerConstant.TvnBits)) & TimerConstant.TvnMask)];
        e.QueueTail(head);
    }

    internal void Cascade()
    {
        int i = (int)((_timerJiffies >> TimerConstant.TvrBits) & TimerConstant.TvnMask);
        if (Cascade(_tv2, i) != 0) return;
        i = (int)((_timerJiffies >> (TimerConstant.TvrBits + TimerConstant.TvnBits)) & TimerConstant.TvnMask);
        if (Cascade(_tv3, i) != 0) return;
        i = (int)((_timerJiffies >> (TimerConstant.TvrBits + 2 * TimerConstant.TvnBits)) & TimerConstant.TvnMask);
        if (Cascade(_tv4, i) != 0) return;
        i = (int)((_timerJiffies >> (TimerConstant.TvrBits + 3 * TimerConstant.TvnBits)) & TimerConstant.TvnMask);
        Cascade(_tv5, i);
    }

    /// <summary>Re-places every entry of slot <paramref name="index"/> of <paramref name="tv"/>,
    /// front first. The slot is emptied first, so an entry that lands in the same slot again (a
    /// far <c>_tv5</c> expiry) waits for the slot's next turn.</summary>
    internal int Cascade(Tvn tv, int index)
    {
        var pending = _cascading;
        QueueEntry.MoveAll(tv[index], pending);
        while (!pending.IsEmptyHead)
        {
            var e = pending.Next!;
            e.DeQueue();
            InternalAdd(e);
        }
        return index;
    }
}
