/*
 * Wraps Lua functions in .NET delegates by compiling one factory per delegate type with expression
 * trees. Create fetches or builds the factory, applies it to the function and records which
 * function the delegate came from.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace PivraLua;

/// <summary>
/// Turns script functions into delegates of any delegate type. The delegate body for each type is
/// compiled once: it pushes its arguments with typed pushers, makes a protected call and converts
/// the first result when the delegate returns one.
/// </summary>
public static class DelegateFactory
{
    /// <summary>
    /// Shared by all VMs, which works because the function, and with it its state, is a factory
    /// argument and not part of the compiled code.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Func<LuaFunction, Delegate>> Factories = new();

    public static Delegate Create(Type delegateType, LuaFunction fn)
    {
        var d = Factories.GetOrAdd(delegateType, Build)(fn);
        fn.State.RememberOrigin(d, fn);
        return d;
    }

    public static T Create<T>(LuaFunction fn) where T : Delegate => (T)Create(typeof(T), fn);

    private static Func<LuaFunction, Delegate> Build(Type delegateType)
    {
        var invoke = delegateType.GetMethod("Invoke") ?? throw new ArgumentException($"{delegateType} is not a delegate type");
        var ps = invoke.GetParameters();
        if (ps.Any(p => p.ParameterType.IsByRef || p.ParameterType.IsPointer))
            throw new NotSupportedException($"{delegateType}: by-reference parameters cannot be passed to scripts");
        var fnParam = Expression.Parameter(typeof(LuaFunction), "fn");
        var args = ps.Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        var top = Expression.Variable(typeof(int), "top");
        // BeginCall must run before any argument is pushed; the top it returns is handed to Finish
        // or Result at the end.
        var body = new List<Expression> { Expression.Assign(top, Expression.Call(fnParam, nameof(LuaFunction.BeginCall), null)) };
        foreach (var a in args)
            body.Add(Expression.Call(fnParam, nameof(LuaFunction.PushArg), [a.Type], a));
        var nargs = Expression.Constant(args.Length);
        if (invoke.ReturnType == typeof(void))
            body.Add(Expression.Call(fnParam, nameof(LuaFunction.Finish), null, top, nargs, Expression.Constant(0)));
        else
            body.Add(Expression.Call(fnParam, nameof(LuaFunction.Result), [invoke.ReturnType], top, nargs));
        // For Func<int, string> the body is BeginCall, PushArg<int>, then Result<string>, whose
        // value the block returns. The lambda closes over fn.
        var inner = Expression.Lambda(delegateType, Expression.Block(invoke.ReturnType, [top], body), args);
        return Expression.Lambda<Func<LuaFunction, Delegate>>(Expression.Convert(inner, typeof(Delegate)), fnParam).Compile();
    }
}
