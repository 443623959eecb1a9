/*
 * Drives a Poller by hand over loopback TCP pairs, returning early where TryCreate gives null off
 * Linux. A test registers handlers to get a key, arms a socket under that key, then calls Wait,
 * which runs the handlers of ready sockets. A run spends its arming, so the socket must be armed
 * again for another. The tests keep one added flag per socket, start it at false and pass it by
 * reference to each arming.
 */
using System.Net;
using System.Net.Sockets;

namespace ioframework.Tests.EventLoop;

/// <summary>The loop's own wait on its sockets, driven by hand on the test thread as the loop thread would.</summary>
public sealed class PollerTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    private static (Socket Local, Socket Remote) Pair()
    {
        using var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        // Port 0 lets the system pick a free port, so tests do not collide. Connect can finish
        // before Accept is called because the listener's backlog holds the connection.
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(1);
        var local = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        local.Connect(listener.LocalEndPoint!);
        return (local, listener.Accept());
    }

    [Fact]
    public void An_armed_socket_runs_its_handler_once_per_arming_when_it_has_bytes_and_a_forgotten_one_not_at_all()
    {
        var poller = Poller.TryCreate();
        Assert.True(poller is not null || !OperatingSystem.IsLinux(), "no epoll set on Linux");
        if (poller is null) return;
        var (local, remote) = Pair();
        using var _ = local;
        using var __ = remote;
        var runs = 0;
        var key = poller.Register(() => runs++);
        var added = false;

        Assert.True(poller.Arm(local, key, ref added));
        poller.Wait(0);
        Assert.Equal(0, runs);

        remote.Send([1]);
        poller.Wait((int)Timeout.TotalMilliseconds);
        Assert.Equal(1, runs);
        // The byte is still unread, yet one arming gives one run.
        poller.Wait(0);
        Assert.Equal(1, runs);

        Assert.True(poller.Arm(local, key, ref added));
        poller.Wait((int)Timeout.TotalMilliseconds);
        Assert.Equal(2, runs);

        // The byte is still unread and arming still succeeds, so the socket is ready again; the
        // count stays at 2 because the key no longer leads to a handler.
        poller.Forget(key);
        Assert.True(poller.Arm(local, key, ref added));
        poller.Wait((int)Timeout.TotalMilliseconds);
        Assert.Equal(2, runs);
    }

    [Fact]
    public void A_closed_socket_is_not_armed_and_a_wake_from_another_thread_ends_a_wait_without_limit()
    {
        var poller = Poller.TryCreate();
        Assert.True(poller is not null || !OperatingSystem.IsLinux(), "no epoll set on Linux");
        if (poller is null) return;
        var (local, remote) = Pair();
        remote.Dispose();
        local.Dispose();
        var added = false;
        Assert.False(poller.Arm(local, poller.Register(() => { }), ref added));

        var waiting = new ManualResetEventSlim();
        var waiter = new Thread(() =>
        {
            // Reset comes before the signal, and the test wakes only after the signal, so the wake
            // cannot be erased by it. The wake may land before or during the wait and must end it
            // either way.
            poller.Reset();
            waiting.Set();
            poller.Wait(-1);
        }) { IsBackground = true };
        waiter.Start();
        Assert.True(waiting.Wait(Timeout));
        poller.Wake();
        Assert.True(waiter.Join(Timeout), "the wait did not end at the wake");
    }

    [Fact]
    public void A_socket_armed_for_reading_and_writing_runs_the_handler_that_fired_and_keeps_the_other_armed()
    {
        var poller = Poller.TryCreate();
        Assert.True(poller is not null || !OperatingSystem.IsLinux(), "no epoll set on Linux");
        if (poller is null) return;
        var (local, remote) = Pair();
        using var _ = local;
        using var __ = remote;
        // Fill the socket, so that it has no room to write until the peer reads.
        local.Blocking = false;
        var chunk = new byte[64 * 1024];
        // Non-blocking sends go on until one reports an error such as WouldBlock, which means that
        // the buffers are full.
        while (local.Send(chunk, 0, chunk.Length, SocketFlags.None, out var error) > 0 && error == SocketError.Success) { }
        var (reads, writes) = (0, 0);
        var key = poller.Register(() => reads++, () => writes++);
        var added = false;
        Assert.True(poller.ArmWritable(local, key, ref added));
        Assert.True(poller.Arm(local, key, ref added));
        poller.Wait(0);
        Assert.Equal((0, 0), (reads, writes));

        remote.Send([1]);
        poller.Wait((int)Timeout.TotalMilliseconds);
        // The incoming byte spends the read arming only. That byte is never read, yet reads stays
        // at 1 to the end because nothing arms reading again.
        Assert.Equal((1, 0), (reads, writes));

        // Reading what the socket holds makes room; the write interest has stayed armed meanwhile.
        remote.Blocking = false;
        var sink = new byte[1024 * 1024];
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // One drain may not be enough, as bytes can still be in transit between the two sockets,
        // so draining and short waits alternate until the write handler runs or the time limit
        // passes.
        while (writes == 0 && clock.Elapsed < Timeout)
        {
            while (remote.Receive(sink, 0, sink.Length, SocketFlags.None, out var error) > 0 && error == SocketError.Success) { }
            poller.Wait(100);
        }
        Assert.Equal((1, 1), (reads, writes));
        poller.Wait(0);
        Assert.Equal((1, 1), (reads, writes));
    }
}
