namespace ioframework;

/// <summary>
/// Watches the whole messages a session sends and receives, for tools that show the traffic. Both
/// calls run on the loop thread (a send made on another thread is reported there) and must return
/// quickly. The payload is the message body after its head; the observer must not change it.
/// </summary>
public interface IMessageObserver
{
    /// <summary>A message handed to the socket: its pattern, serial (the ping serial for pings and
    /// pongs, 0 where there is none), error number (responses), body and whole size in bytes.</summary>
    void Sent(Session session, Session.Pattern pattern, int serial, ushort err, byte[]? payload, int size);

    /// <summary>A whole message received, described like a sent one.</summary>
    void Received(Session session, Session.Pattern pattern, int serial, ushort err, byte[]? payload, int size);
}
