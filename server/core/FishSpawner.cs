namespace Pivra.Server.Core;

/// <summary>
/// The table's seeded source of fish: kinds by weight, curved paths that enter at one edge and
/// leave at another, groups of one kind following each other, and the formation a wave brings in.
/// The same seed and the same calls give the same fish. Path points are kept at float precision,
/// the precision a client receives them in, so both sides place a fish at the same point.
/// </summary>
internal sealed class FishSpawner(Random random)
{
    private const double W = TableRules.Width;
    private const double H = TableRules.Height;
    private int _lastFishId;
    private int _lastGroup;

    /// <summary>One fish or one group starting at <paramref name="now"/>, at most <paramref name="room"/> fish; a second boss is never drawn.</summary>
    public List<SwimmingFish> Next(long now, int room, bool bossSwimming)
    {
        var kind = FishKind.Pick(random);
        if (kind.Boss && bossSwimming) kind = FishKind.All[0];
        var count = Math.Min(room, random.Next(kind.GroupMin, kind.GroupMax + 1));
        var path = CurvedPath(kind.Radius);
        var group = count > 1 ? ++_lastGroup : 0;
        var gap = Gap(kind);
        var fish = new List<SwimmingFish>(count);
        for (var i = 0; i < count; i++)
        {
            var jitter = i == 0 ? (0.0, 0.0) : ((random.NextDouble() - 0.5) * kind.Radius, (random.NextDouble() - 0.5) * kind.Radius);
            fish.Add(Make(kind, Rounded(path.Shifted(jitter.Item1, jitter.Item2)), now + i * gap, group));
        }
        return fish;
    }

    /// <summary>The formation a wave brings in at <paramref name="at"/>: two rows of small fish crossing each other and a boss between them.</summary>
    public List<SwimmingFish> Formation(long at)
    {
        var fish = new List<SwimmingFish>();
        Row(fish, FishKind.Of(1), 12, H * 0.25, leftToRight: true, at);
        Row(fish, FishKind.Of(2), 12, H * 0.75, leftToRight: false, at);
        var boss = FishKind.All.Single(k => k.Boss);
        fish.Add(Make(boss, Straight(-3 * boss.Radius, H * 0.5, W + 3 * boss.Radius, H * 0.5), at + 1500, 0));
        return fish;
    }

    private void Row(List<SwimmingFish> fish, FishKind kind, int count, double y, bool leftToRight, long at)
    {
        var margin = 3 * kind.Radius;
        var path = leftToRight ? Straight(-margin, y, W + margin, y) : Straight(W + margin, y, -margin, y);
        var group = ++_lastGroup;
        var gap = Gap(kind);
        for (var i = 0; i < count; i++) fish.Add(Make(kind, path, at + i * gap, group));
    }

    private SwimmingFish Make(FishKind kind, FishPath path, long spawnedAt, int group)
    {
        var duration = (long)Math.Ceiling(path.Length() / kind.Speed * 1000);
        return new SwimmingFish(++_lastFishId, kind, path, spawnedAt, duration, group);
    }

    /// <summary>Milliseconds between two fish of a group, so they swim a little apart.</summary>
    private static long Gap(FishKind kind) => (long)(2.4 * kind.Radius / kind.Speed * 1000);

    /// <summary>A path from outside one edge to outside the opposite one, bending through two random points inside.</summary>
    private FishPath CurvedPath(float radius)
    {
        var margin = 3.0 * radius;
        double Between(double from, double to) => from + (to - from) * random.NextDouble();
        FishPath path;
        if (random.NextDouble() < 0.75)
        {
            path = new FishPath(
                -margin, Between(0.1 * H, 0.9 * H),
                Between(0.2 * W, 0.45 * W), Between(0, H),
                Between(0.55 * W, 0.8 * W), Between(0, H),
                W + margin, Between(0.1 * H, 0.9 * H));
        }
        else
        {
            path = new FishPath(
                Between(0.15 * W, 0.85 * W), -margin,
                Between(0, W), Between(0.2 * H, 0.45 * H),
                Between(0, W), Between(0.55 * H, 0.8 * H),
                Between(0.15 * W, 0.85 * W), H + margin);
        }
        return random.Next(2) == 0 ? path : Reversed(path);
    }

    private static FishPath Reversed(FishPath p) => new(p.X3, p.Y3, p.X2, p.Y2, p.X1, p.Y1, p.X0, p.Y0);

    private static FishPath Straight(double x0, double y0, double x3, double y3) =>
        Rounded(new FishPath(x0, y0, x0 + (x3 - x0) / 3, y0 + (y3 - y0) / 3, x0 + 2 * (x3 - x0) / 3, y0 + 2 * (y3 - y0) / 3, x3, y3));

    private static FishPath Rounded(FishPath p) => new(
        (float)p.X0, (float)p.Y0, (float)p.X1, (float)p.Y1, (float)p.X2, (float)p.Y2, (float)p.X3, (float)p.Y3);
}
