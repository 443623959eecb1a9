namespace PivraEngine.EventSystems;

/// <summary>What every event carries: whether a handler used it up.</summary>
public class BaseEventData
{
    /// <summary>An unused event of <paramref name="eventSystem"/> (may be nil).</summary>
    public BaseEventData(EventSystem? eventSystem) => this.eventSystem = eventSystem;

    /// <summary>The event system the event belongs to, or nil.</summary>
    public EventSystem? eventSystem { get; }

    /// <summary>True once a handler called <see cref="Use"/>.</summary>
    public bool used { get; private set; }

    /// <summary>Marks the event as used up.</summary>
    public void Use() => used = true;

    /// <summary>Marks the event as not used.</summary>
    public void Reset() => used = false;

    /// <summary>The event system's selected object; setting it selects another (nil for none). Nil without an event system.</summary>
    public GameObject? selectedObject
    {
        get => eventSystem?.currentSelectedGameObject;
        set => eventSystem?.SetSelectedGameObject(value, this);
    }
}

/// <summary>One hit of a pointer raycast: the object, the camera it was seen through (none for an
/// overlay canvas) and where.</summary>
public struct RaycastResult
{
    /// <summary>The object hit.</summary>
    public GameObject? gameObject;
    /// <summary>The camera it was seen through; nil for an overlay canvas.</summary>
    public Camera? eventCamera;
    /// <summary>For a 2D collider: its distance from the camera along z, in world units; 0 for canvas graphics.</summary>
    public float distance;
    /// <summary>Its place among the hits of one raycast, 0 for the top one.</summary>
    public int index;
    /// <summary>For a canvas graphic: its drawing order in its canvas, later drawn is higher.</summary>
    public int depth;
    /// <summary>For a 2D collider: the sorting layer id of its renderer (0 without one).</summary>
    public int sortingLayer;
    /// <summary>For a 2D collider: the sorting order of its renderer (0 without one).</summary>
    public int sortingOrder;
    /// <summary>The point hit, in world space.</summary>
    public Vector3 worldPosition;
    /// <summary>The screen point raycast, in pixels.</summary>
    public Vector2 screenPosition;

    /// <summary>True when something was hit.</summary>
    public readonly bool isValid => gameObject is not null;

    /// <summary>Empties the hit: nothing, no camera, all zero.</summary>
    public void Clear() => this = default;

    /// <summary>The object's name and its camera's name, for logs.</summary>
    public override readonly string ToString() => $"{gameObject?.name ?? "nothing"} through {eventCamera?.name ?? "the overlay"}";
}

public enum InputButton { Left = 0, Right = 1, Middle = 2 }

/// <summary>A pointer's event record: where it is and was pressed, what it entered, pressed and drags.</summary>
public class PointerEventData : BaseEventData
{
    /// <summary>A fresh record of <paramref name="eventSystem"/> (may be nil), nothing pressed or entered.</summary>
    public PointerEventData(EventSystem? eventSystem) : base(eventSystem) { }

    /// <summary>-1 for the left mouse button, the finger id for touches.</summary>
    public int pointerId { get; set; }
    /// <summary>Where the pointer is, in screen pixels.</summary>
    public Vector2 position { get; set; }
    /// <summary>How far it moved since the last frame, in screen pixels; zero on a press.</summary>
    public Vector2 delta { get; set; }
    /// <summary>Where the last press began, in screen pixels.</summary>
    public Vector2 pressPosition { get; set; }
    /// <summary>The mouse wheel's scroll of this frame.</summary>
    public Vector2 scrollDelta { get; set; }
    /// <summary>The object the pointer is over, or nil.</summary>
    public GameObject? pointerEnter { get; set; }
    /// <summary>The object that took the press (a down or click handler), or nil.</summary>
    public GameObject? pointerPress { get; set; }
    /// <summary>The object that took the last press, kept after the release.</summary>
    public GameObject? lastPress { get; internal set; }
    /// <summary>The object under the pointer when it was pressed, whether or not it handles it; nil after the release.</summary>
    public GameObject? rawPointerPress { get; set; }
    /// <summary>The object being dragged, or nil.</summary>
    public GameObject? pointerDrag { get; set; }
    /// <summary>The top hit under the pointer now.</summary>
    public RaycastResult pointerCurrentRaycast { get; set; }
    /// <summary>The top hit where the press began.</summary>
    public RaycastResult pointerPressRaycast { get; set; }
    /// <summary>The objects the pointer is over, each up the hierarchy from the top hit.</summary>
    public List<GameObject> hovered { get; } = new();
    /// <summary>True from a press until the release or the start of a drag: a release then clicks.</summary>
    public bool eligibleForClick { get; set; }
    /// <summary>Presses on the same object each less than 0.3 seconds after the last: 1, 2 for a double click, and so on.</summary>
    public int clickCount { get; set; }
    /// <summary>When the last press came, in unscaled seconds since start.</summary>
    public float clickTime { get; set; }
    /// <summary>Whether a drag waits for the pointer to move <see cref="EventSystem.pixelDragThreshold"/> pixels (true); a slider sets it false to drag at once.</summary>
    public bool useDragThreshold { get; set; } = true;
    /// <summary>True while a drag is under way.</summary>
    public bool dragging { get; set; }
    /// <summary>The mouse button: 0 left, 1 right, 2 middle.</summary>
    public InputButton button { get; set; }

    /// <summary>The camera of the object under the pointer (none over an overlay canvas).</summary>
    public Camera? enterEventCamera => pointerCurrentRaycast.eventCamera;

    /// <summary>The camera of the object the press began on.</summary>
    public Camera? pressEventCamera => pointerPressRaycast.eventCamera;

    /// <summary>True when the pointer moved this frame.</summary>
    public bool IsPointerMoving() => delta.sqrMagnitude > 0f;

    /// <summary>True when the wheel scrolled this frame.</summary>
    public bool IsScrolling() => scrollDelta.sqrMagnitude > 0f;

    /// <summary>The pointer, its position and movement and what it presses and drags, for logs.</summary>
    public override string ToString() =>
        $"pointer {pointerId} at {position} delta {delta} press {pointerPress?.name} drag {pointerDrag?.name} dragging {dragging}";
}
