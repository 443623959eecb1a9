using System.Diagnostics;
using System.Net;
using GameShell;
using IO;
using Pivra.Server;
using PivraEngine;
using PivraLua;

namespace Pivra.EndToEnd.Tests;

/// <summary>
/// A Lua script on the program's real export list talks to the demo server running in this process,
/// with the engine headless and the pump draining every fourth frame.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class HallConnectionTests : IDisposable
{
    private const float FrameTime = 1f / 16f;
    private const float DispatchInterval = 4 * FrameTime;
    private readonly string _serverData = Path.Combine(TestFolders.Root, "server-" + Guid.NewGuid().ToString("N"));
    private readonly AutoResetEvent _posted = new(false);
    private readonly TempHost _temp = new();
    private readonly LuaState _lua = new();
    private DemoServer _server;

    public HallConnectionTests()
    {
        UiLoop.Posted = _ => _posted.Set();
        ScriptProbe.MainThreadId = Environment.CurrentManagedThreadId;
        var pump = new GameObject("Main").AddComponent<UiLoop>();
        pump.DispatchInterval = DispatchInterval;
        _temp.Host.Step(0f);

        _server = new DemoServer(new DemoServerOptions { DataFolder = _serverData, Seed = 7 });
        _server.Start(new IPEndPoint(IPAddress.Loopback, 0));

        var exports = ScriptExportList.Build();
        _lua.OpenModules();
        _lua.RegisterAll(exports.Registrations.Select(t => (t.Type, (string?)t.ScriptName)));
        _lua.Register(typeof(ScriptProbe), "Probe");
        _lua.DoString(exports.AliasScript(), ScriptExports.AliasChunkName);
        _lua.DoString($"TAG = 'e2e-{Guid.NewGuid():N}' PROTO_PATH = '{Path.Combine(AppContext.BaseDirectory, "proto", "pivra.pb")}'");
        _lua.DoString(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "HallConnection.lua")), "=HallConnection");
    }

    /// <summary>A loopback port with no listener (bound once to find it, then released).</summary>
    private static int ClosedPort()
    {
        using var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    private string ConnectionStr => "127.0.0.1:" + _server.EndPoint!.Port;

    private object? Lua(string expression) => _lua.DoString("return " + expression)[0];

    private double Count(string kind) => (double)Lua($"count('{kind}')")!;

    /// <summary>Runs frames until the script has seen <paramref name="until"/>; between frames it waits
    /// for the network's next post to the main thread, at most a frame, so engine time keeps to real time.</summary>
    private void RunUntil(string until, string what) =>
        _temp.RunUntil(() => Lua(until) is true, what, _posted, busy: () => UiLoop.Pending > 0, delta: FrameTime);

    [Fact]
    public void The_script_connects_logs_in_gets_pushes_errors_and_lag_and_comes_back_after_a_server_restart()
    {
        _lua.DoString("request('before start', 'x')");
        Assert.Contains(_temp.Log, e => e.Type == LogType.Error && e.Text.Contains("No TcpClient Tag e2e-", StringComparison.Ordinal));

        _lua.DoString($"connectNowhere(TAG .. '-nowhere', '127.0.0.1:{ClosedPort()}') request('no session yet', 'x', TAG .. '-nowhere')");
        _lua.DoString($"connect('{ConnectionStr}')");
        RunUntil("count('event') >= 2 and count('answer') >= 1", "the first events");
        Assert.Equal(new object?[] { "no session yet", 8.0, 0.0 }, _lua.DoString("local a = last('answer') return a.name, a.err, a.size"));
        // the welcome push follows the open; whether both reach the same drain is up to the network
        Assert.Equal(new object?[] { "OnOpen", "0", "OnPush", DemoServerWelcome },
            _lua.DoString("return seen[2].name, seen[2].arg, seen[3].name, seen[3].notice"));

        var asked = Stopwatch.StartNew();
        _lua.DoString("login() request('empty', '') lag()");
        RunUntil("count('answer') >= 3 and count('lag') >= 1", "the login, the empty request and the lag");
        var waited = asked.Elapsed.TotalMilliseconds;
        Assert.Equal(new object?[] { 0.0, "测试玩家", 10000.0, true, true },
            _lua.DoString("for _, a in ipairs(seen) do if a.name == 'login' then return a.err, a.nickname, a.chips, a.created, a.hasToken end end"));
        Assert.Equal(new object?[] { 4.0, 0.0 }, _lua.DoString("for _, a in ipairs(seen) do if a.name == 'empty' then return a.err, a.size end end"));
        Assert.InRange((double)Lua("last('lag').ms")!, 0, Math.Ceiling(waited));

        var port = _server.EndPoint!.Port;
        _server.Stop();
        RunUntil("last('event').name == 'OnClose'", "OnClose");
        Assert.Equal("ClosedByRemotePeer", Lua("last('event').arg"));
        _lua.DoString("request('closed session', 'x') lag()");
        RunUntil("last('answer').name == 'closed session' and count('lag') >= 2", "the answers on the closed session");
        Assert.Equal(new object?[] { 2.0, 0.0 }, _lua.DoString("local a = last('answer') return a.err, a.size"));
        Assert.Equal(2147483647.0, Lua("last('lag').ms"));

        _server = new DemoServer(new DemoServerOptions { DataFolder = _serverData, Seed = 7 });
        _server.Start(new IPEndPoint(IPAddress.Loopback, port));
        RunUntil("count('event') >= 1 and last('event').name == 'OnPush' and count('event') >= 5", "OnOpen after the restart");
        Assert.Equal("OnOpen", Lua("seen[#seen - 1].name"));

        // The account survived the restart: the same device without its token is refused by the server.
        _lua.DoString("login()");
        RunUntil("last('answer').name == 'login' and count('answer') >= 3 + 2", "the second login");
        Assert.Equal(new object?[] { 101.0, true }, _lua.DoString("local a = last('answer') return a.err, a.size > 0"));

        // A peer that holds its pong: the lag is at least that long, at most what the test waited.
        using (var peer = new DelayedPongPeer(TimeSpan.FromMilliseconds(300)))
        {
            _lua.DoString($"connectSlow(TAG .. '-slow', '{peer.ConnectionStr}')");
            RunUntil("count('slow') >= 1", "OnOpen of the slow peer");
            Assert.Equal("OnOpen", Lua("last('slow').name"));
            asked.Restart();
            _lua.DoString("lag(TAG .. '-slow')");
            RunUntil("last('lag').tag == TAG .. '-slow'", "the slow peer's lag");
            Assert.InRange((double)Lua("last('lag').ms")!, peer.Delay.TotalMilliseconds, Math.Ceiling(asked.Elapsed.TotalMilliseconds));
            _lua.DoString("IO.Launcher.Stop(TAG .. '-slow')");
        }

        // Every callback ran on the main thread, inside a drain of the pump (every fourth frame).
        var frames = ((object?[])_lua.DoString("local f = {} for i, e in ipairs(seen) do f[i] = e.frame .. (e.main and '' or '!') end return table.concat(f, ' ')")!)[0] as string;
        var entries = frames!.Split(' ');
        Assert.DoesNotContain(entries, e => e.EndsWith('!'));
        Assert.Single(entries.Select(e => long.Parse(e) % 4).Distinct());
    }

    private const string DemoServerWelcome = "Welcome to the Pivra demo server";

    public void Dispose()
    {
        _lua.DoString($"IO.Launcher.Stop(TAG) IO.Launcher.Stop(TAG .. '-nowhere') IO.Launcher.Stop(TAG .. '-slow')");
        _server.Stop();
        UiLoop.Posted = null;
        _lua.Dispose();
        _temp.Dispose();
    }
}
