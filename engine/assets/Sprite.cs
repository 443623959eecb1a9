namespace PivraEngine;

/// <summary>A rectangle of a texture drawn as a 2D image.</summary>
public sealed class Sprite : Object
{
    private Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
        name = texture.name;
    }

    /// <summary>A sprite of <paramref name="rect"/> (pixels, origin bottom left) with its pivot given as a
    /// fraction of the rectangle.</summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, uint extrude = 0,
        SpriteMeshType meshType = SpriteMeshType.FullRect, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!(pixelsPerUnit > 0f)) throw new ArgumentException("pixels per unit must be above 0", nameof(pixelsPerUnit));
        return new Sprite(texture, rect, new Vector2(pivot.x * rect.width, pivot.y * rect.height), pixelsPerUnit, border);
    }

    /// <summary>The texture the sprite is cut from.</summary>
    public Texture2D texture { get; }

    /// <summary>Pixels of the texture this sprite covers.</summary>
    public Rect rect { get; }

    /// <summary>The same as rect: the pixels of the texture it covers, origin at the bottom left (sprites are never
    /// packed tighter here).</summary>
    public Rect textureRect => rect;

    /// <summary>The pivot in pixels from the rectangle's bottom left corner.</summary>
    public Vector2 pivot { get; }

    /// <summary>How many texture pixels make one world unit when a SpriteRenderer draws it (100 unless given); UI
    /// images ignore it.</summary>
    public float pixelsPerUnit { get; }

    /// <summary>Left, bottom, right and top borders in pixels (for sliced drawing).</summary>
    public Vector4 border { get; }
}

/// <summary>How a sprite's mesh is cut; sprites are always drawn as their full rectangle here, so both values draw
/// alike.</summary>
public enum SpriteMeshType { FullRect = 0, Tight = 1 }
