using System.Globalization;

namespace PivraEngine;

/// <summary>A colour with float channels from 0 to 1.</summary>
public struct Color : IEquatable<Color>
{
    /// <summary>Red, 0 to 1.</summary>
    public float r;
    /// <summary>Green, 0 to 1.</summary>
    public float g;
    /// <summary>Blue, 0 to 1.</summary>
    public float b;
    /// <summary>Alpha (opacity), 0 to 1.</summary>
    public float a;

    /// <summary>The colour of the four channels, each 0 to 1 (not 0 to 255).</summary>
    public Color(float r, float g, float b, float a) { this.r = r; this.g = g; this.b = b; this.a = a; }
    /// <summary>An opaque colour (alpha 1) of the three channels, each 0 to 1.</summary>
    public Color(float r, float g, float b) : this(r, g, b, 1f) { }

    /// <summary>(1, 1, 1, 1).</summary>
    public static Color white => new(1f, 1f, 1f, 1f);
    /// <summary>(0, 0, 0, 1).</summary>
    public static Color black => new(0f, 0f, 0f, 1f);
    /// <summary>(1, 0, 0, 1).</summary>
    public static Color red => new(1f, 0f, 0f, 1f);
    /// <summary>(0, 1, 0, 1).</summary>
    public static Color green => new(0f, 1f, 0f, 1f);
    /// <summary>(0, 0, 1, 1).</summary>
    public static Color blue => new(0f, 0f, 1f, 1f);
    /// <summary>(1, 0.92, 0.016, 1).</summary>
    public static Color yellow => new(1f, 0.92156863f, 0.015686275f, 1f);
    /// <summary>(0, 1, 1, 1).</summary>
    public static Color cyan => new(0f, 1f, 1f, 1f);
    /// <summary>(1, 0, 1, 1).</summary>
    public static Color magenta => new(1f, 0f, 1f, 1f);
    /// <summary>(0.5, 0.5, 0.5, 1).</summary>
    public static Color gray => new(0.5f, 0.5f, 0.5f, 1f);
    /// <summary>(0.5, 0.5, 0.5, 1), the same as gray.</summary>
    public static Color grey => gray;
    /// <summary>(0, 0, 0, 0): fully transparent.</summary>
    public static Color clear => new(0f, 0f, 0f, 0f);

    /// <summary>
    /// Indexes follow the same order as the Vector4 conversion: 0 to 3 are r, g, b, a there x, y,
    /// z, w.
    /// </summary>
    public float this[int index]
    {
        readonly get => index switch { 0 => r, 1 => g, 2 => b, 3 => a, _ => throw new IndexOutOfRangeException("Invalid Color index") };
        set
        {
            switch (index)
            {
                case 0: r = value; break;
                case 1: g = value; break;
                case 2: b = value; break;
                case 3: a = value; break;
                default: throw new IndexOutOfRangeException("Invalid Color index");
            }
        }
    }

    /// <summary>The colour <paramref name="t"/> of the way from <paramref name="x"/> to <paramref name="y"/>, channel by channel; <paramref name="t"/> is clamped to 0–1.</summary>
    public static Color Lerp(Color x, Color y, float t)
    {
        t = Mathf.Clamp01(t);
        return new Color(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    /// <summary>Channel by channel sum, not clamped.</summary>
    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);
    /// <summary>Channel by channel difference, not clamped.</summary>
    public static Color operator -(Color x, Color y) => new(x.r - y.r, x.g - y.g, x.b - y.b, x.a - y.a);
    /// <summary>Channel by channel product.</summary>
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    /// <summary>Every channel times <paramref name="d"/>, alpha too.</summary>
    public static Color operator *(Color x, float d) => new(x.r * d, x.g * d, x.b * d, x.a * d);
    /// <summary>Every channel times <paramref name="d"/>, alpha too.</summary>
    public static Color operator *(float d, Color x) => x * d;
    /// <summary>Every channel divided by <paramref name="d"/>, alpha too.</summary>
    public static Color operator /(Color x, float d) => new(x.r / d, x.g / d, x.b / d, x.a / d);
    /// <summary>True when the channels differ by less than about 0.00001 in all.</summary>
    public static bool operator ==(Color x, Color y) => (Vector4)x == (Vector4)y;
    public static bool operator !=(Color x, Color y) => !(x == y);

    public static implicit operator Vector4(Color c) => new(c.r, c.g, c.b, c.a);
    public static implicit operator Color(Vector4 v) => new(v.x, v.y, v.z, v.w);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static bool TryParseHtmlString(string? text, out Color color)
    {
        // Set up front, so a failed parse hands back zero in all channels, alpha included.
        color = default;
        if (text is null || text.Length is not (7 or 9) || text[0] != '#') return false;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits carry no alpha, so they move up one byte and gain a full one: "#FF8000"
        // becomes 0xFF8000FF, then 255, 128, 0, 255.
        if (text.Length == 7) v = (v << 8) | 0xFF;
        color = new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>True when every channel is exactly equal (unlike ==, which allows a tiny difference).</summary>
    public readonly bool Equals(Color other) => r.Equals(other.r) && g.Equals(other.g) && b.Equals(other.b) && a.Equals(other.a);
    /// <summary>True for a colour whose every channel is exactly equal.</summary>
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    /// <summary>A hash of the four channels.</summary>
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    /// <summary>"RGBA(r, g, b, a)" with three decimals.</summary>
    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "RGBA({0:F3}, {1:F3}, {2:F3}, {3:F3})", r, g, b, a);
}

/// <summary>A colour with 8-bit channels.</summary>
public struct Color32 : IEquatable<Color32>
{
    /// <summary>Red, 0 to 255.</summary>
    public byte r;
    /// <summary>Green, 0 to 255.</summary>
    public byte g;
    /// <summary>Blue, 0 to 255.</summary>
    public byte b;
    /// <summary>Alpha (opacity), 0 to 255.</summary>
    public byte a;

    /// <summary>The colour of the four channels, each 0 to 255.</summary>
    public Color32(byte r, byte g, byte b, byte a) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public static implicit operator Color(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);
    public static implicit operator Color32(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    /// <summary>
    /// Clamping first keeps the product within a byte: 1.2 gives 255, where 306 would not fit.
    /// Rounding rather than truncating lets a byte value survive the trip to float and back.
    /// </summary>
    private static byte ToByte(float f) => (byte)MathF.Round(Mathf.Clamp01(f) * 255f);

    /// <summary>True when every channel is equal.</summary>
    public readonly bool Equals(Color32 other) => r == other.r && g == other.g && b == other.b && a == other.a;
    /// <summary>True for a 32-bit colour whose every channel is equal.</summary>
    public override readonly bool Equals(object? obj) => obj is Color32 c && Equals(c);
    /// <summary>A hash of the four channels.</summary>
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    /// <summary>"RGBA(r, g, b, a)" with the 0–255 values.</summary>
    public override readonly string ToString() => $"RGBA({r}, {g}, {b}, {a})";
}
