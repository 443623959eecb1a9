/*
 * Checks how UI rectangles are scaled, arranged, faded and filled. The tests build a small canvas
 * with the NewCanvas and Element helpers of the base class, call Step so that layout and meshes
 * are brought up to date, and then read positions, sizes, renderer colours or mesh vertices.
 * Expected values are worked out by hand from the sizes given in each test, so changing a size
 * means recomputing them.
 */
using PivraEngine.UI;

namespace PivraEngine.Presentation.Tests;

public sealed class LayoutTests : PresentationTest
{
    /// <summary>
    /// With match 0 the width decides and with match 1 the height, measured against 1280 by 720. So
    /// 2560 / 1280 gives 2, 640 / 1280 gives 0.5, and 1080 / 720 gives 1.5.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0f, 1f)]
    [InlineData(2560, 1440, 0f, 2f)]
    [InlineData(640, 720, 0f, 0.5f)]
    [InlineData(640, 720, 1f, 1f)]
    [InlineData(2400, 1080, 1f, 1.5f)]
    public void The_scaler_fits_the_design_resolution_to_the_screen(int width, int height, float match, float expected)
    {
        var scaler = new GameObject("Canvas").AddComponent<CanvasScaler>();
        scaler.matchWidthOrHeight = match;
        Assert.Equal(expected, scaler.ScaleFor(width, height), 3);
    }

    [Fact]
    public void A_canvas_follows_the_screen_size_and_children_keep_their_anchored_position()
    {
        var canvas = NewCanvas();
        canvas.gameObject.AddComponent<CanvasScaler>();
        var corner = Element<Image>(canvas, "Corner", Vector2.zero, new Vector2(100, 50));
        // Anchors the corner to the canvas's top right, so its position has to move with the
        // screen size.
        corner.rectTransform.anchorMin = corner.rectTransform.anchorMax = new Vector2(1, 1);
        corner.rectTransform.anchoredPosition = new Vector2(-60, -30);
        Step();
        Assert.Equal(new Vector2(1280 - 60, 720 - 30), (Vector2)corner.transform.position);
        Screen.SetSize(2560, 1440);
        Step();
        Assert.Equal(new Vector2(-60, -30), corner.rectTransform.anchoredPosition);
        // The scale is now 2, so the unchanged offset of (-60, -30) covers 120 by 60 pixels from
        // the corner.
        Assert.Equal(new Vector2(2560 - 120, 1440 - 60), (Vector2)corner.transform.position);
        Assert.Equal(ScreenOrientation.LandscapeLeft, Screen.orientation);
    }

    /// <summary>
    /// The block is 100 wide and 3 * 50 + 2 * 5 = 160 high in a box of 200 by 300. Centred, it
    /// starts at (200 - 100) / 2 = 50 and (300 - 160) / 2 = 70; at the lower right it starts at 200
    /// - 10 - 100 = 90 and 300 - 10 - 160 = 130. Y is negative downwards.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 10f, -10f)]
    [InlineData(TextAnchor.UpperCenter, 50f, -10f)]
    [InlineData(TextAnchor.MiddleCenter, 50f, -70f)]
    [InlineData(TextAnchor.LowerRight, 90f, -130f)]
    public void A_vertical_group_stacks_children_with_padding_and_spacing_and_aligns_the_block(TextAnchor alignment, float firstLeftX, float firstTopY)
    {
        var canvas = NewCanvas();
        var box = Element<VerticalLayoutGroup>(canvas, "Box", Vector2.zero, new Vector2(200, 300));
        box.padding = new RectOffset(10, 10, 10, 10);
        box.spacing = 5f;
        box.childAlignment = alignment;
        // Without forced expansion the children stay together as one block, which the alignment
        // can then move.
        box.childForceExpandWidth = false;
        box.childForceExpandHeight = false;
        var items = Enumerable.Range(0, 3).Select(i => Element<Image>(box.transform, "Item" + i, Vector2.zero, new Vector2(100, 50))).ToArray();
        Step();
        // Corners in the box's own units: left edge measured from the box's left, top from its top.
        Vector2 TopLeft(Image image)
        {
            var r = image.rectTransform.rect;
            var p = image.transform.localPosition;
            // Local positions count from the box's centre, so half its width and half its height
            // shift the origin to its top left corner.
            return new Vector2(p.x + r.xMin + 100f, p.y + r.yMax - 150f);
        }
        var first = TopLeft(items[0]);
        Assert.Equal(firstLeftX, first.x, 2);
        Assert.Equal(firstTopY, first.y, 2);
        // One row down is a height of 50 plus the spacing of 5.
        Assert.Equal(first.y - 55f, TopLeft(items[1]).y, 2);
        Assert.Equal(first.y - 110f, TopLeft(items[2]).y, 2);
    }

    [Fact]
    public void A_size_fitter_grows_its_content_to_what_its_group_needs()
    {
        var canvas = NewCanvas();
        var content = Element<VerticalLayoutGroup>(canvas, "Content", Vector2.zero, new Vector2(200, 10));
        content.spacing = 4f;
        content.padding = new RectOffset(0, 0, 6, 6);
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (var i = 0; i < 5; i++) Element<Image>(content.transform, "Row", Vector2.zero, new Vector2(200, 30));
        Step();
        // Two paddings of 6, five rows of 30 and four gaps of 4 make 178, up from the initial 10.
        Assert.Equal(6 + 5 * 30 + 4 * 4 + 6, content.rectTransform.rect.height, 2);
    }

    [Fact]
    public void Subtree_cross_fades_change_the_render_alpha_over_time_without_touching_the_graphic_colour()
    {
        var canvas = NewCanvas();
        var image = Element<Image>(canvas, "Image", Vector2.zero, new Vector2(10, 10));
        image.color = new Color(1, 0, 0, 1);
        Step();
        image.CrossFadeAlpha(0f, 1f, false);
        // Thirty frames of 1/60 s are half of the one-second fade, so alpha is near 0.5. The range
        // leaves room for a frame more or less.
        Step(30, 1f / 60f);
        Assert.InRange(image.canvasRenderer.GetAlpha(), 0.45f, 0.55f);
        // Seventy frames in total outlast the fade, so the end value can be compared exactly.
        Step(40, 1f / 60f);
        Assert.Equal(0f, image.canvasRenderer.GetAlpha());
        Assert.Equal(new Color(1, 0, 0, 1), image.color);
        // With a duration of zero the colour is reached by the next step. The last argument
        // includes alpha, which brings it back from 0 to 1.
        image.CrossFadeColor(new Color(0, 0, 1, 1), 0f, true, true);
        Step();
        Assert.Equal(new Color(0, 0, 1, 1), image.canvasRenderer.GetColor());
    }

    [Theory]
    [InlineData(Image.FillMethod.Horizontal, 0, 0.25f)]
    [InlineData(Image.FillMethod.Vertical, 1, 0.5f)]
    [InlineData(Image.FillMethod.Radial360, 0, 0.75f)]
    [InlineData(Image.FillMethod.Radial360, 0, 0.125f)]
    public void A_filled_image_covers_the_filled_share_of_its_rectangle(Image.FillMethod method, int origin, float amount)
    {
        var canvas = NewCanvas();
        var image = Element<Image>(canvas, "Fill", Vector2.zero, new Vector2(100, 100));
        image.type = Image.Type.Filled;
        image.fillMethod = method;
        image.fillOrigin = origin;
        image.fillAmount = amount;
        Step();
        var mesh = image.canvasRenderer.Mesh;
        var v = mesh.Vertices;
        var area = 0f;
        var idx = mesh.Indices;
        for (var i = 0; i < idx.Length; i += 3)
        {
            var a = v[idx[i]].position; var b = v[idx[i + 1]].position; var c = v[idx[i + 2]].position;
            // Half the cross product of two edges is the triangle's area. The absolute value makes
            // the winding order irrelevant.
            area += MathF.Abs((b.x - a.x) * (c.y - a.y) - (c.x - a.x) * (b.y - a.y)) / 2f;
        }
        Assert.Equal(amount * 100 * 100, area, 0);
    }

    /// <summary>
    /// Clockwise from the bottom leads to the left, so a quarter fill lies in the lower left. Its
    /// corners (0, 0), (0, -50), (-50, -50) and (-50, 0) average to (-25, -25), well past the limit
    /// of -5.
    /// </summary>
    [Fact]
    public void A_radial_fill_from_the_bottom_turns_clockwise_through_the_left()
    {
        var canvas = NewCanvas();
        var image = Element<Image>(canvas, "Fill", Vector2.zero, new Vector2(100, 100));
        image.type = Image.Type.Filled;
        image.fillMethod = Image.FillMethod.Radial360;
        image.fillOrigin = (int)Image.Origin360.Bottom;
        image.fillAmount = 0.25f;
        Step();
        var v = image.canvasRenderer.Mesh.Vertices;
        var cx = 0f; var cy = 0f;
        foreach (var vertex in v) { cx += vertex.position.x; cy += vertex.position.y; }
        Assert.True(cx / v.Length < -5f && cy / v.Length < -5f, $"centre of the filled part ({cx / v.Length}, {cy / v.Length})");
    }
}
