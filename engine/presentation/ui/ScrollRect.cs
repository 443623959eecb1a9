using PivraEngine.EventSystems;

namespace PivraEngine.UI;

/// <summary>
/// A scroll view: its <see cref="content"/> moves inside the <see cref="viewport"/> (which clips it
/// when it carries a <see cref="RectMask2D"/>) by dragging, by the mouse wheel and through linked
/// scroll bars; clamped or elastic at the edges, with inertia after a drag. Normalized positions run
/// from 0 (left, bottom) to 1 (right, top).
/// </summary>
public class ScrollRect : MonoBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted = 0, Elastic = 1, Clamped = 2 }

    public sealed class ScrollRectEvent : EngineEvent<Vector2> { }

    /// <summary>
    /// The pointer at the press and the content's pivot at the start of the drag, both in viewport
    /// units. OnDrag works from this pair.
    /// </summary>
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private bool _dragging;
    /// <summary>
    /// Viewport units per second, measured during a drag and spent as inertia after it.
    /// </summary>
    private Vector2 _velocity;
    /// <summary>
    /// NaN marks that no frame has been recorded yet, which keeps the first LateUpdate from raising
    /// onValueChanged or measuring a false speed.
    /// </summary>
    private Vector2 _lastPosition = new(float.NaN, float.NaN);
    [SerializeField] private Scrollbar? _horizontalBar;
    [SerializeField] private Scrollbar? _verticalBar;
    /// <summary>
    /// True while UpdateBars writes to the bars, so their change events do not come back as scroll
    /// requests.
    /// </summary>
    private bool _updatingBars;

    [SerializeField] private RectTransform? _content;
    /// <summary>The element that moves; its rectangle is what scrolls (nil: nothing scrolls).</summary>
    public RectTransform? content { get => _content; set => _content = value; }
    [SerializeField] private RectTransform? _viewport;
    /// <summary>The element the content is seen through; nil uses the scroll view's own rectangle. Give it a RectMask2D
    /// to clip the content.</summary>
    public RectTransform? viewport { get => _viewport; set => _viewport = value; }
    [SerializeField] private bool _horizontal = true;
    /// <summary>Whether the content can move left and right (true unless set).</summary>
    public bool horizontal { get => _horizontal; set => _horizontal = value; }
    [SerializeField] private bool _vertical = true;
    /// <summary>Whether the content can move up and down (true unless set).</summary>
    public bool vertical { get => _vertical; set => _vertical = value; }
    [SerializeField] private MovementType _movementType = MovementType.Elastic;
    /// <summary>What happens at the content's edges: Elastic (the default) lets it be pulled past and springs back,
    /// Clamped stops it there, Unrestricted lets it go anywhere.</summary>
    public MovementType movementType { get => _movementType; set => _movementType = value; }
    /// <summary>
    /// Spring-back time in seconds; LateUpdate treats values under 0.01 as 0.01.
    /// </summary>
    [SerializeField] private float _elasticity = 0.1f;
    /// <summary>With Elastic: about how many seconds the content takes to spring back (0.1 unless set; at least 0.01 is
    /// used).</summary>
    public float elasticity { get => _elasticity; set => _elasticity = value; }
    [SerializeField] private bool _inertia = true;
    /// <summary>Whether the content keeps moving after a drag is let go, slowing down (true unless set).</summary>
    public bool inertia { get => _inertia; set => _inertia = value; }
    /// <summary>
    /// Fraction of the speed left after one second of coasting, so smaller values stop sooner.
    /// </summary>
    [SerializeField] private float _decelerationRate = 0.135f;
    /// <summary>With inertia: the share of the speed kept after one second (0.135 unless set; 0 stops at once, 1 never
    /// slows).</summary>
    public float decelerationRate { get => _decelerationRate; set => _decelerationRate = value; }
    [SerializeField] private float _scrollSensitivity = 1f;
    /// <summary>Canvas units moved per mouse-wheel notch, divided by 20 (1 unless set, so a notch moves 20
    /// units).</summary>
    public float scrollSensitivity { get => _scrollSensitivity; set => _scrollSensitivity = value; }
    /// <summary>The content's speed in viewport units per second, from a drag's inertia; set it to fling the content,
    /// StopMovement to stop it.</summary>
    public Vector2 velocity { get => _velocity; set => _velocity = value; }
    /// <summary>Raised with normalizedPosition once a frame (after the updates) in which the content moved, by
    /// dragging, inertia, the wheel, a bar or a script.</summary>
    public ScrollRectEvent onValueChanged { get; set; } = new();

    /// <summary>A scroll bar kept in step with the horizontal position both ways; nil for none.</summary>
    public Scrollbar? horizontalScrollbar
    {
        get => _horizontalBar;
        // Removing the listener first detaches the old bar, and lets OnEnable assign the same bar
        // again without subscribing twice.
        set { _horizontalBar?.onValueChanged.RemoveListener(SetHorizontalFromBar); _horizontalBar = value; _horizontalBar?.onValueChanged.AddListener(SetHorizontalFromBar); }
    }

    /// <summary>A scroll bar kept in step with the vertical position both ways; nil for none.</summary>
    public Scrollbar? verticalScrollbar
    {
        get => _verticalBar;
        set { _verticalBar?.onValueChanged.RemoveListener(SetVerticalFromBar); _verticalBar = value; _verticalBar?.onValueChanged.AddListener(SetVerticalFromBar); }
    }

    private RectTransform View => viewport ?? (RectTransform)transform;

    // Bars linked in a template or copied by Instantiate have no listener yet.
    protected internal override void OnEnable()
    {
        horizontalScrollbar = _horizontalBar;
        verticalScrollbar = _verticalBar;
    }

    private void SetHorizontalFromBar(float v) { if (!_updatingBars) horizontalNormalizedPosition = v; }
    private void SetVerticalFromBar(float v) { if (!_updatingBars) verticalNormalizedPosition = v; }

    /// <summary>The content's rectangle in the viewport's units.</summary>
    private Rect ContentBounds()
    {
        if (content is null) return Rect.zero;
        var r = content.rect;
        var from = Affine2D.Of(content);
        var to = Affine2D.Of(View);
        // Starting from infinities lets the first corner set all four limits. Taking the extremes
        // of the four converted corners gives an upright box even when the content is rotated
        // against the viewport.
        float xMin = float.PositiveInfinity, yMin = float.PositiveInfinity, xMax = float.NegativeInfinity, yMax = float.NegativeInfinity;
        Span<Vector2> corners = stackalloc Vector2[] { new(r.xMin, r.yMin), new(r.xMin, r.yMax), new(r.xMax, r.yMax), new(r.xMax, r.yMin) };
        foreach (var c in corners)
        {
            to.TryInvert(from.Apply(c.x, c.y), out var p);
            xMin = Math.Min(xMin, p.x); yMin = Math.Min(yMin, p.y); xMax = Math.Max(xMax, p.x); yMax = Math.Max(yMax, p.y);
        }
        return Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }

    /// <summary>Both normalized positions, (horizontal, vertical).</summary>
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { horizontalNormalizedPosition = value.x; verticalNormalizedPosition = value.y; }
    }

    /// <summary>Where the content is, from 0 (its left edge at the viewport's left) to 1 (its right edge at the
    /// viewport's right); setting it moves the content at once (values outside 0..1 go past the edge). Computed from
    /// the content's size as of the last layout: right after adding items, call PivraEngine.Canvas.ForceUpdateCanvases
    /// first.</summary>
    public float horizontalNormalizedPosition
    {
        get => Normalized(0);
        set => SetNormalized(value, 0);
    }

    /// <summary>Where the content is, from 0 (its bottom at the viewport's bottom, the end of a list that grows down)
    /// to 1 (its top at the viewport's top, the start); setting it moves the content at once. Computed from the
    /// content's size as of the last layout: right after adding items, call PivraEngine.Canvas.ForceUpdateCanvases
    /// first.</summary>
    public float verticalNormalizedPosition
    {
        get => Normalized(1);
        set => SetNormalized(value, 1);
    }

    private float Normalized(int axis)
    {
        var view = View.rect;
        var c = ContentBounds();
        var hidden = c.size[axis] - view.size[axis];
        // With nothing hidden there is no range to divide by, so the answer is just one end or the
        // other.
        if (hidden <= 0f) return view.min[axis] > c.min[axis] ? 1f : 0f;
        // With a view from 0 to 100 and content 300 long, 200 units are hidden: a content minimum
        // of -200 gives 1 (top or right showing) and 0 gives 0.
        return (view.min[axis] - c.min[axis]) / hidden;
    }

    private void SetNormalized(float value, int axis)
    {
        if (content is null) return;
        var view = View.rect;
        var c = ContentBounds();
        var hidden = c.size[axis] - view.size[axis];
        // Inverse of Normalized: with 200 units hidden and the view starting at 0, a value of 0.25
        // puts the content's minimum at -50. The value is not clamped here.
        var wantedMin = view.min[axis] - value * hidden;
        MoveContent(axis == 0 ? new Vector2(wantedMin - c.min.x, 0f) : new Vector2(0f, wantedMin - c.min.y));
        // Stops inertia on this axis, which would otherwise carry the content away from the
        // requested position.
        _velocity[axis] = 0f;
    }

    /// <summary>Moves the content by a delta in viewport units.</summary>
    private void MoveContent(Vector2 delta)
    {
        if (content is null || delta == Vector2.zero) return;
        // A delta is a direction, not a point, so it is converted as the difference of two
        // converted points, which cancels the viewport's own position.
        var view = Affine2D.Of(View);
        var world = view.Apply(delta.x, delta.y);
        var origin = view.Apply(0f, 0f);
        var worldDelta = new Vector3(world.x - origin.x, world.y - origin.y, 0f);
        content.position += worldDelta;
    }

    /// <summary>How far the content must move (viewport units) to sit inside the clamping bounds.</summary>
    private Vector2 Overshoot(Vector2 extra)
    {
        var view = View.rect;
        var c = ContentBounds();
        // Tests the place the content would have after a proposed move, so callers add the result
        // to that move. With a view from 0 to 100 and content from -200 to 100, an extra of -30
        // leaves the top at 70 and returns 30.
        c.position += extra;
        var offset = Vector2.zero;
        for (var axis = 0; axis < 2; axis++)
        {
            var min = c.min[axis];
            var max = c.max[axis];
            if (c.size[axis] <= view.size[axis])
            {
                // Smaller content stays at the top (vertical) or left (horizontal).
                offset[axis] = axis == 1 ? view.max[axis] - max : view.min[axis] - min;
            }
            else if (min > view.min[axis]) offset[axis] = view.min[axis] - min;
            else if (max < view.max[axis]) offset[axis] = view.max[axis] - max;
        }
        return offset;
    }

    /// <summary>Handles a press that may start a drag: stops the content's movement. The event system calls
    /// it.</summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.zero;

    /// <summary>Handles the start of a left-button drag. The event system calls it.</summary>
    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        // The drag flag is set only once the press point has been converted, so OnDrag never works
        // from a stale start.
        if (eventData.button != InputButton.Left || content is null || !isActiveAndEnabled) return;
        // From the press, so the content keeps under the finger across the drag threshold.
        if (!Selectable.ScreenToLocal(View, eventData.pressPosition, eventData.pressEventCamera, out _pointerStart)) return;
        _contentStart = ContentLocal();
        _dragging = true;
    }

    /// <summary>Handles a drag: moves the content with the pointer, held or stretched at the edges by movementType. The
    /// event system calls it.</summary>
    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || content is null) return;
        if (!Selectable.ScreenToLocal(View, eventData.position, eventData.pressEventCamera, out var local)) return;
        var delta = local - _pointerStart;
        // The target comes from the drag's start rather than from the previous event, so edge
        // corrections do not add up and the content meets the pointer again when it returns.
        var target = _contentStart + delta;
        var current = ContentLocal();
        var move = target - current;
        if (!horizontal) move.x = 0f;
        if (!vertical) move.y = 0f;
        if (movementType == MovementType.Clamped) move += Overshoot(move);
        else if (movementType == MovementType.Elastic)
        {
            var over = Overshoot(move);
            var view = View.rect.size;
            // Adding the full overshoot would stop the content at the edge; taking the rubber
            // share off again leaves it that far beyond.
            for (var axis = 0; axis < 2; axis++)
                if (over[axis] != 0f) move[axis] += over[axis] - RubberDelta(over[axis], view[axis]);
        }
        // Overshoot corrects both axes, so a locked axis has to be cleared a second time.
        if (!horizontal) move.x = 0f;
        if (!vertical) move.y = 0f;
        MoveContent(move);
    }

    /// <summary>
    /// Grows ever more slowly and stays below the view's size: 100 units of pull on a 100 unit view
    /// shows about 35. The sign follows the pull.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * Math.Sign(overStretching);

    /// <summary>Handles the end of a drag; inertia carries the content on. The event system calls it.</summary>
    public virtual void OnEndDrag(PointerEventData eventData)
    {
        // Velocity is kept here, for LateUpdate to coast on.
        if (eventData.button == InputButton.Left) _dragging = false;
    }

    /// <summary>Handles the mouse wheel: 20 units times scrollSensitivity a notch, wheel up shows what is above; a
    /// wheel on a view that scrolls on one axis only scrolls that one. The event system calls it.</summary>
    public virtual void OnScroll(PointerEventData data)
    {
        if (!isActiveAndEnabled || content is null) return;
        var delta = data.scrollDelta;
        delta.y *= -1f;
        // A view that scrolls one way also accepts the other wheel axis when that is the stronger:
        // in a vertical view, (3, 1) scrolls by 3.
        if (vertical && !horizontal && Math.Abs(delta.x) > Math.Abs(delta.y)) delta.y = delta.x;
        if (horizontal && !vertical && Math.Abs(delta.y) > Math.Abs(delta.x)) delta.x = delta.y;
        // A wheel notch moves the content 20 units times the sensitivity; up shows what is above.
        var move = new Vector2(horizontal ? delta.x : 0f, vertical ? delta.y : 0f) * (scrollSensitivity * 20f);
        // Elastic views are held at the edge here too; only dragging stretches them.
        if (movementType != MovementType.Unrestricted) move += Overshoot(move);
        MoveContent(move);
    }

    private Vector2 ContentLocal()
    {
        // The callers check content for null first.
        var view = Affine2D.Of(View);
        view.TryInvert(content!.position, out var local);
        return local;
    }

    protected internal override void LateUpdate()
    {
        if (content is null) return;
        // Unscaled time keeps the scrolling alive while the game's time scale is zero.
        var dt = Time.unscaledDeltaTime;
        var position = ContentLocal();
        if (!_dragging && dt > 0f)
        {
            var over = movementType == MovementType.Unrestricted ? Vector2.zero : Overshoot(Vector2.zero);
            var move = Vector2.zero;
            for (var axis = 0; axis < 2; axis++)
            {
                if (movementType == MovementType.Elastic && over[axis] != 0f)
                {
                    // Spring back within about the elasticity time.
                    var k = Math.Min(1f, dt / Math.Max(0.01f, elasticity));
                    // Covers a share of the remaining distance: a 0.02 second frame with
                    // elasticity 0.1 closes a fifth of it. Velocity is dropped so that inertia
                    // does not fight the spring.
                    move[axis] = over[axis] * k;
                    _velocity[axis] = 0f;
                }
                else if (inertia && _velocity[axis] != 0f)
                {
                    // Raising the rate to the frame's length makes the slowdown independent of
                    // frame rate. Speeds under one unit per second are cut to zero, since decay
                    // alone would not reach it.
                    _velocity[axis] *= MathF.Pow(decelerationRate, dt);
                    if (Math.Abs(_velocity[axis]) < 1f) _velocity[axis] = 0f;
                    move[axis] = _velocity[axis] * dt;
                }
            }
            if (movementType == MovementType.Clamped) move += Overshoot(move);
            MoveContent(move);
        }
        else if (_dragging && inertia && dt > 0f && !float.IsNaN(_lastPosition.x))
        {
            // Blends in the latest speed, about a fifth of it in a 0.02 second frame, so one jerky
            // frame does not decide the throw.
            var v = (position - _lastPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, v, dt * 10f);
        }
        var now = ContentLocal();
        if (now != _lastPosition)
        {
            if (!float.IsNaN(_lastPosition.x)) onValueChanged.Invoke(normalizedPosition);
            _lastPosition = now;
            UpdateBars();
        }
    }

    private void UpdateBars()
    {
        // Without this flag a bar's change event would reach SetNormalized, which moves the
        // content and zeroes its velocity, ending inertia. The finally block clears it even if a
        // listener throws.
        _updatingBars = true;
        try
        {
            var view = View.rect.size;
            var c = ContentBounds().size;
            if (_horizontalBar is not null && _horizontalBar)
            {
                // The handle shows the visible share: a 100 unit view of 400 unit content gives
                // 0.25, and empty content fills the bar.
                _horizontalBar.size = c.x > 0f ? Mathf.Clamp01(view.x / c.x) : 1f;
                _horizontalBar.value = horizontalNormalizedPosition;
            }
            if (_verticalBar is not null && _verticalBar)
            {
                _verticalBar.size = c.y > 0f ? Mathf.Clamp01(view.y / c.y) : 1f;
                _verticalBar.value = verticalNormalizedPosition;
            }
        }
        finally { _updatingBars = false; }
    }

    /// <summary>Stops the content's inertia at once.</summary>
    public void StopMovement() => _velocity = Vector2.zero;
}
