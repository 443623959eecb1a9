using System.Net.Sockets;
using System.Text;
using ioframework;
using PivraEngine;
using PivraLua;
using static IO.Tests.Connections;

namespace IO.Tests;

public sealed class LauncherTests : IDisposable
{
    private readonly MainThread _main = new();
    private readonly TestServer _server = new();
    private readonly Connections _connections = new();

    public void Dispose()
    {
        _connections.Dispose();
        _server.Dispose();
        _main.Dispose();
    }

    private sealed class Answers
    {
        public readonly List<(ushort Err, string Text, int Thread)> List = new();

        public Action<ushort, LuaByteBuffer> Callback => (err, bytes) =>
            List.Add((err, Encoding.UTF8.GetString(bytes.Span), Environment.CurrentManagedThreadId));
    }

    private string Connected(TriggerLog trigger, string name = "conn", LauncherArgs? args = null)
    {
        var tag = _connections.Start(name, args ?? Args(_server.ConnectionStr), trigger);
        _main.Until(trigger.Has("OnOpen"), "OnOpen of " + tag);
        return tag;
    }

    [Theory]
    [InlineData("hello", 0, "hello")]
    [InlineData("err", TestServer.DeniedError, "denied")]
    [InlineData("", (int)NetError.RequestDataIsEmpty, "")]
    public void A_request_is_answered_on_the_main_thread_with_the_error_number_and_the_answer_bytes(string payload, int err, string answer)
    {
        var trigger = new TriggerLog(_main);
        var tag = Connected(trigger);
        var answers = new Answers();

        Launcher.Request(tag, Bytes(payload), answers.Callback);
        _main.Until(() => answers.List.Count > 0, "the answer");

        var (e, text, thread) = Assert.Single(answers.List);
        Assert.Equal(err, e);
        Assert.Equal(answer, text);
        Assert.Equal(_main.ThreadId, thread);
    }

    [Fact]
    public void A_request_answer_that_fails_is_logged_under_Request_and_the_next_answer_still_arrives_in_that_tick()
    {
        using var logger = BridgeLogger.Capture();
        var trigger = new TriggerLog(_main);
        var tag = Connected(trigger);
        var answersQueued = 0;
        _main.Posted += job =>
        {
            if (job?.Method.DeclaringType?.FullName?.StartsWith(typeof(Launcher).FullName!, StringComparison.Ordinal) == true)
                Interlocked.Increment(ref answersQueued);
        };
        var later = new Answers();

        Launcher.Request(tag, Bytes("first"), (_, _) => throw new InvalidOperationException("script failed on first"));
        Launcher.Request(tag, Bytes("second"), later.Callback);
        _main.WaitWithoutTicking(() => Volatile.Read(ref answersQueued) == 2, "both answers to be queued");
        _main.Tick();

        Assert.Equal("second", Assert.Single(later.List).Text);
        var (name, _) = Assert.Single(logger.Exceptions, x => x.Failure.Message == "script failed on first");
        Assert.Equal("Request", name);
    }

    [Fact]
    public void A_request_the_server_never_answers_never_calls_back()
    {
        var trigger = new TriggerLog(_main);
        var tag = Connected(trigger);
        var silent = new Answers();
        var later = new Answers();

        Launcher.Request(tag, Bytes("silent"), silent.Callback);
        Launcher.Request(tag, Bytes("after"), later.Callback);
        _main.Until(() => later.List.Count > 0, "the answer to the later request");
        Assert.Empty(silent.List);
    }

    [Fact]
    public void Without_a_session_a_request_gets_8_a_lag_gets_the_maximum_and_a_push_is_dropped_while_the_connect_fails()
    {
        var trigger = new TriggerLog(_main);
        var deadPort = TestServer.FreePort();
        var tag = _connections.Start("dead", Args("127.0.0.1:" + deadPort, reconnectDelay: 60000), trigger);
        var answers = new Answers();
        var lags = new List<int>();

        Launcher.Request(tag, Bytes("hello"), answers.Callback);
        Launcher.Lag(tag, lags.Add);
        Launcher.Push(tag, Bytes("dropped"));
        Launcher.Sub(tag, "news");
        _main.Until(() => answers.List.Count > 0 && lags.Count > 0 && trigger.Count("OnError") > 0, "answers and the connect failure");

        Assert.Equal(((ushort)8, ""), (answers.List[0].Err, answers.List[0].Text));
        Assert.Equal([int.MaxValue], lags);
        var error = Assert.Single(trigger.Events);
        Assert.Equal(("OnError", "Connection failed, detail ConnectionRefused"), (error.Name, error.Argument));
        Assert.Empty(error.Bytes);
    }

    [Fact]
    public void A_lag_with_a_session_is_the_round_trip_of_a_ping()
    {
        using var peer = new DelayedPongPeer(TimeSpan.FromMilliseconds(300));
        var trigger = new TriggerLog(_main);
        var tag = _connections.Start("slow", Args(peer.ConnectionStr), trigger);
        _main.Until(trigger.Has("OnOpen"), "OnOpen of " + tag);
        var lags = new List<int>();

        var asked = System.Diagnostics.Stopwatch.StartNew();
        Launcher.Lag(tag, lags.Add);
        _main.Until(() => lags.Count > 0, "the lag");
        var seen = asked.Elapsed;

        // at least as long as the peer held its pong, at most as long as the test waited for it
        // (real time: the peer holds its pong by its own clock, and the launcher runs on the program's loop)
        Assert.NotEmpty(peer.Held);
        Assert.InRange(Assert.Single(lags), (int)peer.Delay.TotalMilliseconds, (int)Math.Ceiling(seen.TotalMilliseconds));
    }

    [Fact]
    public void After_the_connection_is_lost_and_before_the_reconnect_a_request_gets_2_and_a_lag_the_maximum()
    {
        var trigger = new TriggerLog(_main);
        var tag = Connected(trigger, args: Args(_server.ConnectionStr, reconnectDelay: 60000));
        _server.StopListening();
        _main.Until(trigger.Has("OnClose"), "OnClose");

        var answers = new Answers();
        var lags = new List<int>();
        Launcher.Request(tag, Bytes("hello"), answers.Callback);
        Launcher.Lag(tag, lags.Add);
        Launcher.Push(tag, Bytes("dropped by the closed session"));
        _main.Until(() => answers.List.Count > 0 && lags.Count > 0, "the answers");
        Assert.Equal(((ushort)NetError.Write, ""), (answers.List[0].Err, answers.List[0].Text));
        Assert.Equal([int.MaxValue], lags);
    }

    [Fact]
    public void Pushes_reach_the_server_and_two_tags_have_sessions_of_their_own()
    {
        var first = new TriggerLog(_main);
        var second = new TriggerLog(_main);
        var a = Connected(first, "a");
        var b = Connected(second, "b");
        var answersA = new Answers();
        var answersB = new Answers();

        Launcher.Push(a, Bytes("from a"));
        Launcher.Push(b, Bytes("from b"));
        Launcher.Request(a, Bytes("who"), answersA.Callback);
        Launcher.Request(b, Bytes("who"), answersB.Callback);
        _main.Until(() => answersA.List.Count > 0 && answersB.List.Count > 0, "both answers");

        Assert.NotEqual(answersA.List[0].Text, answersB.List[0].Text);
        _server.WaitFor(() => _server.Pushes.Count == 2, "both pushes");
        Assert.Equal(["from a", "from b"], _server.Pushes.Order());
        Assert.Equal(2, _server.Sessions);
    }

    [Theory]
    [InlineData("localhost:abc", "abc")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void A_connection_text_without_a_valid_port_is_refused_and_registers_nothing(string? connectionStr, string portText)
    {
        var trigger = new TriggerLog(_main);
        var tag = _connections.Start("badport", Args(connectionStr!), trigger);
        Assert.True(_main.Log.Has(LogType.Error, "[Error]Invalid port : " + portText));

        Launcher.Request(tag, Bytes("hello"), new Answers().Callback);
        Assert.True(_main.Log.Has(LogType.Error, "[Error]No TcpClient Tag " + tag));
    }

    public static TheoryData<string, Action<string>> TagOperations() => new()
    {
        { "Stop", Launcher.Stop },
        { "Reconnect", Launcher.Reconnect },
        { "Sub", t => Launcher.Sub(t, "news") },
        { "Push", t => Launcher.Push(t, Bytes("x")) },
        { "Request", t => Launcher.Request(t, Bytes("x"), (_, _) => throw new InvalidOperationException("called back")) },
        { "Lag", t => Launcher.Lag(t, _ => throw new InvalidOperationException("called back")) },
    };

    [Theory]
    [MemberData(nameof(TagOperations))]
    public void An_unregistered_tag_is_logged_and_nothing_is_posted(string operation, Action<string> act)
    {
        var tag = NewTag("ghost-" + operation);
        var jobs = new List<Action?>();
        _main.Posted += jobs.Add;
        act(tag);
        _main.Posted -= jobs.Add;
        Assert.True(_main.Log.Has(LogType.Error, "[Error]No TcpClient Tag " + tag));
        Assert.Empty(jobs);
        _main.Tick();
        Assert.DoesNotContain(_main.Log.Entries, e => e.Text.Contains("called back"));
    }

#if DEBUG
    [Theory]
    [MemberData(nameof(TagOperations))]
    public void A_tag_operation_called_off_the_main_thread_fails_the_debug_assertion(string operation, Action<string> act)
    {
        var tag = NewTag("elsewhere-" + operation);
        string? failure = null;
        var thread = new Thread(() => failure = ThrowingAsserts.FailureOf(() => act(tag)));
        thread.Start();
        Assert.True(thread.Join(MainThread.Timeout));

        Assert.Contains("IO.Launcher." + operation + " is for the main thread only", failure);
        Assert.Null(ThrowingAsserts.FailureOf(() => act(tag)));
    }

#endif
    [Fact]
    public void A_second_start_with_a_registered_tag_is_refused_before_anything_is_created()
    {
        var trigger = new TriggerLog(_main);
        var tag = Connected(trigger);
        var other = new TriggerLog(_main);

        Launcher.Start(tag, Args(_server.ConnectionStr), other.Trigger);
        Assert.True(_main.Log.Has(LogType.Error, tag));

        var answers = new Answers();
        Launcher.Request(tag, Bytes("hello"), answers.Callback);
        _main.Until(() => answers.List.Count > 0, "the answer");
        Assert.Equal(1, _server.Opened);
        Assert.Empty(other.Events);
    }

    [Fact]
    public void Stop_closes_with_Stop_forgets_the_tag_and_never_reconnects()
    {
        var trigger = new TriggerLog(_main);
        var tag = Connected(trigger);
        _connections.Forget(tag);

        Launcher.Stop(tag);
        _main.Until(trigger.Has("OnClose"), "OnClose");
        Assert.Equal("Stop", trigger.Named("OnClose").Single().Argument);
        _server.WaitFor(() => _server.Sessions == 0, "the server to see the close");

        Launcher.Lag(tag, _ => { });
        Assert.True(_main.Log.Has(LogType.Error, "[Error]No TcpClient Tag " + tag));
        // A probe connection opened afterwards is the only one the server ever gets again.
        var probe = new TriggerLog(_main);
        Connected(probe, "probe");
        // The server counts an accepted session on its own loop, which may come a moment after the
        // probe's OnOpen.
        _server.WaitFor(() => _server.Opened >= 2, "the server to count the probe");
        Assert.Equal(2, _server.Opened);
        Assert.Equal(["OnOpen", "OnClose"], trigger.Events.Select(e => e.Name));
    }

    [Fact]
    public void A_stop_right_after_start_leaves_no_connection_behind()
    {
        var triggers = new List<TriggerLog>();
        for (var i = 0; i < 20; i++)
        {
            var trigger = new TriggerLog(_main);
            triggers.Add(trigger);
            var tag = NewTag("brief");
            Launcher.Start(tag, Args(_server.ConnectionStr, reconnectDelay: 10), trigger.Trigger);
            Launcher.Stop(tag);
        }
        var probe = new TriggerLog(_main);
        Connected(probe, "probe");
        _server.WaitFor(() => _server.Sessions == 1 && _server.Closed == _server.Opened - 1, "only the probe to stay connected");

        // Pump a while longer: a stopped client that connected anyway would show up here.
        var probeTag = NewTag("probe2");
        Launcher.Start(probeTag, Args(_server.ConnectionStr), probe.Trigger);
        _connections.Forget(probeTag);
        _main.Until(probe.Has("OnOpen", 2), "the second probe");
        Launcher.Stop(probeTag);
        _main.Until(probe.Has("OnClose"), "the second probe's close");
        _server.WaitFor(() => _server.Sessions == 1 && _server.Closed == _server.Opened - 1, "the second probe's close at the server");
        foreach (var trigger in triggers)
        {
            var names = trigger.Events.Select(e => e.Name).ToList();
            Assert.True(names.Count == 0 || names.SequenceEqual(["OnOpen", "OnClose"]), string.Join(",", names));
            Assert.All(trigger.Named("OnClose"), e => Assert.Equal("Stop", e.Argument));
        }
    }

    [Fact]
    public void A_first_start_that_fails_on_its_thread_is_reported_to_the_trigger_as_OnError()
    {
        var trigger = new TriggerLog(_main);
        _connections.Start("port0", Args("127.0.0.1:0"), trigger);
        _main.Until(trigger.Has("OnError"), "OnError");
        Assert.Equal("Address must be setted before start!", trigger.Named("OnError").First().Argument);
        Assert.True(_main.Log.Has(LogType.Exception, "Address must be setted before start!"));
    }

    [Fact]
    public void Reconnect_drops_the_session_and_opens_a_new_one()
    {
        var trigger = new TriggerLog(_main);
        var tag = Connected(trigger);
        Launcher.Reconnect(tag);
        _main.Until(trigger.Has("OnOpen", 2), "the second OnOpen");
        Assert.Equal(["OnOpen", "OnClose", "OnOpen"], trigger.Events.Select(e => e.Name));
        Assert.Equal("Stop", trigger.Events[1].Argument);
    }

    [Theory]
    [InlineData("127.0.0.1", false)]
    [InlineData("::1", true)]
    public void IsIpv6Network_tells_the_family_of_the_first_address(string host, bool ipv6) =>
        Assert.Equal(ipv6, Launcher.IsIpv6Network(host));

    [Fact]
    public void IsIpv6Network_raises_a_resolution_failure() =>
        Assert.ThrowsAny<SocketException>(() => Launcher.IsIpv6Network("no-such-host.invalid"));
}
