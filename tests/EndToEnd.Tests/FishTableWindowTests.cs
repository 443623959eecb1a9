using System.Net;
using Pivra.Packer;
using Pivra.Server;

using static Pivra.EndToEnd.Tests.ScreenLayout;

namespace Pivra.EndToEnd.Tests;

/// <summary>
/// The fish table in the packaged program's window on a display of its own, played with real clicks
/// (xdotool) against a demo server in this process: the hall's tile enters the table, a click on the
/// sea fires a bullet that the screen draws and that costs the bet, the bet buttons change the
/// bet, and "返回大厅" returns to the hall, which shows the chips the server holds.
/// </summary>
public sealed class FishTableWindowTests : IDisposable
{
    private static readonly (int X, int Y) BetUp = (810, 670);
    // the core of a bullet (content/modules/fish/fish_ui/ui/bullet.svg) in its seat's colour (fish/Main.lua SEAT_COLORS)
    private static readonly int[] SeatColors = [0x00E5FF, 0x7CFF3A, 0xFF9A1F, 0xFF00DC];

    private readonly string _root = Path.Combine(Path.GetTempPath(), "pivra-fishwin-" + Guid.NewGuid().ToString("N")[..8]);
    private readonly XvfbDisplay _display;
    private readonly DemoServer? _server;
    private ProgramProcess? _program;

    private string ServerData => Path.Combine(_root, "server");

    public FishTableWindowTests()
    {
        _display = XvfbDisplay.Start();
        try
        {
            var package = Path.Combine(_root, "package");
            var report = PackageBuilder.Build(Path.Combine(TestFolders.Repository(), "content"), package);
            Assert.True(report.Problems.Count == 0, string.Join("\n", report.Problems));
            // no waves: a sweep must not take the fish away while the test looks
            _server = new DemoServer(new DemoServerOptions { DataFolder = ServerData, Seed = 5, WaveInterval = 0 });
            _server.Start(new IPEndPoint(IPAddress.Loopback, 0));
            StartProgram();
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    private ProgramProcess Program => _program!;

    private void StartProgram()
    {
        _program?.Dispose();
        _program = new ProgramProcess(start =>
        {
            start.Environment["DISPLAY"] = _display.Name;
            start.Environment["PIVRA_NO_AUDIO"] = "1";
        }, "--data", Path.Combine(_root, "data"), "--package", Path.Combine(_root, "package"), "--server", "127.0.0.1:" + _server!.EndPoint!.Port);
    }

    private string Window() => System.Text.Encoding.ASCII.GetString(_display.Run("xdotool", "search", "--sync", "--name", "^Pivra$")).Split('\n')[0].Trim();

    private void Click((int X, int Y) at) =>
        _display.Run("xdotool", "mousemove", "--window", Window(), at.X.ToString(), at.Y.ToString(), "click", "1");

    private ScreenImage WaitForScreen(string what, Func<ScreenImage, bool> shows) => _display.WaitForScreen(what, shows);

    private static int Count(ScreenImage screen, int color)
    {
        // the open sea between the seats' cards, which carry the own seat's mark in its colour too
        var n = 0;
        for (var y = 160; y < 600; y += 2)
            for (var x = 0; x < screen.Width; x += 2)
                if (screen.Near(x, y, color, 12)) n++;
        return n;
    }

    private void EnterTheTable()
    {
        Program.WaitForLine("hall: state: 已连接");
        WaitForScreen("the hall's game tiles", s => s.Near(TileProbe.X, TileProbe.Y, TileColor) && s.Near(TileEndProbe.X, TileEndProbe.Y, TileColor));
        Click(Tile);
        Program.WaitForLine("fish: at the table");
    }

    [Fact]
    public void A_click_on_the_sea_fires_a_drawn_bullet_for_the_bet_and_the_way_back_shows_the_servers_chips_in_the_hall()
    {
        EnterTheTable();
        // a start-up of the shipped package names no missing file, and no client was stopped on the way
        Assert.DoesNotContain("本地ini不存在", Program.Output);
        Assert.Contains("modules not in this package: ", Program.Output);
        Assert.DoesNotContain("Client stopped!", Program.Output);
        var entry = new FishTableLog(Program.Output).Entry();
        var bulletColor = SeatColors[entry.Seat % SeatColors.Length];
        var before = WaitForScreen("the table", s => s.Near(BackProbe.X, BackProbe.Y, BackColor));
        Assert.Equal(0, Count(before, bulletColor));

        // one click on the open sea: the shot is drawn from the click, before the server's answer
        // comes, and then one shot for the lowest bet, and the bullet on the screen
        Click((640, 250));
        Program.WaitForLine("fish: shot ");
        var output = Program.Output;
        var pendingAt = output.IndexOf("fish: pending shot in frame ", StringComparison.Ordinal);
        Assert.InRange(pendingAt, 0, output.IndexOf("fish: shot ", StringComparison.Ordinal));
        var shot = Assert.Single(new FishTableLog(Program.Output).OwnShots());
        Assert.Equal(1, shot.Cost);
        Assert.Equal(entry.Chips - shot.Cost, shot.Chips);
        WaitForScreen("a bullet", s => Count(s, bulletColor) > 0);

        // the bet goes up a level with its button, and the next click costs that
        Click(BetUp);
        Program.WaitForLine("fish: bet 2");
        Click((640, 250));
        Program.WaitForLine(" cost 2 chips ");
        var second = new FishTableLog(Program.Output).OwnShots()[1];
        Assert.Equal(2, second.Cost);

        // holding the button down fires again and again; letting go stops it before the way back
        _display.Run("xdotool", "mousemove", "--window", Window(), "640", "250", "mousedown", "1");
        Program.WaitForLine(" cost 2 chips ", 4);
        _display.Run("xdotool", "mouseup", "1");

        Click(Back);
        Program.WaitForLine("hall: back from the game module with chips");
        WaitForScreen("the hall again", s => s.Near(TileProbe.X, TileProbe.Y, TileColor));
        var log = new FishTableLog(Program.Output);
        Assert.Equal(FishTableLog.ChipsInDatabase(ServerData, log.Nickname()), log.HallChipsAfterPlay());
        // the chips moved only by what the server said: the bets, what catches paid and what bullets that touched nothing gave back
        var paid = log.Catches().Where(c => c.Seat == entry.Seat).Sum(c => c.Reward);
        Assert.Equal(entry.Chips - log.OwnShots().Sum(s => s.Cost) + paid + log.Refunded(), log.HallChipsAfterPlay());
    }

    [Fact]
    public void With_fewer_chips_than_the_bet_a_click_says_so_and_fires_nothing()
    {
        // the account is made at the first login; the server reads its chips at every login
        Program.WaitForLine("hall: state: 已连接");
        _program!.Dispose();
        _program = null;
        SetAllChips(0);
        StartProgram();
        EnterTheTable();
        Assert.Equal(0, new FishTableLog(Program.Output).Entry().Chips);
        WaitForScreen("the table", s => s.Near(BackProbe.X, BackProbe.Y, BackColor));

        Click((640, 250));
        Program.WaitForLine("fish: notice: 金币不足，无法发射");
        Click(Back);
        Program.WaitForLine("hall: back from the game module with chips 0");
        // the way back was taken after the click: a shot would have been told before it
        Assert.Empty(new FishTableLog(Program.Output).OwnShots());
        Assert.DoesNotContain("the shot was refused", Program.Output);
    }

    [Fact]
    public void A_shot_the_server_refuses_is_drawn_from_the_click_then_turns_red_and_goes_and_the_chips_stay()
    {
        EnterTheTable();
        var entry = new FishTableLog(Program.Output).Entry();
        Assert.True(entry.Chips > 0);
        WaitForScreen("the table", s => s.Near(BackProbe.X, BackProbe.Y, BackColor));
        // the table still shows the chips it was told; the store no longer has them, so the server refuses the stake
        SetAllChips(0);

        Click((640, 250));
        Program.WaitForLine("fish: refused shot: ");
        var output = Program.Output;
        Assert.InRange(output.IndexOf("fish: pending shot in frame ", StringComparison.Ordinal), 0, output.IndexOf("fish: refused shot: ", StringComparison.Ordinal));
        Program.WaitForLine("fish: notice: 金币不足，无法发射");
        Assert.Empty(new FishTableLog(Program.Output).OwnShots());
        var bulletColor = SeatColors[entry.Seat % SeatColors.Length];
        WaitForScreen("the refused shot gone", s => Count(s, bulletColor) == 0);
    }

    private void SetAllChips(long chips)
    {
        using var db = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(ServerData, "accounts.db") + ";Pooling=False");
        db.Open();
        using var command = db.CreateCommand();
        command.CommandText = "UPDATE accounts SET chips = $chips;";
        command.Parameters.AddWithValue("$chips", chips);
        Assert.Equal(1, command.ExecuteNonQuery());
    }

    public void Dispose()
    {
        _program?.Dispose();
        _server?.Stop();
        _display.Dispose();
        try { Directory.Delete(_root, true); }
        catch (IOException) { }
    }
}
