using ioframework;

namespace Pivra.Server.Tests;

/// <summary>Runs <see cref="Loop.Ins"/>, the loop of the test's clients, on one background thread for the whole run.</summary>
public static class ClientLoop
{
    private static readonly Lazy<Thread> s_thread = new(() =>
    {
        var thread = new Thread(Loop.Ins.Run) { IsBackground = true, Name = "test client loop" };
        thread.Start();
        return thread;
    });

    public static void Ensure() => _ = s_thread.Value;
}
