/*
 * Measures request round trips, push throughput and bytes allocated per received push over
 * loopback TCP, with both ends of a connection in one process. Run starts the client and server
 * loops first, because Connect and ReceiveAllocation block on work queued there. The throughput
 * methods build a fresh connection per round, let traffic flow for 300 ms, then count for one
 * second and divide by the time that really passed. The Ours methods keep a fixed number of
 * operations going through callbacks that start the next one; the Raw methods drive RawPeer on
 * plain blocking sockets. Each returns a rate and the context switches per operation, which
 * Measured collects.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using ioframework;
using Pivra.TestSupport;

namespace Pivra.Bench;

/// <summary>
/// The network session core over loopback TCP: our client session against our acceptor, beside
/// raw-socket peers of the same framing written here. The anchor of a throughput figure is a
/// batching raw peer: a blocking socket per side that reads whatever has arrived, up to 4 KiB per
/// receive (a session's receive buffer is 4 KiB), parses every complete frame in it and writes all
/// the answers (or the next 64 pushes) in one send. The same peer reading up to 1 MiB per receive
/// is printed as the machine's limit. One request in flight is held against a blocking ping-pong
/// (send one request, read its answer) on the same raw peer.
/// </summary>
public sealed class NetSuite : IBenchSuite
{
    private static readonly TimeSpan Measure = TimeSpan.FromSeconds(1);
    private const int Rounds = 5;
    private static readonly ioframework.Loop ServerLoop = new();
    private const int PayloadSize = 64;
    private const int SessionReceiveSize = 4096;
    private const int LargeReceiveSize = 1 << 20;
    private const int PushWindow = 64;

    public string Name => "net";

    public void Run(BenchReport report)
    {
        var loop = new Thread(ioframework.Loop.Ins.Run) { IsBackground = true, Name = "bench loop" };
        // Both loops must be turning before the first Connect, which blocks this thread until the
        // client's session has opened. As background threads they do not keep the process alive.
        loop.Start();
        // The server end runs on a loop of its own, as it would in the server's own process.
        new Thread(ServerLoop.Run) { IsBackground = true, Name = "bench server loop" }.Start();
        Logger.Ins = new WarningsOnlyLogger();
        BenchReport.Note($"median [min–max] of {Rounds} rounds of {Measure.TotalSeconds:0} s each, ours and the anchors in turn");

        // "--only PREFIX" measures only the figures whose names start with it (for profiling one case).
        var only = BenchOptions.Value("--only") ?? "";
        foreach (var inFlight in new[] { 1, 64 })
        {
            // The prefix is compared with the main figure's name, and the .limit line follows that
            // figure. For example, "--only push_16k" skips the round trips, the 1 KiB push and the
            // allocation figure.
            if (!$"roundtrips_{inFlight}_in_flight".StartsWith(only, StringComparison.Ordinal)) continue;
            var (ours, anchor, limit) = (new Measured(), new Measured(), new Measured());
            for (var round = 0; round < Rounds; round++)
            {
                // The sides take turns inside a round, so a slow spell of the machine falls on all
                // of them and not on one alone.
                ours.Add(OursRoundTrips(inFlight));
                anchor.Add(RawRoundTrips(inFlight, SessionReceiveSize));
                // With one request in flight a receive can hold no more than one small message, so
                // a larger receive size would change nothing and the limit is left out.
                if (inFlight > 1) limit.Add(RawRoundTrips(inFlight, LargeReceiveSize));
            }
            var figure = $"roundtrips_{inFlight}_in_flight";
            report.HigherIsBetter(figure, ours.Rates, anchor.Rates, "req/s");
            if (inFlight > 1) report.HigherIsBetter(figure + ".limit", ours.Rates, limit.Rates, "req/s");
            NoteSwitches("round trip", ours, anchor, inFlight > 1 ? limit : null);
        }

        foreach (var size in new[] { 1024, 16384 })
        {
            // Names use whole KiB: 1024 gives push_1k_mb_per_s and 16384 gives push_16k_mb_per_s.
            if (!$"push_{size / 1024}k_mb_per_s".StartsWith(only, StringComparison.Ordinal)) continue;
            var (ours, anchor, limit) = (new Measured(), new Measured(), new Measured());
            for (var round = 0; round < Rounds; round++)
            {
                ours.Add(OursPushThroughput(size));
                anchor.Add(RawPushThroughput(size, SessionReceiveSize));
                limit.Add(RawPushThroughput(size, LargeReceiveSize));
            }
            var figure = $"push_{size / 1024}k_mb_per_s";
            report.HigherIsBetter(figure, ours.Rates, anchor.Rates, "MB/s");
            report.HigherIsBetter(figure + ".limit", ours.Rates, limit.Rates, "MB/s");
            NoteSwitches("push", ours, anchor, limit);
        }
        BenchReport.Note("(.limit: the same raw peer reading up to 1 MiB per receive, the machine's loopback limit for this framing)");

        if ("receive_bytes_per_message".StartsWith(only, StringComparison.Ordinal))
        {
            var (allocated, budget) = ReceiveAllocation(PayloadSize);
            report.LowerIsBetter("receive_bytes_per_message", allocated, budget, "B/msg");
            BenchReport.Note($"(anchor: a {PayloadSize}-byte push's frame contents plus its joined message; target ours <= anchor + 64)");
        }

        // The loops stop only after the last figure, since the session measurements,
        // ReceiveAllocation included, depend on them.
        ioframework.Loop.Ins.Stop();
        ServerLoop.Stop();
    }

    /// <summary>The rates of the rounds of one side of a figure and the process's context switches per operation in each.</summary>
    private sealed class Measured
    {
        public readonly Samples Rates = new();
        public readonly Samples Switches = new();

        /// <summary>
        /// One call per round appends to both lists, so the same index in Rates and Switches
        /// belongs to the same round.
        /// </summary>
        public void Add((double Rate, double SwitchesPerOperation) round)
        {
            Rates.Add(round.Rate);
            Switches.Add(round.SwitchesPerOperation);
        }
    }

    /// <summary>
    /// A null limit drops the .limit part of the line, which happens for the figure with one
    /// request in flight. Both ends share the process, so the count covers client and server
    /// together.
    /// </summary>
    private static void NoteSwitches(string operation, Measured ours, Measured anchor, Measured? limit)
    {
        var line = $"  context switches per {operation} (whole process, median): ours {BenchReport.Format(ours.Switches.Median)}, anchor {BenchReport.Format(anchor.Switches.Median)}";
        if (limit is not null) line += $", .limit {BenchReport.Format(limit.Switches.Median)}";
        BenchReport.Note(line);
    }

    // ---- ours -------------------------------------------------------------------------------

    private sealed class Echo : DefaultDispatcher
    {
        /// <summary>
        /// Payload bytes received so far, over the whole life of one connection. OursPushThroughput
        /// reads it from another thread while pushes arrive, hence Interlocked on both sides; it is
        /// never reset, so a measurement takes the difference of two readings.
        /// </summary>
        public long Bytes;
        /// <summary>
        /// The request's own array is handed back as the answer, so the echo itself copies nothing
        /// and adds no work to the round trip.
        /// </summary>
        public override void OnRequest(Session session, byte[] data, Action<Result> cb) => cb(new Result(0, data));
        public override void OnPush(Session session, byte[] data) => Interlocked.Add(ref Bytes, data.Length);
        public override void OnOpen(Session session) { }
        public override void OnClose(Session session, SessionCloseReason reason) { }
    }

    /// <summary>
    /// Turns the client's OnOpen callback into a task that Connect can block on.
    /// </summary>
    private sealed class Opened : DefaultDispatcher
    {
        public readonly TaskCompletionSource<Session> Session = new();
        /// <summary>
        /// TrySetResult keeps the first session and ignores a later open, where SetResult would
        /// throw.
        /// </summary>
        public override void OnOpen(Session session) => Session.TrySetResult(session);
        public override void OnClose(Session session, SessionCloseReason reason) { }
        public override void OnPush(Session session, byte[] data) { }
    }

    /// <summary>
    /// Opens one client session to a new acceptor. The caller owns both ends and must pass them to
    /// Disconnect; the returned Echo holds the byte count of this connection only.
    /// </summary>
    private static (Acceptor, Client, Session, Echo) Connect()
    {
        var echo = new Echo();
        // Port 0 lets the system choose a free port, so the real one can be read from
        // LocalEndPoint only after Start.
        var acceptor = new Acceptor(new IPEndPoint(IPAddress.Loopback, 0), echo, ServerLoop);
        acceptor.Start();
        var opened = new Opened();
        var client = new Client(new Client.Config
        {
            Host = "127.0.0.1", Port = acceptor.LocalEndPoint.Port, Dispatcher = opened, AutoReconnectEnabled = false,
        });
        ioframework.Loop.Ins.Enqueue(client.Start);
        // Blocks until OnOpen has delivered the session, so the caller can use it at once.
        return (acceptor, client, opened.Session.Task.Result, echo);
    }

    private static void Disconnect(Acceptor acceptor, Client client)
    {
        // Stop is queued on the client's loop, and the event holds this thread until it has run,
        // so the client is stopped before the acceptor is.
        var done = new ManualResetEventSlim();
        ioframework.Loop.Ins.Enqueue(() => { client.Stop(); done.Set(); });
        done.Wait();
        acceptor.Stop();
    }

    private static (double, double) OursRoundTrips(int inFlight)
    {
        var (acceptor, client, session, _) = Connect();
        var payload = new byte[PayloadSize];
        long completed = 0;
        var running = true;
        // One signal is expected from each of the inFlight chains of requests, given when its
        // answer arrives after running has turned false.
        var drained = new CountdownEvent(inFlight);
        // Declared as null first because the lambda refers to itself when it sends the next
        // request.
        Action<Result>? onAnswer = null;
        onAnswer = _ =>
        {
            Interlocked.Increment(ref completed);
            // Each answer starts exactly one new request, so the number in flight stays at
            // inFlight until running is cleared.
            if (Volatile.Read(ref running)) session.Request(payload, onAnswer);
            else drained.Signal();
        };

        ioframework.Loop.Ins.Enqueue(() => { for (var i = 0; i < inFlight; i++) session.Request(payload, onAnswer); });
        // Connection start-up and first-call compilation fall into these 300 ms; the readings
        // below start from whatever count has been reached by then.
        Thread.Sleep(300);
        var start = Interlocked.Read(ref completed);
        var switches = ContextSwitches.Now();
        var clock = Stopwatch.StartNew();
        Thread.Sleep(Measure);
        var done = Interlocked.Read(ref completed) - start;
        var perRoundTrip = ContextSwitches.Per(switches, done);
        var rate = done / clock.Elapsed.TotalSeconds;
        // Clearing the flag ends the chains one by one. Waiting for them before Disconnect lets
        // the outstanding answers arrive on an open connection; the ten-second bound keeps a lost
        // answer from hanging the suite.
        Volatile.Write(ref running, false);
        drained.Wait(TimeSpan.FromSeconds(10));
        Disconnect(acceptor, client);
        return (rate, perRoundTrip);
    }

    private static (double, double) OursPushThroughput(int size)
    {
        var (acceptor, client, session, echo) = Connect();
        var payload = new byte[size];
        var running = true;
        const int window = 64;
        // Each of the 64 push chains signals once, at its first completion after running is
        // cleared.
        var drained = new CountdownEvent(window);
        Action<bool>? onSent = null;
        onSent = _ =>
        {
            // The send callback, not an answer, starts the next push, so the sender keeps a window
            // of 64 pushes without the server replying.
            if (Volatile.Read(ref running)) session.Push(payload, onSent);
            else drained.Signal();
        };

        ioframework.Loop.Ins.Enqueue(() => { for (var i = 0; i < window; i++) session.Push(payload, onSent); });
        Thread.Sleep(300);
        // Throughput is taken from the bytes the receiving dispatcher has seen, so pushes still
        // queued or in socket buffers do not count.
        var start = Interlocked.Read(ref echo.Bytes);
        var switches = ContextSwitches.Now();
        var clock = Stopwatch.StartNew();
        Thread.Sleep(Measure);
        var bytes = Interlocked.Read(ref echo.Bytes) - start;
        // Dividing bytes by size gives the number of pushes: 1,024,000 bytes at size 1024 are 1000
        // pushes. The rate below uses decimal megabytes, 1e6 bytes.
        var perPush = ContextSwitches.Per(switches, bytes / (double)size);
        var rate = bytes / clock.Elapsed.TotalSeconds / 1e6;
        Volatile.Write(ref running, false);
        drained.Wait(TimeSpan.FromSeconds(10));
        Disconnect(acceptor, client);
        return (rate, perPush);
    }

    /// <summary>Bytes allocated in the process per push received by a session from a raw sender, and the budget to hold it against.</summary>
    private static (double Ours, double Anchor) ReceiveAllocation(int payloadSize)
    {
        const int count = 200_000;
        using var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(1);
        var local = SocketExt.CreateTcpSocket(AddressFamily.InterNetwork);
        // Connecting before accepting works on a single thread because the listener's backlog
        // completes the connection.
        local.Connect(listener.LocalEndPoint!);
        using var remote = listener.Accept();

        var received = 0;
        var done = new ManualResetEventSlim();
        // The event is set at exactly the last push, so the second allocation reading comes after
        // the whole stream has been delivered.
        var counter = new CountingPush(() => { if (++received == count) done.Set(); });
        Session? session = null;
        var started = new ManualResetEventSlim();
        // The session is created and started on the loop; waiting for started makes sure the
        // variable is assigned before Close uses it further down.
        ioframework.Loop.Ins.Enqueue(() => { session = new Session(local, 1, counter); session.Start(); started.Set(); });
        started.Wait();

        var message = new byte[1 + payloadSize];
        var frame = Wire.Frames(message);
        // The whole stream is built before the first reading, so this large array and the framing
        // stay out of the measured bytes and the sender only has to send.
        var stream = new byte[frame.Length * count];
        for (var i = 0; i < count; i++) frame.CopyTo(stream, i * frame.Length);

        // The counter covers the whole process, so anything else that allocates between the two
        // readings is included. The precise form also counts what threads have allocated from
        // their current allocation buffers.
        var before = GC.GetTotalAllocatedBytes(precise: true);
        remote.Send(stream);
        done.Wait(TimeSpan.FromSeconds(60));
        var after = GC.GetTotalAllocatedBytes(precise: true);
        session!.Close(SessionCloseReason.Stop);

        // Size of a byte array on a 64-bit runtime: 24 bytes of overhead plus the data, rounded up
        // to a multiple of 8. For the 64-byte payload the message is 65 bytes and the frame
        // contents 66; both round to 96, so the anchor is 192 bytes.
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

    // ---- the raw-socket anchors -------------------------------------------------------------

    private static (Socket Client, Socket Server, Socket Listener) RawPair()
    {
        // The caller owns all three sockets and disposes them after the measurement.
        var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(1);
        // NoDelay on both ends stops TCP from holding back a small write until earlier data is
        // acknowledged, which would distort the ping-pong.
        var client = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        client.Connect(listener.LocalEndPoint!);
        var server = listener.Accept();
        server.NoDelay = true;
        return (client, server, listener);
    }

    /// <summary>
    /// One end of the raw peer: reads at most <c>receiveSize</c> bytes per receive into its own
    /// buffer, hands every message whose frames are complete to <c>onMessage</c> as a new array
    /// (as a session hands a joined message to its dispatcher), and gathers what it writes until
    /// <see cref="Flush"/> sends it in one call.
    /// </summary>
    private sealed class RawPeer(Socket socket, int receiveSize)
    {
        private readonly byte[] _in = new byte[receiveSize + Wire.LargestFrame];   // one partial frame plus one receive
        /// <summary>
        /// Bytes at the start of _in that are received but not yet cut into frames.
        /// </summary>
        private int _filled;
        /// <summary>
        /// Joins the slices of one message, which may arrive over several receives, so its length
        /// must survive between calls. The starting size holds a 16 KiB push with its head byte
        /// without growing.
        /// </summary>
        private byte[] _message = new byte[16384 + 16];
        private int _messageLength;
        private byte[] _out = new byte[64 * 1024];
        private int _outLength;

        /// <summary>One receive, then every complete message in the buffer; false at the end of the stream.</summary>
        public bool Receive(Action<byte[]> onMessage)
        {
            int n;
            // What is left from the last call is less than one whole frame, so there is room for a
            // full receive. That matters because a zero-length receive would return 0 and be taken
            // for the end of the stream.
            try { n = socket.Receive(_in, _filled, Math.Min(receiveSize, _in.Length - _filled), SocketFlags.None); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { return false; }
            if (n == 0) return false;
            _filled += n;
            int at = 0;
            // TryCut returns how many bytes the next frame takes, and a result that is not
            // positive means no complete frame is left, which ends the loop.
            for (int cut; (cut = Wire.TryCut(_in.AsSpan(at, _filled - at), out var remaining, out var slice)) > 0; at += cut)
            {
                if (_messageLength + slice.Length > _message.Length) Array.Resize(ref _message, (_messageLength + slice.Length) * 2);
                slice.CopyTo(_message.AsSpan(_messageLength));
                _messageLength += slice.Length;
                // A remaining of 1 marks the last frame of a message; any other value leaves the
                // slice in _message to be joined with the next.
                if (remaining == 1)
                {
                    onMessage(_message.AsSpan(0, _messageLength).ToArray());
                    _messageLength = 0;
                }
            }
            // Moves the partial frame to the front so the next receive appends to it. CopyTo
            // handles the overlap of source and target.
            _in.AsSpan(at, _filled - at).CopyTo(_in);
            _filled -= at;
            return true;
        }

        /// <summary>Frames a message of <paramref name="head"/> then <paramref name="payload"/> into the pending output.</summary>
        public void Write(ReadOnlySpan<byte> head, ReadOnlySpan<byte> payload)
        {
            int framed = Wire.FramedLength(head.Length + payload.Length);
            // Resize keeps what is already pending, and the grown buffer is reused after Flush.
            // Even 64 pushes of 1 KiB need it: 64 × 1025 is 65,600 bytes, over the initial 65,536
            // before any framing.
            if (_outLength + framed > _out.Length) Array.Resize(ref _out, (_outLength + framed) * 2);
            _outLength += Wire.WriteFrames(_out.AsSpan(_outLength), head, payload);
        }

        /// <summary>Sends everything written since the last flush in one send; false once the socket is gone.</summary>
        public bool Flush()
        {
            if (_outLength == 0) return true;
            try { socket.Send(_out, 0, _outLength, SocketFlags.None); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { return false; }
            // Reset only after the send succeeded; the blocking Send returns once all the bytes
            // have been passed on.
            _outLength = 0;
            return true;
        }
    }

    // A raw server that answers every request in what it has read with one send.
    private static Thread RawEchoServer(Socket server, int receiveSize)
    {
        var thread = new Thread(() =>
        {
            var peer = new RawPeer(server, receiveSize);
            // One array serves all answers because Write copies it into the pending output. Bytes
            // 1 and 2 repeat the request's serial, and the last two stay zero.
            var answer = new byte[5];
            Action<byte[]> onRequest = request =>
            {
                answer[0] = 2;
                answer[1] = request[1];
                answer[2] = request[2];
                peer.Write(answer, request.AsSpan(3));
            };
            // Alternates one receive with one flush, and ends when the client's socket is closed,
            // which lets RawRoundTrips join the thread.
            while (peer.Receive(onRequest) && peer.Flush()) { }
        }) { IsBackground = true, Name = "bench raw server" };
        thread.Start();
        return thread;
    }

    private static (double, double) RawRoundTrips(int inFlight, int receiveSize)
    {
        var (client, server, listener) = RawPair();
        var serverThread = RawEchoServer(server, receiveSize);
        var peer = new RawPeer(client, receiveSize);
        var request = new byte[3];
        var payload = new byte[PayloadSize];
        ushort serial = 0;
        long completed = 0;
        void Next()
        {
            request[0] = 1;
            BinaryPrimitives.WriteUInt16LittleEndian(request.AsSpan(1), ++serial);
            peer.Write(request, payload);
        }
        // Runs inside Receive on this thread, so completed needs no Interlocked. If a receive
        // brings 10 answers, 10 new requests are gathered and leave in the next Flush, and the
        // number in flight is unchanged.
        Action<byte[]> onAnswer = _ => { completed++; Next(); };
        for (var i = 0; i < inFlight; i++) Next();
        peer.Flush();
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed < TimeSpan.FromMilliseconds(300) && peer.Receive(onAnswer) && peer.Flush()) { }
        // Only the count restarts; the requests in flight carry over, so the measured loop begins
        // with a full pipeline.
        completed = 0;
        var switches = ContextSwitches.Now();
        var clock = Stopwatch.StartNew();
        // The time is checked only between batches, so the loop can run slightly past one second;
        // the rate divides by the actual elapsed time.
        while (clock.Elapsed < Measure && peer.Receive(onAnswer) && peer.Flush()) { }
        var rate = completed / clock.Elapsed.TotalSeconds;
        var perRoundTrip = ContextSwitches.Per(switches, completed);
        client.Dispose();
        server.Dispose();
        listener.Dispose();
        // The join comes after the sockets are closed, as the server thread leaves its blocking
        // receive only then.
        serverThread.Join();
        return (rate, perRoundTrip);
    }

    private static (double, double) RawPushThroughput(int size, int receiveSize)
    {
        var (client, server, listener) = RawPair();
        long bytes = 0;
        var serverThread = new Thread(() =>
        {
            var peer = new RawPeer(server, receiveSize);
            // The head byte is subtracted so that only payload counts, as in the session's figure.
            Action<byte[]> onPush = message => Interlocked.Add(ref bytes, message.Length - 1);
            while (peer.Receive(onPush)) { }
        }) { IsBackground = true, Name = "bench raw receiver" };
        serverThread.Start();

        var payload = new byte[size];
        var running = true;
        var writer = new Thread(() =>
        {
            var peer = new RawPeer(client, receiveSize);
            ReadOnlySpan<byte> push = [0];
            while (Volatile.Read(ref running))
            {
                for (int i = 0; i < PushWindow; i++) peer.Write(push, payload);
                if (!peer.Flush()) return;
            }
        }) { IsBackground = true, Name = "bench raw sender" };
        writer.Start();

        Thread.Sleep(300);
        var start = Interlocked.Read(ref bytes);
        var switches = ContextSwitches.Now();
        var clock = Stopwatch.StartNew();
        Thread.Sleep(Measure);
        var received = Interlocked.Read(ref bytes) - start;
        var perPush = ContextSwitches.Per(switches, received / (double)size);
        var rate = received / clock.Elapsed.TotalSeconds / 1e6;
        Volatile.Write(ref running, false);
        // The writer is joined while the receiver still reads, so a Send blocked on full buffers
        // can finish. Closing the sockets then ends the receiver, which is joined last.
        writer.Join();
        client.Dispose();
        server.Dispose();
        listener.Dispose();
        serverThread.Join();
        return (rate, perPush);
    }
}
