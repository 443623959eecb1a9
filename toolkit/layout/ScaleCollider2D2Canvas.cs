using PivraEngine;

namespace PivraToolkit;

/// <summary>Fits the node's 2D box collider to the screen's aspect: flatter on wide screens, narrower on tall ones.</summary>
public sealed class ScaleCollider2D2Canvas : ScreenRatioComponent
{
    public Vector2 oralColliderSize;

    private BoxCollider2D? _box;

    protected override void CaptureBase()
    {
        _box = GetComponent<BoxCollider2D>();
        if (_box is not null) oralColliderSize = _box.size;
    }

    protected override void Apply(float w, float h)
    {
        if (_box is null || !_box) return;
        var c = w / h / (DesignResolution_Width / DesignResolution_Height);
        _box.size = c > 1f ? new Vector2(oralColliderSize.x, oralColliderSize.y / c) : new Vector2(c * oralColliderSize.x, oralColliderSize.y);
    }
}
