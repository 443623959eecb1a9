using System.Collections;
using PivraEngine;
using static PivraLua.Interop.LuaNative;

namespace PivraLua;

/// <summary>
/// The engine side of script routines. The base script's coroutine.start/wait/step/waitop/stop
/// suspend a Lua coroutine and ask this host to resume it: after some seconds, some frames, the
/// end of the frame or an asynchronous engine operation. The waits are engine routines on the
/// bound component, so the frame loop resumes the scripts.
/// </summary>
public sealed class ScriptRoutines
{
    private readonly LuaState _state;
    private MonoBehaviour? _host;

    private ScriptRoutines(LuaState state) { _state = state; }

    /// <summary>Binds the script routines of a VM to the component that runs them (the entry component).</summary>
    public static ScriptRoutines Bind(LuaState state, MonoBehaviour host)
    {
        var r = new ScriptRoutines(state) { _host = host };
        state.SetFunction("PivraRoutines.WaitSeconds", L => r.Start(L, new WaitForSeconds((float)lua_tonumber(L, 1)), 0));
        state.SetFunction("PivraRoutines.WaitFrames", L => r.Start(L, null, Math.Max(1, (int)lua_tonumber(L, 1))));
        state.SetFunction("PivraRoutines.WaitEndOfFrame", L => r.Start(L, new WaitForEndOfFrame(), 0));
        state.SetFunction("PivraRoutines.WaitOperation", L =>
        {
            var op = state.ToUserdataObject(L, 1);
            if (op is not (AsyncOperation or CustomYieldInstruction or Coroutine))
                throw new LuaScriptError($"coroutine.waitop: an asynchronous operation expected, got {TypeName(lua_type(L, 1))}");
            return r.Start(L, op, 0);
        });
        state.SetFunction("PivraRoutines.Stop", L =>
        {
            if (state.ToUserdataObject(L, 1) is Coroutine co && r._host is { } h && !h.IsDestroyed) h.StopCoroutine(co);
            return 0;
        });
        return r;
    }

    public MonoBehaviour? Host => _host;

    private int Start(IntPtr L, object? wait, int frames)
    {
        var host = _host;
        if (host is null || host.IsDestroyed) throw new LuaScriptError("script routines have no live host component");
        if (lua_type(L, 2) != LUA_TFUNCTION) throw new LuaScriptError("script routine: a resume function expected");
        var resume = (LuaFunction)_state.ToObject(L, 2)!;
        var co = host.StartCoroutine(Run(wait, frames, resume));
        _state.PushObject(L, co);
        return 1;
    }

    private static IEnumerator Run(object? wait, int frames, LuaFunction resume)
    {
        try
        {
            if (frames > 0)
                for (int i = 0; i < frames; i++) yield return null;
            else
                yield return wait;
            if (resume.IsDisposed) yield break;
            try { resume.Invoke(); }
            catch (LuaException e) { ScriptErrors.Report("Lua routine", e); }
        }
        finally
        {
            if (!resume.IsDisposed) resume.Dispose();
        }
    }
}
