/*
 * Checks that message counts are kept per loop, by putting a client and an acceptor on two
 * separate loops in one process. A single request is echoed back, and each loop's monitor must
 * then show one message read and one written; shared counters would show two of each.
 */
using System.Net;
using ioframework.Tests.EventLoop;

namespace ioframework.Tests.Net;

public sealed class TrafficCounterTests
{
    [Fact]
    public void Each_loop_counts_the_messages_of_its_own_sessions_only()
    {
        using var clientLoop = new LoopThread();
        using var serverLoop = new LoopThread();
        var server = new RecordingDispatcher();
        var events = new RecordingDispatcher();
        // Port 0 lets the system pick a free port, which the client then takes from LocalEndPoint
        // once the acceptor has started.
        using var acceptor = new Acceptor(new IPEndPoint(IPAddress.Loopback, 0), server, serverLoop.Loop);
        acceptor.Start();
        var client = new Client(new Client.Config { Host = "127.0.0.1", Port = acceptor.LocalEndPoint.Port, Dispatcher = events, Loop = clientLoop.Loop });
        Task.Run(() => { client.Start(); return true; }).Get();
        var session = events.Next<RecordingDispatcher.Opened>().Session;

        var answer = new TaskCompletionSource<Result>(TaskCreationOptions.RunContinuationsAsynchronously);
        clientLoop.Loop.Enqueue(() => session.Request([1, 2, 3], r => answer.SetResult(r)));
        Assert.Equal(new byte[] { 1, 2, 3 }, answer.Get().Data);

        // one request out and its answer in on the client's loop, the other way round on the server's
        static (int, int) Counts(Loop loop) => (Volatile.Read(ref loop.Monitor.Readed), Volatile.Read(ref loop.Monitor.Wroted));
        // Polls because the answer can reach the client before both loops have finished counting.
        Assert.True(SpinWait.SpinUntil(() => Counts(clientLoop.Loop) == (1, 1) && Counts(serverLoop.Loop) == (1, 1), NetLoop.Timeout),
            $"client loop {Counts(clientLoop.Loop)}, server loop {Counts(serverLoop.Loop)}");
        clientLoop.Loop.Enqueue(client.Stop);
    }
}
