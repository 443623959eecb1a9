using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;

namespace ioframework;

/// <summary>
/// The framework's own FIFO with an auto-reset event. The event is signalled on every
/// <see cref="Add"/> whether or not a taker waits, and stays signalled until one wait consumes
/// it; so a <see cref="TryTake"/> can return false at once when an earlier signal was left over.
/// <para>
/// Representation: a chain of fixed-size segments of slots. An adder reserves the next slot with
/// one atomic increment (never retried, so adders do not queue behind each other), stores its
/// element and marks the slot published; then it sets the event. The event is an atomic flag
/// that a wait consumes by exchange; a taker blocks only after it has registered as a waiter, and
/// an adder that sees a waiter wakes it, so no signal is lost. Takers (one at a time; in practice
/// the one loop thread) read the slots in order and never touch the adders' counters, so a busy
/// taker does not slow the adders down. Elements keep the order of their reservations, and an
/// adder's elements the order it added them in.
/// A taker spins for a few microseconds before it blocks, so a steady stream of posts does not
/// put the loop thread to sleep between every two jobs.
/// </para>
/// </summary>
public sealed class BlockingCollection<T>
{
    internal const int SegmentSize = 4096;

    internal struct Slot
    {
        public T Item;
        public int Published;
    }

    internal sealed class Segment(long first)
    {
        public readonly Slot[] Slots = new Slot[SegmentSize];
        public readonly long First = first;   // the number of elements added before this segment
        public int Reserved;                  // slots handed out; runs past the size once full
        public Segment? Next;
    }

    private readonly IQueueWaiter _wake;
    private readonly Func<bool> _consumeEvent;
    private readonly QueueEvent _event = new();
    private readonly QueueOutlet _out = new();
    private Segment _tail;                           // the segment adders reserve in
    private Segment _head;                           // by the taker holding _out.Busy

    public BlockingCollection() : this(null) { }

    /// <summary>A queue whose takers block in <paramref name="waiter"/> (a loop's own poller), else on an event of its own.</summary>
    internal BlockingCollection(IQueueWaiter? waiter)
    {
        _wake = waiter ?? new EventWaiter();
        _consumeEvent = ConsumeEvent;
        _tail = _head = new Segment(0);
    }

    /// <summary>Elements added (or being added) and not yet taken.</summary>
    public int Count
    {
        get
        {
            long taken = Volatile.Read(ref _out.Taken);  // read first: taken never passes added
            var tail = Volatile.Read(ref _tail);
            return (int)Math.Max(0, tail.First + Math.Min(Volatile.Read(ref tail.Reserved), SegmentSize) - taken);
        }
    }

    public void Add(T item) => Reserve().Publish(item);

    /// <summary>The first half of <see cref="Add"/>: the next slot, handed out but not yet filled.
    /// Takers wait at an unfilled slot, so elements keep the order of their reservations.</summary>
    internal Reservation Reserve()
    {
        while (true)
        {
            var tail = Volatile.Read(ref _tail);
            int index = Interlocked.Increment(ref tail.Reserved) - 1;
            if (index < SegmentSize)
                return new Reservation(this, tail, index);
            if (index == SegmentSize)
            {
                var next = new Segment(tail.First + SegmentSize);
                Volatile.Write(ref tail.Next, next);
                Volatile.Write(ref _tail, next);
            }
            else
            {
                var spin = new SpinWait();
                while (Volatile.Read(ref _tail) == tail)
                    spin.SpinOnce();
            }
        }
    }

    /// <summary>A reserved slot; <see cref="Publish"/> fills it and signals the event.</summary>
    internal readonly struct Reservation
    {
        private readonly BlockingCollection<T> _owner;
        private readonly Segment _segment;
        private readonly int _index;

        internal Reservation(BlockingCollection<T> owner, Segment segment, int index)
        {
            _owner = owner;
            _segment = segment;
            _index = index;
        }

        public void Publish(T item)
        {
            ref var slot = ref _segment.Slots[_index];
            slot.Item = item;
            // a full fence: the element is visible before the event is looked at below
            Interlocked.Exchange(ref slot.Published, 1);
            _owner.Signal();
        }
    }

    private void Signal()
    {
        if (Volatile.Read(ref _event.Signalled) == 0)
            Interlocked.Exchange(ref _event.Signalled, 1);
        if (Volatile.Read(ref _event.Waiters) > 0 && Interlocked.Exchange(ref _event.WakePending, 1) == 0)
            _wake.Wake();
    }

    /// <summary>Never blocks: takes the oldest element if there is one.</summary>
    public bool Take([MaybeNullWhen(false)] out T item)
    {
        var spin = new SpinWait();
        while (Interlocked.CompareExchange(ref _out.Busy, 1, 0) != 0)
            spin.SpinOnce();
        try
        {
            var head = _head;
            int index = _out.Index;
            if (index == SegmentSize)
            {
                var next = Volatile.Read(ref head.Next);
                if (next == null)
                {
                    item = default;
                    return false;
                }
                // the position moves with the head: a take that finds the new segment's first
                // slot not yet filled must look at that slot again, not past the whole segment
                _head = head = next;
                _out.Index = index = 0;
            }
            ref var slot = ref head.Slots[index];
            if (Volatile.Read(ref slot.Published) == 0)
            {
                item = default;
                return false;
            }
            item = slot.Item;
            slot.Item = default!;
            _out.Index = index + 1;
            Volatile.Write(ref _out.Taken, _out.Taken + 1);
            return true;
        }
        finally
        {
            Volatile.Write(ref _out.Busy, 0);
        }
    }

    /// <summary><see cref="Take"/>; if that fails, waits at most <paramref name="period"/> ms for
    /// the event; when signalled, the result of one more take, else false.</summary>
    public bool TryTake([MaybeNullWhen(false)] out T item, int period)
    {
        if (Take(out item))
            return true;
        if (!WaitEvent(period))
        {
            item = default;
            return false;
        }
        return Take(out item);
    }

    private bool ConsumeEvent() =>
        Volatile.Read(ref _event.Signalled) != 0 && Interlocked.Exchange(ref _event.Signalled, 0) == 1;

    // Waits for the event at most `period` ms (negative: without limit) and consumes it.
    private bool WaitEvent(int period)
    {
        if (ConsumeEvent())
            return true;
        if (period == 0)
            return false;
        if (_wake.SpinUntil(_consumeEvent))
            return true;
        long deadline = period < 0 ? long.MaxValue : Environment.TickCount64 + period;
        while (true)
        {
            _wake.Reset();
            Volatile.Write(ref _event.WakePending, 0);
            // registered first, then the flag looked at again: an add either leaves the flag for
            // this look or sees the waiter and sets the wake event
            Interlocked.Increment(ref _event.Waiters);
            try
            {
                if (ConsumeEvent())
                    return true;
                long left = deadline - Environment.TickCount64;
                if (period > 0 && left <= 0)
                    return false;
                _wake.Wait(period < 0 ? Timeout.Infinite : (int)left);
            }
            finally
            {
                Interlocked.Decrement(ref _event.Waiters);
            }
        }
    }
}

/// <summary>Where a taker of a <see cref="BlockingCollection{T}"/> blocks: <see cref="Wake"/> ends a
/// <see cref="Wait"/> under way or the next one, until <see cref="Reset"/>.</summary>
internal interface IQueueWaiter
{
    void Wake();
    void Reset();
    void Wait(int milliseconds);

    /// <summary>The short spin before a taker blocks: true once <paramref name="consumed"/> has seen an element come.</summary>
    bool SpinUntil(Func<bool> consumed);
}

internal sealed class EventWaiter : IQueueWaiter
{
    private const int SpinIterations = 40;
    private readonly ManualResetEventSlim _event = new(false, 0);

    public bool SpinUntil(Func<bool> consumed)
    {
        var spin = new SpinWait();
        for (int i = 0; i < SpinIterations; i++)
        {
            spin.SpinOnce(sleep1Threshold: -1);
            if (consumed())
                return true;
        }
        return false;
    }

    public void Wake() => _event.Set();
    public void Reset() => _event.Reset();
    public void Wait(int milliseconds) => _event.Wait(milliseconds);
}

// The event of a BlockingCollection, on cache lines of its own.
[StructLayout(LayoutKind.Explicit, Size = 192)]
internal sealed class QueueEvent
{
    [FieldOffset(64)] public int Signalled;      // the auto-reset event: 1 = signalled
    [FieldOffset(68)] public int Waiters;        // takers registered to block on the event
    [FieldOffset(72)] public int WakePending;    // an adder has set the wake event for them
}

// The takers' position, written by the taker holding Busy, on cache lines of its own.
[StructLayout(LayoutKind.Explicit, Size = 192)]
internal sealed class QueueOutlet
{
    [FieldOffset(64)] public long Taken;
    [FieldOffset(72)] public int Index;
    [FieldOffset(76)] public int Busy;           // 1 while a taker is inside Take
}

/// <summary>The framework's own locked LIFO stack; never blocks beyond its lock.</summary>
public sealed class ConcurrentStack<T>
{
    private readonly object _lock = new();
    private readonly Stack<T> _items = new();

    public int Count
    {
        get { lock (_lock) return _items.Count; }
    }

    public void Push(T item)
    {
        lock (_lock) _items.Push(item);
    }

    public bool TryPop([MaybeNullWhen(false)] out T item)
    {
        lock (_lock) return _items.TryPop(out item);
    }
}
