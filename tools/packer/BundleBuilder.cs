/*
 * Turns one BundleSource into the list of entries to be written. Items takes the folder's files,
 * then the extra files, the descriptor sets and last the base script. Files go through AddFile,
 * which picks the type, rasterises SVG and checks the bytes; every entry ends in Add, which
 * normalises the path and refuses duplicates. A faulty source is reported to the shared PackReport
 * and left out while the rest goes on, so the list alone does not show whether the bundle is
 * complete.
 */
using PivraEngine;
using PivraLua;

namespace Pivra.Packer;

/// <summary>One entry of a bundle to be written, with the source it came from.</summary>
public sealed record BundleItem(string Path, BundleAssetType Type, byte[] Payload, string Source);

/// <summary>Turns a bundle's sources into its entries: every file under its folder at
/// "assets/&lt;bundle&gt;/&lt;relative path&gt;", scripts as *.bytes text assets, then the extra entries.</summary>
public static class BundleBuilder
{
    /// <summary>
    /// Stands in the Source field where other entries have a file path, since the base script comes
    /// from LuaState and not from disk.
    /// </summary>
    public const string BaseScriptSource = "(base script of the Lua binding layer)";

    /// <summary>A note beside a bundle's sources, never packed.</summary>
    public const string NoteFile = "README.md";

    public static List<BundleItem> Items(BundleSource bundle, PackReport report)
    {
        var items = new List<BundleItem>();
        var prefix = "assets/" + bundle.Name + "/";

        if (bundle.Folder is not null)
        {
            // Ordinal sorting makes the entry order independent of the file system and the
            // culture, so the same folder gives the same list.
            foreach (var file in Directory.EnumerateFiles(bundle.Folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var relative = Path.GetRelativePath(bundle.Folder, file).Replace('\\', '/');
                // One dotted part is enough: "a/.tmp/x.png" is skipped just like ".x.png".
                if (relative.Split('/').Any(part => part.StartsWith('.'))) continue; // hidden files and folders
                if (Path.GetFileName(relative) == NoteFile) continue; // says how the folder's sources were made
                AddFile(items, bundle, prefix, relative, file, report);
            }
        }
        foreach (var (entry, source) in bundle.Files)
        {
            if (!File.Exists(source)) { report.Problem(source, $"missing (named in {ContentLayout.LayoutFile} for {bundle.Name}/{entry})"); continue; }
            AddFile(items, bundle, prefix, entry, source, report);
        }
        foreach (var (entry, proto) in bundle.DescriptorSets)
        {
            if (!File.Exists(proto)) { report.Problem(proto, $"missing (named in {ContentLayout.LayoutFile} for {bundle.Name}/{entry})"); continue; }
            // The compiler hands protoc the bare file name as its last argument, where a leading
            // '-' would be read as an option.
            if (Path.GetFileName(proto).StartsWith('-')) { report.Problem(proto, "a .proto file name may not start with '-'"); continue; }
            var set = DescriptorSetCompiler.Compile(proto, out var problem);
            if (set is null) { report.Problem(proto, problem!); continue; }
            Add(items, prefix + entry, BundleAssetType.Text, set, proto, report);
        }
        if (bundle.BaseScript)
        {
            if (!bundle.IsScriptBundle) report.Problem(ContentLayout.LayoutFile, $"baseScript is set on {bundle.Name}, which is not a script bundle (its name must end in \"lua\")");
            else Add(items, prefix + Path.ChangeExtension(LuaState.BaseScriptName, ".bytes"), BundleAssetType.Text, LuaState.BaseScriptBytes(), BaseScriptSource, report);
        }
        // Warns only when the report holds no problem at all, since a reported fault may be what
        // left the bundle empty.
        if (items.Count == 0 && report.Problems.Count == 0)
            report.Warnings.Add($"bundle {bundle.OutputPath} is empty");
        return items;
    }

    private static void AddFile(List<BundleItem> items, BundleSource bundle, string prefix, string relative, string file, PackReport report)
    {
        // The kind follows the source file's extension and not the entry path's, which
        // package.json can name freely.
        var extension = Path.GetExtension(file);
        // Taken before the extension changes, so the check gets "ui/main.lua" although the entry
        // is stored as "ui/main.bytes".
        var chunkName = relative;
        BundleAssetType type;
        SourceCheck check;
        if (bundle.IsScriptBundle)
        {
            // The script loader keys scripts by the path after "/<bundle>/", with ".bytes" read as ".lua".
            if (extension.Equals(".lua", StringComparison.OrdinalIgnoreCase)) relative = Path.ChangeExtension(relative, ".bytes");
            else if (!extension.Equals(".bytes", StringComparison.OrdinalIgnoreCase))
            {
                report.Problem(file, $"a script bundle ({bundle.Name}) holds only .lua scripts");
                return;
            }
            (type, check) = (BundleAssetType.Text, SourceCheck.Script);
        }
        else if (!AssetKinds.TryGet(extension, out type, out check))
        {
            report.Problem(file, $"unknown kind of asset \"{extension}\" (known: {AssetKinds.KnownExtensions})");
            return;
        }

        byte[] data;
        try { data = File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            report.Problem(file, "cannot be read: " + e.Message);
            return;
        }
        // The PNG then passes the image check below like any other picture. "icons/a.svg" ends as
        // "icons/a.png", so an a.png in the same folder makes the two clash in Add.
        if (check == SourceCheck.Svg)
        {
            var png = SvgRaster.ToPng(data, out var svgProblem);
            if (png is null) { report.Problem(file, svgProblem!); return; }
            (data, relative, check) = (png, Path.ChangeExtension(relative, ".png"), SourceCheck.Image);
        }
        if (SourceChecks.Problem(check, data, chunkName) is { } problem)
        {
            report.Problem(file, problem);
            return;
        }
        Add(items, prefix + relative, type, data, file, report);
    }

    private static void Add(List<BundleItem> items, string path, BundleAssetType type, byte[] payload, string source, PackReport report)
    {
        var stored = BundleContainer.NormalizePath(path);
        if (stored is null) { report.Problem(source, $"\"{path}\" cannot be stored as an asset path"); return; }
        // Only the same path with the same type counts as a duplicate; one path may hold entries
        // of different types. The entry added first stays, so a folder's file wins over an extra
        // one from package.json.
        var twin = items.FirstOrDefault(i => i.Path == stored && i.Type == type);
        if (twin is not null) { report.Problem(source, $"gives the asset path \"{stored}\" that {twin.Source} already gives (paths are lower-cased)"); return; }
        items.Add(new BundleItem(stored, type, payload, source));
    }
}
