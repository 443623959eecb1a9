using PivraEngine;
using PivraEngine.UI;

namespace PivraTween;

/// <summary>
/// Owns and runs every tween of one engine host: it advances the tweens of the normal phase after the
/// components' Update and those of the late phase after their LateUpdate, in creation order, and hands
/// killed tweens back to its pools at the end of the frame's tween work, so running and replacing tweens
/// allocate nothing once the pools are warm. <see cref="Current"/> belongs to the current host;
/// <see cref="Reset"/> drops it, tweens and pools, in one call.
/// </summary>
public sealed class TweenManager : IDisposable
{
    private static TweenManager? _current;

    private readonly List<Tween> _normal = new();
    private readonly List<Tween> _late = new();
    private readonly Action _onUpdated, _onLateUpdated;
    private int _nextId;
    private bool _disposed;
    private bool _running;

    internal readonly Stack<FloatTweener> FloatPool = new();
    internal readonly Stack<IntTweener> IntPool = new();
    internal readonly Stack<ColorTweener> ColorPool = new();
    internal readonly Stack<Vector3Tweener> Vector3Pool = new();
    internal readonly Stack<ShakeTween> ShakePool = new();
    internal readonly Stack<Sequence> SequencePool = new();

    public TweenManager(EngineHost host)
    {
        Host = host;
        _onUpdated = () => Run(UpdateType.Normal);
        _onLateUpdated = () => { Run(UpdateType.Late); Collect(); };
        host.Updated += _onUpdated;
        host.LateUpdated += _onLateUpdated;
    }

    /// <summary>The manager of the current engine host, made on first use.</summary>
    public static TweenManager Current
    {
        get
        {
            var host = EngineHost.Current;
            if (_current is { _disposed: false } m && m.Host == host) return m;
            _current?.Dispose();
            return _current = new TweenManager(host);
        }
    }

    /// <summary>Drops the current manager with all its tweens (no callbacks) and pools.</summary>
    public static void Reset()
    {
        _current?.Dispose();
        _current = null;
    }

    public EngineHost Host { get; }

    // Defaults for the tweens made from now on.
    public UpdateType DefaultUpdateType { get; set; } = UpdateType.Normal;
    public bool DefaultUnscaled { get; set; }
    public bool DefaultAutoKill { get; set; } = true;
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens the manager runs itself (nested ones not counted), killed ones until the frame's tween work ends.</summary>
    public int Count => _normal.Count + _late.Count;

    /// <summary>Set when a tween is killed, nested or moved to the other phase, so the lists are tidied once.</summary>
    internal bool CollectPending;

    /// <summary>Tweens in the pools, ready for reuse.</summary>
    public int Pooled => FloatPool.Count + IntPool.Count + ColorPool.Count + Vector3Pool.Count + ShakePool.Count + SequencePool.Count;

    /// <summary>Makes each pool hold at least <paramref name="count"/> tweens and the run list room for as many.</summary>
    public void Reserve(int count)
    {
        Fill(FloatPool, count);
        Fill(Vector3Pool, count);
        Fill(IntPool, count);
        if (_normal.Capacity < count) _normal.Capacity = count;
        if (_late.Capacity < count) _late.Capacity = count;
    }

    private void Fill<T>(Stack<T> pool, int count) where T : Tween, new()
    {
        while (pool.Count < count) pool.Push(new T { Manager = this, _killed = true });
    }

    private void Run(UpdateType phase)
    {
        var list = phase == UpdateType.Normal ? _normal : _late;
        if (_disposed || list.Count == 0) return;
        double delta = Time.deltaTime;
        double unscaled = Time.unscaledDeltaTime;
        // tweens made while this runs wait for the next pass
        var active = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        _running = true;
        try
        {
            for (var i = 0; i < active.Length; i++)
            {
                var t = active[i];
                // (a slot is empty when a callback just moved the newest tween to the other phase)
                if (t is null || t._updateType != phase || t._killed || t._parent is not null) continue;
                t.Advance(t._unscaled ? unscaled : delta);
            }
        }
        finally { _running = false; }
    }

    /// <summary>
    /// Takes killed and nested tweens off the run lists, keeping the order, and moves tweens whose
    /// phase changed to the other list; killed ones go back to their pools.
    /// </summary>
    private void Collect()
    {
        if (!CollectPending || _disposed) return;
        CollectPending = false;
        Tidy(_normal, UpdateType.Normal, _late);
        Tidy(_late, UpdateType.Late, _normal);
    }

    /// <summary>
    /// A tween now runs in the other phase: moved at once, unless it is not the newest of its list while
    /// that list is being run (a callback changed it), then when the lists are next tidied.
    /// </summary>
    internal void PhaseChanged(Tween t, UpdateType from)
    {
        var list = from == UpdateType.Normal ? _normal : _late;
        var other = from == UpdateType.Normal ? _late : _normal;
        if (list.Count > 0 && list[^1] == t)
        {
            list.RemoveAt(list.Count - 1);
            other.Add(t);
        }
        else if (!_running && list.Remove(t)) other.Add(t);
        else CollectPending = true;
    }

    private static void Tidy(List<Tween> list, UpdateType phase, List<Tween> other)
    {
        var kept = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t._parent is not null) continue;
            if (t._killed)
            {
                if (t is Sequence s) s.KillNested();
                t.Recycle();
                continue;
            }
            if (t._updateType != phase)
            {
                other.Add(t);
                continue;
            }
            list[kept++] = t;
        }
        if (kept < list.Count) list.RemoveRange(kept, list.Count - kept);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Host.Updated -= _onUpdated;
        Host.LateUpdated -= _onLateUpdated;
        foreach (var t in _normal) t.KillQuietly();
        foreach (var t in _late) t.KillQuietly();
        _normal.Clear();
        _late.Clear();
        FloatPool.Clear(); IntPool.Clear(); ColorPool.Clear(); Vector3Pool.Clear(); ShakePool.Clear(); SequencePool.Clear();
        if (_current == this) _current = null;
    }

    // ---- making tweens ----

    private T Spawn<T>(Stack<T> pool) where T : Tween, new()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var t = pool.Count > 0 ? pool.Pop() : new T();
        t.Manager = this;
        t.Id = ++_nextId;
        t._killed = false;
        t._ease = DefaultEase;
        t._autoKill = DefaultAutoKill;
        t._unscaled = DefaultUnscaled;
        t._updateType = DefaultUpdateType;
        t._playing = true;
        (t._updateType == UpdateType.Normal ? _normal : _late).Add(t);
        return t;
    }

    private TTweener Value<TTweener, T>(Stack<TTweener> pool, TweenProperty property, PivraEngine.Object? target, T end, float duration, bool blendable = false)
        where TTweener : Tweener<T>, new() where T : struct
    {
        var t = Spawn(pool);
        t.Setup(property, target, end, duration, blendable);
        return t;
    }

    public FloatTweener To(Func<float> getter, Action<float> setter, float end, float duration) =>
        WithDelegates(Value(FloatPool, TweenProperty.Delegates, null, end, duration), getter, setter);

    public IntTweener To(Func<int> getter, Action<int> setter, int end, float duration) =>
        WithDelegates(Value(IntPool, TweenProperty.Delegates, null, end, duration), getter, setter);

    public Vector3Tweener To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        WithDelegates(Value(Vector3Pool, TweenProperty.Delegates, null, end, duration), getter, setter);

    public ColorTweener To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        WithDelegates(Value(ColorPool, TweenProperty.Delegates, null, end, duration), getter, setter);

    private static TT WithDelegates<TT, T>(TT t, Func<T> getter, Action<T> setter) where TT : Tweener<T> where T : struct
    {
        t._getter = getter ?? throw new ArgumentNullException(nameof(getter));
        t._setter = setter ?? throw new ArgumentNullException(nameof(setter));
        return t;
    }

    public Vector3Tweener Move(Transform target, Vector3 end, float duration, bool snapping = false) =>
        Snapping(Value(Vector3Pool, TweenProperty.Position, Need(target), end, duration), snapping);

    public Vector3Tweener LocalMove(Transform target, Vector3 end, float duration, bool snapping = false) =>
        Snapping(Value(Vector3Pool, TweenProperty.LocalPosition, Need(target), end, duration), snapping);

    /// <summary>Moves by <paramref name="by"/> in world space, adding up with other blendable moves.</summary>
    public Vector3Tweener BlendableMoveBy(Transform target, Vector3 by, float duration, bool snapping = false) =>
        Snapping(Value(Vector3Pool, TweenProperty.Position, Need(target), by, duration, blendable: true), snapping);

    public Vector3Tweener BlendableLocalMoveBy(Transform target, Vector3 by, float duration, bool snapping = false) =>
        Snapping(Value(Vector3Pool, TweenProperty.LocalPosition, Need(target), by, duration, blendable: true), snapping);

    /// <summary>World rotation to <paramref name="euler"/>; <see cref="RotateMode.Fast"/> takes the shortest way.</summary>
    public Vector3Tweener Rotate(Transform target, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotation(Value(Vector3Pool, TweenProperty.Rotation, Need(target), euler, duration), mode);

    public Vector3Tweener LocalRotate(Transform target, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotation(Value(Vector3Pool, TweenProperty.LocalRotation, Need(target), euler, duration), mode);

    /// <summary>Turns further by <paramref name="euler"/> about the world axes, adding up with other blendable rotations.</summary>
    public Vector3Tweener BlendableRotateBy(Transform target, Vector3 euler, float duration) =>
        Rotation(Value(Vector3Pool, TweenProperty.Rotation, Need(target), euler, duration, blendable: true), RotateMode.FastBeyond360);

    public Vector3Tweener Scale(Transform target, Vector3 end, float duration) =>
        Value(Vector3Pool, TweenProperty.LocalScale, Need(target), end, duration);

    public Vector3Tweener BlendableScaleBy(Transform target, Vector3 by, float duration) =>
        Value(Vector3Pool, TweenProperty.LocalScale, Need(target), by, duration, blendable: true);

    /// <summary>The alpha of the graphic's own colour.</summary>
    public FloatTweener Fade(Graphic target, float alpha, float duration) =>
        Value(FloatPool, TweenProperty.GraphicAlpha, Need(target), alpha, duration);

    public ColorTweener Color(Graphic target, Color end, float duration) =>
        Value(ColorPool, TweenProperty.GraphicColor, Need(target), end, duration);

    /// <summary>A named colour of the renderer's own material.</summary>
    public ColorTweener MaterialColor(Renderer target, Material material, string property, Color end, float duration)
    {
        var t = Value(ColorPool, TweenProperty.MaterialColor, Need(target), end, duration);
        t._context = new MaterialColorContext(material, property);
        return t;
    }

    public ShakeTween ShakePosition(Transform target, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        Shake(TweenProperty.LocalPosition, target, duration, strength, vibrato, randomness, snapping, fadeOut);

    public ShakeTween ShakeScale(Transform target, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(TweenProperty.LocalScale, target, duration, strength, vibrato, randomness, false, fadeOut);

    public ShakeTween ShakeRotation(Transform target, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(TweenProperty.LocalRotation, target, duration, strength, vibrato, randomness, false, fadeOut);

    private ShakeTween Shake(TweenProperty property, Transform target, float duration, Vector3 strength, int vibrato, float randomness, bool snapping, bool fadeOut)
    {
        var t = Value(ShakePool, property, Need(target), default(Vector3), duration, blendable: true);
        t._ease = Ease.Linear;
        t.SetupShake(strength, vibrato, randomness, snapping, fadeOut, (uint)Random.Shared.Next());
        return t;
    }

    /// <summary>An empty sequence, linear on its timeline.</summary>
    public Sequence Sequence()
    {
        var s = Spawn(SequencePool);
        s._ease = Ease.Linear;
        return s;
    }

    private static T Need<T>(T? target) where T : PivraEngine.Object =>
        target is null || target.IsDestroyed ? throw new ArgumentException("the tween target is missing or destroyed") : target;

    private static Vector3Tweener Snapping(Vector3Tweener t, bool snapping)
    {
        t._snapping = snapping;
        return t;
    }

    private static Vector3Tweener Rotation(Vector3Tweener t, RotateMode mode)
    {
        t._rotateMode = mode;
        return t;
    }
}
