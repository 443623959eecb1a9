using System.Diagnostics;

namespace Pivra.EndToEnd.Tests;

/// <summary>The program built beside the tests, run as its own process; every line it prints is kept
/// so a test can wait for the one that tells it something happened.</summary>
public sealed class ProgramProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = new();
    private readonly object _lock = new();

    public ProgramProcess(Action<ProcessStartInfo> environment, params string[] args)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var start = new ProcessStartInfo(string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet) ? "dotnet" : dotnet)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Pivra.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        environment(start);
        _process = Process.Start(start) ?? throw new InvalidOperationException("the program did not start");
        _process.OutputDataReceived += (_, e) => Keep(e.Data);
        _process.ErrorDataReceived += (_, e) => Keep(e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    private void Keep(string? line)
    {
        lock (_lock)
        {
            if (line is not null) _lines.Add(line);
            Monitor.PulseAll(_lock);
        }
    }

    public string Output
    {
        get { lock (_lock) return string.Join('\n', _lines); }
    }

    /// <summary>Waits for a printed line that contains <paramref name="text"/>; fails after the timeout
    /// or when the program ends first.</summary>
    public void WaitForLine(string text) => WaitForLine(text, 1);

    /// <summary>Waits for <paramref name="count"/> printed lines that contain <paramref name="text"/>.</summary>
    public void WaitForLine(string text, int count)
    {
        var limit = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        lock (_lock)
        {
            while (_lines.Count(l => l.Contains(text, StringComparison.Ordinal)) < count)
            {
                var left = limit - DateTime.UtcNow;
                Assert.True(left > TimeSpan.Zero && !_process.HasExited,
                    $"the program never printed \"{text}\"{(_process.HasExited ? " (it ended)" : "")}:\n{LastTelling(40)}");
                Monitor.Wait(_lock, TimeSpan.FromMilliseconds(Math.Min(500, left.TotalMilliseconds)));
            }
        }
    }

    /// <summary>
    /// Under the lock: the last lines, less the one the fish table prints for every fish it shows,
    /// which would otherwise be all a failure's message has room for.
    /// </summary>
    private string LastTelling(int count)
    {
        var telling = _lines.Where(l => !l.StartsWith("fish: fish ", StringComparison.Ordinal)).TakeLast(count);
        var left = _lines.Count(l => l.StartsWith("fish: fish ", StringComparison.Ordinal));
        return string.Join('\n', telling) + (left > 0 ? $"\n({left} \"fish: fish …\" lines left out)" : "");
    }

    public int Id => _process.Id;

    /// <summary>Asks the program to quit as Ctrl+C does (SIGINT) and waits for it; its exit code.</summary>
    public int Interrupt()
    {
        Process.Start("kill", ["-INT", _process.Id.ToString()])!.WaitForExit();
        Assert.True(_process.WaitForExit(60000), "the program did not end on SIGINT:\n" + Output);
        _process.WaitForExit(); // the output read to its end
        return _process.ExitCode;
    }

    public void Dispose() => ChildProcess.End(_process);
}
