namespace ioframework;

/// <summary>
/// Outcome of one request: an error number (0 = success) and the answer's payload. When it answers a
/// request received from the peer, <see cref="Callback"/> gets <see cref="CallbackData"/> after the
/// response was handed to the send path.
/// </summary>
public readonly record struct Result(ushort Err, byte[]? Data = null, Action<object?>? Callback = null, object? CallbackData = null)
{
    public static implicit operator Result(NetError err) => new((ushort)err);

    /// <summary>True when the result is present and carries no error.</summary>
    public static implicit operator bool(Result? result) => result is { Err: 0 };
}
