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

    public string name { get; }

    /// <summary>Where the scene came from (a registered name or an asset path in a bundle).</summary>
    public string path { get; }

    public int handle { get; }

    public int buildIndex => -1;

    public bool isLoaded { get; internal set; } = true;

    public int rootCount => _roots.Count;

    public GameObject[] GetRootGameObjects() => _roots.ToArray();

    public bool IsValid() => isLoaded;

    public override string ToString() => name;
}
