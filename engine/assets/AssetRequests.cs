namespace PivraEngine;

/// <summary>A bundle loading in the background; <see cref="assetBundle"/> is set (or stays none on failure) when done.</summary>
public sealed class AssetBundleCreateRequest : AsyncOperation
{
    /// <summary>The loaded bundle once the request is done; nil before, and after a failure.</summary>
    public AssetBundle? assetBundle { get; internal set; }
}

/// <summary>An asset loading in the background; <see cref="asset"/> is set (or stays none) when done.</summary>
public sealed class AssetBundleRequest : AsyncOperation
{
    /// <summary>The loaded asset once the request is done; nil before, and when there was none.</summary>
    public Object? asset { get; internal set; }

    /// <summary>The loaded asset in an array of one once done; an empty array before, and when there was
    /// none.</summary>
    public Object[] allAssets { get; internal set; } = Array.Empty<Object>();
}
