using System.Net;

namespace Pivra.Server.Tests;

/// <summary>A demo server on a free loopback port with a data folder of its own, removed afterwards.</summary>
public sealed class RunningServer : IDisposable
{
    public RunningServer(Action<DemoServerOptions>? configure = null, string? dataFolder = null)
    {
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "pivra-server-tests", Guid.NewGuid().ToString("N"));
        Options = new DemoServerOptions { DataFolder = DataFolder, Seed = 1234, SpawnInterval = 40 };
        configure?.Invoke(Options);
        Server = new DemoServer(Options);
        Port = Server.Start(new IPEndPoint(IPAddress.Loopback, 0));
    }

    public DemoServer Server { get; private set; }
    public DemoServerOptions Options { get; }
    public string DataFolder { get; }
    public int Port { get; private set; }

    public Peer Connect() => Peer.Connect(Port);

    /// <summary>Stops the server and starts a new one on the same data folder (on a new free port).</summary>
    public void Restart()
    {
        Server.Stop();
        Server = new DemoServer(Options);
        Port = Server.Start(new IPEndPoint(IPAddress.Loopback, 0));
    }

    public void Dispose()
    {
        Server.Stop();
        try
        {
            Directory.Delete(DataFolder, true);
        }
        catch (IOException)
        {
        }
    }
}
