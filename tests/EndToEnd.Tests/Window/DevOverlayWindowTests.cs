using System.Text.RegularExpressions;

namespace Pivra.EndToEnd.Tests.Window;

/// <summary>The developer tools' window tests run one after another (beside the other window tests),
/// so that they add one program at a time to the machine's load.</summary>
[CollectionDefinition(Name)]
public sealed class DeveloperWindowCollection
{
    public const string Name = "developer tools in the window";
}

/// <summary>
/// The developer overlay in the real window, driven by key presses from xdotool: the backquote opens it over
/// the hall, the Lua console evaluates and reports errors with their traceback while the game goes
/// on, the network inspector shows the hall's connection with its lag and the login reply decoded,
/// and while the overlay has focus the game gets none of the keys. What a panel shows is read back
/// from the text its F5 key saves, which is the text it draws.
/// </summary>
[Collection(DeveloperWindowCollection.Name)]
public sealed partial class DevOverlayWindowTests : IDisposable
{
    private readonly string _folder = Path.Combine(TestFolders.Root, "devtools-" + Guid.NewGuid().ToString("N"));

    // the overlay's dark backdrop over the right part of the window, and its chosen tab (dark amber) at the top
    private static bool OverlayShown(Picture p) =>
        p.Count(1280 - 500, 300, 1280 - 20, 700, c => c.R < 40 && c.G < 45 && c.B < 60) > 100_000
        && p.Count(576, 0, 760, 30, c => Math.Abs(c.R - 70) < 8 && Math.Abs(c.G - 60) < 8 && Math.Abs(c.B - 30) < 8) > 400;

    private static string Saved(ProgramRun run, string panel)
    {
        var path = Path.Combine(run.DataRoot, "devtools", panel + ".txt");
        return File.Exists(path) ? File.ReadAllText(path) : "";
    }

    /// <summary>Saves the panel (F5) until its text satisfies <paramref name="holds"/>.</summary>
    private static async Task<string> SavedWhenAsync(PrivateX display, string window, ProgramRun run, string panel, Func<string, bool> holds, int seconds = 60)
    {
        var limit = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
        var saved = "devtools: the " + panel + " panel was saved";
        while (true)
        {
            var before = run.Count(saved);
            await display.XdotoolAsync("key", "--window", window, "F5");
            await run.WaitForLogAsync(saved, before + 1);
            var text = Saved(run, panel.ToLowerInvariant());
            if (holds(text)) return text;
            if (DateTime.UtcNow > limit) throw new Xunit.Sdk.XunitException($"the {panel} panel never showed what was expected:\n{text}");
        }
    }

    /// <summary>Types a console line and Enter, and waits until it has run, as a person reads the answer
    /// before typing on (within one frame the toolkit reports typed characters apart from keys).</summary>
    internal static async Task TypeLineAsync(PrivateX display, string window, ProgramRun run, string line)
    {
        var before = run.Count("devtools: console: " + line);
        await display.XdotoolAsync("type", "--window", window, "--delay", "20", line);
        await display.XdotoolAsync("key", "--window", window, "Return");
        await run.WaitForLogAsync("devtools: console: " + line, before + 1);
    }

    [Fact]
    public async Task Over_the_hall_the_backquote_opens_the_console_and_the_inspector_shows_the_login_reply_decoded()
    {
        using var display = await PrivateX.StartAsync();
        using var run = ProgramRun.Start(display, args: ["--package", ProgramRun.Package, "--dev"]);
        var window = await display.FindWindowAsync("Pivra");
        await run.WaitForLogAsync("hall: state: 已连接");
        Assert.False(OverlayShown(await display.CaptureAsync()));

        await display.XdotoolAsync("key", "--window", window, "grave");
        await run.WaitForLogAsync("devtools: the overlay is open");
        await run.WaitForScreenAsync(display, OverlayShown, "the overlay");

        await TypeLineAsync(display, window, run, "=1+2");
        await run.WaitForLogAsync("devtools: console: =1+2 -> 3");
        var console = await SavedWhenAsync(display, window, run, "Console", t => t.Contains("> =1+2"));
        Assert.Matches(new Regex(@"^> =1\+2\n3\n", RegexOptions.Multiline), console.ReplaceLineEndings("\n"));

        // an error shows its message and traceback down to the console line; the game goes on
        await TypeLineAsync(display, window, run, "=PivraEngine.Time.frameCount");
        await TypeLineAsync(display, window, run, "local t = {} ; t.x.y = 1");
        await run.WaitForLogAsync("devtools: console: local t = {} ; t.x.y = 1 failed: console:1: attempt to index field 'x' (a nil value)");
        await TypeLineAsync(display, window, run, "=PivraEngine.Time.frameCount");
        var frameCounts = Regex.Matches(run.Log(), @"console: =PivraEngine\.Time\.frameCount -> (\d+)").Select(m => int.Parse(m.Groups[1].Value)).ToArray();
        Assert.True(frameCounts[1] > frameCounts[0], $"the frames went on: {frameCounts[0]} then {frameCounts[1]}");
        console = await SavedWhenAsync(display, window, run, "Console", t => t.Contains("stack traceback:"));
        Assert.Contains("console:1: attempt to index field 'x' (a nil value)\nstack traceback:\n    console:1: in main chunk\n> =PivraEngine.Time.frameCount",
            console.ReplaceLineEndings("\n"));
        Assert.DoesNotContain("xpcall", console);

        // the "Full GC" button at the panel's top right, clicked
        await display.XdotoolAsync("mousemove", "--window", window, "1230", "46", "click", "1");
        console = await SavedWhenAsync(display, window, run, "Console", t => t.Contains("-- full collection: "));
        Assert.Matches(new Regex(@"^-- full collection: \d+\.\d KB -> \d+\.\d KB$", RegexOptions.Multiline), console);

        // Tab: the network inspector; the hall's connection with a measured lag and its login decoded
        await display.XdotoolAsync("key", "--window", window, "Tab");
        var network = await SavedWhenAsync(display, window, run, "Network", t => LagShown().IsMatch(t));
        Assert.Matches(new Regex(@"^hall  open  127\.0\.0\.1:\d+  lag \d+ ms  keep-alive \d+$", RegexOptions.Multiline), network);
        Assert.Matches(new Regex(@"Request #1  \d+ B\n\s+pivra\.Request \{\n\s+login = \{\n\s+device_id = ""desktop-"), network.ReplaceLineEndings("\n"));
        Assert.Matches(new Regex(@"Response #1 err 0  \d+ B\n\s+pivra\.Reply \{\n\s+login = \{\n\s+created = true\n\s+profile = \{\n\s+chips = 10000\n\s+nickname = ""Guest\d+""", RegexOptions.Multiline),
            network.ReplaceLineEndings("\n"));
        // the login token is a secret: neither the request's nor the reply's is shown
        Assert.Equal(2, Regex.Matches(network, @"token = \(hidden\)").Count);
        Assert.Contains("requests in flight: none", network);

        // Tab: the frame graph of the last 120 frames, with what the hall's frames hold and draw
        await display.XdotoolAsync("key", "--window", window, "Tab");
        var frames = await SavedWhenAsync(display, window, run, "Frames", t => t.Contains("last 120 frames"));
        Assert.Matches(new Regex(@"^last 120 frames, average ms: scripts \d+\.\d\d, engine update \d+\.\d\d, drawing \d+\.\d\d$", RegexOptions.Multiline), frames);
        var counts = Regex.Match(frames, @"scene objects (\d+), draw calls (\d+), textures (\d+)");
        Assert.True(counts.Success, frames);
        Assert.All(counts.Groups.Values.Skip(1), g => Assert.True(int.Parse(g.Value) > 0, "a count of 0 in: " + counts.Value));

        // the overlay's keys leave nothing in the folder the program runs in (on F12 the window
        // toolkit saves a screenshot there)
        Assert.Empty(Directory.GetFileSystemEntries(run.WorkingDirectory));
    }

    [GeneratedRegex(@"^hall  open  .*  lag \d+ ms", RegexOptions.Multiline)]
    private static partial Regex LagShown();

    /// <summary>A scripts folder whose game logs each press of A and of the backquote it sees, sets the global
    /// Answer to <paramref name="answer"/> and prints it.</summary>
    private string KeyScripts(int answer = 41)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, "Main.lua"), """
            local Main = {}
            function Main.Init() end
            function Main.Start()
              Answer = ANSWER
              print("game: printed " .. Answer)
              local E = PivraEngine
              UpdateBeat:Add(function()
                if E.Input.GetKeyDown(E.KeyCode.A) then GameShell.Util.Log("game: key A") end
                if E.Input.GetKeyDown(E.KeyCode.BackQuote) then GameShell.Util.Log("game: key `") end
              end)
              GameShell.Util.Log("game: started")
            end
            return Main
            """.Replace("ANSWER", answer.ToString()));
        return _folder;
    }

    [Fact]
    public async Task In_a_scripts_run_the_overlay_is_there_and_the_game_gets_no_key_while_it_has_focus()
    {
        using var display = await PrivateX.StartAsync();
        using var run = ProgramRun.Start(display, args: ["--package", ProgramRun.Package, "--scripts", KeyScripts()]);
        var window = await display.FindWindowAsync("Pivra");
        await run.WaitForLogAsync("game: started");

        // open: A goes into the console's line, not to the game
        await display.XdotoolAsync("key", "--window", window, "grave");
        await run.WaitForLogAsync("devtools: the overlay is open");
        await display.XdotoolAsync("key", "--window", window, "a", "a");
        await SavedWhenAsync(display, window, run, "Console", t => t.EndsWith("> aa" + Environment.NewLine, StringComparison.Ordinal));

        // closed: the next A reaches the game, and it is the only one the game ever saw
        await display.XdotoolAsync("key", "--window", window, "grave");
        await run.WaitForLogAsync("devtools: the overlay is closed");
        await display.XdotoolAsync("key", "--window", window, "a");
        await run.WaitForLogAsync("game: key A");
        Assert.Equal(1, run.Count("game: key A"));
        Assert.Equal(0, run.Count("game: key `"));

        // a save starts the scripts again in a new VM: the console runs there and shows its prints
        await display.XdotoolAsync("key", "--window", window, "grave");
        await run.WaitForLogAsync("devtools: the overlay is open", 2);
        await display.XdotoolAsync("key", "--window", window, "BackSpace", "BackSpace");
        await SavedWhenAsync(display, window, run, "Console", t => t.EndsWith("> " + Environment.NewLine, StringComparison.Ordinal));
        await TypeLineAsync(display, window, run, "=Answer");
        Assert.Equal(1, run.Count("devtools: console: =Answer -> 41"));
        KeyScripts(answer: 42);
        // the reload starts the log file afresh and logs when the new scripts have run
        await run.WaitForLogAsync("LiveReload: ");
        await TypeLineAsync(display, window, run, "=Answer");
        Assert.Equal(1, run.Count("devtools: console: =Answer -> 42"));
        // the history: Up brings the line back, Enter runs it again
        await display.XdotoolAsync("key", "--window", window, "Up");
        await display.XdotoolAsync("key", "--window", window, "Return");
        await run.WaitForLogAsync("devtools: console: =Answer -> 42", 2);
        var console = await SavedWhenAsync(display, window, run, "Console", t => t.Contains("game: printed 42"));
        Assert.Contains("-- a new Lua VM", console);
    }

    [Fact]
    public async Task An_ordinary_run_has_no_overlay_and_the_backquote_is_the_game_s_key()
    {
        using var display = await PrivateX.StartAsync();
        using var run = ProgramRun.Start(display, programFolder: ProgramRun.CopyWithEntry(Path.Combine(_folder, "program"), File.ReadAllText(Path.Combine(KeyScripts(), "Main.lua"))));
        var window = await display.FindWindowAsync("Pivra");
        await run.WaitForLogAsync("game: started");

        await display.XdotoolAsync("key", "--window", window, "grave");
        await run.WaitForLogAsync("game: key `");
        await display.XdotoolAsync("key", "--window", window, "a");
        await run.WaitForLogAsync("game: key A");
        Assert.Equal(0, run.Count("devtools:"));
        Assert.False(OverlayShown(await display.CaptureAsync()));
    }

    /// <summary>A scripts folder whose every frame runs two busy functions, their loops 3:1, for about 12 ms.</summary>
    private string BusyScripts()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, "Main.lua"), """
            local Main = {}
            function Main.Init() end
            local function busyA(n) local x = 0 for i = 1, n do x = x + math.sin(i) end return x end
            local function busyB(n) local x = 0 for i = 1, n do x = x + math.sin(i) end return x end
            function Main.Start()
              UpdateBeat:Add(function() busyA(1200000) busyB(400000) end)
              GameShell.Util.Log("game: started")
            end
            return Main
            """);
        return _folder;
    }

    // the flame view's warm bars, in the lower half of the overlay
    private static int FlamePixels(Picture p) => p.Count(1280 - 600, 400, 1280 - 20, 700, c => c.R >= 205 && c.G >= 90 && c.B < 55);

    [Fact]
    public async Task The_profile_panel_shows_two_busy_functions_in_their_proportion_as_bars_and_saves_their_folded_stacks()
    {
        using var display = await PrivateX.StartAsync();
        using var run = ProgramRun.Start(display, args: ["--package", ProgramRun.Package, "--scripts", BusyScripts()]);
        var window = await display.FindWindowAsync("Pivra");
        await run.WaitForLogAsync("game: started");
        await display.XdotoolAsync("key", "--window", window, "grave");
        await run.WaitForLogAsync("devtools: the overlay is open");
        await display.XdotoolAsync("key", "--window", window, "Tab", "Tab", "Tab");
        var off = await SavedWhenAsync(display, window, run, "Profile", t => t.Contains("the profile is off"));
        Assert.Contains("the last 10 s: 0 samples", off);
        Assert.True(FlamePixels(await display.CaptureAsync()) < 100, "bars before the profile started");

        await display.XdotoolAsync("key", "--window", window, "p");
        await run.WaitForLogAsync("devtools: the script profile is on");
        var panel = await SavedWhenAsync(display, window, run, "Profile",
            t => Regex.Match(t, @"the last 10 s: (\d+) samples") is { Success: true } m && int.Parse(m.Groups[1].Value) >= 150, seconds: 180);

        // the folded file: "stack count" lines, busyA's samples three times busyB's
        var folded = File.ReadAllLines(Path.Combine(run.DataRoot, "devtools", "profile.folded")).Where(l => l.Length > 0).ToArray();
        Assert.All(folded, line => Assert.Matches(@"^[^; ][^;]*(;[^;]+)* [1-9]\d*$", line));
        int Leaf(string name) => folded.Where(l => l[..l.LastIndexOf(' ')].Split(';')[^1] == name).Sum(l => int.Parse(l[(l.LastIndexOf(' ') + 1)..]));
        var (a, b) = (Leaf("Main.lua:busyA"), Leaf("Main.lua:busyB"));
        Assert.True(b > 0, string.Join("\n", folded));
        // looser than with a VM busy all the time: the kernel takes the samples at its clock's tick,
        // which a steady frame rate meets at a few places of the frame only, and a loaded machine
        // leaves the window's ten seconds few samples
        Assert.InRange((double)a / b, 3 * 0.65, 3 * 1.35);
        // the top function by self time is busyA, then busyB; both called from the frame's handler
        var top = Regex.Matches(panel, @"^\s+[\d.]+\s+[\d.]+\s+[\d.]+\s+[\d.]+\s+(\S+)$", RegexOptions.Multiline).Select(m => m.Groups[1].Value).ToArray();
        Assert.Equal(["Main.lua:busyA", "Main.lua:busyB"], top.Take(2));
        Assert.Contains(folded, l => l.Contains(";Main.lua:busyA ", StringComparison.Ordinal) && l.Contains("pivrabase", StringComparison.Ordinal));
        await run.WaitForScreenAsync(display, p => FlamePixels(p) > 5000, "the flame view's bars");

        // P again stops it: the log says so and the panel shows it
        await display.XdotoolAsync("key", "--window", window, "p");
        await run.WaitForLogAsync("devtools: the script profile is off");
        await SavedWhenAsync(display, window, run, "Profile", t => t.Contains("the profile is off"));
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
