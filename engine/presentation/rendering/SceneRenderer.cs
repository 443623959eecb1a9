using PivraEngine.UI;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace PivraEngine;

/// <summary>
/// Draws one host's world into the window each frame: cameras in depth order (each clears its
/// viewport, draws its renderers sorted, then the canvases shown through it, then its image
/// effects), and the overlay canvases on top in sorting order. Vertices go to raylib's batch in
/// screen pixels; engine coordinates have y up, so they are flipped on the way.
/// </summary>
/// <remarks>
/// This file holds the frame (cameras in depth order, renderers sorted for drawing); the image
/// effects, the mesh and quad primitives, and the batch state (clipping, materials) live in the
/// SceneRenderer.*.cs files beside it.
/// </remarks>
internal sealed partial class SceneRenderer : IDisposable
{
    private const int Quads = 0x0007;

    internal readonly GpuResources Gpu = new();
    private readonly SpriteBatch _sprites = new();
    private float _height;
    private readonly List<Camera> _cameras = new();
    private readonly List<Canvas> _canvases = new();
    private SortItem[] _sorted = new SortItem[256];

    private struct SortItem
    {
        public Renderer Renderer;
        public int Layer, Order, Sequence;
        public float Z;
    }

    private struct CameraMap
    {
        public float Ox, Oy, K, Cx, Cy;
        public static CameraMap Identity => new() { K = 1f };
        public readonly float X(float x) => Cx + (x - Ox) * K;
        public readonly float Y(float y) => Cy + (y - Oy) * K;
    }

    private CameraMap _map = CameraMap.Identity;

    /// <summary>The camera viewport being drawn, which clip rectangles nest inside; none for full-screen drawing.</summary>
    private Rect? _viewport;

    /// <summary>Meshes, quads, particles and image-effect passes sent to the batch in the last <see cref="Render"/>.</summary>
    public int DrawCalls { get; private set; }

    public void Render(PresentationWorld world)
    {
        DrawCalls = 0;
        _height = Screen.height;
        Gpu.ReleaseDestroyed();
        Rlgl.DisableBackfaceCulling();
        Raylib.ClearBackground(RlColor.Black);

        _cameras.Clear();
        foreach (var c in world.Cameras) if (c.isActiveAndEnabled) _cameras.Add(c);
        StableSort.Sort(_cameras, static c => c.depth);
        _canvases.Clear();
        foreach (var c in world.Canvases) if (c.isActiveAndEnabled && c.isRootCanvas) _canvases.Add(c);
        StableSort.Sort(_canvases, static c => c.sortingOrder);

        foreach (var camera in _cameras) RenderCamera(world, camera);
        Camera.current = null;
        _map = CameraMap.Identity;
        foreach (var canvas in _canvases)
            if (canvas.renderMode == RenderMode.ScreenSpaceOverlay || canvas.EventCamera is null && canvas.renderMode == RenderMode.ScreenSpaceCamera)
                DrawCanvas(canvas);
        Flush();
        UseMaterial(null);
    }

    private void RenderCamera(PresentationWorld world, Camera camera)
    {
        Camera.current = camera;
        CollectEffects(camera);
        var viaEffects = _effects.Count > 0;
        if (viaEffects)
        {
            _effectA = EnsureTarget(_effectA);
            Raylib.BeginTextureMode(_effectA.Target!.Value);
            Raylib.ClearBackground(RlColor.Blank);
        }
        var r = camera.pixelRect;
        var partial = r.x > 0f || r.y > 0f || r.width < Screen.width || r.height < Screen.height;
        if (camera.clearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox)
        {
            Color32 bg = camera.backgroundColor;
            var colour = new RlColor(bg.r, bg.g, bg.b, bg.a);
            // An opaque colour over the whole target is a clear: the GPU fills it without blending
            // a screen-sized quad (what was drawn before is flushed first, then wiped as the quad would).
            if (!partial && bg.a == 255)
            {
                Flush();
                Raylib.ClearBackground(colour);
            }
            else
            {
                Raylib.DrawRectangle((int)r.x, (int)(_height - r.yMax), (int)r.width, (int)r.height, colour);
            }
        }
        var upp = camera.unitsPerPixel;
        var p = camera.transform.position;
        _map = new CameraMap { Ox = p.x, Oy = p.y, K = upp > 0f ? 1f / upp : 0f, Cx = r.x + r.width * 0.5f, Cy = r.y + r.height * 0.5f };
        _viewport = partial ? r : null;
        if (partial) BeginClip(r);

        var count = 0;
        foreach (var renderer in world.Renderers)
        {
            if (!renderer.isActiveAndEnabled || (camera.cullingMask & (1 << renderer.gameObject.layer)) == 0) continue;
            if (count == _sorted.Length) Array.Resize(ref _sorted, count * 2);
            _sorted[count++] = new SortItem
            {
                Renderer = renderer, Layer = renderer.sortingLayerID, Order = renderer.sortingOrder,
                Sequence = renderer._enableSequence, Z = renderer.transform.position.z,
            };
        }
        // A span sort with a cached Comparison: sorting an array through an IComparer makes a delegate per call.
        // The order is total (the enable sequence breaks every tie), so a list already in it, as a
        // scene of unchanged order is from frame to frame, needs no sort.
        var items = _sorted.AsSpan(0, count);
        if (!InDrawOrder(items)) items.Sort(DrawOrder);
        for (var i = 0; i < count; i++)
        {
            _sorted[i].Renderer.Draw(this, camera);
            _sorted[i].Renderer = null!;
        }

        foreach (var canvas in _canvases)
        {
            if (canvas.renderMode == RenderMode.ScreenSpaceCamera && canvas.EventCamera == camera)
            {
                var saved = _map;
                _map = CameraMap.Identity;
                DrawCanvas(canvas);
                _map = saved;
            }
            else if (canvas.renderMode == RenderMode.WorldSpace && (canvas.worldCamera ?? Camera.main) == camera)
            {
                DrawCanvas(canvas);
            }
        }
        _viewport = null;
        EndClip();
        Flush();
        UseMaterial(null);

        if (viaEffects)
        {
            Raylib.EndTextureMode();
            RunEffects(camera);
        }
    }

    private static bool InDrawOrder(ReadOnlySpan<SortItem> items)
    {
        for (var i = 1; i < items.Length; i++)
            if (DrawOrder(items[i - 1], items[i]) > 0) return false;
        return true;
    }

    private static readonly Comparison<SortItem> DrawOrder = static (a, b) =>
    {
        var c = a.Layer.CompareTo(b.Layer);
        if (c != 0) return c;
        c = a.Order.CompareTo(b.Order);
        if (c != 0) return c;
        c = b.Z.CompareTo(a.Z);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    };

    public void Dispose()
    {
        _effectA?.Release();
        _effectB?.Release();
        _sprites.Dispose();
        Gpu.Dispose();
    }
}
