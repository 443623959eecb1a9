using PivraEngine;
using Object = PivraEngine.Object;

namespace GameShell;

public partial class ResourceManager
{
    /// <summary>An asset of any type by bundle name and asset name (see the typed form); nil when the
    /// bundle or the asset is not there or a name is nil.</summary>
    public static Object? LoadAsset(string bundleName, string assetName) => LoadAsset<Object>(bundleName, assetName);

    /// <summary>A sprite by bundle name and asset name; nil when it is not there or is not a sprite.</summary>
    public static Sprite? LoadAssetSprite(string bundleName, string assetName) => LoadAsset<Sprite>(bundleName, assetName);

    /// <summary>
    /// An asset from the cache or from its bundle, cached on the way. When the bundle or the asset is
    /// not found under the name given, the module's prefixed bundle name is tried, so module scripts
    /// can use short names.
    /// </summary>
    public static T? LoadAsset<T>(string bundleName, string assetName) where T : Object
    {
        if (bundleName is null || assetName is null) return null;
        if (AppConst.UseResourcesLoad) return Resources.Load<T>(BuiltInPath(bundleName, assetName));

        if (TryGetObjectFromAssets(bundleName, assetName) is T cached) return cached;
        if (LoadAssetBundle(bundleName) is { } bundle && bundle.LoadAsset<T>(GetAssetName(assetName)) is { } found)
        {
            AddObjToAssets(bundleName, assetName, found);
            return found;
        }

        var prefixed = ModulePrefixed(bundleName);
        if (TryGetObjectFromAssets(prefixed, assetName) is T cachedPrefixed) return cachedPrefixed;
        if (LoadAssetBundle(prefixed) is not { } moduleBundle) return null;
        var asset = moduleBundle.LoadAsset<T>(GetAssetName(assetName));
        if (asset is null) return null;
        AddObjToAssets(prefixed, assetName, asset);
        return asset;
    }

    /// <summary>Loads every name in order (none in the place of a missing one), then calls
    /// <paramref name="callback"/> once with the array.</summary>
    public static void LoadAssets(string bundleName, string[] assetNameList, Action<Object?[]>? callback)
    {
        var names = assetNameList ?? Array.Empty<string>();
        var objects = new Object?[names.Length];
        for (var i = 0; i < names.Length; i++) objects[i] = LoadAsset(bundleName, names[i]);
        callback?.Invoke(objects);
    }

    /// <summary>Where the development mode looks a bundle's asset up among the built-in resources.</summary>
    private static string BuiltInPath(string bundleName, string assetName) => bundleName + "/" + assetName;
}
