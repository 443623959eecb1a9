/*
 * Runs Client over real loopback TCP, with one recording dispatcher for the accepted side and one
 * for the client side. A test starts an acceptor, builds a client for its port, starts it, and
 * then takes events such as Opened, Closed or Failed from the dispatchers in the order it expects
 * them. Calls that touch a client or session while the loop runs mostly go through NetLoop.Run,
 * since Stop and Request belong to the loop thread. The log tests form a class of their own,
 * because they read captured log lines.
 */
using System.Net;
using System.Net.Sockets;

namespace ioframework.Tests.Net;

/// <summary>A client against the acceptor (or a plain-socket peer) over real loopback TCP.</summary>
public sealed class ClientTests : IDisposable
{
    private readonly RecordingDispatcher _server = new();
    private readonly RecordingDispatcher _events = new();
    private readonly List<Client> _clients = new();
    private readonly List<IDisposable> _owned = new();

    public void Dispose()
    {
        // Stop is for the loop thread only, so it is passed to NetLoop. Clients go before
        // acceptors; otherwise a client could keep trying to reconnect to an acceptor that is
        // already closed.
        foreach (var client in _clients) NetLoop.Run(client.Stop);
        foreach (var owned in _owned) owned.Dispose();
    }

    private Acceptor StartAcceptor(IPAddress? address = null, int port = 0)
    {
        // With port 0 the system picks a free port, so callers read the real one from
        // LocalEndPoint after Start.
        var acceptor = new Acceptor(new IPEndPoint(address ?? IPAddress.Loopback, port), _server);
        acceptor.Start();
        _owned.Add(acceptor);
        return acceptor;
    }

    private Client NewClient(string host, int port, Action<Client.Config>? configure = null)
    {
        var config = new Client.Config { Host = host, Port = port, Dispatcher = _events, ReconnectDelay = 50 };
        // The callback runs after the defaults are set and before the client is built, so it can
        // override any of them, the short 50 ms reconnect delay included.
        configure?.Invoke(config);
        var client = new Client(config);
        _clients.Add(client);
        return client;
    }

    /// <summary>The first start runs on a thread of its own, as the script bridge does it.</summary>
    private static void FirstStart(Client client)
    {
        // The loop must be running before the client starts on a pool thread; Get then blocks
        // until Start has returned.
        NetLoop.Ensure();
        Task.Run(() => { client.Start(); return true; }).Get();
    }

    [Fact]
    public void A_client_session_and_an_accepted_session_exchange_requests_and_pushes()
    {
        var acceptor = StartAcceptor();
        var client = NewClient("127.0.0.1", acceptor.LocalEndPoint.Port);
        FirstStart(client);
        var session = _events.Next<RecordingDispatcher.Opened>().Session;
        var serverSide = _server.Next<RecordingDispatcher.Opened>().Session;
        Assert.Equal("Session:0", session.Name);
        Assert.Equal("127.0.0.1", serverSide.RemoteIp);

        var answer = new TaskCompletionSource<Result>();
        // The test sends no reply itself: the accepted side answers with the same bytes. The
        // callback completes a task so that the test thread can wait for the result.
        NetLoop.Run(() => client.Session!.Request([1, 2, 3], r => answer.SetResult(r)));
        Assert.Equal(new byte[] { 1, 2, 3 }, answer.Get().Data);

        NetLoop.Run(() => serverSide.Push([7], null));
        Assert.Equal(new byte[] { 7 }, _events.Next<RecordingDispatcher.Pushed>().Data);
        Assert.Equal(1, acceptor.SessionCount);
    }

    /// <summary>
    /// The last value is the number of lookups expected: 0 for an address literal, 1 for a name.
    /// </summary>
    public static TheoryData<string, AddressFamily, int> Hosts => new()
    {
        { "127.0.0.1", AddressFamily.InterNetwork, 0 },
        { "::1", AddressFamily.InterNetworkV6, 0 },
        { "localhost", AddressFamily.InterNetwork, 1 },
    };

    [Theory]
    [MemberData(nameof(Hosts))]
    public void A_literal_host_is_used_without_a_lookup_and_a_name_is_resolved(string host, AddressFamily family, int lookups)
    {
        var acceptor = StartAcceptor(family == AddressFamily.InterNetwork ? IPAddress.Loopback : IPAddress.IPv6Loopback);
        var client = NewClient(host, acceptor.LocalEndPoint.Port);
        var resolved = 0;
        // The wrapper counts calls and still does the real lookup. It is set before the start so
        // that the first connect uses it, and counts with Interlocked because the lookup need not
        // run on the test thread.
        client.HostLookup = name =>
        {
            Interlocked.Increment(ref resolved);
            return Dns.GetHostAddresses(name);
        };

        FirstStart(client);

        var session = _events.Next<RecordingDispatcher.Opened>().Session;
        Assert.Equal(lookups, resolved);
        Assert.Equal(family, client.Address!.AddressFamily);
        Assert.Equal(family == AddressFamily.InterNetwork ? "127.0.0.1" : "", session.RemoteIp);
    }

    public static TheoryData<string[], string?> AddressLists => new()
    {
        { ["10.0.0.1", "fe80::1", "::1"], "fe80::1" },
        { ["10.0.0.1", "10.0.0.2"], "10.0.0.1" },
        { ["::2"], "::2" },
        { [], null },
    };

    [Theory]
    [MemberData(nameof(AddressLists))]
    public void Of_a_resolved_name_the_first_IPv6_address_wins_else_the_first_IPv4(string[] addresses, string? chosen)
    {
        Assert.Equal(chosen, Client.PickAddress(addresses.Select(IPAddress.Parse))?.ToString());
    }

    [Fact]
    public void A_lost_connection_is_reported_and_reconnected_after_the_delay()
    {
        var acceptor = StartAcceptor();
        var client = NewClient("127.0.0.1", acceptor.LocalEndPoint.Port);
        FirstStart(client);
        var first = _events.Next<RecordingDispatcher.Opened>().Session;
        var serverSide = _server.Next<RecordingDispatcher.Opened>().Session;

        // The server's own reason stays on its side: the client sees only that the peer closed.
        // The reconnect then brings a new session object, which replaces the old one in
        // client.Session.
        serverSide.Close(SessionCloseReason.Stop);

        Assert.Equal(SessionCloseReason.ClosedByRemotePeer, _events.Next<RecordingDispatcher.Closed>().Reason);
        var second = _events.Next<RecordingDispatcher.Opened>().Session;
        Assert.NotSame(first, second);
        Assert.Same(second, NetLoop.Run(() => client.Session));
    }

    [Fact]
    public void A_connect_abandoned_by_Stop_or_a_restart_never_becomes_a_session()
    {
        var acceptor = StartAcceptor();
        var stopped = NewClient("127.0.0.1", acceptor.LocalEndPoint.Port);
        var restarted = NewClient("127.0.0.1", acceptor.LocalEndPoint.Port);
        // All four calls share one loop job, so no other loop work can run between them. Each
        // connect is thus abandoned while still pending, except the last one of the restarted
        // client.
        NetLoop.Run(() =>
        {
            stopped.Start();
            stopped.Stop();
            restarted.Start();
            restarted.Start();
        });

        var opened = _events.Next<RecordingDispatcher.Opened>();
        Assert.Same(opened.Session, NetLoop.Run(() => restarted.Session));
        // That no second session opens can only be checked over a span of time, here 400 ms.
        // Abandoned connects were never reported as opened, so no Closed may appear either.
        Assert.False(_events.Arrives<RecordingDispatcher.Opened>(TimeSpan.FromMilliseconds(400)));
        Assert.Null(NetLoop.Run(() => stopped.Session));
        Assert.Equal(0, _events.Count<RecordingDispatcher.Closed>());
    }

    [Fact]
    public void The_client_shows_its_configuration()
    {
        var client = NewClient("example.test", 4321);
        Assert.Equal("example.test:4321", client.ToString());
        Assert.Equal((50u, 10000u, 5u, true), (client.ReconnectDelay, client.KeepAliveInterval, client.KeepAliveCountDeadLine, client.AutoReconnectEnabled));
    }

    [Fact]
    public void A_missing_config_or_port_fails_with_its_message()
    {
        // The whole message is compared: .NET appends the parameter name to it when one is given,
        // so naming the parameter in the exception would fail this test.
        Assert.Equal("Config is null.", Assert.Throws<ArgumentNullException>(() => new Client(null!)).Message);

        // Port 0 passes the constructor and is rejected only by Start.
        var client = NewClient("127.0.0.1", 0);
        Assert.Equal("Address must be setted before start!", Assert.Throws<InvalidOperationException>(client.Start).Message);
    }
}

[Collection(SoloCollection.Name)]
public sealed class ClientLogTests
{
    [Fact]
    public void An_unresolvable_host_is_reported_and_retried()
    {
        using var log = new LoggerCapture();
        var events = new RecordingDispatcher();
        // The .invalid domain is reserved and never resolves. The first Failed event comes from
        // the start, and the second proves the retry, which goes on until Stop.
        var client = new Client(new Client.Config { Host = "nonexistent.invalid", Port = 1, ReconnectDelay = 50, Dispatcher = events });
        NetLoop.Ensure();
        Task.Run(() => { client.Start(); return true; }).Get();

        Assert.Equal("Parse address nonexistent.invalid:1 failed.", events.Next<RecordingDispatcher.Failed>().Message);
        Assert.Equal("Parse address nonexistent.invalid:1 failed.", events.Next<RecordingDispatcher.Failed>().Message);
        NetLoop.Run(client.Stop);
        Assert.Contains(log.Lines, l => l.Level == "Exception" && l.Text.StartsWith("ParseAddress|"));
        Assert.Contains(("Debug", "TcpClient : nonexistent.invalid:1"), log.Lines);
    }

    [Fact]
    public void Stop_writes_that_the_client_stopped_once_and_only_for_a_started_client()
    {
        using var log = new LoggerCapture();
        var client = new Client(new Client.Config { Host = "127.0.0.1", Port = 1, Dispatcher = new RecordingDispatcher() });
        // Stopping a client that was never started must leave no stop line.
        NetLoop.Run(client.Stop);
        Assert.Equal(0, log.CountOf("Debug", "Client stopped!"));

        // a start, and a start again (a reconnect), drop what was there without calling it a stop
        NetLoop.Run(client.Start);
        NetLoop.Run(client.Start);
        Assert.Equal(0, log.CountOf("Debug", "Client stopped!"));
        NetLoop.Run(client.Stop);
        Assert.Equal(1, log.CountOf("Debug", "Client stopped!"));

        // The total line count is compared, so a repeated Stop must write nothing at all, not just
        // omit the stop line.
        var before = log.Lines.Count;
        NetLoop.Run(client.Stop);
        Assert.Equal(before, log.Lines.Count);
    }

    [Fact]
    public void A_resolved_address_is_logged_with_its_family()
    {
        using var log = new LoggerCapture();
        var client = new Client(new Client.Config { Host = "::1", Port = 9 });
        // ParseAddress is called directly, without a start, a loop or a dispatcher; the literal
        // address is enough for it to succeed.
        Assert.True(client.ParseAddress());
        Assert.Equal(1, log.CountOf("Debug", "ParseAddress : InterNetworkV6 : ::1"));
    }
}
