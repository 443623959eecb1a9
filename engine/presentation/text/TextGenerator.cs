/*
 * Turns a string and its settings into quads over a glyph atlas, plus per-character and per-line
 * records. Populate works in a fixed order: parse styles, request glyphs, read advances, split
 * lines, measure them, place vertices; each stage reads what earlier ones left in the shared
 * arrays and spans. A repeated call with equal input and an unchanged atlas keeps the previous
 * results. The preferred-size methods go through Populate too, so they can replace the current
 * vertices, characters and lines with those of the measuring layout.
 */
using PivraEngine.UI;

namespace PivraEngine;

/// <summary>
/// Lays out text with a font: size, alignment, line spacing, wrapping and rich-text colour, size and
/// bold tags. It emits four vertices per character of the text, in text order (top left, top right,
/// bottom right, bottom left), and then four for the position after the last character; characters
/// that draw nothing (blanks, line breaks, tag characters, text cut off below the rectangle) get a
/// zero-width quad where the pen stands. Positions are pixels relative to the rectangle's pivot.
/// </summary>
public sealed class TextGenerator
{
    private readonly List<UIVertex> _verts = new();
    private readonly List<UICharInfo> _characters = new();
    private readonly List<UILineInfo> _lines = new();
    /// <summary>
    /// Parallel arrays indexed by character position, reused between calls; they may be longer than
    /// the text, so entries past its end are stale.
    /// </summary>
    private CharStyle[] _styles = Array.Empty<CharStyle>();
    private int[] _pixelSizes = Array.Empty<int>();
    private float[] _advances = Array.Empty<float>();
    private readonly List<(int Start, int End)> _spans = new();
    private string? _lastText;
    private TextGenerationSettings _lastSettings;
    private int _lastAtlasVersion = -1;

    public TextGenerator() { }

    public TextGenerator(int initialCapacity) => _verts.Capacity = Math.Max(0, (initialCapacity + 1) * 4);

    public IList<UIVertex> verts => _verts;
    public IList<UICharInfo> characters => _characters;
    public IList<UILineInfo> lines => _lines;
    public int vertexCount => _verts.Count;
    public int characterCount => _characters.Count;
    public int lineCount => _lines.Count;
    public int characterCountVisible { get; private set; }
    public Rect rectExtents { get; private set; }
    public int fontSizeUsedForBestFit { get; private set; }

    public bool PopulateWithErrors(string str, TextGenerationSettings settings, GameObject? context)
    {
        var ok = Populate(str, settings);
        if (!ok) Debug.LogWarning($"Text '{Shorten(str)}' on '{context?.name}' could not be generated: the font cannot be read", context);
        return ok;
    }

    /// <summary>Lays the text out; false when the font is missing or unreadable (no vertices then).</summary>
    public bool Populate(string str, TextGenerationSettings settings)
    {
        str ??= "";
        var atlas = settings.font is { } f && f ? FontAtlas.Of(f) : null;
        // The vertices hold coordinates into the atlas, so a changed atlas version forces a new
        // layout even for the same text. On a hit the spans and advances stay valid too, which
        // GetPreferredWidth relies on.
        if (atlas is not null && str == _lastText && SameSettings(settings, _lastSettings) && atlas.Version == _lastAtlasVersion)
            return true;
        _verts.Clear();
        _characters.Clear();
        _lines.Clear();
        characterCountVisible = 0;
        if (atlas is null || !atlas.IsUsable) { _lastText = null; return false; }

        var n = str.Length;
        Grow(n);
        var scale = settings.scaleFactor > 0f ? settings.scaleFactor : 1f;
        var baseSize = Math.Max(1, settings.fontSize);
        fontSizeUsedForBestFit = baseSize;
        RichText.Parse(str, settings.richText, settings.color, baseSize, settings.fontStyle, _styles);

        // All glyphs are requested before any is looked up: AddMissing handles the whole batch,
        // and the next loop can then read the advances of glyphs new to the atlas.
        for (var i = 0; i < n; i++)
        {
            _pixelSizes[i] = Math.Max(1, (int)MathF.Round(_styles[i].Size * scale));
            if (Draws(str, i, out var cp)) atlas.Request(cp, _pixelSizes[i], _styles[i].Bold);
        }
        atlas.AddMissing();
        for (var i = 0; i < n; i++)
        {
            _advances[i] = 0f;
            if (!Draws(str, i, out var cp)) continue;
            if (cp == '\t')
                _advances[i] = atlas.TryGet(' ', _pixelSizes[i], _styles[i].Bold, out var space) ? space.Advance * 4 : _pixelSizes[i] * 2;
            else if (atlas.TryGet(cp, _pixelSizes[i], _styles[i].Bold, out var g)) _advances[i] = g.Advance;
        }

        var width = settings.generationExtents.x * scale;
        var height = settings.generationExtents.y * scale;
        var wrap = settings.horizontalOverflow == HorizontalWrapMode.Wrap && width > 0f;
        BreakLines(str, wrap ? width : float.PositiveInfinity);

        // Line metrics, then how many lines fit.
        var basePixels = Math.Max(1, (int)MathF.Round(baseSize * scale));
        var spacing = settings.lineSpacing;
        float total = 0f, lastHeight = 0f;
        var shown = _spans.Count;
        for (var l = 0; l < _spans.Count; l++)
        {
            var (_, lineHeight) = LineMetrics(atlas, str, _spans[l], basePixels);
            // The first line is kept even when it is taller than the rectangle, and half a pixel
            // of overshoot is tolerated. With lines of 20 at spacing 1 and a height of 50, the
            // third would reach 60 and is cut.
            if (settings.verticalOverflow == VerticalWrapMode.Truncate && height > 0f && l > 0 && total + lineHeight > height + 0.5f)
            {
                shown = l;
                break;
            }
            total += lineHeight * spacing;
            lastHeight = lineHeight;
        }
        // The last line counts at its plain height, without spacing: two lines of 20 at spacing
        // 1.5 add up to 60, corrected by 20 × -0.5 to 50.
        total += lastHeight * (1f - spacing);

        var left = -settings.pivot.x * width;
        var bottom = -settings.pivot.y * height;
        var top = bottom + height;
        // The anchor numbers run row by row, three to a row: 5 gives column 2, flush right, and
        // row 1, vertically centred.
        var column = (int)settings.textAnchor % 3;
        var row = (int)settings.textAnchor / 3;
        // Y grows upwards and y is the top of the first line. With bottom 0, height 100 and total
        // 40, centring starts at 70, leaving 30 above and below.
        var y = row switch { 0 => top, 1 => top - (height - total) * 0.5f, _ => bottom + total };
        rectExtents = new Rect(left, bottom, width, height);

        var penX = left;
        var baseline = y - atlas.Ascent(basePixels);
        // Empty text still gets one line but no characters, so the closing quad takes its height
        // from these base-size metrics.
        var ascent = atlas.Ascent(basePixels);
        var descent = atlas.Descent(basePixels);
        var size = (float)atlas.Size;
        for (var l = 0; l < shown; l++)
        {
            var (start, end) = _spans[l];
            var (lineAscent, lineHeight) = LineMetrics(atlas, str, _spans[l], basePixels);
            var lineWidth = VisibleWidth(str, start, end);
            penX = column switch { 0 => left, 1 => left + (width - lineWidth) * 0.5f, _ => left + width - lineWidth };
            baseline = y - lineAscent;
            _lines.Add(new UILineInfo { startCharIdx = start, height = (int)MathF.Ceiling(lineHeight), topY = y, leading = lineHeight * (spacing - 1f) });
            for (var i = start; i < end; i++)
            {
                var style = _styles[i];
                var px = _pixelSizes[i];
                ascent = atlas.Ascent(px);
                descent = atlas.Descent(px);
                _characters.Add(new UICharInfo { cursorPos = new Vector2(penX, y), charWidth = _advances[i] });
                if (Draws(str, i, out var cp) && cp is not (' ' or '\t' or '\u3000') && atlas.TryGet(cp, px, style.Bold, out var g) && g.Width > 0 && g.Height > 0)
                {
                    var x0 = penX + g.OffsetX;
                    // OffsetY counts down from the ascent line: with baseline 50, ascent 16 and
                    // offset 4 the glyph's top is at 62.
                    var y1 = baseline + ascent - g.OffsetY;
                    var x1 = x0 + g.Width;
                    var y0 = y1 - g.Height;
                    // Italics slant about the baseline: an edge 10 pixels above it moves 2 to the
                    // right, one below it moves left.
                    var shear = style.Italic ? 0.2f : 0f;
                    var u0 = g.X / size;
                    var u1 = (g.X + g.Width) / size;
                    var v1 = 1f - g.Y / size;
                    var v0 = 1f - (g.Y + g.Height) / size;
                    Color32 c = style.Color;
                    AddVertex(x0 + (y1 - baseline) * shear, y1, c, u0, v1);
                    AddVertex(x1 + (y1 - baseline) * shear, y1, c, u1, v1);
                    AddVertex(x1 + (y0 - baseline) * shear, y0, c, u1, v0);
                    AddVertex(x0 + (y0 - baseline) * shear, y0, c, u0, v0);
                    characterCountVisible++;
                }
                else
                {
                    AddEmpty(penX, baseline + ascent, baseline + descent, style.Color);
                }
                penX += _advances[i];
            }
            y -= lineHeight * spacing;
        }
        // Characters cut off below the rectangle, then the position after the text.
        var hiddenFrom = shown < _spans.Count ? _spans[shown].Start : n;
        for (var i = hiddenFrom; i < n; i++)
        {
            // Cut-off characters still get an entry and a quad at the last pen position, so
            // character i keeps vertices 4i to 4i + 3.
            _characters.Add(new UICharInfo { cursorPos = new Vector2(penX, baseline + ascent), charWidth = 0f });
            AddEmpty(penX, baseline + ascent, baseline + descent, settings.color);
        }
        _characters.Add(new UICharInfo { cursorPos = new Vector2(penX, baseline + ascent), charWidth = 0f });
        AddEmpty(penX, baseline + ascent, baseline + descent, settings.color);
        if (_lines.Count == 0) _lines.Add(new UILineInfo { startCharIdx = 0, height = (int)MathF.Ceiling(atlas.LineHeight(basePixels)), topY = y });

        _lastText = str;
        _lastSettings = settings;
        _lastAtlasVersion = atlas.Version;
        return true;
    }

    /// <summary>The width the text needs on one line per paragraph, in pixels.</summary>
    public float GetPreferredWidth(string str, TextGenerationSettings settings)
    {
        settings.horizontalOverflow = HorizontalWrapMode.Overflow;
        settings.verticalOverflow = VerticalWrapMode.Overflow;
        settings.generationExtents = Vector2.zero;
        settings.textAnchor = TextAnchor.UpperLeft;
        if (!Populate(str, settings)) return 0f;
        var max = 0f;
        foreach (var (start, end) in _spans) max = Math.Max(max, VisibleWidth(str ?? "", start, end));
        return max;
    }

    /// <summary>The height the text needs at the given width, in pixels.</summary>
    public float GetPreferredHeight(string str, TextGenerationSettings settings)
    {
        settings.verticalOverflow = VerticalWrapMode.Overflow;
        settings.textAnchor = TextAnchor.UpperLeft;
        settings.pivot = new Vector2(0f, 1f);
        if (!Populate(str, settings) || _lines.Count == 0) return 0f;
        var last = _lines[^1];
        // The distance between the first and last line tops plus the last height: tops 0, -20 and
        // -40 with height 20 give 60.
        return last.topY == _lines[0].topY && _lines.Count == 1 ? last.height : _lines[0].topY - last.topY + last.height;
    }

    public void Invalidate() => _lastText = null;

    /// <summary>
    /// Fills the spans with half-open ranges that cover the text without gaps. A line break belongs
    /// to the line it ends, so "ab\n" gives (0, 3) and an empty (3, 3); even empty text yields one
    /// span. Needs the advances of the current text.
    /// </summary>
    private void BreakLines(string str, float maxWidth)
    {
        _spans.Clear();
        var lineStart = 0;
        var pen = 0f;
        var lastBreak = -1;
        for (var i = 0; i < str.Length; i++)
        {
            var c = str[i];
            if (c == '\n')
            {
                _spans.Add((lineStart, i + 1));
                lineStart = i + 1;
                pen = 0f;
                lastBreak = -1;
                continue;
            }
            if (IsCjk(c) && i > lineStart) lastBreak = i;
            var a = _advances[i];
            // Blanks may hang over the edge, and zero-advance characters such as tags don't
            // trigger a break. Requiring i > lineStart keeps a character wider than the limit from
            // producing an empty line before it.
            if (pen + a > maxWidth && i > lineStart && a > 0f && !char.IsWhiteSpace(c))
            {
                var breakAt = lastBreak > lineStart ? lastBreak : i;
                _spans.Add((lineStart, breakAt));
                lineStart = breakAt;
                pen = 0f;
                // The characters carried over to the new line are measured again. For "aa bb" with
                // advances of 10 and a limit of 45, the last b overflows at 50, the break falls at
                // 3 and the pen restarts at 10.
                for (var k = breakAt; k < i; k++) pen += _advances[k];
                lastBreak = -1;
            }
            pen += a;
            if (c == ' ' || c == '\t' || IsCjk(c)) lastBreak = i + 1;
        }
        _spans.Add((lineStart, str.Length));
    }

    /// <summary>
    /// Drops trailing blanks and tags first; otherwise the blank at a wrap point would push centred
    /// and right-aligned lines to the left.
    /// </summary>
    private float VisibleWidth(string str, int start, int end)
    {
        while (end > start && (str[end - 1] is ' ' or '\n' or '\r' or '\t' || _styles[end - 1].IsTag && _advances[end - 1] == 0f)) end--;
        var w = 0f;
        for (var i = start; i < end; i++) w += _advances[i];
        return w;
    }

    /// <summary>
    /// Takes the tallest ascent and line height among the characters, so one large word raises its
    /// whole line. A line with only tags or a line break falls back to the base size and so keeps
    /// its height.
    /// </summary>
    private (float Ascent, float Height) LineMetrics(FontAtlas atlas, string str, (int Start, int End) span, int basePixels)
    {
        var ascent = 0f;
        var height = 0f;
        for (var i = span.Start; i < span.End; i++)
        {
            if (_styles[i].IsTag || str[i] == '\n') continue;
            ascent = Math.Max(ascent, atlas.Ascent(_pixelSizes[i]));
            height = Math.Max(height, atlas.LineHeight(_pixelSizes[i]));
        }
        if (height == 0f) return (atlas.Ascent(basePixels), atlas.LineHeight(basePixels));
        return (ascent, height);
    }

    /// <summary>
    /// Tells whether character i has a codepoint to look up; blanks do, because their advance is
    /// needed. A surrogate pair yields its codepoint at the first half and false at the second,
    /// while a lone half yields false. The styles must be parsed first, since tag characters are
    /// skipped.
    /// </summary>
    private bool Draws(string str, int i, out int codepoint)
    {
        codepoint = 0;
        if (_styles[i].IsTag) return false;
        var c = str[i];
        if (c is '\n' or '\r' || char.IsLowSurrogate(c)) return false;
        if (char.IsHighSurrogate(c))
        {
            if (i + 1 >= str.Length || !char.IsLowSurrogate(str[i + 1])) return false;
            codepoint = char.ConvertToUtf32(c, str[i + 1]);
            return true;
        }
        codepoint = c;
        return true;
    }

    private static bool IsCjk(char c) =>
        c is >= '\u2E80' and <= '\u9FFF' or >= '\uAC00' and <= '\uD7AF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFFEF';

    private void AddVertex(float x, float y, Color32 color, float u, float v)
    {
        var vertex = UIVertex.simpleVert;
        vertex.position = new Vector3(x, y, 0f);
        vertex.color = color;
        vertex.uv0 = new Vector2(u, v);
        _verts.Add(vertex);
    }

    private void AddEmpty(float x, float top, float bottom, Color color)
    {
        Color32 c = color;
        AddVertex(x, top, c, 0f, 0f);
        AddVertex(x, top, c, 0f, 0f);
        AddVertex(x, bottom, c, 0f, 0f);
        AddVertex(x, bottom, c, 0f, 0f);
    }

    /// <summary>
    /// Old contents are dropped, not copied, so this must run before the styles are parsed.
    /// Doubling limits reallocation: from 100 entries, 120 characters give 200.
    /// </summary>
    private void Grow(int n)
    {
        if (_styles.Length >= n) return;
        var size = Math.Max(n, _styles.Length * 2);
        _styles = new CharStyle[size];
        _pixelSizes = new int[size];
        _advances = new float[size];
    }

    /// <summary>
    /// Covers each setting that Populate reads; one left out would let a stale layout be reused
    /// when only that one changed.
    /// </summary>
    private static bool SameSettings(in TextGenerationSettings a, in TextGenerationSettings b) =>
        a.font == b.font && a.color == b.color && a.fontSize == b.fontSize && a.lineSpacing == b.lineSpacing && a.richText == b.richText
        && a.scaleFactor == b.scaleFactor && a.fontStyle == b.fontStyle && a.textAnchor == b.textAnchor
        && a.verticalOverflow == b.verticalOverflow && a.horizontalOverflow == b.horizontalOverflow
        && a.generationExtents == b.generationExtents && a.pivot == b.pivot;

    private static string Shorten(string s) => s.Length <= 20 ? s : s[..20] + "…";
}
