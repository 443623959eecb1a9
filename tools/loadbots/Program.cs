/*
 * Reads the arguments, then either hands the run to ClusterLoad or loads a single server started
 * here. In the second case the order matters: LoadRun plays while memory is sampled, the server is
 * stopped, and only then is its ledger read and compared with the clients' report. The exit code
 * is 0 when the checks hold, 1 when one fails and 2 for arguments that cannot be used.
 */
using System.Globalization;
using Pivra.LoadBots;

// Loads a demo server of its own on loopback with bot clients for a bounded time, then checks the
// books: no errors, every client's count equal to the server's, chips + house take conserved,
// server memory flat. Exit code 0 when all of that holds.
var clients = 200;
var seconds = 60;
var game = 1;
// Zero means no cluster; --cluster itself accepts only numbers above 0. Only the cluster run looks
// at killOne.
var silos = 0;
var killOne = false;
try
{
    for (var i = 0; i < args.Length; i++)
    {
        // Moves the loop's own i on, so the value is not read as an option next. NumberStyles.None
        // refuses signs and spaces: "+5" is an error.
        int Next() => i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n : throw new ArgumentException($"{args[i - 1]} needs a whole number above 0");
        switch (args[i])
        {
            case "--clients": clients = Next(); break;
            // A larger number is cut, not refused: 900 becomes 600, the 10 minutes LoadRun allows
            // at most.
            case "--seconds": seconds = Math.Min(600, Next()); break;
            case "--game": game = Next(); break;
            case "--cluster": silos = Math.Min(9, Next()); break;
            case "--kill-one": killOne = true; break;
            default: throw new ArgumentException($"unknown argument '{args[i]}'");
        }
    }
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine("usage: Pivra.LoadBots [--clients N] [--seconds S (at most 600)] [--game ID] [--cluster SILOS (at most 9) [--kill-one]]");
    return 2;
}

if (silos > 0) return await Pivra.LoadBots.ClusterLoad.Run(silos, clients, seconds, game, killOne);

const long startChips = 10_000;
ioframework.Logger.Ins = new ioframework.WarningsOnlyLogger();
// Both limits follow the number of clients with 50 to spare: 200 clients give 250.
using var server = new ServerUnderLoad(["--max-connections", (clients + 50).ToString(CultureInfo.InvariantCulture), "--account-burst", (clients + 50).ToString(CultureInfo.InvariantCulture)]);
// Filled by EverySecond, which LoadRun calls on this same thread, so it needs no lock.
var memory = new List<double>();
Console.WriteLine($"load: {clients} clients on 127.0.0.1:{server.Port} for {seconds} s");
var report = LoadRun.Run(new LoadSettings
{
    Port = server.Port, Clients = clients, Duration = TimeSpan.FromSeconds(seconds), Game = game,
    EverySecond = () => memory.Add(server.MemoryMiB),
});
var stopped = server.Stop();
var (chips, take, accounts) = server.Ledger();
// Judge throws on fewer than six samples, and they come about once a second.
var (flat, middle, last) = MemoryTrend.Judge(memory);

Console.WriteLine($"load: {report}");
Console.WriteLine($"load: chips {chips} + house take {take} = {chips + take}, started with {accounts * startChips} on {accounts} accounts");
Console.WriteLine($"load: server memory {memory.Min():0} to {memory.Max():0} MiB; middle third {middle:0} MiB, last third {last:0} MiB: {(flat ? "flat" : "GROWING")}");
foreach (var error in report.Errors.Take(20)) Console.WriteLine("load: error: " + error);
var ok = stopped && report.Errors.Count == 0 && report.MiscountedClients == 0 && chips + take == accounts * startChips && flat;
Console.WriteLine(ok ? "load: ok" : "load: FAILED");
return ok ? 0 : 1;
