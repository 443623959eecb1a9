namespace Pivra.Debugger;

/// <summary>
/// Between an editor's file paths and the names scripts run under. A script loaded by require runs
/// under its module name ("fish.Main", from bundles and folders alike); its file is that name with
/// dots as folders and ".lua" added, below a script root: the --scripts folder, or a script bundle's
/// source folder in the content layout (content/hall/BUNDLE/, content/modules/MODULE/BUNDLE/). A
/// path under no root runs under its file name. Names compare without case, as bundles store them.
/// </summary>
public sealed class SourceMap
{
    private readonly List<string> _scriptFolders = new();
    private readonly Dictionary<string, string> _pathOfKey = new(StringComparer.Ordinal);

    /// <summary>The content folder of the repository the package was built from, when the editor names it.</summary>
    public string? ContentFolder { get; set; }

    public void AddScriptFolder(string folder) => _scriptFolders.Add(Normalize(Path.GetFullPath(folder)).TrimEnd('/') + "/");

    /// <summary>The keys a breakpoint in <paramref name="path"/> matches (the debugger script's keyOf of a chunk name).</summary>
    public IReadOnlyList<string> KeysOf(string path)
    {
        var full = Normalize(path);
        var keys = new List<string> { KeyOfRelative(ScriptRelative(full) ?? Path.GetFileName(full)), KeyOfRelative(full) };
        foreach (var key in keys) _pathOfKey[key] = path;
        return keys.Distinct().ToList();
    }

    /// <summary>The file of a chunk name ("@fish.Main"), or none when it cannot be found.</summary>
    public string? PathOf(string chunkName)
    {
        if (!chunkName.StartsWith('@')) return null;
        var name = chunkName[1..];
        if (_pathOfKey.TryGetValue(KeyOfRelative(Normalize(name)), out var known)) return known;
        if (Path.IsPathRooted(name)) return File.Exists(name) ? name : null;
        var relative = (name.EndsWith(".lua", StringComparison.OrdinalIgnoreCase) ? name[..^4] : name).Replace('.', '/') + ".lua";
        foreach (var folder in Roots())
        {
            var candidate = Path.Combine(folder, relative);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    private IEnumerable<string> Roots()
    {
        foreach (var folder in _scriptFolders) yield return folder;
        if (ContentFolder is null || !Directory.Exists(ContentFolder)) yield break;
        var hall = Path.Combine(ContentFolder, "hall");
        if (Directory.Exists(hall))
            foreach (var bundle in Directory.EnumerateDirectories(hall)) yield return bundle;
        var modules = Path.Combine(ContentFolder, "modules");
        if (!Directory.Exists(modules)) yield break;
        foreach (var module in Directory.EnumerateDirectories(modules))
            foreach (var bundle in Directory.EnumerateDirectories(module)) yield return bundle;
    }

    /// <summary>The path below its script root, or none when it is under none.</summary>
    private string? ScriptRelative(string full)
    {
        foreach (var folder in _scriptFolders)
            if (full.StartsWith(folder, StringComparison.Ordinal)) return full[folder.Length..];
        var parts = full.Split('/');
        for (var i = parts.Length - 2; i >= 0; i--)
        {
            if (parts[i] != "content") continue;
            var skip = i + 1 < parts.Length && parts[i + 1] == "hall" ? 3 : i + 1 < parts.Length && parts[i + 1] == "modules" ? 4 : 0;
            if (skip > 0 && i + skip < parts.Length) return string.Join('/', parts[(i + skip)..]);
        }
        return null;
    }

    private static string Normalize(string path) => path.Replace('\\', '/');

    /// <summary>"fish/Main.lua" -> "fish.main".</summary>
    private static string KeyOfRelative(string relative)
    {
        var key = relative.ToLowerInvariant();
        if (key.EndsWith(".lua", StringComparison.Ordinal)) key = key[..^4];
        return key.Replace('/', '.');
    }
}
