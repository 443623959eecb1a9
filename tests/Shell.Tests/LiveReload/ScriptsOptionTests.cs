/*
 * Starts Pivra.dll as a child process and judges it from outside, by its exit code, its output and
 * the log.txt in its data folder; only the option parsing is tested in-process. Program builds the
 * start information and WaitForLine blocks until the child has written a given text. The restart
 * test depends on its order: wait for the first screen, save, then wait for the second.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Pivra;

namespace GameShell.Tests.LiveReload;

/// <summary>--scripts DIR as a developer uses it: the program runs as its own process on a folder of
/// scripts, and a save in that folder restarts them in the running program.</summary>
public sealed class ScriptsOptionTests : IDisposable
{
    /// <summary>
    /// Not created here: one case needs the folder to be missing, so tests create what they use and
    /// Dispose accepts its absence.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pivra-scripts-option", Guid.NewGuid().ToString("N"));

    private string Scripts => Path.Combine(_root, "scripts");

    [Fact]
    public void The_options_are_read_and_listed()
    {
        var options = CommandLine.Parse(["--scripts", "/s", "--write-api", "/a"], out var error);

        Assert.Null(error);
        Assert.Equal("/s", options.Scripts);
        Assert.Equal("/a", options.WriteApi);
        Assert.Contains("--scripts DIR", CommandLine.Usage);
        Assert.Contains("--write-api DIR", CommandLine.Usage);
        // An option at the end of the line with nothing after it yields an error text through the
        // out parameter, which is null after a good parse.
        CommandLine.Parse(["--scripts"], out error);
        Assert.Equal("--scripts needs a value", error);
    }

    private static ProcessStartInfo Program(params string[] args)
    {
        // Redirecting the streams and editing the environment both require UseShellExecute to be
        // false.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Without DISPLAY the child cannot reach an X display inherited from the developer's
        // session.
        start.Environment.Remove("DISPLAY");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Pivra.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        return start;
    }

    [Theory]
    [InlineData(false, "--scripts: no folder ")]
    [InlineData(true, " has no Main.lua")]
    public void A_folder_that_cannot_run_ends_the_program_with_its_reason(bool folderExists, string reason)
    {
        // When created, the folder is left empty, which is the case of a missing Main.lua.
        if (folderExists) Directory.CreateDirectory(Scripts);
        using var process = Process.Start(Program("--headless", "--scripts", Scripts))!;
        // The streams are joined so the check does not depend on which of them carries the reason.
        var output = process.StandardError.ReadToEnd() + process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(60_000));

        Assert.Equal(2, process.ExitCode);
        Assert.Contains(reason, output);
    }

    [Fact]
    public void A_save_restarts_the_scripts_in_the_running_program()
    {
        Directory.CreateDirectory(Path.Combine(Scripts, "ui"));
        // Main.lua takes its text from a required module and only that module is saved later, so a
        // changed text proves that require did not answer from an old cache.
        File.WriteAllText(Path.Combine(Scripts, "Main.lua"), """
            local Label = require('ui.Label')
            return { Init = function() end, Start = function() GameShell.Util.Log('dev screen: ' .. Label.text) end }
            """);
        File.WriteAllText(Path.Combine(Scripts, "ui", "Label.lua"), "return { text = 'first' }");
        // Output events arrive on other threads while the test thread waits, hence a blocking,
        // thread-safe queue.
        var lines = new BlockingCollection<string>();
        using var process = new Process { StartInfo = Program("--headless", "--scripts", Scripts, "--data", Path.Combine(_root, "data")) };
        // A null Data marks the end of the stream and is not a line.
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lines.Add(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lines.Add(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            // Saving earlier could let the first run read the new text, and then no restart would
            // be needed to show it.
            WaitForLine(lines, "dev screen: first");
            File.WriteAllText(Path.Combine(Scripts, "ui", "Label.lua"), "return { text = 'second' }");
            // WaitForLine removes the lines it passes, so these two waits also fix an order: the
            // reload message is written after the scripts have run again. Swapping them would
            // discard the screen line and time out.
            WaitForLine(lines, "dev screen: second");
            WaitForLine(lines, "LiveReload: ui/Label.lua changed");
            Assert.False(process.HasExited);
        }
        finally
        {
            // This run has no frame limit and would not end by itself. Waiting for the exit lets
            // the log be read, and the folder deleted, after the program has let go of them.
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        var log = File.ReadAllText(Path.Combine(_root, "data", "log.txt"));
        Assert.Contains("dev screen: second", log);
        Assert.Contains("LiveReload: ui/Label.lua changed; the Lua VM was closed and a new one ran the scripts again in ", log);
    }

    [Fact]
    public async Task The_example_folder_of_the_reference_runs()
    {
        var example = Path.Combine(ScriptApi.ScriptApiReferenceTests.RepoRoot(), "docs", "script-api", "example");
        var data = Path.Combine(_root, "data");
        // The frame limit makes the program end by itself, so its exit code can be checked. Data
        // goes to the temporary folder to keep the repository's example unchanged.
        using var process = Process.Start(Program("--headless", "--frames", "20", "--scripts", example, "--data", data))!;
        // Both reads begin before the wait; otherwise a full pipe could block the child and it
        // would never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await process.WaitForExitAsync(timeout.Token);

        Assert.True(process.ExitCode == 0, await errors + await output);
        var log = File.ReadAllText(Path.Combine(data, "log.txt"));
        Assert.Contains("example: Start", log);
        Assert.DoesNotContain("[Error]", log);
    }

    private static void WaitForLine(BlockingCollection<string> lines, string fragment)
    {
        var seen = new List<string>();
        var limit = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (true)
        {
            // One limit of 60 seconds covers the whole wait, so a program that keeps writing other
            // lines cannot extend it. The lines passed over are kept for the exception text.
            var left = limit - DateTime.UtcNow;
            if (left <= TimeSpan.Zero || !lines.TryTake(out var line, left))
                throw new TimeoutException($"the program wrote no line with \"{fragment}\"; it wrote:\n" + string.Join("\n", seen));
            seen.Add(line);
            if (line.Contains(fragment, StringComparison.Ordinal)) return;
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, true); }
        catch (DirectoryNotFoundException) { }
    }
}
