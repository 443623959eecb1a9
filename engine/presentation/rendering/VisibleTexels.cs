using System.Numerics;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace PivraEngine;

/// <summary>
/// Which texels of an image are not fully transparent, one bit each, read back once from its GPU
/// copy. A sprite drawn with the default program then covers only the part of its rectangle that
/// holds a visible texel: the screen gets the same pixels, and the rasteriser blends none of the
/// clear margin around the picture (blending is most of what a software rasteriser does in a
/// frame of many sprites).
/// </summary>
internal sealed class VisibleTexels
{
    private readonly ulong[] _bits;
    private readonly int _wordsPerRow;

    public int Width { get; }
    public int Height { get; }

    private VisibleTexels(int width, int height)
    {
        Width = width;
        Height = height;
        _wordsPerRow = (width + 63) / 64;
        _bits = new ulong[_wordsPerRow * height];
    }

    /// <summary>The visible texels of an image texture (top row first, as uploaded); null when it cannot be read back.</summary>
    public static unsafe VisibleTexels? Read(RlTexture texture)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        if (image.Data is null) return null;
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            if (image.Format != PixelFormat.UncompressedR8G8B8A8 || image.Width <= 0 || image.Height <= 0) return null;
            var result = new VisibleTexels(image.Width, image.Height);
            var pixels = (uint*)image.Data;
            for (var y = 0; y < image.Height; y++)
            {
                var row = pixels + (long)y * image.Width;
                var words = result._bits.AsSpan(y * result._wordsPerRow, result._wordsPerRow);
                for (var x = 0; x < image.Width; x++)
                    if ((row[x] & 0xFF000000u) != 0) words[x >> 6] |= 1UL << (x & 63);
            }
            return result;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// The smallest rectangle within x0..x1, y0..y1 (texture pixels, origin at the bottom left,
    /// ends exclusive) that holds all of its visible texels, grown by <paramref name="margin"/>
    /// texels and kept inside it; false when none is visible.
    /// </summary>
    public bool Bounds(int x0, int y0, int x1, int y1, int margin, out int bx0, out int by0, out int bx1, out int by1)
    {
        (bx0, by0, bx1, by1) = (int.MaxValue, int.MaxValue, int.MinValue, int.MinValue);
        x0 = Math.Max(0, x0);
        y0 = Math.Max(0, y0);
        x1 = Math.Min(Width, x1);
        y1 = Math.Min(Height, y1);
        for (var y = y0; y < y1; y++)
        {
            var words = _bits.AsSpan((Height - 1 - y) * _wordsPerRow, _wordsPerRow);
            var first = FirstSet(words, x0, x1);
            if (first < 0) continue;
            bx0 = Math.Min(bx0, first);
            bx1 = Math.Max(bx1, LastSet(words, x0, x1) + 1);
            by0 = Math.Min(by0, y);
            by1 = y + 1;
        }
        if (bx1 < 0) return false;
        (bx0, by0) = (Math.Max(x0, bx0 - margin), Math.Max(y0, by0 - margin));
        (bx1, by1) = (Math.Min(x1, bx1 + margin), Math.Min(y1, by1 + margin));
        return true;
    }

    private static int FirstSet(ReadOnlySpan<ulong> words, int x0, int x1)
    {
        for (var w = x0 >> 6; w <= (x1 - 1) >> 6; w++)
        {
            var bits = words[w] & Span(w, x0, x1);
            if (bits != 0) return w * 64 + BitOperations.TrailingZeroCount(bits);
        }
        return -1;
    }

    private static int LastSet(ReadOnlySpan<ulong> words, int x0, int x1)
    {
        for (var w = (x1 - 1) >> 6; w >= x0 >> 6; w--)
        {
            var bits = words[w] & Span(w, x0, x1);
            if (bits != 0) return w * 64 + 63 - BitOperations.LeadingZeroCount(bits);
        }
        return -1;
    }

    /// <summary>The bits of word w that lie within x0..x1.</summary>
    private static ulong Span(int w, int x0, int x1)
    {
        var lo = Math.Max(0, x0 - w * 64);
        var hi = Math.Min(64, x1 - w * 64);
        var upper = hi == 64 ? ulong.MaxValue : (1UL << hi) - 1;
        return upper & ~((1UL << lo) - 1);
    }
}
