using System.Net;
using System.Net.Sockets;
using GameShell;
using ioframework;
using PivraEngine;
using PivraLua;

namespace IO;

/// <summary>
/// The network interface of the scripts. Each connection is named by a tag and backed by one
/// <see cref="Client"/>; every operation on a client runs as a job on the loop thread, and every answer
/// comes back to the main thread through <see cref="UiLoop"/>. Called on the main thread only.
/// </summary>
public static class Launcher
{
    internal const string LoopThreadName = "pivra-io-loop";
    internal const string StartThreadName = "pivra-io-start";

    private static bool _isInit;
    private static bool _shutDown;
    private static Thread? _loopThread;
    private static readonly Dictionary<string, ClientData> _tcpClients = new();

    /// <summary>
    /// Not for the scripts. When set (by the developer tools), asked at every <see cref="Start"/> for a watcher of the
    /// new connection's messages; it gets the tag.
    /// </summary>
    internal static Func<string, IMessageObserver?>? ObserveConnection { get; set; }

    /// <summary>The registered connections by tag. Main thread.</summary>
    internal static IEnumerable<KeyValuePair<string, Client>> Connections
    {
        get
        {
            EngineHost.AssertMainThread("IO.Launcher.Connections");
            return _tcpClients.Select(static c => new KeyValuePair<string, Client>(c.Key, c.Value.TcpClient));
        }
    }

    /// <summary>The loop thread, once <see cref="Init"/> has created it.</summary>
    internal static Thread? LoopThread => _loopThread;

    /// <summary>The first call creates the loop thread: it installs <see cref="EngineLogger"/> and runs the loop until it is stopped.</summary>
    public static void Init()
    {
        if (_isInit) return;
        _isInit = true;
        _loopThread = new Thread(RunLoop) { IsBackground = true, Name = LoopThreadName };
        _loopThread.Start();
    }

    private static void RunLoop()
    {
        Logger.Ins = new EngineLogger();
        try
        {
            Loop.Ins.Run();
        }
        catch (Exception e)
        {
            Logger.Ins.Exception("Loop.Run", e);
        }
    }

    /// <summary>True when <paramref name="host"/> resolves and its first address is an IPv6 one. Resolution failures are raised.</summary>
    public static bool IsIpv6Network(string host)
    {
        var addresses = Dns.GetHostAddresses(host);
        return addresses.Length > 0 && addresses[0].AddressFamily == AddressFamily.InterNetworkV6;
    }

    /// <summary>Registers the connection <paramref name="tag"/> and starts connecting it; its events reach <paramref name="trigger"/>.</summary>
    public static void Start(string tag, LauncherArgs args, Action<string, string, LuaByteBuffer> trigger)
    {
        EngineHost.AssertMainThread("IO.Launcher.Start");
        if (_shutDown)
        {
            Util.LogError("The network is shut down, cannot start TcpClient Tag " + tag);
            return;
        }
        if (tag is null)
        {
            Util.LogError("TcpClient Tag is missing");
            return;
        }
        if (args is null)
        {
            Util.LogError("LauncherArgs is missing for TcpClient Tag " + tag);
            return;
        }
        Init();
        if (_tcpClients.ContainsKey(tag))
        {
            Util.LogError("TcpClient Tag is already started " + tag);
            return;
        }
        if (!ConnectionAddress.TryParse(args.ConnectionStr, out var host, out var port, out var portText))
        {
            Util.LogError("Invalid port : " + portText);
            return;
        }

        var dispatcher = new Dispatcher(trigger);
        var client = new Client(new Client.Config
        {
            AutoReconnectEnabled = args.AutoReconnectEnabled,
            ReconnectDelay = args.ReconnectDelay,
            KeepAliveCountDeadLine = args.KeepAliveCountDeadLine,
            KeepAliveInterval = args.KeepAliveInterval,
            Host = host,
            Port = port,
            Dispatcher = dispatcher,
            Observer = ObserveConnection?.Invoke(tag),
        });
        // Name resolution blocks, so the first start never runs on the main thread.
        var thread = new Thread(() => FirstStart(client, dispatcher)) { IsBackground = true, Name = StartThreadName };
        thread.Start();
        _tcpClients.Add(tag, new ClientData(client, thread));
    }

    private static void FirstStart(Client client, Dispatcher dispatcher)
    {
        try
        {
            client.Start();
        }
        catch (Exception e)
        {
            Logger.Ins.Exception("Client.Start", e);
            dispatcher.OnError(e.Message);
        }
    }

    /// <summary>Stops and forgets one connection. Its close still reaches the trigger as "OnClose" Stop.</summary>
    public static void Stop(string tag)
    {
        if (!TryGet(tag, out var data)) return;
        // The start thread is waited for first, so a connect it begins is always ended by this stop.
        data.StartThread.Join();
        Loop.Ins.Enqueue(data.TcpClient.Stop);
        _tcpClients.Remove(tag);
    }

    /// <summary>Stops and forgets every connection and keeps the loop running, so that scripts
    /// started afresh in a new VM can connect again under the same tags.</summary>
    public static void StopConnections()
    {
        foreach (var tag in _tcpClients.Keys.ToArray()) Stop(tag);
    }

    /// <summary>Stops every connection, then the loop. The network cannot be started again afterwards.</summary>
    public static void StopAll()
    {
        EngineHost.AssertMainThread("IO.Launcher.StopAll");
        foreach (var data in _tcpClients.Values)
        {
            data.StartThread.Join();
            Loop.Ins.Enqueue(data.TcpClient.Stop);
        }
        _tcpClients.Clear();
        _shutDown = true;
        Loop.Ins.Enqueue(Loop.Ins.Stop);
    }

    /// <summary>Makes the client drop its connection and connect again.</summary>
    public static void Reconnect(string tag)
    {
        if (!TryGet(tag, out var data)) return;
        // A restart on the loop thread must not overlap the first start still running on its own thread.
        data.StartThread.Join();
        Loop.Ins.Enqueue(data.TcpClient.Reconnect);
    }

    /// <summary>Subscribes the connection <paramref name="tag"/> to <paramref name="subject"/> (sent as UTF-8)
    /// on the network thread; an unknown tag is logged, without a session nothing is sent.</summary>
    public static void Sub(string tag, string subject)
    {
        if (!TryGet(tag, out var data)) return;
        var client = data.TcpClient;
        Loop.Ins.Enqueue(() => client.Session?.Sub(subject));
    }

    /// <summary>Sends a push; without a session the data is dropped silently.</summary>
    public static void Push(string tag, LuaByteBuffer data)
    {
        if (!TryGet(tag, out var entry)) return;
        var client = entry.TcpClient;
        var payload = Payload(data);
        Loop.Ins.Enqueue(() => client.Session?.Push(payload, null));
    }

    /// <summary>
    /// Sends a request; <paramref name="cb"/> later gets the error number (0 on success) and the answer's
    /// bytes on the main thread. Without a session it gets 8 and no bytes.
    /// </summary>
    public static void Request(string tag, LuaByteBuffer data, Action<ushort, LuaByteBuffer> cb)
    {
        if (!TryGet(tag, out var entry)) return;
        var client = entry.TcpClient;
        var payload = Payload(data);
        Loop.Ins.Enqueue(() =>
        {
            var session = client.Session;
            if (session is null)
            {
                UiLoop.Post(() => ScriptCall.Run(nameof(Request), () => cb?.Invoke((ushort)NetError.SessionClosed, LuaByteBuffer.Empty())));
                return;
            }
            session.Request(payload, result =>
            {
                var err = result.Err;
                var answer = result.Data;
                UiLoop.Post(() => ScriptCall.Run(nameof(Request), () => cb?.Invoke(err, new LuaByteBuffer(answer))));
            });
        });
    }

    /// <summary>Pings; <paramref name="cb"/> later gets the round trip in ms, or int.MaxValue without a session or when the ping could not be sent.</summary>
    public static void Lag(string tag, Action<int> cb)
    {
        if (!TryGet(tag, out var entry)) return;
        var client = entry.TcpClient;
        Loop.Ins.Enqueue(() =>
        {
            var session = client.Session;
            if (session is null)
            {
                UiLoop.Post(() => ScriptCall.Run(nameof(Lag), () => cb?.Invoke(int.MaxValue)));
                return;
            }
            session.Ping(lag => UiLoop.Post(() => ScriptCall.Run(nameof(Lag), () => cb?.Invoke(lag))));
        });
    }

    private static bool TryGet(string? tag, out ClientData data, [System.Runtime.CompilerServices.CallerMemberName] string entry = "")
    {
        EngineHost.AssertMainThread("IO.Launcher." + entry);
        if (tag is not null && _tcpClients.TryGetValue(tag, out data)) return true;
        data = default;
        Util.LogError("No TcpClient Tag " + tag);
        return false;
    }

    private static byte[]? Payload(LuaByteBuffer? data)
    {
        if (data is null) return null;
        return data.Length == data.Buffer.Length ? data.Buffer : data.ToArray();
    }
}
