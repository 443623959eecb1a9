namespace Pivra.Server.Core;

/// <summary>
/// What a fish of one kind is worth and how it swims. A caught fish pays cost x <see cref="Multiplier"/>;
/// <see cref="Weight"/> is how often it spawns, <see cref="GroupMin"/>..<see cref="GroupMax"/> how many swim together.
/// </summary>
internal sealed record FishKind(int Kind, string Name, int Multiplier, float Radius, float Speed, int Weight, int GroupMin, int GroupMax, bool Boss = false)
{
    public static readonly IReadOnlyList<FishKind> All =
    [
        new(1, "clownfish", 2, 22, 130, 30, 3, 6),
        new(2, "yellowtail", 3, 26, 120, 22, 2, 5),
        new(3, "pufferfish", 5, 32, 100, 16, 1, 3),
        new(4, "lionfish", 8, 38, 90, 11, 1, 2),
        new(5, "turtle", 12, 48, 70, 8, 1, 1),
        new(6, "manta", 20, 62, 65, 6, 1, 1),
        new(7, "shark", 40, 80, 60, 4, 1, 1),
        new(8, "golden dragon", 120, 110, 45, 1, 1, 1, Boss: true),
    ];

    public static FishKind Of(int kind) => All[kind - 1];

    /// <summary>A kind drawn by weight: small fish are the most common.</summary>
    public static FishKind Pick(Random random)
    {
        var total = 0;
        foreach (var kind in All) total += kind.Weight;
        var roll = random.Next(total);
        foreach (var kind in All)
        {
            if (roll < kind.Weight) return kind;
            roll -= kind.Weight;
        }
        return All[^1];
    }
}
