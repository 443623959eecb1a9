using System.Collections.Concurrent;
using System.Reflection;

namespace PivraEngine;

/// <summary>A method a component declares, with its parameter types read once.</summary>
internal sealed class ComponentMethod
{
    public readonly MethodInfo Method;
    public readonly Type[] Parameters;

    public ComponentMethod(MethodInfo method)
    {
        Method = method;
        Parameters = Array.ConvertAll(method.GetParameters(), static p => p.ParameterType);
    }

    /// <summary>Takes exactly one argument that a value of <paramref name="argument"/>'s type can be passed to.</summary>
    public bool TakesOne(Type argument) => Parameters.Length == 1 && Parameters[0].IsAssignableFrom(argument);
}

/// <summary>
/// Finds the methods a component type declares under a name, for everything that calls a
/// component by method name: messages, contact handlers, delayed calls, routines by name and
/// image effects. A type's methods are looked for on the type and on its bases up to
/// MonoBehaviour, private ones included, most derived first; which overload fits is for the
/// caller to pick from that list. The list is built once per type and name and shared between
/// threads; asking again allocates nothing.
/// </summary>
internal static class ComponentMethods
{
    private static readonly ConcurrentDictionary<(Type Type, string Name), ComponentMethod[]> _named = new();

    public static ComponentMethod[] Named(Type type, string name) =>
        _named.GetOrAdd((type, name), static key => Collect(key.Type, key.Name));

    /// <summary>The first method of that name with exactly <paramref name="parameterCount"/> parameters.</summary>
    public static MethodInfo? WithParameterCount(Type type, string name, int parameterCount)
    {
        foreach (var m in Named(type, name))
            if (m.Parameters.Length == parameterCount) return m.Method;
        return null;
    }

    /// <summary>The first method of that name taking one argument of <paramref name="argument"/>'s type.</summary>
    public static MethodInfo? TakingOne(Type type, string name, Type argument)
    {
        foreach (var m in Named(type, name))
            if (m.TakesOne(argument)) return m.Method;
        return null;
    }

    private static ComponentMethod[] Collect(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var found = new List<ComponentMethod>();
        for (var t = type; t is not null && t != typeof(MonoBehaviour); t = t.BaseType)
            foreach (var m in t.GetMethods(flags))
                if (m.Name == name) found.Add(new ComponentMethod(m));
        return found.ToArray();
    }
}
