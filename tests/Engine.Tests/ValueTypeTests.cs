/*
 * Pins the arithmetic and edge rules of the small value types: vectors, colours, rectangles and
 * layer masks. The tests need no scene and share no state; each compares literal results worked
 * out by hand.
 */
namespace PivraEngine.Tests;

public class ValueTypeTests
{
    [Fact]
    public void Vector_arithmetic()
    {
        var a = new Vector3(1, 2, 3);
        var b = new Vector3(4, 5, 6);
        Assert.Equal(new Vector3(5, 7, 9), a + b);
        Assert.Equal(new Vector3(-3, -3, -3), a - b);
        Assert.Equal(new Vector3(2, 4, 6), a * 2);
        Assert.Equal(new Vector3(0.5f, 1, 1.5f), a / 2);
        Assert.Equal(32f, Vector3.Dot(a, b));
        Assert.Equal(new Vector3(-3, 6, -3), Vector3.Cross(a, b));
        Assert.Equal(5f, new Vector2(3, 4).magnitude);
        Assert.Equal(new Vector2(0.6f, 0.8f), new Vector2(3, 4).normalized);
        // A zero vector has no direction; normalizing it must give zero and not NaN from a
        // division by zero.
        Assert.Equal(Vector2.zero, Vector2.zero.normalized);
        Assert.Equal(new Vector2(1, 2), (Vector2)new Vector3(1, 2, 3));
        // The == operator tolerates a small difference, here about 1e-6, while Equals on the next
        // line compares exactly.
        Assert.True(new Vector3(1, 1, 1) == new Vector3(1, 1, 1.000001f));
        Assert.False(new Vector3(1, 1, 1).Equals(new Vector3(1, 1, 1.000001f)));
    }

    /// <summary>
    /// The optional last pair is alpha: 80 in hex is 128, so 128 / 255. Without it alpha is 1.
    /// </summary>
    [Theory]
    [InlineData("#FF000080", 1f, 0f, 0f, 128 / 255f)]
    [InlineData("#00ff00", 0f, 1f, 0f, 1f)]
    public void Colours_parse_from_html_text(string text, float r, float g, float b, float a)
    {
        Assert.True(Color.TryParseHtmlString(text, out var c));
        Assert.Equal(new Color(r, g, b, a), c);
    }

    /// <summary>
    /// Refused in turn: no leading #, a digit that is not hexadecimal, and the three-digit short
    /// form.
    /// </summary>
    [Theory]
    [InlineData("FF0000")]
    [InlineData("#GG0000")]
    [InlineData("#FFF")]
    public void Bad_colour_text_is_refused(string text) => Assert.False(Color.TryParseHtmlString(text, out _));

    [Fact]
    public void Rect_edges_and_containment()
    {
        // The right edge is 10 + 30 = 40. The minimum corner is inside and the right edge is
        // outside, so a rectangle starting at x = 40 only touches this one and does not overlap
        // it.
        var r = new Rect(10, 20, 30, 40);
        Assert.Equal(40f, r.xMax);
        Assert.Equal(new Vector2(25, 40), r.center);
        Assert.True(r.Contains(new Vector2(10, 20)));
        Assert.False(r.Contains(new Vector2(40, 20)));
        Assert.True(r.Overlaps(new Rect(39, 59, 5, 5)));
        Assert.False(r.Overlaps(new Rect(40, 20, 5, 5)));
        Assert.Equal(r, Rect.MinMaxRect(10, 20, 40, 60));
    }

    [Fact]
    public void Layers_by_name()
    {
        Assert.Equal(5, LayerMask.NameToLayer("UI"));
        Assert.Equal(-1, LayerMask.NameToLayer("Nope"));
        // Bits 0 and 5 together make 1 + 32 = 33.
        Assert.Equal((1 << 0) | (1 << 5), LayerMask.GetMask("Default", "UI"));
        Assert.Equal("UI", LayerMask.LayerToName(5));
    }
}
