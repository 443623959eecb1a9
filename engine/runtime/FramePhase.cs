namespace PivraEngine;

/// <summary>Where the engine host is within <see cref="EngineHost.Step"/>.</summary>
public enum FramePhase
{
    Idle,
    Input,
    FixedSteps,
    Update,
    Routines,
    LateUpdate,
    Drawing,
    EndOfFrame,
    Cleanup,
}
