/*
 * Stores rotations as quaternions, converts them from and to angles, combines them, turns vectors
 * and blends between two rotations. Euler builds one AngleAxis rotation per axis and multiplies
 * them; eulerAngles goes back by reading the angles from rotation matrix terms. Turning a vector,
 * == and Slerp expect unit length and don't normalise their inputs, while eulerAngles and Angle do
 * so first. A default value is all zeros, not identity.
 */
using System.Globalization;

namespace PivraEngine;

/// <summary>A rotation. Euler angles are in degrees and applied z, then x, then y.</summary>
public struct Quaternion : IEquatable<Quaternion>
{
    public float x;
    public float y;
    public float z;
    public float w;

    public Quaternion(float x, float y, float z, float w) { this.x = x; this.y = y; this.z = z; this.w = w; }

    public static Quaternion identity => new(0f, 0f, 0f, 1f);

    /// <summary>
    /// In a * b, b turns first and then a, so swapping the operands generally gives another
    /// rotation.
    /// </summary>
    public static Quaternion operator *(Quaternion a, Quaternion b) => new(
        a.w * b.x + a.x * b.w + a.y * b.z - a.z * b.y,
        a.w * b.y + a.y * b.w + a.z * b.x - a.x * b.z,
        a.w * b.z + a.z * b.w + a.x * b.y - a.y * b.x,
        a.w * b.w - a.x * b.x - a.y * b.y - a.z * b.z);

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

    /// <summary>
    /// For unit quaternions the dot product is the cosine of half the angle between them, so this
    /// accepts about 0.16 degrees of difference. q and -q compare unequal although they turn
    /// vectors alike.
    /// </summary>
    public static bool operator ==(Quaternion a, Quaternion b) => Dot(a, b) > 0.999999f;
    public static bool operator !=(Quaternion a, Quaternion b) => !(a == b);

    public static float Dot(Quaternion a, Quaternion b) => a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w;

    public static Quaternion Inverse(Quaternion q)
    {
        var n = Dot(q, q);
        // Dividing by the squared length makes the inverse hold for non-unit values too.
        return n > 0f ? new Quaternion(-q.x / n, -q.y / n, -q.z / n, q.w / n) : identity;
    }

    public readonly Quaternion normalized
    {
        get
        {
            var m = MathF.Sqrt(Dot(this, this));
            return m < float.Epsilon ? identity : new Quaternion(x / m, y / m, z / m, w / m);
        }
    }

    public static Quaternion AngleAxis(float angle, Vector3 axis)
    {
        var n = axis.normalized;
        // A quaternion carries half the angle: 90 degrees about up gives roughly (0, 0.707, 0,
        // 0.707).
        var half = angle * Mathf.Deg2Rad * 0.5f;
        var s = MathF.Sin(half);
        return new Quaternion(n.x * s, n.y * s, n.z * s, MathF.Cos(half));
    }

    public static Quaternion Euler(float x, float y, float z)
    {
        var qx = AngleAxis(x, Vector3.right);
        var qy = AngleAxis(y, Vector3.up);
        var qz = AngleAxis(z, Vector3.forward);
        // The rightmost factor acts first, which yields the z, x, y order.
        return qy * qx * qz;
    }

    public static Quaternion Euler(Vector3 euler) => Euler(euler.x, euler.y, euler.z);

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

    public static float Angle(Quaternion a, Quaternion b)
    {
        // The absolute value treats q and -q as one rotation; the cap at 1 stops rounding error
        // from making Acos return NaN.
        var dot = MathF.Min(MathF.Abs(Dot(a.normalized, b.normalized)), 1f);
        return dot > 0.999999f ? 0f : MathF.Acos(dot) * 2f * Mathf.Rad2Deg;
    }

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, Mathf.Clamp01(t));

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

    public static Quaternion Lerp(Quaternion a, Quaternion b, float t)
    {
        t = Mathf.Clamp01(t);
        if (Dot(a, b) < 0f) b = new Quaternion(-b.x, -b.y, -b.z, -b.w);
        // A straight blend between unit quaternions falls short of unit length, so the result is
        // normalised.
        return new Quaternion(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t, a.w + (b.w - a.w) * t).normalized;
    }

    public readonly bool Equals(Quaternion other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z) && w.Equals(other.w);
    public override readonly bool Equals(object? obj) => obj is Quaternion q && Equals(q);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);
    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "({0:F5}, {1:F5}, {2:F5}, {3:F5})", x, y, z, w);
}
