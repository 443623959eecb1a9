using System.Diagnostics;
using ioframework;

namespace Pivra.Developer;

/// <summary>One message as the inspector lists it.</summary>
internal sealed record WatchedMessage(
    bool Outgoing, Session.Pattern Pattern, int Serial, ushort Err, int Size, DateTime Time, byte[]? Payload)
{
    /// <summary>The payload decoded as text, once the inspector has asked for it.</summary>
    public string? Decoded { get; set; }
}

/// <summary>A request sent and not yet answered.</summary>
internal readonly record struct InFlightRequest(int Serial, long SentAtMs);

/// <summary>What the inspector reads of one connection at one moment.</summary>
internal sealed record ConnectionFigures(
    long MessagesOut, long BytesOut, long MessagesIn, long BytesIn, int? LagMs,
    InFlightRequest[] InFlight, WatchedMessage[] LastOut, WatchedMessage[] LastIn);

/// <summary>
/// Watches the messages of one connection (all its sessions, one after another) on the loop
/// thread: totals each way, pings until their pongs (the lag), requests until their responses, and
/// the last messages each way other than pings and pongs. The main thread reads a copy through <see cref="Read"/>.
/// </summary>
internal sealed class ConnectionWatch : IMessageObserver
{
    /// <summary>How many messages of each way are kept.</summary>
    public const int Kept = 6;

    /// <summary>The most payload bytes kept of one message for decoding.</summary>
    public const int KeptPayload = 16 * 1024;

    private readonly object _lock = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Dictionary<int, long> _requests = new();
    private readonly Dictionary<int, long> _pings = new();
    private readonly Queue<WatchedMessage> _out = new(), _in = new();
    private Session? _session;
    private long _messagesOut, _bytesOut, _messagesIn, _bytesIn;
    private int? _lag;

    public ConnectionWatch(string tag) => Tag = tag;

    public string Tag { get; }

    public long NowMs => _clock.ElapsedMilliseconds;

    public void Sent(Session session, Session.Pattern pattern, int serial, ushort err, byte[]? payload, int size)
    {
        lock (_lock)
        {
            Follow(session);
            _messagesOut++;
            _bytesOut += size;
            if (pattern == Session.Pattern.Request) _requests[serial] = NowMs;
            else if (pattern == Session.Pattern.Ping) _pings[serial] = NowMs;
            if (!IsKeepAlive(pattern)) Keep(_out, new WatchedMessage(true, pattern, serial, err, size, DateTime.Now, Copy(payload)));
        }
    }

    public void Received(Session session, Session.Pattern pattern, int serial, ushort err, byte[]? payload, int size)
    {
        lock (_lock)
        {
            Follow(session);
            _messagesIn++;
            _bytesIn += size;
            if (pattern == Session.Pattern.Response) _requests.Remove(serial);
            else if (pattern == Session.Pattern.Pong && _pings.Remove(serial, out var sentAt)) _lag = (int)(NowMs - sentAt);
            if (!IsKeepAlive(pattern)) Keep(_in, new WatchedMessage(false, pattern, serial, err, size, DateTime.Now, Copy(payload)));
        }
    }

    public ConnectionFigures Read()
    {
        lock (_lock)
        {
            return new ConnectionFigures(_messagesOut, _bytesOut, _messagesIn, _bytesIn, _lag,
                _requests.Select(r => new InFlightRequest(r.Key, r.Value)).OrderBy(r => r.SentAtMs).ToArray(),
                _out.Reverse().ToArray(), _in.Reverse().ToArray());
        }
    }

    /// <summary>A new session answers none of the old one's requests and pings.</summary>
    private void Follow(Session session)
    {
        if (ReferenceEquals(session, _session)) return;
        _session = session;
        _requests.Clear();
        _pings.Clear();
    }

    /// <summary>Pings and pongs show as the lag and in the totals; the lists keep the scripts' messages.</summary>
    private static bool IsKeepAlive(Session.Pattern pattern) => pattern is Session.Pattern.Ping or Session.Pattern.Pong;

    private static void Keep(Queue<WatchedMessage> queue, WatchedMessage message)
    {
        queue.Enqueue(message);
        while (queue.Count > Kept) queue.Dequeue();
    }

    private static byte[]? Copy(byte[]? payload) =>
        payload is null || payload.Length == 0 ? null : payload.AsSpan(0, Math.Min(payload.Length, KeptPayload)).ToArray();
}
