namespace PivraEngine;

/// <summary>
/// The input of one engine host. A window or a test reports key, button and pointer changes at any
/// time (from the main thread); each frame's input phase turns them into that frame's state, in the
/// order they were reported. Nothing reported is lost: a key pressed and released between two
/// frames shows both edges in the next frame, and a change that cannot join the frame without
/// hiding another (a second press of a key that went up this frame, a touch that already began or
/// ended this frame, the mouse moving on after it was pressed) waits for the next frame, together
/// with everything reported after it.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<KeyCode> _held = new();
    private readonly HashSet<KeyCode> _down = new();
    private readonly HashSet<KeyCode> _up = new();
    private readonly List<Report> _pending = new();
    private readonly Dictionary<int, PointerRecord> _pointers = new();
    private readonly List<Touch> _touches = new();
    private readonly List<int> _pointerIds = new();
    private readonly Stack<PointerRecord> _spareRecords = new();
    // what changed in the frame being taken: a key's last edge (true: down), a pointer's last edge
    private readonly Dictionary<KeyCode, bool> _keyEdges = new();
    private readonly Dictionary<int, bool> _pointerEdges = new();
    private Vector2 _pendingScroll;
    private readonly System.Text.StringBuilder _pendingText = new();
    private readonly object _lock = new();

    private readonly record struct Report(bool IsKey, KeyCode Key, int PointerId, Vector2 Position, bool? Pressed);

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
        lock (_lock) _pending.Add(new Report(true, key, 0, default, pressed));
    }

    /// <summary>Reports a pointer moving to <paramref name="position"/> (screen pixels, origin at the bottom
    /// left), pressed or released when <paramref name="pressed"/> is given. Pointer 0 is the mouse.</summary>
    public void ReportPointer(int pointerId, Vector2 position, bool? pressed = null)
    {
        lock (_lock) _pending.Add(new Report(false, KeyCode.None, pointerId, position, pressed));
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
            _keyEdges.Clear();
            _pointerEdges.Clear();
            foreach (var p in _pointers.Values)
            {
                p.LastFramePosition = p.Position;
                p.Began = false;
                p.Ended = false;
            }

            var taken = 0;
            while (taken < _pending.Count && Take(_pending[taken])) taken++;
            _pending.RemoveRange(0, taken);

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

    /// <summary>Applies one report to the frame being taken, or leaves it (false) for the next frame.</summary>
    private bool Take(in Report report) => report.IsKey ? TakeKey(report.Key, report.Pressed == true) : TakePointer(report);

    private bool TakeKey(KeyCode key, bool pressed)
    {
        if (pressed == _held.Contains(key)) return true; // no change: a repeat, or a release of a key not held
        // Within one frame a key may go down and then up; any other second change waits.
        if (_keyEdges.TryGetValue(key, out var wentDown) && !(wentDown && !pressed)) return false;
        Edge(key, pressed);
        return true;
    }

    private void Edge(KeyCode key, bool pressed)
    {
        if (pressed) { _held.Add(key); _down.Add(key); }
        else { _held.Remove(key); _up.Add(key); }
        _keyEdges[key] = pressed;
    }

    private bool TakePointer(in Report report)
    {
        var id = report.PointerId;
        var known = _pointers.TryGetValue(id, out var p);
        var moves = known && p!.Position != report.Position;
        var edge = report.Pressed is { } pressed && pressed != (known && p!.Pressed);
        if (_pointerEdges.TryGetValue(id, out var wentDown))
        {
            // After a change in this frame the pointer stays where it changed; only the mouse may
            // also be released there in the same frame (a quick click).
            if (moves) return false;
            if (edge && !(id == 0 && wentDown && report.Pressed == false)) return false;
        }
        if (!known) _pointers[id] = p = NewRecord(report.Position);
        p!.Position = report.Position;
        if (!edge) return true;
        var down = report.Pressed == true;
        p.Pressed = down;
        if (down) p.Began = true; else p.Ended = true;
        _pointerEdges[id] = down;
        // The mouse button is also the key Mouse0.
        if (id == 0 && down != _held.Contains(KeyCode.Mouse0)) Edge(KeyCode.Mouse0, down);
        return true;
    }

    private PointerRecord NewRecord(Vector2 position)
    {
        var p = _spareRecords.Count > 0 ? _spareRecords.Pop() : new PointerRecord();
        p.Position = position;
        p.LastFramePosition = position;
        p.Pressed = p.Began = p.Ended = false;
        return p;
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
