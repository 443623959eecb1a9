using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Pivra.Cluster.Tests;

/// <summary>
/// A private PostgreSQL and redis for one test class, started by the project's own scripts in a
/// temporary folder of their own, on free loopback ports; stopped and removed at the end.
/// </summary>
public sealed class Services : IDisposable
{
    private static readonly string Scripts = Path.Combine(RepoRoot(), "scripts");

    public Services()
    {
        var parent = Path.Combine(Path.GetTempPath(), "pivra-cluster-tests");
        Directory.CreateDirectory(parent);
        // The database runs as the postgres account, which must pass through to its folder.
        File.SetUnixFileMode(parent, (UnixFileMode)0b111_001_001);
        Folder = Path.Combine(parent, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        File.SetUnixFileMode(Folder, (UnixFileMode)0b111_001_001);
        Database = Script("postgres.sh", "start", Path.Combine(Folder, "pg"), FreePort().ToString());
        Redis = Script("redis.sh", "start", Path.Combine(Folder, "redis"), FreePort().ToString());
        RedisPasswordFile = Path.Combine(Folder, "redis", "password");
    }

    public string Folder { get; }

    /// <summary>The books' connection string (its password in a password file).</summary>
    public string Database { get; }

    public string Redis { get; }
    public string RedisPasswordFile { get; }

    public void Dispose()
    {
        try
        {
            Script("redis.sh", "stop", Path.Combine(Folder, "redis"));
            Script("postgres.sh", "stop", Path.Combine(Folder, "pg"));
        }
        finally
        {
            Directory.Delete(Folder, recursive: true);
        }
    }

    /// <summary>
    /// A loopback port free now, below the range the system takes its outgoing ports from: a port
    /// of that range, free when probed, was taken by some other test's connection before the silo
    /// bound it (one run in four beside another full run).
    /// </summary>
    public static int FreePort()
    {
        for (var attempt = 0; ; attempt++)
        {
            var port = Random.Shared.Next(20_000, 32_000);
            try
            {
                using var probe = new TcpListener(IPAddress.Loopback, port);
                probe.Start();
                return port;
            }
            catch (System.Net.Sockets.SocketException) when (attempt < 100)
            {
            }
        }
    }

    /// <summary>Runs a script of the project and returns its last line of output; fails the test when it fails.</summary>
    private static string Script(string name, params string[] args)
    {
        var info = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(Path.Combine(Scripts, name));
        foreach (var arg in args) info.ArgumentList.Add(arg);
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(60_000), $"{name} {args[0]} did not end");
        Assert.True(process.ExitCode == 0, $"{name} {args[0]} failed: {errors.Result}");
        return output.Result.Trim().Split('\n')[^1];
    }

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Pivra.sln"))) return dir.FullName;
        throw new InvalidOperationException("the repository is not above " + AppContext.BaseDirectory);
    }
}
