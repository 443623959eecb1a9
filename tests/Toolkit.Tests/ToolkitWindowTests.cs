/*
 * Draws emoji text and a screen wave in an actual window and judges both by the pixels of a saved
 * screenshot. Both tests pack the assets into an in-memory bundle with HallAssets, open a window
 * on the Host inherited from TweenTest, build a small scene and run frames. Capture then saves one
 * frame as a PNG, Shot reads it back, and the tests compare the columns in which pixels of a given
 * colour lie. The fixed pixel boxes rest on a 1280 by 720 screen whose centre is (640, 360).
 */
using System.Text;
using Pivra.Packer;
using PivraEngine;
using PivraEngine.UI;
using Raylib = Raylib_cs.Raylib;

namespace PivraToolkit.Tests;

/// <summary>
/// The emoji material and the screen wave drawn in a real window (the display ./test starts), with
/// their assets as the hall ships them: the sheet drawn by the package builder from the Debian
/// emoji font, the shaders and the material from content/, all read through a bundle.
/// </summary>
public sealed class ToolkitWindowTests : TweenTest
{
    /// <summary>
    /// Found by walking up from the test binaries until a folder holds content/package.json, so the
    /// tests do not depend on the working directory or the depth of the build output.
    /// </summary>
    private static string ContentFolder
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "content", "package.json"))) return Path.Combine(dir.FullName, "content");
            throw new DirectoryNotFoundException("no content/ folder above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>
    /// The emoji index is reset through the type, not an instance, so it outlives a single test;
    /// resetting it here and in Dispose keeps one test's sheet out of the next.
    /// </summary>
    public ToolkitWindowTests() => EmojiText.ResetEmojiIndex();

    public override void Dispose()
    {
        EmojiText.ResetEmojiIndex();
        base.Dispose();
    }

    /// <summary>
    /// Packs the assets in memory and loads them back, so the tests read them by name as a bundle's
    /// user does. The sheet's picture and its table share the name "emojisheet"; the type given to
    /// LoadAsset tells them apart. A sheet that cannot be built throws with the builder's own
    /// reason.
    /// </summary>
    private static AssetBundle HallAssets()
    {
        var emoji = Path.Combine(ContentFolder, "hall", "hall_emoji");
        var sheet = EmojiSheet.Build(File.ReadAllBytes(Path.Combine(emoji, "emojisheet.emoji")), emoji, out var problem)
            ?? throw new InvalidOperationException(problem);
        var writer = new AssetBundleWriter()
            .Add("assets/hall_emoji/emojisheet.png", BundleAssetType.Texture, sheet.Png)
            .Add("assets/hall_emoji/emojisheet.txt", BundleAssetType.Text, Encoding.UTF8.GetBytes(sheet.Table))
            .Add("assets/hall_emoji/emojitext.shader", BundleAssetType.Shader, File.ReadAllBytes(Path.Combine(emoji, "emojitext.shader")))
            .Add("assets/hall_emoji/emojitext.mat", BundleAssetType.Material, File.ReadAllBytes(Path.Combine(emoji, "emojitext.mat")))
            .Add("assets/hall_effects/screenwave.shader", BundleAssetType.Shader,
                File.ReadAllBytes(Path.Combine(ContentFolder, "hall", "hall_effects", "screenwave.shader")));
        return AssetBundle.LoadFromMemory(writer.ToArray()) ?? throw new InvalidOperationException("the test bundle did not load");
    }

    private static GameWindow OpenWindow(EngineHost host)
    {
        // Fails with a readable message before the window is created, rather than somewhere inside
        // window creation.
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "window tests need an X display (./test starts one)");
        return new GameWindow(host, "toolkit test");
    }

    /// <summary>
    /// Saves the next frame and returns its path. The capture must be requested before Frame runs,
    /// because it applies to the frame that follows. The copy in the temp folder outlives the test,
    /// as Dispose deletes DataRoot; it is overwritten on each run.
    /// </summary>
    private string Capture(GameWindow window, string name)
    {
        var path = Path.Combine(DataRoot, name + ".png");
        Directory.CreateDirectory(DataRoot);
        window.CaptureNextFrame(path);
        window.Frame();
        Assert.True(File.Exists(path), "the window saved its frame");
        File.Copy(path, Path.Combine(Path.GetTempPath(), "pivra-toolkit-" + name + ".png"), true);
        return path;
    }

    /// <summary>Pixels of a screenshot, y counted from the bottom as engine screen points are.</summary>
    private sealed class Shot : IDisposable
    {
        private Raylib_cs.Image _image;
        public Shot(string path) => _image = Raylib.LoadImage(path);
        public Color32 At(int x, int y)
        {
            // Image rows count from the top, so y is flipped: in a picture 720 high, y 0 reads row
            // 719 and y 719 reads row 0.
            var c = Raylib.GetImageColor(_image, x, _image.Height - 1 - y);
            return new Color32(c.R, c.G, c.B, c.A);
        }
        /// <summary>The x of every pixel in the box that <paramref name="match"/> accepts.</summary>
        public List<int> Columns(int x0, int y0, int x1, int y1, Func<Color32, bool> match)
        {
            // One entry per matching pixel, with repeats and in row order, so Count is an area
            // while Min and Max give the horizontal extent. x1 and y1 are excluded.
            var xs = new List<int>();
            for (var y = y0; y < y1; y++)
                for (var x = x0; x < x1; x++)
                    if (match(At(x, y))) xs.Add(x);
            return xs;
        }
        public void Dispose() => Raylib.UnloadImage(_image);
    }

    private static bool Red(Color32 c) => c.r > 180 && c.g < 90 && c.b < 90;
    /// <summary>
    /// Green is judged relative to the other channels, so shaded greens count too, while white and
    /// grey, whose channels are equal, never do.
    /// </summary>
    private static bool Green(Color32 c) => c.g > c.r + 40 && c.g > c.b + 40;

    [Fact]
    public void Emoji_codes_show_their_pictures_in_colour_between_the_words_and_a_plain_text_shows_none()
    {
        var assets = HallAssets();
        using var window = OpenWindow(Host);
        var camera = new GameObject("Camera").AddComponent<Camera>();
        // A dark blue of about (26, 26, 77), which none of the red, green and white tests below
        // accepts.
        camera.backgroundColor = new Color(0.1f, 0.1f, 0.3f, 1f);
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var font = FontLoader.FromFile("/usr/share/fonts/truetype/wqy/wqy-microhei.ttc")!;
        // Places a label of 800 by 100 around the canvas centre, moved up by y. For y = 150 the
        // centre is 360 + 150 = 510, which gives rows 460 to 560; for y = -150 it is 210, which
        // gives rows 160 to 260.
        Text Line(Text label, float y, string text)
        {
            var rt = label.rectTransform;
            rt.SetParent(canvas.transform, false);
            rt.sizeDelta = new Vector2(800, 100);
            rt.anchoredPosition = new Vector2(0, y);
            label.font = font;
            label.fontSize = 64;
            label.color = Color.white;
            label.text = text;
            return label;
        }
        var emojiLine = (EmojiText)Line(new GameObject("Emoji").AddComponent<EmojiText>(), 150, "好 [heart] 和 [clover] 运");
        emojiLine.Emoji = assets.LoadAsset<TextAsset>("emojisheet");
        emojiLine.material = assets.LoadAsset<Material>("emojitext")!;
        var plain = Line(new GameObject("Plain").AddComponent<Text>(), -150, "好 [heart] 和 [clover] 运");
        window.Frame();
        using var shot = new Shot(Capture(window, "emoji"));

        // the emoji line: the rectangle spans x 240..1040, y 460..560 from the bottom
        var reds = shot.Columns(240, 460, 1040, 560, Red);
        var greens = shot.Columns(240, 460, 1040, 560, Green);
        Assert.True(reds.Count > 400, $"the heart is drawn in red ({reds.Count} pixels)");
        Assert.True(greens.Count > 400, $"the clover is drawn in green ({greens.Count} pixels)");
        // Max and Min throw on an empty list, so the two counts above must be checked first.
        Assert.True(reds.Max() < greens.Min(), "the heart stands before the clover");
        var whites = shot.Columns(240, 460, 1040, 560, c => c.r > 200 && c.g > 200 && c.b > 200);
        Assert.True(whites.Min() < reds.Min() && whites.Max() > greens.Max(), "words are drawn in white from the font before and after the pictures");
        // Neutral white pixels between the heart's first and last column must stay below a tenth
        // of its red ones: with 450 red pixels at most 44 may be white. Letters of "[heart]" left
        // in place would add white there.
        Assert.True(shot.Columns(240, 460, 1040, 560, c => c.r > 200 && c.g > 200 && c.b > 200 && c.r == c.b)
            .Count(x => x > reds.Min() && x < reds.Max()) < reds.Count / 10, "no code characters are drawn under the heart");
        // the same text as a plain text: its codes are letters, no colours
        Assert.Empty(shot.Columns(240, 160, 1040, 260, Red));
        Assert.Empty(shot.Columns(240, 160, 1040, 260, Green));
        // Without this count the two empty results above would also pass if the plain line were
        // not drawn at all.
        Assert.True(shot.Columns(240, 160, 1040, 260, c => c.r > 200 && c.g > 200 && c.b > 200).Count > 1000, "the plain line shows its letters");
    }

    [Fact]
    public void The_screen_wave_moves_the_cameras_picture_row_by_row()
    {
        var assets = HallAssets();
        using var window = OpenWindow(Host);
        var cameraGo = new GameObject("Camera");
        var camera = cameraGo.AddComponent<Camera>();
        // Half the visible height: 7.2 units over 720 pixels make 100 pixels per unit.
        camera.orthographicSize = 3.6f;
        camera.backgroundColor = Color.black;
        // a white bar down the middle of the screen, 1.28 units (128 pixels) wide
        var bar = new Texture2D(4, 4);
        bar.SetPixels32(Enumerable.Repeat(new Color32(255, 255, 255, 255), 16).ToArray());
        bar.Apply();
        var sprite = new GameObject("Bar").AddComponent<SpriteRenderer>();
        // Four texture pixels at 4 / 1.28 = 3.125 pixels per unit make a square of 1.28 units; the
        // vertical scale of 5.625 on the next line stretches it to the full 7.2 units, so every
        // sampled row crosses the bar.
        sprite.sprite = Sprite.Create(bar, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 4f / 1.28f);
        sprite.transform.localScale = new Vector3(1f, 7.2f / 1.28f, 1f);
        window.Frame();
        using (var still = new Shot(Capture(window, "wave-off")))
            Assert.Single(LeftEdges(still).Distinct());

        var wave = cameraGo.AddComponent<LQ_ScreenWave>();
        Assert.Equal((40f, 0.002f, 3f), (wave._Frequency, wave._Amplitude, wave._Speed));
        wave._shader = assets.LoadAsset<Shader>("screenwave");
        wave._Amplitude = 0.02f; // about 25 pixels each way, so the probe sees the sway plainly
        window.Frame();
        using var moved = new Shot(Capture(window, "wave-on"));
        var edges = LeftEdges(moved);
        // At 25 pixels each way the spread can reach about 50, so 20 leaves room for sampling. The
        // default amplitude is ten times smaller and would stay far below it.
        Assert.True(edges.Max() - edges.Min() > 20, $"the bar's edge sways from row to row ({edges.Min()}..{edges.Max()})");
        Assert.InRange(edges.Average(), 576 - 15, 576 + 15); // about the still edge at 640 - 64
        Assert.DoesNotContain(Messages, m => m.Type is LogType.Error or LogType.Exception);
    }

    /// <summary>Where the white bar begins on each tenth row.</summary>
    private static List<int> LeftEdges(Shot shot)
    {
        // Samples rows 20, 30 and so on to 690, 68 in all, and keeps the first bright column of
        // each. A row without a bright pixel adds nothing, so the list can be shorter; the unmoved
        // bar gives 576 on each row.
        var edges = new List<int>();
        for (var y = 20; y < 700; y += 10)
            for (var x = 400; x < 880; x++)
                if (shot.At(x, y).r > 128) { edges.Add(x); break; }
        return edges;
    }
}
