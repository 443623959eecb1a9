using System.Text;
using PivraEngine;

namespace GameShell;

/// <summary>
/// Reads scripts for the Lua host: from script bundles held in memory (bundle mode) or from script
/// folders (folder mode, where a script found in no folder comes from the loaded module's script
/// bundle). Hall scripts shadow module scripts of the same path.
/// </summary>
public class LuaLoader
{
    private static LuaLoader? _inst;

    /// <summary>The one loader, created on first use; its mode comes from <see cref="AppConst.LuaBundleMode"/>.</summary>
    public static LuaLoader inst => _inst ??= new LuaLoader();

    /// <summary>Bundle mode.</summary>
    public bool beZip;

    /// <summary>Script folders for folder mode, each ending in "/".</summary>
    public readonly List<string> searchPaths = new();

    /// <summary>Hall scripts: relative path (lower case, ending ".lua") -> bytes.</summary>
    public readonly Dictionary<string, byte[]> zipMap = new(StringComparer.Ordinal);

    /// <summary>Scripts of the current game module, same keys.</summary>
    public readonly Dictionary<string, byte[]> moduleZipMap = new(StringComparer.Ordinal);

    public LuaLoader()
    {
        beZip = AppConst.LuaBundleMode;
    }

    /// <summary>Replaces the one loader with a fresh one, in the mode set now.</summary>
    internal static LuaLoader Renew() => _inst = new LuaLoader();

    /// <summary>Forgets the loader; the next use makes a new one. Part of <see cref="ShellState.Reset"/>.</summary>
    internal static void ResetState() => _inst = null;

    private static string WithSlash(string path) => path.EndsWith('/') ? path : path + "/";

    public bool AddSearchPath(string path, bool front = false)
    {
        path = WithSlash(path);
        if (searchPaths.Contains(path)) return false;
        if (front) searchPaths.Insert(0, path);
        else searchPaths.Add(path);
        return true;
    }

    public void RemoveSearchPath(string path)
    {
        searchPaths.Remove(WithSlash(path));
    }

    /// <summary>
    /// Copies the scripts out of a script bundle and unloads it. The scripts live under a folder named
    /// like the bundle, stored as text assets ending ".bytes"; the key is the path below that folder
    /// with ".lua" in place of ".bytes". A module bundle replaces every module script loaded before.
    /// </summary>
    public void AddSearchBundle(string name, AssetBundle bundle, bool isGameModule)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        if (isGameModule) moduleZipMap.Clear();
        var map = isGameModule ? moduleZipMap : zipMap;
        var folder = "/" + name + "/";
        foreach (var path in bundle.GetAllAssetNames())
        {
            var at = path.IndexOf(folder, StringComparison.Ordinal);
            if (at < 0)
            {
                Util.LogWarning($"LuaLoader: {path} in script bundle {name} is not under a folder named {name}; skipped");
                continue;
            }
            var key = path[(at + folder.Length)..].Replace(".bytes", ".lua");
            var asset = bundle.LoadAsset<TextAsset>(path);
            if (asset is null) continue;
            map[key] = asset.bytes;
            PivraEngine.Object.DestroyImmediate(asset);
        }
        bundle.Unload(true);
    }

    /// <summary>The bytes of a script, or none; <paramref name="isModulePath"/> tells whether they are a module's.</summary>
    public byte[]? ReadFile(string fileName, out bool isModulePath)
    {
        if (beZip)
        {
            var key = fileName.ToLowerInvariant();
            if (zipMap.TryGetValue(key, out var hall))
            {
                isModulePath = false;
                return hall;
            }
            isModulePath = true;
            return moduleZipMap.GetValueOrDefault(key);
        }

        var path = FindInFolders(fileName);
        if (path is null)
        {
            // a module whose scripts are not in the folders still runs from its script bundle
            isModulePath = true;
            return InFoldersIgnoringCase(fileName) ? null : moduleZipMap.GetValueOrDefault(fileName.ToLowerInvariant());
        }
        isModulePath = path.ToLowerInvariant().Contains(AppConst.GamePath.ToLowerInvariant(), StringComparison.Ordinal);
        return File.ReadAllBytes(path);
    }

    public byte[]? ReadFile(string fileName) => ReadFile(fileName, out _);

    /// <summary>
    /// The file in folder mode: an absolute name as it is, else the first search folder that holds it.
    /// Script names arrive lower-cased from require; on a case-sensitive file system the name is
    /// tried as given first, then lower-cased, and the folder is never case-folded.
    /// </summary>
    private string? FindInFolders(string fileName)
    {
        if (string.IsNullOrEmpty(fileName)) return null;
        if (Path.IsPathRooted(fileName)) return Existing("", fileName);
        foreach (var folder in searchPaths)
            if (Existing(folder, fileName) is { } found) return found;
        return null;
    }

    private static string? Existing(string folder, string fileName)
    {
        var exact = folder + fileName;
        if (File.Exists(exact)) return exact;
        var lower = folder + fileName.ToLowerInvariant();
        return File.Exists(lower) ? lower : null;
    }

    /// <summary>True when some search folder holds the file in other letter cases: require hands the name
    /// over lower-cased, and the VM's path searcher (package.path holds the folders) finds "fish/Main.lua"
    /// for require("fish.Main") with the case as written.</summary>
    private bool InFoldersIgnoringCase(string fileName) =>
        !Path.IsPathRooted(fileName) && searchPaths.Any(folder => IgnoringCase(folder, fileName) is not null);

    // each part of the path matched against the folder's entries without regard to case
    private static string? IgnoringCase(string folder, string fileName)
    {
        if (!Directory.Exists(folder)) return null;
        var path = folder.TrimEnd('/');
        var parts = fileName.Split('/', StringSplitOptions.RemoveEmptyEntries);
        for (var i = 0; i < parts.Length; i++)
        {
            var last = i == parts.Length - 1;
            string? match;
            try
            {
                var entries = last ? Directory.EnumerateFiles(path) : Directory.EnumerateDirectories(path);
                match = entries.FirstOrDefault(e => string.Equals(Path.GetFileName(e), parts[i], StringComparison.OrdinalIgnoreCase));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
            if (match is null) return null;
            path = match;
        }
        return path;
    }

    /// <summary>The places searched for a file, one "no file" line per search folder.</summary>
    public string DescribeSearch(string fileName)
    {
        var text = new StringBuilder();
        foreach (var folder in searchPaths) text.Append("\n\tno file '").Append(folder).Append(fileName).Append('\'');
        return text.ToString();
    }
}
