/*
 * Ends objects either at once through DestroyNow or later through Queue and RunDeferred. Queue
 * keeps delayed requests in a timed list and the rest in a batch; RunDeferred, called in the
 * frame's cleanup phase, moves the due ones over and destroys the batch. DestroyNow chooses by
 * kind: a game object takes its subtree along, a component goes alone, a Transform is refused, and
 * anything else is just marked and notified. TearDown runs the script callbacks before _destroyed
 * is set, and OnEngineDestroy follows after.
 */
namespace PivraEngine;

/// <summary>
/// Destroys objects. A deferred destroy happens at the end of the frame; destroying a scene object
/// first runs OnDisable on its live components (the object, then its children), then OnDestroy on
/// every awakened component, then detaches the subtree and marks it destroyed.
/// </summary>
internal sealed class Destruction
{
    private readonly EngineHost _host;
    private List<Object> _queue = new();
    private List<Object> _spare = new();
    private readonly List<(Object Target, double Due)> _timed = new();

    public Destruction(EngineHost host) { _host = host; }

    public void Queue(Object obj, float delay)
    {
        if (delay > 0f)
        {
            // A delay of 2 requested at time 10 is due at 12 and goes in the first cleanup whose
            // clock has reached 12.
            _timed.Add((obj, _host.Clock.Time + delay));
            return;
        }
        // Stops an object being queued twice; delayed requests bypass this, but DestroyNow ignores
        // an object already destroyed.
        if (obj._destroyQueued) return;
        obj._destroyQueued = true;
        _queue.Add(obj);
    }

    public void RunDeferred()
    {
        if (_timed.Count > 0)
        {
            var now = _host.Clock.Time;
            // Walks backwards so that RemoveAt shifts no entry still to be checked; objects due
            // together are thus queued latest request first.
            for (var i = _timed.Count - 1; i >= 0; i--)
                if (_timed[i].Due <= now)
                {
                    Queue(_timed[i].Target, 0f);
                    _timed.RemoveAt(i);
                }
        }
        // Destroys requested by OnDestroy callbacks run in the same pass, within reason.
        for (var pass = 0; pass < 16 && _queue.Count > 0; pass++)
        {
            // The swap lets callbacks queue more objects while this batch is walked; whatever
            // remains after 16 passes waits for the next call.
            var batch = _queue;
            _queue = _spare;
            try
            {
                foreach (var obj in batch)
                {
                    obj._destroyQueued = false;
                    DestroyNow(obj);
                }
            }
            finally
            {
                batch.Clear();
                _spare = batch;
            }
        }
    }

    public static void DestroyNow(Object obj)
    {
        if (obj._destroyed) return;
        switch (obj)
        {
            case GameObject go:
                DestroyGameObject(go);
                break;
            case Transform t:
                Debug.LogError($"Can't destroy Transform component of '{t.name}'. Destroy the game object instead.");
                break;
            case Component c:
                DestroyComponent(c);
                break;
            default:
                obj._destroyed = true;
                Guarded(obj.OnEngineDestroy);
                break;
        }
    }

    private static void DestroyComponent(Component c)
    {
        if (c is MonoBehaviour mb) TearDown(mb);
        c._destroyed = true;
        c._gameObject?.RemoveComponent(c);
        Guarded(c.OnEngineDestroy);
    }

    private static void DestroyGameObject(GameObject go)
    {
        // _destroyed is set only at the end, so this flag stops a callback that destroys the same
        // object from starting over.
        if (go._destroying) return;
        go._destroying = true;
        go.RefreshActivation();

        var subtree = new List<GameObject>();
        Collect(go, subtree);
        foreach (var g in subtree) CallOnDestroy(g);

        // Objects added to the subtree by OnDestroy callbacks go too.
        subtree.Clear();
        Collect(go, subtree);
        // Objects seen in the first round are visited again, but _destroyCalled keeps their
        // OnDestroy from running twice.
        foreach (var g in subtree) { g._destroying = true; g._activeInHierarchy = false; CallOnDestroy(g); }

        var t = go.transform;
        if (t._parent is not null) t._parent._children.Remove(t);
        else go._scene?._roots.Remove(go);
        t._parent = null;
        go._scene = null;

        foreach (var g in subtree)
        {
            foreach (var c in g._components)
            {
                c._destroyed = true;
                Guarded(c.OnEngineDestroy);
            }
            g._destroyed = true;
        }
    }

    private static void CallOnDestroy(GameObject g)
    {
        // Walks a copy, since a callback may add or remove components.
        foreach (var c in g._components.ToArray())
        {
            if (c is MonoBehaviour { _destroyed: false } mb) TearDown(mb);
        }
    }

    /// <summary>Disable, stop its routines and delayed calls, then OnDestroy once; the registry
    /// drops destroyed components at its next compaction.</summary>
    private static void TearDown(MonoBehaviour mb)
    {
        if (mb._live)
        {
            // Cleared before the call, so a teardown re-entered from OnDisable does not call it
            // again.
            mb._live = false;
            mb.Guard(mb.OnDisable);
        }
        mb.StopAllCoroutines();
        mb.CancelInvoke();
        if (mb._awakened && !mb._destroyCalled)
        {
            mb._destroyCalled = true;
            mb.Guard(mb.OnDestroy);
        }
        // Repeated visits can count a component twice, which does no harm because Compact only
        // compares the count with zero.
        mb.Host.Behaviours.Unregistered();
    }

    private static void Collect(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        foreach (var child in go.transform._children) Collect(child.gameObject, into);
    }

    private static void Guarded(Action action)
    {
        // A failing hook is logged, so the remaining objects are still destroyed.
        try { action(); }
        catch (Exception e) { Debug.LogException(e); }
    }
}
