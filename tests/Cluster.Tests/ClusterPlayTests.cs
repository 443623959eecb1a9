/*
 * Plays through the gateways of a running three-silo cluster and checks what players are told
 * against each other and against the database. Each test makes Gamblers with a fresh device id,
 * logs them in at chosen silos and then sends requests or waits for pushes. The cluster is started
 * once and shared by the tests in the class, so tables and books carry over from one test to the
 * next; players therefore leave their tables before a test ends.
 */
namespace Pivra.Cluster.Tests;

/// <summary>Players at the gateways of three silo processes, the books in PostgreSQL.</summary>
public sealed class ClusterPlayTests(ClusterFixture cluster) : IClassFixture<ClusterFixture>
{
    [Fact]
    public async Task A_player_logs_in_sits_fires_and_leaves_and_every_chip_it_was_told_of_is_in_the_books()
    {
        using var player = new Gambler("play-" + Guid.NewGuid().ToString("N")).LogIn(cluster.Silos[1].Port);
        Assert.Equal(Gambler.StartChips, player.Chips);
        var table = player.Enter();
        Assert.Equal(Gambler.StartChips, table.Chips);

        var fired = Enumerable.Range(0, 5).Select(_ => player.Fire()).ToList();
        Assert.All(fired, err => Assert.Equal(Error.Ok, err));
        // Five shots at the lowest bet: if that bet were 10, the last answer would have to say
        // 9,950.
        Assert.Equal(Gambler.StartChips - 5 * table.Rules.BetLevels[0], player.Chips);
        var left = player.Leave();

        // The stored chips are read after leaving, and must equal the amount the leave request
        // answered.
        Assert.Equal(left, await Gambler.StoredChips(cluster.Services, player.Id));
        Assert.Equal(0, await Gambler.Imbalance(cluster.Services));
    }

    [Fact]
    public void A_person_alone_at_a_table_finds_the_lobbys_bots_there_filling_the_seats_but_one_and_they_fire()
    {
        using var player = new Gambler("bots-" + Guid.NewGuid().ToString("N")).LogIn(cluster.Silos[2].Port);
        var table = player.Enter();
        var bots = table.Seats.Where(s => s.Bot).Select(s => s.Seat).ToList();

        // Two seats are not bots: the player's own and one kept free. A table of four would have
        // two bots.
        Assert.Equal(table.Seats.Count - 2, bots.Count);
        player.Peer!.WaitPush(p => p.ShotFired is { } shot && bots.Contains(shot.Bullet.Seat));
        player.Leave();
    }

    [Fact]
    public void The_halls_requests_are_answered_as_the_single_process_server_answers_them()
    {
        using var player = new Gambler("hall-" + Guid.NewGuid().ToString("N")).LogIn(cluster.Silos[0].Port);
        var peer = player.Peer!;

        var profile = peer.Ok(new Request { Profile = new ProfileRequest() }).Profile;
        var games = peer.Ok(new Request { GameList = new GameListRequest() }).GameList;

        Assert.Equal((player.Id, Gambler.StartChips), (profile.PlayerId, profile.Chips));
        Assert.Equal(GameCatalogIds, games.Games.Select(g => g.Id).ToList());
        Assert.True(peer.Ping() < int.MaxValue);
        Assert.False(peer.IsClosed);
    }

    /// <summary>
    /// The comparison goes by order as well as content, so adding or reordering games in the
    /// catalog means changing this list.
    /// </summary>
    private static readonly List<int> GameCatalogIds = [1, 2];

    [Fact]
    public void Players_at_different_gateways_sit_at_one_table_and_hear_each_others_shots()
    {
        using var first = new Gambler("seen-" + Guid.NewGuid().ToString("N")).LogIn(cluster.Silos[0].Port);
        using var second = new Gambler("seen-" + Guid.NewGuid().ToString("N")).LogIn(cluster.Silos[2].Port);
        // A table of its own game, so the other tests' players do not sit there.
        var table = first.Enter(gameId: 2);
        // The gateways are on different silos, so an equal table id shows that seating is decided
        // for the cluster and not per silo.
        Assert.Equal(table.TableId, second.Enter(gameId: 2).TableId);

        Assert.Equal(Error.Ok, second.Fire());
        var (heard, _) = first.Peer!.WaitPush(p => p.ShotFired is not null);
        Assert.Equal(second.Table!.Seat, heard.ShotFired.Bullet.Seat);
        first.Leave();
        second.Leave();
    }

    [Fact]
    public void An_account_is_logged_in_once_across_the_cluster_its_older_connection_told_and_closed()
    {
        using var device = new Gambler("once-" + Guid.NewGuid().ToString("N")).LogIn(cluster.Silos[0].Port);
        device.Enter();
        // The old connection must be kept here, because the next LogIn replaces device.Peer with
        // the new one.
        var older = device.Peer!;

        // The account was created by the first login, so this one sends the token kept from it and
        // reaches the same account.
        device.LogIn(cluster.Silos[1].Port);

        older.WaitPush(p => p.Notice?.Kind == Notice.Types.Kind.Replaced);
        older.WaitClosed();
        // Entering again also refreshes the seat and table data that Fire reads.
        Assert.True(device.Enter().Seat >= 0);
        Assert.Equal(Error.Ok, device.Fire());
        device.Leave();
    }
}
