using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Pivra.Server.Tests;

/// <summary>
/// The stand-alone server program in a child process on a free loopback port, optionally under a
/// lower open-file limit (prlimit), with its output lines collected and its memory readable.
/// </summary>
public sealed partial class ServerProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = new();
    private readonly AutoResetEvent _lineArrived = new(false);
    private readonly TaskCompletionSource<int> _port = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private readonly bool _ownsData;

    private ServerProcess(Process process, string dataFolder, bool ownsData = true)
    {
        _process = process;
        DataFolder = dataFolder;
        _ownsData = ownsData;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (_lines) _lines.Add(e.Data);
            _lineArrived.Set();
            if (ListeningLine().Match(e.Data) is { Success: true } m) _port.TrySetResult(int.Parse(m.Groups[1].Value));
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null) lock (_lines) _lines.Add("stderr: " + e.Data);
        };
        process.Exited += (_, _) => _port.TrySetException(new InvalidOperationException("the server program ended: " + string.Join('\n', Lines)));
        process.EnableRaisingEvents = true;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        Assert.True(_port.Task.Wait(Peer.Timeout), "the server program did not start listening");
        Port = _port.Task.Result;
    }

    [GeneratedRegex(@"listening on 127\.0\.0\.1:(\d+)")]
    private static partial Regex ListeningLine();

    public static string Program => Path.Combine(AppContext.BaseDirectory, "Pivra.Server");

    /// <summary>
    /// Starts the program with <paramref name="settings"/>; under <c>prlimit --nofile</c> when <paramref name="openFiles"/> is given.
    /// A <paramref name="dataFolder"/> given is the caller's and stays; else a new one is made and removed at the end.
    /// </summary>
    public static ServerProcess Start(IEnumerable<string>? settings = null, int? openFiles = null, IDictionary<string, string>? environment = null, string? dataFolder = null)
    {
        var data = dataFolder ?? Path.Combine(Path.GetTempPath(), "pivra-server-tests", Guid.NewGuid().ToString("N"));
        var args = new List<string> { "--listen", "127.0.0.1:0", "--data", data, "--seed", "5" };
        args.AddRange(settings ?? []);
        var info = openFiles is { } files ? new ProcessStartInfo("prlimit") : new ProcessStartInfo(Program);
        if (openFiles is not null)
        {
            info.ArgumentList.Add($"--nofile={openFiles}:{openFiles}");
            info.ArgumentList.Add("--");
            info.ArgumentList.Add(Program);
        }
        foreach (var arg in args) info.ArgumentList.Add(arg);
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.UseShellExecute = false;
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) info.Environment[name] = value;
        return new ServerProcess(Process.Start(info)!, data, ownsData: dataFolder is null);
    }

    /// <summary>Watches a server program started by the caller; <paramref name="dataFolder"/> is removed at the end.</summary>
    public static ServerProcess Attach(Process process, string dataFolder) => new(process, dataFolder);

    public int Port { get; }
    public string DataFolder { get; }
    public bool HasExited => _process.HasExited;

    public IReadOnlyList<string> Lines
    {
        get { lock (_lines) return _lines.ToList(); }
    }

    /// <summary>Waits for an output line that matches; fails when none comes within the time-out.</summary>
    public string WaitForLine(Func<string, bool> match)
    {
        var deadline = DateTime.UtcNow + Peer.Timeout;
        while (true)
        {
            if (Lines.FirstOrDefault(match) is { } line) return line;
            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero) throw new TimeoutException("the server did not write the expected line");
            _lineArrived.WaitOne(left);
        }
    }

    /// <summary>The program's resident memory at its peak so far, in MiB (VmHWM).</summary>
    public double PeakMemoryMiB => StatusKiB("VmHWM") / 1024.0;

    /// <summary>The program's resident memory now, in MiB (VmRSS).</summary>
    public double MemoryMiB => StatusKiB("VmRSS") / 1024.0;

    /// <summary>CPU time the program has used so far (user and system).</summary>
    public TimeSpan CpuTime
    {
        get
        {
            _process.Refresh();
            return _process.TotalProcessorTime;
        }
    }

    private long StatusKiB(string field)
    {
        foreach (var line in File.ReadLines($"/proc/{_process.Id}/status"))
            if (line.StartsWith(field + ":"))
                return long.Parse(line[(field.Length + 1)..].Trim().Split(' ')[0]);
        throw new InvalidOperationException($"no {field} for the server program");
    }

    /// <summary>Ends the program with SIGTERM and waits for it; true when it ended with code 0.</summary>
    public bool Stop()
    {
        if (_process.HasExited) return false;
        Process.Start("kill", ["-TERM", _process.Id.ToString()])!.WaitForExit();
        if (!_process.WaitForExit(Peer.Timeout)) return false;
        _process.WaitForExit();
        return _process.ExitCode == 0;
    }

    /// <summary>Kills the program at once (SIGKILL), as a crash would end it, and waits until it is gone.</summary>
    public void Kill()
    {
        if (_process.HasExited) return;
        _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
        _process.Dispose();
        if (!_ownsData) return;
        try
        {
            Directory.Delete(DataFolder, true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
