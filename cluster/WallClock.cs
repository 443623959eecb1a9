namespace Pivra.Cluster;

/// <summary>The host time of the cluster's tables: wall-clock ms, which runs in step on every silo, so a table started again on another one goes on from its stored epoch.</summary>
internal static class WallClock
{
    public static long Now() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
}
