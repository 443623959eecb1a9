namespace Pivra.LoadBots;

/// <summary>What one load run saw, summed over its clients.</summary>
public sealed class LoadReport
{
    public int Clients { get; set; }
    public int Seated { get; set; }
    public int Tables { get; set; }
    public long Shots { get; set; }
    /// <summary>The clients' bullets that touched a fish (the server's verdicts), those of them that caught it, and those refunded having touched none.</summary>
    public long Hits { get; set; }
    public long Catches { get; set; }
    public long Refunds { get; set; }

    /// <summary>Shots the server refused as too fast: a client's steady rate can still reach it in a burst after a stall of the machine.</summary>
    public long TooFast { get; set; }

    /// <summary>Anything that should not happen: a failed connection or login, an unexpected error number, an unanswered request.</summary>
    public List<string> Errors { get; } = new();

    /// <summary>With failover: each time a client was without a table, from its close or first refused shot to its next shot answered.</summary>
    public List<(TimeSpan Length, bool GatewayLost)> Outages { get; } = new();

    /// <summary>Clients whose own count (start − costs + rewards) differs from the chips the server answered with at the end.</summary>
    public int MiscountedClients { get; set; }

    /// <summary>Each client that left its table at the end: its device id and the chips its leaving was answered with.</summary>
    public List<(string DeviceId, long Chips)> Left { get; } = new();

    /// <summary>Chips the clients hold at the end, as the server answered their leaving.</summary>
    public long FinalChips { get; set; }

    public override string ToString() =>
        $"{Clients} clients, {Seated} seated at {Tables} tables: {Shots} shots, {Hits} hits, {Catches} catches, {Refunds} refunds, {TooFast} refused as too fast; " +
        $"{Errors.Count} errors, {MiscountedClients} clients miscounted";
}
