using Raylib = Raylib_cs.Raylib;

namespace PivraEngine.Presentation.Tests;

/// <summary>Textures whose pixels are set in code draw the way round their rows were given, before and after they change.</summary>
public sealed class PixelTextureTests : PresentationTest
{
    private const int Size = 8;

    /// <summary>Rows from the bottom up, as SetPixels32 takes them: the lower half one colour, the upper half another.</summary>
    private static Color32[] Halves(Color32 lower, Color32 upper)
    {
        var pixels = new Color32[Size * Size];
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
                pixels[y * Size + x] = y < Size / 2 ? lower : upper;
        return pixels;
    }

    [Fact]
    public void A_pixel_texture_draws_its_first_row_at_the_bottom_and_its_new_pixels_the_same_way_round_after_a_change()
    {
        var noDisplay = PrivateDisplay.Ensure();
        Assert.True(noDisplay is null, noDisplay);
        using var window = new GameWindow(Host, "pixel texture test");
        var camera = new GameObject("Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.orthographicSize = 3.6f; // 100 pixels a unit
        camera.backgroundColor = new Color(0f, 0f, 0f, 1f);

        Color32 red = new(255, 0, 0, 255), green = new(0, 255, 0, 255), blue = new(0, 0, 255, 255), white = new(255, 255, 255, 255);
        var texture = new Texture2D(Size, Size) { filterMode = FilterMode.Point };
        texture.SetPixels32(Halves(red, green));
        texture.Apply();
        var go = new GameObject("halves");
        go.transform.localScale = new Vector3(2f, 2f, 1f);
        go.AddComponent<SpriteRenderer>().sprite = Sprite.Create(texture, new Rect(0, 0, Size, Size), new Vector2(0.5f, 0.5f), Size);

        // the square spans 540..740 across and 260..460 up the screen
        var frames = new (Color32 Lower, Color32 Upper, string When)[]
        {
            (red, green, "first upload"),
            (blue, white, "after the pixels changed (the same texture updated)"),
        };
        foreach (var (lower, upper, when) in frames)
        {
            texture.SetPixels32(Halves(lower, upper));
            texture.Apply();
            using var shot = Capture(window, $"{lower.r}{lower.g}{lower.b}.png");
            Near(lower, shot.At(640, 300), $"{when}: the lower half");
            Near(upper, shot.At(640, 420), $"{when}: the upper half");
        }
    }
}
