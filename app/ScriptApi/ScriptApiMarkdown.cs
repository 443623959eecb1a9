/*
 * Builds the Markdown pages as strings, which ScriptApiWriter gathers and saves. Index makes the
 * start page with a table of modules; Page makes a module's page, with a line of links and then a
 * section from Class for each class. Class asks Signature, Kind and Description for the cells of
 * each member's row. Links hold together only because file names come from PageName and
 * LibraryName and anchors from Anchor, so headings, links and the writer's paths must change
 * together. The methods keep no state beyond the builder they are handed.
 */
using System.Text;

namespace Pivra.ScriptApi;

/// <summary>The reference for people: an index page and one page per module, each class with a
/// table of the members it adds to its base.</summary>
public static class ScriptApiMarkdown
{
    public static string Index(IReadOnlyList<IGrouping<string, ApiClass>> modules)
    {
        // The mark must fill the first line by itself, since ScriptApiWriter.Write removes an
        // outdated page only when that line equals it.
        var text = new StringBuilder(ScriptApiWriter.PageMark + "\n\n");
        // The empty line before the closing quotes is needed: the last line break of a raw string
        // is dropped, so without it the first module row would run on from the table's separator
        // line.
        text.Append("""
            # Script API reference

            Every class the program exports to its Lua scripts, with the members scripts can reach and the
            Lua types of their arguments. These files are written from the program's export list by

                dotnet run --project app -- --write-api docs/script-api

            and a test fails when they differ from what that command writes, so write them again after
            changing what the program exports.

            How to read a member: `Class.Name(...)` is a static function (and `Class.New(...)` builds an
            object), `obj:Name(...)` a method, `obj.name` a property or field of an object and `Class.name`
            a static one. Types are written as the Lua language server writes them: `integer`, `number`,
            `string` (byte strings too), `boolean`, `table` (a class table where a C# type is asked for),
            `any`, `fun(...)` for a function the script passes, `T?` for a value that may be nil, and
            `userdata` for a C# object that scripts only pass along (its C# type stands beside it).
            A class lists the members it adds to the class it inherits from. Every object also has the
            methods of every C# object, `obj:Equals(other)`, `obj:GetHashCode()`, `obj:GetType()` and
            `obj:ToString()`, and every class the static functions `Equals(a, b)` and `ReferenceEquals(a, b)`;
            they are not repeated for each class.

            A member's description, its parameters, what it returns and the errors it raises come from the
            C# documentation comment of the member, on the pages and in the annotations alike; a test fails
            when an exported class or member has none (enumeration values and the .NET library's own types
            in `System` go without). Read them for ranges and edge cases: `GameShell.Util.Random(1, 3)` gives
            1 or 2, never 3; `UrlEncode` needs an encoding name; a value type such as `Vector3` is copied,
            so `t.position.x = 1` changes a copy and not the transform.

            ## Completion in editors

            `library/` holds annotation files for the Lua language server (`---@class`, `---@field`,
            `---@param`, `---@return`, `---@enum`). Point the server at that folder, for example with a
            `.luarc.json` in the scripts folder:

                {
                  "runtime.version": "LuaJIT",
                  "workspace.library": ["/path/to/pivra/docs/script-api/library"]
                }

            ## A scripts folder to start from

            `example/` is a small folder of scripts with a `.luarc.json` that points the language server at
            `library/`. Run it with `./play --scripts docs/script-api/example` (or the program's own
            `--scripts DIR`) and edit its files while it runs: on every save of a `.lua` file under the
            folder the program closes the Lua VM, starts a new one and runs `Main.lua` again, in the same
            window, and says so in its log.

            ## Developer tools

            With `--dev`, and in every `--scripts` run, the backquote key (`` ` ``) opens the developer overlay over the game: a
            Lua console, a network inspector and a frame graph. The inspector shows a connection's
            messages decoded once the scripts name their "pb" message types with
            `Pivra.DevTools.MessageTypes(tag, request, reply, push)`: `request` for what the scripts send
            (requests and pushes), `reply` for the server's answers, `push` for what it pushes; an empty
            name leaves that kind undecoded. The call only keeps the names, so scripts make it in every
            run. Fields named token, password, passwd or secret are shown as "(hidden)".

            ## Modules

            | module | classes | annotations |
            |---|---|---|

            """);
        // The rows keep the order of the list passed in. The global module's row starts "[Global
        // names](globals.md)" and links to "library/globals.lua".
        foreach (var module in modules)
            text.Append("| [").Append(ModuleTitle(module.Key)).Append("](").Append(PageName(module.Key)).Append(") | ")
                .Append(module.Count()).Append(" | [library/").Append(LibraryName(module.Key)).Append("](library/")
                .Append(LibraryName(module.Key)).Append(") |\n");
        return text.ToString();
    }

    public static string ModuleTitle(string module) => module.Length == 0 ? "Global names" : module;

    /// <summary>
    /// The writer names the page file with this method and the links here use it too, so both
    /// follow when it changes: "IO" gives "IO.md" and "" gives "globals.md".
    /// </summary>
    public static string PageName(string module) => (module.Length == 0 ? "globals" : module) + ".md";

    /// <summary>
    /// Holds the bare file name; the writer and Index each put the library folder in front of it.
    /// </summary>
    public static string LibraryName(string module) => (module.Length == 0 ? "globals" : module) + ".lua";

    public static string Page(string module, IEnumerable<ApiClass> classes, IReadOnlyDictionary<string, string> moduleOfClass)
    {
        // The classes are gone through twice, for the links at the top and for the sections, so
        // they are put in a list once.
        var list = classes.ToList();
        var text = new StringBuilder();
        text.Append(ScriptApiWriter.PageMark).Append("\n\n# ").Append(ModuleTitle(module)).Append("\n\n");
        text.Append("[All modules](README.md) · ")
            .Append(string.Join(" · ", list.Select(c => "[" + ShortName(c.Name, module) + "](#" + Anchor(c.Name) + ")")))
            .Append("\n");
        foreach (var c in list) Class(text, c, moduleOfClass);
        return text.ToString();
    }

    /// <summary>
    /// A class name starts with its module and a dot, because the model cuts the module from the
    /// name itself. "IO.Launcher" in "IO" is cut at index 3 and gives "Launcher"; a nested class
    /// keeps its outer class, as in "Outer.Inner".
    /// </summary>
    private static string ShortName(string name, string module) => module.Length == 0 ? name : name[(module.Length + 1)..];

    private static void Class(StringBuilder text, ApiClass c, IReadOnlyDictionary<string, string> moduleOfClass)
    {
        // The heading carries the full name, not the short one, because Anchor works out link
        // targets from the full name.
        text.Append("\n## ").Append(c.Name).Append("\n\n");
        if (Join(c.Doc.Summary, c.Doc.Remarks) is { Length: > 0 } about) text.Append(about).Append("\n\n");
        // Enumerations and callables have their own layout and return from here; what follows the
        // switch is for classes and structures alone.
        switch (c.Kind)
        {
            case ApiKind.Enum:
                text.Append("Enumeration: its values are numbers.\n\n| value | number | description |\n|---|---|---|\n");
                foreach (var m in c.Members)
                    text.Append("| `").Append(c.Name).Append('.').Append(m.Name).Append("` | ").Append(m.Value).Append(" | ")
                        .Append(Cell(Description(m))).Append(" |\n");
                return;
            case ApiKind.Callable:
                text.Append("Callable type: `").Append(c.Name).Append("(fn)` makes one from a script function `fn: ")
                    .Append(c.Signature).Append("`; where a member asks for one, the function itself may be passed.\n");
                return;
        }
        text.Append(c.Type.IsValueType ? "Structure" : "Class");
        // Base is the nearest exported ancestor, not necessarily the direct C# base, and is null
        // when no ancestor is exported.
        if (c.Base is { } b) text.Append(", inherits ").Append(Link(b, moduleOfClass));
        text.Append(".\n");
        // The model leaves out members that the exported base already has, so a class can end up
        // with none; a sentence then replaces a table that would have no rows.
        if (c.Members.Count == 0)
        {
            text.Append("\nIt adds no members.\n");
            return;
        }
        text.Append("\n| member | Lua | kind | description |\n|---|---|---|---|\n");
        foreach (var m in c.Members)
            text.Append("| `").Append(m.Name).Append("` | `").Append(Signature(c, m)).Append("` | ").Append(Kind(m)).Append(" | ")
                .Append(Cell(Description(m))).Append(" |\n");
    }

    /// <summary>
    /// Empty parts are dropped before joining, so a missing summary or remark leaves no stray space
    /// and two empty ones give "".
    /// </summary>
    private static string Join(params string[] parts) => string.Join(" ", parts.Where(p => p.Length > 0));

    /// <summary>A member's description in one table cell: what it does, then its parameters, its
    /// result and the errors it raises, each on a line of its own.</summary>
    private static string Description(ApiMember m)
    {
        // This entry is empty for a member without a summary or remarks; the filter at the end
        // keeps it from becoming a blank first line.
        var lines = new List<string> { Join(m.Doc.Summary, m.Doc.Remarks) };
        // Parameters without a description are skipped here and still appear in the signature
        // column.
        lines.AddRange(m.Parameters.Where(p => m.Doc.Parameter(p).Length > 0).Select(p => "`" + p.Name + "`: " + m.Doc.Parameter(p)));
        if (m.Doc.Returns.Length > 0) lines.Add("Returns: " + m.Doc.Returns);
        lines.AddRange(m.Doc.Exceptions.Select(e => "Error (" + e.Type + "): " + e.Text));
        // A Markdown table row has to stay on one line of text, so the breaks inside the cell are
        // "<br>" and not '\n'.
        return string.Join("<br>", lines.Where(l => l.Length > 0));
    }

    /// <summary>
    /// A bare bar would end the cell and shift the columns after it, so "a|b" becomes "a\|b".
    /// </summary>
    private static string Cell(string text) => text.Replace("|", "\\|");

    /// <summary>
    /// The lookup throws for a name that is not an exported class. Class passes only a Base, which
    /// the model takes from its own registered names. For "IO.Launcher" in module "IO" the result
    /// is "[IO.Launcher](IO.md#iolauncher)".
    /// </summary>
    private static string Link(string name, IReadOnlyDictionary<string, string> moduleOfClass) =>
        "[" + name + "](" + PageName(moduleOfClass[name]) + "#" + Anchor(name) + ")";

    /// <summary>The heading anchor a Markdown viewer makes of a class name: lower case, without the dots.</summary>
    private static string Anchor(string name) => name.ToLowerInvariant().Replace(".", "");

    /// <summary>
    /// A C# type is present only for "userdata", which then reads "userdata (System.IO.Stream)".
    /// </summary>
    private static string Type(string luaType, string? opaque) => opaque is null ? luaType : luaType + " (" + opaque + ")";

    /// <summary>
    /// An optional parameter is marked on its name, not its type: "path: string, count?: integer".
    /// </summary>
    private static string Parameters(IEnumerable<ApiParameter> ps) =>
        string.Join(", ", ps.Select(p => p.Name + (p.Optional ? "?" : "") + ": " + Type(p.LuaType, p.Opaque)));

    /// <summary>
    /// A null LuaType means the member returns nothing, and the signature then ends at the closing
    /// parenthesis.
    /// </summary>
    private static string Result(ApiMember m) => m.LuaType is null ? "" : ": " + Type(m.LuaType, m.Opaque);

    /// <summary>
    /// The last arm serves properties and fields, whose LuaType the model always fills in;
    /// enumeration values do not come this far, as Class returns before its member table. An
    /// operator is shown by its metamethod with both operands, as in "__add(a: Vector3, b:
    /// Vector3): Vector3".
    /// </summary>
    private static string Signature(ApiClass c, ApiMember m) => m.Kind switch
    {
        ApiMemberKind.Constructor => c.Name + ".New(" + Parameters(m.Parameters) + ")" + Result(m),
        ApiMemberKind.Method => (m.IsStatic ? c.Name + "." : "obj:") + m.Name + "(" + Parameters(m.Parameters) + ")" + Result(m),
        ApiMemberKind.Operator => m.Meta + "(" + Parameters(m.Parameters) + ")" + Result(m),
        _ => (m.IsStatic ? c.Name + "." : "obj.") + m.Name + ": " + Type(m.LuaType!, m.Opaque),
    };

    /// <summary>
    /// In the last arm the model has set CanRead and CanWrite from the public getter and setter; a
    /// C# field is always readable, and is read-only when it is constant or init-only.
    /// </summary>
    private static string Kind(ApiMember m) => m.Kind switch
    {
        ApiMemberKind.Constructor => "constructor",
        ApiMemberKind.Method => m.IsStatic ? "static function" : "method",
        ApiMemberKind.Operator => "operator",
        _ => (m.IsStatic ? "static " : "") + (m.CanRead, m.CanWrite) switch
        {
            (true, true) => "read-write",
            (true, false) => "read-only",
            _ => "write-only",
        },
    };
}
