using PivraLua.Interop;
using static PivraLua.Interop.LuaNative;

namespace PivraLua.Modules;

/// <summary>
/// Opens the modules the host gives every VM, in the host's order: pb, struct, lpeg and bit under
/// their own names; "cjson" and "cjson.safe" stored in package.loaded; "socket.core" and
/// "mime.core" as preloaded modules, opened when a script first requires them.
/// </summary>
public static class NativeModules
{
    public static void Open(LuaState s)
    {
        var L = s.L;
        PbModule.Open(s);
        StructModule.Open(s);
        OpenLoaded(s, "lpeg", global: true);
        EnsureBit(s);
        OpenLoaded(s, "cjson", global: false);
        OpenLoaded(s, "cjson.safe", global: false);
        Preload(s, "socket.core");
        Preload(s, "mime.core");
        lua_settop(L, 0);
    }

    /// <summary>The C opener of a module from the VM's C search path (package.cpath).</summary>
    public static IntPtr FindOpener(LuaState s, string moduleName)
    {
        // like Lua's all-in-one loader: "cjson.safe" may live in cjson.so as luaopen_cjson_safe
        var file = FindLibrary(s, moduleName)
            ?? (moduleName.Contains('.') ? FindLibrary(s, moduleName[..moduleName.IndexOf('.')]) : null)
            ?? throw new LuaException($"native module '{moduleName}' not found on package.cpath ({CPath(s)}); install its Debian package (lua-cjson, lua-lpeg, lua-socket)");
        var lib = NativeLoader.OpenModuleLibrary(file);
        string symbol = "luaopen_" + moduleName.Replace('.', '_');
        var fn = NativeLoader.Symbol(lib, symbol);
        if (fn == IntPtr.Zero) throw new LuaException($"{file} has no {symbol}");
        return fn;
    }

    public static string? FindLibrary(LuaState s, string moduleName)
    {
        string rel = moduleName.Replace('.', '/');
        foreach (var pattern in CPath(s).Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = pattern.Replace("?", rel);
            if (candidate.StartsWith('/') && File.Exists(candidate)) return candidate;
        }
        return null;
    }

    private static string CPath(LuaState s)
    {
        var L = s.L;
        RawGetField(L, LUA_GLOBALSINDEX, "package");
        RawGetField(L, -1, "cpath");
        var cpath = ToStr(L, -1) ?? "";
        lua_pop(L, 2);
        return cpath;
    }

    private static void OpenLoaded(LuaState s, string name, bool global)
    {
        var L = s.L;
        var opener = FindOpener(s, name);
        int top = lua_gettop(L);
        lua_pushcfunction(L, opener);
        PushString(L, name);
        s.ProtectedCall(1, 1);
        RawGetField(L, LUA_REGISTRYINDEX, "_LOADED");
        lua_pushvalue(L, -2);
        RawSetField(L, -2, name);
        lua_pop(L, 1);
        if (global) RawSetField(L, LUA_GLOBALSINDEX, name);
        lua_settop(L, top);
    }

    private static void Preload(LuaState s, string name)
    {
        var L = s.L;
        var opener = FindOpener(s, name);
        RawGetField(L, LUA_GLOBALSINDEX, "package");
        RawGetField(L, -1, "preload");
        lua_pushcfunction(L, opener);
        RawSetField(L, -2, name);
        lua_pop(L, 2);
    }

    private static void EnsureBit(LuaState s)
    {
        var L = s.L;
        RawGetField(L, LUA_REGISTRYINDEX, "_LOADED");
        RawGetField(L, -1, "bit");
        bool ok = lua_type(L, -1) == LUA_TTABLE;
        lua_pop(L, 2);
        if (!ok) throw new LuaException("LuaJIT's bit module is missing");
    }

    /// <summary>Stores a module table (on the stack top, popped) under package.loaded[name] and the global name.</summary>
    internal static void RegisterModule(LuaState s, string name)
    {
        var L = s.L;
        lua_pushvalue(L, -1);
        RawSetField(L, LUA_GLOBALSINDEX, name);
        RawGetField(L, LUA_REGISTRYINDEX, "_LOADED");
        lua_insert(L, -2);
        RawSetField(L, -2, name);
        lua_pop(L, 1);
    }

    /// <summary>A module table of managed functions.</summary>
    internal static void PushFunctionTable(LuaState s, IEnumerable<(string Name, LuaCFunction Fn)> functions)
    {
        var L = s.L;
        lua_createtable(L, 0, 8);
        foreach (var (name, fn) in functions)
        {
            s.PushCallback(fn);
            RawSetField(L, -2, name);
        }
    }
}
