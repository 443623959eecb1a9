using Pivra.Server.Protocol;

namespace Pivra.Server;

/// <summary>A fish on a table: a straight path from its spawn point, at a constant speed.</summary>
internal sealed class SwimmingFish(int id, FishKind kind, float x, float y, float heading, long spawnedAt)
{
    public int Id { get; } = id;
    public FishKind Kind { get; } = kind;
    public long SpawnedAt { get; } = spawnedAt;

    /// <summary>Where the fish is at the table time <paramref name="now"/> (ms).</summary>
    public (double X, double Y) PositionAt(long now)
    {
        var distance = Kind.Speed * Math.Max(0, now - SpawnedAt) / 1000.0;
        var radians = heading * Math.PI / 180;
        return (x + distance * Math.Cos(radians), y + distance * Math.Sin(radians));
    }

    public Fish ToMessage() => new()
    {
        Id = Id,
        Kind = Kind.Kind,
        X = x,
        Y = y,
        Heading = heading,
        Speed = Kind.Speed,
        Radius = Kind.Radius,
        SpawnedAt = SpawnedAt,
        Multiplier = Kind.Multiplier,
    };
}
