/*
 * Packs a texture, a sprite, a font and a screen template into an in-memory bundle, loads it,
 * instantiates the screen and draws it in a real window. The test first checks the component
 * state, then captures a frame and samples pixels at places worked out from the template's anchors
 * and sizes. Screen and reference resolution are both 1280 × 720, so one template unit is one
 * pixel. Moving or resizing an element in the JSON therefore means recalculating the sample
 * points.
 */
using PivraEngine.UI;
using Raylib = Raylib_cs.Raylib;

namespace PivraEngine.Presentation.Tests;

/// <summary>A screen template in a bundle: loaded, instantiated and drawn in the window.</summary>
public sealed class TemplateWindowTests : PresentationTest
{
    // Property names ("color") and saved field names ("_interactable") both set fields.
    private const string ScreenJson = """
        // a canvas with a corner panel, a corner title and a disabled button in the middle
        {
          "name": "Screen", "layer": "UI",
          "components": [
            { "type": "Canvas", "fields": { "renderMode": "ScreenSpaceOverlay", "sortingOrder": 2 } },
            { "type": "CanvasScaler", "fields": { "referenceResolution": [1280, 720] } },
            { "type": "GraphicRaycaster" }
          ],
          "children": [
            { "name": "Panel", "layer": "UI", "components": [
                { "type": "RectTransform", "fields": { "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "anchoredPosition": [40, 30], "sizeDelta": [200, 100] } },
                { "type": "Image", "fields": { "sprite": { "asset": "frame" }, "type": "Sliced", "_raycastTarget": false } }
            ] },
            { "name": "Title", "layer": "UI", "components": [
                { "type": "RectTransform", "fields": { "anchorMin": [1, 1], "anchorMax": [1, 1], "pivot": [1, 1], "anchoredPosition": [-40, -30], "sizeDelta": [300, 120] } },
                { "type": "Text", "fields": { "text": "田中", "font": { "asset": "cjk" }, "fontSize": 72, "_alignment": "MiddleCenter", "color": "#FFFFFFFF" } }
            ] },
            { "name": "Enter", "layer": "UI", "components": [
                { "type": "RectTransform", "fields": { "anchoredPosition": [0, -100], "sizeDelta": [200, 80] } },
                { "type": "Image", "fields": { "color": "#C8482EFF" } },
                { "type": "Button", "fields": {
                    "targetGraphic": { "ref": "Enter" },
                    "_interactable": false,
                    "_colors": { "normalColor": "#FFFFFF", "highlightedColor": "#FFFFFF", "pressedColor": "#FFFFFF", "selectedColor": "#FFFFFF",
                                 "disabledColor": "#808080", "colorMultiplier": 1, "fadeDuration": 0 } } }
            ] }
          ]
        }
        """;

    /// <summary>A 32-pixel blue square with a 4-pixel white rim, as PNG.</summary>
    private static unsafe byte[] FramePng()
    {
        // Starts all white; the blue square of 24 pixels set in by 4 then leaves a 4-pixel rim on
        // each side.
        var image = Raylib.GenImageColor(32, 32, new Raylib_cs.Color(255, 255, 255, 255));
        Raylib.ImageDrawRectangle(&image, 4, 4, 24, 24, new Raylib_cs.Color(0, 0, 255, 255));
        int size;
        byte* png;
        // The native call expects a zero-terminated byte string, so the terminator is written out
        // and the bytes are pinned during the call.
        fixed (byte* ext = ".png\0"u8) png = Raylib.ExportImageToMemory(image, (sbyte*)ext, &size);
        // Copies the PNG into a managed array before the native buffer is freed on the next line;
        // the span alone would point at released memory.
        var bytes = new ReadOnlySpan<byte>(png, size).ToArray();
        Raylib.MemFree(png);
        Raylib.UnloadImage(image);
        return bytes;
    }

    private static AssetBundle ScreenBundle()
    {
        // Texture and sprite share one path: the first entry holds the pixels, the second adds the
        // slicing border. The template finds its assets by file name without folder or extension,
        // as frame and cjk, so renaming an entry breaks the lookup.
        var bytes = new AssetBundleWriter()
            .Add("assets/ui/frame.png", BundleAssetType.Texture, FramePng())
            .Add("assets/ui/frame.png", BundleAssetType.Sprite, """{ "border": [8, 8, 8, 8] }"""u8.ToArray())
            .Add("assets/fonts/cjk.ttc", BundleAssetType.Font, File.ReadAllBytes(CjkFontPath))
            .Add("assets/ui/screen.prefab", BundleAssetType.Template, System.Text.Encoding.UTF8.GetBytes(ScreenJson))
            .ToArray();
        // Loading reports failure by returning null, which is turned into an exception here so
        // that the test stops at the cause.
        return AssetBundle.LoadFromMemory(bytes) ?? throw new InvalidOperationException("the test bundle did not load");
    }

    /// <summary>
    /// Takes y from the bottom and flips it to the image's row order. The tolerance applies to each
    /// of red, green and blue separately, and alpha is not compared.
    /// </summary>
    private static void Near(Color32 expected, Raylib_cs.Image shot, int x, int y, string where, int tolerance = 14)
    {
        var c = Raylib.GetImageColor(shot, x, shot.Height - 1 - y);
        var ok = Math.Abs(expected.r - c.R) <= tolerance && Math.Abs(expected.g - c.G) <= tolerance && Math.Abs(expected.b - c.B) <= tolerance;
        Assert.True(ok, $"{where} ({x}, {y}): expected about {expected}, found ({c.R}, {c.G}, {c.B})");
    }

    /// <summary>
    /// Returns the share of pixels in the rectangle whose red exceeds 160, which separates white
    /// text from the dark background. The upper bounds are exclusive, and the rectangle must not be
    /// empty, since 0 / 0 would give NaN.
    /// </summary>
    private static float BrightShare(Raylib_cs.Image shot, int x0, int y0, int x1, int y1)
    {
        int bright = 0, all = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++, all++)
                if (Raylib.GetImageColor(shot, x, shot.Height - 1 - y).R > 160) bright++;
        return (float)bright / all;
    }

    [Fact]
    public void A_screen_template_from_a_bundle_is_instantiated_with_its_state_and_drawn_as_designed()
    {
        var noDisplay = PrivateDisplay.Ensure();
        Assert.True(noDisplay is null, noDisplay);
        using var window = new GameWindow(Host, "template test");
        var camera = new GameObject("Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.backgroundColor = new Color(0.1f, 0.1f, 0.1f, 1f);

        var template = ScreenBundle().LoadAsset<GameObject>("screen")!;
        Assert.NotNull(template);
        var screen = Object.Instantiate(template);
        // Checked before any detail, so a complaint logged while loading or instantiating is not
        // hidden behind a later mismatch.
        Assert.DoesNotContain(Messages, m => m.Type is LogType.Warning or LogType.Error or LogType.Exception);

        var panel = screen.transform.Find("Panel")!;
        var title = screen.transform.Find("Title")!.GetComponent<Text>()!;
        var enter = screen.transform.Find("Enter")!;
        var button = enter.GetComponent<Button>()!;
        Assert.Equal((RenderMode.ScreenSpaceOverlay, 2), (screen.GetComponent<Canvas>()!.renderMode, screen.GetComponent<Canvas>()!.sortingOrder));
        Assert.Equal(new Vector2(1280, 720), screen.GetComponent<CanvasScaler>()!.referenceResolution);
        var image = panel.GetComponent<Image>()!;
        Assert.Equal((Image.Type.Sliced, "frame", false), (image.type, image.sprite!.name, image.raycastTarget));
        // The border comes from the sprite entry's JSON, not from the PNG, so this shows that both
        // entries were joined.
        Assert.Equal(new Vector4(8, 8, 8, 8), image.sprite.border);
        Assert.Equal(("田中", 72, TextAnchor.MiddleCenter), (title.text, title.fontSize, title.alignment));
        Assert.NotNull(title.font);
        Assert.False(button.interactable);
        // The template names the object Enter, and the reference must resolve to the Image on this
        // copy, not to the one on the template.
        Assert.Same(enter.GetComponent<Image>(), button.targetGraphic);

        // Two frames let the new screen settle before the capture is requested; the frame after
        // the request writes the file.
        window.Frame();
        window.Frame();
        var path = Path.Combine(DataRoot, "screen.png");
        window.CaptureNextFrame(path);
        window.Frame();
        // Repeats the position check after drawing, to show that the frames did not shift the
        // anchored elements.
        Assert.Equal(new Vector2(40, 30), ((RectTransform)panel).anchoredPosition);
        Assert.Equal(new Vector2(-40, -30), title.rectTransform.anchoredPosition);

        var shot = Raylib.LoadImage(path);
        try
        {
            Near(new Color32(25, 25, 25, 255), shot, 5, 5, "background");
            // The panel covers x 40 to 240 and y 30 to 130, so (140, 80) is its centre.
            Near(new Color32(0, 0, 255, 255), shot, 140, 80, "panel middle");
            Near(new Color32(255, 255, 255, 255), shot, 42, 80, "panel rim");
            // This point lies 14 pixels in, past the 8-pixel border. Plain stretching would widen
            // the 4-pixel rim by 200 / 32 to 25 pixels and make it white here.
            Near(new Color32(0, 0, 255, 255), shot, 54, 80, "sliced rim keeps its width");
            Near(new Color32(25, 25, 25, 255), shot, 36, 80, "left of the panel");
            // The button's colour under the disabled tint of half grey.
            Near(new Color32(100, 36, 23, 255), shot, 640, 260, "disabled button");
            // The button is 80 high and ends at y 300, so 315 must show background.
            Near(new Color32(25, 25, 25, 255), shot, 640, 315, "above the button");
            // The title's rectangle spans x 940 to 1240 and y 570 to 690. Strokes should fill part
            // of it: a share near 0 means no text was drawn, and one near 1 means solid blocks.
            Assert.InRange(BrightShare(shot, 940, 570, 1240, 690), 0.05f, 0.6f);
            // The strip just below the title must hold no bright pixel at all, which catches text
            // drawn too low or spilling out.
            Assert.Equal(0f, BrightShare(shot, 900, 450, 1240, 560));
        }
        finally
        {
            Raylib.UnloadImage(shot);
        }
        window.Close();
    }
}
