using Pivra.LoadBots;
using Xunit.Abstractions;

namespace Pivra.Server.Tests;

/// <summary>The server program under our load tool's bot clients over loopback, for a bounded time.
/// It runs alone in its assembly: 200 clients on this process's sockets and a server that must keep
/// up, not sharing the process and the machine with the flood tests and the million-hit simulation.</summary>
[Collection(nameof(SoakTests))]
public sealed class SoakTests(ITestOutputHelper output)
{
    [Fact]
    public void Two_hundred_clients_at_fifty_tables_play_without_error_lose_no_chips_and_leave_the_server_memory_flat()
    {
        const int clients = 200;
        // all 200 connect at once from one address, past the default bounds of an address
        // long enough that the middle third of the samples is past the seating and warm-up, whatever the machine's load
        using var server = ServerProcess.Start(["--account-burst", "300", "--max-unlogged-per-address", "300"]);
        var memory = new List<double>();

        var report = LoadRun.Run(new LoadSettings
        {
            Port = server.Port, Clients = clients, Duration = TimeSpan.FromSeconds(20), EverySecond = () => memory.Add(server.MemoryMiB),
        });
        Assert.True(server.Stop(), "the server did not end cleanly");
        var (chips, take, accounts) = ServerUnderLoad.ReadLedger(server.DataFolder);
        var (flat, middle, last) = MemoryTrend.Judge(memory);
        output.WriteLine($"figure soak: {report}; server memory {string.Join(" ", memory.Select(m => m.ToString("0")))} MiB");

        Assert.Empty(report.Errors);
        // Clients fire at 4 a second against a limit of 10 with a burst of 10: only shots that a
        // stalled machine delivered in a bunch meet it
        Assert.True(report.TooFast <= report.Shots / 20, report.ToString());
        Assert.Equal((clients, clients / 4), (report.Seated, report.Tables));
        Assert.True(report.Hits > clients && report.Catches > 0, report.ToString());
        Assert.Equal(0, report.MiscountedClients);
        Assert.Equal(clients, accounts);
        Assert.Equal(accounts * new DemoServerOptions().StartChips, chips + take);
        Assert.Equal(report.FinalChips, chips);
        Assert.True(flat, $"server memory grew from {middle:0} MiB to {last:0} MiB");
    }
}

[CollectionDefinition(nameof(SoakTests), DisableParallelization = true)]
public sealed class SoakCollection;
