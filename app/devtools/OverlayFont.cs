using System.Numerics;
using Raylib_cs;

namespace Pivra.Developer;

/// <summary>
/// The overlay's font: the monospaced face of the CJK font the hall ships with (so nicknames and decoded texts show), its
/// glyphs made for the characters seen so far and made again when a text brings a new one; the
/// toolkit's built-in font when that font file is missing.
/// </summary>
internal sealed class OverlayFont : IDisposable
{
    public const int Size = 16;
    public const string FontPath = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc";

    private readonly HashSet<int> _codepoints = new();
    private readonly byte[]? _file = Read();
    private Font _font;
    private bool _loaded, _stale = true;

    public OverlayFont()
    {
        for (var c = 32; c < 127; c++) _codepoints.Add(c);
    }

    public float LineHeight => Size + 3;

    public void Draw(string text, float x, float y, Color color)
    {
        Raylib.DrawTextEx(Prepare(text), text, new Vector2(x, y), Size, 0f, color);
    }

    public float Width(string text) => Raylib.MeasureTextEx(Prepare(text), text, Size, 0f).X;

    private Font Prepare(string text)
    {
        if (_file is null) return Raylib.GetFontDefault();
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value >= 32 && _codepoints.Add(rune.Value)) _stale = true;
        if (_stale)
        {
            _stale = false;
            if (_loaded) Raylib.UnloadFont(_font);
            var points = _codepoints.ToArray();
            _font = Raylib.LoadFontFromMemory(".ttf", _file, Size, points, points.Length);
            _loaded = true;
        }
        return _font;
    }

    /// <summary>The monospaced face of the collection (its second font).</summary>
    private static byte[]? Read()
    {
        try
        {
            return File.Exists(FontPath) ? FontCollection.Extract(File.ReadAllBytes(FontPath), 1) : null;
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            GameShell.Util.LogWarning("devtools: the overlay's font could not be read (" + e.Message + "); using the built-in one");
            return null;
        }
    }

    public void Dispose()
    {
        if (_loaded && Raylib.IsWindowReady()) Raylib.UnloadFont(_font);
        _loaded = false;
    }
}
