using System.Reflection;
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
internal sealed class SceneRenderer : IDisposable
{
    private const int Quads = 0x0007;

    internal readonly GpuResources Gpu = new();
    private float _height;
    private Material? _material;
    private GpuResources.CompiledShader? _shader;
    private bool _additive;
    private readonly List<Camera> _cameras = new();
    private readonly List<Canvas> _canvases = new();
    private SortItem[] _sorted = new SortItem[256];
    private RenderTexture? _effectA, _effectB;
    private static readonly Dictionary<Type, MethodInfo?> _effectMethods = new();
    private readonly List<(MonoBehaviour Behaviour, MethodInfo Method)> _effects = new();
    private readonly object?[] _effectArgs = new object?[2];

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

    public void Render(PresentationWorld world)
    {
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
        if (camera.clearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox)
        {
            Color32 bg = camera.backgroundColor;
            Raylib.DrawRectangle((int)r.x, (int)(_height - r.yMax), (int)r.width, (int)r.height, new RlColor(bg.r, bg.g, bg.b, bg.a));
        }
        var upp = camera.unitsPerPixel;
        var p = camera.transform.position;
        _map = new CameraMap { Ox = p.x, Oy = p.y, K = upp > 0f ? 1f / upp : 0f, Cx = r.x + r.width * 0.5f, Cy = r.y + r.height * 0.5f };
        var partial = r.x > 0f || r.y > 0f || r.width < Screen.width || r.height < Screen.height;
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
        _sorted.AsSpan(0, count).Sort(DrawOrder);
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

    private static readonly Comparison<SortItem> DrawOrder = static (a, b) =>
    {
        var c = a.Layer.CompareTo(b.Layer);
        if (c != 0) return c;
        c = a.Order.CompareTo(b.Order);
        if (c != 0) return c;
        c = b.Z.CompareTo(a.Z);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    };

    // ---- image effects ----

    private void CollectEffects(Camera camera)
    {
        _effects.Clear();
        foreach (var component in camera.gameObject._components)
        {
            if (component is not MonoBehaviour { isActiveAndEnabled: true } mb) continue;
            var type = mb.GetType();
            if (!_effectMethods.TryGetValue(type, out var method))
            {
                method = type.GetMethod("OnRenderImage", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
                    null, new[] { typeof(RenderTexture), typeof(RenderTexture) }, null);
                _effectMethods[type] = method;
            }
            if (method is not null) _effects.Add((mb, method));
        }
    }

    private void RunEffects(Camera camera)
    {
        var source = _effectA!;
        for (var i = 0; i < _effects.Count; i++)
        {
            _effectB = EnsureTarget(_effectB);
            var dest = _effectB;
            Raylib.BeginTextureMode(dest.Target!.Value);
            Raylib.ClearBackground(RlColor.Blank);
            Raylib.EndTextureMode();
            _effectArgs[0] = source;
            _effectArgs[1] = dest;
            try { _effects[i].Method.Invoke(_effects[i].Behaviour, _effectArgs); }
            catch (TargetInvocationException e) { Debug.LogException(e.InnerException ?? e, _effects[i].Behaviour); }
            (_effectA, _effectB) = (dest, source);
            source = dest;
        }
        // The last result goes to the screen.
        Flush();
        var tex = source.Target!.Value.Texture;
        var r = camera.pixelRect;
        Raylib.DrawTexturePro(tex, new Rectangle(r.x, r.y, r.width, r.height),
            new Rectangle(r.x, _height - r.yMax, r.width, r.height), System.Numerics.Vector2.Zero, 0f, RlColor.White);
        Flush();
    }

    private RenderTexture EnsureTarget(RenderTexture? rt)
    {
        var w = Math.Max(1, Screen.width);
        var h = Math.Max(1, Screen.height);
        if (rt is { Target: not null } && rt.width == w && rt.height == h && !rt.IsDestroyed) return rt;
        rt?.Release();
        rt = new RenderTexture(w, h);
        rt.Target = Raylib.LoadRenderTexture(w, h);
        return rt;
    }

    /// <summary>Draws the source over the whole destination through the material.</summary>
    public void Blit(Texture source, RenderTexture dest, Material? material)
    {
        if (dest.Target is null) dest.Target = Raylib.LoadRenderTexture(dest.width, dest.height);
        Flush();
        Raylib.BeginTextureMode(dest.Target.Value);
        var savedHeight = _height;
        _height = dest.height;
        var gpu = Gpu.Get(source);
        UseMaterial(material, source);
        Rlgl.SetTexture(gpu.Texture.Id);
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        float w = dest.width, h = dest.height;
        // Whole-texture quad: a render target's rows run from the bottom, an image's from the top.
        float vTop = gpu.RowsFromTop ? 0f : 1f, vBottom = gpu.RowsFromTop ? 1f : 0f;
        Rlgl.TexCoord2f(0f, vTop); Rlgl.Vertex2f(0f, 0f);
        Rlgl.TexCoord2f(0f, vBottom); Rlgl.Vertex2f(0f, h);
        Rlgl.TexCoord2f(1f, vBottom); Rlgl.Vertex2f(w, h);
        Rlgl.TexCoord2f(1f, vTop); Rlgl.Vertex2f(w, 0f);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Flush();
        UseMaterial(null);
        Raylib.EndTextureMode();
        _height = savedHeight;
    }

    // ---- primitives ----

    /// <summary>A textured quad in an object's local units (x0..x1, y0..y1), seen through the current camera.</summary>
    public void WorldQuad(Camera camera, in Affine2D world, Material? material, Texture? texture, Color color,
        float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
    {
        var gpu = Gpu.Get(texture);
        UseMaterial(material, texture);
        var tint = material is null ? color : color * MaterialTint(material);
        Color32 c = tint;
        var a = world.Apply(x0, y1);
        var b = world.Apply(x0, y0);
        var d = world.Apply(x1, y0);
        var e = world.Apply(x1, y1);
        if (!gpu.RowsFromTop) { } else { v0 = 1f - v0; v1 = 1f - v1; }
        Rlgl.SetTexture(gpu.Texture.Id);
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(c.r, c.g, c.b, c.a);
        Emit(a, u0, v1);
        Emit(b, u0, v0);
        Emit(d, u1, v0);
        Emit(e, u1, v1);
        Rlgl.End();
    }

    /// <summary>A quad already in world units around a centre (particles).</summary>
    public void WorldBillboard(Material? material, Texture? texture, Color32 color, float cx, float cy, float half, float rotation)
    {
        var gpu = Gpu.Get(texture);
        UseMaterial(material, texture);
        if (material is not null && _shader is null) color = ColorMath.Multiply(color, MaterialTint(material));
        var cos = MathF.Cos(rotation) * half;
        var sin = MathF.Sin(rotation) * half;
        float vTop = gpu.RowsFromTop ? 0f : 1f, vBottom = gpu.RowsFromTop ? 1f : 0f;
        Rlgl.SetTexture(gpu.Texture.Id);
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(color.r, color.g, color.b, color.a);
        Emit(new Vector2(cx - cos - sin, cy - sin + cos), 0f, vTop);
        Emit(new Vector2(cx - cos + sin, cy - sin - cos), 0f, vBottom);
        Emit(new Vector2(cx + cos + sin, cy + sin - cos), 1f, vBottom);
        Emit(new Vector2(cx + cos - sin, cy + sin + cos), 1f, vTop);
        Rlgl.End();
    }

    private void Emit(Vector2 world, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(_map.X(world.x), _height - _map.Y(world.y));
    }

    private void DrawCanvas(Canvas canvas)
    {
        var clipOn = false;
        var clip = default(Rect);
        foreach (var item in canvas.DrawList)
        {
            var g = item.Graphic;
            if (g is null || !g || !g.isActiveAndEnabled) continue;
            var cr = g.canvasRenderer;
            if (cr.cull) continue;
            var mesh = cr.Mesh;
            if (mesh.currentIndexCount == 0) continue;
            if (item.Clipped != clipOn || item.Clipped && item.Clip != clip)
            {
                Flush();
                clipOn = item.Clipped;
                clip = item.Clip;
                if (clipOn) BeginClip(_viewport is { } v ? CanvasUpdate.Intersect(v, ToScreen(clip)) : ToScreen(clip)); else EndClip();
            }
            var tint = cr.RenderTint;
            tint.a *= item.GroupAlpha;
            if (tint.a <= 0f) continue;
            DrawMesh(mesh, Affine2D.Of(g.rectTransform), g.material, g.mainTexture, tint);
        }
        if (clipOn) EndClip();
    }

    private Rect ToScreen(Rect world)
    {
        var x0 = _map.X(world.xMin);
        var y0 = _map.Y(world.yMin);
        var x1 = _map.X(world.xMax);
        var y1 = _map.Y(world.yMax);
        return Rect.MinMaxRect(Math.Min(x0, x1), Math.Min(y0, y1), Math.Max(x0, x1), Math.Max(y0, y1));
    }

    private void DrawMesh(VertexHelper mesh, in Affine2D local, Material? material, Texture? texture, Color tint)
    {
        var gpu = Gpu.Get(texture);
        UseMaterial(material, texture);
        if (material is not null && _shader is null) tint *= MaterialTint(material);
        var vertices = mesh.Vertices;
        var indices = mesh.Indices;
        var white = tint.r == 1f && tint.g == 1f && tint.b == 1f && tint.a == 1f;
        var flip = gpu.RowsFromTop;
        // Everything goes to the batch as quads (raylib keeps a texture per quad batch): two
        // triangles of the usual quad pattern as one quad, any other triangle as a quad whose
        // last corner repeats.
        var i = 0;
        while (i + 2 < indices.Length)
        {
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(gpu.Texture.Id);
            Rlgl.Begin(Quads);
            if (i + 5 < indices.Length && indices[i + 3] == indices[i + 2] && indices[i + 5] == indices[i])
            {
                Vertex(vertices[indices[i]], local, tint, white, flip);
                Vertex(vertices[indices[i + 1]], local, tint, white, flip);
                Vertex(vertices[indices[i + 2]], local, tint, white, flip);
                Vertex(vertices[indices[i + 4]], local, tint, white, flip);
                i += 6;
            }
            else
            {
                Vertex(vertices[indices[i]], local, tint, white, flip);
                Vertex(vertices[indices[i + 1]], local, tint, white, flip);
                Vertex(vertices[indices[i + 2]], local, tint, white, flip);
                Vertex(vertices[indices[i + 2]], local, tint, white, flip);
                i += 3;
            }
            Rlgl.End();
        }
    }

    private void Vertex(in UIVertex v, in Affine2D local, Color tint, bool white, bool flip)
    {
        var c = white ? v.color : ColorMath.Multiply(v.color, tint);
        Rlgl.Color4ub(c.r, c.g, c.b, c.a);
        Rlgl.TexCoord2f(v.uv0.x, flip ? 1f - v.uv0.y : v.uv0.y);
        Rlgl.Normal3f(v.uv1.x, v.uv1.y, 0f);
        var p = local.Apply(v.position.x, v.position.y);
        Rlgl.Vertex2f(_map.X(p.x), _height - _map.Y(p.y));
    }

    /// <summary>What a material multiplies into vertex colours when drawn by the default shader.</summary>
    private static Color MaterialTint(Material m)
    {
        var tint = m.HasProperty("_Color") ? m.GetColor("_Color") : Color.white;
        if (m.HasProperty("_TintColor")) tint *= m.GetColor("_TintColor");
        return tint;
    }

    // ---- state ----

    private static void Flush() => Rlgl.DrawRenderBatchActive();

    private static void BeginClip(Rect screen)
    {
        Flush();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor((int)MathF.Floor(screen.x), (int)MathF.Floor(screen.y), (int)MathF.Ceiling(screen.width), (int)MathF.Ceiling(screen.height));
    }

    /// <summary>Ends a clip rectangle: back to the camera's viewport, or no clipping.</summary>
    private void EndClip()
    {
        Flush();
        if (_viewport is { } v) BeginClip(v);
        else Rlgl.DisableScissorTest();
    }

    /// <summary>Switches to the material's program (the default one for built-in shaders), flushing the batch when it changes.</summary>
    private void UseMaterial(Material? material, Texture? mainTexture = null)
    {
        var compiled = material is null ? null : Gpu.Get(material.shader);
        var additive = material?.shader.name.Contains("Additive", StringComparison.OrdinalIgnoreCase) == true;
        if (compiled == _shader && additive == _additive && (compiled is null || material == _material)) return;
        Flush();
        if (_shader is not null) Raylib.EndShaderMode();
        if (_additive != additive)
        {
            if (additive) Raylib.BeginBlendMode(BlendMode.Additive); else Raylib.EndBlendMode();
            _additive = additive;
        }
        _shader = compiled;
        _material = material;
        if (compiled is null || material is null) return;
        Raylib.BeginShaderMode(compiled.Shader);
        SetUniforms(compiled, material, mainTexture);
    }

    private unsafe void SetUniforms(GpuResources.CompiledShader program, Material material, Texture? mainTexture)
    {
        var shader = program.Shader;
        var t = Time.time;
        var time = new System.Numerics.Vector4(t / 20f, t, t * 2f, t * 3f);
        if (program.Location("_Time") is var lt and >= 0) Raylib.SetShaderValue(shader, lt, time, ShaderUniformDataType.Vec4);
        foreach (var name in material.floatNames)
            if (program.Location(name) is var l and >= 0) Raylib.SetShaderValue(shader, l, material.GetFloat(name), ShaderUniformDataType.Float);
        foreach (var name in material.colorNames)
            if (program.Location(name) is var l and >= 0)
            {
                var c = material.GetColor(name);
                Raylib.SetShaderValue(shader, l, new System.Numerics.Vector4(c.r, c.g, c.b, c.a), ShaderUniformDataType.Vec4);
            }
        foreach (var name in material.vectorNames)
            if (program.Location(name) is var l and >= 0)
            {
                var v = material.GetVector(name);
                Raylib.SetShaderValue(shader, l, new System.Numerics.Vector4(v.x, v.y, v.z, v.w), ShaderUniformDataType.Vec4);
            }
        foreach (var name in material.textureNames)
            if (name != "_MainTex" && program.Location(name) is var l and >= 0)
                Raylib.SetShaderValueTexture(shader, l, Gpu.Get(material.GetTexture(name)).Texture);
        _ = mainTexture;
    }

    public void Dispose()
    {
        _effectA?.Release();
        _effectB?.Release();
        Gpu.Dispose();
    }
}
