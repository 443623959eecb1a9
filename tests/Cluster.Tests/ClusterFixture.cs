namespace Pivra.Cluster.Tests;

/// <summary>Three silos with their gateways over one private PostgreSQL and redis, started at once; the lobbies have three bots each.</summary>
public class ClusterFixture : IDisposable
{
    public ClusterFixture() : this("--bots", "3")
    {
    }

    protected ClusterFixture(params string[] settings)
    {
        Services = new Services();
        try
        {
            var starting = Enumerable.Range(0, 3).Select(_ => Silo.Start(Services, settings)).ToList();
            Silos = starting.Select(s => s.WaitReady()).ToList();
        }
        catch
        {
            Services.Dispose();
            throw;
        }
    }

    public Services Services { get; }
    public IReadOnlyList<Silo> Silos { get; }

    public void Dispose()
    {
        foreach (var silo in Silos) silo.Dispose();
        Services.Dispose();
    }
}

/// <summary>A second cluster of its own, without bots, for the test that kills one of its silos.</summary>
public sealed class CrashFixture() : ClusterFixture([]);
