using System.Collections;

namespace PivraEngine;

internal enum RoutineWait
{
    Running,
    NextFrame,
    Seconds,
    RealSeconds,
    EndOfFrame,
    FixedStep,
    Operation,
    Condition,
    Routine,
    Finished,
}

/// <summary>A started routine; yield it from another routine to wait until it has finished
/// (ended, failed or stopped: a routine waiting for a stopped one goes on).</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly IEnumerator _routine;
    internal readonly MonoBehaviour _owner;
    internal RoutineWait _wait;
    internal long _waitFrame;
    internal double _waitUntil;
    internal object? _waitOn;
    /// <summary>A nested routine this one yielded as a plain enumerator: it is stopped with this one.</summary>
    internal Coroutine? _nested;
    internal List<Coroutine>? _waiters;

    internal Coroutine(IEnumerator routine, MonoBehaviour owner)
    {
        _routine = routine;
        _owner = owner;
    }

    internal static Coroutine Finished(IEnumerator routine, MonoBehaviour owner) =>
        new(routine, owner) { _wait = RoutineWait.Finished };

    /// <summary>True once the routine has ended, failed or been stopped.</summary>
    public bool isDone => _wait == RoutineWait.Finished;

    /// <summary>The component the routine runs on.</summary>
    public MonoBehaviour owner => _owner;
}
