/*
 * Moves values between C# and this VM's Lua stack. PushObject turns simple values into Lua
 * primitives, gives script references, registered types and Lua-born delegates their existing Lua
 * value, and hands the rest to PushUserdata, which wraps a handle from the Objects table. ToObject
 * goes the other way, finding a userdata's object again through its handle. The weak table behind
 * _cacheRef lets one C# object keep one live userdata, and CollectUserdata reports each finalized
 * one back to Objects.
 */
using System.Runtime.CompilerServices;
using static PivraLua.Interop.LuaNative;

namespace PivraLua;

public sealed unsafe partial class LuaState
{
    // marks this layer's metatables (at index 1), so foreign userdata are never read as ours
    internal static readonly void* UserdataMarker = System.Runtime.InteropServices.NativeMemory.Alloc(1);

    /// <summary>
    /// Filled by RememberOrigin and read by PushObject, so a delegate built from a Lua function
    /// goes back to scripts as that function, not as a userdata. Keys are held weakly and matched
    /// by reference.
    /// </summary>
    private readonly ConditionalWeakTable<Delegate, LuaFunction> _delegateOrigins = new();

    /// <summary>Converts a C# value to Lua and pushes it.</summary>
    public void PushObject(IntPtr l, object? o)
    {
        switch (o)
        {
            case null: lua_pushnil(l); return;
            case bool b: lua_pushboolean(l, b ? 1 : 0); return;
            case string s: Strings.Push(l, s); return;
            case double d: lua_pushnumber(l, d); return;
            case float f: lua_pushnumber(l, f); return;
            case int i: lua_pushnumber(l, i); return;
            // Lua numbers are doubles, so integers beyond 2^53 are rounded: 9007199254740993
            // arrives as 9007199254740992.
            case long i: lua_pushnumber(l, i); return;
            case uint i: lua_pushnumber(l, i); return;
            case ulong i: lua_pushnumber(l, i); return;
            case short i: lua_pushnumber(l, i); return;
            case ushort i: lua_pushnumber(l, i); return;
            case byte i: lua_pushnumber(l, i); return;
            case sbyte i: lua_pushnumber(l, i); return;
            case char c: lua_pushnumber(l, c); return;
            case decimal m: lua_pushnumber(l, (double)m); return;
            case Enum e: lua_pushnumber(l, Convert.ToDouble(e)); return;
            case LuaByteBuffer buf: PushBytes(l, buf.Span); return;
            case LuaReference r: r.Push(l); return;
            // An unregistered type fails this guard and is pushed as an ordinary userdata.
            case Type t when Classes.TryGet(t, out var tb): lua_rawgeti(l, LUA_REGISTRYINDEX, tb.ClassTableRef); return;
            case Delegate d when _delegateOrigins.TryGetValue(d, out var fn) && !fn.IsDisposed: fn.Push(l); return;
        }
        if (IsDestroyed is { } destroyed && destroyed(o)) { lua_pushnil(l); return; }
        PushUserdata(l, o);
    }

    private void PushUserdata(IntPtr l, object o)
    {
        // Boxed value types have no lasting identity, so each push of one takes a new handle and
        // userdata and skips the cache.
        bool identity = !o.GetType().IsValueType;
        int h;
        if (identity && Objects.TryGetHandle(o, out h))
        {
            lua_rawgeti(l, LUA_REGISTRYINDEX, _cacheRef);
            lua_rawgeti(l, -1, h);
            // The weak cache can lose a userdata while Objects still knows the handle; then a new
            // userdata is built around the same handle.
            if (lua_type(l, -1) == LUA_TUSERDATA)
            {
                lua_remove(l, -2);
                return;
            }
            lua_pop(l, 2);
        }
        else
        {
            h = Objects.Add(o, identity);
        }
        var binding = Classes.ForRuntimeType(o.GetType());
        pivra_push_userdata(l, h, (void*)binding.NativeCaches);
        // Paired with UserdataCollected in CollectUserdata; an old userdata awaiting its finalizer
        // and its replacement can share one handle.
        Objects.UserdataCreated(h);
        lua_rawgeti(l, LUA_REGISTRYINDEX, binding.MetatableRef);
        lua_setmetatable(l, -2);
        if (identity)
        {
            lua_rawgeti(l, LUA_REGISTRYINDEX, _cacheRef);
            // lua_rawseti pops the value it stores, so a copy is stored and the userdata itself
            // stays on top as the result.
            lua_pushvalue(l, -2);
            lua_rawseti(l, -2, h);
            lua_pop(l, 1);
        }
    }

    // our userdata hold the handle, this tag and their class's lookup caches (pivra_lua.c)
    internal const int UserdataMagic = 0x50_49_56_52;

    /// <summary>The handle inside one of this layer's userdata at idx, or 0 for anything else.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static int HandleAt(IntPtr l, int idx)
    {
        return pivra_handle(l, idx);
    }

    /// <summary>The C# object of one of this layer's userdata at idx, or null.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public object? ToUserdataObject(IntPtr l, int idx)
    {
        int h = HandleAt(l, idx);
        return h == 0 ? null : Objects.Get(h);
    }

    /// <summary>The object behind a handle (0 or a stale one gives null).</summary>
    internal object? ObjectOf(int handle) => Objects.Get(handle);

    internal bool IsDead(object o) => IsDestroyed is { } f && f(o);

    /// <summary>Converts the Lua value at idx to the natural C# value.</summary>
    public object? ToObject(IntPtr l, int idx)
    {
        switch (lua_type(l, idx))
        {
            case LUA_TNUMBER: return lua_tonumber(l, idx);
            case LUA_TBOOLEAN: return lua_toboolean(l, idx) != 0;
            case LUA_TSTRING: return Strings.Read(l, idx);
            case LUA_TUSERDATA: return ToUserdataObject(l, idx);
            case LUA_TFUNCTION:
                lua_pushvalue(l, idx);
                // luaL_ref pops the copy pushed above, leaving the stack as it was; the wrapper
                // then holds the registry slot.
                return new LuaFunction(this, luaL_ref(l, LUA_REGISTRYINDEX));
            case LUA_TTABLE:
                // Checked first so that a class table comes back as its Type, mirroring
                // PushObject.
                if (Classes.TypeOfClassTable(l, idx) is { } type) return type;
                lua_pushvalue(l, idx);
                return new LuaTable(this, luaL_ref(l, LUA_REGISTRYINDEX));
            default: return null;
        }
    }

    internal void RememberOrigin(Delegate d, LuaFunction fn) => _delegateOrigins.AddOrUpdate(d, fn);

    // ---- metamethods shared by all userdata ----

    private int CollectUserdata(IntPtr l)
    {
        int* p = (int*)lua_touserdata(l, 1);
        if (p != null) Objects.UserdataCollected(*p);
        return 0;
    }

    private int UserdataToString(IntPtr l)
    {
        var o = ToUserdataObject(l, 1);
        PushString(l, o?.ToString() ?? "null");
        return 1;
    }

    private int UserdataEquals(IntPtr l)
    {
        var a = ToUserdataObject(l, 1);
        var b = ToUserdataObject(l, 2);
        // Equals lets separate userdata of equal structs compare equal; two handles that both give
        // null also do.
        lua_pushboolean(l, ReferenceEquals(a, b) || (a is not null && a.Equals(b)) ? 1 : 0);
        return 1;
    }
}
