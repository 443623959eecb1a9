namespace PivraEngine;

internal static class ColorMath
{
    /// <summary>Channel-wise product, as a tint multiplies a vertex colour.</summary>
    public static Color32 Multiply(Color32 x, Color tint) => new(
        Scale(x.r, tint.r), Scale(x.g, tint.g), Scale(x.b, tint.b), Scale(x.a, tint.a));

    private static byte Scale(byte v, float f) => (byte)Math.Clamp((int)MathF.Round(v * f), 0, 255);
}
