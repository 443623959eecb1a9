using Pivra.Server.Protocol;

namespace Pivra.Server.Core;

/// <summary>A fish on a table: it swims along its path from <see cref="SpawnedAt"/> for <see cref="Duration"/> ms.</summary>
internal sealed class SwimmingFish(int id, FishKind kind, FishPath path, long spawnedAt, long duration, int group)
{
    public int Id { get; } = id;
    public FishKind Kind { get; } = kind;
    public FishPath Path { get; } = path;
    public long SpawnedAt { get; } = spawnedAt;
    public long Duration { get; } = Math.Max(1, duration);
    public int Group { get; } = group;

    public long EndsAt => SpawnedAt + Duration;

    /// <summary>True while the fish is on its path at table time <paramref name="now"/>.</summary>
    public bool SwimsAt(long now) => now >= SpawnedAt && now <= EndsAt;

    /// <summary>Where the fish is at table time <paramref name="now"/> (ms); the ends of its path before and after.</summary>
    public (double X, double Y) PositionAt(long now) =>
        Path.At(Math.Clamp((now - SpawnedAt) / (double)Duration, 0, 1));

    /// <summary>The most units the fish goes in one millisecond anywhere on its path.</summary>
    public double FastestPerMs { get; } = path.FastestPace() / Math.Max(1, duration);

    public Fish ToMessage()
    {
        var (x, y) = Path.At(0);
        var (nx, ny) = Path.At(0.01);
        var message = new Fish
        {
            Id = Id,
            Kind = Kind.Kind,
            X = (float)x,
            Y = (float)y,
            Heading = (float)(Math.Atan2(ny - y, nx - x) * 180 / Math.PI),
            Speed = Kind.Speed,
            Radius = Kind.Radius,
            SpawnedAt = SpawnedAt,
            Multiplier = Kind.Multiplier,
            Duration = Duration,
            Group = Group,
            Boss = Kind.Boss,
        };
        message.Path.Add(new Point { X = (float)Path.X0, Y = (float)Path.Y0 });
        message.Path.Add(new Point { X = (float)Path.X1, Y = (float)Path.Y1 });
        message.Path.Add(new Point { X = (float)Path.X2, Y = (float)Path.Y2 });
        message.Path.Add(new Point { X = (float)Path.X3, Y = (float)Path.Y3 });
        return message;
    }
}
