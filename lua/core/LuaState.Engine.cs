using static PivraLua.Interop.LuaNative;

namespace PivraLua;

public sealed partial class LuaState
{
    /// <summary>The file name under which the base script is stored in the hall script bundle.</summary>
    public const string BaseScriptName = "pivrabase.lua";

    /// <summary>The base script's bytes as this layer ships them (for the package builder).</summary>
    public static byte[] BaseScriptBytes() => EmbeddedScripts.Read(BaseScriptName);

    // a lambda, not a static method: a delegate over a static method goes through a shuffle
    // thunk on every call, and this one runs on every member access
    private static readonly Func<object, bool> EngineObjectDestroyed = o => o is PivraEngine.Object { IsDestroyed: true };

    private void RegisterLayerFunctions()
    {
        IsDestroyed = EngineObjectDestroyed;
        SetFunction("PivraLua.IsDestroyed", l =>
        {
            int t = lua_type(l, 1);
            bool destroyed = t is LUA_TNIL or LUA_TNONE
                || (t == LUA_TUSERDATA && ToUserdataObject(l, 1) is { } o && IsDestroyed is { } f && f(o));
            lua_pushboolean(l, destroyed ? 1 : 0);
            return 1;
        });
    }
}

public sealed partial class LuaState
{
    /// <summary>
    /// Runs the base script: read through the loader under <see cref="BaseScriptName"/> (it lives in
    /// the hall script bundle), or from this assembly when <paramref name="fromLoader"/> is false.
    /// </summary>
    public void RunBaseScript(bool fromLoader = true)
    {
        if (fromLoader) DoFile(BaseScriptName);
        else DoBuffer(BaseScriptBytes(), BaseScriptName);
    }
}
