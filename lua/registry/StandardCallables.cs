/*
 * Holds a fixed table of delegate types and registers them with a Lua state under "System." names,
 * which lets scripts turn a function into a delegate of the chosen type.
 */
namespace PivraLua;

/// <summary>
/// The general callable types of module System, in their registration order.
/// </summary>
public static class StandardCallables
{
    /// <summary>
    /// List, Names and Register all follow this order. Each closed generic type needs its own row
    /// and a distinct name that scripts can write, such as Func_int_int for Func&lt;int, int&gt;.
    /// </summary>
    private static readonly (Type Type, string Name)[] Callables =
    [
        (typeof(Action), "Action"),
        (typeof(Predicate<int>), "Predicate_int"),
        (typeof(Action<int>), "Action_int"),
        (typeof(Comparison<int>), "Comparison_int"),
        (typeof(Func<int, int>), "Func_int_int"),
        (typeof(Action<bool>), "Action_bool"),
        (typeof(Func<bool>), "Func_bool"),
        (typeof(Action<PivraEngine.Font>), "Action_Font"),
        (typeof(Action<PivraEngine.AsyncOperation>), "Action_AsyncOperation"),
        (typeof(Action<PivraEngine.Object[]>), "Action_Objects"),
        (typeof(Action<PivraEngine.Object>), "Action_Object"),
        (typeof(Action<string, string, LuaByteBuffer>), "Action_string_string_LuaByteBuffer"),
        (typeof(Action<ushort, LuaByteBuffer>), "Action_ushort_LuaByteBuffer"),
        (typeof(Action<string>), "Action_string"),
        (typeof(Action<int, int>), "Action_int_int"),
    ];

    /// <summary>The callables in registration order, with their names in module System.</summary>
    public static IReadOnlyList<(Type Type, string Name)> List => Callables;

    public static IEnumerable<string> Names => Callables.Select(c => c.Name);

    /// <summary>
    /// Works on the given state only, so each LuaState needs its own call. Action_int becomes
    /// "System.Action_int".
    /// </summary>
    public static void Register(LuaState s)
    {
        foreach (var (type, name) in Callables) s.Register(type, "System." + name);
    }
}
