namespace PivraEngine;

/// <summary>
/// A scene object: a name, a layer, a tag, an active flag and a list of components, the first of
/// which is always its <see cref="Transform"/>. A new object is a root of the active scene.
/// </summary>
public sealed class GameObject : Object
{
    internal readonly List<Component> _components = new();
    internal Transform _transform = null!;
    internal bool _activeSelf = true;
    internal bool _activeInHierarchy;
    internal bool _destroying;
    /// <summary>The scene of a root object; none for templates and objects under construction.</summary>
    internal Scene? _scene;
    internal readonly EngineHost _host = EngineHost.Current;
    private int _layer;
    private string _tag = "Untagged";

    public GameObject() : this("New Game Object") { }

    /// <summary>A new active object of that name with only a Transform, at the root of the active scene.</summary>
    public GameObject(string name) : this(name, EngineHost.Current.Scenes.Active) { }

    /// <summary>A new active object of that name at the root of the active scene, with a Transform and then the given
    /// components added in order.</summary>
    /// <param name="components">Component classes (their class tables, such as PivraEngine.UI.Image).</param>
    /// <exception cref="ArgumentException">One of them is not a concrete component class.</exception>
    public GameObject(string name, params Type[] components) : this(name, EngineHost.Current.Scenes.Active)
    {
        foreach (var type in components) AddComponent(type);
    }

    /// <summary>Creates an object that belongs to no scene (a template, or a clone being built).</summary>
    internal static GameObject CreateDetached(string name) => new(name, (Scene?)null);

    private GameObject(string name, Scene? scene)
    {
        this.name = name;
        _transform = CreateComponent<Transform>(typeof(Transform));
        _components.Add(_transform);
        if (scene is not null)
        {
            _scene = scene;
            scene._roots.Add(this);
            RefreshActivation();
        }
    }

    /// <summary>Its Transform: its placement and its place in the hierarchy (never nil).</summary>
    public Transform transform => _transform;

    /// <summary>The object itself, so code written for components works on objects too.</summary>
    public GameObject gameObject => this;

    /// <summary>The layer it is in, 0 to 31 (see <see cref="LayerMask"/>); 0 is "Default", 5 is "UI".</summary>
    /// <exception cref="ArgumentOutOfRangeException">A value outside 0 to 31 is set.</exception>
    public int layer
    {
        get => _layer;
        set => _layer = value is >= 0 and < 32 ? value
            : throw new ArgumentOutOfRangeException(nameof(value), "A layer is a number from 0 to 31");
    }

    /// <summary>A free label to find objects by (<see cref="FindWithTag"/>); "Untagged" unless set, and setting nil
    /// gives "Untagged" again.</summary>
    public string tag
    {
        get => _tag;
        set => _tag = value ?? "Untagged";
    }

    /// <summary>Whether its tag is exactly <paramref name="tag"/> (case matters).</summary>
    public bool CompareTag(string tag) => _tag == tag;

    /// <summary>Its own active flag, as <see cref="SetActive"/> left it, whatever its parents' are.</summary>
    public bool activeSelf => _activeSelf;

    /// <summary>Whether it is really active: its own flag and every parent's are on and it is in a scene (templates
    /// never are).</summary>
    public bool activeInHierarchy => _activeInHierarchy;

    /// <summary>The scene holding this object's root; none for templates.</summary>
    public Scene? scene => _transform.root.gameObject._scene;

    /// <summary>True for objects that live outside every scene (loaded templates).</summary>
    public bool isTemplate => scene is null && !_destroyed;

    /// <summary>Switches its own active flag; its components get OnEnable or OnDisable (and the children with it) when
    /// that changes whether it is active in the hierarchy. Does nothing on a destroyed object.</summary>
    public void SetActive(bool value)
    {
        if (_destroyed || _activeSelf == value) return;
        _activeSelf = value;
        RefreshActivation();
    }

    internal bool ComputeActiveInHierarchy()
    {
        if (!_activeSelf || _destroying || _destroyed) return false;
        var parent = _transform._parent;
        return parent is not null ? parent.gameObject._activeInHierarchy : _scene is not null;
    }

    /// <summary>Brings the cached active-in-hierarchy flag of this subtree up to date, running
    /// Awake/OnEnable/OnDisable where it changes.</summary>
    internal void RefreshActivation()
    {
        var now = ComputeActiveInHierarchy();
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        foreach (var c in _components.ToArray())
            if (c is MonoBehaviour mb && !mb._destroyed) mb.SyncLifecycle();
        foreach (var child in _transform._children.ToArray())
            child.gameObject.RefreshActivation();
    }

    internal void MoveToScene(Scene target)
    {
        if (_scene == target) return;
        _scene?._roots.Remove(this);
        _scene = target;
        target._roots.Add(this);
        RefreshActivation();
    }

    // ---- messages ----

    /// <summary>Calls the method of that name (with no parameter, or one taking <paramref name="value"/>) on
    /// every live component of this object that has one.</summary>
    public void SendMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
    {
        if (!Messages.Send(this, methodName, value) && options == SendMessageOptions.RequireReceiver)
            Debug.LogError($"SendMessage {methodName} has no receiver on '{name}'!");
    }

    /// <summary>Calls the method of that name taking no parameter on every live component of this object that has
    /// one.</summary>
    /// <param name="options">RequireReceiver logs an error when no component has such a method; DontRequireReceiver
    /// stays silent.</param>
    public void SendMessage(string methodName, SendMessageOptions options) => SendMessage(methodName, null, options);

    /// <summary>The same for this object and all its active descendants.</summary>
    public void BroadcastMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
    {
        var received = false;
        foreach (var t in _transform.GetComponentsInChildren<Transform>())
            received |= Messages.Send(t.gameObject, methodName, value);
        if (!received && options == SendMessageOptions.RequireReceiver)
            Debug.LogError($"BroadcastMessage {methodName} has no receiver on '{name}'!");
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    /// <summary>Adds a new component of that class and returns it; a MonoBehaviour gets Awake (and OnEnable when the
    /// object is active) before this returns. Adding a Transform class returns the existing one or puts the new kind in
    /// its place.</summary>
    /// <param name="componentType">The component's class table, such as PivraEngine.UI.Image.</param>
    /// <exception cref="InvalidOperationException">The object is destroyed.</exception>
    /// <exception cref="ArgumentException">The class is not a concrete component class.</exception>
    public Component AddComponent(Type componentType)
    {
        ArgumentNullException.ThrowIfNull(componentType);
        if (_destroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{name}'");
        if (!typeof(Component).IsAssignableFrom(componentType) || componentType.IsAbstract)
            throw new ArgumentException($"{componentType.FullName} is not a concrete component type", nameof(componentType));
        if (typeof(Transform).IsAssignableFrom(componentType))
            return _transform.GetType() == componentType ? _transform : ReplaceTransform(componentType);

        var component = CreateComponent<Component>(componentType);
        _components.Add(component);
        if (component is MonoBehaviour mb) mb.SyncLifecycle();
        return component;
    }

    /// <summary>Adds a component by the name under which its type was registered; null (with an error
    /// logged) when no type has that name.</summary>
    public Component? AddComponent(string typeName)
    {
        var type = ComponentTypes.Find(typeName);
        if (type is null)
        {
            Debug.LogError($"AddComponent: no component type is registered as '{typeName}'");
            return null;
        }
        return AddComponent(type);
    }

    /// <summary>Adds a component without running any callback; used while building from data.</summary>
    internal Component AddComponentQuiet(Type componentType)
    {
        if (typeof(Transform).IsAssignableFrom(componentType))
            return _transform.GetType() == componentType ? _transform : ReplaceTransform(componentType);
        var component = CreateComponent<Component>(componentType);
        _components.Add(component);
        return component;
    }

    private T CreateComponent<T>(Type type) where T : Component
    {
        Component.t_owner = this;
        try
        {
            var component = (T)Activator.CreateInstance(type, nonPublic: true)!;
            component._gameObject = this;
            return component;
        }
        finally
        {
            Component.t_owner = null;
        }
    }

    private Transform ReplaceTransform(Type transformType)
    {
        var old = _transform;
        var replacement = CreateComponent<Transform>(transformType);
        replacement.TakePlaceOf(old);
        _transform = replacement;
        _components[0] = replacement;
        old._destroyed = true;
        return replacement;
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c._destroyed) return t;
        return null;
    }

    /// <summary>The first live component of that class (or derived from it) on this object, in the order they were
    /// added; nil when none.</summary>
    /// <param name="type">The class table, such as PivraEngine.UI.Image.</param>
    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c._destroyed) return c;
        return null;
    }

    /// <summary>A component by registered type name, or by the short or full name of its class.</summary>
    public Component? GetComponent(string type)
    {
        var registered = ComponentTypes.Find(type);
        if (registered is not null) return GetComponent(registered);
        foreach (var c in _components)
            if (!c._destroyed && (c.GetType().Name == type || c.GetType().FullName == type)) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    /// <remarks>Counted first, so that none found (the common case in a frame's mesh and hit
    /// checks) costs no allocation and some found cost just the array.</remarks>
    public T[] GetComponents<T>() where T : class
    {
        var count = 0;
        foreach (var c in _components)
            if (c is T && !c._destroyed) count++;
        if (count == 0) return Array.Empty<T>();
        var found = new T[count];
        var i = 0;
        foreach (var c in _components)
            if (c is T t && !c._destroyed) found[i++] = t;
        return found;
    }

    /// <summary>Every live component of that class (or derived from it) on this object, in the order they were added;
    /// an empty array when none.</summary>
    /// <param name="type">The class table, such as PivraEngine.UI.Image.</param>
    public Component[] GetComponents(Type type) =>
        _components.Where(c => type.IsInstanceOfType(c) && !c._destroyed).ToArray();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && scene is not null) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in _transform._children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && scene is not null) return;
        foreach (var c in _components)
            if (c is T t && !c._destroyed) list.Add(t);
        foreach (var child in _transform._children)
            child.gameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = _transform; t is not null; t = t._parent)
        {
            var found = t.gameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Finds an active object by name, or by a path "a/b" starting at a root ("/a/b" too).</summary>
    public static GameObject? Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var path = name.TrimStart('/');
        var slash = path.IndexOf('/');
        foreach (var root in EngineHost.Current.Scenes.LoadedRoots())
        {
            if (slash >= 0)
            {
                if (root.name != path[..slash] || !root._activeInHierarchy) continue;
                var found = root.transform.Find(path[(slash + 1)..]);
                if (found is not null && found.gameObject._activeInHierarchy) return found.gameObject;
            }
            else
            {
                var found = FindActiveByName(root, path);
                if (found is not null) return found;
            }
        }
        return null;
    }

    private static GameObject? FindActiveByName(GameObject go, string name)
    {
        if (!go._activeInHierarchy) return null;
        if (go.name == name) return go;
        foreach (var child in go._transform._children)
        {
            var found = FindActiveByName(child.gameObject, name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every object active in the hierarchy in the loaded scenes whose tag is exactly <paramref name="tag"/>;
    /// an empty array when none.</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag) =>
        EngineHost.Current.Scenes.EnumerateLiveObjects<GameObject>().Where(g => g._activeInHierarchy && g._tag == tag).ToArray();

    /// <summary>The first object active in the hierarchy whose tag is exactly <paramref name="tag"/>, or nil.</summary>
    public static GameObject? FindWithTag(string tag) => FindGameObjectsWithTag(tag).FirstOrDefault();
}
