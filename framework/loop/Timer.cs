namespace ioframework;

/// <summary>Sizes of the timing wheel's levels (Part 5.2).</summary>
public static class TimerConstant
{
    public const int TvrBits = 8;
    public const int TvrSize = 1 << TvrBits;   // 256
    public const int TvrMask = TvrSize - 1;    // 255
    public const int TvnBits = 6;
    public const int TvnSize = 1 << TvnBits;   // 64
    public const int TvnMask = TvnSize - 1;    // 63
}

/// <summary>
/// A timer of the wheel. <see cref="DueTime"/> and <see cref="Period"/> count ticks (ms of the
/// loop clock). Used on the loop thread only.
/// </summary>
public sealed class Timer
{
    public Timer(uint dueTime, uint period)
    {
        DueTime = dueTime;
        Period = period;
        Spare = new QueueEntry(detached: true);
    }

    public Timer(uint dueTime) : this(dueTime, 0) { }

    /// <summary>Delay from <see cref="Start"/> to the first firing.</summary>
    public uint DueTime { get; set; }

    /// <summary>0 for a one-shot timer, else the re-arm interval (firings are Period + 1 ticks apart).</summary>
    public uint Period { get; set; }

    /// <summary>Data the owner attaches; the wheel never reads it.</summary>
    public object? State { get; set; }

    /// <summary>The absolute tick at which the timer fires next; set by the wheel.</summary>
    public long Expires { get; set; }

    /// <summary>The timer's entry while it is in the wheel.</summary>
    public QueueEntry? Entry { get; internal set; }

    public bool IsPeriod => Period != 0;
    public bool IsStarted => Entry != null;

    /// <summary>
    /// A detached entry kept for the timer's next <see cref="TimerManager.Add"/>: made with the
    /// timer (so the two sit side by side in memory, one cache miss instead of two when the wheel
    /// walks its lists) and handed back when the timer leaves the wheel. It is never linked with
    /// the timer while it is spare, so <see cref="Entry"/> stays empty out of the wheel.
    /// </summary>
    internal QueueEntry? Spare;

    /// <summary>Called with the timer when it fires, in subscription order.</summary>
    public event Action<Timer>? Arrived;

    /// <summary>Puts the timer into the current loop's wheel (<see cref="Loop.QueueTimer"/>).</summary>
    public void Start() => Loop.Current.QueueTimer(this);

    /// <summary>Drops every callback and <see cref="State"/>, then takes the timer out of the wheel.</summary>
    public void Stop()
    {
        Arrived = null;
        State = null;
        Loop.Current.DequeueTimer(this);
    }

    /// <summary>Calls the callbacks; a failure stops the rest of them this time and is logged.</summary>
    public void Trigger()
    {
        var arrived = Arrived;
        if (arrived == null)
            return;
        try
        {
            arrived(this);
        }
        catch (Exception e)
        {
            Logger.Ins.Error("Timer exception, {0} : {1}", e.Message, e.StackTrace);
        }
    }
}

/// <summary>A node of an intrusive, circular, doubly linked slot list. A head has no timer.</summary>
public sealed class QueueEntry
{
    /// <summary>A head entry, linked to itself.</summary>
    public QueueEntry()
    {
        Prev = this;
        Next = this;
    }

    /// <summary>An entry linked both ways with <paramref name="t"/>, not yet in a list.</summary>
    public QueueEntry(Timer t) => Attach(t);

    /// <summary>A detached entry: no timer, not in a list.</summary>
    internal QueueEntry(bool detached) { }

    /// <summary>Links this detached entry both ways with <paramref name="t"/>.</summary>
    internal void Attach(Timer t)
    {
        Timer = t;
        t.Entry = this;
    }

    public QueueEntry? Prev { get; internal set; }
    public QueueEntry? Next { get; internal set; }
    public Timer? Timer { get; private set; }

    public bool IsHead => Timer == null;

    /// <summary>Appends this entry at the tail of the list headed by <paramref name="h"/>.</summary>
    public void QueueTail(QueueEntry h)
    {
        var tail = h.Prev!;
        Prev = tail;
        Next = h;
        tail.Next = this;
        h.Prev = this;
    }

    /// <summary>Unlinks this entry from its list and empties its own links.</summary>
    public void DeQueue()
    {
        if (Next != null && Prev != null)
        {
            Prev.Next = Next;
            Next.Prev = Prev;
        }
        Prev = null;
        Next = null;
    }

    /// <summary>Breaks the link with the timer.</summary>
    public void Discard()
    {
        if (Timer != null)
        {
            Timer.Entry = null;
            Timer = null;
        }
    }

    internal bool IsEmptyHead => ReferenceEquals(Next, this);

    /// <summary>Moves every entry of the list headed by <paramref name="from"/> to the empty head
    /// <paramref name="to"/>, in order, leaving <paramref name="from"/> empty.</summary>
    internal static void MoveAll(QueueEntry from, QueueEntry to)
    {
        if (from.IsEmptyHead)
            return;
        var first = from.Next!;
        var last = from.Prev!;
        to.Next = first;
        to.Prev = last;
        first.Prev = to;
        last.Next = to;
        from.Next = from;
        from.Prev = from;
    }
}

/// <summary>The root level: 256 slot heads.</summary>
public sealed class Tvr
{
    public Tvr()
    {
        Tv = new QueueEntry[TimerConstant.TvrSize];
        for (int i = 0; i < Tv.Length; i++)
            Tv[i] = new QueueEntry();
    }

    public QueueEntry[] Tv { get; }

    public QueueEntry this[int index] => Tv[index];
}

/// <summary>A higher level: 64 slot heads.</summary>
public sealed class Tvn
{
    public Tvn()
    {
        Tv = new QueueEntry[TimerConstant.TvnSize];
        for (int i = 0; i < Tv.Length; i++)
            Tv[i] = new QueueEntry();
    }

    public QueueEntry[] Tv { get; }

    public QueueEntry this[int index] => Tv[index];
}
