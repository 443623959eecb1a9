namespace Pivra.LoadBots;

/// <summary>What one load run saw, summed over its clients.</summary>
public sealed class LoadReport
{
    public int Clients { get; set; }
    public int Seated { get; set; }
    public int Tables { get; set; }
    public long Shots { get; set; }
    public long Hits { get; set; }
    public long Catches { get; set; }

    /// <summary>Hits the server turned down, by its error name: a fish caught by another seat first is the usual one.</summary>
    public Dictionary<string, long> RefusedHits { get; } = new();

    /// <summary>Anything that should not happen: a failed connection or login, an unexpected error number, an unanswered request.</summary>
    public List<string> Errors { get; } = new();

    /// <summary>Clients whose own count (start − costs + rewards) differs from the chips the server answered with at the end.</summary>
    public int MiscountedClients { get; set; }

    /// <summary>Chips the clients hold at the end, as the server answered their leaving.</summary>
    public long FinalChips { get; set; }

    public override string ToString() =>
        $"{Clients} clients, {Seated} seated at {Tables} tables: {Shots} shots, {Hits} hits, {Catches} catches; " +
        $"hits refused: {(RefusedHits.Count == 0 ? "none" : string.Join(", ", RefusedHits.Select(r => $"{r.Key} {r.Value}")))}; " +
        $"{Errors.Count} errors, {MiscountedClients} clients miscounted";
}
