namespace PivraEngine;

/// <summary>Base of everything attached to a <see cref="GameObject"/>; created only by AddComponent.</summary>
public class Component : Object
{
    [ThreadStatic] internal static GameObject? t_owner;
    internal GameObject? _gameObject;

    protected Component()
    {
        _gameObject = t_owner;
        // Cleared at once, so a component constructed later without an owner is not tied to this
        // one.
        t_owner = null;
    }

    /// <summary>The object this component is attached to.</summary>
    /// <exception cref="InvalidOperationException">The component was made without AddComponent and is attached to
    /// none.</exception>
    public GameObject gameObject =>
        _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a GameObject (use AddComponent)");

    /// <summary>The Transform of the object it is attached to.</summary>
    public Transform transform => gameObject.transform;

    public override string name
    {
        get => _gameObject?.name ?? base.name;
        // Renaming an attached component renames its game object, and so every component on it.
        set { if (_gameObject is not null) _gameObject.name = value; else base.name = value; }
    }

    /// <summary>The tag of the object it is attached to (<see cref="GameObject.tag"/>).</summary>
    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    /// <summary>Whether the object's tag is exactly <paramref name="tag"/>.</summary>
    public bool CompareTag(string tag) => gameObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    /// <summary>The first live component of that class (its class table) on the same object, or nil; see <see
    /// cref="GameObject.GetComponent(Type)"/>.</summary>
    public Component? GetComponent(Type type) => gameObject.GetComponent(type);
    /// <summary>A live component on the same object by registered type name, or by the short or full name of its class
    /// ("Image", "PivraEngine.UI.Image"); nil when none.</summary>
    public Component? GetComponent(string type) => gameObject.GetComponent(type);
    public bool TryGetComponent<T>(out T? component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
}
