using PivraEngine;

namespace PivraToolkit;

/// <summary>Grows the node on screens wider than the design, by how much wider they are.</summary>
public sealed class ScaleTransform2Canvas : ScreenAspectComponent
{
    public float DesignResolution_Width = 1280f;
    public float DesignResolution_Height = 720f;
    public Vector3 oralObjectScale = Vector3.one;

    protected override void CaptureBase() => oralObjectScale = transform.localScale;

    protected override void Apply(float w, float h) =>
        transform.localScale = ScaleFor(oralObjectScale, DesignResolution_Width, DesignResolution_Height, w, h);

    /// <summary>Wider than the design: base × (H × w) / (W × h); otherwise the base.</summary>
    public static Vector3 ScaleFor(Vector3 baseScale, float W, float H, float w, float h) =>
        w / h > W / H ? baseScale * (H * w / (W * h)) : baseScale;
}
