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
    private readonly Dictionary<Session, Admission> _sessions = new();
    private readonly LinkedList<Admission> _untrusted = new();
    private readonly Dictionary<IPAddress, LinkedList<Admission>> _untrustedByAddress = new();
    private readonly ByteBudget? _unfinishedBudget;
    private readonly Scheduler _scheduler = new();
    private readonly Action _sweep;
    private Socket? _listener;
    private volatile bool _stopped;
    private ushort _lastId;

    // Connections admitted and not yet gone, opened or still on their way to the loop; under _lock.
    private int _admitted;

    // The most sessions open at once since TakeHighestSessionCount last looked; under _lock.
    private int _highestSessionCount;

    // The current run of failed accepts, of refused connections and of connections closed to make
    // room (at the cap, and for one crowded address), each logged once per run; completion thread.
    private int _acceptFailures;
    private int _refused;
    private int _evictedAtCap;
    private int _evictedFromAddress;
    private IPAddress? _crowdedAddress;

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
        if (_settings.MaxUnfinishedBytesTotal < long.MaxValue) _unfinishedBudget = new ByteBudget(_settings.MaxUnfinishedBytesTotal);
    }

    private ILog Log => _settings.Log ?? Logger.Ins;

    /// <summary>The end point listened on, with the actual port once started (port 0 picks a free one).</summary>
    public IPEndPoint LocalEndPoint => (IPEndPoint?)_listener?.LocalEndPoint ?? _endPoint;

    /// <summary>Sessions accepted and not yet closed.</summary>
    public int SessionCount
    {
        get { lock (_lock) return _sessions.Count; }
    }

    /// <summary>
    /// The most sessions that were open at once since the last call (or the start), then starts
    /// counting again from those open now. Sessions come and go between two looks at
    /// <see cref="SessionCount"/>; this sees every peak. Callable from any thread.
    /// </summary>
    public int TakeHighestSessionCount()
    {
        lock (_lock)
        {
            var highest = Math.Max(_highestSessionCount, _sessions.Count);
            _highestSessionCount = _sessions.Count;
            return highest;
        }
    }

    /// <summary>
    /// Marks the session as one its owner keeps (a peer that has shown who it is): it no longer
    /// counts against <see cref="AcceptorSettings.MaxUntrustedPerAddress"/> and is never closed to
    /// make room for a new connection. Callable from any thread.
    /// </summary>
    public void Trust(Session session)
    {
        lock (_lock)
        {
            if (_sessions.TryGetValue(session, out var admission)) Untrust(admission);
        }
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
        lock (_lock) open = _sessions.Keys.ToArray();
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
        var admission = new Admission(socket, AddressOf(socket));
        Admission? evicted;
        bool fromAddress;
        lock (_lock)
        {
            if (!TryAdmit(admission, out evicted, out fromAddress))
            {
                if (++_refused == 1)
                    Log.Warn("{0} has {1} sessions, the most allowed; refusing new connections", _endPoint, _settings.MaxSessions);
                socket.Close();
                return AcceptOutcome.Next;
            }
        }
        if (_refused > 0)
        {
            Log.Info("{0} admits connections again after refusing {1}", _endPoint, _refused);
            _refused = 0;
        }
        NoteEviction(evicted is not null && !fromAddress, ref _evictedAtCap,
            "{0} has {1} sessions, the most allowed; each new connection closes the oldest untrusted one", _settings.MaxSessions);
        NoteCrowdedAddress(admission.Address, evicted is not null && fromAddress);
        if (evicted is not null) Close(evicted);
        socket.NoDelay = true;
        _loop.Enqueue(OpenSession, admission);
        return AcceptOutcome.Next;
    }

    /// <summary>
    /// Under the lock: counts the connection in, making room when its address or the acceptor is
    /// full by forgetting the oldest untrusted connection (of the address, else of all), which the
    /// caller then closes. False when there is no room to make.
    /// </summary>
    private bool TryAdmit(Admission admission, out Admission? evicted, out bool fromAddress)
    {
        evicted = null;
        fromAddress = false;
        if (_untrustedByAddress.TryGetValue(admission.Address, out var crowd) && crowd.Count >= Math.Max(1, _settings.MaxUntrustedPerAddress))
        {
            evicted = crowd.First!.Value;
            fromAddress = true;
        }
        else if (_admitted >= _settings.MaxSessions)
        {
            if (!_settings.EvictUntrustedAtCap || _untrusted.First is null) return false;
            evicted = _untrusted.First.Value;
        }
        if (evicted is not null) Forget(evicted);

        _admitted++;
        admission.InAll = _untrusted.AddLast(admission);
        if (!_untrustedByAddress.TryGetValue(admission.Address, out crowd))
            _untrustedByAddress[admission.Address] = crowd = new LinkedList<Admission>();
        admission.InAddress = crowd.AddLast(admission);
        return true;
    }

    /// <summary>Under the lock: the connection no longer counts (closed, or closed to make room); false when it already did not.</summary>
    private bool Forget(Admission admission)
    {
        if (admission.Gone) return false;
        admission.Gone = true;
        _admitted--;
        Untrust(admission);
        if (admission.Session is { } session) _sessions.Remove(session);
        return true;
    }

    /// <summary>Under the lock: takes the connection out of the untrusted ones.</summary>
    private void Untrust(Admission admission)
    {
        if (admission.InAll is { } all) _untrusted.Remove(all);
        if (admission.InAddress is { } node)
        {
            var crowd = node.List!;
            crowd.Remove(node);
            if (crowd.Count == 0) _untrustedByAddress.Remove(admission.Address);
        }
        admission.InAll = null;
        admission.InAddress = null;
    }

    /// <summary>Closes a connection forgotten to make room; one not opened yet is closed by its socket, and its open then drops it.</summary>
    private static void Close(Admission admission)
    {
        if (admission.Session is { } session) session.Close(SessionCloseReason.Stop);
        else admission.Socket.Close();
    }

    private void NoteEviction(bool evicted, ref int run, string warning, int limit)
    {
        if (evicted)
        {
            if (++run == 1) Log.Warn(warning, _endPoint, limit);
            return;
        }
        if (run == 0) return;
        Log.Info("{0} admits connections without closing others again after closing {1}", _endPoint, run);
        run = 0;
    }

    /// <summary>A run of connections closed for one crowded address ends with the first connection from it that needs no room made.</summary>
    private void NoteCrowdedAddress(IPAddress address, bool evicted)
    {
        if (evicted)
        {
            if (_crowdedAddress is null || !_crowdedAddress.Equals(address))
            {
                _crowdedAddress = address;
                _evictedFromAddress = 0;
                Log.Warn("{0}: {1} has {2} untrusted sessions, the most allowed from one address; each new one from there closes the oldest of them",
                    _endPoint, address, _settings.MaxUntrustedPerAddress);
            }
            _evictedFromAddress++;
            return;
        }
        if (_crowdedAddress is null || !_crowdedAddress.Equals(address)) return;
        Log.Info("{0}: {1} is under its limit of untrusted sessions again after {2} of them were closed", _endPoint, address, _evictedFromAddress);
        _crowdedAddress = null;
        _evictedFromAddress = 0;
    }

    /// <summary>The peer's address, an IPv4 one in its plain form; <see cref="IPAddress.None"/> when the socket no longer tells.</summary>
    private static IPAddress AddressOf(Socket socket)
    {
        try
        {
            if (socket.RemoteEndPoint is IPEndPoint endPoint)
                return endPoint.Address.IsIPv4MappedToIPv6 ? endPoint.Address.MapToIPv4() : endPoint.Address;
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }
        return IPAddress.None;
    }

    /// <summary>Tries the next accept after a pause that doubles with each failure in a row.</summary>
    private void PauseAccepting(Socket listener, SocketAsyncEventArgs e)
    {
        var shift = Math.Min(_acceptFailures - 1, 20);
        var delay = Math.Min((long)_settings.AcceptRetryDelay << shift, _settings.AcceptRetryMaxDelay);
        Task.Delay(TimeSpan.FromMilliseconds(Math.Max(1, delay))).ContinueWith(_ => AcceptNext(listener, e), TaskScheduler.Default);
    }

    private void OpenSession(Admission admission)
    {
        Session session;
        lock (_lock)
        {
            if (admission.Gone || _stopped)
            {
                Forget(admission);
                admission.Socket.Dispose();
                return;
            }
            session = new Session(admission.Socket, ++_lastId, _tracker, _loop)
            {
                MaxPendingSendBytes = _settings.MaxPendingSendBytes,
                MaxUnfinishedMessageBytes = _settings.MaxUnfinishedMessageBytes,
                UnfinishedMessageBudget = _unfinishedBudget,
            };
            if (_settings.Log is { } log) session.Log = log;
            admission.Session = session;
            _sessions.Add(session, admission);
            _highestSessionCount = Math.Max(_highestSessionCount, _sessions.Count);
        }
        session.Start();
        // A Stop, or room made for a newer connection, on another thread may have come between the
        // add and the start, when closing this one did nothing yet: it must not outlive that.
        bool gone;
        lock (_lock) gone = admission.Gone;
        if (_stopped || gone) session.Close(SessionCloseReason.Stop);
    }

    /// <summary>Loop thread: closes every session that has held an unfinished message for too long.</summary>
    private void Sweep()
    {
        List<Session>? late = null;
        lock (_lock)
        {
            foreach (var session in _sessions.Keys)
                if (session.UnfinishedMessageAge > _settings.MessageTimeout)
                    (late ??= new List<Session>()).Add(session);
        }
        if (late is null) return;
        foreach (var session in late) session.Close(SessionCloseReason.ReadError);
        Log.Info("{0}: closed {1} sessions that held an unfinished message for more than {2} ms", _endPoint, late.Count, _settings.MessageTimeout);
    }

    /// <summary>One accepted connection from its accept until it no longer counts; its session once the loop has opened it. Under the lock.</summary>
    private sealed class Admission(Socket socket, IPAddress address)
    {
        public Socket Socket { get; } = socket;
        public IPAddress Address { get; } = address;
        public Session? Session { get; set; }
        public bool Gone { get; set; }
        public LinkedListNode<Admission>? InAll { get; set; }
        public LinkedListNode<Admission>? InAddress { get; set; }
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
                if (acceptor._sessions.TryGetValue(session, out var admission)) acceptor.Forget(admission);
            }
            dispatcher.OnClose(session, reason);
        }
    }
}
