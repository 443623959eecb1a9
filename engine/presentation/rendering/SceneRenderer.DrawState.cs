/*
 * Tracks the scissor box, shader program and blend mode that queued quads are drawn with. Quads
 * wait in a batch and take whatever state is set when the batch goes out, so each change here
 * calls Flush before touching that state. UseMaterial compares the wanted state with the fields
 * below and returns early when they match, which keeps batches long; on a switch to a compiled
 * program it ends with SetUniforms.
 */
using Raylib_cs;

namespace PivraEngine;

/// <summary>The batch state between draws: flushing, clip rectangles and the material's shader program and blending.</summary>
internal sealed partial class SceneRenderer
{
    private Material? _material;
    /// <summary>
    /// Null while the default program is in use; the drawing methods test this after UseMaterial to
    /// decide how a material's colour is applied.
    /// </summary>
    private GpuResources.CompiledShader? _shader;
    private bool _additive;

    /// <summary>Draws everything queued: the sprite batch's quads, then rlgl's batch.</summary>
    private void Flush()
    {
        _sprites.Flush();
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// Takes pixels from the bottom left, as the scissor box does, so y is not flipped here as it
    /// is for vertices. A new box replaces the old one; they do not nest.
    /// </summary>
    private void BeginClip(Rect screen)
    {
        Flush();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor((int)MathF.Floor(screen.x), (int)MathF.Floor(screen.y), (int)MathF.Ceiling(screen.width), (int)MathF.Ceiling(screen.height));
    }

    /// <summary>Ends a clip rectangle: back to the camera's viewport, or no clipping.</summary>
    private void EndClip()
    {
        // What is still queued belongs to the clip that is ending, so it must go out before the
        // box changes.
        Flush();
        if (_viewport is { } v) BeginClip(v);
        else Rlgl.DisableScissorTest();
    }

    /// <summary>Switches to the material's program (the default one for built-in shaders), flushing the batch when it changes.</summary>
    private void UseMaterial(Material? material, Texture? mainTexture = null)
    {
        var compiled = material is null ? null : Gpu.Get(material.shader);
        var additive = material?.shader.name.Contains("Additive", StringComparison.OrdinalIgnoreCase) == true;
        // Under the default program, different materials can share a batch, because their tint
        // travels in the vertex colours. A compiled program reads uniforms, so there another
        // material forces a switch.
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
        // Location gives -1 for a uniform the program lacks, and such values are skipped. At t =
        // 10 the vector is (0.5, 10, 20, 30).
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
        // _MainTex is left out because the drawing methods bind it per quad with Rlgl.SetTexture.
        foreach (var name in material.textureNames)
            if (name != "_MainTex" && program.Location(name) is var l and >= 0)
                Raylib.SetShaderValueTexture(shader, l, Gpu.Get(material.GetTexture(name)).Texture);
        _ = mainTexture;
    }
}
