/*
 * Packs the repository's content into a temporary folder, starts the program on it and lets a Node
 * script act as the editor. The program's output drives the order: the debugger's port is read
 * from it, and the client starts only once the fish module has been entered. The script's exit
 * code and its "ok:" lines are the verdict. ClientFolder and UpdateLine also serve
 * DebuggerWindowTests, which holds the game at the same line.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Pivra.Packer;
using Pivra.TestSupport;

namespace Pivra.EndToEnd.Tests;

/// <summary>
/// The packaged program, headless, with <c>--debug</c>, driven by an editor's own Debug Adapter
/// Protocol client (npm's @vscode/debugadapter-testsupport, in tests/DebugClient): the hall enters
/// the fish module by itself, and the client's session (tests/DebugClient/fish-session.js) stops in
/// the module's per-frame update by the path of its source file.
/// </summary>
public sealed class DebuggerTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pivra-debugger-" + Guid.NewGuid().ToString("N")[..8]);

    internal static string ClientFolder => Path.Combine(TestFolders.Repository(), "tests", "DebugClient");

    [Fact]
    public void An_editor_stops_in_a_packaged_module_reads_a_local_steps_over_in_and_out_evaluates_pauses_breaks_on_an_error_and_the_game_goes_on()
    {
        // Checked before the slow package build, so a missing npm install fails at once and with
        // its remedy.
        Assert.True(Directory.Exists(Path.Combine(ClientFolder, "node_modules", "@vscode", "debugadapter-testsupport")),
            "the editor client is not installed: ./test's set-up runs npm ci in " + ClientFolder);
        var package = Path.Combine(_root, "package");
        var report = PackageBuilder.Build(Path.Combine(TestFolders.Repository(), "content"), package);
        Assert.True(report.Problems.Count == 0, string.Join("\n", report.Problems));
        var (mainLua, line) = UpdateLine();

        using var program = new ProgramProcess(start =>
        {
            start.Environment.Remove("DISPLAY");
            start.Environment["PIVRA_NO_AUDIO"] = "1";
            start.Environment["PIVRA_AUTOPLAY"] = "1";
            start.Environment["PIVRA_AUTOPLAY_FIRE"] = "0";
        }, "--headless", "--data", Path.Combine(_root, "data"), "--package", package, "--debug", "0");
        // The program is started with port 0, so the port to connect to is known only from this
        // line of its output.
        program.WaitForLine("debugger: serving the Debug Adapter Protocol on 127.0.0.1:");
        var port = Regex.Match(program.Output, @"Debug Adapter Protocol on 127\.0\.0\.1:(\d+)").Groups[1].Value;
        program.WaitForLine("hall: entered the game module fish");

        var (code, output) = RunClient("fish-session.js", port, mainLua, line.ToString());
        Assert.True(code == 0, "the editor's session failed:\n" + output + "\nthe program:\n" + program.Output);
        // These texts repeat what fish-session.js prints, so a change of wording there must be
        // made here too. Only their presence is checked, not their order.
        foreach (var step in new[]
                 {
                     "passed the breakpoint whose condition is false",
                     $"stopped at {mainLua}:{line}",
                     "local dt = ",
                     $"stepped over to line {line + 1}",
                     "evaluated state.clock - dt",
                     "stepped into tableNow and out to line",
                     "continued: frame",
                     "paused the running game",
                     "stopped on the error",
                     "the game went on after the error",
                 })
            Assert.Contains("ok: " + step, output);

        // the editor has gone; the program runs on and ends as it always does
        program.WaitForLine("debugger: the editor disconnected");
        Assert.Equal(0, program.Interrupt());
    }

    /// <summary>The fish module's source and the line of its update that runs on every frame at the table.</summary>
    internal static (string Path, int Line) UpdateLine()
    {
        var mainLua = Path.Combine(TestFolders.Repository(), "content", "modules", "fish", "fish_lua", "fish", "Main.lua");
        var line = Array.FindIndex(File.ReadAllLines(mainLua), l => l.Trim() == "state.clock = state.clock + dt") + 1;
        Assert.True(line > 0, "the fish module's update has changed: pick another line for the breakpoint");
        return (mainLua, line);
    }

    /// <summary>
    /// Gives the script's exit code, or -1 when it ran out of time, with its standard output
    /// followed by its standard error.
    /// </summary>
    private static (int Code, string Output) RunClient(params string[] args)
    {
        var start = new ProcessStartInfo("node")
        {
            WorkingDirectory = ClientFolder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var node = Process.Start(start) ?? throw new InvalidOperationException("node did not start");
        // Both pipes are drained while the script runs; a full pipe with no reader would block
        // node until the time limit.
        var stdout = node.StandardOutput.ReadToEndAsync();
        var stderr = node.StandardError.ReadToEndAsync();
        if (!node.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            // The reads complete only at the end of the streams, so the process is ended before
            // their results are taken.
            ChildProcess.End(node);
            return (-1, "the session did not end in 2 minutes:\n" + stdout.Result + stderr.Result);
        }
        return (node.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>
    /// Runs after the test method, whose using has disposed of the program by then. A folder that
    /// is missing or cannot be deleted does not fail the test.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
