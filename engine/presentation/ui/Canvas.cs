namespace PivraEngine;

/// <summary>How a canvas is shown: ScreenSpaceOverlay (over everything, after every camera), ScreenSpaceCamera (right
/// after its worldCamera) or WorldSpace (placed in the world like a sprite).</summary>
public enum RenderMode { ScreenSpaceOverlay = 0, ScreenSpaceCamera = 1, WorldSpace = 2 }

/// <summary>
/// The root of a UI tree. A screen-space canvas covers the screen: its units are screen pixels
/// divided by <see cref="scaleFactor"/> (set by a <see cref="UI.CanvasScaler"/>); an overlay canvas
/// draws after every camera, a camera canvas right after its <see cref="worldCamera"/>, which is also
/// its press camera for pointer events. A world-space canvas is placed and seen like a sprite.
/// Root canvases draw in order of <see cref="sortingOrder"/>; children draw after their parents.
/// </summary>
public sealed class Canvas : MonoBehaviour
{
    [SerializeField] private RenderMode _renderMode = RenderMode.ScreenSpaceOverlay;
    /// <summary>How the canvas is shown (ScreenSpaceOverlay unless set).</summary>
    public RenderMode renderMode { get => _renderMode; set => _renderMode = value; }
    [SerializeField] private Camera? _worldCamera;
    /// <summary>The camera a ScreenSpaceCamera canvas draws after and sees pointer events through; for a WorldSpace
    /// canvas the event camera (Camera.main when nil). Unused for overlays.</summary>
    public Camera? worldCamera { get => _worldCamera; set => _worldCamera = value; }
    [SerializeField] private int _sortingOrder;
    /// <summary>The drawing order of root canvases: higher orders draw on top and get pointer events first (0 unless
    /// set).</summary>
    public int sortingOrder { get => _sortingOrder; set => _sortingOrder = value; }
    [SerializeField] private float _planeDistance = 100f;
    /// <summary>Kept from templates and for scripts (100 unless set); a camera canvas here is drawn flat after its
    /// camera, at no distance.</summary>
    public float planeDistance { get => _planeDistance; set => _planeDistance = value; }
    [SerializeField] private bool _pixelPerfect;
    /// <summary>Kept from templates and for scripts (false unless set); it changes nothing in drawing here.</summary>
    public bool pixelPerfect { get => _pixelPerfect; set => _pixelPerfect = value; }

    [SerializeField] private float _scaleFactor = 1f;
    /// <summary>Screen pixels per canvas unit (1 unless set); a CanvasScaler on the canvas sets it every frame,
    /// so with one set the scaler's values instead.</summary>
    public float scaleFactor { get => _scaleFactor; set => _scaleFactor = value; }

    [SerializeField] private float _referencePixelsPerUnit = 100f;
    /// <summary>The sprite pixels that make one canvas unit for an Image at pixel size (100 unless set; a CanvasScaler
    /// sets it from its own value).</summary>
    public float referencePixelsPerUnit { get => _referencePixelsPerUnit; set => _referencePixelsPerUnit = value; }

    /// <summary>Whether no canvas is above this one in the hierarchy.</summary>
    public bool isRootCanvas => transform.parent is null || transform.parent.GetComponentInParent<Canvas>() is null;

    /// <summary>The topmost canvas above this one, or this canvas when it is the root.</summary>
    public Canvas rootCanvas
    {
        get
        {
            var root = this;
            for (var t = transform.parent; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c) root = c;
            return root;
        }
    }

    /// <summary>The camera pointer events on this canvas are seen through (none for overlay).</summary>
    internal Camera? EventCamera => renderMode == RenderMode.ScreenSpaceOverlay ? null
        : worldCamera ?? (renderMode == RenderMode.WorldSpace ? Camera.main : null);

    internal readonly List<UI.UiDrawItem> DrawList = new();

    protected internal override void Awake()
    {
        if (transform is not RectTransform) gameObject.AddComponent<RectTransform>();
    }

    protected internal override void OnEnable() => PresentationWorld.Add(PresentationWorld.Of(Host).Canvases, this);

    protected internal override void OnDisable() => PresentationWorld.Of(Host).Canvases.Remove(this);

    /// <summary>Fits a screen-space root canvas to the screen.</summary>
    internal void FitToScreen()
    {
        if (renderMode == RenderMode.WorldSpace || !isRootCanvas) return;
        var rt = (RectTransform)transform;
        var s = scaleFactor > 0f ? scaleFactor : 1f;
        var size = new Vector2(Screen.width / s, Screen.height / s);
        if (rt.sizeDelta != size) rt.sizeDelta = size;
        var position = new Vector3(Screen.width * 0.5f, Screen.height * 0.5f, 0f);
        if (rt.pivot != new Vector2(0.5f, 0.5f)) rt.pivot = new Vector2(0.5f, 0.5f);
        if (rt.localPosition != position) rt.localPosition = position;
        if (rt.localScale != new Vector3(s, s, s)) rt.localScale = new Vector3(s, s, s);
        if (rt.localRotation != Quaternion.identity) rt.localRotation = Quaternion.identity;
    }

    /// <summary>Recomputes every canvas now (layout and meshes), as the drawing phase does each frame.</summary>
    public static void ForceUpdateCanvases() => UI.CanvasUpdate.Run(PresentationWorld.Current);
}

/// <summary>Fades, and switches input for, a UI subtree.</summary>
public sealed class CanvasGroup : MonoBehaviour
{
    [SerializeField] private float _alpha = 1f;
    /// <summary>The opacity the whole subtree is multiplied by, from 0 (invisible) to 1 (1 unless set); groups inside
    /// multiply theirs in unless they ignore their parent groups.</summary>
    public float alpha { get => _alpha; set => _alpha = value; }
    [SerializeField] private bool _interactable = true;
    /// <summary>Whether selectables in the subtree react to input (true unless set); false shows them in their disabled
    /// colour.</summary>
    public bool interactable { get => _interactable; set => _interactable = value; }
    [SerializeField] private bool _blocksRaycasts = true;
    /// <summary>Whether graphics in the subtree can be hit by pointer events (true unless set); false lets the pointer
    /// pass through to what is behind.</summary>
    public bool blocksRaycasts { get => _blocksRaycasts; set => _blocksRaycasts = value; }
    [SerializeField] private bool _ignoreParentGroups;
    /// <summary>Whether this group's alpha and interactable stand alone, ignoring groups above it (false unless set);
    /// blocksRaycasts of the groups above still applies.</summary>
    public bool ignoreParentGroups { get => _ignoreParentGroups; set => _ignoreParentGroups = value; }
}
