/*
 * Resolves rich-text markup into one CharStyle per character, stored at the character's own index.
 * Parse walks the text once and hands the inside of each <...> pair to TryApply, which either
 * changes the open-tag state and returns true or leaves that state alone and returns false.
 * Colours and sizes are stacks and bold and italic are counters, each independent, so tags may
 * close in a different order than they opened. A tag left open holds to the end of the text.
 */
namespace PivraEngine.UI;

/// <summary>The style of one character after rich-text tags are applied.</summary>
internal struct CharStyle
{
    public bool IsTag;
    public Color Color;
    public float Size;
    public bool Bold;
    public bool Italic;
}

/// <summary>
/// Reads the rich-text tags &lt;b&gt;, &lt;i&gt;, &lt;color=#rrggbb[aa]|name&gt; and &lt;size=n&gt;
/// with their closing tags. Tag characters stay in the text (they lay out as nothing); a tag that is
/// malformed or closes nothing open is plain text.
/// </summary>
internal static class RichText
{
    /// <summary>
    /// The output array must hold at least text.Length entries; entries past that keep their old
    /// contents. In "a&lt;b&gt;c&lt;/b&gt;", indices 1 to 3 and 5 to 8 become tags and index 4 is
    /// bold.
    /// </summary>
    public static void Parse(string text, bool richText, Color color, float size, FontStyle style, CharStyle[] output)
    {
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        int bold = 0, italic = 0;
        var baseBold = style is FontStyle.Bold or FontStyle.BoldAndItalic;
        var baseItalic = style is FontStyle.Italic or FontStyle.BoldAndItalic;
        var i = 0;
        while (i < text.Length)
        {
            if (richText && text[i] == '<')
            {
                var close = text.IndexOf('>', i + 1);
                // IndexOf gives -1 when no '>' follows, which this test rejects. On failure only
                // the '<' is written as plain text, and scanning resumes at the next character, so
                // a valid tag further on is still found.
                if (close > i && TryApply(text.AsSpan(i + 1, close - i - 1), colors, sizes, ref bold, ref italic))
                {
                    for (var k = i; k <= close; k++) output[k] = new CharStyle { IsTag = true, Color = color, Size = size };
                    i = close + 1;
                    continue;
                }
            }
            output[i] = new CharStyle
            {
                Color = colors.Count > 0 ? colors.Peek() : color,
                Size = sizes.Count > 0 ? sizes.Peek() : size,
                Bold = baseBold || bold > 0,
                Italic = baseItalic || italic > 0,
            };
            i++;
        }
    }

    private static bool TryApply(ReadOnlySpan<char> tag, Stack<Color> colors, Stack<float> sizes, ref int bold, ref int italic)
    {
        switch (tag)
        {
            case "b": bold++; return true;
            // Refusing to close at zero keeps the counter from going negative, which would cancel
            // a later opening tag.
            case "/b": if (bold == 0) return false; bold--; return true;
            case "i": italic++; return true;
            case "/i": if (italic == 0) return false; italic--; return true;
            case "/color": if (colors.Count == 0) return false; colors.Pop(); return true;
            case "/size": if (sizes.Count == 0) return false; sizes.Pop(); return true;
        }
        if (tag.StartsWith("color="))
        {
            if (!TryParseColor(tag[6..].Trim('"'), out var c)) return false;
            colors.Push(c);
            return true;
        }
        if (tag.StartsWith("size="))
        {
            // Takes positive whole numbers only, so "size=12.5" and "size=0" stay visible as text.
            // The value replaces the current size and does not scale it.
            if (!int.TryParse(tag[5..].Trim('"'), out var s) || s <= 0) return false;
            sizes.Push(s);
            return true;
        }
        return false;
    }

    public static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        color = Color.white;
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            if (hex.Length is not (6 or 8) || !uint.TryParse(hex, System.Globalization.NumberStyles.HexNumber, null, out var v)) return false;
            // Six digits get an opaque alpha byte: ff8000 becomes ff8000ff, which unpacks to about
            // (1, 0.502, 0, 1).
            if (hex.Length == 6) v = (v << 8) | 0xFF;
            color = new Color((v >> 24) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
            return true;
        }
        // Names match in any letter case, unlike the tag words in TryApply.
        switch (value.ToString().ToLowerInvariant())
        {
            case "red": color = Color.red; return true;
            case "green": color = new Color(0f, 0.5f, 0f); return true;
            case "lime": color = Color.green; return true;
            case "blue": color = Color.blue; return true;
            case "white": color = Color.white; return true;
            case "black": color = Color.black; return true;
            case "yellow": color = new Color(1f, 1f, 0f); return true;
            case "cyan": case "aqua": color = Color.cyan; return true;
            case "magenta": case "fuchsia": color = Color.magenta; return true;
            case "grey": case "gray": color = Color.gray; return true;
            case "orange": color = new Color(1f, 0.647f, 0f); return true;
            case "purple": color = new Color(0.5f, 0f, 0.5f); return true;
            default: return false;
        }
    }
}
