namespace ioframework;

/// <summary>
/// Receives the events of a session. Every operation is called on the loop thread, one at a time,
/// and must return quickly without blocking.
/// </summary>
public interface IDispatcher
{
    void OnPush(Session session, byte[] data);

    /// <summary>Calling <paramref name="cb"/> once with a <see cref="Result"/> sends the response; it may be called later.</summary>
    void OnRequest(Session session, byte[] data, Action<Result> cb);

    void OnClose(Session session, SessionCloseReason reason);

    void OnOpen(Session session);

    /// <summary>Resolving the server's address or connecting to it failed.</summary>
    void OnError(string msg);
}
