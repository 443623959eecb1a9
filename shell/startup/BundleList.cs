namespace GameShell;

public partial class GameManager
{
    /// <summary>
    /// Parses a bundle list: one "name=value" per line. A line that does not split at '=' into
    /// exactly two parts is skipped. The name is kept as it is; the value is the trimmed part after
    /// '=', or its first field when it holds exactly two comma-separated fields. A name given twice
    /// keeps its first place and takes the later value.
    /// </summary>
    public static OrderedDictionary<string, string> LoadFilesMap(string content)
    {
        var map = new OrderedDictionary<string, string>(StringComparer.Ordinal);
        if (content is null) return map;
        foreach (var line in content.Split('\n'))
        {
            var parts = line.Split('=');
            if (parts.Length != 2) continue;
            var valuePart = parts[1].Trim();
            var fields = valuePart.Split(',');
            map[parts[0]] = (fields.Length == 2 ? fields[0] : valuePart).Trim();
        }
        return map;
    }

    /// <summary>
    /// True for a list entry that names a file in its list's own folder. An entry with a folder
    /// separator, a parent reference or a rooted path would reach outside that folder.
    /// </summary>
    public static bool IsPlainFileName(string name) =>
        !string.IsNullOrEmpty(name)
        && name.IndexOfAny(['/', '\\', '\0']) < 0
        && name != ".." && name != "."
        && !Path.IsPathRooted(name);
}
