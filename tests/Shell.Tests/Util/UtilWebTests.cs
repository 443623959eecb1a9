/*
 * Checks the blocking and the background web request of Util for the same answers, errors and
 * texts, against a local server whose path decides the reply. Heard supplies the two callbacks and
 * records each call with its thread and frame. A blocking request has called back by the time it
 * returns; a background one does so only while frames are stepped, so tests drive it with
 * StepUntil. The test thread plays the main thread throughout.
 */
namespace GameShell.Tests;

/// <summary>Both web requests against a real HTTP server on loopback.</summary>
[Collection(ShellEngineCollection.Name)]
public sealed class UtilWebTests : ShellTest
{
    /// <summary>
    /// Under the reserved domain .invalid, so the lookup fails; the name also serves as the
    /// expected reason in the error text.
    /// </summary>
    private const string UnknownHost = "pivra-test-host.invalid";

    private readonly LocalHttpServer _server;
    /// <summary>
    /// The asynchronous option keeps the server's continuation from running inside SetResult on the
    /// test thread.
    /// </summary>
    private readonly TaskCompletionSource _release = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public UtilWebTests()
    {
        // For /silent the handler returns null, which leaves the client without an answer until
        // its time-out; /slow is held back until _release completes.
        _server = new LocalHttpServer(r => r.Path switch
        {
            "/ok" => new(200, "你好 world"),
            "/empty" => new(200, ""),
            "/missing" => new(404, "no page here"),
            "/broken" => new(500, "it broke: 坏了"),
            "/cookie" => new(200, "set", SetCookie: "session=abc; Path=/"),
            "/slow" => new(200, "at last") { HoldUntil = _release.Task },
            "/silent" => null,
            _ => new(404, "unknown"),
        });
    }

    public override void Dispose()
    {
        // Released before the server is disposed, so that no reply is still held; the Try form
        // allows for a test that has already completed it.
        _release.TrySetResult();
        _server.Dispose();
        base.Dispose();
    }

    /// <summary>What the two callbacks heard, with the thread and frame each ran in.</summary>
    private sealed class Heard
    {
        public readonly List<(string Which, string Text, int Thread, long Frame)> Calls = new();
        /// <summary>
        /// A manual-reset event stays set, so a call that comes before the wait is not lost.
        /// </summary>
        public readonly ManualResetEvent Called = new(false);

        public Action<string> Response => text => Note("response", text);
        public Action<string> Error => text => Note("error", text);

        private void Note(string which, string text)
        {
            // The lock allows for a callback on another thread; the recorded thread id lets a test
            // detect that.
            lock (Calls) Calls.Add((which, text, Environment.CurrentManagedThreadId, PivraEngine.EngineHost.Current.FrameCount));
            Called.Set();
        }

        public (string Which, string Text) Single()
        {
            lock (Calls)
            {
                // Fails on a second call too, so one request can never be seen to answer both
                // callbacks.
                var call = Assert.Single(Calls);
                return (call.Which, call.Text);
            }
        }
    }

    /// <summary>Frames until <paramref name="done"/>, waiting at most a frame's time for the answer between them.</summary>
    private void StepUntil(Func<bool> done, WaitHandle wake, string what)
    {
        var limit = System.Diagnostics.Stopwatch.StartNew();
        // Waiting alone would never end, since the callback is delivered by Step on this very
        // thread.
        while (!done())
        {
            if (limit.Elapsed > Pivra.TestSupport.TempHost.Timeout) throw new TimeoutException("timed out waiting for " + what);
            wake.WaitOne(TimeSpan.FromSeconds(Frame));
            Step();
        }
    }

    /// <summary>
    /// For an error status the callback gets the body of the reply, not a description of the
    /// status.
    /// </summary>
    public static TheoryData<string, string, string> Answers => new()
    {
        { "/ok", "response", "你好 world" },
        { "/empty", "response", "" },
        { "/missing", "error", "no page here" },
        { "/broken", "error", "it broke: 坏了" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void The_blocking_request_hands_the_body_to_the_callback_of_its_status(string path, string which, string text)
    {
        var heard = new Heard();
        Util.HttpWebRequest(_server.Url(path), heard.Response, heard.Error);

        Assert.Equal((which, text), heard.Single());
        var request = Assert.Single(_server.Requests);
        Assert.Equal(("GET", path), (request.Method, request.Path));
    }

    [Theory]
    [MemberData(nameof(Answers))]
    public void The_request_off_the_main_thread_answers_the_same_on_the_main_thread_in_a_later_frame(string path, string which, string text)
    {
        var heard = new Heard();
        Step();
        // Taken just before the request, so a callback within the same frame would fail the
        // comparison at the end.
        var called = Host.FrameCount;

        Util.HttpWebRequestAsync(_server.Url(path), heard.Response, heard.Error);
        Assert.Empty(heard.Calls);                       // never during the call
        StepUntil(() => heard.Calls.Count > 0, heard.Called, path);

        Assert.Equal((which, text), heard.Single());
        Assert.Equal(Environment.CurrentManagedThreadId, heard.Calls[0].Thread);
        Assert.True(heard.Calls[0].Frame > called);
    }

    public static TheoryData<string, string> NoAnswers => new()
    {
        { "refused", "Connection refused" },
        { "unknown host", UnknownHost },
        { "time-out", "no answer within 0.3 s" },
    };

    private string NoAnswerUrl(string what) => what switch
    {
        "refused" => "http://127.0.0.1:" + LocalHttpServer.ClosedPort() + "/ok",
        "unknown host" => "http://" + UnknownHost + "/ok",
        _ => _server.Url("/silent"),
    };

    [Theory]
    [MemberData(nameof(NoAnswers))]
    public void No_answer_at_all_reaches_onError_with_the_reason_from_either_request(string what, string reason)
    {
        // Shortened so the test need not sit out the normal limit; 300 milliseconds appear in the
        // message as 0.3 s.
        if (what == "time-out") Util.webRequestTimeout = TimeSpan.FromMilliseconds(300);
        var url = NoAnswerUrl(what);

        var blocking = new Heard();
        Util.HttpWebRequest(url, blocking.Response, blocking.Error);
        var (which, text) = blocking.Single();
        Assert.Equal("error", which);
        var prefix = "HttpWebRequest " + url + ": ";
        Assert.StartsWith(prefix, text);
        // The reason is looked for after the prefix only, because the url in the prefix already
        // contains the unknown host's name.
        Assert.Contains(reason, text[prefix.Length..]);

        var background = new Heard();
        Util.HttpWebRequestAsync(url, background.Response, background.Error);
        StepUntil(() => background.Calls.Count > 0, background.Called, what);
        // The background request must produce the very same text as the blocking one.
        Assert.Equal(("error", text), background.Single());
        Assert.Equal(Environment.CurrentManagedThreadId, background.Calls[0].Thread);
    }

    [Fact]
    public void A_slow_server_holds_only_its_callback_while_the_main_thread_goes_on_drawing_frames()
    {
        var heard = new Heard();
        var drawn = 0;
        Host.Drawing += () => drawn++;

        Util.HttpWebRequestAsync(_server.Url("/slow"), heard.Response, heard.Error);
        // Makes sure the request is truly under way before the frames are counted; otherwise they
        // might be drawn before it was even sent.
        Assert.True(_server.RequestRead.WaitOne(Pivra.TestSupport.TempHost.Timeout), "the server never read the request");
        Step(20);
        Assert.Equal(20, drawn);
        Assert.Empty(heard.Calls);

        var released = Host.FrameCount;
        _release.SetResult();
        StepUntil(() => heard.Calls.Count > 0, heard.Called, "the slow answer");

        Assert.Equal(("response", "at last"), heard.Single());
        // The answer comes in a frame after the release, not in the one in which it was released.
        Assert.True(heard.Calls[0].Frame > released);
        Assert.Equal(Environment.CurrentManagedThreadId, heard.Calls[0].Thread);
    }

    [Fact]
    public void Every_request_starts_with_an_empty_cookie_store()
    {
        var heard = new Heard();
        Util.HttpWebRequest(_server.Url("/cookie"), heard.Response, heard.Error);
        Util.HttpWebRequest(_server.Url("/ok"), heard.Response, heard.Error);

        // The cookie is set for the path /, so a store shared between requests would send it along
        // with the second one.
        Assert.All(_server.Requests, r => Assert.False(r.Headers.ContainsKey("Cookie")));
        Assert.Equal(2, _server.Requests.Count);
    }

    [Fact]
    public void File_urls_are_read_from_disk_and_a_missing_file_reaches_onError()
    {
        var notice = WriteFile("notice.txt", "今日公告");
        var heard = new Heard();
        Util.HttpWebRequest("file://" + notice, heard.Response, heard.Error);
        Assert.Equal(("response", "今日公告"), heard.Single());

        var missing = new Heard();
        // A missing file is reported through onError in a later frame, with the same prefix as a
        // network failure.
        Util.HttpWebRequestAsync("file://" + notice + ".gone", missing.Response, missing.Error);
        StepUntil(() => missing.Calls.Count > 0, missing.Called, "the missing file");
        Assert.Equal(("error", "HttpWebRequest file://" + notice + ".gone: no such file"), missing.Single());
    }

    /// <summary>
    /// On Unix, .NET can read "/relative/path" as an absolute file path, so that row makes sure it
    /// is refused all the same.
    /// </summary>
    [Theory]
    [InlineData("not a url")]
    [InlineData("/relative/path")]
    [InlineData("ftp://127.0.0.1/file")]
    public void A_malformed_url_fails_at_the_call_and_calls_nothing(string url)
    {
        var heard = new Heard();
        Assert.Throws<ArgumentException>(() => Util.HttpWebRequest(url, heard.Response, heard.Error));
        Assert.Throws<ArgumentException>(() => Util.HttpWebRequestAsync(url, heard.Response, heard.Error));
        // Gives a callback that was queued in spite of the exception the frames it would need to
        // show up.
        Step(3);
        Assert.Empty(heard.Calls);
    }
}
