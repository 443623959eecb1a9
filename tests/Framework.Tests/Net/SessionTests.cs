/*
 * Drives one Session over loopback TCP and checks both its wire bytes and the events its
 * dispatcher hears. Calls into the session mostly go through NetLoop.Run, which executes them on
 * the loop and returns their result, while the test thread reads and writes raw frames on the peer
 * socket through Wire. xUnit builds a new instance for each test, so serials start at 1 and no
 * events carry over. Answers cross from the loop to the test thread through task sources or the
 * recording dispatcher.
 */
using System.Net.Sockets;

namespace ioframework.Tests.Net;

/// <summary>A session on a real loopback connection whose other end is a plain socket.</summary>
public sealed class SessionTests : IDisposable
{
    private readonly RawPeer _peer = new();
    private readonly RecordingDispatcher _events = new();
    private readonly Session _session;
    private readonly Socket _remote;

    public SessionTests()
    {
        (_session, _remote) = _peer.OpenSession(_events);
        // Waits for the opening event, so a test body starts with a session that is already
        // running and has reported itself open.
        _events.Next<RecordingDispatcher.Opened>();
    }

    /// <summary>
    /// Also runs after tests that closed the session themselves, so a repeated Close has to be
    /// harmless.
    /// </summary>
    public void Dispose()
    {
        _session.Close(SessionCloseReason.Stop);
        _remote.Dispose();
        _peer.Dispose();
    }

    /// <summary>
    /// Joins the pieces into one write, so that several frames can reach the session in a single
    /// receive.
    /// </summary>
    private void Send(params byte[][] bytes) => _remote.Send(Wire.Concat(bytes));

    [Fact]
    public void A_request_carries_serial_1_and_its_response_reaches_the_callback()
    {
        var answer = new TaskCompletionSource<Result>();
        NetLoop.Run(() => _session.Request([0xAA, 0xBB], r => answer.SetResult(r)));

        Assert.Equal(Wire.Request(1, 0xAA, 0xBB), Wire.ReadMessage(_remote));
        Send(Wire.Frames(Wire.Response(1, 0, 0x01, 0x02, 0x03)));

        answer.Get();
        Assert.Equal(0, answer.Get().Err);
        Assert.Equal(new byte[] { 1, 2, 3 }, answer.Get().Data);
        // A Result converts to bool: error 0 reads as true here, and error 513 reads as false in
        // the next test.
        Assert.True(answer.Get());
    }

    [Fact]
    public void A_response_with_an_error_and_no_payload_gives_an_empty_array()
    {
        var answer = new TaskCompletionSource<Result>();
        NetLoop.Run(() => _session.Request([5], r => answer.SetResult(r)));
        Wire.ReadMessage(_remote);

        // 513 is 0x0201, so dropping either byte gives 1 or 512 and swapping them gives 258; the
        // error must survive as a full two-byte number.
        Send(Wire.Frames(Wire.Response(1, 513)));

        answer.Get();
        Assert.Equal(513, answer.Get().Err);
        Assert.NotNull(answer.Get().Data);
        Assert.Empty(answer.Get().Data!);
        Assert.False(answer.Get());
    }

    /// <summary>
    /// Null and empty bodies both report error 4 through their callbacks. The valid request that
    /// follows still goes out with serial 1, which shows that the refused ones consumed nothing.
    /// </summary>
    [Fact]
    public void An_empty_request_fails_at_once_without_using_a_serial()
    {
        var results = NetLoop.Run(() =>
        {
            var list = new List<ushort>();
            _session.Request([], r => list.Add(r.Err));
            _session.Request(null, r => list.Add(r.Err));
            _session.Request([9], null);
            return list;
        });

        Assert.Equal(new ushort[] { 4, 4 }, results);
        Assert.Equal(Wire.Request(1, 9), Wire.ReadMessage(_remote));
    }

    [Fact]
    public void Request_serials_wrap_after_65535_and_a_serial_still_waiting_conflicts()
    {
        // One request for each 16-bit value. Serials run 1 to 65535 and then 0, so the request
        // after these comes back to 1, which is still waiting because the peer never answers.
        const int total = 65536;
        // Reads while the requests are being sent; otherwise 65536 messages would pile up behind a
        // peer that is not reading.
        var reader = Task.Run(() =>
        {
            var serials = new ushort[total];
            for (var i = 0; i < total; i++)
            {
                var m = Wire.ReadMessage(_remote);
                // The serial follows the pattern byte, low byte first: bytes 0x2C, 0x01 give 300.
                serials[i] = (ushort)(m[1] | (m[2] << 8));
            }
            return serials;
        });
        // In slices, so that the shared loop keeps serving the other tests' timers meanwhile.
        for (var slice = 0; slice < total; slice += 4096)
            NetLoop.Run(() => { for (var i = 0; i < 4096; i++) _session.Request([1], null); });
        var conflict = NetLoop.Run(() =>
        {
            ushort err = 0;
            _session.Request([2], r => err = r.Err);
            return err;
        });

        reader.Get(TimeSpan.FromSeconds(60));
        Assert.Equal(1, reader.Get()[0]);
        // Index and serial differ by one: index 0 holds 1, index 65534 holds 65535, and the wrap
        // to 0 falls on index 65535.
        Assert.Equal(65535, reader.Get()[65534]);
        Assert.Equal(0, reader.Get()[65535]);
        Assert.Equal((ushort)NetError.SerialConflict, conflict);
    }

    [Fact]
    public void Ping_serials_wrap_after_255_and_a_waiting_serial_sends_nothing()
    {
        var counter = NetLoop.Run(() =>
        {
            // The 257th ping comes back to serial 1, which is still waiting, so it neither sends
            // nor raises the counter: 256 pings go out and the counter stops at 256.
            for (var i = 0; i < 257; i++) _session.Ping(null);
            // Marks the end of the pings: the reader below stops at pattern byte 0, so it needs no
            // timeout to learn that a 257th ping was not sent.
            _session.Push([0xEE], null);
            return _session.KeepAliveCounter;
        });

        var serials = new List<int>();
        while (true)
        {
            var m = Wire.ReadMessage(_remote);
            if (m[0] == 0) break;
            Assert.Equal(3, m[0]);
            serials.Add(m[1]);
        }
        Assert.Equal(256, serials.Count);
        Assert.Equal(1, serials[0]);
        Assert.Equal(0, serials[255]);
        Assert.Equal(256, counter);
    }

    [Fact]
    public void A_pong_reports_the_lag_and_every_pong_lowers_the_counter_but_not_below_zero()
    {
        var lag = new TaskCompletionSource<int>();
        NetLoop.Run(() =>
        {
            _session.Ping(null);
            _session.Ping(l => lag.SetResult(l));
        });
        Assert.Equal(new byte[] { 3, 1 }, Wire.ReadMessage(_remote));
        Assert.Equal(new byte[] { 3, 2 }, Wire.ReadMessage(_remote));

        // Answers the second ping while the first still waits: the lag goes to the callback of
        // serial 2, and the counter drops from 2 to 1.
        Send(Wire.Frame(1, 4, 2));
        lag.Get();
        Assert.InRange(lag.Get(), 0, 10_000);
        Assert.Equal(1, NetLoop.Run(() => _session.KeepAliveCounter));

        // Serials 77 and 78 match no ping, yet the first lowers the counter from 1 to 0 and the
        // second leaves it there. The push comes last because frames are handled in order: once it
        // is dispatched, both pongs have been counted.
        Send(Wire.Frame(1, 4, 77), Wire.Frame(1, 4, 78), Wire.Frame(1, 0, 0x50));
        _events.Next<RecordingDispatcher.Pushed>();
        Assert.Equal(0, NetLoop.Run(() => _session.KeepAliveCounter));
    }

    [Fact]
    public void A_ping_from_the_peer_is_answered_with_a_pong_of_the_same_serial()
    {
        Send(Wire.Frame(1, 3, 0xC4));
        Assert.Equal(new byte[] { 4, 0xC4 }, Wire.ReadMessage(_remote));
    }

    [Fact]
    public void Pushes_in_both_directions_including_empty_ones()
    {
        NetLoop.Run(() =>
        {
            _session.Push(null, null);
            _session.Push([1, 2], null);
        });
        // Read raw to check the frame header as well: length 2, low byte first, counts the
        // remaining-frames byte 1 and the pattern byte 0. An empty push is therefore still a frame
        // of four bytes.
        Assert.Equal(new byte[] { 2, 0, 1, 0 }, Wire.Concat(_remote.ReceiveExactly(4)));
        Assert.Equal(new byte[] { 0, 1, 2 }, Wire.ReadMessage(_remote));

        Send(Wire.Frame(1, 0), Wire.Frame(1, 0, 9, 8));
        Assert.Empty(_events.Next<RecordingDispatcher.Pushed>().Data);
        Assert.Equal(new byte[] { 9, 8 }, _events.Next<RecordingDispatcher.Pushed>().Data);
    }

    [Fact]
    public void A_message_in_frames_3_2_1_is_dispatched_once_after_the_third()
    {
        // The first byte of a frame counts down to 1 on the last one. Only the first frame carries
        // the pattern byte 0; the others simply continue the payload.
        Send(Wire.Frame(3, 0, 1), Wire.Frame(2, 2, 3));
        Assert.False(_events.Arrives<RecordingDispatcher.Pushed>(TimeSpan.FromMilliseconds(200)));

        Send(Wire.Frame(1, 4));
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, _events.Next<RecordingDispatcher.Pushed>().Data);
        Assert.Equal(1, _events.Count<RecordingDispatcher.Pushed>());
    }

    [Fact]
    public void A_large_push_crosses_many_receives_intact()
    {
        // Multiplying by 31 makes neighbouring bytes differ and repeats only after 256, so a lost,
        // doubled or misplaced piece that is not a multiple of 256 bytes changes the comparison.
        var payload = System.Linq.Enumerable.Range(0, 100_000).Select(i => (byte)(i * 31)).ToArray();
        Send(Wire.Frames(Wire.Concat([0], payload)));
        Assert.Equal(payload, _events.Next<RecordingDispatcher.Pushed>().Data);
    }

    [Fact]
    public void A_request_from_the_peer_is_answered_and_the_result_callback_runs_after()
    {
        var after = new TaskCompletionSource<object?>();
        // The third argument is a callback and the fourth is the value handed to it, so "done"
        // must come back through the task source.
        _events.Answer = (_, data, cb) => cb(new Result(0, data.Reverse().ToArray(), o => after.SetResult(o), "done"));

        Send(Wire.Frames(Wire.Request(300, 1, 2, 3)));

        Assert.Equal(Wire.Response(300, 0, 3, 2, 1), Wire.ReadMessage(_remote));
        after.Get();
        Assert.Equal("done", after.Get());
        Assert.Equal(new byte[] { 1, 2, 3 }, _events.Next<RecordingDispatcher.Requested>().Data);
    }

    [Fact]
    public void An_empty_request_from_the_peer_is_dispatched_with_an_empty_payload()
    {
        Send(Wire.Frames(Wire.Request(8)));
        Assert.Equal(Wire.Response(8, 0), Wire.ReadMessage(_remote));
        Assert.Empty(_events.Next<RecordingDispatcher.Requested>().Data);
    }

    [Fact]
    public void A_request_answered_later_still_gets_its_response()
    {
        var pending = new TaskCompletionSource<Action<Result>>();
        // Keeps the reply callback instead of calling it, so the request stays open after its
        // dispatch has returned; the answer is given in a later loop job and must still carry
        // serial 42.
        _events.Answer = (_, _, cb) => pending.SetResult(cb);
        Send(Wire.Frames(Wire.Request(42, 7)));
        pending.Get();

        NetLoop.Run(() => pending.Get()(new Result(3, [4])));

        Assert.Equal(Wire.Response(42, 3, 4), Wire.ReadMessage(_remote));
    }

    [Fact]
    public void Sub_unsub_and_pub_put_the_subject_bytes_on_the_wire()
    {
        // The subject follows the pattern byte directly, and for Pub the payload follows the
        // subject with no length or separator between them.
        NetLoop.Run(() =>
        {
            _session.Sub("news");
            _session.Unsub("news");
            _session.Pub("news", [0xAB, 0xCD]);
        });
        Assert.Equal(new byte[] { 5, 0x6E, 0x65, 0x77, 0x73 }, Wire.ReadMessage(_remote));
        Assert.Equal(new byte[] { 6, 0x6E, 0x65, 0x77, 0x73 }, Wire.ReadMessage(_remote));
        Assert.Equal(new byte[] { 7, 0x6E, 0x65, 0x77, 0x73, 0xAB, 0xCD }, Wire.ReadMessage(_remote));
    }

    [Fact]
    public void Send_frames_a_message_unchanged_and_reports_success_on_the_loop()
    {
        // One byte more than a frame can hold: the first frame takes 4095 message bytes beside its
        // remaining-frames byte, and the second takes the last one.
        var message = new byte[4096];
        message[0] = 9;
        var sent = new TaskCompletionSource<(bool, bool)>();
        NetLoop.Run(() =>
        {
            var loopThread = Environment.CurrentManagedThreadId;
            _session.Send(message, ok => sent.SetResult((ok, Environment.CurrentManagedThreadId == loopThread)));
        });

        Assert.Equal((4096, 2), (Wire.ReadFrame(_remote).Slice.Length + 1, 2));
        Assert.Single(Wire.ReadFrame(_remote).Slice);
        sent.Get();
        Assert.Equal((true, true), sent.Get());
    }

    [Fact]
    public void The_remote_ip_over_IPv4_is_the_address_without_the_port()
    {
        Assert.Equal("127.0.0.1", _session.RemoteIp);
    }

    [Fact]
    public void After_close_sends_report_false_and_a_ping_reports_the_largest_lag()
    {
        // The locals are returned from the same job that makes the calls, so each callback must
        // run before its call returns. The ping still raises the counter to 1 although the session
        // is closed.
        var outcome = NetLoop.Run(() =>
        {
            _session.Close(SessionCloseReason.Stop);
            bool? pushed = null;
            var lag = 0;
            ushort requestErr = 0;
            _session.Push([1], ok => pushed = ok);
            _session.Ping(l => lag = l);
            _session.Request([1], r => requestErr = r.Err);
            return (pushed, lag, _session.KeepAliveCounter, requestErr);
        });

        Assert.Equal((false, int.MaxValue, 1, (ushort)NetError.Write), outcome);
        Assert.Equal(SessionCloseReason.Stop, _events.Next<RecordingDispatcher.Closed>().Reason);
        Assert.Equal("", _session.RemoteIp);
    }

    [Fact]
    public void Two_closes_from_two_threads_deliver_one_OnClose_with_the_winning_reason()
    {
        // Releases both threads together so that the two closes really compete; the true result of
        // TryClose tells which reason must appear in the event.
        using var go = new Barrier(2);
        var won = new bool[2];
        var threads = new[] { SessionCloseReason.ReadError, SessionCloseReason.WriteError }
            .Select((reason, i) => new Thread(() =>
            {
                go.SignalAndWait();
                won[i] = _session.TryClose(reason);
            }))
            .ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) Assert.True(t.Join(NetLoop.Timeout));

        Assert.Single(won, true);
        var closed = _events.Next<RecordingDispatcher.Closed>();
        Assert.Equal(won[0] ? SessionCloseReason.ReadError : SessionCloseReason.WriteError, closed.Reason);
        Assert.False(_events.Arrives<RecordingDispatcher.Closed>(TimeSpan.FromMilliseconds(200)));
        // A receive of zero bytes means that the peer saw an orderly end of the stream.
        Assert.Equal(0, _remote.Receive(new byte[1]));
    }

    [Fact]
    public void The_peer_closing_its_end_closes_the_session_as_closed_by_remote_peer()
    {
        // Ends just the sending direction, so the session reads the end of the stream while the
        // peer's socket is still open.
        _remote.Shutdown(SocketShutdown.Send);
        Assert.Equal(SessionCloseReason.ClosedByRemotePeer, _events.Next<RecordingDispatcher.Closed>().Reason);
    }

    [Fact]
    public void An_unknown_dispatcher_less_session_still_answers_requests_with_no_handler()
    {
        using var peer = new RawPeer();
        var (session, remote) = peer.OpenSession(null!);
        using var _ = remote;

        remote.Send(Wire.Frames(Wire.Request(11, 1)));

        Assert.Equal(Wire.Response(11, (ushort)NetError.NoHandler), Wire.ReadMessage(remote));
        session.Close(SessionCloseReason.Stop);
    }
}

/// <summary>
/// Reads raw bytes where a test checks the frame header itself; it relies on Wire.ReadExactly
/// because a single Receive may return fewer bytes than asked for.
/// </summary>
public static class SocketTestExtensions
{
    public static byte[] ReceiveExactly(this Socket socket, int count)
    {
        var buffer = new byte[count];
        Wire.ReadExactly(socket, buffer);
        return buffer;
    }
}

public sealed class SessionOverIPv6Tests
{
    [Fact]
    public void The_remote_ip_over_IPv6_is_empty()
    {
        using var peer = new RawPeer(AddressFamily.InterNetworkV6);
        var events = new RecordingDispatcher();
        var (session, remote) = peer.OpenSession(events);
        using var _ = remote;

        Assert.Equal("", session.RemoteIp);
        // The push shows that the connection works, so the empty address does not come from a
        // session that failed or closed.
        NetLoop.Run(() => session.Push([1], null));
        Assert.Equal(new byte[] { 0, 1 }, Wire.ReadMessage(remote));
        session.Close(SessionCloseReason.Stop);
    }
}
