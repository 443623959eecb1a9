using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Pivra.Bench;

/// <summary>
/// Live reload as a developer meets it: the real program (app/, Release) runs the example scripts
/// folder of the script API reference with --scripts, in a window when there is a display; a save
/// of Main.lua is timed until the program says the scripts run again (its "LiveReload:" line,
/// written once the new VM has run the entry script). The anchor is what a developer does without
/// live reload: start the program again on the same folder, timed from process start to the same
/// scripts' Start. The package built by ./play (build/package) is used when it exists, so the
/// reload includes the hall's start-up. Then the card module is marked "-- reload: keep" and its
/// saves are swapped into the running VM: the swap itself (the program's own figure in its line) and
/// save to swapped, beside the full reload.
/// </summary>
public sealed class ReloadSuite : IBenchSuite
{
    private const int Rounds = 7;
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    public string Name => "reload";

    public void Run(BenchReport report)
    {
        var root = RepositoryRoot();
        Exec(root, "dotnet", "build", "app/App.csproj", "-c", "Release", "-nologo", "-v", "q");
        var program = Path.Combine(root, "app", "bin", "Release", "net10.0", "Pivra.dll");
        var work = Path.Combine(Path.GetTempPath(), $"pivra-bench-reload-{Environment.ProcessId}");
        var scripts = Path.Combine(work, "scripts");
        CopyFolder(Path.Combine(root, "docs", "script-api", "example"), scripts);
        var package = Path.Combine(root, "build", "package");
        var args = new List<string> { "--scripts", scripts, "--data", Path.Combine(work, "data") };
        if (File.Exists(Path.Combine(package, "Manifeast.ablist"))) args.AddRange(["--package", package]);
        var windowed = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        if (!windowed) args.Add("--headless");

        var restarts = new List<double>();
        for (var round = 0; round < Rounds; round++)
        {
            using var run = new ProgramRun(program, args);
            restarts.Add(run.MillisecondsUntil("example: Start"));
        }

        var reloads = new List<double>();
        var swapSaves = new List<double>();
        var swaps = new List<double>();
        using (var run = new ProgramRun(program, args))
        {
            run.MillisecondsUntil("example: Start");
            for (var round = 1; round <= Rounds; round++)
            {
                run.Restart();
                File.AppendAllText(Path.Combine(scripts, "Main.lua"), $"-- save {round}\n");
                reloads.Add(run.MillisecondsUntil("LiveReload: Main.lua changed"));
            }
            // the card module opts in to the hot swap: each save replaces its functions in the running VM
            var card = Path.Combine(scripts, "ui", "Card.lua");
            File.WriteAllText(card, "-- reload: keep\n" + File.ReadAllText(card));
            run.MillisecondsUntil("LiveReload: ui/Card.lua changed; swapped");
            for (var round = 1; round <= Rounds; round++)
            {
                run.Restart();
                File.AppendAllText(card, $"-- save {round}\n");
                var (ms, line) = run.Until("LiveReload: ui/Card.lua changed; swapped");
                swapSaves.Add(ms);
                swaps.Add(double.Parse(Regex.Match(line, @" in (\d+) ms").Groups[1].Value));
            }
        }

        Console.WriteLine($"  {(windowed ? "in a window" : "headless")}, {(args.Contains("--package") ? "with the package from build/package" : "without a package")}; "
            + $"median of {Rounds}; save: {Range(reloads)} ms, restart: {Range(restarts)} ms; the target is a reload within 1000 ms of the save");
        Console.WriteLine($"  hot swap of ui/Card.lua (-- reload: keep): the swap in the VM {Range(swaps)} ms (target under 50 ms), "
            + $"save to swapped {Range(swapSaves)} ms (the folder is looked at every {Pivra.LiveReload.PollInterval * 1000:0} ms and a change counts once it has settled for one look)");
        report.LowerIsBetter("save_to_scripts_running_ms", Median(reloads), Median(restarts), "ms");
        report.LowerIsBetter("hot_swap_in_vm_ms", Median(swaps), Median(reloads), "ms");
        report.LowerIsBetter("save_to_hot_swapped_ms", Median(swapSaves), Median(reloads), "ms");
        try { Directory.Delete(work, true); } catch (IOException) { }
    }

    /// <summary>The program as a child process whose output lines are read as they come.</summary>
    private sealed class ProgramRun : IDisposable
    {
        private readonly Process _process;
        private readonly BlockingCollection<string> _lines = new();
        private readonly Stopwatch _clock = Stopwatch.StartNew();

        public ProgramRun(string program, IEnumerable<string> args)
        {
            var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            start.ArgumentList.Add(program);
            foreach (var a in args) start.ArgumentList.Add(a);
            _process = new Process { StartInfo = start };
            _process.OutputDataReceived += (_, e) => { if (e.Data is not null) _lines.Add(e.Data); };
            _process.ErrorDataReceived += (_, e) => { if (e.Data is not null) _lines.Add(e.Data); };
            _process.Start();
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }

        public void Restart() => _clock.Restart();

        /// <summary>Milliseconds from the start (or the last <see cref="Restart"/>) to a line holding <paramref name="fragment"/>.</summary>
        public double MillisecondsUntil(string fragment) => Until(fragment).Milliseconds;

        /// <summary>The same, and the line.</summary>
        public (double Milliseconds, string Line) Until(string fragment)
        {
            var limit = Stopwatch.StartNew();
            while (_lines.TryTake(out var line, Limit - limit.Elapsed))
                if (line.Contains(fragment, StringComparison.Ordinal)) return (_clock.Elapsed.TotalMilliseconds, line);
            throw new TimeoutException($"the program wrote no line with \"{fragment}\" within {Limit.TotalSeconds:0} s");
        }

        public void Dispose()
        {
            try { _process.Kill(entireProcessTree: true); }
            catch (InvalidOperationException) { }
            _process.WaitForExit();
            _process.Dispose();
        }
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }

    private static string Range(List<double> values) => $"{values.Min():0}–{values.Max():0}";

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Pivra.sln"))) return dir.FullName;
        throw new InvalidOperationException("no Pivra.sln above " + AppContext.BaseDirectory);
    }

    private static void Exec(string folder, string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { WorkingDirectory = folder, UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new InvalidOperationException(file + " did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{file} {string.Join(' ', args)} failed:\n{output.Result}{errors}");
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }
}
