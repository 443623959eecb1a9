using PivraEngine;
using PivraLua;

namespace GameShell;

/// <summary>
/// The Lua host: owns the one VM, registers the exported classes when it is created, and starts
/// the scripts when <see cref="InitStart"/> is called.
/// </summary>
public class LuaManager : MonoBehaviour
{
    public const string EntryChunk = "local Main = require('Main') Main.Init() Main.Start()";
    private const string EntryChunkName = "=[entry]";

    public static LuaManager? inst;

    /// <summary>True once the entry script has run and the per-frame looper is in place.</summary>
    public static bool isStartOk;

    /// <summary>What the host registers with its VM; the composition root sets it before the host is created.</summary>
    public static ScriptExports Exports { get; set; } = new();

    /// <summary>No host, not started, an empty export list. Part of <see cref="ShellState.Reset"/>.</summary>
    internal static void ResetState()
    {
        inst = null;
        isStartOk = false;
        Exports = new ScriptExports();
    }

    public LuaState? lua;

    public LuaLooper? loop;

    /// <summary>The module script folder added in folder mode, so that it can be removed again.</summary>
    public string? lastGameLuaPath;

    private LuaLoader? _loader;
    private bool _lastReadWasModule;

    protected override void Awake()
    {
        inst = this;
        isStartOk = false;
        _loader = LuaLoader.inst;
        lua = new LuaState();
        lua.OpenModules();
        lua.RegisterAll(Exports.Registrations.Select(r => (r.Type, (string?)r.ScriptName)));
        foreach (var addMembers in Exports.Extensions) addMembers(lua);
        lua.SetLoader(ReadForScripts, ModuleLoaded, _loader.DescribeSearch);
    }

    private byte[]? ReadForScripts(string fileName) => _loader!.ReadFile(fileName, out _lastReadWasModule);

    // runs after require has compiled a chunk and before it runs it
    private void ModuleLoaded(string moduleName) =>
        Util.CallMethod("_G", _lastReadWasModule ? "_vModuleLualoadedFinish" : "_vLualoadedFinish", moduleName);

    /// <summary>Starts the VM and runs the entry script. A failing step throws; the host then stays
    /// not started (<see cref="isStartOk"/> false, no looper). Once started, a second call does nothing.</summary>
    public void InitStart()
    {
        if (isStartOk)
        {
            Util.LogWarning("LuaManager: the scripts have already started");
            return;
        }
        var vm = lua ?? throw new InvalidOperationException("the Lua host has no VM");
        var entry = Main.Inst ?? throw new InvalidOperationException("the Lua host starts on the entry component, and there is none");
        ScriptRoutines.Bind(vm, entry);
        InitLuaPath();
        vm.DoString(Exports.AliasScript(), ScriptExports.AliasChunkName);
        vm.RunBaseScript(fromLoader: true);
        vm.DoString(EntryChunk, EntryChunkName);
        loop = entry.AddComponent<LuaLooper>();
        loop.luaState = vm;
        isStartOk = true;
    }

    private void InitLuaPath()
    {
        if (_loader!.beZip) return;
        AddLuaPath(AppConst.ClientLuaRoot);
        // the folders searched before the hall's (the base script's, a content folder's modules') are
        // searched by the VM's path searcher too, with the case of the name as written
        var vm = lua!;
        foreach (var folder in _loader.searchPaths.ToArray())
        {
            var path = folder.TrimEnd('/') + "/?.lua";
            var current = vm["package.path"] as string ?? "";
            if (!current.Split(';').Contains(path)) vm["package.path"] = current + ";" + path;
        }
    }

    /// <summary>In folder mode, switches the module script folder to the current <see cref="AppConst.GamePath"/>.</summary>
    public void InitGameLuaPath()
    {
        if (_loader!.beZip) return;
        if (lastGameLuaPath is not null)
        {
            _loader.RemoveSearchPath(lastGameLuaPath);
            lastGameLuaPath = null;
        }
        if (!Directory.Exists(AppConst.GamePath)) return;
        lastGameLuaPath = AppConst.GamePath + "/Script";
        AddLuaPath(lastGameLuaPath);
    }

    private void AddLuaPath(string path)
    {
        if (!Directory.Exists(path)) throw new LuaException($"Lua config path not exists: {path}");
        if (!Path.IsPathFullyQualified(path)) throw new LuaException(path + " is not a full path");
        if (!_loader!.AddSearchPath(path, false)) return;
        var vm = lua!;
        vm["package.path"] = string.Format("{0};{1}/?.lua", vm["package.path"], path);
    }

    /// <summary>Loads and runs a script through the loader.</summary>
    public object?[] DoFile(string filename) =>
        (lua ?? throw new InvalidOperationException("the Lua host has no VM")).DoFile(filename);

    private static LuaState? LiveState => inst is { lua: { IsDisposed: false } vm } ? vm : null;

    /// <summary>The script function of that dotted name, or none (also when the host or its VM is gone).</summary>
    public static LuaFunction? GetFunction(string func) => LiveState?.GetFunction(func);

    /// <summary>The script table of that dotted name, or none.</summary>
    public static LuaTable? GetTable(string tableName) => LiveState?.GetTable(tableName);

    /// <summary>Calls the script function of that name with the arguments; none when there is no such function.</summary>
    public static object?[]? CallFunction(string funcName, params object?[]? args)
    {
        using var fn = GetFunction(funcName);
        return fn?.Call(args);
    }

    /// <summary>A full collection of the VM.</summary>
    public void LuaGC()
    {
        if (lua is { IsDisposed: false } vm) vm.Collect();
    }

    /// <summary>Destroys the looper and disposes of the VM.</summary>
    public void Close()
    {
        if (loop is not null && !loop.IsDestroyed) Destroy(loop);
        loop = null;
        lua?.Dispose();
        lua = null;
    }

    protected override void OnDestroy()
    {
        Close();
        if (inst == this) inst = null;
    }
}
