using System.Reflection;
using static PivraLua.Interop.LuaNative;

namespace PivraLua;

/// <summary>
/// One C# type as Lua knows it: its class table (statics, New, enum values), the member tables of
/// its instances and their metatable. Members of base classes are looked up through the registered
/// base's tables, so members added to a base later are seen by every derived class.
/// </summary>
internal sealed class TypeBinding
{
    public TypeBinding(int id, Type type, string? scriptName)
    {
        Id = id;
        Type = type;
        ScriptName = scriptName;
    }

    public int Id { get; }
    public Type Type { get; }
    /// <summary>The dotted name scripts use, or null for a type that only reaches scripts as objects.</summary>
    public string? ScriptName { get; }
    public string DisplayName => ScriptName ?? Type.FullName ?? Type.Name;

    public int InfoRef, ClassTableRef, StaticsRef, MetatableRef, MethodsRef, GettersRef, SettersRef, StaticGettersRef, StaticSettersRef;
    public TypeBinding? Base { get; set; }
    /// <summary>The native member-lookup caches of this class; its metatable's closures keep them alive.</summary>
    public nint NativeCaches { get; set; }

    /// <summary>
    /// The overload a method's fast path serves: one without optional parameters that is alone in
    /// taking its number of arguments (the only overload, or e.g. Translate(x, y, z) beside
    /// Translate(Vector3, Space = Self)), so that a call with that count could only have resolved
    /// to it; the most parameters among several such. Any other call falls back to the group.
    /// </summary>
    private static MethodInfo? FastOverload(List<MethodInfo> overloads)
    {
        static (int Min, int Max) Takes(MethodInfo m)
        {
            var ps = m.GetParameters();
            var max = ps.Length > 0 && ps[^1].IsDefined(typeof(ParamArrayAttribute), false) ? int.MaxValue : ps.Length;
            return (ps.Count(p => !p.IsOptional), max);
        }
        return overloads
            .Where(m => m.GetParameters() is var ps && !ps.Any(p => p.IsOptional) && Takes(m).Max == ps.Length)
            .Where(m => overloads.All(o => o == m || Takes(o) is var t && (m.GetParameters().Length < t.Min || m.GetParameters().Length > t.Max)))
            .OrderByDescending(m => m.GetParameters().Length)
            .FirstOrDefault();
    }

    /// <summary>Fills the member tables from the type's public members.</summary>
    public void Populate(LuaState s)
    {
        var L = s.L;
        var t = Type;
        if (t.IsEnum)
        {
            foreach (var name in Enum.GetNames(t))
                SetStaticValue(s, name, Convert.ToDouble(Enum.Parse(t, name)));
            return;
        }

        foreach (var group in ScriptMembers.Methods(t).GroupBy(m => (m.Name, m.IsStatic)))
        {
            var cb = new MethodGroupCallback(s, t, $"{DisplayName}.{group.Key.Name}", group.Key.IsStatic, group);
            int table = group.Key.IsStatic ? StaticsRef : MethodsRef;
            if (FastOverload(group.ToList()) is { } fast)
                SetLazyMember(s, table, group.Key.Name, () => FastPaths.Method(s, fast, cb.Invoke));
            else
                SetMember(s, table, group.Key.Name, cb.Invoke);
        }

        foreach (var group in ScriptMembers.Operators(t).GroupBy(o => (o.Method.Name, o.Meta, o.MaxArgs)))
        {
            var cb = new MethodGroupCallback(s, t, $"{DisplayName}.{group.Key.Name}", true, group.Select(o => o.Method), maxArgs: group.Key.MaxArgs);
            SetMember(s, MetatableRef, group.Key.Meta, cb.Invoke);
        }

        if (ScriptMembers.HasNew(t))
        {
            var ctors = ScriptMembers.Constructors(t).ToList();
            bool needsDefault = t.IsValueType && !ctors.Any(c => c.GetParameters().Length == 0);
            var cb = new MethodGroupCallback(s, t, $"{DisplayName}.New", true, ctors, needsDefault);
            SetMember(s, StaticsRef, "New", cb.Invoke);
        }

        foreach (var p in ScriptMembers.Properties(t))
        {
            var getter = p.GetGetMethod();
            var setter = p.GetSetMethod();
            bool isStatic = (getter ?? setter)!.IsStatic;
            string name = $"{DisplayName}.{p.Name}";
            if (getter is not null && isStatic)
                SetMember(s, StaticGettersRef, p.Name, new GetterCallback(s, t, name, p).Invoke);
            else if (getter is not null)
            {
                var slow = new GetterCallback(s, t, name, p);
                SetLazyMember(s, GettersRef, p.Name, () => FastPaths.Getter(s, p, slow.Invoke));
            }
            else
                SetMember(s, isStatic ? StaticGettersRef : GettersRef, p.Name, WriteOnly(name));
            if (setter is not null && isStatic)
                SetMember(s, StaticSettersRef, p.Name, new SetterCallback(s, t, name, p).Invoke);
            else if (setter is not null)
            {
                var slow = new SetterCallback(s, t, name, p);
                SetLazyMember(s, SettersRef, p.Name, () => FastPaths.Setter(s, p, slow.Invoke));
            }
        }

        foreach (var f in ScriptMembers.Fields(t))
        {
            string name = $"{DisplayName}.{f.Name}";
            var get = new GetterCallback(s, t, name, f);
            if (f.IsStatic) SetMember(s, StaticGettersRef, f.Name, get.Invoke);
            else SetLazyMember(s, GettersRef, f.Name, () => FastPaths.Getter(s, f, get.Invoke));
            if (f.IsInitOnly || f.IsLiteral) continue;
            var set = new SetterCallback(s, t, name, f);
            if (f.IsStatic) SetMember(s, StaticSettersRef, f.Name, set.Invoke);
            else SetLazyMember(s, SettersRef, f.Name, () => FastPaths.Setter(s, f, set.Invoke));
        }

        if (ScriptMembers.IsCallable(t))
        {
            SetInfoField(s, "make", MakeDelegate(s));
            SetMember(s, MetatableRef, "__call", CallDelegate(s));
        }
    }

    private LuaCFunction WriteOnly(string name) => _ => throw new LuaScriptError($"{name} is write-only");

    /// <summary>System.Action(f) and the like: a delegate of this type that calls the function.</summary>
    private LuaCFunction MakeDelegate(LuaState s) => L =>
    {
        if (lua_type(L, 1) != LUA_TFUNCTION)
            throw new LuaScriptError($"{DisplayName} expects a function (got {TypeName(lua_type(L, 1))})");
        lua_pushvalue(L, 1);
        var fn = new LuaFunction(s, luaL_ref(L, LUA_REGISTRYINDEX));
        s.PushObject(L, DelegateFactory.Create(Type, fn));
        return 1;
    };

    /// <summary>Calling a C# delegate from a script (a delegate that did not come from a function).</summary>
    private LuaCFunction CallDelegate(LuaState s) => L =>
    {
        var d = s.ToUserdataObject(L, 1) as Delegate ?? throw new LuaScriptError($"{DisplayName}: not a delegate");
        var invoke = Type.GetMethod("Invoke")!;
        var ps = invoke.GetParameters();
        var args = new object?[ps.Length];
        for (int i = 0; i < ps.Length; i++) args[i] = Conv.ReadAs(s, L, i + 2, ps[i].ParameterType);
        var result = d.DynamicInvoke(args);
        if (invoke.ReturnType == typeof(void)) return 0;
        s.PushObject(L, result);
        return 1;
    };

    /// <summary>
    /// Stores a member function. Instance getters and setters are kept as callback ids (light
    /// userdata holding id + 1), which the native __index/__newindex call directly; everything
    /// else as functions.
    /// </summary>
    public void SetMember(LuaState s, int tableRef, string name, LuaCFunction fn) =>
        SetMember(s, tableRef, name, s.AddCallback(fn));

    /// <summary>A member whose function is compiled on its first call.</summary>
    public void SetLazyMember(LuaState s, int tableRef, string name, Func<SelfFunction> build) =>
        SetMember(s, tableRef, name, s.AddLazyCallback(build));

    private unsafe void SetMember(LuaState s, int tableRef, string name, int id)
    {
        var L = s.L;
        lua_rawgeti(L, LUA_REGISTRYINDEX, tableRef);
        // id + 1: the native side reads a NULL pointer as "not an accessor"
        if (tableRef == GettersRef || tableRef == SettersRef) lua_pushlightuserdata(L, (void*)(nint)(id + 1));
        else Interop.LuaNative.pivra_push_callback(L, id);
        RawSetField(L, -2, name);
        lua_pop(L, 1);
        Interop.LuaNative.pivra_members_changed();
    }

    private void SetInfoField(LuaState s, string name, LuaCFunction fn) => SetMember(s, InfoRef, name, fn);

    private void SetStaticValue(LuaState s, string name, double value)
    {
        var L = s.L;
        lua_rawgeti(L, LUA_REGISTRYINDEX, StaticsRef);
        lua_pushnumber(L, value);
        RawSetField(L, -2, name);
        lua_pop(L, 1);
    }
}
