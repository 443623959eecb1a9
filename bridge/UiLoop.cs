using PivraEngine;

namespace IO;

/// <summary>
/// The main-thread pump: callables posted from any thread run on the engine's main thread, in
/// posting order, every <see cref="DispatchInterval"/> seconds (0: every frame).
/// </summary>
/// <remarks>
/// The queue belongs to the pump as a whole rather than to one component, so nothing posted is lost
/// to a missing or destroyed instance: posts made before any instance exists wait for the first one
/// that starts, and when an instance is destroyed the next one created takes over its queue and
/// <see cref="Ins"/>. Two live instances drain the same queue, which keeps the posting order.
/// </remarks>
public class UiLoop : MonoBehaviour
{
    private static readonly ioframework.BlockingCollection<Action?> s_jobs = new();
    private static UiLoop? s_ins;
    private static int s_running;

    private bool _running;
    private float _sinceDrain;

    /// <summary>Seconds between drains, in real time; read every frame, so a change applies from the next frame. 0 drains every frame.</summary>
    public float DispatchInterval = 0.2f;

    /// <summary>The instance created last (it stays set after that instance is destroyed).</summary>
    public static UiLoop? Ins => Volatile.Read(ref s_ins);

    /// <summary>True while a started instance has not been destroyed.</summary>
    public static bool Active => Volatile.Read(ref s_running) > 0;

    /// <summary>Called with every posted callable, after it is queued; tests use it to wait for work instead of polling.</summary>
    internal static Action<Action?>? Posted;

    /// <summary>Callables waiting for the next drain.</summary>
    internal static int Pending => s_jobs.Count;

    /// <summary>Appends <paramref name="action"/> to the queue. Any thread.</summary>
    public void Perform(Action? action) => Post(action);

    /// <summary>Appends <paramref name="action"/> to the queue whether or not an instance exists yet. Any thread.</summary>
    public static void Post(Action? action)
    {
        s_jobs.Add(action);
        Posted?.Invoke(action);
    }

    /// <summary>
    /// Runs queued callables until the queue is empty, including those queued meanwhile. A callable
    /// that throws ends this drain; the ones behind it wait for the next.
    /// </summary>
    public void OnDispatch()
    {
        while (s_jobs.Take(out var job))
            job?.Invoke();
    }

    protected override void Awake() => Volatile.Write(ref s_ins, this);

    protected override void Start()
    {
        if (!_running)
        {
            _running = true;
            Interlocked.Increment(ref s_running);
        }
        _sinceDrain = 0f;
    }

    protected override void Update()
    {
        if (!_running) return;
        _sinceDrain += Time.unscaledDeltaTime;
        if (_sinceDrain < DispatchInterval) return;
        _sinceDrain = 0f;
        OnDispatch();
    }

    protected override void OnDestroy()
    {
        if (!_running) return;
        _running = false;
        Interlocked.Decrement(ref s_running);
    }
}
