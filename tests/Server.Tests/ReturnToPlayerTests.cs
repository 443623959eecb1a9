namespace Pivra.Server.Tests;

/// <summary>What a table pays back, measured over a million hits of its own bots on a fast clock.</summary>
public class ReturnToPlayerTests
{
    [Fact]
    public void A_million_hits_pay_back_the_configured_return_within_half_a_percent()
    {
        // (configured return, seed); the tables run side by side, each on its own thread.
        (double Configured, int Seed)[] tables = [(0.96, 3), (0.90, 8), (0.99, 21)];
        var measured = new (double Return, long Hits, bool Balanced, HashSet<int> KindsCaught)[tables.Length];
        Parallel.For(0, tables.Length, i => measured[i] = Simulate(tables[i].Configured, tables[i].Seed, 1_000_000));

        for (var i = 0; i < tables.Length; i++)
        {
            var (configured, _) = tables[i];
            var (paidBack, hits, balanced, kinds) = measured[i];
            Assert.True(hits >= 1_000_000, $"{configured}: only {hits} hits");
            Assert.True(Math.Abs(paidBack - configured) <= 0.005, $"configured {configured}, paid back {paidBack:0.00000} over {hits} hits");
            Assert.True(balanced, $"{configured}: the store's chips and the house's take do not add up to what they started at");
            Assert.Equal(FishKind.All.Select(k => k.Kind), kinds.Order());
        }
    }

    /// <summary>
    /// Three bots at a table of the second game (bets of 10 to 50) play until they have made
    /// <paramref name="hits"/> hits, a person watching. The store runs its SQL in memory: a file's writes would make a
    /// million hits slow, and here only the rules are looked at.
    /// </summary>
    private static (double Return, long Hits, bool Balanced, HashSet<int> KindsCaught) Simulate(double configured, int seed, int hits)
    {
        using var rig = new TableRig(seed, new TableRules { ReturnToPlayer = configured, ShotsPerSecond = 50, ShotBurst = 50 }, gameId: 2, inMemory: true);
        var bots = Enumerable.Range(0, 3).Select(i =>
        {
            var account = rig.Store.Create("bot-" + i, "", [1], 100_000_000);
            var bot = new TableBot(account.Id, account.Nickname, account.Chips, new Random(seed * 10 + i));
            rig.Table.Join(bot);
            return bot;
        }).ToList();
        var watcher = rig.Account(readStore: false);
        rig.Table.Join(watcher);
        var ledger = rig.Ledger();

        var kindsCaught = new HashSet<int>();
        while (bots.Sum(b => b.Hits) < hits)
        {
            rig.Run(1000);
            kindsCaught.UnionWith(watcher.Of(p => p.FishCaught).Select(c => c.Kind));
            watcher.Pushes.Clear();
        }

        var (staked, paid) = rig.Table.Returns;
        var balanced = rig.Ledger() == ledger && bots.All(b => b.Chips == rig.Store.Find(b.Id)!.Chips);
        return (paid / (double)staked, bots.Sum(b => b.Hits), balanced, kindsCaught);
    }
}
