using System.Net;
using Google.Protobuf;
using ioframework;
using Pivra.Server.Protocol;

namespace Pivra.Server.Tests;

/// <summary>
/// A player's connection to the server through the framework's own <see cref="Client"/> and
/// <see cref="Session"/> over loopback TCP; records the pushes and the close it sees.
/// </summary>
public sealed class Peer : IDispatcher, IDisposable
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(15);

    private readonly Client _client;
    private readonly TaskCompletionSource<Session> _opened = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource<SessionCloseReason> _closed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly List<Push> _pushes = new();
    private readonly AutoResetEvent _pushArrived = new(false);
    private readonly List<string> _errors = new();

    private Peer(int port)
    {
        _client = new Client(new Client.Config
        {
            Host = IPAddress.Loopback.ToString(),
            Port = port,
            AutoReconnectEnabled = false,
            Dispatcher = this,
        });
    }

    /// <summary>Connects and waits until the session is open.</summary>
    public static Peer Connect(int port)
    {
        var peer = Begin(port);
        Assert.True(peer._opened.Task.Wait(Timeout), "the connection did not open");
        return peer;
    }

    /// <summary>Starts connecting without waiting (many peers at once).</summary>
    public static Peer Begin(int port)
    {
        ClientLoop.Ensure();
        var peer = new Peer(port);
        Loop.Ins.Enqueue(peer._client.Start);
        return peer;
    }

    public void WaitOpen() => Assert.True(_opened.Task.Wait(Timeout), "the connection did not open");

    public bool IsClosed => _closed.Task.IsCompleted;

    /// <summary>Waits for the session to close and returns the reason this side saw.</summary>
    public SessionCloseReason WaitClosed()
    {
        Assert.True(_closed.Task.Wait(Timeout), "the session did not close");
        return _closed.Task.Result;
    }

    public IReadOnlyList<string> Errors
    {
        get { lock (_errors) return _errors.ToList(); }
    }

    /// <summary>Sends raw payload bytes as a request and waits for the answer.</summary>
    public (ushort Err, byte[] Data) CallRaw(byte[] payload)
    {
        var answer = new TaskCompletionSource<Result>(TaskCreationOptions.RunContinuationsAsynchronously);
        Loop.Ins.Enqueue(() =>
        {
            if (_client.Session is { } session) session.Request(payload, r => answer.TrySetResult(r));
            else answer.TrySetResult(new Result((ushort)NetError.SessionClosed));
        });
        Assert.True(answer.Task.Wait(Timeout), "the request was not answered");
        var result = answer.Task.Result;
        return (result.Err, result.Data ?? []);
    }

    /// <summary>Pings the server and waits for the lag (int.MaxValue when the ping could not be sent).</summary>
    public int Ping()
    {
        var lag = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        Loop.Ins.Enqueue(() => _client.Session!.Ping(ms => lag.TrySetResult(ms)));
        Assert.True(lag.Task.Wait(Timeout), "the ping was not answered");
        return lag.Task.Result;
    }

    /// <summary>Pushes raw bytes to the server and waits until they were sent.</summary>
    public void SendPush(byte[] payload)
    {
        var sent = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        Loop.Ins.Enqueue(() => _client.Session!.Push(payload, ok => sent.TrySetResult(ok)));
        Assert.True(sent.Task.Wait(Timeout) && sent.Task.Result, "the push was not sent");
    }

    /// <summary>Sends the requests one after another without waiting, and returns the answers in the order they came.</summary>
    public List<(Request Request, Error Err, Reply Reply)> CallAll(params Request[] requests)
    {
        var answers = new List<(Request, Error, Reply)>();
        var all = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Loop.Ins.Enqueue(() =>
        {
            foreach (var request in requests)
                _client.Session!.Request(request.ToByteArray(), r =>
                {
                    lock (answers)
                    {
                        answers.Add((request, (Error)r.Err, Reply.Parser.ParseFrom(r.Data ?? [])));
                        if (answers.Count == requests.Length) all.TrySetResult();
                    }
                });
        });
        Assert.True(all.Task.Wait(Timeout), "not every request was answered");
        lock (answers) return answers.ToList();
    }

    public (Error Err, Reply Reply) Call(Request request)
    {
        var (err, data) = CallRaw(request.ToByteArray());
        return ((Error)err, Reply.Parser.ParseFrom(data));
    }

    /// <summary>Calls and asserts success.</summary>
    public Reply Ok(Request request)
    {
        var (err, reply) = Call(request);
        Assert.True(err == Error.Ok, $"expected success, got {err}: {reply.Message}");
        return reply;
    }

    public LoginReply Login(string deviceId, string token = "", string nickname = "") =>
        Ok(new Request { Login = new LoginRequest { DeviceId = deviceId, Token = token, Nickname = nickname } }).Login;

    /// <summary>Every push so far, in arrival order.</summary>
    public IReadOnlyList<Push> Pushes
    {
        get { lock (_pushes) return _pushes.ToList(); }
    }

    /// <summary>Waits for a push at or after index <paramref name="from"/> that matches; returns it and its index.</summary>
    public (Push Push, int Index) WaitPush(Func<Push, bool> match, int from = 0)
    {
        var deadline = DateTime.UtcNow + Timeout;
        while (true)
        {
            lock (_pushes)
            {
                for (var i = from; i < _pushes.Count; i++)
                    if (match(_pushes[i])) return (_pushes[i], i);
            }
            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero) throw new TimeoutException("the expected push did not arrive");
            _pushArrived.WaitOne(left);
        }
    }

    /// <summary>The pushes from index <paramref name="from"/> on, in arrival order.</summary>
    public List<Push> PushesFrom(int from)
    {
        lock (_pushes) return from >= _pushes.Count ? [] : _pushes.GetRange(from, _pushes.Count - from);
    }

    /// <summary>The table clock of the latest push that carries one; 0 before any.</summary>
    public long LatestClock
    {
        get
        {
            lock (_pushes)
                for (var i = _pushes.Count - 1; i >= 0; i--)
                    if (_pushes[i].Now != 0) return _pushes[i].Now;
            return 0;
        }
    }

    public int PushCount
    {
        get { lock (_pushes) return _pushes.Count; }
    }

    public void Dispose() => Loop.Ins.Enqueue(_client.Stop);

    void IDispatcher.OnOpen(Session session) => _opened.TrySetResult(session);

    void IDispatcher.OnClose(Session session, SessionCloseReason reason) => _closed.TrySetResult(reason);

    void IDispatcher.OnPush(Session session, byte[] data)
    {
        var push = Push.Parser.ParseFrom(data);
        lock (_pushes) _pushes.Add(push);
        _pushArrived.Set();
    }

    void IDispatcher.OnRequest(Session session, byte[] data, Action<Result> cb) => cb(NetError.NoHandler);

    void IDispatcher.OnError(string msg)
    {
        lock (_errors) _errors.Add(msg);
        _opened.TrySetException(new IOException(msg));
    }
}
