using System.Globalization;

namespace PivraEngine;

/// <summary>Four floats (a shader parameter, a UV rectangle, a border); a value type that converts to and from Vector3
/// and Vector2 (missing components are 0, extra ones dropped).</summary>
public struct Vector4 : IEquatable<Vector4>
{
    /// <summary>The first component.</summary>
    public float x;
    /// <summary>The second component.</summary>
    public float y;
    /// <summary>The third component.</summary>
    public float z;
    /// <summary>The fourth component.</summary>
    public float w;

    /// <summary>The vector (x, y, z, w).</summary>
    public Vector4(float x, float y, float z, float w) { this.x = x; this.y = y; this.z = z; this.w = w; }
    /// <summary>The vector (x, y, z, 0).</summary>
    public Vector4(float x, float y, float z) : this(x, y, z, 0f) { }

    /// <summary>(0, 0, 0, 0).</summary>
    public static Vector4 zero => new(0f, 0f, 0f, 0f);
    /// <summary>(1, 1, 1, 1).</summary>
    public static Vector4 one => new(1f, 1f, 1f, 1f);

    public float this[int index]
    {
        readonly get => index switch { 0 => x, 1 => y, 2 => z, 3 => w, _ => throw new IndexOutOfRangeException("Invalid Vector4 index") };
        set
        {
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                case 2: z = value; break;
                case 3: w = value; break;
                default: throw new IndexOutOfRangeException("Invalid Vector4 index");
            }
        }
    }

    /// <summary>The squared length, x² + y² + z² + w².</summary>
    public readonly float sqrMagnitude => x * x + y * y + z * z + w * w;
    /// <summary>The length, √(x² + y² + z² + w²).</summary>
    public readonly float magnitude => MathF.Sqrt(sqrMagnitude);
    /// <summary>The vector scaled to length 1; (0, 0, 0, 0) when its length is 1e-5 or less.</summary>
    public readonly Vector4 normalized { get { var m = magnitude; return m > 1E-05f ? this / m : zero; } }

    /// <summary>The dot product of the four components.</summary>
    public static float Dot(Vector4 a, Vector4 b) => a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w;
    /// <summary>The component-wise product.</summary>
    public static Vector4 Scale(Vector4 a, Vector4 b) => new(a.x * b.x, a.y * b.y, a.z * b.z, a.w * b.w);
    /// <summary>The point a + (b - a)·t on the line from a to b.</summary>
    /// <param name="t">The fraction of the way, clamped to 0..1.</param>
    public static Vector4 Lerp(Vector4 a, Vector4 b, float t)
    {
        t = Mathf.Clamp01(t);
        return new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t, a.w + (b.w - a.w) * t);
    }

    /// <summary>The component-wise sum (script: a + b).</summary>
    public static Vector4 operator +(Vector4 a, Vector4 b) => new(a.x + b.x, a.y + b.y, a.z + b.z, a.w + b.w);
    /// <summary>The component-wise difference (script: a - b).</summary>
    public static Vector4 operator -(Vector4 a, Vector4 b) => new(a.x - b.x, a.y - b.y, a.z - b.z, a.w - b.w);
    /// <summary>Every component negated (script: -a).</summary>
    public static Vector4 operator -(Vector4 a) => new(-a.x, -a.y, -a.z, -a.w);
    /// <summary>Every component times d (script: v * d).</summary>
    public static Vector4 operator *(Vector4 a, float d) => new(a.x * d, a.y * d, a.z * d, a.w * d);
    /// <summary>Every component times d (script: d * v).</summary>
    public static Vector4 operator *(float d, Vector4 a) => a * d;
    /// <summary>Every component divided by d; dividing by 0 gives infinities or NaN, no error.</summary>
    public static Vector4 operator /(Vector4 a, float d) => new(a.x / d, a.y / d, a.z / d, a.w / d);
    /// <summary>Equal when closer than 1e-5 (script: a == b); <see cref="Equals(Vector4)"/> is exact.</summary>
    public static bool operator ==(Vector4 a, Vector4 b) => (a - b).sqrMagnitude < 9.99999944E-11f;
    public static bool operator !=(Vector4 a, Vector4 b) => !(a == b);

    public static implicit operator Vector4(Vector3 v) => new(v.x, v.y, v.z, 0f);
    public static implicit operator Vector3(Vector4 v) => new(v.x, v.y, v.z);
    public static implicit operator Vector4(Vector2 v) => new(v.x, v.y, 0f, 0f);
    public static implicit operator Vector2(Vector4 v) => new(v.x, v.y);

    /// <summary>Whether all four components are exactly equal (the == operator allows a distance below 1e-5).</summary>
    public readonly bool Equals(Vector4 other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z) && w.Equals(other.w);
    /// <summary>Whether <paramref name="obj"/> is a Vector4 with exactly the same components.</summary>
    public override readonly bool Equals(object? obj) => obj is Vector4 v && Equals(v);
    /// <summary>A hash of the four components, consistent with the exact <see cref="Equals(Vector4)"/>.</summary>
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);
    /// <summary>The vector as "(x, y, z, w)", each with two decimals and a point, whatever the machine's
    /// culture.</summary>
    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "({0:F2}, {1:F2}, {2:F2}, {3:F2})", x, y, z, w);
}
