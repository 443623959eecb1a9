namespace ioframework;

/// <summary>Stands in when no dispatcher was given: warns about every event and answers requests with <see cref="NetError.NoHandler"/>.</summary>
public class DefaultDispatcher : IDispatcher
{
    public virtual void OnPush(Session session, byte[] data) =>
        Logger.Ins.Warn("You should override OnPush.");

    public virtual void OnRequest(Session session, byte[] data, Action<Result> cb)
    {
        Logger.Ins.Warn("You should override OnRequest.");
        cb(NetError.NoHandler);
    }

    public virtual void OnClose(Session session, SessionCloseReason reason) =>
        Logger.Ins.Warn("You should override OnClose.");

    public virtual void OnOpen(Session session) =>
        Logger.Ins.Warn("You should override OnOpen.");

    public virtual void OnError(string msg) =>
        Logger.Ins.Warn("You should override OnError.");
}
