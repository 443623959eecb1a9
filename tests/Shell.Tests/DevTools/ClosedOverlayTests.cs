/*
 * Measures the managed bytes that GameWindow.Frame allocates, first without and then with a closed
 * DevOverlay attached. Scene builds the content to draw, BytesOver takes the difference over a run
 * of frames, and warm-up frames come before each measured run. Both figures must be exactly zero,
 * so even one small allocation on the measuring thread fails the test.
 */
using Pivra.Developer;
using Pivra.TestSupport;
using PivraEngine;
using PivraEngine.UI;

namespace GameShell.Tests.DevTools;

/// <summary>
/// The developer overlay closed costs the window's frames nothing: a window drawing a camera and
/// a canvas allocates the same bytes per frame with the overlay present and closed as without it,
/// and those are none.
/// </summary>
[Collection(ShellEngineCollection.Name)]
public sealed class ClosedOverlayTests : IDisposable
{
    private readonly TempHost _temp = new();

    private static void Scene()
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.orthographic = true;
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        for (var i = 0; i < 8; i++)
        {
            var box = new GameObject("Box " + i).AddComponent<Image>();
            box.transform.SetParent(canvas.transform, false);
            box.rectTransform.sizeDelta = new Vector2(100, 60);
            // Boxes 100 wide at steps of 110 leave gaps of 10, so none overlap.
            box.rectTransform.anchoredPosition = new Vector2(-400 + i * 110, 0);
            box.color = new Color(0.2f + i * 0.1f, 0.4f, 0.6f, 1f);
        }
    }

    private static long BytesOver(GameWindow window, int frames)
    {
        // This counter covers only the current thread and isn't lowered by a collection, so the
        // difference is what the frames allocated here.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++) window.Frame();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void A_closed_overlay_adds_no_bytes_to_a_frame()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "window tests need an X display: run ./test, or set DISPLAY to a running Xvfb");
        Scene();
        using var overlay = new DevOverlay(_temp.Host);
        using var window = new GameWindow(_temp.Host, "closed overlay test " + Guid.NewGuid().ToString("N"), visible: false, vsync: false);
        // Lets one-off work such as JIT compilation happen before counting; the 60 uncounted
        // frames after attaching the overlay do the same for its code.
        for (var i = 0; i < 120; i++) window.Frame();

        var without = BytesOver(window, 200);
        window.Overlay = overlay;
        BytesOver(window, 60);
        var with = BytesOver(window, 200);

        Assert.False(overlay.IsOpen);
        // Guards against an empty pass: frames that drew nothing could also allocate nothing.
        Assert.True(window.LastFrameStats.DrawCalls >= 8, "the frames drew the canvas: " + window.LastFrameStats.DrawCalls);
        Assert.Equal(0, without);
        Assert.Equal(0, with);
    }

    public void Dispose() => _temp.Dispose();
}
