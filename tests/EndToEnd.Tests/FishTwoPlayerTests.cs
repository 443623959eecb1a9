using System.Net;
using Pivra.Packer;
using Pivra.Server;

namespace Pivra.EndToEnd.Tests;

/// <summary>
/// Two real program processes, headless, each with its own data folder, at one fish table of a demo
/// server in this process: the hall of each enters the game by itself (PIVRA_AUTOPLAY), A fires at
/// the fish until it catches one and goes back to the hall, B only watches until it has seen a
/// person's catch. What each showed is read from its "fish: …" and "hall: …" lines.
/// </summary>
public sealed class FishTwoPlayerTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pivra-fish2-" + Guid.NewGuid().ToString("N")[..8]);
    private readonly DemoServer _server;
    private readonly List<ProgramProcess> _programs = new();

    private string ServerData => Path.Combine(_root, "server");

    private string Package => Path.Combine(_root, "package");

    public FishTwoPlayerTests()
    {
        var report = PackageBuilder.Build(Path.Combine(TestFolders.Repository(), "content"), Package);
        Assert.True(report.Problems.Count == 0, string.Join("\n", report.Problems));
        _server = new DemoServer(new DemoServerOptions { DataFolder = ServerData, Seed = 11 });
        _server.Start(new IPEndPoint(IPAddress.Loopback, 0));
    }

    private ProgramProcess Start(string name, bool fire, string leave)
    {
        var program = new ProgramProcess(start =>
        {
            start.Environment["PIVRA_NO_AUDIO"] = "1";
            start.Environment["PIVRA_AUTOPLAY"] = "1";
            start.Environment["PIVRA_AUTOPLAY_FIRE"] = fire ? "1" : "0";
            start.Environment["PIVRA_AUTOPLAY_LEAVE"] = leave;
        }, "--headless", "--data", Path.Combine(_root, name), "--package", Package, "--server", "127.0.0.1:" + _server.EndPoint!.Port);
        _programs.Add(program);
        return program;
    }

    [Fact]
    public void A_fires_and_catches_B_sees_the_shot_and_the_catch_both_see_the_same_fish_and_both_leave_with_the_chips_the_server_holds()
    {
        var b = Start("b", fire: false, leave: "seen");
        b.WaitForLine("fish: at the table");
        var a = Start("a", fire: true, leave: "caught");
        a.WaitForLine("fish: at the table");
        a.WaitForLine("hall: back from the game module with chips");
        b.WaitForLine("hall: back from the game module with chips");

        var logA = new FishTableLog(a.Output);
        var logB = new FishTableLog(b.Output);
        var (seatA, chipsA, _) = logA.Entry();
        var (seatB, chipsB, _) = logB.Entry();
        Assert.NotEqual(seatA, seatB);

        // every shot of A cost its bet, and B saw A's shots as the shots of A's seat
        var shots = logA.OwnShots();
        Assert.NotEmpty(shots);
        Assert.Equal(chipsA - shots[0].Cost, shots[0].Chips);
        var seenByB = logB.OtherShots().Where(s => s.Seat == seatA).Select(s => s.Id).ToHashSet();
        Assert.Contains(shots[0].Id, seenByB);

        // A's first catch, as A and B tell it
        var catchA = logA.Catches().First(c => c.Seat == seatA);
        Assert.Contains(catchA, logB.Catches());
        Assert.True(catchA.Reward > 0);

        // the fish A saw until its catch B saw too: the same fish, by the same ids
        var fishA = logA.FishSeen(until: $"fish: caught fish {catchA.Fish} by seat {seatA}");
        Assert.NotEmpty(fishA);
        Assert.Subset(logB.FishSeen(), fishA);

        // after leaving, each hall shows what the database holds; B, who only watched, has its chips untouched
        Assert.Equal(FishTableLog.ChipsInDatabase(ServerData, logA.Nickname()), logA.HallChipsAfterPlay());
        Assert.Equal(FishTableLog.ChipsInDatabase(ServerData, logB.Nickname()), logB.HallChipsAfterPlay());
        Assert.Equal(chipsB, logB.HallChipsAfterPlay());
    }

    public void Dispose()
    {
        foreach (var program in _programs) program.Dispose();
        _server.Stop();
        try { Directory.Delete(_root, true); }
        catch (IOException) { }
    }
}
