using PivraEngine;

namespace PivraLua;

/// <summary>
/// How a call into the scripts that C# started ends when the script fails: one engine error line,
/// "[where] " and the Lua message with its traceback; the caller goes on.
/// </summary>
public static class ScriptErrors
{
    public static void Report(string where, LuaException e) => Debug.LogError($"[{where}] {e.Message}");
}
