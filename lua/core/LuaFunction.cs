using static PivraLua.Interop.LuaNative;

namespace PivraLua;

/// <summary>
/// A script function held from C#. Every call is a protected call: a Lua error comes back as a
/// <see cref="LuaException"/> with the traceback. After Dispose the function is gone and calls throw.
/// </summary>
public sealed class LuaFunction(LuaState state, int reference) : LuaReference(state, reference)
{
    /// <summary>Calls with the arguments converted to Lua; returns all results.</summary>
    public object?[] Call(params object?[]? args)
    {
        var L = State.L;
        int top = BeginCall();
        try
        {
            args ??= [];
            if (lua_checkstack(L, args.Length + 2) == 0) throw new LuaException("Lua stack overflow");
            foreach (var a in args) State.PushObject(L, a);
            State.ProtectedCall(args.Length, LUA_MULTRET);
            int n = lua_gettop(L) - top;
            var results = n == 0 ? [] : new object?[n];
            for (int i = 0; i < n; i++) results[i] = State.ToObject(L, top + 1 + i);
            return results;
        }
        finally { lua_settop(L, top); }
    }

    public void Invoke() { int top = BeginCall(); Finish(top, 0, 0); }

    public void Invoke<T1>(T1 a)
    {
        var L = State.L; int top = BeginCall();
        Conv.Push(State, L, a);
        Finish(top, 1, 0);
    }

    public void Invoke<T1, T2>(T1 a, T2 b)
    {
        var L = State.L; int top = BeginCall();
        Conv.Push(State, L, a); Conv.Push(State, L, b);
        Finish(top, 2, 0);
    }

    public void Invoke<T1, T2, T3>(T1 a, T2 b, T3 c)
    {
        var L = State.L; int top = BeginCall();
        Conv.Push(State, L, a); Conv.Push(State, L, b); Conv.Push(State, L, c);
        Finish(top, 3, 0);
    }

    public TR Invoke<TR>() { int top = BeginCall(); return Result<TR>(top, 0); }

    public TR Invoke<T1, TR>(T1 a)
    {
        var L = State.L; int top = BeginCall();
        Conv.Push(State, L, a);
        return Result<TR>(top, 1);
    }

    public TR Invoke<T1, T2, TR>(T1 a, T2 b)
    {
        var L = State.L; int top = BeginCall();
        Conv.Push(State, L, a); Conv.Push(State, L, b);
        return Result<TR>(top, 2);
    }

    public TR Invoke<T1, T2, T3, TR>(T1 a, T2 b, T3 c)
    {
        var L = State.L; int top = BeginCall();
        Conv.Push(State, L, a); Conv.Push(State, L, b); Conv.Push(State, L, c);
        return Result<TR>(top, 3);
    }

    // The pieces of a call, used by delegates compiled for callable types.

    /// <summary>Pushes the function; returns the stack top to restore.</summary>
    public int BeginCall()
    {
        State.ThrowIfDisposed();
        var L = State.L;
        int top = lua_gettop(L);
        if (lua_checkstack(L, 24) == 0) throw new LuaException("Lua stack overflow");
        Push(L);
        return top;
    }

    public void PushArg<T>(T value) => Conv.Push(State, State.L, value);

    /// <summary>Runs the pushed call and drops its results.</summary>
    public void Finish(int top, int nargs, int nresults)
    {
        try { State.ProtectedCall(nargs, nresults); }
        finally { lua_settop(State.L, top); }
    }

    /// <summary>Runs the pushed call and converts its first result.</summary>
    public TR Result<TR>(int top, int nargs)
    {
        var L = State.L;
        try
        {
            State.ProtectedCall(nargs, 1);
            return Conv.Read<TR>(State, L, -1);
        }
        finally { lua_settop(L, top); }
    }
}
