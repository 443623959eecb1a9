using PivraEngine;

namespace GameShell.Tests;

/// <summary>Sound bundles made of the clips the content ships.</summary>
internal static class SoundBundles
{
    public static string ContentFile(string relative) => Path.Combine(PackerProcess.RepositoryRoot(), "content", relative);

    public static AssetBundle Make(string bundle, params string[] contentFiles)
    {
        var writer = new AssetBundleWriter();
        foreach (var file in contentFiles)
            writer.Add($"assets/{bundle}/{Path.GetFileName(file)}", BundleAssetType.Audio, File.ReadAllBytes(ContentFile(file)));
        return Bundles.Load(writer.ToArray());
    }

    /// <summary>The hall's "sound" bundle, registered as start-up registers it.</summary>
    public static void AddHallSound() =>
        ResourceManager.AddBundle("sound.abdata", Make("sound", "hall/sound/hall_bgm.ogg", "hall/sound/click.wav"), false);
}
