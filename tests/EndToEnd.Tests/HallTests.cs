using System.Net;
using GameShell;
using IO;
using Pivra.Packer;
using Pivra.Server;
using PivraEngine;

namespace Pivra.EndToEnd.Tests;

/// <summary>
/// The hall as the program runs it, headless: the package built from content/, the program's start
/// scene and export list, the start-up releasing and loading the hall, and the hall's scripts logging
/// in to a demo server in this process.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class HallTests : IDisposable
{
    private readonly string _serverData = Path.Combine(TestFolders.Root, "hall-server");
    private readonly AutoResetEvent _posted = new(false);
    private readonly TempHost _temp;
    private DemoServer _server;

    public HallTests()
    {
        var report = PackageBuilder.Build(Path.Combine(TestFolders.Repository(), "content"), TestFolders.Package);
        Assert.True(report.Problems.Count == 0, string.Join("\n", report.Problems));

        _server = new DemoServer(new DemoServerOptions { DataFolder = _serverData, Seed = 3 });
        _server.Start(new IPEndPoint(IPAddress.Loopback, 0));

        _temp = new TempHost(version: AppInfo.buildVersion, package: TestFolders.Package);
        // a new host, not a run ended on the same one (the program's ScriptRun.End): only the shell's state is set to its folders
        ShellState.Reset();
        UiLoop.Posted = _ => _posted.Set();
        GameServer.ConnectionStr = "127.0.0.1:" + _server.EndPoint!.Port;
        LuaManager.Exports = ScriptExportList.Build();
        StartScene.Register();
        PivraEngine.SceneManager.LoadScene(StartScene.Name);
    }

    private EngineHost Host => _temp.Host;

    private object?[] Hall() => LuaManager.inst!.lua!.DoString("return require('Main').Hall()");

    private object?[] Screen() => LuaManager.inst!.lua!.DoString("return require('Main').State()");

    /// <summary>Runs frames until the condition holds; between frames it waits for the network's
    /// next post to the main thread, at most a frame, so engine time keeps to real time.</summary>
    private void RunUntil(Func<bool> condition, string what) =>
        _temp.RunUntil(condition, what, _posted, busy: () => UiLoop.Pending > 0,
            state: () => "hall: " + (LuaManager.isStartOk ? string.Join(", ", Hall()) : "not started"));

    private bool HallIs(string state) => LuaManager.isStartOk && Hall()[0] as string == state;

    private void PressBack()
    {
        Host.Input.ReportKey(KeyCode.Escape, true);
        Host.Step(1f / 30f);
        Host.Input.ReportKey(KeyCode.Escape, false);
        Host.Step(1f / 30f);
    }

    [Fact]
    public void The_hall_logs_in_shows_the_games_survives_a_server_restart_and_asks_before_quitting()
    {
        RunUntil(() => HallIs("online") && (double)Hall()[3]! == 2 && Hall()[4] is double, "the hall logged in with its games and a lag");
        var (nickname, chips) = ((string)Hall()[1]!, (double)Hall()[2]!);
        Assert.StartsWith("Guest", nickname);
        Assert.Equal(10000.0, chips);
        var screen = GameObject.Find("HallMain")!.transform;
        Assert.Equal("玩家 " + nickname, screen.Find("Canvas/TopBar/Nickname")!.GetComponent<PivraEngine.UI.Text>()!.text);
        Assert.Equal("金币 10,000", screen.Find("Canvas/TopBar/Chips")!.GetComponent<PivraEngine.UI.Text>()!.text);
        // the channel line comes from the released channel file through the web request off the main thread
        RunUntil(() => LuaManager.inst!.lua!.DoString("return require('HallChannel').Channel()")[0] is string, "the channel line");
        Assert.Equal("渠道 " + File.ReadAllText(Path.Combine(TestFolders.Repository(), "content", "ChannelId.txt")).Trim(),
            screen.Find("Canvas/Channel")!.GetComponent<PivraEngine.UI.Text>()!.text);
        Assert.Matches(@"^延迟 \d+ ms$", screen.Find("Canvas/TopBar/Lag")!.GetComponent<PivraEngine.UI.Text>()!.text);
        Assert.Equal(["捕鱼达人", "深海捕鱼"], new[] { "Game1", "Game2" }.Select(n =>
            screen.Find("Canvas/Games/" + n + "/Name")!.GetComponent<PivraEngine.UI.Text>()!.text));

        // The login token is kept protected: not in the preferences, the log file or the engine log.
        var token = Util.LoadFileByXXTea(Util.dataPath + "hall_account.dat");
        Assert.Matches("^[0-9A-Za-z+/=_-]{16,}$", token);
        Assert.DoesNotContain(token, File.ReadAllText(Path.Combine(_temp.DataRoot, "prefs.json")));
        Assert.DoesNotContain(token, File.ReadAllText(Util.logPath));
        Assert.DoesNotContain(_temp.Log, e => e.Text.Contains(token, StringComparison.Ordinal));
        Assert.DoesNotContain(token, File.ReadAllText(Util.dataPath + "hall_account.dat"));

        var port = _server.EndPoint!.Port;
        _server.Stop();
        RunUntil(() => HallIs("reconnecting"), "the reconnecting state");
        Assert.Equal("与服务器的连接已断开，正在重新连接…", screen.Find("Canvas/Status")!.GetComponent<PivraEngine.UI.Text>()!.text);
        Assert.Equal("延迟 --", screen.Find("Canvas/TopBar/Lag")!.GetComponent<PivraEngine.UI.Text>()!.text);

        _server = new DemoServer(new DemoServerOptions { DataFolder = _serverData, Seed = 3 });
        _server.Start(new IPEndPoint(IPAddress.Loopback, port));
        RunUntil(() => HallIs("online") && Hall()[4] is double, "the hall back online");
        // the stored token logged the same account in again
        Assert.Equal(nickname, Hall()[1]);
        Assert.Equal("已连接", screen.Find("Canvas/Status")!.GetComponent<PivraEngine.UI.Text>()!.text);

        var question = screen.Find("Canvas/QuitDialog")!.gameObject;
        Assert.False(question.activeSelf);
        PressBack();
        Assert.True(question.activeSelf);
        Assert.Equal(new object?[] { true, "再按一次返回键退出游戏", true }, Screen());
        Assert.False(Host.QuitRequested);
        PressBack();
        Assert.True(Host.QuitRequested);
    }

    public void Dispose()
    {
        IO.Launcher.Stop("hall");
        _server.Stop();
        UiLoop.Posted = null;
        _temp.Dispose();
        ShellState.Reset();
    }
}
