namespace PivraEngine;

/// <summary>A TrueType font file (TTF or TTC); the text layer rasterises it (the first font of a
/// collection, which it then keeps in place of the collection).</summary>
public sealed class Font : Object
{
    private byte[]? _data;

    internal Font(string name, byte[] data)
    {
        this.name = name;
        _data = data;
    }

    /// <summary>The font file's bytes (for a collection, the standalone first font once the text layer has used it);
    /// nil once the font is destroyed.</summary>
    public byte[]? fontData => _data;

    /// <summary>Keeps the standalone font the text layer made of a collection's first font in place
    /// of the collection, so the font's bytes are held once.</summary>
    internal void KeepOnly(byte[] standalone) => _data = standalone;

    internal override void OnEngineDestroy()
    {
        _data = null;
        UI.FontAtlas.Release(this);
    }
}
