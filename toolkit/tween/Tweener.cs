using PivraEngine;

namespace PivraTween;

/// <summary>
/// A tween of one value of type T on a property: a property of an engine object
/// (<see cref="TweenProperty{T}"/>) or a getter/setter pair. Absolute tweens go from the value found
/// at start to the end value (or back, for "from" tweens); blendable tweens add only what changed
/// since their last step, so several of them on one property add up.
/// </summary>
public abstract class Tweener<T> : Tween where T : struct
{
    internal TweenProperty<T> _property = null!;
    internal Func<T>? _getter;
    internal Action<T>? _setter;
    internal object? _context;
    internal T _start, _end, _change, _given;
    internal bool _relative, _blendable, _snapping, _from;
    internal T _lastOffset;

    /// <summary>The value the tween starts from (known once it has started).</summary>
    public T StartValue => _start;

    /// <summary>The value the tween ends on (known once it has started).</summary>
    public T EndValue => _end;

    public bool IsFrom => _from;

    public bool IsBlendable => _blendable;

    /// <summary>The end value is an offset from the value at start.</summary>
    public Tweener<T> SetRelative(bool relative = true)
    {
        if (!_killed && !_started && !_blendable) _relative = relative;
        return this;
    }

    /// <summary>
    /// Turns this into a "from" tween: the target jumps to the given value now and runs back to the
    /// value it has now. Nothing happens once the tween has started.
    /// </summary>
    public Tweener<T> From()
    {
        if (_killed || _started || _from || !AcceptsFrom) return this;
        _from = true;
        if (_blendable)
        {
            _lastOffset = _given;
            _property.Add(this, _given);
            return this;
        }
        var now = _property.Get(this);
        _end = now;
        _start = _relative ? Add(now, _given) : _given;
        _change = Subtract(_end, _start);
        _valuesReady = true;
        Write(_start);
        return this;
    }

    internal virtual bool AcceptsFrom => true;

    protected override void Startup()
    {
        if (_blendable)
        {
            if (!_from) _lastOffset = default;
            return;
        }
        var now = _property.Get(this);
        _start = now;
        _end = _relative ? Add(now, _given) : _given;
        _change = Subtract(_end, _start);
        AdjustChange();
    }

    /// <summary>Lets a kind of tween shape the change once it is known (shortest rotation).</summary>
    protected virtual void AdjustChange() { }

    internal override void ApplyAt(int loop, double position, bool fireCallbacks)
    {
        if (IsTargetGone()) return;
        var eased = EasedAt(loop, position);
        var increments = _loopType == LoopType.Incremental ? loop : 0;
        if (_blendable)
        {
            var share = _from ? 1f - eased : eased;
            var offset = Scale(_given, share + increments);
            var step = Subtract(offset, _lastOffset);
            _lastOffset = offset;
            _property.Add(this, step);
            return;
        }
        var from = increments == 0 ? _start : Add(_start, Scale(_change, increments));
        Write(Add(from, Scale(_change, eased)));
    }

    private void Write(T value) => _property.Set(this, _snapping ? Snap(value) : value);

    internal T Read() => _property.Get(this);

    /// <summary>Sets up a fresh use: the property, the target and the value asked for.</summary>
    internal void Setup(TweenProperty<T> property, PivraEngine.Object? target, T given, float duration, bool blendable)
    {
        _property = property;
        _target = target;
        _given = given;
        _duration = Math.Max(0f, float.IsFinite(duration) ? duration : 0f);
        _blendable = blendable;
    }

    internal void ResetValues()
    {
        ResetState();
        _property = null!;
        _getter = null;
        _setter = null;
        _context = null;
        _start = _end = _change = _given = _lastOffset = default;
        _relative = _blendable = _snapping = _from = false;
    }

    protected internal abstract T Add(T a, T b);
    protected internal abstract T Subtract(T a, T b);
    protected internal abstract T Scale(T a, float k);
    protected internal abstract T Snap(T a);
}

public sealed class FloatTweener : Tweener<float>
{
    protected internal override float Add(float a, float b) => a + b;
    protected internal override float Subtract(float a, float b) => a - b;
    protected internal override float Scale(float a, float k) => a * k;
    protected internal override float Snap(float a) => MathF.Round(a);
    internal override void Recycle() { ResetValues(); Manager.FloatPool.Push(this); }
}

public sealed class IntTweener : Tweener<int>
{
    protected internal override int Add(int a, int b) => a + b;
    protected internal override int Subtract(int a, int b) => a - b;
    // whole values: the share of the change is rounded, so the last step lands on the end value
    protected internal override int Scale(int a, float k) => (int)Math.Round((double)a * k, MidpointRounding.AwayFromZero);
    protected internal override int Snap(int a) => a;
    internal override void Recycle() { ResetValues(); Manager.IntPool.Push(this); }
}

public sealed class ColorTweener : Tweener<Color>
{
    protected internal override Color Add(Color a, Color b) => new(a.r + b.r, a.g + b.g, a.b + b.b, a.a + b.a);
    protected internal override Color Subtract(Color a, Color b) => new(a.r - b.r, a.g - b.g, a.b - b.b, a.a - b.a);
    protected internal override Color Scale(Color a, float k) => new(a.r * k, a.g * k, a.b * k, a.a * k);
    protected internal override Color Snap(Color a) => a;
    internal override void Recycle() { ResetValues(); Manager.ColorPool.Push(this); }
}

public class Vector3Tweener : Tweener<Vector3>
{
    internal RotateMode _rotateMode = RotateMode.FastBeyond360;

    protected internal override Vector3 Add(Vector3 a, Vector3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    protected internal override Vector3 Subtract(Vector3 a, Vector3 b) => new(a.x - b.x, a.y - b.y, a.z - b.z);
    protected internal override Vector3 Scale(Vector3 a, float k) => new(a.x * k, a.y * k, a.z * k);
    protected internal override Vector3 Snap(Vector3 a) => new(MathF.Round(a.x), MathF.Round(a.y), MathF.Round(a.z));

    protected override void AdjustChange()
    {
        if (_rotateMode != RotateMode.Fast) return;
        _change = new Vector3(Shortest(_change.x), Shortest(_change.y), Shortest(_change.z));
        _end = Add(_start, _change);
    }

    /// <summary>The same turn within -180 .. 180 degrees.</summary>
    private static float Shortest(float degrees)
    {
        var d = degrees % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }

    internal override void Recycle()
    {
        ResetValues();
        _rotateMode = RotateMode.FastBeyond360;
        Manager.Vector3Pool.Push(this);
    }
}
