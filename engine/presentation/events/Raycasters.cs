using System.Runtime.InteropServices;
using PivraEngine.UI;

namespace PivraEngine.EventSystems;

/// <summary>Lets a canvas's graphics be hit by pointers (every canvas is, unless this component is there and off).</summary>
public sealed class GraphicRaycaster : MonoBehaviour
{
    [SerializeField] private bool _ignoreReversedGraphics = true;
    /// <summary>Kept for scripts that set it (true); graphics facing away are hit all the same.</summary>
    public bool ignoreReversedGraphics { get => _ignoreReversedGraphics; set => _ignoreReversedGraphics = value; }
}

/// <summary>Lets pointers hit 2D colliders seen through the camera it sits on.</summary>
public sealed class Physics2DRaycaster : MonoBehaviour
{
    /// <summary>
    /// A bit per layer; -1 has all bits set, so by default the camera's culling mask alone decides.
    /// </summary>
    [SerializeField] private int _eventMask = -1;
    /// <summary>Kept for scripts that set it (-1, every layer); the colliders of every layer are hit.</summary>
    public int eventMask { get => _eventMask; set => _eventMask = value; }
}

/// <summary>Finds what lies under a screen point: canvas graphics first, then 2D colliders.</summary>
internal static class PointerRaycast
{
    /// <summary>
    /// Refilled for each canvas in draw order, then copied out backwards.
    /// </summary>
    private static readonly List<RaycastResult> _canvasHits = new();
    private static readonly List<Canvas> _roots = new();
    private static readonly List<Camera> _cameras = new();
    /// <summary>
    /// Comparing b with a puts higher layers and orders first; distance is compared the other way
    /// round, so nearer wins. Layer 1 at distance 9 therefore comes before layer 0 at distance 2.
    /// </summary>
    private static readonly Comparison<RaycastResult> _onTop = static (a, b) =>
    {
        var c = b.sortingLayer.CompareTo(a.sortingLayer);
        if (c != 0) return c;
        c = b.sortingOrder.CompareTo(a.sortingOrder);
        return c != 0 ? c : a.distance.CompareTo(b.distance);
    };

    /// <summary>Hits at <paramref name="position"/>, nearest first: overlay canvases (higher sorting order
    /// first, then later-drawn graphics), then per camera from the highest depth its canvases and colliders.</summary>
    public static void All(PresentationWorld world, Vector2 position, List<RaycastResult> results)
    {
        results.Clear();
        _roots.Clear();
        foreach (var c in world.Canvases)
            if (c.isActiveAndEnabled && c.isRootCanvas && Raycasts(c)) _roots.Add(c);
        // Sorted once here, so both the overlay pass and every camera's pass below meet higher
        // orders first.
        StableSort.Sort(_roots, static c => c.sortingOrder, descending: true);
        _cameras.Clear();
        foreach (var c in world.Cameras)
            if (c.isActiveAndEnabled) _cameras.Add(c);
        StableSort.Sort(_cameras, static c => c.depth, descending: true);
        foreach (var canvas in _roots)
            if (canvas.EventCamera is null) Canvas(canvas, position, null, results);
        foreach (var camera in _cameras)
        {
            // A point outside the camera's viewport skips its canvases as well as its colliders.
            if (!camera.pixelRect.Contains(position)) continue;
            foreach (var canvas in _roots)
                if (canvas.EventCamera == camera) Canvas(canvas, position, camera, results);
            if (camera.GetComponent<Physics2DRaycaster>() is { isActiveAndEnabled: true } caster) Colliders(world, camera, caster, position, results);
        }
        // Places are known only after the last hit is added. The result is a struct, so it has to
        // be copied, changed and stored back.
        for (var i = 0; i < results.Count; i++)
        {
            var r = results[i];
            r.index = i;
            results[i] = r;
        }
        // Emptied so that the static lists don't keep canvases and cameras alive between calls.
        _roots.Clear();
        _cameras.Clear();
    }

    private static bool Raycasts(Canvas c) => c.GetComponent<GraphicRaycaster>() is not { } g || g.isActiveAndEnabled;

    private static void Canvas(Canvas canvas, Vector2 screen, Camera? camera, List<RaycastResult> results)
    {
        // Without a camera, screen coordinates serve directly as the canvas's world coordinates.
        var world = camera is null ? (Vector2)screen : (Vector2)camera.ScreenToWorldPoint(new Vector3(screen.x, screen.y, 0f));
        _canvasHits.Clear();
        var depth = 0;
        Visit(canvas.transform, world, screen, camera, false, true, ref depth);
        // Drawn last is on top.
        for (var i = _canvasHits.Count - 1; i >= 0; i--)
        {
            var hit = _canvasHits[i];
            hit.sortingOrder = canvas.sortingOrder;
            results.Add(hit);
        }
    }

    /// <summary>
    /// Walks parents before children. The two flags are passed by value, so a change reaches
    /// descendants but not siblings; depth is shared by reference and runs on through the whole
    /// canvas.
    /// </summary>
    private static void Visit(Transform t, Vector2 world, Vector2 screen, Camera? camera, bool clippedOut, bool blocks, ref int depth)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        // Nothing below turns this back on, so one non-blocking group silences its whole subtree.
        if (go.GetComponent<CanvasGroup>() is { isActiveAndEnabled: true } group && !group.blocksRaycasts) blocks = false;
        if (go.GetComponent<Graphic>() is { isActiveAndEnabled: true } g)
        {
            // Counted for every enabled graphic, hit or not: if only the third one is hit, its
            // depth is 2.
            var d = depth++;
            var masked = clippedOut && (g is not MaskableGraphic m || m.maskable);
            if (blocks && !masked && g.raycastTarget && Inside(g.rectTransform, world) && g.Raycast(screen, camera))
                _canvasHits.Add(new RaycastResult { gameObject = go, eventCamera = camera, depth = d, worldPosition = world, screenPosition = screen });
        }
        // Checked after the object's own graphic, so a mask clips its descendants and not itself.
        // The walk goes on when clipped, because graphics with maskable off can still be hit.
        if (go.GetComponent<RectMask2D>() is { isActiveAndEnabled: true } mask && !Inside(mask.rectTransform, world)) clippedOut = true;
        var children = t._children;
        for (var i = 0; i < children.Count; i++) Visit(children[i], world, screen, camera, clippedOut, blocks, ref depth);
    }

    /// <summary>
    /// Tests in the rectangle's own space, which covers rotation and scale; a transform that can't
    /// be inverted counts as a miss.
    /// </summary>
    private static bool Inside(RectTransform rt, Vector2 world) =>
        Affine2D.Of(rt).TryInvert(world, out var local) && rt.rect.Contains(local);

    private static void Colliders(PresentationWorld world, Camera camera, Physics2DRaycaster caster, Vector2 screen, List<RaycastResult> results)
    {
        var point = (Vector2)camera.ScreenToWorldPoint(new Vector3(screen.x, screen.y, 0f));
        var mask = caster.eventMask & camera.cullingMask;
        // Marks where this camera's hits begin, so the sort at the end leaves earlier cameras and
        // canvases in place.
        var start = results.Count;
        foreach (var c in world.Physics2D.Colliders)
        {
            if (!c.isActiveAndEnabled || (mask & (1 << c.gameObject.layer)) == 0 || !c.OverlapPoint(point)) continue;
            var renderer = c.GetComponent<Renderer>();
            results.Add(new RaycastResult
            {
                gameObject = c.gameObject, eventCamera = camera, worldPosition = new Vector3(point.x, point.y, c.transform.position.z),
                screenPosition = screen, distance = c.transform.position.z - camera.transform.position.z,
                sortingLayer = renderer?.sortingLayerID ?? 0, sortingOrder = renderer?.sortingOrder ?? 0,
            });
        }
        // Drawn on top first: higher layer and order, then nearer.
        if (results.Count - start > 1) CollectionsMarshal.AsSpan(results).Slice(start, results.Count - start).Sort(_onTop);
    }
}
