/*
 * Checks the quads and line counts that TextGenerator.Populate produces, the growth of the glyph
 * atlas, the mesh of a Text component and the loading of bytes that are no font. Most tests make
 * settings with Settings, populate a generator and read the corners of one character back through
 * Quad. Positions are compared with each other or held against ranges, so that small differences
 * in glyph metrics don't break a test.
 */
using PivraEngine.UI;

namespace PivraEngine.Presentation.Tests;

public sealed class TextGeneratorTests : PresentationTest
{
    /// <summary>
    /// The centred pivot puts the origin in the middle of the extents, so left and bottom
    /// coordinates come out negative.
    /// </summary>
    private static TextGenerationSettings Settings(Vector2 extents, TextAnchor anchor = TextAnchor.UpperLeft, bool wrap = true, bool rich = true) => new()
    {
        font = CjkFont,
        color = Color.white,
        fontSize = 20,
        lineSpacing = 1f,
        richText = rich,
        scaleFactor = 1f,
        textAnchor = anchor,
        horizontalOverflow = wrap ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow,
        verticalOverflow = VerticalWrapMode.Overflow,
        generationExtents = extents,
        pivot = new Vector2(0.5f, 0.5f),
    };

    /// <summary>
    /// The index counts characters of the source string, tags included, so callers can pass what
    /// text.IndexOf returns. Character 2, for example, owns vertices 8 to 11.
    /// </summary>
    private static (Vector3 TL, Vector3 TR, Vector3 BR, Vector3 BL) Quad(TextGenerator g, int c) =>
        (g.verts[4 * c].position, g.verts[4 * c + 1].position, g.verts[4 * c + 2].position, g.verts[4 * c + 3].position);

    [Theory]
    [InlineData("")]
    [InlineData("A")]
    [InlineData("Hello, world")]
    [InlineData("欢迎来到游戏大厅")]
    [InlineData("<color=#ff0000>red</color> <b>bold</b> <size=30>big</size>")]
    [InlineData("two\nlines")]
    [InlineData("emoji [smile] code")]
    public void Emits_four_vertices_per_character_plus_the_trailing_quad(string text)
    {
        var g = new TextGenerator();
        Assert.True(g.Populate(text, Settings(new Vector2(400, 200))));
        // The extra one is the trailing quad: empty text gives 4 vertices and "A" gives 8. Markup
        // counts with its raw length, not with the letters that stay visible.
        Assert.Equal(4 * (text.Length + 1), g.vertexCount);
        Assert.Equal(text.Length + 1, g.characterCount);
    }

    [Fact]
    public void A_visible_glyph_quad_runs_top_left_top_right_bottom_right_bottom_left_and_characters_follow_in_text_order()
    {
        var g = new TextGenerator();
        g.Populate("AB游", Settings(new Vector2(400, 100), wrap: false));
        for (var c = 0; c < 3; c++)
        {
            var (tl, tr, br, bl) = Quad(g, c);
            Assert.True(tr.x > tl.x && tl.y == tr.y, $"char {c}: top edge");
            Assert.True(br.x == tr.x && br.y < tr.y, $"char {c}: right edge");
            Assert.True(bl.x == tl.x && bl.y == br.y, $"char {c}: bottom edge");
        }
        Assert.True(Quad(g, 1).TL.x > Quad(g, 0).TL.x);
        // One unit of slack lets the glyph's box reach slightly into its neighbour's.
        Assert.True(Quad(g, 2).TL.x > Quad(g, 1).TR.x - 1f);
        // The glyph's texture coordinates cover a real area of the atlas.
        Assert.NotEqual(g.verts[0].uv0, g.verts[2].uv0);
    }

    [Fact]
    public void Wrapping_moves_the_word_that_does_not_fit_to_the_next_line()
    {
        var g = new TextGenerator();
        const string text = "aaaa bbbb cccc";
        g.Populate(text, Settings(new Vector2(80, 200)));
        var b = text.IndexOf('b');
        var c = text.IndexOf('c');
        // Glyph widths decide whether "bbbb" still fits beside "aaaa", so two and three lines both
        // pass.
        Assert.True(g.lineCount >= 2);
        var firstLineY = Quad(g, 0).TL.y;
        var cY = Quad(g, c).TL.y;
        Assert.True(cY < firstLineY, "the last word wrapped below the first line");
        // A wrapped word starts at the left edge again, not where the previous line ended.
        var wrapped = Quad(g, b).TL.y < firstLineY ? b : c;
        // The first letter of the wrapped word is held against the second letter of the text, with
        // 5 units to spare; a word that merely dropped down without returning to the left would
        // start far beyond that.
        Assert.True(Quad(g, wrapped).TL.x < Quad(g, 1).TL.x + 5f);

        var unwrapped = new TextGenerator();
        unwrapped.Populate(text, Settings(new Vector2(80, 200), wrap: false));
        // The width is the same 80 as above, so the overflow mode alone accounts for the single
        // line.
        Assert.Equal(1, unwrapped.lineCount);
    }

    [Fact]
    public void Cjk_text_breaks_between_any_two_characters()
    {
        var g = new TextGenerator();
        g.Populate("一二三四五六七八九十", Settings(new Vector2(60, 300)));
        // The text has no spaces, so every break falls between two ideographs. At about 20 units
        // each, three fit into 60 and ten need about four lines; asking for three leaves room for
        // the metrics.
        Assert.True(g.lineCount >= 3, $"{g.lineCount} lines");
        Assert.True(Quad(g, 9).TL.y < Quad(g, 0).TL.y);
    }

    [Fact]
    public void Rich_text_tags_take_zero_width_quads_and_colour_and_size_the_text_between_them()
    {
        var g = new TextGenerator();
        const string text = "a<color=#00ff00>b</color><size=40>c</size>";
        g.Populate(text, Settings(new Vector2(400, 100), wrap: false));
        var tagChar = text.IndexOf('<');
        // The first '<' is at index 1, right after "a"; its left and right edges must coincide.
        var (tl, tr, _, _) = Quad(g, tagChar);
        Assert.Equal(tl.x, tr.x);
        var b = text.IndexOf('b');
        Assert.Equal(new Color32(0, 255, 0, 255), g.verts[4 * b].color);
        // The "a" before the tag keeps the white of the settings.
        Assert.Equal(new Color32(255, 255, 255, 255), g.verts[0].color);
        // Searching for 'c' alone would stop at the "c" of "color", at index 2; "c<" finds the
        // visible letter before its closing tag.
        var c = text.IndexOf("c<", StringComparison.Ordinal);
        var heightA = Quad(g, 0).TL.y - Quad(g, 0).BL.y;
        var heightC = Quad(g, c).TL.y - Quad(g, c).BL.y;
        // The font size doubles, but "a" and "c" are different shapes, so the test asks for 1.5
        // times the height and not for exactly 2.
        Assert.True(heightC > heightA * 1.5f, $"size 40 glyph {heightC} against size 20 glyph {heightA}");

        var bold = new TextGenerator();
        bold.Populate("m<b>m</b>", Settings(new Vector2(400, 100), wrap: false));
        var normalWidth = Quad(bold, 0).TR.x - Quad(bold, 0).TL.x;
        // The tag "<b>" takes indices 1 to 3, which makes the second "m" character 4.
        var boldWidth = Quad(bold, 4).TR.x - Quad(bold, 4).TL.x;
        Assert.True(boldWidth > normalWidth, $"bold {boldWidth} against normal {normalWidth}");

        var plain = new TextGenerator();
        plain.Populate(text, Settings(new Vector2(800, 100), wrap: false, rich: false));
        var (ptl, ptr, _, _) = Quad(plain, tagChar);
        Assert.True(ptr.x > ptl.x, "with rich text off the tag is drawn as text");
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, -1)]
    [InlineData(TextAnchor.MiddleCenter, 0)]
    [InlineData(TextAnchor.LowerRight, 1)]
    public void Alignment_places_the_line_against_the_rectangle(TextAnchor anchor, int side)
    {
        var g = new TextGenerator();
        g.Populate("Hi", Settings(new Vector2(300, 100), anchor));
        var left = Quad(g, 0).TL.x;
        var right = Quad(g, 1).TR.x;
        var middle = (left + right) / 2f;
        // The rectangle reaches from -150 to 150 across and from -50 to 50 upwards. The ranges
        // below leave up to 10 units for the blank margin beside a glyph.
        switch (side)
        {
            case -1: Assert.InRange(left, -150f, -140f); Assert.True(Quad(g, 0).TL.y > 30f); break;
            case 0: Assert.InRange(middle, -6f, 6f); break;
            default: Assert.InRange(right, 140f, 151f); Assert.True(Quad(g, 0).BL.y < -30f); break;
        }
    }

    [Fact]
    public void The_glyph_texture_grows_for_many_new_characters_and_tells_texts_it_was_rebuilt()
    {
        var font = FontLoader.FromFile(CjkFontPath)!;
        var rebuilt = 0;
        // The event reports any font, so only rebuilds of the one loaded here are counted.
        void OnRebuilt(Font f) { if (f == font) rebuilt++; }
        FontUpdateTracker.textureRebuilt += OnRebuilt;
        try
        {
            var g = new TextGenerator();
            var settings = Settings(new Vector2(2000, 2000));
            settings.font = font;
            settings.fontSize = 32;
            // One glyph is laid out first, so that the size read next is that of an atlas already
            // in use.
            g.Populate("小", settings);
            var before = FontAtlas.Of(font).Size;
            // These are 600 different ideographs, U+4E00 to U+5057. As none repeats, each needs a
            // glyph of its own in the atlas.
            var many = new string(Enumerable.Range(0x4E00, 600).Select(i => (char)i).ToArray());
            g.Populate(many, settings);
            Assert.True(FontAtlas.Of(font).Size > before);
            Assert.True(rebuilt > 0);
            // After the rebuild every character still has a glyph with texture coordinates inside the atlas.
            for (var c = 0; c < many.Length; c++)
            {
                var uv = g.verts[4 * c].uv0;
                Assert.InRange(uv.x, 0f, 1f);
                Assert.InRange(uv.y, 0f, 1f);
                Assert.True(g.verts[4 * c + 1].position.x > g.verts[4 * c].position.x, $"char {c} has a glyph");
            }
        }
        finally { FontUpdateTracker.textureRebuilt -= OnRebuilt; }
    }

    [Fact]
    public void A_text_component_builds_its_mesh_without_the_trailing_quad_and_rebuilds_on_change()
    {
        var canvas = NewCanvas();
        var text = Element<Text>(canvas, "Label", Vector2.zero, new Vector2(300, 60));
        text.font = CjkFont;
        text.text = "你好";
        Step();
        // Two characters make 8 vertices; the generator's own count for them would be 12.
        Assert.Equal(8, text.canvasRenderer.Mesh.currentVertCount);
        text.text = "你好吗";
        Step();
        Assert.Equal(12, text.canvasRenderer.Mesh.currentVertCount);
    }

    [Fact]
    public void Data_that_is_not_a_font_gives_no_font_and_a_log_line()
    {
        // The name goes in with the bytes so that the error line can be recognised by it.
        Assert.Null(FontLoader.FromBytes("junk", new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 }));
        Assert.Contains(Messages, m => m.Type == LogType.Error && m.Text.Contains("junk"));
    }
}
