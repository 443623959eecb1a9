using ioframework;

namespace Pivra.Server;

/// <summary>The one thread that runs <see cref="Loop.Ins"/> when the server is the loop's owner.</summary>
internal static class ServerLoop
{
    private static readonly Lazy<Thread> s_thread = new(() =>
    {
        var thread = new Thread(Loop.Ins.Run) { IsBackground = true, Name = "server loop" };
        thread.Start();
        return thread;
    });

    public static void EnsureRunning() => _ = s_thread.Value;
}
