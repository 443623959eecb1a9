using System.Runtime.CompilerServices;
using Raylib_cs;

namespace PivraEngine.UI;

/// <summary>A rasterised glyph: its place in the atlas and its metrics in pixels.</summary>
internal struct GlyphEntry
{
    public int X, Y, Width, Height;
    public int OffsetX, OffsetY, Advance;
    public byte[] Coverage;
}

/// <summary>
/// The glyph texture of one font: glyphs of any size and weight are rasterised on first use and
/// packed into one texture, so one text (with rich-text sizes and bold) draws from one texture.
/// When the texture is full it doubles and every glyph is packed again; that moves glyphs, so
/// <see cref="FontUpdateTracker.textureRebuilt"/> tells the texts drawn with the font to build their
/// meshes again. CPU only: the drawing layer uploads <see cref="texture"/> when it changes.
/// </summary>
internal sealed class FontAtlas
{
    private const int StartSize = 256;
    private const int MaxSize = 4096;
    private static readonly ConditionalWeakTable<Font, FontAtlas> _byFont = new();

    private readonly Font _font;
    private readonly FontFile? _file;
    private readonly Dictionary<long, GlyphEntry> _glyphs = new();
    private int _size = StartSize;
    private int _shelfX, _shelfY, _shelfHeight;
    private readonly List<int> _missing = new();
    private bool _fullReported;

    public Texture2D texture { get; private set; }

    private FontAtlas(Font font)
    {
        _font = font;
        var data = font.fontData;
        if (data is null) Debug.LogError($"Font '{font.name}' has no data");
        else
        {
            _file = FontFile.TryRead(data, out var error);
            if (_file is null) Debug.LogError($"Font '{font.name}' cannot be read: {error}");
            else if (!ReferenceEquals(_file.Ttf, data)) font.KeepOnly(_file.Ttf);
        }
        texture = new Texture2D(_size, _size) { name = font.name + " atlas" };
        texture.Apply();
        _host = EngineHost.HasCurrent ? EngineHost.Current : null;
    }

    public static FontAtlas Of(Font font) => _byFont.GetValue(font, f => new FontAtlas(f));

    // The drawing layer keeps a texture's GPU copy until the texture is destroyed, so the glyph
    // texture goes with its font: when the font is destroyed, or else when it is collected (a font
    // a script loaded from a file and let go of, for one).
    private readonly EngineHost? _host;

    /// <summary>Destroys the glyph texture of a font that is being destroyed.</summary>
    internal static void Release(Font font)
    {
        if (!_byFont.TryGetValue(font, out var atlas)) return;
        _byFont.Remove(font);
        GC.SuppressFinalize(atlas);
        Object.DestroyImmediate(atlas.texture);
    }

    // Runs on the finalizer thread: the destruction waits for the main thread's next frame. An
    // exception here would end the process, so a host that can no longer take work is left alone.
    ~FontAtlas()
    {
        var glyphs = texture;
        try { _host?.Post(() => Object.DestroyImmediate(glyphs)); }
        catch (ObjectDisposedException) { }
    }

    public bool IsUsable => _file is not null;

    /// <summary>Font units per em-line: pixel size s gives s / (ascent - descent) pixels per unit.</summary>
    public float Ascent(int pixelSize) => _file is null ? pixelSize * 0.8f : pixelSize * (float)_file.Ascent / (_file.Ascent - _file.Descent);

    public float Descent(int pixelSize) => _file is null ? -pixelSize * 0.2f : pixelSize * (float)_file.Descent / (_file.Ascent - _file.Descent);

    public float LineHeight(int pixelSize) => _file is null ? pixelSize * 1.15f
        : pixelSize * (float)(_file.Ascent - _file.Descent + _file.LineGap) / (_file.Ascent - _file.Descent);

    public int Version { get; private set; }

    private static long Key(int codepoint, int pixelSize, bool bold) => ((long)codepoint << 20) | ((long)pixelSize << 1) | (bold ? 1L : 0L);

    public bool TryGet(int codepoint, int pixelSize, bool bold, out GlyphEntry glyph) =>
        _glyphs.TryGetValue(Key(codepoint, pixelSize, bold), out glyph);

    /// <summary>Queues a glyph for <see cref="AddMissing"/> unless it is already there.</summary>
    public void Request(int codepoint, int pixelSize, bool bold)
    {
        if (_file is null || pixelSize <= 0) return;
        if (_glyphs.ContainsKey(Key(codepoint, pixelSize, bold))) return;
        _missing.Add(codepoint);
        _missing.Add(pixelSize);
        _missing.Add(bold ? 1 : 0);
    }

    /// <summary>Rasterises the queued glyphs; true when the texture was rebuilt (glyphs moved).</summary>
    public bool AddMissing()
    {
        if (_missing.Count == 0 || _file is null) return false;
        var rebuilt = false;
        var groups = new Dictionary<(int Size, bool Bold), List<int>>();
        for (var i = 0; i < _missing.Count; i += 3)
        {
            var key = (_missing[i + 1], _missing[i + 2] == 1);
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<int>();
            if (!list.Contains(_missing[i])) list.Add(_missing[i]);
        }
        _missing.Clear();
        foreach (var ((size, bold), codepoints) in groups)
            foreach (var (codepoint, glyph) in Rasterise(codepoints, size, bold))
            {
                var placed = glyph;
                if (!Place(ref placed))
                {
                    if (_size < MaxSize)
                    {
                        Grow();
                        rebuilt = true;
                    }
                    if (!Place(ref placed))
                    {
                        if (!_fullReported) Debug.LogWarning($"Font '{_font.name}': the glyph texture is full at {_size} x {_size}; some characters are not drawn");
                        _fullReported = true;
                        continue;
                    }
                }
                _glyphs[Key(codepoint, size, bold)] = placed;
                Blit(placed);
            }
        texture.Apply();
        Version++;
        if (rebuilt) FontUpdateTracker.RaiseRebuilt(_font);
        return rebuilt;
    }

    private unsafe List<(int, GlyphEntry)> Rasterise(List<int> codepoints, int size, bool bold)
    {
        var result = new List<(int, GlyphEntry)>(codepoints.Count);
        var cps = codepoints.ToArray();
        GlyphInfo* infos;
        fixed (byte* data = _file!.Ttf)
        fixed (int* cp = cps)
            infos = Raylib.LoadFontData(data, _file.Ttf.Length, size, cp, cps.Length, FontType.Default);
        if (infos is null)
        {
            Debug.LogError($"Font '{_font.name}': glyphs of size {size} could not be rasterised");
            return result;
        }
        try
        {
            for (var i = 0; i < cps.Length; i++)
            {
                var info = infos[i];
                var w = info.Image.Width;
                var h = info.Image.Height;
                var coverage = new byte[Math.Max(0, w) * Math.Max(0, h)];
                if (info.Image.Data is not null && coverage.Length > 0)
                    new ReadOnlySpan<byte>(info.Image.Data, coverage.Length).CopyTo(coverage);
                var advance = info.AdvanceX;
                if (bold && w > 0)
                {
                    var extra = Math.Max(1, size / 24);
                    coverage = Embolden(coverage, w, h, extra);
                    w += extra;
                    advance += extra;
                }
                result.Add((cps[i], new GlyphEntry
                {
                    Width = w, Height = h, OffsetX = info.OffsetX, OffsetY = info.OffsetY, Advance = advance, Coverage = coverage,
                }));
            }
        }
        finally
        {
            Raylib.UnloadFontData(infos, cps.Length);
        }
        return result;
    }

    /// <summary>Thickens strokes by smearing coverage to the right.</summary>
    private static byte[] Embolden(byte[] src, int w, int h, int extra)
    {
        var nw = w + extra;
        var dst = new byte[nw * h];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < nw; x++)
            {
                byte max = 0;
                for (var k = 0; k <= extra; k++)
                {
                    var sx = x - k;
                    if (sx >= 0 && sx < w && src[y * w + sx] > max) max = src[y * w + sx];
                }
                dst[y * nw + x] = max;
            }
        return dst;
    }

    private bool Place(ref GlyphEntry g)
    {
        var w = g.Width + 1;
        var h = g.Height + 1;
        if (w > _size || h > _size) return false;
        if (_shelfX + w > _size)
        {
            _shelfY += _shelfHeight;
            _shelfX = 0;
            _shelfHeight = 0;
        }
        if (_shelfY + h > _size) return false;
        g.X = _shelfX + 1;
        g.Y = _shelfY + 1;
        _shelfX += w;
        _shelfHeight = Math.Max(_shelfHeight, h);
        return true;
    }

    private void Grow()
    {
        var entries = _glyphs.ToArray();
        _glyphs.Clear();
        _size = Math.Min(MaxSize, _size * 2);
        _shelfX = _shelfY = _shelfHeight = 0;
        var old = texture;
        texture = new Texture2D(_size, _size) { name = old.name };
        Object.DestroyImmediate(old);
        // Taller glyphs first keeps the shelves tight.
        foreach (var (key, glyph) in entries.OrderByDescending(e => e.Value.Height))
        {
            var g = glyph;
            if (!Place(ref g)) continue;
            _glyphs[key] = g;
            Blit(g);
        }
    }

    /// <summary>Writes a glyph's coverage as white with alpha. Atlas places count rows from the top;
    /// texture pixels count them from the bottom.</summary>
    private void Blit(in GlyphEntry g)
    {
        var p = TexturePixels.For(texture);
        for (var y = 0; y < g.Height; y++)
            for (var x = 0; x < g.Width; x++)
            {
                var a = g.Coverage[y * g.Width + x];
                p.Pixels[(_size - 1 - g.Y - y) * _size + g.X + x] = new Color32(255, 255, 255, a);
            }
    }

    public int Size => _size;
}

/// <summary>Tells texts when the glyph texture of their font was rebuilt, so they build their meshes again.</summary>
public static class FontUpdateTracker
{
    private static readonly HashSet<Text> _tracked = new();

    /// <summary>Raised on the main thread after a font's glyph texture was rebuilt.</summary>
    public static event Action<Font>? textureRebuilt;

    public static void TrackText(Text t) => _tracked.Add(t);

    public static void UntrackText(Text t) => _tracked.Remove(t);

    internal static void RaiseRebuilt(Font font)
    {
        foreach (var t in _tracked.ToArray())
            if (t && t.font == font) t.FontTextureChanged();
        try { textureRebuilt?.Invoke(font); }
        catch (Exception e) { Debug.LogException(e); }
    }
}
