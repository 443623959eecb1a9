using System.Linq.Expressions;
using System.Reflection;
using static PivraLua.Interop.LuaNative;

namespace PivraLua;

/// <summary>
/// Fused accessors for the common case, compiled once per member on first use: the self check,
/// the argument type tests, the reads, the call and the push in one delegate. Anything unusual
/// (wrong self, wrong types, a destroyed object, another overload) goes to the general path,
/// which chooses the overload or raises the error. The argument count and Lua types are tested
/// in one compare against the call's <see cref="CallFrame"/> shape, the first number arguments
/// are read from the frame and a number result is left there for the trampoline to push.
/// </summary>
internal static class FastPaths
{
    private static readonly MethodInfo ReadMethod = typeof(Conv).GetMethod(nameof(Conv.Read))!;
    private static readonly MethodInfo PushMethod = typeof(Conv).GetMethod(nameof(Conv.Push))!;
    private static readonly MethodInfo GetTop = typeof(Interop.LuaNative).GetMethod(nameof(lua_gettop))!;
    private static readonly MethodInfo LuaType = typeof(Interop.LuaNative).GetMethod(nameof(lua_type))!;
    private static readonly MethodInfo ObjectAt = typeof(LuaState).GetMethod(nameof(LuaState.ObjectOf), BindingFlags.Instance | BindingFlags.NonPublic)!;
    private static readonly ParameterExpression Frame = Expression.Parameter(typeof(IntPtr), "frame");
    private static readonly MethodInfo ShapeOf = typeof(CallFrame).GetMethod(nameof(CallFrame.ShapeOf))!;
    private static readonly MethodInfo SelfOf = typeof(CallFrame).GetMethod(nameof(CallFrame.SelfOf))!;
    private static readonly MethodInfo NumberAt = typeof(CallFrame).GetMethod(nameof(CallFrame.NumberAt))!;
    private static readonly MethodInfo ReturnNumber = typeof(CallFrame).GetMethod(nameof(CallFrame.ReturnNumber))!;
    private static readonly MethodInfo FromNumber = typeof(Conv).GetMethod(nameof(Conv.FromNumber))!;
    private static readonly MethodInfo ToNumber = typeof(Conv).GetMethod(nameof(Conv.ToNumber))!;
    private static readonly MethodInfo ReadArgument = typeof(StringCache).GetMethod(nameof(StringCache.ReadArgument))!;
    private static readonly MethodInfo Dead = typeof(LuaState).GetMethod(nameof(LuaState.IsDead), BindingFlags.Instance | BindingFlags.NonPublic)!;
    private static readonly MethodInfo Accepts = typeof(ParamCheck).GetMethod(nameof(ParamCheck.Accepts))!;
    private static readonly MethodInfo InvokeFn = typeof(LuaCFunction).GetMethod("Invoke")!;

    /// <summary>
    /// No argument count is tested, because the native __index leaves its key lookup on the stack
    /// above the receiver.
    /// </summary>
    public static SelfFunction Getter(LuaState s, MemberInfo member, LuaCFunction slow)
    {
        var L = Expression.Parameter(typeof(IntPtr), "L");
        var declaring = member.DeclaringType!;
        return Build(s, L, declaring, isStatic: false, [], slow, self =>
        {
            Expression access = member switch
            {
                FieldInfo f => Expression.Field(self, f),
                PropertyInfo p => Expression.Property(self, p),
                _ => throw new ArgumentException(member.Name),
            };
            return Push(s, L, access);
        });
    }

    /// <summary>Where an instance setter finds the value: the native __newindex leaves self, key, value.</summary>
    public const int SetterValueIndex = 3;

    public static SelfFunction Setter(LuaState s, MemberInfo member, LuaCFunction slow)
    {
        var L = Expression.Parameter(typeof(IntPtr), "L");
        var type = member is FieldInfo fi ? fi.FieldType : ((PropertyInfo)member).PropertyType;
        return Build(s, L, member.DeclaringType!, isStatic: false, [(type, SetterValueIndex)], slow, self =>
        {
            Expression target = member switch
            {
                FieldInfo f => Expression.Field(self, f),
                PropertyInfo p => Expression.Property(self, p),
                _ => throw new ArgumentException(member.Name),
            };
            return Expression.Block(Expression.Assign(target, Read(s, L, type, SetterValueIndex)), Expression.Constant(0));
        });
    }

    /// <summary>A method with exactly this signature and no optional parameters.</summary>
    public static SelfFunction Method(LuaState s, MethodInfo method, LuaCFunction slow)
    {
        var L = Expression.Parameter(typeof(IntPtr), "L");
        int argBase = method.IsStatic ? 1 : 2;
        var ps = method.GetParameters();
        var args = ps.Select((p, i) => (p.ParameterType, argBase + i)).ToArray();
        return Build(s, L, method.DeclaringType!, method.IsStatic, args, slow, self =>
        {
            var values = ps.Select((p, i) => Read(s, L, p.ParameterType, argBase + i)).ToArray();
            var call = method.IsStatic ? Expression.Call(method, values) : Expression.Call(self, method, values);
            return Push(s, L, call);
        }, exactCount: argBase - 1 + ps.Length);
    }

    private static SelfFunction Build(LuaState s, ParameterExpression L, Type declaring, bool isStatic,
        (Type Type, int Index)[] args, LuaCFunction slow, Func<Expression, Expression> body, int exactCount = -1)
    {
        uint mask = 0, expected = 0;
        var tests = new List<Expression>();
        if (exactCount is >= 0 and < (int)CallFrame.CountMask) (mask, expected) = (CallFrame.CountMask, (uint)exactCount);
        else if (exactCount >= 0) tests.Add(Expression.Equal(Expression.Call(GetTop, L), Expression.Constant(exactCount)));
        foreach (var (type, index) in args)
        {
            if (LuaTypeOf(type) is { } lt && index <= CallFrame.Types)
            {
                mask |= CallFrame.TypeMask(index);
                expected |= CallFrame.TypeBits(index, lt);
            }
            else tests.Add(TypeTest(s, L, type, index));
        }
        if (mask != 0)
            tests.Insert(0, Expression.Equal(Expression.And(Expression.Call(ShapeOf, Frame), Expression.Constant(mask)), Expression.Constant(expected)));

        var selfVar = Expression.Variable(typeof(object), "self");
        var block = new List<Expression>();
        Expression self = null!;
        if (!isStatic)
        {
            block.Add(Expression.Assign(selfVar, Expression.Call(Expression.Constant(s), ObjectAt, Expression.Call(SelfOf, Frame))));
            tests.Insert(0, Expression.TypeIs(selfVar, declaring));
            tests.Insert(1, Expression.Not(Expression.Call(Expression.Constant(s), Dead, selfVar)));
            self = declaring.IsValueType ? Expression.Unbox(selfVar, declaring) : Expression.Convert(selfVar, declaring);
        }
        Expression ok = tests.Count == 0 ? Expression.Constant(true) : tests.Aggregate(Expression.AndAlso);
        block.Add(Expression.Condition(ok, body(self), Expression.Call(Expression.Constant(slow), InvokeFn, L)));
        return Expression.Lambda<SelfFunction>(Expression.Block(typeof(int), [selfVar], block), L, Frame).Compile();
    }

    /// <summary>The Lua type that alone tells an argument of type t is acceptable, if there is one.</summary>
    private static int? LuaTypeOf(Type t) =>
        t == typeof(bool) ? LUA_TBOOLEAN
        : ParamCheck.IsNumeric(t) || t.IsEnum ? LUA_TNUMBER
        : t == typeof(string) ? LUA_TSTRING
        : null;

    private static Expression TypeTest(LuaState s, ParameterExpression L, Type t, int index)
    {
        if (LuaTypeOf(t) is { } lt)
            return Expression.Equal(Expression.Call(LuaType, L, Expression.Constant(index)), Expression.Constant(lt));
        return Expression.Call(Expression.Constant(new ParamCheck(t)), Accepts, Expression.Constant(s), L, Expression.Constant(index));
    }

    /// <summary>Argument index as a t, after its type test passed: numbers and strings from the frame where it holds them.</summary>
    private static Expression Read(LuaState s, ParameterExpression L, Type t, int index) =>
        index > CallFrame.Values ? Expression.Call(ReadMethod.MakeGenericMethod(t), Expression.Constant(s), L, Expression.Constant(index))
        : Conv.IsNumber(t) ? Expression.Call(FromNumber.MakeGenericMethod(t), Expression.Call(NumberAt, Frame, Expression.Constant(index)))
        : t == typeof(string) ? Expression.Call(Expression.Constant(s.Strings), ReadArgument, L, Frame, Expression.Constant(index))
        : Expression.Call(ReadMethod.MakeGenericMethod(t), Expression.Constant(s), L, Expression.Constant(index));

    private static Expression Push(LuaState s, ParameterExpression L, Expression value) =>
        value.Type == typeof(void) ? Expression.Block(value, Expression.Constant(0))
        : Conv.IsNumber(value.Type) ? Expression.Call(ReturnNumber, Frame, Expression.Call(ToNumber.MakeGenericMethod(value.Type), value))
        : Expression.Block(Expression.Call(PushMethod.MakeGenericMethod(value.Type), Expression.Constant(s), L, value), Expression.Constant(1));
}
