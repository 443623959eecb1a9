/*
 * Tests ScriptFolderWatch, which finds changed scripts by polling and not by events. A watch takes
 * the folder's state at construction as its baseline; Poll returns null while things are still
 * changing, then the relative path once two polls in a row agree, then null again. The tests work
 * on real files in a temporary folder and need no engine, so they stand outside the shell
 * collection.
 */
using Pivra;

namespace GameShell.Tests.LiveReload;

public sealed class ScriptFolderWatchTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the Guid gives each case a folder of its
    /// own.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pivra-watch-tests", Guid.NewGuid().ToString("N"));

    public ScriptFolderWatchTests()
    {
        Directory.CreateDirectory(Path.Combine(_folder, "ui"));
        File.WriteAllText(Path.Combine(_folder, "Main.lua"), "return {}");
        File.WriteAllText(Path.Combine(_folder, "ui", "Panel.lua"), "return {}");
        File.WriteAllText(Path.Combine(_folder, "notes.txt"), "notes");
    }

    /// <summary>
    /// Rows hold a label, the change and the path expected from Poll, or null when nothing should
    /// be reported. A deleted script is reported by the path it had, a renamed one by its new name.
    /// </summary>
    public static TheoryData<string, Action<string>, string?> Changes => new()
    {
        { "an edit", f => File.WriteAllText(Path.Combine(f, "Main.lua"), "return { edited = true }"), "Main.lua" },
        { "an edit of the same size", f =>
            {
                var path = Path.Combine(f, "Main.lua");
                File.WriteAllText(path, "return {-}");
                File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddSeconds(5));
            }, "Main.lua" },
        { "an edit in a subfolder", f => File.AppendAllText(Path.Combine(f, "ui", "Panel.lua"), "\n"), Path.Combine("ui", "Panel.lua") },
        { "a new script", f => File.WriteAllText(Path.Combine(f, "ui", "List.lua"), "return {}"), Path.Combine("ui", "List.lua") },
        { "a deleted script", f => File.Delete(Path.Combine(f, "ui", "Panel.lua")), Path.Combine("ui", "Panel.lua") },
        { "a renamed script", f => File.Move(Path.Combine(f, "Main.lua"), Path.Combine(f, "Old.lua")), "Old.lua" },
        { "a file that is not a script", f => File.WriteAllText(Path.Combine(f, "notes.txt"), "more notes"), null },
        { "nothing", _ => { }, null },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_is_reported_once_the_folder_has_stayed_the_same_for_a_poll(string what, Action<string> change, string? reported)
    {
        // Must be created before the change, or the change would be part of the baseline.
        var watch = new ScriptFolderWatch(_folder);

        change(_folder);

        Assert.Null(watch.Poll());
        // The label is the failure message, telling which row went wrong. For the null rows all
        // three polls return null.
        Assert.True(reported == watch.Poll(), what);
        Assert.Null(watch.Poll());
    }

    [Fact]
    public void A_save_in_several_writes_is_one_change_reported_after_the_last_write()
    {
        var watch = new ScriptFolderWatch(_folder);
        var path = Path.Combine(_folder, "Main.lua");

        // The writes leave 0, 13 and 23 bytes, so the file differs at each of the first three
        // polls and the wait starts over; only the fourth finds it settled.
        File.WriteAllText(path, "");
        Assert.Null(watch.Poll());
        File.WriteAllText(path, "return { half");
        Assert.Null(watch.Poll());
        File.WriteAllText(path, "return { whole = true }");
        Assert.Null(watch.Poll());

        Assert.Equal("Main.lua", watch.Poll());
        Assert.Null(watch.Poll());
    }

    [Fact]
    public void A_folder_that_goes_away_and_comes_back_does_not_stop_the_watch()
    {
        var watch = new ScriptFolderWatch(_folder);
        Directory.Delete(_folder, true);
        // The scripts are gone for two polls in a row, yet nothing is reported, unlike the
        // deletion of a single script.
        Assert.Null(watch.Poll());
        Assert.Null(watch.Poll());

        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, "Main.lua"), "return { back = true }");
        Assert.Null(watch.Poll());
        Assert.Equal("Main.lua", watch.Poll());
    }

    public void Dispose()
    {
        // The folder can already be gone if a test fails between deleting and recreating it.
        try { Directory.Delete(_folder, true); }
        catch (DirectoryNotFoundException) { }
    }
}
