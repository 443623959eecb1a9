using PivraEngine;
using PivraEngine.UI;

namespace PivraToolkit.Tests;

/// <summary>
/// The emoji text's mesh against the layout of its own text generator, vertex by vertex: the
/// generator's quad of character c is vertices 4c to 4c+3 (top left, top right, bottom right,
/// bottom left), in pixels; the canvas has scale 1, so a pixel is a unit.
/// </summary>
public sealed class EmojiMeshTests : TweenTest
{
    private const string CjkFontPath = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc";
    private static Font? _font;

    // A header line, then code lines: number, code, name, x, y, size.
    private const string Table = "id\tcode\tname\tx\ty\tsize\n1\t[smile]\tsmile\t0.25\t0.5\t0.125\n2\t[cat]\tcat\t0.5\t0.75\t0.25\n";

    private static readonly EmojiInfo Smile = new() { x = 0.25f, y = 0.5f, size = 0.125f };
    private static readonly EmojiInfo Cat = new() { x = 0.5f, y = 0.75f, size = 0.25f };

    private static Font CjkFont => _font ??= FontLoader.FromFile(CjkFontPath)
        ?? throw new InvalidOperationException($"{CjkFontPath} is missing: install fonts-wqy-microhei");

    public EmojiMeshTests() => EmojiText.ResetEmojiIndex();

    public override void Dispose()
    {
        EmojiText.ResetEmojiIndex();
        base.Dispose();
    }

    private static EmojiText NewText(string text, Vector2 size, string? table = Table, TextAnchor alignment = TextAnchor.UpperLeft)
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var go = new GameObject("Label");
        var rt = go.AddComponent<RectTransform>();
        rt.SetParent(canvas.transform, false);
        rt.sizeDelta = size;
        var label = go.AddComponent<EmojiText>();
        label.font = CjkFont;
        label.fontSize = 32;
        label.alignment = alignment;
        if (table is not null) label.Emoji = new TextAsset(table) { name = "emoji" };
        label.text = text;
        return label;
    }

    /// <summary>The mesh the graphic built, as the engine hands it to the graphic's mesh modifiers.</summary>
    private static List<UIVertex> Mesh(Text label)
    {
        var capture = label.GetComponent<MeshCapture>() ?? label.gameObject.AddComponent<MeshCapture>();
        label.Rebuild();
        return capture.Vertices;
    }

    private sealed class MeshCapture : MonoBehaviour, IMeshModifier
    {
        public List<UIVertex> Vertices { get; } = new();

        public void ModifyMesh(VertexHelper verts)
        {
            Vertices.Clear();
            for (var i = 0; i < verts.currentVertCount; i++)
            {
                var v = default(UIVertex);
                verts.PopulateUIVertex(ref v, i);
                Vertices.Add(v);
            }
        }
    }

    /// <summary>The generator's quad of character <paramref name="c"/>, moved left by <paramref name="shift"/>.</summary>
    private static UIVertex[] Glyph(Text label, int c, float shift = 0f)
    {
        var verts = label.cachedTextGenerator.verts;
        var quad = new UIVertex[4];
        for (var k = 0; k < 4; k++)
        {
            quad[k] = verts[4 * c + k];
            quad[k].position.x -= shift;
        }
        return quad;
    }

    private static float X(Text label, int vertex) => label.cachedTextGenerator.verts[vertex].position.x;

    private static void SameQuad(UIVertex[] expected, List<UIVertex> mesh, int quad, string what)
    {
        for (var k = 0; k < 4; k++)
        {
            var e = expected[k];
            var a = mesh[4 * quad + k];
            Assert.True(Near(e.position.x, a.position.x) && Near(e.position.y, a.position.y),
                $"{what}, corner {k}: expected {e.position}, found {a.position}");
            Assert.Equal(e.uv0, a.uv0);
            Assert.Equal(e.color, a.color);
            Assert.Equal(Vector2.zero, a.uv1);
        }
    }

    /// <summary>The square drawn for a code starting at character <paramref name="c"/>, moved left by <paramref name="shift"/>.</summary>
    private static void Square(Text label, int c, EmojiInfo e, float shift, List<UIVertex> mesh, int quad, string what)
    {
        var first = Glyph(label, c);
        var left = first[0].position.x;
        var top = first[0].position.y;
        var bottom = first[3].position.y;
        var side = top - bottom;
        Assert.True(side > 0f, "the code's first character has a height");
        var p = e.size / 128f;
        // bottom left, bottom right, top right, top left
        var corners = new[] { (left, bottom), (left + side, bottom), (left + side, top), (left, top) };
        var uv1 = new[] { (e.x + p, e.y + p), (e.x + e.size - p, e.y + p), (e.x + e.size - p, e.y + e.size - p), (e.x + p, e.y + e.size - p) };
        var glyphCorner = new[] { 3, 2, 1, 0 };
        for (var s = 0; s < 4; s++)
        {
            var a = mesh[4 * quad + s];
            Assert.True(Near(corners[s].Item1 - shift, a.position.x) && Near(corners[s].Item2, a.position.y),
                $"{what}, slot {s}: expected ({corners[s].Item1 - shift}, {corners[s].Item2}), found {a.position}");
            Assert.True(Near(uv1[s].Item1, a.uv1.x) && Near(uv1[s].Item2, a.uv1.y), $"{what}, slot {s}: uv1 {a.uv1}");
            Assert.Equal(first[glyphCorner[s]].uv0, a.uv0);
        }
    }

    private static bool Near(float a, float b) => Math.Abs(a - b) < 1e-3f;

    [Fact]
    public void A_known_code_between_words_becomes_one_square_and_the_rest_of_the_line_closes_up_to_it()
    {
        const string text = "ab [smile] cd";
        var label = NewText(text, new Vector2(600, 100));
        var mesh = Mesh(label);

        // a, b, blank; the square; blank, c, d — the seven code characters make one quad
        Assert.Equal(4 * (text.Length - "[smile]".Length + 1), mesh.Count);
        for (var c = 0; c < 3; c++) SameQuad(Glyph(label, c), mesh, c, $"character {c}");
        Square(label, 3, Smile, 0f, mesh, 3, "the square");
        var squareRight = X(label, 12) + (label.cachedTextGenerator.verts[12].position.y - label.cachedTextGenerator.verts[15].position.y);
        var shift = X(label, 4 * 9 + 1) - squareRight; // the right edge of ']' to the square's right edge
        Assert.True(shift > 0f, "the code's text was wider than its square");
        for (var c = 10; c < text.Length; c++) SameQuad(Glyph(label, c, shift), mesh, c - 6, $"character {c}");
        Assert.InRange(mesh[4 * 4].position.x - squareRight, 0f, 4f); // the blank follows the square, past the bracket's bearing
    }

    [Theory]
    [InlineData("ab [Smile] cd", true, "a code differing in letter case")]
    [InlineData("ab [dog] cd", true, "a code the table does not know")]
    [InlineData("ab [sm ile] cd", true, "a bracketed word with a blank")]
    [InlineData("ab [] cd", true, "empty brackets")]
    [InlineData("ab [smile] cd", false, "a known code with rich text off")]
    public void Texts_without_a_recognised_code_are_the_generators_quads_unchanged(string text, bool richText, string what)
    {
        var label = NewText(text, new Vector2(600, 100));
        label.supportRichText = richText;
        var mesh = Mesh(label);

        Assert.Equal(4 * text.Length, mesh.Count);
        for (var c = 0; c < text.Length; c++) SameQuad(Glyph(label, c), mesh, c, $"{what}: character {c}");
    }

    [Fact]
    public void A_text_off_the_pixel_grid_is_drawn_plainly_moved_onto_it()
    {
        const string text = "ab [smile] cd";
        // 101 units wide and high with the pivot in the middle: the upper-left corner sits on half pixels.
        var label = NewText(text, new Vector2(101, 101));
        var mesh = Mesh(label);

        var r = label.rectTransform.rect;
        var offset = new Vector2(MathF.Round(r.xMin) - r.xMin, MathF.Round(r.yMax) - r.yMax);
        Assert.NotEqual(Vector2.zero, offset);
        Assert.Equal(4 * text.Length, mesh.Count);
        var verts = label.cachedTextGenerator.verts;
        for (var i = 0; i < mesh.Count; i++)
        {
            Assert.True(Near(verts[i].position.x + offset.x, mesh[i].position.x) && Near(verts[i].position.y + offset.y, mesh[i].position.y), $"vertex {i}");
            Assert.Equal(Vector2.zero, mesh[i].uv1);
        }
    }

    [Fact]
    public void Two_codes_back_to_back_are_two_squares_the_second_at_the_first_ones_right_edge()
    {
        const string text = "[smile][cat]x";
        var label = NewText(text, new Vector2(600, 100));
        var mesh = Mesh(label);

        Assert.Equal(4 * 3, mesh.Count);
        Square(label, 0, Smile, 0f, mesh, 0, "first square");
        var firstRight = mesh[1].position.x;
        // The line after a square moves left by the gap from the code's last glyph edge to the square's edge.
        var afterFirst = X(label, 4 * 6 + 1) - firstRight;
        Square(label, 7, Cat, afterFirst, mesh, 1, "second square");
        var gap = mesh[4].position.x - firstRight;
        Assert.InRange(gap, 0f, 4f); // only the glyph bearings of "]" and "[" lie between the squares
        var secondSide = label.cachedTextGenerator.verts[28].position.y - label.cachedTextGenerator.verts[31].position.y;
        var afterSecond = afterFirst + (X(label, 4 * 11 + 1) - (X(label, 28) + secondSide));
        SameQuad(Glyph(label, 12, afterSecond), mesh, 2, "the character after both codes");
    }

    [Fact]
    public void A_code_split_by_wrapping_keeps_its_square_on_the_first_line_and_the_next_line_closes_up_by_the_wrapped_part()
    {
        // No place to break in "ab[smile]cd": the generator breaks where the line is full, inside the code.
        const string text = "ab[smile]cd";
        var probe = NewText(text, new Vector2(2000, 100));
        probe.Rebuild();
        var start = X(probe, 0);
        var width = X(probe, 4 * 5 + 1) - start + 1f; // up to and with "[sm" on the first line
        var label = NewText(text, new Vector2(width, 200));
        var mesh = Mesh(label);
        var verts = label.cachedTextGenerator.verts;

        var lineTwo = Enumerable.Range(0, text.Length).First(c => verts[4 * c].position.y < verts[3].position.y);
        Assert.InRange(lineTwo, 3, 8); // the break falls inside the code
        Assert.Equal(4 * 5, mesh.Count); // a, b, the square, c, d
        SameQuad(Glyph(label, 0), mesh, 0, "a");
        SameQuad(Glyph(label, 1), mesh, 1, "b");
        Square(label, 2, Smile, 0f, mesh, 2, "the square at the end of the first line");
        var wrappedWidth = X(label, 4 * 9) - X(label, 4 * lineTwo);
        Assert.True(wrappedWidth > 0f);
        SameQuad(Glyph(label, 9, wrappedWidth), mesh, 3, "c moves left by the wrapped part of the code");
        SameQuad(Glyph(label, 10, wrappedWidth), mesh, 4, "d");
    }
}
