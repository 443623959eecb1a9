/*
 * Builds and starts a cluster through the script, puts the bot clients on it and turns what they
 * and PostgreSQL say into an exit code: 0 when all checks hold, else 1. Run drives it from one
 * method: it reads the totals before the load, lets LoadRun play to its end while KillOne may wait
 * on another thread, and reads the totals again only once the clients have left. Exec runs each
 * child process and throws on a failing exit code, so a failed build or start ends the run. The
 * script and this code agree on one base port and one folder, which holds the pid files and the
 * database's password file.
 */
using System.Diagnostics;
using Pivra.Server.Store;

namespace Pivra.LoadBots;

/// <summary>
/// Loads a cluster of its own (scripts/cluster.sh on loopback, in a temporary folder), the clients
/// spread over the gateways in turn. With <c>--kill-one</c> one silo is killed with SIGKILL at a
/// random moment of the middle of the run, and the clients fail over: the figures are how long
/// they were without a table. The books are checked in PostgreSQL: chips + house take after the
/// run are the start chips of the accounts made, and every client's last answered chips are in
/// them.
/// </summary>
internal static class ClusterLoad
{
    /// <summary>
    /// Has to equal what the server gives a new account, since the conservation check multiplies it
    /// by the accounts made.
    /// </summary>
    private const long StartChips = 10_000;

    public static async Task<int> Run(int silos, int clients, int seconds, int game, bool killOne)
    {
        ioframework.Logger.Ins = new ioframework.WarningsOnlyLogger();
        var root = RepoRoot();
        // The other ports are counted from this one: with 27100 and 3 silos the gateways are 27101
        // to 27103 and PostgreSQL is 27300. An unset or unreadable variable gives 27100.
        var port = int.TryParse(Environment.GetEnvironmentVariable("PIVRA_CLUSTER_PORT"), out var p) ? p : 27100;
        var folder = Path.Combine(Path.GetTempPath(), "pivra-load-cluster-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(folder, (UnixFileMode)0b111_001_001); // the database's account passes through
        var script = Path.Combine(root, "scripts", "cluster.sh");
        try
        {
            // Built before the clock starts, so that the printed time is the cluster's start
            // alone.
            Exec(port, "dotnet", "build", Path.Combine(root, "cluster", "Cluster.csproj"), "-c", "Release", "-nologo", "-v", "q");
            var clock = Stopwatch.StartNew();
            // The limits are raised because all the clients come from one loopback address and
            // make their accounts at almost the same moment.
            Exec(port, "bash", script, "start", folder, silos.ToString(), "--account-burst", "100000", "--max-unlogged-per-address", "100000", "--max-connections", "10000", "--log-level", "warn");
            Console.WriteLine($"load: a cluster of {silos} silos up in {clock.ElapsedMilliseconds} ms");
            await using var books = await PostgresStore.OpenAsync($"Host=127.0.0.1;Port={port + 200};Username=pivra;Database=pivra;Passfile={folder}/pg/pgpass");
            var before = await books.TotalsAsync();

            var gateways = Enumerable.Range(1, silos).Select(i => port + i).ToList();
            var duration = TimeSpan.FromSeconds(seconds);
            Console.WriteLine($"load: {clients} clients on the gateways 127.0.0.1:{string.Join(",", gateways)} for {seconds} s{(killOne ? ", one silo killed on the way" : "")}");
            // Started before LoadRun.Run, which blocks this thread until the clients are done;
            // awaiting it afterwards also brings out an exception of the killing.
            var killer = killOne ? Task.Run(() => KillOne(folder, silos, duration)) : Task.FromResult("");
            var report = LoadRun.Run(new LoadSettings { Ports = gateways, Clients = clients, Duration = duration, Game = game, Failover = killOne });
            Console.WriteLine(await killer);
            Console.WriteLine($"load: {report}");
            foreach (var error in report.Errors.Take(20)) Console.WriteLine("load: error: " + error);
            // Miscounts are let pass with a kill: a client that reconnects forgets its bullets in
            // flight, so their rewards or refunds never reach its own count. Errors still fail the
            // run.
            var ok = report.Errors.Count == 0 && (killOne || report.MiscountedClients == 0);
            if (killOne)
            {
                Console.WriteLine($"load: back at a table after losing the connection (to the dead gateway, or on trying it next): {Figures(report.Outages.Where(o => o.GatewayLost))}");
                Console.WriteLine($"load: served again on a living connection (its table was on the dead silo): {Figures(report.Outages.Where(o => !o.GatewayLost))}");
            }

            var after = await books.TotalsAsync();
            var made = after.Accounts - before.Accounts;
            // Play only moves chips between accounts and house, so the sum may grow by new
            // accounts alone: 200 made means exactly 2,000,000 more.
            var conserved = after.Chips + after.HouseTake == before.Chips + before.HouseTake + made * StartChips;
            Console.WriteLine($"load: chips + house take {after.Chips + after.HouseTake} in PostgreSQL, {made} accounts made with {made * StartChips}: {(conserved ? "conserved" : "NOT CONSERVED")}");
            var differing = 0;
            // An account that is not found gives null, which differs from any number and so counts
            // as differing.
            foreach (var (device, chips) in report.Left)
                if ((await books.FindByDeviceAsync(device))?.Chips != chips) differing++;
            // A client whose leaving was not answered is missing from Left and cannot differ, so
            // the count is checked as well.
            var stored = differing == 0 && report.Left.Count == clients;
            Console.WriteLine($"load: {report.Left.Count} of {clients} clients left their table at the end; the chips their leaving was answered with differ from PostgreSQL's for {differing}");
            ok &= conserved && stored;
            Console.WriteLine(ok ? "load: ok" : "load: FAILED");
            return ok ? 0 : 1;
        }
        finally
        {
            // Runs after a failed start too. The store is already disposed here, as its scope is
            // the try block, and the processes are stopped before the folder they use is deleted.
            Exec(port, "bash", script, "stop", folder);
            Directory.Delete(folder, true);
        }
    }

    /// <summary>Kills one silo, the one of a random gateway, at a random moment between a third and two thirds of the run.</summary>
    private static string KillOne(string folder, int silos, TimeSpan duration)
    {
        var random = new Random();
        // For a run of 60 s this sleeps 20 s plus up to 20 s more.
        Thread.Sleep(duration / 3 + duration / 3 * random.NextDouble());
        // The upper bound is exclusive, so this gives 1 to silos, the numbering of the pid files.
        var silo = random.Next(1, silos + 1);
        using var process = Process.GetProcessById(int.Parse(File.ReadAllText(Path.Combine(folder, $"silo{silo}.pid")).Trim()));
        process.Kill(); // SIGKILL
        return $"load: silo {silo} killed with SIGKILL";
    }

    private static string Figures(IEnumerable<(TimeSpan Length, bool GatewayLost)> outages)
    {
        var lengths = outages.Select(o => o.Length.TotalMilliseconds).Order().ToArray();
        // Without this an empty list would fail on the indexing below.
        if (lengths.Length == 0) return "none was interrupted";
        // Both figures are picked from the sorted lengths, not interpolated: of 10, the median is
        // the sixth and p99 the last.
        return $"{lengths.Length} times, median {lengths[lengths.Length / 2]:0} ms, p99 {lengths[Math.Min(lengths.Length - 1, (int)(lengths.Length * 0.99))]:0} ms, longest {lengths[^1]:0} ms";
    }

    private static void Exec(int port, string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in args) info.ArgumentList.Add(arg);
        // Hands the script the base port that Run counts from, also when it is the default.
        info.Environment["PIVRA_CLUSTER_PORT"] = port.ToString();
        using var process = Process.Start(info)!;
        // Both streams are drained while the child runs; a child that filled an unread pipe would
        // block and WaitForExit would never return.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{file} {string.Join(' ', args)} failed: {output.Result}{errors.Result}");
    }

    private static string RepoRoot()
    {
        // Climbs from the program's own folder, so the working directory does not matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Pivra.sln"))) return dir.FullName;
        throw new InvalidOperationException("the repository is not above " + AppContext.BaseDirectory);
    }
}
