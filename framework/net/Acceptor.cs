using System.Net;
using System.Net.Sockets;

namespace ioframework;

/// <summary>
/// The listening side of the protocol: accepts TCP connections on an end point and runs each in a
/// <see cref="Session"/> with the given dispatcher, so both ends share the same session code.
/// </summary>
public sealed class Acceptor : IDisposable
{
    private readonly IPEndPoint _endPoint;
    private readonly int _backlog;
    private readonly SessionTracker _tracker;
    private readonly Loop _loop;
    private readonly object _lock = new();
    private readonly HashSet<Session> _sessions = new();
    private Socket? _listener;
    private volatile bool _stopped;
    private ushort _lastId;

    /// <param name="loop">where the sessions' jobs run; <see cref="Loop.Ins"/> when absent.</param>
    public Acceptor(IPEndPoint endPoint, IDispatcher? dispatcher, Loop? loop = null, int backlog = 512)
    {
        _loop = loop ?? Loop.Ins;
        _endPoint = endPoint ?? throw new ArgumentNullException(nameof(endPoint));
        _backlog = backlog;
        _tracker = new SessionTracker(this, dispatcher ?? new DefaultDispatcher());
    }

    /// <summary>The end point listened on, with the actual port once started (port 0 picks a free one).</summary>
    public IPEndPoint LocalEndPoint => (IPEndPoint?)_listener?.LocalEndPoint ?? _endPoint;

    /// <summary>Sessions accepted and not yet closed.</summary>
    public int SessionCount
    {
        get { lock (_lock) return _sessions.Count; }
    }

    /// <summary>Binds, listens and starts accepting. Callable from any thread.</summary>
    public void Start()
    {
        if (_listener is not null) throw new InvalidOperationException("The acceptor is already started.");
        var listener = new Socket(_endPoint.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            if (_endPoint.AddressFamily == AddressFamily.InterNetworkV6 && _endPoint.Address.Equals(IPAddress.IPv6Any))
                listener.DualMode = true;
            listener.Bind(_endPoint);
            listener.Listen(_backlog);
        }
        catch
        {
            listener.Dispose();
            throw;
        }
        _listener = listener;

        var acceptEvent = new SocketAsyncEventArgs();
        acceptEvent.Completed += (_, e) =>
        {
            if (HandleAccept(e)) AcceptNext(listener, e);
        };
        AcceptNext(listener, acceptEvent);
    }

    /// <summary>Stops listening and closes every open session with <see cref="SessionCloseReason.Stop"/>. Callable from any thread.</summary>
    public void Stop()
    {
        if (_stopped) return;
        _stopped = true;
        _listener?.Dispose();

        Session[] open;
        lock (_lock) open = _sessions.ToArray();
        foreach (var session in open) session.Close(SessionCloseReason.Stop);
    }

    public void Dispose() => Stop();

    private void AcceptNext(Socket listener, SocketAsyncEventArgs e)
    {
        while (true)
        {
            e.AcceptSocket = null;
            bool pending;
            try
            {
                pending = listener.AcceptAsync(e);
            }
            catch (ObjectDisposedException)
            {
                e.Dispose();
                return;
            }
            if (pending) return;
            if (!HandleAccept(e)) return;
        }
    }

    /// <summary>Socket-completion thread: hands an accepted socket to the loop. False when accepting is over.</summary>
    private bool HandleAccept(SocketAsyncEventArgs e)
    {
        if (_stopped)
        {
            e.AcceptSocket?.Dispose();
            e.Dispose();
            return false;
        }
        if (e.SocketError != SocketError.Success)
        {
            Logger.Ins.Warn("Accept on {0} failed, detail {1}", _endPoint, e.SocketError.ToString());
            return true;
        }

        var socket = e.AcceptSocket!;
        socket.NoDelay = true;
        _loop.Enqueue(OpenSession, socket);
        return true;
    }

    private void OpenSession(Socket socket)
    {
        if (_stopped)
        {
            socket.Dispose();
            return;
        }
        var session = new Session(socket, ++_lastId, _tracker, _loop);
        lock (_lock) _sessions.Add(session);
        session.Start();
    }

    /// <summary>Forwards to the acceptor's dispatcher and forgets each session once it has closed.</summary>
    private sealed class SessionTracker(Acceptor acceptor, IDispatcher dispatcher) : IDispatcher
    {
        public void OnPush(Session session, byte[] data) => dispatcher.OnPush(session, data);

        public void OnRequest(Session session, byte[] data, Action<Result> cb) => dispatcher.OnRequest(session, data, cb);

        public void OnOpen(Session session) => dispatcher.OnOpen(session);

        public void OnError(string msg) => dispatcher.OnError(msg);

        public void OnClose(Session session, SessionCloseReason reason)
        {
            lock (acceptor._lock) acceptor._sessions.Remove(session);
            dispatcher.OnClose(session, reason);
        }
    }
}
