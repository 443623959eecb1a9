namespace PivraEngine;

/// <summary>A bundle loading in the background; <see cref="assetBundle"/> is set (or stays none on failure) when done.</summary>
public sealed class AssetBundleCreateRequest : AsyncOperation
{
    public AssetBundle? assetBundle { get; internal set; }
}

/// <summary>An asset loading in the background; <see cref="asset"/> is set (or stays none) when done.</summary>
public sealed class AssetBundleRequest : AsyncOperation
{
    public Object? asset { get; internal set; }

    public Object[] allAssets { get; internal set; } = Array.Empty<Object>();
}
