using System.Diagnostics;
using System.Net.Sockets;
using Pivra.Server.Protocol;
using Xunit.Abstractions;

namespace Pivra.Server.Tests;

/// <summary>
/// The server program against peers that hold its connections: many connections that never log
/// in, a logged-in player that goes silent, and unfinished messages that would pin memory.
/// </summary>
public sealed class AttackedConnectionTests(ITestOutputHelper output)
{
    private const string Attacker = "127.0.0.2";

    /// <summary>Opens connections from one address that never log in; keeps opening them until stopped when <c>churn</c> is set.</summary>
    private sealed class Holder : IDisposable
    {
        private readonly Queue<RawConnection> _held = new();
        private readonly Thread? _thread;
        private volatile bool _stop;

        public Holder(int port, int count, bool churn)
        {
            for (var i = 0; i < count; i++) Open(port, count);
            if (!churn) return;
            _thread = new Thread(() =>
            {
                while (!_stop) Open(port, count);
            }) { IsBackground = true, Name = "connection holder" };
            _thread.Start();
        }

        public int Opened { get; private set; }

        private void Open(int port, int keep)
        {
            try
            {
                _held.Enqueue(new RawConnection(port, from: Attacker));
                Opened++;
            }
            catch (SocketException)
            {
            }
            while (_held.Count > keep) _held.Dequeue().Dispose();
        }

        public void Dispose()
        {
            _stop = true;
            _thread?.Join();
            while (_held.TryDequeue(out var c)) c.Dispose();
        }
    }

    /// <summary>Connects and logs in, again at once when the server closes the connection; how long until one login was answered.</summary>
    private static TimeSpan TimeToLogIn(int port, string from, string deviceId)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                using var player = new RawConnection(port, from);
                Assert.Equal(Error.Ok, player.Call(RawConnection.Login(deviceId)).Err);
                return watch.Elapsed;
            }
            catch (Exception e) when (e is EndOfStreamException or SocketException && watch.Elapsed < Peer.Timeout)
            {
            }
        }
    }

    [Theory]
    [InlineData("a churning address at its own cap, a player from elsewhere", "20", "100", true, "127.0.0.1")]
    [InlineData("one address holding the whole connection cap, a player from elsewhere", "1000", "100", false, "127.0.0.1")]
    [InlineData("one address at its own cap, a player behind the same address", "20", "100", false, Attacker)]
    public void Connections_that_have_not_logged_in_keep_no_new_player_out_for_a_second(string attack, string perAddress, string maxConnections, bool churn, string playerFrom)
    {
        using var server = ServerProcess.Start(["--max-unlogged-per-address", perAddress, "--max-connections", maxConnections]);
        var seated = Enumerable.Range(0, 10).Select(i =>
        {
            var p = Peer.Connect(server.Port);
            p.Login("seated-" + i);
            return p;
        }).ToList();
        try
        {
            using var holder = new Holder(server.Port, 300, churn);
            var waits = Enumerable.Range(0, 5).Select(i => TimeToLogIn(server.Port, playerFrom, "newcomer-" + i)).ToList();
            holder.Dispose();
            output.WriteLine($"figure {attack}: {holder.Opened} connections opened by the holder, new players logged in after {string.Join(", ", waits.Select(w => $"{w.TotalMilliseconds:0.0}"))} ms");

            Assert.All(waits, w => Assert.InRange(w, TimeSpan.Zero, TimeSpan.FromSeconds(1)));
            // Players who had logged in kept their connections through it all.
            Assert.All(seated, p => Assert.Equal(Error.Ok, p.Call(new Request { Profile = new ProfileRequest() }).Err));
            server.WaitForLine(l => l.Contains("closes the oldest"));
        }
        finally
        {
            foreach (var p in seated) p.Dispose();
        }
    }

    [Fact]
    public void A_logged_in_player_that_goes_silent_is_closed_after_the_idle_timeout_and_its_seat_is_freed_at_the_table()
    {
        // Long enough that the watcher's answer to the ping at half of it comes in time on a loaded
        // machine (at 1 s, a 500 ms stall of the test process closed the watcher too).
        const int idle = 3000;
        using var server = ServerProcess.Start(["--idle-timeout", idle.ToString()]);
        using var watcher = Peer.Connect(server.Port);
        watcher.Login("watcher");
        var table = watcher.Ok(new Request { EnterTable = new EnterTableRequest { GameId = 1 } }).EnterTable;

        using var silent = new RawConnection(server.Port);
        var player = silent.Call(RawConnection.Login("silent")).Reply.Login.Profile.PlayerId;
        var (err, reply) = silent.Call(new Request { EnterTable = new EnterTableRequest { GameId = 1 } });
        Assert.Equal((Error.Ok, table.TableId), (err, reply.EnterTable.TableId));
        // From here the silent player neither sends nor reads, as a stalled client.
        var quiet = Stopwatch.StartNew();
        var seat = reply.EnterTable.Seat;

        var (freed, _) = watcher.WaitPush(p => p.SeatChanged?.Seat is { Taken: false } s && s.Seat == seat);
        var closedAfter = quiet.Elapsed;
        output.WriteLine($"figure silent player: seat {seat} of player {player} freed {closedAfter.TotalMilliseconds:0} ms after its last message");

        Assert.False(freed.SeatChanged.Seat.Taken);
        Assert.InRange(closedAfter, TimeSpan.FromMilliseconds(idle - 50), Peer.Timeout);
        Assert.True(silent.ReadsToEnd());
        server.WaitForLine(l => l.Contains($"logged-in connections that sent nothing for {idle} ms"));
        // The watcher sent no request for as long, but answers the server's pings: it is still served,
        // and the game list no longer counts the silent player.
        Assert.False(watcher.IsClosed);
        var games = watcher.Ok(new Request { GameList = new GameListRequest() }).GameList.Games;
        Assert.Equal(1, games.Single(g => g.Id == 1).Players);
    }

    [Fact]
    public void A_thousand_connections_holding_254_frames_of_an_unfinished_message_stay_under_the_bound_and_memory_comes_back()
    {
        const int connections = 1000;
        // What a server that only served the good client for as long gains: 8 MiB. A server that
        // keeps the dead connections' heap gains 50 MiB.
        const double Retained = 24;
        // The youngest generation's budget follows the processor's cache size, and its filling up
        // while the good client is served would add 12 MiB or more to the figure on one machine and
        // another amount on the next; fixed at 4 MiB, what is left is what the attack left.
        var gen0Budget = new Dictionary<string, string> { ["DOTNET_GCgen0size"] = "400000" };
        using var server = ServerProcess.Start(["--max-connections", "1100", "--max-unlogged-per-address", "2000", "--login-timeout", "600000", "--message-timeout", "600000"], environment: gen0Budget);
        using var good = GoodClient.Start(server.Port);
        var before = server.MemoryMiB;

        // Every connection first sends 15 frames of its message (under the bound of one connection,
        // not under that of all of them together), then the rest of its 254.
        var slice = new byte[4095];
        byte[] Frames(int from, int count) => Enumerable.Range(from, count).SelectMany(i => RawConnection.Frame((byte)(255 - i), slice)).ToArray();
        var parts = new[] { Frames(0, 15), Frames(15, 254 - 15) };
        var peers = Enumerable.Range(0, connections).Select(_ => new RawConnection(server.Port)).ToList();
        var cut = 0;
        try
        {
            foreach (var part in parts)
                foreach (var c in peers)
                {
                    try
                    {
                        c.Send(part);
                    }
                    catch (SocketException)
                    {
                        cut++;
                    }
                }
            var deadline = DateTime.UtcNow + Peer.Timeout;
            var closedByServer = peers.Count(c => c.ReadsToEnd(deadline));
            var peak = server.PeakMemoryMiB;
            foreach (var c in peers) c.Dispose();
            peers.Clear();

            var closed = Stopwatch.StartNew();
            var after = server.MemoryMiB;
            // The dead connections' heap is given back once the server sees their number fall.
            while (after - before > Retained && closed.Elapsed < TimeSpan.FromSeconds(10))
            {
                Thread.Sleep(100);
                after = server.MemoryMiB;
            }
            var figures = good.Finish();
            output.WriteLine($"figure unfinished messages: {connections} peers, {closedByServer} closed by the server, {cut} cut while sending; server RSS before {before:0} MiB, peak {peak:0} MiB, {after:0} MiB {closed.Elapsed.TotalSeconds:0.0} s after they closed; good client p99 {figures.P99:0.0} ms");

            Assert.Equal(connections, closedByServer);
            server.WaitForLine(l => l.Contains("closed by PackError"));
            Assert.InRange(peak - before, 0, 150);
            Assert.InRange(after - before, double.MinValue, Retained);
            server.WaitForLine(l => l.Contains("connections fewer than at the peak of"));
            Assert.False(server.HasExited);
        }
        finally
        {
            foreach (var c in peers) c.Dispose();
        }
    }
}
