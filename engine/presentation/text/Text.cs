namespace PivraEngine.UI;

/// <summary>
/// A UI text: the generator lays out <see cref="text"/> in its rectangle at the canvas's pixel
/// scale, and the mesh is the generator's character quads (the trailing quad left out).
/// </summary>
public class Text : MaskableGraphic, ILayoutElement
{
    [SerializeField] private string _text = "";
    [SerializeField] private Font? _font;
    [SerializeField] private int _fontSize = 14;
    [SerializeField] private FontStyle _fontStyle;
    [SerializeField] private float _lineSpacing = 1f;
    [SerializeField] private bool _richText = true;
    [SerializeField] private TextAnchor _alignment = TextAnchor.UpperLeft;
    [SerializeField] private HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;
    [SerializeField] private VerticalWrapMode _verticalOverflow = VerticalWrapMode.Truncate;
    private TextGenerator? _generator;
    private TextGenerator? _layoutGenerator;
    /// <summary>
    /// Starts at 0, a value pixelsPerUnit never returns, so a text that has not been built counts
    /// as out of date.
    /// </summary>
    private float _builtPixelsPerUnit;
    private readonly UIVertex[] _quad = new UIVertex[4];

    /// <summary>Set while the mesh is being built, so a glyph texture rebuild caused by this text does not mark it dirty again.</summary>
    protected bool m_DisableFontTextureRebuiltCallback;

    /// <summary>The text shown (nil sets ""); with supportRichText, the tags &lt;b&gt;, &lt;i&gt;,
    /// &lt;color=#rrggbb[aa] or name&gt; and &lt;size=n&gt; style it, and a malformed tag shows as plain text. Setting
    /// it rebuilds the mesh at the next canvas update.</summary>
    public virtual string text
    {
        get => _text;
        set
        {
            // Null is stored as an empty string, because cachedTextGenerator reads _text.Length.
            value ??= "";
            if (_text == value) return;
            _text = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The font the text is drawn in; with none nothing is drawn. Any Unicode character the font has is drawn
    /// (its glyphs are added to the font's atlas on demand).</summary>
    public Font? font { get => _font; set { if (_font == value) return; _font = value; SetAllDirty(); } }
    /// <summary>The size in canvas units (14 unless set); drawn at the canvas's pixel scale, so it stays sharp when
    /// scaled.</summary>
    public int fontSize { get => _fontSize; set { if (_fontSize == value) return; _fontSize = value; SetAllDirty(); } }
    /// <summary>Normal (the default), Bold, Italic or BoldAndItalic, for all of the text; rich-text tags add to
    /// it.</summary>
    public FontStyle fontStyle { get => _fontStyle; set { _fontStyle = value; SetAllDirty(); } }
    /// <summary>The distance between lines as a factor of the line height (1 unless set; 0.5 packs them, 2 doubles
    /// it).</summary>
    public float lineSpacing { get => _lineSpacing; set { _lineSpacing = value; SetAllDirty(); } }
    /// <summary>Whether &lt;b&gt;, &lt;i&gt;, &lt;color&gt; and &lt;size&gt; tags are read as styles (true unless set)
    /// rather than shown; an InputField turns it off on its text.</summary>
    public bool supportRichText { get => _richText; set { _richText = value; SetAllDirty(); } }
    /// <summary>Where the lines sit in the rectangle, vertically and horizontally (UpperLeft unless set).</summary>
    public TextAnchor alignment { get => _alignment; set { _alignment = value; SetAllDirty(); } }
    [SerializeField] private bool _alignByGeometry;
    /// <summary>Kept from templates and for scripts (false unless set); lines are always aligned by their advance
    /// widths here.</summary>
    public bool alignByGeometry { get => _alignByGeometry; set => _alignByGeometry = value; }
    /// <summary>Wrap (the default) breaks lines at the rectangle's width; Overflow lets them run on.</summary>
    public HorizontalWrapMode horizontalOverflow { get => _horizontalOverflow; set { _horizontalOverflow = value; SetAllDirty(); } }
    /// <summary>Truncate (the default) leaves out the lines that do not fit the rectangle's height (the first always
    /// shows); Overflow draws them below it.</summary>
    public VerticalWrapMode verticalOverflow { get => _verticalOverflow; set { _verticalOverflow = value; SetAllDirty(); } }
    [SerializeField] private bool _resizeTextForBestFit;
    /// <summary>Kept from templates and for scripts (false unless set); the text here is always drawn at fontSize,
    /// never shrunk to fit.</summary>
    public bool resizeTextForBestFit { get => _resizeTextForBestFit; set => _resizeTextForBestFit = value; }
    [SerializeField] private int _resizeTextMinSize = 10;
    /// <summary>Kept with resizeTextForBestFit (10 unless set); not used.</summary>
    public int resizeTextMinSize { get => _resizeTextMinSize; set => _resizeTextMinSize = value; }
    [SerializeField] private int _resizeTextMaxSize = 40;
    /// <summary>Kept with resizeTextForBestFit (40 unless set); not used.</summary>
    public int resizeTextMaxSize { get => _resizeTextMaxSize; set => _resizeTextMaxSize = value; }

    /// <summary>The generator holding the layout of the text as it is drawn (its characters, lines and vertices after
    /// the last build).</summary>
    public TextGenerator cachedTextGenerator => _generator ??= new TextGenerator(_text.Length);

    /// <summary>A separate generator used to measure the preferred sizes, so measuring leaves the drawn layout
    /// alone.</summary>
    public TextGenerator cachedTextGeneratorForLayout => _layoutGenerator ??= new TextGenerator();

    /// <summary>
    /// Looked up on each read and not stored, because the atlas replaces and destroys its texture
    /// when it grows.
    /// </summary>
    public override Texture? mainTexture => _font ? UI.FontAtlas.Of(_font!).texture : null;

    /// <summary>Pixels per unit the text is rasterised at: its canvas's scale factor.</summary>
    public float pixelsPerUnit
    {
        get
        {
            var c = canvas;
            // Falls back to 1 without a canvas or with a scale that is not positive, so the result
            // can be used as a divisor.
            return c is null ? 1f : c.scaleFactor > 0f ? c.scaleFactor : 1f;
        }
    }

    /// <summary>The width the whole text needs on one line per paragraph (no wrapping), in canvas units; a
    /// ContentSizeFitter or layout group uses it.</summary>
    public virtual float preferredWidth =>
        cachedTextGeneratorForLayout.GetPreferredWidth(_text, GetGenerationSettings(Vector2.zero)) / pixelsPerUnit;

    /// <summary>The height the text needs when wrapped at the rectangle's present width, in canvas units.</summary>
    public virtual float preferredHeight =>
        cachedTextGeneratorForLayout.GetPreferredHeight(_text, GetGenerationSettings(new Vector2(rectTransform.rect.width, 0f))) / pixelsPerUnit;

    /// <summary>The settings the text is laid out with: its font, colour, size, style, spacing, alignment and overflow
    /// modes, at its canvas's pixel scale.</summary>
    /// <param name="extents">The rectangle's size in canvas units to lay out in; (0, 0) for no bounds.</param>
    public TextGenerationSettings GetGenerationSettings(Vector2 extents) => new()
    {
        font = _font,
        color = color,
        fontSize = _fontSize,
        lineSpacing = _lineSpacing,
        richText = _richText,
        scaleFactor = pixelsPerUnit,
        fontStyle = _fontStyle,
        textAnchor = _alignment,
        alignByGeometry = alignByGeometry,
        resizeTextForBestFit = resizeTextForBestFit,
        resizeTextMinSize = resizeTextMinSize,
        resizeTextMaxSize = resizeTextMaxSize,
        updateBounds = false,
        verticalOverflow = _verticalOverflow,
        horizontalOverflow = _horizontalOverflow,
        generationExtents = extents,
        pivot = rectTransform.pivot,
        generateOutOfBounds = false,
    };

    /// <summary>The point of a rectangle (as fractions) that an alignment lines text up against.</summary>
    public static Vector2 GetTextAnchorPivot(TextAnchor anchor) => new(((int)anchor % 3) * 0.5f, 1f - ((int)anchor / 3) * 0.5f);

    protected internal override void OnEnable()
    {
        base.OnEnable();
        // The tracker's static set holds a reference to this text until OnDisable removes it.
        FontUpdateTracker.TrackText(this);
    }

    protected internal override void OnDisable() => FontUpdateTracker.UntrackText(this);

    internal void FontTextureChanged()
    {
        if (m_DisableFontTextureRebuiltCallback) return;
        // The generated vertices carry texture coordinates of the glyphs' former places, so they
        // cannot be reused.
        cachedTextGenerator.Invalidate();
        SetVerticesDirty();
    }

    internal override bool OutOfDate() => pixelsPerUnit != _builtPixelsPerUnit;

    /// <summary>Records the pixels per unit a mesh was built at; a text that builds its own mesh sets it.</summary>
    protected void MarkBuiltAt(float pixelsPerUnit) => _builtPixelsPerUnit = pixelsPerUnit;

    public override void SetVerticesDirty()
    {
        // Invalidates only a generator that exists; going through cachedTextGenerator would create
        // one just to clear it.
        _generator?.Invalidate();
        base.SetVerticesDirty();
    }

    protected internal override void OnPopulateMesh(VertexHelper toFill)
    {
        // The second test catches a font object that is still referenced but no longer valid.
        // Returning here leaves toFill as it was.
        if (_font is null || !_font) return;
        m_DisableFontTextureRebuiltCallback = true;
        try
        {
            var r = rectTransform.rect;
            _builtPixelsPerUnit = pixelsPerUnit;
            var settings = GetGenerationSettings(r.size);
            cachedTextGenerator.PopulateWithErrors(_text, settings, gameObject);

            // Keep glyphs on whole pixels: snap the alignment's reference point.
            var pivot = GetTextAnchorPivot(_alignment);
            // For MiddleCenter (4) the pivot is (0.5, 0.5), which gives the rectangle's centre;
            // UpperLeft (0) gives (0, 1), its top left corner.
            var reference = new Vector2(Mathf.LerpUnclamped(r.xMin, r.xMax, pivot.x), Mathf.LerpUnclamped(r.yMin, r.yMax, pivot.y));
            var ppu = _builtPixelsPerUnit;
            // With a reference x of 10.3 at 2 pixels per unit, 20.6 rounds to 21, so the snapped x
            // is 10.5 and all vertices shift by 0.2 units.
            var snapped = new Vector2(MathF.Round(reference.x * ppu) / ppu, MathF.Round(reference.y * ppu) / ppu);
            var offset = snapped - reference;
            var unitsPerPixel = 1f / ppu;

            var verts = cachedTextGenerator.verts;
            // Twelve vertices leave eight, or two quads. With four or fewer the loop does not run
            // and the mesh ends up empty.
            var count = verts.Count - 4;
            toFill.Clear();
            for (var i = 0; i < count; i++)
            {
                var v = verts[i];
                v.position = new Vector3(v.position.x * unitsPerPixel + offset.x, v.position.y * unitsPerPixel + offset.y, v.position.z);
                // i & 3 cycles through 0 to 3, so the shared buffer is handed over each time its
                // fourth corner is filled.
                _quad[i & 3] = v;
                if ((i & 3) == 3) toFill.AddUIVertexQuad(_quad);
            }
        }
        finally
        {
            // Reset even when generation throws; otherwise this text would ignore later atlas
            // rebuilds and keep drawing from stale glyph places.
            m_DisableFontTextureRebuiltCallback = false;
        }
    }
}
