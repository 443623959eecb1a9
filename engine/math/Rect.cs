using System.Globalization;

namespace PivraEngine;

/// <summary>An axis-aligned rectangle given by its minimum corner and size.</summary>
public struct Rect : IEquatable<Rect>
{
    /// <summary>The x of the corner the rectangle starts from (its left edge for a positive width).</summary>
    public float x;
    /// <summary>The y of the corner the rectangle starts from (its bottom edge in UI space for a positive
    /// height).</summary>
    public float y;
    /// <summary>The width; may be negative, then the rectangle extends to the left of <see cref="x"/>.</summary>
    public float width;
    /// <summary>The height; may be negative, then the rectangle extends below <see cref="y"/>.</summary>
    public float height;

    /// <summary>The rectangle from the corner (x, y) with that width and height.</summary>
    public Rect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }
    /// <summary>The rectangle from the corner <paramref name="position"/> with the width and height of <paramref
    /// name="size"/>.</summary>
    public Rect(Vector2 position, Vector2 size) : this(position.x, position.y, size.x, size.y) { }

    /// <summary>The empty rectangle at the origin, (0, 0, 0, 0).</summary>
    public static Rect zero => new(0f, 0f, 0f, 0f);

    /// <summary>The rectangle from the corner (xmin, ymin) to the corner (xmax, ymax); a max below its min gives a
    /// negative width or height.</summary>
    public static Rect MinMaxRect(float xmin, float ymin, float xmax, float ymax) => new(xmin, ymin, xmax - xmin, ymax - ymin);

    /// <summary>The corner (x, y); setting it moves the rectangle and keeps its size.</summary>
    public Vector2 position { readonly get => new(x, y); set { x = value.x; y = value.y; } }
    /// <summary>(width, height); setting it keeps the corner (x, y).</summary>
    public Vector2 size { readonly get => new(width, height); set { width = value.x; height = value.y; } }
    /// <summary>The middle point; setting it moves the rectangle and keeps its size.</summary>
    public Vector2 center
    {
        readonly get => new(x + width / 2f, y + height / 2f);
        set { x = value.x - width / 2f; y = value.y - height / 2f; }
    }
    /// <summary>(xMin, yMin); setting it moves that corner and keeps the opposite one.</summary>
    public Vector2 min { readonly get => new(xMin, yMin); set { xMin = value.x; yMin = value.y; } }
    /// <summary>(xMax, yMax); setting it moves that corner and keeps the opposite one.</summary>
    public Vector2 max { readonly get => new(xMax, yMax); set { xMax = value.x; yMax = value.y; } }

    /// <summary>The smaller x of the two edges; setting it moves the left edge and keeps <see cref="xMax"/>.</summary>
    public float xMin { readonly get => MathF.Min(x, x + width); set { var old = xMax; x = value; width = old - x; } }
    /// <summary>The smaller y of the two edges; setting it moves that edge and keeps <see cref="yMax"/>.</summary>
    public float yMin { readonly get => MathF.Min(y, y + height); set { var old = yMax; y = value; height = old - y; } }
    /// <summary>The larger x of the two edges; setting it changes the width and keeps <see cref="x"/>.</summary>
    public float xMax { readonly get => MathF.Max(x, x + width); set => width = value - x; }
    /// <summary>The larger y of the two edges; setting it changes the height and keeps <see cref="y"/>.</summary>
    public float yMax { readonly get => MathF.Max(y, y + height); set => height = value - y; }

    /// <summary>Whether the point lies inside: the minimum edges belong to the rectangle, the maximum edges do
    /// not.</summary>
    public readonly bool Contains(Vector2 point) =>
        point.x >= xMin && point.x < xMax && point.y >= yMin && point.y < yMax;
    /// <summary>Whether the point's (x, y) lies inside, z ignored, as <see cref="Contains(Vector2)"/>.</summary>
    public readonly bool Contains(Vector3 point) => Contains((Vector2)point);
    /// <summary>Whether the two rectangles share some area; rectangles that only touch along an edge do not
    /// overlap.</summary>
    public readonly bool Overlaps(Rect other) =>
        other.xMax > xMin && other.xMin < xMax && other.yMax > yMin && other.yMin < yMax;

    /// <summary>Whether x, y, width and height are exactly equal (script: a == b).</summary>
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);

    /// <summary>Whether x, y, width and height are exactly equal.</summary>
    public readonly bool Equals(Rect other) =>
        x.Equals(other.x) && y.Equals(other.y) && width.Equals(other.width) && height.Equals(other.height);
    /// <summary>Whether <paramref name="obj"/> is a Rect with exactly the same x, y, width and height.</summary>
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    /// <summary>A hash of x, y, width and height, consistent with <see cref="Equals(Rect)"/>.</summary>
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);
    /// <summary>The rectangle as "(x:1.00, y:2.00, width:3.00, height:4.00)", two decimals and a point whatever the
    /// culture.</summary>
    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "(x:{0:F2}, y:{1:F2}, width:{2:F2}, height:{3:F2})", x, y, width, height);
}
