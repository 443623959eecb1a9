using PivraEngine.UI;

namespace PivraEngine.Presentation.Tests;

/// <summary>
/// A click lands where the pointer was when it was pressed, also when the X server takes a move and
/// the click that follows it while the window is reading the mouse: the record the test hands the
/// window makes the move in the middle of the read, which no outside program can time.
/// </summary>
public sealed class WindowPointerOrderTests : PresentationTest
{
    /// <summary>The pointer at one place until the window reads the buttons; that read brings a move and a click.</summary>
    private sealed class MoveAndClickDuringRead((int X, int Y) from, (int X, int Y) to) : IPointerRecord
    {
        private (int X, int Y) _at = from;
        private bool _clicked;

        public bool Clicking { get; set; }

        public void Read(List<(int Button, bool Pressed)> changes)
        {
            if (!Clicking || _clicked) return;
            _clicked = true;
            _at = to;
            changes.Add((1, true));
            changes.Add((1, false));
        }

        public bool TryGetPosition(out int x, out int y)
        {
            (x, y) = _at;
            return true;
        }

        public void Dispose() { }
    }

    [Fact]
    public void A_move_and_a_click_taken_while_the_window_reads_the_mouse_click_where_the_move_went()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "window tests need an X display: run ./test, or set DISPLAY to a running Xvfb");
        using var window = new GameWindow(Host, "pointer order test");
        var canvas = NewCanvas();
        var clicked = new List<string>();
        foreach (var (name, x) in new[] { ("left", -300f), ("right", 300f) })
        {
            var face = Element<Image>(canvas, name, new Vector2(x, 0), new Vector2(200, 120));
            face.gameObject.AddComponent<Button>().onClick.AddListener(() => clicked.Add(name));
        }
        var origin = Raylib_cs.Raylib.GetWindowPosition();
        var record = new MoveAndClickDuringRead(((int)origin.X + 340, (int)origin.Y + 360), ((int)origin.X + 940, (int)origin.Y + 360));
        window.Input.Pointer = record;
        window.Frame();
        window.Frame();

        record.Clicking = true;
        for (var i = 0; i < 3; i++) window.Frame();

        Assert.Equal(["right"], clicked);
    }
}
