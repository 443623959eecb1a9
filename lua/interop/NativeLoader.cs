using System.Reflection;
using System.Runtime.InteropServices;

namespace PivraLua.Interop;

/// <summary>
/// Loads LuaJIT into the global symbol namespace before anything else (the C modules resolve their
/// lua_* symbols against it), then the error trampoline next to this assembly.
/// </summary>
public static class NativeLoader
{
    public const string LuaJitSoName = "libluajit-5.1.so.2";
    private const int RTLD_NOW = 2, RTLD_GLOBAL = 0x100;

    private static readonly object Gate = new();
    private static IntPtr _luajit, _trampoline;
    private static bool _installed;

    [DllImport("libdl.so.2", EntryPoint = "dlopen")] private static extern IntPtr dlopen(string file, int mode);
    [DllImport("libdl.so.2", EntryPoint = "dlerror")] private static extern IntPtr dlerror();
    [DllImport("libdl.so.2", EntryPoint = "dlsym")] private static extern IntPtr dlsym(IntPtr handle, string name);

    // The resolver must be in place before any method that calls the API is compiled: the JIT may
    // bind calls without GC transition while compiling their caller.
#pragma warning disable CA2255
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void InstallResolver() =>
        NativeLibrary.SetDllImportResolver(typeof(NativeLoader).Assembly, Resolve);

    /// <summary>Whether room for LuaJIT's machine code is kept at load (see McodeRoom); off only to show what it prevents.</summary>
    internal static bool KeepMcodeRoom { get; set; } = true;

    /// <summary>Where LuaJIT's text is mapped, [start, end).</summary>
    internal static (long Start, long End) LuaJitText => McodeRoom.Text;

    public static void EnsureLoaded()
    {
        lock (Gate)
        {
            if (_installed) return;
            _luajit = McodeRoom.Load(() => dlopen(LuaJitSoName, RTLD_NOW | RTLD_GLOBAL), LuaJitSoName, KeepMcodeRoom);
            if (_luajit == IntPtr.Zero)
                throw new DllNotFoundException($"cannot load {LuaJitSoName} ({LastError()}); install the Debian package libluajit-5.1-2");
            string dir = Path.GetDirectoryName(typeof(NativeLoader).Assembly.Location) ?? AppContext.BaseDirectory;
            string trampoline = Path.Combine(dir, "libpivra_lua.so");
            if (!File.Exists(trampoline)) trampoline = Path.Combine(AppContext.BaseDirectory, "libpivra_lua.so");
            _trampoline = dlopen(trampoline, RTLD_NOW | RTLD_GLOBAL);
            if (_trampoline == IntPtr.Zero)
                throw new DllNotFoundException($"cannot load the Lua error trampoline {trampoline} ({LastError()}); rebuild lua/Lua.csproj");
            _installed = true;
        }
    }

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        if (name is not (LuaNative.Lib or LuaNative.TrampolineLib)) return IntPtr.Zero;
        EnsureLoaded();
        return name == LuaNative.Lib ? _luajit : _trampoline;
    }

    /// <summary>Opens a shared object into the global namespace (for the C modules) and returns its handle.</summary>
    public static IntPtr OpenModuleLibrary(string file)
    {
        EnsureLoaded();
        IntPtr h = dlopen(file, RTLD_NOW | RTLD_GLOBAL);
        if (h == IntPtr.Zero) throw new DllNotFoundException($"cannot load {file} ({LastError()})");
        return h;
    }

    public static IntPtr Symbol(IntPtr library, string name) => dlsym(library, name);

    private static string LastError() => Marshal.PtrToStringUTF8(dlerror()) ?? "unknown error";
}
