using PivraLua;
using static PivraLua.Interop.LuaNative;

namespace PivraToolkit;

/// <summary>
/// Registers protected functions on classes the binding layer already exports, and reads the
/// arguments of the protected call in progress. Registration runs between <see cref="BeginClass"/>
/// and <see cref="EndClass"/>; each function and accessor takes one trampoline of the pool
/// (<see cref="TryCatch"/>). Positions count as the binding layer does: 1 is the receiver, −1 the
/// last argument. A reader given a value of the wrong type throws, and the protected call turns
/// that into its log line.
/// </summary>
public static partial class ManualWrap
{
    private static ClassBuilder? _class;

    /// <summary>The VM the extensions were last registered in.</summary>
    private static LuaState? _registered;

    /// <summary>
    /// Opens the class table of <paramref name="t"/> in <paramref name="state"/>, adding to what is
    /// registered for it; <paramref name="baseType"/> must be a base of it (the class inherits the
    /// base's members through the binding layer).
    /// </summary>
    public static void BeginClass(LuaState state, Type t, Type? baseType)
    {
        ArgumentNullException.ThrowIfNull(state);
        ArgumentNullException.ThrowIfNull(t);
        if (baseType is not null && !baseType.IsAssignableFrom(t))
            throw new ArgumentException($"{baseType.FullName} is not a base of {t.FullName}", nameof(baseType));
        _class = state.BeginClass(t);
        TryCatch.classType = t;
        TryCatch.classState = state;
    }

    public static void EndClass()
    {
        _class = null;
        TryCatch.classType = null;
        TryCatch.classState = null;
    }

    /// <summary>A protected function <paramref name="name"/> of the open class; not registered when the pool is used up.</summary>
    public static void RegFunction(string name, ManualFunction func, bool isStatic = false)
    {
        var open = Open();
        var fn = new TryCatch(func, name, isStatic).luaCsFunc;
        if (fn is not null) open.RegFunction(name, fn, isStatic);
    }

    /// <summary>A property of the open class with a protected getter and setter; a missing one makes it write-only or read-only.</summary>
    public static void RegVar(string name, ManualFunction? getFunc, ManualFunction? setFunc, bool isStatic = false)
    {
        var open = Open();
        var get = getFunc is null ? null : new TryCatch(getFunc, name, isStatic).luaCsFunc;
        var set = setFunc is null ? null : new TryCatch(setFunc, name, isStatic).luaCsFunc;
        if ((getFunc is not null && get is null) || (setFunc is not null && set is null)) return;
        open.RegVar(name, get, set, isStatic);
    }

    private static ClassBuilder Open() => _class ?? throw new InvalidOperationException("ManualWrap: no class is open; call BeginClass first");

    // ---- the arguments of the call in progress ----

    private static IntPtr L => TryCatch.L;

    private static LuaState State => TryCatch.current?.luaState
        ?? throw new InvalidOperationException("ManualWrap: no protected call is in progress");

    /// <summary>The number of values on the call's stack (receiver included).</summary>
    public static int ArgsCount() => lua_gettop(L);

    /// <summary>The object at <paramref name="pos"/> (a class table reads as its type), or nothing for nil or no value.</summary>
    public static object? Vobject(int pos)
    {
        var t = TypeAt(pos);
        if (t is LUA_TNIL or LUA_TNONE) return null;
        if (t is not (LUA_TUSERDATA or LUA_TTABLE)) throw TypeError(pos, "object");
        return State.ToObject(L, pos);
    }

    public static string Vstring(int pos) =>
        TypeAt(pos) is LUA_TSTRING or LUA_TNUMBER ? ToStr(L, pos)! : throw TypeError(pos, "string");

    public static bool Vbool(int pos) =>
        TypeAt(pos) == LUA_TBOOLEAN ? lua_toboolean(L, pos) != 0 : throw TypeError(pos, "boolean");

    public static int Vint(int pos) =>
        TypeAt(pos) == LUA_TNUMBER ? (int)lua_tonumber(L, pos) : throw TypeError(pos, "number");

    public static float Vfloat(int pos) =>
        TypeAt(pos) == LUA_TNUMBER ? (float)lua_tonumber(L, pos) : throw TypeError(pos, "number");

    /// <summary>A reference to the script function at <paramref name="pos"/>, or nothing for nil.</summary>
    public static LuaFunction? Vfunction(int pos) => TypeAt(pos) switch
    {
        LUA_TNIL or LUA_TNONE => null,
        LUA_TFUNCTION => (LuaFunction)State.ToObject(L, pos)!,
        _ => throw TypeError(pos, "function"),
    };

    /// <summary>The receiver, which must be a <typeparamref name="T"/>.</summary>
    public static T Self<T>() where T : class
    {
        var self = State.ToUserdataObject(L, 1) as T ?? throw TypeError(1, typeof(T).FullName!);
        if (self is PivraEngine.Object o && !o) throw new LuaScriptError($"the {typeof(T).Name} has been destroyed");
        return self;
    }

    /// <summary>Gives the call its one result.</summary>
    public static void Out(object? value)
    {
        State.PushObject(L, value);
        TryCatch.ret = 1;
    }

    // a position outside the stack reads as no value
    private static int TypeAt(int pos)
    {
        var top = lua_gettop(L);
        if (pos == 0 || pos > top || -pos > top) return LUA_TNONE;
        return lua_type(L, pos);
    }

    private static LuaScriptError TypeError(int pos, string expected) =>
        new($"argument #{pos}: {expected} expected, got {TypeName(TypeAt(pos))}");

    /// <summary>Forgets the VM of the last registration and every protected function of this run.</summary>
    public static void ResetState()
    {
        _class = null;
        _registered = null;
        TryCatch.ResetState();
    }
}
