namespace PivraEngine;

/// <summary>
/// The handlers of one engine hook, kept as an array that is rebuilt only when a handler is added
/// or removed, so raising it every frame costs no allocation. Handlers run in the order they were
/// added; one that throws is logged and the others still run. A handler added or removed while the
/// hook runs takes effect from the next raise.
/// </summary>
internal sealed class FrameHook
{
    private readonly object _lock = new();
    private Action? _combined;
    private Delegate[] _handlers = Array.Empty<Delegate>();

    public void Add(Action? handler)
    {
        if (handler is null) return;
        lock (_lock) Set(_combined + handler);
    }

    public void Remove(Action? handler)
    {
        if (handler is null) return;
        lock (_lock) Set(_combined - handler);
    }

    // Combining and removing keep the rules of a plain event (removal takes the last match).
    private void Set(Action? combined)
    {
        _combined = combined;
        Volatile.Write(ref _handlers, combined?.GetInvocationList() ?? Array.Empty<Delegate>());
    }

    public void Raise()
    {
        var handlers = Volatile.Read(ref _handlers);
        foreach (var handler in handlers)
        {
            try { ((Action)handler)(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
