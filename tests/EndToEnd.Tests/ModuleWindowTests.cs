using Pivra.Packer;

using static Pivra.EndToEnd.Tests.ScreenLayout;

namespace Pivra.EndToEnd.Tests;

/// <summary>
/// The packaged program in a window on a display of its own, driven by real clicks (xdotool): the
/// hall enters the fish module and comes back, what the screen shows is probed in its pixels, and
/// what it plays is recorded from a null sink of its own.
/// </summary>
public sealed class ModuleWindowTests : IDisposable
{
    // the drones of the two pieces of music and the click's tone (content/hall/sound/README.md)
    private const double HallDrone = 130.75;
    private const double FishDrone = 98;
    private const double ClickTone = 2000;

    // the fish screen's seat, probed in a corner clear of its text (the rest: ScreenLayout)
    private static readonly (int X, int Y) SeatProbe = (440, 690);
    private const int SeatColor = 0xD98E04;

    private readonly string _root = Path.Combine(Path.GetTempPath(), "pivra-modules-" + Guid.NewGuid().ToString("N")[..8]);
    private readonly XvfbDisplay _display;
    private readonly NullSink? _sink;
    private readonly SoundRecording? _recording;
    private readonly ProgramProcess? _program;

    private string Package => Path.Combine(_root, "package");

    private string DataRoot => Path.Combine(_root, "data");

    // a fixture that fails half-way still ends the display, the sound server and the recorder it started
    public ModuleWindowTests()
    {
        _display = XvfbDisplay.Start();
        try
        {
            var report = PackageBuilder.Build(Path.Combine(TestFolders.Repository(), "content"), Package);
            Assert.True(report.Problems.Count == 0, string.Join("\n", report.Problems));
            var sink = _sink = NullSink.Open();
            _recording = sink.Record();
            _program = new ProgramProcess(start =>
            {
                start.Environment["DISPLAY"] = _display.Name;
                sink.Apply(start);
            }, "--data", DataRoot, "--package", Package);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    private ProgramProcess Program => _program!;

    private SoundRecording Recording => _recording!;

    private string Window() => System.Text.Encoding.ASCII.GetString(_display.Run("xdotool", "search", "--sync", "--name", "^Pivra$")).Split('\n')[0].Trim();

    private void Click((int X, int Y) at) =>
        _display.Run("xdotool", "mousemove", "--window", Window(), at.X.ToString(), at.Y.ToString(), "click", "1");

    /// <summary>Reads the screen until every probe shows its colour; the window draws a frame at a time.</summary>
    private void WaitForScreen(string what, params ((int X, int Y) At, int Color)[] probes)
    {
        var limit = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (true)
        {
            var screen = _display.Capture();
            if (probes.All(p => screen.Near(p.At.X, p.At.Y, p.Color))) return;
            Assert.True(DateTime.UtcNow < limit, $"{what} did not appear: " + string.Join(", ",
                probes.Select(p => $"({p.At.X},{p.At.Y}) is {screen.Pixel(p.At.X, p.At.Y):X6}, not {p.Color:X6}")));
            Thread.Sleep(100); // the screen gives no signal of its own: it is read again
        }
    }

    private float[] Listen(double seconds) => Recording.Stretch(Recording.Now, seconds);

    [Fact]
    public void A_click_on_the_fish_tile_enters_the_module_with_its_music_and_its_back_button_returns_to_the_hall()
    {
        Program.WaitForLine("hall: state: 已连接");
        WaitForScreen("the hall's game tiles in place", (TileProbe, TileColor), (TileEndProbe, TileColor));
        var hall = Listen(1.5);

        var clickMark = Recording.Now;
        Click(Tile);
        Program.WaitForLine("hall: entered the game module fish");
        WaitForScreen("the fish module's screen", (BackProbe, BackColor), (SeatProbe, SeatColor));
        var click = Recording.Stretch(clickMark, 0.5);
        var fish = Listen(1.5);

        // the release put the module's list and bundles in the data folder
        var module = Path.Combine(DataRoot, "Data", "fish");
        Assert.Equal(["fishManifeast.ablist", "fish_lua.abdata", "fish_sound.abdata", "fish_ui.abdata"],
            Directory.GetFiles(module).Select(Path.GetFileName).Order(StringComparer.Ordinal));

        Click(Back);
        Program.WaitForLine("hall: back from the game module");
        WaitForScreen("the hall again", (TileProbe, TileColor));
        var hallAgain = Listen(1.5);

        var levels = $"hall drone {SoundRecording.Tone(hall, HallDrone):F4} (fish {SoundRecording.Tone(hall, FishDrone):F4}), "
            + $"click {SoundRecording.PeakTone(click, ClickTone, SoundRecording.Samples(0.02)):F4} over {SoundRecording.PeakTone(hall, ClickTone, SoundRecording.Samples(0.02)):F4}, "
            + $"fish drone {SoundRecording.Tone(fish, FishDrone):F4} (hall {SoundRecording.Tone(fish, HallDrone):F4}), "
            + $"hall again {SoundRecording.Tone(hallAgain, HallDrone):F4} (fish {SoundRecording.Tone(hallAgain, FishDrone):F4})";
        Console.WriteLine(levels);
        AssertPlaying(hall, HallDrone, FishDrone, levels);
        AssertPlaying(fish, FishDrone, HallDrone, levels);
        AssertPlaying(hallAgain, HallDrone, FishDrone, levels);
        var clickWindow = SoundRecording.Samples(0.02);
        var clickPeak = SoundRecording.PeakTone(click, ClickTone, clickWindow);
        Assert.True(clickPeak > 0.05 && clickPeak > 10 * SoundRecording.PeakTone(hall, ClickTone, clickWindow), levels);
    }

    [Fact]
    public void A_tile_whose_module_is_not_in_the_data_folder_says_so_in_one_line_and_the_hall_stays()
    {
        Program.WaitForLine("hall: state: 已连接");
        WaitForScreen("the hall's game tiles in place", (TileProbe, TileColor), (TileEndProbe, TileColor));
        Directory.Delete(Path.Combine(DataRoot, "Data", "fish"), recursive: true);

        Click(Tile);
        Program.WaitForLine("hall: message: 捕鱼达人：游戏文件不在本机，暂时无法进入");

        Assert.Contains("[Error]!!游戏目录不存在：fish", Program.Output);
        Assert.DoesNotContain("hall: entered the game module", Program.Output);
        WaitForScreen("the hall still", (TileProbe, TileColor));
    }

    [Fact]
    public void The_back_key_in_a_module_returns_to_the_hall_instead_of_asking_to_quit()
    {
        Program.WaitForLine("hall: state: 已连接");
        WaitForScreen("the hall's game tiles in place", (TileProbe, TileColor), (TileEndProbe, TileColor));
        Click(Tile);
        Program.WaitForLine("hall: entered the game module fish");
        WaitForScreen("the fish module's screen", (BackProbe, BackColor));

        _display.Run("xdotool", "key", "--window", Window(), "Escape");
        Program.WaitForLine("hall: back from the game module");

        WaitForScreen("the hall again", (TileProbe, TileColor));
        Assert.DoesNotContain("hall: message: 再按一次返回键退出游戏", Program.Output);
    }

    /// <summary>One piece of music sounds (its drone well above the floor) and the other does not.</summary>
    private static void AssertPlaying(float[] heard, double drone, double otherDrone, string levels)
    {
        var level = SoundRecording.Tone(heard, drone);
        Assert.True(level > 0.01, levels);
        Assert.True(SoundRecording.Tone(heard, otherDrone) < level / 5, levels);
    }

    public void Dispose()
    {
        _program?.Dispose();
        _recording?.Dispose();
        _sink?.Dispose();
        _display.Dispose();
        try { Directory.Delete(_root, true); }
        catch (IOException) { }
    }
}
