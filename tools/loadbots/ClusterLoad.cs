using Pivra.Server.Store;

namespace Pivra.LoadBots;

/// <summary>
/// Loads the gateways of a running cluster on loopback, the clients spread over them in turn. With
/// the cluster's database, the books are checked too: chips + house take before and after the run
/// (summed from PostgreSQL) differ only by the start chips of the accounts the run made.
/// </summary>
internal static class ClusterLoad
{
    private const long StartChips = 10_000;

    public static async Task<int> Run(IReadOnlyList<int> gateways, int clients, int seconds, int game, string? database)
    {
        ioframework.Logger.Ins = new ioframework.WarningsOnlyLogger();
        await using var books = database is null ? null : await PostgresStore.OpenAsync(database);
        var before = books is null ? default : await books.TotalsAsync();
        Console.WriteLine($"load: {clients} clients on the gateways 127.0.0.1:{string.Join(",", gateways)} for {seconds} s");
        var report = LoadRun.Run(new LoadSettings { Ports = gateways, Clients = clients, Duration = TimeSpan.FromSeconds(seconds), Game = game });
        Console.WriteLine($"load: {report}");
        foreach (var error in report.Errors.Take(20)) Console.WriteLine("load: error: " + error);
        var ok = report.Errors.Count == 0 && report.MiscountedClients == 0;
        if (books is not null)
        {
            var after = await books.TotalsAsync();
            var made = after.Accounts - before.Accounts;
            var conserved = after.Chips + after.HouseTake == before.Chips + before.HouseTake + made * StartChips;
            Console.WriteLine($"load: chips + house take {before.Chips + before.HouseTake} before, {after.Chips + after.HouseTake} after, {made} accounts made: {(conserved ? "conserved" : "NOT CONSERVED")}");
            ok &= conserved;
        }
        Console.WriteLine(ok ? "load: ok" : "load: FAILED");
        return ok ? 0 : 1;
    }
}
