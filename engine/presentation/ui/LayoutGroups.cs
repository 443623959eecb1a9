namespace PivraEngine.UI;

/// <summary>Space kept free inside an element's edges.</summary>
[Serializable]
public sealed class RectOffset
{
    public RectOffset() { }
    /// <summary>Space of these sizes, in canvas units, inside the left, right, top and bottom edges.</summary>
    public RectOffset(int left, int right, int top, int bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }
    [SerializeField] private int _left;
    /// <summary>Space inside the left edge, in canvas units.</summary>
    public int left { get => _left; set => _left = value; }
    [SerializeField] private int _right;
    /// <summary>Space inside the right edge, in canvas units.</summary>
    public int right { get => _right; set => _right = value; }
    [SerializeField] private int _top;
    /// <summary>Space inside the top edge, in canvas units.</summary>
    public int top { get => _top; set => _top = value; }
    [SerializeField] private int _bottom;
    /// <summary>Space inside the bottom edge, in canvas units.</summary>
    public int bottom { get => _bottom; set => _bottom = value; }
    /// <summary>left + right.</summary>
    public int horizontal => left + right;
    /// <summary>top + bottom.</summary>
    public int vertical => top + bottom;
}

/// <summary>Sizes an element would like to have in a layout; negative means "no preference".</summary>
public interface ILayoutElement
{
    float preferredWidth { get; }
    float preferredHeight { get; }
}

/// <summary>Overrides the sizes a layout group gives its object, or keeps it out of the layout.</summary>
public sealed class LayoutElement : MonoBehaviour, ILayoutElement
{
    [SerializeField] private bool _ignoreLayout;
    /// <summary>Whether layout groups leave this object out, neither placing nor counting it (false unless
    /// set).</summary>
    public bool ignoreLayout { get => _ignoreLayout; set => _ignoreLayout = value; }
    /// <summary>
    /// Minus one stands for "not set", so measuring falls through to the child's other components;
    /// zero is a real size.
    /// </summary>
    [SerializeField] private float _preferredWidth = -1f;
    /// <summary>The width a controlling layout group gives this object, in canvas units; negative (-1, the default)
    /// leaves the object's own preferred size (its text's, or its rectangle's width).</summary>
    public float preferredWidth { get => _preferredWidth; set => _preferredWidth = value; }
    [SerializeField] private float _preferredHeight = -1f;
    /// <summary>The height a controlling layout group gives this object, in canvas units; negative (-1, the default)
    /// leaves the object's own preferred size.</summary>
    public float preferredHeight { get => _preferredHeight; set => _preferredHeight = value; }
    [SerializeField] private float _flexibleWidth = -1f;
    /// <summary>Kept from templates and for scripts (-1 unless set); the layout groups here share free space evenly and
    /// do not read it.</summary>
    public float flexibleWidth { get => _flexibleWidth; set => _flexibleWidth = value; }
    [SerializeField] private float _flexibleHeight = -1f;
    /// <summary>Kept from templates and for scripts (-1 unless set); the layout groups here share free space evenly and
    /// do not read it.</summary>
    public float flexibleHeight { get => _flexibleHeight; set => _flexibleHeight = value; }
}

/// <summary>A layout controller that sizes its own object; it runs before the object's other controllers.</summary>
public interface ILayoutSelfController : ILayoutController { }

/// <summary>
/// Places the active children of its object in a row (horizontal) or column (vertical): padding,
/// spacing between children, and the block aligned by <see cref="childAlignment"/> (0 upper left …
/// 8 lower right). Children keep their own size unless the group controls it (then they get their
/// preferred size, stretched over free space when forced to expand).
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : MonoBehaviour, ILayoutController, ILayoutElement
{
    /// <summary>
    /// Scratch list refilled at the start of each measuring or arranging call. It belongs to this
    /// group alone, so a nested group measured during the loops fills its own list and does not
    /// disturb this one.
    /// </summary>
    private readonly List<RectTransform> _children = new();

    [SerializeField] private RectOffset _padding = new();
    /// <summary>Space kept free inside the group's edges; a RectOffset shared with the group, so changing its fields
    /// changes the layout.</summary>
    public RectOffset padding { get => _padding; set => _padding = value; }
    [SerializeField] private float _spacing;
    /// <summary>Space between neighbouring children along the row or column, in canvas units (0 unless set; negative
    /// overlaps them).</summary>
    public float spacing { get => _spacing; set => _spacing = value; }
    [SerializeField] private TextAnchor _childAlignment = TextAnchor.UpperLeft;
    /// <summary>Where the block of children sits in the free space (UpperLeft unless set).</summary>
    public TextAnchor childAlignment { get => _childAlignment; set => _childAlignment = value; }
    [SerializeField] private bool _childControlWidth;
    /// <summary>Whether the group sets its children's widths to their preferred widths (false unless set: children keep
    /// their own).</summary>
    public bool childControlWidth { get => _childControlWidth; set => _childControlWidth = value; }
    [SerializeField] private bool _childControlHeight;
    /// <summary>Whether the group sets its children's heights to their preferred heights (false unless set: children
    /// keep their own).</summary>
    public bool childControlHeight { get => _childControlHeight; set => _childControlHeight = value; }
    [SerializeField] private bool _childForceExpandWidth = true;
    /// <summary>Whether children share the free width (true unless set): controlled children grow into it, others are
    /// spread over it.</summary>
    public bool childForceExpandWidth { get => _childForceExpandWidth; set => _childForceExpandWidth = value; }
    [SerializeField] private bool _childForceExpandHeight = true;
    /// <summary>Whether children share the free height (true unless set): controlled children grow into it, others are
    /// spread over it.</summary>
    public bool childForceExpandHeight { get => _childForceExpandHeight; set => _childForceExpandHeight = value; }
    [SerializeField] private bool _reverseArrangement;
    /// <summary>Whether the children are placed in the reverse of their sibling order (false unless set).</summary>
    public bool reverseArrangement { get => _reverseArrangement; set => _reverseArrangement = value; }

    /// <summary>
    /// Selects the axis along which children follow one another; on the other axis they are handled
    /// independently.
    /// </summary>
    protected abstract bool IsVertical { get; }

    /// <summary>The group's RectTransform, whose rectangle the children are placed in.</summary>
    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>The width the group would like: its children's widths (with spacing along a row) plus its padding; a
    /// ContentSizeFitter on the group uses it.</summary>
    public float preferredWidth => Preferred(0);
    /// <summary>The height the group would like: its children's heights (with spacing along a column) plus its
    /// padding.</summary>
    public float preferredHeight => Preferred(1);

    /// <summary>Places its children horizontally now; the canvas update does this every frame, call it only to read
    /// positions at once.</summary>
    public void SetLayoutHorizontal() => Arrange(0);

    /// <summary>Places its children vertically now; the canvas update does this every frame.</summary>
    public void SetLayoutVertical() => Arrange(1);

    /// <summary>
    /// Skips inactive children and those whose enabled LayoutElement asks to be ignored; a disabled
    /// LayoutElement has no say. Reversing changes the order in this list, not the children's order
    /// in the hierarchy.
    /// </summary>
    private void Collect()
    {
        _children.Clear();
        foreach (var child in transform)
        {
            if (child is not RectTransform rt || !child.gameObject.activeSelf) continue;
            if (child.gameObject.GetComponent<LayoutElement>() is { isActiveAndEnabled: true, ignoreLayout: true }) continue;
            _children.Add(rt);
        }
        if (reverseArrangement) _children.Reverse();
    }

    private bool Controls(int axis) => axis == 0 ? childControlWidth : childControlHeight;
    private bool Expands(int axis) => axis == 0 ? childForceExpandWidth : childForceExpandHeight;

    /// <summary>
    /// Looks in three places in turn: an enabled LayoutElement with a size of zero or more, then
    /// the first other enabled layout component such as a nested group, then the child's present
    /// size.
    /// </summary>
    private static float PreferredOf(RectTransform child, int axis)
    {
        var element = child.gameObject.GetComponent<LayoutElement>();
        var own = axis == 0 ? element?.preferredWidth ?? -1f : element?.preferredHeight ?? -1f;
        if (element is { isActiveAndEnabled: true } && own >= 0f) return own;
        foreach (var c in child.gameObject._components)
            if (c is ILayoutElement le and not LayoutElement && c is Behaviour { isActiveAndEnabled: true })
                return axis == 0 ? le.preferredWidth : le.preferredHeight;
        return child.rect.size[axis];
    }

    /// <summary>
    /// Preferred sizes matter only on an axis the group controls; otherwise the child's present
    /// size is taken as it is.
    /// </summary>
    private float ChildSize(RectTransform child, int axis) => Controls(axis) ? PreferredOf(child, axis) : child.rect.size[axis];

    /// <summary>
    /// Sizes add up along the group's direction and the largest one counts across it. Children 50
    /// and 30 wide with spacing 10 and padding 5 on both sides need 100 in a row but 60 in a
    /// column. An empty group needs just its padding.
    /// </summary>
    private float Preferred(int axis)
    {
        Collect();
        var along = IsVertical ? 1 : 0;
        var pad = axis == 0 ? padding.horizontal : padding.vertical;
        float total = 0f;
        for (var i = 0; i < _children.Count; i++)
        {
            var s = ChildSize(_children[i], axis);
            total = axis == along ? total + s + (i > 0 ? spacing : 0f) : Math.Max(total, s);
        }
        return total + pad;
    }

    private void Arrange(int axis)
    {
        Collect();
        if (_children.Count == 0) return;
        var along = IsVertical ? 1 : 0;
        var rect = rectTransform.rect;
        var size = rect.size[axis];
        var padStart = axis == 0 ? padding.left : padding.top;
        var inner = size - (axis == 0 ? padding.horizontal : padding.vertical);
        // Alignment along this axis: 0 start, 0.5 middle, 1 end.
        var alignment = axis == 0 ? ((int)childAlignment % 3) * 0.5f : ((int)childAlignment / 3) * 0.5f;

        if (axis == along)
        {
            float used = 0f;
            for (var i = 0; i < _children.Count; i++) used += ChildSize(_children[i], axis) + (i > 0 ? spacing : 0f);
            // Never negative, so children that need more than the inner space keep their sizes and
            // run over the far edge instead of being shrunk.
            var extra = Math.Max(0f, inner - used);
            // Free space is shared equally, whatever the children's sizes. With 300 inside,
            // children of 50 and 30 and spacing 10, 210 are free, so they become 155 and 135 and
            // fill the row exactly.
            var grow = Controls(axis) && Expands(axis) ? extra / _children.Count : 0f;
            // Growing children use up the free space, so alignment has an effect only when they do
            // not grow: the same row aligned to the middle starts 105 after the padding.
            var pos = padStart + (Expands(axis) && Controls(axis) ? 0f : extra * alignment);
            if (Expands(axis) && !Controls(axis) && _children.Count > 0)
            {
                // Expanding without controlling spreads the children over the free space.
                pos = padStart;
                var slot = (inner - (used - spacing * (_children.Count - 1))) / _children.Count;
                foreach (var child in _children)
                {
                    var s = ChildSize(child, axis);
                    Place(child, axis, pos + (slot - s) * alignment, s, false);
                    pos += slot + spacing;
                }
                return;
            }
            foreach (var child in _children)
            {
                var s = ChildSize(child, axis) + grow;
                Place(child, axis, pos, s, Controls(axis));
                pos += s + spacing;
            }
        }
        else
        {
            foreach (var child in _children)
            {
                // Across the group's direction each child is placed on its own: stretched to the
                // inner size, or kept and aligned. A child of 40 in 100 aligned to the middle
                // starts 30 after the padding.
                var s = Controls(axis) && Expands(axis) ? inner : ChildSize(child, axis);
                Place(child, axis, padStart + (inner - s) * alignment, s, Controls(axis));
            }
        }
    }

    /// <summary>Puts a child at <paramref name="pos"/> from the left (x) or top (y) edge with size <paramref name="size"/>.</summary>
    private void Place(RectTransform child, int axis, float pos, float size, bool setSize)
    {
        var anchorMin = child.anchorMin;
        var anchorMax = child.anchorMax;
        // Both anchors go to the left or top edge on this axis only, which makes the position a
        // distance from that edge and sizeDelta the size itself; the other axis is left for its
        // own pass.
        anchorMin[axis] = anchorMax[axis] = axis == 0 ? 0f : 1f;
        // Values are compared before writing here and below, so a child that is already in place
        // is not changed again.
        if (child.anchorMin != anchorMin) child.anchorMin = anchorMin;
        if (child.anchorMax != anchorMax) child.anchorMax = anchorMax;
        if (setSize)
        {
            var sd = child.sizeDelta;
            sd[axis] = size;
            if (child.sizeDelta != sd) child.sizeDelta = sd;
        }
        // The size is read again because bringing the anchors together can change the rectangle of
        // a child that was stretched.
        var actual = setSize ? size : child.rect.size[axis];
        var anchored = child.anchoredPosition;
        // The position refers to the pivot, not the edge. At 10 with size 40 and a pivot of 0.5, x
        // becomes 30; y becomes -30, as y grows upwards from the top anchor and the pivot is
        // measured from the top.
        anchored[axis] = axis == 0 ? pos + actual * child.pivot.x : -pos - actual * (1f - child.pivot.y);
        if (child.anchoredPosition != anchored) child.anchoredPosition = anchored;
    }
}

/// <summary>Places the active children of its object side by side from the left, in sibling order.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => false;
}

/// <summary>Places the active children of its object one below the other from the top, in sibling order.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => true;
}

/// <summary>Sizes its object to the preferred size of its layout group or text.</summary>
public sealed class ContentSizeFitter : MonoBehaviour, ILayoutSelfController
{
    public enum FitMode { Unconstrained = 0, MinSize = 1, PreferredSize = 2 }

    [SerializeField] private FitMode _horizontalFit;
    /// <summary>Unconstrained (the default) leaves the width; MinSize and PreferredSize both set it to the preferred
    /// width of the layout group or text on the object.</summary>
    public FitMode horizontalFit { get => _horizontalFit; set => _horizontalFit = value; }
    [SerializeField] private FitMode _verticalFit;
    /// <summary>Unconstrained (the default) leaves the height; MinSize and PreferredSize both set it to the preferred
    /// height of the layout group or text on the object.</summary>
    public FitMode verticalFit { get => _verticalFit; set => _verticalFit = value; }

    /// <summary>Fits the width now; the canvas update does this every frame, before the object's layout group
    /// runs.</summary>
    public void SetLayoutHorizontal() => Fit(0, horizontalFit);

    /// <summary>Fits the height now; the canvas update does this every frame.</summary>
    public void SetLayoutVertical() => Fit(1, verticalFit);

    /// <summary>
    /// The first suitable component decides and ends the search; if there is none, the size stays
    /// as it is.
    /// </summary>
    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        var rt = (RectTransform)transform;
        foreach (var c in gameObject._components)
        {
            // LayoutElement is passed over because its sizes are read by a parent group, whereas
            // the fitter follows the object's content. Disabled components do not count.
            if (c is not ILayoutElement le || c is LayoutElement || c is Behaviour { isActiveAndEnabled: false }) continue;
            var size = axis == 0 ? le.preferredWidth : le.preferredHeight;
            // The tolerance keeps rounding differences from causing a resize on each pass, and
            // this call gives the wanted size whether or not the anchors are stretched.
            if (MathF.Abs(rt.rect.size[axis] - size) > 0.01f) rt.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, size);
            return;
        }
    }
}
