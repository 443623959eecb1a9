using PivraEngine;
using PivraEngine.EventSystems;

namespace PivraToolkit;

/// <summary>
/// Pointer callbacks that hear only the scene object: each field the script set is called with the
/// object carrying this component, on click, down, up, enter, exit and every drag step, unfiltered.
/// </summary>
public sealed class TouchTriggerUtility : MonoBehaviour,
    IPointerClickHandler, IDragHandler, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>A pointer callback: the object that carries the component.</summary>
    public delegate void VoidDelegate(GameObject go);

    /// <summary>Called on a pointer click on the object; nil for none.</summary>
    public VoidDelegate? onClick;
    /// <summary>Called on a pointer press on the object; nil for none.</summary>
    public VoidDelegate? onDown;
    /// <summary>Called on a pointer release; nil for none.</summary>
    public VoidDelegate? onUp;
    /// <summary>Called on the pointer moving onto the object; nil for none.</summary>
    public VoidDelegate? onEnter;
    /// <summary>Called on the pointer leaving the object; nil for none.</summary>
    public VoidDelegate? onExit;
    /// <summary>Called on every step of a drag; nil for none.</summary>
    public VoidDelegate? onDrag;

    /// <summary>The component on <paramref name="trans"/>'s object, added when there is none.</summary>
    public static TouchTriggerUtility Get(Transform trans) =>
        Components.GetOrAdd<TouchTriggerUtility>((trans ?? throw new ArgumentNullException(nameof(trans))).gameObject);

    // the event record is not read, so a script may call these directly with nil
    /// <summary>Calls <see cref="onClick"/> as the event system does; the event record is not read and may be nil.</summary>
    public void OnPointerClick(PointerEventData? eventData) => onClick?.Invoke(gameObject);
    /// <summary>Calls <see cref="onDrag"/> as the event system does; the event record is not read and may be nil.</summary>
    public void OnDrag(PointerEventData? eventData) => onDrag?.Invoke(gameObject);
    /// <summary>Calls <see cref="onDown"/> as the event system does; the event record is not read and may be nil.</summary>
    public void OnPointerDown(PointerEventData? eventData) => onDown?.Invoke(gameObject);
    /// <summary>Calls <see cref="onUp"/> as the event system does; the event record is not read and may be nil.</summary>
    public void OnPointerUp(PointerEventData? eventData) => onUp?.Invoke(gameObject);
    /// <summary>Calls <see cref="onEnter"/> as the event system does; the event record is not read and may be nil.</summary>
    public void OnPointerEnter(PointerEventData? eventData) => onEnter?.Invoke(gameObject);
    /// <summary>Calls <see cref="onExit"/> as the event system does; the event record is not read and may be nil.</summary>
    public void OnPointerExit(PointerEventData? eventData) => onExit?.Invoke(gameObject);
}
