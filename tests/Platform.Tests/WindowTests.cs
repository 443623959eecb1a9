/*
 * Drives the photo picker and clipboard sharing through a real X window, with xdotool supplying
 * the pointer and button events. The test opens a GameWindow on the host, finds its X id by title,
 * clicks a picker cell and reads the outcome back from the Lua script and the clipboard. The
 * engine advances only when window.Frame is called, so every wait here draws frames while polling
 * and fails after 20 seconds.
 */
using System.Diagnostics;
using PivraEngine;

namespace PivraPlatform.Tests;

/// <summary>The desktop side in a real window on the X display (./test starts Xvfb and sets DISPLAY),
/// clicked with X input events from xdotool.</summary>
public sealed class WindowTests : PlatformTest
{
    /// <summary>
    /// The random suffix keeps the title search from matching a window of another test run; its hex
    /// digits need no escaping in the search pattern.
    /// </summary>
    private readonly string _title = "pivra platform test " + Guid.NewGuid().ToString("N");

    private static void Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start");
        var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {output}");
    }

    /// <summary>The X window with the title, drawing frames until the X server has it mapped under that name.</summary>
    private static string XWindow(GameWindow window, string title)
    {
        var limit = Stopwatch.StartNew();
        while (true)
        {
            // The exit code is not checked here, because finding nothing is expected until the
            // window is mapped; empty output just leads to another frame and another search.
            var start = new ProcessStartInfo("xdotool", ["search", "--name", "^" + title + "$"]) { RedirectStandardOutput = true, UseShellExecute = false };
            using var p = Process.Start(start)!;
            var id = p.StandardOutput.ReadToEnd().Trim().Split('\n')[0];
            p.WaitForExit();
            if (!string.IsNullOrEmpty(id)) return id;
            Assert.True(limit.Elapsed < TimeSpan.FromSeconds(20), "no X window titled " + title);
            window.Frame();
        }
    }

    /// <summary>
    /// Tests the condition before drawing, so a condition that already holds costs no frame.
    /// </summary>
    private void FramesUntil(GameWindow window, Func<bool> condition, string what)
    {
        var limit = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(limit.Elapsed < TimeSpan.FromSeconds(20), "timed out waiting for " + what);
            window.Frame();
        }
    }

    /// <summary>Moves the X pointer onto the element, presses and releases the left button, each
    /// step seen by the engine before the next.</summary>
    private void XClick(GameWindow window, string xWindow, GameObject element)
    {
        var at = ScreenCenter(element);
        // Engine y grows upwards from the bottom edge and X window y downwards from the top, hence
        // the flip: at height 600, an element at y 150 is clicked at 450.
        var (x, y) = ((int)MathF.Round(at.x), (int)MathF.Round(Screen.height - at.y));
        Xdotool("mousemove", "--window", xWindow, x.ToString(), y.ToString());
        // Rounding to whole pixels shifts the point by up to half a pixel per axis, about 0.71 in
        // distance, which the 1.5 limit absorbs.
        FramesUntil(window, () => Vector2.Distance(Input.mousePosition, at) < 1.5f, "the pointer over " + element.name);
        Xdotool("mousedown", "1");
        // The release is sent only after the engine has seen the button down; otherwise both
        // events could land in one frame and the click be missed.
        FramesUntil(window, () => Input.GetMouseButton(0), "the press");
        Xdotool("mouseup", "1");
        FramesUntil(window, () => !Input.GetMouseButton(0), "the release");
    }

    [Fact]
    public void X_clicks_choose_a_picture_in_the_window_and_shared_text_lands_on_the_clipboard()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "window tests need an X display: run ./test, or set DISPLAY to a running Xvfb");
        Pictures.Write(PicturesFolder, "first.png");
        var second = Pictures.Write(PicturesFolder, "second.jpg", 80, 80);
        // The callback stores the path in a global, which Eval can poll from C# later.
        Run("picked = nil NotificationToLua.OnPickPhotoBack = NotificationToLua.DelegatePickPhotoBack(function(p) picked = p end)");

        using var window = new GameWindow(Host, _title);
        window.Frame();
        var xWindow = XWindow(window, _title);
        Run("Client.OpenPhotoAlbum()");
        window.Frame();
        var picker = Desktop.OpenPicker!;
        Assert.Equal(2, picker.Cells.Count);

        XClick(window, xWindow, picker.Cells[1]);
        FramesUntil(window, () => Eval("picked") is not null, "the picked path in the script");
        Assert.Equal(second, Eval("picked"));
        Assert.True(picker.IsDestroyed);

        const string text = "来玩 Pivra: come and play";
        // Both calls write the same clipboard, so the image path shared last must replace the
        // text.
        Run($"AndroidSDKManager.Instance:ShareText('{text}', 'Pivra') Client.ShareImage('{second}', 'my table')");
        Assert.Equal(second, DesktopClipboard.Read());
        // Shared again because the image path has overwritten the text by now.
        Run($"AndroidSDKManager.Instance:ShareText('{text}', 'Pivra')");
        Assert.Equal(text, DesktopClipboard.Read());
        Assert.Contains("desktop: ShareText \"Pivra\" copied to the clipboard", Logged());
        Assert.Contains($"desktop: ShareImage \"my table\" {second} path copied to the clipboard", Logged());
    }
}
