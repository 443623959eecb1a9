using System.Net;
using Pivra.Server;

using static Pivra.EndToEnd.Tests.ScreenLayout;

namespace Pivra.EndToEnd.Tests.Window;

/// <summary>
/// The settings panel played with real clicks in the packaged program's window, against a demo
/// server in this process whose accounts start without chips (so a click on the sea says so, in the
/// language chosen): the language, the volumes and full screen change at once, show in the hall and
/// at the table, and come back at the next start from the stored preferences.
/// </summary>
public sealed class SettingsWindowTests : IDisposable
{
    // where the 1280 × 720 design puts the buttons (window pixels, origin top left)
    private static readonly (int X, int Y) HallSettings = (1185, 112), TableSettings = (1190, 105);
    private static readonly (int X, int Y) MusicDown = (680, 255), MusicUp = (880, 255), EffectsDown = (680, 335), EffectsUp = (880, 335);
    private static readonly (int X, int Y) FullScreen = (780, 415);
    private static readonly (int X, int Y) Chinese = (715, 495), English = (855, 495), Close = (640, 565), Sea = (640, 250);
    // the chosen language's button is red, the other one slate
    private const int ChosenColor = 0xC7472E;

    private readonly string _root = Path.Combine(Path.GetTempPath(), "pivra-settings-" + Guid.NewGuid().ToString("N")[..8]);
    private readonly XvfbDisplay _display;
    private readonly DemoServer _server;
    private ProgramProcess? _program;

    public SettingsWindowTests()
    {
        _display = XvfbDisplay.Start();
        _server = new DemoServer(new DemoServerOptions { DataFolder = Path.Combine(_root, "server"), Seed = 3, WaveInterval = 0, StartChips = 0 });
        _server.Start(new IPEndPoint(IPAddress.Loopback, 0));
    }

    private ProgramProcess Start()
    {
        _program?.Dispose();
        _program = new ProgramProcess(start =>
        {
            start.Environment["DISPLAY"] = _display.Name;
            start.Environment["PIVRA_NO_AUDIO"] = "1";
        }, "--data", Path.Combine(_root, "data"), "--package", ProgramRun.Package, "--server", "127.0.0.1:" + _server.EndPoint!.Port);
        return _program;
    }

    private string Window() => System.Text.Encoding.ASCII.GetString(_display.Run("xdotool", "search", "--sync", "--name", "^Pivra$")).Split('\n')[0].Trim();

    private void Click((int X, int Y) at) =>
        _display.Run("xdotool", "mousemove", "--window", Window(), at.X.ToString(), at.Y.ToString(), "click", "1");

    private void WaitForScreen(string what, Func<ScreenImage, bool> shows)
    {
        var limit = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!shows(_display.Capture()))
        {
            Assert.True(DateTime.UtcNow < limit, what + " did not appear");
            Thread.Sleep(50); // the screen gives no signal of its own: it is read again
        }
    }

    private static bool Chosen(ScreenImage s, (int X, int Y) button) => s.Near(button.X - 50, button.Y - 20, ChosenColor, 16);

    [Fact]
    public void Settings_clicked_in_the_hall_and_at_the_table_change_at_once_and_come_back_at_the_next_start()
    {
        var program = Start();
        program.WaitForLine("hall: state: 已连接");
        WaitForScreen("the hall's game tiles", s => s.Near(TileProbe.X, TileProbe.Y, TileColor) && s.Near(TileEndProbe.X, TileEndProbe.Y, TileColor));

        Click(HallSettings);
        program.WaitForLine("settings: open");
        WaitForScreen("the panel with Chinese chosen", s => Chosen(s, Chinese) && !Chosen(s, English));
        Click(English);
        program.WaitForLine("lang: en");
        // the hall says again what it shows, now in English
        program.WaitForLine("hall: state: Connected");
        program.WaitForLine("hall: message: Welcome to the Pivra game hall");
        WaitForScreen("English chosen", s => Chosen(s, English) && !Chosen(s, Chinese));
        Click(MusicDown);
        program.WaitForLine("settings: music 90%");
        Click(MusicDown);
        program.WaitForLine("settings: music 80%");
        Click(MusicDown);
        program.WaitForLine("settings: music 70%");
        Click(MusicUp);
        program.WaitForLine("settings: music 80%", 2);
        // a volume stays within 0 and 100 %
        Click(EffectsUp);
        program.WaitForLine("settings: effects 100%");
        Click(EffectsDown);
        program.WaitForLine("settings: effects 90%");
        Click(FullScreen);
        program.WaitForLine("window: 1280 x 720, not full screen");
        program.WaitForLine("settings: full screen off");
        Click(Close);
        program.WaitForLine("settings: closed");

        // the table speaks English too: with no chips a click on the sea says so
        Click(Tile);
        program.WaitForLine("fish: at the table");
        WaitForScreen("the table", s => s.Near(BackProbe.X, BackProbe.Y, BackColor));
        Click(Sea);
        program.WaitForLine("fish: notice: Not enough chips to fire");

        // the settings again at the table, back to Chinese
        Click(TableSettings);
        program.WaitForLine("settings: open", 2);
        WaitForScreen("the panel over the table", s => Chosen(s, English));
        Click(Chinese);
        program.WaitForLine("settings: language zh");
        Click(Close);
        program.WaitForLine("settings: closed", 2);
        // the table tells the same thing once in a while only: the player clicks until it does
        for (var tries = 0; !program.Output.Contains("fish: notice: 金币不足，无法发射", StringComparison.Ordinal); tries++)
        {
            Assert.True(tries < 40, "the table never said it in Chinese");
            Click(Sea);
            Thread.Sleep(100); // a click a tenth of a second, as a person clicks
        }

        // what was chosen last is what the next start applies
        Start();
        _program!.WaitForLine("hall: state: 已连接");
        Assert.Contains("settings: music 80% effects 90% full screen off language zh", _program.Output);
        var output = _program.Output;
        Assert.InRange(output.IndexOf("window: 1280 x 720, not full screen", StringComparison.Ordinal), output.IndexOf("window: full screen", StringComparison.Ordinal), output.Length);
    }

    public void Dispose()
    {
        _program?.Dispose();
        _server.Stop();
        _display.Dispose();
        try { Directory.Delete(_root, true); }
        catch (IOException) { }
    }
}
