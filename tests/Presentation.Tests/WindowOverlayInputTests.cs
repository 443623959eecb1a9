using System.Diagnostics;
using PivraEngine;

namespace PivraEngine.Presentation.Tests;

/// <summary>
/// A window's overlay sees the keyboard first, with key events from xdotool on the test's X
/// display: every press reaches it, also a second press of a key that comes in the same frame as
/// the release of the first; while it has focus the game sees no key and no typed text, and once
/// it gives focus back the game gets the next press.
/// </summary>
public sealed class WindowOverlayInputTests : PresentationTest
{
    private sealed class KeyOverlay : IWindowOverlay
    {
        public bool HasFocus { get; set; } = true;
        public readonly List<KeyCode> Keys = new();
        public readonly List<int> Typed = new();

        public bool KeyPressed(KeyCode key)
        {
            Keys.Add(key);
            return HasFocus;
        }

        public void TextTyped(int codepoint) => Typed.Add(codepoint);

        public bool PointerPressed(float x, float y) => false;

        public void Draw(int width, int height, in WindowFrameStats last) { }
    }

    private static void Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start");
        var errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {errors}");
    }

    private static string XWindow(string title)
    {
        var start = new ProcessStartInfo("xdotool", ["search", "--sync", "--name", "^" + title + "$"]) { RedirectStandardOutput = true, UseShellExecute = false };
        using var p = Process.Start(start)!;
        var id = p.StandardOutput.ReadToEnd().Trim().Split('\n')[0];
        p.WaitForExit();
        return id;
    }

    private static void FramesUntil(GameWindow window, Func<bool> condition, string what, Action? eachFrame = null)
    {
        var limit = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(limit.Elapsed < TimeSpan.FromSeconds(20), "timed out waiting for " + what);
            window.Frame();
            eachFrame?.Invoke();
        }
    }

    [Fact]
    public void The_overlay_gets_every_press_first_and_the_game_none_while_it_has_focus()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "window tests need an X display: run ./test, or set DISPLAY to a running Xvfb");
        var title = "overlay input test " + Guid.NewGuid().ToString("N");
        using var window = new GameWindow(Host, title);
        var overlay = new KeyOverlay();
        window.Overlay = overlay;
        var x = XWindow(title);
        var gameSaw = 0;
        void Watch() { if (Input.anyKey || Input.inputString.Length > 0) gameSaw++; }

        // held: one press; released and pressed again between two frames: the second press too
        Xdotool("keydown", "--window", x, "a");
        FramesUntil(window, () => overlay.Keys.Count == 1, "the first press", Watch);
        window.Frame();
        Xdotool("keyup", "--window", x, "a", "keydown", "--window", x, "a");
        FramesUntil(window, () => overlay.Keys.Count == 2, "the second press", Watch);
        Xdotool("keyup", "--window", x, "a", "type", "--window", x, "b");
        FramesUntil(window, () => overlay.Typed.Contains('b'), "the typed b", Watch);
        for (var i = 0; i < 5; i++) { window.Frame(); Watch(); }
        Assert.Equal([KeyCode.A, KeyCode.A, KeyCode.B], overlay.Keys);
        Assert.Equal(0, gameSaw);

        // focus given back: the overlay is still asked, the game gets the key and its text
        overlay.HasFocus = false;
        Xdotool("key", "--window", x, "c");
        FramesUntil(window, () => Input.inputString == "c" || Input.GetKeyDown(KeyCode.C), "the game's c");
        Assert.Equal(KeyCode.C, overlay.Keys[^1]);
    }
}
