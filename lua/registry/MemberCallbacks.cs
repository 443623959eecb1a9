/*
 * Runs calls from Lua into C# methods, properties and fields. Each Invoke takes the Lua state and
 * returns the number of results it pushed: it resolves self through the base class, checks
 * argument types with ParamCheck where the member takes a value, then runs a delegate that
 * MemberCompiler builds on first use and the callback keeps. Bad input surfaces as LuaScriptError
 * before the member runs.
 */
using System.Reflection;
using static PivraLua.Interop.LuaNative;

namespace PivraLua;

/// <summary>Shared by member callbacks: the self check at argument 1 of instance members.</summary>
internal abstract class MemberCallback(LuaState state, Type declaring, string displayName, bool isStatic)
{
    protected readonly LuaState State = state;
    protected readonly Type Declaring = declaring;
    protected readonly string DisplayName = displayName;
    protected readonly bool IsStatic = isStatic;

    /// <summary>
    /// Type of the last self that passed the IsInstanceOfType test, so repeated calls on the same
    /// type skip it. Set it only after that test succeeds, or wrong objects would reach the
    /// compiled cast.
    /// </summary>
    private Type? _lastSelfType;

    protected object? Self(IntPtr L)
    {
        if (IsStatic) return null;
        var self = State.ToUserdataObject(L, 1);
        if (self is not null && self.GetType() == _lastSelfType) { }
        else if (self is null || !Declaring.IsInstanceOfType(self))
            throw new LuaScriptError($"{DisplayName}: argument #1 must be a {Declaring.Name} (got {TypeName(lua_type(L, 1))}); call methods with ':'");
        else _lastSelfType = self.GetType();
        // Tested on every call, outside the type cache, because a matching type says nothing about
        // whether this object is still alive.
        if (State.IsDestroyed is { } destroyed && destroyed(self))
            throw new LuaScriptError($"{DisplayName}: the {Declaring.Name} has been destroyed");
        return self;
    }
}

/// <summary>One method name (or New, or an operator) with its overloads.</summary>
internal sealed class MethodGroupCallback : MemberCallback
{
    private sealed class Candidate(MethodBase? method, ParamCheck[] checks, int required)
    {
        public readonly MethodBase? Method = method;
        public readonly ParamCheck[] Checks = checks;
        public readonly int Required = required;
        /// <summary>
        /// Null until this overload is first chosen; overloads that scripts never call are never
        /// compiled.
        /// </summary>
        public CompiledMember? Compiled;
    }

    /// <summary>
    /// Tried in order and the first match wins, so the sort decides ties: f(int) comes before
    /// f(object), which would otherwise take every number.
    /// </summary>
    private readonly Candidate[] _candidates;
    private readonly int _argBase;
    private readonly int _maxArgs;

    /// <param name="maxArgs">Arguments beyond this count are ignored (Lua passes unary operators twice).</param>
    public MethodGroupCallback(LuaState state, Type declaring, string displayName, bool isStatic, IEnumerable<MethodBase> methods, bool defaultValueCtor = false, int maxArgs = int.MaxValue)
        : base(state, declaring, displayName, isStatic)
    {
        // Self occupies index 1 of an instance call, so its arguments start at 2. Constructors are
        // passed in as static and start at 1.
        _argBase = isStatic ? 1 : 2;
        _maxArgs = maxArgs;
        var list = methods.Select(m =>
        {
            var ps = m.GetParameters();
            return new Candidate(m, ps.Select(p => new ParamCheck(p.ParameterType)).ToArray(), ps.Count(p => !p.IsOptional));
        }).ToList();
        // A null method stands for default(T). With no checks, it matches only a call without
        // arguments.
        if (defaultValueCtor) list.Insert(0, new Candidate(null, [], 0));
        // specific signatures before ones taking any value; fewer optional parameters first
        _candidates = list.Select((c, i) => (c, i))
            .OrderBy(x => x.c.Checks.Count(k => k.IsAny))
            .ThenBy(x => x.c.Checks.Length - x.c.Required)
            .ThenBy(x => x.i)
            .Select(x => x.c).ToArray();
    }

    public int Invoke(IntPtr L)
    {
        int top = lua_gettop(L);
        // An instance call with self and two arguments has top 3, giving 3 - 2 + 1 = 2. A unary
        // operator has top 2, base 1 and a limit of 1, giving 1.
        int nargs = Math.Min(top - _argBase + 1, _maxArgs);
        var self = Self(L);
        var candidates = _candidates;
        for (int c = 0; c < candidates.Length; c++)
        {
            var cand = candidates[c];
            // Between Required and the full parameter count, the missing trailing arguments are
            // optional ones, which the compiled call fills in.
            if (nargs < cand.Required || nargs > cand.Checks.Length) continue;
            bool ok = true;
            for (int i = 0; i < nargs && ok; i++) ok = cand.Checks[i].Accepts(State, L, _argBase + i);
            if (!ok) continue;
            // Ignored arguments must leave the stack, since compiled code compares an index with
            // lua_gettop to decide whether an optional argument was passed.
            if (nargs < top - _argBase + 1) lua_settop(L, _argBase + nargs - 1);
            var compiled = cand.Compiled ??= Compile(cand);
            return compiled(L, self);
        }
        throw new LuaScriptError($"no overload of {DisplayName} accepts ({ParamCheck.DescribeArgs(L, _argBase, _argBase + nargs - 1)}); " +
            $"expected {string.Join(" or ", candidates.Select(c => "(" + string.Join(", ", c.Checks.Select(k => k.Describe())) + ")"))}");
    }

    private CompiledMember Compile(Candidate c) =>
        c.Method is null ? MemberCompiler.DefaultValue(State, Declaring) : MemberCompiler.Method(State, c.Method, _argBase);
}

internal sealed class GetterCallback(LuaState state, Type declaring, string displayName, MemberInfo member)
    : MemberCallback(state, declaring, displayName, MemberCompiler.IsStatic(member))
{
    private CompiledMember? _compiled;

    public int Invoke(IntPtr L)
    {
        var self = Self(L);
        return (_compiled ??= MemberCompiler.Getter(State, member))(L, self);
    }
}

internal sealed class SetterCallback : MemberCallback
{
    private readonly MemberInfo _member;
    private readonly ParamCheck _check;
    /// <summary>
    /// Stack index of the assigned value. The check and the compiled setter must both use it.
    /// </summary>
    private readonly int _valueIndex;
    private CompiledMember? _compiled;

    public SetterCallback(LuaState state, Type declaring, string displayName, MemberInfo member)
        : base(state, declaring, displayName, MemberCompiler.IsStatic(member))
    {
        _member = member;
        _check = new ParamCheck(member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType);
        _valueIndex = IsStatic ? 1 : FastPaths.SetterValueIndex;
    }

    public int Invoke(IntPtr L)
    {
        var self = Self(L);
        if (!_check.Accepts(State, L, _valueIndex))
            throw new LuaScriptError($"cannot assign a {TypeName(lua_type(L, _valueIndex))} value to {DisplayName} ({_check.Describe()} expected)");
        return (_compiled ??= MemberCompiler.Setter(State, _member, _valueIndex))(L, self);
    }
}
