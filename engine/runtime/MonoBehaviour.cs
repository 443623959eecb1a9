using System.Collections;
using System.Reflection;

namespace PivraEngine;

/// <summary>
/// Base of script-like components. The engine calls, in this order over a component's life:
/// Awake (the first time its object is active), OnEnable (each time it becomes active and enabled),
/// Start (once, at the beginning of the next frame, before its first FixedUpdate/Update),
/// FixedUpdate / Update / LateUpdate (every frame while active and enabled),
/// OnDisable (each time it stops being active and enabled) and OnDestroy (once, if Awake ran).
/// OnApplicationPause/OnApplicationFocus/OnApplicationQuit reach every active, enabled component.
/// An exception thrown by a callback is logged and does not stop the frame.
/// </summary>
public class MonoBehaviour : Behaviour
{
    internal bool _awakened;
    internal bool _live;
    internal bool _started;
    internal bool _startQueued;
    internal bool _destroyCalled;
    internal int _routineCount;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool pauseStatus) { }
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnTransformParentChanged() { }
    protected internal virtual void OnTransformChildrenChanged() { }

    internal EngineHost Host => _gameObject?._host ?? EngineHost.Current;

    internal void Guard(Action callback)
    {
        try { callback(); }
        catch (Exception e) { Debug.LogException(e, this); }
    }

    // The per-frame calls avoid a delegate per component and frame.
    internal void RunFixedUpdate()
    {
        try { FixedUpdate(); }
        catch (Exception e) { Debug.LogException(e, this); }
    }

    internal void RunUpdate()
    {
        try { Update(); }
        catch (Exception e) { Debug.LogException(e, this); }
    }

    internal void RunLateUpdate()
    {
        try { LateUpdate(); }
        catch (Exception e) { Debug.LogException(e, this); }
    }

    internal void Guard<T>(Action<T> callback, T argument)
    {
        try { callback(argument); }
        catch (Exception e) { Debug.LogException(e, this); }
    }

    /// <summary>Runs the callbacks that bring this component in line with its object's state.</summary>
    internal void SyncLifecycle()
    {
        if (_destroyed || _gameObject is null) return;
        if (!_gameObject._activeInHierarchy)
        {
            if (_live)
            {
                _live = false;
                Guard(OnDisable);
            }
            if (_routineCount > 0) Host.Routines.StopAll(this);
            return;
        }
        if (!_awakened)
        {
            _awakened = true;
            Host.Behaviours.Register(this);
            Guard(Awake);
            if (_destroyed) return;
        }
        var want = _enabled && _gameObject._activeInHierarchy;
        if (want && !_live)
        {
            _live = true;
            if (!_started) Host.Behaviours.QueueStart(this);
            Guard(OnEnable);
        }
        else if (!want && _live)
        {
            _live = false;
            Guard(OnDisable);
        }
    }

    // ---- routines ----

    /// <summary>Starts a routine: it runs at once up to its first yield, then the engine resumes it.
    /// A routine stops when it ends, when it is stopped, or when this object is deactivated or destroyed.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (_destroyed || _gameObject is null || !_gameObject._activeInHierarchy)
        {
            Debug.LogError($"Coroutine couldn't be started because the game object '{name}' is inactive or destroyed!");
            return Coroutine.Finished(routine, this);
        }
        return Host.Routines.Start(routine, this);
    }

    /// <summary>Starts the routine returned by this component's method of that name (no arguments, or one).</summary>
    public Coroutine? StartCoroutine(string methodName, object? value = null)
    {
        var method = FindMethod(methodName, value is null ? 0 : 1);
        if (method is null || !typeof(IEnumerator).IsAssignableFrom(method.ReturnType))
        {
            Debug.LogError($"Coroutine '{methodName}' couldn't be started: {GetType().Name} has no such routine method");
            return null;
        }
        var routine = (IEnumerator?)method.Invoke(this, value is null ? null : new[] { value });
        return routine is null ? null : StartCoroutine(routine);
    }

    /// <summary>Stops the routine that <see cref="StartCoroutine(IEnumerator)"/> returned; nil or an ended routine does
    /// nothing.</summary>
    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null) Host.Routines.Stop(routine);
    }

    /// <summary>Stops the routine started on this component from this enumerator; nil does nothing.</summary>
    public void StopCoroutine(IEnumerator? routine)
    {
        if (routine is not null) Host.Routines.Stop(this, routine);
    }

    /// <summary>Stops the routines started on this component by the method of that name.</summary>
    public void StopCoroutine(string methodName) => Host.Routines.StopByMethodName(this, methodName);

    /// <summary>Stops every routine running on this component.</summary>
    public void StopAllCoroutines() => Host.Routines.StopAll(this);

    // ---- delayed calls ----

    /// <summary>Calls this component's method of that name (no arguments) after <paramref name="time"/> seconds of scaled time.</summary>
    public void Invoke(string methodName, float time) => InvokeRepeating(methodName, time, 0f, repeating: false);

    /// <summary>Calls the method after <paramref name="time"/> seconds and then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float time, float repeatRate) =>
        InvokeRepeating(methodName, time, repeatRate, repeating: true);

    private void InvokeRepeating(string methodName, float time, float repeatRate, bool repeating)
    {
        var method = FindMethod(methodName, 0);
        if (method is null)
        {
            Debug.LogError($"Trying to Invoke method: {GetType().Name}.{methodName} couldn't be called.");
            return;
        }
        var action = (Action)(() => method.Invoke(this, null));
        Schedule(action, methodName, time, repeatRate, repeating);
    }

    /// <summary>Calls <paramref name="action"/> once after <paramref name="time"/> seconds of scaled time, after the
    /// frame's updates, while the object is active (a call due while it is inactive waits until it is active again);
    /// never in the frame it was scheduled in. Dropped when the component is destroyed.</summary>
    /// <param name="time">Seconds of scaled time; 0 or less means the next frame.</param>
    public void Invoke(Action action, float time) => Schedule(action, null, time, 0f, repeating: false);

    /// <summary>Calls <paramref name="action"/> after <paramref name="time"/> seconds and then every <paramref
    /// name="repeatRate"/> seconds of scaled time, at most once a frame (missed periods are not made up), until
    /// cancelled or the component is destroyed.</summary>
    /// <param name="repeatRate">Seconds between calls; 0.00001 or less logs an error and schedules nothing.</param>
    public void InvokeRepeating(Action action, float time, float repeatRate) => Schedule(action, null, time, repeatRate, repeating: true);

    private void Schedule(Action action, string? methodName, float time, float repeatRate, bool repeating)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (repeating && !(repeatRate > 0.00001f))
        {
            Debug.LogError($"InvokeRepeating on {GetType().Name}: the repeat rate must be above 0.00001 seconds (was {repeatRate})");
            return;
        }
        if (_destroyed) return;
        Host.Invokes.Add(this, action, methodName, time, repeating ? repeatRate : 0f);
    }

    /// <summary>Cancels every pending <see cref="Invoke(Action, float)"/> and <see cref="InvokeRepeating(Action, float,
    /// float)"/> of this component.</summary>
    public void CancelInvoke() => Host.Invokes.Cancel(this, null, null);

    /// <summary>Cancels the pending calls of this component scheduled by the method name <paramref
    /// name="methodName"/>.</summary>
    public void CancelInvoke(string methodName) => Host.Invokes.Cancel(this, methodName, null);

    /// <summary>Cancels the pending calls of this component scheduled with this same callable value (one kept from the
    /// Invoke call; a callable made anew from the same function is another value).</summary>
    public void CancelInvoke(Action action) => Host.Invokes.Cancel(this, null, action);

    /// <summary>Whether any call scheduled by Invoke or InvokeRepeating on this component is pending.</summary>
    public bool IsInvoking() => Host.Invokes.IsInvoking(this, null);

    /// <summary>Whether a call scheduled by the method name <paramref name="methodName"/> on this component is
    /// pending.</summary>
    public bool IsInvoking(string methodName) => Host.Invokes.IsInvoking(this, methodName);

    private MethodInfo? FindMethod(string methodName, int parameterCount) =>
        ComponentMethods.WithParameterCount(GetType(), methodName, parameterCount);
}
