using System.Buffers.Binary;
using System.Net.Sockets;
using System.Text;

namespace ioframework;

public sealed partial class Session
{
    /// <summary>
    /// Sends a <see cref="Pattern.Request"/> with the next serial and later calls <paramref name="cb"/> with
    /// the peer's answer. An empty payload or a serial still waiting is refused at once.
    /// </summary>
    public void Request(byte[]? data, Action<Result>? cb)
    {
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

    /// <summary>Sends a ping; <paramref name="cb"/> later gets the round trip in ms, or int.MaxValue when the send failed.</summary>
    public void Ping(Action<int>? cb)
    {
        var serial = ++_pingSerialSeed;
        if (_pings.ContainsKey(serial)) return;
        _pings[serial] = new PingInfo(_watch.ElapsedMilliseconds, cb);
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
        if (length > FrameWriter.MaxMessageSize)
        {
            Logger.Ins.Warn("{0} refused a message of {1} bytes: more than {2} frames of {3} bytes.",
                Name, length, FrameWriter.MaxFrames, FrameWriter.SliceSize);
            cb?.Invoke(false);
            return;
        }

        // The frames lie back to back in one array, so one send operation puts the whole message on
        // the wire, never interleaved with another message of this session.
        var frames = FrameWriter.Cut(head, body);
        lock (_sendLock)
        {
            // While a send is under way, later messages wait and then go out together in one send.
            if (_sending)
            {
                (_queuedSends ??= new List<QueuedSend>()).Add(new QueuedSend(frames, cb));
                return;
            }
            _sending = true;
        }

        var args = SocketAsyncEventArgsPool.Ins.Pop();
        args.Completed += _sendCompleted;
        args.SetBuffer(frames, 0, frames.Length);
        args.UserToken = cb;
        IssueSends(args);
    }

    /// <summary>A message framed while an earlier send was still under way.</summary>
    private readonly record struct QueuedSend(byte[] Frames, Action<bool>? Callback);

    private void IssueSends(SocketAsyncEventArgs? args)
    {
        while (args is not null)
        {
            bool pending;
            try
            {
                var socket = UnderlineSocket ?? throw new ObjectDisposedException(nameof(Socket));
                pending = socket.SendAsync(args);
            }
            catch (ObjectDisposedException e)
            {
                Logger.Ins.Warn("Socket already closed! detail : {0}", e.StackTrace ?? e.Message);
                AbandonSend(args);
                args = NextSend();
                continue;
            }
            catch (Exception e)
            {
                Logger.Ins.Exception("Send", e);
                AbandonSend(args);
                Close(SessionCloseReason.WriteError);
                args = NextSend();
                continue;
            }
            if (pending) return;
            args = FinishSend(args);
        }
    }

    /// <summary>A send that never started still reports its failure on the loop thread, and its arguments go back to the pool.</summary>
    private void AbandonSend(SocketAsyncEventArgs args)
    {
        var token = args.UserToken;
        args.Completed -= _sendCompleted;
        SocketAsyncEventArgsPool.Ins.Push(args);
        if (token is not null) _loop.Enqueue(() => ReportSent(token, false));
    }

    private void OnSendCompleted(object? sender, SocketAsyncEventArgs e) => IssueSends(FinishSend(e));

    /// <summary>Hands the outcome of a finished send to the loop and returns the next send to start, if any.</summary>
    private SocketAsyncEventArgs? FinishSend(SocketAsyncEventArgs e)
    {
        var error = e.SocketError;
        var token = e.UserToken;
        _loop.Enqueue(() =>
        {
            if (token is not null) ReportSent(token, error == SocketError.Success);
            e.Completed -= _sendCompleted;
            SocketAsyncEventArgsPool.Ins.Push(e);
        });
        var messages = token is List<QueuedSend> batch ? batch.Count : 1;
        for (var i = 0; i < messages; i++) Monitor.Ins.IncWroted();
        if (error != SocketError.Success)
        {
            Logger.Ins.Warn((object)error);
            Close(SessionCloseReason.WriteError);
        }
        return NextSend();
    }

    /// <summary>Takes every message that queued up meanwhile as one send; none left ends the sending state.</summary>
    private SocketAsyncEventArgs? NextSend()
    {
        while (true)
        {
            List<QueuedSend>? batch;
            lock (_sendLock)
            {
                batch = _queuedSends;
                _queuedSends = null;
                if (batch is null || batch.Count == 0)
                {
                    _sending = false;
                    return null;
                }
            }

            if (IsClosed)
            {
                _loop.Enqueue(() => ReportSent(batch, false));
                continue;
            }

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
