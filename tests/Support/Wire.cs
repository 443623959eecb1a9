using System.Buffers.Binary;
using System.Net.Sockets;

namespace Pivra.TestSupport;

/// <summary>
/// The session framing written a second time, from docs/wire-format.md and not from the framework,
/// so that tests and the bench's raw peers check the framework against the format rather than
/// against itself. Everything that speaks raw frames goes through here: a change of the framing
/// is made in framework/net and in this file.
/// </summary>
public static class Wire
{
    /// <summary>The 16-bit length and the remaining-frames byte in front of every slice.</summary>
    public const int FrameHead = 3;

    /// <summary>The most message bytes one frame carries.</summary>
    public const int MaxSlice = 4095;

    /// <summary>The longest frame on the stream, its length field included.</summary>
    public const int LargestFrame = FrameHead + MaxSlice;

    /// <summary>How many bytes a message of <paramref name="messageLength"/> bytes takes on the wire.</summary>
    public static int FramedLength(int messageLength) => messageLength + FrameCount(messageLength) * FrameHead;

    private static int FrameCount(int messageLength) => Math.Max(1, (messageLength + MaxSlice - 1) / MaxSlice);

    /// <summary>
    /// Writes the frames of the message <paramref name="head"/> + <paramref name="body"/> into
    /// <paramref name="target"/>, which must hold <see cref="FramedLength"/> bytes; returns that length.
    /// </summary>
    public static int WriteFrames(Span<byte> target, ReadOnlySpan<byte> head, ReadOnlySpan<byte> body)
    {
        var total = head.Length + body.Length;
        var frames = FrameCount(total);
        var written = 0;
        for (var sent = 0; frames > 0; frames--)
        {
            var slice = Math.Min(MaxSlice, total - sent);
            BinaryPrimitives.WriteUInt16LittleEndian(target[written..], (ushort)(slice + 1));
            target[written + 2] = (byte)frames;
            written += FrameHead;
            for (var end = sent + slice; sent < end;)
            {
                var from = sent < head.Length ? head[sent..] : body[(sent - head.Length)..];
                var chunk = Math.Min(from.Length, end - sent);
                from[..chunk].CopyTo(target[written..]);
                written += chunk;
                sent += chunk;
            }
        }
        return written;
    }

    /// <summary>A whole message as its frames.</summary>
    public static byte[] Frames(byte[] message) => Frames(message, ReadOnlySpan<byte>.Empty);

    public static byte[] Frames(ReadOnlySpan<byte> head, ReadOnlySpan<byte> body)
    {
        var output = new byte[FramedLength(head.Length + body.Length)];
        WriteFrames(output, head, body);
        return output;
    }

    /// <summary>One frame with any remaining-frames value, for streams a well-behaved sender never writes.</summary>
    public static byte[] Frame(byte remaining, params ReadOnlySpan<byte> slice)
    {
        var frame = new byte[FrameHead + slice.Length];
        BinaryPrimitives.WriteUInt16LittleEndian(frame, (ushort)(slice.Length + 1));
        frame[2] = remaining;
        slice.CopyTo(frame.AsSpan(FrameHead));
        return frame;
    }

    /// <summary>
    /// Cuts the first frame off <paramref name="bytes"/>: the bytes it took, or 0 while it is not
    /// complete. A frame whose length field is 0 has no remaining byte: <see cref="InvalidDataException"/>.
    /// </summary>
    public static int TryCut(ReadOnlySpan<byte> bytes, out byte remaining, out ReadOnlySpan<byte> slice)
    {
        remaining = 0;
        slice = default;
        if (bytes.Length < 2) return 0;
        var length = BinaryPrimitives.ReadUInt16LittleEndian(bytes);
        if (length == 0) throw new InvalidDataException("a frame of length 0");
        if (bytes.Length < 2 + length) return 0;
        remaining = bytes[2];
        slice = bytes.Slice(FrameHead, length - 1);
        return 2 + length;
    }

    public static byte[] Concat(params byte[][] parts) => parts.SelectMany(p => p).ToArray();

    /// <summary>Fills <paramref name="target"/> from the socket; <see cref="EndOfStreamException"/> when the peer closes first.</summary>
    public static void ReadExactly(Socket socket, Span<byte> target)
    {
        var read = 0;
        while (read < target.Length)
        {
            var n = socket.Receive(target[read..]);
            if (n == 0) throw new EndOfStreamException("the peer closed the connection");
            read += n;
        }
    }

    /// <summary>Reads one frame's content (remaining byte and slice) into <paramref name="content"/>; its length.</summary>
    public static int ReadFrame(Socket socket, Span<byte> content)
    {
        var n = ReadLength(socket);
        if (n > content.Length) throw new InvalidDataException($"a frame of length {n}, more than {content.Length}");
        ReadExactly(socket, content[..n]);
        return n;
    }

    /// <summary>Reads one frame: (remaining, slice).</summary>
    public static (byte Remaining, byte[] Slice) ReadFrame(Socket socket)
    {
        var content = new byte[ReadLength(socket)];
        ReadExactly(socket, content);
        return (content[0], content[1..]);
    }

    private static int ReadLength(Socket socket)
    {
        Span<byte> length = stackalloc byte[2];
        ReadExactly(socket, length);
        var n = BinaryPrimitives.ReadUInt16LittleEndian(length);
        return n > 0 ? n : throw new InvalidDataException("a frame of length 0");
    }

    /// <summary>Reads frames until the last one of a message and joins their slices.</summary>
    public static byte[] ReadMessage(Socket socket)
    {
        var message = new List<byte>();
        while (true)
        {
            var (remaining, slice) = ReadFrame(socket);
            message.AddRange(slice);
            if (remaining == 1) return message.ToArray();
        }
    }

    /// <summary>One message from a stream; null when the stream ends between frames or inside one.</summary>
    public static async Task<byte[]?> ReadMessageAsync(Stream stream, CancellationToken cancel)
    {
        var message = new List<byte>();
        var length = new byte[2];
        while (true)
        {
            try
            {
                await stream.ReadExactlyAsync(length, cancel);
                var content = new byte[BinaryPrimitives.ReadUInt16LittleEndian(length)];
                if (content.Length == 0) throw new InvalidDataException("a frame of length 0");
                await stream.ReadExactlyAsync(content, cancel);
                message.AddRange(content.AsSpan(1));
                if (content[0] == 1) return message.ToArray();
            }
            catch (EndOfStreamException)
            {
                return null;
            }
        }
    }

    // The message layouts: the pattern byte, then its fields, little-endian.

    public static byte[] Request(ushort serial, params byte[] payload) =>
        Concat([1, (byte)serial, (byte)(serial >> 8)], payload);

    public static byte[] Response(ushort serial, ushort err, params byte[] payload) =>
        Concat([2, (byte)serial, (byte)(serial >> 8), (byte)err, (byte)(err >> 8)], payload);

    public static byte[] Pong(byte serial) => [4, serial];
}
