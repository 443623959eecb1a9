/*
 * Lets components rework a camera's finished picture before it reaches the window. RenderCamera
 * calls CollectEffects first and, if it finds any, draws the camera into _effectA instead of the
 * screen; RunEffects then passes the picture from effect to effect and draws the last result into
 * the camera's viewport. The two targets swap roles after each effect and are kept between frames,
 * with EnsureTarget replacing them when the screen size changes. Blit is the drawing step an
 * effect can reach through Graphics.Blit.
 */
using System.Reflection;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace PivraEngine;

/// <summary>A camera's image effects: its components' OnRenderImage methods, chained through two screen-sized targets.</summary>
internal sealed partial class SceneRenderer
{
    private RenderTexture? _effectA, _effectB;
    private readonly List<(MonoBehaviour Behaviour, MethodInfo Method)> _effects = new();
    private readonly object?[] _effectArgs = new object?[2];

    /// <summary>
    /// Effects run in the order of the object's component list, so that order decides which effect
    /// sees the result of which.
    /// </summary>
    private void CollectEffects(Camera camera)
    {
        _effects.Clear();
        foreach (var component in camera.gameObject._components)
        {
            if (component is not MonoBehaviour { isActiveAndEnabled: true } mb) continue;
            if (ImageEffectOf(mb.GetType()) is { } method) _effects.Add((mb, method));
        }
    }

    /// <summary>The component's OnRenderImage(source, destination), if it has one.</summary>
    private static MethodInfo? ImageEffectOf(Type type)
    {
        // Parameters may be declared as RenderTexture or as a base type such as Texture; the first
        // overload that accepts both arguments wins.
        foreach (var m in ComponentMethods.Named(type, "OnRenderImage"))
            if (m.Parameters is [var source, var destination] && source.IsAssignableFrom(typeof(RenderTexture)) && destination.IsAssignableFrom(typeof(RenderTexture)))
                return m.Method;
        return null;
    }

    private void RunEffects(Camera camera)
    {
        // Not null here, because RenderCamera has made it and drawn into it whenever _effects has
        // entries.
        var source = _effectA!;
        for (var i = 0; i < _effects.Count; i++)
        {
            _effectB = EnsureTarget(_effectB);
            var dest = _effectB;
            // The target still holds an older picture, so it is wiped; an effect that draws
            // nothing passes on a transparent image.
            Raylib.BeginTextureMode(dest.Target!.Value);
            Raylib.ClearBackground(RlColor.Blank);
            Raylib.EndTextureMode();
            _effectArgs[0] = source;
            _effectArgs[1] = dest;
            // Invoke wraps what the effect throws, so the inner exception is logged. The chain
            // then goes on with whatever the destination holds.
            try { _effects[i].Method.Invoke(_effects[i].Behaviour, _effectArgs); }
            catch (TargetInvocationException e) { Debug.LogException(e.InnerException ?? e, _effects[i].Behaviour); }
            (_effectA, _effectB) = (dest, source);
            // With two effects the picture goes A to B, then B to A; source ends as the target
            // written last.
            source = dest;
        }
        // The last result goes to the screen.
        Flush();
        var tex = source.Target!.Value.Texture;
        var r = camera.pixelRect;
        // The destination's y is turned from bottom-up to top-down: in a 600 pixel high window, a
        // viewport covering y 0 to 300 starts at 300 from the top.
        Raylib.DrawTexturePro(tex, new Rectangle(r.x, r.y, r.width, r.height),
            new Rectangle(r.x, _height - r.yMax, r.width, r.height), System.Numerics.Vector2.Zero, 0f, RlColor.White);
        Flush();
    }

    /// <summary>
    /// Callers must store the result, because a target of the wrong size is released and a new one
    /// returned. Both sides are at least 1, even when the screen reports 0.
    /// </summary>
    private RenderTexture EnsureTarget(RenderTexture? rt)
    {
        var w = Math.Max(1, Screen.width);
        var h = Math.Max(1, Screen.height);
        // A target that an effect has released or destroyed fails this test too and is made anew.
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
        DrawCalls++;
        // Sends out what was queued for the previous target before drawing is redirected.
        Flush();
        Raylib.BeginTextureMode(dest.Target.Value);
        var savedHeight = _height;
        _height = dest.height;
        var gpu = Gpu.Get(source);
        UseMaterial(material, source);
        // Set after UseMaterial, because a flush in there resets the batch's texture.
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
        // The quad must be drawn while its target and material are still active.
        Flush();
        UseMaterial(null);
        Raylib.EndTextureMode();
        _height = savedHeight;
    }
}
