using System.Reflection;

namespace PivraEngine;

/// <summary>Whether a message sent by name must find a method (RequireReceiver logs an error when none has it) or not
/// (DontRequireReceiver).</summary>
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
                method.Method.Invoke(mb, method.Parameters.Length == 0 ? null : new[] { value });
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                Debug.LogException(e.InnerException, mb);
            }
        }
        return received;
    }

    /// <summary>The first method of that name taking nothing, or one parameter the value can be passed to.</summary>
    private static ComponentMethod? Find(Type type, string methodName, object? value)
    {
        foreach (var m in ComponentMethods.Named(type, methodName))
        {
            if (m.Parameters.Length == 0) return m;
            if (m.Parameters.Length == 1 && (value is null ? !m.Parameters[0].IsValueType : m.Parameters[0].IsInstanceOfType(value))) return m;
        }
        return null;
    }
}
