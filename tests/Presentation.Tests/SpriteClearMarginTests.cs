using Raylib = Raylib_cs.Raylib;

namespace PivraEngine.Presentation.Tests;

/// <summary>
/// Sprites of images with clear margins: the screen shows exactly what the whole rectangle would
/// show. The picture set from code (drawn over its whole rectangle) is the reference for the same
/// picture decoded from a PNG file, side by side in one frame.
/// </summary>
public sealed class SpriteClearMarginTests : PresentationTest
{
    private const int W = 20, H = 16;
    private const string OpaqueYellow = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
out vec4 finalColor;
void main() { finalColor = vec4(1.0, 1.0, 0.0, 1.0); }";

    /// <summary>Rows from the bottom up: clear but for a red block and a half-clear green bar off to one side.</summary>
    private static Color32[] Picture(bool empty)
    {
        var pixels = new Color32[W * H];
        if (empty) return pixels;
        for (var y = 4; y < 11; y++)
            for (var x = 3; x < 9; x++)
                pixels[y * W + x] = new Color32(255, 0, 0, 255);
        for (var y = 6; y < 8; y++)
            for (var x = 9; x < 13; x++)
                pixels[y * W + x] = new Color32(0, 255, 0, 128);
        return pixels;
    }

    private static unsafe Texture2D Decoded(Color32[] pixels)
    {
        var image = Raylib.GenImageColor(W, H, new Raylib_cs.Color(0, 0, 0, 0));
        for (var y = 0; y < H; y++)
            for (var x = 0; x < W; x++)
            {
                var c = pixels[y * W + x];
                Raylib.ImageDrawPixel(ref image, x, H - 1 - y, new Raylib_cs.Color(c.r, c.g, c.b, c.a));
            }
        int size;
        var png = Raylib.ExportImageToMemory(image, (sbyte*)System.Runtime.InteropServices.Marshal.StringToHGlobalAnsi(".png"), &size);
        var bytes = new ReadOnlySpan<byte>(png, size).ToArray();
        Raylib.MemFree(png);
        Raylib.UnloadImage(image);
        var t = new Texture2D(2, 2);
        Assert.True(t.LoadImage(bytes));
        return t;
    }

    private static Texture2D FromCode(Color32[] pixels)
    {
        var t = new Texture2D(W, H);
        t.SetPixels32(pixels);
        t.Apply();
        return t;
    }

    [Theory]
    [InlineData(FilterMode.Point, false, false, false)]
    [InlineData(FilterMode.Bilinear, false, false, false)]
    [InlineData(FilterMode.Bilinear, true, false, false)]
    [InlineData(FilterMode.Point, true, true, false)]
    [InlineData(FilterMode.Bilinear, false, false, true)]
    public void A_sprite_of_an_image_with_clear_margins_draws_what_its_whole_rectangle_draws_filtered_flipped_or_empty(FilterMode filter, bool flipX, bool flipY, bool empty)
    {
        var noDisplay = PrivateDisplay.Ensure();
        Assert.True(noDisplay is null, noDisplay);
        using var window = new GameWindow(Host, "clear margin test");
        var camera = new GameObject("Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.orthographicSize = 3.6f; // 100 pixels a unit
        camera.backgroundColor = new Color(0.2f, 0.2f, 0.6f, 1f);

        var pixels = Picture(empty);
        var sides = new[] { (X: -3f, Texture: Decoded(pixels)), (X: 3f, Texture: FromCode(pixels)) };
        foreach (var (x, texture) in sides)
        {
            texture.filterMode = filter;
            var go = new GameObject("sprite");
            // a fractional place and scale, so filtered edges fall between screen pixels; the pivot off centre, so a flip shows where it mirrors
            go.transform.position = new Vector3(x + 0.1234f, 0.0567f, 0f);
            go.transform.localScale = new Vector3(11.3f, 9.7f, 1f);
            var renderer = go.AddComponent<SpriteRenderer>();
            renderer.sprite = Sprite.Create(texture, new Rect(0, 0, W, H), new Vector2(0.2f, 0.7f), 100f);
            renderer.flipX = flipX;
            renderer.flipY = flipY;
        }

        window.Frame();
        var path = Path.Combine(DataRoot, "sides.png");
        window.CaptureNextFrame(path);
        window.Frame();
        var image = Raylib.LoadImage(path);
        try
        {
            var differing = 0;
            var coloured = 0;
            // each sprite covers about 226 x 155 pixels around its pivot, 600 pixels apart
            for (var y = 200; y < 520; y++)
                for (var x = 20; x < 620; x++)
                {
                    var decoded = Raylib.GetImageColor(image, x, y);
                    var reference = Raylib.GetImageColor(image, x + 600, y);
                    if (Math.Abs(decoded.R - reference.R) > 2 || Math.Abs(decoded.G - reference.G) > 2 || Math.Abs(decoded.B - reference.B) > 2) differing++;
                    if (reference.R > 200 || reference.G > 100) coloured++;
                }
            Assert.Equal(0, differing);
            Assert.Equal(empty, coloured == 0);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [Fact]
    public void A_sprite_with_a_program_of_its_own_covers_its_whole_rectangle_clear_margins_and_all()
    {
        var noDisplay = PrivateDisplay.Ensure();
        Assert.True(noDisplay is null, noDisplay);
        using var window = new GameWindow(Host, "clear margin program test");
        var camera = new GameObject("Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.orthographicSize = 3.6f;
        camera.backgroundColor = new Color(0f, 0f, 0f, 1f);
        var go = new GameObject("sprite");
        go.transform.localScale = new Vector3(10f, 10f, 1f);
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.sprite = Sprite.Create(Decoded(Picture(empty: false)), new Rect(0, 0, W, H), new Vector2(0.5f, 0.5f), 100f);
        renderer.sharedMaterial = new Material(new Shader("Test/OpaqueYellow", "", OpaqueYellow));

        window.Frame();
        var path = Path.Combine(DataRoot, "program.png");
        window.CaptureNextFrame(path);
        window.Frame();
        var image = Raylib.LoadImage(path);
        try
        {
            // the rectangle spans 200 x 160 pixels around the centre; its corners are clear in the picture
            foreach (var (x, y) in new[] { (545, 285), (735, 285), (545, 435), (735, 435) })
            {
                var c = Raylib.GetImageColor(image, x, y);
                Assert.True(c.R > 240 && c.G > 240 && c.B < 15, $"({x}, {y}) should be yellow, is {c.R},{c.G},{c.B}");
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
