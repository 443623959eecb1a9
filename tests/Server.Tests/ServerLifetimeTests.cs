/*
 * Runs whole servers on loopback ports and checks what outlives them and what they let go of:
 * accounts and chips across a restart, many sessions opened side by side, a stop with peers still
 * connected, and starts that fail. RunningServer owns the data folder and deletes it on disposal,
 * while the server inside it can be stopped or replaced during a test. Peers are real client
 * connections, so closing is observed from their side too.
 */
using System.Net;
using SessionCloseReason = ioframework.SessionCloseReason;
using Pivra.Server.Protocol;

namespace Pivra.Server.Tests;

public class ServerLifetimeTests
{
    [Fact]
    public void Chips_and_accounts_survive_a_server_restart_on_the_same_data_folder()
    {
        using var server = new RunningServer();
        string token;
        long chips;
        using (var peer = server.Connect())
        {
            var login = peer.Login("persistent", nickname: "Keeper");
            token = login.Token;
            peer.Ok(new Request { EnterTable = new EnterTableRequest { GameId = 2 } });
            // Three shots, each settled by the server (a catch, a miss or a refund) before the restart.
            for (var i = 0; i < 3; i++)
            {
                // The bullet id ties each wait to its own shot, so a push about another bullet
                // cannot end it early.
                var bullet = peer.Ok(new Request { Fire = new FireRequest { Angle = 90, Cost = 100 } }).Fire.BulletId;
                peer.WaitPush(p => p.BulletHit?.BulletId == bullet || p.FishCaught?.BulletId == bullet || p.BulletExpired?.BulletId == bullet);
            }
            chips = peer.Ok(new Request { Profile = new ProfileRequest() }).Profile.Chips;
            // Three shots at 100 take 300; catches and refunds come back as positive changes. With
            // one catch paying 250, the balance is the start - 300 + 250. Negative changes are
            // left out because the 300 already covers the stakes.
            Assert.Equal(login.Profile.Chips - 300 + peer.Pushes.Where(p => p.ChipsChanged is { Delta: > 0 }).Sum(p => p.ChipsChanged.Delta), chips);

            // The new server listens on another port, so the old peer cannot carry on, and the
            // login below needs a new connection.
            server.Restart();
            peer.WaitClosed();
        }

        using var again = server.Connect();
        var relogin = again.Login("persistent", token);
        Assert.False(relogin.Created);
        Assert.Equal(chips, relogin.Profile.Chips);
        Assert.Equal("Keeper", relogin.Profile.Nickname);
        // A known device without its token is turned away, so the device id alone does not open
        // the account.
        Assert.Equal(Error.BadToken, server.Connect().Call(new Request { Login = new LoginRequest { DeviceId = "persistent" } }).Err);
    }

    [Fact]
    public void Many_clients_at_once_each_get_their_own_account()
    {
        using var server = new RunningServer();
        const int count = 48;
        // Begin does not wait for the connection, so all 48 are under way before the first
        // WaitOpen.
        var peers = Enumerable.Range(0, count).Select(_ => Peer.Begin(server.Port)).ToList();
        try
        {
            foreach (var peer in peers) peer.WaitOpen();
            var logins = new LoginReply[count];
            Parallel.For(0, count, i =>
            {
                // Each iteration writes only its own slot and uses only its own peer, so the array
                // needs no lock.
                logins[i] = peers[i].Login("crowd-" + i);
                var profile = peers[i].Ok(new Request { Profile = new ProfileRequest() }).Profile;
                // The profile is asked for in a second request: it must belong to the player who
                // logged in on this connection, even with 47 others active.
                Assert.Equal(logins[i].Profile.PlayerId, profile.PlayerId);
                Assert.Equal(GameCatalog.Games.Count, peers[i].Ok(new Request { GameList = new GameListRequest() }).GameList.Games.Count);
            });

            Assert.All(logins, l => Assert.True(l.Created));
            Assert.Equal(count, logins.Select(l => l.Profile.PlayerId).Distinct().Count());
            Assert.Equal(count, logins.Select(l => l.Token).Distinct().Count());
            // Counted while all peers are still open; the finally block below would bring the
            // number down.
            Assert.Equal(count, server.Server.SessionCount);
            Assert.All(peers, p => Assert.Equal(GameDispatcher.WelcomeText, p.WaitPush(x => x.Notice is not null).Push.Notice.Text));
        }
        finally
        {
            foreach (var peer in peers) peer.Dispose();
        }
    }

    [Fact]
    public void Stop_closes_every_session_and_the_port()
    {
        using var server = new RunningServer();
        var peers = Enumerable.Range(0, 6).Select(_ => server.Connect()).ToList();
        // One peer sits at a table and the other five have not logged in, so Stop meets both kinds
        // of session.
        peers[0].Login("at-table");
        peers[0].Ok(new Request { EnterTable = new EnterTableRequest { GameId = 1 } });
        var port = server.Port;

        // Stops the inner server directly. Disposing RunningServer calls Stop again at the end, so
        // a second Stop must do no harm.
        server.Server.Stop();

        // closed by the server: a clean end, or a reset where the server still held bytes of the
        // peer's it had not read (its keep-alive, on a loaded machine)
        Assert.All(peers, p => Assert.Contains(p.WaitClosed(), new[] { SessionCloseReason.ClosedByRemotePeer, SessionCloseReason.ReadError }));
        Assert.Equal(0, server.Server.SessionCount);
        Assert.Null(server.Server.EndPoint);
        // The old port has no listener now: WaitOpen throws, and the reason is read from the
        // peer's Errors.
        var late = Peer.Begin(port);
        Assert.Throws<AggregateException>(late.WaitOpen);
        Assert.Contains(late.Errors, e => e.Contains("ConnectionRefused"));
        foreach (var peer in peers.Append(late)) peer.Dispose();
    }

    [Fact]
    public void Start_twice_is_refused_and_a_taken_port_fails_without_leaving_anything_open()
    {
        using var server = new RunningServer();
        // Port 0 asks for any free port, so the refusal comes from the server already running and
        // not from a port conflict.
        Assert.Throws<InvalidOperationException>(() => server.Server.Start(new IPEndPoint(IPAddress.Loopback, 0)));

        // Shares the running server's data folder on purpose, so that a database left locked by
        // the failed start would show in the login below.
        using var second = new DemoServer(new DemoServerOptions { DataFolder = server.DataFolder });
        Assert.ThrowsAny<System.Net.Sockets.SocketException>(() => second.Start(new IPEndPoint(IPAddress.Loopback, server.Port)));
        Assert.Null(second.EndPoint);

        // The failed start released the database: the running server still writes to it.
        using var peer = server.Connect();
        Assert.True(peer.Login("after-failed-start").Created);
    }
}
