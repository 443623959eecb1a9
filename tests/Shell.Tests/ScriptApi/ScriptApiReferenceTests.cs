/*
 * Checks the generated script reference from several sides: the committed docs/script-api folder
 * against the writer's present output, the --write-api option run as a separate process, the exact
 * text for a few sample types, and the names looked up in a Lua VM. The sample types at the top
 * are input for SampleExports, whose output two tests compare with literal text, so changing a
 * member there means changing the expected lines too. Committed reads a folder into a map from
 * relative path to text, the same shape the writer's Files gives, so the two can be compared entry
 * by entry.
 */
using System.Diagnostics;
using Pivra;
using Pivra.ScriptApi;
using PivraEngine;
using PivraLua;

namespace GameShell.Tests.ScriptApi;

/// <summary>A class with one member of every shape the reference describes.</summary>
public class ApiSample
{
    public ApiSample() { }
    /// <summary>
    /// With two constructors the annotations show both: the parameterless one as the New function,
    /// this one as an overload on it.
    /// </summary>
    public ApiSample(int count) => Count = count;

    public int Count;
    public readonly string Label = "";
    public const double Limit = 2.5;
    public static bool Ready { get; set; }
    /// <summary>
    /// The private setter is out of reach for scripts, so this is expected as read-only although
    /// the property has a setter.
    /// </summary>
    public float Ratio { get; private set; }
    public Vector3? Where { get; set; }
    /// <summary>
    /// List&lt;int&gt; is not among the sample exports, so its expected type is plain userdata with
    /// the C# type name in the remark.
    /// </summary>
    public List<int> Items { get; } = new();

    /// <summary>
    /// The default value makes b optional in the expected text: "b? number" in the annotation, "b?:
    /// number" on the page.
    /// </summary>
    public int Add(int a, float b = 1) => a + (int)b;
    public static string Name(LuaByteBuffer bytes, Func<int, bool> accept) => "";
    public void Listen(Action<string> then, ApiSampleMode mode) { }
    /// <summary>
    /// A Lua keyword cannot follow "function Sample.Thing:", so the expected form is an assignment
    /// to Sample.Thing["end"] with an explicit self. The parameter "then" of Listen has the same
    /// problem and comes out as "then_".
    /// </summary>
    public void end() { }
}

/// <summary>
/// The gap between 0 and 3 shows that the writer gives the real values and not the positions.
/// </summary>
public enum ApiSampleMode { Off = 0, On = 3 }

public sealed class ApiSampleChild : ApiSample
{
    public void Extra(ApiSample other) { }
}

[Collection(ShellEngineCollection.Name)]
public sealed class ScriptApiReferenceTests
{
    /// <summary>
    /// Walks up from the test's output folder, so the result does not depend on the current
    /// directory.
    /// </summary>
    internal static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Pivra.sln"))) return dir.FullName;
        throw new InvalidOperationException("no Pivra.sln above " + AppContext.BaseDirectory);
    }

    private static string CommittedFolder => Path.Combine(RepoRoot(), "docs", "script-api");

    /// <summary>
    /// Reads only the two kinds of file the reference consists of: pages directly in the folder and
    /// Lua files in its library folder. Both folders must exist, or GetFiles throws.
    /// </summary>
    private static SortedDictionary<string, string> Committed(string folder)
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        // Backslashes become slashes so that the keys are the same on Windows, for example
        // "library/Sample.lua".
        foreach (var path in Directory.GetFiles(folder, "*.md").Concat(Directory.GetFiles(Path.Combine(folder, ScriptApiWriter.LibraryFolder), "*.lua")))
            files[Path.GetRelativePath(folder, path).Replace('\\', '/')] = File.ReadAllText(path);
        return files;
    }

    [Fact]
    public void The_committed_reference_is_what_the_program_writes_today()
    {
        var expected = ScriptApiWriter.Files(ScriptExportList.Build());
        var committed = Committed(CommittedFolder);

        // The union of both key sets catches a file missing on either side: a page only in the
        // folder fails the first lookup, a page only in the output the second. Texts must match
        // exactly, line endings included.
        var stale = expected.Keys.Union(committed.Keys)
            .Where(name => !expected.TryGetValue(name, out var text) || !committed.TryGetValue(name, out var old) || old != text)
            .ToList();
        Assert.True(stale.Count == 0,
            "docs/script-api is not what the exports give today (" + string.Join(", ", stale)
            + "); write it again with: dotnet run --project app -- --write-api docs/script-api");
    }

    [Fact]
    public void The_write_api_option_writes_the_reference_and_removes_only_its_own_pages_of_modules_that_are_gone()
    {
        var folder = Path.Combine(Path.GetTempPath(), "pivra-api-tests", Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, "library"));
            // The two Gone files start with the writer's marks but belong to no exported module,
            // so the run has to delete them. The other two carry no mark and have to survive.
            File.WriteAllText(Path.Combine(folder, "Gone.md"), ScriptApiWriter.PageMark + "\n\n# Gone\n");
            File.WriteAllText(Path.Combine(folder, "library", "Gone.lua"), ScriptApiWriter.LibraryMark + "\nGone = {}\n");
            // files the writer did not make stay, whatever their names
            File.WriteAllText(Path.Combine(folder, "notes.md"), "# my notes\n");
            File.WriteAllText(Path.Combine(folder, "library", "mine.lua"), "return {}\n");

            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            // The program is taken from the test's own output folder, so it is the build this test
            // runs against.
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Pivra.dll"));
            start.ArgumentList.Add("--write-api");
            start.ArgumentList.Add(folder);
            using var process = Process.Start(start)!;
            var output = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
            Assert.True(process.WaitForExit(60_000), "the program did not end");

            Assert.True(process.ExitCode == 0, output);
            var written = Committed(folder);
            // The foreign files are checked and then taken out of the map, so what is left must
            // equal the writer's output exactly. A Gone page still on disk would be an extra entry
            // and fail the comparison.
            Assert.Equal("# my notes\n", written["notes.md"]);
            Assert.Equal("return {}\n", written["library/mine.lua"]);
            written.Remove("notes.md");
            written.Remove("library/mine.lua");
            Assert.Equal(ScriptApiWriter.Files(ScriptExportList.Build()), written);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// The script names start with "Sample.", which puts these types together in library/Sample.lua
    /// and Sample.md. Vector3 is added without a name of its own and is referred to as
    /// PivraEngine.Vector3.
    /// </summary>
    private static readonly ScriptExports SampleExports = new ScriptExports()
        .Add(typeof(Vector3))
        .Add(typeof(ApiSample), "Sample.Thing")
        .Add(typeof(ApiSampleChild), "Sample.Child")
        .Add(typeof(ApiSampleMode), "Sample.Mode")
        .AddCallable(typeof(Func<int, bool>), "Sample.Accept")
        .AddPrefixed(typeof(AppInfo), "Sample.Info");

    [Fact]
    public void Annotations_give_each_member_its_Lua_type()
    {
        var text = ScriptApiWriter.Files(SampleExports)["library/Sample.lua"];

        // Entries with line breaks also pin the order and adjacency of the annotation lines, since
        // each must occur as one unbroken piece of text.
        foreach (var line in new[]
        {
            "---@class Sample.Thing",
            "---@field Count integer",
            "---@field Label string # read-only",
            "---@field Limit number # static, read-only",
            "---@field Ready boolean # static",
            "---@field Ratio number # read-only",
            "---@field Where PivraEngine.Vector3?",
            "---@field Items userdata # read-only, System.Collections.Generic.List<System.Int32>",
            "---@overload fun(count: integer): Sample.Thing\n---@return Sample.Thing\nfunction Sample.Thing.New() end",
            "---@param a integer\n---@param b? number\n---@return integer\nfunction Sample.Thing:Add(a, b) end",
            "---@param bytes string\n---@param accept fun(arg: integer): boolean\n---@return string\nfunction Sample.Thing.Name(bytes, accept) end",
            "---@param then_ fun(obj: string)\n---@param mode Sample.Mode\nfunction Sample.Thing:Listen(then_, mode) end",
            "Sample.Thing[\"end\"] = function(self) end",
            "---@class Sample.Child : Sample.Thing\nSample.Child = {}",
            "---@param other Sample.Thing\nfunction Sample.Child:Extra(other) end",
            "---@enum Sample.Mode\nSample.Mode = {\n  Off = 0,\n  On = 3,\n}",
            "---@class Sample.Accept\n---@overload fun(fn: fun(arg: integer): boolean): Sample.Accept",
            "---@class Sample.Info\n",
        })
            Assert.Contains(line, text);
        // the child lists only what it adds, and no class repeats the members of every C# object
        Assert.DoesNotContain("function Sample.Child:Add", text);
        Assert.DoesNotContain("GetHashCode", text);
        Assert.DoesNotContain("PivraGame_", text);
    }

    [Fact]
    public void The_Markdown_page_shows_how_scripts_call_each_member()
    {
        var page = ScriptApiWriter.Files(SampleExports)["Sample.md"];

        // Instance members are shown through "obj", with a colon for methods and a dot for values;
        // static ones are shown through the class name.
        foreach (var row in new[]
        {
            "| `New` | `Sample.Thing.New(count: integer): Sample.Thing` | constructor |",
            "| `Add` | `obj:Add(a: integer, b?: number): integer` | method |",
            "| `Name` | `Sample.Thing.Name(bytes: string, accept: fun(arg: integer): boolean): string` | static function |",
            "| `Items` | `obj.Items: userdata (System.Collections.Generic.List<System.Int32>)` | read-only |",
            "| `Ready` | `Sample.Thing.Ready: boolean` | static read-write |",
            "| `Sample.Mode.On` | 3 |",
            "Class, inherits [Sample.Thing](Sample.md#samplething).",
        })
            Assert.Contains(row, page);
        Assert.Contains("[Sample](Sample.md)", ScriptApiWriter.Files(SampleExports)["README.md"]);
    }

    [Fact]
    public void Every_annotation_file_is_Lua_that_LuaJIT_runs()
    {
        var library = Path.Combine(CommittedFolder, ScriptApiWriter.LibraryFolder);
        using var vm = new LuaState();
        // The files run in one VM, so the tables they define stay for the checks below. The "@"
        // before the chunk name is Lua's mark for a file name in error messages.
        foreach (var path in Directory.GetFiles(library, "*.lua").Order(StringComparer.Ordinal))
            vm.DoBuffer(File.ReadAllBytes(path), "@" + Path.GetFileName(path));

        // No exports are registered in this VM, so both answers come from the annotation files
        // alone. Lua numbers arrive as doubles, hence 97.0.
        Assert.Equal("function", vm.DoString("return type(PivraEngine.Transform.Find)")[0]);
        Assert.Equal(97.0, vm.DoString("return PivraEngine.KeyCode.A")[0]);
    }

    /// <summary>The reference against a VM that registered the program's exports: every static
    /// function, constructor, enumeration value and callable it names is there under that name.</summary>
    [Fact]
    public void Every_static_name_the_reference_gives_is_there_for_the_scripts()
    {
        var exports = ScriptExportList.Build();
        using var vm = new LuaState();
        vm.RegisterAll(exports.Registrations.Select(r => (r.Type, (string?)r.ScriptName)));
        vm.DoString(exports.AliasScript(), ScriptExports.AliasChunkName);

        var names = new List<string>();
        foreach (var c in ScriptApiModel.Build(exports).Classes)
        {
            names.Add(c.Name);
            // Static properties are left out because the test below is "~= nil", which cannot tell
            // a property holding null from a missing name.
            names.AddRange(c.Members.Where(m => m.IsStatic && m.Kind != ApiMemberKind.Property && m.Kind != ApiMemberKind.Operator)
                .Select(m => c.Name + "." + m.Name));
        }
        // Two known names guard against a model that lists too little: with an empty list, nothing
        // would be missing and the test would pass.
        Assert.Contains("GameShell.ResourceManager.LoadPrefab", names);
        Assert.Contains("IO.Launcher.Start", names);

        var missing = names.Where(n => vm.DoString("return " + n + " ~= nil")[0] is not true).ToList();
        Assert.Empty(missing);
    }
}
