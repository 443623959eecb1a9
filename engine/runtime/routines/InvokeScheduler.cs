/*
 * Keeps a flat list of delayed calls that Add appends to, Cancel flags and Run works through
 * against the host's clock and frame number. Cancelling only marks an entry, since a callback may
 * cancel or add calls while Run is indexing the list; Run drops marked entries at its end. An
 * entry whose owner is inactive stays queued and can fire once the owner is active again, while a
 * destroyed owner's entry is discarded.
 */
using System.Reflection;

namespace PivraEngine;

/// <summary>Delayed and repeated calls on components, run after updates, at most once per frame each.</summary>
internal sealed class InvokeScheduler
{
    private sealed class Entry
    {
        public required MonoBehaviour Owner;
        public required Action Action;
        public string? Name;
        public double Due;
        public float Rate;
        public long Frame;
        public bool Cancelled;
    }

    private readonly EngineHost _host;
    private readonly List<Entry> _entries = new();

    public InvokeScheduler(EngineHost host) { _host = host; }

    public void Add(MonoBehaviour owner, Action action, string? name, float delay, float rate) =>
        _entries.Add(new Entry
        {
            Owner = owner,
            Action = action,
            Name = name,
            Due = _host.Clock.Time + Math.Max(0f, delay),
            Rate = rate,
            Frame = _host.FrameCount,
        });

    public void Cancel(MonoBehaviour owner, string? name, Action? action)
    {
        foreach (var e in _entries)
            if (e.Owner == owner && Matches(e, name, action)) e.Cancelled = true;
    }

    public bool IsInvoking(MonoBehaviour owner, string? name)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && e.Owner == owner && (name is null || e.Name == name)) return true;
        return false;
    }

    /// <summary>
    /// With neither name nor action given, every entry matches; otherwise one of the two matching
    /// is enough.
    /// </summary>
    private static bool Matches(Entry e, string? name, Action? action) =>
        (name is null && action is null) || (name is not null && e.Name == name) || (action is not null && e.Action == action);

    public void Run()
    {
        var now = _host.Clock.Time;
        var frame = _host.FrameCount;
        // Entries added by callbacks land past this count and wait for a later Run.
        var count = _entries.Count;
        for (var i = 0; i < count; i++)
        {
            var e = _entries[i];
            if (e.Cancelled) continue;
            if (e.Owner._destroyed) { e.Cancelled = true; continue; }
            if (e.Owner._gameObject is not { _activeInHierarchy: true }) continue;
            if (frame <= e.Frame || now < e.Due) continue;
            if (e.Rate > 0f)
            {
                e.Due += e.Rate;
                // Missed repeats are skipped, not caught up: with Due 1.0 and Rate 0.5, a run at
                // 1.2 sets 1.5, but one at 2.1 sets 2.6.
                if (e.Due <= now) e.Due = now + e.Rate;
            }
            else
            {
                // Marked before the call, so IsInvoking no longer sees this entry inside the
                // action, which may schedule itself again.
                e.Cancelled = true;
            }
            try
            {
                e.Action();
            }
            catch (TargetInvocationException t) when (t.InnerException is not null)
            {
                Debug.LogException(t.InnerException, e.Owner);
            }
            catch (Exception x)
            {
                Debug.LogException(x, e.Owner);
            }
        }
        _entries.RemoveAll(e => e.Cancelled);
    }
}
