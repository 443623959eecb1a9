/*
 * Gives each test a server and a connected peer of its own, and checks the welcome, the ping
 * replies and that a session survives pushes sent by its client.
 */
using Pivra.Server.Protocol;

namespace Pivra.Server.Tests;

public class ConnectionTests
{
    [Fact]
    public void A_connection_is_welcomed_first_and_its_pings_are_answered()
    {
        using var server = new RunningServer();
        using var peer = server.Connect();
        var (welcome, index) = peer.WaitPush(p => p.Notice is not null);
        // Index 0 means that no other push arrived before the welcome.
        Assert.Equal(0, index);
        Assert.Equal(Notice.Types.Kind.Welcome, welcome.Notice.Kind);

        for (var i = 0; i < 3; i++)
            Assert.InRange(peer.Ping(), 0, (int)Peer.Timeout.TotalMilliseconds);
    }

    [Fact]
    public void Pushes_from_a_client_are_ignored_and_the_session_goes_on()
    {
        using var server = new RunningServer();
        using var peer = server.Connect();
        peer.SendPush([0x0A, 0x05, 0x01]);
        peer.SendPush([]);
        Assert.True(peer.Login("pusher").Created);
        Assert.False(peer.IsClosed);
    }
}
