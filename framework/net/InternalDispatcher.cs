namespace ioframework;

/// <summary>
/// Wraps the user's dispatcher for a client: logs opens, closes and errors, and tells the client of
/// every close after the user's dispatcher has heard of it.
/// </summary>
public sealed class InternalDispatcher : IDispatcher
{
    private readonly IDispatcher? _dispatcher;
    private readonly Action<ushort, SessionCloseReason>? _closeHandler;
    private readonly Action<Session, SessionCloseReason>? _sessionCloseHandler;

    public InternalDispatcher(IDispatcher? dispatcher, Action<ushort, SessionCloseReason>? closeHandler)
    {
        _dispatcher = dispatcher;
        _closeHandler = closeHandler;
    }

    /// <summary>The same with a close handler that learns which session closed, not only its id.</summary>
    internal InternalDispatcher(IDispatcher? dispatcher, Action<Session, SessionCloseReason>? sessionCloseHandler)
    {
        _dispatcher = dispatcher;
        _sessionCloseHandler = sessionCloseHandler;
    }

    public void OnPush(Session session, byte[] data) => _dispatcher?.OnPush(session, data);

    public void OnRequest(Session session, byte[] data, Action<Result> cb)
    {
        if (_dispatcher is null)
            cb(NetError.NoHandler);
        else
            _dispatcher.OnRequest(session, data, cb);
    }

    public void OnOpen(Session session)
    {
        Logger.Ins.Debug("{0} connected!", session.Name);
        if (_dispatcher is null) return;
        try
        {
            _dispatcher.OnOpen(session);
        }
        catch (Exception e)
        {
            Logger.Ins.Exception("OnOpen", e);
        }
    }

    public void OnClose(Session session, SessionCloseReason reason)
    {
        Logger.Ins.Debug("{0} closed by {1}!", session.Name, reason.ToString());
        // A failing user handler must not keep the client from learning of the close.
        if (_dispatcher is not null)
        {
            try
            {
                _dispatcher.OnClose(session, reason);
            }
            catch (Exception e)
            {
                Logger.Ins.Exception("OnClose", e);
            }
        }
        _closeHandler?.Invoke(session.Id, reason);
        _sessionCloseHandler?.Invoke(session, reason);
    }

    public void OnError(string msg)
    {
        Logger.Ins.Error(msg);
        if (_dispatcher is null) return;
        try
        {
            _dispatcher.OnError(msg);
        }
        catch (Exception e)
        {
            Logger.Ins.Exception("OnError", e);
        }
    }
}
