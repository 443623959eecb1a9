using System.Net;
using System.Net.Sockets;

namespace ioframework;

/// <summary>
/// The connecting side: resolves the host (IPv6 preferred), connects, wraps the connection in a
/// <see cref="ioframework.Session"/>, keeps it alive with pings and reconnects after a loss when
/// auto reconnect is on. Everything but the first <see cref="Start"/> runs on the thread of the configured loop.
/// </summary>
public sealed partial class Client
{
    private readonly IDispatcher _dispatcher;
    private readonly Scheduler _scheduler = new();
    private readonly Config _config;
    private readonly Loop _loop;
    private readonly Action _keepAlive;
    private readonly Action _reconnect;
    private Socket? _underlineSocket;
    private SocketAsyncEventArgs? _connectEvent;
    private bool _stopped = true; // until the first Start

    // Bumped by every Stop, so that a failure report of an attempt that was given up schedules nothing.
    private int _attempt;

    public Client(Config cfg)
    {
        if (cfg is null) throw new ArgumentNullException(null, "Config is null.");
        _config = cfg;
        _loop = cfg.Loop ?? throw new ArgumentNullException(null, "Config.Loop is null.");
        _keepAlive = KeepAlive;
        _reconnect = Reconnect;
        _dispatcher = new InternalDispatcher(cfg.Dispatcher ?? new DefaultDispatcher(),
            (Action<Session, SessionCloseReason>)OnSessionClosed);
        Logger.Ins.Debug("TcpClient : {0}:{1}", Host, Port);
    }

    public string? Host => _config.Host;
    public int Port => _config.Port;
    public uint ReconnectDelay => _config.ReconnectDelay;
    public uint KeepAliveInterval => _config.KeepAliveInterval;
    public uint KeepAliveCountDeadLine => _config.KeepAliveCountDeadLine;
    public bool AutoReconnectEnabled => _config.AutoReconnectEnabled;

    public IPAddress? Address { get; private set; }
    public IPEndPoint? EndPoint { get; private set; }

    /// <summary>The current session; once closed it stays here until the next <see cref="Stop"/> or <see cref="Start"/>.</summary>
    public Session? Session { get; private set; }

    /// <summary>Resolves host names; the system's name resolution unless replaced.</summary>
    internal Func<string, IPAddress[]> HostLookup { get; set; } = Dns.GetHostAddresses;

    public override string ToString() => $"{Host}:{Port}";

    /// <summary>Drops any current connection and begins a new connect attempt. Blocks for the name resolution.</summary>
    public void Start()
    {
        Drop();
        if (!ParseAddress())
        {
            var attempt = _attempt;
            var message = $"Parse address {Host}:{Port} failed.";
            _loop.Enqueue(() => OnError(message, attempt == _attempt));
            return;
        }
        if (string.IsNullOrEmpty(Host) || Port == 0)
            throw new InvalidOperationException("Address must be setted before start!");

        if (_loop.Poller is not null)
        {
            _underlineSocket = SocketExt.CreateTcpSocket(Address!.AddressFamily);
            _stopped = false;
            ConnectOnLoop(_underlineSocket);
            return;
        }
        var connectEvent = new SocketAsyncEventArgs();
        connectEvent.Completed += OnConnectCompleted;
        var socket = SocketExt.CreateTcpSocket(Address!.AddressFamily);
        connectEvent.UserToken = socket;
        _connectEvent = connectEvent;
        _underlineSocket = socket;
        Connect(socket, connectEvent);
        _stopped = false;
    }

    public void Reconnect() => Start();

    /// <summary>Ends the current connection and attempt; a stopped client does not reconnect by itself.</summary>
    public void Stop()
    {
        _loop.AssertOwnThread("Client.Stop");
        if (Drop()) Logger.Ins.Debug("Client stopped!");
    }

    /// <summary>Ends the current connection and attempt; false when there was none (never started, or stopped already).</summary>
    private bool Drop()
    {
        _attempt++;
        _scheduler.Stop(_reconnect);
        if (_stopped) return false;
        _stopped = true;
        _scheduler.Stop(_keepAlive);

        _connectEvent?.Dispose();
        _connectEvent = null;
        if (Session is { } session)
        {
            Session = null;
            session.Close(SessionCloseReason.Stop);
        }
        // A connect still under way is abandoned; closing its socket ends it.
        AbandonConnect();
        _underlineSocket?.Dispose();
        _underlineSocket = null;
        return true;
    }

    /// <summary>Resolves <see cref="Host"/>: a literal address as it is, else the first IPv6 address of the name, else its first IPv4 one.</summary>
    public bool ParseAddress()
    {
        try
        {
            if (!IPAddress.TryParse(Host, out var address))
            {
                var addresses = HostLookup(Host!);
                if (Enumerable.IsNullOrEmpty(addresses)) return false;
                address = PickAddress(addresses)
                    ?? throw new SocketException((int)SocketError.AddressFamilyNotSupported);
            }
            EndPoint = new IPEndPoint(address, Port);
            Address = address;
            Logger.Ins.Debug("ParseAddress : {0} : {1}", address.AddressFamily.ToString(), address.ToString());
            return true;
        }
        catch (Exception e)
        {
            Logger.Ins.Exception("ParseAddress", e);
            return false;
        }
    }

    /// <summary>The first IPv6 address of the list, else its first IPv4 address, else none.</summary>
    public static IPAddress? PickAddress(IEnumerable<IPAddress> addresses)
    {
        IPAddress? v4 = null;
        foreach (var address in addresses)
        {
            if (address.AddressFamily == AddressFamily.InterNetworkV6) return address;
            if (v4 is null && address.AddressFamily == AddressFamily.InterNetwork) v4 = address;
        }
        return v4;
    }

    private void Connect(Socket socket, SocketAsyncEventArgs connectEvent)
    {
        connectEvent.RemoteEndPoint = EndPoint;
        try
        {
            if (!socket.ConnectAsync(connectEvent)) OnConnectCompleted(socket, connectEvent);
        }
        catch (Exception e)
        {
            // Reported like a connect that completed with an error, so that the retry pacing holds.
            var error = e is SocketException se ? se.SocketErrorCode : SocketError.SocketError;
            var attempt = _attempt;
            _loop.Enqueue(() =>
            {
                if (!ReferenceEquals(connectEvent, _connectEvent)) return;
                FinishAttempt(connectEvent);
                OnError($"Connection failed, detail {error}", attempt == _attempt);
            });
        }
    }

    // Socket-completion thread: only hands the outcome to the loop.
    private void OnConnectCompleted(object? sender, SocketAsyncEventArgs e) => _loop.Enqueue(HandleConnectCompletion, e);

    private void HandleConnectCompletion(SocketAsyncEventArgs e)
    {
        var socket = (Socket)e.UserToken!;
        if (!ReferenceEquals(e, _connectEvent))
        {
            // An attempt that Stop or a restart gave up: its socket is nobody's now.
            socket.Dispose();
            e.Dispose();
            return;
        }

        var error = e.SocketError;
        FinishAttempt(e);
        if (error == SocketError.Success)
        {
            HandleConnection(socket);
        }
        else
        {
            socket.Dispose();
            OnError($"Connection failed, detail {error}", true);
        }
    }

    private void FinishAttempt(SocketAsyncEventArgs e)
    {
        _connectEvent = null;
        _underlineSocket = null;
        e.Dispose();
    }

    private void HandleConnection(Socket sock)
    {
        Session = new Session(sock, 0, _dispatcher, _loop) { MaxPendingSendBytes = _config.MaxPendingSendBytes, Observer = _config.Observer };
        Session.Start();
        _scheduler.Invoke(_keepAlive, KeepAliveInterval, KeepAliveInterval);
    }

    private void KeepAlive()
    {
        var session = Session;
        if (session is null) return;
        if (session.KeepAliveCounter > (long)KeepAliveCountDeadLine)
        {
            session.Close(SessionCloseReason.ClosedByRemotePeer);
            return;
        }
        if (session.ElapsedSinceLastResponse > KeepAliveInterval)
            session.Ping(null);
    }

    private void OnSessionClosed(Session session, SessionCloseReason reason)
    {
        // Only the current session's close matters: one closed by Stop or a restart has been let go.
        if (!ReferenceEquals(session, Session)) return;
        if (!_stopped && AutoReconnectEnabled) _scheduler.Invoke(_reconnect, ReconnectDelay);
        _scheduler.Stop(_keepAlive);
    }

    private void OnError(string msg, bool current)
    {
        _dispatcher.OnError(msg);
        if (current && AutoReconnectEnabled) _scheduler.Invoke(_reconnect, ReconnectDelay);
    }
}
