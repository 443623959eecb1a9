/*
 * Compares shot throughput and latency of the game cluster with those of a single-process server,
 * using one client driver for both. Run builds the cluster program, starts the client loops, then
 * measures the single process, one silo and three silos one after another, so the servers do not
 * compete for the machine. Embedded and Cluster each bring up a server with fresh data, hand Play
 * a function from player number to port, and tear the server down afterwards. The single-process
 * result is the anchor of all four figures.
 */
using System.Diagnostics;
using System.Net;
using Google.Protobuf;
using ioframework;
using Pivra.Server;
using Pivra.Server.Protocol;
using static Pivra.Bench.FishServerSuite;

namespace Pivra.Bench;

/// <summary>
/// The game cluster (scripts/cluster.sh: PostgreSQL, redis, silos with their gateways, on loopback)
/// with 1 and with 3 silos, under 200 players spread over the gateways, each keeping one shot in
/// flight: shots per second and the p99 time from a shot's request to its ShotFired push reaching
/// a seat at the table. The anchor is the single-process server (SQLite) under the same players and
/// the same client driver as the fishserver suite. Every shot of the cluster is a PostgreSQL commit.
/// </summary>
public sealed class ClusterSuite : IBenchSuite
{
    private const int Players = 200;
    private const int ClientLoops = 4;
    /// <summary>
    /// Given to the cluster script through PIVRA_CLUSTER_PORT; the gateways are reached on the
    /// ports just above it.
    /// </summary>
    private const int BasePort = 27100;

    public string Name => "cluster";

    public void Run(BenchReport report)
    {
        Logger.Ins = new WarningsOnlyLogger();
        var root = RepoRoot();
        var program = Path.Combine(root, "cluster", "bin", "Release", "net10.0", "Pivra.Cluster.dll");
        // Exec throws when the build fails, which ends the suite before anything is measured.
        Exec("dotnet", "build", Path.Combine(root, "cluster", "Cluster.csproj"), "-c", "Release", "-nologo", "-v", "q");
        var loops = System.Linq.Enumerable.Range(0, ClientLoops).Select(_ => new ioframework.Loop()).ToArray();
        // Background threads do not keep the process alive if a measurement throws before the
        // loops are stopped.
        foreach (var loop in loops) new Thread(loop.Run) { IsBackground = true, Name = "bench client loop" }.Start();
        Console.WriteLine($"  machine: {Environment.ProcessorCount} cores; {Players} players at tables of 4; {ClientLoops} client loops");

        var embedded = Embedded(loops);
        Console.WriteLine($"  single process (SQLite): {embedded.Shots:0} shots/s, p99 {embedded.P99:0.00} ms");
        var one = Cluster(loops, root, program, 1);
        var three = Cluster(loops, root, program, 3);
        report.HigherIsBetter("shots_per_s_1_silo", one.Shots, embedded.Shots, "shots/s");
        report.LowerIsBetter("p99_shot_to_push_ms_1_silo", one.P99, embedded.P99, "ms");
        report.HigherIsBetter("shots_per_s_3_silos", three.Shots, embedded.Shots, "shots/s");
        report.LowerIsBetter("p99_shot_to_push_ms_3_silos", three.P99, embedded.P99, "ms");
        foreach (var loop in loops) loop.Stop();
    }

    /// <summary>
    /// Builds a new array at each read, so Play reads it once and shares that array among all
    /// players.
    /// </summary>
    private static byte[] Fire => new Request { Fire = new FireRequest { Angle = 90, Cost = 1 } }.ToByteArray();

    private static (double Shots, double P99) Embedded(ioframework.Loop[] loops)
    {
        var data = Path.Combine(Path.GetTempPath(), "pivra-bench", Guid.NewGuid().ToString("N"));
        // The limits sit above what 200 players need, and the shot limit far above any expected
        // rate, so the server's throttling does not shape the figures.
        var server = new DemoServer(new DemoServerOptions
        {
            DataFolder = data, Seed = 1, MaxConnections = Players + 100, AccountBurst = Players + 100, MaxUnloggedPerAddress = Players + 100,
            ShotsPerSecond = 1_000_000, LogLevel = Pivra.Server.LogLevel.Warn,
        });
        // Port 0 lets the system pick a free port, and Start returns the one chosen.
        var port = server.Start(new IPEndPoint(IPAddress.Loopback, 0));
        try
        {
            return Play(loops, _ => port, "bench-embedded-");
        }
        finally
        {
            // The server is stopped first because its data lives in the folder being deleted.
            server.Stop();
            Directory.Delete(data, true);
        }
    }

    private static (double Shots, double P99) Cluster(ioframework.Loop[] loops, string root, string program, int silos)
    {
        var folder = Path.Combine(Path.GetTempPath(), "pivra-bench-cluster-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // The bits are 711 in octal: full access for the owner, and for others only passing
        // through, without listing.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(folder, (UnixFileMode)0b111_001_001); // the database's account passes through to its folder
        var script = Path.Combine(root, "scripts", "cluster.sh");
        var clock = Stopwatch.StartNew();
        try
        {
            // Inside the try, so a start that fails halfway is still stopped and its folder
            // removed. The raised limits serve the same purpose as in Embedded.
            Exec("bash", script, "start", folder, silos.ToString(), "--shots-per-second", "1000000", "--account-burst", "100000",
                "--max-unlogged-per-address", "100000", "--max-connections", "10000", "--log-level", "warn");
            Console.WriteLine($"  cluster of {silos} up in {clock.ElapsedMilliseconds} ms");
            // With three silos, players 0, 1, 2 and 3 connect to ports 27101, 27102, 27103 and
            // 27101; with one, all use 27101.
            var result = Play(loops, i => BasePort + 1 + i % silos, $"bench-{silos}-");
            Console.WriteLine($"  cluster of {silos}: {result.Shots:0} shots/s, p99 {result.P99:0.00} ms");
            return result;
        }
        finally
        {
            Exec("bash", script, "stop", folder);
            Directory.Delete(folder, true);
        }
    }

    private static (double Shots, double P99) Play(ioframework.Loop[] loops, Func<int, int> portOf, string devices)
    {
        var fire = Fire;
        var players = Connect(loops, Players, portOf, i => new OursPlayer(i, fire, devices));
        // Everyone sits down before the dictionary is built, as its keys are the table and seat.
        // Two players with the same pair would make ToDictionary throw.
        foreach (var player in players) player.SitDown();
        var bySeat = players.ToDictionary(p => (p.TableId, p.Seat));
        // All players share this one dictionary, so each can find the others at its table.
        foreach (var player in players) player.TableMates = bySeat;
        return Drive(players.Cast<Player>().ToList());
    }

    private static void Exec(string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in args) info.ArgumentList.Add(arg);
        info.Environment["PIVRA_CLUSTER_PORT"] = BasePort.ToString();
        using var process = Process.Start(info)!;
        // Both streams are drained while the process runs; waiting for the exit first could hang
        // once a pipe filled up.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{file} {string.Join(' ', args)} failed: {output.Result}{errors.Result}");
    }

    /// <summary>
    /// Walks up from the program's own folder until it meets the solution file, so the bench can be
    /// started from any working directory.
    /// </summary>
    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Pivra.sln"))) return dir.FullName;
        throw new InvalidOperationException("the repository is not above " + AppContext.BaseDirectory);
    }
}
