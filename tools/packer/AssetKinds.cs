/*
 * Maps a source file's extension to the entry type it is stored as and the check its bytes have to
 * pass. TryGet answers from one fixed table, and KnownExtensions lists the same table's keys for
 * error messages, so a new row reaches both.
 */
using PivraEngine;

namespace Pivra.Packer;

/// <summary>How a source file is checked before it goes into a bundle.</summary>
public enum SourceCheck { None, Script, Json, Image, Audio, Font, Svg, EmojiSheet }

/// <summary>Which container entry type each source extension becomes.</summary>
public static class AssetKinds
{
    /// <summary>
    /// Keys carry the leading dot, as Path.GetExtension returns it, and match in any case, so
    /// ".PNG" finds the ".png" row. If a key were repeated, the later row would silently replace
    /// the earlier one.
    /// </summary>
    private static readonly Dictionary<string, (BundleAssetType Type, SourceCheck Check)> ByExtension = new(StringComparer.OrdinalIgnoreCase)
    {
        [".txt"] = (BundleAssetType.Text, SourceCheck.None),
        [".bytes"] = (BundleAssetType.Text, SourceCheck.None),
        [".csv"] = (BundleAssetType.Text, SourceCheck.None),
        [".xml"] = (BundleAssetType.Text, SourceCheck.None),
        [".pb"] = (BundleAssetType.Text, SourceCheck.None),
        [".json"] = (BundleAssetType.Text, SourceCheck.Json),
        [".png"] = (BundleAssetType.Texture, SourceCheck.Image),
        [".jpg"] = (BundleAssetType.Texture, SourceCheck.Image),
        [".jpeg"] = (BundleAssetType.Texture, SourceCheck.Image),
        [".svg"] = (BundleAssetType.Texture, SourceCheck.Svg), // rasterised to a .png entry
        [".sprite"] = (BundleAssetType.Sprite, SourceCheck.Json),
        [".wav"] = (BundleAssetType.Audio, SourceCheck.Audio),
        [".ogg"] = (BundleAssetType.Audio, SourceCheck.Audio),
        [".mp3"] = (BundleAssetType.Audio, SourceCheck.Audio),
        [".ttf"] = (BundleAssetType.Font, SourceCheck.Font),
        [".otf"] = (BundleAssetType.Font, SourceCheck.Font),
        [".ttc"] = (BundleAssetType.Font, SourceCheck.Font),
        [".shader"] = (BundleAssetType.Shader, SourceCheck.Json),
        [".mat"] = (BundleAssetType.Material, SourceCheck.Json),
        [".prefab"] = (BundleAssetType.Template, SourceCheck.Json),
        [".scene"] = (BundleAssetType.Scene, SourceCheck.Json),
        [".emoji"] = (BundleAssetType.Texture, SourceCheck.EmojiSheet), // drawn into NAME.png with its table NAME.txt
    };

    public static bool TryGet(string extension, out BundleAssetType type, out SourceCheck check)
    {
        // On a miss, kind is the default tuple, so both outputs get their enum's zero value; only
        // the returned flag tells a miss from a real row.
        var found = ByExtension.TryGetValue(extension, out var kind);
        (type, check) = kind;
        return found;
    }

    /// <summary>
    /// ".lua" is added by hand because it is no key of the table: BundleBuilder accepts it in
    /// script bundles without asking TryGet.
    /// </summary>
    public static string KnownExtensions => string.Join(" ", ByExtension.Keys.Append(".lua (script bundles)"));
}
