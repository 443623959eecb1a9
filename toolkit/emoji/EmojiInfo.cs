namespace PivraToolkit;

/// <summary>One emoji of the table: its cell on the sheet in texture coordinates (origin at the
/// bottom left) and, for a match in a text, the length of the matched code.</summary>
public struct EmojiInfo
{
    public float x;
    public float y;
    public float size;
    public int len;
}
