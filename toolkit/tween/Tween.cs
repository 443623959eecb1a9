using PivraEngine;

namespace PivraTween;

/// <summary>
/// One tween or sequence run by a <see cref="TweenManager"/>. The manager owns it and reuses the object
/// once it is killed, so whoever keeps a reference beyond that checks <see cref="Id"/> (it changes on
/// every reuse) or holds a <see cref="TweenHandle"/>.
///
/// Time: after the delay, the elapsed time runs from 0 to duration × loops (for ever with -1 loops);
/// the position inside the current loop, eased, gives the value. One callback of each kind is kept;
/// setting a kind again replaces it. A tween inside a sequence is driven by the sequence and ignores
/// its own controls.
/// </summary>
public abstract class Tween
{
    internal TweenManager Manager = null!;
    internal Sequence? _parent;

    // settings
    internal double _duration;
    internal double _delay;
    internal int _loops = 1;
    internal LoopType _loopType;
    internal Ease _ease;
    internal bool _autoKill;
    internal bool _unscaled;
    internal UpdateType _updateType;
    internal PivraEngine.Object? _target;

    // callbacks, kept apart so the per-frame fields sit close together; the holder stays with the
    // object across reuses
    internal TweenCallbacks? _callbacks;

    // state
    internal double _elapsed;
    internal double _delayElapsed;
    internal bool _delayDone;
    internal int _completedLoops;
    internal bool _playing;
    internal bool _started;
    internal bool _valuesReady;
    internal bool _complete;
    internal bool _killed;
    internal bool _playAnnounced;

    /// <summary>Changes every time the manager hands this object out again.</summary>
    public int Id { get; internal set; }

    public float Duration => (float)_duration;
    public float Delay => (float)_delay;
    public int Loops => _loops;
    public LoopType LoopType => _loopType;
    public Ease Ease => _ease;
    public bool AutoKill => _autoKill;
    public bool IsUnscaled => _unscaled;
    public UpdateType UpdateType => _updateType;

    /// <summary>Not killed (a killed tween answers no controls).</summary>
    public bool IsActive => !_killed;
    public bool IsPlaying => !_killed && _playing && !_complete;
    public bool IsComplete => !_killed && _complete;
    public bool IsStarted => _started;
    public bool IsNested => _parent is not null;

    /// <summary>Seconds played past the delay, over all loops.</summary>
    public float Elapsed => (float)_elapsed;
    public int CompletedLoops => _completedLoops;

    /// <summary>Length of all loops together (infinity with -1 loops).</summary>
    public double TotalDuration => _loops < 0 ? double.PositiveInfinity : _duration * _loops;

    /// <summary>What this tween spans inside a sequence: its delay and every loop (endless loops count once).</summary>
    internal double Span => _delay + _duration * Math.Max(1, _loops);

    /// <summary>The object whose destruction ends this tween quietly; none for timers and sequences.</summary>
    public PivraEngine.Object? Target => _target;

    // ---- settings ----

    public Tween SetEase(Ease ease) { if (Settable) _ease = ease; return this; }

    public Tween SetDelay(float seconds)
    {
        if (!Settable || _started) return this;
        _delay = Math.Max(0f, float.IsFinite(seconds) ? seconds : 0f);
        _delayDone = _delay <= 0;
        return this;
    }

    /// <summary>Loops of the given type; -1 loops for ever, anything below 1 else is one loop.</summary>
    public virtual Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (!Settable) return this;
        _loops = loops < 0 ? -1 : Math.Max(1, loops);
        _loopType = type;
        return this;
    }

    public Tween SetAutoKill(bool autoKill) { if (Settable) _autoKill = autoKill; return this; }

    public Tween SetUpdate(UpdateType type, bool unscaled)
    {
        if (!Settable) return this;
        var from = _updateType;
        _updateType = type;
        _unscaled = unscaled;
        if (type != from && _parent is null) Manager.PhaseChanged(this, from);
        return this;
    }

    public Tween SetUpdate(bool unscaled) { if (Settable) _unscaled = unscaled; return this; }

    private bool Settable => !_killed;

    // ---- callbacks ----

    public Tween OnUpdate(TweenCallback? callback) { if (!_killed && Callbacks(callback) is { } c) c.Update = callback; return this; }
    public Tween OnComplete(TweenCallback? callback) { if (!_killed && Callbacks(callback) is { } c) c.Complete = callback; return this; }
    public Tween OnStepComplete(TweenCallback? callback) { if (!_killed && Callbacks(callback) is { } c) c.StepComplete = callback; return this; }
    public Tween OnStart(TweenCallback? callback) { if (!_killed && Callbacks(callback) is { } c) c.Start = callback; return this; }
    public Tween OnKill(TweenCallback? callback) { if (!_killed && Callbacks(callback) is { } c) c.Kill = callback; return this; }
    public Tween OnPause(TweenCallback? callback) { if (!_killed && Callbacks(callback) is { } c) c.Pause = callback; return this; }
    public Tween OnPlay(TweenCallback? callback) { if (!_killed && Callbacks(callback) is { } c) c.Play = callback; return this; }
    public Tween OnRewind(TweenCallback? callback) { if (!_killed && Callbacks(callback) is { } c) c.Rewind = callback; return this; }

    /// <summary>The holder to set a callback in; none needed to clear one that was never set.</summary>
    private TweenCallbacks? Callbacks(TweenCallback? callback) => callback is null ? _callbacks : _callbacks ??= new TweenCallbacks();

    // ---- controls (ignored once killed, and on a tween a sequence drives) ----

    private bool Controllable
    {
        get
        {
            if (_killed || _parent is not null) return false;
            if (!IsTargetGone()) return true;
            KillQuietly();
            return false;
        }
    }

    public void Play()
    {
        if (!Controllable || _playing || _complete) return;
        _playing = true;
        _playAnnounced = true;
        Fire(_callbacks?.Play);
    }

    public void Pause()
    {
        if (!Controllable || !_playing) return;
        _playing = false;
        Fire(_callbacks?.Pause);
    }

    /// <summary>Plays if paused, pauses if playing.</summary>
    public void TogglePause()
    {
        if (_playing) Pause();
        else Play();
    }

    /// <summary>Kills the tween; with <paramref name="complete"/> it first jumps to its end state.</summary>
    public void Kill(bool complete = false)
    {
        if (!Controllable) return;
        if (complete) Complete();
        if (_killed) return;
        KillQuietly();
        Fire(_callbacks?.Kill);
    }

    /// <summary>Jumps to the end (does nothing on endless loops).</summary>
    public void Complete()
    {
        if (!Controllable || _complete || _loops < 0) return;
        _delayDone = true;
        _delayElapsed = _delay;
        MoveTo(TotalDuration, true);
    }

    /// <summary>Back to the start, the delay included, and paused.</summary>
    public void Rewind()
    {
        if (!Controllable) return;
        var moved = _elapsed > 0 || _delayElapsed > 0 || _complete;
        _playing = false;
        BackToStart();
        if (moved) Fire(_callbacks?.Rewind);
    }

    /// <summary>From the start again, the delay included, playing.</summary>
    public void Restart()
    {
        if (!Controllable) return;
        Rewind();
        Play();
    }

    /// <summary>Moves to <paramref name="seconds"/> past the delay (over all loops); plays on when asked, else pauses.</summary>
    public void Goto(float seconds, bool andPlay)
    {
        if (!Controllable) return;
        _delayDone = true;
        _delayElapsed = _delay;
        var to = float.IsFinite(seconds) ? Math.Max(0.0, seconds) : 0.0;
        MoveTo(Math.Min(to, TotalDuration), true);
        if (_killed) return;
        if (!andPlay) Pause();
        else if (!_complete) Play();
    }

    // ---- running ----

    /// <summary>One frame of <paramref name="seconds"/> for a tween the manager runs.</summary>
    internal void Advance(double seconds)
    {
        if (_killed || !_playing || _complete) return;
        if (IsTargetGone()) { KillQuietly(); return; }
        double step = seconds;
        if (!_delayDone)
        {
            _delayElapsed += seconds;
            if (_delayElapsed < _delay) return;
            step = _delayElapsed - _delay;
            _delayElapsed = _delay;
            _delayDone = true;
        }
        var to = _elapsed + step;
        if (_started && _loops == 1 && to < _duration)
        {
            // inside the only loop: nothing starts, ends or loops this frame
            _elapsed = to;
            ApplyAt(0, to, true);
            if (_callbacks?.Update is not null) Fire(_callbacks?.Update);
            return;
        }
        MoveTo(to, true);
    }

    internal bool IsTargetGone() => _target is { IsDestroyed: true };

    /// <summary>Ends without any callback: the target is gone, or the manager is dropped.</summary>
    internal void KillQuietly()
    {
        _killed = true;
        _playing = false;
        Manager.CollectPending = true;
    }

    /// <summary>Places the tween at <paramref name="to"/> seconds past the delay and fires what that passes.</summary>
    internal void MoveTo(double to, bool fireCallbacks)
    {
        if (!_started)
        {
            _started = true;
            if (!_valuesReady)
            {
                Startup();
                _valuesReady = true;
            }
            if (fireCallbacks)
            {
                Fire(_callbacks?.Start);
                if (_killed) return;
                if (_parent is null && !_playAnnounced)
                {
                    _playAnnounced = true;
                    Fire(_callbacks?.Play);
                    if (_killed) return;
                }
            }
        }
        var total = TotalDuration;
        to = Math.Clamp(to, 0.0, total);
        var previousLoops = _completedLoops;
        var wasComplete = _complete;
        _elapsed = to;
        int loop;
        double position;
        if (to >= total)
        {
            _complete = true;
            _completedLoops = _loops;
            loop = _loops - 1;
            position = _duration;
        }
        else
        {
            _complete = false;
            _completedLoops = _duration > 0 ? (int)Math.Min(to / _duration, int.MaxValue - 1) : 0;
            loop = _completedLoops;
            position = to - loop * _duration;
        }
        ApplyAt(loop, position, fireCallbacks);
        if (!fireCallbacks || _killed) return;
        Fire(_callbacks?.Update);
        for (var n = previousLoops; n < _completedLoops && !_killed; n++) Fire(_callbacks?.StepComplete);
        if (_killed || !_complete || wasComplete) return;
        _playing = false;
        Fire(_callbacks?.Complete);
        if (_autoKill && _parent is null && !_killed)
        {
            KillQuietly();
            Fire(_callbacks?.Kill);
        }
    }

    /// <summary>Back to the start of the first loop, before the delay, ready to start again.</summary>
    internal void BackToStart()
    {
        if (_started || _elapsed > 0) MoveTo(0, false);
        _elapsed = 0;
        _completedLoops = 0;
        _complete = false;
        _started = false;
        _playAnnounced = false;
        _delayElapsed = 0;
        _delayDone = _delay <= 0;
        OnBackToStart();
    }

    internal virtual void OnBackToStart() { }

    /// <summary>The share of the loop reached at <paramref name="position"/>, eased, with yoyo loops played backwards.</summary>
    internal float EasedAt(int loop, double position)
    {
        var t = _duration > 0 ? (float)(position / _duration) : 1f;
        if (_loopType == LoopType.Yoyo && (loop & 1) == 1) t = 1f - t;
        return EaseCurves.Evaluate(_ease, t);
    }

    /// <summary>Takes the start values from the target, the first time the tween starts.</summary>
    protected abstract void Startup();

    /// <summary>Sets the target for <paramref name="position"/> seconds into loop number <paramref name="loop"/>.</summary>
    internal abstract void ApplyAt(int loop, double position, bool fireCallbacks);

    /// <summary>Returns the object to its manager's pool with nothing of this use left on it.</summary>
    internal abstract void Recycle();

    internal void ResetState()
    {
        _parent = null;
        _duration = 0;
        _delay = 0;
        _loops = 1;
        _loopType = LoopType.Restart;
        _ease = Ease.Unset;
        _autoKill = true;
        _unscaled = false;
        _updateType = UpdateType.Normal;
        _target = null;
        _callbacks?.Clear();
        _elapsed = 0;
        _delayElapsed = 0;
        _delayDone = true;
        _completedLoops = 0;
        _playing = false;
        _started = false;
        _valuesReady = false;
        _complete = false;
        _killed = true; // a pooled tween answers no controls until it is handed out again
        _playAnnounced = false;
    }

    internal static void Fire(TweenCallback? callback)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception e) { Debug.LogException(e); }
    }
}

/// <summary>One callback of each kind.</summary>
internal sealed class TweenCallbacks
{
    public TweenCallback? Update, Complete, StepComplete, Start, Kill, Pause, Play, Rewind;

    public void Clear() => Update = Complete = StepComplete = Start = Kill = Pause = Play = Rewind = null;
}

/// <summary>A tween together with the <see cref="Tween.Id"/> it had when the handle was made.</summary>
public readonly struct TweenHandle(Tween tween)
{
    private readonly int _id = tween.Id;

    /// <summary>The tween while it is the same use and not killed; else none.</summary>
    public Tween? Tween => tween is not null && tween.Id == _id && tween.IsActive ? tween : null;

    public bool IsActive => Tween is not null;
}
