using System.Text;
using GameShell;

namespace Pivra.ScriptApi;

/// <summary>Writes the script API reference of an export list: README.md and one Markdown page per
/// module, and library/ with one annotation file per module. The same exports always give the same bytes.</summary>
public static class ScriptApiWriter
{
    public const string LibraryFolder = "library";

    /// <summary>The first line of every page the writer makes: only files that start with it are ever
    /// removed from the folder, so a folder given by mistake loses none of its own files.</summary>
    public const string PageMark = "<!-- written by Pivra --write-api from the program's export list; edit the exports, not this page -->";

    /// <summary>The first line of every annotation file the writer makes.</summary>
    public const string LibraryMark = "---@meta";

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Every file of the reference: its path below the reference folder ('/'-separated) and its text.</summary>
    public static SortedDictionary<string, string> Files(ScriptExports exports)
    {
        var model = ScriptApiModel.Build(exports);
        var modules = model.Classes.GroupBy(c => c.Namespace).OrderBy(g => g.Key, StringComparer.Ordinal).ToList();
        var moduleOfClass = model.Classes.ToDictionary(c => c.Name, c => c.Namespace, StringComparer.Ordinal);
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal)
        {
            ["README.md"] = ScriptApiMarkdown.Index(modules),
        };
        foreach (var module in modules)
        {
            files[ScriptApiMarkdown.PageName(module.Key)] = ScriptApiMarkdown.Page(module.Key, module, moduleOfClass);
            files[LibraryFolder + "/" + ScriptApiMarkdown.LibraryName(module.Key)] = ScriptApiAnnotations.File(module.Key, module);
        }
        return files;
    }

    /// <summary>Writes the files into <paramref name="folder"/> and removes the pages and annotation
    /// files it made earlier for modules that no longer exist; returns how many files it wrote.</summary>
    public static int Write(string folder, ScriptExports exports)
    {
        var files = Files(exports);
        var library = Path.Combine(folder, LibraryFolder);
        Directory.CreateDirectory(library);
        var stale = Directory.GetFiles(folder, "*.md").Where(path => StartsWith(path, PageMark))
            .Concat(Directory.GetFiles(library, "*.lua").Where(path => StartsWith(path, LibraryMark)))
            .Where(path => !files.ContainsKey(Path.GetRelativePath(folder, path).Replace('\\', '/')));
        foreach (var path in stale) File.Delete(path);
        foreach (var (name, text) in files) File.WriteAllText(Path.Combine(folder, name), text, Utf8);
        return files.Count;
    }

    private static bool StartsWith(string path, string mark)
    {
        using var reader = new StreamReader(path);
        return reader.ReadLine() == mark;
    }

    /// <summary>The --write-api command: the reference of the program's own export list.</summary>
    public static int WriteFromCommandLine(string folder)
    {
        try
        {
            var count = Write(folder, ScriptExportList.Build());
            Console.WriteLine($"Pivra: wrote the script API reference ({count} files) into {folder}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Pivra: cannot write the script API reference into {folder}: {e.Message}");
            return 1;
        }
    }
}
