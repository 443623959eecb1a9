using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Google.Protobuf;
using ioframework;
using Pivra.TestSupport;
using Pivra.Server;
using Pivra.Server.Protocol;

namespace Pivra.Bench;

/// <summary>
/// The demo server's fish tables under 1,000 connected players over loopback: shots per second and
/// the p99 time from a shot's request to its ShotFired push reaching a seat at the table. Each
/// player keeps one shot in flight and fires again when its answer comes.
/// The anchor is a raw-socket server written here that does only the network part of a shot with
/// the same frames and message sizes: for each request it sends the shot's push to the four seats
/// of the table, the chips push and the answer to the shooter, with no protocol decoding, rules or
/// database. The same client driver (our framework's clients on four loops) runs both.
/// </summary>
public sealed class FishServerSuite : IBenchSuite
{
    private const int Players = 1000;
    private const int Seats = 4;
    private const int ClientLoops = 4;
    private static readonly TimeSpan Warm = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan Measure = TimeSpan.FromSeconds(5);

    public string Name => "fishserver";

    public void Run(BenchReport report)
    {
        Logger.Ins = new WarningsOnlyLogger();
        var loops = System.Linq.Enumerable.Range(0, ClientLoops).Select(_ => new ioframework.Loop()).ToArray();
        // Background threads, so a run that ends in an exception is not kept alive by its loops.
        foreach (var loop in loops) new Thread(loop.Run) { IsBackground = true, Name = "bench client loop" }.Start();
        Console.WriteLine($"  machine: {Environment.ProcessorCount} cores; {Players} players, {Players / Seats} tables of {Seats}; {ClientLoops} client loops");

        var ours = Ours(loops);
        var anchor = Anchor(loops);
        Console.WriteLine($"  ours: {ours.Shots:0} shots/s, p99 {ours.P99:0.00} ms; anchor (raw sockets, same frames and sizes, no rules or database): {anchor.Shots:0} shots/s, p99 {anchor.P99:0.00} ms");
        report.HigherIsBetter("shots_per_s_1000_players", ours.Shots, anchor.Shots, "shots/s");
        report.LowerIsBetter("p99_shot_to_push_ms_1000_players", ours.P99, anchor.P99, "ms");
        foreach (var loop in loops) loop.Stop();
    }

    // ---- ours ---------------------------------------------------------------------------------

    private static (double Shots, double P99) Ours(ioframework.Loop[] loops)
    {
        var data = Path.Combine(Path.GetTempPath(), "pivra-bench", Guid.NewGuid().ToString("N"));
        var server = new DemoServer(new DemoServerOptions
        {
            // every player connects from 127.0.0.1 before it logs in
            DataFolder = data, Seed = 1, MaxConnections = Players + 100, AccountBurst = Players + 100, MaxUnloggedPerAddress = Players + 100,
            ShotsPerSecond = 1_000_000, LogLevel = Pivra.Server.LogLevel.Warn,
        });
        var port = server.Start(new IPEndPoint(IPAddress.Loopback, 0));
        try
        {
            var fire = new Request { Fire = new FireRequest { Angle = 90, Cost = 1 } }.ToByteArray();
            var players = Connect(loops, Players, _ => port, i => new OursPlayer(i, fire));
            // Each player logs in and sits down, one after another so that they fill the tables in order.
            foreach (var player in players) player.SitDown();
            var bySeat = players.ToDictionary(p => (p.TableId, p.Seat));
            foreach (var player in players) player.TableMates = bySeat;
            return Drive(players.Cast<Player>().ToList());
        }
        finally
        {
            server.Stop();
            Directory.Delete(data, true);
        }
    }

    /// <summary>A player of the demo protocol: logs in as "bench-" and its index (or <paramref name="devicePrefix"/>), sits down at game 1 and fires straight into the table from its seat.</summary>
    internal sealed class OursPlayer(int index, byte[] fire, string devicePrefix = "bench-") : Player(index)
    {
        public long TableId;
        public int Seat;
        public Dictionary<(long, int), OursPlayer> TableMates = new();

        private byte[]? _shot;

        protected override byte[] Shot => _shot ?? fire;

        public void SitDown()
        {
            Ask(new Request { Login = new LoginRequest { DeviceId = devicePrefix + Index } }.ToByteArray());
            var table = Reply.Parser.ParseFrom(Ask(new Request { EnterTable = new EnterTableRequest { GameId = 1 } }.ToByteArray())).EnterTable;
            (TableId, Seat) = (table.TableId, table.Seat);
            // A cannon at the top edge points down: straight up from there is refused.
            var shot = Request.Parser.ParseFrom(fire);
            shot.Fire.Angle = table.Seats[Seat].Angle;
            _shot = shot.ToByteArray();
        }

        /// <summary>The shooter of a ShotFired push, found by its seat at this player's table.</summary>
        protected override Player? ShooterOf(byte[] push)
        {
            var message = Push.Parser.ParseFrom(push);
            return message.ShotFired is { } shot ? TableMates.GetValueOrDefault((TableId, shot.Bullet.Seat)) : null;
        }
    }

    // ---- the raw-socket anchor ----------------------------------------------------------------

    private static (double Shots, double P99) Anchor(ioframework.Loop[] loops)
    {
        // The sizes of our messages: a shot's answer, its push and the shooter's chips push.
        var bullet = new Bullet { Id = 123456, Seat = 2, Angle = 87.5f, Cost = 1, From = new Point { X = 320, Y = 720 }, FiredAt = 1234567 };
        var replySize = new Reply { Fire = new FireReply { Chips = 9999, BulletId = bullet.Id, FiredAt = bullet.FiredAt, Bullet = bullet } }.CalculateSize();
        var shotSize = new Push { ShotFired = new ShotFired { Bullet = bullet, Chips = 9999 }, Now = 1234567 }.CalculateSize();
        var chipsSize = new Push { ChipsChanged = new ChipsChanged { Chips = 9999, Delta = -1 }, Now = 1234567 }.CalculateSize();
        var request = new Request { Fire = new FireRequest { Angle = 87.5f, Cost = 1 } }.ToByteArray();
        Console.WriteLine($"  message sizes: request {request.Length} B, answer {replySize} B, shot push {shotSize} B, chips push {chipsSize} B");

        using var server = new RawTableServer(replySize, shotSize, chipsSize);
        var players = Connect(loops, Players, _ => server.Port, i => new RawPlayer(i, request));
        foreach (var player in players) player.Ask(BitConverter.GetBytes(player.Index)); // says who it is: seat index % 4 of table index / 4
        return Drive(players.Cast<Player>().ToList());
    }

    private sealed class RawPlayer(int index, byte[] shot) : Player(index)
    {
        /// <summary>
        /// Set by Connect before the players start. A player's position here equals its Index, the
        /// number the server writes into a shot push.
        /// </summary>
        public static Player[] All = [];
        protected override byte[] Shot => shot;
        /// <summary>
        /// The first four bytes hold the shooter's index. The chips push carries -1 there and gives
        /// null, as do a push of fewer than four bytes and an index beyond the array.
        /// </summary>
        protected override Player? ShooterOf(byte[] push) => push.Length >= 4 && BinaryPrimitives.ReadInt32LittleEndian(push) is var i and >= 0 && i < All.Length ? All[i] : null;
    }

    /// <summary>Answers each request with frames of the given sizes, on plain sockets: a thread per connection, a lock per socket.</summary>
    private sealed class RawTableServer : IDisposable
    {
        private readonly Socket _listener = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        /// <summary>
        /// Filled by the first request on a connection, then read by the threads serving the other
        /// seats of the same table.
        /// </summary>
        private readonly Socket?[] _byIndex = new Socket?[Players];
        private readonly List<Socket> _all = new();
        private readonly int _reply, _shot, _chips;

        public RawTableServer(int reply, int shot, int chips)
        {
            (_reply, _shot, _chips) = (reply, shot, chips);
            _listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            _listener.Listen(Players);
            new Thread(Accept) { IsBackground = true }.Start();
        }

        public int Port => ((IPEndPoint)_listener.LocalEndPoint!).Port;

        private void Accept()
        {
            // Disposing the listener makes the pending Accept throw, which is how this thread
            // ends; the serving threads end the same way through their sockets.
            try
            {
                while (true)
                {
                    var socket = _listener.Accept();
                    // Small frames go out at once instead of being held back to be joined with
                    // later ones.
                    socket.NoDelay = true;
                    lock (_all) _all.Add(socket);
                    // There is one thread per connection, 1,000 in all, so each gets a stack of
                    // only 256 KB.
                    new Thread(() => Serve(socket), 256 * 1024) { IsBackground = true }.Start();
                }
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
            }
        }

        private void Serve(Socket socket)
        {
            var content = new byte[Wire.LargestFrame];
            var index = -1;
            try
            {
                while (true)
                {
                    Wire.ReadFrame(socket, content);
                    // content: remaining frames, pattern, serial (2), payload
                    if (content[1] != (byte)Session.Pattern.Request) continue;
                    var serial = BinaryPrimitives.ReadUInt16LittleEndian(content.AsSpan(2));
                    if (index < 0)
                    {
                        index = BinaryPrimitives.ReadInt32LittleEndian(content.AsSpan(4));
                        _byIndex[index] = socket;
                        Send(socket, Response(serial, 0));
                        continue;
                    }
                    var push = Push(index, _shot);
                    var table = index / Seats * Seats;
                    for (var seat = table; seat < table + Seats; seat++)
                        if (_byIndex[seat] is { } mate) Send(mate, push);
                    Send(socket, Push(-1, _chips));
                    Send(socket, Response(serial, _reply));
                }
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or EndOfStreamException)
            {
            }
        }

        private static readonly byte[] Zeros = new byte[Wire.MaxSlice];

        private static byte[] Push(int shooter, int size)
        {
            Span<byte> head = stackalloc byte[5];
            head[0] = (byte)Session.Pattern.Push;
            BinaryPrimitives.WriteInt32LittleEndian(head[1..], shooter);
            return Wire.Frames(head, Zeros.AsSpan(0, size - 4));
        }

        private static byte[] Response(ushort serial, int size)
        {
            Span<byte> head = stackalloc byte[5];
            head[0] = (byte)Session.Pattern.Response;
            BinaryPrimitives.WriteUInt16LittleEndian(head[1..], serial);
            BinaryPrimitives.WriteUInt16LittleEndian(head[3..], 0);
            return Wire.Frames(head, Zeros.AsSpan(0, size));
        }

        private static void Send(Socket socket, byte[] frame)
        {
            // Up to four serving threads send to the same seat, and the lock keeps their frames
            // from mixing in the stream.
            lock (socket) socket.Send(frame);
        }

        public void Dispose()
        {
            _listener.Dispose();
            // The accept thread adds to this list under the same lock, so it cannot change while
            // it is being walked.
            lock (_all)
                foreach (var socket in _all) socket.Dispose();
        }
    }

    // ---- the client driver, the same for both -------------------------------------------------

    internal static List<T> Connect<T>(ioframework.Loop[] loops, int count, Func<int, int> portOf, Func<int, T> make) where T : Player
    {
        var players = System.Linq.Enumerable.Range(0, count).Select(make).ToList();
        if (typeof(T) == typeof(RawPlayer)) RawPlayer.All = players.Cast<Player>().ToArray();
        foreach (var player in players) player.Start(loops[player.Index % loops.Length], portOf(player.Index));
        foreach (var player in players) player.WaitOpen();
        return players;
    }

    internal static (double Shots, double P99) Drive(List<Player> players)
    {
        foreach (var player in players) player.Go();
        Thread.Sleep(Warm);
        foreach (var player in players) player.Record = true;
        var shots = players.Sum(p => Interlocked.Read(ref p.Answers));
        var clock = Stopwatch.StartNew();
        Thread.Sleep(Measure);
        var rate = (players.Sum(p => Interlocked.Read(ref p.Answers)) - shots) / clock.Elapsed.TotalSeconds;
        foreach (var player in players) player.Halt();
        var failed = players.Sum(p => Interlocked.Read(ref p.Failures));
        if (failed > 0) Console.Error.WriteLine($"  {failed} shots failed; {players.Count(p => Interlocked.Read(ref p.Failures) > 0)} players stopped firing");
        var latencies = players.SelectMany(p => p.Latencies()).Order().ToArray();
        foreach (var player in players) player.Close();
        var p99 = latencies.Length == 0 ? double.NaN : latencies[Math.Min(latencies.Length - 1, (int)(latencies.Length * 0.99))];
        return (rate, p99);
    }

    /// <summary>One connected player: fires, waits for its answer, fires again; each shot push it gets is timed from its shooter's request.</summary>
    internal abstract class Player(int index) : DefaultDispatcher
    {
        private static readonly Stopwatch Clock = Stopwatch.StartNew();
        private readonly TaskCompletionSource<Session> _opened = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly List<double> _latencies = new();
        private Client? _client;
        private Session? _session;
        private ioframework.Loop? _loop;
        private volatile bool _running;
        private long _sentAt = -1;
        /// <summary>Shots answered without an error.</summary>
        public long Answers;
        public long Failures;
        public volatile bool Record;

        public int Index { get; } = index;
        protected abstract byte[] Shot { get; }
        protected abstract Player? ShooterOf(byte[] push);

        public void Start(ioframework.Loop loop, int port)
        {
            _loop = loop;
            _client = new Client(new Client.Config { Host = "127.0.0.1", Port = port, AutoReconnectEnabled = false, Dispatcher = this, Loop = loop });
            loop.Enqueue(_client.Start);
        }

        public void WaitOpen() => _session = _opened.Task.Wait(TimeSpan.FromSeconds(60)) ? _opened.Task.Result : throw new TimeoutException("a bench player did not connect");

        /// <summary>One request answered before going on (set-up only).</summary>
        public byte[] Ask(byte[] payload)
        {
            var answer = new TaskCompletionSource<Result>(TaskCreationOptions.RunContinuationsAsynchronously);
            _loop!.Enqueue(() => _session!.Request(payload, r => answer.TrySetResult(r)));
            var result = answer.Task.Wait(TimeSpan.FromSeconds(60)) ? answer.Task.Result : throw new TimeoutException("a set-up request was not answered");
            if (result.Err != 0) throw new InvalidOperationException($"a set-up request failed with {result.Err}");
            return result.Data ?? [];
        }

        public void Go()
        {
            _running = true;
            _loop!.Enqueue(Fire);
        }

        public void Halt() => _running = false;

        public void Close() => _loop!.Enqueue(() => _client!.Stop());

        public IEnumerable<double> Latencies()
        {
            lock (_latencies) return _latencies.ToList();
        }

        private void Fire()
        {
            if (!_running) return;
            Volatile.Write(ref _sentAt, Clock.ElapsedTicks);
            _session!.Request(Shot, result =>
            {
                if (result.Err == 0)
                {
                    Interlocked.Increment(ref Answers);
                    Fire();
                    return;
                }
                // a failed shot is no shot: not counted, and this player stops (its next would fail alike)
                if (Interlocked.Increment(ref Failures) == 1) Console.Error.WriteLine($"  a shot failed with {result.Err}");
            });
        }

        public override void OnOpen(Session session) => _opened.TrySetResult(session);
        public override void OnClose(Session session, SessionCloseReason reason) { }

        public override void OnPush(Session session, byte[] data)
        {
            if (!Record || ShooterOf(data) is not { } shooter) return;
            var sent = Volatile.Read(ref shooter._sentAt);
            if (sent < 0) return;
            var ms = (Clock.ElapsedTicks - sent) * 1000.0 / Stopwatch.Frequency;
            lock (_latencies) _latencies.Add(ms);
        }
    }
}
