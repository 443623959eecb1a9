using System.Reflection;

namespace PivraLua;

/// <summary>
/// The members of a C# type that scripts see once the type is registered: what the class
/// registration binds and what the script API reference lists, from one set of rules.
/// </summary>
public static class ScriptMembers
{
    private const BindingFlags Public = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.FlattenHierarchy;

    private static readonly Dictionary<string, (string Meta, int MaxArgs)> OperatorMethods = new()
    {
        ["op_Addition"] = ("__add", 2), ["op_Subtraction"] = ("__sub", 2), ["op_Multiply"] = ("__mul", 2),
        ["op_Division"] = ("__div", 2), ["op_Modulus"] = ("__mod", 2), ["op_UnaryNegation"] = ("__unm", 1),
        ["op_Equality"] = ("__eq", 2), ["op_LessThan"] = ("__lt", 2), ["op_LessThanOrEqual"] = ("__le", 2),
    };

    /// <summary>Named methods, static and instance, own and inherited.</summary>
    public static IEnumerable<MethodInfo> Methods(Type t) =>
        t.IsEnum ? [] : t.GetMethods(Public).Where(m => !m.IsSpecialName && MemberCompiler.Bindable(m));

    /// <summary>Operator methods and the metamethod each one becomes, with the most arguments it takes.</summary>
    public static IEnumerable<(MethodInfo Method, string Meta, int MaxArgs)> Operators(Type t) =>
        t.IsEnum ? [] : t.GetMethods(BindingFlags.Public | BindingFlags.Static)
            .Where(m => m.IsSpecialName && OperatorMethods.ContainsKey(m.Name) && MemberCompiler.Bindable(m))
            .Select(m => (m, OperatorMethods[m.Name].Meta, OperatorMethods[m.Name].MaxArgs));

    /// <summary>Whether the class table has New: a concrete class with a public constructor, or any
    /// structure (which also gets the default value when it declares no constructor without arguments).</summary>
    public static bool HasNew(Type t) =>
        !t.IsEnum && !t.IsAbstract && !IsCallable(t) && (Constructors(t).Any() || t.IsValueType);

    public static IEnumerable<ConstructorInfo> Constructors(Type t) =>
        t.GetConstructors(BindingFlags.Public | BindingFlags.Instance).Where(MemberCompiler.Bindable);

    /// <summary>Properties without index parameters that have a public getter or setter.</summary>
    public static IEnumerable<PropertyInfo> Properties(Type t) =>
        t.IsEnum ? [] : t.GetProperties(Public).Where(p => p.GetIndexParameters().Length == 0
            && MemberCompiler.Bindable(p.PropertyType) && (p.GetGetMethod() ?? p.GetSetMethod()) is not null);

    /// <summary>Public fields; read-only and constant ones have no setter.</summary>
    public static IEnumerable<FieldInfo> Fields(Type t) =>
        t.IsEnum ? [] : t.GetFields(Public).Where(f => MemberCompiler.Bindable(f.FieldType));

    /// <summary>A delegate type: scripts call its class to build one from a function.</summary>
    public static bool IsCallable(Type t) =>
        typeof(Delegate).IsAssignableFrom(t) && t != typeof(Delegate) && t != typeof(MulticastDelegate);
}
