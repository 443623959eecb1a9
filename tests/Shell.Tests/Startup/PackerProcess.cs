/*
 * Pack builds the packer tool if its dll is not there yet, then starts it through dotnet with the
 * content and output folders. Both steps go through Run, which turns a timeout or a non-zero exit
 * code into a failed assertion.
 */
using System.Diagnostics;

namespace GameShell.Tests;

/// <summary>Runs the package builder of this repository as its own process.</summary>
public static class PackerProcess
{
    private static readonly object BuildLock = new();

    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Pivra.sln"))) return dir.FullName;
        throw new InvalidOperationException("no Pivra.sln above " + AppContext.BaseDirectory);
    }

    /// <summary>Builds the packaged files of <paramref name="content"/> into <paramref name="output"/>;
    /// fails the test with the builder's output when it reports a problem.</summary>
    public static void Pack(string content, string output)
    {
        var root = RepositoryRoot();
        var project = Path.Combine(root, "tools", "packer", "Packer.csproj");
        // The path is fixed to the Debug build and net10.0, so it has to follow a change of the
        // project's target framework or output name.
        var dll = Path.Combine(root, "tools", "packer", "bin", "Debug", "net10.0", "Pivra.Packer.dll");
        // The check sits inside the lock, so of several tests arriving together one builds and the
        // others then find the dll. An existing dll is run as it is.
        lock (BuildLock)
        {
            if (!File.Exists(dll)) Run(root, "build", project, "-v", "q", "-nologo");
        }
        Run(root, dll, "--content", content, "--out", output);
    }

    private static void Run(string workingDirectory, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both streams are read while the process runs; a full pipe that nobody empties would
        // block the child and end in the timeout.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(TimeSpan.FromMinutes(3)), "dotnet " + string.Join(' ', args) + " did not finish");
        Assert.True(process.ExitCode == 0, $"dotnet {string.Join(' ', args)} exited with {process.ExitCode}:\n{stdout.Result}\n{stderr.Result}");
    }
}
