namespace PivraEngine;

/// <summary>Finds the asset an {"asset": ...} reference in a template or scene names.</summary>
internal interface IAssetResolver
{
    Object? Resolve(string? bundleName, string path, Type type);
}

/// <summary>References resolve in the named loaded bundle, or without a bundle name in the bundle the
/// template came from and then in every loaded bundle.</summary>
internal sealed class BundleAssetResolver : IAssetResolver
{
    private readonly AssetBundle? _home;

    public BundleAssetResolver(AssetBundle? home) { _home = home; }

    public Object? Resolve(string? bundleName, string path, Type type)
    {
        if (bundleName is not null)
        {
            var bundle = EngineHost.Current.Bundles.FindByName(bundleName);
            return bundle?.LoadAsset(path, type);
        }
        if (_home is { IsDestroyed: false } && _home.Contains(path))
        {
            var own = _home.LoadAsset(path, type);
            if (own is not null) return own;
        }
        foreach (var bundle in EngineHost.Current.Bundles.All())
        {
            if (bundle == _home || !bundle.Contains(path)) continue;
            var found = bundle.LoadAsset(path, type);
            if (found is not null) return found;
        }
        return null;
    }
}
