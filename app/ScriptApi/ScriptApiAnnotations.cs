/*
 * Builds the text of one annotation file in memory and returns it; nothing here touches the disk.
 * File writes the mark, a header and the module's tables, then hands one StringBuilder to Class
 * for each class. Class finishes enumerations and callables early; for the rest it writes fields,
 * operators and the class table, then passes each group of like-named functions to Function. The
 * order of lines matters, because "---" lines belong to the Lua statement that follows them and a
 * table has to exist before functions are put into it.
 */
using System.Text;

namespace Pivra.ScriptApi;

/// <summary>Annotation files for the Lua language server: one "---@meta" file per module that
/// declares its classes, fields, functions with their parameters, and enumerations.</summary>
public static class ScriptApiAnnotations
{
    private static readonly Dictionary<string, string> ServerOperators = new(StringComparer.Ordinal)
    {
        ["__add"] = "add", ["__sub"] = "sub", ["__mul"] = "mul", ["__div"] = "div", ["__mod"] = "mod", ["__unm"] = "unm",
    };

    public static string File(string module, IEnumerable<ApiClass> classes)
    {
        var text = new StringBuilder();
        // The mark has to be the whole first line: ScriptApiWriter.Write compares that line with
        // it to tell which files it may delete later.
        text.Append(ScriptApiWriter.LibraryMark).Append('\n');
        text.Append("-- ").Append(ScriptApiMarkdown.ModuleTitle(module))
            .Append(": written by `Pivra --write-api` from the program's export list; edit the exports, not this file.\n");
        // Global classes have the module name "", so there is no table to make for them.
        if (module.Length > 0)
        {
            // each file stands alone, whatever order a reader takes them in
            text.Append('\n');
            var parts = module.Split('.');
            // Parents come before children: "A.B" gives "A = A or {}" and then "A.B = A.B or {}",
            // which would fail on a nil A. The "or {}" keeps a table that is already there.
            for (var i = 1; i <= parts.Length; i++)
            {
                var table = string.Join('.', parts[..i]);
                text.Append(table).Append(" = ").Append(table).Append(" or {}\n");
            }
        }
        foreach (var c in classes) Class(text, c);
        return text.ToString();
    }

    private static void Class(StringBuilder text, ApiClass c)
    {
        text.Append('\n');
        Comment(text, "", c.Doc.Summary, c.Doc.Remarks);
        switch (c.Kind)
        {
            case ApiKind.Enum:
                text.Append("---@enum ").Append(c.Name).Append('\n').Append(c.Name).Append(" = {\n");
                foreach (var m in c.Members)
                {
                    Comment(text, "  ", m.Doc.Summary, m.Doc.Remarks);
                    // Lua's grammar takes no keyword as a bare key, so a value named end is
                    // written as ["end"] = 3.
                    text.Append("  ").Append(ScriptApiModel.IsLuaKeyword(m.Name) ? "[\"" + m.Name + "\"]" : m.Name).Append(" = ").Append(m.Value).Append(",\n");
                }
                text.Append("}\n");
                return;
            case ApiKind.Callable:
                text.Append("---@class ").Append(c.Name).Append('\n');
                // Signature is itself a function type, so a callable over "fun(a: integer):
                // boolean" reads "fun(fn: fun(a: integer): boolean): Name": called with a
                // function, the class gives an object.
                text.Append("---@overload fun(fn: ").Append(c.Signature).Append("): ").Append(c.Name).Append('\n');
                text.Append(c.Name).Append(" = {}\n");
                return;
        }

        text.Append("---@class ").Append(c.Name);
        if (c.Base is { } b) text.Append(" : ").Append(b);
        text.Append('\n');
        foreach (var m in c.Members.Where(m => m.Kind == ApiMemberKind.Property))
        {
            text.Append("---@field ").Append(m.Name).Append(' ').Append(m.LuaType);
            var notes = new List<string>();
            if (m.IsStatic) notes.Add("static");
            if (!m.CanWrite) notes.Add("read-only");
            if (!m.CanRead) notes.Add("write-only");
            if (m.Opaque is not null) notes.Add(m.Opaque);
            var about = string.Join(" ", new[] { m.Doc.Summary, m.Doc.Remarks }.Where(t => t.Length > 0));
            // Notes come first, then the description: a static property without a setter ends in "
            // # static, read-only; Frame count.", and one with neither notes nor description gets
            // no "#" at all.
            if (notes.Count > 0) text.Append(" # ").Append(string.Join(", ", notes)).Append(about.Length > 0 ? "; " + about : "");
            else if (about.Length > 0) text.Append(" # ").Append(about);
            text.Append('\n');
        }
        foreach (var m in c.Members.Where(m => m.Kind == ApiMemberKind.Operator && ServerOperators.ContainsKey(m.Meta!)))
        {
            var op = ServerOperators[m.Meta!];
            text.Append("---@operator ").Append(op);
            // the left operand is the object itself; a unary operator has no other
            if (m.Parameters.Count > 1) text.Append('(').Append(m.Parameters[1].LuaType).Append(')');
            text.Append(": ").Append(m.LuaType).Append('\n');
        }
        // This statement closes the block of class annotations, and the function definitions below
        // index the table it makes.
        text.Append(c.Name).Append(" = {}\n");

        var functions = c.Members.Where(m => m.Kind is ApiMemberKind.Constructor or ApiMemberKind.Method);
        // A static and an instance function of the same name are called differently, so they form
        // separate groups. GroupBy keeps the members' order, on which Function relies.
        foreach (var group in functions.GroupBy(m => (m.Name, m.IsStatic)))
            Function(text, c, group.ToList());
    }

    /// <summary>The overload with the fewest parameters is the declared function, the others its "---@overload" lines.</summary>
    private static void Function(StringBuilder text, ApiClass c, List<ApiMember> overloads)
    {
        // The first has the fewest parameters only because ScriptApiModel.Describe sorts members
        // by parameter count within a name; a change to that sort changes which form is declared.
        var first = overloads[0];
        text.Append('\n');
        Comment(text, "", first.Doc.Summary, first.Doc.Remarks);
        foreach (var e in first.Doc.Exceptions) Comment(text, "", "Error (" + e.Type + "): " + e.Text);
        // the language server shows one description for the function, so the other forms say theirs here
        foreach (var other in overloads.Skip(1).Where(o => o.Doc.Summary.Length > 0 && o.Doc.Summary != first.Doc.Summary))
            Comment(text, "", "With " + (other.Parameters.Count == 0 ? "no arguments" : "(" + string.Join(", ", other.Parameters.Select(p => p.Name)) + ")")
                + ": " + other.Doc.Summary);
        foreach (var other in overloads.Skip(1))
        {
            var ps = other.Parameters.Select(p => p.Name + (p.Optional ? "?" : "") + ": " + p.LuaType);
            // A bare "fun(...)" type has no colon form, so the object must be listed as its first
            // parameter; the declared function below gets self from its ':' instead.
            if (!other.IsStatic) ps = ps.Prepend("self: " + c.Name);
            text.Append("---@overload fun(").Append(string.Join(", ", ps)).Append(')');
            if (other.LuaType is not null) text.Append(": ").Append(other.LuaType);
            text.Append('\n');
        }
        foreach (var p in first.Parameters)
        {
            text.Append("---@param ").Append(p.Name).Append(p.Optional ? "? " : " ").Append(p.LuaType);
            Note(text, p.Opaque, first.Doc.Parameter(p));
            text.Append('\n');
        }
        if (first.LuaType is not null)
        {
            text.Append("---@return ").Append(first.LuaType);
            Note(text, first.Opaque, first.Doc.Returns);
            text.Append('\n');
        }
        var names = string.Join(", ", first.Parameters.Select(p => p.Name));
        // Assigning a function to a string key gives no implicit self, so an instance member
        // spells it out: "self" alone, or "self, a, b" when it has parameters.
        if (ScriptApiModel.IsLuaKeyword(first.Name))
            // a member named like a Lua keyword is reached as obj["end"](obj)
            text.Append(c.Name).Append("[\"").Append(first.Name).Append("\"] = function(")
                .Append(first.IsStatic ? names : names.Length == 0 ? "self" : "self, " + names).Append(") end\n");
        else
            text.Append("function ").Append(c.Name).Append(first.IsStatic ? '.' : ':').Append(first.Name)
                .Append('(').Append(names).Append(") end\n");
    }

    /// <summary>Description lines ("--- text") the language server shows with what follows them.</summary>
    private static void Comment(StringBuilder text, string indent, params string[] parts)
    {
        foreach (var part in parts.Where(p => p.Length > 0)) text.Append(indent).Append("--- ").Append(part).Append('\n');
    }

    /// <summary>The " # ..." end of a parameter or result line: the C# type of a userdata, then the description.</summary>
    private static void Note(StringBuilder text, string? opaque, string description)
    {
        // Without a C# type or a description the line simply ends after its Lua type.
        if (opaque is null && description.Length == 0) return;
        // Both together give " # System.IO.Stream: the source"; with just one of them, that one
        // stands alone and no colon is written.
        text.Append(" # ").Append(opaque is null ? description : description.Length == 0 ? opaque : opaque + ": " + description);
    }
}
