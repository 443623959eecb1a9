/*
 * Checks how GameManager replaces hall bundles while the shell runs, either all those in the
 * Manifeast.ablist file or just some by name. LoadHall writes bundles and list to the data folder
 * and loads them; a test then overwrites files on disk, reloads and compares the titles it gets.
 * Loading takes frames, so the tests step a ShellRun until the callback has come.
 */
using PivraEngine;

namespace GameShell.Tests;

[Collection(ShellEngineCollection.Name)]
public sealed class HallReloadTests : IDisposable
{
    /// <summary>
    /// xunit creates a new instance of the class for each test, so each one gets its own run and
    /// disposes it afterwards.
    /// </summary>
    private readonly ShellRun _run = new();

    public void Dispose() => _run.Dispose();

    private static void WriteHallBundle(string name, string title) =>
        PackageFolder.WriteBundle(Util.dataPath, name + ".abdata", Bundles.Container(($"assets/{name}/title.txt", title)));

    private static string? Title(string bundle) => ResourceManager.LoadAsset<TextAsset>(bundle, "title")?.text;

    /// <summary>The hall as start-up leaves it: its list and bundles in the data folder, registered.</summary>
    private void LoadHall(params string[] names)
    {
        // The 1 in the title marks the first version on disk; tests write a 2 later to tell a
        // fresh load from an old one.
        foreach (var name in names) WriteHallBundle(name, name + " 1");
        PackageFolder.WriteText(Util.dataPath, "Manifeast.ablist", PackageFolder.ListOf(names.Select(n => n + ".abdata").ToArray()));
        var done = false;
        GameManager.Inst.ReloadHallAssetBundles(() => done = true);
        _run.RunUntil(() => done, "the hall loaded");
    }

    [Fact]
    public void A_hall_reload_loads_the_replaced_files_and_calls_back_also_past_a_missing_bundle()
    {
        LoadHall("hall_ui", "hall_art");
        var before = ResourceManager.LoadAsset<TextAsset>("hall_ui", "title");
        WriteHallBundle("hall_ui", "hall_ui 2");
        // The new list leaves out hall_art and names gone.abdata, which has no file, so one reload
        // covers a dropped bundle and a missing one.
        PackageFolder.WriteText(Util.dataPath, "Manifeast.ablist", PackageFolder.ListOf("hall_ui.abdata", "gone.abdata"));
        var calls = 0;

        GameManager.Inst.ReloadHallAssetBundles(() => calls++);
        _run.RunUntil(() => calls > 0, "the reload's callback");
        // Extra frames give a wrong second callback the chance to show up.
        _run.Step(2);

        Assert.Equal(1, calls);
        // An engine object converts to false once it is destroyed, even though the C# reference is
        // not null; this shows that the old bundle's objects were unloaded.
        Assert.False(before);
        Assert.Equal("hall_ui 2", Title("hall_ui"));
        Assert.Equal(["hall_ui"], ResourceManager.CommonBundles.Keys); // hall_art is no longer listed
        Assert.Contains(_run.Lines(LogType.Error), e => e.EndsWith("\t[Error]ExtractFile no bundle gone.abdata", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_hall_list_the_reload_unloads_nothing_calls_nothing_and_says_why()
    {
        LoadHall("hall_ui");
        // The bundles stay loaded and only the list goes, so the reload has to notice this before
        // it unloads anything.
        File.Delete(Util.dataPath + "Manifeast.ablist");
        var calls = 0;

        GameManager.Inst.ReloadHallAssetBundles(() => calls++);
        _run.Step(3);

        Assert.Equal(0, calls);
        Assert.Equal("hall_ui 1", Title("hall_ui"));
        Assert.Contains(_run.Lines(LogType.Error), e => e.Contains("the hall cannot be reloaded without its list " + Util.dataPath + "Manifeast.ablist", StringComparison.Ordinal));
    }

    [Fact]
    public void Some_hall_bundles_unload_by_name_with_or_without_the_extension_and_load_again_by_bare_name()
    {
        LoadHall("hall_ui", "hall_art", "hall_font");
        var font = ResourceManager.LoadAsset<TextAsset>("hall_font", "title");
        WriteHallBundle("hall_ui", "hall_ui 2");
        WriteHallBundle("hall_art", "hall_art 2");

        // One name has the extension and one does not; both must lead to the same kind of key, the
        // bare bundle name.
        GameManager.Inst.UnloadSomeHallAssetBundles(["hall_ui.abdata", "hall_art"]);
        Assert.Equal(["hall_font"], ResourceManager.CommonBundles.Keys);
        Assert.True(font); // only the named bundles' objects go
        var calls = 0;
        GameManager.Inst.ReloadSomeHallAssetBundles(["hall_ui", "hall_art"], () => calls++);
        _run.RunUntil(() => calls > 0, "the partial reload's callback");

        Assert.Equal(1, calls);
        Assert.Equal("hall_ui 2", Title("hall_ui"));
        Assert.Equal("hall_art 2", Title("hall_art"));
        Assert.Equal("hall_font 1", Title("hall_font"));

        // hall_ui is still loaded at this point, so this also covers reloading a bundle without
        // unloading it first.
        GameManager.Inst.ReloadSomeHallAssetBundles(["hall_ui"], null); // works without a callback
        // With no callback there is nothing to wait for, so a fixed number of frames is stepped.
        _run.Step(3);
        Assert.Equal("hall_ui 2", Title("hall_ui"));
    }
}
