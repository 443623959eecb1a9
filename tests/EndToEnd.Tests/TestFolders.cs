namespace Pivra.EndToEnd.Tests;

/// <summary>
/// The data root and packaged-files folder every engine host of this test run uses. The shell reads
/// its paths from the first host it meets, so all hosts of the process share these two folders.
/// </summary>
public static class TestFolders
{
    public static readonly string Root = Path.Combine(Path.GetTempPath(), "pivra-e2e-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);

    public static string DataRoot => Path.Combine(Root, "data");

    public static string Package => Path.Combine(Root, "package");

    /// <summary>The repository's folder, found from the test's output folder.</summary>
    public static string Repository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Pivra.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("no Pivra.sln above " + AppContext.BaseDirectory);
    }
}
