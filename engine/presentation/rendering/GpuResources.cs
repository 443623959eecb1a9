using System.Text;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;
using RlShader = Raylib_cs.Shader;

namespace PivraEngine;

/// <summary>A texture on the GPU; image textures store their top row first, render targets their bottom row.</summary>
internal struct GpuTexture
{
    public RlTexture Texture;
    public int Version;
    public bool RowsFromTop;
}

/// <summary>
/// GPU copies of engine textures and shaders, made on first use and remade when the texture's
/// content changes; released when the engine object is destroyed or the window closes.
/// </summary>
internal sealed class GpuResources : IDisposable
{
    private readonly Dictionary<Texture, GpuTexture> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<PivraEngine.Shader, CompiledShader?> _shaders = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture> _gone = new();
    private readonly List<PivraEngine.Shader> _goneShaders = new();
    private readonly Dictionary<Texture, int> _failed = new(ReferenceEqualityComparer.Instance);

    internal sealed class CompiledShader
    {
        public RlShader Shader;
        public readonly Dictionary<string, int> Locations = new(StringComparer.Ordinal);

        public int Location(string name)
        {
            // Caches -1 too, raylib's answer for a name the shader does not have, so absent
            // uniforms are also looked up once.
            if (!Locations.TryGetValue(name, out var loc)) Locations[name] = loc = Raylib.GetShaderLocation(Shader, name);
            return loc;
        }
    }

    /// <summary>The textures uploaded to the GPU.</summary>
    public int TextureCount => _textures.Count;

    /// <summary>The GPU texture for <paramref name="texture"/>; plain white when it is missing or cannot be decoded.</summary>
    public GpuTexture Get(Texture? texture)
    {
        if (texture is null || texture.IsDestroyed) return White;
        // Render targets bypass the cache: the current Target is wrapped as it is and not entered
        // in _textures, so this class does not unload it.
        if (texture is RenderTexture rt)
            return rt.Target is { } target ? new GpuTexture { Texture = target.Texture, RowsFromTop = false } : White;
        if (texture is not PivraEngine.Texture2D t2d) return White;
        var pixels = TexturePixels.Find(t2d);
        // Applied pixel edits take precedence over the encoded data. Their version is negated, so
        // edit 3 becomes -3 and is not mistaken for version 3 of the encoded data.
        var version = pixels is { AppliedVersion: > 0 } ? -pixels.AppliedVersion : t2d.version;
        if (_textures.TryGetValue(texture, out var gpu) && gpu.Version == version) return gpu;
        if (_failed.TryGetValue(texture, out var failedVersion) && failedVersion == version) return White;
        var made = pixels is { AppliedVersion: > 0 } ? Upload(pixels, gpu) : Decode(t2d);
        if (made is null)
        {
            _failed[texture] = version;
            return White;
        }
        var result = made.Value;
        // Upload may refresh the old texture in place and return the same id, which must then stay
        // loaded. The old one is unloaded when a different id replaces it; an Id of 0 means there
        // was none.
        if (gpu.Texture.Id != 0 && gpu.Texture.Id != result.Texture.Id) Raylib.UnloadTexture(gpu.Texture);
        result.Version = version;
        Raylib.SetTextureFilter(result.Texture, texture.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(result.Texture, texture.wrapMode == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        _textures[texture] = result;
        return result;
    }

    /// <summary>
    /// Wraps raylib's built-in white texture. It is not entered in _textures, so the cache does not
    /// unload it.
    /// </summary>
    public static GpuTexture White => new()
    {
        Texture = new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        RowsFromTop = true,
    };

    private static unsafe GpuTexture? Upload(TexturePixels pixels, GpuTexture existing)
    {
        int w = pixels.Width, h = pixels.Height;
        if (w <= 0 || h <= 0 || pixels.Pixels.Length < w * h) return null;
        var gpu = existing;
        if (gpu.Texture.Id == 0 || gpu.Texture.Width != w || gpu.Texture.Height != h)
        {
            var id = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
            if (id == 0) return null;
            gpu = new GpuTexture
            {
                Texture = new RlTexture { Id = id, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
                RowsFromTop = true,
            };
        }
        // The pixels run from the bottom row up, an image texture from its top row down: each row
        // goes to its place, so no turned-over copy of the whole image is made (a glyph atlas of
        // 1–16 MiB changes whenever a text brings new characters).
        fixed (Color32* data = pixels.Pixels)
            for (var y = 0; y < h; y++)
                Rlgl.UpdateTexture(gpu.Texture.Id, 0, y, w, 1, PixelFormat.UncompressedR8G8B8A8, data + (h - 1 - y) * w);
        return gpu;
    }

    private static unsafe GpuTexture? Decode(PivraEngine.Texture2D texture)
    {
        var data = texture.encodedData;
        if (data is null || data.Length == 0) return null;
        var ext = data.Length > 1 && data[0] == 0xFF && data[1] == 0xD8 ? ".jpg" : ".png";
        var image = Raylib.LoadImageFromMemory(ext, data);
        if (image.Data is null)
        {
            Debug.LogError($"Texture '{texture.name}' could not be decoded; it draws as white");
            return null;
        }
        // Having one pixel format for these copies lets Upload later write its RGBA pixels into a
        // texture that Decode made.
        if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var gpu = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        return new GpuTexture { Texture = gpu, RowsFromTop = true };
    }

    /// <summary>The compiled program of a loaded shader; none for built-in shaders or ones that fail to compile (logged once).</summary>
    public unsafe CompiledShader? Get(PivraEngine.Shader? shader)
    {
        if (shader is null || shader.isBuiltIn || shader.IsDestroyed) return null;
        if (_shaders.TryGetValue(shader, out var compiled)) return compiled;
        // The native side expects a zero-terminated string. A blank source becomes a null pointer,
        // for which raylib uses its default stage.
        var vs = string.IsNullOrWhiteSpace(shader.vertexSource) ? null : Encoding.UTF8.GetBytes(shader.vertexSource + "\0");
        var fs = string.IsNullOrWhiteSpace(shader.fragmentSource) ? null : Encoding.UTF8.GetBytes(shader.fragmentSource + "\0");
        RlShader program;
        fixed (byte* v = vs)
        fixed (byte* f = fs)
            program = Raylib.LoadShaderFromMemory((sbyte*)v, (sbyte*)f);
        // raylib can hand back its default program when compiling fails, so that id counts as
        // failure just as 0 does. The stored null keeps the error from being logged again.
        if (program.Id == 0 || program.Id == Rlgl.GetShaderIdDefault())
        {
            Debug.LogError($"Shader '{shader.name}' did not compile; its materials draw with the default shader");
            _shaders[shader] = null;
            return null;
        }
        compiled = new CompiledShader { Shader = program };
        _shaders[shader] = compiled;
        return compiled;
    }

    /// <summary>Releases GPU copies of destroyed textures and shaders.</summary>
    public void ReleaseDestroyed()
    {
        // Keys are gathered first and removed afterwards, so the dictionary is not changed while
        // it is enumerated. Two passes share _gone, which must be empty between them.
        foreach (var (texture, gpu) in _textures)
            if (texture.IsDestroyed) _gone.Add(texture);
        foreach (var texture in _gone)
        {
            Raylib.UnloadTexture(_textures[texture].Texture);
            _textures.Remove(texture);
        }
        _gone.Clear();
        foreach (var texture in _failed.Keys)
            if (texture.IsDestroyed) _gone.Add(texture);
        foreach (var texture in _gone) _failed.Remove(texture);
        _gone.Clear();
        foreach (var shader in _shaders.Keys)
            if (shader.IsDestroyed) _goneShaders.Add(shader);
        foreach (var shader in _goneShaders)
        {
            if (_shaders[shader] is { } c) Raylib.UnloadShader(c.Shader);
            _shaders.Remove(shader);
        }
        _goneShaders.Clear();
    }

    public void Dispose()
    {
        foreach (var gpu in _textures.Values) Raylib.UnloadTexture(gpu.Texture);
        _textures.Clear();
        foreach (var c in _shaders.Values) if (c is not null) Raylib.UnloadShader(c.Shader);
        _shaders.Clear();
    }
}
