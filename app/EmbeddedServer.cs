using System.Net;
using GameShell;
using Pivra.Server;

namespace Pivra;

/// <summary>The demo game server run inside the program on a free loopback port, its accounts kept under the data root.</summary>
public sealed class EmbeddedServer : IDisposable
{
    private readonly DemoServer _server;

    private EmbeddedServer(DemoServer server, int port)
    {
        _server = server;
        Port = port;
    }

    public int Port { get; }

    public string ConnectionStr => "127.0.0.1:" + Port;

    /// <summary>
    /// Starts the server with its accounts in the data root's server folder, the one the stand-alone
    /// server uses by default (<see cref="DemoServerOptions.DataFolderUnder"/>); null (and an error
    /// line) when it cannot start. <paramref name="bots"/> server-side players sit at its fish tables.
    /// </summary>
    public static EmbeddedServer? Start(string dataRoot, int bots = 0)
    {
        var dataFolder = DemoServerOptions.DataFolderUnder(dataRoot);
        var server = new DemoServer(new DemoServerOptions { DataFolder = dataFolder, Bots = bots });
        try
        {
            var port = server.Start(new IPEndPoint(IPAddress.Loopback, 0));
            Util.Log("demo server: listening on 127.0.0.1:" + port + ", accounts in " + dataFolder);
            return new EmbeddedServer(server, port);
        }
        catch (Exception e)
        {
            server.Dispose();
            Util.LogError("demo server: cannot start: " + e.Message);
            return null;
        }
    }

    public void Dispose() => _server.Stop();
}
