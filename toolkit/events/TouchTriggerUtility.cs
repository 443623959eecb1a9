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
    public delegate void VoidDelegate(GameObject go);

    public VoidDelegate? onClick;
    public VoidDelegate? onDown;
    public VoidDelegate? onUp;
    public VoidDelegate? onEnter;
    public VoidDelegate? onExit;
    public VoidDelegate? onDrag;

    /// <summary>The component on <paramref name="trans"/>'s object, added when there is none.</summary>
    public static TouchTriggerUtility Get(Transform trans) =>
        Components.GetOrAdd<TouchTriggerUtility>((trans ?? throw new ArgumentNullException(nameof(trans))).gameObject);

    // the event record is not read, so a script may call these directly with nil
    public void OnPointerClick(PointerEventData? eventData) => onClick?.Invoke(gameObject);
    public void OnDrag(PointerEventData? eventData) => onDrag?.Invoke(gameObject);
    public void OnPointerDown(PointerEventData? eventData) => onDown?.Invoke(gameObject);
    public void OnPointerUp(PointerEventData? eventData) => onUp?.Invoke(gameObject);
    public void OnPointerEnter(PointerEventData? eventData) => onEnter?.Invoke(gameObject);
    public void OnPointerExit(PointerEventData? eventData) => onExit?.Invoke(gameObject);
}
