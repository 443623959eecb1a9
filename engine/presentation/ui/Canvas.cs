namespace PivraEngine;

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
    public RenderMode renderMode { get => _renderMode; set => _renderMode = value; }
    [SerializeField] private Camera? _worldCamera;
    public Camera? worldCamera { get => _worldCamera; set => _worldCamera = value; }
    [SerializeField] private int _sortingOrder;
    public int sortingOrder { get => _sortingOrder; set => _sortingOrder = value; }
    [SerializeField] private float _planeDistance = 100f;
    public float planeDistance { get => _planeDistance; set => _planeDistance = value; }
    [SerializeField] private bool _pixelPerfect;
    public bool pixelPerfect { get => _pixelPerfect; set => _pixelPerfect = value; }

    /// <summary>Screen pixels per canvas unit.</summary>
    [SerializeField] private float _scaleFactor = 1f;
    public float scaleFactor { get => _scaleFactor; set => _scaleFactor = value; }

    [SerializeField] private float _referencePixelsPerUnit = 100f;
    public float referencePixelsPerUnit { get => _referencePixelsPerUnit; set => _referencePixelsPerUnit = value; }

    public bool isRootCanvas => transform.parent is null || transform.parent.GetComponentInParent<Canvas>() is null;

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
    public float alpha { get => _alpha; set => _alpha = value; }
    [SerializeField] private bool _interactable = true;
    public bool interactable { get => _interactable; set => _interactable = value; }
    [SerializeField] private bool _blocksRaycasts = true;
    public bool blocksRaycasts { get => _blocksRaycasts; set => _blocksRaycasts = value; }
    [SerializeField] private bool _ignoreParentGroups;
    public bool ignoreParentGroups { get => _ignoreParentGroups; set => _ignoreParentGroups = value; }
}
