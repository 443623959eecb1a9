using System.Text;
using PivraLua.Interop;

namespace Pivra.Packer;

/// <summary>Compiles a script (without running it) in a scratch LuaJIT state to find syntax errors.</summary>
public static unsafe class LuaSyntax
{
    private static readonly object Gate = new();
    private static bool? _available;

    /// <summary>Null when the chunk compiles (or LuaJIT cannot be loaded here), else the compiler's message.</summary>
    public static string? Problem(byte[] script, string chunkName)
    {
        lock (Gate)
        {
            if (!Available) return null;
            var L = LuaNative.luaL_newstate();
            if (L == IntPtr.Zero) return null;
            try
            {
                var name = Encoding.UTF8.GetBytes("=" + chunkName + "\0");
                int status;
                fixed (byte* s = script)
                fixed (byte* n = name)
                {
                    byte empty = 0;
                    status = LuaNative.luaL_loadbuffer(L, s == null ? &empty : s, (UIntPtr)script.Length, n);
                }
                return status == 0 ? null : LuaNative.ToStr(L, -1) ?? "the script does not compile";
            }
            finally
            {
                LuaNative.lua_close(L);
            }
        }
    }

    /// <summary>False when LuaJIT is not installed; scripts are then packed unchecked (with a warning).</summary>
    public static bool Available
    {
        get
        {
            lock (Gate)
            {
                if (_available is null)
                {
                    try
                    {
                        NativeLoader.EnsureLoaded();
                        _available = true;
                    }
                    catch (Exception e) when (e is DllNotFoundException or InvalidOperationException or IOException or EntryPointNotFoundException)
                    {
                        _available = false;
                    }
                }
                return _available.Value;
            }
        }
    }
}
