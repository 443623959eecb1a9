using System.Globalization;

namespace PivraEngine;

/// <summary>A rotation. Euler angles are in degrees and applied z, then x, then y.</summary>
public struct Quaternion : IEquatable<Quaternion>
{
    /// <summary>The x part of the vector part (sin(angle/2) times the axis' x); set the parts directly only with a unit
    /// quaternion in mind.</summary>
    public float x;
    /// <summary>The y part of the vector part (sin(angle/2) times the axis' y).</summary>
    public float y;
    /// <summary>The z part of the vector part (sin(angle/2) times the axis' z).</summary>
    public float z;
    /// <summary>The scalar part, cos(angle/2).</summary>
    public float w;

    /// <summary>The quaternion with these four parts, taken as given (not normalised); build rotations with <see
    /// cref="Euler(float, float, float)"/> or <see cref="AngleAxis"/> instead.</summary>
    public Quaternion(float x, float y, float z, float w) { this.x = x; this.y = y; this.z = z; this.w = w; }

    /// <summary>No rotation, (0, 0, 0, 1).</summary>
    public static Quaternion identity => new(0f, 0f, 0f, 1f);

    /// <summary>The rotation that applies b first, then a (script: a * b).</summary>
    public static Quaternion operator *(Quaternion a, Quaternion b) => new(
        a.w * b.x + a.x * b.w + a.y * b.z - a.z * b.y,
        a.w * b.y + a.y * b.w + a.z * b.x - a.x * b.z,
        a.w * b.z + a.z * b.w + a.x * b.y - a.y * b.x,
        a.w * b.w - a.x * b.x - a.y * b.y - a.z * b.z);

    /// <summary>The vector v rotated by q (script: q * v).</summary>
    public static Vector3 operator *(Quaternion q, Vector3 v)
    {
        float x2 = q.x * 2f, y2 = q.y * 2f, z2 = q.z * 2f;
        float xx = q.x * x2, yy = q.y * y2, zz = q.z * z2;
        float xy = q.x * y2, xz = q.x * z2, yz = q.y * z2;
        float wx = q.w * x2, wy = q.w * y2, wz = q.w * z2;
        return new Vector3(
            (1f - (yy + zz)) * v.x + (xy - wz) * v.y + (xz + wy) * v.z,
            (xy + wz) * v.x + (1f - (xx + zz)) * v.y + (yz - wx) * v.z,
            (xz - wy) * v.x + (yz + wx) * v.y + (1f - (xx + yy)) * v.z);
    }

    /// <summary>Whether the two are (nearly) the same quaternion: their dot product is above 0.999999. q and -q are the
    /// same rotation but compare unequal.</summary>
    public static bool operator ==(Quaternion a, Quaternion b) => Dot(a, b) > 0.999999f;
    public static bool operator !=(Quaternion a, Quaternion b) => !(a == b);

    /// <summary>The dot product of the four parts; 1 for the same unit rotation, near 0 for rotations 180°
    /// apart.</summary>
    public static float Dot(Quaternion a, Quaternion b) => a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w;

    /// <summary>The opposite rotation (q * Inverse(q) is <see cref="identity"/>); <see cref="identity"/> for the zero
    /// quaternion.</summary>
    public static Quaternion Inverse(Quaternion q)
    {
        var n = Dot(q, q);
        // Dividing by the squared length makes the inverse hold for non-unit values too.
        return n > 0f ? new Quaternion(-q.x / n, -q.y / n, -q.z / n, q.w / n) : identity;
    }

    /// <summary>The quaternion scaled to length 1; <see cref="identity"/> when it is (nearly) zero.</summary>
    public readonly Quaternion normalized
    {
        get
        {
            var m = MathF.Sqrt(Dot(this, this));
            return m < float.Epsilon ? identity : new Quaternion(x / m, y / m, z / m, w / m);
        }
    }

    /// <summary>A rotation of <paramref name="angle"/> degrees about <paramref name="axis"/>, counter-clockwise as seen
    /// looking along the axis: AngleAxis(90, Vector3.forward) turns right into up, a positive turn on the screen.</summary>
    /// <param name="angle">Degrees; any value, negative turns the other way.</param>
    /// <param name="axis">The axis, of any length (it is normalised); a zero axis gives a rotation of (0, 0, 0,
    /// cos(angle/2)), not a usable one.</param>
    public static Quaternion AngleAxis(float angle, Vector3 axis)
    {
        var n = axis.normalized;
        // A quaternion carries half the angle: 90 degrees about up gives roughly (0, 0.707, 0,
        // 0.707).
        var half = angle * Mathf.Deg2Rad * 0.5f;
        var s = MathF.Sin(half);
        return new Quaternion(n.x * s, n.y * s, n.z * s, MathF.Cos(half));
    }

    /// <summary>The rotation by these Euler angles in degrees: z about the forward axis first, then x about the right
    /// axis, then y about the up axis. For 2D sprites only z matters: a positive z turns them counter-clockwise on the
    /// screen.</summary>
    public static Quaternion Euler(float x, float y, float z)
    {
        var qx = AngleAxis(x, Vector3.right);
        var qy = AngleAxis(y, Vector3.up);
        var qz = AngleAxis(z, Vector3.forward);
        // The rightmost factor acts first, which yields the z, x, y order.
        return qy * qx * qz;
    }

    /// <summary>The rotation by the Euler angles (x, y, z) in degrees, as <see cref="Euler(float, float,
    /// float)"/>.</summary>
    public static Quaternion Euler(Vector3 euler) => Euler(euler.x, euler.y, euler.z);

    /// <summary>The rotation as Euler angles in degrees, each from 0 up to 360 (a turn of -90 about z reads as 270);
    /// setting it replaces the rotation with <see cref="Euler(Vector3)"/> of the value.</summary>
    public Vector3 eulerAngles
    {
        readonly get
        {
            var q = normalized;
            // This matrix term equals minus the sine of the x angle.
            var m12 = 2f * (q.y * q.z - q.w * q.x);
            float ex, ey, ez;
            if (MathF.Abs(m12) < 0.99999f)
            {
                ex = MathF.Asin(-m12);
                ey = MathF.Atan2(2f * (q.x * q.z + q.w * q.y), 1f - 2f * (q.x * q.x + q.y * q.y));
                ez = MathF.Atan2(2f * (q.x * q.y + q.w * q.z), 1f - 2f * (q.x * q.x + q.z * q.z));
            }
            else
            {
                // With x near 90 degrees up or down, y and z turn about the same line, so z is set
                // to 0 and y takes the whole turn.
                ex = m12 < 0 ? MathF.PI / 2f : -MathF.PI / 2f;
                ey = MathF.Atan2(-2f * (q.x * q.z - q.w * q.y), 1f - 2f * (q.y * q.y + q.z * q.z));
                ez = 0f;
            }
            return new Vector3(Wrap(ex * Mathf.Rad2Deg), Wrap(ey * Mathf.Rad2Deg), Wrap(ez * Mathf.Rad2Deg));
        }
        set => this = Euler(value);
    }

    private static float Wrap(float degrees)
    {
        // The remainder keeps the sign of its input, hence the correction below: -390 becomes -30,
        // then 330.
        degrees %= 360f;
        return degrees < 0f ? degrees + 360f : degrees;
    }

    /// <summary>The angle in degrees (0 to 180) of the rotation that takes a to b.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // The absolute value treats q and -q as one rotation; the cap at 1 stops rounding error
        // from making Acos return NaN.
        var dot = MathF.Min(MathF.Abs(Dot(a.normalized, b.normalized)), 1f);
        return dot > 0.999999f ? 0f : MathF.Acos(dot) * 2f * Mathf.Rad2Deg;
    }

    /// <summary>The rotation a fraction of the way from a to b along the shortest arc, at constant angular
    /// speed.</summary>
    /// <param name="t">The fraction, clamped to 0..1.</param>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>As <see cref="Slerp"/> with t not clamped, so values outside 0..1 turn beyond a or b; rotations closer
    /// than about 3.6° are blended linearly.</summary>
    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        var dot = Dot(a, b);
        // Negating b keeps its rotation but makes the blend take the shorter way round.
        if (dot < 0f) { b = new Quaternion(-b.x, -b.y, -b.z, -b.w); dot = -dot; }
        // For nearly equal rotations sin(theta) approaches 0, and the divisions below would become
        // unstable.
        if (dot > 0.9995f) return Lerp(a, b, t);
        var theta = MathF.Acos(dot);
        var sin = MathF.Sin(theta);
        var wa = MathF.Sin((1f - t) * theta) / sin;
        var wb = MathF.Sin(t * theta) / sin;
        return new Quaternion(a.x * wa + b.x * wb, a.y * wa + b.y * wb, a.z * wa + b.z * wb, a.w * wa + b.w * wb);
    }

    /// <summary>A linear blend from a to b along the shortest arc, normalised: faster than <see cref="Slerp"/>, uneven
    /// in speed for large angles.</summary>
    /// <param name="t">The fraction, clamped to 0..1.</param>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t)
    {
        t = Mathf.Clamp01(t);
        if (Dot(a, b) < 0f) b = new Quaternion(-b.x, -b.y, -b.z, -b.w);
        // A straight blend between unit quaternions falls short of unit length, so the result is
        // normalised.
        return new Quaternion(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t, a.w + (b.w - a.w) * t).normalized;
    }

    /// <summary>Whether all four parts are exactly equal (the == operator compares the rotations with a
    /// tolerance).</summary>
    public readonly bool Equals(Quaternion other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z) && w.Equals(other.w);
    /// <summary>Whether <paramref name="obj"/> is a Quaternion with exactly the same parts.</summary>
    public override readonly bool Equals(object? obj) => obj is Quaternion q && Equals(q);
    /// <summary>A hash of the four parts, consistent with the exact <see cref="Equals(Quaternion)"/>.</summary>
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);
    /// <summary>The parts as "(x, y, z, w)" with five decimals and a point, whatever the machine's culture.</summary>
    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "({0:F5}, {1:F5}, {2:F5}, {3:F5})", x, y, z, w);
}
