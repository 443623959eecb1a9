namespace PivraEngine;

/// <summary>Draws a sprite at its object's placement: one world unit is the sprite's pixels per unit.</summary>
public class SpriteRenderer : Renderer
{
    [SerializeField] private Sprite? _sprite;
    /// <summary>The sprite drawn; nil draws nothing.</summary>
    public Sprite? sprite { get => _sprite; set => _sprite = value; }
    [SerializeField] private Color _color = Color.white;
    /// <summary>The tint the sprite's pixels are multiplied by, alpha included (white, no tint, unless set).</summary>
    public Color color { get => _color; set => _color = value; }
    [SerializeField] private bool _flipX;
    /// <summary>Draws the sprite mirrored left to right within its rectangle.</summary>
    public bool flipX { get => _flipX; set => _flipX = value; }
    [SerializeField] private bool _flipY;
    /// <summary>Draws the sprite mirrored top to bottom within its rectangle.</summary>
    public bool flipY { get => _flipY; set => _flipY = value; }

    /// <summary>The sprite's rectangle in world units around its pivot, before the object's placement.</summary>
    public Rect localBounds
    {
        get
        {
            if (sprite is not { } s) return Rect.zero;
            var ppu = s.pixelsPerUnit;
            // A 64 x 32 sprite with pivot (32, 16) at 100 pixels per unit gives (-0.32, -0.16,
            // 0.64, 0.32).
            return new Rect(-s.pivot.x / ppu, -s.pivot.y / ppu, s.rect.width / ppu, s.rect.height / ppu);
        }
    }

    internal override void Draw(SceneRenderer renderer, Camera camera)
    {
        if (sprite is not { } s || s.texture.IsDestroyed) return;
        var b = localBounds;
        var world = Affine2D.Of(transform);
        float x0 = b.xMin, x1 = b.xMax, y0 = b.yMin, y1 = b.yMax;
        // Swapping positions while the texture coordinates stay put mirrors the image inside the
        // same rectangle.
        if (flipX) (x0, x1) = (x1, x0);
        if (flipY) (y0, y1) = (y1, y0);
        var tw = (float)Math.Max(1, s.texture.width);
        var th = (float)Math.Max(1, s.texture.height);
        var r = s.rect;
        renderer.WorldQuad(camera, world, sharedMaterial, s.texture, color,
            x0, y0, x1, y1, r.xMin / tw, r.yMin / th, r.xMax / tw, r.yMax / th);
    }
}
