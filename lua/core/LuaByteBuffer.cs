namespace PivraLua;

/// <summary>
/// A byte array with its length. Scripts see it as a Lua string of exactly those bytes (zeros
/// included), and a Lua string passed where a buffer is expected arrives as one.
/// </summary>
public sealed class LuaByteBuffer
{
    /// <summary>All the bytes of the array; none for nil.</summary>
    public LuaByteBuffer(byte[]? buffer) : this(buffer ?? [], buffer?.Length ?? 0) { }

    /// <summary>The first <paramref name="length"/> bytes of the array, which it keeps without copying.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="length"/> is negative or beyond the array.</exception>
    public LuaByteBuffer(byte[] buffer, int length)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(length, buffer.Length);
        Buffer = buffer;
        Length = length;
    }

    /// <summary>The array behind the buffer; only its first <see cref="Length"/> bytes count.</summary>
    public byte[] Buffer { get; }
    /// <summary>The number of bytes, 0 or more.</summary>
    public int Length { get; }

    public ReadOnlySpan<byte> Span => Buffer.AsSpan(0, Length);

    /// <summary>Exactly the bytes of the buffer, as a new array.</summary>
    public byte[] ToArray() => Span.ToArray();

    /// <summary>A buffer of no bytes (the empty string in scripts).</summary>
    public static LuaByteBuffer Empty() => new([], 0);
}
