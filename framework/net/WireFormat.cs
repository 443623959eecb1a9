namespace ioframework;

/// <summary>
/// The sizes and limits of the framing, in one place (docs/wire-format.md draws the bytes). A
/// message is cut into frames: a 16-bit little-endian length, a byte counting the frames still to
/// come (this one included, so the last carries 1), then a slice of the message.
/// </summary>
public static class WireFormat
{
    /// <summary>Bytes of a frame's length field.</summary>
    public const int LengthSize = 2;

    /// <summary>Bytes of a frame's remaining-frames field.</summary>
    public const int RemainingSize = 1;

    /// <summary>Bytes in front of every slice: the length and the remaining-frames fields.</summary>
    public const int FrameHeadSize = LengthSize + RemainingSize;

    /// <summary>The largest length field a receiver accepts: the remaining byte and a full slice.</summary>
    public const ushort MaxFrameLength = 4096;

    /// <summary>The most message bytes one frame carries.</summary>
    public const int SliceSize = MaxFrameLength - RemainingSize;

    /// <summary>The most frames one message can take: the remaining-frames field is one byte.</summary>
    public const int MaxFrames = byte.MaxValue;

    /// <summary>The longest message: every frame full.</summary>
    public const int MaxMessageSize = MaxFrames * SliceSize;

    /// <summary>Bytes of the pattern at the head of every message.</summary>
    public const int PatternSize = 1;

    /// <summary>Bytes of a request's or response's serial.</summary>
    public const int SerialSize = 2;

    /// <summary>Bytes of a response's error number.</summary>
    public const int ErrorNoSize = 2;
}
