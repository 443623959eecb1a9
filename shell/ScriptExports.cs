using System.Text;
using System.Text.RegularExpressions;

namespace GameShell;

/// <summary>How an exported type or line takes part in the alias script.</summary>
public enum ExportRole
{
    /// <summary>An engine, system or tween type: a self-assignment in the first part of the alias script.</summary>
    Type,

    /// <summary>A callable type scripts build from functions: registered, no alias line.</summary>
    Callable,

    /// <summary>A shell-side class registered under its script name: a self-assignment among the shell's lines.</summary>
    Plain,

    /// <summary>A shell-side class registered under its prefixed name: bound to its plain name, the prefixed name removed.</summary>
    Prefixed,

    /// <summary>A line of its own among the shell's lines.</summary>
    Statement,
}

/// <summary>One entry of the export list.</summary>
public sealed record ScriptExport(ExportRole Role, Type? Type, string ScriptName, string? PlainName = null);

/// <summary>
/// What the Lua host registers with the VM, in registration order, and the alias script built from it.
/// The composition root fills it; the host only walks it.
/// </summary>
public sealed partial class ScriptExports
{
    private readonly List<ScriptExport> _entries = new();
    private readonly List<Action<PivraLua.LuaState>> _extensions = new();

    public IReadOnlyList<ScriptExport> Entries => _entries;

    /// <summary>What adds hand-written members to the registered classes, in the order the host runs them.</summary>
    public IReadOnlyList<Action<PivraLua.LuaState>> Extensions => _extensions;

    /// <summary>Chunk name of the alias script in error messages.</summary>
    public const string AliasChunkName = "=[alias]";

    /// <summary>"IO.Launcher" -> "IO.PivraGame_Launcher": the prefix goes in front of the class name.</summary>
    public static string PrefixedName(string plainName)
    {
        var dot = plainName.LastIndexOf('.');
        return plainName[..(dot + 1)] + AppInfo.MixPrefix + plainName[(dot + 1)..];
    }

    /// <summary>An engine, system or tween type (its namespace and name unless given).</summary>
    public ScriptExports Add(Type type, string? scriptName = null) =>
        Append(new ScriptExport(ExportRole.Type, type, CheckName(scriptName ?? PivraLua.LuaState.DefaultScriptName(type))));

    public ScriptExports AddCallable(Type type, string scriptName) =>
        Append(new ScriptExport(ExportRole.Callable, type, CheckName(scriptName)));

    /// <summary>A shell-side class that scripts see under the name it is registered with.</summary>
    public ScriptExports AddPlain(Type type, string scriptName) =>
        Append(new ScriptExport(ExportRole.Plain, type, CheckName(scriptName)));

    /// <summary>A shell-side class registered under its prefixed name and bound to <paramref name="plainName"/>
    /// by the alias script; its callable types are registered inside its class table.</summary>
    public ScriptExports AddPrefixed(Type type, string plainName, IEnumerable<Type>? callables = null)
    {
        var prefixed = PrefixedName(CheckName(plainName));
        Append(new ScriptExport(ExportRole.Prefixed, type, prefixed, plainName));
        foreach (var callable in callables ?? [])
            Append(new ScriptExport(ExportRole.Callable, callable, CheckName(prefixed + "." + callable.Name)));
        return this;
    }

    public ScriptExports AddStatement(string line) => Append(new ScriptExport(ExportRole.Statement, null, line));

    /// <summary>A step that adds members to classes already registered; the host runs it once, after every registration.</summary>
    public ScriptExports AddExtensions(Action<PivraLua.LuaState> register)
    {
        ArgumentNullException.ThrowIfNull(register);
        _extensions.Add(register);
        return this;
    }

    /// <summary>The types in registration order, with the names they are registered under.</summary>
    public IEnumerable<(Type Type, string ScriptName)> Registrations =>
        _entries.Where(e => e.Type is not null).Select(e => (e.Type!, e.ScriptName));

    /// <summary>The self-assignments of the exported types first, then the shell's lines in list order.</summary>
    public string AliasScript()
    {
        var text = new StringBuilder();
        foreach (var e in _entries)
            if (e.Role == ExportRole.Type) Line(text, e.ScriptName + " = " + e.ScriptName);
        foreach (var e in _entries)
        {
            switch (e.Role)
            {
                case ExportRole.Plain:
                    Line(text, e.ScriptName + " = " + e.ScriptName);
                    break;
                case ExportRole.Prefixed:
                    Line(text, e.PlainName + " = " + e.ScriptName);
                    Line(text, e.ScriptName + " = nil");
                    break;
                case ExportRole.Statement:
                    Line(text, e.ScriptName);
                    break;
            }
        }
        return text.ToString();
    }

    private static void Line(StringBuilder text, string line) => text.Append(line).Append('\n');

    private ScriptExports Append(ScriptExport entry)
    {
        _entries.Add(entry);
        return this;
    }

    private static string CheckName(string name) =>
        DottedName().IsMatch(name) ? name : throw new ArgumentException($"'{name}' is not a dotted script name", nameof(name));

    [GeneratedRegex(@"^[A-Za-z_][A-Za-z0-9_]*(\.[A-Za-z_][A-Za-z0-9_]*)*$")]
    private static partial Regex DottedName();
}
