/*
 * Draws a solid background with a white circle, encodes it as JPEG or PNG and writes it to the
 * given folder, returning the full path so a test can compare it.
 */
using SkiaSharp;

namespace PivraPlatform.Tests;

/// <summary>Real picture files for a pictures folder, encoded by Skia.</summary>
public static class Pictures
{
    public static string Write(string folder, string name, int width = 64, int height = 48, SKColor? color = null)
    {
        // The extension alone picks the encoder, ignoring case: "A.JPG" becomes JPEG, and anything
        // else, even no extension, becomes PNG.
        var format = Path.GetExtension(name).ToLowerInvariant() is ".jpg" or ".jpeg" ? SKEncodedImageFormat.Jpeg : SKEncodedImageFormat.Png;
        using var bitmap = new SKBitmap(width, height);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(color ?? new SKColor(200, 80, 40));
            using var paint = new SKPaint { Color = SKColors.White };
            canvas.DrawCircle(width / 2f, height / 2f, Math.Min(width, height) / 3f, paint);
        }
        using var data = bitmap.Encode(format, 90);
        var path = Path.Combine(folder, name);
        File.WriteAllBytes(path, data.ToArray());
        return path;
    }
}
