using System.Diagnostics.CodeAnalysis;

namespace ioframework;

/// <summary>
/// The framework's own FIFO with an auto-reset event (Part 5.1). The event is signalled on every
/// <see cref="Add"/> whether or not a taker waits, and stays signalled until one wait consumes
/// it; so a <see cref="TryTake"/> can return false at once when an earlier signal was left over.
/// <para>
/// Representation: the elements sit in a lock-free <see cref="System.Collections.Concurrent.ConcurrentQueue{T}"/>
/// (first in, first out, linearizable, so <see cref="Count"/>, <see cref="Add"/> and
/// <see cref="Take"/> behave as if each ran under one lock); the auto-reset event is a flag plus
/// the condition variable of <c>_lock</c>, which is taken only to wait and to wake a waiter. A
/// taker spins for a few microseconds before it blocks, so a steady stream of posts does not put
/// the loop thread to sleep between every two jobs.
/// </para>
/// </summary>
public sealed class BlockingCollection<T>
{
    private const int SpinIterations = 40;

    private readonly System.Collections.Concurrent.ConcurrentQueue<T> _items = new();
    private readonly object _lock = new();
    private int _signalled;      // the auto-reset event: 1 = signalled
    private int _waiters;        // takers blocked (or about to block) on the event

    public int Count => _items.Count;

    public void Add(T item)
    {
        _items.Enqueue(item);
        if (Volatile.Read(ref _signalled) == 0)
            Interlocked.Exchange(ref _signalled, 1);
        else
            Interlocked.MemoryBarrier();
        if (Volatile.Read(ref _waiters) > 0)
        {
            lock (_lock)
                System.Threading.Monitor.PulseAll(_lock);
        }
    }

    /// <summary>Never blocks: takes the oldest element if there is one.</summary>
    public bool Take([MaybeNullWhen(false)] out T item) => _items.TryDequeue(out item);

    /// <summary><see cref="Take"/>; if that fails, waits at most <paramref name="period"/> ms for
    /// the event; when signalled, the result of one more take, else false.</summary>
    public bool TryTake([MaybeNullWhen(false)] out T item, int period)
    {
        if (_items.TryDequeue(out item))
            return true;
        if (!WaitEvent(period))
        {
            item = default;
            return false;
        }
        return _items.TryDequeue(out item);
    }

    // Waits for the event at most `period` ms (negative: without limit) and consumes it.
    private bool WaitEvent(int period)
    {
        if (Consume())
            return true;
        if (period == 0)
            return false;
        var spin = new SpinWait();
        for (int i = 0; i < SpinIterations; i++)
        {
            if (Volatile.Read(ref _signalled) != 0 && Consume())
                return true;
            spin.SpinOnce(sleep1Threshold: -1);
        }
        long deadline = period < 0 ? long.MaxValue : Environment.TickCount64 + period;
        lock (_lock)
        {
            Interlocked.Increment(ref _waiters);
            try
            {
                while (!Consume())
                {
                    if (period < 0)
                    {
                        System.Threading.Monitor.Wait(_lock);
                        continue;
                    }
                    long left = deadline - Environment.TickCount64;
                    if (left <= 0 || !System.Threading.Monitor.Wait(_lock, (int)left))
                        return Consume();
                }
                return true;
            }
            finally
            {
                Interlocked.Decrement(ref _waiters);
            }
        }
    }

    private bool Consume() => Volatile.Read(ref _signalled) != 0 && Interlocked.Exchange(ref _signalled, 0) == 1;
}

/// <summary>The framework's own locked LIFO stack (Part 5.1); never blocks beyond its lock.</summary>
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
