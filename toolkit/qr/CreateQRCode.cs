using PivraEngine;
using QRCoder;

namespace PivraToolkit;

/// <summary>Makes sprites showing the QR code of a text (an invitation link, for example).</summary>
public static class CreateQRCode
{
    /// <summary>The width and height of every QR sprite, in pixels.</summary>
    public const int Size = 256;

    /// <summary>Margin around the code, in modules.</summary>
    public const int Margin = 1;

    private static readonly Color32 Dark = new(0, 0, 0, 255);
    private static readonly Color32 Light = new(255, 255, 255, 255);

    /// <summary>A 256 × 256 sprite of the QR code of <paramref name="qrCodeStr"/>, pivot at the centre.
    /// Without text, or with more than a QR code holds (logged), the texture stays unfilled.</summary>
    public static Sprite createQRCode(string? qrCodeStr)
    {
        var texture = new Texture2D(Size, Size) { name = "QRCode" };
        if (!string.IsNullOrEmpty(qrCodeStr))
        {
            var pixels = TryEncode(qrCodeStr, Size, Size);
            if (pixels is not null)
            {
                texture.SetPixels32(pixels);
                texture.Apply();
            }
        }
        return Sprite.Create(texture, new Rect(0, 0, Size, Size), new Vector2(0.5f, 0.5f));
    }

    /// <summary>
    /// The QR code of the text drawn on width × height colours, rows from the bottom up as a texture
    /// takes them: dark modules on light, each module a whole number of pixels, the code with a
    /// margin of one module centred. Text outside ISO 8859-1 is encoded as UTF-8.
    /// </summary>
    public static Color32[] Encode(string textForEncoding, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(textForEncoding);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"{width} x {height} is not a size to draw a QR code on");
        using var generator = new QRCodeGenerator();
        using var data = generator.CreateQrCode(textForEncoding, QRCodeGenerator.ECCLevel.L);
        var matrix = data.ModuleMatrix;
        const int quiet = 4; // the encoder's matrix carries a quiet zone of four modules on each side
        var modules = matrix.Count - 2 * quiet;
        var withMargin = modules + 2 * Margin;
        var scale = Math.Max(1, Math.Min(width / withMargin, height / withMargin));
        var left = (width - modules * scale) / 2;
        var top = (height - modules * scale) / 2;
        var pixels = new Color32[width * height];
        Array.Fill(pixels, Light);
        for (var row = 0; row < modules; row++)
        {
            var bits = matrix[row + quiet];
            for (var col = 0; col < modules; col++)
            {
                if (!bits[col + quiet]) continue;
                for (var dy = 0; dy < scale; dy++)
                {
                    var y = top + row * scale + dy;
                    if ((uint)y >= (uint)height) continue;
                    var rowStart = (height - 1 - y) * width; // rows from the bottom
                    for (var dx = 0; dx < scale; dx++)
                    {
                        var x = left + col * scale + dx;
                        if ((uint)x < (uint)width) pixels[rowStart + x] = Dark;
                    }
                }
            }
        }
        return pixels;
    }

    private static Color32[]? TryEncode(string text, int width, int height)
    {
        try { return Encode(text, width, height); }
        catch (QRCoder.Exceptions.DataTooLongException e)
        {
            Debug.LogWarning($"createQRCode: the text of {text.Length} characters does not fit in a QR code ({e.Message}); the picture stays empty");
            return null;
        }
    }
}
