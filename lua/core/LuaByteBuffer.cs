namespace PivraLua;

/// <summary>
/// A byte array with its length. Scripts see it as a Lua string of exactly those bytes (zeros
/// included), and a Lua string passed where a buffer is expected arrives as one.
/// </summary>
public sealed class LuaByteBuffer
{
    public LuaByteBuffer(byte[]? buffer) : this(buffer ?? [], buffer?.Length ?? 0) { }

    public LuaByteBuffer(byte[] buffer, int length)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(length, buffer.Length);
        Buffer = buffer;
        Length = length;
    }

    public byte[] Buffer { get; }
    public int Length { get; }

    public ReadOnlySpan<byte> Span => Buffer.AsSpan(0, Length);

    /// <summary>Exactly the bytes of the buffer, as a new array.</summary>
    public byte[] ToArray() => Span.ToArray();

    public static LuaByteBuffer Empty() => new([], 0);
}
