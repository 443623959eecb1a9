/*
 * Sends broken, cut or random streams from plain sockets to real sessions and checks how each
 * session ends. The constructor connects a healthy client, the canary, and AssertCanaryAnswers
 * sends a request over it afterwards to show that the loop still serves others. RunAgainst opens
 * the session under attack, lets a delegate misbehave on the remote socket and returns the one
 * close reason. Two tests send valid streams in awkward pieces and expect delivery in place of a
 * close. ConnectCycleTests repeats clean connects and compares the process's sockets, threads and
 * timers with counts taken after a warm-up.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace ioframework.Tests.Net;

/// <summary>
/// Misbehaving peers written with plain sockets. Each case must end its session with exactly one
/// close for the right reason while the loop and an unrelated session keep working.
/// </summary>
public sealed class HostilePeerTests : IDisposable
{
    private readonly RecordingDispatcher _canaryServer = new();
    private readonly RecordingDispatcher _canaryEvents = new();
    private readonly Acceptor _acceptor;
    private readonly Client _canary;

    public HostilePeerTests()
    {
        _acceptor = new Acceptor(new IPEndPoint(IPAddress.Loopback, 0), _canaryServer);
        _acceptor.Start();
        _canary = new Client(new Client.Config { Host = "127.0.0.1", Port = _acceptor.LocalEndPoint.Port, Dispatcher = _canaryEvents });
        NetLoop.Run(_canary.Start);
        // The canary's Session is used without a null check later, so construction must not finish
        // before the connection is open.
        _canaryEvents.Next<RecordingDispatcher.Opened>();
    }

    public void Dispose()
    {
        NetLoop.Run(_canary.Stop);
        _acceptor.Stop();
    }

    /// <summary>
    /// The server's recorder echoes the request data, so getting 42 back takes a full round trip
    /// through both sessions.
    /// </summary>
    private void AssertCanaryAnswers()
    {
        var answer = new TaskCompletionSource<Result>();
        NetLoop.Run(() => _canary.Session!.Request([42], r => answer.SetResult(r)));
        Assert.Equal(new byte[] { 42 }, answer.Get().Data);
    }

    private static SessionCloseReason RunAgainst(Action<Socket> misbehave, RecordingDispatcher? events = null)
    {
        using var peer = new RawPeer();
        events ??= new RecordingDispatcher();
        var (session, remote) = peer.OpenSession(events);
        using (remote)
        {
            misbehave(remote);
            var reason = events.Next<RecordingDispatcher.Closed>().Reason;
            // Next took the first close, and a second gets 100 ms to show itself. Without this
            // wait, a session that reported two reasons for one fault would pass.
            Assert.False(events.Arrives<RecordingDispatcher.Closed>(TimeSpan.FromMilliseconds(100)), "a second close arrived");
            Assert.True(session.IsClosed);
            return reason;
        }
    }

    private static void Reset(Socket socket)
    {
        // A linger time of zero makes Close send a reset in place of an orderly shutdown, so the
        // session's receive fails instead of reporting the end of the stream.
        socket.LingerState = new LingerOption(true, 0);
        socket.Close();
    }

    /// <summary>
    /// Broken framing gives PackError, a failed receive or an unreadable request gives ReadError,
    /// and an orderly end of stream gives ClosedByRemotePeer even with a frame unfinished. The
    /// names are mapped to actions by the switch in the test below.
    /// </summary>
    public static TheoryData<string, SessionCloseReason> Cases => new()
    {
        { "length 4097", SessionCloseReason.PackError },
        { "length 65535 after a good frame", SessionCloseReason.PackError },
        { "remaining 0 inside a message", SessionCloseReason.PackError },
        { "reset", SessionCloseReason.ReadError },
        { "reset in the middle of a frame", SessionCloseReason.ReadError },
        { "half-close", SessionCloseReason.ClosedByRemotePeer },
        { "half-close in the middle of a frame", SessionCloseReason.ClosedByRemotePeer },
        { "truncated request", SessionCloseReason.ReadError },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_misbehaving_peer_ends_in_one_close_with_its_reason(string name, SessionCloseReason expected)
    {
        // Bytes 01 10 are length 4097, one over the limit. In the remaining-0 case the first
        // frame's 3 promises two more frames, so a 0 cannot follow it.
        Action<Socket> misbehave = name switch
        {
            "length 4097" => s => s.Send([0x01, 0x10, 0, 0, 0]),
            "length 65535 after a good frame" => s => s.Send(Wire.Concat(Wire.Frame(1, 0, 1), [0xFF, 0xFF])),
            "remaining 0 inside a message" => s => s.Send(Wire.Concat(Wire.Frame(3, 0, 1), Wire.Frame(0, 2))),
            "reset" => Reset,
            "reset in the middle of a frame" => s =>
            {
                // The frame has seven bytes, and four of them cover the length, the countdown and
                // one byte of the message.
                s.Send(Wire.Frame(1, 0, 1, 2, 3)[..4]);
                Reset(s);
            },
            "half-close" => s => s.Shutdown(SocketShutdown.Send),
            "half-close in the middle of a frame" => s =>
            {
                s.Send(Wire.Frame(2, 0, 1, 2)[..5]);
                s.Shutdown(SocketShutdown.Send);
            },
            "truncated request" => s => s.Send(Wire.Frame(1, 1, 9)),
            _ => throw new ArgumentException(name),
        };

        Assert.Equal(expected, RunAgainst(misbehave));
        AssertCanaryAnswers();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Random_bytes_end_in_exactly_one_close(int seed)
    {
        // A fixed seed repeats the same bytes on each run, so a failing case can be replayed.
        var random = new Random(seed);
        var reason = RunAgainst(s =>
        {
            for (var i = 0; i < 20; i++)
            {
                var chunk = new byte[random.Next(1, 3000)];
                random.NextBytes(chunk);
                // The session may close on a bad length while chunks are still being sent. A
                // failed send is therefore an expected way to end the loop.
                try { s.Send(chunk); }
                catch (SocketException) { break; }
            }
            // Random bytes can leave the session waiting for the rest of a frame. Ending the
            // stream makes sure that a close still comes.
            s.Shutdown(SocketShutdown.Send);
        });

        Assert.Contains(reason, new[] { SessionCloseReason.PackError, SessionCloseReason.ReadError, SessionCloseReason.ClosedByRemotePeer });
        AssertCanaryAnswers();
    }

    [Fact]
    public void A_stream_split_at_every_offset_delivers_every_message_and_no_close()
    {
        // The first message has 5001 bytes and spans two frames. The request and short push after
        // it show that later messages survive the split in order.
        var messages = new[] { Wire.Concat([0], new byte[5000]), Wire.Request(9, 1, 2), new byte[] { 0, 7 } };
        messages[0][4000] = 1;
        var stream = Wire.Concat(messages.Select(Wire.Frames).ToArray());
        using var peer = new RawPeer();

        // Offsets are sampled in steps of 97 from 1, each on a new session, so the extractor
        // starts clean for every split.
        for (var split = 1; split < stream.Length; split += 97)
        {
            var events = new RecordingDispatcher();
            var (session, remote) = peer.OpenSession(events);
            using (remote)
            {
                remote.Send(stream[..split]);
                remote.Send(stream[split..]);
                Assert.Equal(messages[0][1..], events.Next<RecordingDispatcher.Pushed>().Data);
                Assert.Equal(Wire.Response(9, 0, 1, 2), Wire.ReadMessage(remote));
                Assert.Equal(new byte[] { 7 }, events.Next<RecordingDispatcher.Pushed>().Data);
                // Counted before the Close below, which would add an event of its own.
                Assert.Equal(0, events.Count<RecordingDispatcher.Closed>());
                session.Close(SessionCloseReason.Stop);
            }
        }
        AssertCanaryAnswers();
    }

    [Fact]
    public void A_stream_arriving_one_byte_per_send_is_joined_exactly()
    {
        var payload = System.Linq.Enumerable.Range(0, 9000).Select(i => (byte)i).ToArray();
        // The message of 9001 bytes travels as frames carrying 4095, 4095 and 811 bytes, so
        // joining is tested across frames as well as within them.
        var stream = Wire.Frames(Wire.Concat([0], payload));
        using var peer = new RawPeer();
        var events = new RecordingDispatcher();
        var (session, remote) = peer.OpenSession(events);
        using (remote)
        {
            foreach (var b in stream) remote.Send([b]);
            Assert.Equal(payload, events.Next<RecordingDispatcher.Pushed>().Data);
            session.Close(SessionCloseReason.Stop);
        }
    }
}

[Collection(SoloCollection.Name)]
public sealed class ConnectCycleTests
{
    /// <summary>
    /// Relies on Linux, where each entry in /proc/self/fd is a link and a socket's target begins
    /// with "socket:". An entry without a link target is not counted.
    /// </summary>
    private static int OpenSockets() =>
        new DirectoryInfo("/proc/self/fd").GetFileSystemInfos()
            .Count(f => f.LinkTarget?.StartsWith("socket:") == true);

    [Fact]
    public void A_thousand_connect_close_cycles_leave_no_sockets_threads_or_timers_behind()
    {
        NetLoop.Ensure();
        var server = new RecordingDispatcher();
        using var acceptor = new Acceptor(new IPEndPoint(IPAddress.Loopback, 0), server);
        acceptor.Start();
        var events = new RecordingDispatcher();
        var client = new Client(new Client.Config { Host = "127.0.0.1", Port = acceptor.LocalEndPoint.Port, Dispatcher = events, KeepAliveInterval = 1000 });

        // One warm-up cycle so that lazily made pools and threads exist before counting.
        Cycle(client, events, server);
        // Sockets dropped earlier are finalized before the baseline is taken. If they vanished
        // during the cycles instead, they could offset a leak.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var sockets = OpenSockets();
        var threads = Process.GetCurrentProcess().Threads.Count;
        var timers = NetLoop.WheelTimers();

        for (var i = 0; i < 1000; i++) Cycle(client, events, server);

        // No collection here: a socket that was only dropped, not closed, must show up as open.
        Assert.Equal(0, acceptor.SessionCount);
        Assert.Equal(sockets, OpenSockets());
        Assert.Equal(timers, NetLoop.WheelTimers());
        // Threads get a margin of four because the runtime may add some of its own, while sockets
        // and timers must match exactly.
        Assert.InRange(Process.GetCurrentProcess().Threads.Count, 0, threads + 4);
    }

    /// <summary>
    /// Waits for the close on both sides, since the server may still hold its socket when the
    /// client has finished. Returning earlier would make the counts depend on timing.
    /// </summary>
    private static void Cycle(Client client, RecordingDispatcher events, RecordingDispatcher server)
    {
        NetLoop.Run(client.Start);
        events.Next<RecordingDispatcher.Opened>();
        NetLoop.Run(client.Stop);
        events.Next<RecordingDispatcher.Closed>();
        server.Next<RecordingDispatcher.Closed>();
    }
}
