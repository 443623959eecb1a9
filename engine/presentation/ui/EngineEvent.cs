namespace PivraEngine.UI;

/// <summary>A list of listeners called in the order added; a listener that throws is logged and the rest still run.</summary>
public class EngineEvent
{
    private readonly List<Action> _listeners = new();

    public void AddListener(Action call) { ArgumentNullException.ThrowIfNull(call); _listeners.Add(call); }
    public void RemoveListener(Action call) => _listeners.Remove(call);
    public void RemoveAllListeners() => _listeners.Clear();
    public int listenerCount => _listeners.Count;

    public void Invoke()
    {
        foreach (var call in _listeners.ToArray())
        {
            try { call(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}

/// <summary>A list of listeners taking one value (the new value of a widget).</summary>
public class EngineEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public void AddListener(Action<T> call) { ArgumentNullException.ThrowIfNull(call); _listeners.Add(call); }
    public void RemoveListener(Action<T> call) => _listeners.Remove(call);
    public void RemoveAllListeners() => _listeners.Clear();
    public int listenerCount => _listeners.Count;

    public void Invoke(T value)
    {
        foreach (var call in _listeners.ToArray())
        {
            try { call(value); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
