/*
 * Owns a server process from launch to clean-up. The constructor returns only once the server has
 * printed its port; memory is sampled while it runs, Stop must come before Ledger, and Dispose
 * comes last because it deletes the data folder the ledger is read from. It relies on /proc and
 * the kill command, so MemoryMiB and Stop need Linux.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace Pivra.LoadBots;

/// <summary>The demo server program started by the tool on a free loopback port, with a data folder of its own.</summary>
public sealed partial class ServerUnderLoad : IDisposable
{
    private readonly Process _process;
    /// <summary>
    /// Completed by whichever comes first, the listening line or the process's exit; the Try calls
    /// make later attempts harmless.
    /// </summary>
    private readonly TaskCompletionSource<int> _port = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public ServerUnderLoad(IEnumerable<string> settings)
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "pivra-loadbots", Guid.NewGuid().ToString("N"));
        var info = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "Pivra.Server"))
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        // Port 0 lets the system choose a free port, so the real one has to be read from the
        // output.
        foreach (var arg in new[] { "--listen", "127.0.0.1:0", "--data", DataFolder }.Concat(settings)) info.ArgumentList.Add(arg);
        _process = Process.Start(info)!;
        _process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null && Listening().Match(e.Data) is { Success: true } m) _port.TrySetResult(int.Parse(m.Groups[1].Value));
        };
        // The redirected error stream must be drained even though its lines are dropped, or a full
        // pipe would block the server.
        _process.ErrorDataReceived += (_, _) => { };
        // Makes an early exit fail the wait below at once instead of after 30 seconds.
        _process.Exited += (_, _) => _port.TrySetException(new InvalidOperationException("the server program ended before it listened"));
        _process.EnableRaisingEvents = true;
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        if (!_port.Task.Wait(TimeSpan.FromSeconds(30))) throw new TimeoutException("the server program did not start listening");
        Port = _port.Task.Result;
    }

    [GeneratedRegex(@"listening on 127\.0\.0\.1:(\d+)")]
    private static partial Regex Listening();

    public int Port { get; }
    public string DataFolder { get; }

    /// <summary>The server's resident memory now, in MiB.</summary>
    public double MemoryMiB
    {
        get
        {
            // The kernel gives this figure in kB: "VmRSS: 204800 kB" yields 200 MiB.
            foreach (var line in File.ReadLines($"/proc/{_process.Id}/status"))
                if (line.StartsWith("VmRSS:")) return long.Parse(line[6..].Trim().Split(' ')[0]) / 1024.0;
            return 0;
        }
    }

    /// <summary>Ends the server with SIGTERM; true when it ended cleanly.</summary>
    public bool Stop()
    {
        // A server that ended by itself during the run counts as a failed stop.
        if (_process.HasExited) return false;
        Process.Start("kill", ["-TERM", _process.Id.ToString()])!.WaitForExit();
        return _process.WaitForExit(TimeSpan.FromSeconds(30)) && _process.ExitCode == 0;
    }

    public (long Chips, long HouseTake, long Accounts) Ledger() => ReadLedger(DataFolder);

    /// <summary>From a stopped server's database in <paramref name="dataFolder"/>: all chips on accounts, the house's take, the number of accounts.</summary>
    public static (long Chips, long HouseTake, long Accounts) ReadLedger(string dataFolder)
    {
        // With pooling off, disposing the connection closes the file rather than holding it open
        // until the folder is deleted.
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(dataFolder, "accounts.db"), Mode = SqliteOpenMode.ReadOnly, Pooling = false,
        }.ToString());
        db.Open();
        using var query = db.CreateCommand();
        // SUM over no accounts is NULL, hence the COALESCE. The house row with id 1 must exist,
        // since GetInt64 throws on NULL.
        query.CommandText = "SELECT (SELECT COALESCE(SUM(chips), 0) FROM accounts), (SELECT take FROM house WHERE id = 1), (SELECT COUNT(*) FROM accounts);";
        using var reader = query.ExecuteReader();
        reader.Read();
        return (reader.GetInt64(0), reader.GetInt64(1), reader.GetInt64(2));
    }

    public void Dispose()
    {
        // Reached with a live process when the run threw before Stop or Stop timed out. The wait
        // lets the server release its files before the folder goes.
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
        _process.Dispose();
        try
        {
            // A folder that is missing or still in use is ignored, so clean-up does not change the
            // run's outcome.
            Directory.Delete(DataFolder, true);
        }
        catch (IOException)
        {
        }
    }
}
