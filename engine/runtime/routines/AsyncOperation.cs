namespace PivraEngine;

/// <summary>Work that finishes in a later frame (a bundle, asset or scene load, a web request).
/// It completes on the engine's main thread, at the start of a frame.</summary>
public class AsyncOperation : YieldInstruction
{
    private Action<AsyncOperation>? _completed;
    private bool _isDone;
    private float _progress;

    /// <summary>Whether the operation has finished (successfully or not: check the result, such as a request's asset or
    /// error).</summary>
    public bool isDone => _isDone;

    /// <summary>How far it is, from 0 to 1; it stays at most 0.99 until it is done, then it is 1.</summary>
    public float progress => _isDone ? 1f : _progress;

    /// <summary>A priority hint, kept but not used: operations run in the order they were started.</summary>
    public int priority { get; set; }

    /// <summary>Kept for scripts that set it; a scene load activates its scene when done whatever this says.</summary>
    public bool allowSceneActivation { get; set; } = true;

    /// <summary>Called once when the operation completes; a handler added afterwards is called at once.</summary>
    public event Action<AsyncOperation> completed
    {
        add
        {
            if (_isDone) Call(value);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    internal void SetProgress(float value) => _progress = Math.Clamp(value, 0f, 0.99f);

    internal void Complete()
    {
        if (_isDone) return;
        _isDone = true;
        var handlers = _completed;
        _completed = null;
        if (handlers is null) return;
        foreach (Action<AsyncOperation> h in handlers.GetInvocationList()) Call(h);
    }

    private void Call(Action<AsyncOperation> handler)
    {
        try { handler(this); }
        catch (Exception e) { Debug.LogException(e); }
    }
}
