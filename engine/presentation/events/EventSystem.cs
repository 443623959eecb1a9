namespace PivraEngine.EventSystems;

/// <summary>
/// Turns the frame's pointer input into pointer events, in its Update: the mouse (pointer id -1)
/// and each touch. Under the pointer it finds the top hit (<see cref="RaycastAll"/>), sends exit and
/// enter along the hierarchy, down to the nearest handler up the hierarchy, begin-drag once the
/// pointer moved <see cref="pixelDragThreshold"/> pixels from the press, drag on each move, and on
/// release up, click (when released over the object that took the press), drop and end-drag.
/// It also holds the selected object.
/// </summary>
public sealed class EventSystem : MonoBehaviour
{
    /// <summary>The pointer id of the left mouse button.</summary>
    public const int MouseLeftId = -1;
    /// <summary>
    /// The mouse entry stays until OnDisable; a touch entry goes when its touch ends, so a reused
    /// finger id starts with fresh click, drag and hover state.
    /// </summary>
    private readonly Dictionary<int, PointerEventData> _pointers = new();
    /// <summary>
    /// Scratch list for Raycast, emptied again before that method returns.
    /// </summary>
    private readonly List<RaycastResult> _hits = new();
    private readonly List<int> _ended = new();
    private GameObject? _selected;
    /// <summary>
    /// True while select and deselect handlers run, to refuse a nested selection change.
    /// </summary>
    private bool _selecting;

    /// <summary>The event system at work: the first one enabled, nil while none is.</summary>
    public static EventSystem? current { get; set; }

    /// <summary>Pixels a pressed pointer must move before a drag begins.</summary>
    [SerializeField] private int _pixelDragThreshold = 10;
    /// <summary>Pixels a pressed pointer must move before a drag begins.</summary>
    public int pixelDragThreshold { get => _pixelDragThreshold; set => _pixelDragThreshold = value; }

    [SerializeField] private bool _sendNavigationEvents = true;
    /// <summary>Kept for scripts that set it; this event system sends no navigation events.</summary>
    public bool sendNavigationEvents { get => _sendNavigationEvents; set => _sendNavigationEvents = value; }

    /// <summary>The selected object, or nil (also once it has been destroyed).</summary>
    public GameObject? currentSelectedGameObject => _selected is not null && _selected ? _selected : null;

    protected internal override void OnEnable()
    {
        // The first enabled instance keeps the role while it is alive; later ones stay idle
        // because Update returns unless they are current.
        if (current is null || !current) current = this;
    }

    protected internal override void OnDisable()
    {
        if (current == this) current = null;
        // Hovered objects get their exit events here, since the hover state is lost once the
        // entries are cleared.
        foreach (var data in _pointers.Values) Exit(data, null);
        _pointers.Clear();
    }

    /// <summary>Selects <paramref name="selected"/> (nil for none): the old one hears deselect, the new one select.</summary>
    public void SetSelectedGameObject(GameObject? selected) => SetSelectedGameObject(selected, new BaseEventData(this));

    /// <summary>Selects <paramref name="selected"/> with the given event record; a call made while a selection changes is logged and ignored.</summary>
    public void SetSelectedGameObject(GameObject? selected, BaseEventData eventData)
    {
        // A select or deselect handler that calls back in here is refused, so its requested
        // selection is dropped, not queued.
        if (_selecting) { Debug.LogError("SetSelectedGameObject called while a selection is being changed"); return; }
        if (selected == _selected) return;
        _selecting = true;
        try
        {
            // The deselect handler still sees the old object as selected, and the select handler
            // already sees the new one. Either may be null, in which case Execute does nothing.
            ExecuteEvents.Execute(_selected, eventData, ExecuteEvents.deselectHandler);
            _selected = selected;
            ExecuteEvents.Execute(_selected, eventData, ExecuteEvents.selectHandler);
        }
        finally { _selecting = false; }
    }

    /// <summary>Everything under the event's position, nearest first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> raycastResults) =>
        PointerRaycast.All(PresentationWorld.Of(Host), eventData.position, raycastResults);

    /// <summary>Whether the mouse (or the pointer with that id) is over something that takes pointer events.</summary>
    public bool IsPointerOverGameObject(int pointerId = MouseLeftId) =>
        _pointers.TryGetValue(pointerId, out var data) && data.pointerEnter is not null && data.pointerEnter;

    protected internal override void Update()
    {
        if (current != this) return;
        if (_selected is not null && _selected)
            ExecuteEvents.Execute(_selected, new BaseEventData(this), ExecuteEvents.updateSelectedHandler);
        ProcessMouse();
        ProcessTouches();
    }

    private void ProcessMouse()
    {
        var data = Pointer(MouseLeftId, Input.mousePosition);
        data.scrollDelta = Input.mouseScrollDelta;
        var pressed = Input.GetMouseButtonDown(0);
        var released = Input.GetMouseButtonUp(0);
        var over = Raycast(data);
        if (pressed) Press(data, over);
        if (released)
        {
            Release(data, over);
            // Releasing over a different object exits the whole old chain, shared parents
            // included, and enters the new chain from scratch. Move then finds pointerEnter
            // already up to date.
            if (over != data.pointerEnter) { Exit(data, null); Enter(data, over); }
        }
        Move(data, over);
        Drag(data);
        if (data.IsScrolling())
            ExecuteEvents.ExecuteHierarchy(ExecuteEvents.GetEventHandler<IScrollHandler>(over), data, ExecuteEvents.scrollHandler);
    }

    private void ProcessTouches()
    {
        var touches = Input.touches;
        foreach (var touch in touches)
        {
            var data = Pointer(touch.fingerId, touch.position);
            var over = Raycast(data);
            if (touch.phase == TouchPhase.Began)
            {
                // A touch has no hover before it lands, so enter is sent first and handlers get it
                // before pointer down.
                Enter(data, over);
                Press(data, over);
            }
            if (touch.phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                Release(data, over);
                Exit(data, null);
                _ended.Add(touch.fingerId);
                continue;
            }
            Move(data, over);
            Drag(data);
        }
        foreach (var id in _ended) _pointers.Remove(id);
        _ended.Clear();
    }

    private PointerEventData Pointer(int id, Vector2 position)
    {
        if (!_pointers.TryGetValue(id, out var data))
        {
            // Starting at the current position makes the first delta zero instead of a jump from
            // the origin.
            _pointers[id] = data = new PointerEventData(this) { pointerId = id, position = position };
        }
        data.Reset();
        // Must come before position is overwritten: moving from x 100 to 112 gives a delta of 12.
        data.delta = position - data.position;
        data.position = position;
        return data;
    }

    private GameObject? Raycast(PointerEventData data)
    {
        RaycastAll(data, _hits);
        var first = _hits.Count > 0 ? _hits[0] : default;
        data.pointerCurrentRaycast = first;
        _hits.Clear();
        return first.gameObject;
    }

    private void Press(PointerEventData data, GameObject? over)
    {
        data.eligibleForClick = true;
        data.delta = Vector2.zero;
        data.dragging = false;
        data.useDragThreshold = true;
        data.pressPosition = data.position;
        data.pointerPressRaycast = data.pointerCurrentRaycast;

        // Pressing the selected object or a child without its own select handler keeps the
        // selection; pressing elsewhere or on nothing clears it. Selecting the pressed object is
        // left to its handlers.
        if (ExecuteEvents.GetEventHandler<ISelectHandler>(over) != _selected) SetSelectedGameObject(null, data);

        // Without a pointer-down handler, the nearest click handler counts as pressed, so objects
        // that only handle clicks still receive them.
        var pressed = ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.pointerDownHandler)
            ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        var now = Time.unscaledTime;
        // The interval runs from press to press on the same object: presses at 1.0, 1.2 and 1.6 s
        // count 1, 2 and 1, as the last gap is 0.4 s.
        if (pressed is not null && pressed == data.lastPress && now - data.clickTime < 0.3f) data.clickCount++;
        else data.clickCount = 1;
        data.clickTime = now;
        data.pointerPress = pressed;
        data.rawPointerPress = over;
        data.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (data.pointerDrag is not null) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.initializePotentialDrag);
    }

    private void Release(PointerEventData data, GameObject? over)
    {
        ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        // A click wins over a drop: an object that was pressed and dragged, then released over
        // itself, is clicked and no drop is sent.
        if (data.pointerPress is not null && data.pointerPress == clickHandler && data.eligibleForClick)
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerClickHandler);
        else if (data.pointerDrag is not null && data.dragging)
            ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.dropHandler);
        // Drag may have cleared pointerPress already; the earlier lastPress is then kept.
        data.lastPress = data.pointerPress ?? data.lastPress;
        data.eligibleForClick = false;
        data.pointerPress = null;
        data.rawPointerPress = null;
        // Sent after any drop, and with dragging and pointerDrag still set so the handler can read
        // them.
        if (data.pointerDrag is not null && data.dragging) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.endDragHandler);
        data.dragging = false;
        data.pointerDrag = null;
    }

    private void Drag(PointerEventData data)
    {
        if (data.pointerDrag is null || !data.pointerDrag) { data.pointerDrag = null; return; }
        if (!data.IsPointerMoving()) return;
        if (!data.dragging)
        {
            // Squared distances avoid a root. At the default of 10, a move of (6, 8) gives 36 + 64
            // = 100, which is not below 100, so the drag begins.
            var moved = (data.pressPosition - data.position).sqrMagnitude;
            if (data.useDragThreshold && moved < pixelDragThreshold * pixelDragThreshold) return;
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.beginDragHandler);
            data.dragging = true;
        }
        // When another object takes the drag, such as a parent of the pressed one, the pressed
        // object gets its pointer up now and can no longer be clicked by this press.
        if (data.pointerPress != data.pointerDrag && data.pointerPress is not null)
        {
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
            data.eligibleForClick = false;
            data.pointerPress = null;
            data.rawPointerPress = null;
        }
        ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.dragHandler);
    }

    private void Move(PointerEventData data, GameObject? over)
    {
        // A null over passes through even when pointerEnter is null, so Exit can clear leftover
        // hovered entries.
        if (over == data.pointerEnter && over is not null) return;
        if (over is null || data.pointerEnter is null)
        {
            Exit(data, over);
            if (over is null) return;
        }
        Enter(data, over);
    }

    /// <summary>Exit to the old hovered chain up to (not including) what it shares with <paramref name="next"/>.</summary>
    private static void Exit(PointerEventData data, GameObject? next)
    {
        // With A/B/C hovered and A/B/D next, the common root is B, so only C gets an exit.
        var common = CommonRoot(data.pointerEnter, next);
        for (var t = data.pointerEnter?.transform; t is not null; t = t.parent)
        {
            if (common is not null && t == common.transform) break;
            ExecuteEvents.Execute(t.gameObject, data, ExecuteEvents.pointerExitHandler);
            data.hovered.Remove(t.gameObject);
        }
        if (next is null)
        {
            // Catches objects the parent walk missed, for example after reparenting while hovered.
            // The copy lets handlers change the list during the loop.
            foreach (var go in data.hovered.ToArray()) ExecuteEvents.Execute(go, data, ExecuteEvents.pointerExitHandler);
            data.hovered.Clear();
            data.pointerEnter = null;
        }
    }

    private static void Enter(PointerEventData data, GameObject? next)
    {
        if (next is null || next == data.pointerEnter) return;
        // With a non-null next, Exit leaves pointerEnter alone, so the common root below is still
        // measured from the old object and shared parents get no second enter.
        if (data.pointerEnter is not null) Exit(data, next);
        var common = CommonRoot(data.pointerEnter, next);
        data.pointerEnter = next;
        for (var t = next.transform; t is not null; t = t.parent)
        {
            if (common is not null && t == common.transform) break;
            ExecuteEvents.Execute(t.gameObject, data, ExecuteEvents.pointerEnterHandler);
            data.hovered.Add(t.gameObject);
        }
    }

    private static GameObject? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a is null || b is null) return null;
        // Climbs from a, so the first match is the deepest shared ancestor; separate hierarchies
        // give null and the callers then walk to the root.
        for (var t = a.transform; t is not null; t = t.parent)
            if (b.transform.IsChildOf(t)) return t.gameObject;
        return null;
    }
}
