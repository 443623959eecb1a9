using Heard = System.Collections.Concurrent.BlockingCollection<object>;

namespace ioframework.Tests.Net;

/// <summary>
/// A session's message observer, on a real loopback connection whose other end is a plain socket:
/// every whole message each way is reported once, on the loop thread, with its pattern, serial,
/// error number, body and size as they are on the wire.
/// </summary>
public sealed class SessionObserverTests : IDisposable
{
    private sealed record Seen(bool Outgoing, Session.Pattern Pattern, int Serial, ushort Err, string Payload, int Size, bool OnLoop);

    private sealed class Recorder : IMessageObserver
    {
        public readonly Heard All = new();
        public int LoopThread;

        public void Sent(Session session, Session.Pattern pattern, int serial, ushort err, byte[]? payload, int size) =>
            All.Add(new Seen(true, pattern, serial, err, Convert.ToHexString(payload ?? []), size, Environment.CurrentManagedThreadId == LoopThread));

        public void Received(Session session, Session.Pattern pattern, int serial, ushort err, byte[]? payload, int size) =>
            All.Add(new Seen(false, pattern, serial, err, Convert.ToHexString(payload ?? []), size, Environment.CurrentManagedThreadId == LoopThread));

        public Seen Next()
        {
            Assert.True(All.TryTake(out var seen, NetLoop.Timeout), "the observer heard nothing more");
            return (Seen)seen!;
        }
    }

    private readonly RawPeer _peer = new();
    private readonly Recorder _observer = new();
    private readonly Session _session;
    private readonly System.Net.Sockets.Socket _remote;

    public SessionObserverTests()
    {
        var local = SocketExt.CreateTcpSocket(_peer.EndPoint.AddressFamily);
        local.Connect(_peer.EndPoint);
        _remote = _peer.Accept();
        _session = NetLoop.Run(() =>
        {
            _observer.LoopThread = Environment.CurrentManagedThreadId;
            var s = new Session(local, 3, new RecordingDispatcher()) { Observer = _observer };
            s.Start();
            return s;
        });
    }

    public void Dispose()
    {
        _session.Close(SessionCloseReason.Stop);
        _remote.Dispose();
        _peer.Dispose();
    }

    [Fact]
    public void Every_message_each_way_is_seen_once_with_its_serial_error_body_and_size()
    {
        // what the session sends, and what the peer sends, one after another
        var steps = new (Action Act, Seen Expected)[]
        {
            (() => NetLoop.Run(() => _session.Request([0xAA, 0xBB], null)), new Seen(true, Session.Pattern.Request, 1, 0, "AABB", 5, true)),
            (() => _remote.Send(Wire.Frames(Wire.Response(1, 107, 1, 2, 3))), new Seen(false, Session.Pattern.Response, 1, 107, "010203", 8, true)),
            (() => _remote.Send(Wire.Frames([0, 9, 9])), new Seen(false, Session.Pattern.Push, 0, 0, "0909", 3, true)),
            (() => NetLoop.Run(() => _session.Push([5], null)), new Seen(true, Session.Pattern.Push, 0, 0, "05", 2, true)),
            (() => NetLoop.Run(() => _session.Ping(null)), new Seen(true, Session.Pattern.Ping, 1, 0, "", 2, true)),
            (() => _remote.Send(Wire.Frames([4, 1])), new Seen(false, Session.Pattern.Pong, 1, 0, "", 2, true)),
            (() => _remote.Send(Wire.Frames(Wire.Request(300, 7))), new Seen(false, Session.Pattern.Request, 300, 0, "07", 4, true)),
        };
        foreach (var (act, expected) in steps)
        {
            act();
            Assert.Equal(expected, _observer.Next());
        }
        // the request from the peer is answered (the dispatcher echoes): that response is seen going out
        Assert.Equal(new Seen(true, Session.Pattern.Response, 300, 0, "07", 6, true), _observer.Next());

        // a ping from the peer is seen, and so is the pong that answers it; a large message once, whole
        _remote.Send(Wire.Frames([3, 42]));
        Assert.Equal(new Seen(false, Session.Pattern.Ping, 42, 0, "", 2, true), _observer.Next());
        Assert.Equal(new Seen(true, Session.Pattern.Pong, 42, 0, "", 2, true), _observer.Next());
        var big = new byte[10_000];
        _remote.Send(Wire.Frames(Wire.Concat([0], big)));
        Assert.Equal(new Seen(false, Session.Pattern.Push, 0, 0, Convert.ToHexString(big), 10_001, true), _observer.Next());

        // the peer read every message the session sent, and nothing else was seen
        for (var i = 0; i < 5; i++) Wire.ReadMessage(_remote);
        Assert.Equal(0, _observer.All.Count);
    }
}
