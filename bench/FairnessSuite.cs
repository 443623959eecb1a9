using Pivra.Server.Core;
using Pivra.Server.Store;
using Pivra.Server.Protocol;

namespace Pivra.Bench;

/// <summary>
/// What the fish table pays back per chip staked, against the figure it states (TableRules'
/// return_per_chip_staked): honest bots (aiming at a fish of their choice, as a person does) fire
/// over a million shots at in-process tables on a stepped clock, with the real catch draw and the
/// account store in memory. Printed with its 99 % confidence interval, the share of chips refunded
/// (bullets that touched no fish), and whether all chips plus the house's take stayed what they were.
/// </summary>
public sealed class FairnessSuite : IBenchSuite
{
    private const double Stated = 0.96;
    private const int Tables = 4;
    // 8 million shots: the 99 % interval of a shot mix with bets of 10 to 100 is then about ± 0.4 %.
    private const int ShotsPerTable = 2_000_000;

    public string Name => "fairness";

    public void Run(BenchReport report)
    {
        var started = DateTime.UtcNow;
        var runs = new Books[Tables];
        Parallel.For(0, Tables, i => runs[i] = Simulate(seed: 100 + i));
        var all = runs.Aggregate((a, b) => a + b);

        var rtp = all.Paid / all.Staked;
        var error = all.StandardError(rtp);
        BenchReport.Note($"{all.Shots:N0} shots at {Tables} tables in {(DateTime.UtcNow - started).TotalSeconds:0} s; {all.Staked:N0} chips staked on hits, {all.Refunded:N0} refunded ({all.Refunded / (all.Staked + all.Refunded):P2})");
        BenchReport.Note($"paid back per chip staked: {rtp:0.00000}, 99 % confidence {rtp - 2.576 * error:0.00000} to {rtp + 2.576 * error:0.00000}; stated {Stated}");
        BenchReport.Note($"with the refunds counted as paid back: {(all.Paid + all.Refunded) / (all.Staked + all.Refunded):0.00000} per chip fired");
        BenchReport.Note($"chips + house conserved at every table: {(runs.All(r => r.Conserved) ? "yes" : "NO")}");
        report.HigherIsBetter("rtp", rtp, Stated, "per chip");
    }

    private sealed record Books(long Shots, double Staked, double Paid, double Refunded, double W, double Wx, double Wxx, bool Conserved)
    {
        public static Books operator +(Books a, Books b) =>
            new(a.Shots + b.Shots, a.Staked + b.Staked, a.Paid + b.Paid, a.Refunded + b.Refunded, a.W + b.W, a.Wx + b.Wx, a.Wxx + b.Wxx, a.Conserved && b.Conserved);

        /// <summary>The standard error of the return: a shot of cost c weighs c in it, c squared in its variance.</summary>
        public double StandardError(double mean) => Math.Sqrt(Math.Max(0, Wxx - 2 * mean * Wx + mean * mean * W)) / Staked;
    }

    private static Books Simulate(int seed)
    {
        using var store = AccountStore.InMemory();
        var now = 1000L;
        var game = GameCatalog.Games.Single(g => g.Id == 2);
        var watcher = new Watcher();
        var table = new FishTable(1, game, new Pivra.Server.Core.TableRules { ReturnToPlayer = Stated, ShotsPerSecond = 50, ShotBurst = 50 }, new TableClock(() => now, epoch: 0), new Random(seed), store, watcher);
        var bots = Enumerable.Range(0, 3).Select(i =>
        {
            var account = store.Create($"bot-{seed}-{i}", "", [1], 1_000_000_000);
            var bot = new TableBot(account.Id, account.Nickname, account.Chips, new Random(seed * 10 + i));
            table.Join(bot);
            return bot;
        }).ToList();
        table.Join(0, "watcher", 0);
        var (before, take, _) = store.Totals();

        while (bots.Sum(b => b.Shots) < ShotsPerTable)
        {
            now += 50;
            table.AdvanceAsync().AsTask().GetAwaiter().GetResult(); // the in-memory store answers at once
        }
        foreach (var bot in bots) table.LeaveAsync(bot).AsTask().GetAwaiter().GetResult();
        for (var end = now + table.Rules.BulletLifetime + 100; now < end;)
        {
            now += 50;
            table.AdvanceAsync().AsTask().GetAwaiter().GetResult(); // the in-memory store answers at once
        }
        var (chips, houseTake, _) = store.Totals();
        return watcher.Books with { Shots = bots.Sum(b => b.Shots), Conserved = chips + houseTake == before + take && table.LiveBullets == 0 };
    }

    /// <summary>A seat that only watches: it reads every verdict the table pushes.</summary>
    private sealed class Watcher : ITableOutbox
    {
        private readonly Dictionary<long, long> _costs = new();
        public Books Books { get; private set; } = new(0, 0, 0, 0, 0, 0, 0, true);

        public void Deliver(long memberId, byte[] bytes)
        {
            var push = Push.Parser.ParseFrom(bytes);
            if (push.ShotFired is { } shot) _costs[shot.Bullet.Id] = shot.Bullet.Cost;
            else if (push.BulletHit is { } hit) Count(hit.BulletId, 0);
            else if (push.FishCaught is { } caught) Count(caught.BulletId, caught.Reward);
            else if (push.BulletExpired is { } expired)
            {
                _costs.Remove(expired.BulletId);
                Books = Books with { Refunded = Books.Refunded + expired.Refund };
            }
        }

        private void Count(long bullet, long reward)
        {
            if (!_costs.Remove(bullet, out var cost)) return;
            var x = reward / (double)cost;
            double c2 = (double)cost * cost;
            Books = Books with { Staked = Books.Staked + cost, Paid = Books.Paid + reward, W = Books.W + c2, Wx = Books.Wx + c2 * x, Wxx = Books.Wxx + c2 * x * x };
        }
    }
}
