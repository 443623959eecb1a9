using PivraLua.Interop;
using static PivraLua.Interop.LuaNative;

namespace PivraLua;

public sealed partial class LuaState
{
    private static int _jitLossLogged;

    /// <summary>Whether LuaJIT compiles in this VM (false: it could not place its machine code, and runs interpreted).</summary>
    public bool JitCompiles { get; }

    // All of the VM's code budget in one area, mapped now by a first trace while the room is open
    // (see McodeRoom): LuaJIT tries random addresses within reach, so a fresh loop is compiled until
    // one lands. Where none does, every later trace would retry and fail again, so the JIT is
    // turned off instead.
    private const string StartJitChunk = """
        local jit = require("jit")
        if not jit.status() then return true end
        jit.opt.start("sizemcode=__KB__", "maxmcode=__KB__")
        local util = require("jit.util")
        for _ = 1, 20 do
            load("local n = 0 for i = 1, 300 do n = n + i end return n")()
            if util.traceinfo(1) then return true end
        end
        jit.off()
        jit.flush()
        return false
        """;

    private bool StartJit()
    {
        LoadChunk(System.Text.Encoding.UTF8.GetBytes(StartJitChunk.Replace("__KB__", McodeRoom.AreaKb.ToString())), "=[pivra jit]");
        ProtectedCall(0, 1);
        bool compiles = lua_toboolean(L, -1) != 0;
        lua_settop(L, 0);
        if (!compiles && Interlocked.Exchange(ref _jitLossLogged, 1) == 0)
            PivraEngine.Debug.LogWarning("LuaJIT found no room for its machine code within reach of its own code " +
                "(the address space around libluajit is taken); scripts run interpreted, many times slower");
        return compiles;
    }
}
