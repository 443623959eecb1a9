namespace PivraEngine.EventSystems;

/// <summary>What every event carries: whether a handler used it up.</summary>
public class BaseEventData
{
    public BaseEventData(EventSystem? eventSystem) => this.eventSystem = eventSystem;

    public EventSystem? eventSystem { get; }

    public bool used { get; private set; }

    public void Use() => used = true;

    public void Reset() => used = false;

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
    public GameObject? gameObject;
    public Camera? eventCamera;
    public float distance;
    public int index;
    public int depth;
    public int sortingLayer;
    public int sortingOrder;
    public Vector3 worldPosition;
    public Vector2 screenPosition;

    public readonly bool isValid => gameObject is not null;

    public void Clear() => this = default;

    public override readonly string ToString() => $"{gameObject?.name ?? "nothing"} through {eventCamera?.name ?? "the overlay"}";
}

public enum InputButton { Left = 0, Right = 1, Middle = 2 }

/// <summary>A pointer's event record: where it is and was pressed, what it entered, pressed and drags.</summary>
public class PointerEventData : BaseEventData
{
    public PointerEventData(EventSystem? eventSystem) : base(eventSystem) { }

    /// <summary>-1 for the left mouse button, the finger id for touches.</summary>
    public int pointerId { get; set; }
    public Vector2 position { get; set; }
    public Vector2 delta { get; set; }
    public Vector2 pressPosition { get; set; }
    public Vector2 scrollDelta { get; set; }
    public GameObject? pointerEnter { get; set; }
    public GameObject? pointerPress { get; set; }
    public GameObject? lastPress { get; internal set; }
    public GameObject? rawPointerPress { get; set; }
    public GameObject? pointerDrag { get; set; }
    public RaycastResult pointerCurrentRaycast { get; set; }
    public RaycastResult pointerPressRaycast { get; set; }
    public List<GameObject> hovered { get; } = new();
    public bool eligibleForClick { get; set; }
    public int clickCount { get; set; }
    public float clickTime { get; set; }
    public bool useDragThreshold { get; set; } = true;
    public bool dragging { get; set; }
    public InputButton button { get; set; }

    /// <summary>The camera of the object under the pointer (none over an overlay canvas).</summary>
    public Camera? enterEventCamera => pointerCurrentRaycast.eventCamera;

    /// <summary>The camera of the object the press began on.</summary>
    public Camera? pressEventCamera => pointerPressRaycast.eventCamera;

    public bool IsPointerMoving() => delta.sqrMagnitude > 0f;

    public bool IsScrolling() => scrollDelta.sqrMagnitude > 0f;

    public override string ToString() =>
        $"pointer {pointerId} at {position} delta {delta} press {pointerPress?.name} drag {pointerDrag?.name} dragging {dragging}";
}
