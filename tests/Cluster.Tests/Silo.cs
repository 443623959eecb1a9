/*
 * Runs one silo as a child process and learns from its output when, and on which port, its gateway
 * is ready. Start launches the program and returns at once, so several silos can come up side by
 * side; WaitReady then blocks until the port has been read, and must be called before Port is
 * used. The output handlers run on other threads, and share the kept lines under a lock and the
 * port through a task.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Pivra.Cluster.Tests;

/// <summary>One silo program in a child process, its gateway on a free loopback port; its output lines kept.</summary>
public sealed partial class Silo : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = new();
    /// <summary>
    /// Completed by the port line or by the process ending, whichever comes first; the Try calls
    /// ignore the later one. Continuations run asynchronously so that they do not hold up the
    /// output handler.
    /// </summary>
    private readonly TaskCompletionSource<int> _port = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private Silo(Process process)
    {
        _process = process;
        process.OutputDataReceived += (_, e) =>
        {
            // Null marks the end of the stream.
            if (e.Data is null) return;
            lock (_lines) _lines.Add(e.Data);
            if (AcceptsLine().Match(e.Data) is { Success: true } m) _port.TrySetResult(int.Parse(m.Groups[1].Value));
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null) lock (_lines) _lines.Add("stderr: " + e.Data);
        };
        // A silo that dies early fails the wait at once, with its output in the message, instead
        // of using up the full timeout.
        process.Exited += (_, _) => _port.TrySetException(new InvalidOperationException("the silo ended: " + string.Join('\n', Lines)));
        // Exited is not raised without this, and it is set after the handler is attached so that
        // an early end is not missed.
        process.EnableRaisingEvents = true;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    [GeneratedRegex(@"accepts players on 127\.0\.0\.1:(\d+)")]
    private static partial Regex AcceptsLine();

    /// <summary>Starts a silo of the services' cluster; <see cref="WaitReady"/> waits for its gateway.</summary>
    public static Silo Start(Services services, params string[] settings)
    {
        var info = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "Pivra.Cluster"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // The gateway listens on port 0, so the system picks the port and the output tells it. The
        // cluster id comes from the services' folder name: silos on the same Services join up,
        // while other fixtures stay apart.
        foreach (var arg in new[]
                 {
                     "--silo-port", Services.FreePort().ToString(), "--listen", "127.0.0.1:0", "--seed", "5",
                     "--redis", services.Redis, "--redis-password-file", services.RedisPasswordFile, "--database", services.Database,
                     "--cluster-id", "tests-" + Path.GetFileName(services.Folder), "--account-burst", "1000",
                 })
            info.ArgumentList.Add(arg);
        foreach (var arg in settings) info.ArgumentList.Add(arg);
        return new Silo(Process.Start(info)!);
    }

    /// <summary>Waits until the silo's gateway accepts players.</summary>
    public Silo WaitReady()
    {
        Assert.True(_port.Task.Wait(TimeSpan.FromSeconds(40)), "the silo did not start its gateway: " + string.Join('\n', Lines));
        Port = _port.Task.Result;
        return this;
    }

    public int Port { get; private set; }

    public int Pid => _process.Id;

    public IReadOnlyList<string> Lines
    {
        // Returns a copy made under the lock, because the handlers may add lines while a caller is
        // reading.
        get { lock (_lines) return _lines.ToList(); }
    }

    /// <summary>Ends the silo at once, as a crash would: no goodbye to the cluster, nothing flushed.</summary>
    public void Crash()
    {
        _process.Kill(); // SIGKILL
        _process.WaitForExit(10_000);
    }

    public void Dispose() => ChildProcess.End(_process);
}
