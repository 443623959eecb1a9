namespace PivraEngine;

/// <summary>Where text sits in its rectangle: upper, middle or lower row, and left, centre or right in it (UpperLeft 0
/// to LowerRight 8).</summary>
public enum TextAnchor
{
    UpperLeft = 0, UpperCenter = 1, UpperRight = 2,
    MiddleLeft = 3, MiddleCenter = 4, MiddleRight = 5,
    LowerLeft = 6, LowerCenter = 7, LowerRight = 8,
}

/// <summary>The style text is drawn in, from the one font: Bold is thickened, Italic slanted; rich-text tags can add
/// either.</summary>
public enum FontStyle { Normal = 0, Bold = 1, Italic = 2, BoldAndItalic = 3 }

/// <summary>What a line longer than its rectangle does: Wrap breaks it onto the next line, Overflow lets it run past
/// the edge.</summary>
public enum HorizontalWrapMode { Wrap = 0, Overflow = 1 }

/// <summary>What lines below the rectangle do: Truncate leaves them out, Overflow draws them past the edge.</summary>
public enum VerticalWrapMode { Truncate = 0, Overflow = 1 }

/// <summary>How a <see cref="TextGenerator"/> lays out text. Sizes are in units; the generator works
/// (and emits vertices) in pixels: units × <see cref="scaleFactor"/>.</summary>
public struct TextGenerationSettings
{
    public Font? font;
    public Color color;
    public int fontSize;
    public float lineSpacing;
    public bool richText;
    public float scaleFactor;
    public FontStyle fontStyle;
    public TextAnchor textAnchor;
    public bool alignByGeometry;
    public bool resizeTextForBestFit;
    public int resizeTextMinSize;
    public int resizeTextMaxSize;
    public bool updateBounds;
    public VerticalWrapMode verticalOverflow;
    public HorizontalWrapMode horizontalOverflow;
    /// <summary>The rectangle's size in units.</summary>
    public Vector2 generationExtents;
    /// <summary>The rectangle's pivot; vertices are relative to it.</summary>
    public Vector2 pivot;
    public bool generateOutOfBounds;
}

/// <summary>Where a character of generated text sits (pixels, its left edge at the line's top).</summary>
public struct UICharInfo
{
    public Vector2 cursorPos;
    public float charWidth;
}

/// <summary>A generated line: its first character, height and top edge (pixels).</summary>
public struct UILineInfo
{
    public int startCharIdx;
    public int height;
    public float topY;
    public float leading;
}
