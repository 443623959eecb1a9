using PivraEngine;

namespace PivraTween;

/// <summary>
/// Shakes a vector property around where it is: the offset visits <c>vibrato</c> points on alternating
/// sides, each turned by up to <c>randomness</c> degrees at random and, when fading out, smaller than
/// the one before, and is zero again at the end, so the property returns to its start. Like a
/// blendable tween it adds only the change of its offset, so it shakes whatever else moves the property.
/// </summary>
public sealed class ShakeTween : Vector3Tweener
{
    internal Vector3 _strength;
    internal int _vibrato;
    internal float _randomness;
    internal bool _fadeOut;
    internal uint _seed;

    public Vector3 Strength => _strength;
    public int Vibrato => _vibrato;

    internal void SetupShake(Vector3 strength, int vibrato, float randomness, bool snapping, bool fadeOut, uint seed)
    {
        _strength = strength;
        _vibrato = Math.Max(1, vibrato);
        _randomness = float.IsFinite(randomness) ? Math.Clamp(randomness, 0f, 180f) : 0f;
        _snapping = snapping;
        _fadeOut = fadeOut;
        _seed = seed;
    }

    internal override bool AcceptsFrom => false;

    protected override void Startup() => _lastOffset = default;

    internal override void ApplyAt(int loop, double position, bool fireCallbacks)
    {
        var offset = OffsetAt(EasedAt(loop, position));
        if (_snapping)
        {
            var rest = Subtract(Read(), _lastOffset);
            var snapped = Snap(Add(rest, offset));
            Write(snapped);
            _lastOffset = Subtract(snapped, rest);
            return;
        }
        var step = Subtract(offset, _lastOffset);
        _lastOffset = offset;
        AddDelta(step);
    }

    /// <summary>The offset at share <paramref name="t"/> of the shake: straight lines between the shake points.</summary>
    public Vector3 OffsetAt(float t)
    {
        var segments = _vibrato + 1;
        var along = Math.Clamp(t, 0f, 1f) * segments;
        var k = Math.Min((int)along, segments - 1);
        var f = along - k;
        var a = Point(k);
        var b = Point(k + 1);
        return new Vector3(a.x + (b.x - a.x) * f, a.y + (b.y - a.y) * f, a.z + (b.z - a.z) * f);
    }

    private Vector3 Point(int k)
    {
        if (k <= 0 || k > _vibrato) return default;
        var size = _fadeOut ? 1f - (k - 1) / (float)_vibrato : 1f;
        var turn = (k * 180f + (Random01(k, 1) * 2f - 1f) * _randomness) * (MathF.PI / 180f);
        var lift = (Random01(k, 2) * 2f - 1f) * _randomness * (MathF.PI / 180f);
        var cosLift = MathF.Cos(lift);
        return new Vector3(
            MathF.Cos(turn) * cosLift * _strength.x * size,
            MathF.Sin(turn) * cosLift * _strength.y * size,
            MathF.Sin(lift) * _strength.z * size);
    }

    /// <summary>A number in [0, 1) fixed by the seed, the point and the channel.</summary>
    private float Random01(int k, uint channel)
    {
        var h = _seed ^ ((uint)k * 0x9E3779B1u) ^ (channel * 0x85EBCA77u);
        h ^= h >> 16;
        h *= 0x7FEB352Du;
        h ^= h >> 15;
        h *= 0x846CA68Bu;
        h ^= h >> 16;
        return (h >> 8) / 16777216f;
    }

    internal sealed override void Recycle()
    {
        ResetValues();
        _strength = default;
        _vibrato = 0;
        _randomness = 0f;
        _fadeOut = false;
        _seed = 0;
        Manager.ShakePool.Push(this);
    }
}
