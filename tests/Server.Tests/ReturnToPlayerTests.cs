namespace Pivra.Server.Tests;

/// <summary>What a table pays back per chip staked, measured over its own bots' shots on a fast clock.</summary>
public class ReturnToPlayerTests
{
    [Fact]
    public void Shots_pay_back_the_configured_return_per_chip_staked_within_their_confidence_interval()
    {
        // (configured return, seed); the tables run side by side, each on its own thread.
        (double Configured, int Seed)[] tables = [(0.96, 3), (0.90, 8), (0.99, 21)];
        var measured = new Measured[tables.Length];
        Parallel.For(0, tables.Length, i => measured[i] = Simulate(tables[i].Configured, tables[i].Seed, 300_000));

        for (var i = 0; i < tables.Length; i++)
        {
            var configured = tables[i].Configured;
            var m = measured[i];
            // 3.89 standard errors: a fair table is outside it once in ten thousand runs.
            Assert.True(Math.Abs(m.Return - configured) <= 3.89 * m.StandardError,
                $"configured {configured}, paid back {m.Return:0.00000} ± {m.StandardError:0.00000} per chip over {m.Shots} shots");
            Assert.True(m.StandardError < 0.01, $"the measurement is too loose to tell: ± {m.StandardError:0.00000}");
            Assert.True(m.Balanced, $"{configured}: the store's chips and the house's take do not add up to what they started at");
            Assert.True(m.RefundedShare < 0.05, $"{configured}: {m.RefundedShare:P1} of the chips staked were refunded");
            Assert.Equal(FishKind.All.Select(k => k.Kind), m.KindsCaught.Order());
        }
    }

    internal sealed record Measured(double Return, double StandardError, long Shots, double RefundedShare, bool Balanced, HashSet<int> KindsCaught);

    /// <summary>
    /// Three bots at a table of the second game (bets of 10 to 1000) fire <paramref name="shots"/>
    /// shots, a person watching every outcome; then the last bullets settle. The store runs its SQL
    /// in memory: a file's writes would make the run slow, and here only the rules are looked at.
    /// The return is per chip staked on bullets that touched a fish (a refunded bullet was never in play).
    /// </summary>
    private static Measured Simulate(double configured, int seed, int shots)
    {
        using var rig = new TableRig(seed, new TableRules { ReturnToPlayer = configured, ShotsPerSecond = 50, ShotBurst = 50 }, gameId: 2, inMemory: true);
        var bots = Enumerable.Range(0, 3).Select(i =>
        {
            var account = rig.Store.Create("bot-" + i, "", [1], 1_000_000_000);
            var bot = new TableBot(account.Id, account.Nickname, account.Chips, new Random(seed * 10 + i));
            rig.Table.Join(bot);
            return bot;
        }).ToList();
        var watcher = rig.Account(readStore: false);
        rig.Table.Join(watcher);
        var ledger = rig.Ledger();

        var costs = new Dictionary<long, long>();
        var kindsCaught = new HashSet<int>();
        double sum = 0, staked = 0, w = 0, wx = 0, wxx = 0;
        long refunded = 0, all = 0;
        void Read()
        {
            foreach (var (push, _) in watcher.Pushes)
            {
                if (push.ShotFired is { } shot) costs[shot.Bullet.Id] = shot.Bullet.Cost;
                else if (push.BulletHit is { } hit) Count(costs[hit.BulletId], 0, hit.BulletId);
                else if (push.FishCaught is { } caught)
                {
                    kindsCaught.Add(caught.Kind);
                    Count(costs[caught.BulletId], caught.Reward, caught.BulletId);
                }
                else if (push.BulletExpired is { } expired)
                {
                    refunded += expired.Refund;
                    all += expired.Refund;
                    costs.Remove(expired.BulletId);
                }
            }
            watcher.Pushes.Clear();
        }
        void Count(long cost, long reward, long bullet)
        {
            var x = reward / (double)cost;
            sum += reward;
            staked += cost;
            // A shot of cost c weighs c in the return, c squared in its variance.
            w += (double)cost * cost;
            wx += (double)cost * cost * x;
            wxx += (double)cost * cost * x * x;
            all += cost;
            costs.Remove(bullet);
        }
        while (bots.Sum(b => b.Shots) < shots)
        {
            rig.Run(1000);
            Read();
        }
        foreach (var bot in bots) rig.Table.Leave(bot);
        rig.Run(rig.Table.Rules.BulletLifetime + 100);
        Read();

        var mean = sum / staked;
        var standardError = Math.Sqrt(Math.Max(0, wxx - 2 * mean * wx + mean * mean * w)) / staked;
        var (tableStaked, tablePaid, tableRefunded) = rig.Table.Returns;
        var balanced = rig.Ledger() == ledger && bots.All(b => b.Chips == rig.Store.Find(b.Id)!.Chips)
            && tableStaked == (long)staked && tableRefunded == refunded && Math.Abs(tablePaid - sum) < 0.5;
        return new Measured(mean, standardError, bots.Sum(b => b.Shots), refunded / (double)all, balanced, kindsCaught);
    }
}
