using System.Diagnostics;
using Raylib_cs;

namespace PivraEngine;

/// <summary>
/// The desktop window an engine host runs in: it feeds the host's input from the keyboard and
/// mouse (<see cref="WindowInput"/>), reports its drawable size to the screen, draws every frame through the host's drawing
/// phase, toggles full screen with F11 (leaving it gives back the size the window had before) and,
/// when closed, runs the pause and destroy path and saves preferences. A minimised window runs on,
/// so the game's clocks and the network keep their pace and nothing piles up for the return.
/// Only one window exists per process.
/// </summary>
public sealed class GameWindow : IDisposable
{
    private static GameWindow? _open;
    private readonly EngineHost _host;
    private readonly PresentationWorld _world;
    private readonly SceneRenderer _renderer = new();
    private readonly WindowInput _input;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _lastFrame;
    private string? _screenshotPath;
    private int _appliedFrameRate = int.MinValue;
    private bool _closed;
    private (int Width, int Height) _windowedSize;
    private WindowFrameStats _lastFrameStats;
    private long _drawTicks, _presentTicks;

    /// <summary>Opens a resizable window of <paramref name="width"/> × <paramref name="height"/> for <paramref name="host"/>.</summary>
    public GameWindow(EngineHost host, string title, int width = 1280, int height = 720, bool visible = true, bool vsync = true)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (_open is not null) throw new InvalidOperationException("A window is already open");
        _host = host;
        if (DisplayCheck.WhyNot() is { } why) throw new WindowUnavailableException(why);
        DriverHeap.KeepFreedPagesForReuse();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        if (!visible) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, title ?? "");
        if (!Raylib.IsWindowReady()) throw new WindowUnavailableException("the display gave it no GL context");
        Raylib.SetExitKey(KeyboardKey.Null);
        _open = this;
        _windowedSize = (width, height);
        _world = PresentationWorld.Of(host);
        _world.Renderer = _renderer;
        _world.Present = Present;
        Screen.SetSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        _input = new WindowInput(host.Input);
        host.InputPolling += PollInput;
        Screen.changed += ApplyScreenRequest;
        _lastFrame = _clock.Elapsed.TotalSeconds;
    }

    /// <summary>What feeds the host's input from this window.</summary>
    internal WindowInput Input => _input;

    /// <summary>Drawn over the game and offered the keyboard and mouse first; none by default.</summary>
    public IWindowOverlay? Overlay
    {
        get => _input.Overlay;
        set => _input.Overlay = value;
    }

    /// <summary>What the last whole frame cost and drew.</summary>
    public WindowFrameStats LastFrameStats => _lastFrameStats;

    /// <summary>True once the window was asked to close (close button, or <see cref="Close"/>).</summary>
    public bool ShouldClose => _closed || Raylib.WindowShouldClose() || _host.QuitRequested;

    /// <summary>Runs frames until the window closes or <paramref name="maxFrames"/> frames ran (0: no limit);
    /// saves the last frame to <paramref name="screenshotPath"/> when given. Then shuts the host down.</summary>
    public void Run(int maxFrames = 0, string? screenshotPath = null)
    {
        for (var frame = 1; !ShouldClose; frame++)
        {
            if (screenshotPath is not null && maxFrames > 0 && frame == maxFrames) _screenshotPath = screenshotPath;
            Frame();
            if (maxFrames > 0 && frame >= maxFrames) break;
        }
        Close();
    }

    /// <summary>Runs one frame of the host, timed by the wall clock.</summary>
    public void Frame()
    {
        var now = _clock.Elapsed.TotalSeconds;
        var delta = (float)Math.Min(now - _lastFrame, 0.25);
        _lastFrame = now;
        ApplyFrameRate();
        var started = Stopwatch.GetTimestamp();
        _host.Step(delta);
        _lastFrameStats = new WindowFrameStats(Stopwatch.GetTimestamp() - started, _drawTicks, _presentTicks,
            _renderer.DrawCalls, _renderer.Gpu.TextureCount);
    }

    /// <summary>Draws the scene as it is, without running a frame of the host (a debugger's stop
    /// keeps the window showing the frozen game this way, from inside a frame).</summary>
    public void Redraw() => Present();

    /// <summary>Saves the next drawn frame as a PNG.</summary>
    public void CaptureNextFrame(string path) => _screenshotPath = path;

    private void ApplyFrameRate()
    {
        var target = _host.Screen.TargetFrameRate;
        if (target == _appliedFrameRate) return;
        _appliedFrameRate = target;
        Raylib.SetTargetFPS(target > 0 ? target : 60);
    }

    private void PollInput()
    {
        _input.Poll();
        if (_input.FullScreenToggled) Screen.fullScreen = !Screen.fullScreen;
    }

    private void ApplyScreenRequest()
    {
        var full = Screen.fullScreen;
        if (full != Raylib.IsWindowFullscreen())
        {
            if (full)
            {
                _windowedSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                Raylib.SetWindowSize(Raylib.GetMonitorWidth(Raylib.GetCurrentMonitor()), Raylib.GetMonitorHeight(Raylib.GetCurrentMonitor()));
            }
            Raylib.ToggleFullscreen();
            if (!full) Raylib.SetWindowSize(_windowedSize.Width, _windowedSize.Height);
            Debug.Log(full ? "window: full screen" : $"window: {_windowedSize.Width} x {_windowedSize.Height}, not full screen");
        }
        else if (!full && (Raylib.GetScreenWidth() != Screen.width || Raylib.GetScreenHeight() != Screen.height))
        {
            Raylib.SetWindowSize(Screen.width, Screen.height);
        }
    }

    /// <summary>Draws the frame (the host's drawing phase), saves a requested screenshot, and shows it.</summary>
    private void Present()
    {
        var started = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        _renderer.Render(_world);
        _input.Overlay?.Draw(Screen.width, Screen.height, _lastFrameStats);
        if (_screenshotPath is { } path)
        {
            SaveScreenshot(path);
            _screenshotPath = null;
        }
        var drawn = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        _drawTicks = drawn - started;
        _presentTicks = Stopwatch.GetTimestamp() - drawn;
    }

    private static unsafe void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        // the drawable's size: the toolkit's own capture uses the window size, which in full screen
        // stays at the monitor's when the window is given another size
        var image = new Image
        {
            Width = Screen.width,
            Height = Screen.height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        image.Data = Rlgl.ReadScreenPixels(image.Width, image.Height);
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (!Raylib.ExportImage(image, full)) Debug.LogError($"The screenshot could not be written to {full}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Closes the window: pauses the application, runs quit callbacks and destroys every object, saves preferences.</summary>
    public void Close()
    {
        if (_closed) return;
        _closed = true;
        try
        {
            _host.SetApplicationPause(true);
            _host.Step(0f);
            PlayerPrefs.Save();
        }
        catch (Exception e) { Debug.LogException(e); }
        _host.InputPolling -= PollInput;
        Screen.changed -= ApplyScreenRequest;
        _input.Dispose();
        _host.Dispose();
        _world.Renderer = null;
        _world.Present = null;
        AudioDevice.Shutdown();
        _renderer.Dispose();
        Raylib.CloseWindow();
        Console.Out.Flush();
        _open = null;
    }

    public void Dispose() => Close();
}
