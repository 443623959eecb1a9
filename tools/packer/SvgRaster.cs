/*
 * Loads an SVG, draws it onto a transparent bitmap of the picture's own size and encodes that as
 * PNG. Unreadable or unusably sized input comes back as null with a reason, and so does any
 * exception except running out of memory.
 */
using SkiaSharp;
using Svg.Skia;

namespace Pivra.Packer;

/// <summary>Rasterises SVG art to PNG at its own size (width/height, else the view box).</summary>
public static class SvgRaster
{
    /// <summary>The PNG bytes, or null with <paramref name="problem"/> saying why.</summary>
    public static byte[]? ToPng(byte[] svgSource, out string? problem)
    {
        problem = null;
        try
        {
            using var svg = new SKSvg();
            using var input = new MemoryStream(svgSource);
            var picture = svg.Load(input);
            if (picture is null) { problem = "not a readable SVG image"; return null; }
            var bounds = picture.CullRect;
            // Rounding up keeps a partly covered last row or column: a width of 10.2 gives 11
            // pixels.
            int width = (int)Math.Ceiling(bounds.Width), height = (int)Math.Ceiling(bounds.Height);
            // The cap bounds the bitmap at 8192 x 8192 x 4 bytes, 256 MiB.
            if (width <= 0 || height <= 0 || width > 8192 || height > 8192)
            {
                problem = $"an SVG image of unusable size {bounds.Width} x {bounds.Height}";
                return null;
            }
            using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
            using (var canvas = new SKCanvas(bitmap))
            {
                canvas.Clear(SKColors.Transparent);
                // The picture's bounds may not start at the origin; this shift puts their top left
                // corner on pixel (0, 0).
                canvas.Translate(-bounds.Left, -bounds.Top);
                canvas.DrawPicture(picture);
            }
            using var image = SKImage.FromBitmap(bitmap);
            using var png = image.Encode(SKEncodedImageFormat.Png, 100);
            return png.ToArray();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            problem = "not a readable SVG image: " + e.Message;
            return null;
        }
    }
}
