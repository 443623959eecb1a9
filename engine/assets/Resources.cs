using System.Collections.Concurrent;

namespace PivraEngine;

/// <summary>Built-in resources and the release of unused assets.</summary>
public static class Resources
{
    private static readonly ConcurrentDictionary<string, Object> _builtIn = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>A built-in resource by path; this build ships none unless the program adds some.</summary>
    public static T? Load<T>(string path) where T : Object =>
        path is not null && _builtIn.TryGetValue(path, out var o) && !o.IsDestroyed ? o as T : null;

    /// <summary>The built-in resource at <paramref name="path"/> (any case), or nil: this build ships none unless the
    /// program adds some. Assets of bundles come from ResourceManager or AssetBundle instead.</summary>
    public static Object? Load(string path) => Load<Object>(path);

    /// <summary>Adds a built-in resource (the program does this at start).</summary>
    public static void Add(string path, Object resource) => _builtIn[path] = resource;

    /// <summary>Raised when unused assets are released; the drawing and audio layers drop native copies
    /// of assets that no longer exist here.</summary>
    public static event Action? unloadingUnusedAssets;

    /// <summary>Lets the runtime free assets nothing references any more (objects of unloaded bundles
    /// among them). Completes at the start of the next frame.</summary>
    public static AsyncOperation UnloadUnusedAssets()
    {
        var host = EngineHost.Current;
        var op = new AsyncOperation();
        GC.Collect();
        try { unloadingUnusedAssets?.Invoke(); }
        catch (Exception e) { Debug.LogException(e); }
        host.Post(op.Complete);
        return op;
    }
}
