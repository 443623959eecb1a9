using Raylib_cs;

namespace PivraEngine;

/// <summary>
/// Reports what happened at the keyboard and mouse since the last frame to a host's input, in
/// order and with nothing lost, and the window's drawable size to the screen. The window's toolkit
/// keeps every key press of an event poll in a queue but only the last up or down state of keys
/// and buttons, so a key found in the queue that is up again was pressed and released within one
/// poll; mouse buttons come from the X server's own record of presses and releases where there is
/// one (see <see cref="XPointer"/>), otherwise from the toolkit's state.
/// </summary>
internal sealed class WindowInput : IDisposable
{
    private static readonly Dictionary<KeyboardKey, KeyCode> Codes = KeyMap.Keys.ToDictionary(k => k.Raylib, k => k.Engine);
    private static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    private readonly InputState _input;
    private IPointerRecord? _x;
    private readonly HashSet<KeyboardKey> _keysDown = new();
    private readonly HashSet<KeyboardKey> _keysTaken = new();
    private bool _pressTaken;
    private readonly List<KeyboardKey> _keysReleased = new();
    private readonly List<(int Button, bool Pressed)> _buttonChanges = new();
    private readonly bool[] _buttonsDown = new bool[Buttons.Length];
    private Vector2 _lastMouse = new(float.NaN, float.NaN);

    public WindowInput(InputState input)
    {
        _input = input;
        _x = XPointer.TryOpen(out var why);
        if (_x is null) Debug.Log("GameWindow: mouse buttons are read once per frame (" + why + "); a click shorter than a frame may be missed");
    }

    /// <summary>The record the mouse is read from (the X server's, when there is one); a test may hand its own.</summary>
    internal IPointerRecord? Pointer
    {
        get => _x;
        set
        {
            if (!ReferenceEquals(_x, value)) _x?.Dispose();
            _x = value;
        }
    }

    /// <summary>Sees keys, typed text and presses of the left button before the game does.</summary>
    public IWindowOverlay? Overlay { get; set; }

    /// <summary>True when F11 was pressed since the last poll.</summary>
    public bool FullScreenToggled { get; private set; }

    public void Poll()
    {
        ReportSize();
        // The toolkit keeps characters and keys in separate queues: for an overlay that has focus
        // the characters of the poll come first, so that text typed before Enter is in its line.
        if (Overlay is { HasFocus: true } overlay)
        {
            for (var ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed()) overlay.TextTyped(ch);
        }
        PollKeys();
        for (var ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed())
        {
            if (Overlay is { HasFocus: true } focused) focused.TextTyped(ch);
            else _input.ReportText(char.ConvertFromUtf32(ch));
        }
        PollMouse();
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel.X != 0f || wheel.Y != 0f) _input.ReportScroll(new Vector2(wheel.X, wheel.Y));
    }

    private static void ReportSize()
    {
        // The drawable's size: in full screen the toolkit's window size stays at the monitor's
        // even when the window is given another size, while drawing follows the new one.
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        if (Screen.width == width && Screen.height == height) return;
        Screen.SetSize(width, height);
        // On the desktop the window's shape is the orientation: wider than tall is landscape.
        if (Screen.requestedOrientation != ScreenOrientation.AutoRotation)
            Screen.orientation = Screen.width >= Screen.height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;
    }

    private void PollKeys()
    {
        FullScreenToggled = false;
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            if (key == KeyboardKey.F11) FullScreenToggled = true;
            if (!Codes.TryGetValue(key, out var code)) continue;
            if (Overlay is { } overlay && (overlay.KeyPressed(code) || overlay.HasFocus))
            {
                // the game hears of it neither now nor when it is released (a key it held goes up first)
                if (_keysDown.Remove(key)) _input.ReportKey(code, false);
                _keysTaken.Add(key);
                continue;
            }
            _keysTaken.Remove(key);
            // pressed again while we still hold it: it was released in between
            if (!_keysDown.Add(key)) _input.ReportKey(code, false);
            _input.ReportKey(code, true);
        }
        _keysTaken.RemoveWhere(static key => !Raylib.IsKeyDown(key));
        _keysReleased.Clear();
        foreach (var key in _keysDown)
            if (!Raylib.IsKeyDown(key)) _keysReleased.Add(key);
        foreach (var key in _keysReleased)
        {
            _keysDown.Remove(key);
            _input.ReportKey(Codes[key], false);
        }
        // a key held without a press in the queue (the queue holds only so many per poll)
        foreach (var (key, code) in KeyMap.Keys)
            if (Raylib.IsKeyDown(key) && !_keysTaken.Contains(key) && _keysDown.Add(key)) _input.ReportKey(code, true);
    }

    private void PollMouse()
    {
        var m = Raylib.GetMousePosition();
        var changed = false;
        if (_x is not null)
        {
            // The button events first, then the server's pointer, which is then at least as recent
            // as they are: asked before them, a move and a click that arrived in between had the
            // click land where the pointer was before the move. The toolkit's position may not
            // have seen that move yet either.
            _buttonChanges.Clear();
            _x.Read(_buttonChanges);
            if (_x.TryGetPosition(out var rootX, out var rootY))
            {
                var origin = Raylib.GetWindowPosition();
                m = new System.Numerics.Vector2(rootX - origin.X, rootY - origin.Y);
            }
            var inside = m.X >= 0 && m.Y >= 0 && m.X < Screen.width && m.Y < Screen.height;
            var position = new Vector2(m.X, Screen.height - m.Y);
            foreach (var (button, pressed) in _buttonChanges)
            {
                var index = button switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
                // a press counts over the window; a release counts for a press it took
                if (index < 0 || _buttonsDown[index] == pressed || (pressed && !inside)) continue;
                Report(index, position, pressed);
                changed |= index == 0;
            }
            ReportMove(position, changed);
            return;
        }
        var at = new Vector2(m.X, Screen.height - m.Y);
        for (var i = 0; i < Buttons.Length; i++)
        {
            var down = Raylib.IsMouseButtonDown(Buttons[i]);
            if (down == _buttonsDown[i]) continue;
            Report(i, at, down);
            changed |= i == 0;
        }
        ReportMove(at, changed);
    }

    private void ReportMove(Vector2 position, bool reported)
    {
        if (!reported && position != _lastMouse) _input.ReportPointer(0, position);
        _lastMouse = position;
    }

    private void Report(int index, Vector2 position, bool pressed)
    {
        if (index == 0 && (pressed ? Overlay?.PointerPressed(position.x, Screen.height - position.y) == true : _pressTaken))
        {
            _buttonsDown[index] = pressed;
            _pressTaken = pressed;
            return;
        }
        _buttonsDown[index] = pressed;
        switch (index)
        {
            case 0: _input.ReportPointer(0, position, pressed); break;
            case 1: _input.ReportKey(KeyCode.Mouse1, pressed); break;
            default: _input.ReportKey(KeyCode.Mouse2, pressed); break;
        }
    }

    public void Dispose() => _x?.Dispose();
}
