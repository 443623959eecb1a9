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
    public RenderMode renderMode { get; set; } = RenderMode.ScreenSpaceOverlay;
    public Camera? worldCamera { get; set; }
    public int sortingOrder { get; set; }
    public float planeDistance { get; set; } = 100f;
    public bool pixelPerfect { get; set; }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float scaleFactor { get; set; } = 1f;

    public float referencePixelsPerUnit { get; set; } = 100f;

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
    public float alpha { get; set; } = 1f;
    public bool interactable { get; set; } = true;
    public bool blocksRaycasts { get; set; } = true;
    public bool ignoreParentGroups { get; set; }
}
