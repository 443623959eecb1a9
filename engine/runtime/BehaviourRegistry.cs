/*
 * Keeps the component lists that the frame loop walks. QueueStart gathers components for
 * RunStarts, which marks them started; ForEachRunning then calls the live ones that have started,
 * while ForEachLive does not ask for a start. A destroyed component is only counted by
 * Unregistered and stays listed until Compact drops it, so both walks test _destroyed themselves.
 */
namespace PivraEngine;

/// <summary>Every awakened component in awake order, and the ones waiting for Start.</summary>
internal sealed class BehaviourRegistry
{
    private readonly List<MonoBehaviour> _all = new();
    private List<MonoBehaviour> _startQueue = new();
    private List<MonoBehaviour> _startSpare = new();
    private MonoBehaviour[] _snapshot = Array.Empty<MonoBehaviour>();
    private int _removed;

    public int Count => _all.Count;

    public void Register(MonoBehaviour mb) => _all.Add(mb);

    public void Unregistered() => _removed++;

    public void QueueStart(MonoBehaviour mb)
    {
        if (mb._startQueued) return;
        mb._startQueued = true;
        _startQueue.Add(mb);
    }

    /// <summary>Starts the components queued before this frame; ones queued meanwhile wait for the next.</summary>
    public void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        var queue = _startQueue;
        // Swapping the lists lets a Start method queue more components without changing the list
        // being walked.
        _startQueue = _startSpare;
        try
        {
            foreach (var mb in queue)
            {
                mb._startQueued = false;
                if (mb._destroyed || mb._started) continue;
                if (!mb._live) continue; // queued again when it is next enabled
                mb._started = true;
                mb.Guard(mb.Start);
            }
        }
        finally
        {
            queue.Clear();
            _startSpare = queue;
        }
    }

    public void ForEachRunning(Action<MonoBehaviour> call)
    {
        var count = _all.Count;
        // At least doubles, so a slowly rising count seldom allocates: 5 components with 4 slots
        // give 8.
        if (_snapshot.Length < count) _snapshot = new MonoBehaviour[Math.Max(count, _snapshot.Length * 2)];
        _all.CopyTo(_snapshot);
        for (var i = 0; i < count; i++)
        {
            var mb = _snapshot[i];
            // The array is reused, so an emptied slot keeps no destroyed component in memory.
            _snapshot[i] = null!;
            if (mb._live && mb._started && !mb._destroyed) call(mb);
        }
    }

    public void ForEachLive(Action<MonoBehaviour> call)
    {
        foreach (var mb in _all.ToArray())
            if (mb._live && !mb._destroyed) call(mb);
    }

    public void Compact()
    {
        if (_removed == 0) return;
        _all.RemoveAll(mb => mb._destroyed);
        _removed = 0;
    }
}
