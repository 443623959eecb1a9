namespace PivraEngine;

/// <summary>How a texture is sampled between pixels: Point (hard pixels) or Bilinear (smooth); Trilinear draws as
/// Bilinear.</summary>
public enum FilterMode { Point = 0, Bilinear = 1, Trilinear = 2 }

/// <summary>What a texture shows outside its 0..1 coordinates: Repeat tiles it; Clamp, Mirror and MirrorOnce all draw
/// as Clamp (the edge pixels stretched).</summary>
public enum TextureWrapMode { Repeat = 0, Clamp = 1, Mirror = 2, MirrorOnce = 3 }

/// <summary>Base of images.</summary>
public abstract class Texture : Object
{
    /// <summary>The width in pixels (0 for an image that could not be read).</summary>
    public virtual int width { get; protected set; }
    /// <summary>The height in pixels (0 for an image that could not be read).</summary>
    public virtual int height { get; protected set; }
    /// <summary>How it is sampled when drawn scaled (Bilinear unless set); read when the image is uploaded, so set it
    /// before its first draw or before the image changes.</summary>
    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;
    /// <summary>What it shows outside its 0..1 coordinates (Clamp unless set); read when the image is uploaded, as <see
    /// cref="filterMode"/>.</summary>
    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Clamp;
}

/// <summary>An image. It keeps its encoded file (PNG or JPEG) and size; the drawing layer decodes
/// and uploads it when it first draws it.</summary>
public sealed class Texture2D : Texture
{
    private byte[]? _encoded;

    /// <summary>An empty texture of that size in pixels (a negative size counts as 0), drawn white until pixels or an
    /// image are given.</summary>
    public Texture2D(int width, int height)
    {
        this.width = Math.Max(0, width);
        this.height = Math.Max(0, height);
    }

    internal Texture2D(string name, byte[] encoded)
    {
        this.name = name;
        if (!LoadImage(encoded))
            Debug.LogWarning($"Texture '{name}' is not a PNG or JPEG image; it has no size");
    }

    /// <summary>The encoded image file this texture was made from, if any.</summary>
    public byte[]? encodedData => _encoded;

    /// <summary>Takes a PNG or JPEG file; false (and nothing changed) when it is neither.</summary>
    public bool LoadImage(byte[] data)
    {
        if (data is null || !ImageInfo.TryRead(data, out _, out var w, out var h)) return false;
        _encoded = data;
        width = w;
        height = h;
        version++;
        return true;
    }

    /// <summary>Rises whenever the image content changes (the drawing layer re-uploads then).</summary>
    public int version { get; private set; }

    internal override void OnEngineDestroy() => _encoded = null;
}
