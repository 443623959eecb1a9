/*
 * Draws one scene twice in the same window, through the engine and through bare Raylib calls, and
 * compares speed and allocation. Run has Frames and BuildScene set up the engine's scene, then
 * derives the raw side's inputs from it: LoadTexture reads back the engine's texture, and the
 * label strings BuildScene returns decide which glyphs PackedFont rasterises. Measure then times
 * the two frame delegates in alternate rounds. The layout is written twice, in world units in
 * BuildScene and BenchMover and in pixels in RawFrame, so a change to one needs the same change in
 * the other. Raylib textures need the open window, so they are loaded after it and released before
 * it closes.
 */
using System.Diagnostics;
using PivraEngine;
using PivraEngine.UI;
using Raylib = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlRect = Raylib_cs.Rectangle;

namespace Pivra.Bench;

/// <summary>Moves a sprite round a circle and turns it.</summary>
public sealed class BenchMover : MonoBehaviour
{
    /// <summary>
    /// Offset in seconds added to the clock, which also serves as radians on the circle; steps of
    /// 0.37 between sprites keep neighbours from moving in unison.
    /// </summary>
    public float Phase;
    public Vector3 Center;

    /// <summary>
    /// The position is worked out from absolute time, so a slow frame adds no drift and a circuit
    /// takes 2π, about 6.28 seconds. The turn is added up from frame times instead: 90 degrees a
    /// second, a full turn in 4 seconds.
    /// </summary>
    protected override void Update()
    {
        var t = Time.time + Phase;
        transform.position = Center + new Vector3(MathF.Cos(t) * 0.5f, MathF.Sin(t) * 0.5f, 0f);
        transform.Rotate(0f, 0f, 90f * Time.deltaTime);
    }
}

/// <summary>
/// Frames per second of a window drawing 2,000 animated sprites (each moved by its own component,
/// its picture changed by sprite-frame animation) and 200 text labels through the engine, against
/// the same quads drawn with Raylib calls directly in the same window and run; and the managed bytes
/// allocated per steady frame by each. Needs a display (xvfb-run for a headless machine).
/// </summary>
public sealed class FrameSuite : IBenchSuite
{
    /// <summary>
    /// The grid arithmetic assumes 50 columns, and its row offset of 20 centres the 40 rows that
    /// 2000 / 50 gives; another count leaves the grid off centre.
    /// </summary>
    private const int Sprites = 2000;
    /// <summary>
    /// Laid out in 5 columns of 40 rows, 17 pixels apart, so the last row starts at 20 + 39 * 17 =
    /// 683, inside a height of 720.
    /// </summary>
    private const int Labels = 200;
    /// <summary>
    /// Run for each side before its first measured round, so that first-call costs such as JIT
    /// compilation stay out of the figures.
    /// </summary>
    private const int Warmup = 60;
    private const int MeasuredFrames = 300;
    private const int Rounds = 5;
    private const string FontPath = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc";

    public string Name => "frame";

    public void Run(BenchReport report)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("  frame: no display; run it as xvfb-run -s \"-screen 0 1280x720x24\" dotnet run -c Release --project bench -- frame");
            return;
        }
        var host = new EngineHost(new EngineOptions { PersistentDataPath = Path.Combine(Path.GetTempPath(), "pivra-bench-frame"), LogToStandardOutput = false });
        var font = FontLoader.FromFile(FontPath) ?? throw new FileNotFoundException("fonts-wqy-microhei is needed", FontPath);
        using var window = new GameWindow(host, "frame bench", vsync: false);
        // With vsync off as well, the rate shows the cost of a frame and not a pacing limit.
        Application.targetFrameRate = 100000;

        var frames = Frames(4);
        var labels = BuildScene(frames, font);
        for (var i = 0; i < Warmup; i++) window.Frame();
        var shots = BenchOptions.Value("--screenshots");
        if (shots is not null)
        {
            // The capture is requested first and the extra frame after it produces the picture,
            // before any measured round begins.
            window.CaptureNextFrame(Path.Combine(shots, "frame-ours.png"));
            window.Frame();
        }
        Action oursFrame = window.Frame;

        // The same work drawn with Raylib directly: 2,000 moving, turning sprite quads and 200 lines of text.
        var atlas = frames[0].texture;
        var rlTexture = LoadTexture(frames);
        // Each character is needed once in the atlas. The cast from char to int gives a whole code
        // point only for characters outside surrogate pairs, which holds for the label text.
        var codepoints = string.Concat(labels).Distinct().Select(c => (int)c).ToArray();
        var rlFont = PackedFont(FontFileBytes(), 18, codepoints);
        var positions = new System.Numerics.Vector2[Sprites];
        var phases = new float[Sprites];
        for (var i = 0; i < Sprites; i++) phases[i] = i * 0.37f;
        var clock = Stopwatch.StartNew();
        var angle = 0f;
        var last = 0.0;
        // Set back to null after the first raw frame, which is a warm-up frame, so reading the
        // screen and writing the file never fall in a measured round.
        string? rawShot = shots is null ? null : Path.Combine(shots, "frame-raw.png");
        // Keeps its own clock, angle and last time in captured variables. The clock runs on during
        // the engine's rounds, so the first step after one is large; that moves the sprites but
        // leaves the number of quads the same.
        void RawFrame()
        {
            var now = clock.Elapsed.TotalSeconds;
            var dt = (float)(now - last);
            last = now;
            angle += 90f * dt;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new RlColor(20, 25, 45, 255));
            // Twelve pictures a second, four in the cycle: at 0.5 s this is 6 % 4 = 2, so the
            // source rectangle starts at x = 32.
            var frame = (int)(now * 12) % 4;
            for (var i = 0; i < Sprites; i++)
            {
                var t = (float)now + phases[i];
                // Pixel form of the engine's grid at 80 pixels per unit: 0.3 units become 24, 0.2
                // become 16 and the 0.5 radius becomes 40. The origin of (10, 10) makes this point
                // the centre of the 20-pixel quad.
                var cx = 640f + ((i % 50) - 25) * 24f + MathF.Cos(t) * 40f;
                var cy = 360f + ((i / 50) - 20) * 16f + MathF.Sin(t) * 40f;
                positions[i] = new System.Numerics.Vector2(cx, cy);
                Raylib.DrawTexturePro(rlTexture, new RlRect(frame * 16, 0, 16, 16), new RlRect(cx, cy, 20, 20),
                    new System.Numerics.Vector2(10, 10), angle, RlColor.White);
            }
            for (var i = 0; i < Labels; i++)
                Raylib.DrawTextEx(rlFont, labels[i], new System.Numerics.Vector2(20 + (i % 5) * 250, 20 + (i / 5) * 17), 18, 0, RlColor.White);
            if (rawShot is not null)
            {
                SaveScreenshot(rawShot);
                rawShot = null;
            }
            Raylib.EndDrawing();
        }
        for (var i = 0; i < Warmup; i++) RawFrame();
        Action rawFrame = RawFrame;

        // rounds in turn in the one window, so the machine's load reaches both alike
        var (oursFps, oursBytes, anchorFps, anchorBytes) = (new Samples(), new Samples(), new Samples(), new Samples());
        for (var round = 0; round < Rounds; round++)
        {
            var (fps, bytes) = Measure(oursFrame);
            oursFps.Add(fps);
            oursBytes.Add(bytes);
            (fps, bytes) = Measure(rawFrame);
            anchorFps.Add(fps);
            anchorBytes.Add(bytes);
        }
        // Also releases the font's texture, rectangles and glyphs, so it must come while the
        // window is still open.
        Raylib.UnloadFont(rlFont);
        Raylib.UnloadTexture(rlTexture);
        _ = atlas;

        BenchReport.Note($"median [min–max] of {Rounds} rounds of {MeasuredFrames} frames, ours and raw Raylib in turn");
        report.HigherIsBetter("fps", oursFps, anchorFps, "frames/s");
        report.LowerIsBetter("alloc_bytes_per_frame", oursBytes, anchorBytes, "bytes");
        if (shots is not null) BenchReport.Note($"screenshots: {Path.Combine(shots, "frame-ours.png")}, {Path.Combine(shots, "frame-raw.png")}");
        window.Close();
    }

    // The clock is read as raw timestamps and the frame delegate made by the caller, so nothing
    // the measuring itself allocates falls inside the counted window: a frame that allocates
    // nothing reads 0.
    private static (double Fps, double BytesPerFrame) Measure(Action frame)
    {
        // The allocation counter covers this thread only and does not fall when the collector
        // runs, so a collection during the round cannot hide bytes. As an example, 300 frames in
        // 0.5 s with 2,400 bytes allocated give 600 frames per second and 8 bytes per frame.
        var start = Stopwatch.GetTimestamp();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < MeasuredFrames; i++) frame();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
        var seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        return (MeasuredFrames / seconds, (double)bytes / MeasuredFrames);
    }

    /// <summary>
    /// Must be called before EndDrawing, while the frame is still in the back buffer. Raylib queues
    /// quads in a batch, so the batch is flushed first or the latest ones would be missing from the
    /// picture.
    /// </summary>
    internal static void SaveScreenshot(string path)
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        // The full path is taken first because a bare file name has no directory part to create.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
    }

    /// <summary>
    /// A Raylib font whose atlas holds every glyph: Raylib's own atlas sizes itself for glyphs no
    /// taller than the font size, so CJK glyphs overflow it ("Failed to package character") and
    /// draw as garbage. The glyphs are rasterised by Raylib and placed on shelves here, with the
    /// padding its text drawing expects around each one.
    /// </summary>
    private static unsafe Raylib_cs.Font PackedFont(byte[] ttf, int size, int[] codepoints)
    {
        const int padding = 4;
        Raylib_cs.GlyphInfo* glyphs;
        fixed (byte* data = ttf)
        fixed (int* cp = codepoints)
            glyphs = Raylib.LoadFontData(data, ttf.Length, size, cp, codepoints.Length, Raylib_cs.FontType.Default);
        if (glyphs == null) throw new InvalidOperationException("Raylib could not rasterise the bench font");
        // Dry runs without rectangles find the smallest of 256, 512, 1024 and so on that fits. The
        // second call must use the same count, size and padding, since only then is it sure to
        // succeed and fill each rectangle.
        int atlas = 256;
        while (!Shelves(glyphs, codepoints.Length, atlas, padding, null)) atlas *= 2;
        // Allocated with Raylib's allocator because UnloadFont frees this block itself; managed
        // memory could not be handed over.
        var recs = (RlRect*)Raylib.MemAlloc((uint)(sizeof(RlRect) * codepoints.Length));
        Shelves(glyphs, codepoints.Length, atlas, padding, recs);
        var pixels = new byte[atlas * atlas * 4];
        for (int i = 0; i < codepoints.Length; i++)
        {
            var image = glyphs[i].Image;
            var source = (byte*)image.Data;
            for (int y = 0; y < image.Height; y++)
                for (int x = 0; x < image.Width; x++)
                {
                    // The rectangle marks the glyph inside its padding, and each pixel takes 4
                    // bytes: in a 256 atlas, a glyph at (4, 4) has its pixel (2, 1) at (5 * 256 +
                    // 6) * 4 = 5144.
                    int at = (((int)recs[i].Y + y) * atlas + (int)recs[i].X + x) * 4;
                    pixels[at] = pixels[at + 1] = pixels[at + 2] = 255;
                    // The glyph image holds one coverage byte per pixel. It goes into alpha over
                    // white, so the tint given when drawing sets the text colour.
                    pixels[at + 3] = source[y * image.Width + x];
                }
        }
        Raylib_cs.Texture2D texture;
        // The array needs pinning only while Raylib uploads it; the texture keeps its own copy.
        fixed (byte* p = pixels)
            texture = Raylib.LoadTextureFromImage(new Raylib_cs.Image
            {
                Data = p, Width = atlas, Height = atlas, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
            });
        Raylib.SetTextureFilter(texture, Raylib_cs.TextureFilter.Point);
        return new Raylib_cs.Font
        {
            BaseSize = size, GlyphCount = codepoints.Length, GlyphPadding = padding, Texture = texture, Recs = recs, Glyphs = glyphs,
        };
    }

    // Places the glyphs left to right on shelves of a square atlas; false when they do not fit.
    private static unsafe bool Shelves(Raylib_cs.GlyphInfo* glyphs, int count, int atlas, int padding, RlRect* recs)
    {
        // The next free corner and the height of the tallest glyph on the current shelf, which
        // decides how far down the next shelf starts.
        int x = 0, y = 0, shelf = 0;
        for (int i = 0; i < count; i++)
        {
            int w = glyphs[i].Image.Width + 2 * padding, h = glyphs[i].Image.Height + 2 * padding;
            // With padding 4, glyphs 18 wide take 26 each: nine reach 234 in a 256 atlas, and the
            // tenth would reach 260, so it opens a new shelf.
            if (x + w > atlas) { x = 0; y += shelf; shelf = 0; }
            // The width test catches a glyph too wide even for an empty shelf, which wrapping
            // cannot help.
            if (w > atlas || y + h > atlas) return false;
            if (recs != null) recs[i] = new RlRect(x + padding, y + padding, glyphs[i].Image.Width, glyphs[i].Image.Height);
            x += w;
            shelf = Math.Max(shelf, h);
        }
        return true;
    }

    /// <summary>
    /// A file starting with the collection tag is reduced to its first font; another file is passed
    /// on unchanged. A file under four bytes throws here.
    /// </summary>
    private static byte[] FontFileBytes() => File.ReadAllBytes(FontPath) is var d && d.AsSpan(0, 4).SequenceEqual("ttcf"u8)
        ? ExtractFirstFont(d) : d;

    /// <summary>Raylib reads single fonts only; the engine's loader does the same extraction.</summary>
    private static byte[] ExtractFirstFont(byte[] ttc)
    {
        var probe = FontLoader.FromBytes("probe", ttc);
        _ = probe;
        // In a collection the font offsets begin at byte 12, so this is where the first font's
        // table directory starts.
        var offset = (int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(ttc.AsSpan(12));
        var numTables = System.Buffers.Binary.BinaryPrimitives.ReadUInt16BigEndian(ttc.AsSpan(offset + 4));
        // The directory is 12 bytes plus a 16-byte record per table, with the table's offset at
        // byte 8 of the record and its length at byte 12. Fifteen tables make 252 bytes.
        var header = 12 + 16 * numTables;
        var total = header;
        for (var i = 0; i < numTables; i++)
            total += ((int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(ttc.AsSpan(offset + 12 + 16 * i + 12)) + 3) & ~3;
        var result = new byte[total];
        ttc.AsSpan(offset, header).CopyTo(result);
        var at = header;
        // Table offsets in a collection count from the start of the whole file, so each copied
        // record is rewritten to the table's new place. Lengths round up to a multiple of 4, 5
        // becoming 8, exactly as in the sum above; otherwise the tables would overrun the array.
        for (var i = 0; i < numTables; i++)
        {
            var record = 12 + 16 * i;
            var tableOffset = (int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(ttc.AsSpan(offset + record + 8));
            var length = (int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(ttc.AsSpan(offset + record + 12));
            ttc.AsSpan(tableOffset, length).CopyTo(result.AsSpan(at));
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(record + 8), (uint)at);
            at += (length + 3) & ~3;
        }
        return result;
    }

    /// <summary>Four 16-pixel frames side by side in one texture, each a different colour.</summary>
    private static Sprite[] Frames(int count)
    {
        var pixels = new Color32[16 * count * 16];
        var colors = new[] { new Color32(255, 90, 60, 255), new Color32(255, 200, 60, 255), new Color32(80, 220, 120, 255), new Color32(80, 160, 255, 255) };
        for (var y = 0; y < 16; y++)
            for (var x = 0; x < 16 * count; x++)
                pixels[y * 16 * count + x] = colors[x / 16 % colors.Length];
        // Point filtering keeps neighbouring frames from blending at their edges when 16 pixels
        // are drawn as 20.
        var texture = new Texture2D(16 * count, 16) { name = "frames", filterMode = FilterMode.Point };
        texture.SetPixels32(pixels);
        texture.Apply();
        return Enumerable.Range(0, count).Select(i => Sprite.Create(texture, new Rect(i * 16, 0, 16, 16), new Vector2(0.5f, 0.5f), 80f)).ToArray();
    }

    private static unsafe Raylib_cs.Texture2D LoadTexture(Sprite[] frames)
    {
        // Color32 is laid out as four bytes in RGBA order, matching the format given below, so the
        // pixels need no conversion. The rows are identical, so their vertical order makes no
        // difference.
        var t = frames[0].texture;
        var pixels = t.GetPixels32();
        fixed (Color32* p = pixels)
        {
            var image = new Raylib_cs.Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.LoadTextureFromImage(image);
        }
    }

    private static string[] BuildScene(Sprite[] frames, Font font)
    {
        var cameraGo = new GameObject("Camera") { tag = "MainCamera" };
        var camera = cameraGo.AddComponent<Camera>();
        camera.orthographicSize = 4.5f; // 80 pixels per unit
        // Equals the raw side's clear colour of 20, 25, 45 once scaled to 255 and cut to whole
        // numbers.
        camera.backgroundColor = new Color(0.08f, 0.1f, 0.18f, 1f);
        for (var i = 0; i < Sprites; i++)
        {
            var go = new GameObject("Sprite");
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sprite = frames[0];
            // A 16-pixel frame at 80 pixels per unit is 0.2 units; scaled by 1.25 it covers 20
            // pixels, the raw quad's size.
            go.transform.localScale = new Vector3(1.25f, 1.25f, 1f);
            var mover = go.AddComponent<BenchMover>();
            mover.Phase = i * 0.37f;
            // Rows are negated because world y points up while pixel y points down. Sprite 51 gets
            // (-7.2, 3.8), which is pixel (64, 56) from the middle of a 1280 by 720 view, as in
            // RawFrame.
            mover.Center = new Vector3(((i % 50) - 25) * 0.3f, -((i / 50) - 20) * 0.2f, 0f);
            var anim = go.AddComponent<SpriteAnimator>();
            anim.frames = frames;
            anim.framesPerSecond = 12f;
        }
        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<Canvas>();
        var root = (RectTransform)canvasGo.transform;
        var texts = new string[Labels];
        for (var i = 0; i < Labels; i++)
        {
            texts[i] = $"玩家 {i:000} 分数 {i * 137 % 10000}";
            var go = new GameObject("Label");
            var rt = go.AddComponent<RectTransform>();
            rt.SetParent(root, false);
            // Anchor and pivot both sit at the top left, so the position reads as pixels from that
            // corner with y negative downwards: label 7 is at (520, -37), and the raw side draws
            // it at (520, 37).
            rt.anchorMin = rt.anchorMax = new Vector2(0f, 1f);
            rt.pivot = new Vector2(0f, 1f);
            rt.sizeDelta = new Vector2(240f, 20f);
            rt.anchoredPosition = new Vector2(20 + (i % 5) * 250, -20 - (i / 5) * 17);
            var text = go.AddComponent<Text>();
            text.font = font;
            text.fontSize = 18;
            text.text = texts[i];
            text.raycastTarget = false;
        }
        return texts;
    }
}
