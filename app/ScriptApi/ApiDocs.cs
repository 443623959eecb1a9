/*
 * Finds the XML documentation comment of a reflected member and flattens it to plain one-line
 * text. Of is the way in: Id builds the member's key, File loads the XML beside its assembly, and
 * where the member has no usable comment Of falls back to the one named by inheritdoc, a fixed
 * text for record members, or the member it overrides. Text and Append then turn the chosen
 * element into the strings of an ApiDoc. The loaded files stay in an unsynchronized dictionary, so
 * an instance must be used by one thread at a time.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Pivra.ScriptApi;

/// <summary>What a member's documentation comment says, each part as one line of plain text
/// ("" where the comment has none).</summary>
public sealed record ApiDoc(
    string Summary, string Remarks, IReadOnlyDictionary<string, string> Parameters, string Returns,
    IReadOnlyList<(string Type, string Text)> Exceptions)
{
    public static readonly ApiDoc None = new("", "", new Dictionary<string, string>(), "", []);

    public string Parameter(ApiParameter p) => Parameters.GetValueOrDefault(p.DocName ?? p.Name, "");
}

/// <summary>
/// The documentation comments the compiler writes beside each assembly (its name with ".xml"),
/// looked up by the ids the compiler gives members: "T:Ns.Type", "M:Ns.Type.Method(System.Int32)",
/// "M:Ns.Type.#ctor", "P:", "F:", "E:".
/// </summary>
public sealed partial class ApiDocs
{
    /// <summary>
    /// A null value records that the assembly has no XML file, so the disk is checked once per
    /// assembly.
    /// </summary>
    private readonly Dictionary<Assembly, Dictionary<string, XElement>?> _files = new();

    /// <summary>Whether the assembly has its documentation file beside it (the system's own assemblies
    /// do; the .NET libraries' types come without one).</summary>
    public bool HasFile(Assembly assembly) => File(assembly) is not null;

    /// <summary>
    /// Calls itself for an overridden member, at most one level deep, since Overridden returns the
    /// root declaration, which overrides nothing.
    /// </summary>
    public ApiDoc Of(MemberInfo? member)
    {
        // An assembly without an XML file ends here, so its records do not get the fixed texts
        // either.
        if (member is null || File(member.Module.Assembly) is not { } file) return ApiDoc.None;
        var element = file.GetValueOrDefault(Id(member));
        // <inheritdoc cref="..."/> takes the named member's comment (the compiler leaves it unresolved)
        if (element?.Element("inheritdoc")?.Attribute("cref")?.Value is { } cref)
            element = Referenced(member.Module.Assembly).Select(File).FirstOrDefault(f => f?.ContainsKey(cref) == true)?[cref] ?? element;
        // the members the compiler writes for a record have no comment to carry
        if (element is null && RecordMember(member) is { } made) return made;
        // an override without a comment of its own says what the member it overrides says
        if (Text(element?.Element("summary")).Length == 0 && Overridden(member) is { } overridden) return Of(overridden);
        // Only a null element gives up: one with parameters or remarks but no summary still yields
        // what it has.
        if (element is null) return ApiDoc.None;
        // A parameter name must occur once per comment, as ToDictionary throws on a repeat.
        return new ApiDoc(
            Text(element.Element("summary")),
            Text(element.Element("remarks")),
            element.Elements("param").Where(p => p.Attribute("name") is not null)
                .ToDictionary(p => p.Attribute("name")!.Value, p => Text(p), StringComparer.Ordinal),
            Text(element.Element("returns")),
            element.Elements("exception").Select(e => (ShortCref(e.Attribute("cref")?.Value ?? ""), Text(e))).ToList());
    }

    /// <summary>What the compiler makes a record's value equality and text do.</summary>
    private static ApiDoc? RecordMember(MemberInfo member)
    {
        // A method written by hand in a record lacks the attribute, so it gets no fixed text.
        if (member is not MethodInfo m || !m.IsDefined(typeof(CompilerGeneratedAttribute)) || !IsRecord(m.DeclaringType!)) return null;
        // The flag tells the two Equals apart: for a record Point, Equals(object) gives true and
        // Equals(Point) false.
        var summary = (m.Name, m.GetParameters().Length == 1 && m.GetParameters()[0].ParameterType == typeof(object)) switch
        {
            ("Equals", false) => "Whether every field of the two values is equal, each compared with its own Equals.",
            ("Equals", true) => $"Whether `obj` is a {m.DeclaringType!.Name} whose fields all equal this one's.",
            ("GetHashCode", _) => "A hash of all the fields, equal for values that are equal.",
            ("ToString", _) => $"The type's name and its properties with their values, as \"{m.DeclaringType!.Name} {{ name = value, … }}\".",
            ("op_Equality", _) => "Whether the two values are equal, field by field (script: a == b).",
            ("op_Inequality", _) => "Whether the two values differ in some field.",
            _ => "",
        };
        return summary.Length == 0 ? null : ApiDoc.None with { Summary = summary };
    }

    // records (classes and structures) get a compiler-written PrintMembers behind their ToString
    private static bool IsRecord(Type type) =>
        type.GetMethod("PrintMembers", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, [typeof(StringBuilder)])
            ?.IsDefined(typeof(CompilerGeneratedAttribute)) == true;

    private static MemberInfo? Overridden(MemberInfo member)
    {
        // A property has no base definition of its own, so one of its accessors stands for it;
        // types, fields, events and constructors give null.
        var accessor = member switch
        {
            MethodInfo m => m,
            PropertyInfo p => p.GetMethod ?? p.SetMethod,
            _ => null,
        };
        var definition = accessor?.GetBaseDefinition();
        // GetBaseDefinition returns the method itself when it overrides nothing, hence the
        // comparison of declaring types.
        if (accessor is null || definition is null || definition.DeclaringType == accessor.DeclaringType) return null;
        return member is PropertyInfo property
            ? definition.DeclaringType!.GetProperty(property.Name, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            : definition;
    }

    /// <summary>The assembly and the ones it references, where a comment it inherits can be.</summary>
    private static IEnumerable<Assembly> Referenced(Assembly assembly)
    {
        // Comes first so that the assembly's own entry wins; the references load one by one, only
        // until the caller finds the id.
        yield return assembly;
        foreach (var name in assembly.GetReferencedAssemblies())
        {
            // Declared outside the try because C# allows no yield return inside a try that has a
            // catch.
            Assembly? referenced;
            try { referenced = Assembly.Load(name); }
            catch (IOException) { continue; }
            yield return referenced;
        }
    }

    /// <summary>
    /// Hides System.IO.File within this class, which is why the check below spells out the full
    /// name.
    /// </summary>
    private Dictionary<string, XElement>? File(Assembly assembly)
    {
        if (_files.TryGetValue(assembly, out var file)) return file;
        // An assembly loaded from memory has an empty location, which leaves an empty path and so
        // no file.
        var path = assembly.IsDynamic || assembly.Location.Length == 0 ? "" : Path.ChangeExtension(assembly.Location, ".xml");
        // Grouping by name keeps the first of repeated entries, where ToDictionary alone would
        // throw.
        if (path.Length > 0 && System.IO.File.Exists(path))
            file = XDocument.Load(path).Descendants("member")
                .Where(m => m.Attribute("name") is not null)
                .GroupBy(m => m.Attribute("name")!.Value, StringComparer.Ordinal)
                .ToDictionary(g => g.Key, g => g.First(), StringComparer.Ordinal);
        return _files[assembly] = file;
    }

    /// <summary>The compiler's id of a member in the documentation file.</summary>
    public static string Id(MemberInfo member) => member switch
    {
        Type t => "T:" + TypeName(t),
        ConstructorInfo c => "M:" + TypeName(c.DeclaringType!) + (c.IsStatic ? ".#cctor" : ".#ctor") + Parameters(c.GetParameters()),
        MethodInfo m => "M:" + TypeName(m.DeclaringType!) + "." + m.Name
            + (m.IsGenericMethodDefinition ? "``" + m.GetGenericArguments().Length : "") + Parameters(m.GetParameters())
            + (m.Name is "op_Implicit" or "op_Explicit" ? "~" + ParameterType(m.ReturnType) : ""),
        PropertyInfo p => "P:" + TypeName(p.DeclaringType!) + "." + p.Name + Parameters(p.GetIndexParameters()),
        FieldInfo f => "F:" + TypeName(f.DeclaringType!) + "." + f.Name,
        EventInfo e => "E:" + TypeName(e.DeclaringType!) + "." + e.Name,
        _ => "",
    };

    private static string TypeName(Type t)
    {
        // A constructed type's FullName carries its type arguments, so the definition is used: a
        // list of int gives System.Collections.Generic.List`1.
        if (t.IsConstructedGenericType) t = t.GetGenericTypeDefinition();
        return (t.FullName ?? t.Namespace + "." + t.Name).Replace('+', '.');
    }

    private static string Parameters(ParameterInfo[] ps) =>
        ps.Length == 0 ? "" : "(" + string.Join(",", ps.Select(p => ParameterType(p.ParameterType))) + ")";

    /// <summary>
    /// Peels by-ref, pointer and array off from the outside in and adds their marks after the inner
    /// name: a ref int[] parameter becomes System.Int32[]@.
    /// </summary>
    private static string ParameterType(Type t)
    {
        if (t.IsByRef) return ParameterType(t.GetElementType()!) + "@";
        if (t.IsPointer) return ParameterType(t.GetElementType()!) + "*";
        if (t.IsArray) return ParameterType(t.GetElementType()!) + "[" + new string(',', t.GetArrayRank() - 1) + "]";
        // One backquote marks a type's own parameter and two a method's: the first of each is `0
        // and ``0.
        if (t.IsGenericParameter) return (t.DeclaringMethod is null ? "`" : "``") + t.GenericParameterPosition;
        if (!t.IsGenericType) return (t.FullName ?? t.Name).Replace('+', '.');
        var bare = TypeName(t);
        var tick = bare.IndexOf('`');
        // For int? the bare name System.Nullable`1 is cut at the backquote and becomes
        // System.Nullable{System.Int32}.
        return (tick < 0 ? bare : bare[..tick]) + "{" + string.Join(",", t.GetGenericArguments().Select(ParameterType)) + "}";
    }

    /// <summary>An element's text on one line: code and names in backquotes, null as Lua's nil.</summary>
    private static string Text(XElement? element)
    {
        if (element is null) return "";
        var text = new StringBuilder();
        Append(text, element);
        return Spaces().Replace(text.ToString(), " ").Trim();
    }

    private static void Append(StringBuilder text, XElement element)
    {
        foreach (var node in element.Nodes())
        {
            if (node is XText t)
            {
                text.Append(t.Value);
                continue;
            }
            if (node is not XElement e) continue;
            switch (e.Name.LocalName)
            {
                // Only an empty element is replaced by its target; one with its own words falls to
                // the default case and keeps them.
                case "see" or "seealso" when !e.Nodes().Any():
                    if (e.Attribute("langword") is { } word) text.Append(word.Value == "null" ? "nil" : word.Value);
                    else if (e.Attribute("cref") is { } cref) text.Append('`').Append(ShortCref(cref.Value)).Append('`');
                    else if (e.Attribute("href") is { } href) text.Append(href.Value);
                    break;
                case "paramref" or "typeparamref":
                    text.Append('`').Append(e.Attribute("name")?.Value).Append('`');
                    break;
                case "c" or "code":
                    text.Append('`').Append(e.Value.Trim()).Append('`');
                    break;
                case "para" or "br":
                    // The spaces keep the words of neighbouring paragraphs apart; Text later
                    // merges any surplus.
                    text.Append(' ');
                    Append(text, e);
                    text.Append(' ');
                    break;
                default:
                    Append(text, e);
                    break;
            }
        }
    }

    // "M:GameShell.Util.Random(System.Int32,System.Int32)" -> "Random", "T:System.ArgumentException" -> "ArgumentException"
    private static string ShortCref(string cref)
    {
        var name = cref.Length > 1 && cref[1] == ':' ? cref[2..] : cref;
        var paren = name.IndexOf('(');
        // The parameter list goes first, because its types hold dots: the last dot of
        // Random(System.Int32,System.Int32) lies inside it.
        if (paren >= 0) name = name[..paren];
        // Without a dot LastIndexOf gives -1, so the slice starts at 0 and keeps the whole name.
        return name[(name.LastIndexOf('.') + 1)..];
    }

    [GeneratedRegex(@"\s+")]
    private static partial Regex Spaces();
}
