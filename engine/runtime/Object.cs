namespace PivraEngine;

/// <summary>
/// Base of every engine object (scene objects, components, assets). A destroyed object stays a
/// valid C# reference; test it with <see cref="IsDestroyed"/>, <see cref="IsAlive"/> or the
/// implicit conversion to bool.
/// </summary>
public class Object
{
    private static int _nextInstanceId;
    private int _instanceId = Interlocked.Increment(ref _nextInstanceId);
    private string _name = "";
    internal bool _destroyed;
    internal bool _destroyQueued;

    /// <summary>The object's name (for a component, its object's name); nil sets "".</summary>
    public virtual string name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>A number unique to this object among all made in this process, never reused; clones get their
    /// own.</summary>
    public int GetInstanceID() => _instanceId;

    /// <summary>True once the engine has destroyed this object.</summary>
    public bool IsDestroyed => _destroyed;

    /// <summary>Whether <paramref name="obj"/> is not nil and not yet destroyed. Scripts test a kept object this way: a
    /// destroyed one is still a value, but its members fail.</summary>
    public static bool IsAlive(Object? obj) => obj is not null && !obj._destroyed;

    public static implicit operator bool(Object? obj) => IsAlive(obj);

    /// <summary>Destroys the object at the end of the current frame.</summary>
    public static void Destroy(Object? obj) => Destroy(obj, 0f);

    /// <summary>Destroys the object at the end of the frame in which <paramref name="t"/> seconds of scaled time have passed.</summary>
    public static void Destroy(Object? obj, float t)
    {
        if (obj is null || obj._destroyed) return;
        EngineHost.Current.Destruction.Queue(obj, t);
    }

    /// <summary>Destroys the object now, with its callbacks run before this returns.</summary>
    public static void DestroyImmediate(Object? obj)
    {
        if (obj is null || obj._destroyed) return;
        Destruction.DestroyNow(obj);
    }

    /// <summary>Keeps a root scene object (or a component's object) alive across scene changes.</summary>
    public static void DontDestroyOnLoad(Object target)
    {
        var go = target switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => null,
        };
        if (go is null || go._destroyed) return;
        if (go.transform.parent is not null)
        {
            Debug.LogWarning("DontDestroyOnLoad only works for root GameObjects: " + go.name);
            return;
        }
        go.MoveToScene(EngineHost.Current.Scenes.Persistent);
    }

    public static T Instantiate<T>(T original) where T : Object => (T)Cloner.Instantiate(original, null, false);

    public static T Instantiate<T>(T original, Transform? parent) where T : Object =>
        (T)Cloner.Instantiate(original, parent, false);

    public static T Instantiate<T>(T original, Transform? parent, bool instantiateInWorldSpace) where T : Object =>
        (T)Cloner.Instantiate(original, parent, instantiateInWorldSpace);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Object
    {
        var clone = (T)Cloner.Instantiate(original, parent, false);
        var t = clone switch { GameObject g => g.transform, Component c => c.transform, _ => null };
        if (t is not null)
        {
            t.position = position;
            t.rotation = rotation;
        }
        return clone;
    }

    /// <summary>A copy of <paramref name="original"/>: of a scene object or template, the whole object with its
    /// children and components, at the root of the active scene with the original's local placement; of a
    /// component, the matching component on such a copy of its object; of an asset, a copy of it. The
    /// copy's name ends in "(Clone)".</summary>
    /// <exception cref="ArgumentException"><paramref name="original"/> is destroyed.</exception>
    public static Object Instantiate(Object original) => Cloner.Instantiate(original, null, false);

    /// <summary>The first live component or object of type T in the loaded scenes.</summary>
    public static T? FindObjectOfType<T>() where T : Object
    {
        foreach (var o in EngineHost.Current.Scenes.EnumerateLiveObjects<T>()) return o;
        return null;
    }

    public static T[] FindObjectsOfType<T>() where T : Object =>
        EngineHost.Current.Scenes.EnumerateLiveObjects<T>().ToArray();

    /// <summary>Runs when the engine destroys the object; assets release their data here.</summary>
    internal virtual void OnEngineDestroy() { }

    internal Object MemberwiseCopy()
    {
        var copy = (Object)MemberwiseClone();
        copy._instanceId = Interlocked.Increment(ref _nextInstanceId);
        copy._destroyQueued = false;
        return copy;
    }

    /// <summary>The name followed by the full class name in parentheses, as "Bullet
    /// (PivraEngine.GameObject)".</summary>
    public override string ToString() => $"{name} ({GetType().FullName})";
}
