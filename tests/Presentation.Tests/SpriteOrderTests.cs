/*
 * Draws five overlapping squares in a real window and reads single pixels back to see which square
 * ends up on top. The squares mix two textures, several tints and one material with its own
 * fragment program, so neighbours in the sorting order differ in how they are drawn. A first
 * capture checks every overlap, then one square's order is changed and a second capture checks
 * that the picture follows. The display must be ensured before the window is created.
 */
using Raylib = Raylib_cs.Raylib;

namespace PivraEngine.Presentation.Tests;

/// <summary>Sprites drawn in a real window keep their sorting order whichever path draws them.</summary>
public sealed class SpriteOrderTests : PresentationTest
{
    /// <summary>
    /// Ignores the tint and takes only alpha from the texture, so an opaque white texture comes out
    /// pure yellow, a colour no other square has.
    /// </summary>
    private const string YellowFragment = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
out vec4 finalColor;
void main() {
    finalColor = vec4(1.0, 1.0, 0.0, texture(texture0, fragTexCoord).a);
}";

    private static Texture2D Plain(Color32 color)
    {
        var t = new Texture2D(8, 8);
        t.SetPixels32(Enumerable.Repeat(color, 64).ToArray());
        t.Apply();
        return t;
    }

    [Fact]
    public void Overlapping_sprites_of_two_textures_tints_and_a_material_of_its_own_program_draw_in_sorting_order_and_a_changed_order_is_drawn_the_next_frame()
    {
        // Null means a display is available; otherwise the returned reason becomes the assertion's
        // message.
        var noDisplay = PrivateDisplay.Ensure();
        Assert.True(noDisplay is null, noDisplay);
        using var window = new GameWindow(Host, "sprite order test");
        var camera = new GameObject("Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.orthographicSize = 3.6f; // 100 pixels a unit
        camera.backgroundColor = new Color(0.1f, 0.1f, 0.1f, 1f);

        var white = Plain(new Color32(255, 255, 255, 255));
        var green = Plain(new Color32(0, 255, 0, 255));
        var yellow = new Material(new Shader("Test/Yellow", "", YellowFragment));
        // Two units wide, one unit apart, so each overlaps the next by half; made in the reverse of
        // their sorting order, so the order they were enabled in says the opposite.
        var squares = new (string Name, float X, Texture2D Texture, Color Tint, Material? Material, int Order)[]
        {
            ("magenta", 2f, white, Color.magenta, null, 4),
            ("yellow program", 1f, white, Color.white, yellow, 3),
            ("blue", 0f, white, Color.blue, null, 2),
            ("green", -1f, green, Color.white, null, 1),
            ("red", -2f, white, Color.red, null, 0),
        };
        var renderers = new Dictionary<string, SpriteRenderer>();
        foreach (var (name, x, texture, tint, material, order) in squares)
        {
            var go = new GameObject(name);
            go.transform.position = new Vector3(x, 0f, 0f);
            go.transform.localScale = new Vector3(2f, 2f, 1f);
            var renderer = go.AddComponent<SpriteRenderer>();
            // 8 texels at 8 per unit make a sprite one unit wide, which the scale of 2 doubles.
            renderer.sprite = Sprite.Create(texture, new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f), 8);
            renderer.color = tint;
            renderer.sharedMaterial = material;
            renderer.sortingOrder = order;
            renderers[name] = renderer;
        }

        // Each point lies in the half of a square that its next one overlaps, or in red's free
        // half. At 0.5 both blue (-1 to 1) and the yellow program (0 to 2) cover the pixel at x =
        // 640 + 50 = 690, and order 3 beats 2.
        var cases = new (float Unit, Color32 Expected, string Where)[]
        {
            (-2.5f, new Color32(255, 0, 0, 255), "red alone"),
            (-1.5f, new Color32(0, 255, 0, 255), "green over red (another texture)"),
            (-0.5f, new Color32(0, 0, 255, 255), "blue over green"),
            (0.5f, new Color32(255, 255, 0, 255), "the material's own program over blue"),
            (1.5f, new Color32(255, 0, 255, 255), "magenta over the material's sprite"),
        };
        using (var shot = Capture(window, "first.png"))
            foreach (var (unit, expected, where) in cases)
                Near(expected, shot.At(640 + 100 * unit, 360), where);

        // Only the order changes; red keeps its place, spanning -3 to -1.
        renderers["red"].sortingOrder = 10;
        using (var shot = Capture(window, "second.png"))
        {
            Near(new Color32(255, 0, 0, 255), shot.At(640 - 150, 360), "red, now last in order, over green");
            // Unit -0.5 lies outside red's right edge at -1, so raising red must leave this pixel
            // alone.
            Near(new Color32(0, 0, 255, 255), shot.At(640 - 50, 360), "blue over green as before");
        }
    }
}
