namespace ioframework;

/// <summary>
/// Outcome of one request: an error number (0 = success) and the answer's payload. When it answers a
/// request received from the peer, <see cref="Callback"/> runs after the response was handed to the send path.
/// </summary>
public sealed class Result
{
    public Result(ushort err) => Err = err;

    public Result(ushort err, byte[]? data)
    {
        Err = err;
        Data = data;
    }

    public Result(ushort err, byte[]? data, Action<object?>? cb)
    {
        Err = err;
        Data = data;
        Callback = cb;
    }

    public Result(ushort err, byte[]? data, Action<object?>? cb, object? callbackData)
    {
        Err = err;
        Data = data;
        Callback = cb;
        CallbackData = callbackData;
    }

    public Result(ushort err, Action<object?>? cb)
    {
        Err = err;
        Callback = cb;
    }

    public Result(ushort err, Action<object?>? cb, object? callbackData)
    {
        Err = err;
        Callback = cb;
        CallbackData = callbackData;
    }

    public ushort Err { get; }
    public byte[]? Data { get; }
    public Action<object?>? Callback { get; }
    public object? CallbackData { get; set; }

    public static implicit operator Result(ushort err) => new(err);

    public static implicit operator Result(NetError err) => new((ushort)err);

    /// <summary>True when the result is present and carries no error.</summary>
    public static implicit operator bool(Result? result) => result is not null && result.Err == 0;
}
