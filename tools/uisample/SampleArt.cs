/*
 * Generates the sample's textures and sprites so that the scene needs no image files. Gradient
 * goes through an encoded PNG and back, while Panel and Disc compute each pixel and wrap the
 * texture in a sprite.
 */
using PivraEngine;

namespace Pivra.UiSample;

/// <summary>Pictures the sample draws, made in code: a PNG gradient, a rounded panel for slicing, a disc.</summary>
public static class SampleArt
{
    /// <summary>A horizontal gradient encoded as PNG and decoded back, as bundle textures are.</summary>
    public static unsafe Texture2D Gradient(int width, int height, Color32 left, Color32 right)
    {
        var image = Raylib_cs.Raylib.GenImageGradientLinear(width, height, 90,
            new Raylib_cs.Color(left.r, left.g, left.b, left.a), new Raylib_cs.Color(right.r, right.g, right.b, right.a));
        int size;
        var png = Raylib_cs.Raylib.ExportImageToMemory(image, (sbyte*)System.Runtime.InteropServices.Marshal.StringToHGlobalAnsi(".png"), &size);
        // The PNG lies in native memory, so it is copied to a managed array before MemFree
        // releases it.
        var bytes = new ReadOnlySpan<byte>(png, size).ToArray();
        Raylib_cs.Raylib.MemFree(png);
        Raylib_cs.Raylib.UnloadImage(image);
        var texture = new Texture2D(1, 1) { name = "gradient" };
        if (!texture.LoadImage(bytes)) throw new InvalidOperationException("the gradient PNG did not load");
        return texture;
    }

    /// <summary>A rounded rectangle with a darker 6-pixel rim, for nine-slice drawing (border 16).</summary>
    public static Sprite Panel(Color32 fill, Color32 rim)
    {
        const int n = 64, radius = 14, rimWidth = 6;
        var pixels = new Color32[n * n];
        for (var y = 0; y < n; y++)
            for (var x = 0; x < n; x++)
            {
                // dx and dy measure how far a pixel lies outside the inner square 14..49, and are
                // 0 within it. At x = 0 dx is 14; the corner pixel (0, 0) has d of about 19.8,
                // above the radius, and becomes transparent.
                var dx = Math.Max(0, Math.Max(radius - x, x - (n - 1 - radius)));
                var dy = Math.Max(0, Math.Max(radius - y, y - (n - 1 - radius)));
                var d = MathF.Sqrt(dx * dx + dy * dy);
                var edge = Math.Min(Math.Min(x, y), Math.Min(n - 1 - x, n - 1 - y));
                if (d > radius) pixels[y * n + x] = new Color32(0, 0, 0, 0);
                else if (d > radius - rimWidth || edge < rimWidth) pixels[y * n + x] = rim;
                else pixels[y * n + x] = fill;
            }
        var t = new Texture2D(n, n) { name = "panel" };
        t.SetPixels32(pixels);
        t.Apply();
        // The border of 16 exceeds the corner radius of 14, so the rounded corners stay wholly
        // inside the unstretched slices.
        return Sprite.Create(t, new Rect(0, 0, n, n), new Vector2(0.5f, 0.5f), 100f, 0, SpriteMeshType.FullRect, new Vector4(16, 16, 16, 16));
    }

    public static Sprite Disc(Color32 color, int n = 32)
    {
        var pixels = new Color32[n * n];
        for (var y = 0; y < n; y++)
            for (var x = 0; x < n; x++)
            {
                // Measuring from pixel centres keeps the disc symmetric: for n = 32, dx runs from
                // -15.5 to 15.5 against a radius of 16.
                var dx = x + 0.5f - n / 2f;
                var dy = y + 0.5f - n / 2f;
                var inside = dx * dx + dy * dy <= n * n / 4f;
                pixels[y * n + x] = inside ? color : new Color32(0, 0, 0, 0);
            }
        var t = new Texture2D(n, n) { name = "disc" };
        t.SetPixels32(pixels);
        t.Apply();
        // With n pixels per unit the disc is one unit wide whatever n is.
        return Sprite.Create(t, new Rect(0, 0, n, n), new Vector2(0.5f, 0.5f), n);
    }
}
