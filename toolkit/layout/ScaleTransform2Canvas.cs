namespace PivraToolkit;

/// <summary>Grows the node on screens wider than the design, by how much wider they are.</summary>
public sealed class ScaleTransform2Canvas : ScreenRatioScaler
{
    protected override float Factor(float w, float h)
    {
        float W = DesignResolution_Width, H = DesignResolution_Height;
        return w / h > W / H ? H * w / (W * h) : 1f;
    }
}
