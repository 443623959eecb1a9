using System.Text;

namespace GameShell.Tests;

/// <summary>Writes packaged files the way the package builder lays them out: lists, name-stamped
/// bundles, the channel file.</summary>
public static class PackageFolder
{
    public static void WriteText(string folder, string name, string text)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, name), text, new UTF8Encoding(false));
    }

    /// <summary>Writes a bundle container and stamps it with its file name.</summary>
    public static void WriteBundle(string folder, string name, byte[] container)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, name);
        File.WriteAllBytes(path, container);
        EncryptionFile.SaveEncryption(path);
    }

    public static string ListOf(params string[] names) =>
        string.Concat(names.Select(n => n + "=0123456789abcdef0123456789abcdef,100\n"));

    /// <summary>A hall of one asset bundle "hall_ui" and a channel file.</summary>
    public static void WriteSmallHall(string package, string channel = "channel-1")
    {
        WriteText(package, "ChannelId.txt", channel);
        WriteText(package, "Manifeast.ablist", ListOf("hall_ui.abdata"));
        WriteBundle(package, "hall_ui.abdata", Bundles.Container(("assets/ui/title.txt", "Pivra")));
    }

    /// <summary>The text of a hall script bundle: the binding layer's base script and the given scripts,
    /// stored as ".bytes" text assets under a folder named like the bundle.</summary>
    public static byte[] ScriptBundle(string bundleName, params (string Name, string Source)[] scripts)
    {
        var entries = new List<(string, string)>
        {
            ($"assets/lua/{bundleName}/{PivraLua.LuaState.BaseScriptName.Replace(".lua", ".bytes")}",
                Encoding.UTF8.GetString(PivraLua.LuaState.BaseScriptBytes())),
        };
        entries.AddRange(scripts.Select(s => ($"assets/lua/{bundleName}/{s.Name}.bytes", s.Source)));
        return Bundles.Container(entries.ToArray());
    }
}
