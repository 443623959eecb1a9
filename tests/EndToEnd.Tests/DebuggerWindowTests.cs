using System.Diagnostics;
using System.Text.RegularExpressions;
using Pivra.Debugger;
using Pivra.Packer;
using Pivra.TestSupport;

namespace Pivra.EndToEnd.Tests;

/// <summary>
/// The packaged program in a window on a display of its own, stopped by an editor's client at a
/// breakpoint in the fish module's update: the window goes on being drawn, showing the scene as it
/// was with the debugger's bar, and the game moves again once the client lets it go.
/// </summary>
public sealed class DebuggerWindowTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pivra-debugger-window-" + Guid.NewGuid().ToString("N")[..8]);
    private readonly XvfbDisplay _display = XvfbDisplay.Start();

    private static readonly int Bar = (FrozenScene.BarColor.R << 16) | (FrozenScene.BarColor.G << 8) | FrozenScene.BarColor.B;

    [Fact]
    public void A_stopped_game_keeps_its_window_drawn_with_the_frozen_scene_and_the_bar_and_moves_again_after_continue()
    {
        var client = DebuggerTests.ClientFolder;
        Assert.True(Directory.Exists(Path.Combine(client, "node_modules", "@vscode", "debugadapter-testsupport")),
            "the editor client is not installed: ./test's set-up runs npm ci in " + client);
        var package = Path.Combine(_root, "package");
        var report = PackageBuilder.Build(Path.Combine(TestFolders.Repository(), "content"), package);
        Assert.True(report.Problems.Count == 0, string.Join("\n", report.Problems));
        var (mainLua, line) = DebuggerTests.UpdateLine();

        using var program = new ProgramProcess(start =>
        {
            start.Environment["DISPLAY"] = _display.Name;
            start.Environment["PIVRA_NO_AUDIO"] = "1";
            start.Environment["PIVRA_AUTOPLAY"] = "1";
        }, "--data", Path.Combine(_root, "data"), "--package", package, "--debug", "0");
        program.WaitForLine("debugger: serving the Debug Adapter Protocol on 127.0.0.1:");
        var port = Regex.Match(program.Output, @"Debug Adapter Protocol on 127\.0\.0\.1:(\d+)").Groups[1].Value;
        program.WaitForLine("hall: entered the game module fish");
        Assert.False(_display.Capture().Near(4, 4, Bar), "the bar is there before any stop");

        var start = new ProcessStartInfo("node")
        {
            WorkingDirectory = client,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "hold-session.js", port, mainLua, line.ToString() }) start.ArgumentList.Add(a);
        using var node = Process.Start(start) ?? throw new InvalidOperationException("node did not start");
        var errors = new System.Text.StringBuilder();
        node.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
        node.BeginErrorReadLine();
        string Errors() { lock (errors) return errors.ToString(); }
        try
        {
            Assert.True(node.StandardOutput.ReadLine() == "stopped", "the client did not stop the game: " + Errors());
            // the stop began inside a frame's update: the bar is only there if the window was drawn since
            var frozen = CaptureWhen(screen => screen.Near(4, 4, Bar) && screen.Near(XvfbDisplay.Width - 4, FrozenScene.BarHeight - 4, Bar),
                "the window drawn with the debugger's bar");
            var again = _display.Capture();
            Assert.True(Same(frozen, again), "the scene moved while the game was stopped");

            node.StandardInput.WriteLine("go");
            node.StandardInput.Flush();
            Assert.Equal("continued", node.StandardOutput.ReadLine());
            Assert.True(node.WaitForExit(30000), "the client did not end");
            Assert.True(node.ExitCode == 0, Errors());
            var moving = CaptureWhen(screen => !screen.Near(4, 4, Bar) && !Same(screen, frozen), "the game moving again without the bar");
            // and goes on moving: some later frame differs (one capture right after may come before the next frame)
            CaptureWhen(screen => !Same(screen, moving), "the game going on after continue");
        }
        finally
        {
            ChildProcess.End(node);
        }
    }

    private static bool Same(ScreenImage a, ScreenImage b)
    {
        for (var y = FrozenScene.BarHeight; y < a.Height; y += 7)
            for (var x = 0; x < a.Width; x += 7)
                if (a.Pixel(x, y) != b.Pixel(x, y)) return false;
        return true;
    }

    private ScreenImage CaptureWhen(Func<ScreenImage, bool> condition, string what) => _display.WaitForScreen("the screen showing " + what, condition);

    public void Dispose()
    {
        _display.Dispose();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
