using System.Net;
using System.Net.Sockets;
using Pivra;
using PivraEngine;
using Xunit.Abstractions;

namespace GameShell.Tests.LiveReload;

/// <summary>Live reload of a scripts folder on a headless engine, the way the program runs it with
/// --scripts: the start scene, the same start-up, the program's export list.</summary>
[Collection(ShellEngineCollection.Name)]
public sealed class LiveReloadTests : ShellTest
{
    // Everything a game's scripts hold on to: objects in the scene and kept across scenes, widgets
    // with script listeners, a routine, tweens with script callbacks, a per-frame function, a shell
    // hook and a connection.
    private const string BusyMain = """
        local E, UI = PivraEngine, PivraEngine.UI
        local Main = {}
        function Main.Init() end
        function Main.Start()
          local canvas = E.GameObject.New('Canvas')
          canvas:AddComponent(E.Canvas)
          E.Object.DontDestroyOnLoad(canvas)
          for i = 1, 20 do
            local go = E.GameObject.New('Tile' .. i)
            go:AddComponent(E.RectTransform):SetParent(canvas.transform, false)
            go:AddComponent(UI.Image)
            go:AddComponent(UI.Button).onClick:AddListener(function() clicked = i end)
          end
          E.GameObject.New('Loose'):AddComponent(E.AudioSource)
          coroutine.start(function() while true do coroutine.wait(0.05) end end)
          DoTween.To(canvas, 0, 1000, 30, function(v) counted = v end):Loop(-1)
          DoTween.LocalMoveTo(canvas, E.Vector3.New(5, 0, 0), 30):OnComplete(function() moved = true end)
          UpdateBeat:Add(function() frames = (frames or 0) + 1 end)
          NotificationToLua.OnMenuBack = function() end
          local args = IO.LauncherArgs.New()
          args.ConnectionStr = Pivra.GameServer.ConnectionStr
          IO.Launcher.Start('dev', args, function() end)
          started = (started or 0) + 1
        end
        return Main
        """;

    private readonly ITestOutputHelper _output;

    public LiveReloadTests(ITestOutputHelper output) => _output = output;

    private string Scripts => Path.Combine(Root, "scripts");

    private Pivra.LiveReload Start(string main)
    {
        WriteFile("scripts/Main.lua", main);
        Main.StartUp = GameManager.Start;
        var reload = new Pivra.LiveReload(Host, Scripts);
        StartScene.Register();
        PivraEngine.SceneManager.LoadScene(StartScene.Name);
        Assert.True(Host.RunUntil(() => LuaManager.isStartOk, Frame), "the scripts did not start: " + string.Join("\n", Log.Errors));
        return reload;
    }

    private static int SceneObjects() =>
        PivraEngine.Object.FindObjectsOfType<GameObject>().Length + PivraEngine.Object.FindObjectsOfType<Component>().Length;

    /// <summary>The managed heap once the closed VMs are gone. A VM is released once the last events of
    /// its connections (their closes, delivered through the pump) have been dropped, so frames run until then.</summary>
    private long HeapOnceReleased(List<WeakReference> closedVms)
    {
        Assert.True(Host.RunUntil(() =>
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            return closedVms.All(vm => !vm.IsAlive);
        }, Frame, TimeSpan.FromSeconds(20)), $"{closedVms.Count(vm => vm.IsAlive)} of {closedVms.Count} closed VMs are still reachable");
        // compacting, so that the figure is what is alive and not what a collection left in place
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: false);
    }

    // apart, so that no local of the test keeps the VM alive
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference Vm() => new(LuaManager.inst!.lua!);

    [Fact]
    public void Fifty_reloads_leave_the_scene_object_count_and_the_managed_heap_flat()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        GameServer.ConnectionStr = "127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port;
        using var reload = Start(BusyMain);
        var firstCount = SceneObjects();
        var oldVms = new List<WeakReference>();
        long heapAtTen = 0, heapAtFifty = 0;

        for (var i = 1; i <= 50; i++)
        {
            oldVms.Add(Vm());
            reload.Reload("Main.lua");
            Assert.True(Host.RunUntil(() => reload.Reloads == i, Frame), $"reload {i} did not finish");
            Assert.True(LuaManager.isStartOk, $"reload {i}: " + string.Join("\n", Log.Errors));
            Assert.Equal(1.0, LuaManager.inst!.lua!["started"]);
            Assert.Equal(firstCount, SceneObjects());
            Assert.Empty(Log.Errors);
            // the test's own record of the log would grow with every reload
            Log.Clear();
            // at a person's pace: the closed VM is gone before the next save
            var heap = HeapOnceReleased(oldVms);
            if (i == 10) heapAtTen = heap;
            if (i == 50) heapAtFifty = heap;
        }
        var growth = heapAtFifty - heapAtTen;
        _output.WriteLine($"managed heap after reload 10: {heapAtTen} bytes, after reload 50: {heapAtFifty} bytes");

        // a VM with the program's exports holds about 2 MB of managed objects, so even one of them kept
        // per reload would pass this many times over; a flat heap grows by some kilobytes of warmed caches
        Assert.True(growth < 1_000_000, $"the managed heap grew by {growth} bytes over 40 reloads");
        Assert.Empty(Log.Errors);
    }

    private const string CountingMain = """
        local Main = {}
        function Main.Init() end
        function Main.Start() version = VERSION PivraEngine.GameObject.New('Screen ' .. VERSION) end
        return Main
        """;

    private static string Counting(string version) => CountingMain.Replace("VERSION", version);

    private int LinesOf(string fragment) => Log.Lines(LogType.Log).Count(l => l.Contains(fragment, StringComparison.Ordinal));

    /// <summary>Steps frames of engine time until the reload count reaches <paramref name="reloads"/>; the
    /// engine time it took.</summary>
    private float SecondsUntil(Pivra.LiveReload reload, int reloads)
    {
        var start = Time.realtimeSinceStartup;
        Assert.True(Host.RunUntil(() => reload.Reloads == reloads, Frame), "no reload " + reloads);
        return Time.realtimeSinceStartup - start;
    }

    [Fact]
    public void Saving_a_script_reloads_within_a_second_and_a_broken_save_leaves_the_program_running()
    {
        using var reload = Start(Counting("'one'"));
        var results = new List<bool>();
        reload.Reloaded += results.Add;

        WriteFile("scripts/Main.lua", Counting("'two'"));
        Assert.True(SecondsUntil(reload, 1) < 1f);
        Assert.Equal("two", LuaManager.inst!.lua!["version"]);
        Assert.Equal(1, LinesOf("LiveReload: Main.lua changed"));
        Assert.NotNull(GameObject.Find("Screen two"));
        Assert.Null(GameObject.Find("Screen one"));

        WriteFile("scripts/Main.lua", "local Main = {");
        SecondsUntil(reload, 2);
        Assert.False(LuaManager.isStartOk);
        Assert.Contains(Log.Errors, e => e.Contains("scripts/Main.lua", StringComparison.Ordinal));
        Assert.Null(GameObject.Find("Screen two"));

        // a new file in a subfolder counts too
        WriteFile("scripts/ui/Panel.lua", "return {}");
        SecondsUntil(reload, 3);
        Assert.Equal(1, LinesOf("LiveReload: ui/Panel.lua changed"));

        WriteFile("scripts/Main.lua", Counting("'three'"));
        SecondsUntil(reload, 4);
        Assert.True(LuaManager.isStartOk);
        Assert.Equal("three", LuaManager.inst!.lua!["version"]);
        Assert.Equal([true, false, false, true], results);
        Assert.Equal(4, LinesOf("LiveReload: "));

        // nothing changed: no reload however long it runs
        Step(90);
        Assert.Equal(4, reload.Reloads);
    }

    [Fact]
    public void With_a_package_every_reload_runs_the_start_up_again_and_leaves_one_copy_of_each_bundle()
    {
        var content = Path.Combine(Root, "content");
        PackageFolder.WriteText(content, "ChannelId.txt", "reload-channel");
        PackageFolder.WriteText(Path.Combine(content, "hall", "reload_ui"), "title.txt", "from the package");
        // the package's own hall, which the scripts folder stands in for
        PackageFolder.WriteText(Path.Combine(content, "hall", "reload_lua"), "Main.lua",
            "return { Init = function() end, Start = function() titleText = 'the packaged hall' end }");
        PackageFolder.WriteText(content, "package.json", """{ "bundles": { "hall/reload_lua": { "baseScript": true } } }""");
        PackerProcess.Pack(content, Path.Combine(Root, "package"));
        using var reload = Start("""
            local Main = {}
            function Main.Init() end
            function Main.Start()
              local title = GameShell.ResourceManager.LoadAsset('reload_ui', 'title')
              titleText = title and title.text
            end
            return Main
            """);
        Assert.Equal("from the package", LuaManager.inst!.lua!["titleText"]);
        // the start-up screen goes, with the font bundle it showed its text in, once start-up is over
        Step(2);
        var bundles = AssetBundle.GetAllLoadedAssetBundles().Length;
        Assert.True(bundles > 0);

        for (var i = 1; i <= 3; i++)
        {
            WriteFile("scripts/Main.lua", File.ReadAllText(Path.Combine(Scripts, "Main.lua")) + "\n-- save " + i);
            SecondsUntil(reload, i);
            Assert.True(GameManager.Progress.Finished);
            Assert.Equal("from the package", LuaManager.inst!.lua!["titleText"]);
            Assert.Equal(bundles, AssetBundle.GetAllLoadedAssetBundles().Length);
        }
        Assert.Empty(Log.Errors);
    }

    // A module that opts in to the hot swap: its state in locals and a table, a scene object, a
    // function called each frame through UpdateBeat, one through a routine's closure, one through a
    // local table of handlers, one through its table.
    private const string KeptModule = """
        -- reload: keep
        local Counter = {}
        local state = { ticks = 0 }
        local function tick() state.ticks = state.ticks + 1 ran = 'VERSION' end
        local function wait() routineRan = 'VERSION' end
        local handlers = {}
        function handlers.frame() handled = 'VERSION' end
        function Counter.Start()
          state.screen = PivraEngine.GameObject.New('Kept screen')
          UpdateBeat:Add(tick)
          UpdateBeat:Add(function() handlers.frame() end)
          coroutine.start(function() while true do coroutine.wait(0) wait() end end)
        end
        function Counter.Name() return 'VERSION' end
        function Counter.Ticks() return state.ticks end
        function Counter.Screen() return state.screen end
        return Counter
        """;

    private const string KeptMain = """
        local Counter = require('counter')
        local Main = {}
        function Main.Init() end
        function Main.Start() Counter.Start() end
        return Main
        """;

    private static double Ticks() => (double)LuaManager.inst!.lua!.CallFunction("package.loaded.counter.Ticks")![0]!;

    [Fact]
    public void A_module_marked_keep_is_swapped_in_the_running_vm_its_state_kept_and_its_new_functions_run_on_the_next_frame()
    {
        WriteFile("scripts/counter.lua", KeptModule.Replace("VERSION", "old"));
        using var reload = Start(KeptMain);
        Step(5);
        var vm = LuaManager.inst!.lua!;
        var ticksBefore = Ticks();
        Assert.True(ticksBefore >= 5);
        Assert.Equal("old", vm["ran"]);
        var screen = GameObject.Find("Kept screen");

        WriteFile("scripts/counter.lua", KeptModule.Replace("VERSION", "new"));
        Assert.True(Host.RunUntil(() => reload.Swaps == 1, Frame), "no swap");
        var ticksAtSwap = Ticks();
        Step();

        // the same VM, nothing started again, the counter goes on from where it was
        Assert.Equal(0, reload.Reloads);
        Assert.Same(vm, LuaManager.inst!.lua);
        Assert.Equal(ticksAtSwap + 1, Ticks());
        Assert.True(ticksAtSwap >= ticksBefore);
        // the new code runs: the UpdateBeat handler, the function a running routine's closure calls, the table's
        Assert.Equal("new", vm["ran"]);
        Assert.Equal("new", vm["routineRan"]);
        Assert.Equal("new", vm["handled"]);
        Assert.Equal("new", vm.CallFunction("package.loaded.counter.Name")![0]);
        // the scene object of the module's state is the one made before, and there is still one
        Assert.Same(screen, ((GameObject)vm.CallFunction("package.loaded.counter.Screen")![0]!));
        Assert.Single(PivraEngine.Object.FindObjectsOfType<GameObject>(), go => go.name == "Kept screen");
        Assert.Equal(1, LinesOf("LiveReload: counter.lua changed; swapped counter into the running Lua VM in "));
        Assert.Empty(Log.Errors);
    }

    [Theory]
    [InlineData("-- reload: keep\nlocal Counter = {", "counter.lua changed and could not be swapped")]
    [InlineData("-- reload: keep\nerror('no good')", "no good")]
    [InlineData("-- no marker\nreturn { Start = function() end, Ticks = function() return -1 end }", "LiveReload: counter.lua changed; the Lua VM was closed")]
    public void A_save_that_cannot_be_swapped_starts_the_scripts_again(string newModule, string logged)
    {
        WriteFile("scripts/counter.lua", KeptModule.Replace("VERSION", "old"));
        using var reload = Start(KeptMain);
        Step(3);

        WriteFile("scripts/counter.lua", newModule);
        SecondsUntil(reload, 1);

        Assert.Equal(0, reload.Swaps);
        Assert.Contains(Log.Lines(LogType.Log).Concat(Log.Lines(LogType.Warning)).Concat(Log.Errors), l => l.Contains(logged, StringComparison.Ordinal));
    }
}
