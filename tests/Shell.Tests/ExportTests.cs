/*
 * Checks the names .NET types get in the Lua VM, first as text and then inside a running host.
 * ScriptExports yields Registrations, pairing a type with the name it is registered under, and
 * AliasScript, the Lua lines that settle the names scripts use. A prefixed entry is registered
 * under a PivraGame_ name, which its alias lines copy to the plain name and then set to nil.
 * ScriptExportList.Build makes the program's own list, and the host tests put it in the static
 * LuaManager.Exports before Entry and InitStart bring up the VM.
 */
using Pivra;
using PivraEngine;
using PivraLua;

namespace GameShell.Tests;

[Collection(ShellEngineCollection.Name)]
public sealed class ExportTests : ShellTest
{
    [Fact]
    public void The_alias_script_puts_the_self_assignments_first_then_the_shell_lines_in_list_order()
    {
        // Add calls are mixed with the others on purpose: SpecialFolder is added fourth yet its
        // line comes second in the script, because Add entries are grouped ahead of the shell
        // lines. AddCallable contributes a registration but no line.
        var exports = new ScriptExports()
            .Add(typeof(Vector3))
            .AddPlain(typeof(Util), "GameShell.Util")
            .AddCallable(typeof(Action), "System.Action")
            .Add(typeof(Environment.SpecialFolder))
            .AddStatement("IO = IO or {}")
            .AddPrefixed(typeof(AppConst), "IO.AppConst", [typeof(NotificationToLua.DelegateOnPause)]);

        // ReplaceLineEndings keeps the expected text at \n whatever line endings the source was
        // checked out with; the blank last line stands for the final newline of the script.
        Assert.Equal("""
            PivraEngine.Vector3 = PivraEngine.Vector3
            System.Environment.SpecialFolder = System.Environment.SpecialFolder
            GameShell.Util = GameShell.Util
            IO = IO or {}
            IO.AppConst = IO.PivraGame_AppConst
            IO.PivraGame_AppConst = nil

            """.ReplaceLineEndings("\n"), exports.AliasScript());
        // Registrations keep call order and hold the registered name, so AppConst shows its prefix
        // here. The delegate passed along with it follows directly, named after its owner's
        // registered name and not the plain one.
        Assert.Equal(
            [(typeof(Vector3), "PivraEngine.Vector3"), (typeof(Util), "GameShell.Util"), (typeof(Action), "System.Action"),
             (typeof(Environment.SpecialFolder), "System.Environment.SpecialFolder"), (typeof(AppConst), "IO.PivraGame_AppConst"),
             (typeof(NotificationToLua.DelegateOnPause), "IO.PivraGame_AppConst.DelegateOnPause")],
            exports.Registrations);
    }

    [Theory]
    [InlineData("")]
    [InlineData("a b")]
    [InlineData("x = os.exit()")]
    [InlineData("IO..Launcher")]
    [InlineData("1st")]
    public void Names_that_are_not_dotted_script_names_are_refused(string name)
    {
        // Names are written into Lua source as they stand, so an empty part (IO..Launcher), a
        // leading digit or a whole statement has to be refused when added, by the plain and the
        // prefixed route alike.
        Assert.Throws<ArgumentException>(() => new ScriptExports().AddPlain(typeof(Util), name));
        Assert.Throws<ArgumentException>(() => new ScriptExports().AddPrefixed(typeof(Util), name));
    }

    [Fact]
    public void The_programs_shell_lines_follow_the_fixed_order_for_the_classes_that_exist()
    {
        var lines = ScriptExportList.Build().AliasScript().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Where the engine part ends and the shell part begins: one self-assignment line per type
        // in these three arrays. An entry there that produced no line, or two, would shift both
        // slices below.
        var selfAssignments = ScriptExportList.EngineTypes.Length + ScriptExportList.SystemTypes.Length
            + PivraToolkit.TweenExports.Enumerations.Length;

        // The backreference \1 demands the same dotted name on both sides, so an alias to another
        // name fails here.
        Assert.All(lines[..selfAssignments], l => Assert.Matches(@"^([\w.]+) = \1$", l));
        // An exact list: adding, dropping or moving a shell class means editing it. Plain classes
        // take one line and prefixed ones two, and "IO = IO or {}" keeps a table that already
        // exists.
        Assert.Equal([
            "GameShell.Util = GameShell.Util",
            "GameShell = GameShell or {}",
            "GameShell.SoundManager = GameShell.PivraGame_SoundManager",
            "GameShell.PivraGame_SoundManager = nil",
            "GameShell.ResourceManager = GameShell.PivraGame_ResourceManager",
            "GameShell.PivraGame_ResourceManager = nil",
            "GameShell.SceneManager = GameShell.PivraGame_SceneManager",
            "GameShell.PivraGame_SceneManager = nil",
            "GameShell.GameManager = GameShell.PivraGame_GameManager",
            "GameShell.PivraGame_GameManager = nil",
            "GameShell.AppConst = GameShell.PivraGame_AppConst",
            "GameShell.PivraGame_AppConst = nil",
            "TouchTriggerUtility = TouchTriggerUtility",
            "CollisionTriggerUtility = CollisionTriggerUtility",
            "NotificationToLua = PivraGame_NotificationToLua",
            "PivraGame_NotificationToLua = nil",
            "PointerEventListener = PointerEventListener",
            "IO = IO or {}",
            "IO.Launcher = IO.PivraGame_Launcher",
            "IO.PivraGame_Launcher = nil",
            "IO.EngineLogger = IO.PivraGame_EngineLogger",
            "IO.PivraGame_EngineLogger = nil",
            "IO.UiLoop = IO.UiLoop",
            "IO.LauncherArgs = IO.PivraGame_LauncherArgs",
            "IO.PivraGame_LauncherArgs = nil",
            "DoTween = PivraGame_DoTween",
            "PivraGame_DoTween = nil",
            "UIEvent = PivraGame_UIEvent",
            "PivraGame_UIEvent = nil",
            "Client = Client",
            "AppInfo = AppInfo",
            "FacebookUtil = FacebookUtil",
            "AndroidSDKManager = AndroidSDKManager",
            "XcodeSDKManager = XcodeSDKManager",
            "WebRequestCertificateHandler = WebRequestCertificateHandler",
        ], lines[selfAssignments..]);
    }

    [Fact]
    public void After_InitStart_every_prefixed_name_is_nil_and_every_plain_name_works()
    {
        var exports = ScriptExportList.Build();
        // Set before Entry creates the host, so the VM started below carries the very list the
        // loops walk.
        LuaManager.Exports = exports;
        Entry(withLuaHost: true);
        LuaLoader.inst.AddSearchBundle("hall_lua", ScriptBundles.Hall(("main.bytes", "return { Init = function() end, Start = function() end }")), false);
        var host = LuaManager.inst!;
        host.InitStart();
        var vm = host.lua!;

        var prefixed = exports.Entries.Where(e => e.Role == ExportRole.Prefixed).ToList();
        // Without this an empty list would let the loop below pass having checked nothing.
        Assert.NotEmpty(prefixed);
        foreach (var e in prefixed)
        {
            Assert.Null(vm.DoString("return " + e.ScriptName)[0]);
            Assert.Equal(e.Type, vm.DoString("return " + e.PlainName)[0]);
        }
        // Turns a registered name into the one a script can reach once the prefixed name is nil:
        // PivraGame_NotificationToLua.DelegateOnPause becomes NotificationToLua.DelegateOnPause.
        // The added dot limits the match to names nested in the owner, so a longer name with the
        // same beginning is left alone.
        string ScriptSees(string registered) =>
            prefixed.FirstOrDefault(p => registered.StartsWith(p.ScriptName + ".", StringComparison.Ordinal)) is { } owner
                ? owner.PlainName + registered[owner.ScriptName.Length..]
                : registered;
        // Prefixed classes were checked above; nested types are looked up through their owner's
        // plain name. Assert.True is used for its message, which names the failing export.
        foreach (var (type, name) in exports.Registrations.Where(r => exports.Entries.First(e => e.ScriptName == r.ScriptName).Role != ExportRole.Prefixed))
            Assert.True(Equals(type, vm.DoString("return " + ScriptSees(name))[0]), $"{ScriptSees(name)} should be {type}");

        // Lua numbers arrive as doubles, hence 30.0. OnPause is still nil at this point, which
        // makes the assignment in the next script observable.
        Assert.Equal([true, "PivraGame_", false, 30.0], vm.DoString(
            "return GameShell.AppConst.LuaBundleMode, AppInfo.MixPrefix, NotificationToLua.OnPause ~= nil, GameShell.AppConst.GameFrameRate"));
        vm.DoString("GameShell.Util.Log('from the script') NotificationToLua.OnPause = NotificationToLua.DelegateOnPause(function() end)");
        Assert.Contains(Log.Messages, m => m.Text.EndsWith("\t[Log]from the script", StringComparison.Ordinal));
        Assert.NotNull(NotificationToLua.OnPause);
        // A static field written from Lua must reach the C# side: the flag is read back there, and
        // the message logged after it must be missing.
        vm.DoString("GameShell.Util.hasLog = false GameShell.Util.Log('unheard')");
        Assert.False(Util.hasLog);
        Assert.DoesNotContain(Log.Messages, m => m.Text.Contains("unheard", StringComparison.Ordinal));
        Assert.Equal(PivraEngine.Application.version, vm.DoString("return PivraEngine.Application.version")[0]);
    }
    [Fact]
    public void The_host_adds_the_protected_extensions_after_the_classes_so_the_entry_script_already_uses_them()
    {
        // These statics outlive a test, so they are reset before the host exists and the count at
        // the end concerns this start alone.
        PivraToolkit.ManualWrap.ResetState();
        LuaManager.Exports = ScriptExportList.Build();
        Entry(withLuaHost: true);
        // The node lines run while the entry script is being loaded, before Start, so they work
        // only if the extensions are already in place. Hide on a missing child must log its error
        // and let the script go on, or the returned table would never reach the host. Start stores
        // its findings in the global seen because node is local.
        LuaLoader.inst.AddSearchBundle("hall_lua", ScriptBundles.Hall(("main.bytes", """
            local node = PivraEngine.GameObject.New('node').transform
            node.x = 4
            node:Hide('no/such/child')
            return { Init = function() end, Start = function() seen = { node.x, node.gameObject.activeSelf, node:FindChild('none') == nil } end }
            """)), false);
        var host = LuaManager.inst!;
        host.InitStart();

        Assert.Equal(PivraToolkit.ManualWrap.ExtensionCount, PivraToolkit.TryCatch.list.Count);
        // x reads back as the double 4.0, and activeSelf is still true because the failed Hide
        // left the node itself alone.
        Assert.Equal([4.0, true, true], host.lua!.DoString("return seen[1], seen[2], seen[3]"));
        Assert.Contains(Log.Messages, m => m.Text.EndsWith("\t[Log]bad argument #1 (node has no child at 'no/such/child')(PivraEngine.Transform.Hide)", StringComparison.Ordinal));
    }
}
