namespace IO.Tests;

/// <summary>What this process holds, read from /proc: the bridge's own threads (by name) and open sockets.</summary>
public static class ProcessCounts
{
    public static int BridgeThreads() => Directory.GetDirectories("/proc/self/task").Count(task =>
    {
        try { return File.ReadAllText(Path.Combine(task, "comm")).StartsWith("pivra-io-", StringComparison.Ordinal); }
        catch (IOException) { return false; }
    });

    public static int Sockets() => Directory.GetFiles("/proc/self/fd").Count(fd =>
    {
        try { return new FileInfo(fd).LinkTarget?.StartsWith("socket:", StringComparison.Ordinal) == true; }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    });

    /// <summary>Waits for the operating system to finish releasing threads and sockets after they were let go.</summary>
    public static void AssertBack(int threads, int sockets)
    {
        var settled = SpinWait.SpinUntil(() => BridgeThreads() == threads && Sockets() == sockets, MainThread.Timeout);
        Assert.True(settled, $"bridge threads {BridgeThreads()} (expected {threads}), sockets {Sockets()} (expected {sockets})");
    }
}
