namespace PivraLua;

/// <summary>
/// The general callable types of module System, in their registration order. The four taking
/// engine types (a font, an asynchronous operation, an array of engine objects and one engine
/// object) are inserted after "Func_bool" once the engine types are known.
/// </summary>
public static class StandardCallables
{
    private static readonly (Type Type, string Name)[] Before =
    [
        (typeof(Action), "Action"),
        (typeof(Predicate<int>), "Predicate_int"),
        (typeof(Action<int>), "Action_int"),
        (typeof(Comparison<int>), "Comparison_int"),
        (typeof(Func<int, int>), "Func_int_int"),
        (typeof(Action<bool>), "Action_bool"),
        (typeof(Func<bool>), "Func_bool"),
    ];

    private static readonly (Type Type, string Name)[] After =
    [
        (typeof(Action<string, string, LuaByteBuffer>), "Action_string_string_LuaByteBuffer"),
        (typeof(Action<ushort, LuaByteBuffer>), "Action_ushort_LuaByteBuffer"),
        (typeof(Action<string>), "Action_string"),
        (typeof(Action<int, int>), "Action_int_int"),
    ];

    /// <summary>The callables in order; <paramref name="engineCallables"/> go in the middle.</summary>
    public static IReadOnlyList<(Type Type, string Name)> List(IEnumerable<(Type Type, string Name)>? engineCallables = null) =>
        [.. Before, .. engineCallables ?? [], .. After];

    public static IEnumerable<string> Names => List().Select(c => c.Name);

    public static void Register(LuaState s, IEnumerable<(Type Type, string Name)>? engineCallables = null)
    {
        foreach (var (type, name) in List(engineCallables)) s.Register(type, "System." + name);
    }
}
