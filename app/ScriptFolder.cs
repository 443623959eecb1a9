using GameShell;

namespace Pivra;

/// <summary>
/// --scripts DIR: the program runs a developer's folder of Lua scripts instead of the hall's, in
/// folder mode, with the same start-up as the hall (the packaged files are released and loaded when
/// there is a package) and Main.lua of that folder as the entry script.
/// </summary>
public static class ScriptFolder
{
    /// <summary>The folder beside the program that holds the binding layer's base script alone, so that
    /// searching it can never find a script of the developer's names.</summary>
    public const string BaseScriptFolder = "_Hall/BaseLua";

    public const string EntryScript = "Main.lua";

    /// <summary>Why the folder cannot be run, or none.</summary>
    public static string? Check(string folder)
    {
        if (!Directory.Exists(folder)) return $"--scripts: no folder {folder}";
        if (FindEntry(Path.GetFullPath(folder)) is null) return $"--scripts: {folder} has no {EntryScript}";
        return null;
    }

    /// <summary>The entry script as require finds it: the name as written, else in lower case.</summary>
    public static string? FindEntry(string folder)
    {
        foreach (var name in new[] { EntryScript, EntryScript.ToLowerInvariant() })
            if (File.Exists(Path.Combine(folder, name))) return Path.Combine(folder, name);
        return null;
    }

    /// <summary>Switches the shell to folder mode on <paramref name="folder"/>: its scripts come first,
    /// then the base script from beside the program. With a package the full start-up runs.
    /// <paramref name="announce"/> logs what it chose (once per program run, not on every reload).</summary>
    public static void Use(string folder, bool announce = true)
    {
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        AppConst.LuaBundleMode = false;
        AppConst.ClientLuaRoot = full;
        LuaLoader.inst.beZip = false;
        // The host adds the hall folder (the developer's) when it starts, after this one.
        LuaLoader.inst.AddSearchPath(Path.Combine(AppContext.BaseDirectory, BaseScriptFolder));
        if (!File.Exists(Util.wwwPath + AppConst.AssetsConfig + ".ablist"))
        {
            if (announce) Util.Log("--scripts: no packaged hall list in " + Util.wwwPath + "; the scripts of " + full + " start at once");
            AppConst.UseResourcesLoad = true;
        }
        if (announce) Util.Log("--scripts: running the scripts of " + full + "; a change to a .lua file under it reloads them");
    }
}
