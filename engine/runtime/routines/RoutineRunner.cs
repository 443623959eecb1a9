/*
 * Drives enumerators through Advance, which calls MoveNext and hands the yielded value to Suspend
 * until that records a wait or the routine ends. The Resume methods, one per engine phase, test
 * the recorded waits and advance the routines that are ready; a routine waiting for another one is
 * instead advanced by Finish or StopAll when that one ends. A routine whose owner is destroyed or
 * inactive is ended, not paused. Finished routines stay in the list until the next Resume pass
 * sweeps them, while the owner's _routineCount counts only unfinished ones.
 */
using System.Collections;

namespace PivraEngine;

/// <summary>
/// Resumes routines. A yield of null, WaitForSeconds(Realtime), WaitForEndOfFrame or
/// WaitForFixedUpdate always waits at least until a later phase; a nested routine, a
/// <see cref="Coroutine"/>, an <see cref="AsyncOperation"/> or a <see cref="CustomYieldInstruction"/>
/// that is already finished lets the routine go on at once. Anything else waits one frame.
/// </summary>
internal sealed class RoutineRunner
{
    private readonly EngineHost _host;
    private readonly List<Coroutine> _routines = new();
    /// <summary>
    /// Number of fixed steps so far; for a FixedStep wait, _waitFrame holds a value of this counter
    /// and not a frame number.
    /// </summary>
    private long _fixedSteps;
    // Made once: a method group or a lambda reading fields would be a new delegate on every call.
    private readonly Func<Coroutine, bool> _readyAfterUpdate;
    private readonly Func<Coroutine, bool> _readyEndOfFrame;
    private readonly Func<Coroutine, bool> _readyAfterFixedStep;

    public RoutineRunner(EngineHost host)
    {
        _host = host;
        _readyAfterUpdate = ReadyAfterUpdate;
        // Here _waitFrame is the first frame allowed, hence the >=; the other frame tests use >
        // against the frame of the yield.
        _readyEndOfFrame = co => co._wait == RoutineWait.EndOfFrame && _host.FrameCount >= co._waitFrame;
        _readyAfterFixedStep = co => co._wait == RoutineWait.FixedStep && _fixedSteps > co._waitFrame;
    }

    public int Count => _routines.Count;

    public Coroutine Start(IEnumerator routine, MonoBehaviour owner)
    {
        var co = new Coroutine(routine, owner);
        owner._routineCount++;
        _routines.Add(co);
        // Runs the body up to its first lasting wait before Start returns, so the returned routine
        // can already be finished.
        Advance(co);
        return co;
    }

    public void Stop(Coroutine co) => Finish(co, resumeWaiters: true);

    public void Stop(MonoBehaviour owner, IEnumerator routine)
    {
        // A copy is walked because stopping a routine can resume its waiters, which may start
        // routines and so change the list.
        foreach (var co in _routines.ToArray())
            if (co._owner == owner && co._routine == routine) Stop(co);
    }

    public void StopByMethodName(MonoBehaviour owner, string methodName)
    {
        foreach (var co in _routines.ToArray())
            if (co._owner == owner && !co.isDone && IsFromMethod(co._routine, methodName)) Stop(co);
    }

    // Compiler-generated iterators are named "<Method>d__N".
    private static bool IsFromMethod(IEnumerator routine, string methodName) =>
        routine.GetType().Name.StartsWith("<" + methodName + ">", StringComparison.Ordinal);

    /// <summary>Ends every routine of the component first, then lets routines of other components
    /// that waited for one of them go on.</summary>
    public void StopAll(MonoBehaviour owner)
    {
        if (owner._routineCount == 0) return;
        var stopped = new List<Coroutine>();
        foreach (var co in _routines.ToArray())
            if (co._owner == owner && !co.isDone)
            {
                // Taken before Finish, which clears the list.
                var waiters = co._waiters;
                Finish(co, resumeWaiters: false);
                if (waiters is not null) stopped.AddRange(waiters.Where(w => w._waitOn == co));
            }
        foreach (var w in stopped)
        {
            // A waiter on the same component was itself ended in the loop above and must not run
            // again.
            if (w.isDone || w._wait != RoutineWait.Routine) continue;
            if (w._nested is { isDone: true }) w._nested = null;
            Advance(w);
        }
    }

    /// <summary>Resumes what waits for a frame, for seconds, for an operation or for a condition.</summary>
    public void ResumeAfterUpdate() => Resume(_readyAfterUpdate);

    public void ResumeEndOfFrame() => Resume(_readyEndOfFrame);

    public void ResumeAfterFixedStep()
    {
        _fixedSteps++;
        Resume(_readyAfterFixedStep);
    }

    private bool ReadyAfterUpdate(Coroutine co)
    {
        var frame = _host.FrameCount;
        switch (co._wait)
        {
            case RoutineWait.NextFrame:
                return frame > co._waitFrame;
            case RoutineWait.Seconds:
                return frame > co._waitFrame && _host.Clock.Time >= co._waitUntil;
            case RoutineWait.RealSeconds:
                return frame > co._waitFrame && _host.Clock.UnscaledTime >= co._waitUntil;
            case RoutineWait.Operation:
                // There is no frame test, so an operation that completes later in the frame of the
                // yield can resume the routine in that same frame.
                return ((AsyncOperation)co._waitOn!).isDone;
            case RoutineWait.Condition:
                try
                {
                    return frame > co._waitFrame && !((CustomYieldInstruction)co._waitOn!).keepWaiting;
                }
                catch (Exception e)
                {
                    Debug.LogException(e, co._owner);
                    Finish(co, resumeWaiters: true);
                    return false;
                }
            default:
                return false;
        }
    }

    private void Resume(Func<Coroutine, bool> ready)
    {
        // Routines started meanwhile are appended and wait at least for the next phase.
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var co = _routines[i];
            if (co.isDone) continue;
            if (!OwnerCanRun(co)) { Finish(co, resumeWaiters: true); continue; }
            if (ready(co)) Advance(co);
        }
        _routines.RemoveAll(co => co.isDone);
    }

    private static bool OwnerCanRun(Coroutine co) =>
        !co._owner._destroyed && co._owner._gameObject is { _activeInHierarchy: true };

    private void Advance(Coroutine co)
    {
        while (!co.isDone)
        {
            if (!OwnerCanRun(co)) { Finish(co, resumeWaiters: true); return; }
            co._wait = RoutineWait.Running;
            bool more;
            try
            {
                more = co._routine.MoveNext();
            }
            catch (Exception e)
            {
                Debug.LogException(e, co._owner);
                Finish(co, resumeWaiters: true);
                return;
            }
            // The body may have stopped itself during MoveNext; going on to Suspend would
            // overwrite Finished and revive it.
            if (co.isDone) return;
            if (!more) { Finish(co, resumeWaiters: true); return; }
            if (Suspend(co, co._routine.Current)) return;
        }
    }

    /// <summary>Records what the routine waits for; false when it may go on at once.</summary>
    private bool Suspend(Coroutine co, object? yielded)
    {
        var frame = _host.FrameCount;
        co._waitOn = null;
        switch (yielded)
        {
            case null:
                co._wait = RoutineWait.NextFrame;
                co._waitFrame = frame;
                return true;
            case WaitForSeconds w:
                co._wait = RoutineWait.Seconds;
                co._waitFrame = frame;
                // Yielding 0.5 seconds at time 2.0 in frame 10 stores 2.5, met in the first frame
                // after 10 whose time reaches it; with zero seconds only the frame test holds the
                // routine back.
                co._waitUntil = _host.Clock.Time + w.seconds;
                return true;
            case WaitForSecondsRealtime w:
                co._wait = RoutineWait.RealSeconds;
                co._waitFrame = frame;
                co._waitUntil = _host.Clock.UnscaledTime + w.waitTime;
                return true;
            case WaitForEndOfFrame:
                co._wait = RoutineWait.EndOfFrame;
                // A yield in frame 7 during one of these phases waits for frame 8, from any other
                // phase for frame 7. This keeps a routine that was resumed during the end-of-frame
                // pass from running again in it.
                co._waitFrame = _host.Phase is FramePhase.Idle or FramePhase.EndOfFrame or FramePhase.Cleanup ? frame + 1 : frame;
                return true;
            case WaitForFixedUpdate:
                co._wait = RoutineWait.FixedStep;
                // The counter is raised before the test, so a wait stored at 4 is met when the
                // next step makes it 5.
                co._waitFrame = _fixedSteps;
                return true;
            case Coroutine other:
                if (other.isDone) return false;
                WaitFor(co, other);
                return true;
            case AsyncOperation op:
                if (op.isDone) return false;
                co._wait = RoutineWait.Operation;
                co._waitOn = op;
                return true;
            // Comes before the IEnumerator case because this type implements that interface too
            // and would otherwise run as a nested routine. Polling it here lets a condition
            // already met cost no frame.
            case CustomYieldInstruction condition:
                bool keepWaiting;
                try { keepWaiting = condition.keepWaiting; }
                catch (Exception e)
                {
                    Debug.LogException(e, co._owner);
                    Finish(co, resumeWaiters: true);
                    return true;
                }
                if (!keepWaiting) return false;
                co._wait = RoutineWait.Condition;
                co._waitFrame = frame;
                co._waitOn = condition;
                return true;
            case IEnumerator nested:
                var child = new Coroutine(nested, co._owner);
                co._owner._routineCount++;
                _routines.Add(child);
                // Set before the child runs, so that stopping co from inside the child also stops
                // the child. As co is not yet among the child's waiters, a child that ends at once
                // lets it go on through the false returned below, not through Finish.
                co._nested = child;
                Advance(child);
                if (child.isDone)
                {
                    co._nested = null;
                    return false;
                }
                WaitFor(co, child);
                return true;
            default:
                co._wait = RoutineWait.NextFrame;
                co._waitFrame = frame;
                return true;
        }
    }

    /// <summary>
    /// Links both ways: _waitOn names the awaited routine, _waiters lists whom to wake. A waiter
    /// that is stopped stays in that list, so Finish checks its state before waking it.
    /// </summary>
    private static void WaitFor(Coroutine co, Coroutine other)
    {
        co._wait = RoutineWait.Routine;
        co._waitOn = other;
        (other._waiters ??= new List<Coroutine>()).Add(co);
    }

    /// <summary>
    /// Ends a routine once; a repeated call returns at the first test, which keeps _routineCount
    /// balanced. With resumeWaiters false the caller must have taken the waiters beforehand, as the
    /// list is cleared either way.
    /// </summary>
    private void Finish(Coroutine co, bool resumeWaiters)
    {
        if (co.isDone) return;
        // Set before the nested routine is stopped: co is among that one's waiters and would be
        // advanced again if it did not look finished.
        co._wait = RoutineWait.Finished;
        co._waitOn = null;
        co._owner._routineCount--;
        if (co._nested is { } nested)
        {
            co._nested = null;
            Stop(nested);
        }
        var waiters = co._waiters;
        co._waiters = null;
        if (!resumeWaiters || waiters is null) return;
        foreach (var w in waiters)
        {
            if (w.isDone || w._wait != RoutineWait.Routine || w._waitOn != co) continue;
            if (w._nested == co) w._nested = null;
            // Runs the waiter inside this call: if A waits for B and B for C, the end of C resumes
            // B, and if B then ends, A goes on in the same pass.
            Advance(w);
        }
    }
}
