using Pivra.EndToEnd.Tests.Window;

namespace Pivra.EndToEnd.Tests;

/// <summary>
/// --scripts on a copy of the repository's content folder, as a developer edits it: the program (its
/// own process, headless, the embedded demo server) enters the fish table by itself, a save starts
/// the scripts again, and the hall goes back into the fish module, where the table seats the player again.
/// </summary>
public sealed class ReloadInPlaceTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pivra-inplace-" + Guid.NewGuid().ToString("N")[..8]);

    private string Content => Path.Combine(_root, "content");

    private const string FishScripts = "modules/fish/fish_lua";
    // the fish module's script that holds its log line
    private const string FishLog = FishScripts + "/fish/TableState.lua";
    private const string HallModules = "hall/hall_lua/HallModules.lua";

    private ProgramProcess Start() => new(start =>
    {
        start.Environment["PIVRA_NO_AUDIO"] = "1";
        // the first entry, as a click on the tile would; the table only watches
        start.Environment["PIVRA_AUTOPLAY"] = "1";
        start.Environment["PIVRA_AUTOPLAY_FIRE"] = "0";
    }, "--headless", "--data", Path.Combine(_root, "data"), "--package", ProgramRun.Package, "--scripts", Content, "--bots", "0");

    private void CopyContent()
    {
        var from = Path.Combine(TestFolders.Repository(), "content");
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(Content, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    [Theory]
    // the fish module's own script edited, in the folder
    [InlineData(true, FishLog)]
    // the fish module's scripts not in the folder (they come from the package), a hall script edited
    [InlineData(false, HallModules)]
    public void A_save_inside_the_fish_module_comes_back_into_the_module_and_the_table(bool fishScriptsInFolder, string edited)
    {
        CopyContent();
        if (!fishScriptsInFolder) Directory.Delete(Path.Combine(Content, FishScripts), recursive: true);
        using var program = Start();
        program.WaitForLine("hall: entered the game module fish");
        program.WaitForLine("fish: at the table ");

        var path = Path.Combine(Content, edited);
        File.WriteAllText(path, File.ReadAllText(path).Replace("PivraEngine.Debug.Log(\"fish: \" .. text)", "PivraEngine.Debug.Log(\"fish: \" .. text .. \" (edited)\")")
            + "\n-- saved by the test\n");

        program.WaitForLine("LiveReload: " + edited + " changed; the Lua VM was closed");
        program.WaitForLine("hall: back into the game module fish after the reload");
        program.WaitForLine("hall: entered the game module fish", 2);
        program.WaitForLine("fish: at the table ", 2);
        var output = program.Output;
        // the edit is what runs now, where the module's script was edited
        Assert.Equal(fishScriptsInFolder, output.Contains("(edited)", StringComparison.Ordinal));
        Assert.DoesNotContain("has no entry script", output);
        Assert.DoesNotContain("游戏无法启动", output);
    }

    [Fact]
    public void The_fish_module_marked_keep_is_swapped_at_its_table_and_plays_on_with_the_new_code()
    {
        CopyContent();
        var path = Path.Combine(Content, FishLog);
        File.WriteAllText(path, "-- reload: keep\n" + File.ReadAllText(path));
        using var program = new ProgramProcess(start =>
        {
            start.Environment["PIVRA_NO_AUDIO"] = "1";
            start.Environment["PIVRA_AUTOPLAY"] = "1";
        }, "--headless", "--data", Path.Combine(_root, "data"), "--package", ProgramRun.Package, "--scripts", Content, "--bots", "0");
        program.WaitForLine("fish: shot ");

        File.WriteAllText(path, File.ReadAllText(path).Replace("PivraEngine.Debug.Log(\"fish: \" .. text)", "PivraEngine.Debug.Log(\"fish: \" .. text .. \" (edited)\")"));
        program.WaitForLine("LiveReload: " + FishLog + " changed; swapped fish.TableState into the running Lua VM in ");
        program.WaitForLine(" (edited)");
        var shotsBefore = new FishTableLog(program.Output).OwnShots().Count;
        program.WaitForLine("fish: shot ", shotsBefore + 1);

        var output = program.Output;
        // the same table in the same VM: sat down once, never started again
        Assert.Equal(1, output.Split('\n').Count(l => l.Contains("fish: at the table ", StringComparison.Ordinal)));
        Assert.Equal(1, output.Split('\n').Count(l => l.Contains("hall: entered the game module fish", StringComparison.Ordinal)));
        Assert.DoesNotContain("the Lua VM was closed", output);
        Assert.Contains(output.Split('\n'), l => l.StartsWith("fish: shot ", StringComparison.Ordinal) && l.EndsWith(" (edited)", StringComparison.Ordinal));
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
