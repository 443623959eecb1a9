namespace PivraToolkit;

/// <summary>Grows the node on screens taller (narrower) than the design, by how much taller they are.</summary>
public sealed class ScaleNode2Canva : ScreenRatioScaler
{
    protected override float Factor(float w, float h)
    {
        float W = DesignResolution_Width, H = DesignResolution_Height;
        return h / w > H / W ? h / w / (H / W) : 1f;
    }
}
