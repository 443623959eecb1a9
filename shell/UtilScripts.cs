using PivraLua;

namespace GameShell;

public static partial class Util
{
    /// <summary>Calls the script function module.func with the arguments; none, and nothing called,
    /// when the host or the function does not exist.</summary>
    public static object?[]? CallMethod(string module, string func, params object?[]? args) =>
        LuaManager.CallFunction(module + "." + func, args);

    /// <summary>The scripts' forms: no arguments, or the arguments as a list (the binding passes no
    /// variable argument lists).</summary>
    public static object?[]? CallMethod(string module, string func) => CallMethod(module, func, (object?[]?)null);

    /// <summary>Calls module.func with the list's values 1 to its length as the arguments.</summary>
    public static object?[]? CallMethod(string module, string func, LuaTable? args) =>
        CallMethod(module, func, args is null ? null : Enumerable.Range(1, args.Length).Select(i => args[i]).ToArray());
}
