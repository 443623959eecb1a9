using System.Net;
using System.Net.Sockets;
using ioframework.Tests.Net;

namespace ioframework.Tests.EventLoop;

// ThrowingAsserts changes the whole process's trace listeners while a case runs.
[Collection(SoloCollection.Name)]
public sealed class ThreadAffinityTests
{
    [Fact]
    public void A_running_loop_is_its_own_thread_only_on_the_thread_running_it_or_where_a_test_made_it_current()
    {
        var loop = new ioframework.Loop();
        Assert.True(loop.IsOwnThread);

        using (var t = new LoopThread(loop))
        {
            var onLoop = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
            loop.Enqueue(() => onLoop.SetResult(loop.IsOwnThread));
            Assert.True(onLoop.Get());
            Assert.False(loop.IsOwnThread);
            using (ioframework.Loop.Use(loop)) Assert.True(loop.IsOwnThread);
            t.StopAndJoin();
        }

        Assert.True(loop.IsOwnThread);
    }

#if DEBUG
    public static TheoryData<string> OffLoopCalls => new() { "Session.Request", "Session.Ping", "Client.Stop", "QueueTimer" };

    [Theory]
    [MemberData(nameof(OffLoopCalls))]
    public void A_loop_only_entry_fails_the_debug_assertion_from_another_thread_and_passes_it_on_the_loop(string entry)
    {
        using var t = new LoopThread();
        using var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(1);
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Connect(listener.LocalEndPoint!);
        var session = new Session(socket, 1, null, t.Loop);
        var client = new Client(new Client.Config { Host = "127.0.0.1", Port = 1, Loop = t.Loop });
        Action call = entry switch
        {
            "Session.Request" => () => session.Request([1], null),
            "Session.Ping" => () => session.Ping(null),
            "Client.Stop" => client.Stop,
            _ => () => t.Loop.QueueTimer(new Timer(1000)),
        };

        Assert.Contains(entry + " is for the loop thread only", ThrowingAsserts.FailureOf(call));
        var onLoop = new TaskCompletionSource<string?>(TaskCreationOptions.RunContinuationsAsynchronously);
        t.Loop.Enqueue(() => onLoop.SetResult(ThrowingAsserts.FailureOf(call)));
        Assert.Null(onLoop.Get());
    }

#endif
}
