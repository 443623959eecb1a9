namespace Pivra.EndToEnd.Tests.Window;

/// <summary>
/// Scripts that fail, in the real window: an entry script that does not load gets the error
/// screen until the window is closed; a script error while the game runs gets a corner notice
/// that a click dismisses, and the game goes on.
/// </summary>
public sealed class ScriptErrorWindowTests : IDisposable
{
    private readonly string _program = Path.Combine(TestFolders.Root, "program-" + Guid.NewGuid().ToString("N"));

    /// <summary>A copy of the program whose folder-mode entry script is <paramref name="entry"/>.</summary>
    private string ProgramWith(string entry) => ProgramRun.CopyWithEntry(_program, entry);

    // the error screen's backdrop (0.12, 0.05, 0.06) and its light text
    private static bool Backdrop(Picture p, int x, int y) => p.Near(x, y, 31, 13, 15, 6);
    private static bool Ink((int R, int G, int B) c) => c.R > 150 && c.G > 150 && c.B > 150;

    [Fact]
    public async Task An_entry_script_with_a_syntax_error_shows_the_error_screen_until_the_window_is_closed()
    {
        var program = ProgramWith("local Main = {}\nfunction Main.Init() end\nfunction Main.Start()\n  local x = = 1\nend\nreturn Main\n");
        using var display = await PrivateX.StartAsync();
        using var run = ProgramRun.Start(display, programFolder: program);
        var window = await display.FindWindowAsync("Pivra");
        await run.WaitForLogAsync("the scripts did not start");
        Assert.Contains("Main.lua:4: unexpected symbol near '='", run.Log());

        // the backdrop fills the window; the message and its traceback are written in its top part
        var screen = await run.WaitForScreenAsync(display, p => Backdrop(p, 4, 4) && Backdrop(p, 1275, 715)
            && p.Count(32, 96, 700, 210, Ink) > 400, "the error screen with its message");
        // the footer names the log file
        Assert.True(screen.Count(32, 670, 700, 712, Ink) > 100);

        // it stays until the window is closed; the program then ends with 1
        Assert.True(Backdrop(await display.CaptureAsync(), 640, 400));
        display.Close(window);
        Assert.Equal(1, await run.WaitForExitAsync());
    }

    [Fact]
    public async Task A_script_error_while_the_game_runs_shows_a_notice_a_click_dismisses_and_the_game_goes_on()
    {
        // the error comes from a routine half a second in; the per-frame count goes on after it
        var program = ProgramWith("""
            local Main = {}
            local frames = 0
            function Main.Init() end
            function Main.Start()
              UpdateBeat:Add(function()
                frames = frames + 1
                if frames % 30 == 0 then GameShell.Util.Log("still running " .. frames) end
              end)
              coroutine.start(function()
                coroutine.wait(0.5)
                error("the table fell over")
              end)
            end
            return Main
            """);
        using var display = await PrivateX.StartAsync();
        using var run = ProgramRun.Start(display, programFolder: program);
        var window = await display.FindWindowAsync("Pivra");
        await run.WaitForLogAsync("the table fell over");
        Assert.Contains("stack traceback:", run.Log());

        // the notice's panel in the bottom-right corner, with its text
        static bool Panel(Picture p) => p.Count(1280 - 500, 720 - 70, 1280 - 20, 720 - 20, c => c.R > 70 && c.G < 40 && c.B < 40) > 5000;
        var shown = await run.WaitForScreenAsync(display, Panel, "the script error notice");
        Assert.True(shown.Count(1280 - 520, 720 - 84, 1280 - 12, 720 - 12, Ink) > 100);

        await display.XdotoolAsync("mousemove", "--window", window, "1000", "680", "click", "1");
        await run.WaitForScreenAsync(display, p => !Panel(p), "the notice dismissed");
        var frames = run.Count("still running");
        await run.WaitForLogAsync("still running", frames + 1);
    }

    [Fact]
    public async Task An_error_in_a_module_s_enter_shows_the_error_screen_and_escape_goes_back_to_the_hall()
    {
        // the repository's content with a fish module whose Enter fails, run with --scripts
        var content = _program + "-content";
        var from = Path.Combine(TestFolders.Repository(), "content");
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(content, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        var fish = Path.Combine(content, "modules", "fish", "fish_lua", "fish", "Main.lua");
        File.WriteAllText(fish, File.ReadAllText(fish).Replace("function FishMain.Enter(player, onBack)\n",
            "function FishMain.Enter(player, onBack)\n    local seats = nil\n    local first = seats[1]\n"));
        using var display = await PrivateX.StartAsync();
        // the hall enters the fish game by itself, as a click on its tile does
        using var run = ProgramRun.Start(display, new Dictionary<string, string> { ["PIVRA_AUTOPLAY"] = "1", ["PIVRA_AUTOPLAY_FIRE"] = "0" },
            args: ["--package", ProgramRun.Package, "--scripts", content, "--bots", "0"]);
        var window = await display.FindWindowAsync("Pivra");

        await run.WaitForLogAsync("GameManager: the module fish did not start");
        Assert.Contains("fish/Main.lua:" , run.Log());
        var screen = await run.WaitForScreenAsync(display, p => Backdrop(p, 4, 4) && Backdrop(p, 1275, 715)
            && p.Count(32, 96, 700, 210, Ink) > 400, "the error screen with the module's error");
        // the footer's first line says how to go back
        Assert.True(screen.Count(32, 640, 700, 712, Ink) > 100);
        // the game module failed, the program goes on: nothing ended, the hall is underneath
        Assert.Equal(0, run.Count("the scripts did not start"));

        await display.XdotoolAsync("key", "--window", window, "Escape");
        await run.WaitForLogAsync("hall: back from the game module");
        var hall = await run.WaitForScreenAsync(display, p => !Backdrop(p, 4, 4) && !Backdrop(p, 1275, 715), "the hall again, without the error screen");
        Assert.Equal(0, run.Count("hall: entered the game module fish"));
        // the error screen said it all: no corner notice (dark red, bottom right, up from the frame after
        // the error was logged, long before the key) repeats it over the hall
        Assert.True(hall.Count(760, 630, 1260, 705, c => c.R > 60 && c.G < 40 && c.B < 40) < 200, "a corner notice is over the hall");
    }

    public void Dispose()
    {
        foreach (var folder in new[] { _program, _program + "-content" })
        {
            try { Directory.Delete(folder, true); }
            catch (DirectoryNotFoundException) { }
        }
    }
}
