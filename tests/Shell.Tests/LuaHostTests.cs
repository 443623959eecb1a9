/*
 * Runs the Lua host inside the shell: start-up from the Main script, the per-frame events,
 * require, exported types, script hooks and calls from C# into Lua. StartHost sets the exports,
 * creates the entry component with its host and adds a hall bundle; the test then calls InitStart
 * itself and works with host.lua. Exports, LuaLoader.inst, LuaManager.isStartOk and the
 * notification hooks are static, so the order of these steps matters and the tests stay in one
 * collection.
 */
using PivraEngine;
using PivraLua;

namespace GameShell.Tests;

[Collection(ShellEngineCollection.Name)]
public sealed class LuaHostTests : ShellTest
{
    /// <summary>
    /// Start appends to the global that Init creates, so "init start" can only come from Init
    /// running before Start. The frames counter grows by one for each UpdateBeat event.
    /// </summary>
    private const string CountingMain = """
        local M = {}
        function M.Init() order = 'init' end
        function M.Start()
          order = order .. ' start'
          frames = 0
          UpdateBeat:Add(function() frames = frames + 1 end)
        end
        return M
        """;

    /// <summary>
    /// A small export set that still covers the kinds the tests use. The statement keeps a
    /// GameShell table that already exists and creates one only when it is absent.
    /// </summary>
    private static ScriptExports SmallExports() => new ScriptExports()
        .Add(typeof(Application))
        .AddPlain(typeof(Util), "GameShell.Util")
        .AddStatement("GameShell = GameShell or {}")
        .AddPrefixed(typeof(AppConst), "GameShell.AppConst")
        .AddPrefixed(typeof(NotificationToLua), "NotificationToLua", NotificationToLua.CallableTypes)
        .AddPlain(typeof(AppInfo), "AppInfo");

    /// <summary>
    /// Prepares a host but does not start it: InitStart is left to the caller, which may first add
    /// more bundles or expect the start to fail. With exports null, SmallExports is used.
    /// </summary>
    private (Main Main, LuaManager Host) StartHost(ScriptExports? exports = null, params (string Path, string Source)[] hallScripts)
    {
        // The static exports are set before Entry() creates the host that will use them.
        LuaManager.Exports = exports ?? SmallExports();
        var main = Entry(withLuaHost: true);
        LuaLoader.inst.AddSearchBundle("hall_lua", ScriptBundles.Hall(hallScripts), false);
        var host = LuaManager.inst!;
        return (main, host);
    }

    [Fact]
    public void InitStart_runs_the_entry_script_adds_the_looper_and_drives_the_per_frame_events()
    {
        var (main, host) = StartHost(null, ("main.bytes", CountingMain));
        // Creating the host and adding its scripts is not enough to count as started.
        Assert.False(LuaManager.isStartOk);

        host.InitStart();

        Assert.True(LuaManager.isStartOk);
        Assert.Equal("init start", host.lua!["order"]);
        var looper = main.GetComponent<LuaLooper>();
        Assert.Same(looper, host.loop);
        Assert.Same(host.lua, looper!.luaState);
        Step(3);
        // Lua numbers arrive in C# as doubles, so the expected value is 3.0 and not the integer 3.
        Assert.Equal(3.0, host.lua["frames"]);

        // A second InitStart has to do nothing. Init would rebuild the same order text, so the
        // telling checks are the single looper and the count going on from 3 to 4: running Start
        // again would set frames back to 0.
        host.InitStart();
        Assert.Equal("init start", host.lua["order"]);
        Assert.Single(main.GetComponents<LuaLooper>());
        Step();
        Assert.Equal(4.0, host.lua["frames"]);
    }

    /// <summary>
    /// Each row holds a label, the hall scripts and a piece of the expected message. The rows fail
    /// at successive stages: finding Main, compiling it, using its result and running Start. In the
    /// last row Main yields 42, and looking up a function in a number raises the index error.
    /// </summary>
    public static TheoryData<string, (string, string)[], string> BrokenStarts => new()
    {
        { "no Main script", [], "module 'Main' not found" },
        { "Main does not compile", [("main.bytes", "return {")], "error loading module 'Main'" },
        { "Main.Start raises", [("main.bytes", "return { Init = function() end, Start = function() error('start broke') end }")], "start broke" },
        { "Main returns no table", [("main.bytes", "return 42")], "attempt to index" },
    };

    [Theory]
    [MemberData(nameof(BrokenStarts))]
    public void An_error_in_the_entry_chunk_leaves_the_host_not_started(string what, (string, string)[] scripts, string error)
    {
        var (main, host) = StartHost(null, scripts);

        // InitStart lets the Lua error through to its caller; the checks below cover the state it
        // leaves behind.
        var e = Assert.Throws<LuaException>(host.InitStart);

        Assert.Contains(error, e.Message);
        Assert.False(LuaManager.isStartOk, what);
        Assert.Null(main.GetComponent<LuaLooper>());
        // A full press and release of Escape would call OnMenuBack in a started shell. With
        // isStartOk still false the count has to stay 0.
        var backs = 0;
        NotificationToLua.OnMenuBack = () => backs++;
        Host.Input.ReportKey(KeyCode.Escape, true);
        Step();
        Host.Input.ReportKey(KeyCode.Escape, false);
        Step(2);
        Assert.Equal(0, backs);
    }

    [Fact]
    public void A_missing_base_script_names_the_file_and_the_places_searched()
    {
        LuaManager.Exports = SmallExports();
        var main = Entry(withLuaHost: true);
        // This bundle holds main.bytes alone, so pivrabase.lua can be found nowhere.
        LuaLoader.inst.AddSearchBundle("hall_lua", ScriptBundles.Make("assets/lua/hall_lua/", ("main.bytes", CountingMain)), false);
        // The folder need not exist: it gives the error message a searched place to name.
        LuaLoader.inst.AddSearchPath("/nowhere");

        var e = Assert.Throws<LuaException>(LuaManager.inst!.InitStart);

        Assert.StartsWith("cannot open pivrabase.lua: No such file or directory\n\tno file '/nowhere/pivrabase.lua'", e.Message);
        Assert.False(LuaManager.isStartOk);
        Assert.Null(main.GetComponent<LuaLooper>());
    }

    /// <summary>
    /// Both hook functions note whether ran already holds the script's name. The scripts set that
    /// entry as their first act, so "before" proves that the hook was called ahead of the script's
    /// own code.
    /// </summary>
    [Fact]
    public void Require_reads_the_lower_cased_key_and_calls_the_hook_of_the_scripts_origin_before_running_them()
    {
        var (_, host) = StartHost(null,
            ("main.bytes", CountingMain),
            ("hooks.bytes", """
                hooks = {}
                function _vLualoadedFinish(name) hooks[#hooks + 1] = 'hall ' .. name .. (ran[name] and ' after' or ' before') end
                function _vModuleLualoadedFinish(name) hooks[#hooks + 1] = 'module ' .. name .. (ran[name] and ' after' or ' before') end
                ran = {}
                """),
            ("ui/login.bytes", "ran['ui.Login'] = true return 'hall login'"),
            ("shared.bytes", "ran['Shared'] = true return 'hall shared'"));
        // shared.bytes is in both bundles. The hall copy must win, and with it the hall hook,
        // which is why "hall Shared before" is expected below.
        LuaLoader.inst.AddSearchBundle("fish_lua", ScriptBundles.Make("assets/fish/fish_lua/",
            ("fish/play.bytes", "ran['fish.Play'] = true return 'module play'"),
            ("shared.bytes", "return 'module shared'")), true);
        host.InitStart();

        // hooks is required first because it defines the two hook functions and the ran table. Its
        // own load leaves no entry, since the functions do not exist until it has run.
        var results = host.lua!.DoString("require('hooks') return require('ui.Login'), require('fish.Play'), require('Shared')");

        Assert.Equal(["hall login", "module play", "hall shared"], results);
        var hooks = host.lua.GetTable("hooks")!;
        // Lua arrays count from 1, hence the range that starts at 1. The hooks receive the name as
        // passed to require, capitals included, although the file keys are lower case.
        Assert.Equal(["hall ui.Login before", "module fish.Play before", "hall Shared before"],
            Enumerable.Range(1, hooks.Length).Select(i => hooks[i]));
    }

    [Fact]
    public void A_module_that_no_loader_finds_fails_with_the_VMs_own_error()
    {
        var (_, host) = StartHost(null, ("main.bytes", CountingMain));
        host.InitStart();

        var e = Assert.Throws<LuaException>(() => host.lua!.DoString("require('not.there')"));

        Assert.Contains("module 'not.there' not found", e.Message);
        // The dots of the module name become slashes in the searched file name: not.there is
        // looked for as not/there.lua.
        Assert.Contains("not/there.lua", e.Message);
    }

    [Fact]
    public void Scripts_read_and_write_the_configuration()
    {
        var (_, host) = StartHost(null, ("main.bytes", CountingMain));
        host.InitStart();
        var vm = host.lua!;

        // Reset comes after the module name is set so that GamePath is built from "niuniu", and
        // DebugMode is set after Reset so that the reset cannot overwrite it.
        vm.DoString("AppInfo.moduleName = 'niuniu' GameShell.AppConst.Reset() GameShell.AppConst.DebugMode = true");

        Assert.Equal("niuniu", AppInfo.moduleName);
        Assert.EndsWith("/_Game/niuniu", AppConst.GamePath);
        Assert.True(AppConst.DebugMode);
        Assert.Equal(AppInfo.buildVersion, vm.DoString("return AppInfo.buildVersion")[0]);
        Assert.Equal(AppInfo.version, vm.DoString("return AppInfo.version")[0]);
        Assert.NotNull(vm.DoString("return GameShell.AppConst.New()")[0]);
    }

    [Fact]
    public void Script_functions_set_as_hooks_are_called_by_the_shell()
    {
        var (_, host) = StartHost(null, ("main.bytes", CountingMain));
        host.InitStart();
        // Covers both ways for a script to set a hook: assigning a bare function, and wrapping it
        // in the exported delegate type first.
        host.lua!.DoString("""
            NotificationToLua.OnPause = function() paused = true end
            NotificationToLua.OnResume = NotificationToLua.DelegateOnResume(function() resumed = true end)
            NotificationToLua.OnMenuBack = function() backs = (backs or 0) + 1 end
            """);

        // The pause is stepped through before it is lifted, so that the resume is a change of
        // state of its own.
        Host.SetApplicationPause(true);
        Step();
        Host.SetApplicationPause(false);
        Host.Input.ReportKey(KeyCode.Escape, true);
        Step();
        Host.Input.ReportKey(KeyCode.Escape, false);
        Step(2);

        Assert.Equal(true, host.lua["paused"]);
        Assert.Equal(true, host.lua["resumed"]);
        // Exactly one call for one press and release, although more frames follow the release.
        Assert.Equal(1.0, host.lua["backs"]);
    }

    [Fact]
    public void Functions_and_tables_are_found_by_dotted_name_and_anything_else_calls_nothing()
    {
        var (_, host) = StartHost(null, ("main.bytes", CountingMain));
        host.InitStart();
        host.lua!.DoString("calls = 0 notAFunction = 5 T = { f = function(a, b) calls = calls + 1 return a + b, a * b end }");

        // Both results of the Lua function come back, in order: 3 + 4 = 7 and 3 * 4 = 12.
        Assert.Equal([7.0, 12.0], LuaManager.CallFunction("T.f", 3, 4));
        Assert.Equal([7.0, 12.0], Util.CallMethod("T", "f", 3, 4));
        Assert.Null(LuaManager.CallFunction("notAFunction"));
        Assert.Null(Util.CallMethod("_G", "missing"));
        // T.nothing is nil, so the path breaks off before its last part; the lookup answers null
        // instead of raising an error.
        Assert.Null(LuaManager.GetFunction("T.nothing.deeper"));
        Assert.NotNull(LuaManager.GetTable("T"));
        Assert.Null(LuaManager.GetTable("notAFunction"));
        // Just the two calls of T.f above were made; the failed lookups ran no script.
        Assert.Equal(2.0, host.lua["calls"]);

        // Closing drops the VM. Static lookups and calls must then answer null, and LuaGC must
        // return without throwing, because callers may still reach them after the host has closed.
        host.Close();
        Assert.Null(LuaManager.GetFunction("T.f"));
        Assert.Null(Util.CallMethod("T", "f", 1, 2));
        Assert.Null(host.lua);
        host.LuaGC();
    }

    [Fact]
    public void Script_routines_run_on_the_entry_component()
    {
        var (main, host) = StartHost(null, ("main.bytes", CountingMain));
        host.InitStart();
        // The routine waits two frames before it sets stepped, so the three steps below are enough
        // to see it finish.
        host.lua!.DoString("coroutine.start(function() coroutine.step(2) stepped = true end)");

        Step(3);

        Assert.Equal(true, host.lua["stepped"]);
        Assert.Same(main, Main.Inst);
    }
}
