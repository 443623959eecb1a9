/*
 * Follows session events from a running test server to a script trigger. The dispatcher queues
 * each event as a job on the main thread's pump, and the trigger runs when the test ticks that
 * pump. A test starts a connection through Connections, then either pumps with Until or holds the
 * pump still with WaitWithoutTicking, and reads what TriggerLog recorded. The pump, server and
 * connections are fields, made anew for each test because xunit builds a new instance per test.
 */
using ioframework;
using PivraEngine;
using static IO.Tests.Connections;

namespace IO.Tests;

public sealed class DispatcherTests : IDisposable
{
    private readonly MainThread _main = new();
    private readonly TestServer _server = new();
    private readonly Connections _connections = new();

    /// <summary>
    /// Connections go first, while the server and the pump they use still exist; the pump goes
    /// last.
    /// </summary>
    public void Dispose()
    {
        _connections.Dispose();
        _server.Dispose();
        _main.Dispose();
    }

    /// <summary>Counts the trigger calls of <paramref name="trigger"/> queued on the pump, by event name.</summary>
    private Func<string, int> CountQueued(TriggerLog trigger)
    {
        var queued = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // The handler sees a job when it is posted, not when it runs, so calls can be counted
        // without a tick. Posting happens off the test thread too, hence the concurrent queue.
        // Hook this up before starting the connection, or earlier jobs are missed.
        _main.Posted += job =>
        {
            // Matching on the delegate's target picks out trigger calls, and comparing the trigger
            // leaves out those of other connections.
            if (job?.Target is Dispatcher.TriggerCall call && call.Trigger == trigger.Trigger) queued.Enqueue(call.Name);
        };
        return name => queued.Count(n => n == name);
    }

    [Fact]
    public void A_push_right_after_the_connect_arrives_after_OnOpen_in_the_same_tick()
    {
        _server.PushOnOpen.Add("welcome");
        var trigger = new TriggerLog(_main);
        var queued = CountQueued(trigger);
        _connections.Start("welcome", Args(_server.ConnectionStr), trigger);
        // Both jobs must be waiting before the single tick below; otherwise the push could fall
        // into a later tick and the same-frame check would depend on timing.
        _main.WaitWithoutTicking(() => queued("OnOpen") == 1 && queued("OnPush") == 1, "OnOpen and OnPush to be queued");

        _main.Tick();
        Assert.Equal(["OnOpen", "OnPush"], trigger.Events.Select(e => e.Name));
        Assert.Equal(("0", ""), (trigger.Events[0].Argument, trigger.Events[0].Text));
        Assert.Equal(("0", "welcome"), (trigger.Events[1].Argument, trigger.Events[1].Text));
        Assert.Single(trigger.Events.Select(e => e.Frame).Distinct());
        Assert.All(trigger.Events, e => Assert.Equal(_main.ThreadId, e.ThreadId));
    }

    [Fact]
    public void A_trigger_that_fails_for_a_push_is_logged_under_OnPush_and_the_next_event_still_arrives_in_that_tick()
    {
        using var logger = BridgeLogger.Capture();
        _server.PushOnOpen.AddRange(["boom", "after"]);
        // The log records an event before Then throws, which is why "boom" still counts among the
        // three events expected below.
        var trigger = new TriggerLog(_main)
        {
            Then = e => { if (e.Text == "boom") throw new InvalidOperationException("script failed on boom"); },
        };
        var queued = CountQueued(trigger);
        _connections.Start("boom", Args(_server.ConnectionStr), trigger);
        _main.WaitWithoutTicking(() => queued("OnPush") == 2, "both pushes to be queued");

        _main.Tick();
        Assert.Equal(["OnOpen", "OnPush", "OnPush"], trigger.Events.Select(e => e.Name));
        Assert.Equal(trigger.Events[1].Frame, trigger.Events[2].Frame);
        var (name, failure) = Assert.Single(logger.Exceptions, x => x.Failure.Message == "script failed on boom");
        Assert.Equal("OnPush", name);
        // The failure's log entry is a job of its own, so another tick is given for it to be
        // written.
        _main.Tick();
        Assert.True(_main.Log.Has(LogType.Exception, "script failed on boom"));
    }

    [Fact]
    public void A_server_that_goes_away_and_comes_back_gives_OnClose_with_the_reason_then_OnOpen()
    {
        var trigger = new TriggerLog(_main);
        // The short delay makes a reconnect attempt fall inside the time the server is away.
        var tag = _connections.Start("restart", Args(_server.ConnectionStr, reconnectDelay: 50), trigger);
        _main.Until(trigger.Has("OnOpen"), "OnOpen");

        _server.StopListening();
        _main.Until(trigger.Has("OnClose"), "OnClose");
        // How the client notices the loss depends on the socket, so either reason is accepted.
        Assert.Contains(trigger.Named("OnClose").Single().Argument,
            new[] { nameof(SessionCloseReason.ClosedByRemotePeer), nameof(SessionCloseReason.ReadError) });
        // Seeing a failed attempt before listening again proves that the client did try while
        // nobody was there.
        _main.Until(trigger.Has("OnError"), "a failed reconnect while the server is away");
        Assert.StartsWith("Connection failed, detail ", trigger.Named("OnError").First().Argument);

        _server.Listen();
        _main.Until(trigger.Has("OnOpen", 2), "OnOpen after the restart");
        var answers = new List<ushort>();
        // The old tag is used on purpose: error 0 shows that it now leads to the new session.
        Launcher.Request(tag, Bytes("again"), (err, _) => answers.Add(err));
        _main.Until(() => answers.Count > 0, "an answer on the new session");
        Assert.Equal([(ushort)0], answers);
        var names = trigger.Events.Select(e => e.Name).ToList();
        Assert.Equal("OnOpen", names[0]);
        Assert.Equal("OnClose", names[1]);
        Assert.Equal("OnOpen", names[^1]);
        // The number of failed attempts depends on timing, so just the ends are fixed. With
        // OnOpen, OnClose, OnError, OnError, OnOpen, the skips leave the two OnError entries to
        // check.
        Assert.All(names.Skip(2).SkipLast(1), n => Assert.Equal("OnError", n));
    }

    [Fact]
    public void A_request_from_the_server_is_warned_about_and_never_answered()
    {
        _server.RequestOnOpen = "server asks";
        var trigger = new TriggerLog(_main);
        var tag = _connections.Start("asked", Args(_server.ConnectionStr), trigger);
        _main.Until(trigger.Has("OnOpen"), "OnOpen");

        // The client's later request goes out after anything it might have sent back, so once its
        // answer is in, an answer to the server's request would have arrived too.
        var answers = new List<ushort>();
        Launcher.Request(tag, Bytes("later"), (err, _) => answers.Add(err));
        _main.Until(() => answers.Count > 0 && _main.Log.Has(LogType.Warning, "Client shouldn't handle request!"), "the answer and the warning");
        Assert.Equal(0, _server.AnswersToOwnRequests);
        Assert.DoesNotContain(trigger.Events, e => e.Name != "OnOpen");
    }
}
