namespace PivraToolkit;

/// <summary>Keeps a background panel covering the screen: grows it on screens wider than the
/// design, and on screens narrower than the background art grows it to the art's height.</summary>
public sealed class ScalePanel2Canvas : ScreenRatioScaler
{
    public float BgResolution_Width = 1280f;
    public float BgResolution_Height = 720f;

    protected override float Factor(float w, float h)
    {
        float W = DesignResolution_Width, H = DesignResolution_Height, BW = BgResolution_Width, BH = BgResolution_Height;
        if (w / h > W / H) return H * w / (W * h);
        if (w / h < BW / BH) return H / BH * (W * h) / (H * w);
        return 1f;
    }
}
