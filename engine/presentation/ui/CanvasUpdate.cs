namespace PivraEngine.UI;

/// <summary>Places children of its element (layout groups, scroll views, sliders); run top-down
/// each frame before meshes are built.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>One graphic in a canvas's drawing order, with the clip rectangle and group alpha it is drawn with.</summary>
internal struct UiDrawItem
{
    public Graphic Graphic;
    public bool Clipped;
    public Rect Clip;
    public float GroupAlpha;
}

/// <summary>
/// The canvases' per-frame work, in the drawing phase: fit root canvases to the screen, walk each
/// tree top-down keeping anchored positions, run layout controllers, advance render fades, rebuild
/// changed meshes and record the drawing order.
/// </summary>
internal static class CanvasUpdate
{
    private static readonly List<Canvas> _canvases = new();

    public static void Run(PresentationWorld world)
    {
        _canvases.Clear();
        _canvases.AddRange(world.Canvases);
        foreach (var canvas in _canvases)
        {
            if (!canvas.isActiveAndEnabled || !canvas.isRootCanvas) continue;
            canvas.GetComponent<CanvasScaler>()?.Apply();
            canvas.FitToScreen();
            canvas.DrawList.Clear();
            var depth = 0;
            Visit(canvas, (RectTransform)canvas.transform, false, default, 1f, ref depth);
        }
        _canvases.Clear();
    }

    private static void Visit(Canvas canvas, Transform t, bool clipped, Rect clip, float alpha, ref int depth)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        if (t is RectTransform rt)
        {
            rt.Sync();
            // Controllers that size their own object first, then those that place its children.
            for (var pass = 0; pass < 2; pass++)
                for (var i = 0; i < go._components.Count; i++)
                {
                    if (go._components[i] is not (ILayoutController lc and Behaviour { isActiveAndEnabled: true })) continue;
                    if (lc is ILayoutSelfController != (pass == 0)) continue;
                    lc.SetLayoutHorizontal();
                    lc.SetLayoutVertical();
                }
        }
        if (go.GetComponent<CanvasGroup>() is { isActiveAndEnabled: true } group)
            alpha = group.ignoreParentGroups ? group.alpha : alpha * group.alpha;
        if (go.GetComponent<Graphic>() is { isActiveAndEnabled: true } graphic)
        {
            graphic.canvasRenderer.AdvanceFades();
            graphic.RebuildIfNeeded();
            graphic.canvasRenderer.absoluteDepth = depth++;
            var maskable = graphic is not MaskableGraphic m || m.maskable;
            canvas.DrawList.Add(new UiDrawItem { Graphic = graphic, Clipped = clipped && maskable, Clip = clip, GroupAlpha = alpha });
        }
        if (go.GetComponent<RectMask2D>() is { isActiveAndEnabled: true } mask)
        {
            var bounds = WorldBounds(mask.rectTransform);
            clip = clipped ? Intersect(clip, bounds) : bounds;
            clipped = true;
        }
        var children = t._children;
        for (var i = 0; i < children.Count; i++) Visit(canvas, children[i], clipped, clip, alpha, ref depth);
    }

    /// <summary>The axis-aligned world rectangle around an element.</summary>
    public static Rect WorldBounds(RectTransform rt)
    {
        var r = rt.rect;
        var a = Affine2D.Of(rt);
        var p0 = a.Apply(r.xMin, r.yMin);
        var p1 = a.Apply(r.xMax, r.yMax);
        var p2 = a.Apply(r.xMin, r.yMax);
        var p3 = a.Apply(r.xMax, r.yMin);
        return Rect.MinMaxRect(
            Math.Min(Math.Min(p0.x, p1.x), Math.Min(p2.x, p3.x)), Math.Min(Math.Min(p0.y, p1.y), Math.Min(p2.y, p3.y)),
            Math.Max(Math.Max(p0.x, p1.x), Math.Max(p2.x, p3.x)), Math.Max(Math.Max(p0.y, p1.y), Math.Max(p2.y, p3.y)));
    }

    public static Rect Intersect(Rect a, Rect b)
    {
        var xMin = Math.Max(a.xMin, b.xMin);
        var yMin = Math.Max(a.yMin, b.yMin);
        var xMax = Math.Max(xMin, Math.Min(a.xMax, b.xMax));
        var yMax = Math.Max(yMin, Math.Min(a.yMax, b.yMax));
        return Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }
}
