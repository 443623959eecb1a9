namespace PivraEngine.UI;

/// <summary>
/// Shows a sprite (or plain colour without one): stretched over the rectangle (simple), with its
/// borders kept and the middle stretched (sliced), or partly filled horizontally, vertically or
/// radially from an origin (filled).
/// </summary>
public class Image : MaskableGraphic
{
    public enum Type { Simple = 0, Sliced = 1, Tiled = 2, Filled = 3 }

    public enum FillMethod { Horizontal = 0, Vertical = 1, Radial90 = 2, Radial180 = 3, Radial360 = 4 }

    public enum OriginHorizontal { Left = 0, Right = 1 }

    public enum OriginVertical { Bottom = 0, Top = 1 }

    public enum Origin360 { Bottom = 0, Right = 1, Top = 2, Left = 3 }

    [SerializeField] private Sprite? _sprite;
    private Sprite? _overrideSprite;
    [SerializeField] private Type _type;
    [SerializeField] private FillMethod _fillMethod = FillMethod.Radial360;
    [SerializeField] private float _fillAmount = 1f;
    /// <summary>
    /// The meaning of this number depends on the fill method: 1 is the right edge for a horizontal
    /// fill but the top edge for a vertical one. Changing the method therefore changes what a
    /// stored origin refers to.
    /// </summary>
    [SerializeField] private int _fillOrigin;
    [SerializeField] private bool _fillClockwise = true;
    [SerializeField] private bool _fillCenter = true;
    [SerializeField] private bool _preserveAspect;

    /// <summary>The sprite shown; nil shows a plain rectangle of the image's colour.</summary>
    public Sprite? sprite { get => _sprite; set { if (_sprite == value) return; _sprite = value; SetAllDirty(); } }
    /// <summary>A sprite shown instead of <see cref="sprite"/> while set; reading it gives the sprite shown (the
    /// override, or else the sprite). Set nil to show the sprite again.</summary>
    public Sprite? overrideSprite { get => _overrideSprite ?? _sprite; set { _overrideSprite = value; SetAllDirty(); } }
    /// <summary>How the sprite covers the rectangle: Simple (stretched, the default), Sliced (borders kept, middle
    /// stretched; Tiled draws as Sliced), Filled (partly, by fillMethod and fillAmount). A sprite without borders draws
    /// Sliced as Simple.</summary>
    public Type type { get => _type; set { _type = value; SetVerticesDirty(); } }
    /// <summary>With type Filled: Horizontal, Vertical, or a radial sweep of 90, 180 or 360 degrees (Radial360 unless
    /// set).</summary>
    public FillMethod fillMethod { get => _fillMethod; set { _fillMethod = value; SetVerticesDirty(); } }
    /// <summary>With type Filled: how much shows, from 0 (nothing) to 1 (all, the default); values outside are
    /// clamped.</summary>
    public float fillAmount { get => _fillAmount; set { var v = Mathf.Clamp01(value); if (v == _fillAmount) return; _fillAmount = v; SetVerticesDirty(); } }
    /// <summary>With type Filled, where the fill starts: Horizontal 0 left, 1 right; Vertical 0 bottom, 1 top;
    /// Radial90 the corner it turns about, 0 bottom left, 1 top left, 2 top right, 3 bottom right; Radial180 the edge
    /// it turns about, 0 bottom, 1 left, 2 top, 3 right; Radial360 the side it starts at, 0 bottom, 1 right, 2 top,
    /// 3 left (0 unless set).</summary>
    public int fillOrigin { get => _fillOrigin; set { _fillOrigin = value; SetVerticesDirty(); } }
    /// <summary>With a radial fill: whether the sweep goes clockwise (true unless set).</summary>
    public bool fillClockwise { get => _fillClockwise; set { _fillClockwise = value; SetVerticesDirty(); } }
    /// <summary>With type Sliced: whether the middle part is drawn (true unless set); false leaves a frame.</summary>
    public bool fillCenter { get => _fillCenter; set { _fillCenter = value; SetVerticesDirty(); } }
    /// <summary>With type Simple and a sprite: whether the sprite keeps its width-to-height ratio, centred in the
    /// rectangle (false unless set).</summary>
    public bool preserveAspect { get => _preserveAspect; set { _preserveAspect = value; SetVerticesDirty(); } }

    public override Texture? mainTexture => overrideSprite?.texture;

    /// <summary>Whether the shown sprite has borders for sliced drawing.</summary>
    public bool hasBorder => overrideSprite is { } s && s.border.sqrMagnitude > 0f;

    /// <summary>Sprite pixels per canvas unit.</summary>
    public float pixelsPerUnit
    {
        // A sprite with 200 pixels per unit on a canvas with a reference of 100 gives 2, so a 64
        // pixel border covers 32 canvas units. Without a sprite or a canvas 100 stands in for the
        // missing value, and a reference that is not positive gives 1 instead of a division by
        // zero.
        get
        {
            var spritePpu = overrideSprite?.pixelsPerUnit ?? 100f;
            var reference = canvas?.referencePixelsPerUnit ?? 100f;
            return reference > 0f ? spritePpu / reference : 1f;
        }
    }

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (overrideSprite is not { } s) return;
        var ppu = pixelsPerUnit;
        // The anchors must coincide first: sizeDelta is the size itself only then, while with
        // stretched anchors it is added to the distance between them.
        rectTransform.anchorMax = rectTransform.anchorMin;
        rectTransform.sizeDelta = new Vector2(s.rect.width / ppu, s.rect.height / ppu);
    }

    protected internal override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        // Read once so that the coordinates, the aspect and the borders below come from the same
        // sprite.
        var s = overrideSprite;
        var r = GetPixelAdjustedRect();
        var uv = OuterUv(s);
        Color32 c = color;
        if (_type == Type.Simple || (_type is Type.Sliced or Type.Tiled && (s is null || !hasBorder)))
        {
            if (_preserveAspect && s is not null && s.rect.height > 0f) r = PreserveAspect(r, s.rect.width / s.rect.height);
            Quad(vh, r.xMin, r.yMin, r.xMax, r.yMax, uv.xMin, uv.yMin, uv.xMax, uv.yMax, c);
        }
        else if (_type is Type.Sliced or Type.Tiled)
        {
            // The sprite cannot be null here, because the condition above already sent sliced
            // images without a sprite or border to the plain quad.
            Sliced(vh, r, s!, uv, c);
        }
        else if (_fillAmount > 0f)
        {
            // Reached only with a fill above zero; at zero the mesh stays empty after the Clear.
            if (_fillMethod is FillMethod.Horizontal or FillMethod.Vertical) Linear(vh, r, uv, c);
            else Radial(vh, r, uv, c);
        }
    }

    /// <summary>
    /// Turns the sprite's pixel rectangle into texture fractions: x 64 and width 32 in a texture
    /// 128 wide give 0.5 and 0.25. Without a sprite the full 0 to 1 range is used.
    /// </summary>
    private static Rect OuterUv(Sprite? s)
    {
        if (s is null) return new Rect(0f, 0f, 1f, 1f);
        var tw = Math.Max(1f, s.texture.width);
        var th = Math.Max(1f, s.texture.height);
        return new Rect(s.rect.x / tw, s.rect.y / th, s.rect.width / tw, s.rect.height / th);
    }

    /// <summary>
    /// Shrinks the side that is too long and centres the result. A 200 by 100 rectangle with aspect
    /// 1 has ratio 2, so the width becomes 100 and x moves right by 50.
    /// </summary>
    private static Rect PreserveAspect(Rect r, float aspect)
    {
        if (r.width / r.height > aspect)
        {
            var w = r.height * aspect;
            return new Rect(r.x + (r.width - w) * 0.5f, r.y, w, r.height);
        }
        var h = r.width / aspect;
        return new Rect(r.x, r.y + (r.height - h) * 0.5f, r.width, h);
    }

    private void Sliced(VertexHelper vh, Rect r, Sprite s, Rect uv, Color32 c)
    {
        var ppu = pixelsPerUnit;
        var b = s.border; // left, bottom, right, top in sprite pixels
        // Border sizes in canvas units. In a rectangle 30 wide, borders of 20 and 40 are scaled by
        // 0.5 to 10 and 20, which leaves no width for the middle column.
        float left = b.x / ppu, bottom = b.y / ppu, right = b.z / ppu, top = b.w / ppu;
        // Borders larger than the rectangle shrink in proportion.
        if (left + right > r.width && left + right > 0f) { var k = r.width / (left + right); left *= k; right *= k; }
        if (bottom + top > r.height && bottom + top > 0f) { var k = r.height / (bottom + top); bottom *= k; top *= k; }
        var tw = Math.Max(1f, s.texture.width);
        var th = Math.Max(1f, s.texture.height);
        Span<float> xs = stackalloc float[] { r.xMin, r.xMin + left, r.xMax - right, r.xMax };
        Span<float> ys = stackalloc float[] { r.yMin, r.yMin + bottom, r.yMax - top, r.yMax };
        // The texture cuts use the unscaled pixel borders, so a shrunken border still shows its
        // whole picture, only smaller.
        Span<float> us = stackalloc float[] { uv.xMin, uv.xMin + b.x / tw, uv.xMax - b.z / tw, uv.xMax };
        Span<float> vs = stackalloc float[] { uv.yMin, uv.yMin + b.y / th, uv.yMax - b.w / th, uv.yMax };
        for (var x = 0; x < 3; x++)
            for (var y = 0; y < 3; y++)
            {
                if (x == 1 && y == 1 && !_fillCenter) continue;
                // Skips empty cells, such as the column of a side without a border or a middle
                // squeezed to nothing.
                if (xs[x + 1] - xs[x] <= 0f || ys[y + 1] - ys[y] <= 0f) continue;
                Quad(vh, xs[x], ys[y], xs[x + 1], ys[y + 1], us[x], vs[y], us[x + 1], vs[y + 1], c);
            }
    }

    /// <summary>
    /// Moves the edge opposite the origin, and its texture coordinate by the same fraction. A
    /// quarter fill from the right of a rectangle from 0 to 200 starts at x 150 and, with a full
    /// texture range, at u 0.75.
    /// </summary>
    private void Linear(VertexHelper vh, Rect r, Rect uv, Color32 c)
    {
        float x0 = r.xMin, x1 = r.xMax, y0 = r.yMin, y1 = r.yMax;
        float u0 = uv.xMin, u1 = uv.xMax, v0 = uv.yMin, v1 = uv.yMax;
        var f = _fillAmount;
        if (_fillMethod == FillMethod.Horizontal)
        {
            if (_fillOrigin == (int)OriginHorizontal.Right) { x0 = x1 - r.width * f; u0 = u1 - uv.width * f; }
            else { x1 = x0 + r.width * f; u1 = u0 + uv.width * f; }
        }
        else
        {
            if (_fillOrigin == (int)OriginVertical.Top) { y0 = y1 - r.height * f; v0 = v1 - uv.height * f; }
            else { y1 = y0 + r.height * f; v1 = v0 + uv.height * f; }
        }
        Quad(vh, x0, y0, x1, y1, u0, v0, u1, v1, c);
    }

    /// <summary>A fan from the centre over the swept angle, cut exactly at the rectangle's corners.</summary>
    private void Radial(VertexHelper vh, Rect r, Rect uv, Color32 c)
    {
        // Only the full circle keeps this start angle; the quarter and half sweeps replace it
        // below together with their pivot.
        var (span, start) = _fillMethod switch
        {
            FillMethod.Radial90 => (90f, 90f * _fillOrigin),
            FillMethod.Radial180 => (180f, 90f * _fillOrigin),
            _ => (360f, 270f - 90f * _fillOrigin), // bottom, right, top, left, as compass angles from +x
        };
        var center = r.center;
        var corner90 = _fillMethod == FillMethod.Radial90;
        if (corner90)
        {
            // A quarter sweep turns about the origin corner (bottom left, top left, top right, bottom right).
            center = (_fillOrigin & 3) switch { 0 => new Vector2(r.xMin, r.yMin), 1 => new Vector2(r.xMin, r.yMax), 2 => new Vector2(r.xMax, r.yMax), _ => new Vector2(r.xMax, r.yMin) };
            start = (_fillOrigin & 3) switch { 0 => 90f, 1 => 0f, 2 => 270f, _ => 180f };
        }
        else if (_fillMethod == FillMethod.Radial180)
        {
            center = (_fillOrigin & 3) switch { 0 => new Vector2(r.center.x, r.yMin), 1 => new Vector2(r.xMin, r.center.y), 2 => new Vector2(r.center.x, r.yMax), _ => new Vector2(r.xMax, r.center.y) };
            start = (_fillOrigin & 3) switch { 0 => 180f, 1 => 90f, 2 => 0f, _ => 270f };
        }
        // Angles grow anticlockwise, so a clockwise sweep is negative: half of a full circle gives
        // -180.
        var sweep = span * _fillAmount * (_fillClockwise ? -1f : 1f);
        if (corner90 || _fillMethod == FillMethod.Radial180) sweep = -sweep; // these turn the other way round their pivot
        // Angles are relative to start. The two ends come first, then the corners strictly between
        // them, because a straight edge between two rim points on different sides would cut the
        // corner off.
        var angles = new List<float> { 0f, sweep };
        foreach (var corner in new[] { new Vector2(r.xMin, r.yMin), new Vector2(r.xMax, r.yMin), new Vector2(r.xMax, r.yMax), new Vector2(r.xMin, r.yMax) })
        {
            // A corner that is itself the pivot has no direction, so it cannot be a rim point.
            if ((corner - center).sqrMagnitude < 1e-6f) continue;
            var a = MathF.Atan2(corner.y - center.y, corner.x - center.x) * 180f / MathF.PI - start;
            // The same direction can differ by whole turns, so several are tried. For a square
            // with start 270 and sweep -180, the bottom left corner has angle -135, hence -405,
            // and one added turn gives -45, which lies inside the sweep.
            for (var k = -2; k <= 2; k++)
            {
                var rel = a + 360f * k;
                if (sweep >= 0f ? rel > 0f && rel < sweep : rel < 0f && rel > sweep) angles.Add(rel);
            }
        }
        // Sorting puts neighbouring rim points next to each other for either sign of the sweep, as
        // the triangles below rely on.
        angles.Sort();
        var first = vh.currentVertCount;
        vh.AddVert(center, c, UvAt(center, r, uv));
        foreach (var rel in angles)
        {
            var p = Boundary(r, center, (start + rel) * MathF.PI / 180f);
            vh.AddVert(p, c, UvAt(p, r, uv));
        }
        // The centre is vertex first and the rim follows it, so n rim points give n - 1 triangles.
        for (var i = 1; i < angles.Count; i++) vh.AddTriangle(first, first + i, first + i + 1);
    }

    /// <summary>
    /// Follows a ray to the rectangle's edge. The start must lie in or on the rectangle; the
    /// smallest distance to the sides the ray heads for is where it leaves. Nearly parallel sides
    /// are skipped to avoid dividing by almost zero.
    /// </summary>
    private static Vector2 Boundary(Rect r, Vector2 from, float radians)
    {
        var d = new Vector2(MathF.Cos(radians), MathF.Sin(radians));
        var t = float.PositiveInfinity;
        if (d.x > 1e-6f) t = Math.Min(t, (r.xMax - from.x) / d.x);
        if (d.x < -1e-6f) t = Math.Min(t, (r.xMin - from.x) / d.x);
        if (d.y > 1e-6f) t = Math.Min(t, (r.yMax - from.y) / d.y);
        if (d.y < -1e-6f) t = Math.Min(t, (r.yMin - from.y) / d.y);
        return from + d * (float.IsInfinity(t) ? 0f : t);
    }

    /// <summary>
    /// Maps a position to the same fraction of the texture area; a side without length maps to its
    /// lower edge.
    /// </summary>
    private static Vector2 UvAt(Vector2 p, Rect r, Rect uv) => new(
        uv.xMin + (r.width > 0f ? (p.x - r.xMin) / r.width : 0f) * uv.width,
        uv.yMin + (r.height > 0f ? (p.y - r.yMin) / r.height : 0f) * uv.height);

    internal static void Quad(VertexHelper vh, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Color32 c)
    {
        // Indices are counted from the vertices already present, which lets several quads share
        // one mesh.
        var i = vh.currentVertCount;
        vh.AddVert(new Vector3(x0, y0), c, new Vector2(u0, v0));
        vh.AddVert(new Vector3(x0, y1), c, new Vector2(u0, v1));
        vh.AddVert(new Vector3(x1, y1), c, new Vector2(u1, v1));
        vh.AddVert(new Vector3(x1, y0), c, new Vector2(u1, v0));
        vh.AddTriangle(i, i + 1, i + 2);
        vh.AddTriangle(i + 2, i + 3, i);
    }
}

/// <summary>Shows a texture (or a part of it given by <see cref="uvRect"/>) over the rectangle.</summary>
public class RawImage : MaskableGraphic
{
    [SerializeField] private Texture? _texture;
    [SerializeField] private Rect _uvRect = new(0f, 0f, 1f, 1f);

    /// <summary>The texture shown; nil shows a plain rectangle of the image's colour.</summary>
    public Texture? texture { get => _texture; set { _texture = value; SetVerticesDirty(); } }
    /// <summary>The part of the texture shown, in texture fractions from the bottom left ((0, 0, 1, 1), all of it,
    /// unless set); values outside 0..1 repeat the texture only when its wrapMode is Repeat.</summary>
    public Rect uvRect { get => _uvRect; set { _uvRect = value; SetVerticesDirty(); } }
    public override Texture? mainTexture => _texture;

    protected internal override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var r = GetPixelAdjustedRect();
        Image.Quad(vh, r.xMin, r.yMin, r.xMax, r.yMax, _uvRect.xMin, _uvRect.yMin, _uvRect.xMax, _uvRect.yMax, color);
    }
}
