using System.Buffers.Binary;
using System.Net.Sockets;
using System.Text;

namespace ioframework;

public sealed partial class Session
{
    /// <summary>
    /// Sends a <see cref="Pattern.Request"/> with the next serial and later calls <paramref name="cb"/> with
    /// the peer's answer. An empty payload or a serial still waiting is refused at once. Loop thread only.
    /// </summary>
    public void Request(byte[]? data, Action<Result>? cb)
    {
        _loop.AssertOwnThread("Session.Request");
        if (data is null || data.Length == 0)
        {
            cb?.Invoke(NetError.RequestDataIsEmpty);
            return;
        }

        var serial = ++_serialSeed;
        if (_requests.ContainsKey(serial))
        {
            cb?.Invoke(NetError.SerialConflict);
            return;
        }
        _requests[serial] = cb;

        Span<byte> head = stackalloc byte[PatternSize + SerialSize];
        head[0] = (byte)Pattern.Request;
        BinaryPrimitives.WriteUInt16LittleEndian(head[1..], serial);
        SendMessage(head, data, cb is null ? null : ok =>
        {
            if (!ok) cb(NetError.Write);
        });
    }

    public void Push(byte[]? data, Action<bool>? cb)
    {
        ReadOnlySpan<byte> head = [(byte)Pattern.Push];
        SendMessage(head, data, cb);
    }

    public void Response(ushort en, ushort serial, byte[]? data, Action<bool>? cb)
    {
        Span<byte> head = stackalloc byte[PatternSize + SerialSize + ErrorNoSize];
        head[0] = (byte)Pattern.Response;
        BinaryPrimitives.WriteUInt16LittleEndian(head[1..], serial);
        BinaryPrimitives.WriteUInt16LittleEndian(head[3..], en);
        SendMessage(head, data, cb);
    }

    /// <summary>Sends a ping; <paramref name="cb"/> later gets the round trip in ms, or int.MaxValue when the send failed. Loop thread only.</summary>
    public void Ping(Action<int>? cb)
    {
        _loop.AssertOwnThread("Session.Ping");
        var serial = ++_pingSerialSeed;
        if (_pings.ContainsKey(serial)) return;
        _pings[serial] = new PingInfo(Clock, cb);
        KeepAliveCounter++;

        ReadOnlySpan<byte> head = [(byte)Pattern.Ping, serial];
        SendMessage(head, null, ok =>
        {
            if (ok) return;
            _pings.Remove(serial);
            cb?.Invoke(int.MaxValue);
        });
    }

    public void Pong(byte serial)
    {
        ReadOnlySpan<byte> head = [(byte)Pattern.Pong, serial];
        SendMessage(head, null, null);
    }

    /// <remarks>
    /// Subjects go on the wire as UTF-8: an ASCII subject is one byte per character, and a character
    /// outside ASCII becomes its UTF-8 byte sequence rather than being lost.
    /// </remarks>
    public void Sub(string? subject) => SendSubject(Pattern.Sub, subject, null);

    public void Unsub(string? subject) => SendSubject(Pattern.Unsub, subject, null);

    /// <summary>Publishes: the subject's bytes directly followed by the payload, with nothing between them.</summary>
    public void Pub(string? subject, byte[]? data) => SendSubject(Pattern.Pub, subject, data);

    /// <summary>Frames and sends <paramref name="data"/> unchanged; <paramref name="cb"/> learns whether it went out.</summary>
    public void Send(byte[]? data, Action<bool>? cb)
    {
        if (data is null || data.Length == 0)
        {
            cb?.Invoke(false);
            return;
        }
        SendMessage(ReadOnlySpan<byte>.Empty, data, cb);
    }

    /// <summary>The bytes a subject takes on the wire.</summary>
    public static byte[] EncodeSubject(string? subject) =>
        string.IsNullOrEmpty(subject) ? Array.Empty<byte>() : Encoding.UTF8.GetBytes(subject);

    private void SendSubject(Pattern pattern, string? subject, byte[]? data)
    {
        var subjectBytes = EncodeSubject(subject);
        var head = new byte[PatternSize + subjectBytes.Length];
        head[0] = (byte)pattern;
        subjectBytes.CopyTo(head, PatternSize);
        SendMessage(head, data, null);
    }

    private void SendMessage(ReadOnlySpan<byte> head, byte[]? body, Action<bool>? cb)
    {
        if (IsClosed)
        {
            cb?.Invoke(false);
            return;
        }

        var length = head.Length + (body?.Length ?? 0);
        if (length > WireFormat.MaxMessageSize)
        {
            Log.Warn("{0} refused a message of {1} bytes: more than {2} frames of {3} bytes.",
                Name, length, WireFormat.MaxFrames, WireFormat.SliceSize);
            cb?.Invoke(false);
            return;
        }

        if (Observer is { } observer) ReportSent(observer, head, body, length);

        // The frames lie back to back in one array, so one send operation puts the whole message on
        // the wire, never interleaved with another message of this session.
        var frames = FrameWriter.Cut(head, body);
        if (_loop.Poller is not null)
        {
            SendOnLoop(frames, cb);
            return;
        }
        List<QueuedSend>? dropped;
        long waiting;
        lock (_sendLock)
        {
            waiting = _inSocketBytes + _queuedBytes + frames.Length;
            if (waiting <= MaxPendingSendBytes)
            {
                // While a send is under way, later messages wait and then go out together in one send.
                if (_sending)
                {
                    (_queuedSends ??= new List<QueuedSend>()).Add(new QueuedSend(frames, cb));
                    _queuedBytes += frames.Length;
                    return;
                }
                _sending = true;
                _sendInSocket = true;
                _inSocketBytes = frames.Length;
                dropped = null;
            }
            else
            {
                // The peer is not taking what we send: what waits is let go with the session.
                dropped = _queuedSends;
                _queuedSends = null;
                _queuedBytes = 0;
            }
        }
        if (waiting > MaxPendingSendBytes)
        {
            CloseOverflowed(waiting, dropped, cb);
            return;
        }

        var args = SocketAsyncEventArgsPool.Ins.Pop();
        args.Completed += _sendCompleted;
        args.SetBuffer(frames, 0, frames.Length);
        args.UserToken = cb;
        IssueSend(args);
    }

    private void ReportSent(IMessageObserver observer, ReadOnlySpan<byte> head, byte[]? body, int length)
    {
        if (head.IsEmpty) return;
        var pattern = (Pattern)head[0];
        var serial = pattern switch
        {
            Pattern.Request or Pattern.Response when head.Length >= PatternSize + SerialSize => BinaryPrimitives.ReadUInt16LittleEndian(head[PatternSize..]),
            Pattern.Ping or Pattern.Pong when head.Length > PatternSize => head[PatternSize],
            _ => 0,
        };
        var err = pattern == Pattern.Response && head.Length >= PatternSize + SerialSize + ErrorNoSize
            ? BinaryPrimitives.ReadUInt16LittleEndian(head[(PatternSize + SerialSize)..])
            : (ushort)0;
        observer.Sent(this, pattern, serial, err, body, length);
    }

    private void CloseOverflowed(long waiting, List<QueuedSend>? dropped, Action<bool>? cb)
    {
        if (TryClose(SessionCloseReason.WriteError))
            Log.Warn("{0} closed: {1} bytes would wait to be sent, more than the bound of {2}", Name, waiting, MaxPendingSendBytes);
        // Every callback of a send runs on the loop, as a completed send's would.
        _loop.Enqueue(() =>
        {
            if (dropped is not null) ReportSent(dropped, false);
            cb?.Invoke(false);
        });
    }

    /// <summary>A message framed while an earlier send was still under way.</summary>
    private readonly record struct QueuedSend(byte[] Frames, Action<bool>? Callback);

    /// <summary>What the loop does once a send has finished: report it, recycle its arguments, send what queued meanwhile.</summary>
    private sealed class SendDone(Session session, SocketAsyncEventArgs args, bool ok) : IJob
    {
        public void Do()
        {
            var token = args.UserToken;
            args.Completed -= session._sendCompleted;
            SocketAsyncEventArgsPool.Ins.Push(args);
            if (token is not null) ReportSent(token, ok);
            session.SendQueued();
        }
    }

    private void IssueSend(SocketAsyncEventArgs args)
    {
        bool pending;
        try
        {
            var socket = UnderlineSocket ?? throw new ObjectDisposedException(nameof(Socket));
            pending = socket.SendAsync(args);
        }
        catch (ObjectDisposedException e)
        {
            Log.Warn("Socket already closed! detail : {0}", e.StackTrace ?? e.Message);
            LeaveSocket(args, false);
            return;
        }
        catch (Exception e)
        {
            Log.Exception("Send", e);
            Close(SessionCloseReason.WriteError);
            LeaveSocket(args, false);
            return;
        }
        if (!pending) FinishSend(args);
    }

    private void OnSendCompleted(object? sender, SocketAsyncEventArgs e) => FinishSend(e);

    /// <remarks>
    /// The session stays in its sending state until the loop has run the completion job, so every
    /// message framed meanwhile (the callbacks of this very send included) joins the next send. A
    /// send that completes at once would otherwise let each message take a system call of its own.
    /// </remarks>
    private void FinishSend(SocketAsyncEventArgs e)
    {
        var error = e.SocketError;
        var messages = e.UserToken is List<QueuedSend> batch ? batch.Count : 1;
        _loop.Monitor.IncWroted(messages);
        if (error != SocketError.Success)
        {
            Log.Warn((object)error);
            Close(SessionCloseReason.WriteError);
        }
        LeaveSocket(e, error == SocketError.Success);
    }

    /// <summary>The socket is done with <paramref name="args"/>; the loop reports it and goes on sending.</summary>
    private void LeaveSocket(SocketAsyncEventArgs args, bool ok)
    {
        lock (_sendLock)
        {
            _sendInSocket = false;
            _inSocketBytes = 0;
        }
        _loop.Enqueue(new SendDone(this, args, ok));
    }

    /// <summary>Loop thread: sends every message that queued up meanwhile as one send; none left ends the sending state.</summary>
    private void SendQueued()
    {
        while (true)
        {
            List<QueuedSend>? batch;
            bool closed;
            lock (_sendLock)
            {
                // A send that a close started meanwhile is still in the socket; its own completion goes on from here.
                if (_sendInSocket) return;
                batch = _queuedSends;
                _queuedSends = null;
                if (batch is null || batch.Count == 0)
                {
                    _sending = false;
                    return;
                }
                closed = IsClosed;
                _sendInSocket = !closed;
                _inSocketBytes = closed ? 0 : _queuedBytes;
                _queuedBytes = 0;
            }

            if (closed)
            {
                ReportSent(batch, false);
                continue;
            }
            IssueSend(BatchArgs(batch));
            return;
        }
    }

    /// <summary>
    /// Closing thread, before the socket is shut down: messages waiting only for the loop to finish
    /// the previous send still go to the socket, as they would have had that send been reported sooner.
    /// </summary>
    private void SendQueuedBeforeClose()
    {
        if (_loop.Poller is not null)
        {
            WriteQueuedBeforeClose();
            return;
        }
        List<QueuedSend>? batch;
        lock (_sendLock)
        {
            if (_sendInSocket || _queuedSends is not { Count: > 0 }) return;
            batch = _queuedSends;
            _queuedSends = null;
            _sendInSocket = true;
            _inSocketBytes = _queuedBytes;
            _queuedBytes = 0;
        }
        IssueSend(BatchArgs(batch));
    }

    private SocketAsyncEventArgs BatchArgs(List<QueuedSend> batch)
    {
        var args = SocketAsyncEventArgsPool.Ins.Pop();
        args.Completed += _sendCompleted;
        if (batch.Count == 1)
        {
            args.SetBuffer(batch[0].Frames, 0, batch[0].Frames.Length);
            args.UserToken = batch[0].Callback;
        }
        else
        {
            var segments = new List<ArraySegment<byte>>(batch.Count);
            foreach (var queued in batch) segments.Add(queued.Frames);
            args.BufferList = segments;
            args.UserToken = batch;
        }
        return args;
    }

    private static void ReportSent(object token, bool ok)
    {
        if (token is Action<bool> cb)
        {
            cb(ok);
            return;
        }
        foreach (var queued in (List<QueuedSend>)token) queued.Callback?.Invoke(ok);
    }
}
