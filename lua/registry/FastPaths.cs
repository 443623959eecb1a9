/*
 * Compiles getters, setters and method calls into single delegates that read from and push to the
 * Lua stack. Getter, Setter and Method each supply only the member access; Build puts the tests in
 * front of it and calls the slow delegate when one fails. The LuaState is embedded as a constant,
 * so a compiled delegate belongs to one VM. Each delegate returns the number of Lua results.
 */
using System.Linq.Expressions;
using System.Reflection;
using static PivraLua.Interop.LuaNative;

namespace PivraLua;

/// <summary>
/// Fused accessors for the common case, compiled once per member on first use: the self check,
/// the argument type tests, the reads, the call and the push in one delegate. Anything unusual
/// (wrong self, wrong types, a destroyed object, another overload) goes to the general path,
/// which chooses the overload or raises the error.
/// </summary>
internal static class FastPaths
{
    private static readonly MethodInfo ReadMethod = typeof(Conv).GetMethod(nameof(Conv.Read))!;
    private static readonly MethodInfo PushMethod = typeof(Conv).GetMethod(nameof(Conv.Push))!;
    private static readonly MethodInfo GetTop = typeof(Interop.LuaNative).GetMethod(nameof(lua_gettop))!;
    private static readonly MethodInfo LuaType = typeof(Interop.LuaNative).GetMethod(nameof(lua_type))!;
    private static readonly MethodInfo ObjectAt = typeof(LuaState).GetMethod(nameof(LuaState.ObjectOf), BindingFlags.Instance | BindingFlags.NonPublic)!;
    /// <summary>
    /// One shared parameter object for all lambdas: Build uses it both in the body and in the
    /// parameter list, and expression trees match parameters by reference.
    /// </summary>
    private static readonly ParameterExpression Handle = Expression.Parameter(typeof(int), "selfHandle");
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
            var value = Expression.Call(ReadMethod.MakeGenericMethod(type), Expression.Constant(s), L, Expression.Constant(SetterValueIndex));
            // An assignment leaves nothing for Lua, so the block ends in a result count of 0.
            return Expression.Block(Expression.Assign(target, value), Expression.Constant(0));
        });
    }

    /// <summary>A method with exactly this signature and no optional parameters.</summary>
    public static SelfFunction Method(LuaState s, MethodInfo method, LuaCFunction slow)
    {
        var L = Expression.Parameter(typeof(IntPtr), "L");
        // Instance methods have the receiver at 1 and start their arguments at 2. With two
        // parameters, the exact stack count is 1 + 2 = 3 for an instance method and 0 + 2 = 2 for
        // a static one; any other count takes the slow path.
        int argBase = method.IsStatic ? 1 : 2;
        var ps = method.GetParameters();
        var args = ps.Select((p, i) => (p.ParameterType, argBase + i)).ToArray();
        return Build(s, L, method.DeclaringType!, method.IsStatic, args, slow, self =>
        {
            var values = ps.Select((p, i) => (Expression)Expression.Call(ReadMethod.MakeGenericMethod(p.ParameterType),
                Expression.Constant(s), L, Expression.Constant(argBase + i))).ToArray();
            var call = method.IsStatic ? Expression.Call(method, values) : Expression.Call(self, method, values);
            return Push(s, L, call);
        }, exactCount: argBase - 1 + ps.Length);
    }

    /// <summary>
    /// Joins the tests, the fast body and the slow call into one lambda. An exactCount of -1 leaves
    /// the stack height untested, and a static member ignores the handle.
    /// </summary>
    private static SelfFunction Build(LuaState s, ParameterExpression L, Type declaring, bool isStatic,
        (Type Type, int Index)[] args, LuaCFunction slow, Func<Expression, Expression> body, int exactCount = -1)
    {
        var tests = new List<Expression>();
        if (exactCount >= 0) tests.Add(Expression.Equal(Expression.Call(GetTop, L), Expression.Constant(exactCount)));
        foreach (var (type, index) in args) tests.Add(TypeTest(s, L, type, index));

        var selfVar = Expression.Variable(typeof(object), "self");
        var block = new List<Expression>();
        Expression self = null!;
        if (!isStatic)
        {
            block.Add(Expression.Assign(selfVar, Expression.Call(Expression.Constant(s), ObjectAt, Handle)));
            // These two go in front of the argument tests, the type test first. It is false for
            // null, so the check for a destroyed object sees only an instance of the declaring
            // type.
            tests.Insert(0, Expression.TypeIs(selfVar, declaring));
            tests.Insert(1, Expression.Not(Expression.Call(Expression.Constant(s), Dead, selfVar)));
            // Unbox gives a reference into the box, so a setter or a mutating method changes the
            // object itself; Convert would work on a copy of a struct.
            self = declaring.IsValueType ? Expression.Unbox(selfVar, declaring) : Expression.Convert(selfVar, declaring);
        }
        // AndAlso stops at the first failed test, so the order of the list is the order of
        // evaluation. Aggregate throws on an empty list, hence the constant.
        Expression ok = tests.Count == 0 ? Expression.Constant(true) : tests.Aggregate(Expression.AndAlso);
        // Only the chosen branch runs, so the member is not touched unless all tests pass. Both
        // branches yield an int, as Condition needs matching types.
        block.Add(Expression.Condition(ok, body(self), Expression.Call(Expression.Constant(slow), InvokeFn, L)));
        return Expression.Lambda<SelfFunction>(Expression.Block(typeof(int), [selfVar], block), L, Handle).Compile();
    }

    /// <summary>
    /// Booleans, numbers, enums and strings need just a comparison of the Lua type tag. The match
    /// is exact: the string "5" for an int parameter, or nil for a string one, goes to the slow
    /// path. Other types ask a ParamCheck that is created once here and embedded in the delegate.
    /// </summary>
    private static Expression TypeTest(LuaState s, ParameterExpression L, Type t, int index)
    {
        var check = new ParamCheck(t);
        int? luaType = t == typeof(bool) ? LUA_TBOOLEAN
            : ParamCheck.IsNumeric(t) || t.IsEnum ? LUA_TNUMBER
            : t == typeof(string) ? LUA_TSTRING
            : null;
        if (luaType is { } lt)
            return Expression.Equal(Expression.Call(LuaType, L, Expression.Constant(index)), Expression.Constant(lt));
        return Expression.Call(Expression.Constant(check), Accepts, Expression.Constant(s), L, Expression.Constant(index));
    }

    /// <summary>
    /// A void call is run for its effect and reports 0 results; anything else is pushed by its
    /// static type and reports 1.
    /// </summary>
    private static Expression Push(LuaState s, ParameterExpression L, Expression value) =>
        value.Type == typeof(void)
            ? Expression.Block(value, Expression.Constant(0))
            : Expression.Block(Expression.Call(PushMethod.MakeGenericMethod(value.Type), Expression.Constant(s), L, value), Expression.Constant(1));
}
