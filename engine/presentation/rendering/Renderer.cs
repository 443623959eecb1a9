namespace PivraEngine;

/// <summary>
/// Something a camera draws in the world: sorted by sorting layer, then <see cref="sortingOrder"/>,
/// then distance (larger z first), then the order the renderers were enabled.
/// </summary>
public abstract class Renderer : MonoBehaviour
{
    [SerializeField] private Material? _shared;
    private Material? _instance;
    [SerializeField] private string _sortingLayerName = "Default";
    internal int _enableSequence;
    private static int _sequence;

    /// <summary>The sorting layer it draws in ("Default" unless set; nil or "" sets "Default"); a name that is no layer
    /// draws with "Default".</summary>
    public string sortingLayerName
    {
        get => _sortingLayerName;
        set => _sortingLayerName = string.IsNullOrEmpty(value) ? "Default" : value;
    }

    /// <summary>The drawing position of its sorting layer (0 for "Default" and for unknown names); layers added later
    /// draw on top.</summary>
    public int sortingLayerID => SortingLayer.GetLayerValueFromName(_sortingLayerName);

    [SerializeField] private int _sortingOrder;
    /// <summary>Its order within its sorting layer: higher orders draw on top; ties go by z (larger z first) and then
    /// by the order the renderers were enabled.</summary>
    public int sortingOrder { get => _sortingOrder; set => _sortingOrder = value; }

    /// <summary>The material shared with other renderers (none draws with the default sprite shader).</summary>
    public Material? sharedMaterial
    {
        get => _instance ?? _shared;
        set { _shared = value; _instance = null; }
    }

    /// <summary>This renderer's own copy of its material, made on first use.</summary>
    public Material? material
    {
        get
        {
            if (_instance is null && _shared is not null) _instance = new Material(_shared) { name = _shared.name + " (Instance)" };
            return _instance;
        }
        set { _instance = value; }
    }

    /// <summary>Whether it is drawn: enabled on an active object (it does not check whether a camera sees
    /// it).</summary>
    public bool isVisible => isActiveAndEnabled;

    protected internal override void OnEnable()
    {
        _enableSequence = Interlocked.Increment(ref _sequence);
        PresentationWorld.Add(PresentationWorld.Of(Host).Renderers, this);
    }

    protected internal override void OnDisable() => PresentationWorld.Of(Host).Renderers.Remove(this);

    /// <summary>Adds this renderer's quads for <paramref name="camera"/>.</summary>
    internal abstract void Draw(SceneRenderer renderer, Camera camera);

    internal static int Compare(Renderer a, Renderer b)
    {
        var c = a.sortingLayerID.CompareTo(b.sortingLayerID);
        if (c != 0) return c;
        c = a.sortingOrder.CompareTo(b.sortingOrder);
        if (c != 0) return c;
        c = b.transform.position.z.CompareTo(a.transform.position.z);
        return c != 0 ? c : a._enableSequence.CompareTo(b._enableSequence);
    }
}
