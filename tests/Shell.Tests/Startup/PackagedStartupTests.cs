/*
 * Packs content with the real package builder, starts the shell on the result and checks what the
 * Lua scripts did. Each test creates a ShellRun first, fills run.Package through PackerProcess,
 * and only then calls StartFrom, which steps the run until start-up has finished. The returned
 * LuaManager gives access to the VM, where the tests read globals or call into the scripts. Click
 * and PressEscape send input through the engine host, one frame at a time.
 */
using PivraEngine;

namespace GameShell.Tests;

/// <summary>Start-up on packages made by the package builder, with the scripts run by LuaJIT.</summary>
[Collection(ShellEngineCollection.Name)]
public sealed class PackagedStartupTests
{
    private const string Version = "3.0.0";

    /// <summary>
    /// The statement creates the GameShell table if it is absent, ahead of the types that are
    /// placed under that name.
    /// </summary>
    private static readonly ScriptExports HallExports = new ScriptExports()
        .Add(typeof(PivraEngine.Object)).Add(typeof(Component)).Add(typeof(GameObject)).Add(typeof(Transform))
        .Add(typeof(Application)).Add(typeof(PivraEngine.Debug)).Add(typeof(TextAsset))
        .Add(typeof(PivraEngine.UI.Text)).Add(typeof(PivraEngine.UI.Button)).Add(typeof(PivraEngine.UI.EngineEvent))
        .AddStatement("GameShell = GameShell or {}")
        .AddPrefixed(typeof(SoundManager), "GameShell.SoundManager")
        .AddPrefixed(typeof(ResourceManager), "GameShell.ResourceManager")
        .AddPrefixed(typeof(GameManager), "GameShell.GameManager")
        .AddPrefixed(typeof(NotificationToLua), "NotificationToLua", NotificationToLua.CallableTypes)
        // the hall hooks its clicks through the pointer helpers
        .AddPlain(typeof(PivraToolkit.PointerEventListener), "PointerEventListener")
        .AddExtensions(PivraToolkit.ManualWrap.Register);

    private static LuaManager StartFrom(ShellRun run)
    {
        // LuaManager.Exports is static, so the old value is put back in the finally block even
        // when start-up fails or does not finish; other tests would otherwise run with this list.
        var previous = LuaManager.Exports;
        LuaManager.Exports = HallExports;
        try
        {
            var host = Main.Inst!.gameObject.AddComponent<LuaManager>();
            GameManager.Start();
            run.RunUntil(() => GameManager.Progress.Finished, "start-up");
            return host;
        }
        finally
        {
            LuaManager.Exports = previous;
        }
    }

    [Fact]
    public void A_built_package_is_released_and_its_entry_script_runs()
    {
        using var run = new ShellRun(Version);
        var content = Path.Combine(run.Root, "content");
        PackageFolder.WriteText(content, "ChannelId.txt", "test-channel");
        // The global "order" records the calls: Init starts it from nil, Start appends, so "init
        // start" shows that each ran once and in this order. A second Init would give "init init
        // start". Start also loads from the test_ui bundle, which shows that assets are reachable
        // by then.
        PackageFolder.WriteText(Path.Combine(content, "hall", "test_lua"), "Main.lua", """
            local Main = {}
            function Main.Init() order = (order or "") .. "init " end
            function Main.Start()
                order = order .. "start"
                local title = GameShell.ResourceManager.LoadAsset("test_ui", "title")
                titleText = title and title.text
            end
            return Main
            """);
        PackageFolder.WriteText(Path.Combine(content, "hall", "test_ui"), "title.txt", "Pivra");
        PackageFolder.WriteText(content, "package.json", """{ "bundles": { "hall/test_lua": { "baseScript": true } } }""");
        PackerProcess.Pack(content, run.Package);

        var host = StartFrom(run);

        Assert.True(LuaManager.isStartOk);
        Assert.Equal("init start", host.lua!["order"]);
        Assert.Equal("Pivra", host.lua!["titleText"]);
        // These two files in the data folder show that the package was released there and stamped
        // with the build time.
        Assert.Equal("test-channel", File.ReadAllText(Util.dataPath + "ChannelId.txt"));
        Assert.Equal(ResBuildTime.BuildTime, File.ReadAllText(Util.dataPath + "buildtime.txt"));
        Assert.DoesNotContain(run.Log, l => l.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void The_hall_content_shows_its_first_screen_and_answers_the_back_key()
    {
        using var run = new ShellRun(Version);
        PackerProcess.Pack(Path.Combine(PackerProcess.RepositoryRoot(), "content"), run.Package);

        var host = StartFrom(run);

        Assert.True(LuaManager.isStartOk);
        var screen = GameObject.Find("HallMain");
        Assert.NotNull(screen);
        Assert.NotNull(screen!.transform.Find("Canvas/Title"));
        Assert.NotNull(screen.transform.Find("Canvas/Enter"));
        Assert.NotNull(screen.transform.Find("Canvas/Label"));
        // The third value of State is the one to follow: it is false here and true after the first
        // back key.
        Assert.Equal(new object?[] { true, "欢迎来到 Pivra 游戏大厅", false }, host.lua!.DoString("return require('Main').State()"));
        var label = screen.transform.Find("Canvas/Label")!.GetComponent<PivraEngine.UI.Text>()!;
        Assert.Equal("欢迎来到 Pivra 游戏大厅", label.text);

        // The label after the click ends in "(1)", so a click handled twice or not at all would
        // show.
        Click(run, screen.transform.Find("Canvas/Enter")!);
        Assert.Equal("登录与游戏列表即将开放 (1)", label.text);

        PressEscape(run);
        Assert.Equal(new object?[] { true, "再按一次返回键退出游戏", true }, host.lua!.DoString("return require('Main').State()"));
        // The first back key only changes the message; the second one asks the host to quit.
        Assert.False(run.Host.QuitRequested);
        PressEscape(run);
        Assert.True(run.Host.QuitRequested);
    }

    /// <summary>A mouse click on the middle of a UI element through the engine's input layer (the hall's canvas draws in screen pixels).</summary>
    private static void Click(ShellRun run, Transform element)
    {
        // Clicks need an event system, so one is made if the content brought none.
        if (PivraEngine.EventSystems.EventSystem.current is null) new GameObject("EventSystem").AddComponent<PivraEngine.EventSystems.EventSystem>();
        // a frame lays the canvas out
        run.Host.Step(1f / 30f);
        var corners = new Vector3[4];
        ((RectTransform)element).GetWorldCorners(corners);
        // Corners 0 and 2 lie diagonally opposite, so their mean is the middle: (100, 50) and
        // (300, 90) give (200, 70).
        var at = new Vector2((corners[0].x + corners[2].x) / 2f, (corners[0].y + corners[2].y) / 2f);
        // The pointer first arrives without a press state, then presses, then releases. Each
        // report gets its own frame, so that the engine handles them as separate steps.
        foreach (var pressed in new bool?[] { null, true, false })
        {
            run.Host.Input.ReportPointer(0, at, pressed);
            run.Host.Step(1f / 30f);
        }
    }

    private static void PressEscape(ShellRun run)
    {
        // Press and release take a frame each, so calling this twice gives two distinct key
        // presses.
        run.Host.Input.ReportKey(KeyCode.Escape, true);
        run.Host.Step(1f / 30f);
        run.Host.Input.ReportKey(KeyCode.Escape, false);
        run.Host.Step(1f / 30f);
    }
}
