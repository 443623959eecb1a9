using System.Runtime.CompilerServices;
using PivraEngine;

namespace PivraTween;

/// <summary>
/// A tween of one value of type T on a property: a property of an engine object
/// (<see cref="TweenProperty"/>) or a getter/setter pair. Absolute tweens go from the value found
/// at start to the end value (or back, for "from" tweens); blendable tweens add only what changed
/// since their last step, so several of them on one property add up.
/// </summary>
public abstract partial class Tweener<T> : Tween where T : struct
{
    internal TweenProperty _property;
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
            AddDelta(_given);
            return this;
        }
        var now = Read();
        _end = now;
        _start = _relative ? Add(now, _given) : _given;
        _change = Subtract(_end, _start);
        _valuesReady = true;
        WriteSnapped(_start);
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
        var now = Read();
        _start = now;
        _end = _relative ? Add(now, _given) : _given;
        _change = Subtract(_end, _start);
        AdjustChange();
    }

    /// <summary>Lets a kind of tween shape the change once it is known (shortest rotation).</summary>
    protected virtual void AdjustChange() { }

    internal override void ApplyAt(int loop, double position, bool fireCallbacks)
    {
        var eased = EasedAt(loop, position);
        var increments = _loopType == LoopType.Incremental ? loop : 0;
        if (_blendable)
        {
            var share = _from ? 1f - eased : eased;
            var offset = Scale(_given, share + increments);
            var step = Subtract(offset, _lastOffset);
            _lastOffset = offset;
            AddDelta(step);
            return;
        }
        var from = increments == 0 ? _start : Add(_start, Scale(_change, increments));
        WriteSnapped(Add(from, Scale(_change, eased)));
    }

    private void WriteSnapped(T value) => Write(_snapping ? Snap(value) : value);

    /// <summary>Sets up a fresh use: the property, the target and the value asked for.</summary>
    internal void Setup(TweenProperty property, PivraEngine.Object? target, T given, float duration, bool blendable)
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
        _property = TweenProperty.Delegates;
        _getter = null;
        _setter = null;
        _context = null;
        _start = _end = _change = _given = _lastOffset = default;
        _relative = _blendable = _snapping = _from = false;
    }

    protected internal T Add(T a, T b) => ValueMath.Add(a, b);
    protected internal T Subtract(T a, T b) => ValueMath.Subtract(a, b);
    protected internal T Scale(T a, float k) => ValueMath.Scale(a, k);
    protected internal T Snap(T a) => ValueMath.Snap(a);
}

/// <summary>
/// Arithmetic of the tweened value types. The type tests fold away when the JIT specialises a
/// method for a value type, so each tweener's per-frame arithmetic is inlined, not dispatched.
/// </summary>
internal static class ValueMath
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T Add<T>(T a, T b) where T : struct
    {
        if (typeof(T) == typeof(float)) return As<float, T>(As<T, float>(a) + As<T, float>(b));
        if (typeof(T) == typeof(int)) return As<int, T>(As<T, int>(a) + As<T, int>(b));
        if (typeof(T) == typeof(Vector3))
        {
            var x = As<T, Vector3>(a);
            var y = As<T, Vector3>(b);
            return As<Vector3, T>(new Vector3(x.x + y.x, x.y + y.y, x.z + y.z));
        }
        if (typeof(T) == typeof(Color))
        {
            var x = As<T, Color>(a);
            var y = As<T, Color>(b);
            return As<Color, T>(new Color(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a));
        }
        throw new NotSupportedException(typeof(T).Name);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T Subtract<T>(T a, T b) where T : struct
    {
        if (typeof(T) == typeof(float)) return As<float, T>(As<T, float>(a) - As<T, float>(b));
        if (typeof(T) == typeof(int)) return As<int, T>(As<T, int>(a) - As<T, int>(b));
        if (typeof(T) == typeof(Vector3))
        {
            var x = As<T, Vector3>(a);
            var y = As<T, Vector3>(b);
            return As<Vector3, T>(new Vector3(x.x - y.x, x.y - y.y, x.z - y.z));
        }
        if (typeof(T) == typeof(Color))
        {
            var x = As<T, Color>(a);
            var y = As<T, Color>(b);
            return As<Color, T>(new Color(x.r - y.r, x.g - y.g, x.b - y.b, x.a - y.a));
        }
        throw new NotSupportedException(typeof(T).Name);
    }

    /// <summary>a × k; whole values round the share, so the last step lands on the end value.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T Scale<T>(T a, float k) where T : struct
    {
        if (typeof(T) == typeof(float)) return As<float, T>(As<T, float>(a) * k);
        if (typeof(T) == typeof(int)) return As<int, T>((int)Math.Round((double)As<T, int>(a) * k, MidpointRounding.AwayFromZero));
        if (typeof(T) == typeof(Vector3))
        {
            var x = As<T, Vector3>(a);
            return As<Vector3, T>(new Vector3(x.x * k, x.y * k, x.z * k));
        }
        if (typeof(T) == typeof(Color))
        {
            var x = As<T, Color>(a);
            return As<Color, T>(new Color(x.r * k, x.g * k, x.b * k, x.a * k));
        }
        throw new NotSupportedException(typeof(T).Name);
    }

    /// <summary>To whole numbers (positions and floats; colours and integers stay as they are).</summary>
    public static T Snap<T>(T a) where T : struct
    {
        if (typeof(T) == typeof(float)) return As<float, T>(MathF.Round(As<T, float>(a)));
        if (typeof(T) == typeof(Vector3))
        {
            var x = As<T, Vector3>(a);
            return As<Vector3, T>(new Vector3(MathF.Round(x.x), MathF.Round(x.y), MathF.Round(x.z)));
        }
        return a;
    }

    private static TTo As<TFrom, TTo>(TFrom value) => Unsafe.As<TFrom, TTo>(ref value);
}

public sealed class FloatTweener : Tweener<float>
{
    internal override void Recycle() { ResetValues(); Manager.FloatPool.Push(this); }
}

public sealed class IntTweener : Tweener<int>
{
    internal override void Recycle() { ResetValues(); Manager.IntPool.Push(this); }
}

public sealed class ColorTweener : Tweener<Color>
{
    internal override void Recycle() { ResetValues(); Manager.ColorPool.Push(this); }
}

public class Vector3Tweener : Tweener<Vector3>
{
    internal RotateMode _rotateMode = RotateMode.FastBeyond360;

    /// <summary>The common case written out for vectors: positions are what most tweens move, every frame.</summary>
    internal override void ApplyAt(int loop, double position, bool fireCallbacks)
    {
        if (_blendable || _snapping || _loopType == LoopType.Incremental)
        {
            base.ApplyAt(loop, position, fireCallbacks);
            return;
        }
        var e = EasedAt(loop, position);
        var s = _start;
        var c = _change;
        Write(new Vector3(s.x + c.x * e, s.y + c.y * e, s.z + c.z * e));
    }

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
