using System.Text;

namespace PivraEngine;

/// <summary>Text or raw bytes from a bundle.</summary>
public sealed class TextAsset : Object
{
    private byte[] _bytes;
    private string? _text;

    public TextAsset() : this("") { }

    /// <summary>A text asset holding <paramref name="text"/> (nil gives ""), its bytes the text in UTF-8.</summary>
    public TextAsset(string text)
    {
        _text = text ?? "";
        _bytes = Encoding.UTF8.GetBytes(_text);
    }

    internal TextAsset(string name, byte[] bytes)
    {
        this.name = name;
        _bytes = bytes;
    }

    /// <summary>The bytes as UTF-8 text (a byte-order mark is dropped).</summary>
    public string text => _text ??= DecodeUtf8(_bytes);

    /// <summary>The asset's raw bytes, as a byte buffer (a Lua string of bytes); empty once destroyed.</summary>
    public byte[] bytes => _bytes;

    /// <summary>The number of bytes.</summary>
    public long dataSize => _bytes.LongLength;

    internal static string DecodeUtf8(byte[] bytes)
    {
        var span = bytes.AsSpan();
        // Left in, the mark would decode to an invisible U+FEFF at the start of the text.
        if (span.StartsWith(new byte[] { 0xEF, 0xBB, 0xBF })) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    internal override void OnEngineDestroy()
    {
        // Both are emptied, so reads after destruction give empty content rather than null.
        _bytes = Array.Empty<byte>();
        _text = "";
    }

    public override string ToString() => text;
}
