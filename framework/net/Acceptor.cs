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
    private readonly AcceptorSettings _settings;
    private readonly object _lock = new();
    private readonly HashSet<Session> _sessions = new();
    private readonly Scheduler _scheduler = new();
    private readonly Action _sweep;
    private Socket? _listener;
    private volatile bool _stopped;
    private ushort _lastId;

    // Sessions admitted and not yet closed; counted at accept time, on the completion thread.
    private int _admitted;

    // The current run of failed accepts and of refused connections, each logged once per run.
    private int _acceptFailures;
    private int _refused;

    /// <param name="loop">where the sessions' jobs run; <see cref="Loop.Ins"/> when absent.</param>
    /// <param name="settings">the limits; the defaults of <see cref="AcceptorSettings"/> when absent.</param>
    public Acceptor(IPEndPoint endPoint, IDispatcher? dispatcher, Loop? loop = null, int backlog = 512, AcceptorSettings? settings = null)
    {
        _loop = loop ?? Loop.Ins;
        _endPoint = endPoint ?? throw new ArgumentNullException(nameof(endPoint));
        _backlog = backlog;
        _settings = settings ?? new AcceptorSettings();
        _tracker = new SessionTracker(this, dispatcher ?? new DefaultDispatcher());
        _sweep = Sweep;
    }

    private ILog Log => _settings.Log ?? Logger.Ins;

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

        if (_settings.MessageTimeout > 0)
        {
            var period = Math.Clamp(_settings.MessageTimeout / 4, 10u, 1000u);
            _loop.Enqueue(() =>
            {
                if (!_stopped) _scheduler.Invoke(_sweep, period, period);
            });
        }

        var acceptEvent = new SocketAsyncEventArgs();
        acceptEvent.Completed += (_, e) => AcceptCompleted(listener, e);
        AcceptNext(listener, acceptEvent);
    }

    /// <summary>Stops listening and closes every open session with <see cref="SessionCloseReason.Stop"/>. Callable from any thread.</summary>
    public void Stop()
    {
        if (_stopped) return;
        _stopped = true;
        _listener?.Dispose();
        _loop.Enqueue(() => _scheduler.Stop());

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
            switch (HandleAccept(e))
            {
                case AcceptOutcome.Next:
                    continue;
                case AcceptOutcome.Pause:
                    PauseAccepting(listener, e);
                    return;
                default:
                    return;
            }
        }
    }

    private void AcceptCompleted(Socket listener, SocketAsyncEventArgs e)
    {
        switch (HandleAccept(e))
        {
            case AcceptOutcome.Next:
                AcceptNext(listener, e);
                break;
            case AcceptOutcome.Pause:
                PauseAccepting(listener, e);
                break;
        }
    }

    private enum AcceptOutcome { Next, Pause, Over }

    /// <summary>Socket-completion thread: admits an accepted socket, or refuses it past the cap.</summary>
    private AcceptOutcome HandleAccept(SocketAsyncEventArgs e)
    {
        if (_stopped)
        {
            e.AcceptSocket?.Dispose();
            e.Dispose();
            return AcceptOutcome.Over;
        }
        var error = e.SocketError;
        if (error is SocketError.ConnectionAborted or SocketError.ConnectionReset)
        {
            // That one peer gave up before we took its connection; nothing is wrong on our side.
            return AcceptOutcome.Next;
        }
        if (error != SocketError.Success)
        {
            // Out of descriptors or buffers: accepting again at once only fails again, so pause.
            if (++_acceptFailures == 1)
                Log.Warn("Accept on {0} failed, detail {1}; pausing accepts until it works again", _endPoint, error.ToString());
            return AcceptOutcome.Pause;
        }
        if (_acceptFailures > 0)
        {
            Log.Info("Accept on {0} works again after {1} failed attempts", _endPoint, _acceptFailures);
            _acceptFailures = 0;
        }

        var socket = e.AcceptSocket!;
        if (Interlocked.Increment(ref _admitted) > _settings.MaxSessions)
        {
            Interlocked.Decrement(ref _admitted);
            if (++_refused == 1)
                Log.Warn("{0} has {1} sessions, the most allowed; refusing new connections", _endPoint, _settings.MaxSessions);
            socket.Close();
            return AcceptOutcome.Next;
        }
        if (_refused > 0)
        {
            Log.Info("{0} admits connections again after refusing {1}", _endPoint, _refused);
            _refused = 0;
        }
        socket.NoDelay = true;
        _loop.Enqueue(OpenSession, socket);
        return AcceptOutcome.Next;
    }

    /// <summary>Tries the next accept after a pause that doubles with each failure in a row.</summary>
    private void PauseAccepting(Socket listener, SocketAsyncEventArgs e)
    {
        var shift = Math.Min(_acceptFailures - 1, 20);
        var delay = Math.Min((long)_settings.AcceptRetryDelay << shift, _settings.AcceptRetryMaxDelay);
        Task.Delay(TimeSpan.FromMilliseconds(Math.Max(1, delay))).ContinueWith(_ => AcceptNext(listener, e), TaskScheduler.Default);
    }

    private void OpenSession(Socket socket)
    {
        if (_stopped)
        {
            Interlocked.Decrement(ref _admitted);
            socket.Dispose();
            return;
        }
        var session = new Session(socket, ++_lastId, _tracker, _loop) { MaxPendingSendBytes = _settings.MaxPendingSendBytes };
        if (_settings.Log is { } log) session.Log = log;
        lock (_lock) _sessions.Add(session);
        session.Start();
        // A Stop on another thread may have listed the sessions between the add and the start,
        // when closing this one did nothing yet: it must not outlive the acceptor.
        if (_stopped) session.Close(SessionCloseReason.Stop);
    }

    /// <summary>Loop thread: closes every session that has held an unfinished message for too long.</summary>
    private void Sweep()
    {
        List<Session>? late = null;
        lock (_lock)
        {
            foreach (var session in _sessions)
                if (session.UnfinishedMessageAge > _settings.MessageTimeout)
                    (late ??= new List<Session>()).Add(session);
        }
        if (late is null) return;
        foreach (var session in late) session.Close(SessionCloseReason.ReadError);
        Log.Info("{0}: closed {1} sessions that held an unfinished message for more than {2} ms", _endPoint, late.Count, _settings.MessageTimeout);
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
            lock (acceptor._lock)
            {
                if (acceptor._sessions.Remove(session)) Interlocked.Decrement(ref acceptor._admitted);
            }
            dispatcher.OnClose(session, reason);
        }
    }
}
