using System.Reflection;
using GameShell;
using PivraLua;

namespace Pivra.ScriptApi;

public enum ApiKind { Class, Enum, Callable }

public enum ApiMemberKind { Constructor, Method, Property, Operator, EnumValue }

/// <summary>A parameter; <see cref="Opaque"/> names the C# type of a value scripts only pass along ("userdata").</summary>
public sealed record ApiParameter(string Name, string LuaType, bool Optional, string? Opaque = null)
{
    /// <summary>The C# name its documentation comment uses (Name may carry a "_" against a Lua keyword).</summary>
    public string? DocName { get; init; }
}

/// <summary>One member as scripts reach it. <see cref="LuaType"/> is a property's type or a
/// method's result (null when it returns nothing), <see cref="Opaque"/> its C# type when that is
/// "userdata"; <see cref="Value"/> an enumeration value, <see cref="Meta"/> an operator's metamethod.</summary>
public sealed record ApiMember(
    ApiMemberKind Kind, string Name, bool IsStatic, IReadOnlyList<ApiParameter> Parameters, string? LuaType,
    bool CanRead = true, bool CanWrite = false, string? Value = null, string? Meta = null, string? Opaque = null)
{
    /// <summary>The C# member behind it, whose documentation comment describes it (null for the
    /// all-zero constructor every structure has).</summary>
    public MemberInfo? Source { get; init; }

    /// <summary>What its documentation comment says.</summary>
    public ApiDoc Doc { get; init; } = ApiDoc.None;
}

/// <summary>An exported class under the name scripts use, with the members it adds to its exported base.</summary>
public sealed record ApiClass(string Name, Type Type, ApiKind Kind, string? Base, IReadOnlyList<ApiMember> Members, string? Signature)
{
    /// <summary>The table that holds the class: its dotted name up to the last part that is not a class ("" for a global).</summary>
    public string Namespace { get; init; } = "";

    /// <summary>What the C# type's documentation comment says.</summary>
    public ApiDoc Doc { get; init; } = ApiDoc.None;
}

/// <summary>
/// What the scripts can reach of an export list: every registered class under its script-visible
/// name (the shell's prefixed classes under their plain names), its members with Lua types, in a
/// fixed order so that the written reference only changes when the exports do.
/// </summary>
public sealed class ScriptApiModel
{
    private readonly Dictionary<Type, string> _names = new();

    private ScriptApiModel() { }

    public IReadOnlyList<ApiClass> Classes { get; private set; } = [];

    public static ScriptApiModel Build(ScriptExports exports)
    {
        var model = new ScriptApiModel();
        var docs = new ApiDocs();
        var renames = exports.Entries.Where(e => e.Role == ExportRole.Prefixed)
            .Select(e => (Prefixed: e.ScriptName, Plain: e.PlainName!)).ToList();
        foreach (var (type, scriptName) in exports.Registrations)
            model._names.TryAdd(type, Visible(scriptName, renames));

        var classes = model._names.Select(n => model.Describe(n.Key, n.Value)).ToList();
        var classNames = classes.Select(c => c.Name).ToHashSet(StringComparer.Ordinal);
        model.Classes = classes
            .Select(c => c with
            {
                Namespace = NamespaceOf(c.Name, classNames),
                Doc = docs.Of(c.Type),
                Members = c.Members.Select(m => m with { Doc = Described(docs.Of(m.Source), m) }).ToList(),
            })
            .OrderBy(c => c.Name, StringComparer.Ordinal)
            .ToList();
        return model;
    }

    // "IO.PivraGame_Launcher" -> "IO.Launcher", "PivraGame_NotificationToLua.VoidDelegate" -> "NotificationToLua.VoidDelegate"
    private static string Visible(string scriptName, List<(string Prefixed, string Plain)> renames)
    {
        foreach (var (prefixed, plain) in renames)
        {
            if (scriptName == prefixed) return plain;
            if (scriptName.StartsWith(prefixed + ".", StringComparison.Ordinal)) return plain + scriptName[prefixed.Length..];
        }
        return scriptName;
    }

    /// <summary>A constructor without arguments and without a comment is the one the compiler makes
    /// (or the all-zero value of a structure): it does nothing but make the object.</summary>
    private static ApiDoc Described(ApiDoc doc, ApiMember m) =>
        doc.Summary.Length == 0 && m.Kind == ApiMemberKind.Constructor && m.Parameters.Count == 0
            ? doc with { Summary = m.Source is null ? "The all-zero value." : "Makes a new object." }
            : doc;

    private static string NamespaceOf(string name, HashSet<string> classNames)
    {
        var space = name;
        do
        {
            var dot = space.LastIndexOf('.');
            space = dot < 0 ? "" : space[..dot];
        } while (space.Length > 0 && classNames.Contains(space));
        return space;
    }

    private ApiClass Describe(Type t, string name)
    {
        if (t.IsEnum)
        {
            var values = Enum.GetNames(t)
                .Select(n => new ApiMember(ApiMemberKind.EnumValue, n, true, [], "integer",
                    Value: Convert.ToInt64(Enum.Parse(t, n), System.Globalization.CultureInfo.InvariantCulture).ToString(System.Globalization.CultureInfo.InvariantCulture))
                { Source = t.GetField(n) })
                .ToList();
            return new ApiClass(name, t, ApiKind.Enum, null, values, null);
        }
        if (ScriptMembers.IsCallable(t))
            return new ApiClass(name, t, ApiKind.Callable, null, [], FunctionType(t));

        var baseType = ExportedBase(t);
        var inherited = baseType is null ? new HashSet<string>() : MembersOf(baseType).Select(Key).ToHashSet(StringComparer.Ordinal);
        var members = MembersOf(t).Where(m => !inherited.Contains(Key(m)))
            .OrderBy(m => m.Kind == ApiMemberKind.Constructor ? 0 : 1)
            .ThenBy(m => m.Name, StringComparer.Ordinal)
            .ThenBy(m => m.IsStatic ? 0 : 1)
            .ThenBy(m => m.Parameters.Count)
            .ThenBy(Key, StringComparer.Ordinal)
            .ToList();
        return new ApiClass(name, t, ApiKind.Class, baseType is null ? null : _names[baseType], members, null);
    }

    private Type? ExportedBase(Type t)
    {
        for (var b = t.BaseType; b is not null; b = b.BaseType)
            if (_names.ContainsKey(b)) return b;
        return null;
    }

    private static string Key(ApiMember m) =>
        $"{m.Kind}|{m.IsStatic}|{m.Name}|{string.Join(",", m.Parameters.Select(p => p.LuaType))}|{m.LuaType}|{m.CanRead}|{m.CanWrite}";

    private IEnumerable<ApiMember> MembersOf(Type t)
    {
        if (ScriptMembers.HasNew(t))
        {
            var ctors = ScriptMembers.Constructors(t).ToList();
            var self = LuaType(t);
            if (t.IsValueType && !ctors.Any(c => c.GetParameters().Length == 0))
                yield return new ApiMember(ApiMemberKind.Constructor, "New", true, [], self);
            foreach (var c in ctors) yield return new ApiMember(ApiMemberKind.Constructor, "New", true, Parameters(c), self) { Source = c };
        }
        // the members every C# object has are described once, in the reference's introduction
        foreach (var m in ScriptMembers.Methods(t).Where(m => m.DeclaringType != typeof(object) && m.DeclaringType != typeof(ValueType)))
            yield return new ApiMember(ApiMemberKind.Method, m.Name, m.IsStatic, Parameters(m), Result(m.ReturnType), Opaque: Opaque(m.ReturnType)) { Source = m };
        foreach (var (m, meta, maxArgs) in ScriptMembers.Operators(t))
            yield return new ApiMember(ApiMemberKind.Operator, m.Name, true, Parameters(m).Take(maxArgs).ToList(), Result(m.ReturnType), Meta: meta) { Source = m };
        foreach (var p in ScriptMembers.Properties(t))
        {
            var getter = p.GetGetMethod();
            var setter = p.GetSetMethod();
            yield return new ApiMember(ApiMemberKind.Property, p.Name, (getter ?? setter)!.IsStatic, [], LuaType(p.PropertyType),
                CanRead: getter is not null, CanWrite: setter is not null, Opaque: Opaque(p.PropertyType)) { Source = p };
        }
        foreach (var f in ScriptMembers.Fields(t))
            yield return new ApiMember(ApiMemberKind.Property, f.Name, f.IsStatic, [], LuaType(f.FieldType),
                CanWrite: !f.IsInitOnly && !f.IsLiteral, Opaque: Opaque(f.FieldType)) { Source = f };
    }

    private static readonly HashSet<string> LuaKeywords = new(StringComparer.Ordinal)
    {
        "and", "break", "do", "else", "elseif", "end", "false", "for", "function", "goto", "if", "in",
        "local", "nil", "not", "or", "repeat", "return", "then", "true", "until", "while",
    };

    public static bool IsLuaKeyword(string name) => LuaKeywords.Contains(name);

    private IReadOnlyList<ApiParameter> Parameters(MethodBase m) =>
        m.GetParameters().Select((p, i) =>
        {
            var name = string.IsNullOrEmpty(p.Name) ? "arg" + (i + 1) : p.Name;
            if (IsLuaKeyword(name)) name += "_";
            return new ApiParameter(name, LuaType(p.ParameterType), p.IsOptional, Opaque(p.ParameterType)) { DocName = p.Name };
        }).ToList();

    private string? Result(Type t) => t == typeof(void) ? null : LuaType(t);

    /// <summary>How a value of a C# type looks in a script, in the language server's type syntax.</summary>
    public string LuaType(Type t)
    {
        if (Nullable.GetUnderlyingType(t) is { } inner) return LuaType(inner) + "?";
        if (t.IsEnum) return _names.TryGetValue(t, out var enumName) ? enumName : "integer";
        if (t == typeof(bool)) return "boolean";
        if (t == typeof(string) || t == typeof(LuaByteBuffer) || t == typeof(byte[])) return "string";
        if (t == typeof(float) || t == typeof(double) || t == typeof(decimal)) return "number";
        if (t.IsPrimitive && t != typeof(IntPtr) && t != typeof(UIntPtr)) return "integer";
        if (t == typeof(object)) return "any";
        if (t == typeof(LuaFunction)) return "function";
        if (t == typeof(LuaTable)) return "table";
        if (t == typeof(Type)) return "table";
        // scripts hand a function where a callable is asked for, and read back the function they gave
        if (ScriptMembers.IsCallable(t)) return FunctionType(t);
        if (_names.TryGetValue(t, out var name)) return name;
        return "userdata";
    }

    /// <summary>A delegate type as the function a script passes for it: "fun(a: integer): boolean".</summary>
    public string FunctionType(Type delegateType)
    {
        var invoke = delegateType.GetMethod("Invoke")!;
        var args = string.Join(", ", Parameters(invoke).Select(p => p.Name + ": " + p.LuaType));
        var result = Result(invoke.ReturnType);
        return "fun(" + args + ")" + (result is null ? "" : ": " + result);
    }

    private string? Opaque(Type t) => t != typeof(void) && LuaType(t) == "userdata" ? CSharpName(t) : null;

    /// <summary>The C# type behind a "userdata", for readers of the reference.</summary>
    public static string CSharpName(Type t)
    {
        if (t.IsArray) return CSharpName(t.GetElementType()!) + "[]";
        if (!t.IsGenericType) return (t.FullName ?? t.Name).Replace('+', '.');
        var bare = (t.GetGenericTypeDefinition().FullName ?? t.Name).Replace('+', '.');
        var tick = bare.IndexOf('`');
        return (tick < 0 ? bare : bare[..tick]) + "<" + string.Join(", ", t.GetGenericArguments().Select(CSharpName)) + ">";
    }
}
