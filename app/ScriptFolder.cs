using GameShell;

namespace Pivra;

/// <summary>
/// --scripts DIR: the program runs a developer's folder of Lua scripts instead of the hall's, in
/// folder mode, with the same start-up as the hall (the packaged files are released and loaded when
/// there is a package) and Main.lua of that folder as the entry script. DIR may also be a content
/// folder as the repository lays it out: the hall's scripts in hall/hall_lua/ (its Main.lua the
/// entry) and each module's in modules/&lt;name&gt;/&lt;name&gt;_lua/.
/// </summary>
public static class ScriptFolder
{
    /// <summary>The folder beside the program that holds the binding layer's base script alone, so that
    /// searching it can never find a script of the developer's names.</summary>
    public const string BaseScriptFolder = "_Hall/BaseLua";

    public const string EntryScript = "Main.lua";

    /// <summary>Where a content folder keeps the hall's scripts, and its modules.</summary>
    public const string ContentHallScripts = "hall/hall_lua";
    public const string ContentModules = "modules";

    /// <summary>Why the folder cannot be run, or none.</summary>
    public static string? Check(string folder)
    {
        if (!Directory.Exists(folder)) return $"--scripts: no folder {folder}";
        if (FindEntry(HallScripts(Path.GetFullPath(folder))) is null) return $"--scripts: {folder} has no {EntryScript}";
        return null;
    }

    /// <summary>The entry script as require finds it: the name as written, else in lower case.</summary>
    public static string? FindEntry(string folder)
    {
        foreach (var name in new[] { EntryScript, EntryScript.ToLowerInvariant() })
            if (File.Exists(Path.Combine(folder, name))) return Path.Combine(folder, name);
        return null;
    }

    /// <summary>True when <paramref name="folder"/> is laid out like the repository's content/.</summary>
    public static bool IsContentFolder(string folder) =>
        FindEntry(folder) is null && FindEntry(Path.Combine(folder, ContentHallScripts)) is not null;

    /// <summary>The folder whose Main.lua is the entry script: the folder itself, or a content folder's hall scripts.</summary>
    public static string HallScripts(string folder) =>
        IsContentFolder(folder) ? Path.Combine(folder, ContentHallScripts) : folder;

    /// <summary>The script folders of a content folder's modules (modules/&lt;name&gt;/&lt;name&gt;_lua), none for a plain folder.</summary>
    public static IEnumerable<string> ModuleScripts(string folder)
    {
        var modules = Path.Combine(folder, ContentModules);
        if (!IsContentFolder(folder) || !Directory.Exists(modules)) return [];
        return Directory.EnumerateDirectories(modules)
            .Select(module => Path.Combine(module, Path.GetFileName(module) + "_lua"))
            .Where(Directory.Exists)
            .Order(StringComparer.Ordinal);
    }

    /// <summary>Switches the shell to folder mode on <paramref name="folder"/>: its scripts come first,
    /// then the base script from beside the program. With a package the full start-up runs.
    /// <paramref name="announce"/> logs what it chose (once per program run, not on every reload).</summary>
    public static void Use(string folder, bool announce = true)
    {
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        AppConst.LuaBundleMode = false;
        AppConst.ClientLuaRoot = HallScripts(full);
        LuaLoader.inst.beZip = false;
        // The host adds the hall folder (the developer's) when it starts, after these.
        LuaLoader.inst.AddSearchPath(Path.Combine(AppContext.BaseDirectory, BaseScriptFolder));
        foreach (var module in ModuleScripts(full)) LuaLoader.inst.AddSearchPath(module);
        if (!File.Exists(Util.wwwPath + AppConst.AssetsConfig + ".ablist"))
        {
            if (announce) Util.Log("--scripts: no packaged hall list in " + Util.wwwPath + "; the scripts of " + full + " start at once");
            AppConst.UseResourcesLoad = true;
        }
        if (!announce) return;
        if (IsContentFolder(full))
            Util.Log("--scripts: " + full + " is a content folder: the hall's scripts from " + ContentHallScripts + ", the modules' from "
                + (ModuleScripts(full).Any() ? string.Join(", ", ModuleScripts(full).Select(m => Path.GetRelativePath(full, m))) : "none")
                + "; a module without scripts there comes from the package");
        Util.Log("--scripts: running the scripts of " + full + "; a change to a .lua file under it reloads them");
    }
}
