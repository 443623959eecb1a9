using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using ioframework;

namespace IO.Tests;

/// <summary>
/// A server on the framework's acceptor, on a loop and thread of its own, listening on 127.0.0.1. It
/// answers requests by their text: "err" gets error 77 with "denied", "silent" is never answered,
/// "who" gets the session id, anything else is echoed with error 0. It can push or send a request
/// as soon as a session opens, and it can stop listening and listen again on the same port.
/// </summary>
public sealed class TestServer : IDisposable
{
    public const ushort DeniedError = 77;

    private readonly Loop _loop = new();
    private readonly Thread _thread;
    private readonly Handler _handler;
    private Acceptor? _acceptor;

    public TestServer(int port = 0)
    {
        _handler = new Handler(this);
        _thread = new Thread(_loop.Run) { IsBackground = true, Name = "test server loop" };
        _thread.Start();
        Port = port;
        Listen();
    }

    public int Port { get; private set; }

    public string ConnectionStr => "127.0.0.1:" + Port;

    /// <summary>Pushed to every session as soon as it opens, in order.</summary>
    public List<string> PushOnOpen { get; } = new();

    /// <summary>When set, sent as a request to every session as soon as it opens.</summary>
    public string? RequestOnOpen { get; set; }

    public int Opened => Volatile.Read(ref _handler.Opened);

    public int Closed => Volatile.Read(ref _handler.Closed);

    public int Sessions => _acceptor?.SessionCount ?? 0;

    public int RequestsHandled => Volatile.Read(ref _handler.Requests);

    /// <summary>Answers the server's own requests got back from clients.</summary>
    public int AnswersToOwnRequests => Volatile.Read(ref _handler.Answers);

    public ConcurrentQueue<string> Pushes { get; } = new();

    public ConcurrentQueue<SessionCloseReason> CloseReasons { get; } = new();

    /// <summary>Signalled on every server-side event.</summary>
    public AutoResetEvent Changed { get; } = new(false);

    public void Listen()
    {
        var acceptor = new Acceptor(new IPEndPoint(IPAddress.Loopback, Port), _handler, _loop);
        acceptor.Start();
        Port = acceptor.LocalEndPoint.Port;
        _acceptor = acceptor;
    }

    /// <summary>Stops listening and closes every session.</summary>
    public void StopListening()
    {
        _acceptor?.Stop();
        _acceptor = null;
    }

    /// <summary>Waits until <paramref name="condition"/> holds, re-checking on every server event.</summary>
    public void WaitFor(Func<bool> condition, string what)
    {
        var limit = DateTime.UtcNow + MainThread.Timeout;
        while (!condition())
        {
            var left = limit - DateTime.UtcNow;
            Assert.True(left > TimeSpan.Zero, "timed out waiting for the server: " + what);
            Changed.WaitOne(left);
        }
    }

    /// <summary>A port on which nothing listens (it was free a moment ago).</summary>
    public static int FreePort()
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.LocalEndPoint!).Port;
    }

    public void Dispose()
    {
        StopListening();
        _loop.Stop();
        _thread.Join(MainThread.Timeout);
    }

    private sealed class Handler(TestServer server) : IDispatcher
    {
        public int Opened, Closed, Requests, Answers;

        public void OnOpen(Session session)
        {
            Interlocked.Increment(ref Opened);
            foreach (var text in server.PushOnOpen) session.Push(Encoding.UTF8.GetBytes(text), null);
            if (server.RequestOnOpen is { } request)
                session.Request(Encoding.UTF8.GetBytes(request), _ => Interlocked.Increment(ref Answers));
            server.Changed.Set();
        }

        public void OnPush(Session session, byte[] data)
        {
            server.Pushes.Enqueue(Encoding.UTF8.GetString(data));
            server.Changed.Set();
        }

        public void OnRequest(Session session, byte[] data, Action<Result> cb)
        {
            Interlocked.Increment(ref Requests);
            var text = Encoding.UTF8.GetString(data);
            switch (text)
            {
                case "silent":
                    break;
                case "err":
                    cb(new Result(DeniedError, Encoding.UTF8.GetBytes("denied")));
                    break;
                case "who":
                    cb(new Result(0, Encoding.UTF8.GetBytes(session.Id.ToString())));
                    break;
                default:
                    cb(new Result(0, data));
                    break;
            }
            server.Changed.Set();
        }

        public void OnClose(Session session, SessionCloseReason reason)
        {
            server.CloseReasons.Enqueue(reason);
            Interlocked.Increment(ref Closed);
            server.Changed.Set();
        }

        public void OnError(string msg) { }
    }
}
