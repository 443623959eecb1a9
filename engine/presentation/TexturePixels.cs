using System.Runtime.CompilerServices;

namespace PivraEngine;

/// <summary>
/// Pixel content given to a texture from code (a generated QR code, a particle dot): rows from the
/// bottom up, as <see cref="TexturePixelExtensions.SetPixels32"/> takes them. The drawing layer
/// uploads it in place of the texture's encoded file when the texture is next drawn after Apply.
/// </summary>
internal sealed class TexturePixels
{
    private static readonly ConditionalWeakTable<Texture2D, TexturePixels> _byTexture = new();

    public Color32[] Pixels = Array.Empty<Color32>();
    public int Width;
    public int Height;
    public int Version;
    public int AppliedVersion;

    public static TexturePixels For(Texture2D texture) => _byTexture.GetValue(texture, t => new TexturePixels
    {
        Width = t.width,
        Height = t.height,
        Pixels = new Color32[Math.Max(0, t.width) * Math.Max(0, t.height)],
    });

    public static TexturePixels? Find(Texture2D texture) => _byTexture.TryGetValue(texture, out var p) ? p : null;
}

/// <summary>Pixel access for textures built in code.</summary>
public static class TexturePixelExtensions
{
    /// <summary>Sets every pixel, rows from the bottom up; the array must hold width × height colours.</summary>
    public static void SetPixels32(this Texture2D texture, Color32[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        var p = TexturePixels.For(texture);
        if (colors.Length != p.Width * p.Height)
            throw new ArgumentException($"SetPixels32 needs {p.Width * p.Height} colours for a {p.Width} x {p.Height} texture, not {colors.Length}");
        Array.Copy(colors, p.Pixels, colors.Length);
        p.Version++;
    }

    public static void SetPixels(this Texture2D texture, Color[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        var converted = new Color32[colors.Length];
        for (var i = 0; i < colors.Length; i++) converted[i] = colors[i];
        texture.SetPixels32(converted);
    }

    public static void SetPixel(this Texture2D texture, int x, int y, Color color)
    {
        var p = TexturePixels.For(texture);
        if ((uint)x >= (uint)p.Width || (uint)y >= (uint)p.Height) return;
        p.Pixels[y * p.Width + x] = color;
        p.Version++;
    }

    public static Color GetPixel(this Texture2D texture, int x, int y)
    {
        var p = TexturePixels.Find(texture);
        if (p is null || p.Width == 0 || p.Height == 0) return Color.clear;
        x = Math.Clamp(x, 0, p.Width - 1);
        y = Math.Clamp(y, 0, p.Height - 1);
        return p.Pixels[y * p.Width + x];
    }

    public static Color32[] GetPixels32(this Texture2D texture) =>
        TexturePixels.Find(texture)?.Pixels.ToArray() ?? Array.Empty<Color32>();

    /// <summary>Makes the pixels set so far the ones drawn.</summary>
    public static void Apply(this Texture2D texture)
    {
        var p = TexturePixels.For(texture);
        p.AppliedVersion = ++p.Version;
    }
}
