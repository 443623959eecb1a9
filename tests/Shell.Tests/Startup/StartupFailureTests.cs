/*
 * Runs start-up against packages with missing, damaged or refused contents and checks the log, the
 * files in the data folder and the bundles that end up loaded. A test writes its package first,
 * then RunStartUp starts GameManager and steps frames until its progress is finished. Start-up
 * releases packaged files into Util.dataPath and then extracts the hall's bundles, so one bad list
 * entry can be reported twice, by ReleaseFile and by ExtractFile.
 */
using PivraEngine;

namespace GameShell.Tests;

/// <summary>
/// GameManager, ResourceManager and Util are static, and xUnit runs the tests of one collection one
/// after another, so no two of them use that state at once.
/// </summary>
[Collection(ShellEngineCollection.Name)]
public sealed class StartupFailureTests : IDisposable
{
    /// <summary>
    /// Init and Start assign without `local`, which makes initRan and startRan Lua globals that a
    /// test can read back through the host.
    /// </summary>
    private const string MainScript = """
        local Main = {}
        function Main.Init() initRan = true end
        function Main.Start() startRan = true end
        return Main
        """;

    private readonly ShellRun _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// The prefix with which the log names packaged files. File names are appended directly, so
    /// Util.wwwPath has to end with its separator.
    /// </summary>
    private string Source => "file://" + Util.wwwPath;

    /// <summary>Puts the Lua host on the entry object, as the start scene does.</summary>
    private static LuaManager AddLuaHost() => Main.Inst!.gameObject.AddComponent<LuaManager>();

    /// <summary>
    /// GameManager.Start only begins the work, which goes on as frames are stepped. The package,
    /// and the Lua host where one is wanted, must be in place before this call.
    /// </summary>
    private void RunStartUp()
    {
        GameManager.Start();
        _run.RunUntil(() => GameManager.Progress.Finished, "start-up");
    }

    /// <summary>
    /// The list and the bundles are given separately, so a list can name files that are not in the
    /// package.
    /// </summary>
    private void WriteHall(string list, params (string Name, byte[] Container)[] bundles)
    {
        PackageFolder.WriteText(_run.Package, "ChannelId.txt", "c");
        PackageFolder.WriteText(_run.Package, "Manifeast.ablist", list);
        foreach (var (name, container) in bundles) PackageFolder.WriteBundle(_run.Package, name, container);
    }

    [Fact]
    public void Missing_packaged_files_give_the_two_warnings_and_leave_earlier_copies_alone()
    {
        PackageFolder.WriteText(_run.Package, "Manifeast.ablist", PackageFolder.ListOf("gone.abdata", "hall_ui.abdata"));
        PackageFolder.WriteBundle(_run.Package, "hall_ui.abdata", Bundles.Container(("assets/ui/title.txt", "Pivra")));
        PackageFolder.WriteText(Util.dataPath, "ChannelId.txt", "earlier");
        PackageFolder.WriteText(Util.dataPath, "gone.abdata", "earlier copy");
        // A module folder that exists but holds no list; the other in-package modules have no
        // folder at all.
        Directory.CreateDirectory(Path.Combine(_run.Package, "fish"));

        RunStartUp();

        var warnings = _run.Lines(LogType.Warning).ToArray();
        Assert.Contains(warnings, w => w.EndsWith("\t[Warn]本地ini不存在 " + Source + "ChannelId.txt", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.EndsWith("\t[Warn]本地文件不存在 " + Source + "gone.abdata", StringComparison.Ordinal));
        // a module folder without its list is warned about; the modules with no folder here are said once, as a fact
        Assert.Contains(warnings, w => w.EndsWith("\t[Warn]本地ini不存在 " + Source + "fish/fishManifeast.ablist", StringComparison.Ordinal));
        // Leaves out the hall's own list, so exactly one module list may be warned about: that of
        // fish.
        Assert.Single(warnings, w => w.Contains("Manifeast.ablist", StringComparison.Ordinal) && !w.Contains(Source + "Manifeast", StringComparison.Ordinal));
        Assert.Single(_run.Lines(LogType.Log), l => l.EndsWith("modules not in this package: " + string.Join(", ", AppInfo.InPackGameName.Where(m => m != "fish")), StringComparison.Ordinal));
        Assert.Equal("earlier", File.ReadAllText(Util.dataPath + "ChannelId.txt"));
        Assert.Equal("earlier copy", File.ReadAllText(Util.dataPath + "gone.abdata"));
        // The entry after the missing one is still released and loaded.
        Assert.True(ResourceManager.CommonBundles.ContainsKey("hall_ui"));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("corrupt")]
    [InlineData("unstamped-short")]
    public void A_bad_hall_bundle_is_logged_and_the_scripts_still_start(string fault)
    {
        WriteHall(PackageFolder.ListOf("bad.abdata", "hall_lua.abdata"),
            ("hall_lua.abdata", PackageFolder.ScriptBundle("hall_lua", ("main", MainScript))));
        // "missing" has no case because the list already names bad.abdata and nothing writes it.
        // "corrupt" carries a proper name stamp over bytes that are no container, and
        // "unstamped-short" is five characters without a stamp. All three must end in the same
        // ExtractFile error.
        switch (fault)
        {
            case "corrupt":
                PackageFolder.WriteBundle(_run.Package, "bad.abdata", "not a bundle container at all"u8.ToArray());
                break;
            case "unstamped-short":
                PackageFolder.WriteText(_run.Package, "bad.abdata", "short");
                break;
        }
        var host = AddLuaHost();

        RunStartUp();

        Assert.Contains(_run.Lines(LogType.Error), e => e.EndsWith("\t[Error]ExtractFile no bundle bad.abdata", StringComparison.Ordinal));
        Assert.True(LuaManager.isStartOk);
        Assert.Equal(true, host.lua!["initRan"]);
        Assert.Equal(true, host.lua!["startRan"]);
        // The scripts ran from hall_lua, yet that bundle is not entered among the common ones, so
        // the set stays empty.
        Assert.Empty(ResourceManager.CommonBundles);
    }

    [Fact]
    public void Unsafe_list_entries_are_refused_by_name_and_the_next_entry_goes_on()
    {
        var outside = Path.Combine(_run.Root, "evil.abdata");
        // One name for each way out of a flat folder: the parent, a subfolder with either slash,
        // and an absolute path.
        var unsafeNames = new[] { "../evil.abdata", "sub/x.abdata", "sub\\x.abdata", outside };
        WriteHall(PackageFolder.ListOf([.. unsafeNames, "hall_ui.abdata"]),
            ("hall_ui.abdata", Bundles.Container(("assets/ui/title.txt", "Pivra"))));
        // a copy that would be read if the entry were followed outside the folder
        PackageFolder.WriteBundle(_run.Root, "evil.abdata", Bundles.Container(("assets/evil.txt", "evil")));
        // Kept to show afterwards that the release did not write over the file outside.
        var before = File.ReadAllBytes(outside);

        RunStartUp();

        var errors = _run.Lines(LogType.Error).ToArray();
        foreach (var name in unsafeNames)
        {
            Assert.Contains(errors, e => e.Contains("ReleaseFile refused list entry \"" + name + "\"", StringComparison.Ordinal));
            Assert.Contains(errors, e => e.Contains("ExtractFile refused list entry \"" + name + "\"", StringComparison.Ordinal));
        }
        Assert.Equal(before, File.ReadAllBytes(outside));
        Assert.False(Directory.Exists(Util.dataPath + "sub"));
        Assert.Equal(new[] { "hall_ui" }, ResourceManager.CommonBundles.Keys);
        // A refused entry is dropped before its bundle is looked up, so it must not also be
        // reported as missing.
        Assert.DoesNotContain(errors, e => e.Contains("ExtractFile no bundle", StringComparison.Ordinal));
    }

    [Fact]
    public void Video_entries_are_not_released_but_a_present_one_is_loaded_like_a_bundle()
    {
        WriteHall(PackageFolder.ListOf("intro.mp4", "hall_ui.abdata"),
            ("hall_ui.abdata", Bundles.Container(("assets/ui/title.txt", "Pivra"))));
        PackageFolder.WriteText(_run.Package, "intro.mp4", "a packaged video");

        RunStartUp();

        Assert.False(File.Exists(Util.dataPath + "intro.mp4"));
        // The release skipped the video, but the extraction still takes its list entry for a
        // bundle and reports that there is none.
        Assert.Contains(_run.Lines(LogType.Error), e => e.EndsWith("\t[Error]ExtractFile no bundle intro.mp4", StringComparison.Ordinal));
        Assert.True(ResourceManager.CommonBundles.ContainsKey("hall_ui"));
    }

    [Fact]
    public void Without_a_packaged_or_earlier_hall_list_the_screen_says_so_no_stamps_are_written_and_the_scripts_still_start()
    {
        AddLuaHost();
        GameManager.Start();
        // Taken right after Start, so that the checks below can show this same screen outlived the
        // failed start-up.
        var screen = StartupScreen.Inst;
        _run.RunUntil(() => GameManager.Progress.Finished, "start-up");
        // One more frame is stepped after the finish, before the caption is compared with the
        // message.
        _run.Host.Step(1f / 30f);

        Assert.Contains(_run.Lines(LogType.Warning), w => w.EndsWith("本地ini不存在 " + Source + "Manifeast.ablist", StringComparison.Ordinal));
        Assert.NotNull(GameManager.Progress.Message);
        Assert.Contains("Manifeast.ablist", GameManager.Progress.Message);
        Assert.NotNull(screen);
        Assert.False(screen!.IsDestroyed);
        Assert.Equal(GameManager.Progress.Message, screen.Caption);
        Assert.False(File.Exists(Util.dataPath + "buildtime.txt"));
        Assert.False(File.Exists(Util.dataPath + "lastAppVersion.txt"));
        // the host was asked to start; with no script bundle the base script is missing
        Assert.Contains(_run.Lines(LogType.Error), e => e.Contains("the scripts did not start", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_list_entry_costs_at_least_a_frame_so_the_window_keeps_drawing()
    {
        var names = Enumerable.Range(0, 6).Select(i => $"b{i}.abdata").ToArray();
        WriteHall(PackageFolder.ListOf(names), names.Select(n => (n, Bundles.Container(("assets/" + n + ".txt", n)))).ToArray());
        var framesAtStart = _run.Host.FrameCount;

        RunStartUp();

        var frames = _run.Host.FrameCount - framesAtStart;
        // two text files, six hall bundles, one list per in-package module, then the list and six
        // bundles again for the extraction
        var steps = 2 + names.Length + AppInfo.InPackGameName.Length + 1 + names.Length;
        // For the six bundles this comes to 15 frames plus one for each in-package module. It is a
        // lower bound, so steps that take several frames still pass.
        Assert.True(frames >= steps, $"start-up took {frames} frames for {steps} steps");
        Assert.Equal(names.Length, ResourceManager.CommonBundles.Count);
    }

    [Fact]
    public void In_package_modules_are_released_into_their_own_folders_but_not_loaded()
    {
        PackageFolder.WriteSmallHall(_run.Package);
        var fish = Path.Combine(_run.Package, "fish");
        // hall_ui.abdata does exist one folder up, so the first entry is refused for its name and
        // not because the file is missing.
        PackageFolder.WriteText(fish, "fishManifeast.ablist", PackageFolder.ListOf("../hall_ui.abdata", "fish_ui.abdata", "clip.mp4"));
        PackageFolder.WriteBundle(fish, "fish_ui.abdata", Bundles.Container(("assets/ui/net.txt", "net")));

        RunStartUp();

        Assert.Contains(_run.Lines(LogType.Error), e => e.Contains("ReleaseFile refused list entry \"../hall_ui.abdata\"", StringComparison.Ordinal));

        // The released copy is equal byte for byte, name stamp included.
        Assert.Equal(File.ReadAllBytes(Path.Combine(fish, "fish_ui.abdata")), File.ReadAllBytes(Util.dataPath + "fish/fish_ui.abdata"));
        Assert.True(File.Exists(Util.dataPath + "fish/fishManifeast.ablist"));
        Assert.False(File.Exists(Util.dataPath + "fish/clip.mp4"));
        // Releasing a module only copies its files: its bundle is entered neither among the game
        // bundles nor among the common ones.
        Assert.Empty(ResourceManager.GameBundles);
        Assert.False(ResourceManager.CommonBundles.ContainsKey("fish_ui"));
    }
}
