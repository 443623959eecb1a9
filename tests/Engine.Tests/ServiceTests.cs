/*
 * Exercises the engine services around the frame loop: preferences, logging, application and
 * screen settings, input, and web requests. Input tests report raw key or pointer events to the
 * host and step a frame before reading them through the static Input class. Preference tests
 * dispose the host and start another to prove that data went through the disk. Request tests use
 * Fetch, which keeps the host running until the operation is done, against local files or the
 * small TinyHttpServer at the end.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace PivraEngine.Tests;

public class ServiceTests : EngineTest
{
    [Fact]
    public void Preferences_survive_a_restart_and_keep_their_types()
    {
        PlayerPrefs.SetString("name", "玩家");
        PlayerPrefs.SetInt("coins", 1234);
        PlayerPrefs.SetFloat("volume", 0.75f);
        PlayerPrefs.SetString("gone", "x");
        PlayerPrefs.DeleteKey("gone");

        Host.Dispose();
        // The new host has to load the values from disk, so the asserts below do not read the
        // first host's memory.
        NewHost();

        Assert.Equal("玩家", PlayerPrefs.GetString("name"));
        Assert.Equal(1234, PlayerPrefs.GetInt("coins"));
        Assert.Equal(0.75f, PlayerPrefs.GetFloat("volume"));
        Assert.False(PlayerPrefs.HasKey("gone"));
        Assert.Equal("", PlayerPrefs.GetString("coins")); // stored as an int
        Assert.Equal(7, PlayerPrefs.GetInt("missing", 7));
        // Saving must not leave its temporary file behind.
        Assert.False(File.Exists(Path.Combine(Application.persistentDataPath, "prefs.json.tmp")));
    }

    [Fact]
    public void A_damaged_preferences_file_is_kept_aside_and_the_store_starts_empty()
    {
        var file = Path.Combine(Application.persistentDataPath, "prefs.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // The JSON breaks off inside a string value, so it cannot be parsed.
        File.WriteAllText(file, "{\"name\": {\"t\": \"s\", \"v\": \"half");
        Host.Dispose();
        NewHost();

        Assert.Equal("", PlayerPrefs.GetString("name"));
        Assert.True(Log.Has(LogType.Error, "could not be read"));
        Assert.True(File.Exists(file + ".corrupt"));
        PlayerPrefs.SetString("name", "fresh");
        // The new value is already in the file, without an explicit save or a disposed host.
        Assert.Contains("fresh", File.ReadAllText(file));
    }

    [Fact]
    public void The_log_listener_hears_every_level_from_any_thread()
    {
        Debug.Log("plain");
        Debug.LogWarning("careful");
        Debug.LogError("broken");
        Debug.LogException(new InvalidOperationException("thrown"));
        var worker = new Thread(() => Debug.Log("from a worker"));
        worker.Start();
        // Joining first guarantees that the worker's message has been delivered before the list is
        // read.
        Assert.True(worker.Join(TimeSpan.FromSeconds(10)));

        var m = Log.Messages;
        Assert.Contains(("plain", LogType.Log), m);
        Assert.Contains(("careful", LogType.Warning), m);
        Assert.Contains(("broken", LogType.Error), m);
        Assert.Contains(m, x => x.Type == LogType.Exception && x.Text.Contains("InvalidOperationException: thrown"));
        Assert.Contains(("from a worker", LogType.Log), m);
    }

    [Fact]
    public void A_listener_that_logs_or_throws_does_not_loop_or_stop_the_others()
    {
        var heard = 0;
        LogCallback noisy = (_, _, _) => { Debug.Log("echo"); throw new InvalidOperationException("listener broke"); };
        LogCallback counting = (_, _, _) => Interlocked.Increment(ref heard);
        // The noisy listener is added first, so it has already thrown when the counting one's turn
        // comes.
        Application.logMessageReceivedThreaded += noisy;
        Application.logMessageReceivedThreaded += counting;
        try
        {
            Debug.Log("once");
        }
        finally
        {
            // Both listeners are removed even if logging throws, so they do not hear messages from
            // later tests.
            Application.logMessageReceivedThreaded -= noisy;
            Application.logMessageReceivedThreaded -= counting;
        }
        // Only "once" is counted: neither the echo logged inside the listener nor its exception
        // reaches the counting listener as a further message.
        Assert.Equal(1, heard);
    }

    [Fact]
    public void Application_reports_paths_version_and_an_unknown_platform_number()
    {
        Assert.Equal(Path.Combine(DataRoot, "data"), Application.persistentDataPath);
        Assert.Equal(Path.Combine(DataRoot, "package"), Application.streamingAssetsPath);
        Assert.Equal(Path.Combine(DataRoot, "app"), Application.dataPath);
        Assert.Equal("2.3.4", Application.version);
        Assert.DoesNotContain((int)Application.platform, new[] { 0, 1, 2, 7, 8, 11 });
        Application.OverrideReachability(NetworkReachability.NotReachable);
        try { Assert.Equal(NetworkReachability.NotReachable, Application.internetReachability); }
        finally { Application.OverrideReachability(null); }
        Handheld.Vibrate();
        Assert.True(Log.Has(LogType.Log, "Vibrate"));
    }

    [Fact]
    public void Keys_pressed_and_released_show_their_edges_for_one_frame()
    {
        Host.Input.ReportKey(KeyCode.Escape, true);
        Step();
        Assert.True(Input.GetKeyDown(KeyCode.Escape) && Input.GetKey(KeyCode.Escape) && !Input.GetKeyUp(KeyCode.Escape));
        Step();
        // The down edge is gone after one frame, while the held state stays until a release is
        // reported.
        Assert.True(!Input.GetKeyDown(KeyCode.Escape) && Input.GetKey(KeyCode.Escape));
        Host.Input.ReportKey(KeyCode.Escape, false);
        Step();
        Assert.True(Input.GetKeyUp(KeyCode.Escape) && !Input.GetKey(KeyCode.Escape));
        // pressed and released between two frames: both edges in the next frame
        Host.Input.ReportKey(KeyCode.Space, true);
        Host.Input.ReportKey(KeyCode.Space, false);
        Step();
        Assert.True(Input.GetKeyDown(KeyCode.Space) && Input.GetKeyUp(KeyCode.Space) && !Input.GetKey(KeyCode.Space));
        Step();
        Assert.False(Input.GetKeyUp(KeyCode.Space));
    }

    [Fact]
    public void Pointer_zero_is_the_mouse_and_other_pointers_are_touches()
    {
        Host.Input.ReportPointer(0, new Vector2(10, 20), pressed: true);
        Host.Input.ReportPointer(1, new Vector2(100, 100), pressed: true);
        Host.Input.ReportPointer(2, new Vector2(200, 200), pressed: true);
        Step();
        Assert.Equal(new Vector3(10, 20, 0), Input.mousePosition);
        Assert.True(Input.GetMouseButtonDown(0));
        // Three pointers are down, but pointer 0 counts as the mouse, which leaves pointers 1 and
        // 2 as touches.
        Assert.Equal(2, Input.touchCount);
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).phase);

        // Both touches are still held, yet with multi-touch off only finger 1 is reported. It
        // moved from (100, 100) to (110, 100), hence the delta of (10, 0).
        Input.multiTouchEnabled = false;
        Host.Input.ReportPointer(1, new Vector2(110, 100));
        Step();
        Assert.Equal(1, Input.touchCount);
        Assert.Equal(new Vector2(10, 0), Input.GetTouch(0).deltaPosition);
        Assert.Equal(TouchPhase.Moved, Input.GetTouch(0).phase);
    }

    [Fact]
    public void Touches_come_in_finger_order_and_an_ended_touch_is_reported_once_then_forgotten()
    {
        // The higher finger is reported first, so the order 3, 5 below cannot come from the order
        // of arrival.
        Host.Input.ReportPointer(5, new Vector2(50, 50), pressed: true);
        Host.Input.ReportPointer(3, new Vector2(30, 30), pressed: true);
        Step();
        Assert.Equal(new[] { 3, 5 }, Input.touches.Select(t => t.fingerId));

        Host.Input.ReportPointer(3, new Vector2(35, 30), pressed: false);
        Step();
        // Finger 5 had no report in this frame, so it is Stationary. Finger 3 moved and lifted at
        // once, and Ended wins over Moved.
        Assert.Equal(new[] { (3, TouchPhase.Ended), (5, TouchPhase.Stationary) }, Input.touches.Select(t => (t.fingerId, t.phase)));
        Step();
        Assert.Equal(new[] { 5 }, Input.touches.Select(t => t.fingerId));

        // A new touch on the forgotten finger starts afresh where it is pressed.
        Host.Input.ReportPointer(3, new Vector2(90, 10), pressed: true);
        Step();
        var again = Input.GetTouch(0);
        // The delta is zero although the finger was last seen at (35, 30), so no position is
        // carried over from the earlier touch.
        Assert.Equal((3, TouchPhase.Began, new Vector2(90, 10), Vector2.zero), (again.fingerId, again.phase, again.position, again.deltaPosition));
    }

    [Fact]
    public void Screen_settings_are_kept()
    {
        Screen.orientation = ScreenOrientation.AutoRotation;
        Screen.autorotateToPortrait = false;
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
        var changes = 0;
        // Subscribed after the orientation settings, so the count of 1 below covers the
        // full-screen switch and not the earlier changes.
        Screen.changed += () => changes++;
        Screen.fullScreen = true;
        Application.targetFrameRate = 30;
        Assert.Equal((1280, 720), (Screen.width, Screen.height));
        Assert.Equal(ScreenOrientation.AutoRotation, Screen.requestedOrientation);
        // The requested mode is kept apart from the reported one: auto-rotation on this 1280 by
        // 720 screen reads as LandscapeLeft.
        Assert.Equal(ScreenOrientation.LandscapeLeft, Screen.orientation);
        Assert.False(Screen.autorotateToPortrait);
        Assert.Equal(-1, Screen.sleepTimeout);
        Assert.True(Screen.fullScreen);
        Assert.Equal(1, changes);
        Assert.Equal(30, Application.targetFrameRate);
    }

    /// <summary>
    /// Sends a GET and steps the host until it finishes, since completion is seen through the host.
    /// Failing to finish within 30 seconds fails the test; a failed request does not, so callers
    /// check result and error themselves.
    /// </summary>
    private WebRequest Fetch(string url, CertificateHandler? handler = null)
    {
        var request = WebRequest.Get(url);
        request.certificateHandler = handler;
        var op = request.SendWebRequest();
        Assert.True(Host.RunUntil(() => op.isDone, timeout: TimeSpan.FromSeconds(30)));
        return request;
    }

    [Fact]
    public void The_loader_reads_file_urls_and_plain_paths()
    {
        // The name holds characters that matter in a URL: '#' would start a fragment and '%' an
        // escape. AbsoluteUri escapes them, whereas the other two forms pass them raw, and all
        // three must find the file.
        var folder = Path.Combine(DataRoot, "package", "带 空格 #1 100%");
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, "ChannelId.txt");
        // The three leading bytes are the UTF-8 byte order mark, which text must drop and bytes
        // must keep.
        File.WriteAllBytes(file, new byte[] { 0xEF, 0xBB, 0xBF }.Concat(Encoding.UTF8.GetBytes("渠道1")).ToArray());

        foreach (var url in new[] { new Uri(file).AbsoluteUri, "file://" + file, file })
        {
            var r = Fetch(url);
            Assert.Null(r.error);
            Assert.Equal(WebRequestResult.Success, r.result);
            Assert.Equal("渠道1", r.text);
            // 3 bytes of mark, then two characters of 3 bytes each and a one-byte digit.
            Assert.Equal(3 + 7, r.bytes.Length);
        }
    }

    [Theory]
    [InlineData("file:///no/such/folder/missing.abdata")]
    [InlineData("/no/such/folder/missing.abdata")]
    public void A_missing_file_is_an_error_text(string url)
    {
        var r = Fetch(url);
        Assert.Equal(WebRequestResult.ConnectionError, r.result);
        Assert.Contains("missing.abdata", r.error);
        Assert.Empty(r.bytes);
    }

    [Fact]
    public async Task The_loader_speaks_http_and_reports_error_statuses()
    {
        using var server = new TinyHttpServer();
        // The server answers exactly two requests, matching the two fetches below; with fewer, the
        // final await would time out.
        var serving = server.ServeAsync(2, path => path == "/ok" ? (200, "fine") : (404, "nothing here"));
        var ok = Fetch(server.Url + "ok");
        Assert.Null(ok.error);
        Assert.Equal((200L, "fine"), (ok.responseCode, ok.text));
        var missing = Fetch(server.Url + "missing");
        Assert.Equal(WebRequestResult.ProtocolError, missing.result);
        Assert.Equal(404, missing.responseCode);
        Assert.Contains("404", missing.error);
        // The body of an error response stays readable beside the error text.
        Assert.Equal("nothing here", missing.text);
        await serving.WaitAsync(TimeSpan.FromSeconds(30));
    }

    [Fact]
    public void Connection_refused_is_an_error_text()
    {
        // Port 0 lets the system pick a free port. Once the listener stops, nothing accepts there,
        // so connecting is refused.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        var r = Fetch($"http://127.0.0.1:{port}/");
        Assert.Equal(WebRequestResult.ConnectionError, r.result);
        Assert.False(string.IsNullOrEmpty(r.error));
    }
}

/// <summary>A minimal HTTP/1.1 server on a loopback socket: one request per connection.</summary>
internal sealed class TinyHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);

    /// <summary>
    /// Listening begins here because the real port, which Url needs, is known only after the start.
    /// </summary>
    public TinyHttpServer() => _listener.Start();

    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";

    /// <summary>
    /// Handles connections one after another and completes after the given number. The answer
    /// function receives the request path and returns a status and a body.
    /// </summary>
    public async Task ServeAsync(int requests, Func<string, (int Status, string Body)> answer)
    {
        for (var i = 0; i < requests; i++)
        {
            using var client = await _listener.AcceptTcpClientAsync();
            var stream = client.GetStream();
            var reader = new StreamReader(stream, Encoding.ASCII);
            var requestLine = await reader.ReadLineAsync() ?? "";
            // Skips the headers up to the blank line that ends them. A request body would not be
            // read, which is enough for GET.
            while (!string.IsNullOrEmpty(await reader.ReadLineAsync())) { }
            // The path is the second word of the request line: "GET /ok HTTP/1.1" gives "/ok".
            var (status, body) = answer(requestLine.Split(' ')[1]);
            var bytes = Encoding.UTF8.GetBytes(body);
            // The length counts encoded bytes rather than characters, as the client relies on it
            // to find the end of the body.
            var head = $"HTTP/1.1 {status} {(status == 200 ? "OK" : "Not Found")}\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
            await stream.WriteAsync(bytes);
        }
    }

    public void Dispose() => _listener.Stop();
}
