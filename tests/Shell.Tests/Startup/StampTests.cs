/*
 * Checks when start-up copies the packaged files into the data folder and when it keeps what an
 * earlier run left there. The theory plants an older release with its two stamp files, starts the
 * game manager and looks at NeedsRelease, the channel text and the write times of the stamps. The
 * fact runs two start-ups over one root and takes the package away in between. In both, the
 * ShellRun comes first, then the files, then GameManager.Start, and frames are run until Progress
 * is finished.
 */
using PivraEngine;

namespace GameShell.Tests;

[Collection(ShellEngineCollection.Name)]
public sealed class StartupStampTests
{
    private const string Version = "2.0.0";
    /// <summary>
    /// A write time that no write during the test can produce, so a stamp still carrying it
    /// afterwards was not rewritten.
    /// </summary>
    private static readonly DateTime Old = new(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public enum Earlier { None, Same, OldVersion, OldBuild, BuildWithLineBreak }

    // what the data folder holds from an earlier run, debug mode -> released?, which stamp files stay untouched
    [Theory]
    [InlineData(Earlier.None, false, true, false, false)]
    [InlineData(Earlier.Same, false, false, true, true)]
    [InlineData(Earlier.OldVersion, false, true, true, false)]
    [InlineData(Earlier.OldBuild, false, true, false, true)]
    [InlineData(Earlier.BuildWithLineBreak, false, true, false, true)]
    [InlineData(Earlier.Same, true, true, true, true)]
    public void Stamps_decide_the_release_and_end_up_current(Earlier earlier, bool debugMode, bool released,
        bool buildTimeUntouched, bool versionUntouched)
    {
        using var run = new ShellRun(Version);
        var data = Util.dataPath;
        PackageFolder.WriteSmallHall(run.Package, channel: "from the package");
        if (earlier != Earlier.None)
        {
            // an earlier run released an older package and left its stamps
            PackageFolder.WriteText(data, "ChannelId.txt", "from an earlier run");
            PackageFolder.WriteText(data, "Manifeast.ablist", PackageFolder.ListOf("hall_ui.abdata"));
            File.Copy(Path.Combine(run.Package, "hall_ui.abdata"), data + "hall_ui.abdata");
            // The build stamp is matched as exact text: the current build time plus one line feed
            // counts as another build, so that row expects a release and a rewritten file.
            PackageFolder.WriteText(data, "buildtime.txt", earlier switch
            {
                Earlier.OldBuild => "2000-01-01 00:00:00",
                Earlier.BuildWithLineBreak => ResBuildTime.BuildTime + "\n",
                _ => ResBuildTime.BuildTime,
            });
            PackageFolder.WriteText(data, "lastAppVersion.txt", earlier == Earlier.OldVersion ? "1.9.9" : Version);
            // Set after the texts are written, because each write moves the time to now.
            File.SetLastWriteTimeUtc(data + "buildtime.txt", Old);
            File.SetLastWriteTimeUtc(data + "lastAppVersion.txt", Old);
        }
        // Debug mode forces a release even when both stamps match, and the last row expects the
        // stamps to stay unwritten then.
        AppConst.DebugMode = debugMode;

        GameManager.Start();
        // The decision is already made when Start returns, before RunUntil runs a frame.
        Assert.Equal(released, GameManager.Inst.NeedsRelease);
        run.RunUntil(() => GameManager.Progress.Finished, "start-up");

        // The package and the earlier run hold different channel texts, so this one shows which
        // copy won.
        Assert.Equal(released ? "from the package" : "from an earlier run", File.ReadAllText(data + "ChannelId.txt"));
        Assert.Equal(ResBuildTime.BuildTime, File.ReadAllText(data + "buildtime.txt"));
        Assert.Equal(Version, File.ReadAllText(data + "lastAppVersion.txt"));
        Assert.Equal(buildTimeUntouched, File.GetLastWriteTimeUtc(data + "buildtime.txt") == Old);
        Assert.Equal(versionUntouched, File.GetLastWriteTimeUtc(data + "lastAppVersion.txt") == Old);
        Assert.Equal("hall_ui", Assert.Single(ResourceManager.CommonBundles).Value.name);
        Assert.Equal("Pivra", ResourceManager.LoadAsset<TextAsset>("hall_ui", "title")?.text);
    }

    [Fact]
    public void A_second_start_on_the_same_data_root_works_from_the_data_folder_alone()
    {
        using var first = new ShellRun(Version);
        PackageFolder.WriteSmallHall(first.Package);
        GameManager.Start();
        first.RunUntil(() => GameManager.Progress.Finished, "the first start-up");
        // With the package gone, the second start can only succeed from the copies in the data
        // folder.
        Directory.Delete(first.Package, recursive: true);

        using var second = new ShellRun(Version, root: first.Root);
        GameManager.Start();
        Assert.False(GameManager.Inst.NeedsRelease);
        second.RunUntil(() => GameManager.Progress.Finished, "the second start-up");

        Assert.Empty(second.Lines(LogType.Warning));
        Assert.Equal("Pivra", ResourceManager.LoadAsset<TextAsset>("hall_ui", "title")?.text);
    }
}
