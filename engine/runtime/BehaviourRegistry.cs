using System.Collections.Concurrent;
using System.Reflection;

namespace PivraEngine;

/// <summary>The per-frame callbacks, each called in awake order on the components that have it.</summary>
internal enum FrameCallback { FixedUpdate, Update, LateUpdate }

/// <summary>
/// Every awakened component in awake order, and the ones waiting for Start. Each per-frame
/// callback keeps its own list of the components whose class overrides it, also in awake order:
/// most components (renderers, UI graphics) have none of the three, and a frame with ten thousand
/// sprites would otherwise make thirty thousand calls that do nothing.
/// </summary>
internal sealed class BehaviourRegistry
{
    private static readonly ConcurrentDictionary<Type, bool[]> s_overrides = new();

    private readonly List<MonoBehaviour> _all = new();
    private readonly List<MonoBehaviour>[] _byCallback = [new(), new(), new()];
    private List<MonoBehaviour> _startQueue = new();
    private List<MonoBehaviour> _startSpare = new();
    private MonoBehaviour[] _snapshot = Array.Empty<MonoBehaviour>();
    private int _removed;

    public int Count => _all.Count;

    public void Register(MonoBehaviour mb)
    {
        _all.Add(mb);
        var overrides = s_overrides.GetOrAdd(mb.GetType(), Overrides);
        for (var k = 0; k < _byCallback.Length; k++)
            if (overrides[k]) _byCallback[k].Add(mb);
    }

    /// <summary>Which of the per-frame callbacks <paramref name="type"/> or a base class between it and MonoBehaviour overrides.</summary>
    private static bool[] Overrides(Type type)
    {
        var names = Enum.GetNames<FrameCallback>();
        var result = new bool[names.Length];
        for (var t = type; t is not null && t != typeof(MonoBehaviour); t = t.BaseType)
            for (var k = 0; k < names.Length; k++)
            {
                var m = t.GetMethod(names[k], BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                if (m is not null && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(MonoBehaviour)) result[k] = true;
            }
        return result;
    }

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

    /// <summary>Calls <paramref name="call"/> on every running component that has <paramref name="callback"/>, as they were when it began.</summary>
    public void ForEachRunning(FrameCallback callback, Action<MonoBehaviour> call)
    {
        var list = _byCallback[(int)callback];
        var count = list.Count;
        if (_snapshot.Length < count) _snapshot = new MonoBehaviour[Math.Max(count, _snapshot.Length * 2)];
        list.CopyTo(_snapshot);
        for (var i = 0; i < count; i++)
        {
            var mb = _snapshot[i];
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
        foreach (var list in _byCallback) list.RemoveAll(mb => mb._destroyed);
        _removed = 0;
    }
}
