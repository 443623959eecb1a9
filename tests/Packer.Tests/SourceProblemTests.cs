/*
 * Checks how the packer reports bad sources, doubtful content and wrong command lines. The Broken
 * table damages one thing per case in a fresh copy of the content, and the build must then name
 * that file and write nothing. Warnings differ from problems in that the package is still built.
 * The last tests run PackerCommand and check its exit codes: 0 for success, 1 for a failed build
 * and 2 for wrong usage.
 */
namespace Pivra.Packer.Tests;

[Collection(EngineHostCollection.Name)]
public class SourceProblemTests
{
    // file (under content/), what is done to it, the text used, and what the report must say about it.
    public static TheoryData<string, string, string, string> Broken => new()
    {
        { "hall/hall_lua/ui/Login.lua", "append", "\nfunction broken(\n", "ui/Login.lua:" },
        { "hall/hall_lua/notes.txt", "write", "not a script", "holds only .lua scripts" },
        { "hall/hall_lua/main.lua", "write", "return {}", "already gives" },
        { "hall/hall_ui/bg.png", "write", "not an image", "not a PNG or JPEG image" },
        { "hall/hall_ui/panel.prefab", "write", "{ \"name\": ", "not valid JSON" },
        { "hall/hall_ui/button.svg", "write", "<svg xmlns=\"http://www.w3.org/2000/svg\"><rect", "SVG image" },
        { "hall/hall_ui/click.wav", "write", "RIFF", "not a WAV, OGG or MP3 file" },
        { "hall/hall_ui/manual.docx", "write", "x", "unknown kind of asset \".docx\"" },
        { "proto/demo.proto", "append", "\nmessage {\n", "protoc failed" },
        { "ChannelId.txt", "delete", "", "missing" },
        { "proto/gone.proto", "name", "descriptorSets", "missing" },
        { "fonts/gone.ttf", "name", "files", "missing" },
        { "fonts/fake.ttf", "font", "plain text", "not a TrueType" },
        { "hall/Hall_Art", "folder", "", "may hold only a-z, 0-9 and '_'" },
        { "hall/hall_lua/Main.lua", "delete", "", "holds the entry script Main.lua" },
        { "package.json", "write", "{ \"bundles\": { \"hall/hall_font\": { \"files\": { \"f.ttc\": \"/usr/share/fonts/truetype/wqy/wqy-microhei.ttc\" } } } }", "carries the base script" },
    };

    /// <summary>
    /// The main.lua row adds a second file beside Main.lua, and both give the same lower-case key.
    /// It needs a file system that tells the two names apart.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void A_missing_or_bad_source_is_reported_by_name_and_nothing_is_written(string file, string action, string text, string says)
    {
        using var f = new PackFixture();
        var path = f.ContentFile(file);
        switch (action)
        {
            case "append": File.AppendAllText(path, text); break;
            case "write": File.WriteAllText(path, text); break;
            case "delete": File.Delete(path); break;
            case "folder": Directory.CreateDirectory(path); break;
            // Here the text column holds the kind of entry for package.json, such as
            // "descriptorSets", and the named file is deliberately never created.
            case "name": NameInLayout(f, text, file); break;
            // The file exists this time but is not a font, so the check of its content is reached
            // and not the one for a missing file.
            case "font":
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllText(path, text);
                NameInLayout(f, "files", file);
                break;
        }

        var report = f.Build();

        Assert.False(report.Ok);
        // One fault must give exactly one problem, with no follow-up errors from later steps.
        var problem = Assert.Single(report.Problems);
        Assert.Equal(Path.GetFullPath(path).TrimEnd('/'), problem.File);
        Assert.Contains(says, problem.Message);
        // The output folder itself must not appear, which is stricter than finding no bundles in
        // it.
        Assert.False(Directory.Exists(f.Out));
    }

    [Fact]
    public void Misplaced_files_and_modules_the_program_does_not_release_are_warned_about_but_packed()
    {
        using var f = new PackFixture();
        File.WriteAllText(f.ContentFile("hall/stray.lua"), "return 1");
        // The renamed module keeps its content, but its output folder and list take the new name:
        // extra/extraManifeast.ablist.
        Directory.Move(f.ContentFile("modules/fish"), f.ContentFile("modules/extra"));

        var report = f.Build();

        Assert.True(report.Ok, string.Join("\n", report.Problems));
        Assert.Contains(report.Warnings, w => w.Contains(f.ContentFile("hall/stray.lua")));
        Assert.Contains(report.Warnings, w => w.StartsWith("module extra is not one of the modules"));
        Assert.True(File.Exists(f.OutFile("extra/extraManifeast.ablist")));
    }

    [Fact]
    public void The_command_names_the_bad_file_and_fails()
    {
        using var f = new PackFixture();
        File.WriteAllText(f.ContentFile("hall/hall_ui/bg.png"), "broken");
        var output = new StringWriter();
        var errors = new StringWriter();

        Assert.Equal(1, PackerCommand.Run(new[] { "--content", f.Content, "--out", f.Out }, output, errors));
        Assert.Contains(f.ContentFile("hall/hall_ui/bg.png") + ": not a PNG or JPEG image", errors.ToString());

        // The good image comes from the test's own output folder, because the copy in f.Content
        // was overwritten above.
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Fixture/content/hall/hall_ui/bg.png"), f.ContentFile("hall/hall_ui/bg.png"), overwrite: true);
        Assert.Equal(0, PackerCommand.Run(new[] { "--content", f.Content, "--out", f.Out }, output, errors));
        // All nine outputs count as written, since the failed run before it left nothing behind.
        // Both runs share one writer, so the text is searched and not compared whole.
        Assert.Contains("9 written", output.ToString());
    }

    [Theory]
    [InlineData("")]
    [InlineData("--content content")]
    [InlineData("--content content --out")]
    [InlineData("--contents content --out x")]
    public void A_wrong_command_line_shows_the_usage(string commandLine)
    {
        // Dropping empty entries turns "" into no arguments at all, where a plain split would pass
        // one empty argument. The other cases lack --out, lack its value, or misspell an option.
        var args = commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var errors = new StringWriter();
        Assert.Equal(2, PackerCommand.Run(args, new StringWriter(), errors));
        Assert.Contains(PackerCommand.Usage, errors.ToString());
    }

    /// <summary>Points an extra entry of hall_extra in package.json at a content file.</summary>
    private static void NameInLayout(PackFixture f, string kind, string file)
    {
        var layout = f.ContentFile("package.json");
        var text = File.ReadAllText(layout);
        // For kind "files" and file "fonts/gone.ttf" the entry maps "x/gone.ttf" to
        // "fonts/gone.ttf". It ends in a comma because it goes in front of the entries already
        // there.
        var entry = $"\"hall/hall_extra\": {{ \"{kind}\": {{ \"x/{Path.GetFileName(file)}\": \"{file}\" }} }},";
        // The match is on the exact text, so package.json must keep "bundles": { with this spacing
        // for the entry to be inserted.
        File.WriteAllText(layout, text.Replace("\"bundles\": {", "\"bundles\": {\n    " + entry));
    }
}
