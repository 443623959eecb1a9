/*
 * Creates and finds the TypeBinding of each .NET type that one Lua VM knows. Register asks the
 * binder's Lua function newclass for the class tables, stores them as registry references,
 * installs native index handlers, fills in the members and then relinks base classes.
 * ForRuntimeType registers a type on demand when an object of an unknown type turns up. A
 * binding's id is its position in the binding list, and the Lua class map stores that id so that
 * TypeOfClassTable can get back from a table to its type.
 */
using static PivraLua.Interop.LuaNative;

namespace PivraLua;

/// <summary>The types known to one VM, in registration order, and how runtime types map to them.</summary>
internal sealed unsafe class ClassRegistry(LuaState s)
{
    private readonly Dictionary<Type, TypeBinding> _byType = new();
    /// <summary>
    /// Entries are only appended, because a binding's id is its index here and is also stored on
    /// the Lua side.
    /// </summary>
    private readonly List<TypeBinding> _bindings = new();
    private readonly Dictionary<Type, TypeBinding> _runtime = new();

    public IReadOnlyList<TypeBinding> Bindings => _bindings;

    public bool TryGet(Type t, out TypeBinding binding) => _byType.TryGetValue(t, out binding!);

    /// <summary>
    /// Registering a known type again returns the existing binding; a different script name then
    /// only adds another path to the same class table. The stack is restored to its entry height on
    /// the path that creates a binding.
    /// </summary>
    public TypeBinding Register(Type type, string? scriptName)
    {
        if (_byType.TryGetValue(type, out var existing))
        {
            if (scriptName is not null && existing.ScriptName != scriptName)
            {
                // a second name for the same class (the prefixed and the plain name, for instance)
                var L0 = s.L;
                lua_rawgeti(L0, LUA_REGISTRYINDEX, existing.ClassTableRef);
                s.SetDotted(scriptName);
            }
            return existing;
        }
        // No object can have one of these as its runtime type, so a binding could never match an
        // instance.
        if (type.IsGenericTypeDefinition || type.IsPointer || type.IsByRef)
            throw new ArgumentException($"{type} cannot be registered");

        var L = s.L;
        int top = lua_gettop(L);
        // The count before the append below is the index this binding will get, so nothing may be
        // added to the list in between.
        var binding = new TypeBinding(_bindings.Count, type, scriptName);

        lua_rawgeti(L, LUA_REGISTRYINDEX, s.BinderRef);
        RawGetField(L, -1, "newclass");
        lua_remove(L, -2);
        PushString(L, binding.DisplayName);
        lua_createtable(L, 0, 8);
        // luaL_ref pops what it stores, so a copy is referenced and the original stays as the
        // second argument of newclass.
        lua_pushvalue(L, -1);
        binding.ClassTableRef = luaL_ref(L, LUA_REGISTRYINDEX);
        s.ProtectedCall(2, 1);
        int info = lua_gettop(L);
        binding.StaticsRef = FieldRef(info, "statics");
        binding.MetatableRef = FieldRef(info, "mt");
        binding.MethodsRef = FieldRef(info, "methods");
        // instance getters live beside the methods (as callback ids): one lookup per access
        binding.GettersRef = FieldRef(info, "methods");
        binding.SettersRef = FieldRef(info, "setters");
        binding.StaticGettersRef = FieldRef(info, "sgetters");
        binding.StaticSettersRef = FieldRef(info, "ssetters");
        binding.InfoRef = RefOf(info);

        // instance member access is native: one C call per property access
        lua_rawgeti(L, LUA_REGISTRYINDEX, binding.MetatableRef);
        int mt = lua_gettop(L);
        // The same caches value is handed to both the index and the newindex handler, and its
        // address is kept on the binding.
        binding.NativeCaches = (nint)pivra_push_caches(L);
        int caches = lua_gettop(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, binding.MethodsRef);
        lua_pushvalue(L, caches);
        pivra_push_indexer(L);
        RawSetField(L, mt, "__index");
        lua_rawgeti(L, LUA_REGISTRYINDEX, binding.SettersRef);
        PushString(L, binding.DisplayName);
        lua_pushvalue(L, caches);
        lua_rawgeti(L, LUA_REGISTRYINDEX, binding.MethodsRef);
        pivra_push_newindexer(L);
        RawSetField(L, mt, "__newindex");

        // class table -> binding id, for reading class tables as Type values
        lua_rawgeti(L, LUA_REGISTRYINDEX, s.ClassMapRef);
        lua_rawgeti(L, LUA_REGISTRYINDEX, binding.ClassTableRef);
        lua_pushnumber(L, binding.Id);
        // Pops key and value and stores the id under the class table itself, so the lookup goes by
        // table identity and not by name.
        lua_rawset(L, -3);
        lua_settop(L, top);

        // Both collections must hold the binding before Relink, which iterates the list and
        // searches the dictionary for bases.
        _bindings.Add(binding);
        _byType[type] = binding;
        _runtime.Clear();
        binding.Populate(s);
        // A new class can slip between two registered ones. If C derives from B and B from A, with
        // A and C already registered, adding B moves C's base from A to B.
        Relink();

        if (scriptName is not null)
        {
            lua_rawgeti(L, LUA_REGISTRYINDEX, binding.ClassTableRef);
            s.SetDotted(scriptName);
        }
        lua_settop(L, top);
        return binding;
    }

    /// <summary>
    /// References a copy, so the value at idx stays on the stack.
    /// </summary>
    private int RefOf(int idx)
    {
        var L = s.L;
        lua_pushvalue(L, idx);
        return luaL_ref(L, LUA_REGISTRYINDEX);
    }

    private int FieldRef(int idx, string field)
    {
        var L = s.L;
        RawGetField(L, idx, field);
        return luaL_ref(L, LUA_REGISTRYINDEX);
    }

    /// <summary>Points every binding at its nearest registered base class (bases may come later).</summary>
    private void Relink()
    {
        foreach (var b in _bindings)
        {
            var baseBinding = NearestRegisteredBase(b.Type);
            // Bindings whose nearest base is unchanged are skipped, which avoids a Lua call for
            // each of them on every registration.
            if (baseBinding == b.Base) continue;
            b.Base = baseBinding;
            var L = s.L;
            int top = lua_gettop(L);
            lua_rawgeti(L, LUA_REGISTRYINDEX, s.BinderRef);
            RawGetField(L, -1, "setbase");
            lua_rawgeti(L, LUA_REGISTRYINDEX, b.InfoRef);
            if (baseBinding is null) lua_pushnil(L);
            else lua_rawgeti(L, LUA_REGISTRYINDEX, baseBinding.InfoRef);
            s.ProtectedCall(2, 0);
            lua_settop(L, top);
            // A new base changes which members the class inherits, so the native side is told
            // after each change.
            pivra_members_changed();
        }
    }

    /// <summary>
    /// Starts at the parent, so a type is never its own base, and passes over unregistered
    /// ancestors. Interfaces are not considered.
    /// </summary>
    private TypeBinding? NearestRegisteredBase(Type t)
    {
        for (var bt = t.BaseType; bt is not null; bt = bt.BaseType)
            if (_byType.TryGetValue(bt, out var b)) return b;
        return null;
    }

    /// <summary>The binding for an object's runtime type; unregistered types get an unnamed one.</summary>
    public TypeBinding ForRuntimeType(Type t)
    {
        if (_byType.TryGetValue(t, out var b) || _runtime.TryGetValue(t, out b)) return b;
        // The new binding stays registered, so the next object of this type is found by the lookup
        // above.
        b = Register(t, null);
        return b;
    }

    /// <summary>The type behind a class table at idx, or null.</summary>
    public Type? TypeOfClassTable(IntPtr L, int idx)
    {
        // The pushes below would shift a relative index, so it is made absolute first.
        idx = AbsIndex(L, idx);
        lua_rawgeti(L, LUA_REGISTRYINDEX, s.ClassMapRef);
        lua_pushvalue(L, idx);
        lua_rawget(L, -2);
        // A table that is not a registered class gives nil here and so a null type.
        Type? t = lua_type(L, -1) == LUA_TNUMBER ? _bindings[(int)lua_tonumber(L, -1)].Type : null;
        lua_pop(L, 2);
        return t;
    }
}
