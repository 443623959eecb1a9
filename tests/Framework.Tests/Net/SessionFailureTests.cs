/*
 * Feeds a session malformed frames, stray responses and throwing handlers, and checks the close
 * reason together with the log line each leaves. xUnit builds a new instance per test, so every
 * test starts with its own log capture, peer and open session. The capture takes over the
 * process-wide logger, which is why the class belongs to the collection that runs alone.
 */
using System.Net.Sockets;

namespace ioframework.Tests.Net;

/// <summary>Session failures that write log lines, with the log captured.</summary>
[Collection(SoloCollection.Name)]
public sealed class SessionFailureTests : IDisposable
{
    /// <summary>
    /// Declared first and disposed last, so the capture covers the session's whole life, including
    /// lines written while it closes.
    /// </summary>
    private readonly LoggerCapture _log = new();
    private readonly RawPeer _peer = new();
    private readonly RecordingDispatcher _events = new();
    private readonly Session _session;
    private readonly Socket _remote;

    public SessionFailureTests()
    {
        (_session, _remote) = _peer.OpenSession(_events);
        // Waits until the session is open and takes that event off the queue before the test sends
        // anything.
        _events.Next<RecordingDispatcher.Opened>();
    }

    public void Dispose()
    {
        // Many tests have already ended the session by now, so this relies on a second Close being
        // harmless.
        _session.Close(SessionCloseReason.Stop);
        _remote.Dispose();
        _peer.Dispose();
        _log.Dispose();
    }

    /// <summary>
    /// In order: a remaining count of 0, alone and after a 2; a length of 0, which lacks even the
    /// count byte; lengths 4097 and 65535, over the limit of 4096; an empty message; a request with
    /// half a serial; a response with half an error number; a ping with no serial; and 255 frames
    /// of which the last still announces another.
    /// </summary>
    public static TheoryData<byte[], SessionCloseReason> BrokenStreams => new()
    {
        { Wire.Frame(0, 0, 1), SessionCloseReason.PackError },
        { Wire.Concat(Wire.Frame(2, 0, 1), Wire.Frame(0, 2)), SessionCloseReason.PackError },
        { new byte[] { 0x00, 0x00 }, SessionCloseReason.ReadError },
        { new byte[] { 0x01, 0x10, 1, 2, 3 }, SessionCloseReason.PackError },
        { new byte[] { 0xFF, 0xFF }, SessionCloseReason.PackError },
        { Wire.Frame(1), SessionCloseReason.ReadError },
        { Wire.Frame(1, 1, 7), SessionCloseReason.ReadError },
        { Wire.Frame(1, 2, 7, 0, 0), SessionCloseReason.ReadError },
        { Wire.Frame(1, 3), SessionCloseReason.ReadError },
        { Wire.Concat(System.Linq.Enumerable.Repeat(Wire.Frame(2, 0), 255).ToArray()), SessionCloseReason.PackError },
    };

    [Fact]
    public void A_message_of_255_frames_is_still_dispatched()
    {
        // 1 + 253 + 1 = 255 frames. The first holds only the push pattern, so 254 payload bytes
        // remain. The middle frames all say 2: the count need not fall step by step, only end in
        // 1.
        var frames = System.Linq.Enumerable.Repeat(Wire.Frame(2, 1), 253).Prepend(Wire.Frame(255, 0)).Append(Wire.Frame(1, 2));
        _remote.Send(Wire.Concat(frames.ToArray()));

        var data = _events.Next<RecordingDispatcher.Pushed>().Data;
        Assert.Equal(254, data.Length);
        Assert.Equal(2, data[^1]);
        Assert.Equal(0, _events.Count<RecordingDispatcher.Closed>());
    }

    [Theory]
    [MemberData(nameof(BrokenStreams))]
    public void A_stream_breaking_the_frame_rules_ends_the_session_once_with_its_reason(byte[] stream, SessionCloseReason reason)
    {
        _remote.Send(stream);

        Assert.Equal(reason, _events.Next<RecordingDispatcher.Closed>().Reason);
        // Zero bytes means the connection ended without the session sending anything back.
        Assert.Equal(0, _remote.Receive(new byte[1]));
        Assert.Equal(0, _events.Count<RecordingDispatcher.Pushed>());
        Assert.False(_events.Arrives<RecordingDispatcher.Closed>(TimeSpan.FromMilliseconds(100)));
    }

    [Fact]
    public void A_length_of_4097_is_refused_with_the_warning()
    {
        // 0x1001 is 4097 in little-endian order. No body follows, so the length alone must bring
        // the refusal.
        _remote.Send([0x01, 0x10]);
        Assert.Equal(SessionCloseReason.PackError, _events.Next<RecordingDispatcher.Closed>().Reason);
        Assert.Equal(1, _log.CountOf("Warn", "Processing buffer size : 4097 bytes,  bigger than 4096 bytes!"));
    }

    [Fact]
    public void A_response_for_no_waiting_request_is_warned_about_and_the_session_goes_on()
    {
        _remote.Send(Wire.Frames(Wire.Response(777, 0, 1)));
        // The stream is handled in order, so once this push arrives the stray response has been
        // dealt with and its warning can be counted.
        _remote.Send(Wire.Frame(1, 0, 5));

        Assert.Equal(new byte[] { 5 }, _events.Next<RecordingDispatcher.Pushed>().Data);
        Assert.Equal(1, _log.CountOf("Warn", "777 not exist in request pool"));
    }

    [Fact]
    public void A_throwing_request_handler_is_answered_with_error_1_and_the_session_goes_on()
    {
        _events.Answer = (_, _, _) => throw new InvalidOperationException("handler broke");

        _remote.Send(Wire.Frames(Wire.Request(5, 1)));

        // Here 5 is the serial and 1 the error number, with no payload; in the request above, 1
        // was the payload.
        Assert.Equal(Wire.Response(5, 1), Wire.ReadMessage(_remote));
        // A ping answered with its pong shows that the session still reads and writes after the
        // exception.
        _remote.Send(Wire.Frame(1, 3, 9));
        Assert.Equal(new byte[] { 4, 9 }, Wire.ReadMessage(_remote));
        Assert.Equal(1, _log.CountOf("Exception", "Pattern.Request|handler broke"));
        Assert.Equal(0, _events.Count<RecordingDispatcher.Closed>());
    }

    [Fact]
    public void A_throwing_push_handler_ends_the_session_with_read_error()
    {
        // The dispatcher is given when a session opens, so this test needs a peer and session of
        // its own.
        using var peer = new RawPeer();
        var events = new ThrowingOnPush();
        var (session, remote) = peer.OpenSession(events);
        using var _ = remote;

        remote.Send(Wire.Frame(1, 0, 1));

        Assert.Equal(SessionCloseReason.ReadError, events.Next<RecordingDispatcher.Closed>().Reason);
        Assert.Equal(1, _log.CountOf("Exception", "Dispatch|push broke"));
    }

    [Fact]
    public void A_message_needing_more_than_255_frames_is_refused_with_a_warning_and_nothing_is_sent()
    {
        var outcome = new TaskCompletionSource<bool>();
        // 255 × 4095 + 1 = 1044226 bytes would need a 256th frame, but the remaining count is one
        // byte and must start at the number of frames.
        NetLoop.Run(() => _session.Send(new byte[255 * 4095 + 1], ok => outcome.SetResult(ok)));
        Assert.False(outcome.Get());
        Assert.Contains(_log.Lines, l => l.Level == "Warn" && l.Text.Contains("1044226 bytes"));

        var biggest = new TaskCompletionSource<bool>();
        NetLoop.Run(() => _session.Send(new byte[255 * 4095], ok => biggest.SetResult(ok)));
        // Reading has to come before waiting for the report, as a megabyte may not fit in the
        // socket buffers. Exactly 254 frames before the last also shows that the refused message
        // left nothing on the wire.
        var frames = 0;
        while (Wire.ReadFrame(_remote).Remaining != 1) frames++;
        Assert.Equal(254, frames);
        Assert.True(biggest.Get());
    }

    /// <summary>
    /// Throws without recording the push; closes still reach the base recorder, which is how the
    /// test sees the end.
    /// </summary>
    private sealed class ThrowingOnPush : RecordingDispatcher
    {
        public override void OnPush(Session session, byte[] data) => throw new InvalidOperationException("push broke");
    }
}
