namespace GameShell;

public static partial class Util
{
    /// <summary>Calls the script function module.func with the arguments; none, and nothing called,
    /// when the host or the function does not exist.</summary>
    public static object?[]? CallMethod(string module, string func, params object?[]? args) =>
        LuaManager.CallFunction(module + "." + func, args);
}
