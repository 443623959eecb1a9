using PivraEngine;
using PivraLua;

namespace PivraToolkit;

/// <summary>
/// The scripts' way to the pointer callbacks of one object: each write-only property finds the
/// matching <see cref="BaseEventListener"/> on the same object (adding it when there is none) and
/// gives it the function, replacing the one it had. Assigning nil leaves the callback without a
/// function, so its events are ignored.
/// </summary>
public sealed class PointerEventListener : MonoBehaviour
{
    /// <summary>The function called (transform, event data) on a click that is not the end of a drag, while the object's control (if any) is enabled and interactable; nil removes it.</summary>
    public LuaFunction? onClick { set => Assign<OnClickFunc>(value); }
    /// <summary>The function called (transform, event data) on a pointer press; nil removes it.</summary>
    public LuaFunction? onDown { set => Assign<OnDownFunc>(value); }
    /// <summary>The function called (transform, event data) on a pointer release; nil removes it.</summary>
    public LuaFunction? onUp { set => Assign<OnUpFunc>(value); }
    /// <summary>The function called (transform, event data) when the pointer leaves the object; nil removes it.</summary>
    public LuaFunction? onExit { set => Assign<OnExitFunc>(value); }
    /// <summary>The function called (transform, event data) on every drag step; nil removes it.</summary>
    public LuaFunction? onDrag { set => Assign<OnDragFunc>(value); }
    /// <summary>The function called (transform, event data) when a drag begins; nil removes it.</summary>
    public LuaFunction? onBeginDrag { set => Assign<OnBeginDragFunc>(value); }
    /// <summary>The function called (transform, event data) when a drag ends; nil removes it.</summary>
    public LuaFunction? onEndDrag { set => Assign<OnEndDragFunc>(value); }
    /// <summary>The function called (transform, event data) on every drag step, after the object has been moved along with the pointer; nil removes it.</summary>
    public LuaFunction? onMove { set => Assign<OnMoveFunc>(value); }

    /// <summary>The listener of this object's <paramref name="go"/>, added when there is none.</summary>
    internal static PointerEventListener Get(GameObject go) => Components.GetOrAdd<PointerEventListener>(go);

    /// <summary>Gives the callback component <typeparamref name="T"/> its function; it is added first
    /// when missing, unless the function is nil and <paramref name="addMissing"/> is false.</summary>
    internal T? Assign<T>(LuaFunction? func, bool addMissing = false) where T : BaseEventListener
    {
        var listener = GetComponent<T>();
        if (listener is null)
        {
            if (func is null && !addMissing) return null;
            listener = gameObject.AddComponent<T>();
        }
        var old = listener.func;
        listener.func = func;
        if (old is not null && !ReferenceEquals(old, func)) old.Dispose();
        return listener;
    }
}
