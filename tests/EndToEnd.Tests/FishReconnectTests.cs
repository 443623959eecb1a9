using System.Net;
using Pivra.Packer;
using Pivra.Server;

namespace Pivra.EndToEnd.Tests;

/// <summary>
/// The program at the fish table (headless, playing by itself) loses its server: the table says it
/// is reconnecting, and once a server runs on the same port and data again the player sits at the
/// table again with the chips that server holds, whatever shot was under way when it went.
/// </summary>
public sealed class FishReconnectTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pivra-fishre-" + Guid.NewGuid().ToString("N")[..8]);
    private DemoServer _server;
    private readonly ProgramProcess _program;

    private string ServerData => Path.Combine(_root, "server");

    public FishReconnectTests()
    {
        var package = Path.Combine(_root, "package");
        var report = PackageBuilder.Build(Path.Combine(TestFolders.Repository(), "content"), package);
        Assert.True(report.Problems.Count == 0, string.Join("\n", report.Problems));
        _server = new DemoServer(new DemoServerOptions { DataFolder = ServerData, Seed = 7 });
        _server.Start(new IPEndPoint(IPAddress.Loopback, 0));
        _program = new ProgramProcess(start =>
        {
            start.Environment["PIVRA_NO_AUDIO"] = "1";
            start.Environment["PIVRA_AUTOPLAY"] = "1";
        }, "--headless", "--data", Path.Combine(_root, "data"), "--package", package, "--server", "127.0.0.1:" + _server.EndPoint!.Port);
    }

    [Fact]
    public void After_a_lost_connection_the_player_is_back_at_the_table_with_the_servers_chips()
    {
        _program.WaitForLine("fish: shot ");
        var port = _server.EndPoint!.Port;
        _server.Stop();
        _program.WaitForLine("fish: state: reconnecting");
        var nickname = new FishTableLog(_program.Output).Nickname();
        var held = FishTableLog.ChipsInDatabase(ServerData, nickname);

        _server = new DemoServer(new DemoServerOptions { DataFolder = ServerData, Seed = 7 });
        _server.Start(new IPEndPoint(IPAddress.Loopback, port));
        _program.WaitForLine("fish: back at the table");
        var back = System.Text.RegularExpressions.Regex.Match(_program.Output, @"fish: back at the table \d+ seat \d+ chips (\d+)");
        Assert.Equal(held, long.Parse(back.Groups[1].Value));
        // and it plays on: the next shot costs from there
        var shotsBefore = new FishTableLog(_program.Output).OwnShots().Count;
        _program.WaitForLine("fish: shot ", shotsBefore + 1);
        var next = new FishTableLog(_program.Output).OwnShots()[shotsBefore];
        Assert.Equal(held - next.Cost, next.Chips);
    }

    public void Dispose()
    {
        _program.Dispose();
        _server.Stop();
        try { Directory.Delete(_root, true); }
        catch (IOException) { }
    }
}
