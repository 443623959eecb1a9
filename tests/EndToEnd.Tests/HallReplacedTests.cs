using System.Net;
using Pivra.Packer;
using Pivra.Server;

namespace Pivra.EndToEnd.Tests;

/// <summary>
/// Two programs on one data folder are one account: the second to log in replaces the first, whose
/// hall stops reconnecting and says so, until its button logs in there again, which in turn
/// replaces the second. A runs in a window on a display of its own (its button is clicked), B headless.
/// </summary>
public sealed class HallReplacedTests : IDisposable
{
    private const string Replaced = "hall: state: 你的账号已在别处打开";
    private const string Online = "hall: state: 已连接";
    private const string Connecting = "hall: state: 正在登录…";
    // the button of the notice (content/hall/hall_ui/HallMain.prefab, ReplacedDialog/Panel/PlayHere)
    private static readonly (int X, int Y) PlayHere = (640, 440);

    private readonly string _root = Path.Combine(Path.GetTempPath(), "pivra-replaced-" + Guid.NewGuid().ToString("N")[..8]);
    private readonly XvfbDisplay _display;
    private readonly DemoServer _server;
    private readonly List<ProgramProcess> _programs = new();

    public HallReplacedTests()
    {
        _display = XvfbDisplay.Start();
        var report = PackageBuilder.Build(Path.Combine(TestFolders.Repository(), "content"), Package);
        Assert.True(report.Problems.Count == 0, string.Join("\n", report.Problems));
        _server = new DemoServer(new DemoServerOptions { DataFolder = Path.Combine(_root, "server"), Seed = 3 });
        _server.Start(new IPEndPoint(IPAddress.Loopback, 0));
    }

    private string Package => Path.Combine(_root, "package");

    private ProgramProcess Start(bool window)
    {
        var args = new List<string> { "--data", Path.Combine(_root, "data"), "--package", Package, "--server", "127.0.0.1:" + _server.EndPoint!.Port };
        if (!window) args.Insert(0, "--headless");
        var program = new ProgramProcess(start =>
        {
            start.Environment["DISPLAY"] = _display.Name;
            start.Environment["PIVRA_NO_AUDIO"] = "1";
        }, args.ToArray());
        _programs.Add(program);
        return program;
    }

    private static int Count(string output, string line) => output.Split('\n').Count(l => l.Contains(line, StringComparison.Ordinal));

    private static string After(string output, string line) => output[(output.IndexOf(line, StringComparison.Ordinal) + line.Length)..];

    [Fact]
    public void The_replaced_window_stops_reconnecting_and_says_so_and_its_button_plays_there_again_replacing_the_other()
    {
        var a = Start(window: true);
        a.WaitForLine(Online);
        var b = Start(window: false);
        b.WaitForLine(Online);
        a.WaitForLine(Replaced);
        a.WaitForLine("hall: the account was opened elsewhere; not reconnecting");

        var window = System.Text.Encoding.ASCII.GetString(_display.Run("xdotool", "search", "--sync", "--name", "^Pivra$")).Split('\n')[0].Trim();
        _display.Run("xdotool", "mousemove", "--window", window, PlayHere.X.ToString(), PlayHere.Y.ToString(), "click", "1");
        a.WaitForLine("hall: playing here again");
        a.WaitForLine(Online, 2);
        b.WaitForLine(Replaced);

        // A asked for nothing between being replaced and the click; B was online once, until A came back
        var beforeClick = After(a.Output, "not reconnecting");
        beforeClick = beforeClick[..beforeClick.IndexOf("hall: playing here again", StringComparison.Ordinal)];
        Assert.Equal(0, Count(beforeClick, Connecting));
        Assert.Equal(0, Count(beforeClick, "hall: connection closed"));
        Assert.Equal(1, Count(b.Output, Online));
        Assert.Equal(1, Count(b.Output, Replaced));
        Assert.Equal(1, Count(a.Output, Replaced));
    }

    public void Dispose()
    {
        foreach (var program in _programs) program.Dispose();
        _server.Stop();
        _display.Dispose();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
