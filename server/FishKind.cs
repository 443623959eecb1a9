namespace Pivra.Server;

/// <summary>
/// What a fish of one kind is worth and how it swims. A caught fish pays cost x <see cref="Multiplier"/>
/// and a hit catches it with probability 1 / <see cref="Multiplier"/>, so a shot is worth its cost on average.
/// </summary>
internal sealed record FishKind(int Kind, int Multiplier, float Radius, float Speed, int Weight)
{
    public static readonly IReadOnlyList<FishKind> All =
    [
        new(1, 2, 28, 140, 50),
        new(2, 5, 36, 110, 28),
        new(3, 10, 48, 80, 15),
        new(4, 20, 70, 55, 7),
    ];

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
