/*
 * Runs a Client over real loopback sockets while its timers follow a clock that the tests advance
 * by hand, so delays of seconds can be checked to the millisecond. NewClient ties each client to
 * the shared loop and event recorder, and its replaced host lookup notes the clock at each connect
 * attempt. A test starts the client through _loop.Run, waits for a recorded event with Next,
 * advances the clock, and then counts attempts or events. The other end is an Acceptor that
 * answers pings, a RawPeer that stays silent, or a port where nothing listens.
 */
using System.Net;
using System.Net.Sockets;

namespace ioframework.Tests.Net;

/// <summary>
/// The client's keep-alive and reconnect timing, on a loop of its own whose clock the test moves:
/// each test says what has happened by a given time and what has not, without waiting on the clock.
/// </summary>
public sealed class ClientTimingTests : IDisposable
{
    private readonly SteppedLoop _loop = new();
    private readonly RecordingDispatcher _events = new();
    private readonly RecordingDispatcher _server = new();
    private readonly List<Client> _clients = new();
    private readonly List<IDisposable> _owned = new();

    // The loop clock at each connect attempt: a host name is looked up on every attempt, at once.
    private readonly List<long> _attempts = new();

    public void Dispose()
    {
        // Stop runs on the loop, so the clients must be stopped while the loop still exists. The
        // acceptors in _owned go last, when their clients are already gone.
        foreach (var client in _clients) _loop.Run(client.Stop);
        _loop.Dispose();
        foreach (var owned in _owned) owned.Dispose();
    }

    /// <summary>
    /// Defaults are set first and configure runs after them, so a test can override any setting
    /// before the constructor receives the config. The delay of 2000 is the figure behind the 2001
    /// and 3 * 2001 steps in the tests.
    /// </summary>
    private Client NewClient(int port, Action<Client.Config>? configure = null)
    {
        var config = new Client.Config { Host = "localhost", Port = port, Dispatcher = _events, Loop = _loop.Loop, ReconnectDelay = 2000 };
        configure?.Invoke(config);
        var client = new Client(config);
        // Answering with the IPv4 loopback address keeps name resolution out of the timing and
        // matches the address that StartAcceptor and FreePort bind to.
        client.HostLookup = _ =>
        {
            lock (_attempts) _attempts.Add(_loop.Now);
            return [IPAddress.Loopback];
        };
        _clients.Add(client);
        return client;
    }

    private long[] Attempts()
    {
        // Returns a copy made under the lock that the lookup takes when adding, so a test can
        // index the result while attempts go on.
        lock (_attempts) return _attempts.ToArray();
    }

    private Acceptor StartAcceptor(int port = 0)
    {
        NetLoop.Ensure();
        var acceptor = new Acceptor(new IPEndPoint(IPAddress.Loopback, port), _server);
        acceptor.Start();
        _owned.Add(acceptor);
        return acceptor;
    }

    /// <summary>
    /// Binding to port 0 makes the system choose an unused port. The socket never listens and is
    /// closed on return, so a connect to that port is refused.
    /// </summary>
    private static int FreePort()
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.LocalEndPoint!).Port;
    }

    [Fact]
    public void With_the_server_down_attempts_repeat_at_the_reconnect_delay_until_it_comes_up()
    {
        var port = FreePort();
        var client = NewClient(port);
        _loop.Run(client.Start);

        // Each round measures from the failure event, because the delay runs from the failure and
        // not from the attempt before it. For a first failure at 500, one attempt is on record at
        // 2499 and two at 2501, the second stamped 2500 or 2501.
        for (var attempt = 1; attempt <= 3; attempt++)
        {
            Assert.Equal("Connection failed, detail ConnectionRefused", _events.Next<RecordingDispatcher.Failed>().Message);
            var failedAt = _loop.Now;
            _loop.AdvanceTo(failedAt + 2000 - 1);
            Assert.Equal(attempt, Attempts().Length);
            _loop.AdvanceTo(failedAt + 2000 + 1);
            Assert.Equal(attempt + 1, Attempts().Length);
            Assert.InRange(Attempts()[^1], failedAt + 2000, failedAt + 2001);
        }

        // The last round already launched a fourth attempt against the closed port, so its refusal
        // is taken first. The fifth attempt, one delay later, is the one that finds the acceptor.
        StartAcceptor(port);
        Assert.Equal("Connection failed, detail ConnectionRefused", _events.Next<RecordingDispatcher.Failed>().Message);
        _loop.AdvanceTo(_loop.Now + 2001);
        _events.Next<RecordingDispatcher.Opened>();
    }

    /// <summary>
    /// The second number is the pings the peer sees before the close, one more than the dead line.
    /// A dead line of 2 gives three pings and a close at the fourth check; 0 gives one ping and a
    /// close at the second.
    /// </summary>
    public static TheoryData<uint, int> DeadLines => new() { { 2, 3 }, { 0, 1 } };

    [Theory]
    [MemberData(nameof(DeadLines))]
    public void A_silent_peer_is_pinged_each_interval_and_closed_past_the_dead_line(uint deadLine, int pings)
    {
        using var peer = new RawPeer();
        var client = NewClient(peer.EndPoint.Port, c =>
        {
            c.KeepAliveInterval = 10_000;
            c.KeepAliveCountDeadLine = deadLine;
            c.AutoReconnectEnabled = false;
        });
        _loop.Run(client.Start);
        using var remote = peer.Accept();
        _events.Next<RecordingDispatcher.Opened>();
        var start = _loop.Now;

        // Quiet for less than an interval: no ping yet.
        Assert.Equal(0, _loop.AdvanceTo(start + 9_999, () => client.Session!.KeepAliveCounter));

        // The check runs every interval and a tick; each one past the silence pings once more.
        for (var ping = 1; ping <= pings; ping++)
        {
            _loop.AdvanceTo(start + ping * 10_001);
            // The message is 3 followed by the running ping count, so comparing both bytes also
            // shows that no ping was skipped or repeated.
            Assert.Equal(new byte[] { 3, (byte)ping }, Wire.ReadMessage(remote));
            Assert.False(_loop.Run(() => client.Session!.IsClosed));
        }

        // With a dead line of 2 the third ping goes out at 30,003, and the check at 40,004 closes
        // the session instead of pinging again. The peer then reads the end of the stream, which
        // shows that no further ping was sent before the close.
        _loop.AdvanceTo(start + (pings + 1) * 10_001);
        Assert.Equal(SessionCloseReason.ClosedByRemotePeer, _events.Next<RecordingDispatcher.Closed>().Reason);
        Assert.Throws<EndOfStreamException>(() => Wire.ReadMessage(remote));
    }

    [Fact]
    public void A_server_answering_pings_keeps_the_session_open_through_many_intervals()
    {
        var acceptor = StartAcceptor();
        var client = NewClient(acceptor.LocalEndPoint.Port, c =>
        {
            // A dead line of 1 would close a silent session at the third check, so lasting six
            // intervals depends on pongs clearing the counter.
            c.KeepAliveInterval = 10_000;
            c.KeepAliveCountDeadLine = 1;
        });
        _loop.Run(client.Start);
        _events.Next<RecordingDispatcher.Opened>();
        var start = _loop.Now;

        for (var interval = 1; interval <= 6; interval++)
        {
            Assert.Equal(1, _loop.AdvanceTo(start + interval * 10_001, () => client.Session!.KeepAliveCounter));
            // The echo of a request sent after the ping comes back after its pong.
            var answer = new TaskCompletionSource<Result>(TaskCreationOptions.RunContinuationsAsynchronously);
            _loop.Run(() => client.Session!.Request([1], r => answer.SetResult(r)));
            answer.Get();
            Assert.Equal(0, _loop.Run(() => client.Session!.KeepAliveCounter));
        }
        Assert.Equal(0, _events.Count<RecordingDispatcher.Closed>());
        // Reconnecting is not switched off here, so a dropped session could be replaced unnoticed.
        // A single open on the server side rules that out.
        Assert.Equal(1, _server.Count<RecordingDispatcher.Opened>());
    }

    [Fact]
    public void A_restart_of_a_connected_client_closes_the_old_session_once_and_opens_one_new()
    {
        var acceptor = StartAcceptor();
        var client = NewClient(acceptor.LocalEndPoint.Port);
        _loop.Run(client.Start);
        _events.Next<RecordingDispatcher.Opened>();

        _loop.Run(client.Reconnect);

        Assert.Equal(SessionCloseReason.Stop, _events.Next<RecordingDispatcher.Closed>().Reason);
        _events.Next<RecordingDispatcher.Opened>();
        // Well past the reconnect delay, the restart's own close has scheduled nothing.
        _loop.AdvanceTo(_loop.Now + 3 * 2001);
        // One attempt belongs to the first start and one to the restart. A reconnect armed by the
        // restart's own close would appear as a third.
        Assert.Equal(2, Attempts().Length);
        // Count includes events already taken by Next, so these are totals for the whole test.
        Assert.Equal(2, _events.Count<RecordingDispatcher.Opened>());
        Assert.Equal(1, _events.Count<RecordingDispatcher.Closed>());
    }

    [Fact]
    public void Without_auto_reconnect_a_failed_connect_is_reported_once()
    {
        var client = NewClient(FreePort(), c => c.AutoReconnectEnabled = false);
        _loop.Run(client.Start);

        Assert.Equal("Connection failed, detail ConnectionRefused", _events.Next<RecordingDispatcher.Failed>().Message);
        _loop.AdvanceTo(_loop.Now + 3 * 2001);
        Assert.Single(Attempts());
        Assert.Equal(1, _events.Count<RecordingDispatcher.Failed>());
        Assert.Null(_loop.Run(() => client.Session));
    }

    [Fact]
    public void Stop_delivers_OnClose_with_Stop_and_no_reconnect_follows()
    {
        var acceptor = StartAcceptor();
        var client = NewClient(acceptor.LocalEndPoint.Port);
        _loop.Run(client.Start);
        _events.Next<RecordingDispatcher.Opened>();

        _loop.Run(client.Stop);

        Assert.Equal("Stop", _events.Next<RecordingDispatcher.Closed>().Reason.ToString());
        // Each side reports the close from its own view: the client that stopped says Stop, the
        // server sees its peer leave.
        Assert.Equal(SessionCloseReason.ClosedByRemotePeer, _server.Next<RecordingDispatcher.Closed>().Reason);
        _loop.AdvanceTo(_loop.Now + 3 * 2001);
        Assert.Single(Attempts());
        Assert.Equal(1, _events.Count<RecordingDispatcher.Opened>());
        Assert.Null(_loop.Run(() => client.Session));
    }

    [Fact]
    public void Stop_cancels_a_pending_reconnect()
    {
        var client = NewClient(FreePort());
        _loop.Run(client.Start);
        // Waiting for the failure puts the client between attempts, so the Stop below meets a
        // scheduled reconnect and not a connect in progress.
        _events.Next<RecordingDispatcher.Failed>();

        _loop.Run(client.Stop);
        _loop.AdvanceTo(_loop.Now + 3 * 2001);

        Assert.Single(Attempts());
        Assert.Equal(1, _events.Count<RecordingDispatcher.Failed>());
    }

    [Fact]
    public void The_client_and_its_sessions_run_on_the_loop_of_its_config()
    {
        var acceptor = StartAcceptor();
        var client = NewClient(acceptor.LocalEndPoint.Port);
        _loop.Run(client.Start);
        var session = _events.Next<RecordingDispatcher.Opened>().Session;
        // The asynchronous continuation option keeps code waiting on the task from running inside
        // SetResult on the loop thread.
        var answered = new TaskCompletionSource<string?>(TaskCreationOptions.RunContinuationsAsynchronously);
        _loop.Run(() => session.Request([4], _ => answered.SetResult(Thread.CurrentThread.Name)));
        Assert.Equal("test loop", answered.Get());
        // A config that names no loop gets the shared one, which is why NewClient has to set Loop
        // for the stepped clock to apply.
        Assert.Same(ioframework.Loop.Ins, new Client.Config().Loop);
    }
}
