/*
 * Builds expression trees for C# members and compiles them to CompiledMember delegates. Method,
 * Getter and Setter form the call or access, reading Lua values through Conv.Read and unwrapping
 * self where needed; Finish adds the push of the result and the result count. The callers check
 * self and argument types beforehand, as the generated code casts without checks of its own that
 * would give a script-friendly message.
 */
using System.Linq.Expressions;
using System.Reflection;
using static PivraLua.Interop.LuaNative;

namespace PivraLua;

/// <summary>
/// A member call from Lua compiled once: reads the arguments off the stack with typed readers,
/// calls the member and pushes its result. The self object (or null for statics) comes checked.
/// </summary>
internal delegate int CompiledMember(IntPtr L, object? self);

internal static class MemberCompiler
{
    /// <summary>
    /// These lookups go by name alone, so each name needs exactly one public overload on its class;
    /// a second one makes GetMethod throw while this type initializes.
    /// </summary>
    private static readonly MethodInfo ReadMethod = typeof(Conv).GetMethod(nameof(Conv.Read))!;
    private static readonly MethodInfo PushMethod = typeof(Conv).GetMethod(nameof(Conv.Push))!;
    private static readonly MethodInfo GetTopMethod = typeof(PivraLua.Interop.LuaNative).GetMethod(nameof(lua_gettop))!;

    /// <summary>
    /// Expression trees match parameters by object identity, not by name, so bodies and lambdas
    /// must share these two instances.
    /// </summary>
    private static readonly ParameterExpression LParam = Expression.Parameter(typeof(IntPtr), "L");
    private static readonly ParameterExpression SelfParam = Expression.Parameter(typeof(object), "self");

    public static CompiledMember Method(LuaState s, MethodBase method, int argBase)
    {
        var ps = method.GetParameters();
        var args = new Expression[ps.Length];
        for (int i = 0; i < ps.Length; i++) args[i] = ReadArg(s, ps[i], argBase + i);
        Expression call;
        if (method is ConstructorInfo ctor) call = Expression.New(ctor, args);
        else if (method.IsStatic) call = Expression.Call((MethodInfo)method, args);
        else call = Expression.Call(Self(method.DeclaringType!), (MethodInfo)method, args);
        return Finish(s, call);
    }

    /// <summary>new T() for a value type without an explicit parameterless constructor.</summary>
    public static CompiledMember DefaultValue(LuaState s, Type t) => Finish(s, Expression.Default(t));

    public static CompiledMember Getter(LuaState s, MemberInfo member)
    {
        // Null for a static member, and then unused: the static branches below pass null as the
        // target themselves.
        Expression target = IsStatic(member) ? null! : Self(member.DeclaringType!);
        Expression access = member switch
        {
            FieldInfo { IsLiteral: true } f => Expression.Constant(f.GetRawConstantValue(), f.FieldType),
            FieldInfo f => Expression.Field(f.IsStatic ? null : target, f),
            PropertyInfo p => Expression.Property(p.GetMethod!.IsStatic ? null : target, p),
            _ => throw new ArgumentException(member.Name),
        };
        return Finish(s, access);
    }

    public static CompiledMember Setter(LuaState s, MemberInfo member, int valueIndex)
    {
        Type type = member is FieldInfo fi ? fi.FieldType : ((PropertyInfo)member).PropertyType;
        bool isStatic = IsStatic(member);
        Expression target = isStatic ? null! : Self(member.DeclaringType!);
        Expression access = member switch
        {
            FieldInfo f => Expression.Field(isStatic ? null : target, f),
            PropertyInfo p => Expression.Property(isStatic ? null : target, p),
            _ => throw new ArgumentException(member.Name),
        };
        // The state is embedded as a constant, so the compiled delegate belongs to this one
        // LuaState.
        var value = Expression.Call(ReadMethod.MakeGenericMethod(type), Expression.Constant(s), LParam, Expression.Constant(valueIndex));
        // The trailing 0 is the delegate's return value: an assignment pushes no results.
        var body = Expression.Block(Expression.Assign(access, value), Expression.Constant(0));
        return Expression.Lambda<CompiledMember>(body, LParam, SelfParam).Compile();
    }

    /// <summary>
    /// Decides whether a call has a self object. A constructor counts as static because no instance
    /// exists yet; a property is judged by its getter, or by its setter when it has no getter.
    /// </summary>
    public static bool IsStatic(MemberInfo m) => m switch
    {
        FieldInfo f => f.IsStatic,
        PropertyInfo p => (p.GetMethod ?? p.SetMethod)!.IsStatic,
        MethodBase b => b.IsStatic || b is ConstructorInfo,
        _ => false,
    };

    /// <summary>
    /// Unbox yields a reference into the boxed struct, so a setter or mutating method changes the
    /// object Lua holds. Convert would unbox a copy and lose the change.
    /// </summary>
    private static Expression Self(Type declaring) =>
        declaring.IsValueType ? Expression.Unbox(SelfParam, declaring) : Expression.Convert(SelfParam, declaring);

    private static Expression ReadArg(LuaState s, ParameterInfo p, int idx)
    {
        Expression read = Expression.Call(ReadMethod.MakeGenericMethod(p.ParameterType), Expression.Constant(s), LParam, Expression.Constant(idx));
        if (!p.IsOptional) return read;
        object? dv = p.HasDefaultValue ? p.DefaultValue : null;
        // An optional parameter without a usable default gets default(T). The conversion covers
        // constants whose type differs from the parameter's, such as 5 for an int?.
        Expression fallback = dv is null || dv is DBNull
            ? Expression.Default(p.ParameterType)
            : Expression.Convert(Expression.Constant(dv), p.ParameterType);
        // The test runs at call time. For f(int a, int b = 5) with base 1 and one argument, b has
        // index 2 and top is 1, so b becomes 5. An explicit nil at index 2 counts as passed and
        // goes to the reader.
        return Expression.Condition(
            Expression.LessThanOrEqual(Expression.Constant(idx), Expression.Call(GetTopMethod, LParam)), read, fallback);
    }

    private static CompiledMember Finish(LuaState s, Expression value)
    {
        Expression body = value.Type == typeof(void)
            ? Expression.Block(value, Expression.Constant(0))
            : Expression.Block(Expression.Call(PushMethod.MakeGenericMethod(value.Type), Expression.Constant(s), LParam, value), Expression.Constant(1));
        return Expression.Lambda<CompiledMember>(body, LParam, SelfParam).Compile();
    }

    /// <summary>Whether a method can be called from Lua at all (no by-ref, pointer or open generic parts).</summary>
    public static bool Bindable(MethodBase m)
    {
        if (m.ContainsGenericParameters) return false;
        // Read and Push are closed over the member's types, and by-ref or pointer types cannot be
        // generic arguments.
        if (m is MethodInfo mi && (mi.ReturnType.IsByRef || mi.ReturnType.IsPointer || mi.ReturnType.IsByRefLike)) return false;
        foreach (var p in m.GetParameters())
            if (p.ParameterType.IsByRef || p.ParameterType.IsPointer || p.ParameterType.IsByRefLike) return false;
        return true;
    }

    public static bool Bindable(Type t) => !t.IsByRef && !t.IsPointer && !t.IsByRefLike && !t.ContainsGenericParameters;
}
