using System.Globalization;

namespace PivraEngine;

/// <summary>A point or direction in 2D (screen or UI space) of two floats; a value type that converts to and from
/// Vector3 (z is 0 one way and dropped the other).</summary>
public struct Vector2 : IEquatable<Vector2>
{
    /// <summary>The first component (to the right).</summary>
    public float x;
    /// <summary>The second component (up).</summary>
    public float y;

    /// <summary>The vector (x, y).</summary>
    public Vector2(float x, float y) { this.x = x; this.y = y; }

    /// <summary>(0, 0).</summary>
    public static Vector2 zero => new(0f, 0f);
    /// <summary>(1, 1).</summary>
    public static Vector2 one => new(1f, 1f);
    /// <summary>(0, 1).</summary>
    public static Vector2 up => new(0f, 1f);
    /// <summary>(0, -1).</summary>
    public static Vector2 down => new(0f, -1f);
    /// <summary>(-1, 0).</summary>
    public static Vector2 left => new(-1f, 0f);
    /// <summary>(1, 0).</summary>
    public static Vector2 right => new(1f, 0f);

    public float this[int index]
    {
        readonly get => index switch { 0 => x, 1 => y, _ => throw new IndexOutOfRangeException("Invalid Vector2 index") };
        set { if (index == 0) x = value; else if (index == 1) y = value; else throw new IndexOutOfRangeException("Invalid Vector2 index"); }
    }

    /// <summary>The squared length, x² + y².</summary>
    public readonly float sqrMagnitude => x * x + y * y;
    /// <summary>The length, √(x² + y²).</summary>
    public readonly float magnitude => MathF.Sqrt(sqrMagnitude);
    /// <summary>The vector scaled to length 1; (0, 0) when its length is 1e-5 or less. The vector itself is left as it
    /// is.</summary>
    public readonly Vector2 normalized { get { var m = magnitude; return m > 1E-05f ? this / m : zero; } }
    /// <summary>Scales this vector to length 1 in place; it becomes (0, 0) when its length is 1e-5 or less.</summary>
    public void Normalize() => this = normalized;
    /// <summary>Sets both components in place.</summary>
    public void Set(float newX, float newY) { x = newX; y = newY; }

    /// <summary>The dot product a.x·b.x + a.y·b.y.</summary>
    public static float Dot(Vector2 a, Vector2 b) => a.x * b.x + a.y * b.y;
    /// <summary>The distance between the points a and b.</summary>
    public static float Distance(Vector2 a, Vector2 b) => (a - b).magnitude;
    /// <summary>The component-wise product (a.x·b.x, a.y·b.y).</summary>
    public static Vector2 Scale(Vector2 a, Vector2 b) => new(a.x * b.x, a.y * b.y);
    /// <summary>The smaller of each component of a and b.</summary>
    public static Vector2 Min(Vector2 a, Vector2 b) => new(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y));
    /// <summary>The larger of each component of a and b.</summary>
    public static Vector2 Max(Vector2 a, Vector2 b) => new(MathF.Max(a.x, b.x), MathF.Max(a.y, b.y));
    /// <summary>The point a + (b - a)·t on the line from a to b.</summary>
    /// <param name="t">The fraction of the way, clamped to 0..1 (0 gives a, 1 gives b).</param>
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));
    /// <summary>a + (b - a)·t with t not clamped, so values outside 0..1 go beyond a or b.</summary>
    public static Vector2 LerpUnclamped(Vector2 a, Vector2 b, float t) => new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t);
    /// <summary>The point <paramref name="maxDistanceDelta"/> units from <paramref name="current"/> towards <paramref
    /// name="target"/>, or <paramref name="target"/> itself when it is that close or closer; a negative delta moves
    /// away.</summary>
    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistanceDelta)
    {
        var d = target - current;
        var m = d.magnitude;
        return m <= maxDistanceDelta || m == 0f ? target : current + d / m * maxDistanceDelta;
    }
    /// <summary>The unsigned angle between the two directions, in degrees from 0 to 180; 0 when either is (nearly)
    /// zero.</summary>
    public static float Angle(Vector2 from, Vector2 to)
    {
        var denominator = MathF.Sqrt(from.sqrMagnitude * to.sqrMagnitude);
        if (denominator < 1E-15f) return 0f;
        return MathF.Acos(Mathf.Clamp(Dot(from, to) / denominator, -1f, 1f)) * Mathf.Rad2Deg;
    }

    /// <summary>The component-wise sum (script: a + b).</summary>
    public static Vector2 operator +(Vector2 a, Vector2 b) => new(a.x + b.x, a.y + b.y);
    /// <summary>The component-wise difference (script: a - b).</summary>
    public static Vector2 operator -(Vector2 a, Vector2 b) => new(a.x - b.x, a.y - b.y);
    /// <summary>The component-wise product, like <see cref="Scale"/> (script: a * b).</summary>
    public static Vector2 operator *(Vector2 a, Vector2 b) => new(a.x * b.x, a.y * b.y);
    /// <summary>The component-wise quotient (a.x / b.x, a.y / b.y); a zero component of b gives an infinity or NaN, no
    /// error.</summary>
    public static Vector2 operator /(Vector2 a, Vector2 b) => new(a.x / b.x, a.y / b.y);
    /// <summary>Both components negated (script: -a).</summary>
    public static Vector2 operator -(Vector2 a) => new(-a.x, -a.y);
    /// <summary>Both components times d (script: v * d).</summary>
    public static Vector2 operator *(Vector2 a, float d) => new(a.x * d, a.y * d);
    /// <summary>Both components times d (script: d * v).</summary>
    public static Vector2 operator *(float d, Vector2 a) => new(a.x * d, a.y * d);
    /// <summary>Both components divided by d; dividing by 0 gives infinities or NaN, no error.</summary>
    public static Vector2 operator /(Vector2 a, float d) => new(a.x / d, a.y / d);
    /// <summary>Equal when closer than 1e-5; <see cref="Equals(Vector2)"/> is exact.</summary>
    public static bool operator ==(Vector2 a, Vector2 b) => (a - b).sqrMagnitude < 9.99999944E-11f;
    public static bool operator !=(Vector2 a, Vector2 b) => !(a == b);

    public static implicit operator Vector2(Vector3 v) => new(v.x, v.y);
    public static implicit operator Vector3(Vector2 v) => new(v.x, v.y, 0f);

    /// <summary>Whether both components are exactly equal (the == operator allows a distance below 1e-5).</summary>
    public readonly bool Equals(Vector2 other) => x.Equals(other.x) && y.Equals(other.y);
    /// <summary>Whether <paramref name="obj"/> is a Vector2 with exactly the same components.</summary>
    public override readonly bool Equals(object? obj) => obj is Vector2 v && Equals(v);
    /// <summary>A hash of the two components, consistent with the exact <see cref="Equals(Vector2)"/>.</summary>
    public override readonly int GetHashCode() => HashCode.Combine(x, y);
    /// <summary>The vector as "(x, y)", each with two decimals and a point ("(1.00, 2.50)"), whatever the machine's
    /// culture.</summary>
    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "({0:F2}, {1:F2})", x, y);
}
