using System.Net.Sockets;

namespace ioframework;

/// <summary>
/// One live TCP connection: keeps one receive in flight, cuts the incoming bytes into frames and
/// messages, answers pings, matches responses to requests by serial, hands pushes and requests to its
/// dispatcher and frames outgoing messages. It closes exactly once.
/// </summary>
/// <remarks>
/// Where the loop has a poller (Linux) the loop thread receives itself; otherwise socket
/// completions only copy bytes and post jobs. Every dispatcher call and all request and ping
/// bookkeeping run on the loop thread.
/// </remarks>
public sealed partial class Session
{
    // The session's own names for the framing's sizes; WireFormat holds them.
    public const ushort PackageMaxSize = WireFormat.MaxFrameLength;
    public const int HeaderSize = WireFormat.LengthSize;
    public const int PatternSize = WireFormat.PatternSize;
    public const int SerialSize = WireFormat.SerialSize;
    public const int ErrorNoSize = WireFormat.ErrorNoSize;

    /// <summary>What one receive may read: bytes of a frame are copied out as they arrive, so a frame need not fit.</summary>
    public const ushort ReceiveBufferSize = 4096;

    /// <summary>
    /// The default bound on bytes waiting to be sent: room for two messages of the largest size, so
    /// a peer that reads normally never meets it, while one that stops reading cannot make us hold
    /// its replies without end.
    /// </summary>
    public const int DefaultMaxPendingSendBytes = 2 * 1024 * 1024;

    /// <summary>The kind of a message, its first byte.</summary>
    public enum Pattern : byte
    {
        Push = 0,
        Request = 1,
        Response = 2,
        Ping = 3,
        Pong = 4,
        Sub = 5,
        Unsub = 6,
        Pub = 7,
    }

    /// <summary>A ping waiting for its pong: when it was sent (session clock) and who wants the lag.</summary>
    public readonly record struct PingInfo(long PingTime, Action<int>? Callback);

    // Who hears of this session's events, and the loop all of its jobs run on.
    private readonly IDispatcher _dispatcher;
    private readonly Loop _loop;

    // Loop thread: requests sent and waiting for their response, by serial, with who wants the answer.
    private readonly Dictionary<ushort, Action<Result>?> _requests = new();
    // Loop thread: pings sent and waiting for their pong, by ping serial.
    private readonly Dictionary<byte, PingInfo> _pings = new();
    // Loop thread: the frame contents received so far of the message under way, in order.
    private readonly List<byte[]> _slices = new();
    // The loop's clock when the session was made: the zero of the session clock.
    private readonly long _createdAt;

    // The receive operation where the loop has no poller; disposed at close.
    private readonly SocketAsyncEventArgs _receiveAsyncEventArgs = new();
    // Jobs and handlers made once, so receiving and sending allocate none per message.
    private readonly DrainJob _drainJob;
    private readonly ReceiveJob _receiveJob;
    private readonly Action _onReadable;
    private readonly EventHandler<SocketAsyncEventArgs> _sendCompleted;

    // The send state, shared by the loop, the socket's completion threads and a closing thread.
    private readonly object _sendLock = new();
    // From the first send until the loop has reported it and nothing is queued behind it.
    private bool _sending;
    // A send operation is in the socket now.
    private bool _sendInSocket;
    // Messages framed while a send was under way; they leave together in the next send.
    private List<QueuedSend>? _queuedSends;
    private long _queuedBytes;
    private long _inSocketBytes;

    // 1 while closed (and before Start), 0 while open; the one switch that makes the close happen once.
    private int _closeFlag = 1;
    // What the socket reads into and what cuts frames out of it; both dropped at close.
    private Extractor? _extractor = new(PackageMaxSize);
    private CircularBuffer? _receiveBuffer = new(ReceiveBufferSize);
    // Session clock when the last whole message arrived (keep-alive reads it).
    private long _lastResponseTime;
    // Session clock when the bytes of an unfinished message began to arrive; -1 while none is under way.
    private long _unfinishedSince = -1;
    // The owner's log, when it gave one.
    private ILog? _log;
    // The last serials given to a request and to a ping; they wrap around.
    private ushort _serialSeed;
    private byte _pingSerialSeed;

    public Session(Socket socket, ushort id, IDispatcher? dispatcher) : this(socket, id, dispatcher, Loop.Ins)
    {
    }

    /// <summary>A session whose jobs run on <paramref name="loop"/> instead of <see cref="Loop.Ins"/> (a server in the same process as a client).</summary>
    public Session(Socket socket, ushort id, IDispatcher? dispatcher, Loop loop)
    {
        _loop = loop ?? throw new ArgumentNullException(nameof(loop));
        _createdAt = _loop.ElapsedMilliseconds;
        UnderlineSocket = socket;
        Id = id;
        _dispatcher = dispatcher ?? new DefaultDispatcher();
        _receiveAsyncEventArgs.Completed += OnReceiveCompleted;
        _drainJob = new DrainJob(this);
        _receiveJob = new ReceiveJob(this);
        _onReadable = () => _loop.Enqueue(_receiveJob);
        _sendCompleted = OnSendCompleted;
    }

    public ushort Id { get; }

    public string Name => "Session:" + Id;

    public Socket? UnderlineSocket { get; set; }

    /// <summary>Free for the owner; the framework never reads it.</summary>
    public object? UserData { get; set; }

    /// <summary>Sees every whole message sent and received; none unless a tool asks. Set it before <see cref="Start"/>.</summary>
    public IMessageObserver? Observer { get; set; }

    /// <summary>Pings sent minus pongs received, never below 0.</summary>
    public int KeepAliveCounter { get; set; }

    /// <summary>Milliseconds since the last complete message arrived, or the session's age before that.</summary>
    public long ElapsedSinceLastResponse => Clock - _lastResponseTime;

    /// <summary>
    /// Loop thread: milliseconds since the bytes of a message that has not been completed began to
    /// arrive (counted from the drain that first saw them); 0 while no message is under way.
    /// </summary>
    public long UnfinishedMessageAge => _unfinishedSince < 0 ? 0 : Math.Max(1, Clock - _unfinishedSince);

    /// <summary>
    /// The most bytes that may wait to be sent (in the socket and queued behind it). A message that
    /// would pass it is refused and the session closes with <see cref="SessionCloseReason.WriteError"/>,
    /// dropping what was waiting. Set it before <see cref="Start"/>.
    /// </summary>
    public int MaxPendingSendBytes { get; set; } = DefaultMaxPendingSendBytes;

    /// <summary>
    /// The most bytes of frames of one unfinished message this session holds; a frame that would
    /// pass it closes the session with <see cref="SessionCloseReason.PackError"/>. Set it before <see cref="Start"/>.
    /// </summary>
    public int MaxUnfinishedMessageBytes { get; set; } = WireFormat.MaxMessageSize;

    /// <summary>Shared with other sessions: what all of them together may hold of unfinished messages; none when null. Set it before <see cref="Start"/>.</summary>
    public ByteBudget? UnfinishedMessageBudget { get; set; }

    /// <summary>Where this session's own lines go; <see cref="Logger.Ins"/> unless the owner gives another.</summary>
    public ILog Log
    {
        get => _log ?? Logger.Ins;
        set
        {
            _log = value;
            if (_extractor is { } extractor) extractor.Log = value;
        }
    }

    /// <summary>The session clock: milliseconds of the loop's clock since the session was made.</summary>
    private long Clock => _loop.ElapsedMilliseconds - _createdAt;

    /// <summary>The remote IPv4 address without the port; empty for IPv6 or without a connected socket.</summary>
    public string RemoteIp
    {
        get
        {
            string? text;
            try
            {
                text = UnderlineSocket?.RemoteEndPoint?.ToString();
            }
            catch (Exception)
            {
                return string.Empty;
            }
            if (text is null) return string.Empty;
            var parts = text.Split(':', StringSplitOptions.RemoveEmptyEntries);
            return parts.Length == 2 ? parts[0] : string.Empty;
        }
    }

    /// <summary>True once the session has closed (or before it started).</summary>
    public bool IsClosed => Volatile.Read(ref _closeFlag) == 1;

    /// <remarks>
    /// The open is reported before the first receive starts: that receive can fail at once and
    /// close the session, and a dispatcher must never hear of an open after the close it caused.
    /// </remarks>
    public void Start()
    {
        Interlocked.Exchange(ref _closeFlag, 0);
        try
        {
            _dispatcher.OnOpen(this);
        }
        finally
        {
            ReceiveNext();
        }
    }

    public void Close(SessionCloseReason reason) => TryClose(reason);

    /// <summary>Closes the session unless it is already closed; true for the call that closed it.</summary>
    public bool TryClose(SessionCloseReason reason)
    {
        if (Interlocked.CompareExchange(ref _closeFlag, 1, 0) != 0) return false;

        SendQueuedBeforeClose();
        var socket = UnderlineSocket;
        try
        {
            socket?.Shutdown(SocketShutdown.Both);
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.NotConnected)
        {
            // the connection is already gone (the peer reset it): nothing is left to shut down
        }
        catch (Exception e)
        {
            Log.Exception("Close", e);
        }
        finally
        {
            socket?.Close();
        }

        _receiveBuffer = null;
        UnderlineSocket = null;
        _extractor = null;
        _receiveAsyncEventArgs.Dispose();
        _loop.Enqueue(() =>
        {
            LeavePoller();
            ReleaseSlices();
            _dispatcher.OnClose(this, reason);
        });
        return true;
    }

    /// <summary>Starts the next receive; the same as the receive loop's own step.</summary>
    public void WakeupReceive() => ReceiveNext();
}
