using System.Collections;

namespace PivraEngine;

/// <summary>Base of the objects a routine yields to wait for something.</summary>
public abstract class YieldInstruction { }

/// <summary>Resumes the routine once this many seconds of scaled time have passed (never in the same frame).</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    /// <summary>A wait of <paramref name="seconds"/> seconds of scaled time (0 or less: the next frame).</summary>
    public WaitForSeconds(float seconds) { this.seconds = seconds; }
    /// <summary>The seconds of scaled time to wait.</summary>
    public float seconds { get; }
}

/// <summary>Resumes the routine once this many seconds of unscaled time have passed (never in the same frame).</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    /// <summary>A wait of <paramref name="time"/> seconds of unscaled time, not slowed or stopped by
    /// Time.timeScale.</summary>
    public WaitForSecondsRealtime(float time) { waitTime = time; }
    /// <summary>The seconds of unscaled time to wait.</summary>
    public float waitTime { get; set; }
}

/// <summary>Resumes the routine at the end of the frame, after drawing.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction { }

/// <summary>Resumes the routine after the next fixed step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction { }

/// <summary>A wait defined by a condition the engine polls once per frame, after updates.</summary>
public abstract class CustomYieldInstruction : IEnumerator
{
    /// <summary>True while the routine should keep waiting.</summary>
    public abstract bool keepWaiting { get; }

    /// <summary>Always nil: the wait yields nothing of its own.</summary>
    public object? Current => null;
    /// <summary>Whether the routine should keep waiting (the value of keepWaiting); the engine calls it once a
    /// frame.</summary>
    public bool MoveNext() => keepWaiting;
    /// <summary>Does nothing unless a derived wait restarts itself.</summary>
    public virtual void Reset() { }
}

/// <summary>Waits until the condition is true.</summary>
public sealed class WaitUntil : CustomYieldInstruction
{
    private readonly Func<bool> _predicate;
    public WaitUntil(Func<bool> predicate) { _predicate = predicate ?? throw new ArgumentNullException(nameof(predicate)); }
    public override bool keepWaiting => !_predicate();
}

/// <summary>Waits while the condition is true.</summary>
public sealed class WaitWhile : CustomYieldInstruction
{
    private readonly Func<bool> _predicate;
    public WaitWhile(Func<bool> predicate) { _predicate = predicate ?? throw new ArgumentNullException(nameof(predicate)); }
    public override bool keepWaiting => _predicate();
}
