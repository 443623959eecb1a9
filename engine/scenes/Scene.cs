namespace PivraEngine;

/// <summary>A loaded engine scene: a name and its root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> _roots = new();

    internal Scene(string name, string path, int handle)
    {
        this.name = name;
        this.path = path;
        this.handle = handle;
    }

    /// <summary>The scene's name: the name it was registered or loaded under ("Untitled" for the scene the engine
    /// starts with).</summary>
    public string name { get; }

    /// <summary>Where the scene came from (a registered name or an asset path in a bundle).</summary>
    public string path { get; }

    /// <summary>A number unique to this scene among all made in this process.</summary>
    public int handle { get; }

    /// <summary>Always -1: scenes here come from registrations and bundles, not from a build list.</summary>
    public int buildIndex => -1;

    /// <summary>Whether the scene is still loaded; false once a later load has replaced it.</summary>
    public bool isLoaded { get; internal set; } = true;

    /// <summary>How many objects are at its root.</summary>
    public int rootCount => _roots.Count;

    /// <summary>Its root objects in their sibling order, as a new array.</summary>
    public GameObject[] GetRootGameObjects() => _roots.ToArray();

    /// <summary>Whether the scene is still loaded (as <see cref="isLoaded"/>).</summary>
    public bool IsValid() => isLoaded;

    /// <summary>The scene's name.</summary>
    public override string ToString() => name;
}
