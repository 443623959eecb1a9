using System.Reflection;

namespace PivraEngine;

public enum SendMessageOptions { RequireReceiver = 0, DontRequireReceiver = 1 }

/// <summary>Calls methods on components by name (messages addressed to a scene object).</summary>
internal static class Messages
{
    public static bool Send(GameObject go, string methodName, object? value)
    {
        var received = false;
        foreach (var c in go._components.ToArray())
        {
            if (c is not MonoBehaviour mb || mb._destroyed) continue;
            var method = Find(mb.GetType(), methodName, value);
            if (method is null) continue;
            received = true;
            try
            {
                method.Invoke(mb, method.GetParameters().Length == 0 ? null : new[] { value });
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                Debug.LogException(e.InnerException, mb);
            }
        }
        return received;
    }

    private static MethodInfo? Find(Type type, string methodName, object? value)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(MonoBehaviour); t = t.BaseType)
            foreach (var m in t.GetMethods(flags))
            {
                if (m.Name != methodName) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) return m;
                if (ps.Length == 1 && (value is null ? !ps[0].ParameterType.IsValueType : ps[0].ParameterType.IsInstanceOfType(value))) return m;
            }
        return null;
    }
}
