using ioframework;
using PivraLua;

namespace IO;

/// <summary>
/// Hands the events of one connection to the script's trigger on the main thread, as
/// (event name, argument, bytes). Each trigger call goes through <see cref="ScriptCall"/>: a failure
/// is logged under the event's name and the pump goes on.
/// </summary>
public class Dispatcher : DefaultDispatcher
{
    private readonly Action<string, string, LuaByteBuffer>? _trigger;

    public Dispatcher(Action<string, string, LuaByteBuffer>? trigger) => _trigger = trigger;

    public override void OnOpen(Session session) => Deliver("OnOpen", "0", null);

    public override void OnPush(Session session, byte[] data) => Deliver("OnPush", "0", data);

    public override void OnClose(Session session, SessionCloseReason reason) => Deliver("OnClose", reason.ToString(), null);

    public override void OnError(string msg) => Deliver("OnError", msg, null);

    /// <summary>The server has no business asking the client: warned about and never answered.</summary>
    public override void OnRequest(Session session, byte[] data, Action<Result> cb) =>
        Logger.Ins.Warn("Client shouldn't handle request!");

    private void Deliver(string name, string argument, byte[]? data)
    {
        if (_trigger is null) return;
        UiLoop.Post(new TriggerCall(_trigger, name, argument, data).Run);
    }

    /// <summary>One queued call of a trigger; the byte buffer is made when it runs.</summary>
    internal sealed class TriggerCall(Action<string, string, LuaByteBuffer> trigger, string name, string argument, byte[]? data)
    {
        public Action<string, string, LuaByteBuffer> Trigger => trigger;

        public string Name => name;

        public void Run() => ScriptCall.Run(name, this, static c => c.Call());

        private void Call() => trigger(name, argument, new LuaByteBuffer(data));
    }
}
