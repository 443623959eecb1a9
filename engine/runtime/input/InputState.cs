namespace PivraEngine;

/// <summary>
/// The input of one engine host. A window or a test reports key, button and pointer changes at any
/// time (from the main thread); each frame's input phase turns them into that frame's state, so a
/// key pressed and released between two frames is still seen as down and up in the next frame.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<KeyCode> _held = new();
    private readonly HashSet<KeyCode> _down = new();
    private readonly HashSet<KeyCode> _up = new();
    private readonly List<(KeyCode Key, bool Pressed)> _pendingKeys = new();
    private readonly Dictionary<int, PointerRecord> _pointers = new();
    private readonly List<(int Id, Vector2 Position, bool? Pressed)> _pendingPointers = new();
    private readonly List<Touch> _touches = new();
    private readonly List<int> _pointerIds = new();
    private readonly Stack<PointerRecord> _spareRecords = new();
    private Vector2 _pendingScroll;
    private readonly System.Text.StringBuilder _pendingText = new();
    private readonly object _lock = new();

    private sealed class PointerRecord
    {
        public Vector2 Position;
        public Vector2 LastFramePosition;
        public bool Pressed;
        public bool Began;
        public bool Ended;
    }

    public Vector2 mouseScrollDelta { get; private set; }

    public string inputString { get; private set; } = "";

    public bool multiTouchEnabled { get; set; } = true;

    /// <summary>Reports a key (or mouse button key code) pressed or released.</summary>
    public void ReportKey(KeyCode key, bool pressed)
    {
        lock (_lock) _pendingKeys.Add((key, pressed));
    }

    /// <summary>Reports a pointer moving to <paramref name="position"/> (screen pixels, origin at the bottom
    /// left), pressed or released when <paramref name="pressed"/> is given. Pointer 0 is the mouse.</summary>
    public void ReportPointer(int pointerId, Vector2 position, bool? pressed = null)
    {
        lock (_lock) _pendingPointers.Add((pointerId, position, pressed));
    }

    public void ReportScroll(Vector2 delta)
    {
        lock (_lock) _pendingScroll += delta;
    }

    public void ReportText(string text)
    {
        lock (_lock) _pendingText.Append(text);
    }

    internal void BeginFrame()
    {
        lock (_lock)
        {
            _down.Clear();
            _up.Clear();
            foreach (var (key, pressed) in _pendingKeys)
            {
                if (pressed)
                {
                    if (_held.Add(key)) _down.Add(key);
                }
                else if (_held.Remove(key) || _down.Contains(key))
                {
                    _up.Add(key);
                }
            }
            _pendingKeys.Clear();

            foreach (var p in _pointers.Values)
            {
                p.LastFramePosition = p.Position;
                p.Began = false;
                p.Ended = false;
            }
            foreach (var (id, position, pressed) in _pendingPointers)
            {
                if (!_pointers.TryGetValue(id, out var p))
                    _pointers[id] = p = NewRecord(position);
                p.Position = position;
                if (pressed == true && !p.Pressed) { p.Pressed = true; p.Began = true; }
                else if (pressed == false && p.Pressed) { p.Pressed = false; p.Ended = true; }
                if (id == 0 && pressed is { } mouseDown) ApplyMouseKey(mouseDown);
            }
            _pendingPointers.Clear();
            // A touch is forgotten once it is up and its end has been reported; the mouse stays.
            _pointerIds.Clear();
            foreach (var (id, p) in _pointers)
                if (id != 0 && !p.Pressed && !p.Ended) _pointerIds.Add(id);
            foreach (var id in _pointerIds)
                if (_pointers.Remove(id, out var gone)) _spareRecords.Push(gone);

            mouseScrollDelta = _pendingScroll;
            _pendingScroll = default;
            inputString = _pendingText.ToString();
            _pendingText.Clear();

            _touches.Clear();
            _pointerIds.Clear();
            foreach (var id in _pointers.Keys)
                if (id != 0) _pointerIds.Add(id);
            _pointerIds.Sort();
            foreach (var id in _pointerIds)
            {
                var p = _pointers[id];
                if (!(p.Pressed || p.Ended)) continue;
                if (!multiTouchEnabled && _touches.Count > 0) break;
                _touches.Add(new Touch
                {
                    fingerId = id,
                    position = p.Position,
                    deltaPosition = p.Position - p.LastFramePosition,
                    phase = p.Began ? TouchPhase.Began : p.Ended ? TouchPhase.Ended
                        : p.Position == p.LastFramePosition ? TouchPhase.Stationary : TouchPhase.Moved,
                    tapCount = 1,
                });
            }
        }
    }

    private PointerRecord NewRecord(Vector2 position)
    {
        var p = _spareRecords.Count > 0 ? _spareRecords.Pop() : new PointerRecord();
        p.Position = position;
        p.LastFramePosition = position;
        p.Pressed = p.Began = p.Ended = false;
        return p;
    }

    private void ApplyMouseKey(bool pressed)
    {
        // The mouse button follows the same edge rules as keys.
        if (pressed) { if (_held.Add(KeyCode.Mouse0)) _down.Add(KeyCode.Mouse0); }
        else if (_held.Remove(KeyCode.Mouse0)) _up.Add(KeyCode.Mouse0);
    }

    public bool GetKey(KeyCode key) { lock (_lock) return _held.Contains(key); }
    public bool GetKeyDown(KeyCode key) { lock (_lock) return _down.Contains(key); }
    public bool GetKeyUp(KeyCode key) { lock (_lock) return _up.Contains(key); }
    public bool anyKey { get { lock (_lock) return _held.Count > 0; } }
    public bool anyKeyDown { get { lock (_lock) return _down.Count > 0; } }

    public Vector3 mousePosition
    {
        get { lock (_lock) return _pointers.TryGetValue(0, out var p) ? p.Position : Vector2.zero; }
    }

    public bool GetMouseButton(int button) => GetKey(MouseKey(button));
    public bool GetMouseButtonDown(int button) => GetKeyDown(MouseKey(button));
    public bool GetMouseButtonUp(int button) => GetKeyUp(MouseKey(button));

    private static KeyCode MouseKey(int button) => button switch
    {
        0 => KeyCode.Mouse0,
        1 => KeyCode.Mouse1,
        2 => KeyCode.Mouse2,
        _ => throw new ArgumentOutOfRangeException(nameof(button), "Mouse buttons are 0, 1 and 2"),
    };

    public int touchCount { get { lock (_lock) return _touches.Count; } }

    public Touch GetTouch(int index) { lock (_lock) return _touches[index]; }

    public Touch[] touches { get { lock (_lock) return _touches.ToArray(); } }
}
