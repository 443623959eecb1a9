using System.Net.Sockets;

namespace ioframework.Tests.Net;

/// <summary>Messages sent while earlier sends are still under way (the peer is not reading).</summary>
public sealed class SessionSendQueueTests
{
    [Fact]
    public void Messages_from_several_threads_arrive_whole_in_per_thread_order_with_one_callback_each()
    {
        using var peer = new RawPeer();
        var (session, remote) = peer.OpenSession(new RecordingDispatcher());
        using var _ = remote;
        const int threads = 4, perThread = 300;
        // The senders outrun the reader by megabytes; the bound on waiting bytes is not what this is about.
        session.MaxPendingSendBytes = int.MaxValue;
        var outcomes = new System.Collections.Concurrent.ConcurrentBag<bool>();
        using var reported = new CountdownEvent(threads * perThread);

        // Large messages fill the socket buffers at once, so most sends wait behind an earlier one.
        var senders = System.Linq.Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            for (var i = 0; i < perThread; i++)
            {
                var message = new byte[6000];
                message[0] = (byte)t;
                BitConverter.TryWriteBytes(message.AsSpan(1), i);
                message[^1] = 0xEE;
                session.Send(message, ok => { outcomes.Add(ok); reported.Signal(); });
            }
        })).ToArray();
        foreach (var s in senders) s.Start();

        var next = new int[threads];
        for (var n = 0; n < threads * perThread; n++)
        {
            var message = Wire.ReadMessage(remote);
            Assert.Equal(6000, message.Length);
            Assert.Equal(0xEE, message[^1]);
            Assert.Equal(next[message[0]]++, BitConverter.ToInt32(message, 1));
        }
        foreach (var s in senders) Assert.True(s.Join(NetLoop.Timeout));

        Assert.Equal(System.Linq.Enumerable.Repeat(perThread, threads), next);
        Assert.True(reported.Wait(NetLoop.Timeout));
        Assert.Equal(threads * perThread, outcomes.Count(ok => ok));
        session.Close(SessionCloseReason.Stop);
    }

    [Fact]
    public void Messages_sent_in_one_loop_job_arrive_in_order_and_each_reports_true()
    {
        using var peer = new RawPeer();
        var (session, remote) = peer.OpenSession(new RecordingDispatcher());
        using var _ = remote;
        var outcomes = new System.Collections.Concurrent.ConcurrentQueue<(int, bool)>();
        const int count = 50;
        using var reported = new CountdownEvent(count);

        // The first goes out at once; the rest wait for its completion job and leave together.
        NetLoop.Run(() =>
        {
            for (var i = 0; i < count; i++)
            {
                var n = i;
                session.Push([(byte)n], ok => { outcomes.Enqueue((n, ok)); reported.Signal(); });
            }
        });

        for (var i = 0; i < count; i++) Assert.Equal(new byte[] { 0, (byte)i }, Wire.ReadMessage(remote));
        Assert.True(reported.Wait(NetLoop.Timeout));
        Assert.Equal(System.Linq.Enumerable.Range(0, count).Select(i => (i, true)), outcomes);
        session.Close(SessionCloseReason.Stop);
    }

    [Fact]
    public void Answers_and_sends_framed_in_one_drain_all_leave_in_order_with_one_callback_each()
    {
        using var peer = new RawPeer();
        var events = new RecordingDispatcher();
        var (session, remote) = peer.OpenSession(events);
        using var _ = remote;
        const int count = 3;
        var outcomes = new System.Collections.Concurrent.ConcurrentQueue<bool>();
        using var reported = new CountdownEvent(count);
        // Inside the drain each request is answered and followed by a push of its own; all of them
        // wait for the drain's end and must still leave, whole and in the order they were framed.
        events.Answer = (s, data, cb) =>
        {
            cb(new Result(0, data));
            s.Push([data[0]], ok => { outcomes.Enqueue(ok); reported.Signal(); });
        };

        // One write, so the session reads all three in one receive and dispatches them in one drain.
        remote.Send(Wire.Concat(System.Linq.Enumerable.Range(1, count).Select(i => Wire.Frames(Wire.Request((ushort)i, (byte)i))).ToArray()));

        for (var i = 1; i <= count; i++)
        {
            Assert.Equal(Wire.Response((ushort)i, 0, (byte)i), Wire.ReadMessage(remote));
            Assert.Equal(new byte[] { 0, (byte)i }, Wire.ReadMessage(remote));
        }
        Assert.True(reported.Wait(NetLoop.Timeout));
        Assert.Equal([true, true, true], outcomes);
        session.Close(SessionCloseReason.Stop);
    }

    [Fact]
    public void Messages_sent_just_before_a_close_still_reach_the_peer_when_the_socket_has_room()
    {
        using var peer = new RawPeer();
        var events = new RecordingDispatcher();
        var (session, remote) = peer.OpenSession(events);
        using var _ = remote;

        // The second and third wait only for the loop to report the first; the close must not drop them.
        NetLoop.Run(() =>
        {
            session.Push([1], null);
            session.Push([2], null);
            session.Pong(9);
            session.Close(SessionCloseReason.Stop);
        });

        Assert.Equal(new byte[] { 0, 1 }, Wire.ReadMessage(remote));
        Assert.Equal(new byte[] { 0, 2 }, Wire.ReadMessage(remote));
        Assert.Equal(new byte[] { 4, 9 }, Wire.ReadMessage(remote));
        Assert.Throws<EndOfStreamException>(() => Wire.ReadMessage(remote));
        Assert.Equal(SessionCloseReason.Stop, events.Next<RecordingDispatcher.Closed>().Reason);
    }

    [Fact]
    public void Sends_waiting_when_the_session_closes_report_false()
    {
        using var peer = new RawPeer();
        var events = new RecordingDispatcher();
        var (session, remote) = peer.OpenSession(events);
        using var _ = remote;
        var outcomes = new System.Collections.Concurrent.ConcurrentQueue<bool>();
        const int count = 400;
        using var reported = new CountdownEvent(count);
        // 24 MB wait here on purpose: the close, not the bound on waiting bytes, is to end them.
        session.MaxPendingSendBytes = int.MaxValue;

        NetLoop.Run(() =>
        {
            for (var i = 0; i < count; i++) session.Push(new byte[60_000], ok => { outcomes.Enqueue(ok); reported.Signal(); });
            session.Close(SessionCloseReason.Stop);
        });

        Assert.Equal(SessionCloseReason.Stop, events.Next<RecordingDispatcher.Closed>().Reason);
        Assert.True(reported.Wait(NetLoop.Timeout));
        Assert.Contains(false, outcomes);
        Assert.Equal(count, outcomes.Count(ok => !ok) + outcomes.TakeWhile(ok => ok).Count());
    }
}
