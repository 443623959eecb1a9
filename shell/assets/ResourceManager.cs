using PivraEngine;
using Object = PivraEngine.Object;

namespace GameShell;

/// <summary>
/// Every asset bundle the shell has loaded, hall bundles apart from the current game module's, and
/// the assets handed out of them. Script bundles never stay here: they go to the Lua loader.
/// A cache key is the bundle name followed by the asset name, both exactly as the caller gave them;
/// the cache an asset goes to follows its bundle name, compared as given.
/// </summary>
public partial class ResourceManager
{
    /// <summary>The hall's loaded bundles by name, lower case, without ".abdata".</summary>
    public static readonly Dictionary<string, AssetBundle> CommonBundles = new(StringComparer.Ordinal);
    /// <summary>The current module's loaded bundles by name, lower case, without ".abdata".</summary>
    public static readonly Dictionary<string, AssetBundle> GameBundles = new(StringComparer.Ordinal);
    /// <summary>Assets already handed out of hall bundles, by bundle name followed by asset name.</summary>
    public static readonly Dictionary<string, Object> CommonAssets = new(StringComparer.Ordinal);
    /// <summary>Assets already handed out of module bundles, by bundle name followed by asset name.</summary>
    public static readonly Dictionary<string, Object> GameAssets = new(StringComparer.Ordinal);
    /// <summary>The hall cache when resources load in place (no bundles).</summary>
    public static readonly Dictionary<string, Object> LocalCommonAssets = new(StringComparer.Ordinal);
    /// <summary>The module cache when resources load in place (no bundles).</summary>
    public static readonly Dictionary<string, Object> LocalGameAssets = new(StringComparer.Ordinal);

    /// <summary>Forgets every bundle and cached asset; the engine host owns the bundles themselves and
    /// unloads them when it shuts down. Part of <see cref="ShellState.Reset"/>.</summary>
    internal static void ResetState()
    {
        CommonBundles.Clear();
        GameBundles.Clear();
        CommonAssets.Clear();
        GameAssets.Clear();
        LocalCommonAssets.Clear();
        LocalGameAssets.Clear();
    }

    /// <summary>Registers a loaded bundle under its name without ".abdata". A name ending in "lua"
    /// marks a script bundle, which the Lua loader copies the scripts out of and unloads.</summary>
    public static void AddBundle(string name, AssetBundle bundle, bool isGameModule)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(bundle);
        name = name.Replace(AppConst.ExtName, "");
        if (name.EndsWith("lua", StringComparison.Ordinal))
        {
            LuaLoader.inst.AddSearchBundle(name, bundle, isGameModule);
            return;
        }
        bundle.name = name.ToLowerInvariant();
        (isGameModule ? GameBundles : CommonBundles)[name] = bundle;
    }

    /// <summary>Unloads the named bundle (any case, with or without ".abdata") with every asset taken
    /// from it, from the module's bundles or the hall's; nothing when it is not loaded or the name is nil.</summary>
    public static void UnloadBundle(string name, bool isGameModule)
    {
        if (name is null) return;
        var key = name.Replace(AppConst.ExtName, "").ToLowerInvariant();
        var bundles = isGameModule ? GameBundles : CommonBundles;
        if (!bundles.Remove(key, out var bundle)) return;
        bundle.Unload(true);
    }

    /// <summary>Unloads every hall bundle with its assets and empties the hall cache.</summary>
    public static void UnloadHallAssetBundles()
    {
        if (AppConst.UseResourcesLoad) LocalCommonAssets.Clear();
        UnloadAll(CommonBundles, CommonAssets);
    }

    /// <summary>Unloads every bundle of the current module with its assets and empties the module cache.</summary>
    public static void UnloadGameAssetBundles()
    {
        if (AppConst.UseResourcesLoad) LocalGameAssets.Clear();
        UnloadAll(GameBundles, GameAssets);
    }

    /// <summary>Unloads the named hall bundles (with or without ".abdata") and drops the whole hall
    /// cache, so assets of the hall bundles that stay load again on their next request.</summary>
    public static void UnloadSomeHallAssetBundles(string[] assetNameList)
    {
        if (AppConst.UseResourcesLoad) LocalCommonAssets.Clear();
        if (assetNameList is not null)
            foreach (var name in assetNameList) UnloadBundle(name, false);
        CommonAssets.Clear();
        Resources.UnloadUnusedAssets();
    }

    private static void UnloadAll(Dictionary<string, AssetBundle> bundles, Dictionary<string, Object> cache)
    {
        foreach (var bundle in bundles.Values.ToArray()) bundle.Unload(true);
        bundles.Clear();
        cache.Clear();
        Resources.UnloadUnusedAssets();
    }

    /// <summary>A registered bundle by name, any case; hall bundles first.</summary>
    public static AssetBundle? LoadAssetBundle(string bundleName)
    {
        if (bundleName is null) return null;
        var name = bundleName.ToLowerInvariant();
        if (CommonBundles.TryGetValue(name, out var hall)) return hall;
        return GameBundles.GetValueOrDefault(name);
    }

    /// <summary>The name an asset is looked up by inside a bundle: the file name without folders and
    /// without anything from its first '.', lower case.</summary>
    public static string GetAssetName(string assetName)
    {
        var name = assetName;
        var slash = name.LastIndexOf('/');
        if (slash >= 0) name = name[(slash + 1)..];
        var dot = name.IndexOf('.');
        if (dot >= 0) name = name[..dot];
        return name.ToLowerInvariant();
    }

    /// <summary>The cache that assets of this bundle name (compared as given) belong to, or none.</summary>
    private static Dictionary<string, Object>? CacheOf(string bundleName)
    {
        if (CommonBundles.ContainsKey(bundleName)) return CommonAssets;
        if (GameBundles.ContainsKey(bundleName)) return GameAssets;
        return null;
    }

    /// <summary>An asset handed out before, from its bundle's cache (bundle name compared as given); nil when
    /// it is not cached or the bundle is not loaded.</summary>
    public static Object? TryGetObjectFromAssets(string bundleName, string assetName)
    {
        var cache = CacheOf(bundleName);
        return cache is not null && cache.TryGetValue(bundleName + assetName, out var obj) ? obj : null;
    }

    /// <summary>Stores an asset in its bundle's cache; the first object stored under a key stays.</summary>
    public static void AddObjToAssets(string bundleName, string assetName, Object obj)
    {
        CacheOf(bundleName)?.TryAdd(bundleName + assetName, obj);
    }

    /// <summary>The name a module bundle carries: the module name, lower case, "_" and the short name.</summary>
    private static string ModulePrefixed(string bundleName) => AppInfo.moduleName.ToLowerInvariant() + "_" + bundleName;
}
