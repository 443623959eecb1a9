namespace PivraEngine;

public enum FilterMode { Point = 0, Bilinear = 1, Trilinear = 2 }

public enum TextureWrapMode { Repeat = 0, Clamp = 1, Mirror = 2, MirrorOnce = 3 }

/// <summary>Base of images.</summary>
public abstract class Texture : Object
{
    public virtual int width { get; protected set; }
    public virtual int height { get; protected set; }
    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Clamp;
}

/// <summary>An image. It keeps its encoded file (PNG or JPEG) and size; the drawing layer decodes
/// and uploads it when it first draws it.</summary>
public sealed class Texture2D : Texture
{
    private byte[]? _encoded;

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
