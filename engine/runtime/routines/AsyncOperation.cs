namespace PivraEngine;

/// <summary>Work that finishes in a later frame (a bundle, asset or scene load, a web request).
/// It completes on the engine's main thread, at the start of a frame.</summary>
public class AsyncOperation : YieldInstruction
{
    private Action<AsyncOperation>? _completed;
    private bool _isDone;
    private float _progress;

    public bool isDone => _isDone;

    public float progress => _isDone ? 1f : _progress;

    public int priority { get; set; }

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
