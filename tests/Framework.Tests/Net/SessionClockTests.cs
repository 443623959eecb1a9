using System.Net.Sockets;

namespace ioframework.Tests.Net;

/// <summary>A session on a real loopback connection, on a loop whose clock only the test moves.</summary>
public sealed class SessionClockTests : IDisposable
{
    private readonly SteppedLoop _loop = new();
    private readonly RawPeer _peer = new();
    private readonly RecordingDispatcher _events = new();
    private readonly Session _session;
    private readonly Socket _remote;

    public SessionClockTests()
    {
        var local = SocketExt.CreateTcpSocket(AddressFamily.InterNetwork);
        local.Connect(_peer.EndPoint);
        _remote = _peer.Accept();
        _session = _loop.Run(() =>
        {
            var s = new Session(local, 7, _events, _loop.Loop);
            s.Start();
            return s;
        });
        _events.Next<RecordingDispatcher.Opened>();
    }

    public void Dispose()
    {
        _session.Close(SessionCloseReason.Stop);
        _loop.Dispose();
        _remote.Dispose();
        _peer.Dispose();
    }

    [Theory]
    [InlineData(new byte[] { 5, 0x61 })]
    [InlineData(new byte[] { 6, 0x61 })]
    [InlineData(new byte[] { 7, 0x61, 0x01 })]
    [InlineData(new byte[] { 200 })]
    public void Subscription_patterns_and_unknown_ones_only_count_as_traffic(byte[] message)
    {
        _loop.AdvanceTo(30);
        Assert.Equal(30, _loop.Run(() => _session.ElapsedSinceLastResponse));

        _remote.Send(Wire.Frames(message));
        // Real time: the message's arrival over the socket; the loop clock stays at 30 meanwhile.
        Assert.True(SpinWait.SpinUntil(() => _loop.Run(() => _session.ElapsedSinceLastResponse) == 0, NetLoop.Timeout),
            "the message did not count as traffic");
        Assert.Equal(10, _loop.AdvanceTo(40, () => _session.ElapsedSinceLastResponse));

        // Nothing was dispatched for it: the next event is the push sent after it.
        _remote.Send(Wire.Frame(1, 0, 0x50));
        Assert.Equal(new byte[] { 0x50 }, _events.Next<RecordingDispatcher.Pushed>().Data);
        lock (_events.All)
            Assert.Equal(new[] { typeof(RecordingDispatcher.Opened), typeof(RecordingDispatcher.Pushed) }, _events.All.Select(e => e.GetType()));
    }
}
