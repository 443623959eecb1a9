using System.Collections.Concurrent;
using System.Reflection;

namespace PivraEngine;

/// <summary>Component types by the names that templates, scenes and scripts use for them.
/// Any assembly registers its own; a type is found by its registered name, full name or short name.</summary>
public static class ComponentTypes
{
    private static readonly ConcurrentDictionary<string, Type> _byName = new(StringComparer.Ordinal);

    static ComponentTypes() => RegisterAssembly(typeof(ComponentTypes).Assembly);

    public static void Register<T>(string? name = null) where T : Component => Register(typeof(T), name);

    /// <summary>Registers under <paramref name="name"/> (replacing an earlier type of that name), and under the
    /// type's full and short names unless another type holds them already.</summary>
    public static void Register(Type type, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type", nameof(type));
        if (name is not null) _byName[name] = type;
        if (type.FullName is { } full) _byName.TryAdd(full, type);
        _byName.TryAdd(type.Name, type);
    }

    /// <summary>Registers every public concrete component type of the assembly.</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        foreach (var type in assembly.GetExportedTypes())
            if (typeof(Component).IsAssignableFrom(type) && !type.IsAbstract && !type.ContainsGenericParameters)
                Register(type);
    }

    public static Type? Find(string name) =>
        name is not null && _byName.TryGetValue(name, out var type) ? type : null;
}
