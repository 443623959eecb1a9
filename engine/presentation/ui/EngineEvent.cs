namespace PivraEngine.UI;

/// <summary>A list of listeners called in the order added; a listener that throws is logged and the rest still run.</summary>
public class EngineEvent
{
    private readonly List<Action> _listeners = new();

    /// <summary>Adds a function to call on <see cref="Invoke"/>, after those already added; the same function can be
    /// added twice and then runs twice.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="call"/> is nil.</exception>
    public void AddListener(Action call) { ArgumentNullException.ThrowIfNull(call); _listeners.Add(call); }
    /// <summary>Removes the first listener equal to <paramref name="call"/> (the same callable value that was added; a
    /// callable made anew from the same script function is another value); nothing when there is none.</summary>
    public void RemoveListener(Action call) => _listeners.Remove(call);
    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners() => _listeners.Clear();
    /// <summary>How many listeners are added.</summary>
    public int listenerCount => _listeners.Count;

    /// <summary>Calls every listener in the order added; one that fails is logged and the rest still run. Listeners
    /// added or removed meanwhile take effect on the next Invoke.</summary>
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
