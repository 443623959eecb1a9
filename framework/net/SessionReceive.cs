using System.Buffers.Binary;
using System.Net.Sockets;

namespace ioframework;

public sealed partial class Session
{
    /// <summary>Posted once per completed receive; made once per session so draining allocates nothing.</summary>
    private sealed class DrainJob(Session session) : IJob
    {
        public void Do() => session.Drain();
    }

    /// <summary>Posted when the socket is readable, or when a receive is asked for off the loop thread.</summary>
    private sealed class ReceiveJob(Session session) : IJob
    {
        public void Do() => session.ReceiveNext();
    }

    // Loop thread: the session's socket in its loop's poller.
    private ulong _pollKey;
    private bool _pollRegistered;
    private bool _pollAdded;

    private void ReceiveNext()
    {
        if (IsClosed) return;
        if (_loop.Poller is { } poller)
        {
            ReceiveOnLoop(poller);
            return;
        }
        var buffer = _receiveBuffer;
        var socket = UnderlineSocket;
        if (buffer is null || socket is null) return;

        bool pending;
        try
        {
            _receiveAsyncEventArgs.SetBuffer(buffer.Buffer, buffer.Tail, buffer.Capacity - buffer.Tail);
            _receiveAsyncEventArgs.UserToken = buffer;
            pending = socket.ReceiveAsync(_receiveAsyncEventArgs);
        }
        catch (Exception e) when (e is ObjectDisposedException or SocketException or InvalidOperationException)
        {
            // A close on another thread got here first; it has already reported the session's end.
            if (!IsClosed) Close(SessionCloseReason.ReadError);
            return;
        }
        if (!pending) ProcessReceive(_receiveAsyncEventArgs);
    }

    /// <summary>
    /// The loop reads its sockets itself: a non-blocking receive of what has arrived, and when
    /// nothing has, the socket armed in the loop's poller, whose wait posts the next receive once
    /// bytes come. So receive, drain, dispatch and the sends they start run on the loop thread.
    /// </summary>
    private void ReceiveOnLoop(Poller poller)
    {
        if (!_loop.IsRunningHere)
        {
            _loop.Enqueue(_receiveJob);
            return;
        }
        var buffer = _receiveBuffer;
        var socket = UnderlineSocket;
        if (buffer is null || socket is null) return;

        // The loop's sessions receive one after another on its thread, so they share one large
        // buffer: one receive takes what a busy peer sent meanwhile, and the frames are cut from it
        // in place. Only the bytes the session left unread (a part of a length field) are carried.
        var shared = poller.ReceiveBuffer;
        var carried = buffer.ReadableSize;
        int received;
        SocketError error;
        try
        {
            if (socket.Blocking) socket.Blocking = false;
            received = socket.Receive(shared.Buffer.AsSpan(carried, shared.Capacity - carried), SocketFlags.None, out error);
        }
        catch (Exception e) when (e is ObjectDisposedException or SocketException or InvalidOperationException)
        {
            if (!IsClosed) Close(SessionCloseReason.ReadError);
            return;
        }
        if (error == SocketError.WouldBlock)
        {
            if (!poller.Arm(socket, PollKey(poller), ref _pollAdded) && !IsClosed) Close(SessionCloseReason.ReadError);
            return;
        }
        if (error != SocketError.Success)
        {
            Close(SessionCloseReason.ReadError);
            return;
        }
        if (received == 0)
        {
            Close(SessionCloseReason.ClosedByRemotePeer);
            return;
        }
        ReceivedShared(buffer, shared, carried, received);
    }

    /// <summary>Cuts the frames of what <paramref name="shared"/> received behind the carried bytes, keeps what is left unread in the session's own buffer and posts the drain.</summary>
    private void ReceivedShared(CircularBuffer own, CircularBuffer shared, int carried, int received)
    {
        var extractor = _extractor;
        if (extractor is null) return;
        own.Buffer.AsSpan(own.Head, carried).CopyTo(shared.Buffer);
        own.Head = own.Tail = 0;
        shared.Head = 0;
        shared.Tail = (ushort)(carried + received);
        var frames = 0;
        if (extractor.Process(shared, ref frames) == PackerError.Failed)
        {
            Close(SessionCloseReason.PackError);
            return;
        }
        // The extractor takes every byte of a frame's content as it comes, so what is left is
        // shorter than a length field.
        var left = shared.ReadableSize;
        shared.Buffer.AsSpan(shared.Head, left).CopyTo(own.Buffer);
        own.Tail = left;
        _loop.Enqueue(_drainJob);
    }

    /// <summary>Loop thread: the session's key in the poller, for reading and writing alike.</summary>
    private ulong PollKey(Poller poller)
    {
        if (!_pollRegistered)
        {
            _pollKey = poller.Register(_onReadable, OnReadyToWrite);
            _pollRegistered = true;
        }
        return _pollKey;
    }

    /// <summary>Loop thread, after the close: the poller lets go of the session.</summary>
    private void LeavePoller()
    {
        if (!_pollRegistered) return;
        _loop.Poller?.Forget(_pollKey);
        _pollRegistered = false;
    }

    private void OnReceiveCompleted(object? sender, SocketAsyncEventArgs e)
    {
        if (e.SocketError != SocketError.Success)
        {
            Close(SessionCloseReason.ReadError);
            return;
        }
        ProcessReceive(e);
    }

    private void ProcessReceive(SocketAsyncEventArgs e)
    {
        if (IsClosed) return;
        if (e.SocketError != SocketError.Success)
        {
            Close(SessionCloseReason.ReadError);
            return;
        }
        if (e.BytesTransferred == 0)
        {
            Close(SessionCloseReason.ClosedByRemotePeer);
            return;
        }

        Received(e.BytesTransferred);
    }

    /// <summary>Cuts the <paramref name="bytes"/> just received into frames and posts their drain.</summary>
    private void Received(int bytes)
    {
        var buffer = _receiveBuffer;
        var extractor = _extractor;
        if (buffer is null || extractor is null) return;

        buffer.MoveByWrite(bytes);
        var frames = 0;
        if (extractor.Process(buffer, ref frames) == PackerError.Failed)
        {
            Close(SessionCloseReason.PackError);
            return;
        }
        // Compacting copies at most half a length field; with nothing left unread it only moves both
        // ends back to the start, which gives the next receive the whole buffer at no cost.
        if (buffer.Overload || buffer.ReadableSize == 0) buffer.Arrange();
        _loop.Enqueue(_drainJob);
    }

    // Bytes of the frames in _slices counted by Hold; loop thread.
    private long _heldBytes;

    // The session clock when the drain began: every message of one drain arrived by then, and
    // reading the clock once per message would cost a system clock read each.
    private long _drainClock;

    private void Drain()
    {
        _drainClock = Clock;
        _draining = true;
        try
        {
            while (_extractor is { } extractor && extractor.Packages.Count > 0)
                DispatchFrame(extractor.Packages.Dequeue());
        }
        catch (Exception e)
        {
            Log.Exception("Dispatch", e);
            Close(SessionCloseReason.ReadError);
        }
        finally
        {
            _draining = false;
        }
        // Everything the drain's messages caused leaves in one write.
        if (_loop.Poller is not null) Flush();
        NoteUnfinishedMessage();
        ReceiveNext();
    }

    /// <summary>Loop thread, after a drain: starts the clock of a message left half-received, if none runs yet.</summary>
    private void NoteUnfinishedMessage()
    {
        // Part of a message can wait in three places: as collected slices, as a frame the
        // extractor has begun, or as unread bytes such as half a length field.
        var unfinished = _slices.Count > 0
            || _extractor is { InFrame: true }
            || _receiveBuffer is { ReadableSize: > 0 };
        // A running clock keeps its first start time, so a peer trickling in bytes cannot keep
        // resetting it.
        if (!unfinished) _unfinishedSince = -1;
        else if (_unfinishedSince < 0) _unfinishedSince = Clock;
    }

    private void DispatchFrame(byte[] frame)
    {
        if (frame.Length == 0)
            throw new InvalidDataException("Received a frame of length 0, which has no remaining-frames byte.");

        var remaining = frame[0];
        if (remaining == 0)
        {
            Close(SessionCloseReason.PackError);
            _slices.Clear();
            return;
        }

        _slices.Add(frame);
        if (remaining > 1 && _slices.Count >= WireFormat.MaxFrames)
        {
            // No sender can announce more than 255 frames for one message; a peer that keeps the
            // message open beyond that would only make us collect its slices without end.
            Close(SessionCloseReason.PackError);
            ReleaseSlices();
            return;
        }
        if (remaining > 1 && !Hold(frame.Length))
        {
            if (TryClose(SessionCloseReason.PackError))
                Log.Warn("{0} closed: an unfinished message would hold {1} bytes, more than the bound of {2} or than all sessions may hold together", Name, _heldBytes + frame.Length, MaxUnfinishedMessageBytes);
            ReleaseSlices();
            return;
        }
        if (remaining == 1)
        {
            try
            {
                DispatchMessage(new ReceivedMessage(_slices));
            }
            finally
            {
                ReleaseSlices();
            }
        }
        _loop.Monitor.IncReaded();
    }

    /// <summary>Counts a frame of an unfinished message against the session's bound and the shared one; false when either would pass.</summary>
    private bool Hold(int bytes)
    {
        if (_heldBytes + bytes > MaxUnfinishedMessageBytes) return false;
        if (UnfinishedMessageBudget is { } budget && !budget.TryTake(bytes)) return false;
        _heldBytes += bytes;
        return true;
    }

    /// <summary>Loop thread: lets go of the slices of the message under way and gives their bytes back.</summary>
    private void ReleaseSlices()
    {
        _slices.Clear();
        if (_heldBytes == 0) return;
        UnfinishedMessageBudget?.Give(_heldBytes);
        _heldBytes = 0;
    }

    private void DispatchMessage(ReceivedMessage message)
    {
        _lastResponseTime = _drainClock;
        _unfinishedSince = -1;
        if (message.Length < PatternSize)
            throw new InvalidDataException("Received an empty message, which has no pattern byte.");

        switch ((Pattern)message[0])
        {
            case Pattern.Push:
            {
                var payload = message.CopyFrom(PatternSize);
                Observer?.Received(this, Pattern.Push, 0, 0, payload, message.Length);
                _dispatcher.OnPush(this, payload);
                break;
            }
            case Pattern.Request:
                DispatchRequest(message);
                break;
            case Pattern.Response:
            {
                Require(message, PatternSize + SerialSize + ErrorNoSize, Pattern.Response);
                var serial = message.ReadUInt16(PatternSize);
                var err = message.ReadUInt16(PatternSize + SerialSize);
                var payload = message.CopyFrom(PatternSize + SerialSize + ErrorNoSize);
                Observer?.Received(this, Pattern.Response, serial, err, payload, message.Length);
                HandleResponse(serial, err, payload);
                break;
            }
            case Pattern.Ping:
                Require(message, PatternSize + 1, Pattern.Ping);
                Observer?.Received(this, Pattern.Ping, message[PatternSize], 0, null, message.Length);
                Pong(message[PatternSize]);
                break;
            case Pattern.Pong:
                Require(message, PatternSize + 1, Pattern.Pong);
                Observer?.Received(this, Pattern.Pong, message[PatternSize], 0, null, message.Length);
                HandlePong(message[PatternSize]);
                break;
            default:
                // Sub, Unsub and Pub are for servers; anything else is not ours to handle.
                Observer?.Received(this, (Pattern)message[0], 0, 0, null, message.Length);
                break;
        }
    }

    /// <summary>
    /// The closure carries the serial, so the handler can answer through it without knowing the
    /// number. A handler that throws costs the peer an error response, not the session; a message
    /// too short for a serial throws outside the try and does close it.
    /// </summary>
    private void DispatchRequest(ReceivedMessage message)
    {
        Require(message, PatternSize + SerialSize, Pattern.Request);
        var serial = message.ReadUInt16(PatternSize);
        var payload = message.CopyFrom(PatternSize + SerialSize);
        Observer?.Received(this, Pattern.Request, serial, 0, payload, message.Length);
        try
        {
            _dispatcher.OnRequest(this, payload, ret => Answer(serial, ret));
        }
        catch (Exception e)
        {
            Response((ushort)NetError.ExceptionCatched, serial, null, null);
            Log.Exception("Pattern.Request", e);
        }
    }

    private void Answer(ushort serial, Result ret)
    {
        Response(ret.Err, serial, ret.Data, null);
        ret.Callback?.Invoke(ret.CallbackData);
    }

    /// <summary>
    /// Removing the entry before invoking it frees the serial and lets a callback run once at most.
    /// A request sent without a callback has a null entry, so its answer is not logged as unknown.
    /// </summary>
    private void HandleResponse(ushort serial, ushort err, byte[] payload)
    {
        if (!_requests.Remove(serial, out var cb))
        {
            Log.Warn("{0} not exist in request pool", serial);
            return;
        }
        cb?.Invoke(new Result(err, payload));
    }

    private void HandlePong(byte serial)
    {
        if (_pings.Remove(serial, out var info))
            info.Callback?.Invoke((int)(Clock - info.PingTime));
        // Ping raises this counter and a pong lowers it, even one whose serial is unknown; the
        // check keeps it from going below zero.
        if (KeepAliveCounter >= 1) KeepAliveCounter--;
    }

    private static void Require(ReceivedMessage message, int length, Pattern pattern)
    {
        if (message.Length < length)
            throw new InvalidDataException($"A {pattern} message needs at least {length} bytes, got {message.Length}.");
    }

    /// <summary>The slices of one message, read in place: each frame still carries its remaining byte first.</summary>
    private readonly struct ReceivedMessage
    {
        private readonly List<byte[]> _frames;

        public ReceivedMessage(List<byte[]> frames)
        {
            _frames = frames;
            var length = 0;
            // The remaining byte is not part of the message: frames of 5 and 3 bytes make a length
            // of 4 + 2 = 6.
            foreach (var frame in frames) length += frame.Length - 1;
            Length = length;
        }

        public int Length { get; }

        public byte this[int offset]
        {
            get
            {
                foreach (var frame in _frames)
                {
                    // With frames of 5 and 3 bytes, offset 4 lies past the first slice, becomes 0,
                    // and reads index 1 of the second frame.
                    if (offset < frame.Length - 1) return frame[offset + 1];
                    offset -= frame.Length - 1;
                }
                throw new ArgumentOutOfRangeException(nameof(offset));
            }
        }

        public ushort ReadUInt16(int offset)
        {
            // Reads directly when both bytes lie in the first slice. With a slice of 3 bytes,
            // offset 1 qualifies (3 >= 3), but offset 2 does not and takes the bytewise path,
            // which can cross frames.
            if (_frames[0].Length - 1 >= offset + 2)
                return BinaryPrimitives.ReadUInt16LittleEndian(_frames[0].AsSpan(offset + 1, 2));
            return (ushort)(this[offset] | (this[offset + 1] << 8));
        }

        /// <summary>A new array holding the message from <paramref name="offset"/> to its end.</summary>
        public byte[] CopyFrom(int offset)
        {
            var length = Length - offset;
            if (length <= 0) return Array.Empty<byte>();
            var result = new byte[length];
            var written = 0;
            foreach (var frame in _frames)
            {
                var slice = frame.AsSpan(1);
                // Skips whole slices before the start. With slices of 4 and 2 bytes and offset 5,
                // the first is skipped, offset becomes 1, and one byte is copied from the second.
                if (offset >= slice.Length)
                {
                    offset -= slice.Length;
                    continue;
                }
                slice = slice[offset..];
                offset = 0;
                slice.CopyTo(result.AsSpan(written));
                written += slice.Length;
            }
            return result;
        }
    }
}
