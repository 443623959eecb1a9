using PivraEngine;
using Object = PivraEngine.Object;

namespace GameShell;

public partial class ResourceManager
{
    /// <summary>
    /// Creates an instance of a scene-object template, named <paramref name="nodeName"/> (or the
    /// template's name as asked for), on the layer named <paramref name="layerName"/> if one is
    /// given, under <paramref name="parent"/> keeping its local placement. Returns its transform.
    /// </summary>
    public static Transform? LoadPrefab(string bundleName, string prefabName, Transform? parent = null,
        string? nodeName = null, string? layerName = null)
    {
        if (LoadAsset(bundleName, prefabName) is not GameObject template)
        {
            Util.LogError("--LoadPrefab error:" + bundleName + "--" + prefabName);
            return null;
        }
        var instance = Object.Instantiate(template);
        instance.name = nodeName ?? prefabName;
        if (layerName is not null)
        {
            var layer = LayerMask.NameToLayer(layerName);
            if (layer >= 0) instance.layer = layer;
            else Util.LogError("--LoadPrefab no layer named " + layerName + " for " + bundleName + "--" + prefabName);
        }
        if (parent is not null) instance.transform.SetParent(parent, false);
        return instance.transform;
    }
}
