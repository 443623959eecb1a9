/*
 * Checks the script reference made from the exported types and their C# documentation comments.
 * ScriptExportList.Build gives the exports; ScriptApiModel.Build turns them into classes with
 * members and comments, and ScriptApiWriter.Files into texts keyed by file name. The tests search
 * the model for missing or generated summaries and the texts for exact wording. The sample classes
 * are there for their metadata: reflection picks their members, and ApiDocs.Id must give the
 * documentation id the compiler would write.
 */
using System.Reflection;
using Pivra;
using Pivra.ScriptApi;

namespace GameShell.Tests.ScriptApi;

/// <summary>Members whose documentation ids the tests check, one of every shape an id has.</summary>
public class ApiDocIdSample
{
    public ApiDocIdSample() { }
    /// <summary>
    /// An array keeps its brackets in the id, `System.Int32[]`, and a by-reference parameter ends
    /// in `@`, `System.String@`.
    /// </summary>
    public ApiDocIdSample(int[] counts, ref string name) { }
    /// <summary>
    /// An indexer is a property named Item in metadata, and its id lists the index parameters.
    /// </summary>
    public int this[string key] => 0;
    /// <summary>
    /// Conversion operators can differ by result type alone, so their ids end with `~` and that
    /// type.
    /// </summary>
    public static implicit operator int(ApiDocIdSample s) => 0;
    /// <summary>
    /// Covers nested type arguments, written in braces instead of angle brackets, `int?` as
    /// `System.Nullable{System.Int32}`, and `out`, which gets the same `@` as `ref`.
    /// </summary>
    public void Fill(List<Dictionary<string, int>> table, int? limit, out bool done) => done = true;
    /// <summary>
    /// A method's own type parameter is written with two backticks and its position, ``0, and the
    /// method name carries the count, ``1.
    /// </summary>
    public T First<T>(IEnumerable<T> items) => items.First();
    public event Action? Changed { add { } remove { } }
    /// <summary>
    /// Reflection names a nested type with `+`, while the id joins it with a dot.
    /// </summary>
    public sealed class Inner { public int Value; }
}

/// <summary>
/// Shares its name with the class above; only the count of type parameters, `1 in the id, keeps the
/// two apart.
/// </summary>
public class ApiDocIdSample<T>
{
    /// <summary>
    /// A type parameter of the class takes one backtick, so `T` becomes `0 where a method's own
    /// would be ``0.
    /// </summary>
    public void Put(T item, int count) { }
}

public sealed class ScriptApiDescriptionTests
{
    /// <summary>Every class and member the reference lists whose documentation comment has no summary,
    /// as "Class" or "Class.Member". Enumeration values explain themselves by their names, and the
    /// .NET library's types come without comments of ours.</summary>
    private static List<string> Undocumented(IEnumerable<ApiClass> classes)
    {
        var docs = new ApiDocs();
        var missing = new List<string>();
        foreach (var c in classes.Where(c => docs.HasFile(c.Type.Assembly)))
        {
            if (c.Doc.Summary.Length == 0) missing.Add(c.Name);
            // Methods and constructors are listed with their parameter names, as "Class.Method(a,
            // b)", so that the overload lacking a summary can be found. Members with a null Source
            // are passed over.
            missing.AddRange(c.Members.Where(m => m.Source is not null && m.Kind != ApiMemberKind.EnumValue && m.Doc.Summary.Length == 0)
                .Select(m => c.Name + "." + m.Name + (m.Kind == ApiMemberKind.Constructor || m.Kind == ApiMemberKind.Method ? "(" + string.Join(", ", m.Parameters.Select(p => p.Name)) + ")" : "")));
        }
        return missing;
    }

    [Fact]
    public void Every_exported_class_and_member_has_a_summary()
    {
        var classes = ScriptApiModel.Build(ScriptExportList.Build()).Classes;
        // Without these known classes an empty or shrunken export list would pass, having nothing
        // undocumented in it.
        foreach (var name in new[] { "GameShell.Util", "IO.Launcher", "PivraEngine.GameObject", "PivraEngine.UI.Text", "PivraTween.Ease" })
            Assert.Contains(classes, c => c.Name == name);

        var missing = Undocumented(classes);
        Assert.True(missing.Count == 0,
            "these exported members have no <summary> in their C# documentation comment: " + string.Join(", ", missing));
    }

    [Fact]
    public void The_pages_and_the_annotations_carry_the_comments_parameters_results_and_errors()
    {
        var files = ScriptApiWriter.Files(ScriptExportList.Build());
        var page = files["GameShell.md"];
        var library = files["library/GameShell.lua"];

        // These are word-for-word pieces of the C# comments as the page prints them, so rewording
        // such a comment means changing the text here too.
        foreach (var text in new[]
        {
            "the upper bound is exclusive, so `Random(1, 3)` gives 1 or 2, never 3.",
            "`max`: One above the largest result (exclusive); equal to `min` gives `min`.",
            "Error (ArgumentException): `mode` is not the name of an encoding",
            "Returns: The days and the hours under a day; \"\" when `time` is not an integer.",
        })
            Assert.Contains(text, page);
        // Entries ending in a line break also fix where the annotation line ends; the others match
        // only a beginning or a part of it.
        foreach (var line in new[]
        {
            "--- A random integer from the shared generator, at least `min` and below `max`: the upper bound is exclusive",
            "---@param max integer # One above the largest result (exclusive); equal to `min` gives `min`.\n",
            "---@param mode string # The name of the encoding its bytes are taken in, such as \"utf-8\" or \"gb2312\"; it has no default, an empty name is an error.\n",
            "--- Error (ArgumentException): `mode` is not the name of an encoding (\"'' is not a supported encoding name\" for \"\").\n",
            "---@return string # The days and the hours under a day;",
            // a comment that inherits another assembly's comment
            "--- Milliseconds since system start in 10 ms units",
        })
            Assert.Contains(line, library);
        // a class's own comment stands above its declaration
        Assert.Matches("--- [^\n]+\n---@class GameShell.Util\n", library);
        Assert.DoesNotContain("<see", page + library);
    }

    [Fact]
    public void The_members_the_compiler_writes_for_a_record_are_described_from_what_they_do()
    {
        var boneKey = ScriptApiModel.Build(ScriptExportList.Build()).Classes.Single(c => c.Name == "PivraEngine.BoneKey");
        // A record has two one-parameter Equals methods, one taking object and one taking its own
        // type. Single would throw on both, so the typed one is picked by its parameter name
        // "other".
        string Summary(string member, int parameters = 1) =>
            boneKey.Members.Single(m => m.Name == member && m.Parameters.Count == parameters && (member != "Equals" || parameters != 1 || m.Parameters[0].Name == "other")).Doc.Summary;

        Assert.Equal("Whether every field of the two values is equal, each compared with its own Equals.", Summary("Equals"));
        Assert.Equal("The type's name and its properties with their values, as \"BoneKey { name = value, … }\".", Summary("ToString", 0));
        // the positional properties take their parameters' comments
        Assert.Equal("Seconds from the clip's start.", boneKey.Members.Single(m => m.Name == "time").Doc.Summary);
    }

    /// <summary>
    /// Pairs each expected id with the reflected member. Generic samples are taken as open types,
    /// `ApiDocIdSample&lt;&gt;`, because a closed one would show the type argument in place of `0.
    /// Lookups by name alone need the name to stay unique: a second overload of Fill, First or Put
    /// makes GetMethod throw.
    /// </summary>
    public static TheoryData<string, MemberInfo> Ids => new()
    {
        { "T:GameShell.Tests.ScriptApi.ApiDocIdSample", typeof(ApiDocIdSample) },
        { "T:GameShell.Tests.ScriptApi.ApiDocIdSample.Inner", typeof(ApiDocIdSample.Inner) },
        { "T:GameShell.Tests.ScriptApi.ApiDocIdSample`1", typeof(ApiDocIdSample<>) },
        { "M:GameShell.Tests.ScriptApi.ApiDocIdSample.#ctor", typeof(ApiDocIdSample).GetConstructor(Type.EmptyTypes)! },
        { "M:GameShell.Tests.ScriptApi.ApiDocIdSample.#ctor(System.Int32[],System.String@)", typeof(ApiDocIdSample).GetConstructors().Single(c => c.GetParameters().Length == 2) },
        { "P:GameShell.Tests.ScriptApi.ApiDocIdSample.Item(System.String)", typeof(ApiDocIdSample).GetProperty("Item")! },
        { "M:GameShell.Tests.ScriptApi.ApiDocIdSample.op_Implicit(GameShell.Tests.ScriptApi.ApiDocIdSample)~System.Int32", typeof(ApiDocIdSample).GetMethod("op_Implicit")! },
        { "M:GameShell.Tests.ScriptApi.ApiDocIdSample.Fill(System.Collections.Generic.List{System.Collections.Generic.Dictionary{System.String,System.Int32}},System.Nullable{System.Int32},System.Boolean@)", typeof(ApiDocIdSample).GetMethod("Fill")! },
        { "M:GameShell.Tests.ScriptApi.ApiDocIdSample.First``1(System.Collections.Generic.IEnumerable{``0})", typeof(ApiDocIdSample).GetMethod("First")! },
        { "E:GameShell.Tests.ScriptApi.ApiDocIdSample.Changed", typeof(ApiDocIdSample).GetEvent("Changed")! },
        { "F:GameShell.Tests.ScriptApi.ApiDocIdSample.Inner.Value", typeof(ApiDocIdSample.Inner).GetField("Value")! },
        { "M:GameShell.Tests.ScriptApi.ApiDocIdSample`1.Put(`0,System.Int32)", typeof(ApiDocIdSample<>).GetMethod("Put")! },
    };

    [Theory]
    [MemberData(nameof(Ids))]
    public void A_member_is_looked_up_by_the_id_the_compiler_gives_it(string expected, MemberInfo member) =>
        Assert.Equal(expected, ApiDocs.Id(member));
}
