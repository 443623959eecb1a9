using System.Net;
using System.Net.Sockets;
using Queue = System.Collections.Concurrent.BlockingCollection<object>;

namespace ioframework.Tests.Net;

/// <summary>Runs <see cref="ioframework.Loop.Ins"/> on a background thread for the whole test run.</summary>
public static class NetLoop
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    private static readonly Lazy<Thread> Thread = new(() =>
    {
        var thread = new Thread(ioframework.Loop.Ins.Run) { IsBackground = true, Name = "net test loop" };
        thread.Start();
        return thread;
    });

    public static void Ensure() => _ = Thread.Value;

    /// <summary>Runs <paramref name="work"/> as a loop job and waits for its result (or its failure).</summary>
    public static T Run<T>(Func<T> work)
    {
        Ensure();
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        ioframework.Loop.Ins.Enqueue(() =>
        {
            try { done.SetResult(work()); }
            catch (Exception e) { done.SetException(e); }
        });
        Assert.True(done.Task.Wait(Timeout), "the loop job did not run");
        return done.Task.Result;
    }

    public static void Run(Action work) => Run(() => { work(); return true; });

    /// <summary>Counts the timers in the loop's wheel (on the loop thread).</summary>
    public static int WheelTimers() => Run(() =>
    {
        var wheel = ioframework.Loop.Ins.TimerMgr;
        var heads = wheel.Tv1.Tv.Concat(wheel.Tv2.Tv).Concat(wheel.Tv3.Tv).Concat(wheel.Tv4.Tv).Concat(wheel.Tv5.Tv);
        var count = 0;
        foreach (var head in heads)
            for (var e = head.Next; e is not null && !ReferenceEquals(e, head); e = e.Next)
                count++;
        return count;
    });
}

/// <summary>Records a session's events in arrival order; tests wait for them with a generous time-out.</summary>
public class RecordingDispatcher : IDispatcher
{
    private readonly Queue _events = new();

    public sealed record Opened(Session Session);
    public sealed record Closed(Session Session, SessionCloseReason Reason);
    public sealed record Pushed(Session Session, byte[] Data);
    public sealed record Requested(Session Session, byte[] Data);
    public sealed record Failed(string Message)
    {
        /// <summary>When the client reported it, so pacing is measured where it happens, not where a test sees it.</summary>
        public long At { get; } = System.Diagnostics.Stopwatch.GetTimestamp();
    }

    /// <summary>How a request is answered; by default it echoes the payload with error 0.</summary>
    public Action<Session, byte[], Action<Result>> Answer { get; set; } = (_, data, cb) => cb(new Result(0, data));

    public List<object> All { get; } = new();

    public virtual void OnPush(Session session, byte[] data) => Add(new Pushed(session, data));

    public virtual void OnRequest(Session session, byte[] data, Action<Result> cb)
    {
        Add(new Requested(session, data));
        Answer(session, data, cb);
    }

    public virtual void OnClose(Session session, SessionCloseReason reason) => Add(new Closed(session, reason));

    public virtual void OnOpen(Session session) => Add(new Opened(session));

    public virtual void OnError(string msg) => Add(new Failed(msg));

    private void Add(object e)
    {
        lock (All) All.Add(e);
        _events.Add(e);
    }

    /// <summary>The next event of type <typeparamref name="T"/>, skipping others; fails after the time-out.</summary>
    public T Next<T>(TimeSpan? timeout = null)
    {
        var deadline = DateTime.UtcNow + (timeout ?? NetLoop.Timeout);
        while (true)
        {
            var left = deadline - DateTime.UtcNow;
            if (left < TimeSpan.Zero || !_events.TryTake(out var e, left))
                throw new TimeoutException($"no {typeof(T).Name} event arrived");
            if (e is T t) return t;
        }
    }

    /// <summary>True when an event of type <typeparamref name="T"/> arrives within <paramref name="within"/>.</summary>
    public bool Arrives<T>(TimeSpan within)
    {
        try
        {
            Next<T>(within);
            return true;
        }
        catch (TimeoutException)
        {
            return false;
        }
    }

    public int Count<T>()
    {
        lock (All) return All.OfType<T>().Count();
    }
}

/// <summary>A peer written with plain blocking sockets, for tests that need exact or broken bytes on the wire.</summary>
public sealed class RawPeer : IDisposable
{
    private readonly Socket _listener;

    public RawPeer(AddressFamily family = AddressFamily.InterNetwork)
    {
        _listener = new Socket(family, SocketType.Stream, ProtocolType.Tcp);
        _listener.Bind(new IPEndPoint(family == AddressFamily.InterNetwork ? IPAddress.Loopback : IPAddress.IPv6Loopback, 0));
        _listener.Listen(16);
    }

    public IPEndPoint EndPoint => (IPEndPoint)_listener.LocalEndPoint!;

    public Socket Accept()
    {
        var accept = _listener.AcceptAsync();
        Assert.True(accept.Wait(NetLoop.Timeout), "no connection arrived");
        var socket = accept.Result;
        socket.ReceiveTimeout = (int)NetLoop.Timeout.TotalMilliseconds;
        return socket;
    }

    /// <summary>Connects a socket to this peer, accepts it, and opens a <see cref="Session"/> on the connecting side.</summary>
    public (Session Session, Socket Remote) OpenSession(IDispatcher dispatcher, ushort id = 7)
    {
        var local = SocketExt.CreateTcpSocket(EndPoint.AddressFamily);
        local.Connect(EndPoint);
        var remote = Accept();
        var session = NetLoop.Run(() =>
        {
            var s = new Session(local, id, dispatcher);
            s.Start();
            return s;
        });
        return (session, remote);
    }

    public void Dispose() => _listener.Dispose();
}

public static class TaskWaiting
{
    /// <summary>The task's result, failing the test when it does not finish within the time-out.</summary>
    public static T Get<T>(this Task<T> task, TimeSpan? timeout = null)
    {
        Assert.True(task.Wait(timeout ?? NetLoop.Timeout), "timed out waiting for a result");
        return task.Result;
    }

    public static T Get<T>(this TaskCompletionSource<T> source, TimeSpan? timeout = null) => source.Task.Get(timeout);
}
