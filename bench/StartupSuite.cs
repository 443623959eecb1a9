using System.Diagnostics;
using System.Globalization;
using PivraEngine;

namespace Pivra.Bench;

/// <summary>
/// Start-up as a user meets it: the real program (app/, `dotnet Pivra.dll` on a package built from
/// content/ with its embedded demo server, in a window) from process start to the first frame that
/// draws the hall and to the hall being logged in, on a fresh data folder (the packaged files are
/// released) and on a warm one (a folder the program has run in before). The anchor of each time
/// is LÖVE 11 (Debian package love) started in the same round: process start to the first frame
/// of a small Lua text scene (a title and a list of rows in its own font), which its love.draw
/// signals on standard output. Resident memory is taken at the first hall frame (anchor: LÖVE's
/// idle window after 60 frames, measured the same way) and after a minute in the hall (anchor:
/// the same run's figure at the first hall frame). Memory is in MiB. The program is watched from inside through the runtime's start-up hook
/// (StartupProbe). `--hall-seconds N` shortens the minute for a quick run; the figure is named by
/// the seconds it was taken at.
/// </summary>
public sealed class StartupSuite : IBenchSuite
{
    private const int Rounds = 3;

    public string Name => "startup";

    public void Run(BenchReport report)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            BenchReport.Note("startup: no display; run it under Xvfb (DISPLAY=:N)");
            return;
        }
        var hallSeconds = double.Parse(BenchOptions.Value("--hall-seconds") ?? "60", CultureInfo.InvariantCulture);
        var root = Repository.Root();
        var program = BuildProgram(root);
        var work = Path.Combine(Path.GetTempPath(), $"pivra-bench-startup-{Environment.ProcessId}");
        var package = Path.Combine(work, "package");
        Pack(root, package);

        var love = Love.Find();
        var game = love is null ? null : StartupLoveAnchor.WriteGame(work);
        var fresh = new Runs();
        var warm = new Runs();
        var (loveFirstFrame, loveIdleRss) = (new Samples(), new Samples());
        // Ours and LÖVE in turn within each round, so that the machine's load reaches both alike.
        for (int round = 0; round < Rounds; round++)
        {
            var data = Path.Combine(work, $"data{round}");
            var f = RunProgram(program, package, data, 0);
            var w = RunProgram(program, package, data, 0);
            var textFrame = game is null ? null : StartupLoveAnchor.FirstFrameMs(love!, game);
            var idleRss = game is null ? null : StartupLoveAnchor.IdleRssMib(love!, game);
            // a round counts only when every one of its runs gave its figure, so the rounds pair up
            if (f is null || w is null || textFrame is null || idleRss is null) continue;
            fresh.Add(f);
            warm.Add(w);
            loveFirstFrame.Add(textFrame.Value);
            loveIdleRss.Add(idleRss.Value);
        }
        var minute = RunProgram(program, package, Path.Combine(work, "data0"), hallSeconds);

        BenchReport.Note($"{Rounds} rounds, each: ours fresh, ours warm, LÖVE's Lua text scene to its first frame, LÖVE's idle window");
        BenchReport.Note("anchor of every time: process start to LÖVE's first frame of its text scene (LÖVE has no log-in: the logged-in figure's anchor is the same)");
        foreach (var (kind, runs) in new[] { ("fresh", fresh), ("warm", warm) })
        {
            report.LowerIsBetterInterleaved($"{kind}_to_first_hall_frame_ms", runs.HallMs, loveFirstFrame, "ms");
            report.LowerIsBetterInterleaved($"{kind}_to_logged_in_ms", runs.OnlineMs, loveFirstFrame, "ms");
            BenchReport.Note($"{kind}: first hall frame is frame {BenchReport.Format(runs.HallFrames.Median)}, logged in at frame {BenchReport.Format(runs.OnlineFrames.Median)}");
        }
        report.LowerIsBetterInterleaved("rss_first_hall_frame_mib", fresh.HallRss, loveIdleRss, "MiB");
        BenchReport.Note("(anchor: LÖVE's idle window after 60 frames)");
        if (minute is { } m)
            report.LowerIsBetter($"rss_after_{hallSeconds:0}s_in_hall_mib", m.MinuteRss, m.HallRss, "MiB");
        BenchReport.Note("(anchor: the same run at its first hall frame)");
        try { Directory.Delete(work, true); } catch (IOException) { }
    }

    private sealed record Outcome(double HallMs, double OnlineMs, long HallFrame, long OnlineFrame, double HallRss, double MinuteRss);

    private sealed class Runs
    {
        public readonly Samples HallMs = new(), OnlineMs = new();
        public readonly Samples HallFrames = new(), OnlineFrames = new(), HallRss = new();

        public void Add(Outcome run)
        {
            HallMs.Add(run.HallMs);
            OnlineMs.Add(run.OnlineMs);
            HallFrames.Add(run.HallFrame);
            OnlineFrames.Add(run.OnlineFrame);
            HallRss.Add(run.HallRss);
        }
    }

    private static string BuildProgram(string root)
    {
        foreach (var project in new[] { "app/App.csproj", "tools/packer/Packer.csproj" })
        {
            BenchReport.Note($"building {project} (Release)");
            Exec("dotnet", root, "build", Path.Combine(root, project), "-c", "Release", "-nologo", "-v", "q", "-tl:off");
        }
        return Path.Combine(root, "app", "bin", "Release", "net10.0", "Pivra.dll");
    }

    private static void Pack(string root, string package)
    {
        Exec("dotnet", root, Path.Combine(root, "tools", "packer", "bin", "Release", "net10.0", "Pivra.Packer.dll"),
            "--content", Path.Combine(root, "content"), "--out", package);
    }

    private static void Exec(string file, string cwd, params string[] args)
    {
        var psi = new ProcessStartInfo(file, args) { WorkingDirectory = cwd, UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"{file} did not start");
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"{file} {string.Join(' ', args)} failed ({p.ExitCode}):\n{output.Result}{errors}");
    }

    /// <summary>One run of the program in a window, watched by the start-up hook; null when it did not reach the hall.</summary>
    private static Outcome? RunProgram(string program, string package, string data, double hallSeconds)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { program, "--package", package, "--data", data }) psi.ArgumentList.Add(a);
        psi.Environment["DOTNET_STARTUP_HOOKS"] = typeof(StartupProbe).Assembly.Location;
        psi.Environment[StartupProbe.Setting] = hallSeconds.ToString(CultureInfo.InvariantCulture);
        var started = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("the program did not start");
        var stderr = p.StandardError.ReadToEndAsync();
        var seen = new Dictionary<string, (long Ms, long Frame, long Rss)>();
        string? line;
        while ((line = p.StandardOutput.ReadLine()) is not null)
        {
            var parts = line.Split(' ');
            if (parts.Length == 5 && parts[0] == StartupProbe.Prefix)
                seen[parts[1]] = (long.Parse(parts[2], CultureInfo.InvariantCulture), long.Parse(parts[3], CultureInfo.InvariantCulture), long.Parse(parts[4], CultureInfo.InvariantCulture));
        }
        if (!p.WaitForExit(TimeSpan.FromSeconds(hallSeconds + 120))) p.Kill(true);
        if (!seen.TryGetValue("hall", out var hall) || !seen.TryGetValue("online", out var online) || !seen.TryGetValue("minute", out var end))
        {
            Console.Error.WriteLine($"the program did not reach the hall, log in and quit (exit {p.ExitCode}); seen: {string.Join(", ", seen.Keys)}\n{stderr.Result}");
            return null;
        }
        const double mb = 1024 * 1024;
        return new Outcome(hall.Ms - started, online.Ms - started, hall.Frame, online.Frame, hall.Rss / mb, end.Rss / mb);
    }
}

internal static class Repository
{
    public static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Pivra.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("no Pivra.sln above " + AppContext.BaseDirectory);
    }
}
