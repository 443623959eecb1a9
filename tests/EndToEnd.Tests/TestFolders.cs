namespace Pivra.EndToEnd.Tests;

/// <summary>The folder of this test run: the package built from content/ once for every test, and the demo servers' data.</summary>
public static class TestFolders
{
    public static readonly string Root = Path.Combine(Path.GetTempPath(), "pivra-e2e-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);

    // The run's package and data go with the test process (each run left some 80 MB behind).
    static TestFolders() => AppDomain.CurrentDomain.ProcessExit += (_, _) =>
    {
        try
        {
            if (Directory.Exists(Root)) Directory.Delete(Root, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    };

    public static string Package => Path.Combine(Root, "package");

    /// <summary>The repository's folder, found from the test's output folder.</summary>
    public static string Repository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Pivra.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("no Pivra.sln above " + AppContext.BaseDirectory);
    }
}
