using System.Globalization;

namespace PivraEngine;

/// <summary>A point or direction in 3D space of three floats; a value type, so a script gets a copy and changing it
/// changes no transform until it is assigned back.</summary>
public struct Vector3 : IEquatable<Vector3>
{
    /// <summary>The first component (to the right in world space).</summary>
    public float x;
    /// <summary>The second component (up in world space).</summary>
    public float y;
    /// <summary>The third component (forward, into the screen).</summary>
    public float z;

    /// <summary>The vector (x, y, z).</summary>
    public Vector3(float x, float y, float z) { this.x = x; this.y = y; this.z = z; }
    /// <summary>The vector (x, y, 0).</summary>
    public Vector3(float x, float y) { this.x = x; this.y = y; z = 0f; }

    /// <summary>(0, 0, 0).</summary>
    public static Vector3 zero => new(0f, 0f, 0f);
    /// <summary>(1, 1, 1).</summary>
    public static Vector3 one => new(1f, 1f, 1f);
    /// <summary>(0, 1, 0).</summary>
    public static Vector3 up => new(0f, 1f, 0f);
    /// <summary>(0, -1, 0).</summary>
    public static Vector3 down => new(0f, -1f, 0f);
    /// <summary>(-1, 0, 0).</summary>
    public static Vector3 left => new(-1f, 0f, 0f);
    /// <summary>(1, 0, 0).</summary>
    public static Vector3 right => new(1f, 0f, 0f);
    /// <summary>(0, 0, 1).</summary>
    public static Vector3 forward => new(0f, 0f, 1f);
    /// <summary>(0, 0, -1).</summary>
    public static Vector3 back => new(0f, 0f, -1f);

    public float this[int index]
    {
        readonly get => index switch { 0 => x, 1 => y, 2 => z, _ => throw new IndexOutOfRangeException("Invalid Vector3 index") };
        set
        {
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                case 2: z = value; break;
                default: throw new IndexOutOfRangeException("Invalid Vector3 index");
            }
        }
    }

    /// <summary>The squared length, x² + y² + z²: cheaper than <see cref="magnitude"/> for comparing lengths.</summary>
    public readonly float sqrMagnitude => x * x + y * y + z * z;
    /// <summary>The length, √(x² + y² + z²).</summary>
    public readonly float magnitude => MathF.Sqrt(sqrMagnitude);
    /// <summary>The vector scaled to length 1; (0, 0, 0) when its length is 1e-5 or less. The vector itself is left as
    /// it is.</summary>
    public readonly Vector3 normalized { get { var m = magnitude; return m > 1E-05f ? this / m : zero; } }
    /// <summary>Scales this vector to length 1 in place; it becomes (0, 0, 0) when its length is 1e-5 or
    /// less.</summary>
    public void Normalize() => this = normalized;
    /// <summary>Sets the three components in place.</summary>
    public void Set(float newX, float newY, float newZ) { x = newX; y = newY; z = newZ; }

    /// <summary>The dot product a.x·b.x + a.y·b.y + a.z·b.z.</summary>
    public static float Dot(Vector3 a, Vector3 b) => a.x * b.x + a.y * b.y + a.z * b.z;
    /// <summary>The cross product a × b, perpendicular to both (left-handed: Cross(right, up) is forward).</summary>
    public static Vector3 Cross(Vector3 a, Vector3 b) =>
        new(a.y * b.z - a.z * b.y, a.z * b.x - a.x * b.z, a.x * b.y - a.y * b.x);
    /// <summary>The distance between the points a and b, in world units.</summary>
    public static float Distance(Vector3 a, Vector3 b) => (a - b).magnitude;
    /// <summary>The length of <paramref name="v"/>, as its <see cref="magnitude"/>.</summary>
    public static float Magnitude(Vector3 v) => v.magnitude;
    /// <summary><paramref name="v"/> scaled to length 1; (0, 0, 0) when its length is 1e-5 or less.</summary>
    public static Vector3 Normalize(Vector3 v) => v.normalized;
    /// <summary>The component-wise product (a.x·b.x, a.y·b.y, a.z·b.z).</summary>
    public static Vector3 Scale(Vector3 a, Vector3 b) => new(a.x * b.x, a.y * b.y, a.z * b.z);
    /// <summary>The smaller of each component of a and b.</summary>
    public static Vector3 Min(Vector3 a, Vector3 b) => new(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y), MathF.Min(a.z, b.z));
    /// <summary>The larger of each component of a and b.</summary>
    public static Vector3 Max(Vector3 a, Vector3 b) => new(MathF.Max(a.x, b.x), MathF.Max(a.y, b.y), MathF.Max(a.z, b.z));
    /// <summary>The point a + (b - a)·t on the line from a to b.</summary>
    /// <param name="t">The fraction of the way, clamped to 0..1 (0 gives a, 1 gives b).</param>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));
    /// <summary>a + (b - a)·t with t not clamped, so values outside 0..1 go beyond a or b.</summary>
    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) =>
        new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t);
    /// <summary>The point <paramref name="maxDistanceDelta"/> world units from <paramref name="current"/> towards
    /// <paramref name="target"/>, or <paramref name="target"/> itself when it is that close or closer; a negative delta
    /// moves away.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        var d = target - current;
        var m = d.magnitude;
        return m <= maxDistanceDelta || m == 0f ? target : current + d / m * maxDistanceDelta;
    }
    /// <summary><paramref name="v"/> shortened to <paramref name="maxLength"/> when it is longer, in the same
    /// direction; otherwise <paramref name="v"/> unchanged.</summary>
    public static Vector3 ClampMagnitude(Vector3 v, float maxLength) =>
        v.sqrMagnitude > maxLength * maxLength ? v.normalized * maxLength : v;
    /// <summary><paramref name="v"/> projected onto the line along <paramref name="onNormal"/> (which need not be of
    /// length 1); (0, 0, 0) when <paramref name="onNormal"/> is (0, 0, 0).</summary>
    public static Vector3 Project(Vector3 v, Vector3 onNormal)
    {
        var sqr = Dot(onNormal, onNormal);
        return sqr < float.Epsilon ? zero : onNormal * (Dot(v, onNormal) / sqr);
    }
    /// <summary>The unsigned angle between the two directions, in degrees from 0 to 180; 0 when either is (nearly)
    /// zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        var denominator = MathF.Sqrt(from.sqrMagnitude * to.sqrMagnitude);
        if (denominator < 1E-15f) return 0f;
        return MathF.Acos(Mathf.Clamp(Dot(from, to) / denominator, -1f, 1f)) * Mathf.Rad2Deg;
    }

    /// <summary>The component-wise sum (script: a + b).</summary>
    public static Vector3 operator +(Vector3 a, Vector3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    /// <summary>The component-wise difference (script: a - b).</summary>
    public static Vector3 operator -(Vector3 a, Vector3 b) => new(a.x - b.x, a.y - b.y, a.z - b.z);
    /// <summary>Every component negated (script: -a).</summary>
    public static Vector3 operator -(Vector3 a) => new(-a.x, -a.y, -a.z);
    /// <summary>Every component times d (script: v * d).</summary>
    public static Vector3 operator *(Vector3 a, float d) => new(a.x * d, a.y * d, a.z * d);
    /// <summary>Every component times d (script: d * v).</summary>
    public static Vector3 operator *(float d, Vector3 a) => new(a.x * d, a.y * d, a.z * d);
    /// <summary>Every component divided by d; dividing by 0 gives infinities or NaN, no error.</summary>
    public static Vector3 operator /(Vector3 a, float d) => new(a.x / d, a.y / d, a.z / d);
    /// <summary>Equal when closer than 1e-5; <see cref="Equals(Vector3)"/> is exact.</summary>
    public static bool operator ==(Vector3 a, Vector3 b) => (a - b).sqrMagnitude < 9.99999944E-11f;
    public static bool operator !=(Vector3 a, Vector3 b) => !(a == b);

    /// <summary>Whether all three components are exactly equal (the == operator allows a distance below
    /// 1e-5).</summary>
    public readonly bool Equals(Vector3 other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z);
    /// <summary>Whether <paramref name="obj"/> is a Vector3 with exactly the same components.</summary>
    public override readonly bool Equals(object? obj) => obj is Vector3 v && Equals(v);
    /// <summary>A hash of the three components, consistent with the exact <see cref="Equals(Vector3)"/>.</summary>
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);
    /// <summary>The vector as "(x, y, z)", each with two decimals and a point ("(1.00, 2.50, 0.00)"), whatever the
    /// machine's culture.</summary>
    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "({0:F2}, {1:F2}, {2:F2})", x, y, z);
}
