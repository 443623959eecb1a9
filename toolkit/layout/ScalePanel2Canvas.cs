using PivraEngine;

namespace PivraToolkit;

/// <summary>Keeps a background panel covering the screen: grows it on screens wider than the
/// design, and on screens narrower than the background art grows it to the art's height.</summary>
public sealed class ScalePanel2Canvas : ScreenAspectComponent
{
    public float DesignResolution_Width = 1280f;
    public float DesignResolution_Height = 720f;
    public float BgResolution_Width = 1280f;
    public float BgResolution_Height = 720f;
    public Vector3 oralObjectScale = Vector3.one;

    protected override void CaptureBase() => oralObjectScale = transform.localScale;

    protected override void Apply(float w, float h)
    {
        float W = DesignResolution_Width, H = DesignResolution_Height, BW = BgResolution_Width, BH = BgResolution_Height;
        if (w / h > W / H) transform.localScale = oralObjectScale * (H * w / (W * h));
        else if (w / h < BW / BH) transform.localScale = oralObjectScale * (H / BH * (W * h) / (H * w));
        else transform.localScale = oralObjectScale;
    }
}
