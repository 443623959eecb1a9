using System.Net;
using Pivra.Server;

using static Pivra.EndToEnd.Tests.ScreenLayout;

namespace Pivra.EndToEnd.Tests.Window;

/// <summary>
/// The fish table in windows of other shapes than the design's, played with real clicks against a
/// demo server in this process whose two bots sit beside the first player: the pool stays whole in
/// the window with the deck around it, the own cannon shows at the bottom (a player in a top seat
/// sees the table turned), a click fires from it toward the click, and full screen gives the
/// window back the size it had.
/// </summary>
public sealed class FishTableShapeWindowTests : IDisposable
{
    private const int Deck = 0x0A2433;
    // the core of a bullet in its seat's colour: seat 0 (the first player) and seat 3 (the second,
    // after the two bots, in a top seat)
    private const int FirstSeatColor = 0x00E5FF, TopSeatColor = 0xFF00DC;

    private readonly string _root = Path.Combine(Path.GetTempPath(), "pivra-fishshape-" + Guid.NewGuid().ToString("N")[..8]);
    private readonly XvfbDisplay _display;
    private readonly DemoServer _server;
    private readonly List<ProgramProcess> _programs = [];

    public FishTableShapeWindowTests()
    {
        _display = XvfbDisplay.Start();
        _server = new DemoServer(new DemoServerOptions { DataFolder = Path.Combine(_root, "server"), Seed = 7, WaveInterval = 0, Bots = 2 });
        _server.Start(new IPEndPoint(IPAddress.Loopback, 0));
    }

    /// <summary>A program that enters the table, once its seat's mark (in <paramref name="color"/>) shows.</summary>
    private (ProgramProcess Program, string Window) EnterTheTable(string player, int color = FirstSeatColor)
    {
        var program = new ProgramProcess(start =>
        {
            start.Environment["DISPLAY"] = _display.Name;
            start.Environment["PIVRA_NO_AUDIO"] = "1";
        }, "--data", Path.Combine(_root, player), "--package", ProgramRun.Package, "--server", "127.0.0.1:" + _server.EndPoint!.Port);
        _programs.Add(program);
        program.WaitForLine("hall: state: 已连接");
        // the window mapped last is on top: it is this program's
        var window = Text(_display.Run("xdotool", "search", "--sync", "--onlyvisible", "--name", "^Pivra$")).Split('\n')
            .Select(w => w.Trim()).Where(w => w.Length > 0).MaxBy(long.Parse)!;
        WaitForScreen("the hall's game tiles", s => s.Near(TileProbe.X, TileProbe.Y, TileColor) && s.Near(TileEndProbe.X, TileEndProbe.Y, TileColor));
        Click(window, Tile);
        program.WaitForLine("fish: at the table");
        WaitForScreen("the own seat's mark", s => Ink(s, color, PrivateX.Width, PrivateX.Height, (_, _) => true).Count > 20);
        return (program, window);
    }

    private static string Text(byte[] bytes) => System.Text.Encoding.ASCII.GetString(bytes);

    private void Click(string window, (int X, int Y) at) =>
        _display.Run("xdotool", "mousemove", "--window", window, at.X.ToString(), at.Y.ToString(), "click", "1");

    private void Resize(ProgramProcess program, string window, int width, int height, int times = 1)
    {
        _display.Run("xdotool", "windowsize", window, width.ToString(), height.ToString());
        program.WaitForLine($"fish: layout {width}x{height} ", times);
    }

    private ScreenImage WaitForScreen(string what, Func<ScreenImage, bool> shows) => _display.WaitForScreen(what, shows);

    private static bool AllDeck(ScreenImage s, (int Left, int Top, int Right, int Bottom) r)
    {
        for (var y = r.Top; y < r.Bottom; y += 2)
            for (var x = r.Left; x < r.Right; x += 2)
                if (!s.Near(x, y, Deck, 6)) return false;
        return true;
    }

    /// <summary>The middle of the pixels of that colour inside the window's rectangle, and how many there are.</summary>
    private static (double X, double Y, int Count) Ink(ScreenImage s, int color, int width, int height, Func<int, int, bool> where)
    {
        double sx = 0, sy = 0;
        var n = 0;
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                if (where(x, y) && s.Near(x, y, color, 12)) { sx += x; sy += y; n++; }
        return n == 0 ? (0, 0, 0) : (sx / n, sy / n, n);
    }

    /// <summary>Clicks at <paramref name="at"/> and follows the new ink of the own bullet between two frames:
    /// where it was first seen and where it went. A bullet that meets a fish at once is gone before
    /// the second frame; the click is then made again.</summary>
    private ((double X, double Y) From, (double X, double Y) To) Fire(ProgramProcess program, string window, (int X, int Y) at,
        int color, int width, int height)
    {
        for (var attempt = 1; ; attempt++)
        {
            // the screen at rest first: the own colour (the seat's mark, no own bullet in flight) the
            // same in every frame for a third of a second
            var steady = _display.Capture();
            var since = DateTime.UtcNow;
            var before = WaitForScreen("the own seat at rest", s =>
            {
                if (Ink(s, color, width, height, (_, _) => true) != Ink(steady, color, width, height, (_, _) => true)) (steady, since) = (s, DateTime.UtcNow);
                return DateTime.UtcNow - since > TimeSpan.FromMilliseconds(330);
            });
            Click(window, at);
            program.WaitForLine("fish: pending shot in frame ", attempt);
            ScreenImage? first = null;
            for (var look = 0; look < 10 && first is null; look++)
            {
                var s = _display.Capture();
                if (Ink(s, color, width, height, (x, y) => !before.Near(x, y, color, 12)).Count > 10) first = s;
            }
            if (first is not null)
            {
                var from = Ink(first, color, width, height, (x, y) => !before.Near(x, y, color, 12));
                for (var look = 0; look < 10; look++)
                {
                    var to = Ink(_display.Capture(), color, width, height, (x, y) => !first.Near(x, y, color, 12) && !before.Near(x, y, color, 12));
                    if (to.Count > 10) return ((from.X, from.Y), (to.X, to.Y));
                }
            }
            Assert.True(attempt < 5, "no own shot flew on for two frames in five tries");
        }
    }

    public static TheoryData<int, int, int, (int, int, int, int)[], (int, int)> Shapes => new()
    {
        // landscape, taller than the design: the deck shows below the pool beside the own panel
        { 800, 600, 0, [(0, 550, 150, 600), (650, 550, 800, 600)], (420, 200) },
        // portrait: the pool stands upright with the deck at its sides, and the seats along them
        { 500, 700, 90, [(0, 100, 55, 600), (445, 100, 500, 600)], (150, 200) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void In_a_window_of_another_shape_the_pool_fits_inside_with_the_deck_around_and_a_click_fires_up_toward_it(
        int width, int height, int turn, (int, int, int, int)[] deck, (int X, int Y) click)
    {
        var (program, window) = EnterTheTable("first");
        Resize(program, window, width, height);
        Assert.Contains($"fish: layout {width}x{height} ", program.Output);
        Assert.Matches($@"fish: layout {width}x{height} canvas \d+x\d+ turn {turn}\b", program.Output);
        WaitForScreen("the deck around the pool", s => deck.All(r => AllDeck(s, r)) && !s.Near(width / 2, height / 2, Deck, 6));

        var (from, to) = Fire(program, window, click, FirstSeatColor, width, height);
        // the shot starts at the own cannon, low in the window, and flies up toward the click
        Assert.True(from.Y > height / 2.0, $"the shot started at {from}, not in the lower half");
        Assert.True(to.Y < from.Y, $"the shot went from {from} to {to}, not up");
        Assert.True(Math.Sign(to.X - from.X) == Math.Sign(click.X - from.X), $"the shot went from {from} to {to}, away from the click at {click}");
    }

    [Fact]
    public void A_player_in_a_top_seat_sees_the_table_turned_with_the_own_cannon_at_the_bottom()
    {
        EnterTheTable("first");
        var (second, window) = EnterTheTable("second", TopSeatColor);
        Assert.Matches(@"fish: at the table \d+ seat 3 ", second.Output);
        Assert.Matches(@"fish: layout 1280x720 canvas 1280x720 turn 180\b", second.Output);

        var (from, to) = Fire(second, window, (640, 200), TopSeatColor, PrivateX.Width, PrivateX.Height);
        Assert.True(from.Y > PrivateX.Height / 2.0, $"the shot started at {from}, not in the lower half");
        Assert.True(to.Y < from.Y, $"the shot went from {from} to {to}, not up");

        // turned upright as well in a portrait window: the own seat at the lower end of a long side
        Resize(second, window, 450, 720);
        Assert.Matches(@"fish: layout 450x720 canvas \d+x\d+ turn -?90\b", second.Output);
        (from, to) = Fire(second, window, (225, 150), TopSeatColor, 450, 720);
        Assert.True(from.Y > 720 / 2.0 && to.Y < from.Y, $"the shot went from {from} to {to}");
    }

    [Fact]
    public void Full_screen_and_back_gives_the_window_the_size_it_had()
    {
        var (program, window) = EnterTheTable("first");
        // the program starts in full screen; F11 leaves it, then the window is made smaller
        program.WaitForLine("window: full screen");
        _display.Run("xdotool", "key", "--window", window, "F11");
        program.WaitForLine("window: 1280 x 720, not full screen");
        Resize(program, window, 900, 600);
        _display.Run("xdotool", "key", "--window", window, "F11");
        program.WaitForLine("window: full screen", 2);
        program.WaitForLine($"fish: layout {PrivateX.Width}x{PrivateX.Height} ", 2);
        _display.Run("xdotool", "key", "--window", window, "F11");
        program.WaitForLine("window: 900 x 600, not full screen");
        program.WaitForLine("fish: layout 900x600 ", 2);
    }

    private static void Signal(ProgramProcess program, string signal)
    {
        using var kill = System.Diagnostics.Process.Start("kill", ["-" + signal, program.Id.ToString()])!;
        Assert.True(kill.WaitForExit(10_000) && kill.ExitCode == 0, "kill -" + signal + " failed");
    }

    private static int Lines(ProgramProcess program, string text) =>
        program.Output.Split('\n').Count(l => l.Contains(text, StringComparison.Ordinal));

    [Fact]
    public void A_program_stopped_for_a_while_catches_up_with_the_table_without_replaying_what_it_missed()
    {
        var (program, _) = EnterTheTable("first");
        program.WaitForLine("fish: seat 1 shot ");
        Assert.Equal(0, Lines(program, "fish: caught up on "));
        // the whole process stands still, as a window nobody lets draw; the bots play on, and what
        // the server sends meanwhile waits in the socket
        Signal(program, "STOP");
        var shotsBefore = new FishTableLog(program.Output).OtherShots().Count;
        Thread.Sleep(4000); // the length of the stop
        Signal(program, "CONT");

        program.WaitForLine("fish: caught up on ");
        Assert.Matches(@"fish: caught up on [1-9]\d* pushes", program.Output);
        // what was missed is known to the table all the same (the bots' shots during the stop), and play goes on
        Assert.True(new FishTableLog(program.Output).OtherShots().Count > shotsBefore);
        program.WaitForLine("fish: seat 1 shot ", Lines(program, "fish: seat 1 shot ") + 1);
        Assert.Equal(1, Lines(program, "fish: caught up on "));
    }

    public void Dispose()
    {
        foreach (var program in _programs) program.Dispose();
        _server.Stop();
        _display.Dispose();
        try { Directory.Delete(_root, true); }
        catch (IOException) { }
    }
}
