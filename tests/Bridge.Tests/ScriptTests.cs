/*
 * Runs Lua chunks against the bridge classes registered in a fresh LuaJIT VM and checks the
 * outcome from C#. The constructor registers the exported types and runs the alias script, so each
 * test starts with the plain names in place. Lua callbacks only store what they receive in Lua
 * globals such as events and answers; the test ticks the main thread until an expression over
 * those globals holds, then asserts on them. The globals live as long as the VM, so later steps of
 * a test build on what earlier chunks left there.
 */
using GameShell;
using PivraEngine;
using PivraLua;

namespace IO.Tests;

/// <summary>The bridge as the scripts use it: classes registered in a LuaJIT VM, plain Lua functions as trigger and callbacks.</summary>
public sealed class ScriptTests : IDisposable
{
    private readonly MainThread _main = new();
    private readonly TestServer _server = new();
    private readonly LuaState _lua = new();
    private readonly ScriptExports _exports;

    /// <summary>
    /// Registration has to precede the alias script, whose lines read the registered names and then
    /// clear them. The leading "IO = IO or {}" keeps a table that registration has already filled.
    /// </summary>
    public ScriptTests()
    {
        _exports = new ScriptExports().AddStatement("IO = IO or {}").AddBridge();
        _lua.RegisterAll(_exports.Registrations.Select(t => (t.Type, (string?)t.ScriptName)));
        _lua.DoString(_exports.AliasScript(), ScriptExports.AliasChunkName);
    }

    public void Dispose()
    {
        _server.Dispose();
        _main.Dispose();
        _lua.Dispose();
    }

    /// <summary>
    /// Evaluates one expression and returns its first result; Lua numbers arrive as double, which
    /// is why the asserts compare with 1000.0.
    /// </summary>
    private object? Lua(string expression) => _lua.DoString("return " + expression)[0];

    /// <summary>
    /// Only a Lua boolean true counts. A truthy string or number gives false, so a condition must
    /// end in a comparison.
    /// </summary>
    private bool LuaTrue(string expression) => Lua(expression) is true;

    [Fact]
    public void The_alias_lines_leave_only_the_plain_names()
    {
        // UiLoop is registered under its plain name already, so its line assigns it to itself and
        // has no nil line, which would erase it.
        Assert.Equal(
            "IO = IO or {}\nIO.Launcher = IO.PivraGame_Launcher\nIO.PivraGame_Launcher = nil\n"
            + "IO.EngineLogger = IO.PivraGame_EngineLogger\nIO.PivraGame_EngineLogger = nil\nIO.UiLoop = IO.UiLoop\n"
            + "IO.LauncherArgs = IO.PivraGame_LauncherArgs\nIO.PivraGame_LauncherArgs = nil\n",
            _exports.AliasScript());
        Assert.True(LuaTrue("IO.Launcher ~= nil and IO.LauncherArgs ~= nil and IO.UiLoop ~= nil and IO.EngineLogger ~= nil"));
        Assert.True(LuaTrue("IO.PivraGame_Launcher == nil and IO.PivraGame_LauncherArgs == nil and IO.PivraGame_EngineLogger == nil"));
        Assert.Equal("127.0.0.1:5001", Lua("IO.LauncherArgs.New().ConnectionStr"));
        Assert.Equal(1000.0, Lua("IO.LauncherArgs.New().ReconnectDelay"));
    }

    [Fact]
    public void A_script_connects_requests_pings_and_survives_its_own_trigger_failing()
    {
        using var logger = BridgeLogger.Capture();
        // Queued before the connect: "boom" makes the trigger raise an error, and "after" shows
        // that the next push is still delivered.
        _server.PushOnOpen.AddRange(["boom", "after"]);
        var tag = Connections.NewTag("script");
        _lua.DoString($$"""
            events, answers = {}, {}
            local args = IO.LauncherArgs.New()
            args.ConnectionStr = "{{_server.ConnectionStr}}"
            args.ReconnectDelay = 100
            IO.Launcher.Request("{{tag}}", "too early", function(err, bytes) answers[#answers + 1] = "unregistered" end)
            IO.Launcher.Start("{{tag}}", args, function(name, arg, bytes)
                events[#events + 1] = name .. "|" .. arg .. "|" .. bytes
                if bytes == "boom" then error("the hall choked on boom") end
            end)
            -- asked on a tag whose server is not there, so "no session yet" does not race the real connect
            local nowhere = IO.LauncherArgs.New()
            nowhere.ConnectionStr = "127.0.0.1:{{ClosedPort()}}"
            nowhere.AutoReconnectEnabled = false
            IO.Launcher.Start("{{tag}}-nowhere", nowhere, function() end)
            IO.Launcher.Request("{{tag}}-nowhere", "first", function(err, bytes) answers[#answers + 1] = "first " .. err .. " " .. #bytes end)
            """);
        Assert.True(_main.Log.Has(LogType.Error, "No TcpClient Tag " + tag));
        _main.Until(() => LuaTrue("#events >= 3 and #answers >= 1"), "the events and the first answer");
        // Error 8 with zero bytes is the answer without a session. Being first also shows that the
        // request on the unregistered tag never called back, or "unregistered" would stand here.
        Assert.Equal("first 8 0", Lua("answers[1]"));
        Assert.Equal(["OnOpen|0|", "OnPush|0|boom", "OnPush|0|after"], Enumerable.Range(1, 3).Select(i => (string)Lua($"events[{i}]")!));
        var (name, failure) = Assert.Single(logger.Exceptions, x => x.Failure.Message.Contains("the hall choked on boom"));
        Assert.Equal("OnPush", name);

        // The raw string leaves \0 for Lua to turn into a zero byte, so the echo checks that
        // payloads are not cut at it.
        _lua.DoString($$"""
            IO.Launcher.Request("{{tag}}", "hello \0 bytes", function(err, bytes) answers.hello = err .. " " .. bytes end)
            IO.Launcher.Request("{{tag}}", "", function(err, bytes) answers.empty = err .. " " .. #bytes end)
            IO.UiLoop.Ins:Perform(function() performed = IO.UiLoop.Active end)
            IO.EngineLogger.New():Info("written by the script")
            """);
        // Waits for performed to be set at all, so a false value fails the assertion below instead
        // of timing out.
        _main.Until(() => LuaTrue("answers.hello and answers.empty and performed ~= nil"), "the answers and the posted function");
        Assert.Equal("0 hello \0 bytes", Lua("answers.hello"));
        Assert.Equal("4 0", Lua("answers.empty"));
        Assert.True(LuaTrue("performed"));
        Assert.True(_main.Log.Has(LogType.Log, "written by the script"));

        // the lag of a peer that holds its pong: at least that long, at most as long as the test waited
        // (real time: the peer holds its pong by its own clock, and the launcher runs on the program's loop)
        using var peer = new DelayedPongPeer(TimeSpan.FromMilliseconds(300));
        _lua.DoString($$"""
            slow = {}
            local args = IO.LauncherArgs.New()
            args.ConnectionStr = "{{peer.ConnectionStr}}"
            IO.Launcher.Start("{{tag}}-slow", args, function(name) slow[#slow + 1] = name end)
            """);
        _main.Until(() => LuaTrue("slow[1] == 'OnOpen'"), "the slow peer's OnOpen");
        var asked = System.Diagnostics.Stopwatch.StartNew();
        _lua.DoString($"IO.Launcher.Lag(\"{tag}-slow\", function(ms) lag = ms end)");
        _main.Until(() => LuaTrue("lag ~= nil"), "the lag");
        // The lag is in whole milliseconds, so the upper bound is rounded up: 312.4 elapsed allows
        // 313.
        Assert.InRange((double)Lua("lag")!, peer.Delay.TotalMilliseconds, Math.Ceiling(asked.Elapsed.TotalMilliseconds));

        // These tags were started from Lua, not through Connections, so the test has to stop them
        // itself.
        _lua.DoString($"IO.Launcher.Stop(\"{tag}\") IO.Launcher.Stop(\"{tag}-nowhere\") IO.Launcher.Stop(\"{tag}-slow\")");
        _main.Until(() => LuaTrue("#events >= 4"), "OnClose");
        Assert.Equal("OnClose|Stop|", Lua("events[4]"));
    }

    /// <summary>A loopback port with no listener (bound once to find it, then released).</summary>
    private static int ClosedPort()
    {
        using var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        // Port 0 lets the system choose, and LocalEndpoint shows the chosen port only once the
        // listener has started.
        probe.Start();
        return ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
    }
}
