using PivraEngine.EventSystems;

namespace PivraEngine.UI;

/// <summary>The tints a selectable shows its state with (multiplied into its target graphic's render colour).</summary>
public struct ColorBlock
{
    /// <summary>The tint while nothing happens to it (white unless set).</summary>
    public Color normalColor;
    /// <summary>The tint while the pointer is over it.</summary>
    public Color highlightedColor;
    /// <summary>The tint while it is held down.</summary>
    public Color pressedColor;
    /// <summary>The tint while it is the selected object (after a press, until something else is selected).</summary>
    public Color selectedColor;
    /// <summary>The tint while it is not interactable (half transparent grey by default).</summary>
    public Color disabledColor;
    /// <summary>The factor every tint is multiplied by (1 by default; values above 1 brighten).</summary>
    public float colorMultiplier;
    /// <summary>Seconds of unscaled time a change of tint takes (0.1 by default; 0 changes at once).</summary>
    public float fadeDuration;

    /// <summary>The tints every selectable starts with: normal white, highlighted and selected 96 % grey, pressed 78 %
    /// grey, disabled 78 % grey at half alpha, multiplier 1, fade 0.1 s.</summary>
    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.9607843f, 0.9607843f, 0.9607843f, 1f),
        pressedColor = new Color(0.78431374f, 0.78431374f, 0.78431374f, 1f),
        selectedColor = new Color(0.9607843f, 0.9607843f, 0.9607843f, 1f),
        disabledColor = new Color(0.78431374f, 0.78431374f, 0.78431374f, 0.5f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };
}

/// <summary>
/// Base of the controls a pointer works (button, toggle, slider, scroll bar, input field): it is
/// normal, highlighted (pointer over it), pressed, selected or disabled (not interactable, or inside a
/// canvas group that is not), and tints its target graphic to match.
/// </summary>
public class Selectable : MonoBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    public enum Transition { None = 0, ColorTint = 1 }

    protected enum SelectionState { Normal = 0, Highlighted = 1, Pressed = 2, Selected = 3, Disabled = 4 }

    [SerializeField] private bool _interactable = true;
    [SerializeField] private ColorBlock _colors = ColorBlock.defaultColorBlock;
    /// <summary>
    /// The state Refresh last handled; -1 equals no real state, so the next comparison in Update
    /// sees a difference.
    /// </summary>
    private SelectionState _shown = (SelectionState)(-1);
    protected bool isPointerInside { get; private set; }
    protected bool isPointerDown { get; private set; }
    protected bool hasSelection { get; private set; }

    [SerializeField] private Transition _transition = Transition.ColorTint;
    /// <summary>How it shows its state: ColorTint (the default) tints its target graphic, None shows nothing.</summary>
    public Transition transition { get => _transition; set => _transition = value; }
    [SerializeField] private Graphic? _targetGraphic;
    /// <summary>The graphic tinted to show the state; the first graphic on its own object unless set.</summary>
    public Graphic? targetGraphic { get => _targetGraphic; set => _targetGraphic = value; }

    /// <summary>The tints of each state; a value type, so change a copy and assign it back (the tint is applied at
    /// once).</summary>
    public ColorBlock colors
    {
        // Returns a copy, since ColorBlock is a struct: to change one colour, edit the copy and
        // assign it back, which also applies it without a fade.
        get => _colors;
        set { _colors = value; Refresh(true); }
    }

    /// <summary>Whether it reacts to the pointer (true unless set); false shows the disabled tint and deselects it if
    /// it was selected. A canvas group above can switch interaction off too.</summary>
    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            // The flag is already stored, so a refresh caused by losing the selection sees the
            // control as disabled.
            if (!value && EventSystem.current?.currentSelectedGameObject == gameObject) EventSystem.current.SetSelectedGameObject(null);
            Refresh(false);
        }
    }

    /// <summary>The target graphic when it is an Image, otherwise nil; setting it sets the target graphic.</summary>
    public Image? image { get => targetGraphic as Image; set => targetGraphic = value; }

    /// <summary>Interactable, and not inside a canvas group that switches interaction off.</summary>
    public virtual bool IsInteractable()
    {
        if (!_interactable) return false;
        // Walks from this object up to the root. An enabled group that forbids interaction settles
        // it; one that allows it and ignores its parents ends the walk, so a blocking group
        // further up has no effect. Disabled groups are skipped.
        for (var t = transform; t is not null; t = t.parent)
        {
            if (t.gameObject.GetComponent<CanvasGroup>() is { isActiveAndEnabled: true } g)
            {
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) break;
            }
        }
        return true;
    }

    /// <summary>Whether it is enabled on an object active in the hierarchy.</summary>
    public bool IsActive() => isActiveAndEnabled;

    /// <summary>
    /// The first match wins, so the order is the priority: a selected control still shows as
    /// pressed while held, and a held one stays pressed when the pointer slides off, because only
    /// releasing clears that flag.
    /// </summary>
    protected SelectionState currentSelectionState =>
        !IsInteractable() ? SelectionState.Disabled
        : isPointerDown ? SelectionState.Pressed
        : hasSelection ? SelectionState.Selected
        : isPointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>
    /// Falls back to a graphic on the same object only when none was assigned.
    /// </summary>
    protected internal override void Awake() => targetGraphic ??= GetComponent<Graphic>();

    protected internal override void OnEnable() => Refresh(true);

    protected internal override void OnDisable()
    {
        // Clears the flags so the control does not come back pressed or highlighted when enabled
        // again.
        isPointerDown = isPointerInside = hasSelection = false;
        _shown = (SelectionState)(-1);
        // Returns the graphic to its untinted colour at once, as no state applies while disabled.
        if (transition == Transition.ColorTint && targetGraphic is not null && targetGraphic) targetGraphic.CrossFadeColor(Color.white, 0f, true, true);
    }

    protected internal override void Update()
    {
        // Canvas groups can change interaction without telling anyone.
        if (currentSelectionState != _shown) Refresh(false);
    }

    protected void Refresh(bool instant)
    {
        var state = currentSelectionState;
        // Recorded before the early return, so Update does not call Refresh every frame for a
        // control that has nothing to tint.
        _shown = state;
        if (transition != Transition.ColorTint || targetGraphic is null || !targetGraphic) return;
        var tint = state switch
        {
            SelectionState.Highlighted => _colors.highlightedColor,
            SelectionState.Pressed => _colors.pressedColor,
            SelectionState.Selected => _colors.selectedColor,
            SelectionState.Disabled => _colors.disabledColor,
            _ => _colors.normalColor,
        } * _colors.colorMultiplier;
        targetGraphic.CrossFadeColor(tint, instant ? 0f : _colors.fadeDuration, true, true);
    }

    /// <summary>Handles a press (left button only): selects it when interactable and shows the pressed tint. The event
    /// system calls it; scripts rarely do.</summary>
    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != InputButton.Left) return;
        // Only an interactable control takes the selection, but the press is recorded either way;
        // a disabled control still shows as disabled because that state is tested first.
        if (IsInteractable() && EventSystem.current is { } es) es.SetSelectedGameObject(gameObject, eventData);
        isPointerDown = true;
        Refresh(false);
    }

    /// <summary>Handles a release (left button only): ends the pressed tint. The event system calls it.</summary>
    public virtual void OnPointerUp(PointerEventData eventData)
    {
        // Releasing another button must not end a press made with the left one.
        if (eventData.button != InputButton.Left) return;
        isPointerDown = false;
        Refresh(false);
    }

    /// <summary>Handles the pointer coming over it: shows the highlighted tint. The event system calls it.</summary>
    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        isPointerInside = true;
        Refresh(false);
    }

    /// <summary>Handles the pointer leaving it: ends the highlighted tint. The event system calls it.</summary>
    public virtual void OnPointerExit(PointerEventData eventData)
    {
        isPointerInside = false;
        Refresh(false);
    }

    /// <summary>Handles becoming the selected object: shows the selected tint. The event system calls it.</summary>
    public virtual void OnSelect(BaseEventData eventData)
    {
        hasSelection = true;
        Refresh(false);
    }

    /// <summary>Handles losing the selection. The event system calls it.</summary>
    public virtual void OnDeselect(BaseEventData eventData)
    {
        hasSelection = false;
        Refresh(false);
    }

    /// <summary>Makes it the event system's selected object, when it is interactable and there is an event
    /// system.</summary>
    public virtual void Select()
    {
        // Only asks the event system; hasSelection changes when OnSelect arrives.
        if (EventSystem.current is { } es && IsInteractable()) es.SetSelectedGameObject(gameObject);
    }

    /// <summary>A screen point in <paramref name="rect"/>'s own units, seen through <paramref name="camera"/>.</summary>
    internal static bool ScreenToLocal(RectTransform rect, Vector2 screen, Camera? camera, out Vector2 local)
    {
        // With no camera, screen pixels are taken as world units. The result is false when the
        // rectangle's transform cannot be inverted.
        var world = camera is null ? screen : (Vector2)camera.ScreenToWorldPoint(new Vector3(screen.x, screen.y, 0f));
        return Affine2D.Of(rect).TryInvert(world, out local);
    }
}

/// <summary>A push button: clicking it while interactable calls <see cref="onClick"/>.</summary>
public class Button : Selectable, IPointerClickHandler
{
    /// <summary>The event a button raises on a click; add script functions with AddListener.</summary>
    public sealed class ButtonClickedEvent : EngineEvent { }

    /// <summary>Raised on every left click while the button is active and interactable; its listeners run in the order
    /// they were added.</summary>
    public ButtonClickedEvent onClick { get; set; } = new();

    /// <summary>Handles a click: raises <see cref="onClick"/> for the left button while the button is active and
    /// interactable. The event system calls it; calling it from a script clicks the button.</summary>
    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != InputButton.Left || !IsActive() || !IsInteractable()) return;
        onClick.Invoke();
    }
}

/// <summary>An on/off switch: a click flips <see cref="isOn"/>; its <see cref="graphic"/> (the check mark) shows while on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    public sealed class ToggleEvent : EngineEvent<bool> { }

    [SerializeField] private bool _isOn = true;
    [SerializeField] private ToggleGroup? _group;

    /// <summary>Raised with the new value each time isOn changes (not by SetIsOnWithoutNotify).</summary>
    public ToggleEvent onValueChanged { get; set; } = new();
    [SerializeField] private Graphic? _graphic;
    /// <summary>The check mark: faded in while on and out while off.</summary>
    public Graphic? graphic { get => _graphic; set => _graphic = value; }

    /// <summary>The group that keeps at most one of its toggles on; setting it joins that group (turning the others off
    /// when this one is on) and leaves the old one.</summary>
    public ToggleGroup? group
    {
        get => _group;
        set
        {
            // Leaves the old group before joining the new one. A toggle that arrives switched on
            // wins, and the others in the new group go off.
            _group?.Unregister(this);
            _group = value;
            _group?.Register(this);
            if (_isOn) _group?.NotifyOn(this);
        }
    }

    /// <summary>Whether it is on; setting a new value shows it on the graphic and raises onValueChanged. In a group
    /// that does not allow switching off, the only toggle on cannot be set off (the set is ignored).</summary>
    public bool isOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    /// <summary>Sets isOn as the property does, without raising onValueChanged.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        // Refuses to switch off the last toggle that is on, unless the group allows none.
        if (!value && _group is { allowSwitchOff: false } g && g.IsOnlyOn(this)) return;
        // Must be stored before NotifyOn. When B goes on while A is on, the group sets A off, and
        // A's own check passes only because B already counts as on; otherwise A would refuse and
        // both would stay on.
        _isOn = value;
        if (value) _group?.NotifyOn(this);
        ShowGraphic(false);
        if (notify) onValueChanged.Invoke(value);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        // A group set in a template never passed through the property setter, so it is joined
        // here; Register ignores repeats.
        _group?.Register(this);
        ShowGraphic(true);
    }

    private void ShowGraphic(bool instant)
    {
        // Having no check mark is allowed, and the toggle then works without one.
        if (graphic is null || !graphic) return;
        graphic.CrossFadeAlpha(_isOn ? 1f : 0f, instant ? 0f : colors.fadeDuration, true);
    }

    /// <summary>Handles a click: flips isOn for the left button while the toggle is active and interactable. The event
    /// system calls it.</summary>
    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != InputButton.Left || !IsActive() || !IsInteractable()) return;
        isOn = !isOn;
    }
}

/// <summary>Keeps at most one of its toggles on.</summary>
public class ToggleGroup : MonoBehaviour
{
    private readonly List<Toggle> _toggles = new();

    /// <summary>
    /// While false, the last toggle that is on cannot be switched off directly, only replaced by
    /// another.
    /// </summary>
    [SerializeField] private bool _allowSwitchOff;
    /// <summary>Whether all its toggles may be off at once (false unless set); when false, the toggle that is on stays
    /// on until another is turned on.</summary>
    public bool allowSwitchOff { get => _allowSwitchOff; set => _allowSwitchOff = value; }

    internal void Register(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void Unregister(Toggle t) => _toggles.Remove(t);
    /// <summary>
    /// Also true when none is on, so Toggle asks only about a toggle that is on.
    /// </summary>
    internal bool IsOnlyOn(Toggle t) => _toggles.All(o => o == t || !o.isOn);

    internal void NotifyOn(Toggle on)
    {
        // Loops over a copy because switching a toggle off runs its listeners, and one that
        // changes a toggle's group would alter the list during the loop.
        foreach (var t in _toggles.ToArray())
            if (t != on && t.isOn) t.isOn = false;
    }

    /// <summary>Whether any of its toggles is on.</summary>
    public bool AnyTogglesOn() => _toggles.Any(t => t.isOn);
}
