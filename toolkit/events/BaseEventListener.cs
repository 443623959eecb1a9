using PivraEngine;
using PivraEngine.EventSystems;
using PivraEngine.UI;
using PivraLua;

namespace PivraToolkit;

/// <summary>
/// A pointer callback on one object: the script function in <see cref="func"/> hears the event as
/// func(transform, eventData). Each subclass answers one engine event. A script error in func is
/// reported by the protected call and ends nothing: the engine's dispatch goes on.
/// </summary>
public abstract class BaseEventListener : MonoBehaviour
{
    public LuaFunction? func;

    /// <summary>Calls <see cref="func"/> while it is set and not released.</summary>
    protected void Call(PointerEventData eventData)
    {
        if (func is null || func.IsDisposed) return;
        func.Invoke(transform, eventData);
    }
}

/// <summary>Pointer click, heard only when it does not end a drag and the object's selectable control (if any) is enabled and interactable.</summary>
public sealed class OnClickFunc : BaseEventListener, IPointerClickHandler
{
    public Selectable? selectable;

    protected override void Awake() => selectable = GetComponent<Selectable>();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (Passes(eventData)) Call(eventData);
    }

    private bool Passes(PointerEventData eventData)
    {
        if (eventData.dragging) return false;
        // a control destroyed since counts as none
        if (selectable is null || !selectable) return true;
        return selectable.enabled && selectable.IsInteractable();
    }
}

public sealed class OnDownFunc : BaseEventListener, IPointerDownHandler
{
    public void OnPointerDown(PointerEventData eventData) => Call(eventData);
}

public sealed class OnUpFunc : BaseEventListener, IPointerUpHandler
{
    public void OnPointerUp(PointerEventData eventData) => Call(eventData);
}

public sealed class OnExitFunc : BaseEventListener, IPointerExitHandler
{
    public void OnPointerExit(PointerEventData eventData) => Call(eventData);
}

public sealed class OnDragFunc : BaseEventListener, IDragHandler
{
    public void OnDrag(PointerEventData eventData) => Call(eventData);
}

/// <summary>Drag begin; it takes the drag steps too (a drag only begins on an object that takes them) and ignores them.</summary>
public sealed class OnBeginDragFunc : BaseEventListener, IBeginDragHandler, IDragHandler
{
    public void OnBeginDrag(PointerEventData eventData) => Call(eventData);

    public void OnDrag(PointerEventData eventData) { }
}

/// <summary>Drag end; like <see cref="OnBeginDragFunc"/> it takes the drag steps so that the drag exists.</summary>
public sealed class OnEndDragFunc : BaseEventListener, IEndDragHandler, IDragHandler
{
    public void OnEndDrag(PointerEventData eventData) => Call(eventData);

    public void OnDrag(PointerEventData eventData) { }
}

/// <summary>
/// Drags its object along with the pointer, then calls <see cref="BaseEventListener.func"/>. Each step
/// moves the object by the world distance between the previous and the current pointer position,
/// both taken at depth 0 of the camera that was current at the press, so the object keeps the offset
/// it had from the pointer when the drag began. UI drawn without a camera (an overlay canvas) lives
/// in screen pixels, so there the object moves by the pointer's screen delta.
/// </summary>
public sealed class OnMoveFunc : BaseEventListener, IDragHandler
{
    public void OnDrag(PointerEventData eventData)
    {
        transform.position += WorldStep(eventData);
        Call(eventData);
    }

    internal static Vector3 WorldStep(PointerEventData eventData)
    {
        var camera = eventData.pressEventCamera;
        var current = eventData.position;
        var previous = current - eventData.delta;
        if (camera is null || !camera) return new Vector3(eventData.delta.x, eventData.delta.y, 0f);
        return camera.ScreenToWorldPoint(new Vector3(current.x, current.y, 0f))
            - camera.ScreenToWorldPoint(new Vector3(previous.x, previous.y, 0f));
    }
}
