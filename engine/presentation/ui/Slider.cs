/*
 * Two pointer-driven controls that hold a float and show it by moving the anchors of other
 * rectangles. A press or drag is converted to the track's local space, scaled to a fraction along
 * the active axis, flipped for reversed directions and assigned through the value setter. That
 * leads to Set, which limits and stores the number, redraws through UpdateVisuals and last raises
 * onValueChanged. Slider maps the fraction onto its own range, while Scrollbar keeps 0 to 1 and
 * leaves room for the handle's length.
 */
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

    public SliderEvent onValueChanged { get; set; } = new();
    [SerializeField] private Direction _direction = Direction.LeftToRight;
    public Direction direction { get => _direction; set => _direction = value; }
    public RectTransform? fillRect { get => _fillRect; set { _fillRect = value; UpdateVisuals(); } }
    public RectTransform? handleRect { get => _handleRect; set { _handleRect = value; UpdateVisuals(); } }
    /// <summary>
    /// Set runs again on the stored number to keep it inside the new limits: raising the minimum
    /// from 0 to 2 with 0 stored moves it to 2 and notifies listeners.
    /// </summary>
    public float minValue { get => _min; set { _min = value; Set(_value, true); } }
    public float maxValue { get => _max; set { _max = value; Set(_value, true); } }
    public bool wholeNumbers { get => _whole; set { _whole = value; Set(_value, true); } }

    public virtual float value
    {
        get => _whole ? MathF.Round(_value) : _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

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

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (IsActive() && IsInteractable() && eventData.button == InputButton.Left) UpdateDrag(eventData);
    }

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

    public ScrollEvent onValueChanged { get; set; } = new();
    [SerializeField] private RectTransform? _handleRect;
    public RectTransform? handleRect { get => _handleRect; set => _handleRect = value; }
    [SerializeField] private Direction _direction = Direction.LeftToRight;
    public Direction direction { get => _direction; set => _direction = value; }
    [SerializeField] private int _numberOfSteps;
    public int numberOfSteps { get => _numberOfSteps; set => _numberOfSteps = value; }

    public float value
    {
        // Snapping happens on reading, so _value keeps the unsnapped position. With 5 steps a
        // stored 0.3 becomes 1.2, rounds to 1 and reads as 0.25; a step count of 0 or 1 leaves the
        // bar continuous.
        get => numberOfSteps > 1 ? MathF.Round(_value * (numberOfSteps - 1)) / (numberOfSteps - 1) : _value;
        set => Set(value, true);
    }

    public float size
    {
        get => _size;
        set { _size = Mathf.Clamp01(value); UpdateVisuals(); }
    }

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

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        _grabOffset = Vector2.zero;
        // The press position is tested, not the current one, since the pointer may already have
        // left the handle when the drag begins.
        if (handleRect is not null && ScreenToLocal(handleRect, eventData.pressPosition, eventData.pressEventCamera, out var local)
            && handleRect.rect.Contains(local))
            _grabOffset = local - handleRect.rect.center;
    }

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

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;
}
