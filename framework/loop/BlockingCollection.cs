using System.Diagnostics.CodeAnalysis;

namespace ioframework;

/// <summary>
/// The framework's own locked FIFO with an auto-reset event (Part 5.1). The event is signalled on
/// every <see cref="Add"/> whether or not a taker waits, and stays signalled until one wait
/// consumes it; so a <see cref="TryTake"/> can return false at once when an earlier signal was
/// left over. The event is kept as a flag under the queue's lock, with the lock's condition
/// variable for the wait: the same observable behaviour as an auto-reset event, without a kernel
/// transition on every add.
/// </summary>
public sealed class BlockingCollection<T>
{
    private readonly Queue<T> _items = new();
    private readonly object _lock = new();
    private bool _signalled;     // the auto-reset event's state, guarded by _lock
    private int _waiters;        // takers waiting on the event, guarded by _lock

    public int Count
    {
        get { lock (_lock) return _items.Count; }
    }

    public void Add(T item)
    {
        lock (_lock)
        {
            _items.Enqueue(item);
            _signalled = true;
            if (_waiters > 0)
                System.Threading.Monitor.Pulse(_lock);
        }
    }

    /// <summary>Never blocks: takes the oldest element if there is one.</summary>
    public bool Take([MaybeNullWhen(false)] out T item)
    {
        lock (_lock)
            return _items.TryDequeue(out item);
    }

    /// <summary><see cref="Take"/>; if that fails, waits at most <paramref name="period"/> ms for
    /// the event; when signalled, the result of one more take, else false.</summary>
    public bool TryTake([MaybeNullWhen(false)] out T item, int period)
    {
        lock (_lock)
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
    }

    // Waits for the event with _lock held (Monitor.Wait releases it while waiting) and consumes it.
    private bool WaitEvent(int period)
    {
        if (!_signalled && period != 0)
        {
            _waiters++;
            try
            {
                if (period < 0)
                {
                    while (!_signalled)
                        System.Threading.Monitor.Wait(_lock);
                }
                else
                {
                    long deadline = Environment.TickCount64 + period;
                    while (!_signalled)
                    {
                        long left = deadline - Environment.TickCount64;
                        if (left <= 0 || !System.Threading.Monitor.Wait(_lock, (int)left))
                            break;
                    }
                }
            }
            finally
            {
                _waiters--;
            }
        }
        if (!_signalled)
            return false;
        _signalled = false;
        return true;
    }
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
