using System.Net;
using System.Net.Sockets;
using ioframework.Tests.EventLoop;

namespace ioframework.Tests.Net;

/// <summary>What holds a session to its limits: the order of open and close, the bound on waiting bytes, the acceptor's cap and time-out.</summary>
public sealed class SessionBoundsTests
{
    /// <summary>Notes whether the session was already closed when its open was reported.</summary>
    private sealed class OpenWatcher : RecordingDispatcher
    {
        /// <summary>
        /// Null until OnOpen runs, and Assert.False rejects null as well as true, so a missing open
        /// also fails the test.
        /// </summary>
        public bool? ClosedAtOpen;

        public override void OnOpen(Session session)
        {
            // Set before the base call queues the event, so a test that has taken a later event
            // from the queue sees this value.
            ClosedAtOpen = session.IsClosed;
            base.OnOpen(session);
        }
    }

    [Theory]
    [InlineData("half-close")]
    [InlineData("reset")]
    public void A_peer_gone_before_the_first_receive_still_sees_the_open_reported_first_on_an_open_session(string how)
    {
        using var peer = new RawPeer();
        using var local = SocketExt.CreateTcpSocket(AddressFamily.InterNetwork);
        local.Connect(peer.EndPoint);
        using (var remote = peer.Accept())
        {
            // A zero linger makes the dispose below reset the connection; Shutdown sends an
            // orderly end of stream instead. The session's first receive thus meets either an
            // error or zero bytes.
            if (how == "reset") remote.LingerState = new LingerOption(true, 0);
            else remote.Shutdown(SocketShutdown.Send);
        }
        // The peer's end has reached us: the first receive completes at once, inside Start.
        Assert.True(local.Poll(NetLoop.Timeout, SelectMode.SelectRead));

        var events = new OpenWatcher();
        NetLoop.Run(() => new Session(local, 3, events).Start());
        // Skips the queued Opened on the way to Closed; the assertions below therefore look in
        // All, which keeps both.
        events.Next<RecordingDispatcher.Closed>();

        Assert.False(events.ClosedAtOpen, "the open was reported on a session that had already closed");
        lock (events.All) Assert.IsType<RecordingDispatcher.Opened>(events.All[0]);
        Assert.Equal(1, events.Count<RecordingDispatcher.Opened>());
        Assert.Equal(1, events.Count<RecordingDispatcher.Closed>());
    }

    [Fact]
    public void A_client_whose_peer_never_reads_closes_at_its_send_bound_and_every_send_reports_once()
    {
        using var peer = new RawPeer();
        var events = new RecordingDispatcher();
        var client = new Client(new Client.Config
        {
            Host = "127.0.0.1",
            Port = peer.EndPoint.Port,
            Dispatcher = events,
            AutoReconnectEnabled = false,
            MaxPendingSendBytes = 64 * 1024,
        });
        // The peer accepts but never reads, so bytes can only pile up on the client's side.
        NetLoop.Run(client.Start);
        using var remote = peer.Accept();
        events.Next<RecordingDispatcher.Opened>();

        var outcomes = new List<bool>();
        var sent = 0;
        // In one job nothing is reported yet: all but the first wait in the queue, and the bound ends them.
        NetLoop.Run(() =>
        {
            // The count of 1000 only keeps the loop job finite should the bound not close the
            // session.
            while (!client.Session!.IsClosed && sent < 1000)
            {
                // The callback may run on the loop thread while the test thread reads the list,
                // hence the lock on both sides.
                client.Session.Push(new byte[8 * 1024], ok => { lock (outcomes) outcomes.Add(ok); });
                sent++;
            }
        });

        Assert.Equal(SessionCloseReason.WriteError, events.Next<RecordingDispatcher.Closed>().Reason);
        // An empty job gives the loop another turn, so reports queued behind the close are in
        // before they are counted.
        NetLoop.Run(() => { });
        // 64 KB holds about eight 8 KB messages; one more under way and one that crosses the bound
        // make ten at most.
        Assert.InRange(sent, 2, 10);
        lock (outcomes)
        {
            Assert.Equal(sent, outcomes.Count);
            Assert.Contains(false, outcomes);
        }
        NetLoop.Run(client.Stop);
    }

    [Fact]
    public void Connections_past_the_cap_are_closed_at_once_and_admitted_again_when_a_session_leaves()
    {
        // Nothing before the acceptor's start goes through NetLoop.Run, so the loop has to be
        // started here.
        NetLoop.Ensure();
        var server = new RecordingDispatcher();
        var log = new CapturingLog();
        using var acceptor = new Acceptor(new IPEndPoint(IPAddress.Loopback, 0), server, settings: new AcceptorSettings { MaxSessions = 2, Log = log });
        acceptor.Start();
        var port = acceptor.LocalEndPoint.Port;
        Socket Connect()
        {
            // The time-out turns a connection that is not refused into a failed Receive instead of
            // a hang.
            var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { ReceiveTimeout = 10_000 };
            s.Connect(IPAddress.Loopback, port);
            return s;
        }

        using var first = Connect();
        using var second = Connect();
        // Both opens must be seen before the third connects, or the cap might not be full yet.
        server.Next<RecordingDispatcher.Opened>();
        server.Next<RecordingDispatcher.Opened>();
        // The connect itself succeeds; the refusal shows as an end of stream, which Receive
        // returns as 0.
        using (var third = Connect()) Assert.Equal(0, third.Receive(new byte[16]));
        using (var fourth = Connect()) Assert.Equal(0, fourth.Receive(new byte[16]));
        Assert.Equal(2, acceptor.SessionCount);

        first.Close();
        // The fifth may connect only after the first session's close was reported, as that is what
        // frees a place under the cap of 2.
        server.Next<RecordingDispatcher.Closed>();
        using var fifth = Connect();
        var opened = server.Next<RecordingDispatcher.Opened>();
        Assert.Equal(2, acceptor.SessionCount);

        // A push on the newly opened session that comes out of the fifth socket proves that the
        // two belong together.
        NetLoop.Run(() => opened.Session.Push([5], null));
        // Length 3 in little-endian order, 1 for the last frame, 0 for a push, then the payload 5.
        Assert.Equal(new byte[] { 3, 0, 1, 0, 5 }, Receive(fifth, 5));
        // Two refusals give a single warning; their number appears in the line written when
        // connections are admitted again.
        Assert.Equal(1, log.Lines.Count(l => l.Text.Contains("the most allowed; refusing new connections")));
        Assert.Equal(1, log.Lines.Count(l => l.Text.Contains("admits connections again after refusing 2")));
    }

    [Fact]
    public void The_acceptor_tells_the_most_sessions_open_at_once_since_it_was_last_asked_even_when_they_closed_in_between()
    {
        NetLoop.Ensure();
        var server = new RecordingDispatcher();
        using var acceptor = new Acceptor(new IPEndPoint(IPAddress.Loopback, 0), server);
        acceptor.Start();
        Socket Connect()
        {
            var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            s.Connect(IPAddress.Loopback, acceptor.LocalEndPoint.Port);
            server.Next<RecordingDispatcher.Opened>();
            return s;
        }

        Assert.Equal(0, acceptor.TakeHighestSessionCount());
        var crowd = System.Linq.Enumerable.Range(0, 3).Select(_ => Connect()).ToList();
        foreach (var s in crowd) s.Dispose();
        for (var i = 0; i < crowd.Count; i++) server.Next<RecordingDispatcher.Closed>();
        using var stays = Connect();

        Assert.Equal(1, acceptor.SessionCount);
        Assert.Equal(3, acceptor.TakeHighestSessionCount());
        // Asked again, it counts from the sessions open at the last look.
        Assert.Equal(1, acceptor.TakeHighestSessionCount());
    }

    [Fact]
    public void A_session_holding_an_unfinished_message_past_the_timeout_is_closed_and_an_idle_one_is_not()
    {
        // On a loop whose clock the test moves: the time-out is 200 ms, swept every 50 ms.
        using var loop = new SteppedLoop();
        var server = new RecordingDispatcher();
        using var acceptor = new Acceptor(new IPEndPoint(IPAddress.Loopback, 0), server, loop.Loop, settings: new AcceptorSettings { MessageTimeout = 200 });
        acceptor.Start();

        // Opened first and idle ever after, with a whole message behind it.
        using var idle = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        idle.Connect(IPAddress.Loopback, acceptor.LocalEndPoint.Port);
        var idleSession = server.Next<RecordingDispatcher.Opened>().Session;
        idle.Send(Wire.Frame(1, 0, 9));
        server.Next<RecordingDispatcher.Pushed>();

        // A message in two parts, the second arriving when the first has waited exactly the time-out, arrives whole.
        using var late = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        late.Connect(IPAddress.Loopback, acceptor.LocalEndPoint.Port);
        var lateSession = server.Next<RecordingDispatcher.Opened>().Session;
        var frames = Wire.Frames(Wire.Concat([0], new byte[6000]));
        late.Send(frames[..5000]);
        WaitUntilUnfinished(loop, lateSession);
        Assert.False(loop.AdvanceTo(200, () => lateSession.IsClosed));
        late.Send(frames[5000..]);
        Assert.Equal(6000, server.Next<RecordingDispatcher.Pushed>().Data.Length);

        using var unfinished = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        unfinished.Connect(IPAddress.Loopback, acceptor.LocalEndPoint.Port);
        var unfinishedSession = server.Next<RecordingDispatcher.Opened>().Session;
        unfinished.Send(Wire.Frame(2, 0, 1, 2));
        WaitUntilUnfinished(loop, unfinishedSession);

        // Begun at 200: no sweep up to 400 finds it older than the time-out; the first sweep after
        // that (they come one period and a tick apart) closes it.
        Assert.False(loop.AdvanceTo(400, () => unfinishedSession.IsClosed));
        Assert.True(loop.AdvanceTo(400 + 50 + 2, () => unfinishedSession.IsClosed));
        var closed = server.Next<RecordingDispatcher.Closed>();
        Assert.Same(unfinishedSession, closed.Session);
        Assert.Equal(SessionCloseReason.ReadError, closed.Reason);
        // The sweep that closed it saw the other two idle for longer than the time-out, and left them.
        Assert.Equal(1, server.Count<RecordingDispatcher.Closed>());
        Assert.False(idleSession.IsClosed);
        Assert.False(lateSession.IsClosed);
    }

    /// <summary>Waits for the bytes sent to reach the session (real time: a real socket's arrival) without moving the loop clock.</summary>
    private static void WaitUntilUnfinished(SteppedLoop loop, Session session) =>
        Assert.True(SpinWait.SpinUntil(() => loop.Run(() => session.UnfinishedMessageAge > 0), NetLoop.Timeout), "the bytes never arrived");

    /// <summary>
    /// Reads exactly the given number of bytes, however the stream splits them. It throws if the
    /// connection ends first or nothing arrives for ten seconds.
    /// </summary>
    private static byte[] Receive(Socket socket, int count)
    {
        socket.ReceiveTimeout = 10_000;
        var bytes = new byte[count];
        Wire.ReadExactly(socket, bytes);
        return bytes;
    }
}
