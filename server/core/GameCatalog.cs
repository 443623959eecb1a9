namespace Pivra.Server.Core;

/// <summary>A game of the hall: one shared fish table per game.</summary>
internal sealed record GameInfo(int Id, string Name, string Module, long MinCost, long MaxCost, int Seats);

internal static class GameCatalog
{
    public static readonly IReadOnlyList<GameInfo> Games =
    [
        new(1, "捕鱼达人", "fish", 1, 100, 4),
        new(2, "深海捕鱼", "fish", 10, 1000, 4),
    ];
}
