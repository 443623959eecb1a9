/*
 * Checks generated QR pictures by decoding their pixels again, so the tests depend on the readable
 * text and not on an exact pixel pattern. Decode converts the engine's pixel layout to the one the
 * decoder expects, and gives null when no code is found, which then fails the comparison with the
 * text.
 */
using PivraEngine;
using ZXing;
using ZXing.Common;
using ZXing.QrCode;

namespace PivraToolkit.Tests;

/// <summary>QR codes made by CreateQRCode, read back by an independent decoder (ZXing.Net).</summary>
public sealed class QRCodeTests : TweenTest
{
    private static string? Decode(Color32[] pixels, int width, int height)
    {
        // The texture's rows run from the bottom; the decoder reads them from the top.
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                // Flips the rows: in a picture 200 high, output row 0 comes from stored row 199.
                var c = pixels[(height - 1 - y) * width + x];
                var at = (y * width + x) * 4;
                (rgba[at], rgba[at + 1], rgba[at + 2], rgba[at + 3]) = (c.r, c.g, c.b, c.a);
            }
        var source = new RGBLuminanceSource(rgba, width, height, RGBLuminanceSource.BitmapFormat.RGBA32);
        var hints = new Dictionary<DecodeHintType, object> { [DecodeHintType.PURE_BARCODE] = false, [DecodeHintType.TRY_HARDER] = true };
        return new QRCodeReader().decode(new BinaryBitmap(new HybridBinarizer(source)), hints)?.Text;
    }

    /// <summary>
    /// Covers plain ASCII, Chinese text that needs a multi-byte encoding, and a length that forces
    /// many small modules into 256 pixels.
    /// </summary>
    public static TheoryData<string> Texts => new()
    {
        "https://pivra.example/invite?code=8F3K2Q",
        "邀请你来 Pivra 游戏大厅一起玩！房间号 8812",
        string.Concat(Enumerable.Repeat("pivra-invitation-0123456789-", 30)), // 840 characters: a large symbol
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void The_sprite_is_256_square_centred_and_its_picture_decodes_back_to_the_text(string text)
    {
        var sprite = CreateQRCode.createQRCode(text);
        Assert.Equal(new Rect(0, 0, 256, 256), sprite.rect);
        Assert.Equal(new Vector2(128f, 128f), sprite.pivot); // the centre, in pixels
        var texture = sprite.texture;
        Assert.Equal((256, 256), (texture.width, texture.height));
        Assert.Equal(text, Decode(texture.GetPixels32(), 256, 256));
    }

    /// <summary>
    /// The code is square, so a 300 × 200 picture leaves at least 50 light columns on each side,
    /// and the first dark column must lie beyond them. A first dark row of 0 would mean that the
    /// margin is gone.
    /// </summary>
    [Fact]
    public void Encode_draws_on_the_size_asked_with_a_one_module_margin_of_light_pixels()
    {
        var pixels = CreateQRCode.Encode("margin", 300, 200);
        Assert.Equal(300 * 200, pixels.Length);
        Assert.Equal("margin", Decode(pixels, 300, 200));
        // The finder pattern's dark corner sits one module (at least a pixel) inside the light margin.
        int Dark(int x, int y) => pixels[(199 - y) * 300 + x].r < 128 ? 1 : 0;
        var firstDarkRow = Enumerable.Range(0, 200).First(y => Enumerable.Range(0, 300).Any(x => Dark(x, y) == 1));
        var firstDarkColumn = Enumerable.Range(0, 300).First(x => Enumerable.Range(0, 200).Any(y => Dark(x, y) == 1));
        Assert.InRange(firstDarkRow, 1, 20);
        Assert.True(firstDarkColumn > 50, "the square code is centred across the wider picture");
    }

    /// <summary>
    /// Empty and null text yield the blank sprite silently. Only the 8000 characters, well above
    /// the 2953 bytes that the largest QR symbol holds, cause the single warning.
    /// </summary>
    [Fact]
    public void Without_text_or_with_more_than_a_code_holds_the_sprite_is_still_256_square_and_unfilled()
    {
        foreach (var text in new[] { "", null, new string('x', 8000) })
        {
            var sprite = CreateQRCode.createQRCode(text);
            Assert.Equal(new Rect(0, 0, 256, 256), sprite.rect);
            Assert.Empty(sprite.texture.GetPixels32());
        }
        Assert.Single(Messages, m => m.Type == LogType.Warning && m.Text.Contains("does not fit in a QR code"));
    }
}
