using Pivra.Packer;

namespace Pivra.EndToEnd.Tests;

/// <summary>
/// The packaged program run headless through the hall's start-up, until the hall plays its music,
/// with its home, temporary and XDG folders fresh and empty: a run that plays nothing opens no audio
/// device, so the sound server's client leaves no "~/.config/pulse", "pulse-*" temporary folder or
/// runtime "pulse" folder behind, and the program writes nothing outside its data root.
/// </summary>
public sealed class HeadlessFootprintTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pivra-footprint-" + Guid.NewGuid().ToString("N")[..8]);

    [Theory]
    [InlineData(false)] // the sound client then writes under HOME and TMPDIR
    [InlineData(true)] // and with them under XDG_CONFIG_HOME and XDG_RUNTIME_DIR
    public void A_headless_run_through_the_hall_opens_no_audio_device_and_writes_only_under_its_data_root(bool xdgFolders)
    {
        var package = Path.Combine(_root, "package");
        var report = PackageBuilder.Build(Path.Combine(TestFolders.Repository(), "content"), package);
        Assert.True(report.Problems.Count == 0, string.Join("\n", report.Problems));
        var data = Path.Combine(_root, "data");
        var outside = new Dictionary<string, string>();
        foreach (var name in new[] { "HOME", "TMPDIR", "XDG_CONFIG_HOME", "XDG_RUNTIME_DIR", "XDG_CACHE_HOME", "XDG_DATA_HOME", "XDG_STATE_HOME" })
            if (xdgFolders || !name.StartsWith("XDG_", StringComparison.Ordinal))
                outside[name] = Directory.CreateDirectory(Path.Combine(_root, name.ToLowerInvariant())).FullName;

        int code, pid;
        string output;
        using (var program = new ProgramProcess(start =>
               {
                   start.Environment.Remove("DISPLAY");
                   start.Environment.Remove("WAYLAND_DISPLAY");
                   start.Environment.Remove("PIVRA_NO_AUDIO");
                   // a reachable sound server of the test run would hide what a fresh machine shows
                   foreach (var name in start.Environment.Keys.Where(k => k.StartsWith("PULSE_", StringComparison.Ordinal) || k.StartsWith("XDG_", StringComparison.Ordinal)).ToArray())
                       start.Environment.Remove(name);
                   foreach (var (name, folder) in outside) start.Environment[name] = folder;
               }, "--headless", "--data", data, "--package", package))
        {
            // the hall's music asks for the sound output here, whether or not one opens
            program.WaitForLine("sounds keep their state and stay silent");
            program.WaitForLine("hall: state:");
            pid = program.Id;
            code = program.Interrupt();
            output = program.Output;
        }

        Assert.True(code == 0, output);
        // The .NET runtime's own debugger and diagnostics endpoints live in TMPDIR while the process runs
        // (named after its process id); they are the runtime's, not the program's, and go at exit.
        var runtimeOwn = new[] { $"clr-debug-pipe-{pid}-", $"dotnet-diagnostic-{pid}-" };
        var written = outside.Values
            .SelectMany(folder => Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories))
            .Where(path => !runtimeOwn.Any(prefix => Path.GetFileName(path).StartsWith(prefix, StringComparison.Ordinal)))
            .Select(path => Path.GetRelativePath(_root, path))
            .ToArray();
        Assert.True(written.Length == 0, "written outside the data root: " + string.Join(", ", written));
        Assert.Contains("Audio output is off for this run: no audio device opened", File.ReadAllText(Path.Combine(data, "log.txt")));
        Assert.DoesNotContain("AUDIO:", output); // raylib's lines of a device it opened or failed to open
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, true); }
        catch (IOException) { }
    }
}
