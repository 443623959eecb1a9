/*
 * Checks GameManager.LoadGameModule, which swaps the current game module for another and reports
 * "ok" or "nofile" to a callback. ModuleFolder writes a module's list and bundles to disk, Enter
 * starts the load and collects the answers, and the ShellRun is stepped until one arrives. The
 * previous module's bundles go at once, while the new ones come in over later frames. Bundles end
 * up in ResourceManager.GameBundles and scripts in LuaLoader.inst.moduleZipMap.
 */
using PivraEngine;

namespace GameShell.Tests;

[Collection(ShellEngineCollection.Name)]
public sealed class ModuleLoadingTests : IDisposable
{
    private readonly ShellRun _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// The lines are fetched anew at each use, so a RunUntil condition built on this property sees
    /// errors logged in the meantime.
    /// </summary>
    private IEnumerable<string> Errors => _run.Lines(LogType.Error);

    /// <summary>Enters the module and returns every answer it gives, in order, as they come.</summary>
    private List<string> Enter(string module)
    {
        // The list is handed back while the load may still be running, so it can be empty at first
        // and fill up as frames are stepped.
        var answers = new List<string>();
        GameManager.LoadGameModule(module, answers.Add);
        return answers;
    }

    private void EnterAndWait(string module)
    {
        var answers = Enter(module);
        _run.RunUntil(() => answers.Count > 0, "the answer for " + module);
        // Comparing the whole list also catches a second answer that came in the same frame.
        Assert.Equal(["ok"], answers);
    }

    private static string? Title(string bundle) => ResourceManager.LoadAsset<TextAsset>(bundle, "title")?.text;

    [Fact]
    public void A_whole_module_registers_its_bundles_and_scripts_and_short_names_find_them()
    {
        ModuleFolder.WriteWhole("fish", "Fish table");

        EnterAndWait("fish");

        Assert.Equal("fish", AppInfo.moduleName);
        Assert.EndsWith("/_Game/fish", AppConst.GamePath);
        Assert.Equal(["fish_art"], ResourceManager.GameBundles.Keys);
        Assert.Empty(ResourceManager.CommonBundles);
        Assert.Equal("return 'Fish table'", System.Text.Encoding.UTF8.GetString(LuaLoader.inst.moduleZipMap["fish/main.lua"]));
        // The fish module is current, so the short name "art" is completed to "fish_art".
        Assert.Equal("Fish table", Title("art")); // the module prefix finds fish_art
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Only a missing list gives "nofile". A bad entry is skipped, with or without an error line,
    /// and the rest of the list still loads, so the answer stays "ok".
    /// </summary>
    public static TheoryData<string, string?, string, string[]> Faults => new()
    {
        // what is wrong, the list (null: none), the answer, the error lines
        { "no list", null, "nofile", ["!!游戏目录不存在：crab"] },
        { "empty list", "", "ok", [] },
        { "an entry that is not a bundle", PackageFolder.ListOf("intro.mp4", "crab_art.abdata"), "ok", [] },
        { "a bundle file missing", PackageFolder.ListOf("gone.abdata", "crab_art.abdata"), "ok", ["--游戏文件不存在:gone.abdata"] },
        { "a broken bundle", PackageFolder.ListOf("bad.abdata", "crab_art.abdata"), "ok", ["--游戏资源bundle is null:bad.abdata"] },
        { "an entry outside the module's folder", PackageFolder.ListOf("../fish/fish_art.abdata", "crab_art.abdata"), "ok",
            ["ModuleExtractFile refused list entry \"../fish/fish_art.abdata\": not a plain file name in module crab"] },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_faulty_module_unloads_the_previous_one_logs_each_fault_and_still_answers(
        string fault, string? list, string answer, string[] errors)
    {
        // A working module is entered first so that there is something to unload, and one of its
        // objects is kept to see it destroyed.
        ModuleFolder.WriteWhole("fish", "Fish table");
        EnterAndWait("fish");
        var fishArt = ResourceManager.LoadAsset<TextAsset>("fish_art", "title");
        Assert.NotNull(fishArt);
        // With a null list no list file is written, but the module's bundles are still put in its
        // folder.
        if (list is not null) ModuleFolder.WriteList("crab", list);
        ModuleFolder.WriteBundle("crab", "crab_art.abdata", ModuleFolder.Art("crab_art", "Crab table"));
        ModuleFolder.WriteBundle("crab", "bad.abdata", "not a bundle container"u8.ToArray());

        var answers = Enter("crab");

        // the previous module's bundles and the objects loaded from them are gone at once
        Assert.Empty(ResourceManager.GameBundles);
        Assert.False(fishArt, fault);
        // Without bundles to load no frame is needed, so the callback has already run inside the
        // call. Code that passes a callback must be ready for that.
        if (list is null || list.Length == 0) Assert.Equal([answer], answers); // answered before the call returned
        _run.RunUntil(() => answers.Count > 0, "the answer");
        // Further frames would reveal a second answer or a late error.
        _run.Step(3);
        Assert.Equal([answer], answers);
        // the shell's own error lines (the engine adds its word on a broken bundle)
        Assert.Equal(errors, Errors.Where(e => e.Contains("\t[Error]", StringComparison.Ordinal))
            .Select(e => e[(e.IndexOf("\t[Error]", StringComparison.Ordinal) + 8)..]));
        // The file of crab_art exists in all rows, yet it is registered only when the list names
        // it: the list decides, not the folder's contents.
        Assert.Equal(list is not null && list.Contains("crab_art"), ResourceManager.GameBundles.ContainsKey("crab_art"));
        Assert.Equal("crab", AppInfo.moduleName);
    }

    [Fact]
    public void Entering_the_same_module_again_unloads_its_bundles_and_loads_them_afresh()
    {
        ModuleFolder.WriteWhole("fish", "First");
        EnterAndWait("fish");
        var first = ResourceManager.LoadAsset<TextAsset>("art", "title");
        // The second version overwrites the files under the same names, so an old title below
        // would mean that a loaded bundle was used again.
        ModuleFolder.WriteWhole("fish", "Second");

        EnterAndWait("fish");

        Assert.False(first);
        Assert.Equal("Second", Title("art"));
        Assert.Equal("return 'Second'", System.Text.Encoding.UTF8.GetString(LuaLoader.inst.moduleZipMap["fish/main.lua"]));
    }

    [Fact]
    public void A_second_load_started_while_one_runs_answers_its_own_callback_and_the_first_keeps_its_own()
    {
        ModuleFolder.WriteWhole("fish", "Fish table");
        // The fish load is left unfinished on purpose, so that the next one overlaps it.
        var fish = Enter("fish");
        Assert.Empty(fish); // its bundles take frames
        // crab has no files, so its answer comes at once, while fish is still loading. Each load
        // has to keep its own callback for the answers not to be mixed up.
        var crab = Enter("crab");
        Assert.Equal(["nofile"], crab);

        _run.RunUntil(() => fish.Count > 0, "the first load's answer");
        _run.Step(3);

        Assert.Equal(["ok"], fish);
        Assert.Equal(["nofile"], crab);
        Assert.Equal("crab", AppInfo.moduleName); // names the module entered last
    }

    [Fact]
    public void A_failing_completion_function_is_logged_and_the_frame_goes_on()
    {
        ModuleFolder.WriteWhole("fish", "Fish table");
        // The callback throws when the answer is delivered; the load has to catch that and log it.
        GameManager.LoadGameModule("fish", _ => throw new InvalidOperationException("script went wrong"));

        _run.RunUntil(() => Errors.Any(), "the logged failure");
        _run.Step(2);

        Assert.Contains(Errors, e => e.EndsWith("GameManager.LoadGameModule: the script callback failed: script went wrong", StringComparison.Ordinal));
        // The bundle was registered before the callback ran, and the failure does not undo that.
        Assert.Equal(["fish_art"], ResourceManager.GameBundles.Keys);
    }
}
