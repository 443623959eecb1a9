using Pivra.Server.Protocol;

namespace Pivra.LoadBots;

/// <summary>Where fish are, worked out from the protocol's messages as any client does.</summary>
public static class TableGeometry
{
    /// <summary>The fish's point at table time <paramref name="now"/> on its Bezier path; null when it is not swimming then.</summary>
    public static (double X, double Y)? FishAt(Fish fish, long now)
    {
        if (now < fish.SpawnedAt || now > fish.SpawnedAt + fish.Duration || fish.Path.Count != 4) return null;
        var u = (now - fish.SpawnedAt) / (double)Math.Max(1, fish.Duration);
        var v = 1 - u;
        var (a, b, c, d) = (v * v * v, 3 * v * v * u, 3 * v * u * u, u * u * u);
        var p = fish.Path;
        return (a * p[0].X + b * p[1].X + c * p[2].X + d * p[3].X, a * p[0].Y + b * p[1].Y + c * p[2].Y + d * p[3].Y);
    }
}
