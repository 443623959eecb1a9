/*
 * Holds plain per-frame data about pointers: a mutable struct, so changing one copy leaves other
 * copies as they were.
 */
namespace PivraEngine;

public enum TouchPhase { Began = 0, Moved = 1, Stationary = 2, Ended = 3, Canceled = 4 }

/// <summary>One pointer's state in this frame.</summary>
public struct Touch
{
    public int fingerId { get; set; }
    public Vector2 position { get; set; }
    public Vector2 deltaPosition { get; set; }
    public TouchPhase phase { get; set; }
    public int tapCount { get; set; }
}
