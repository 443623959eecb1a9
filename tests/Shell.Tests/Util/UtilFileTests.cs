/*
 * Pins down how the file helpers of Util treat real files, mostly at the edges: missing files and
 * folders, existing targets, patterns and subfolders. xUnit creates a new instance for each test
 * case, so the constructor and Dispose give each case an empty folder and remove it afterwards.
 * Tests fill it with Make, call one helper and compare what remains through Left.
 */
using System.Text;

namespace GameShell.Tests;

/// <summary>Files and folders on a temporary folder of each test's own.</summary>
public sealed class UtilFileTests : IDisposable
{
    /// <summary>
    /// Ends in a slash because paths are built by plain joining and Left cuts this prefix off by
    /// its length.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pivra-util-files-" + Guid.NewGuid().ToString("N")) + "/";

    public UtilFileTests() => Directory.CreateDirectory(_root);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Creates missing parent folders first, since File.WriteAllText does not, and returns the full
    /// path.
    /// </summary>
    private string Make(string relative, string text = "x")
    {
        var path = _root + relative;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Paths relative to the root in ordinal order, so that an expected list does not depend on the
    /// order in which the file system reports files.
    /// </summary>
    private string[] Left() => Directory.GetFiles(_root, "*", SearchOption.AllDirectories)
        .Select(p => p[_root.Length..]).Order(StringComparer.Ordinal).ToArray();

    [Fact]
    public void Texts_and_bytes_are_written_into_new_folders_and_read_back()
    {
        var text = _root + "a/b/c.txt";
        Util.WriteFile(text, "中文\nline");
        Assert.Equal("中文\nline"u8.ToArray(), File.ReadAllBytes(text));    // no byte-order mark
        Assert.Equal("中文\nline", Util.ReadFile(text));
        // Shorter than the 11 bytes written before, so any rest of the old text would show up in
        // the read.
        Util.WriteFile(text, "short");
        Assert.Equal("short", Util.ReadFile(text));

        var bytes = _root + "d/e.bin";
        Util.WriteBytes(bytes, [0, 1, 2, 255]);
        Assert.Equal(new byte[] { 0, 1, 2, 255 }, Util.ReadBytes(bytes));
        Assert.True(Util.HasFile(bytes));
        Assert.False(Util.HasFile(_root + "d"));                               // a folder is no file

        // Written with a byte-order mark, which ReadFile must strip instead of returning it as a
        // first character.
        File.WriteAllText(_root + "bom.txt", "mark", new UTF8Encoding(true));
        Assert.Equal("mark", Util.ReadFile(_root + "bom.txt"));

        // The two readers differ on a missing file: the text reader answers an empty string, just
        // as for an empty file, while the byte reader answers null.
        Assert.Equal("", Util.ReadFile(_root + "missing.txt"));
        Assert.Null(Util.ReadBytes(_root + "missing.bin"));
    }

    [Fact]
    public void WriteAllLines_ends_every_line_with_a_line_feed()
    {
        // An empty entry still gets its own line feed, hence the two at the end.
        Util.WriteAllLines(_root + "lines.txt", ["one", "二", ""]);
        Assert.Equal("one\n二\n\n"u8.ToArray(), File.ReadAllBytes(_root + "lines.txt"));
        // No lines give an empty file, and the earlier content is gone.
        Util.WriteAllLines(_root + "lines.txt", []);
        Assert.Empty(File.ReadAllBytes(_root + "lines.txt"));
    }

    [Fact]
    public void CreateDirectory_makes_the_folder_before_the_last_slash_with_its_parents()
    {
        // What follows the last slash is taken as a file name and is not created; a path ending in
        // a slash, as below, is created whole.
        Util.CreateDirectory(_root + "p/q/file.txt");
        Assert.True(Directory.Exists(_root + "p/q"));
        Assert.False(Directory.Exists(_root + "p/q/file.txt"));
        Util.CreateDirectory(_root + "r/s/");
        Assert.True(Directory.Exists(_root + "r/s"));
        Util.CreateDirectory("no-slash-here");                                 // nothing to create, no failure
        Assert.False(Directory.Exists("no-slash-here"));
    }

    [Fact]
    public void Deleting_and_clearing_folders_and_files()
    {
        Make("gone/deep/x.txt");
        Util.DeleteDirectory(_root + "gone");
        Assert.False(Directory.Exists(_root + "gone"));
        Util.DeleteDirectory(_root + "gone");                                  // already gone

        Make("clear/deep/x.txt");
        Util.ClearDirectory(_root + "clear");
        Assert.True(Directory.Exists(_root + "clear"));
        Assert.Empty(Directory.GetFileSystemEntries(_root + "clear"));
        // Clearing a folder that does not exist creates it, so the caller can count on an empty
        // folder either way.
        Util.ClearDirectory(_root + "fresh/");
        Assert.True(Directory.Exists(_root + "fresh"));

        var file = Make("f.txt");
        Util.DeleteFile(file);
        // Deleting a file that is already gone must pass without an exception, here and with
        // RemoveFile.
        Util.DeleteFile(file);
        var other = Make("g.txt");
        Util.RemoveFile(other);
        Util.RemoveFile(other);
        Assert.Empty(Left());
    }

    [Fact]
    public void RenameFile_replaces_the_target_and_a_missing_file_changes_nothing()
    {
        var from = Make("from.txt", "new");
        var to = Make("to.txt", "old");
        Assert.True(Util.RenameFile(from, to));
        Assert.Equal(["to.txt"], Left());
        Assert.Equal("new", File.ReadAllText(to));

        // True does not prove that a move took place: a missing source also answers true, and the
        // target must survive it.
        Assert.True(Util.RenameFile(_root + "missing.txt", to));
        Assert.Equal(["to.txt"], Left());
        Assert.Equal("new", File.ReadAllText(to));

        Assert.True(Util.RenameFile(to, _root + "moved.txt"));
        Assert.Equal(["moved.txt"], Left());
    }

    /// <summary>
    /// Each row holds the pattern, a label for the failure message, whether subfolders are
    /// included, and the files that must survive. A question mark stands for exactly one character,
    /// so "?.txt" removes a.txt, sub/b.txt and sub/deep/c.txt but spares ab.txt. A leading dot
    /// gives no protection: "*.txt" removes .hidden.txt too.
    /// </summary>
    public static TheoryData<string, string, bool, string[]> Patterns => new()
    {
        { "*.txt", "top level only", false, ["a.log", "sub/b.txt", "sub/deep/c.txt", "sub/keep.log"] },
        { "*.txt", "at every depth", true, ["a.log", "sub/keep.log"] },
        { "?.txt", "one letter", true, [".hidden.txt", "a.log", "ab.txt", "sub/keep.log"] },
        { "*", "everything", true, [] },
        { "*.nothing", "no match", true, ["a.log", "a.txt", "ab.txt", ".hidden.txt", "sub/b.txt", "sub/deep/c.txt", "sub/keep.log"] },
    };

    [Theory]
    [MemberData(nameof(Patterns))]
    public void DeleteSomeKindFiles_deletes_the_matching_names_with_or_without_the_subfolders(string pattern, string what, bool recursion, string[] left)
    {
        foreach (var f in new[] { "a.txt", "ab.txt", ".hidden.txt", "a.log", "sub/b.txt", "sub/keep.log", "sub/deep/c.txt" }) Make(f);
        Util.DeleteSomeKindFiles(_root, pattern, recursion);
        // The rows are not all written in ordinal order, so the expected names are sorted as Left
        // sorts its own.
        Assert.True(left.Order(StringComparer.Ordinal).SequenceEqual(Left()), what + ": left " + string.Join(", ", Left()));
    }

    [Fact]
    public void DeleteFilesEndsWith_compares_the_end_of_the_full_path()
    {
        foreach (var f in new[] { "a.txt", "a.txt.bak", "sub/b.txt", "sub/a.txt" }) Make(f);
        // The ending may reach into the folder part: this removes sub/a.txt and spares a.txt at
        // the top.
        Util.DeleteFilesEndsWith(_root, "sub/a.txt", true);
        Assert.Equal(["a.txt", "a.txt.bak", "sub/b.txt"], Left());
        // Without recursion sub/b.txt stays, and a.txt.bak stays because the text only occurs in
        // its middle.
        Util.DeleteFilesEndsWith(_root, ".txt", false);
        Assert.Equal(["a.txt.bak", "sub/b.txt"], Left());
        // Both deleting helpers accept a folder that does not exist, whereas GetDirFiles throws
        // for one.
        Util.DeleteFilesEndsWith(_root + "nowhere/", ".txt", true);
        Util.DeleteSomeKindFiles(_root + "nowhere/", "*", true);
    }

    [Fact]
    public void GetDirFiles_lists_the_matching_files_of_the_folder_or_of_the_whole_tree()
    {
        foreach (var f in new[] { "a.txt", "b.log", "sub/c.txt", "sub/deep/d.txt" }) Make(f);
        // The results begin with the folder exactly as it was passed in.
        Assert.Equal([_root + "a.txt"], Util.GetDirFiles(_root, "*.txt", false));
        Assert.Equal([_root + "a.txt", _root + "sub/c.txt", _root + "sub/deep/d.txt"],
            Util.GetDirFiles(_root, "*.txt", true).Order(StringComparer.Ordinal));
        Assert.Empty(Util.GetDirFiles(_root, "*.png", true));
        Assert.Throws<DirectoryNotFoundException>(() => Util.GetDirFiles(_root + "nowhere/", "*", true));
    }
}
