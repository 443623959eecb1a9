/*
 * Runs the repository's check script with bash on temporary source trees and judges it by its exit
 * code and output. A FixtureTree is created with a set-up list, Write adds or replaces files in
 * it, and Check runs the script on the tree as it stands, so one test can change a file and check
 * again. The script looks up real packages, so the results also depend on what is installed on the
 * machine.
 */
using System.Diagnostics;

namespace Pivra.Setup.Tests;

/// <summary>
/// scripts/check-setup-programs run on small trees of its own: a set-up list and a file or two that
/// start programs. The programs are ones the project's set-up installs on this machine, so what
/// decides the outcome is the fixture's own list. (Fixture code is written with escaped quotes, so
/// that the check, run on this project, does not take it for a start of this project.)
/// </summary>
public sealed class SetupCheckTests
{
    /// <summary>
    /// Leaves out pulseaudio-utils, the package the failing cases expect to be named for pactl and
    /// parec. The comment inside the list also has the script read past one.
    /// </summary>
    private const string ImageMagickOnly = "PIVRA_DEBIAN_PACKAGES=(\n  imagemagick   # import\n)\n";

    // what is checked; its files (path, text, path, text ...); whether the check passes; what its output names
    public static TheoryData<string, string[], bool, string[]> Trees => new()
    {
        { "a literal start of a program from an unlisted package",
          ["app/Tool.cs", "var start = new ProcessStartInfo(\"pactl\", \"info\");"],
          false, ["\"pactl\"", "app/Tool.cs:1", "pulseaudio-utils"] },
        { "a helper that hands its string parameter to a start, called in another file",
          ["tests/Display.cs", "public byte[] Run(string program, params string[] args)\n{\n    var start = new ProcessStartInfo(program);\n    return [];\n}\n",
           "tests/WindowTests.cs", "display.Run(\"pactl\", \"info\");"],
          false, ["\"pactl\"", "tests/WindowTests.cs:1", "pulseaudio-utils"] },
        { "a helper of a type called through its type in another file",
          ["tools/Love.cs", "public static class Love\n{\n    public static ProcessStartInfo Start(string love, string game) => new ProcessStartInfo(love);\n}\n",
           "tools/Run.cs", "var psi = Love.Start(\"pactl\", game);\n"],
          false, ["\"pactl\"", "tools/Run.cs:1", "pulseaudio-utils"] },
        { "calls of the helper's name on another type, or to a file's own method of that name",
          ["tools/Love.cs", "public static class Love\n{\n    public static ProcessStartInfo Start(string love, string game) => new ProcessStartInfo(love);\n}\n",
           "tests/Connections.cs", "Launcher.Start(\"pactl\", args, trigger);\nvar b = Start(\"parec\", fire: false);\nprivate Peer Start(string name, bool fire) => new Peer(name);\n"],
          true, [] },
        { "a program named by FileName",
          ["app/Recorder.cs", "var start = new ProcessStartInfo\n{\n    FileName = \"parec\",\n};"],
          false, ["\"parec\"", "app/Recorder.cs:3", "pulseaudio-utils"] },
        { "a program the code starts that is not installed at all",
          ["app/Gone.cs", "Process.Start(\"pivra-no-such-program\", \"--now\");"],
          false, ["\"pivra-no-such-program\"", "not installed"] },
        { "a command of a bash script inside a quoted command substitution",
          ["play", "#!/usr/bin/env bash\necho \"server: $(pactl info | head -n 1)\"\n"],
          false, ["\"pactl\"", "play:2", "pulseaudio-utils"] },
        { "a program of a package a listed one pulls in, and one of a required package",
          ["app/Capture.cs", "Process.Start(\"import\", \"-window root x.png\");\nvar limit = new ProcessStartInfo(\"prlimit\");"],
          true, [] },
        { "words of a bash script and of C# that run nothing",
          ["test", "#!/usr/bin/env bash\n# pactl is not run here\nlocal pactl=1\necho \"pactl; parec\" 'parec | pactl'\nfor parec in a b; do echo \"$parec\"; done\ncase $1 in\n  pactl|parec) echo ok ;;\nesac\n",
           "app/Store.cs", "public const string FileName = \"pactl\";"],
          true, [] },
    };

    /// <summary>
    /// Cases that must pass matter as much as those that must fail: they hold words that look like
    /// program starts, such as pactl in a case pattern, and the script must not report them.
    /// </summary>
    [Theory]
    [MemberData(nameof(Trees))]
    public void The_check_fails_exactly_when_a_program_started_by_name_is_not_provided_by_the_listed_packages(
        string what, string[] files, bool passes, string[] named)
    {
        using var tree = new FixtureTree(ImageMagickOnly);
        // The array holds path and text in turn, so the loop takes two entries a step; a case with
        // an odd number of entries would fail here with an index out of range.
        for (var i = 0; i < files.Length; i += 2) tree.Write(files[i], files[i + 1]);
        var (code, output) = tree.Check();
        // Compares the expected verdict with exit code 0, so a wrong pass and a wrong failure are
        // both caught, and the message carries the script's output.
        Assert.True(passes == (code == 0), $"{what}: exit {code}\n{output}");
        foreach (var name in named) Assert.Contains(name, output);
    }

    [Fact]
    public void Listing_the_package_that_provides_the_program_makes_the_check_pass()
    {
        using var tree = new FixtureTree(ImageMagickOnly);
        tree.Write("app/Tool.cs", "var start = new ProcessStartInfo(\"pactl\", \"info\");");
        // The failure is checked first, so that the pass further down can only come from the
        // changed list.
        Assert.NotEqual(0, tree.Check().Code);
        // Replaces the list written by the constructor; the source file stays as it was.
        tree.Write("scripts/setup.sh", "PIVRA_DEBIAN_PACKAGES=(imagemagick pulseaudio-utils)\n");
        var (code, output) = tree.Check();
        Assert.True(code == 0, output);
    }

    [Fact]
    public void A_program_only_the_benchmarks_start_may_come_from_the_bench_set_up_but_no_other_code_may_rely_on_it()
    {
        using var tree = new FixtureTree(ImageMagickOnly);
        // The bench list takes in the main list and adds to it, so pulseaudio-utils is listed for
        // the bench folder alone.
        tree.Write("bench/setup.sh", "source ../scripts/setup.sh\nPIVRA_DEBIAN_PACKAGES+=(pulseaudio-utils)\n");
        tree.Write("bench/Suite.cs", "var start = new ProcessStartInfo(\"pactl\");");
        var (code, output) = tree.Check();
        Assert.True(code == 0, output);
        // The same start outside the bench folder must fail, although the bench file beside it is
        // still accepted. The output has to name this file and line.
        tree.Write("tests/Recording.cs", "var start = new ProcessStartInfo(\"pactl\");");
        (code, output) = tree.Check();
        Assert.NotEqual(0, code);
        Assert.Contains("tests/Recording.cs:1", output);
        Assert.Contains("pulseaudio-utils", output);
    }

    /// <summary>
    /// Owns a temporary folder that stands in for a project; the using in each test deletes it,
    /// also when an assertion fails.
    /// </summary>
    private sealed class FixtureTree : IDisposable
    {
        private readonly string _root = Directory.CreateTempSubdirectory("pivra-setup-check-").FullName;

        /// <summary>
        /// The set-up list is written at once, so a tree has one before its first check.
        /// </summary>
        public FixtureTree(string setup) => Write("scripts/setup.sh", setup);

        public void Write(string file, string text)
        {
            var path = Path.Combine(_root, file);
            // Paths such as app/Tool.cs need their folder first; creating one that exists does
            // nothing. WriteAllText then replaces an earlier text.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
        }

        public (int Code, string Output) Check()
        {
            // The script comes from the repository, and the tree's root is passed as the folder to
            // check. Arguments given as a list need no quoting, so a path with spaces stays whole.
            var start = new ProcessStartInfo("bash", [Path.Combine(RepositoryRoot(), "scripts", "check-setup-programs"), _root])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(start)!;
            // Errors are read in the background while output is read to its end. Reading one after
            // the other could hang: the script would block on a full error pipe while the test
            // waited for its output to close.
            var errors = p.StandardError.ReadToEndAsync();
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            // The exit code can be read only after the wait. Errors follow the normal output, so a
            // test finds a name in whichever stream it was written to.
            return (p.ExitCode, output + errors.Result);
        }

        private static string RepositoryRoot()
        {
            // The tests run from a build folder, so the search climbs from there to the first
            // folder that holds the solution file, and throws if it reaches the top without one.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Pivra.sln"))) return dir.FullName;
            throw new InvalidOperationException("no Pivra.sln above " + AppContext.BaseDirectory);
        }

        public void Dispose() => Directory.Delete(_root, true);
    }
}
