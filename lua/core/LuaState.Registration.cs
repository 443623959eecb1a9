namespace PivraLua;

public sealed partial class LuaState
{
    /// <summary>
    /// Exports a type under a dotted script name ("GameShell.Util", "PivraEngine.Transform"); the
    /// default is the type's namespace and name. Classes get their static members, New and instance
    /// members; enumerations become tables of numbers; delegate types become callable types that
    /// build a delegate from a function. Registering the same type again adds another name.
    /// </summary>
    public void Register(Type type, string? scriptName = null)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(type);
        Classes.Register(type, scriptName ?? DefaultScriptName(type));
    }

    public void Register<T>(string? scriptName = null) => Register(typeof(T), scriptName);

    /// <summary>Registers a list of types in the order given.</summary>
    public void RegisterAll(IEnumerable<(Type Type, string? ScriptName)> exports)
    {
        foreach (var (t, name) in exports) Register(t, name);
    }

    /// <summary>Opens a registered class to add members to it (registering it first when needed).</summary>
    public ClassBuilder BeginClass(Type type)
    {
        ThrowIfDisposed();
        if (!Classes.TryGet(type, out var binding)) binding = Classes.Register(type, DefaultScriptName(type));
        return new ClassBuilder(this, binding);
    }

    public static string DefaultScriptName(Type t)
    {
        var name = t.IsNested ? DefaultScriptName(t.DeclaringType!) + "." + t.Name : (t.Namespace is { Length: > 0 } ns ? ns + "." + t.Name : t.Name);
        int tick = name.IndexOf('`');
        return tick < 0 ? name : name[..tick];
    }

    /// <summary>The text of an argument error, as raised for wrong argument types.</summary>
    public static string ArgErrorMessage(int argument, string message) => $"bad argument #{argument} ({message})";
}

public sealed partial class LuaState
{
    /// <summary>Opens pb, struct, lpeg, bit, cjson, cjson.safe and preloads socket.core and mime.core.</summary>
    /// <summary>
    /// Raised on the opening thread once a VM's modules are open, before anything else runs in it.
    /// The program's developer tools catch the scripts' print there; nothing else listens.
    /// </summary>
    public static event Action<LuaState>? ModulesOpened;

    public void OpenModules()
    {
        ThrowIfDisposed();
        Modules.NativeModules.Open(this);
        ModulesOpened?.Invoke(this);
    }
}
