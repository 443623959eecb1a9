/*
 * Reads the content folder into the set of bundles to pack. Read scans hall/ and modules/ for
 * bundle folders, then ReadExtras merges package.json into the same BundleSource objects through
 * the local function Get, which keeps one object per bundle key. Only after both steps are the
 * bundles shared out to Hall and Modules. Faults go to the PackReport and reading goes on where it
 * can, so a returned layout may still have problems, and the report has to be looked at too.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Pivra.Packer;

/// <summary>The sources of one bundle: a folder of files and extra entries named in package.json.</summary>
public sealed class BundleSource
{
    public required string Name { get; init; }

    /// <summary>"" for the hall, else the module name.</summary>
    public required string Module { get; init; }

    /// <summary>The bundle's folder under content/, when it has one.</summary>
    public string? Folder { get; set; }

    /// <summary>Entry path inside the bundle -> source file.</summary>
    public SortedDictionary<string, string> Files { get; } = new(StringComparer.Ordinal);

    /// <summary>Entry path inside the bundle -> .proto source compiled into a descriptor set.</summary>
    public SortedDictionary<string, string> DescriptorSets { get; } = new(StringComparer.Ordinal);

    /// <summary>True to add the binding layer's base script.</summary>
    public bool BaseScript { get; set; }

    /// <summary>Script bundles end in "lua"; their scripts are text assets named *.bytes.</summary>
    public bool IsScriptBundle => Name.EndsWith("lua", StringComparison.Ordinal);

    /// <summary>The bundle file, relative to the output folder.</summary>
    public string OutputPath => Module.Length == 0 ? FileName : Module + "/" + FileName;

    /// <summary>
    /// Holds no module, so bundles named "ui" in the hall and in module "m1" both give "ui.abdata";
    /// OutputPath keeps them apart as "ui.abdata" and "m1/ui.abdata".
    /// </summary>
    public string FileName => Name + ".abdata";
}

/// <summary>
/// What content/ holds: ChannelId.txt, hall/&lt;bundle&gt;/ folders, modules/&lt;module&gt;/&lt;bundle&gt;/
/// folders, and package.json with the extra entries of some bundles (see docs/package-format.md).
/// </summary>
public sealed partial class ContentLayout
{
    public const string LayoutFile = "package.json";
    public const string ChannelFile = "ChannelId.txt";

    /// <summary>
    /// Read sets this to the full path, so paths built from it do not depend on a later change of
    /// the working directory.
    /// </summary>
    public required string Root { get; init; }
    public required string ChannelSource { get; init; }
    public List<BundleSource> Hall { get; } = new();

    /// <summary>Module name -> its bundles, modules in name order.</summary>
    public SortedDictionary<string, List<BundleSource>> Modules { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// The '+' refuses an empty name, so the package.json key "hall/" is rejected.
    /// </summary>
    [GeneratedRegex("^[a-z0-9_]+$")]
    private static partial Regex NamePattern();

    /// <summary>Bundle and module names become file and folder names: lower-case letters, digits and '_' only.</summary>
    public static bool IsValidName(string name) => NamePattern().IsMatch(name);

    /// <summary>
    /// Gives null only when the content folder does not exist. Other faults, such as a missing
    /// channel file or no hall bundle, are reported and a layout still comes back, which lets one
    /// run show several problems.
    /// </summary>
    public static ContentLayout? Read(string contentRoot, PackReport report)
    {
        var root = Path.GetFullPath(contentRoot);
        if (!Directory.Exists(root))
        {
            report.Problem(root, "the content folder does not exist");
            return null;
        }
        var layout = new ContentLayout { Root = root, ChannelSource = Path.Combine(root, ChannelFile) };
        if (!File.Exists(layout.ChannelSource)) report.Problem(layout.ChannelSource, "missing (the channel file of the package)");

        // Gathers the bundles from both the folders and package.json before they are grouped.
        var bundles = new Dictionary<string, BundleSource>(StringComparer.Ordinal);
        BundleSource Get(string module, string name)
        {
            // Keys have the form package.json uses, "hall/ui" or "modules/m1/ui", so an entry
            // there finds the object already made for the folder. The first part keeps a hall
            // bundle apart from a module's bundle of the same name.
            var key = module.Length == 0 ? "hall/" + name : "modules/" + module + "/" + name;
            // Creates the bundle on first request, so a package.json entry without a folder yields
            // a bundle whose Folder stays null.
            if (!bundles.TryGetValue(key, out var b)) bundles[key] = b = new BundleSource { Name = name, Module = module };
            return b;
        }

        var hallFolder = Path.Combine(root, "hall");
        WarnLooseFiles(hallFolder, report);
        foreach (var dir in SubFolders(hallFolder))
        {
            var name = Path.GetFileName(dir);
            // A badly named folder is reported and skipped before Get is called, so it never
            // becomes a bundle.
            if (!IsValidName(name)) { report.Problem(dir, "a bundle folder name may hold only a-z, 0-9 and '_'"); continue; }
            Get("", name).Folder = dir;
        }
        foreach (var moduleDir in SubFolders(Path.Combine(root, "modules")))
        {
            var module = Path.GetFileName(moduleDir);
            if (!IsValidName(module)) { report.Problem(moduleDir, "a module folder name may hold only a-z, 0-9 and '_'"); continue; }
            // Files directly under a module folder are warned about, just as those directly under
            // hall/ are.
            WarnLooseFiles(moduleDir, report);
            foreach (var dir in SubFolders(moduleDir))
            {
                var name = Path.GetFileName(dir);
                if (!IsValidName(name)) { report.Problem(dir, "a bundle folder name may hold only a-z, 0-9 and '_'"); continue; }
                Get(module, name).Folder = dir;
            }
        }

        // Has to run before the grouping below, which goes over the dictionary once: a bundle
        // created later would be missing from the layout.
        ReadExtras(root, report, Get);

        // Bundles of one module share the key's beginning, so sorting whole keys puts each
        // module's list, and Hall, in name order whatever the order in package.json.
        foreach (var (key, bundle) in bundles.OrderBy(b => b.Key, StringComparer.Ordinal))
        {
            if (bundle.Module.Length == 0) layout.Hall.Add(bundle);
            else
            {
                if (!layout.Modules.TryGetValue(bundle.Module, out var list)) layout.Modules[bundle.Module] = list = new();
                list.Add(bundle);
            }
        }
        // Counts bundles that come from package.json alone too, so a hall bundle without a folder
        // is enough.
        if (layout.Hall.Count == 0) report.Problem(hallFolder, "the package has no hall bundle");
        return layout;
    }

    /// <summary>Only folders become bundles; a file beside them is most likely misplaced.</summary>
    private static void WarnLooseFiles(string folder, PackReport report)
    {
        // A missing folder passes without a warning here; for the hall, Read reports the lack of
        // bundles at its end.
        if (!Directory.Exists(folder)) return;
        foreach (var file in Directory.GetFiles(folder).Where(f => !Path.GetFileName(f).StartsWith('.')).Order(StringComparer.Ordinal))
            report.Warnings.Add(file + " is not in a bundle folder and is not packed");
    }

    /// <summary>
    /// A missing folder counts as empty, so a package without modules/ is accepted. Dotted folders
    /// drop out before their names are checked and so raise no problem, and the sorting keeps
    /// reports in a steady order.
    /// </summary>
    private static IEnumerable<string> SubFolders(string folder) =>
        Directory.Exists(folder)
            ? Directory.GetDirectories(folder).Where(d => !Path.GetFileName(d).StartsWith('.')).OrderBy(d => d, StringComparer.Ordinal)
            : Enumerable.Empty<string>();

    /// <summary>package.json: { "bundles": { "hall/NAME" or "modules/MODULE/NAME": { "baseScript": true,
    /// "files": { "entry/path": "source" }, "descriptorSets": { "entry/path": "x.proto" } } } }.</summary>
    private static void ReadExtras(string root, PackReport report, Func<string, string, BundleSource> get)
    {
        var file = Path.Combine(root, LayoutFile);
        // package.json is optional: without it the bundles are just the folders.
        if (!File.Exists(file)) return;
        JsonDocument doc;
        try
        {
            // Comments and trailing commas are let through, which strict JSON would refuse.
            doc = JsonDocument.Parse(File.ReadAllBytes(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            report.Problem(file, "not valid JSON: " + e.Message);
            return;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { report.Problem(file, "must hold one JSON object"); return; }
            // An object without "bundles" means no extras, and other properties at this level are
            // ignored without a report.
            if (!doc.RootElement.TryGetProperty("bundles", out var all)) return;
            if (all.ValueKind != JsonValueKind.Object) { report.Problem(file, "\"bundles\" must be an object"); return; }
            foreach (var entry in all.EnumerateObject())
            {
                // "hall/ui" gives an empty module and the name "ui", and "modules/m1/ui" gives
                // "m1" and "ui". Another shape, such as "hall/a/b", is reported and skipped.
                var parts = entry.Name.Split('/');
                string module, name;
                if (parts is ["hall", var n]) (module, name) = ("", n);
                else if (parts is ["modules", var m, var n2]) (module, name) = (m, n2);
                else { report.Problem(file, $"bundle key \"{entry.Name}\" must be \"hall/NAME\" or \"modules/MODULE/NAME\""); continue; }
                if (!IsValidName(name) || (module.Length > 0 && !IsValidName(module)))
                {
                    report.Problem(file, $"bundle key \"{entry.Name}\": names may hold only a-z, 0-9 and '_'");
                    continue;
                }
                if (entry.Value.ValueKind != JsonValueKind.Object) { report.Problem(file, $"\"{entry.Name}\" must be an object"); continue; }
                // Called only after the key and its value have been accepted, because get creates
                // a missing bundle and a rejected entry must not leave one behind.
                var bundle = get(module, name);
                foreach (var prop in entry.Value.EnumerateObject())
                {
                    switch (prop.Name)
                    {
                        // The guard lets only true and false in, so GetBoolean cannot throw; a
                        // value such as 1 or "yes" falls to the default case, whose message
                        // therefore says "malformed" as well.
                        case "baseScript" when prop.Value.ValueKind is JsonValueKind.True or JsonValueKind.False:
                            bundle.BaseScript = prop.Value.GetBoolean();
                            break;
                        case "files":
                            ReadMap(file, entry.Name, prop, root, bundle.Files, report);
                            break;
                        case "descriptorSets":
                            ReadMap(file, entry.Name, prop, root, bundle.DescriptorSets, report);
                            break;
                        default:
                            report.Problem(file, $"\"{entry.Name}\": unknown or malformed setting \"{prop.Name}\"");
                            break;
                    }
                }
            }
        }
    }

    /// <summary>
    /// Fills one of a bundle's two maps from a JSON object. A bad item is reported and skipped
    /// while the others are kept, and a name given twice keeps its last source. Whether a source
    /// exists is not looked at here: BundleBuilder.Items reports missing ones.
    /// </summary>
    private static void ReadMap(string file, string bundleKey, JsonProperty prop, string root, IDictionary<string, string> into, PackReport report)
    {
        if (prop.Value.ValueKind != JsonValueKind.Object) { report.Problem(file, $"\"{bundleKey}\".{prop.Name} must be an object"); return; }
        foreach (var item in prop.Value.EnumerateObject())
        {
            if (item.Value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(item.Value.GetString()))
            {
                report.Problem(file, $"\"{bundleKey}\".{prop.Name}.\"{item.Name}\" must name a source file");
                continue;
            }
            // Sources are relative to content/ unless rooted (a system font, for example).
            into[item.Name] = Path.GetFullPath(Path.Combine(root, item.Value.GetString()!));
        }
    }
}
