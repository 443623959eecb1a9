namespace PivraEngine;

/// <summary>A texture that cameras and image effects draw into; it lives on the GPU only.</summary>
public sealed class RenderTexture : Texture
{
    /// <summary>A drawing target of that size in pixels (at least 1 by 1); the GPU side is made when it is first drawn
    /// into, which needs a window.</summary>
    /// <param name="depth">Bits of depth buffer asked for; kept, not used (drawing here is 2D).</param>
    public RenderTexture(int width, int height, int depth = 0)
    {
        this.width = Math.Max(1, width);
        this.height = Math.Max(1, height);
        this.depth = depth;
    }

    /// <summary>The depth-buffer bits asked for at creation; not used.</summary>
    public int depth { get; }

    /// <summary>The GPU target, made by the drawing layer on first use.</summary>
    internal Raylib_cs.RenderTexture2D? Target;

    internal override void OnEngineDestroy()
    {
        if (Target is { } t && Raylib_cs.Raylib.IsWindowReady()) Raylib_cs.Raylib.UnloadRenderTexture(t);
        Target = null;
    }

    /// <summary>Frees its GPU side now; it is made again if the texture is drawn into later.</summary>
    public void Release() => OnEngineDestroy();
}

/// <summary>Drawing a texture through a material, for image effects.</summary>
public static class Graphics
{
    /// <summary>Draws <paramref name="source"/> over all of <paramref name="dest"/> through <paramref name="mat"/>
    /// (its shader sees the source as its main texture); a plain copy without a material. Needs a window.</summary>
    public static void Blit(Texture source, RenderTexture dest, Material? mat = null)
    {
        var renderer = PresentationWorld.Current.Renderer;
        if (renderer is null)
        {
            Debug.LogWarning("Graphics.Blit needs a window; nothing was drawn");
            return;
        }
        renderer.Blit(source, dest, mat);
    }
}
