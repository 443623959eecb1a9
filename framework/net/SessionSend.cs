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

        // The frames lie back to back in one array, so one send operation puts the whole message on the
        // wire: never interleaved with another message of this session, and no per-frame buffer list.
        var frames = FrameWriter.Cut(head, body);
        var args = SocketAsyncEventArgsPool.Ins.Pop();
        args.Completed += _sendCompleted;
        args.SetBuffer(frames, 0, frames.Length);
        args.UserToken = cb;
        try
        {
            var socket = UnderlineSocket ?? throw new ObjectDisposedException(nameof(Socket));
            if (!socket.SendAsync(args)) OnSendCompleted(socket, args);
        }
        catch (ObjectDisposedException e)
        {
            Logger.Ins.Warn("Socket already closed! detail : {0}", e.StackTrace ?? e.Message);
            AbandonSend(args, cb);
        }
        catch (Exception e)
        {
            Logger.Ins.Exception("Send", e);
            AbandonSend(args, cb);
            Close(SessionCloseReason.WriteError);
        }
    }

    /// <summary>A send that never started still reports its failure on the loop thread, and its arguments go back to the pool.</summary>
    private void AbandonSend(SocketAsyncEventArgs args, Action<bool>? cb)
    {
        args.Completed -= _sendCompleted;
        SocketAsyncEventArgsPool.Ins.Push(args);
        if (cb is not null) _loop.Enqueue(() => cb(false));
    }

    private void OnSendCompleted(object? sender, SocketAsyncEventArgs e)
    {
        var error = e.SocketError;
        var cb = e.UserToken as Action<bool>;
        _loop.Enqueue(() =>
        {
            cb?.Invoke(error == SocketError.Success);
            e.Completed -= _sendCompleted;
            SocketAsyncEventArgsPool.Ins.Push(e);
        });
        Monitor.Ins.IncWroted();
        if (error != SocketError.Success)
        {
            Logger.Ins.Warn((object)error);
            Close(SessionCloseReason.WriteError);
        }
    }
}
