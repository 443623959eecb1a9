namespace ioframework;

/// <summary>
/// Fixed receive buffer of one session. Bytes are written at <see cref="Tail"/> and read at
/// <see cref="Head"/>; it does not wrap around, <see cref="Arrange"/> moves unread bytes back to the start.
/// </summary>
public sealed class CircularBuffer
{
    public CircularBuffer(ushort capacity)
    {
        Capacity = capacity;
        Buffer = new byte[capacity];
    }

    public byte[] Buffer { get; }
    public ushort Capacity { get; }
    public ushort Head { get; set; }
    public ushort Tail { get; set; }

    public ushort ReadableSize => (ushort)(Tail - Head);
    public ushort WritableSize => (ushort)(Capacity - Tail);

    /// <summary>True when less than a fifth of the capacity is left behind <see cref="Tail"/>.</summary>
    public bool Overload => WritableSize < Capacity * 0.2f;

    public bool Read(byte[] buf, int offset, int len)
    {
        if (ReadableSize < len)
        {
            Logger.Ins.Error("No enough data to read!");
            return false;
        }
        Array.Copy(Buffer, Head, buf, offset, len);
        Head = (ushort)(Head + len);
        return true;
    }

    public bool MoveByRead(int len)
    {
        if (len < 0 || len > ReadableSize) return false;
        Head = (ushort)(Head + len);
        return true;
    }

    public bool MoveByWrite(int len)
    {
        if (len < 0 || len > WritableSize)
        {
            Logger.Ins.Error("No enough space to write!");
            return false;
        }
        Tail = (ushort)(Tail + len);
        return true;
    }

    public void Arrange()
    {
        var readable = ReadableSize;
        if (readable > 0 && Head > 0)
            Array.Copy(Buffer, Head, Buffer, 0, readable);
        Tail = readable;
        Head = 0;
    }
}
