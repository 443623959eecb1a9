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
        _binding.SetMember(_state, isStatic ? _binding.ClassTableRef : _binding.MethodsRef, name, fn);
        return this;
    }

    /// <summary>A property; leave <paramref name="get"/> or <paramref name="set"/> null for write-only or read-only.</summary>
    public ClassBuilder RegVar(string name, LuaCFunction? get, LuaCFunction? set, bool isStatic = false)
    {
        string display = $"{_binding.DisplayName}.{name}";
        _binding.SetMember(_state, isStatic ? _binding.StaticGettersRef : _binding.GettersRef, name,
            get ?? (_ => throw new LuaScriptError($"{display} is write-only")));
        if (set is not null)
            _binding.SetMember(_state, isStatic ? _binding.StaticSettersRef : _binding.SettersRef, name, set);
        return this;
    }
}
