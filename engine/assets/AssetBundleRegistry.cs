/*
 * Keeps a host's loaded bundles in one list; each access takes a lock on that list, and names
 * match without regard to case.
 */
namespace PivraEngine;

/// <summary>The bundles loaded in one host.</summary>
internal sealed class AssetBundleRegistry
{
    private readonly List<AssetBundle> _bundles = new();

    public void Add(AssetBundle bundle)
    {
        lock (_bundles) _bundles.Add(bundle);
    }

    public void Remove(AssetBundle bundle)
    {
        lock (_bundles) _bundles.Remove(bundle);
    }

    public AssetBundle[] All()
    {
        lock (_bundles) return _bundles.ToArray();
    }

    public AssetBundle? FindByName(string name)
    {
        lock (_bundles)
            return _bundles.FirstOrDefault(b => string.Equals(b.name, name, StringComparison.OrdinalIgnoreCase));
    }

    public void UnloadAll()
    {
        // Loops over the copy from All(), so the list may change while bundles unload.
        foreach (var b in All()) b.Unload(true);
    }
}
