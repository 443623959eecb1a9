using GameShell;
using PivraLua;

namespace PivraToolkit;

/// <summary>The body of one protected script function; it reads its arguments and gives its result through <see cref="ManualWrap"/>.</summary>
public delegate void ManualFunction(TryCatchInfo info);

/// <summary>What a protected function's body is told about itself.</summary>
public class TryCatchInfo
{
    /// <summary>The class the function is registered under (named in failure lines).</summary>
    public Type? type;

    /// <summary>The function or property name the scripts use.</summary>
    public string name = "";

    /// <summary>True for a function called without a receiver.</summary>
    public bool isStatic;

    /// <summary>Nothing for a static function, else the value at position 1 of the call in progress (the receiver).</summary>
    public object? Self => isStatic ? null : ManualWrap.Vobject(1);
}

/// <summary>
/// One protected script function: its body, and the trampoline from the fixed pool that the script
/// registry holds for it. A call runs the body; whatever it throws becomes one line in the shell's
/// log naming the class and function, and the call returns to the script with the results produced
/// so far (none unless the body had already given its result). No script error is raised.
/// </summary>
public sealed class TryCatch : TryCatchInfo
{
    /// <summary>How many trampolines the pool holds, and so how many protected functions one run can have.</summary>
    public const int PoolSize = 100;

    public const string PoolExhausted = "TryCatch has no more LuaCSFunction, Please add more！";

    public readonly ManualFunction manualFunc;

    /// <summary>The pool's trampoline serving this function, or null when the pool was used up.</summary>
    public readonly LuaCFunction? luaCsFunc;

    public readonly LuaCFunction _luaCsFunc;

    /// <summary>The VM the function was registered in; its values are read and pushed through it.</summary>
    internal readonly LuaState? luaState;

    /// <summary>The trampolines func0 … func99: trampoline k runs the protected call of <see cref="list"/>'s entry k.</summary>
    public static readonly List<LuaCFunction> funcList = new(PoolSize);

    /// <summary>Every protected function made in this run, in creation order.</summary>
    public static readonly List<TryCatch> list = new();

    /// <summary>The script state of the call in progress.</summary>
    public static IntPtr L;

    /// <summary>The number of results the body of the call in progress has produced (0 or 1).</summary>
    public static int ret;

    /// <summary>The class being registered; each new function takes it as its <see cref="TryCatchInfo.type"/>.</summary>
    public static Type? classType;

    /// <summary>The VM being registered in; each new function keeps it.</summary>
    internal static LuaState? classState;

    /// <summary>The function whose body is running, for the argument readers.</summary>
    internal static TryCatch? current;

    public TryCatch(ManualFunction func, string name, bool isStatic)
    {
        type = classType;
        manualFunc = func ?? throw new ArgumentNullException(nameof(func));
        this.name = name;
        this.isStatic = isStatic;
        luaState = classState;
        _luaCsFunc = ProtectedCall;

        list.Add(this);
        if (funcList.Count == 0)
            for (var k = 0; k < PoolSize; k++) funcList.Add(Trampoline(k));
        if (list.Count > funcList.Count)
        {
            Util.LogError(PoolExhausted);
            return;
        }
        luaCsFunc = funcList[list.Count - 1];
    }

    private static LuaCFunction Trampoline(int k) => l => list[k]._luaCsFunc(l);

    private int ProtectedCall(IntPtr l)
    {
        // a body may run script code that calls another protected function; the outer call's state comes back after it
        var (outerL, outerRet, outer) = (L, ret, current);
        L = l;
        ret = 0;
        current = this;
        try
        {
            manualFunc(this);
            return ret;
        }
        catch (Exception e)
        {
            Util.Log(LuaState.ArgErrorMessage(1, Message(e)) + "(" + type?.FullName + "." + name + ")");
            return ret;
        }
        finally
        {
            (L, ret, current) = (outerL, outerRet, outer);
        }
    }

    private static string Message(Exception e)
    {
        while (e is System.Reflection.TargetInvocationException { InnerException: { } inner }) e = inner;
        return e.Message;
    }

    /// <summary>No protected functions and no call in progress, as a new run starts; the pool of trampolines stays.</summary>
    public static void ResetState()
    {
        list.Clear();
        L = IntPtr.Zero;
        ret = 0;
        classType = null;
        classState = null;
        current = null;
    }
}
