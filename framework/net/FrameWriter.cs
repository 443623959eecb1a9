using System.Buffers.Binary;

namespace ioframework;

/// <summary>
/// Cuts a message into frames: each frame is a 16-bit little-endian length (1 + slice length), the
/// count of frames still to come including this one, then at most 4095 message bytes.
/// </summary>
public static class FrameWriter
{
    public const int SliceSize = Session.PackageMaxSize - 1;
    public const int FrameOverhead = Session.HeaderSize + 1;

    /// <summary>The most frames one message can take: the remaining-frames field is one byte.</summary>
    public const int MaxFrames = byte.MaxValue;

    public const int MaxMessageSize = MaxFrames * SliceSize;

    public static int FrameCount(int messageLength) => (messageLength + SliceSize - 1) / SliceSize;

    /// <summary>
    /// Writes the frames of the message <paramref name="head"/> + <paramref name="body"/> back to back into
    /// one new array. The message must not be empty nor longer than <see cref="MaxMessageSize"/>.
    /// </summary>
    public static byte[] Cut(ReadOnlySpan<byte> head, ReadOnlySpan<byte> body)
    {
        Check(head.Length + body.Length);
        var storage = new byte[FramedLength(head.Length + body.Length)];
        Write(head, body, storage);
        return storage;
    }

    /// <summary>The bytes the frames of a message of <paramref name="messageLength"/> bytes take on the wire.</summary>
    public static int FramedLength(int messageLength) => messageLength + FrameCount(messageLength) * FrameOverhead;

    /// <summary>
    /// Writes the frames of the message <paramref name="head"/> + <paramref name="body"/> back to back at the
    /// start of <paramref name="target"/>, which holds at least <see cref="FramedLength"/> bytes. The message must
    /// not be empty nor longer than <see cref="MaxMessageSize"/>.
    /// </summary>
    public static void Write(ReadOnlySpan<byte> head, ReadOnlySpan<byte> body, Span<byte> target)
    {
        var length = head.Length + body.Length;
        Check(length);
        var count = FrameCount(length);
        var at = 0;
        var consumed = 0;
        for (var i = 0; i < count; i++)
        {
            var slice = Math.Min(SliceSize, length - consumed);
            BinaryPrimitives.WriteUInt16LittleEndian(target[at..], (ushort)(slice + 1));
            target[at + 2] = (byte)(count - i);
            CopyMessageBytes(head, body, consumed, target.Slice(at + FrameOverhead, slice));
            at += slice + FrameOverhead;
            consumed += slice;
        }
    }

    private static void Check(int length)
    {
        if (length == 0) throw new ArgumentException("A message has at least one byte.");
        if (length > MaxMessageSize) throw new ArgumentException($"A message of {length} bytes needs more than {MaxFrames} frames.");
    }

    private static void CopyMessageBytes(ReadOnlySpan<byte> head, ReadOnlySpan<byte> body, int from, Span<byte> target)
    {
        var written = 0;
        if (from < head.Length)
        {
            var n = Math.Min(head.Length - from, target.Length);
            head.Slice(from, n).CopyTo(target);
            written = n;
            from += n;
        }
        if (written < target.Length)
            body.Slice(from - head.Length, target.Length - written).CopyTo(target[written..]);
    }
}
