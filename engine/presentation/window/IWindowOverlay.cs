namespace PivraEngine;

/// <summary>
/// Something the window draws over the game and lets see the keyboard and mouse first, outside
/// the scene: the program's developer tools. Every call runs on the main thread; while it is
/// closed each call should return at once without allocating.
/// </summary>
public interface IWindowOverlay
{
    /// <summary>While true, every key and typed character goes to the overlay and none to the game.</summary>
    bool HasFocus { get; }

    /// <summary>A key pressed; true when the overlay takes it (the game then sees neither its press nor its release).</summary>
    bool KeyPressed(KeyCode key);

    /// <summary>A character typed while the overlay has focus.</summary>
    void TextTyped(int codepoint);

    /// <summary>The left mouse button pressed at (x, y) in window pixels, top left origin; true when the
    /// overlay takes the press (and its release) from the game.</summary>
    bool PointerPressed(float x, float y);

    /// <summary>Draws over the game's frame; <paramref name="last"/> describes the frame before it.</summary>
    void Draw(int width, int height, in WindowFrameStats last);
}

/// <summary>What one frame of the window cost and drew: the whole host step, the scene's drawing in it,
/// the hand-over of the picture (which waits for the display's refresh), in stopwatch ticks; the
/// meshes, quads and particles sent to the GPU and the textures it holds.</summary>
public readonly record struct WindowFrameStats(
    long StepTicks, long DrawTicks, long PresentTicks, int DrawCalls, int Textures)
{
    /// <summary>Stopwatch ticks in milliseconds.</summary>
    public static double Milliseconds(long ticks) => ticks * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
}
