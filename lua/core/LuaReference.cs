/*
 * Keeps Lua values reachable from C# through slots in the Lua registry. LuaReference owns one
 * slot: Push fetches the value, and Dispose or the finalizer gives the slot up. LuaTable pushes
 * its table, works on it there and then restores the stack top.
 */
using static PivraLua.Interop.LuaNative;

namespace PivraLua;

/// <summary>
/// A Lua value held from C# through a registry reference. It is released exactly once: by
/// Dispose, or, when dropped without it, by the VM's next clean-up of dead references.
/// </summary>
public abstract class LuaReference : IDisposable
{
    private int _ref;

    protected LuaReference(LuaState state, int reference)
    {
        State = state;
        _ref = reference;
    }

    public LuaState State { get; }

    /// <summary>The registry slot, or LUA_NOREF once released.</summary>
    public int Reference => _ref;

    /// <summary>
    /// Closing the VM takes the registry with it, so its references count as disposed too.
    /// </summary>
    public bool IsDisposed => _ref == LUA_NOREF || State.IsDisposed;

    internal void Push(IntPtr l)
    {
        if (IsDisposed) throw new ObjectDisposedException(GetType().Name, "the script reference was released");
        lua_rawgeti(l, LUA_REGISTRYINDEX, _ref);
    }

    public void Dispose()
    {
        // The atomic swap lets one caller get the slot number; a second Dispose sees LUA_NOREF and
        // does nothing. LUA_REFNIL stands for nil and has no slot to free.
        int r = Interlocked.Exchange(ref _ref, LUA_NOREF);
        if (r != LUA_NOREF && r != LUA_REFNIL) State.Unref(r);
        GC.SuppressFinalize(this);
    }

    ~LuaReference()
    {
        int r = Interlocked.Exchange(ref _ref, LUA_NOREF);
        // Finalizers run on a runtime thread, but the VM must be used from one thread, so the slot
        // is only queued here and ReleaseDeadReferences frees it later.
        if (r != LUA_NOREF && r != LUA_REFNIL && !State.IsDisposed) State.EnqueueDeadReference(r);
    }
}

/// <summary>A Lua table held from C#. Reads and writes are raw (no metamethods).</summary>
public sealed class LuaTable(LuaState state, int reference) : LuaReference(state, reference)
{
    public object? this[string key]
    {
        get
        {
            var L = State.L;
            int top = lua_gettop(L);
            Push(L);
            RawGetField(L, -1, key);
            var v = State.ToObject(L, -1);
            lua_settop(L, top);
            return v;
        }
        set
        {
            var L = State.L;
            int top = lua_gettop(L);
            Push(L);
            State.PushObject(L, value);
            RawSetField(L, -2, key);
            lua_settop(L, top);
        }
    }

    public object? this[int index]
    {
        get
        {
            var L = State.L;
            int top = lua_gettop(L);
            Push(L);
            lua_rawgeti(L, -1, index);
            var v = State.ToObject(L, -1);
            lua_settop(L, top);
            return v;
        }
        set
        {
            var L = State.L;
            int top = lua_gettop(L);
            Push(L);
            State.PushObject(L, value);
            lua_rawseti(L, -2, index);
            lua_settop(L, top);
        }
    }

    public int Length
    {
        get
        {
            var L = State.L;
            Push(L);
            int n = (int)lua_objlen(L, -1);
            lua_pop(L, 1);
            return n;
        }
    }

    /// <summary>All key/value pairs, converted.</summary>
    public List<KeyValuePair<object, object?>> Pairs()
    {
        var L = State.L;
        int top = lua_gettop(L);
        var list = new List<KeyValuePair<object, object?>>();
        Push(L);
        lua_pushnil(L);
        // The table is addressed from the bottom, at top + 1, because keys and values come and go
        // above it. Popping just the value leaves the key that lua_next needs to find the next
        // pair.
        while (lua_next(L, top + 1) != 0)
        {
            var k = State.ToObject(L, -2);
            // Keys with no C# form, such as light userdata, convert to null and are skipped. Table
            // and function values come back as new references that hold slots until released.
            if (k is not null) list.Add(new(k, State.ToObject(L, -1)));
            lua_pop(L, 1);
        }
        lua_settop(L, top);
        return list;
    }
}
