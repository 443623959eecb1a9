namespace PivraEngine;

/// <summary>A TrueType font file (TTF or TTC); the text layer rasterises it.</summary>
public sealed class Font : Object
{
    private byte[]? _data;

    internal Font(string name, byte[] data)
    {
        this.name = name;
        _data = data;
    }

    public byte[]? fontData => _data;

    internal override void OnEngineDestroy()
    {
        _data = null;
        UI.FontAtlas.Release(this);
    }
}
