using System.Collections;

namespace GameShell;

/// <summary>A routine posted for starting on the main thread, and what to run after it.</summary>
public readonly struct CoroutineCommand
{
    public CoroutineCommand(IEnumerator enumerator, Action? onComplete)
    {
        Enumerator = enumerator;
        OnComplete = onComplete;
    }

    public IEnumerator Enumerator { get; }

    public Action? OnComplete { get; }
}
