namespace PivraTween;

/// <summary>
/// A timeline of tweens: each placed at a start time (appended after everything so far, or inserted
/// at a time), with empty intervals between. The sequence's own time, eased, drives every nested
/// tween to its place on the timeline; nested tweens fire their own callbacks as they are driven.
/// A sequence takes tweens only until it starts; its duration is where its last tween ends.
/// </summary>
public sealed class Sequence : Tween
{
    private struct Item
    {
        public Tween Tween;
        public double Start;
        public double Reached; // how far into its span the tween was last driven
    }

    private readonly List<Item> _items = new();
    private int _lastLoop;

    public int Count => _items.Count;

    /// <summary>Puts <paramref name="tween"/> after everything already in the sequence.</summary>
    public Sequence Append(Tween tween)
    {
        Place(tween, _duration);
        return this;
    }

    /// <summary>Puts <paramref name="tween"/> at <paramref name="time"/> seconds, in parallel with whatever runs then.</summary>
    public Sequence Insert(float time, Tween tween)
    {
        Place(tween, Math.Max(0.0, float.IsFinite(time) ? time : 0.0));
        return this;
    }

    /// <summary>Adds <paramref name="seconds"/> of nothing at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        CheckOpen();
        if (float.IsFinite(seconds) && seconds > 0f) _duration += seconds;
        return this;
    }

    private void Place(Tween tween, double start)
    {
        CheckOpen();
        ArgumentNullException.ThrowIfNull(tween);
        if (!tween.IsActive) throw new InvalidOperationException("a killed tween cannot join a sequence");
        if (tween._parent is not null) throw new InvalidOperationException("the tween is already in a sequence");
        if (tween == this || Contains(tween, this)) throw new InvalidOperationException("a sequence cannot contain itself");
        if (tween._started) throw new InvalidOperationException("a tween that has already started cannot join a sequence");
        tween._parent = this;
        Manager.CollectPending = true; // off the run list: the sequence drives it now
        tween._playing = true;
        if (tween._loops < 0) tween._loops = 1;
        _items.Add(new Item { Tween = tween, Start = start });
        _duration = Math.Max(_duration, start + tween.Span);
    }

    private static bool Contains(Tween candidate, Sequence sequence) =>
        candidate is Sequence s && s._items.Exists(i => i.Tween == sequence || Contains(i.Tween, sequence));

    private void CheckOpen()
    {
        if (_killed) throw new InvalidOperationException("the sequence has been killed");
        if (_started) throw new InvalidOperationException("a sequence that has started takes no more tweens");
    }

    protected override void Startup() => _lastLoop = 0;

    internal override void ApplyAt(int loop, double position, bool fireCallbacks)
    {
        if (loop != _lastLoop)
        {
            // finish each loop passed over before placing the tweens in the new one
            var forward = loop > _lastLoop;
            for (var l = _lastLoop; forward ? l < loop : l > loop; l += forward ? 1 : -1)
            {
                Drive(TimelineAt(l, forward ? _duration : 0.0), fireCallbacks);
                if (_loopType == LoopType.Yoyo) continue;
                // a restarting loop replays its tweens from their start, callbacks included
                if (forward) ResetNested();
                else Drive(_duration, fireCallbacks);
            }
            _lastLoop = loop;
        }
        Drive(TimelineAt(loop, position), fireCallbacks);
    }

    private double TimelineAt(int loop, double position) => _duration > 0 ? EasedAt(loop, position) * _duration : 0.0;

    /// <summary>Brings every nested tween to timeline time <paramref name="time"/>, the last placed first when going back.</summary>
    private void Drive(double time, bool fireCallbacks)
    {
        var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_items);
        var back = items.Length > 0 && BehindAll(items, time);
        for (var n = 0; n < items.Length; n++)
        {
            ref var item = ref items[back ? items.Length - 1 - n : n];
            var tween = item.Tween;
            var reached = Math.Clamp(time - item.Start, 0.0, tween.Span);
            if (reached == item.Reached && (tween._started || time < item.Start)) continue;
            item.Reached = reached;
            if (tween._killed) continue;
            if (tween.IsTargetGone()) { tween.KillQuietly(); continue; }
            if (reached < tween._delay)
            {
                if (tween._started) tween.BackToStart();
                continue;
            }
            tween._delayDone = true;
            tween._delayElapsed = tween._delay;
            tween.MoveTo(reached - tween._delay, fireCallbacks);
        }
    }

    /// <summary>Whether the timeline moves backwards for some tween (then later tweens are placed first).</summary>
    private static bool BehindAll(Span<Item> items, double time)
    {
        foreach (ref var item in items)
            if (Math.Clamp(time - item.Start, 0.0, item.Tween.Span) < item.Reached) return true;
        return false;
    }

    /// <summary>The nested tweens start again (and fire their start callbacks) when the sequence plays again.</summary>
    internal override void OnBackToStart()
    {
        _lastLoop = 0;
        ResetNested();
    }

    /// <summary>Every nested tween back to its start, the last placed first, so the first placed sets what they share.</summary>
    private void ResetNested()
    {
        var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_items);
        for (var n = items.Length - 1; n >= 0; n--)
        {
            ref var item = ref items[n];
            item.Reached = 0.0;
            if (item.Tween._started && !item.Tween._killed) item.Tween.BackToStart();
        }
    }

    internal void KillNested()
    {
        foreach (var item in _items)
        {
            if (item.Tween is Sequence s) s.KillNested();
            item.Tween.KillQuietly();
        }
    }

    internal override void Recycle()
    {
        foreach (var item in _items) item.Tween.Recycle();
        _items.Clear();
        _lastLoop = 0;
        ResetState();
        _ease = Ease.Linear;
        Manager.SequencePool.Push(this);
    }
}
