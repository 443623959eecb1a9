/*
 * Puts the bridge under steady load across server restarts and checks what became of the requests.
 * Run works on one thread: Require pumps frames until its condition holds, and Traffic tops up the
 * tags' requests before the condition is tested. Callbacks and OnClose events arrive during that
 * pumping, so the lists and counters do without a lock. The bookkeeping hangs on how many OnClose
 * events a tag has recorded, which tells one session's requests from the next one's. StopAll comes
 * last because it ends the loop for good.
 */
using System.Diagnostics;
using System.Text;
using NetError = ioframework.NetError;
using static IO.Tests.Connections;

namespace IO.Tests;

/// <summary>
/// Eight tagged connections send requests without pause while the server is stopped and started again
/// five times. Every request callback is answered at most once; one never answered must have lost its
/// session to a close that came after it was sent. After StopAll the bridge's threads and the sockets
/// are back to what the process had before.
/// </summary>
public static class SoakScenario
{
    public const string Name = "soak";

    private const int Tags = 8;
    private const int Restarts = 5;
    private const int InFlightPerTag = 4;
    private static readonly TimeSpan Budget = TimeSpan.FromSeconds(60);

    private sealed class Request
    {
        public required int Tag;
        public required string Payload;
        /// <summary>
        /// Closes recorded for the tag when the request was sent. A higher count later means the
        /// request may have gone down with its session; an equal one means an answer is still owed.
        /// </summary>
        public required int ClosesAtIssue;
        public int Answers;
        public ushort Err;
        public string Reply = "";
    }

    public static void Run()
    {
        // Baselines come first, before the server or the bridge adds threads and sockets of its
        // own.
        var threads = ProcessCounts.BridgeThreads();
        var sockets = ProcessCounts.Sockets();
        var clock = Stopwatch.StartNew();

        using var main = new MainThread();
        var server = new TestServer();
        var triggers = new TriggerLog[Tags];
        var tags = new string[Tags];
        var requests = new List<Request>();
        var waiting = new int[Tags]; // sent and neither answered nor lost to a close seen since

        for (var t = 0; t < Tags; t++)
        {
            triggers[t] = new TriggerLog(main);
            tags[t] = "soak-" + t;
            Launcher.Start(tags[t], Args(server.ConnectionStr, reconnectDelay: 30), triggers[t].Trigger);
        }

        // Counts what the pump has delivered, so a session that fell while its OnClose is still
        // queued does not count yet.
        int Closes(int t) => triggers[t].Count("OnClose");
        int Opens(int t) => triggers[t].Count("OnOpen");
        var closesSeen = new int[Tags];

        var step = "start";
        string State() => $"at \"{step}\": " + string.Join(", ", Enumerable.Range(0, Tags).Select(t => $"{tags[t]} {Opens(t)} opens {Closes(t)} closes {waiting[t]} waiting"))
            + $"; server {server.Opened} opened, {server.Closed} closed, {server.Sessions} sessions, {server.RequestsHandled} requests";

        void Traffic()
        {
            Assert.True(clock.Elapsed < Budget, "the soak ran out of time " + State());
            for (var t = 0; t < Tags; t++)
            {
                if (Closes(t) != closesSeen[t])
                {
                    closesSeen[t] = Closes(t);
                    waiting[t] = 0;
                }
                while (waiting[t] < InFlightPerTag)
                {
                    // The payload is unique, such as 3#17 for tag 3 with 17 requests already
                    // listed, so an echo handed to the wrong callback is noticed.
                    var request = new Request { Tag = t, Payload = $"{t}#{requests.Count}", ClosesAtIssue = Closes(t) };
                    requests.Add(request);
                    waiting[t]++;
                    Launcher.Request(tags[t], Bytes(request.Payload), (err, bytes) =>
                    {
                        request.Answers++;
                        request.Err = err;
                        request.Reply = Encoding.UTF8.GetString(bytes.Span);
                        // A request from before a close was written off when waiting went back to
                        // 0. Taking it off again would turn 4 into 3 after the refill and let a
                        // fifth request out.
                        if (request.ClosesAtIssue == Closes(request.Tag)) waiting[request.Tag]--;
                    });
                }
            }
        }

        bool PumpWithTraffic(Func<bool> condition)
        {
            return main.PumpUntil(() =>
            {
                Traffic();
                return condition();
            }, Budget - clock.Elapsed);
        }

        void Require(Func<bool> condition, string what)
        {
            step = what;
            Assert.True(PumpWithTraffic(condition), "timed out waiting for " + State());
        }

        Require(() => Enumerable.Range(0, Tags).All(t => Opens(t) == 1), "every connection to open");
        for (var round = 1; round <= Restarts; round++)
        {
            var answeredBefore = requests.Count(r => r.Err == 0 && r.Answers > 0);
            // Err starts as 0, so Answers must be tested too. The 32 new successes are counted
            // over the 8 tags together, not for each.
            Require(() => requests.Count(r => r.Err == 0 && r.Answers > 0) >= answeredBefore + 4 * Tags, "traffic before restart " + round);
            server.StopListening();
            Require(() => Enumerable.Range(0, Tags).All(t => Closes(t) == round), "every connection to see restart " + round);
            server.Listen();
            Require(() => Enumerable.Range(0, Tags).All(t => Opens(t) == round + 1), "every connection to reopen after restart " + round);
        }

        // Let every request sent since the last reopen come back.
        var last = requests.Count;
        // At most last successes can belong to requests listed so far, so one more proves that a
        // request sent after the final reopen was echoed.
        Require(() => requests.Count(r => r.Answers > 0 && r.Err == 0) > last, "traffic after the last restart");
        // Pumps without Traffic, so the list stops growing and can drain.
        Assert.True(main.PumpUntil(() => requests.All(r => r.Answers > 0 || Closes(r.Tag) > r.ClosesAtIssue), Budget - clock.Elapsed),
            "requests sent on a live session were left unanswered");

        foreach (var r in requests)
        {
            Assert.True(r.Answers <= 1, $"{r.Payload} answered {r.Answers} times");
            if (r.Answers == 0)
            {
                Assert.True(Closes(r.Tag) > r.ClosesAtIssue, $"{r.Payload} was never answered and no close followed it");
                continue;
            }
            Assert.Contains(r.Err, new ushort[] { 0, (ushort)NetError.Write, (ushort)NetError.SessionClosed });
            Assert.Equal(r.Err == 0 ? r.Payload : "", r.Reply);
        }
        foreach (var trigger in triggers)
        {
            var names = trigger.Events.Where(e => e.Name != "OnError").Select(e => e.Name).ToList();
            // Five restarts give six OnOpen and OnClose pairs less the final close: 11 names
            // ending in OnOpen. The missing close comes only with StopAll.
            Assert.Equal(Enumerable.Range(0, Restarts + 1).SelectMany(_ => new[] { "OnOpen", "OnClose" }).SkipLast(1), names);
        }

        var loop = Launcher.LoopThread!;
        Launcher.StopAll();
        Assert.True(loop.Join(MainThread.Timeout), "the loop thread did not end");
        // Traffic runs in this wait too, so the totals printed below can include requests the loop
        // above did not check.
        Require(() => triggers.All(t => t.Count("OnClose") == Restarts + 1), "the closes of StopAll");
        // The server shares this process, so its sockets must go before the counts can match.
        server.Dispose();
        ProcessCounts.AssertBack(threads, sockets);

        var answered = requests.Count(r => r.Answers == 1);
        Console.Out.WriteLine($"soak: {requests.Count} requests in {clock.ElapsedMilliseconds} ms over {Restarts} restarts: "
            + $"{requests.Count(r => r.Answers == 1 && r.Err == 0)} answered, "
            + $"{requests.Count(r => r.Err == (ushort)NetError.Write)} with 2, {requests.Count(r => r.Err == (ushort)NetError.SessionClosed)} with 8, "
            + $"{requests.Count - answered} lost to a close; server saw {server.RequestsHandled}");
    }
}
