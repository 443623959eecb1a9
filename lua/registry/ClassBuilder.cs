namespace PivraLua;

/// <summary>
/// Adds hand-written members to a registered class (extension members). Instance functions get
/// the receiver at argument 1; an instance getter gets the receiver, a setter the receiver and
/// the value; static ones get no receiver. Derived classes see the added members too.
/// </summary>
public sealed class ClassBuilder
{
    private readonly LuaState _state;
    private readonly TypeBinding _binding;

    internal ClassBuilder(LuaState state, TypeBinding binding)
    {
        _state = state;
        _binding = binding;
    }

    public Type Type => _binding.Type;

    public ClassBuilder RegFunction(string name, LuaCFunction fn, bool isStatic = false)
    {
        _binding.SetMember(_state, isStatic ? _binding.StaticsRef : _binding.MethodsRef, name, fn);
        return this;
    }

    /// <summary>A property; leave <paramref name="get"/> or <paramref name="set"/> null for write-only or read-only.</summary>
    public ClassBuilder RegVar(string name, LuaCFunction? get, LuaCFunction? set, bool isStatic = false)
    {
        string display = $"{_binding.DisplayName}.{name}";
        get ??= _ => throw new LuaScriptError($"{display} is write-only");
        if (isStatic)
        {
            _binding.SetMember(_state, _binding.StaticGettersRef, name, get);
            if (set is not null) _binding.SetMember(_state, _binding.StaticSettersRef, name, set);
            return this;
        }
        _binding.SetMember(_state, _binding.GettersRef, name, ReceiverOnly(get));
        if (set is not null) _binding.SetMember(_state, _binding.SettersRef, name, ReceiverAndValue(set));
        return this;
    }

    // the native __index and __newindex leave their key lookup on the stack; a hand-written
    // accessor sees just its receiver (and value), as documented above
    private static LuaCFunction ReceiverOnly(LuaCFunction get) => L =>
    {
        Interop.LuaNative.lua_settop(L, 1);
        return get(L);
    };

    private static LuaCFunction ReceiverAndValue(LuaCFunction set) => L =>
    {
        Interop.LuaNative.lua_settop(L, FastPaths.SetterValueIndex);
        Interop.LuaNative.lua_remove(L, 2);
        return set(L);
    };
}
