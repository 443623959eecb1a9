/*
 * Binds the Lua C API and the trampoline library as P/Invokes and adds small helpers that move
 * strings, bytes and table fields across the Lua stack. Both library names are resolved by
 * NativeLoader, whose resolver loads the two libraries on first use. Nothing is kept here: state
 * lives in the VM behind L, and values travel through its stack, so a caller must track what each
 * call pushes and pops. The push helpers do not grow the stack; the caller needs the free slots
 * beforehand. Pointers read from strings point into VM memory and hold only while the string is
 * reachable there.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace PivraLua.Interop;

/// <summary>
/// The LuaJIT C API as this layer uses it. Calls marked with SuppressGCTransition neither allocate
/// in the VM nor call back, so they may skip the GC transition; everything else can run a GC step
/// (and so a finalizer) and keeps the ordinary transition.
/// </summary>
public static unsafe class LuaNative
{
    /// <summary>
    /// Logical names, not file names: NativeLoader.Resolve compares against these two constants and
    /// returns the handle it opened itself. Any other name falls through to the runtime's default
    /// lookup.
    /// </summary>
    public const string Lib = "luajit";
    public const string TrampolineLib = "pivra_lua";

    /// <summary>
    /// Pseudo-indices name a place outside the stack, so they don't shift when values are pushed.
    /// AbsIndex relies on them being the indices at or below this value.
    /// </summary>
    public const int LUA_REGISTRYINDEX = -10000;
    public const int LUA_ENVIRONINDEX = -10001;
    public const int LUA_GLOBALSINDEX = -10002;
    public const int LUA_MULTRET = -1;

    public const int LUA_TNONE = -1, LUA_TNIL = 0, LUA_TBOOLEAN = 1, LUA_TLIGHTUSERDATA = 2, LUA_TNUMBER = 3,
        LUA_TSTRING = 4, LUA_TTABLE = 5, LUA_TFUNCTION = 6, LUA_TUSERDATA = 7, LUA_TTHREAD = 8;

    /// <summary>
    /// Status codes of lua_pcall, lua_resume and luaL_loadbuffer; zero, which has no constant here,
    /// means success.
    /// </summary>
    public const int LUA_YIELD = 1, LUA_ERRRUN = 2, LUA_ERRSYNTAX = 3, LUA_ERRMEM = 4, LUA_ERRERR = 5;
    public const int LUA_GCCOLLECT = 2, LUA_GCCOUNT = 3;
    /// <summary>
    /// luaL_ref returns LUA_REFNIL for a nil value and never LUA_NOREF, so StringCache can use
    /// LUA_NOREF to mark a slot that holds no reference.
    /// </summary>
    public const int LUA_REFNIL = -1, LUA_NOREF = -2;

    /// <summary>
    /// Upvalues count down from the globals index: upvalue 1 is -10003, upvalue 2 is -10004.
    /// </summary>
    public static int lua_upvalueindex(int i) => LUA_GLOBALSINDEX - i;

    // state
    [DllImport(Lib)] public static extern IntPtr luaL_newstate();
    [DllImport(Lib)] public static extern void lua_close(IntPtr L);
    [DllImport(Lib)] public static extern void luaL_openlibs(IntPtr L);
    [DllImport(Lib)] public static extern int lua_gc(IntPtr L, int what, int data);
    [DllImport(Lib)] public static extern IntPtr lua_newthread(IntPtr L);

    // stack
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_gettop(IntPtr L);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_settop(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushvalue(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_remove(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_insert(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_replace(IntPtr L, int idx);
    // growing the stack reallocates it but runs no collection step, so no finalizer can run
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_checkstack(IntPtr L, int extra);
    [DllImport(Lib)] public static extern void lua_xmove(IntPtr from, IntPtr to, int n);

    // reading
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_type(IntPtr L, int idx);
    /// <summary>
    /// Gives 0 for a value that is no number and no numeric string, so check lua_type first where 0
    /// is a meaningful value.
    /// </summary>
    [DllImport(Lib), SuppressGCTransition] public static extern double lua_tonumber(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_toboolean(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern void* lua_touserdata(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern IntPtr lua_topointer(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern IntPtr lua_tothread(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern UIntPtr lua_objlen(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_rawequal(IntPtr L, int a, int b);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_status(IntPtr L);
    // converts numbers in place, which may allocate a string
    [DllImport(Lib)] public static extern byte* lua_tolstring(IntPtr L, int idx, out UIntPtr len);
    // only for a value known to be a string: then lua_tolstring converts nothing and only reads
    [DllImport(Lib, EntryPoint = "lua_tolstring"), SuppressGCTransition]
    public static extern byte* lua_tolstring_of_string(IntPtr L, int idx, out UIntPtr len);

    // pushing
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushnil(IntPtr L);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushnumber(IntPtr L, double n);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushboolean(IntPtr L, int b);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushlightuserdata(IntPtr L, void* p);
    /// <summary>
    /// Copies the bytes into the VM, so the caller's buffer is free for reuse once this returns.
    /// </summary>
    [DllImport(Lib)] public static extern void lua_pushlstring(IntPtr L, byte* s, UIntPtr len);
    [DllImport(Lib)] public static extern void lua_pushcclosure(IntPtr L, IntPtr fn, int n);
    [DllImport(Lib)] public static extern void* lua_newuserdata(IntPtr L, UIntPtr size);
    [DllImport(Lib)] public static extern void lua_createtable(IntPtr L, int narr, int nrec);
    [DllImport(Lib)] public static extern int lua_pushthread(IntPtr L);

    // tables (raw forms only: metamethods could raise through a managed frame)
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_rawget(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_rawgeti(IntPtr L, int idx, int n);
    [DllImport(Lib)] public static extern void lua_rawset(IntPtr L, int idx);
    [DllImport(Lib)] public static extern void lua_rawseti(IntPtr L, int idx, int n);
    /// <summary>
    /// Returns 0 and pushes nothing when the value has no metatable; pop only after a nonzero
    /// result.
    /// </summary>
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_getmetatable(IntPtr L, int idx);
    [DllImport(Lib)] public static extern int lua_setmetatable(IntPtr L, int idx);
    /// <summary>
    /// Pops the key and pushes the next key and value, or pushes nothing and returns 0 at the end.
    /// </summary>
    [DllImport(Lib)] public static extern int lua_next(IntPtr L, int idx);
    /// <summary>
    /// Pops the value on the top and keeps it in table t; it stays alive until luaL_unref is given
    /// the returned number.
    /// </summary>
    [DllImport(Lib)] public static extern int luaL_ref(IntPtr L, int t);
    [DllImport(Lib)] public static extern void luaL_unref(IntPtr L, int t, int r);

    // calls and chunks
    [DllImport(Lib)] public static extern int lua_pcall(IntPtr L, int nargs, int nresults, int errfunc);
    [DllImport(Lib)] public static extern int lua_resume(IntPtr L, int narg);
    [DllImport(Lib)] public static extern int luaL_loadbuffer(IntPtr L, byte* buff, UIntPtr size, byte* name);

    // the trampoline library
    [DllImport(TrampolineLib)] public static extern void pivra_set_dispatch(delegate* unmanaged<IntPtr, int, IntPtr, int> fn, int tag);
    [DllImport(TrampolineLib)] public static extern void pivra_push_callback(IntPtr L, int id);
    [DllImport(TrampolineLib)] public static extern int pivra_callback_id(IntPtr L, int idx);
    [DllImport(TrampolineLib)] public static extern void pivra_install_panic(IntPtr L);
    [DllImport(TrampolineLib)] public static extern void pivra_push_traceback(IntPtr L);
    [DllImport(TrampolineLib)] public static extern void pivra_push_indexer(IntPtr L);
    [DllImport(TrampolineLib)] public static extern int pivra_collect(IntPtr L);
    [DllImport(TrampolineLib)] public static extern int pivra_profile_ticks_to_this_thread();
    [DllImport(TrampolineLib), SuppressGCTransition] public static extern int pivra_handle(IntPtr L, int idx);
    [DllImport(TrampolineLib)] public static extern void pivra_push_newindexer(IntPtr L);
    [DllImport(TrampolineLib)] public static extern void* pivra_push_caches(IntPtr L);
    [DllImport(TrampolineLib)] public static extern void pivra_push_userdata(IntPtr L, int handle, void* caches);
    /// <summary>Empties the native member-lookup caches: call after any change to a members table.</summary>
    [DllImport(TrampolineLib)] public static extern void pivra_members_changed();

    // helpers over the API
    public static void lua_pop(IntPtr L, int n) => lua_settop(L, -n - 1);

    public static void lua_pushcfunction(IntPtr L, IntPtr fn) => lua_pushcclosure(L, fn, 0);

    /// <summary>
    /// Pushes exactly one value whatever s is, so callers can count on the stack growing by one.
    /// </summary>
    public static void PushString(IntPtr L, string? s)
    {
        if (s is null) { lua_pushnil(L); return; }
        // Three bytes per UTF-16 unit is the upper bound for UTF-8: a surrogate pair takes four
        // bytes for two units, and a lone surrogate becomes a three-byte replacement character. So
        // 170 chars (510 bytes) still use the stack buffer, while 171 (513) go to the heap array.
        int max = s.Length * 3;
        if (max == 0)
        {
            // Gives the call a valid address to point at; with length zero the byte is not read.
            byte dummy = 0;
            lua_pushlstring(L, &dummy, UIntPtr.Zero);
        }
        else if (max <= 512)
        {
            byte* buf = stackalloc byte[max];
            int n;
            // n is the length really written, often less than max; only that much may be pushed,
            // since the rest of the buffer is undefined.
            fixed (char* c = s) n = System.Text.Encoding.UTF8.GetBytes(c, s.Length, buf, max);
            lua_pushlstring(L, buf, (UIntPtr)n);
        }
        else
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(s);
            fixed (byte* b = bytes) lua_pushlstring(L, b, (UIntPtr)bytes.Length);
        }
    }

    public static void PushBytes(IntPtr L, ReadOnlySpan<byte> bytes)
    {
        // Pinning an empty span yields a null pointer, so the address of the local b stands in for
        // it; the length is zero then. Zero bytes inside the data survive, because the length is
        // passed explicitly.
        fixed (byte* b = bytes) lua_pushlstring(L, b == null ? (byte*)&b : b, (UIntPtr)bytes.Length);
    }

    /// <summary>The string at idx (numbers are converted), or null for any other type.</summary>
    public static string? ToStr(IntPtr L, int idx)
    {
        int t = lua_type(L, idx);
        if (t != LUA_TSTRING && t != LUA_TNUMBER) return null;
        // A number is turned into a string in its stack slot. Don't call this on a key during a
        // lua_next traversal: the changed key would confuse the next step.
        byte* p = lua_tolstring(L, idx, out var len);
        // Decoding copies, so the result outlives the Lua value. Invalid UTF-8 becomes replacement
        // characters; use ToBytes where the exact bytes matter.
        return p == null ? null : System.Text.Encoding.UTF8.GetString(p, (int)len);
    }

    public static byte[]? ToBytes(IntPtr L, int idx)
    {
        int t = lua_type(L, idx);
        if (t != LUA_TSTRING && t != LUA_TNUMBER) return null;
        byte* p = lua_tolstring(L, idx, out var len);
        return new ReadOnlySpan<byte>(p, (int)len).ToArray();
    }

    /// <summary>
    /// Returns a view of the VM's own memory, not a copy: use it up before the string is popped or
    /// otherwise becomes collectable. A value that is neither string nor number gives an empty
    /// span, just as an empty string does.
    /// </summary>
    public static ReadOnlySpan<byte> ToSpan(IntPtr L, int idx)
    {
        byte* p = lua_tolstring(L, idx, out var len);
        return p == null ? default : new ReadOnlySpan<byte>(p, (int)len);
    }

    /// <summary>t[key] without metamethods, t at idx (absolute or relative).</summary>
    public static void RawGetField(IntPtr L, int idx, string key)
    {
        // Must come before the key is pushed, which shifts relative indices: with five values, -1
        // is slot 5, but after the push it would name the key.
        idx = AbsIndex(L, idx);
        PushString(L, key);
        lua_rawget(L, idx);
    }

    /// <summary>t[key] = top, without metamethods; pops the value.</summary>
    public static void RawSetField(IntPtr L, int idx, string key)
    {
        idx = AbsIndex(L, idx);
        PushString(L, key);
        // Brings [value, key] into the order [key, value] that lua_rawset expects; it then pops
        // both. The caller therefore needs one free slot for the key.
        lua_insert(L, -2);
        lua_rawset(L, idx);
    }

    /// <summary>
    /// Positive and pseudo-indices pass unchanged; the rest count from the top: with five values,
    /// -2 becomes 5 - 2 + 1 = 4. The result stays right only while the slots below it are not
    /// moved.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int AbsIndex(IntPtr L, int idx) =>
        idx > 0 || idx <= LUA_REGISTRYINDEX ? idx : lua_gettop(L) + idx + 1;

    /// <summary>
    /// Takes a type code from lua_type, not a stack index. Light and full userdata share one name,
    /// so error messages can't tell them apart.
    /// </summary>
    public static string TypeName(int t) => t switch
    {
        LUA_TNONE => "no value", LUA_TNIL => "nil", LUA_TBOOLEAN => "boolean", LUA_TLIGHTUSERDATA => "userdata",
        LUA_TNUMBER => "number", LUA_TSTRING => "string", LUA_TTABLE => "table", LUA_TFUNCTION => "function",
        LUA_TUSERDATA => "userdata", LUA_TTHREAD => "thread", _ => "?",
    };
}
