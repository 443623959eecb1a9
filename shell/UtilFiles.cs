using System.Text;
using PivraLua;

namespace GameShell;

/// <summary>Files and folders for the scripts. Paths are used as given; folders end in "/".</summary>
public static partial class Util
{
    private static readonly UTF8Encoding Utf8NoMark = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>True when a file (not a folder) exists at <paramref name="path"/>.</summary>
    public static bool HasFile(string path) => File.Exists(path);

    /// <summary>The whole text (UTF-8, a byte-order mark honoured), "" when there is no file.</summary>
    public static string ReadFile(string path) => File.Exists(path) ? File.ReadAllText(path, Encoding.UTF8) : "";

    /// <summary>The whole content, none when there is no file.</summary>
    public static byte[]? ReadBytes(string path) => File.Exists(path) ? File.ReadAllBytes(path) : null;

    /// <summary>Replaces the file with the text as UTF-8 without byte-order mark, creating its folder.</summary>
    public static void WriteFile(string path, string content)
    {
        CreateFolderOf(path);
        File.WriteAllText(path, content ?? "", Utf8NoMark);
    }

    /// <summary>Creates the folder of <paramref name="path"/> when missing, then writes the bytes (none for nil), replacing the file.</summary>
    public static void WriteBytes(string path, byte[] content)
    {
        CreateFolderOf(path);
        File.WriteAllBytes(path, content ?? []);
    }

    /// <summary>Replaces the file with the lines, each followed by a line feed, as UTF-8.</summary>
    public static void WriteAllLines(string path, string[] lines)
    {
        var text = new StringBuilder();
        foreach (var line in lines) text.Append(line).Append('\n');
        File.WriteAllText(path, text.ToString(), Utf8NoMark);
    }

    /// <summary>The same for a script's list of lines (a table indexed from 1).</summary>
    public static void WriteAllLines(string path, LuaTable lines)
    {
        var list = new string[lines.Length];
        for (var i = 0; i < list.Length; i++) list[i] = Convert.ToString(lines[i + 1], System.Globalization.CultureInfo.InvariantCulture) ?? "";
        WriteAllLines(path, list);
    }

    /// <summary>Creates the folder that holds <paramref name="path"/> (the part before the last "/")
    /// with its missing parents; a path without "/" has nothing to create.</summary>
    public static void CreateDirectory(string path)
    {
        var slash = path.LastIndexOf('/');
        if (slash > 0) Directory.CreateDirectory(path[..slash]);
    }

    /// <summary>Deletes the folder with everything in it, when it exists.</summary>
    public static void DeleteDirectory(string path)
    {
        if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
    }

    /// <summary>Deletes the file when it exists.</summary>
    public static void DeleteFile(string path)
    {
        if (File.Exists(path)) File.Delete(path);
    }

    /// <summary>Deletes the file when it exists; on a Windows desktop it is moved aside to
    /// path + ".del" first, so a file still open elsewhere frees its name at once.</summary>
    public static void RemoveFile(string path)
    {
        if (!File.Exists(path)) return;
        if (GetPlatform() == "WIN32")
        {
            var aside = path + ".del";
            File.Move(path, aside, overwrite: true);
            File.Delete(aside);
            return;
        }
        File.Delete(path);
    }

    /// <summary>Moves <paramref name="path"/> to <paramref name="newpath"/>, replacing it, when the
    /// file exists. True in every case.</summary>
    public static bool RenameFile(string path, string newpath)
    {
        if (!File.Exists(path)) return true;
        RemoveFile(newpath);
        File.Move(path, newpath);
        return true;
    }

    /// <summary>Deletes the folder and creates it again, empty.</summary>
    public static void ClearDirectory(string path)
    {
        if (!path.EndsWith('/')) path += "/";
        DeleteDirectory(path);
        Directory.CreateDirectory(path);
    }

    /// <summary>Deletes the folder's files whose names match <paramref name="pattern"/> ('*' and '?'),
    /// in every subfolder too with <paramref name="recursion"/>.</summary>
    public static void DeleteSomeKindFiles(string dirPath, string pattern, bool recursion)
    {
        if (!Directory.Exists(dirPath)) return;
        foreach (var file in Directory.GetFiles(dirPath, pattern, Matching(recursion))) File.Delete(file);
    }

    /// <summary>Deletes the folder's files whose full path ends with <paramref name="endStr"/>.</summary>
    public static void DeleteFilesEndsWith(string dirPath, string endStr, bool recursion)
    {
        if (!Directory.Exists(dirPath)) return;
        foreach (var file in Directory.GetFiles(dirPath, "*", Matching(recursion)))
            if (file.EndsWith(endStr, StringComparison.Ordinal)) File.Delete(file);
    }

    /// <summary>The paths of the folder's files matching <paramref name="format"/>, of all its
    /// subfolders too with <paramref name="allDir"/>.</summary>
    public static string[] GetDirFiles(string dirPath, string format, bool allDir) =>
        Directory.GetFiles(dirPath, format, Matching(allDir));

    // '*' and '?' only, every file (hidden ones too), in the platform's letter case
    private static EnumerationOptions Matching(bool recurse) => new()
    {
        MatchType = MatchType.Simple,
        RecurseSubdirectories = recurse,
        AttributesToSkip = 0,
        IgnoreInaccessible = false,
    };

    private static void CreateFolderOf(string path)
    {
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
    }
}
