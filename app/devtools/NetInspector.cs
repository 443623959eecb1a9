/*
 * Turns each connection's traffic figures into indented overlay lines. Watch hands out the
 * observer that gathers a tag's figures and keeps it under that tag; Build later walks the running
 * connections and looks the observer up again, so Watch has to come before a connection can show
 * more than a single dim line. Describe takes one reading per connection and passes it on: Rates
 * compares it with an earlier reading kept for the tag, and Message adds the payload text, decoded
 * in the VM through the script side. Both dictionaries are keyed by tag and used without a lock.
 */
using System.Globalization;
using System.Net;
using ioframework;
using NetClient = ioframework.Client;

namespace Pivra.Developer;

/// <summary>
/// The network inspector: every connection the scripts started, by tag, with its state, remote
/// address, lag, keep-alive counter, messages and bytes per second each way, the requests in
/// flight and the last messages each way, decoded when the scripts named the tag's "pb" types.
/// </summary>
internal sealed class NetInspector
{
    private readonly Dictionary<string, ConnectionWatch> _watches = new(StringComparer.Ordinal);
    /// <summary>
    /// Per tag, the reading that opened the current measuring window, its time on the watch's
    /// millisecond clock, and the text shown until the window is a second long.
    /// </summary>
    private readonly Dictionary<string, (long At, ConnectionFigures Figures, string Rates)> _rates = new(StringComparer.Ordinal);

    /// <summary>A watcher for the connection <paramref name="tag"/> being started (main thread).</summary>
    public IMessageObserver Watch(string tag)
    {
        var watch = new ConnectionWatch(tag);
        _watches[tag] = watch;
        // The kept reading came from the previous watch; subtracting it from the new watch's
        // counters would give meaningless rates.
        _rates.Remove(tag);
        return watch;
    }

    public void Build(List<OverlayLine> lines, IEnumerable<KeyValuePair<string, NetClient>> connections, ScriptSide? side)
    {
        var any = false;
        foreach (var (tag, client) in connections)
        {
            any = true;
            if (!_watches.TryGetValue(tag, out var watch))
            {
                lines.Add(new OverlayLine($"{tag}  (started before the tools were watching)", OverlayLine.Dim));
                continue;
            }
            Describe(lines, tag, client, watch, side);
        }
        if (!any) lines.Add(new OverlayLine("No connections. The scripts start them with IO.Launcher.Start.", OverlayLine.Dim));
    }

    private void Describe(List<OverlayLine> lines, string tag, NetClient client, ConnectionWatch watch, ScriptSide? side)
    {
        var figures = watch.Read();
        var session = client.Session;
        // No session yet counts as connecting, which below gets the same colour as closed; only
        // open is shown as good.
        var state = session is null ? "connecting" : session.IsClosed ? "closed" : "open";
        var lag = figures.LagMs is { } ms ? ms + " ms" : "-";
        lines.Add(new OverlayLine($"{tag}  {state}  {Remote(client, session)}  lag {lag}  keep-alive {session?.KeepAliveCounter ?? 0}",
            state == "open" ? OverlayLine.Good : OverlayLine.Bad));
        lines.Add(new OverlayLine(Rates(tag, watch, figures), OverlayLine.Plain, 1));
        lines.Add(new OverlayLine($"totals: out {figures.MessagesOut} messages {figures.BytesOut} B, in {figures.MessagesIn} messages {figures.BytesIn} B",
            OverlayLine.Dim, 1));
        // The age needs NowMs and SentAtMs on the same clock: sent at 4000 and read at 6500 shows
        // "2.5 s".
        var inFlight = figures.InFlight.Length == 0
            ? "none"
            : string.Join("  ", figures.InFlight.Select(r => $"#{r.Serial} {(watch.NowMs - r.SentAtMs) / 1000.0:0.0} s"));
        lines.Add(new OverlayLine("requests in flight: " + inFlight, OverlayLine.Plain, 1));
        var names = DevTools.TypesOf(tag);
        lines.Add(new OverlayLine("sent" + (names is null ? " (no message types named: Pivra.DevTools.MessageTypes)" : ""), OverlayLine.Title, 1));
        foreach (var m in figures.LastOut) Message(lines, m, names, side);
        lines.Add(new OverlayLine("received", OverlayLine.Title, 1));
        foreach (var m in figures.LastIn) Message(lines, m, names, side);
    }

    /// <summary>
    /// The socket can be disposed while its end point is being read, so that exception is
    /// swallowed. Then, as with no session or no IP end point, the client's own host and port are
    /// shown.
    /// </summary>
    private static string Remote(NetClient client, Session? session)
    {
        try
        {
            if (session?.UnderlineSocket?.RemoteEndPoint is IPEndPoint remote) return remote.ToString();
        }
        catch (ObjectDisposedException) { }
        return $"{client.Host}:{client.Port}";
    }

    /// <summary>Messages and bytes per second each way, measured over the last second or more.</summary>
    private string Rates(string tag, ConnectionWatch watch, ConnectionFigures now)
    {
        var at = watch.NowMs;
        if (!_rates.TryGetValue(tag, out var last))
        {
            _rates[tag] = (at, now, "per second: measuring");
            return "per second: measuring";
        }
        // The kept reading stays put until a full second has passed; replacing it on every call
        // would keep the window from ever filling when calls come quickly. With 40 messages kept
        // at 10000, a call at 10400 repeats the old text, and one at 11250 with 50 messages gives
        // 10 / 1.25 = 8.0.
        if (at - last.At < 1000) return last.Rates;
        var seconds = (at - last.At) / 1000.0;
        var text = string.Create(CultureInfo.InvariantCulture,
            $"per second: out {(now.MessagesOut - last.Figures.MessagesOut) / seconds:0.0} messages {(now.BytesOut - last.Figures.BytesOut) / seconds:0} B, " +
            $"in {(now.MessagesIn - last.Figures.MessagesIn) / seconds:0.0} messages {(now.BytesIn - last.Figures.BytesIn) / seconds:0} B");
        _rates[tag] = (at, now, text);
        return text;
    }

    private static void Message(List<OverlayLine> lines, WatchedMessage m, MessageTypeNames? names, ScriptSide? side)
    {
        var serial = m.Pattern is Session.Pattern.Request or Session.Pattern.Response or Session.Pattern.Ping or Session.Pattern.Pong
            ? " #" + m.Serial : "";
        var err = m.Pattern == Session.Pattern.Response ? " err " + m.Err : "";
        lines.Add(new OverlayLine($"{m.Time:HH:mm:ss.fff}  {m.Pattern}{serial}{err}  {m.Size} B",
            m.Err == 0 ? OverlayLine.Plain : OverlayLine.Bad, 2));
        // The type is null for pings, pongs and outgoing responses, and for a kind the scripts
        // left unnamed; such messages keep just their header line.
        if (m.Payload is null || side is null || TypeOf(m, names) is not { } type) return;
        // The text is kept on the message, so later builds don't call into Lua for it again, and
        // that includes a "(not decoded: …)" text. A null result isn't kept, so a type "pb"
        // doesn't know yet is tried again on the next build.
        m.Decoded ??= side.Decode(type, m.Payload);
        if (m.Decoded is null) return;
        foreach (var line in m.Decoded.Split('\n')) lines.Add(new OverlayLine(line, OverlayLine.Printed, 3));
    }

    /// <summary>What the scripts send is of the request type; answers of the reply type; pushes from the server of the push type.</summary>
    private static string? TypeOf(WatchedMessage m, MessageTypeNames? names) => (m.Outgoing, m.Pattern) switch
    {
        (true, Session.Pattern.Request or Session.Pattern.Push) => names?.Request,
        (false, Session.Pattern.Response) => names?.Reply,
        (false, Session.Pattern.Push) => names?.Push,
        _ => null,
    };
}
