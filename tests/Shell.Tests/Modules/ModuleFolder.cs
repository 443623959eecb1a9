namespace GameShell.Tests;

/// <summary>A game module's files in the data folder, laid out as the release leaves them: its list
/// and its name-stamped bundles under the module's own folder.</summary>
internal static class ModuleFolder
{
    public static string Of(string module) => Util.dataPath + module + "/";

    public static void WriteList(string module, string list) =>
        PackageFolder.WriteText(Of(module), module + "Manifeast.ablist", list);

    public static void WriteBundle(string module, string name, byte[] container) =>
        PackageFolder.WriteBundle(Of(module), name, container);

    /// <summary>An art bundle holding one text asset "title" with that text.</summary>
    public static byte[] Art(string bundle, string title) => Bundles.Container(($"assets/{bundle}/title.txt", title));

    /// <summary>A module script bundle holding the given scripts under its own folder.</summary>
    public static byte[] Scripts(string bundle, params (string Path, string Source)[] scripts) =>
        Bundles.Container(scripts.Select(s => ($"assets/{bundle}/{s.Path}", s.Source)).ToArray());

    /// <summary>A whole module: its art, its scripts and a list naming both.</summary>
    public static void WriteWhole(string module, string title)
    {
        WriteBundle(module, module + "_art.abdata", Art(module + "_art", title));
        WriteBundle(module, module + "_lua.abdata", Scripts(module + "_lua", (module + "/main.bytes", $"return '{title}'")));
        WriteList(module, PackageFolder.ListOf(module + "_art.abdata", module + "_lua.abdata"));
    }
}
