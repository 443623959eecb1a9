/*
 * Checks the command line on two levels: the parser is called directly for its options and error
 * texts, and the built Pivra.dll is started through `dotnet` as a process of its own, judged by
 * its exit code, its output and the files it leaves. RunWith starts the child, waits for it and
 * gathers the result; Run does the same with no display. Data, packages, screenshots and the
 * copied program go under one temporary path, new for each test because xUnit makes an instance
 * per test, and Dispose removes it.
 */
using System.Diagnostics;
using Pivra;

namespace GameShell.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void Every_option_is_read()
    {
        var options = CommandLine.Parse(["--data", "/d", "--package", "/p", "--headless", "--frames", "12", "--screenshot", "/s.png"], out var error);

        Assert.Null(error);
        Assert.Equal("/d", options.DataRoot);
        Assert.Equal("/p", options.Package);
        Assert.True(options.Headless);
        Assert.Equal(12, options.Frames);
        Assert.Equal("/s.png", options.Screenshot);
        Assert.False(options.Help);
    }

    /// <summary>
    /// The message is compared whole and the returned options are ignored. A following option does
    /// not count as a value, so `--data --headless` reports --data as lacking one instead of taking
    /// "--headless" as the folder.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a positive whole number, got '0'")]
    [InlineData(new[] { "--frames", "-3" }, "--frames needs a positive whole number, got '-3'")]
    [InlineData(new[] { "--frames", "1e3" }, "--frames needs a positive whole number, got '1e3'")]
    [InlineData(new[] { "--data", "--headless" }, "--data needs a value")]
    [InlineData(new[] { "--fast" }, "unknown option '--fast'")]
    public void Bad_arguments_are_named(string[] args, string message)
    {
        CommandLine.Parse(args, out var error);
        Assert.Equal(message, error);
    }
}

/// <summary>The program itself, run as its own process, headless, with the hall scripts from the folder beside it.</summary>
public sealed class ProgramTests : IDisposable
{
    /// <summary>
    /// Only a path: nothing here creates the folder, so a test whose child writes nothing leaves
    /// none behind.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pivra-program-tests", Guid.NewGuid().ToString("N"));

    private static Task<(int Code, string Output)> Run(string programFolder, params string[] args) =>
        RunWith(programFolder, null, args);

    /// <summary>
    /// Gives the exit code and the standard output followed by the standard error, so the order of
    /// lines between the two streams is not kept. A child still running after 60 seconds is killed
    /// and the cancellation is passed on, which fails the test instead of hanging it.
    /// </summary>
    private static async Task<(int Code, string Output)> RunWith(string programFolder, string? display, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The child inherits this process's environment, so a null display has to remove the
        // variable; otherwise the run would find the screen of the machine the tests run on.
        if (display is not null) start.Environment["DISPLAY"] = display;
        else start.Environment.Remove("DISPLAY");
        start.ArgumentList.Add(Path.Combine(programFolder, "Pivra.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both reads start before the wait, because a child that fills an unread pipe blocks on
        // its next write and would never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try { await process.WaitForExitAsync(timeout.Token); }
        catch (OperationCanceledException)
        {
            // Disposing a Process does not end it, so the child and whatever it started are
            // stopped here.
            process.Kill(entireProcessTree: true);
            throw;
        }
        return (process.ExitCode, await output + await errors);
    }

    [Fact]
    public async Task A_display_that_is_not_running_ends_the_program_with_one_line_saying_so()
    {
        var (code, output) = await RunWith(AppContext.BaseDirectory, ":9876", "--frames", "5", "--data", Path.Combine(_root, "data"), "--package", Path.Combine(_root, "package"));

        // Bad arguments also end with code 2, so the message checked next is what tells a display
        // failure apart.
        Assert.True(code == 2, output);
        Assert.Contains("Pivra: The window could not be opened: the X display :9876 is not running", output);
        Assert.DoesNotContain("Unhandled exception", output);
    }

    [Fact]
    public async Task A_headless_run_starts_the_scripts_and_fires_their_frame_events()
    {
        var data = Path.Combine(_root, "data");

        var (code, output) = await Run(AppContext.BaseDirectory, "--headless", "--frames", "40", "--data", data, "--package", Path.Combine(_root, "package"));

        Assert.True(code == 0, output);
        var log = File.ReadAllText(Path.Combine(data, "log.txt"));
        // Without the multiline option `^` matches only at the start of the file, so the log has
        // to open with a stamp of one to four digits, perhaps negative, and a bar. That is the
        // range of Util.Stamp, where 12345 gives 1234.
        Assert.Matches(@"^-?\d{1,4}\|", log);
        Assert.Contains("\t[Log]Main.Init\r\n", log);
        Assert.Contains("\t[Log]Main.Start: module " + AppInfo.buildMenuName + ", build " + AppInfo.buildVersion + "\r\n", log);
        Assert.Contains("\t[Log]frame events: 1\r\n", log);
        // Events 1 and 30 both fall inside the 40 frames asked for, so this shows that the events
        // keep coming after the first.
        Assert.Contains("\t[Log]frame events: 30\r\n", log);
        Assert.Contains("wwwPath:" + Path.Combine(_root, "package") + "/", output);
    }

    [Fact]
    public async Task In_a_window_the_entry_script_draws_its_screen_and_the_last_frame_is_saved()
    {
        using var display = await ChildDisplay.OpenAsync();
        var shot = Path.Combine(_root, "shot.png");

        var (code, output) = await RunWith(AppContext.BaseDirectory, display.Name, "--frames", "60", "--screenshot", shot, "--data", Path.Combine(_root, "data"));

        Assert.True(code == 0, output);
        var image = Raylib_cs.Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((1280, 720), (image.Width, image.Height));
            AssertColour((18, 23, 43), Raylib_cs.Raylib.GetImageColor(image, 20, 20), "background");
            AssertColour((51, 61, 107), Raylib_cs.Raylib.GetImageColor(image, 300, 360), "panel");
            AssertColour((255, 199, 64), Raylib_cs.Raylib.GetImageColor(image, 360, 470), "progress bar");
        }
        finally
        {
            // The image lives in native memory that the garbage collector does not free, so it is
            // released even when a colour check throws.
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Each channel may be off by up to 6: for the background's red of 18, anything from 12 to 24
    /// passes.
    /// </summary>
    private static void AssertColour((int R, int G, int B) expected, Raylib_cs.Color actual, string what) =>
        Assert.True(Math.Abs(expected.R - actual.R) <= 6 && Math.Abs(expected.G - actual.G) <= 6 && Math.Abs(expected.B - actual.B) <= 6,
            $"{what}: expected about {expected}, got ({actual.R}, {actual.G}, {actual.B})");

    [Fact]
    public async Task A_broken_entry_script_is_logged_and_the_program_says_the_scripts_did_not_start()
    {
        // The entry script is overwritten in a copy, because the other tests run the program from
        // the base directory itself.
        var program = Path.Combine(_root, "program");
        CopyFolder(AppContext.BaseDirectory, program);
        // The module loads and Init succeeds, so the failure falls in Start.
        File.WriteAllText(Path.Combine(program, "_Hall/HallLua/Main.lua"), "return { Init = function() end, Start = function() error('no table today') end }");
        var data = Path.Combine(_root, "data");

        var (code, output) = await Run(program, "--headless", "--frames", "10", "--data", data);

        Assert.Equal(1, code);
        Assert.Contains("the scripts did not start", output);
        Assert.Contains("no table today", File.ReadAllText(Path.Combine(data, "log.txt")));
    }

    [Fact]
    public async Task Bad_arguments_end_the_program_with_the_usage()
    {
        var (code, output) = await Run(AppContext.BaseDirectory, "--frames", "zero");

        Assert.Equal(2, code);
        Assert.Contains("--frames needs a positive whole number", output);
        Assert.Contains(CommandLine.Usage, output);
    }

    private static void CopyFolder(string from, string to)
    {
        // File.Copy does not create folders, so the whole tree is made before any file is copied.
        // The target itself is created separately for a source without subfolders. An existing
        // target file makes the copy throw, so `to` must be fresh.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, true); }
        catch (DirectoryNotFoundException) { }
    }
}
