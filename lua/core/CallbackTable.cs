using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using PivraLua.Interop;

namespace PivraLua;

/// <summary>
/// A managed function callable from Lua. It returns the number of results it pushed; to fail it
/// throws, and the trampoline raises the Lua error after this frame has returned.
/// </summary>
public delegate int LuaCFunction(IntPtr L);

/// <summary>A compiled member: also gets the call's <see cref="CallFrame"/>; may return <see cref="CallFrame.NumberResult"/>.</summary>
internal delegate int SelfFunction(IntPtr L, IntPtr frame);

/// <summary>
/// Every managed function reachable from Lua, by id. Lua holds only the id (a C closure around the
/// trampoline), so no managed frame ever sees lua_error.
/// </summary>
internal static unsafe class CallbackTable
{
    private static LuaCFunction?[] _entries = new LuaCFunction?[256];
    private static SelfFunction?[] _selfEntries = new SelfFunction?[256];
    private static readonly Stack<int> Free = new();
    private static int _count;
    private static readonly object Gate = new();
    private static bool _dispatchSet;

    public static void EnsureDispatch()
    {
        lock (Gate)
        {
            if (_dispatchSet) return;
            LuaNative.pivra_set_dispatch(&Dispatch, LuaState.UserdataMagic);
            _dispatchSet = true;
        }
    }

    public static int Add(LuaCFunction fn)
    {
        lock (Gate)
        {
            int id = Free.Count > 0 ? Free.Pop() : _count++;
            if (id >= _entries.Length)
            {
                var bigger = new LuaCFunction?[_entries.Length * 2];
                Array.Copy(_entries, bigger, _entries.Length);
                var biggerSelf = new SelfFunction?[_entries.Length * 2];
                Array.Copy(_selfEntries, biggerSelf, _selfEntries.Length);
                _selfEntries = biggerSelf;
                _entries = bigger;
            }
            _entries[id] = fn;
            _selfEntries[id] = null;
            return id;
        }
    }

    /// <summary>Puts a compiled member in place of the entry that built it.</summary>
    public static void Replace(int id, SelfFunction fn)
    {
        lock (Gate)
        {
            if (_entries[id] is not null) _selfEntries[id] = fn;
        }
    }

    public static void Remove(int id)
    {
        lock (Gate)
        {
            if (_entries[id] is null) return;
            _entries[id] = null;
            _selfEntries[id] = null;
            Free.Push(id);
        }
    }

    [UnmanagedCallersOnly]
    private static int Dispatch(IntPtr L, int id, IntPtr frame)
    {
        try
        {
            var compiled = _selfEntries;
            if ((uint)id < (uint)compiled.Length && compiled[id] is { } member) return member(L, frame);
            var entries = _entries;
            var fn = (uint)id < (uint)entries.Length ? entries[id] : null;
            if (fn is null)
            {
                LuaNative.PushString(L, "call of a released managed function");
                return -1;
            }
            return fn(L);
        }
        catch (Exception e)
        {
            try
            {
                LuaNative.PushString(L, ErrorText(e));
            }
            catch
            {
                LuaNative.lua_pushnil(L);
            }
            return -1;
        }
    }

    /// <summary>How a managed failure reads as a Lua error: the exception's type and message.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static string ErrorText(Exception e)
    {
        while (e is System.Reflection.TargetInvocationException { InnerException: { } inner }) e = inner;
        return e switch
        {
            LuaScriptError or LuaException => e.Message,
            _ => $"{e.GetType().FullName}: {e.Message}",
        };
    }
}
