/*
 * Drives a real 1280 by 720 game window frame by frame, saves chosen frames as PNG files and
 * compares single pixels with expected colours. The helpers build sprites and UI boxes at known
 * places, so each probe coordinate follows from the layout, with y counted upwards from the
 * bottom. A capture has to be requested before the Frame call that writes it, and the picture is
 * opened only after that call. The two small behaviours serve the first test: one filters the
 * camera's picture, the other collects shutdown callbacks in a static list that is cleared before
 * use.
 */
using PivraEngine.UI;
using Raylib = Raylib_cs.Raylib;

namespace PivraEngine.Presentation.Tests;

/// <summary>Turns the colours of its camera's image round, through a shader pass.</summary>
public sealed class InvertEffect : MonoBehaviour
{
    /// <summary>
    /// Null until the test assigns it right after AddComponent, which happens before the next Frame
    /// draws through it.
    /// </summary>
    public Material? material;

    private void OnRenderImage(RenderTexture source, RenderTexture destination) => Graphics.Blit(source, destination, material);
}

/// <summary>Notes the application callbacks it hears.</summary>
public sealed class QuitRecorder : MonoBehaviour
{
    /// <summary>
    /// Static, so the entries outlive the component, whose own destruction is one of them; shared
    /// for the same reason, so a test clears it first.
    /// </summary>
    public static readonly List<string> Heard = new();

    protected internal override void OnApplicationPause(bool paused) => Heard.Add("pause " + paused);

    protected internal override void OnApplicationQuit() => Heard.Add("quit");

    protected internal override void OnDestroy() => Heard.Add("destroy");
}

/// <summary>Draws a small scene in a real window (the Xvfb display that ./test starts) and checks pixels of screenshots.</summary>
public sealed class WindowScreenshotTests : PresentationTest
{
    /// <summary>
    /// _Strength mixes between the colour and its complement: 0 leaves the picture alone, 1 gives 1
    /// - c, so a background of 0.1 becomes 0.9, or 230 of 255. Alpha is forced to 1.
    /// </summary>
    private const string InvertFragment = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform float _Strength;
out vec4 finalColor;
void main() {
    vec4 c = texture(texture0, fragTexCoord);
    finalColor = vec4(mix(c.rgb, vec3(1.0) - c.rgb, _Strength), 1.0);
}";

    /// <summary>
    /// Passing size as the pixels per unit makes the sprite one world unit wide whatever its
    /// texture size.
    /// </summary>
    private static Sprite Solid(Color32 color, int size = 8)
    {
        var t = new Texture2D(size, size);
        t.SetPixels32(Enumerable.Repeat(color, size * size).ToArray());
        t.Apply();
        return Sprite.Create(t, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), size);
    }

    /// <summary>A 64-pixel blue square with a 6-pixel white rim; border 16 for slicing.</summary>
    private static Sprite Framed()
    {
        const int n = 64;
        var pixels = new Color32[n * n];
        // The inner value is the distance to the nearest edge, counted from 0, so columns 0 to 5
        // are white and column 6 is the first blue one.
        for (var y = 0; y < n; y++)
            for (var x = 0; x < n; x++)
                pixels[y * n + x] = Math.Min(Math.Min(x, y), Math.Min(n - 1 - x, n - 1 - y)) < 6 ? new Color32(255, 255, 255, 255) : new Color32(0, 0, 255, 255);
        var t = new Texture2D(n, n);
        t.SetPixels32(pixels);
        t.Apply();
        // The border of 16 is wider than the rim of 6, so each unstretched border strip holds the
        // whole rim plus 10 pixels of blue.
        return Sprite.Create(t, new Rect(0, 0, n, n), new Vector2(0.5f, 0.5f), 100f, 0, SpriteMeshType.FullRect, new Vector4(16, 16, 16, 16));
    }

    /// <summary>
    /// Offsets run from the parent's centre. For a direct child of the canvas the centre lands at
    /// pixel (640 + x, 360 + y), so -300, -200 is probed at 340, 160. Without a sprite the box is a
    /// plain rectangle of its colour.
    /// </summary>
    private static Image Box(RectTransform parent, string name, float x, float y, float w, float h, Color color, Sprite? sprite = null)
    {
        var image = Element<Image>(parent, name, new Vector2(x, y), new Vector2(w, h));
        image.color = color;
        image.sprite = sprite;
        return image;
    }

    [Fact]
    public void The_window_draws_sprites_images_sliced_images_cjk_text_button_states_a_slider_a_clipped_scroll_view_and_an_effect()
    {
        // Null means a display is ready; otherwise the returned text becomes the failure message.
        // This has to precede the window, which needs the display.
        var noDisplay = PrivateDisplay.Ensure();
        Assert.True(noDisplay is null, noDisplay);
        using var window = new GameWindow(Host, "presentation test");
        Assert.Equal(1280, Screen.width);
        Assert.Equal(720, Screen.height);

        var cameraGo = new GameObject("Camera") { tag = "MainCamera" };
        var camera = cameraGo.AddComponent<Camera>();
        // Half the view height in units: 7.2 units over 720 pixels is 100 pixels a unit, so the
        // sprite at x = -4 is centred on pixel 640 - 400 = 240.
        camera.orthographicSize = 3.6f;
        camera.backgroundColor = new Color(0.1f, 0.1f, 0.1f, 1f);
        var sprite = new GameObject("Sprite");
        sprite.transform.position = new Vector3(-4f, 0f, 0f);
        sprite.AddComponent<SpriteRenderer>().sprite = Solid(new Color32(255, 0, 0, 255));

        var canvas = NewCanvas();
        Box(canvas, "Green", -300, -200, 100, 100, Color.green);
        Box(canvas, "Sliced", 0, -200, 300, 100, Color.white, Framed()).type = Image.Type.Sliced;
        Box(canvas, "Stretched", 0, -50, 300, 100, Color.white, Framed());
        var normal = Box(canvas, "Normal", 300, -200, 100, 60, Color.white);
        normal.gameObject.AddComponent<Button>();
        var disabled = Box(canvas, "Disabled", 450, -200, 100, 60, Color.white);
        var disabledButton = disabled.gameObject.AddComponent<Button>();
        // Done before interactable is switched off, so that the change to the disabled tint
        // already has no fade.
        var instant = disabledButton.colors;
        instant.fadeDuration = 0f; // the tint, not its fade, is what the probe checks
        disabledButton.colors = instant;
        disabledButton.interactable = false;

        // A black backing behind the text, so bright pixels counted inside this box can come only
        // from the glyphs.
        Box(canvas, "Label Back", 300, 150, 240, 100, Color.black);
        var label = Element<Text>(canvas, "Label", new Vector2(300, 150), new Vector2(240, 100));
        label.font = CjkFont;
        label.fontSize = 72;
        label.alignment = TextAnchor.MiddleCenter;
        label.text = "田中";

        var track = Box(canvas, "Track", -300, 100, 200, 20, new Color(0.2f, 0.2f, 0.2f, 1f));
        var fill = Box(track.rectTransform, "Fill", 0, 0, 0, 0, new Color(1f, 0.5f, 0f, 1f));
        var slider = track.gameObject.AddComponent<Slider>();
        slider.fillRect = fill.rectTransform;
        // With no extra size the fill is exactly the span of its anchors, which follow the
        // slider's value: at 0.5 it covers pixels 240 to 340 of a track that runs to 440.
        fill.rectTransform.sizeDelta = Vector2.zero;
        slider.value = 0.5f;

        var viewport = Element<RectMask2D>(canvas, "Viewport", new Vector2(-450, 200), new Vector2(120, 120));
        Box(viewport.rectTransform, "Inside", 0, 0, 120, 120, Color.blue);
        // Spans pixels 390 to 490 in height while the viewport starts at 500, so the mask must
        // hide all of it.
        Box(viewport.rectTransform, "Outside", 0, -120, 120, 100, Color.red);

        var timer = Box(canvas, "Timer", 450, 0, 100, 100, Color.yellow);
        timer.type = Image.Type.Filled;
        timer.fillMethod = Image.FillMethod.Radial360;
        timer.fillOrigin = (int)Image.Origin360.Bottom;
        timer.fillAmount = 0.7f;

        window.Frame();
        window.Frame();
        var first = Path.Combine(DataRoot, "first.png");
        window.CaptureNextFrame(first);
        window.Frame();
        using (var shot = new Shot(first))
        {
            Assert.Equal(1280, shot.Width);
            Near(new Color32(25, 25, 25, 255), shot.At(5, 5), "camera background");
            Near(new Color32(255, 0, 0, 255), shot.At(240, 360), "sprite");
            Near(new Color32(0, 255, 0, 255), shot.At(340, 160), "simple image");
            Near(new Color32(0, 0, 255, 255), shot.At(640, 160), "sliced image middle");
            Near(new Color32(255, 255, 255, 255), shot.At(640 - 150 + 2, 160), "sliced image rim");
            Near(new Color32(0, 0, 255, 255), shot.At(640 - 150 + 10, 160), "sliced rim keeps its width");
            // Unsliced, the 64-pixel texture is stretched to 300, which widens the rim to 6 * 300
            // / 64, about 28 pixels; 10 pixels in is therefore still white, where the sliced image
            // is already blue.
            Near(new Color32(255, 255, 255, 255), shot.At(640 - 150 + 10, 310), "a stretched rim widens");
            Near(new Color32(255, 255, 255, 255), shot.At(940, 160), "normal button");
            // Disabled tint: 0.78 grey at half alpha over the background.
            Near(new Color32(112, 112, 112, 255), shot.At(1090, 160), "disabled button", 16);
            Near(new Color32(255, 128, 0, 255), shot.At(640 - 300 - 50, 460), "slider fill");
            Near(new Color32(51, 51, 51, 255), shot.At(640 - 300 + 50, 460), "slider track");
            Near(new Color32(0, 0, 255, 255), shot.At(190, 560), "scroll view inside");
            Near(new Color32(25, 25, 25, 255), shot.At(190, 470), "clipped part is not drawn");
            // 0.7 of a turn clockwise from the bottom: through the left and the top, stopping short of the right.
            Near(new Color32(255, 235, 4, 255), shot.At(1090 - 30, 360 - 30), "radial fill, lower left", 20);
            Near(new Color32(255, 235, 4, 255), shot.At(1090 + 30, 360 + 35), "radial fill, upper right", 20);
            Near(new Color32(25, 25, 25, 255), shot.At(1090 + 30, 360 - 30), "radial fill, lower right is empty");
            // The share of bright pixels within the label's box: the lower bound fails if no
            // glyphs are drawn, the upper one if the area is nearly filled. The strip just below
            // must have none.
            var ink = shot.BrightShare(820, 460, 1060, 560);
            Assert.InRange(ink, 0.05f, 0.6f);
            Assert.Equal(0f, shot.BrightShare(820, 410, 1060, 455));
        }

        // An image effect on the camera turns its picture's colours round; the overlay canvas is drawn after it.
        var shader = new Shader("Test/Invert", "", InvertFragment);
        var material = new Material(shader);
        material.SetFloat("_Strength", 1f);
        cameraGo.AddComponent<InvertEffect>().material = material;
        window.Frame();
        var second = Path.Combine(DataRoot, "second.png");
        window.CaptureNextFrame(second);
        window.Frame();
        // Overwrites, so a copy left by an earlier run does not make this one fail.
        File.Copy(second, "/tmp/pivra-presentation-screenshot.png", true);
        using (var shot = new Shot(second))
        {
            Near(new Color32(0, 255, 255, 255), shot.At(240, 360), "inverted sprite");
            Near(new Color32(230, 230, 230, 255), shot.At(5, 5), "inverted background");
            // Had the canvas gone through the effect too, this green would have come out magenta.
            Near(new Color32(0, 255, 0, 255), shot.At(340, 160), "canvas over the effect");
        }

        // Closing runs the pause and destroy path and writes the preferences.
        QuitRecorder.Heard.Clear();
        new GameObject("Listener").AddComponent<QuitRecorder>();
        PlayerPrefs.SetInt("closed", 1);
        window.Frame();
        // Closed explicitly rather than by the using, because the asserts below need the callbacks
        // and the preferences file before the scope ends.
        window.Close();
        Assert.Equal(new[] { "pause True", "quit", "destroy" }, QuitRecorder.Heard);
        Assert.True(File.Exists(Path.Combine(DataRoot, "prefs.json")), "preferences were saved on close");
    }

    /// <summary>
    /// At alpha 128 the second camera's green weighs about half, leaving about half of the first
    /// camera's red, so both channels end near 127; at 255 nothing of the red is left.
    /// </summary>
    [Theory]
    [InlineData(255, 0, 255, 0)]      // opaque: what the first camera drew is wiped
    [InlineData(128, 128, 127, 0)]    // translucent: it shows through, blended
    public void A_later_full_screen_camera_covers_or_blends_over_what_earlier_cameras_drew(byte alpha, int red, int green, int blue)
    {
        var noDisplay = PrivateDisplay.Ensure();
        Assert.True(noDisplay is null, noDisplay);
        using var window = new GameWindow(Host, "camera clear test");
        var first = new GameObject("First").AddComponent<Camera>();
        first.orthographicSize = 3.6f;
        first.backgroundColor = new Color(0f, 0f, 0f, 1f);
        var sprite = new GameObject("Sprite");
        sprite.AddComponent<SpriteRenderer>().sprite = Solid(new Color32(255, 0, 0, 255));
        var second = new GameObject("Second").AddComponent<Camera>();
        // The higher depth makes this camera draw after the first.
        second.depth = 1f;
        // Masks out every layer, so this camera contributes only its background colour and the
        // sprite can come only from the first.
        second.cullingMask = 0;
        second.backgroundColor = new Color32(0, 255, 0, alpha);

        window.Frame();
        var path = Path.Combine(DataRoot, $"cameras-{alpha}.png");
        window.CaptureNextFrame(path);
        window.Frame();
        using var shot = new Shot(path);
        Near(new Color32((byte)red, (byte)green, (byte)blue, 255), shot.At(640, 360), "where the first camera drew the sprite", 16);
        // Away from the sprite the first camera left black, so red must be 0 and green alone shows
        // how strongly the second background was laid over it.
        Near(new Color32(0, (byte)green, 0, 255), shot.At(5, 5), "the first camera's background");
        window.Close();
    }
}
