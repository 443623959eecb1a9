using System.Diagnostics;
using Xunit.Abstractions;

namespace Pivra.Cluster.Tests;

/// <summary>One of three silos is killed (SIGKILL) while its players and the others' play.</summary>
public sealed class SiloCrashTests(CrashFixture cluster, ITestOutputHelper output) : IClassFixture<CrashFixture>
{
    /// <summary>How long a player may be without a table after a silo died: its gateway's or its table's.</summary>
    private static readonly TimeSpan BackWithin = TimeSpan.FromSeconds(5);

    [Fact]
    public async Task A_killed_silos_players_are_back_at_a_table_on_another_gateway_the_others_play_on_and_no_chip_is_lost()
    {
        var players = Enumerable.Range(0, 9).Select(i => new Gambler($"crash-{i}-" + Guid.NewGuid().ToString("N")).LogIn(cluster.Silos[i % 3].Port)).ToList();
        try
        {
            foreach (var player in players)
            {
                player.Enter();
                Assert.Equal(Error.Ok, player.Fire());
            }
            var doomed = cluster.Silos[2];
            var (lost, kept) = (players.Where((_, i) => i % 3 == 2).ToList(), players.Where((_, i) => i % 3 != 2).ToList());

            var clock = Stopwatch.StartNew();
            doomed.Crash();

            // The kept players fire until their table answers again: at once when it lived elsewhere,
            // after the dead silo is declared so when it lived there; told they are not at the table
            // (their table started again and their seat went to another), they sit down again.
            var served = kept.Select(p => Task.Run(() => Until(() =>
                p.Fire() is var fired && fired == Error.NotAtTable && p.TryEnter().Err is var enter && enter != Error.Ok ? enter
                : fired == Error.NotAtTable ? p.Fire()
                : fired))).ToList();
            // The lost players log in at a surviving gateway and sit down again.
            var back = lost.Select((p, i) => Task.Run(() => Until(() =>
                p.TryLogIn(cluster.Silos[i % 2].Port) is not Error.Ok and var login ? login
                : p.TryEnter().Err is not Error.Ok and var enter ? enter
                : p.Fire()))).ToList();
            var servedAfter = await Task.WhenAll(served);
            var backAfter = await Task.WhenAll(back);
            output.WriteLine($"served again after {servedAfter.Max().TotalMilliseconds:0} ms at most, back at a table after {backAfter.Max().TotalMilliseconds:0} ms at most");

            Assert.All(servedAfter, t => Assert.True(t < BackWithin, $"a player of a living gateway waited {t.TotalMilliseconds:0} ms"));
            Assert.All(backAfter, t => Assert.True(t < BackWithin, $"a player of the dead gateway waited {t.TotalMilliseconds:0} ms"));

            foreach (var player in players)
            {
                var left = player.Leave();
                Assert.Equal(left, await Gambler.StoredChips(cluster.Services, player.Id));
            }
            Assert.Equal(0, await Gambler.Imbalance(cluster.Services));
        }
        finally
        {
            foreach (var player in players) player.Dispose();
        }

        TimeSpan Until(Func<Error> attempt)
        {
            var waited = Stopwatch.StartNew();
            for (Error answer; (answer = attempt()) != Error.Ok; Thread.Sleep(50))
                Assert.True(waited.Elapsed < 3 * BackWithin, $"never served again; the last answer was {answer}");
            return waited.Elapsed;
        }
    }
}
