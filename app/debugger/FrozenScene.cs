using PivraEngine;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Pivra.Debugger;

/// <summary>
/// The window while the scripts are stopped in the debugger: the scene drawn as it was, without
/// frames of the game, and a bar saying so over it. Stands in for the window's overlay and passes
/// everything on to it.
/// </summary>
public sealed class FrozenScene(DebugSession debugger, IWindowOverlay? inner) : IWindowOverlay
{
    public const string Banner = "Paused in the debugger - continue from the editor";

    /// <summary>The bar's colour, 0xC87800, and its height in pixels from the top of the window.</summary>
    public static readonly Color BarColor = new(200, 120, 0, 255);
    public const int BarHeight = 40;

    public static void Show(DebugSession debugger, GameWindow window)
    {
        window.Overlay = new FrozenScene(debugger, window.Overlay);
        debugger.DrawFrozenFrame = window.Redraw;
        debugger.ShouldQuit = () => window.ShouldClose;
    }

    public bool HasFocus => inner?.HasFocus ?? false;

    public bool KeyPressed(KeyCode key) => inner?.KeyPressed(key) ?? false;

    public void TextTyped(int codepoint) => inner?.TextTyped(codepoint);

    public bool PointerPressed(float x, float y) => inner?.PointerPressed(x, y) ?? false;

    public void Draw(int width, int height, in WindowFrameStats last)
    {
        inner?.Draw(width, height, last);
        if (!debugger.Paused) return;
        const int size = 24;
        Raylib.DrawRectangle(0, 0, width, BarHeight, BarColor);
        var text = Raylib.MeasureText(Banner, size);
        Raylib.DrawText(Banner, (width - text) / 2, 8, size, Color.White);
    }
}
