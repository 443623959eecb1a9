using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using ioframework;

namespace Pivra.Bench;

/// <summary>
/// The network session core over loopback TCP: our client session against our acceptor, beside a
/// minimal blocking raw-socket implementation of the same framing written here.
/// </summary>
public sealed class NetSuite : IBenchSuite
{
    private static readonly TimeSpan Measure = TimeSpan.FromSeconds(1);
    private const int Rounds = 5;
    private static readonly ioframework.Loop ServerLoop = new();
    private const int PayloadSize = 64;

    public string Name => "net";

    public void Run(BenchReport report)
    {
        var loop = new Thread(ioframework.Loop.Ins.Run) { IsBackground = true, Name = "bench loop" };
        loop.Start();
        // The server end runs on a loop of its own, as it would in the server's own process.
        new Thread(ServerLoop.Run) { IsBackground = true, Name = "bench server loop" }.Start();
        Logger.Ins = new QuietLog();

        foreach (var inFlight in new[] { 1, 64 })
        {
            var (ours, anchor) = Alternate(() => OursRoundTrips(inFlight), () => RawRoundTrips(inFlight));
            report.HigherIsBetter($"roundtrips_{inFlight}_in_flight", ours, anchor, "req/s");
        }

        foreach (var size in new[] { 1024, 16384 })
        {
            var (ours, anchor) = Alternate(() => OursPushThroughput(size), () => RawPushThroughput(size));
            report.HigherIsBetter($"push_{size / 1024}k_mb_per_s", ours, anchor, "MB/s");
        }

        var (allocated, budget) = ReceiveAllocation(PayloadSize);
        report.LowerIsBetter("receive_bytes_per_message", allocated, budget, "B/msg");
        Console.WriteLine($"  (anchor: a {PayloadSize}-byte push's frame contents plus its joined message; target ours <= anchor + 64)");

        ioframework.Loop.Ins.Stop();
        ServerLoop.Stop();
    }

    /// <summary>Runs ours and the anchor in turn, several rounds, and takes each one's median: the machine's noise hits both alike.</summary>
    private static (double Ours, double Anchor) Alternate(Func<double> ours, Func<double> anchor)
    {
        var o = new List<double>();
        var a = new List<double>();
        for (var round = 0; round < Rounds; round++)
        {
            o.Add(ours());
            a.Add(anchor());
        }
        static double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);
        return (Median(o), Median(a));
    }

    // ---- ours -------------------------------------------------------------------------------

    private sealed class Echo : DefaultDispatcher
    {
        public long Bytes;
        public override void OnRequest(Session session, byte[] data, Action<Result> cb) => cb(new Result(0, data));
        public override void OnPush(Session session, byte[] data) => Interlocked.Add(ref Bytes, data.Length);
        public override void OnOpen(Session session) { }
        public override void OnClose(Session session, SessionCloseReason reason) { }
    }

    private sealed class Opened : DefaultDispatcher
    {
        public readonly TaskCompletionSource<Session> Session = new();
        public override void OnOpen(Session session) => Session.TrySetResult(session);
        public override void OnClose(Session session, SessionCloseReason reason) { }
        public override void OnPush(Session session, byte[] data) { }
    }

    private static (Acceptor, Client, Session, Echo) Connect()
    {
        var echo = new Echo();
        var acceptor = new Acceptor(new IPEndPoint(IPAddress.Loopback, 0), echo, ServerLoop);
        acceptor.Start();
        var opened = new Opened();
        var client = new Client(new Client.Config
        {
            Host = "127.0.0.1", Port = acceptor.LocalEndPoint.Port, Dispatcher = opened, AutoReconnectEnabled = false,
        });
        ioframework.Loop.Ins.Enqueue(client.Start);
        return (acceptor, client, opened.Session.Task.Result, echo);
    }

    private static void Disconnect(Acceptor acceptor, Client client)
    {
        var done = new ManualResetEventSlim();
        ioframework.Loop.Ins.Enqueue(() => { client.Stop(); done.Set(); });
        done.Wait();
        acceptor.Stop();
    }

    private static double OursRoundTrips(int inFlight)
    {
        var (acceptor, client, session, _) = Connect();
        var payload = new byte[PayloadSize];
        long completed = 0;
        var running = true;
        var drained = new CountdownEvent(inFlight);
        Action<Result>? onAnswer = null;
        onAnswer = _ =>
        {
            Interlocked.Increment(ref completed);
            if (Volatile.Read(ref running)) session.Request(payload, onAnswer);
            else drained.Signal();
        };

        ioframework.Loop.Ins.Enqueue(() => { for (var i = 0; i < inFlight; i++) session.Request(payload, onAnswer); });
        Thread.Sleep(300);
        var start = Interlocked.Read(ref completed);
        var clock = Stopwatch.StartNew();
        Thread.Sleep(Measure);
        var rate = (Interlocked.Read(ref completed) - start) / clock.Elapsed.TotalSeconds;
        Volatile.Write(ref running, false);
        drained.Wait(TimeSpan.FromSeconds(10));
        Disconnect(acceptor, client);
        return rate;
    }

    private static double OursPushThroughput(int size)
    {
        var (acceptor, client, session, echo) = Connect();
        var payload = new byte[size];
        var running = true;
        const int window = 64;
        var drained = new CountdownEvent(window);
        Action<bool>? onSent = null;
        onSent = _ =>
        {
            if (Volatile.Read(ref running)) session.Push(payload, onSent);
            else drained.Signal();
        };

        ioframework.Loop.Ins.Enqueue(() => { for (var i = 0; i < window; i++) session.Push(payload, onSent); });
        Thread.Sleep(300);
        var start = Interlocked.Read(ref echo.Bytes);
        var clock = Stopwatch.StartNew();
        Thread.Sleep(Measure);
        var rate = (Interlocked.Read(ref echo.Bytes) - start) / clock.Elapsed.TotalSeconds / 1e6;
        Volatile.Write(ref running, false);
        drained.Wait(TimeSpan.FromSeconds(10));
        Disconnect(acceptor, client);
        return rate;
    }

    /// <summary>Bytes allocated in the process per push received by a session from a raw sender, and the budget to hold it against.</summary>
    private static (double Ours, double Anchor) ReceiveAllocation(int payloadSize)
    {
        const int count = 200_000;
        using var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(1);
        var local = SocketExt.CreateTcpSocket(AddressFamily.InterNetwork);
        local.Connect(listener.LocalEndPoint!);
        using var remote = listener.Accept();

        var received = 0;
        var done = new ManualResetEventSlim();
        var counter = new CountingPush(() => { if (++received == count) done.Set(); });
        Session? session = null;
        var started = new ManualResetEventSlim();
        ioframework.Loop.Ins.Enqueue(() => { session = new Session(local, 1, counter); session.Start(); started.Set(); });
        started.Wait();

        var message = new byte[1 + payloadSize];
        var frame = new byte[3 + message.Length];
        BinaryPrimitives.WriteUInt16LittleEndian(frame, (ushort)(message.Length + 1));
        frame[2] = 1;
        var stream = new byte[frame.Length * count];
        for (var i = 0; i < count; i++) frame.CopyTo(stream, i * frame.Length);

        var before = GC.GetTotalAllocatedBytes(precise: true);
        remote.Send(stream);
        done.Wait(TimeSpan.FromSeconds(60));
        var after = GC.GetTotalAllocatedBytes(precise: true);
        session!.Close(SessionCloseReason.Stop);

        static long ArrayBytes(int length) => (24 + length + 7) / 8 * 8;
        var anchor = ArrayBytes(1 + message.Length) + ArrayBytes(message.Length);
        return ((after - before) / (double)count, anchor);
    }

    private sealed class CountingPush(Action received) : DefaultDispatcher
    {
        public override void OnPush(Session session, byte[] data) => received();
        public override void OnOpen(Session session) { }
        public override void OnClose(Session session, SessionCloseReason reason) { }
    }

    // ---- the raw-socket anchor ---------------------------------------------------------------

    private static (Socket Client, Socket Server, Socket Listener) RawPair()
    {
        var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(1);
        var client = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        client.Connect(listener.LocalEndPoint!);
        var server = listener.Accept();
        server.NoDelay = true;
        return (client, server, listener);
    }

    private static bool ReadExactly(Socket socket, byte[] buffer, int length)
    {
        var read = 0;
        while (read < length)
        {
            int n;
            try { n = socket.Receive(buffer, read, length - read, SocketFlags.None); }
            catch (SocketException) { return false; }
            catch (ObjectDisposedException) { return false; }
            if (n == 0) return false;
            read += n;
        }
        return true;
    }

    /// <summary>Reads one framed message, joining its slices into a new array; null at the end of the stream.</summary>
    private static byte[]? ReadMessage(Socket socket, byte[] scratch, List<byte[]> slices)
    {
        slices.Clear();
        while (true)
        {
            if (!ReadExactly(socket, scratch, 2)) return null;
            var length = BinaryPrimitives.ReadUInt16LittleEndian(scratch);
            var body = new byte[length];
            if (!ReadExactly(socket, body, length)) return null;
            slices.Add(body);
            if (body[0] != 1) continue;
            var total = slices.Sum(s => s.Length - 1);
            var message = new byte[total];
            var at = 0;
            foreach (var s in slices)
            {
                Array.Copy(s, 1, message, at, s.Length - 1);
                at += s.Length - 1;
            }
            return message;
        }
    }

    private static byte[] Frames(byte[] message)
    {
        var count = (message.Length + 4094) / 4095;
        var output = new byte[message.Length + 3 * count];
        var at = 0;
        for (var i = 0; i < count; i++)
        {
            var slice = Math.Min(4095, message.Length - i * 4095);
            BinaryPrimitives.WriteUInt16LittleEndian(output.AsSpan(at), (ushort)(slice + 1));
            output[at + 2] = (byte)(count - i);
            Array.Copy(message, i * 4095, output, at + 3, slice);
            at += slice + 3;
        }
        return output;
    }

    private static double RawRoundTrips(int inFlight)
    {
        var (client, server, listener) = RawPair();
        var serverThread = new Thread(() =>
        {
            var scratch = new byte[2];
            var slices = new List<byte[]>();
            while (ReadMessage(server, scratch, slices) is { } request)
            {
                var response = new byte[5 + request.Length - 3];
                response[0] = 2;
                response[1] = request[1];
                response[2] = request[2];
                Array.Copy(request, 3, response, 5, request.Length - 3);
                try { server.Send(Frames(response)); }
                catch (Exception e) when (e is SocketException or ObjectDisposedException) { return; }
            }
        }) { IsBackground = true };
        serverThread.Start();

        ushort serial = 0;
        byte[] NextRequest()
        {
            var request = new byte[3 + PayloadSize];
            request[0] = 1;
            BinaryPrimitives.WriteUInt16LittleEndian(request.AsSpan(1), ++serial);
            return Frames(request);
        }

        long completed = 0;
        var clientScratch = new byte[2];
        var clientSlices = new List<byte[]>();
        for (var i = 0; i < inFlight; i++) client.Send(NextRequest());
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed < TimeSpan.FromMilliseconds(300))
        {
            ReadMessage(client, clientScratch, clientSlices);
            client.Send(NextRequest());
        }
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Measure)
        {
            ReadMessage(client, clientScratch, clientSlices);
            completed++;
            client.Send(NextRequest());
        }
        var rate = completed / clock.Elapsed.TotalSeconds;
        client.Dispose();
        server.Dispose();
        listener.Dispose();
        serverThread.Join();
        return rate;
    }

    private static double RawPushThroughput(int size)
    {
        var (client, server, listener) = RawPair();
        long bytes = 0;
        var serverThread = new Thread(() =>
        {
            var scratch = new byte[2];
            var slices = new List<byte[]>();
            while (ReadMessage(server, scratch, slices) is { } message)
                Interlocked.Add(ref bytes, message.Length - 1);
        }) { IsBackground = true };
        serverThread.Start();

        var payload = new byte[size];
        var running = true;
        var writer = new Thread(() =>
        {
            while (Volatile.Read(ref running))
            {
                var message = new byte[1 + payload.Length];
                payload.CopyTo(message, 1);
                try { client.Send(Frames(message)); }
                catch (Exception e) when (e is SocketException or ObjectDisposedException) { return; }
            }
        }) { IsBackground = true };
        writer.Start();

        Thread.Sleep(300);
        var start = Interlocked.Read(ref bytes);
        var clock = Stopwatch.StartNew();
        Thread.Sleep(Measure);
        var rate = (Interlocked.Read(ref bytes) - start) / clock.Elapsed.TotalSeconds / 1e6;
        Volatile.Write(ref running, false);
        writer.Join();
        client.Dispose();
        server.Dispose();
        listener.Dispose();
        serverThread.Join();
        return rate;
    }

    /// <summary>Keeps the debug lines of connects and closes out of the figures.</summary>
    private sealed class QuietLog : ILog
    {
        public void Debug(object? message) { }
        public void Debug(string message) { }
        public void Debug(string format, params object?[] args) { }
        public void Error(object? message) => Console.Error.WriteLine(message);
        public void Error(string message) => Console.Error.WriteLine(message);
        public void Error(string format, params object?[] args) => Console.Error.WriteLine(format, args);
        public void Fatal(object? message) => Console.Error.WriteLine(message);
        public void Fatal(string message) => Console.Error.WriteLine(message);
        public void Fatal(string format, params object?[] args) => Console.Error.WriteLine(format, args);
        public void Info(object? message) { }
        public void Info(string message) { }
        public void Info(string format, params object?[] args) { }
        public void Warn(object? message) => Console.Error.WriteLine(message);
        public void Warn(string message) => Console.Error.WriteLine(message);
        public void Warn(string format, params object?[] args) => Console.Error.WriteLine(format, args);
        public void Exception(string msg, Exception e) => Console.Error.WriteLine($"{msg}:{e.Message}");
        public void Shutdown() { }
    }
}
