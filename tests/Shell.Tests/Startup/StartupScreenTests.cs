namespace GameShell.Tests;

[Collection(ShellEngineCollection.Name)]
public sealed class StartupScreenTests
{
    [Fact]
    public void The_screen_counts_the_files_of_each_step_and_goes_away_once_the_scripts_start()
    {
        using var run = new ShellRun();
        var names = new[] { "a.abdata", "b.abdata", "c.abdata" };
        PackageFolder.WriteText(run.Package, "Manifeast.ablist", PackageFolder.ListOf(names));
        foreach (var n in names) PackageFolder.WriteBundle(run.Package, n, Bundles.Container(("assets/" + n + ".txt", n)));

        GameManager.Start();
        var screen = StartupScreen.Inst;
        Assert.NotNull(screen);
        // what the screen shows before the first frame: a fast machine may finish the first copy
        // within that frame, so the first step's caption can already count it
        var captions = new List<string> { screen!.Caption };
        var fractions = new List<(string Step, float Fraction)>();
        run.RunUntil(() =>
        {
            if (screen!.IsDestroyed) return true;
            captions.Add(screen.Caption);
            fractions.Add((GameManager.Progress.Step, GameManager.Progress.Fraction));
            return false;
        }, "the screen to go away");

        var modules = AppInfo.InPackGameName.Length;
        // the channel file, the hall list and the module lists are known at once; the hall list's
        // entries join once it is copied
        Assert.Equal($"Releasing files  0/{2 + modules}", captions[0]);
        Assert.Contains($"Releasing files  2/{5 + modules}", captions);
        Assert.Contains($"Releasing files  {4 + modules}/{5 + modules}", captions);
        Assert.Contains("Loading hall  0/3", captions);
        Assert.Contains("Loading hall  2/3", captions);
        foreach (var step in fractions.GroupBy(f => f.Step).Where(g => g.Key != StartupProgress.ReleaseStep))
            Assert.All(step.Zip(step.Skip(1)), pair => Assert.True(pair.Second.Fraction >= pair.First.Fraction));
        Assert.Null(StartupScreen.Inst);
        Assert.Equal(3, ResourceManager.CommonBundles.Count);
    }
}
