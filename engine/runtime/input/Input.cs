namespace PivraEngine;

/// <summary>The current host's input for this frame.</summary>
public static class Input
{
    private static InputState State => EngineHost.Current.Input;

    /// <summary>True while the key is held.</summary>
    public static bool GetKey(KeyCode key) => State.GetKey(key);
    /// <summary>True in the frame the key went down.</summary>
    public static bool GetKeyDown(KeyCode key) => State.GetKeyDown(key);
    /// <summary>True in the frame the key was released.</summary>
    public static bool GetKeyUp(KeyCode key) => State.GetKeyUp(key);
    /// <summary>True while any key or mouse button is held.</summary>
    public static bool anyKey => State.anyKey;
    /// <summary>True in a frame where any key or mouse button went down.</summary>
    public static bool anyKeyDown => State.anyKeyDown;
    /// <summary>The mouse position in screen pixels (z 0).</summary>
    public static Vector3 mousePosition => State.mousePosition;
    /// <summary>The mouse wheel's scroll of this frame; y is the usual wheel.</summary>
    public static Vector2 mouseScrollDelta => State.mouseScrollDelta;
    /// <summary>True while the mouse button is held: 0 left, 1 right, 2 middle.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="button"/> is not 0, 1 or 2.</exception>
    public static bool GetMouseButton(int button) => State.GetMouseButton(button);
    /// <summary>True in the frame the mouse button (0 left, 1 right, 2 middle) went down.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="button"/> is not 0, 1 or 2.</exception>
    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);
    /// <summary>True in the frame the mouse button (0 left, 1 right, 2 middle) was released.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="button"/> is not 0, 1 or 2.</exception>
    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);
    /// <summary>The touches of this frame (0 on the desktop's mouse).</summary>
    public static int touchCount => State.touchCount;
    /// <summary>Touch <paramref name="index"/> of this frame, counted from 0.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="index"/> is not below <see cref="touchCount"/>.</exception>
    public static Touch GetTouch(int index) => State.GetTouch(index);
    /// <summary>A copy of this frame's touches.</summary>
    public static Touch[] touches => State.touches;
    /// <summary>The characters typed this frame.</summary>
    public static string inputString => State.inputString;
    /// <summary>False: this program runs without a touch screen.</summary>
    public static bool touchSupported => false;
    /// <summary>True: there is always a mouse.</summary>
    public static bool mousePresent => true;

    /// <summary>When off, only the first touch is reported.</summary>
    public static bool multiTouchEnabled
    {
        get => State.multiTouchEnabled;
        // Takes effect when the next frame builds its touch list.
        set => State.multiTouchEnabled = value;
    }
}
