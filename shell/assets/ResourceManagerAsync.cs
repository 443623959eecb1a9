using System.Collections;
using PivraEngine;
using Object = PivraEngine.Object;

namespace GameShell;

public partial class ResourceManager
{
    /// <summary>Loads one asset of any type in the background and calls <paramref name="callback"/> once,
    /// with the asset or with nil when it is not found.</summary>
    public static void LoadAssetAsync(string bundleName, string assetName, Action<Object?>? callback) =>
        LoadAssetAsync<Object>(bundleName, assetName, callback);

    /// <summary>
    /// Loads one asset in the background as a routine on the entry component and calls
    /// <paramref name="callback"/> exactly once: with the asset, or with none when it is not found or
    /// is not a <typeparamref name="T"/>.
    /// </summary>
    public static void LoadAssetAsync<T>(string bundleName, string assetName, Action<T?>? callback) where T : Object
    {
        StartOnEntry(LoadOne(bundleName, assetName, obj => callback?.Invoke(obj as T), typeof(T)), () => callback?.Invoke(null));
    }

    /// <summary>One background load per name; <paramref name="callback"/> runs once when all have finished,
    /// with the objects in the order the loads finished. With no names it is never called.</summary>
    public static void LoadAssetsAsync(string bundleName, string[] assetNameList, Action<Object?[]>? callback) =>
        LoadAssetsAsync<Object>(bundleName, assetNameList, callback);

    /// <summary>
    /// One background load per name; <paramref name="callback"/> runs once when all have finished,
    /// with the objects in the order the loads finished. With no names it is never called.
    /// </summary>
    public static void LoadAssetsAsync<T>(string bundleName, string[] assetNameList, Action<T?[]>? callback) where T : Object
    {
        var names = assetNameList ?? Array.Empty<string>();
        var results = new List<T?>(names.Length);
        foreach (var name in names)
        {
            LoadAssetAsync<T>(bundleName, name, obj =>
            {
                results.Add(obj);
                if (results.Count == names.Length) callback?.Invoke(results.ToArray());
            });
        }
    }

    private static void StartOnEntry(IEnumerator routine, Action fail)
    {
        if (Main.Inst is { } entry && entry)
        {
            entry.StartCoroutine(routine);
            return;
        }
        Util.LogError("ResourceManager: no entry component to run a background load on");
        fail();
    }

    private static IEnumerator LoadOne(string bundleName, string assetName, Action<Object?> done, Type type)
    {
        if (AppConst.UseResourcesLoad)
        {
            done(Resources.Load(BuiltInPath(bundleName, assetName)));
            yield break;
        }
        if (TryGetObjectFromAssets(bundleName, assetName) is { } cached)
        {
            done(cached);
            yield break;
        }
        if (LoadAssetBundle(bundleName) is { } bundle)
        {
            var request = bundle.LoadAssetAsync(GetAssetName(assetName), type);
            yield return request;
            if (request.asset is { } found)
            {
                AddObjToAssets(bundleName, assetName, found);
                done(found);
                yield break;
            }
        }

        var prefixed = ModulePrefixed(bundleName);
        if (TryGetObjectFromAssets(prefixed, assetName) is { } cachedPrefixed)
        {
            done(cachedPrefixed);
            yield break;
        }
        if (LoadAssetBundle(prefixed) is { } moduleBundle)
        {
            var request = moduleBundle.LoadAssetAsync(GetAssetName(assetName), type);
            yield return request;
            if (request.asset is { } found)
            {
                AddObjToAssets(prefixed, assetName, found);
                done(found);
                yield break;
            }
        }
        done(null);
    }
}
