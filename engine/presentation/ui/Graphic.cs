namespace PivraEngine.UI;

/// <summary>
/// Base of everything drawn on a canvas. It builds a mesh (position, colour, uv0, uv1 per vertex) in
/// its rectangle's units whenever its content or size changes, and is drawn with its material, tinted
/// by its own <see cref="color"/> (baked into the vertices) times its canvas renderer's render colour
/// and alpha (the cross-fades).
/// </summary>
public abstract class Graphic : MonoBehaviour
{
    private static Material? _defaultMaterial;
    [SerializeField] private Color _color = Color.white;
    [SerializeField] private Material? _material;
    private CanvasRenderer? _canvasRenderer;
    internal bool _verticesDirty = true;
    internal Vector2 _builtSize = new(float.NaN, float.NaN);

    /// <summary>The material UI graphics draw with unless given one.</summary>
    public static Material defaultGraphicMaterial => _defaultMaterial ??= new Material(Shader.Find("UI/Default")!) { name = "Default UI Material" };

    /// <summary>The graphic's own colour, baked into its mesh's vertices (setting a different value rebuilds the mesh);
    /// the canvas renderer's render colour and alpha multiply it.</summary>
    public virtual Color color
    {
        get => _color;
        set
        {
            if (_color == value) return;
            _color = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The material it draws with; <see cref="defaultMaterial"/> unless set (nil goes back to it).</summary>
    public virtual Material material
    {
        get => _material ?? defaultMaterial;
        set => _material = value;
    }

    /// <summary>The material it draws with when none is set: the shared "Default UI Material" of the "UI/Default"
    /// shader.</summary>
    public virtual Material defaultMaterial => defaultGraphicMaterial;

    /// <summary>The texture the mesh samples; none draws with plain white.</summary>
    public virtual Texture? mainTexture => null;

    [SerializeField] private bool _raycastTarget = true;
    /// <summary>Whether pointer raycasts can hit this graphic.</summary>
    public bool raycastTarget { get => _raycastTarget; set => _raycastTarget = value; }

    /// <summary>The CanvasRenderer on its object holding its mesh and render colour, added when missing.</summary>
    public CanvasRenderer canvasRenderer => _canvasRenderer ??= GetComponent<CanvasRenderer>() ?? gameObject.AddComponent<CanvasRenderer>();

    /// <summary>Its RectTransform, put in place of a plain Transform when the object has none.</summary>
    public RectTransform rectTransform => transform as RectTransform ?? gameObject.AddComponent<RectTransform>();

    /// <summary>The nearest Canvas on its object or above it; nil when it is not under a canvas (then it is not
    /// drawn).</summary>
    public Canvas? canvas => GetComponentInParent<Canvas>();

    /// <summary>The position of this graphic in its canvas's drawing order (-1 when not drawn).</summary>
    public int depth => canvasRenderer.absoluteDepth;

    protected internal override void Awake()
    {
        if (transform is not RectTransform) gameObject.AddComponent<RectTransform>();
        _ = canvasRenderer;
    }

    protected internal override void OnEnable() => SetAllDirty();

    /// <summary>Marks the mesh and the layout for rebuilding at the next canvas update.</summary>
    public virtual void SetAllDirty()
    {
        SetVerticesDirty();
        SetLayoutDirty();
    }

    /// <summary>Marks the mesh for rebuilding at the next canvas update.</summary>
    public virtual void SetVerticesDirty() => _verticesDirty = true;

    /// <summary>Does nothing: a graphic's material is read every time it is drawn.</summary>
    public virtual void SetMaterialDirty() { }

    /// <summary>Marks the layout for recomputing; layouts are recomputed every canvas update anyway, so the base
    /// graphic does nothing.</summary>
    public virtual void SetLayoutDirty() { }

    /// <summary>Builds the mesh now.</summary>
    public virtual void Rebuild()
    {
        var mesh = canvasRenderer.Mesh;
        mesh.Clear();
        OnPopulateMesh(mesh);
        foreach (var modifier in GetComponents<IMeshModifier>())
            if (modifier is not Behaviour b || b.isActiveAndEnabled) modifier.ModifyMesh(mesh);
        _verticesDirty = false;
        _builtSize = rectTransform.rect.size;
    }

    internal void RebuildIfNeeded()
    {
        if (_verticesDirty || rectTransform.rect.size != _builtSize || OutOfDate()) Rebuild();
    }

    /// <summary>Whether something the mesh depends on besides its size and properties changed.</summary>
    internal virtual bool OutOfDate() => false;

    /// <summary>Fills <paramref name="vh"/> with this graphic's mesh; the default is one quad over the rectangle.</summary>
    protected internal virtual void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var r = GetPixelAdjustedRect();
        Color32 c = color;
        vh.AddVert(new Vector3(r.xMin, r.yMin), c, new Vector2(0f, 0f));
        vh.AddVert(new Vector3(r.xMin, r.yMax), c, new Vector2(0f, 1f));
        vh.AddVert(new Vector3(r.xMax, r.yMax), c, new Vector2(1f, 1f));
        vh.AddVert(new Vector3(r.xMax, r.yMin), c, new Vector2(1f, 0f));
        vh.AddTriangle(0, 1, 2);
        vh.AddTriangle(2, 3, 0);
    }

    /// <summary>Its rectangle in its own units, as rectTransform.rect (no snapping to pixels here).</summary>
    public Rect GetPixelAdjustedRect() => rectTransform.rect;

    /// <summary>Fades the render colour towards <paramref name="targetColor"/>.</summary>
    public void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha) =>
        CrossFadeColor(targetColor, duration, ignoreTimeScale, useAlpha, true);

    /// <summary>Fades the render colour (not <see cref="color"/>) towards <paramref name="targetColor"/>, without
    /// rebuilding the mesh; a later fade replaces a running one.</summary>
    /// <param name="duration">Seconds; 0 or less sets the colour at once.</param>
    /// <param name="ignoreTimeScale">true: in unscaled time; false: in scaled time.</param>
    /// <param name="useAlpha">Whether the alpha fades too.</param>
    /// <param name="useRGB">Whether red, green and blue fade; with both false nothing happens.</param>
    public void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha, bool useRGB) =>
        canvasRenderer.CrossFadeColor(targetColor, duration, ignoreTimeScale, useAlpha, useRGB);

    /// <summary>Fades the render alpha towards <paramref name="alpha"/>.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) =>
        canvasRenderer.CrossFadeAlpha(alpha, duration, ignoreTimeScale);

    /// <summary>Whether a pointer at <paramref name="sp"/> may hit this graphic, given its filters (masks, custom filters).</summary>
    public virtual bool Raycast(Vector2 sp, Camera? eventCamera)
    {
        foreach (var filter in GetComponents<ICanvasRaycastFilter>())
            if ((filter is not Behaviour b || b.isActiveAndEnabled) && !filter.IsRaycastLocationValid(sp, eventCamera)) return false;
        return true;
    }
}

/// <summary>Changes a graphic's mesh after it was built (shadows, outlines, gradients).</summary>
public interface IMeshModifier
{
    void ModifyMesh(VertexHelper verts);
}

/// <summary>Decides whether a pointer at a screen point may hit the element it sits on.</summary>
public interface ICanvasRaycastFilter
{
    bool IsRaycastLocationValid(Vector2 sp, Camera? eventCamera);
}

/// <summary>A graphic that rectangular masks above it clip.</summary>
public abstract class MaskableGraphic : Graphic
{
    [SerializeField] private bool _maskable = true;
    /// <summary>Whether rectangular masks (RectMask2D) above it clip it (true unless set).</summary>
    public bool maskable { get => _maskable; set => _maskable = value; }
}

/// <summary>Clips the UI graphics below it to its rectangle (drawing and pointer hits).</summary>
public sealed class RectMask2D : MonoBehaviour
{
    /// <summary>The mask's RectTransform, whose rectangle clips the graphics below it.</summary>
    public RectTransform rectTransform => (RectTransform)transform;
}
