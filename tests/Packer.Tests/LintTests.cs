/*
 * Runs the packer on a fixture copy with one unused Lua variable to see the lint finding reported
 * as a warning or as a build failure, then lints the repository's own content.
 */
namespace Pivra.Packer.Tests;

/// <summary>The package build runs luacheck over the content's scripts: a warning names file, line and
/// column; --lint-errors makes it fail the build.</summary>
[Collection(EngineHostCollection.Name)]
public class LintTests
{
    /// <summary>
    /// The column follows from the script written below: "local " fills six columns of its third
    /// line, so left starts at 7.
    /// </summary>
    private const string Place = "hall/hall_lua/ui/Login.lua:3:7: unused variable 'left' (W211)";

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void An_unused_variable_is_shown_with_its_file_and_line_and_fails_the_build_with_lint_errors(bool lintErrors, int exitCode)
    {
        using var f = new PackFixture();
        File.WriteAllText(f.ContentFile("hall/hall_lua/ui/Login.lua"), "local Login = {}\nfunction Login.Title() return '欢迎' end\nlocal left = 1\nreturn Login\n");
        var output = new StringWriter();
        var errors = new StringWriter();
        string[] args = lintErrors ? ["--content", f.Content, "--out", f.Out, "--lint-errors"] : ["--content", f.Content, "--out", f.Out];

        Assert.Equal(exitCode, PackerCommand.Run(args, output, errors));

        Assert.Contains(lintErrors ? "packer: error: hall/hall_lua/ui/Login.lua:3:7: unused variable 'left' (W211)" : "packer: warning: lint: " + Place,
            errors.ToString());
        // The bundle list exists only after a successful build, so a lint failure must leave none
        // behind.
        Assert.Equal(!lintErrors, File.Exists(f.OutFile("Manifeast.ablist")));
    }

    [Fact]
    public void The_repository_s_content_lints_clean_with_its_settings()
    {
        // Five levels up lead from the build output folder to the repository root.
        var content = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "content");
        var warnings = LuaLint.Check(content, out var unavailable);
        // Checked first, since an empty warning list proves nothing if the linter could not run.
        Assert.Null(unavailable);
        Assert.Empty(warnings);
    }
}
