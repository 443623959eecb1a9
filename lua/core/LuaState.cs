using System.Collections.Concurrent;
using System.Text;
using PivraLua.Interop;
using static PivraLua.Interop.LuaNative;

namespace PivraLua;

/// <summary>
/// One LuaJIT VM with the C# classes registered in it. Every call into Lua is a protected call;
/// a Lua error reaching C# is a <see cref="LuaException"/> carrying the Lua traceback.
/// Use it from one thread (the engine's main thread).
/// </summary>
public sealed unsafe partial class LuaState : IDisposable
{
    private readonly List<int> _callbacks = new();
    private readonly ConcurrentQueue<int> _deadReferences = new();
    private int _tracebackRef, _cacheRef, _binderRef, _classMapRef;
    private bool _disposed;

    internal readonly ObjectTable Objects = new();

    /// <summary>Short strings read from and pushed to this VM.</summary>
    internal readonly StringCache Strings = new();

    public LuaState()
    {
        NativeLoader.EnsureLoaded();
        CallbackTable.EnsureDispatch();
        L = luaL_newstate();
        if (L == IntPtr.Zero) throw new OutOfMemoryException("luaL_newstate failed");
        pivra_install_panic(L);
        luaL_openlibs(L);
        Classes = new ClassRegistry(this);
        SetUpRegistry();
        JitCompiles = McodeRoom.WhileOpen(StartJit);
        RegisterLayerFunctions();
    }

    /// <summary>The main Lua thread of this VM.</summary>
    public IntPtr L { get; private set; }

    public bool IsDisposed => _disposed;

    internal ClassRegistry Classes { get; }

    /// <summary>Tells whether an engine object has been destroyed; such objects reach scripts as nil.</summary>
    public Func<object, bool>? IsDestroyed { get; set; }

    private void SetUpRegistry()
    {
        lua_settop(L, 0);
        pivra_push_traceback(L);
        _tracebackRef = luaL_ref(L, LUA_REGISTRYINDEX);

        lua_createtable(L, 0, 0);            // handle -> userdata, weak values
        lua_createtable(L, 0, 1);
        PushString(L, "v");
        RawSetField(L, -2, "__mode");
        lua_setmetatable(L, -2);
        _cacheRef = luaL_ref(L, LUA_REGISTRYINDEX);

        lua_createtable(L, 0, 0);            // class table -> binding id, weak keys
        lua_createtable(L, 0, 1);
        PushString(L, "k");
        RawSetField(L, -2, "__mode");
        lua_setmetatable(L, -2);
        _classMapRef = luaL_ref(L, LUA_REGISTRYINDEX);

        // binder helpers: class tables and metatables
        LoadChunk(EmbeddedScripts.Read("binder.lua"), "=[pivra binder]");
        lua_pushlightuserdata(L, UserdataMarker);
        PushCallback(CollectUserdata);
        PushCallback(UserdataToString);
        PushCallback(UserdataEquals);
        PushCallback(l => throw new LuaScriptError($"{ToStr(l, 1)}.{ToStr(l, 2)} is read-only"));
        ProtectedCall(5, 1);
        _binderRef = luaL_ref(L, LUA_REGISTRYINDEX);

        LoadChunk(EmbeddedScripts.Read("guard.lua"), "=[pivra guard]");
        PushCallback(l =>
        {
            var text = ToStr(l, 1) ?? "?";
            if (FinalizerError is { } handler) handler(text);
            else Console.Error.WriteLine("error in a Lua finalizer: " + text);
            return 0;
        });
        ProtectedCall(1, 0);
        lua_settop(L, 0);
    }

    /// <summary>Receives the error of a script finalizer (__gc), which is never raised further.</summary>
    public Action<string>? FinalizerError { get; set; }

    internal int BinderRef => _binderRef;
    internal int ClassMapRef => _classMapRef;
    internal int CacheRef => _cacheRef;

    // ---- managed functions in Lua ----

    /// <summary>Pushes a Lua function that calls <paramref name="fn"/>; it lives as long as this VM.</summary>
    public void PushCallback(LuaCFunction fn) => pivra_push_callback(L, AddCallback(fn));

    /// <summary>
    /// Registers a function that is built on its first call (a compiled accessor); the built
    /// function then replaces it, so later calls pay nothing for the laziness.
    /// </summary>
    internal int AddLazyCallback(Func<SelfFunction> build)
    {
        int id = AddCallback(_ => throw new InvalidOperationException("a compiled member is called through its frame"));
        CallbackTable.Replace(id, (L, frame) =>
        {
            var fn = build();
            CallbackTable.Replace(id, fn);
            return fn(L, frame);
        });
        return id;
    }

    /// <summary>Registers a managed function for this VM's lifetime and returns its id.</summary>
    internal int AddCallback(LuaCFunction fn)
    {
        int id = CallbackTable.Add(fn);
        _callbacks.Add(id);
        return id;
    }

    /// <summary>Sets a global (or dotted, tables created on the way) to a managed function.</summary>
    public void SetFunction(string dottedName, LuaCFunction fn)
    {
        PushCallback(fn);
        SetDotted(dottedName);
    }

    // ---- running chunks ----

    public object?[] DoString(string chunk, string chunkName = "chunk") =>
        DoBuffer(Encoding.UTF8.GetBytes(chunk), chunkName);

    /// <summary>Compiles and runs a chunk (source or bytecode); returns its results.</summary>
    public object?[] DoBuffer(byte[] bytes, string chunkName)
    {
        ThrowIfDisposed();
        int top = lua_gettop(L);
        LoadChunk(bytes, chunkName);
        return CallAndCollect(top, 0);
    }

    /// <summary>Runs a file read through the loader, with the loader's file name unchanged.</summary>
    public object?[] DoFile(string fileName)
    {
        ThrowIfDisposed();
        var bytes = _readFile?.Invoke(fileName)
            ?? throw new LuaException($"cannot open {fileName}: No such file or directory{DescribeSearch(fileName)}");
        return DoBuffer(bytes, fileName);
    }

    /// <summary>Compiles a chunk onto the stack, or throws with the syntax error.</summary>
    internal void LoadChunk(ReadOnlySpan<byte> bytes, string chunkName)
    {
        var name = Encoding.UTF8.GetBytes(ChunkName(chunkName) + "\0");
        int status;
        fixed (byte* b = bytes)
        fixed (byte* n = name)
            status = luaL_loadbuffer(L, b, (UIntPtr)bytes.Length, n);
        if (status != 0)
        {
            string msg = ToStr(L, -1) ?? "error loading chunk " + chunkName;
            lua_pop(L, 1);
            throw new LuaException(msg);
        }
    }

    // Calls from C# into Lua nest on the native stack (Lua -> C# -> Lua ...); past this depth the
    // call fails as a Lua error instead of overflowing the thread's stack.
    private const int MaxCallDepth = 200;
    private int _callDepth;

    /// <summary>
    /// Stopwatch ticks spent in calls from C# into Lua on this thread, by every VM: what the scripts
    /// cost, for the frame graph of the developer tools. Only the outermost call of a nest is timed,
    /// so a script calling C# that calls a script again counts once, and the C# in between counts
    /// as the script's.
    /// </summary>
    [ThreadStatic] private static long _scriptTicks;
    [ThreadStatic] private static int _timedDepth;

    public static long ScriptTicks => _scriptTicks;

    /// <summary>Chunks are named like files ("name:line:" in messages) unless the name says otherwise.</summary>
    private static string ChunkName(string name) => name.StartsWith('@') || name.StartsWith('=') ? name : "@" + name;

    /// <summary>
    /// Calls the function below nargs arguments on the stack top through lua_pcall with the
    /// traceback handler; leaves nresults values on the stack or throws.
    /// </summary>
    internal void ProtectedCall(int nargs, int nresults)
    {
        int fnIndex = lua_gettop(L) - nargs;
        if (_callDepth >= MaxCallDepth)
        {
            lua_settop(L, fnIndex - 1);
            throw TooDeep();
        }
        lua_rawgeti(L, LUA_REGISTRYINDEX, _tracebackRef);
        lua_insert(L, fnIndex);
        if (TimedCall(nargs, nresults, fnIndex) != 0)
        {
            string msg = ErrorValueText(L, -1);
            lua_settop(L, fnIndex - 1);
            throw new LuaException(msg);
        }
        lua_remove(L, fnIndex);
    }

    /// <summary>Pushes the traceback handler that protected calls report errors through.</summary>
    internal void PushTraceback(IntPtr L) => lua_rawgeti(L, LUA_REGISTRYINDEX, _tracebackRef);

    /// <summary>
    /// <see cref="ProtectedCall"/> for a call whose traceback handler was pushed (at
    /// <paramref name="handler"/>) before the function: nothing is inserted or removed around it.
    /// The caller restores the stack top afterwards.
    /// </summary>
    internal void CallPrepared(int handler, int nargs, int nresults)
    {
        if (_callDepth >= MaxCallDepth) throw TooDeep();
        if (TimedCall(nargs, nresults, handler) != 0)
            throw new LuaException(ErrorValueText(L, -1));
    }

    private static LuaException TooDeep() => new($"stack overflow: more than {MaxCallDepth} nested calls between C# and Lua");

    /// <summary>lua_pcall, counted in the call depth and, when it is the outermost, in <see cref="ScriptTicks"/>.</summary>
    private int TimedCall(int nargs, int nresults, int handler)
    {
        var outermost = _timedDepth == 0;
        var started = outermost ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        _callDepth++;
        _timedDepth++;
        try { return lua_pcall(L, nargs, nresults, handler); }
        finally
        {
            _callDepth--;
            _timedDepth--;
            if (outermost) _scriptTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
        }
    }

    private object?[] CallAndCollect(int top, int nargs)
    {
        ProtectedCall(nargs, LUA_MULTRET);
        int n = lua_gettop(L) - top;
        var results = n == 0 ? [] : new object?[n];
        for (int i = 0; i < n; i++) results[i] = ToObject(L, top + 1 + i);
        lua_settop(L, top);
        return results;
    }

    internal static string ErrorValueText(IntPtr L, int idx)
    {
        int t = lua_type(L, idx);
        if (t == LUA_TSTRING || t == LUA_TNUMBER) return ToStr(L, idx)!;
        return $"(error object is a {TypeName(t)} value)";
    }

    // ---- looking things up ----

    /// <summary>The function at a dotted name (raw lookups through tables), or null.</summary>
    public LuaFunction? GetFunction(string dottedName)
    {
        ThrowIfDisposed();
        int top = lua_gettop(L);
        try
        {
            return PushDotted(dottedName) && lua_type(L, -1) == LUA_TFUNCTION ? new LuaFunction(this, luaL_ref(L, LUA_REGISTRYINDEX)) : null;
        }
        finally { lua_settop(L, top); }
    }

    /// <summary>The table at a dotted name, or null.</summary>
    public LuaTable? GetTable(string dottedName)
    {
        ThrowIfDisposed();
        int top = lua_gettop(L);
        try
        {
            return PushDotted(dottedName) && lua_type(L, -1) == LUA_TTABLE ? new LuaTable(this, luaL_ref(L, LUA_REGISTRYINDEX)) : null;
        }
        finally { lua_settop(L, top); }
    }

    /// <summary>Looks the function up and calls it with the arguments; null when there is no such function.</summary>
    public object?[]? CallFunction(string dottedName, params object?[] args)
    {
        using var fn = GetFunction(dottedName);
        return fn?.Call(args);
    }

    /// <summary>A global (or dotted) value converted to C#, or null.</summary>
    public object? this[string dottedName]
    {
        get
        {
            ThrowIfDisposed();
            int top = lua_gettop(L);
            try { return PushDotted(dottedName) ? ToObject(L, -1) : null; }
            finally { lua_settop(L, top); }
        }
        set
        {
            ThrowIfDisposed();
            PushObject(L, value);
            SetDotted(dottedName);
        }
    }

    /// <summary>Pushes the value at a dotted name; false (with nothing pushed) when a step is missing.</summary>
    private bool PushDotted(string dottedName)
    {
        lua_pushvalue(L, LUA_GLOBALSINDEX);
        foreach (var part in dottedName.Split('.'))
        {
            if (lua_type(L, -1) != LUA_TTABLE) { lua_pop(L, 1); return false; }
            RawGetField(L, -1, part);
            if (lua_type(L, -1) == LUA_TNIL && StaticsOfClassTable(-2) is int statics)
            {
                // a class's static methods, New and enum values sit behind its class table
                lua_pop(L, 1);
                lua_rawgeti(L, LUA_REGISTRYINDEX, statics);
                RawGetField(L, -1, part);
                lua_remove(L, -2);
            }
            lua_remove(L, -2);
        }
        if (lua_type(L, -1) == LUA_TNIL) { lua_pop(L, 1); return false; }
        return true;
    }

    private int? StaticsOfClassTable(int idx)
    {
        var t = Classes.TypeOfClassTable(L, idx);
        return t is not null && Classes.TryGet(t, out var binding) ? binding.StaticsRef : null;
    }

    /// <summary>Pops the top value into a dotted name, creating tables on the way.</summary>
    internal void SetDotted(string dottedName)
    {
        var parts = dottedName.Split('.');
        lua_pushvalue(L, LUA_GLOBALSINDEX);
        for (int i = 0; i < parts.Length - 1; i++)
        {
            RawGetField(L, -1, parts[i]);
            if (lua_type(L, -1) != LUA_TTABLE)
            {
                lua_pop(L, 1);
                lua_createtable(L, 0, 4);
                lua_pushvalue(L, -1);
                RawSetField(L, -3, parts[i]);
            }
            lua_remove(L, -2);
        }
        lua_insert(L, -2);
        RawSetField(L, -2, parts[^1]);
        lua_pop(L, 1);
    }

    // ---- loader ----

    private Func<string, byte[]?>? _readFile;
    private Action<string>? _moduleLoaded;
    private Func<string, string>? _describeSearch;

    /// <summary>
    /// Installs the file reader behind <c>require</c> and file loads. <c>require("a.B")</c> asks it for
    /// "a/b.lua"; when bytes come back the chunk (named "a.B") is compiled, <paramref name="moduleLoaded"/>
    /// runs with "a.B", and require runs the chunk. When it returns null, require goes on with the VM's
    /// other searchers. <paramref name="describeSearch"/> adds the places searched to "not found" errors.
    /// </summary>
    public void SetLoader(Func<string, byte[]?> readFile, Action<string>? moduleLoaded = null, Func<string, string>? describeSearch = null)
    {
        ThrowIfDisposed();
        _readFile = readFile;
        _moduleLoaded = moduleLoaded;
        _describeSearch = describeSearch;
        int top = lua_gettop(L);
        RawGetField(L, LUA_GLOBALSINDEX, "package");
        RawGetField(L, -1, "loaders");
        if (!_searcherInstalled)
        {
            // insert at position 2: after package.preload, before the path searchers
            int n = (int)lua_objlen(L, -1);
            for (int i = n; i >= 2; i--)
            {
                lua_rawgeti(L, -1, i);
                lua_rawseti(L, -2, i + 1);
            }
            PushCallback(Searcher);
            lua_rawseti(L, -2, 2);
            _searcherInstalled = true;
        }
        lua_settop(L, top);
    }

    private bool _searcherInstalled;

    /// <summary>"ui.Login" -> "ui/login.lua".</summary>
    public static string ModuleFileName(string moduleName) => moduleName.ToLowerInvariant().Replace('.', '/') + ".lua";

    private string DescribeSearch(string fileName) => _describeSearch?.Invoke(fileName) ?? "";

    private int Searcher(IntPtr l)
    {
        string name = ToStr(l, 1) ?? "";
        var bytes = _readFile?.Invoke(ModuleFileName(name));
        if (bytes is null)
        {
            var where = DescribeSearch(ModuleFileName(name));
            PushString(l, where.Length > 0 ? where : $"\n\tno file '{ModuleFileName(name)}' in the script loader");
            return 1;
        }
        var chunkName = Encoding.UTF8.GetBytes(ChunkName(name) + "\0");
        int status;
        fixed (byte* b = bytes)
        fixed (byte* n = chunkName)
            status = luaL_loadbuffer(l, b, (UIntPtr)bytes.Length, n);
        if (status != 0)
            throw new LuaScriptError($"error loading module '{name}':\n\t{ErrorValueText(l, -1)}");
        _moduleLoaded?.Invoke(name.Replace('/', '.'));
        return 1;
    }

    // ---- references ----

    /// <summary>A reference whose C# side was collected; released on the next frame's clean-up.</summary>
    internal void EnqueueDeadReference(int reference) => _deadReferences.Enqueue(reference);

    /// <summary>Frees the registry slots of script references that C# no longer holds. Main thread only.</summary>
    public int ReleaseDeadReferences()
    {
        PivraEngine.EngineHost.AssertMainThread("LuaState.ReleaseDeadReferences");
        if (_disposed) return 0;
        int n = 0;
        while (_deadReferences.TryDequeue(out int r))
        {
            luaL_unref(L, LUA_REGISTRYINDEX, r);
            n++;
        }
        return n;
    }

    internal void Unref(int reference)
    {
        if (!_disposed) luaL_unref(L, LUA_REGISTRYINDEX, reference);
    }

    internal int PendingDeadReferences => _deadReferences.Count;

    /// <summary>Number of C# objects the VM currently holds.</summary>
    public int HeldObjectCount => Objects.Count;

    // ---- collection and close ----

    /// <summary>Releases dead references and runs a full collection of the VM.</summary>
    public void Collect()
    {
        ThrowIfDisposed();
        ReleaseDeadReferences();
        if (pivra_collect(L) != 0)
        {
            string msg = ErrorValueText(L, -1);
            lua_pop(L, 1);
            throw new LuaException("error in a finalizer during collection: " + msg);
        }
    }

    /// <summary>Memory in use by the VM, in kilobytes.</summary>
    public int MemoryKb => _disposed ? 0 : lua_gc(L, LUA_GCCOUNT, 0);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        lua_close(L);
        L = IntPtr.Zero;
        foreach (var id in _callbacks) CallbackTable.Remove(id);
        _callbacks.Clear();
        Objects.Clear();
        while (_deadReferences.TryDequeue(out _)) { }
    }

    internal void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);
}
