using System.Buffers.Binary;

namespace ioframework;

/// <summary>
/// Cuts a message into frames as <see cref="WireFormat"/> describes them.
/// </summary>
public static class FrameWriter
{
    private const int SliceSize = WireFormat.SliceSize;
    private const int FrameOverhead = WireFormat.FrameHeadSize;
    private const int MaxFrames = WireFormat.MaxFrames;
    private const int MaxMessageSize = WireFormat.MaxMessageSize;

    public static int FrameCount(int messageLength) => (messageLength + SliceSize - 1) / SliceSize;

    /// <summary>
    /// Writes the frames of the message <paramref name="head"/> + <paramref name="body"/> back to back into
    /// one new array. The message must not be empty nor longer than <see cref="MaxMessageSize"/>.
    /// </summary>
    public static byte[] Cut(ReadOnlySpan<byte> head, ReadOnlySpan<byte> body)
    {
        var length = head.Length + body.Length;
        if (length == 0) throw new ArgumentException("A message has at least one byte.");
        if (length > MaxMessageSize) throw new ArgumentException($"A message of {length} bytes needs more than {MaxFrames} frames.");

        var count = FrameCount(length);
        var storage = new byte[length + count * FrameOverhead];
        var at = 0;
        var consumed = 0;
        for (var i = 0; i < count; i++)
        {
            var slice = Math.Min(SliceSize, length - consumed);
            BinaryPrimitives.WriteUInt16LittleEndian(storage.AsSpan(at), (ushort)(slice + 1));
            storage[at + WireFormat.LengthSize] = (byte)(count - i);
            CopyMessageBytes(head, body, consumed, storage.AsSpan(at + FrameOverhead, slice));
            at += slice + FrameOverhead;
            consumed += slice;
        }
        return storage;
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
