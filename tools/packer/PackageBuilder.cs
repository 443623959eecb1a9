using System.Security.Cryptography;
using System.Text;
using GameShell;
using PivraEngine;

namespace Pivra.Packer;

/// <summary>
/// Builds the packaged-files folder from content/: "ChannelId.txt", the hall list "Manifeast.ablist",
/// every hall bundle as a name-stamped ".abdata" file, and per module M the folder M/ with its list
/// M + "Manifeast.ablist" and its bundles. Outputs whose inputs did not change are left untouched.
/// Nothing is written when any source is missing or bad.
/// </summary>
public static class PackageBuilder
{
    /// <summary>Base name of the bundle lists the program's start-up reads (its <c>AppConst.AssetsConfig</c>).</summary>
    public const string ListBaseName = "Manifeast";

    /// <summary>The modules the program releases from the package (its <c>AppInfo.InPackGameName</c>).</summary>
    public static readonly IReadOnlyList<string> ReleasedModules =
        ["fish", "niuniu", "zhajinhua", "doudizhu", "baccarat", "dragontiger", "mahjong", "slots", "redblack"];

    public static string HallListName => ListBaseName + ".ablist";

    public static string ModuleListName(string module) => module + ListBaseName + ".ablist";

    /// <summary>Builds the package; <paramref name="lintErrors"/> makes every lint warning a problem, so nothing is written.</summary>
    public static PackReport Build(string contentDir, string outDir, bool lintErrors = false)
    {
        var report = new PackReport();
        var layout = ContentLayout.Read(contentDir, report);
        if (layout is null) return report;
        if (!LuaSyntax.Available) report.Warnings.Add("LuaJIT cannot be loaded here: scripts are packed without a syntax check");
        Lint(contentDir, lintErrors, report);

        var bundles = layout.Hall.Concat(layout.Modules.Values.SelectMany(m => m))
            .Select(b => (Source: b, Items: BundleBuilder.Items(b, report))).ToList();
        CheckHallScripts(layout, bundles, report);
        foreach (var module in layout.Modules.Keys.Where(m => !ReleasedModules.Contains(m)))
            report.Warnings.Add($"module {module} is not one of the modules the program releases ({string.Join(", ", ReleasedModules)})");
        if (!report.Ok) return report;

        var outRoot = Path.GetFullPath(outDir);
        Directory.CreateDirectory(outRoot);
        var previous = BuildState.Load(outRoot);
        var next = new BuildState();
        var output = new OutputFolder(outRoot, previous, next, report);
        var finished = false;
        try
        {
            foreach (var (source, items) in bundles)
                output.Emit(source.OutputPath, BundleInputs(source, items), () => StampedBundle(outRoot, source, items));

            output.EmitContent(HallListName, ListText(layout.Hall, next));
            foreach (var (module, moduleBundles) in layout.Modules)
                output.EmitContent(module + "/" + ModuleListName(module), ListText(moduleBundles, next));
            output.EmitContent(ContentLayout.ChannelFile, File.ReadAllBytes(layout.ChannelSource));

            foreach (var stale in previous.Outputs.Keys.Where(k => !next.Outputs.ContainsKey(k)))
            {
                var path = Path.GetFullPath(Path.Combine(outRoot, stale));
                if (!path.StartsWith(outRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(path)) continue; // never outside the package
                File.Delete(path);
                report.Removed.Add(stale);
            }
            finished = true;
        }
        finally
        {
            // After a failed write, files of the last build not reached yet stay on record, so a later build can still replace or remove them.
            if (!finished)
                foreach (var (path, old) in previous.Outputs) next.Outputs.TryAdd(path, old);
            next.Save(outRoot);
            var temp = Path.Combine(outRoot, OutputFolder.TempFolder);
            if (Directory.Exists(temp)) Directory.Delete(temp, recursive: true);
        }
        return report;
    }

    private static void Lint(string contentDir, bool lintErrors, PackReport report)
    {
        var warnings = LuaLint.Check(contentDir, out var unavailable);
        if (unavailable is not null) report.Warnings.Add(unavailable);
        foreach (var warning in warnings)
        {
            // "file:line:col: message": the place, then what is wrong there
            var place = warning.IndexOf(": ", StringComparison.Ordinal);
            if (lintErrors && place > 0) report.Problem(warning[..place], warning[(place + 2)..] + " (lint, an error with --lint-errors)");
            else report.Warnings.Add("lint: " + warning);
        }
    }

    /// <summary>The program cannot start without the base script and the entry script Main in a hall script bundle.</summary>
    private static void CheckHallScripts(ContentLayout layout, List<(BundleSource Source, List<BundleItem> Items)> bundles, PackReport report)
    {
        var keys = bundles.Where(b => b.Source.Module.Length == 0 && b.Source.IsScriptBundle)
            .SelectMany(b => b.Items.Select(i => ScriptKey(b.Source.Name, i.Path)))
            .ToHashSet(StringComparer.Ordinal);
        var scriptFolders = layout.Hall.Where(b => b.IsScriptBundle && b.Folder is not null).Select(b => b.Folder!).ToList();
        var entryScript = scriptFolders.Count == 1 ? Path.Combine(scriptFolders[0], "Main.lua") : Path.Combine(layout.Root, "hall");
        if (!keys.Contains(PivraLua.LuaState.BaseScriptName))
            report.Problem(Path.Combine(layout.Root, ContentLayout.LayoutFile),
                "no hall script bundle carries the base script " + PivraLua.LuaState.BaseScriptName + " (set \"baseScript\": true on one, for example \"hall/hall_lua\")");
        if (!keys.Contains("main.lua"))
            report.Problem(entryScript, "missing: no hall script bundle (a folder under hall/ whose name ends in \"lua\") holds the entry script Main.lua");
    }

    /// <summary>The name under which the script loader files an entry of a script bundle.</summary>
    public static string ScriptKey(string bundle, string path)
    {
        var folder = "/" + bundle + "/";
        var at = path.IndexOf(folder, StringComparison.Ordinal);
        return at < 0 ? path : path[(at + folder.Length)..].Replace(".bytes", ".lua", StringComparison.Ordinal);
    }

    /// <summary>The lines "name=md5,size" of a list, one per bundle, in bundle order.</summary>
    private static byte[] ListText(IEnumerable<BundleSource> bundles, BuildState written)
    {
        var text = new StringBuilder();
        foreach (var b in bundles)
        {
            var o = written.Outputs[b.OutputPath];
            text.Append(b.FileName).Append('=').Append(o.Md5).Append(',').Append(o.Size).Append('\n');
        }
        return Encoding.UTF8.GetBytes(text.ToString());
    }

    private static string BundleInputs(BundleSource source, List<BundleItem> items)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        void Add(string s) { var b = Encoding.UTF8.GetBytes(s); hash.AppendData(BitConverter.GetBytes(b.Length)); hash.AppendData(b); }
        Add("bundle " + BuildState.CurrentFormat);
        Add(source.FileName);
        hash.AppendData(SHA256.HashData(EncryptionFile.Stamp(source.FileName))); // a new stamp key rebuilds
        foreach (var item in items)
        {
            Add(item.Path);
            Add(((byte)item.Type).ToString(System.Globalization.CultureInfo.InvariantCulture));
            hash.AppendData(SHA256.HashData(item.Payload));
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    /// <summary>The container, stamped by <see cref="EncryptionFile.SaveEncryption"/> under the bundle's own file name.</summary>
    private static byte[] StampedBundle(string outRoot, BundleSource source, List<BundleItem> items)
    {
        var writer = new AssetBundleWriter();
        foreach (var item in items) writer.Add(item.Path, item.Type, item.Payload);
        var container = writer.ToArray();

        var folder = Path.Combine(outRoot, OutputFolder.TempFolder, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var temp = Path.Combine(folder, source.FileName);
        File.WriteAllBytes(temp, container);
        EncryptionFile.SaveEncryption(temp);
        var stamped = File.ReadAllBytes(temp);
        if (stamped.LongLength != EncryptionFile.HeaderLength(source.FileName) + container.LongLength)
            throw new InvalidOperationException($"stamping {source.FileName} did not add its header");
        return stamped;
    }
}
