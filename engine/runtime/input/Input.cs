/*
 * Forwards each script query to the InputState of the current host, looked up anew on every call.
 * Key, pointer and touch answers change only when that state begins a frame, so repeated queries
 * within one frame agree.
 */
namespace PivraEngine;

/// <summary>The current host's input for this frame.</summary>
public static class Input
{
    private static InputState State => EngineHost.Current.Input;

    public static bool GetKey(KeyCode key) => State.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => State.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => State.GetKeyUp(key);
    public static bool anyKey => State.anyKey;
    public static bool anyKeyDown => State.anyKeyDown;
    public static Vector3 mousePosition => State.mousePosition;
    public static Vector2 mouseScrollDelta => State.mouseScrollDelta;
    /// <summary>
    /// Accepts buttons 0, 1 and 2; another number throws ArgumentOutOfRangeException.
    /// </summary>
    public static bool GetMouseButton(int button) => State.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);
    public static int touchCount => State.touchCount;
    /// <summary>
    /// The index runs from 0 to touchCount - 1 in order of finger id; it is not the finger id
    /// itself.
    /// </summary>
    public static Touch GetTouch(int index) => State.GetTouch(index);
    public static Touch[] touches => State.touches;
    public static string inputString => State.inputString;
    public static bool touchSupported => false;
    public static bool mousePresent => true;

    /// <summary>When off, only the first touch is reported.</summary>
    public static bool multiTouchEnabled
    {
        get => State.multiTouchEnabled;
        // Takes effect when the next frame builds its touch list.
        set => State.multiTouchEnabled = value;
    }
}
