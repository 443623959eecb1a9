using System.Diagnostics;
using Pivra.Server.Protocol;

namespace Pivra.Server.Tests;

public class TableTests
{
    private static Request Enter(int game) => new() { EnterTable = new EnterTableRequest { GameId = game } };

    /// <summary>The cannon's angle towards where <paramref name="fish"/> is <paramref name="ageMs"/> after its spawn.</summary>
    private static float AimAt(Fish fish, double ageMs)
    {
        var distance = fish.Speed * ageMs / 1000;
        var heading = fish.Heading * Math.PI / 180;
        var x = fish.X + distance * Math.Cos(heading) - FishTable.Width / 2;
        var y = fish.Y + distance * Math.Sin(heading);
        return (float)(Math.Atan2(y, x) * 180 / Math.PI);
    }

    [Fact]
    public void Firing_at_fish_costs_chips_catches_them_and_every_seat_hears_of_it()
    {
        using var server = new RunningServer(o => o.SpawnInterval = 30);
        using var shooter = server.Connect();
        using var watcher = server.Connect();
        var me = shooter.Login("shooter").Profile;
        watcher.Login("watcher");
        var table = shooter.Ok(Enter(1)).EnterTable;
        watcher.Ok(Enter(1));
        Assert.Equal(FishTable.Width, table.Width);

        var chips = me.Chips;
        const long cost = 3;
        var from = 0;
        FireReply? catching = null;
        for (var shot = 0; shot < 400 && catching is null; shot++)
        {
            var (spawn, index) = shooter.WaitPush(p => p.FishSpawned is not null, from);
            from = index + 1;
            var pushesBefore = shooter.PushCount;
            var fire = shooter.Ok(new Request { Fire = new FireRequest { Angle = AimAt(spawn.FishSpawned.Fish, 0), Cost = cost } }).Fire;

            Assert.Equal(chips - cost + fire.Reward, fire.Chips);
            Assert.Equal(fire.Caught, fire.Reward > 0);
            var changed = shooter.WaitPush(p => p.ChipsChanged is not null, pushesBefore).Push.ChipsChanged;
            Assert.Equal(fire.Chips, changed.Chips);
            Assert.Equal(fire.Chips - chips, changed.Delta);
            chips = fire.Chips;
            if (fire.Caught) catching = fire;
        }

        Assert.NotNull(catching);
        Assert.NotEqual(0, catching.HitFishId);
        foreach (var peer in new[] { shooter, watcher })
        {
            var caught = peer.WaitPush(p => p.FishCaught?.FishId == catching.HitFishId).Push.FishCaught;
            Assert.Equal(me.PlayerId, caught.PlayerId);
            Assert.Equal(catching.Reward, caught.Reward);
        }
        var multiplier = FishKind.All.Select(k => (long)k.Multiplier).ToHashSet();
        Assert.Contains(catching.Reward / cost, multiplier);
        Assert.Equal(chips, shooter.Ok(new Request { Profile = new ProfileRequest() }).Profile.Chips);
        Assert.DoesNotContain(shooter.Ok(Enter(1)).EnterTable.Fish, f => f.Id == catching.HitFishId);
    }

    [Fact]
    public void Players_firing_together_each_keep_their_own_count_and_no_fish_is_caught_twice()
    {
        using var server = new RunningServer(o => o.SpawnInterval = 20);
        var game = GameCatalog.Games.Single(g => g.Id == 1);
        var peers = Enumerable.Range(0, game.Seats).Select(_ => server.Connect()).ToList();
        try
        {
            var start = peers.Select((p, i) => p.Login("together-" + i).Profile.Chips).ToList();
            var tableNow = peers.Select(p => (Now: p.Ok(Enter(1)).EnterTable.Now, Clock: Stopwatch.StartNew())).ToList();

            var replies = new List<FireReply>[peers.Count];
            var caught = 0;
            Parallel.For(0, peers.Count, i =>
            {
                replies[i] = new List<FireReply>();
                // Everyone aims at the newest fish, so several bullets often hit the same one.
                for (var shot = 0; shot < 400 && Volatile.Read(ref caught) < 5; shot++)
                {
                    peers[i].WaitPush(p => p.FishSpawned is not null);
                    var fish = peers[i].Pushes.Last(p => p.FishSpawned is not null).FishSpawned.Fish;
                    var age = tableNow[i].Now + tableNow[i].Clock.ElapsedMilliseconds - fish.SpawnedAt;
                    var fire = peers[i].Ok(new Request { Fire = new FireRequest { Angle = AimAt(fish, age), Cost = 1 + i } }).Fire;
                    replies[i].Add(fire);
                    if (fire.Caught) Interlocked.Increment(ref caught);
                }
            });

            var caughtIds = new List<int>();
            for (var i = 0; i < peers.Count; i++)
            {
                var expected = start[i] + replies[i].Sum(r => r.Reward - (1 + i));
                Assert.Equal(expected, replies[i][^1].Chips);
                Assert.Equal(expected, peers[i].Ok(new Request { Profile = new ProfileRequest() }).Profile.Chips);
                caughtIds.AddRange(replies[i].Where(r => r.Caught).Select(r => r.HitFishId));
            }
            Assert.True(caughtIds.Count >= 5, $"only {caughtIds.Count} fish caught");
            Assert.Equal(caughtIds.Count, caughtIds.Distinct().Count());
            var hitBySeveral = replies.SelectMany((r, i) => r.Where(x => x.HitFishId != 0).Select(x => (x.HitFishId, Player: i)))
                .Distinct().GroupBy(h => h.HitFishId).Count(g => g.Count() > 1);
            Assert.True(hitBySeveral > 0, "no fish was hit by more than one player");
        }
        finally
        {
            foreach (var peer in peers) peer.Dispose();
        }
    }

    [Fact]
    public void Only_players_at_the_table_get_its_fish()
    {
        using var server = new RunningServer();
        using var leaver = server.Connect();
        using var stayer = server.Connect();
        leaver.Login("leaver");
        stayer.Login("stayer");
        leaver.Ok(Enter(1));
        stayer.Ok(Enter(1));
        var sharedId = leaver.WaitPush(p => p.FishSpawned is not null).Push.FishSpawned.Fish.Id;
        stayer.WaitPush(p => p.FishSpawned?.Fish.Id == sharedId);

        leaver.Ok(new Request { LeaveTable = new LeaveTableRequest() });
        var leftAt = leaver.PushCount;
        var stayerFrom = stayer.PushCount;
        // Three spawns seen by the player who stayed, none of them by the one who left.
        var later = new List<int>();
        for (var from = stayerFrom; later.Count < 3;)
        {
            var (push, index) = stayer.WaitPush(p => p.FishSpawned is not null, from);
            later.Add(push.FishSpawned.Fish.Id);
            from = index + 1;
        }
        Assert.DoesNotContain(leaver.Pushes.Skip(leftAt), p => p.FishSpawned is not null && later.Contains(p.FishSpawned.Fish.Id));
    }

    [Fact]
    public void A_table_seats_as_many_players_as_the_game_has_seats()
    {
        using var server = new RunningServer();
        var game = GameCatalog.Games.Single(g => g.Id == 1);
        var peers = Enumerable.Range(0, game.Seats + 1).Select(_ => server.Connect()).ToList();
        try
        {
            for (var i = 0; i < peers.Count; i++) peers[i].Login("seat-" + i);
            var seats = peers.Take(game.Seats).Select(p => p.Ok(Enter(1)).EnterTable.Seat).ToList();
            Assert.Equal(Enumerable.Range(0, game.Seats), seats.Order());

            Assert.Equal(Error.TableFull, peers[^1].Call(Enter(1)).Err);
            peers[0].Ok(new Request { LeaveTable = new LeaveTableRequest() });
            Assert.Equal(seats[0], peers[^1].Ok(Enter(1)).EnterTable.Seat);
            Assert.Equal(game.Seats, peers[0].Ok(new Request { GameList = new GameListRequest() }).GameList.Games.Single(g => g.Id == 1).Players);
        }
        finally
        {
            foreach (var peer in peers) peer.Dispose();
        }
    }

    public static TheoryData<string, float, int?> Shots => new()
    {
        { "straight up: the near fish hides the one behind it", 90, 1 },
        { "grazing the near fish's edge", 97.5f, 1 },
        { "just past the near fish's edge", 99, null },
        { "at the far fish off to the left", 104, 2 },
        { "downwards, away from everything", -90, null },
    };

    [Theory]
    [MemberData(nameof(Shots))]
    public void A_shot_hits_the_first_fish_on_its_line(string name, float angle, int? expected)
    {
        var small = FishKind.All[0];
        var cannon = FishTable.Width / 2;
        // Fish 1 and 3 straight above the cannon, 3 behind 1; fish 2 up to the left (at about 104 degrees).
        var fishes = new[]
        {
            new SwimmingFish(3, small, cannon, 500, 0, 0),
            new SwimmingFish(1, small, cannon, 200, 0, 0),
            new SwimmingFish(2, small, cannon - 150, 600, 0, 0),
        };
        Assert.True(expected == FishTable.FindHit(fishes, angle, 0)?.Id, name);
    }

    [Fact]
    public void A_fish_is_hit_where_it_has_swum_to()
    {
        // Swimming left at 100 units a second from 200 units right of the cannon: above it 2 s later.
        var fish = new SwimmingFish(1, FishKind.All[0] with { Speed = 100 }, FishTable.Width / 2 + 200, 300, 180, 1000);
        Assert.Null(FishTable.FindHit([fish], 90, 1000));
        Assert.Equal(1, FishTable.FindHit([fish], 90, 3000)?.Id);
    }
}
