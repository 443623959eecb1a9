namespace Pivra.EndToEnd.Tests.Window;

/// <summary>
/// The packaged program in a real window, played as a person plays it: X pointer and key events
/// from xdotool, the window resized from outside, what it shows read back from the screen.
/// </summary>
public sealed class HallWindowTests
{
    // where the 1280 × 720 hall puts things (window pixels, origin top left)
    private const int TileX = 440, TileY = 340;
    private const int RefreshX = 640, RefreshY = 510;
    private const int CancelX = 780, CancelY = 440;
    private const int DialogProbeX = 640, DialogProbeY = 250;

    private static bool DialogPanel(Picture p) => p.Near(DialogProbeX, DialogProbeY, 0x2A, 0x35, 0x50, 12);

    [Fact]
    public async Task A_quick_click_the_back_key_then_cancel_and_a_tile_work_through_real_input()
    {
        using var display = await PrivateX.StartAsync();
        using var run = ProgramRun.Start(display, args: ["--package", ProgramRun.Package]);
        var window = await display.FindWindowAsync("Pivra");
        await run.WaitForLogAsync("hall: state: 已连接");
        await run.WaitForScreenAsync(display, p => p.Near(TileX, TileY - 60, 0x1E, 0x5A, 0x8C, 12), "the first game tile");

        // a press and its release sent back to back, always inside one frame
        await display.XdotoolAsync("mousemove", "--window", window, RefreshX.ToString(), RefreshY.ToString(), "mousedown", "1", "mouseup", "1");
        await run.WaitForLogAsync("hall: message: 游戏列表已刷新 (1)");

        // Escape down and up back to back opens the question; "取消" closes it
        Assert.False(DialogPanel(await display.CaptureAsync()));
        await display.XdotoolAsync("keydown", "--window", window, "Escape", "keyup", "--window", window, "Escape");
        await run.WaitForLogAsync("hall: message: 再按一次返回键退出游戏");
        await run.WaitForScreenAsync(display, DialogPanel, "the quit question");
        await display.XdotoolAsync("mousemove", "--window", window, CancelX.ToString(), CancelY.ToString(), "click", "1");
        await run.WaitForLogAsync("hall: message: 欢迎来到 Pivra 游戏大厅", times: 2);
        await run.WaitForScreenAsync(display, p => !DialogPanel(p), "the question gone");

        // a plain click on a tile, press and release a few milliseconds apart, enters its game
        await display.XdotoolAsync("mousemove", "--window", window, TileX.ToString(), TileY.ToString(), "click", "1");
        await run.WaitForLogAsync("hall: entered the game module fish");
        Assert.Equal(0, run.Count("EventSystem: this screen shows UI but has no EventSystem"));
    }

    /// <summary>The lag label's colour (#B8F0B8) on the dark top bar.</summary>
    private static bool LagInk((int R, int G, int B) c) => c.G > 200 && Math.Abs(c.R - 0xB8) < 40 && Math.Abs(c.B - 0xB8) < 40;

    [Theory]
    [InlineData(960, 540)]
    [InlineData(900, 700)]
    [InlineData(1280, 400)]
    public async Task A_resized_window_keeps_the_top_bar_label_inside(int width, int height)
    {
        using var display = await PrivateX.StartAsync();
        using var run = ProgramRun.Start(display, args: ["--package", ProgramRun.Package]);
        var window = await display.FindWindowAsync("Pivra");
        await run.WaitForLogAsync("hall: state: 已连接");
        await run.WaitForScreenAsync(display, p => p.Count(1100, 0, 1280, 70, LagInk) > 20, "the lag label at 1280 × 720");

        await display.XdotoolAsync("windowsize", window, width.ToString(), height.ToString());
        // the label's ink in the right quarter of the window's top bar, and none outside the window
        var bar = (int)Math.Ceiling(70 * Math.Min(width / 1280f, height / 720f));
        await run.WaitForScreenAsync(display, p => p.Count(width * 3 / 4, 0, width, bar, LagInk) > 20
            && p.Count(width, 0, PrivateX.Width, PrivateX.Height, c => c != (0, 0, 0)) == 0, $"the lag label inside {width} × {height}");
    }

    [Fact]
    public async Task The_screenshot_of_a_resized_window_has_the_window_s_size()
    {
        using var display = await PrivateX.StartAsync();
        var shot = Path.Combine(TestFolders.Root, "resized-" + Guid.NewGuid().ToString("N") + ".png");
        using var run = ProgramRun.Start(display, args: ["--package", ProgramRun.Package, "--frames", "300", "--screenshot", shot]);
        var window = await display.FindWindowAsync("Pivra");
        await run.WaitForLogAsync("hall: state:"); // the hall is up, in full screen as start-up asks
        await display.XdotoolAsync("windowsize", window, "960", "540");
        Assert.Equal(0, await run.WaitForExitAsync());
        var header = File.ReadAllBytes(shot).AsSpan(16, 8);
        Assert.Equal((960, 540), (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header),
            System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header[4..])));
    }

    [Fact]
    public async Task Before_the_first_connection_the_hall_says_it_is_connecting()
    {
        using var display = await PrivateX.StartAsync();
        using var closed = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        closed.Start();
        var port = ((System.Net.IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        using var run = ProgramRun.Start(display, args: ["--package", ProgramRun.Package, "--server", "127.0.0.1:" + port]);
        await run.WaitForLogAsync("hall: connection failed", times: 2);
        Assert.Equal(1, run.Count("hall: state: 正在连接服务器…"));
        Assert.Equal(0, run.Count("与服务器的连接已断开"));
    }

    [Fact]
    public async Task A_refused_stored_login_becomes_a_new_account_and_the_hall_says_so()
    {
        using var display = await PrivateX.StartAsync();
        var data = Path.Combine(TestFolders.Root, "window-account-" + Guid.NewGuid().ToString("N"));
        using (var first = ProgramRun.Start(display, data, args: ["--package", ProgramRun.Package]))
        {
            await first.WaitForLogAsync("hall: state: 已连接");
            Assert.Equal(0, first.Count("hall: notice:"));
            first.Dispose();
        }
        // the device id is kept, its login token is gone: the server refuses the login
        File.Delete(Path.Combine(data, "Data", "hall_account.dat"));
        File.Delete(Path.Combine(data, "log.txt"));
        using var second = ProgramRun.Start(display, data, args: ["--package", ProgramRun.Package]);
        await second.WaitForLogAsync("hall: state: 已连接");
        Assert.Equal(1, second.Count("hall: notice: 服务器没有认出保存的登录，已为你创建新账号"));
        await second.WaitForScreenAsync(display, p => p.Count(340, 648, 940, 690, c => c.R > 200 && c.G > 160 && c.B < 160) > 50, "the notice line");
    }
}
