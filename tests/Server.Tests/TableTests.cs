/*
 * Plays the fish tables through real client connections and checks that chips, seats and fish come
 * out the same wherever they are read. A shot takes its cost at once, and a later push settles it
 * as a hit, a catch or a refund; the tests follow both steps through the reply, the pushes and, in
 * some, the accounts table in SQLite. Peers keep their pushes in order of arrival, so a test notes
 * a position before an action and waits from there to leave out older pushes. Database checks come
 * after the server has stopped or been killed.
 */
using Microsoft.Data.Sqlite;
using Pivra.Server.Protocol;

namespace Pivra.Server.Tests;

/// <summary>The fish tables over TCP, as clients play them.</summary>
public class TableTests
{
    private static Request Enter(int game) => new() { EnterTable = new EnterTableRequest { GameId = game } };

    [Fact]
    public void Firing_at_fish_costs_chips_catches_them_and_every_seat_hears_of_it()
    {
        // A hit catches with a chance of return divided by multiplier, so a return of 1 makes a
        // fish of multiplier 5 fall to one hit in five on average. That makes a catch within the
        // 100 shots below very likely.
        using var server = new RunningServer(o => o.ReturnToPlayer = 1);
        using var shooter = TablePlayer.Sit(server.Port, "shooter");
        using var watcher = TablePlayer.Sit(server.Port, "watcher");
        Assert.Equal(shooter.Table.TableId, watcher.Table.TableId);
        Assert.Equal(TableRules.Width, shooter.Table.Width);

        var chips = shooter.Profile.Chips;
        const long cost = 2;
        FishCaught? catching = null;
        for (var shot = 0; shot < 100 && catching is null; shot++)
        {
            // Noted before the shot, so that the wait below cannot be met by the chips push of an
            // earlier round.
            var pushesBefore = shooter.Peer.PushCount;
            var (fire, outcome) = shooter.Shoot(shooter.WaitForFish(), cost);
            // The reply shows the cost already taken, before it is known whether the bullet hits
            // anything.
            Assert.Equal(chips - cost, fire.Chips);
            var changed = shooter.Peer.WaitPush(p => p.ChipsChanged is not null, pushesBefore).Push.ChipsChanged;
            Assert.Equal((fire.Chips, -cost), (changed.Chips, changed.Delta));
            watcher.Peer.WaitPush(p => p.ShotFired?.Bullet.Id == fire.BulletId);
            Assert.Equal(outcome, watcher.Outcome(fire.BulletId));
            // The settled balance becomes the starting point of the next round, so a reward or
            // refund booked wrongly would fail the cost check of the next shot.
            chips = TablePlayer.ChipsAfter(fire, outcome);
            catching = outcome.FishCaught;
        }

        Assert.NotNull(catching);
        Assert.Equal((shooter.Profile.PlayerId, 0), (catching.PlayerId, catching.Seat));
        // The reward scales with the bet: at a cost of 2, a fish of multiplier 5 pays 10.
        Assert.Equal(cost * catching.Multiplier, catching.Reward);
        Assert.Contains(catching.Multiplier, FishKind.All.Select(k => k.Multiplier));
        Assert.Equal(chips, shooter.Chips());
        // Entering again while seated answers with the fish now on the table, which must no longer
        // include the caught one.
        Assert.DoesNotContain(shooter.Peer.Ok(new Request { EnterTable = new EnterTableRequest { GameId = 1 } }).EnterTable.Fish, f => f.Id == catching.FishId);
    }

    [Fact]
    public void Players_firing_together_each_keep_their_own_count_and_no_fish_is_caught_twice()
    {
        using var server = new RunningServer(o => o.ReturnToPlayer = 1);
        var game = GameCatalog.Games.Single(g => g.Id == 1);
        // ToList seats the players here, once and in order. A lazy sequence would open new
        // connections whenever it was read.
        var players = Enumerable.Range(0, game.Seats).Select(i => TablePlayer.Sit(server.Port, "together-" + i)).ToList();
        try
        {
            Assert.Single(players.Select(p => p.Table.TableId).Distinct());
            // Player i bets levels[i], so the game needs at least as many bet levels as seats.
            // Different bets make a reward credited to the wrong player show up in the totals.
            var levels = players[0].Table.Rules.BetLevels;
            var fired = new List<FireReply>[players.Count];
            var caught = 0;
            var hitBy = new System.Collections.Concurrent.ConcurrentDictionary<int, int>(); // fish id -> first player to hit it
            var sharedHit = 0;
            // Each player fires from its own iteration and adds only to its own list, so the lists
            // need no lock. Parallel.For returns when the iterations are done, and the totals are
            // read after that.
            Parallel.For(0, players.Count, i =>
            {
                fired[i] = new List<FireReply>();
                // Everyone aims at the newest fish, so several bullets often hit the same one; play goes
                // on until five fish are caught and some fish has been hit by two players.
                for (var shot = 0; shot < 400 && (Volatile.Read(ref caught) < 5 || Volatile.Read(ref sharedHit) == 0); shot++)
                {
                    var (fire, outcome) = players[i].Shoot(players[i].WaitForFish(newest: true), levels[i]);
                    fired[i].Add(fire);
                    // Zero stands for a bullet that expired without touching a fish.
                    var fish = outcome.BulletHit?.FishId ?? outcome.FishCaught?.FishId ?? 0;
                    // GetOrAdd returns the index already stored for the fish, or i if this player
                    // is the first. If player 2 hit fish 7 first, player 0 gets 2 back and raises
                    // the flag. The flag only goes from 0 to 1, so it does not matter which thread
                    // writes it last.
                    if (fish != 0 && hitBy.GetOrAdd(fish, i) != i) Volatile.Write(ref sharedHit, 1);
                    if (outcome.FishCaught is not null) Interlocked.Increment(ref caught);
                }
            });

            // Everything each player heard of its own bullets: the catches and refunds, from any seat's pushes.
            var pushes = players[0].Peer.Pushes.ToList();
            for (var i = 0; i < players.Count; i++)
            {
                var mine = fired[i].Select(f => f.BulletId).ToHashSet();
                // Bullets are matched by id because the pushes of one seat carry the verdicts for
                // the whole table. A plain hit pays nothing and is left out of the sum.
                var rewards = pushes.Where(p => p.FishCaught is { } c && mine.Contains(c.BulletId)).Sum(p => p.FishCaught.Reward)
                    + pushes.Where(p => p.BulletExpired is { } e && mine.Contains(e.BulletId)).Sum(p => p.BulletExpired.Refund);
                // Starting from the chips at login, costs go off and rewards and refunds come on:
                // 1000 chips, 10 shots at 5 and 30 paid back must leave 980.
                Assert.Equal(players[i].Profile.Chips - fired[i].Count * levels[i] + rewards, players[i].Chips());
            }
            var caughtIds = pushes.Where(p => p.FishCaught is not null).Select(p => p.FishCaught.FishId).ToList();
            Assert.True(caughtIds.Count >= 5, $"only {caughtIds.Count} fish caught");
            // A fish paid out to two bullets would appear twice in the list and make the distinct
            // count smaller.
            Assert.Equal(caughtIds.Count, caughtIds.Distinct().Count());
            // Without a shared hit the players did not compete for a fish, and the check for
            // double catches would prove little.
            Assert.True(sharedHit == 1, "no fish was hit by more than one player");
        }
        finally
        {
            foreach (var player in players) player.Dispose();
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
        // A fish the later of the two hears of spawned while both sat (the first the earlier one
        // heard of may have come before the other sat down, with fish every 40 ms).
        var sharedId = stayer.WaitPush(p => p.FishSpawned is not null).Push.FishSpawned.Fish.Id;
        leaver.WaitPush(p => p.FishSpawned?.Fish.Id == sharedId);

        leaver.Ok(new Request { LeaveTable = new LeaveTableRequest() });
        // Both positions are taken after the reply to the leave request, so spawns sent while both
        // players sat are not counted.
        var leftAt = leaver.PushCount;
        var stayerFrom = stayer.PushCount;
        // Three spawns seen by the player who stayed, none of them by the one who left.
        var later = new List<int>();
        // The search goes on one past the push just found; starting at the same index would return
        // the same spawn three times.
        for (var from = stayerFrom; later.Count < 3;)
        {
            var (push, index) = stayer.WaitPush(p => p.FishSpawned is not null, from);
            later.Add(push.FishSpawned.Fish.Id);
            from = index + 1;
        }
        Assert.DoesNotContain(leaver.Pushes.Skip(leftAt), p => p.FishSpawned is not null && later.Contains(p.FishSpawned.Fish.Id));
        // The player who stayed is also told of the freed seat, which is shown as not taken and
        // with player id 0.
        var left = stayer.WaitPush(p => p.SeatChanged is { Seat.Taken: false }).Push.SeatChanged.Seat;
        Assert.Equal(0, left.PlayerId);
    }

    [Fact]
    public void People_fill_a_table_seat_by_seat_and_the_next_one_sits_at_a_new_table()
    {
        using var server = new RunningServer();
        var game = GameCatalog.Games.Single(g => g.Id == 1);
        // One more connection than the table has seats, so the last one has to go elsewhere.
        var peers = Enumerable.Range(0, game.Seats + 1).Select(_ => server.Connect()).ToList();
        try
        {
            var names = peers.Select((p, i) => p.Login("seat-" + i).Profile.Nickname).ToList();
            // The requests go out one after another, so seat numbers must follow the order of
            // arrival from 0. The last reply is the one that lists the full table.
            var tables = peers.Take(game.Seats).Select(p => p.Ok(Enter(1)).EnterTable).ToList();
            Assert.Equal(Enumerable.Range(0, game.Seats), tables.Select(t => t.Seat));
            Assert.Single(tables.Select(t => t.TableId).Distinct());
            Assert.Equal(names.Take(game.Seats), tables[^1].Seats.Select(s => s.Nickname));
            // Seats 0 and 1 have their cannons on the edge where Y is 0, and seats 2 and 3 do not.
            Assert.Equal([true, true, false, false], tables[^1].Seats.Select(s => s.Cannon.Y == 0));

            var fifth = peers[^1].Ok(Enter(1)).EnterTable;
            Assert.NotEqual(tables[0].TableId, fifth.TableId);
            Assert.Equal(0, fifth.Seat);
            // The game list counts players over both tables, so with four seats it shows 5.
            Assert.Equal(game.Seats + 1, peers[0].Ok(new Request { GameList = new GameListRequest() }).GameList.Games.Single(g => g.Id == 1).Players);

            // A seat freed at the first table is taken by the next person who comes.
            peers[1].Ok(new Request { LeaveTable = new LeaveTableRequest() });
            // Both tables have room now, and the returning player must get seat 1 of the first
            // one, not a seat beside the fifth player.
            var again = peers[1].Ok(Enter(1)).EnterTable;
            Assert.Equal((tables[0].TableId, 1), (again.TableId, again.Seat));
        }
        finally
        {
            foreach (var peer in peers) peer.Dispose();
        }
    }

    [Fact]
    public void Bots_play_beside_a_person_by_the_same_rules_and_give_their_seats_up_to_people()
    {
        using var server = new RunningServer(o => o.Bots = 3);
        using var first = TablePlayer.Sit(server.Port, "first");
        var game = GameCatalog.Games.Single(g => g.Id == 1);
        // One person and two bots take three of the four seats. The last one stays free although
        // the server may run three bots.
        Assert.Equal(game.Seats - 1, first.Table.Seats.Count(s => s.Taken));
        var bots = first.Table.Seats.Where(s => s.Bot).ToList();
        Assert.Equal(game.Seats - 2, bots.Count);

        // The bots shoot, hit and now and then catch, with the table's pushes telling of each.
        var botSeats = bots.Select(b => b.Seat).ToHashSet();
        first.Peer.WaitPush(p => p.ShotFired is { } s && botSeats.Contains(s.Bullet.Seat));
        first.Peer.WaitPush(p => (p.BulletHit is { } h && botSeats.Contains(h.Seat)) || (p.FishCaught is { } c && botSeats.Contains(c.Seat)));
        first.Peer.WaitPush(p => p.FishCaught is { } c && botSeats.Contains(c.Seat));

        // People come; a bot gives up its seat for each that needs one.
        var people = Enumerable.Range(0, game.Seats - 1).Select(i => TablePlayer.Sit(server.Port, "late-" + i)).ToList();
        try
        {
            Assert.All(people, p => Assert.Equal(first.Table.TableId, p.Table.TableId));
            var full = people[^1].Table.Seats;
            Assert.All(full, s => Assert.False(s.Bot));
            Assert.Equal(game.Seats, first.Peer.Ok(new Request { GameList = new GameListRequest() }).GameList.Games.Single(g => g.Id == 1).Players);
        }
        finally
        {
            foreach (var person in people) person.Dispose();
        }
    }

    [Fact]
    public void A_player_who_leaves_takes_the_chips_the_database_holds()
    {
        using var server = new RunningServer(o => o.ReturnToPlayer = 1);
        long chips;
        using (var player = TablePlayer.Sit(server.Port, "leaves"))
        {
            // Shoot returns with the outcome of the shot, so these eight are settled before the
            // last one is fired.
            for (var shot = 0; shot < 8; shot++) player.Shoot(player.WaitForFish(), 5);
            // And one still in flight as the player leaves: it is settled as the player leaves.
            player.Peer.Ok(new Request { Fire = new FireRequest { Angle = 90, Cost = 5 } });
            chips = player.Peer.Ok(new Request { LeaveTable = new LeaveTableRequest() }).LeaveTable.Chips;
        }
        // The server is stopped before its database file is opened, so the rows read are what it
        // left behind.
        server.Server.Stop();
        // Without pooling, disposing the connection closes the file; a pooled one would hold it
        // open in the data folder.
        using var db = new SqliteConnection($"Data Source={Path.Combine(server.DataFolder, AccountStore.FileName)};Pooling=false");
        db.Open();
        using var query = db.CreateCommand();
        query.CommandText = "SELECT chips FROM accounts WHERE device_id = 'leaves';";
        Assert.Equal(chips, (long)query.ExecuteScalar()!);
        // Chips only move between the player and the house: with a single account, a player who is
        // down 30 leaves a house take of 30, and the sum stays at the starting chips.
        query.CommandText = "SELECT (SELECT SUM(chips) FROM accounts) + (SELECT take FROM house);";
        Assert.Equal(server.Options.StartChips, (long)query.ExecuteScalar()!);
    }

    [Fact]
    public void A_login_that_replaces_a_connection_with_bullets_in_flight_is_told_the_chips_they_settled_to()
    {
        using var server = new RunningServer();
        using var first = server.Connect();
        var token = first.Login("twice").Token;
        first.Ok(Enter(1));
        // The outcomes are not awaited, so bullets can still be in flight at the second login. The
        // angles run from 60 to 100 in steps of 10.
        for (var shot = 0; shot < 5; shot++) first.Ok(new Request { Fire = new FireRequest { Angle = 60 + 10 * shot, Cost = 10 } });

        using var second = server.Connect();
        // The same device and token take over the account. The profile in this reply must already
        // include the settled bullets, since it is compared with the stored row.
        var chips = second.Login("twice", token).Profile.Chips;

        server.Server.Stop();
        using var db = new SqliteConnection($"Data Source={Path.Combine(server.DataFolder, AccountStore.FileName)};Pooling=false");
        db.Open();
        using var query = db.CreateCommand();
        query.CommandText = "SELECT chips FROM accounts WHERE device_id = 'twice';";
        Assert.Equal(chips, (long)query.ExecuteScalar()!);
    }

    [Fact]
    public void A_server_killed_mid_play_has_every_acknowledged_shot_and_catch_in_its_database()
    {
        // Runs as a process of its own because it is to be killed, which a server inside the test
        // process could not be without ending the test.
        using var server = ServerProcess.Start(["--return-to-player", "1"]);
        long acknowledged;
        using (var player = TablePlayer.Sit(server.Port, "until-the-crash"))
        {
            acknowledged = player.Profile.Chips;
            for (var shot = 0; shot < 6; shot++)
            {
                var (fire, outcome) = player.Shoot(player.WaitForFish(), 10);
                acknowledged = TablePlayer.ChipsAfter(fire, outcome);
            }
            // Killed while the player is still seated, so neither a leave nor an orderly stop can
            // write the balance; it must have been stored as play went on.
            server.Kill();
        }
        using var db = new SqliteConnection($"Data Source={Path.Combine(server.DataFolder, AccountStore.FileName)};Pooling=false");
        db.Open();
        using var query = db.CreateCommand();
        query.CommandText = "SELECT chips FROM accounts WHERE device_id = 'until-the-crash';";
        Assert.Equal(acknowledged, (long)query.ExecuteScalar()!);
        query.CommandText = "SELECT (SELECT SUM(chips) FROM accounts) + (SELECT take FROM house);";
        // The process was given no starting chips on its command line, so the default from a fresh
        // options object is what the total must match.
        Assert.Equal(new DemoServerOptions().StartChips, (long)query.ExecuteScalar()!);
    }
}
