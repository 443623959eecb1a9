using System.Net.Sockets;
using ioframework;
using Pivra.Developer;
using Pattern = ioframework.Session.Pattern;

namespace GameShell.Tests.DevTools;

/// <summary>What the network inspector keeps of a connection's messages: requests in flight until
/// their responses (and only for the session they were sent on), the lag from a ping to its pong,
/// and the newest messages each way without the keep-alive traffic.</summary>
public sealed class ConnectionWatchTests : IDisposable
{
    private readonly Socket _socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
    private readonly Socket _socket2 = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);

    [Fact]
    public void Requests_stay_in_flight_until_answered_on_their_own_session()
    {
        var watch = new ConnectionWatch("hall");
        var first = new Session(_socket, 1, null);
        watch.Sent(first, Pattern.Request, 1, 0, [1], 4);
        watch.Sent(first, Pattern.Request, 2, 0, [2], 4);
        watch.Received(first, Pattern.Response, 1, 0, [3], 6);
        Assert.Equal([2], watch.Read().InFlight.Select(r => r.Serial));

        // a new session (a reconnect) answers nothing of the old one's
        var second = new Session(_socket2, 2, null);
        watch.Received(second, Pattern.Push, 0, 0, [4], 2);
        Assert.Empty(watch.Read().InFlight);
        var figures = watch.Read();
        Assert.Equal((2L, 8L, 2L, 8L), (figures.MessagesOut, figures.BytesOut, figures.MessagesIn, figures.BytesIn));
    }

    [Fact]
    public void Pings_give_the_lag_and_the_lists_keep_the_newest_messages_of_the_scripts()
    {
        var watch = new ConnectionWatch("hall");
        var session = new Session(_socket, 1, null);
        Assert.Null(watch.Read().LagMs);
        watch.Sent(session, Pattern.Ping, 9, 0, null, 2);
        watch.Received(session, Pattern.Pong, 8, 0, null, 2); // not ours: no lag from it
        Assert.Null(watch.Read().LagMs);
        watch.Received(session, Pattern.Pong, 9, 0, null, 2);
        Assert.InRange(watch.Read().LagMs!.Value, 0, 10_000);

        for (var i = 1; i <= ConnectionWatch.Kept + 2; i++) watch.Sent(session, Pattern.Push, 0, 0, [(byte)i], 2);
        var kept = watch.Read().LastOut;
        Assert.Equal(System.Linq.Enumerable.Range(3, ConnectionWatch.Kept).Reverse().Select(i => (byte)i), kept.Select(m => m.Payload![0]));
        Assert.Empty(watch.Read().LastIn);
    }

    public void Dispose()
    {
        _socket.Dispose();
        _socket2.Dispose();
    }
}
