namespace PivraLua;

/// <summary>A Lua error that reached C#: the error message followed by the Lua traceback.</summary>
public sealed class LuaException(string message) : Exception(message);

/// <summary>
/// Thrown by a managed callback to raise a plain Lua error with this message (no exception type in
/// front of it, as for argument errors).
/// </summary>
public sealed class LuaScriptError(string message) : Exception(message);
