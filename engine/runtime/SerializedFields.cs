/*
 * Decides by reflection which fields hold a component's saved state, and copies their values for
 * clones. Of is the entry point: it runs Collect once a type is first asked for and then answers
 * from the cache, and Find searches that same list. CopyValue works on values rather than
 * components, but applies the same IsSerialized test when it descends into a plain class.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace PivraEngine;

/// <summary>The fields a component saves: public instance fields and fields marked [SerializeField],
/// declared below the engine's own base classes, without [NonSerialized].</summary>
internal static class SerializedFields
{
    /// <summary>
    /// Callers receive the cached array itself, so none of them may change its elements.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> _cache = new();

    private static readonly HashSet<Type> _stopAt = new()
    {
        typeof(Object), typeof(Component), typeof(Behaviour), typeof(MonoBehaviour), typeof(Transform), typeof(object),
    };

    public static FieldInfo[] Of(Type type) => _cache.GetOrAdd(type, Collect);

    public static FieldInfo? Find(Type type, string name)
    {
        foreach (var f in Of(type))
            if (f.Name == name) return f;
        return null;
    }

    /// <summary>
    /// Walks from the most derived type upwards, so a derived field comes before a base field of
    /// the same name and Find returns the derived one. DeclaredOnly lists each field once, and
    /// asking every level separately also reaches private fields of base classes.
    /// </summary>
    private static FieldInfo[] Collect(Type type)
    {
        var list = new List<FieldInfo>();
        for (var t = type; t is not null && !_stopAt.Contains(t); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (IsSerialized(f)) list.Add(f);
        return list.ToArray();
    }

    /// <summary>
    /// The '&lt;' test drops the backing fields of automatic properties, which are named like
    /// &lt;Speed&gt;k__BackingField.
    /// </summary>
    private static bool IsSerialized(FieldInfo f) =>
        !f.IsInitOnly && !f.IsDefined(typeof(NonSerializedAttribute), false) && !f.Name.Contains('<') &&
        (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute), inherit: false));

    /// <summary>Copies a field value for a clone: engine objects inside the cloned hierarchy are mapped to
    /// their clones, lists and arrays are copied, [Serializable] plain classes are copied field by field.</summary>
    public static object? CopyValue(object? value, IReadOnlyDictionary<Object, Object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case Object o:
                // An object missing from the map lies outside the cloned hierarchy, so the clone
                // keeps pointing at the same one.
                return map.TryGetValue(o, out var mapped) ? mapped : o;
            case string:
                return value;
            case Array array:
            {
                var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (var i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) copy.Add(CopyValue(item, map));
                return copy;
            }
        }
        var type = value.GetType();
        // Structs, delegates and classes without [Serializable] are handed back as they are, so
        // source and clone share such class instances.
        if (type.IsValueType || !type.IsDefined(typeof(SerializableAttribute), false) || typeof(Delegate).IsAssignableFrom(type)) return value;
        // Fields that IsSerialized rejects keep whatever this constructor gives them.
        var clone = Activator.CreateInstance(type, nonPublic: true)!;
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (IsSerialized(f)) f.SetValue(clone, CopyValue(f.GetValue(value), map));
        return clone;
    }
}
