using PivraEngine.EventSystems;

namespace PivraEngine.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> set by pressing or dragging
/// along it; its fill rectangle stretches to the value and its handle sits at it.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight = 0, RightToLeft = 1, BottomToTop = 2, TopToBottom = 3 }

    public sealed class SliderEvent : EngineEvent<float> { }

    [SerializeField] private float _value;
    [SerializeField] private float _min;
    [SerializeField] private float _max = 1f;
    [SerializeField] private bool _whole;
    [SerializeField] private RectTransform? _fillRect;
    [SerializeField] private RectTransform? _handleRect;

    /// <summary>Raised with the new value each time it changes: by the pointer, by setting value, or by a change of
    /// minValue, maxValue or wholeNumbers that moves it (not by SetValueWithoutNotify).</summary>
    public SliderEvent onValueChanged { get; set; } = new();
    [SerializeField] private Direction _direction = Direction.LeftToRight;
    /// <summary>Which way the value grows along the slider: LeftToRight (the default), RightToLeft, BottomToTop or
    /// TopToBottom.</summary>
    public Direction direction { get => _direction; set => _direction = value; }
    /// <summary>The rectangle stretched from the start to the value (its anchors are set); nil for none.</summary>
    public RectTransform? fillRect { get => _fillRect; set { _fillRect = value; UpdateVisuals(); } }
    /// <summary>The rectangle anchored at the value; nil for none. Pointer positions are read along its parent (or the
    /// fill's parent, or the slider).</summary>
    public RectTransform? handleRect { get => _handleRect; set { _handleRect = value; UpdateVisuals(); } }
    /// <summary>The value at the start (0 unless set); setting it clamps the value into the new range, raising
    /// onValueChanged when that moves it.</summary>
    public float minValue { get => _min; set { _min = value; Set(_value, true); } }
    /// <summary>The value at the end (1 unless set); setting it clamps the value into the new range, raising
    /// onValueChanged when that moves it. A max below the min is allowed and the range runs between the two.</summary>
    public float maxValue { get => _max; set { _max = value; Set(_value, true); } }
    /// <summary>Whether the value is rounded to whole numbers (halves to even) (false unless set).</summary>
    public bool wholeNumbers { get => _whole; set { _whole = value; Set(_value, true); } }

    /// <summary>The value, between minValue and maxValue; a value set outside the range is clamped (and rounded with
    /// wholeNumbers), and onValueChanged is raised when it changed.</summary>
    public virtual float value
    {
        get => _whole ? MathF.Round(_value) : _value;
        set => Set(value, true);
    }

    /// <summary>Sets the value (clamped and rounded as <see cref="value"/>) without raising onValueChanged.</summary>
    public void SetValueWithoutNotify(float input) => Set(input, false);

    /// <summary>The value as a fraction of its range, 0 at minValue and 1 at maxValue (0 when they are equal); setting
    /// it sets the value.</summary>
    public float normalizedValue
    {
        get => Mathf.Approximately(_min, _max) ? 0f : Mathf.InverseLerp(_min, _max, value);
        // With limits 0 and 10 and whole numbers on, 0.34 becomes 3.4 and Set stores 3.
        set => this.value = Mathf.Lerp(_min, _max, value);
    }

    private bool Vertical => direction is Direction.BottomToTop or Direction.TopToBottom;
    private bool Reversed => direction is Direction.RightToLeft or Direction.TopToBottom;

    protected virtual void Set(float input, bool notify)
    {
        // Math.Clamp throws when its lower bound exceeds the upper, so the limits are sorted first
        // and a minimum above the maximum is accepted.
        var lo = Math.Min(_min, _max);
        var hi = Math.Max(_min, _max);
        var v = Math.Clamp(input, lo, hi);
        if (_whole) v = MathF.Round(v);
        // An unchanged number raises no event but still redraws, because a limit may have moved:
        // with 1 stored, a maximum going from 1 to 2 drops the fill from full to half.
        if (v == _value) { UpdateVisuals(); return; }
        _value = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private void UpdateVisuals()
    {
        var n = normalizedValue;
        var axis = Vertical ? 1 : 0;
        if (_fillRect is not null && _fillRect)
        {
            Vector2 min = Vector2.zero, max = Vector2.one;
            // At n = 0.25 the fill spans 0 to 0.25, or 0.75 to 1 when reversed; the other axis
            // stays fully stretched.
            if (Reversed) min[axis] = 1f - n; else max[axis] = n;
            _fillRect.anchorMin = min;
            _fillRect.anchorMax = max;
        }
        if (_handleRect is not null && _handleRect)
        {
            Vector2 min = Vector2.zero, max = Vector2.one;
            min[axis] = max[axis] = Reversed ? 1f - n : n;
            _handleRect.anchorMin = min;
            _handleRect.anchorMax = max;
        }
    }

    /// <summary>
    /// The handle's parent comes first because the handle's anchors are fractions of that
    /// rectangle, so pointer and handle are measured along the same length.
    /// </summary>
    private RectTransform Track => (_handleRect?.parent ?? _fillRect?.parent) as RectTransform ?? (RectTransform)transform;

    private void UpdateDrag(PointerEventData eventData)
    {
        var track = Track;
        if (!ScreenToLocal(track, eventData.position, eventData.pressEventCamera, out var local)) return;
        var r = track.rect;
        var axis = Vertical ? 1 : 0;
        var size = r.size[axis];
        if (size <= 0f) return;
        // The rectangle's minimum can be negative, depending on its pivot, so it is subtracted
        // first: minimum -100, length 200 and a pointer at 50 give 0.75, which reversal turns into
        // 0.25.
        var t = Mathf.Clamp01((local[axis] - r.min[axis]) / size);
        normalizedValue = Reversed ? 1f - t : t;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsActive() && IsInteractable() && eventData.button == InputButton.Left) UpdateDrag(eventData);
    }

    /// <summary>Handles a left-button drag: sets the value from the pointer's place along the slider. The event system
    /// calls it.</summary>
    public virtual void OnDrag(PointerEventData eventData)
    {
        if (IsActive() && IsInteractable() && eventData.button == InputButton.Left) UpdateDrag(eventData);
    }

    /// <summary>Turns off the drag threshold for this press, so the value follows the pointer at once. The event system
    /// calls it.</summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;
}

/// <summary>
/// A bar with a handle that is <see cref="size"/> of its length, placed by <see cref="value"/>
/// (0 to 1); dragging the handle or pressing the bar moves it.
/// </summary>
public class Scrollbar : Selectable, IDragHandler, IInitializePotentialDragHandler, IBeginDragHandler
{
    public enum Direction { LeftToRight = 0, RightToLeft = 1, BottomToTop = 2, TopToBottom = 3 }

    public sealed class ScrollEvent : EngineEvent<float> { }

    [SerializeField] private float _value;
    [SerializeField] private float _size = 0.2f;
    private Vector2 _grabOffset;

    /// <summary>Raised with the new value each time it changes, by the pointer, by setting value or by a linked scroll
    /// view (not by SetValueWithoutNotify).</summary>
    public ScrollEvent onValueChanged { get; set; } = new();
    [SerializeField] private RectTransform? _handleRect;
    /// <summary>The handle's rectangle, anchored to cover <see cref="size"/> of the track at the value; the track is
    /// its parent.</summary>
    public RectTransform? handleRect { get => _handleRect; set => _handleRect = value; }
    [SerializeField] private Direction _direction = Direction.LeftToRight;
    /// <summary>Which way the value grows along the bar: LeftToRight (the default), RightToLeft, BottomToTop or
    /// TopToBottom. A vertical scroll view's bar is usually BottomToTop.</summary>
    public Direction direction { get => _direction; set => _direction = value; }
    [SerializeField] private int _numberOfSteps;
    /// <summary>With 2 or more, the value read snaps to that many evenly spaced steps from 0 to 1 (0 unless set: no
    /// steps).</summary>
    public int numberOfSteps { get => _numberOfSteps; set => _numberOfSteps = value; }

    /// <summary>The handle's place from 0 to 1 (values outside are clamped), snapped by numberOfSteps when read;
    /// onValueChanged is raised when it changed.</summary>
    public float value
    {
        // Snapping happens on reading, so _value keeps the unsnapped position. With 5 steps a
        // stored 0.3 becomes 1.2, rounds to 1 and reads as 0.25; a step count of 0 or 1 leaves the
        // bar continuous.
        get => numberOfSteps > 1 ? MathF.Round(_value * (numberOfSteps - 1)) / (numberOfSteps - 1) : _value;
        set => Set(value, true);
    }

    /// <summary>The handle's length as a fraction of the track, 0 to 1 (0.2 unless set; values outside are clamped); a
    /// linked scroll view sets it to the visible share of its content.</summary>
    public float size
    {
        get => _size;
        set { _size = Mathf.Clamp01(value); UpdateVisuals(); }
    }

    /// <summary>Sets the value (clamped to 0..1) without raising onValueChanged.</summary>
    public void SetValueWithoutNotify(float input) => Set(input, false);

    private bool Vertical => direction is Direction.BottomToTop or Direction.TopToBottom;
    private bool Reversed => direction is Direction.RightToLeft or Direction.TopToBottom;

    private void Set(float input, bool notify)
    {
        var v = Mathf.Clamp01(input);
        if (v == _value) { UpdateVisuals(); return; }
        _value = v;
        UpdateVisuals();
        // Listeners receive the snapped value, although the change test above compares unsnapped
        // ones.
        if (notify) onValueChanged.Invoke(value);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private void UpdateVisuals()
    {
        if (handleRect is null || !handleRect) return;
        var axis = Vertical ? 1 : 0;
        // Only the length not covered by the handle is travel, so at 1 the handle ends exactly at
        // the bar's end. Value 0.25 and size 0.2 give 0.2 to 0.4, or 0.6 to 0.8 reversed.
        var start = value * (1f - _size);
        if (Reversed) start = 1f - start - _size;
        Vector2 min = Vector2.zero, max = Vector2.one;
        min[axis] = start;
        max[axis] = start + _size;
        handleRect.anchorMin = min;
        handleRect.anchorMax = max;
    }

    private RectTransform Track => handleRect?.parent as RectTransform ?? (RectTransform)transform;

    /// <summary>Handles the start of a drag, keeping where on the handle it was grabbed. The event system calls
    /// it.</summary>
    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        _grabOffset = Vector2.zero;
        // The press position is tested, not the current one, since the pointer may already have
        // left the handle when the drag begins.
        if (handleRect is not null && ScreenToLocal(handleRect, eventData.pressPosition, eventData.pressEventCamera, out var local)
            && handleRect.rect.Contains(local))
            _grabOffset = local - handleRect.rect.center;
    }

    /// <summary>Handles a drag: moves the handle with the pointer. The event system calls it.</summary>
    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!IsActive() || !IsInteractable()) return;
        MoveTo(eventData.position - _grabOffset, eventData.pressEventCamera);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsActive() || !IsInteractable()) return;
        // A press on the handle must not move it; only a press elsewhere on the bar jumps.
        if (handleRect is not null && ScreenToLocal(handleRect, eventData.position, eventData.pressEventCamera, out var onHandle)
            && handleRect.rect.Contains(onHandle)) return;
        MoveTo(eventData.position, eventData.pressEventCamera);
    }

    private void MoveTo(Vector2 screen, Camera? camera)
    {
        var track = Track;
        if (!ScreenToLocal(track, screen, camera, out var local)) return;
        var r = track.rect;
        var axis = Vertical ? 1 : 0;
        var free = r.size[axis] * (1f - _size);
        // A handle as long as the bar has no travel, and the division below would be by zero.
        if (free <= 0f) return;
        // Half the handle's length is taken off so that its centre lands on the pointer: minimum
        // 0, length 100, size 0.2 and pointer 50 give (50 - 10) / 80 = 0.5. Results outside 0 to 1
        // are clamped in Set.
        var t = (local[axis] - r.min[axis] - r.size[axis] * _size * 0.5f) / free;
        value = Reversed ? 1f - t : t;
    }

    /// <summary>Turns off the drag threshold for this press, so the handle follows the pointer at once. The event
    /// system calls it.</summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;
}
