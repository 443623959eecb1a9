using PivraEngine;

namespace GameShell.Tests;

/// <summary>Small real bundles for tests, written with the engine's container writer.</summary>
public static class Bundles
{
    public static byte[] Container(params (string Path, string Text)[] texts)
    {
        var writer = new AssetBundleWriter();
        foreach (var (path, text) in texts)
            writer.AddText(path, text);
        return writer.ToArray();
    }

    /// <summary>A container with one template and any text assets.</summary>
    public static byte[] WithTemplate(string templatePath, string templateJson, params (string Path, string Text)[] texts)
    {
        var writer = new AssetBundleWriter();
        writer.Add(templatePath, BundleAssetType.Template, System.Text.Encoding.UTF8.GetBytes(templateJson));
        foreach (var (path, text) in texts) writer.AddText(path, text);
        return writer.ToArray();
    }

    public static AssetBundle Load(byte[] container) =>
        AssetBundle.LoadFromMemory(container) ?? throw new InvalidOperationException("the test bundle did not load");
}
