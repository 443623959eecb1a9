using System.Collections.Concurrent;
using System.Reflection;

namespace PivraPlatform;

/// <summary>
/// An object on the native side, called by method name with its arguments in order, the way the
/// managers reach the phone's activity. A method that is not there, or that throws, fails the call
/// with a <see cref="NativeCallException"/>, which reaches the calling script as an error.
/// </summary>
public sealed class NativeObject
{
    private static readonly ConcurrentDictionary<(Type, string, int), MethodInfo?> Methods = new();

    private readonly object _target;

    public NativeObject(object target) => _target = target ?? throw new ArgumentNullException(nameof(target));

    /// <summary>What answers the calls (the desktop side on this machine).</summary>
    public object Target => _target;

    public void Call(string methodName, params object?[] args) => Invoke(methodName, typeof(void), args);

    public T Call<T>(string methodName, params object?[] args)
    {
        var result = Invoke(methodName, typeof(T), args);
        if (result is null && default(T) is null) return default!;
        return result is T typed ? typed : throw new NativeCallException($"{methodName} answered {result?.GetType().Name ?? "nothing"}, not {typeof(T).Name}");
    }

    private object? Invoke(string methodName, Type resultType, object?[] args)
    {
        var method = Methods.GetOrAdd((_target.GetType(), methodName, args.Length), static key => Find(key.Item1, key.Item2, key.Item3));
        if (method is null || !Fits(method, resultType, args))
            throw new NativeCallException($"the native side has no method {methodName}({string.Join(", ", args.Select(a => a?.GetType().Name ?? "null"))}) answering {Describe(resultType)}");
        try
        {
            return method.Invoke(_target, args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            throw new NativeCallException($"{methodName} failed on the native side: {e.InnerException.Message}", e.InnerException);
        }
    }

    private static MethodInfo? Find(Type type, string name, int argumentCount) =>
        type.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .FirstOrDefault(m => m.Name == name && m.GetParameters().Length == argumentCount);

    private static bool Fits(MethodInfo method, Type resultType, object?[] args)
    {
        if (resultType != typeof(void) && !resultType.IsAssignableFrom(method.ReturnType)) return false;
        var parameters = method.GetParameters();
        for (var i = 0; i < args.Length; i++)
        {
            var p = parameters[i].ParameterType;
            if (args[i] is null ? p.IsValueType : !p.IsInstanceOfType(args[i])) return false;
        }
        return true;
    }

    private static string Describe(Type t) => t == typeof(void) ? "nothing" : t.Name;
}

/// <summary>A call to the native side that found no such method or failed there.</summary>
public sealed class NativeCallException : Exception
{
    public NativeCallException(string message, Exception? inner = null) : base(message, inner) { }
}
