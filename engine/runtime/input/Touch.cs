namespace PivraEngine;

/// <summary>Where a touch is in its life: down this frame (Began), moved since the last frame (Moved), held still
/// (Stationary), lifted this frame (Ended), or taken by the system (Canceled).</summary>
public enum TouchPhase { Began = 0, Moved = 1, Stationary = 2, Ended = 3, Canceled = 4 }

/// <summary>One pointer's state in this frame.</summary>
public struct Touch
{
    /// <summary>The touch's number, the same in every frame while it lasts; the mouse (pointer 0) is no
    /// touch.</summary>
    public int fingerId { get; set; }
    /// <summary>Where the touch is, in screen pixels from the bottom-left corner.</summary>
    public Vector2 position { get; set; }
    /// <summary>How far it moved since the last frame, in screen pixels.</summary>
    public Vector2 deltaPosition { get; set; }
    /// <summary>Where the touch is in its life this frame.</summary>
    public TouchPhase phase { get; set; }
    /// <summary>How many taps in a row this touch makes; always 1 here.</summary>
    public int tapCount { get; set; }
}
