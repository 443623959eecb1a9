using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Pivra.Packer;

namespace Pivra.EndToEnd.Tests.Window;

/// <summary>
/// docs/game-modules.md as a developer follows it: its commands and files make the module in a
/// copy of content/, the package builder packs it, and in the program's window the tutorial's
/// console line (typed with real key presses into the developer overlay) enters it from the hall;
/// the module asks the server for the chips, its spin button and its way back work with real clicks.
/// </summary>
[Collection(DeveloperWindowCollection.Name)]
public sealed partial class ModuleTutorialTests : IDisposable
{
    private readonly string _root = Path.Combine(TestFolders.Root, "tutorial-" + Guid.NewGuid().ToString("N"));

    private sealed record Block(string Language, string Info, string Text);

    [GeneratedRegex(@"^```(\w*)([^\n]*)\n(.*?)^```[ \t]*$", RegexOptions.Multiline | RegexOptions.Singleline)]
    private static partial Regex Fence();

    private static Block[] Blocks(string markdown) =>
        Fence().Matches(markdown.ReplaceLineEndings("\n"))
            .Select(m => new Block(m.Groups[1].Value, m.Groups[2].Value.Trim(), m.Groups[3].Value)).ToArray();

    private static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    private void RunShell(string script)
    {
        var start = new ProcessStartInfo("bash", ["-e", "-c", script])
        {
            WorkingDirectory = _root, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"the tutorial's command failed ({process.ExitCode}):\n{script}\n{output.Result}{errors}");
    }

    /// <summary>Where a button of the tutorial's screen is, in window pixels from the top left: its
    /// anchor in the 1280 × 720 design (the window's own size) plus its anchored position.</summary>
    private static (int X, int Y) ButtonAt(string prefab, string name)
    {
        using var document = JsonDocument.Parse(prefab, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        JsonElement? Find(JsonElement node)
        {
            if (node.GetProperty("name").GetString() == name) return node;
            if (!node.TryGetProperty("children", out var children)) return null;
            foreach (var child in children.EnumerateArray())
                if (Find(child) is { } found) return found;
            return null;
        }
        var button = Find(document.RootElement) ?? throw new InvalidOperationException("the screen has no " + name);
        var rect = button.GetProperty("components").EnumerateArray().First(c => c.GetProperty("type").GetString() == "RectTransform").GetProperty("fields");
        float Part(string field, int i) => rect.GetProperty(field)[i].GetSingle();
        var x = Part("anchorMin", 0) * PrivateX.Width + Part("anchoredPosition", 0);
        var y = Part("anchorMin", 1) * PrivateX.Height + Part("anchoredPosition", 1);
        return ((int)x, (int)(PrivateX.Height - y));
    }

    [Fact]
    public async Task The_tutorial_s_blocks_make_a_module_the_hall_enters_and_leaves()
    {
        var blocks = Blocks(File.ReadAllText(Path.Combine(TestFolders.Repository(), "docs", "game-modules.md")));
        CopyTree(Path.Combine(TestFolders.Repository(), "content"), Path.Combine(_root, "content"));
        var files = new Dictionary<string, string>();
        foreach (var block in blocks)
        {
            if (block.Info == "run") RunShell(block.Text);
            else if (block.Info.StartsWith("file=", StringComparison.Ordinal))
            {
                var path = block.Info["file=".Length..];
                Assert.StartsWith("content/modules/", path);
                File.WriteAllText(Path.Combine(_root, path), block.Text);
                files[path] = block.Text;
            }
        }
        var console = blocks.Where(b => b.Info == "console").SelectMany(b => b.Text.Split('\n', StringSplitOptions.RemoveEmptyEntries)).ToArray();
        Assert.NotEmpty(console);
        var module = files.Keys.Select(p => p.Split('/')[2]).Distinct().Single();
        var prefab = files.Single(f => f.Key.EndsWith(".prefab", StringComparison.Ordinal)).Value;

        var package = Path.Combine(_root, "package");
        var report = PackageBuilder.Build(Path.Combine(_root, "content"), package);
        Assert.True(report.Problems.Count == 0, string.Join("\n", report.Problems));
        Assert.True(File.Exists(Path.Combine(package, module, module + "Manifeast.ablist")));

        using var display = await PrivateX.StartAsync();
        using var run = ProgramRun.Start(display, args: ["--package", package, "--dev"]);
        var window = await display.FindWindowAsync("Pivra");
        await run.WaitForLogAsync("hall: state: 已连接");

        // entered from the hall, through the console line the tutorial gives
        await display.XdotoolAsync("key", "--window", window, "grave");
        await run.WaitForLogAsync("devtools: the overlay is open");
        foreach (var line in console) await DevOverlayWindowTests.TypeLineAsync(display, window, run, line);
        await run.WaitForLogAsync("hall: entered the game module " + module);
        await run.WaitForLogAsync(module + ": chips 10000");
        // the module's screen, its backdrop colour beside the overlay
        await run.WaitForScreenAsync(display, p => p.Near(300, 400, 0x3B, 0x2A, 0x4A, 10), "the module's screen");

        // the keys and the mouse back to the game; the spin and the way back, clicked
        await display.XdotoolAsync("key", "--window", window, "grave");
        await run.WaitForLogAsync("devtools: the overlay is closed");
        var spin = ButtonAt(prefab, "Spin");
        await display.XdotoolAsync("mousemove", "--window", window, spin.X.ToString(), spin.Y.ToString(), "click", "1");
        await run.WaitForLogAsync(module + ": spun ");
        var back = ButtonAt(prefab, "Back");
        await display.XdotoolAsync("mousemove", "--window", window, back.X.ToString(), back.Y.ToString(), "click", "1");
        await run.WaitForLogAsync("hall: back from the game module");
        Assert.Equal(1, run.Count(module + ": left"));
        Assert.DoesNotContain("[Error]", run.Log());
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
