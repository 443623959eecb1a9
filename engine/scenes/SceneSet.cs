/*
 * Keeps the list of loaded scenes and walks the objects in them. SceneLoader adds and removes
 * scenes here and sets Active itself, since Remove leaves Active unchanged. The walks are lazy
 * iterators that copy each list on reaching it, so callers may create or destroy objects while
 * enumerating.
 */
namespace PivraEngine;

/// <summary>The scenes loaded in one engine host: the active one, any added ones, and the scene
/// that holds the objects kept across scene changes.</summary>
internal sealed class SceneSet
{
    private int _nextHandle;
    private readonly List<Scene> _loaded = new();

    public SceneSet()
    {
        // Persistent is not put in _loaded, so a single-mode load, which empties that list, passes
        // it by. It takes handle 1 and the first active scene handle 2.
        Persistent = new Scene("DontDestroyOnLoad", "", ++_nextHandle);
        Active = new Scene("Untitled", "", ++_nextHandle);
        _loaded.Add(Active);
    }

    public Scene Persistent { get; }

    public Scene Active { get; set; }

    public IReadOnlyList<Scene> Loaded => _loaded;

    public Scene Create(string name, string path)
    {
        var scene = new Scene(name, path, ++_nextHandle);
        _loaded.Add(scene);
        return scene;
    }

    public void Remove(Scene scene)
    {
        scene.isLoaded = false;
        _loaded.Remove(scene);
    }

    public IEnumerable<GameObject> LoadedRoots()
    {
        foreach (var s in _loaded.ToArray())
            foreach (var root in s._roots.ToArray())
                yield return root;
        foreach (var root in Persistent._roots.ToArray())
            yield return root;
    }

    public IEnumerable<T> EnumerateLiveObjects<T>() where T : Object
    {
        foreach (var root in LoadedRoots())
            foreach (var found in Walk<T>(root))
                yield return found;
    }

    /// <summary>
    /// Yields the object itself, then its components, then its children, depth first. A destroyed
    /// object ends the walk of its whole subtree; inactive ones are still included.
    /// </summary>
    private static IEnumerable<T> Walk<T>(GameObject go) where T : Object
    {
        if (go._destroyed) yield break;
        if (go is T self) yield return self;
        foreach (var c in go._components.ToArray())
            if (c is T t && !c._destroyed) yield return t;
        foreach (var child in go.transform._children.ToArray())
            foreach (var found in Walk<T>(child.gameObject))
                yield return found;
    }
}
