using PivraEngine;

namespace PivraToolkit;

/// <summary>Grows the node on screens taller (narrower) than the design, by how much taller they are.</summary>
public sealed class ScaleNode2Canva : ScreenAspectComponent
{
    public float DesignResolution_Width = 1280f;
    public float DesignResolution_Height = 720f;
    public Vector3 oralObjectScale = Vector3.one;

    protected override void CaptureBase() => oralObjectScale = transform.localScale;

    protected override void Apply(float w, float h)
    {
        float W = DesignResolution_Width, H = DesignResolution_Height;
        transform.localScale = h / w > H / W ? oralObjectScale * (h / w / (H / W)) : oralObjectScale;
    }
}
