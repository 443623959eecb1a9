using System.Net;
using Pivra.Server;

namespace Pivra.Cluster;

/// <summary>How one silo runs: the game's settings (those of the single-process server) and where the cluster's parts are.</summary>
internal sealed class ClusterSettings
{
    /// <summary>The tables' and the gateway's settings.</summary>
    public DemoServerOptions Game { get; init; } = new();

    /// <summary>Where this silo's gateway accepts players.</summary>
    public IPEndPoint Listen { get; init; } = DemoServer.DefaultEndPoint;

    /// <summary>The address other silos reach this one at, and its port for them.</summary>
    public IPAddress SiloAddress { get; init; } = IPAddress.Loopback;
    public int SiloPort { get; init; } = 11111;

    /// <summary>Silos with the same id form one cluster.</summary>
    public string ClusterId { get; init; } = "pivra";

    /// <summary>The redis that keeps the cluster's membership, as HOST:PORT.</summary>
    public string Redis { get; init; } = "127.0.0.1:6379";

    /// <summary>Its password; none when empty. Read from a file or the environment, never from the command line.</summary>
    public string RedisPassword { get; init; } = "";

    /// <summary>The PostgreSQL connection string of the books (a password in it comes from a Passfile, PGPASSFILE or PGPASSWORD, not the command line).</summary>
    public string Database { get; init; } = "Host=127.0.0.1;Port=5432;Username=pivra;Database=pivra";

    /// <summary>Milliseconds between two steps of a table.</summary>
    public uint TableStep => Math.Max(1, Game.TableStep);
}
