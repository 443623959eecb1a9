using System.Diagnostics;
using System.Text;
using Pivra.Packer;

namespace Pivra.EndToEnd.Tests.Window;

/// <summary>
/// The packaged program run as its own process in a window on a <see cref="PrivateX"/> display,
/// with a data root of its own; its log file tells what the hall and the shell did.
/// </summary>
internal sealed class ProgramRun : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private static readonly Lazy<string> BuiltPackage = new(BuildPackage);
    private readonly Process _process;
    private readonly StringBuilder _output = new();

    private ProgramRun(Process process, string dataRoot, string workingDirectory)
    {
        _process = process;
        DataRoot = dataRoot;
        WorkingDirectory = workingDirectory;
    }

    public string DataRoot { get; }

    /// <summary>A fresh, empty folder the program runs in: whatever it writes beside itself shows here.</summary>
    public string WorkingDirectory { get; }

    public string LogPath => Path.Combine(DataRoot, "log.txt");

    /// <summary>The package built from content/ once for the test run.</summary>
    public static string Package => BuiltPackage.Value;

    private static string BuildPackage()
    {
        var folder = Path.Combine(TestFolders.Root, "window-package");
        var report = PackageBuilder.Build(Path.Combine(TestFolders.Repository(), "content"), folder);
        if (report.Problems.Count > 0) throw new InvalidOperationException(string.Join("\n", report.Problems));
        return folder;
    }

    /// <summary>A copy of the program in <paramref name="folder"/> whose folder-mode hall entry script is <paramref name="entry"/>.</summary>
    public static string CopyWithEntry(string folder, string entry)
    {
        foreach (var file in Directory.EnumerateFiles(AppContext.BaseDirectory, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(folder, Path.GetRelativePath(AppContext.BaseDirectory, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        File.WriteAllText(Path.Combine(folder, "_Hall", "HallLua", "Main.lua"), entry);
        return folder;
    }

    /// <summary>Starts Pivra.dll of <paramref name="programFolder"/> (the test's own output folder by default).</summary>
    public static ProgramRun Start(PrivateX display, string? dataRoot = null, string? programFolder = null, params string[] args) =>
        Start(display, new Dictionary<string, string>(), dataRoot, programFolder, args);

    /// <summary>Starts the program with these environment variables set as well.</summary>
    public static ProgramRun Start(PrivateX display, IReadOnlyDictionary<string, string> environment, string? dataRoot = null,
        string? programFolder = null, params string[] args)
    {
        dataRoot ??= Path.Combine(TestFolders.Root, "window-" + Guid.NewGuid().ToString("N"));
        var workingDirectory = Directory.CreateDirectory(dataRoot + "-cwd").FullName;
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = workingDirectory,
        };
        start.Environment["DISPLAY"] = display.Name;
        foreach (var (name, value) in environment) start.Environment[name] = value;
        start.ArgumentList.Add(Path.Combine(programFolder ?? AppContext.BaseDirectory, "Pivra.dll"));
        start.ArgumentList.Add("--data");
        start.ArgumentList.Add(dataRoot);
        foreach (var a in args) start.ArgumentList.Add(a);
        var process = Process.Start(start) ?? throw new InvalidOperationException("the program did not start");
        var run = new ProgramRun(process, dataRoot, workingDirectory);
        process.OutputDataReceived += (_, e) => run.Note(e.Data);
        process.ErrorDataReceived += (_, e) => run.Note(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return run;
    }

    private void Note(string? line)
    {
        if (line is null) return;
        lock (_output) _output.AppendLine(line);
    }

    public string Output
    {
        get { lock (_output) return _output.ToString(); }
    }

    public string Log()
    {
        try
        {
            using var stream = new FileStream(LogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(stream, Encoding.UTF8).ReadToEnd();
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return ""; }
    }

    /// <summary>How many log lines contain <paramref name="text"/>.</summary>
    public int Count(string text) => Log().Split('\n').Count(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>Waits until the log holds <paramref name="times"/> lines with <paramref name="text"/>.</summary>
    public async Task WaitForLogAsync(string text, int times = 1)
    {
        var limit = DateTime.UtcNow + Patience;
        while (Count(text) < times)
        {
            if (_process.HasExited) throw new Xunit.Sdk.XunitException($"the program ended ({_process.ExitCode}) before logging '{text}'\n{Output}\n{Log()}");
            if (DateTime.UtcNow > limit) throw new Xunit.Sdk.XunitException($"the log has no '{text}' (x{times})\n{Log()}");
            await Task.Delay(50);
        }
    }

    /// <summary>Captures the screen until <paramref name="shows"/> holds for it (the frame that shows a change
    /// comes a little after the change), and returns that picture.</summary>
    public async Task<Picture> WaitForScreenAsync(PrivateX display, Func<Picture, bool> shows, string what)
    {
        var limit = DateTime.UtcNow + Patience;
        while (true)
        {
            var picture = await display.CaptureAsync();
            if (shows(picture)) return picture;
            if (_process.HasExited) throw new Xunit.Sdk.XunitException($"the program ended ({_process.ExitCode}) before the screen showed {what}\n{Output}");
            if (DateTime.UtcNow > limit) throw new Xunit.Sdk.XunitException($"the screen never showed {what}\n{Output}\n{Log()}");
        }
    }

    public async Task<int> WaitForExitAsync()
    {
        using var timeout = new CancellationTokenSource(Patience);
        await _process.WaitForExitAsync(timeout.Token);
        return _process.ExitCode;
    }

    public void Dispose() => ChildProcess.End(_process);
}
