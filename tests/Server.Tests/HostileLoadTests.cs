using System.Diagnostics;
using System.Net.Sockets;
using Pivra.Server.Protocol;
using Xunit.Abstractions;

namespace Pivra.Server.Tests;

/// <summary>
/// One unauthenticated peer on the same machine against the real server program over loopback.
/// Under each attack the server stays up, holds its memory and connections within its settings,
/// and a well-behaved player keeps being answered (its p99 is printed with the other figures).
/// </summary>
public sealed class HostileLoadTests(ITestOutputHelper output)
{
    private void Figure(string attack, ServerProcess server, (int Answers, double P99, double Worst) good, string more = "")
    {
        output.WriteLine($"figure {attack}: peak server memory {server.PeakMemoryMiB:0} MiB, good client {good.Answers} answers, p99 {good.P99:0.0} ms, worst {good.Worst:0.0} ms{more}");
    }

    private static byte[] Pings(int count)
    {
        var bytes = new byte[count * 5];
        for (var i = 0; i < count; i++)
        {
            bytes[i * 5] = 3;
            bytes[i * 5 + 2] = 1;
            bytes[i * 5 + 3] = 3;
            bytes[i * 5 + 4] = (byte)i;
        }
        return bytes;
    }

    [Fact]
    public void A_peer_that_sends_but_never_reads_is_closed_at_the_send_bound_and_its_memory_let_go()
    {
        using var server = ServerProcess.Start();
        using var good = GoodClient.Start(server.Port);
        using var flooder = new RawConnection(server.Port);
        var pings = Pings(2000);
        var watch = Stopwatch.StartNew();
        var closed = false;
        // Pings until the server gives up on us: each one queues a pong we never read.
        while (watch.Elapsed < TimeSpan.FromSeconds(20))
        {
            try
            {
                flooder.Send(pings);
            }
            catch (SocketException)
            {
                closed = true;
                break;
            }
        }
        var figures = good.Finish();
        Figure("non-reading flood", server, figures, $", closed after {watch.Elapsed.TotalSeconds:0.0} s");

        Assert.True(closed, "the server kept a peer that never reads");
        server.WaitForLine(l => l.Contains("bytes would wait to be sent, more than the bound of 2097152"));
        server.WaitForLine(l => l.Contains("closed by WriteError"));
        Assert.InRange(server.PeakMemoryMiB, 0, 250);
        Assert.False(server.HasExited);
    }

    /// <summary>
    /// Sends the frames until the server closes the connection: past the bound on unfinished bytes
    /// it does, and whether the close reaches us as a broken pipe while we are still sending
    /// depends only on how fast its reset arrives.
    /// </summary>
    private static void SendUntilClosed(RawConnection connection, IEnumerable<byte[]> frames)
    {
        try
        {
            foreach (var frame in frames) connection.Send(frame);
        }
        catch (SocketException)
        {
        }
    }

    [Fact]
    public void Unfinished_and_slow_messages_are_closed_after_the_message_timeout()
    {
        const int timeout = 1000;
        using var server = ServerProcess.Start(["--message-timeout", timeout.ToString(), "--login-timeout", "600000", "--max-unlogged-per-address", "1000", "--log-repeat-limit", "1000"]);
        using var good = GoodClient.Start(server.Port);

        // Only the length of a frame; a frame without its end; 254 frames of a 255-frame message
        // (about 1 MB each, closed at the bound on unfinished bytes); a request one byte at a time.
        var halfHeaders = Enumerable.Range(0, 300).Select(_ => new RawConnection(server.Port)).ToList();
        var halfFrames = Enumerable.Range(0, 100).Select(_ => new RawConnection(server.Port)).ToList();
        var openMessages = Enumerable.Range(0, 40).Select(_ => new RawConnection(server.Port)).ToList();
        var all = halfHeaders.Concat(halfFrames).Concat(openMessages).ToList();
        try
        {
            foreach (var c in halfHeaders) c.Send([0x10, 0x00]);
            foreach (var c in halfFrames) c.Send(RawConnection.Frame(1, new byte[40])[..20]);
            var slice = new byte[4095];
            foreach (var c in openMessages)
                SendUntilClosed(c, Enumerable.Range(2, 254).Reverse().Select(remaining => RawConnection.Frame((byte)remaining, slice)));
            var sent = Stopwatch.StartNew();

            using var slow = new RawConnection(server.Port);
            slow.ReadMessage(); // the welcome; from here on the socket is readable only at its end
            var request = slow.RequestFrame(RawConnection.Login("slow-sender"));
            var slowClosed = false;
            foreach (var b in request)
            {
                try
                {
                    slow.Send([b]);
                }
                catch (SocketException)
                {
                    slowClosed = true;
                    break;
                }
                if (slow.Socket.Poll(TimeSpan.FromMilliseconds(timeout / 3), SelectMode.SelectRead)) break;
            }

            var deadline = DateTime.UtcNow + Peer.Timeout;
            var held = all.Count(c => !c.ReadsToEnd(deadline));
            var closedAfter = sent.Elapsed;
            var figures = good.Finish();
            Figure("unfinished senders", server, figures, $", {all.Count} peers, held after the timeout {held}, all closed {closedAfter.TotalSeconds:0.0} s after their last byte");

            Assert.Equal(0, held);
            Assert.True(slowClosed || slow.ReadsToEnd(), "a request sent slower than the timeout was not cut off");
            server.WaitForLine(l => l.Contains("held an unfinished message"));
            server.WaitForLine(l => l.Contains("closed by ReadError"));
            Assert.False(server.HasExited);
        }
        finally
        {
            foreach (var c in all) c.Dispose();
        }
    }

    [Fact]
    public void Connections_that_never_log_in_are_closed_after_the_login_timeout_and_a_player_stays()
    {
        using var server = ServerProcess.Start(["--login-timeout", "1000", "--max-unlogged-per-address", "1000"]);
        using var good = GoodClient.Start(server.Port);
        var silent = Enumerable.Range(0, 500).Select(_ => new RawConnection(server.Port)).ToList();
        try
        {
            var deadline = DateTime.UtcNow + Peer.Timeout;
            var held = silent.Count(c => !c.ReadsToEnd(deadline));
            var figures = good.Finish();
            Figure("silent connections", server, figures, $", {silent.Count} peers, held after the timeout {held}");

            Assert.Equal(0, held);
            server.WaitForLine(l => l.Contains("connections that did not log in within 1000 ms"));
            server.WaitForLine(l => l.Contains("closed by ClosedByRemotePeer"));
        }
        finally
        {
            foreach (var c in silent) c.Dispose();
        }
    }

    [Fact]
    public void With_the_default_settings_unfinished_messages_end_after_10_s_and_connections_without_a_login_after_30_s()
    {
        var defaults = new DemoServerOptions();
        Assert.Equal((10_000u, 30_000u), (defaults.MessageTimeout, defaults.LoginTimeout));
        using var server = ServerProcess.Start();
        using var good = GoodClient.Start(server.Port);
        // Started before the peers connect, so no close can come sooner than its time-out after it.
        var started = Stopwatch.StartNew();
        // From 50 addresses, under the default bound on connections of one address that have not logged in.
        var unfinished = Enumerable.Range(0, 100).Select(i => new RawConnection(server.Port, from: $"127.0.1.{i % 50 + 1}")).ToList();
        var silent = Enumerable.Range(0, 100).Select(i => new RawConnection(server.Port, from: $"127.0.1.{i % 50 + 1}")).ToList();
        try
        {
            foreach (var c in unfinished) c.Send([0x10, 0x00]);
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
            Assert.All(unfinished, c => Assert.True(c.ReadsToEnd(deadline)));
            var unfinishedClosed = started.Elapsed;
            Assert.All(silent, c => Assert.True(c.ReadsToEnd(deadline)));
            var silentClosed = started.Elapsed;
            var figures = good.Finish();
            Figure("defaults", server, figures, $", unfinished closed after {unfinishedClosed.TotalSeconds:0.0} s, silent after {silentClosed.TotalSeconds:0.0} s");

            Assert.InRange(unfinishedClosed.TotalSeconds, 10, 25);
            Assert.InRange(silentClosed.TotalSeconds, 30, 50);
        }
        finally
        {
            foreach (var c in unfinished.Concat(silent)) c.Dispose();
        }
    }

    [Fact]
    public void Wrong_token_logins_are_limited_per_connection_and_per_address_and_the_owner_still_gets_in()
    {
        using var server = ServerProcess.Start(["--login-failure-burst", "10", "--login-failures-per-minute", "60", "--login-failure-delay", "2000"]);
        string token;
        using (var owner = Peer.Connect(server.Port)) token = owner.Login("owner-device").Token;
        using var good = GoodClient.Start(server.Port);

        // One connection: its fifth failure is answered, then it is closed.
        using (var one = new RawConnection(server.Port, from: "127.0.0.2"))
        {
            var answers = new List<Error>();
            try
            {
                for (var i = 0; i < 50; i++) answers.Add(one.Call(RawConnection.Login("owner-device", "guess")).Err);
            }
            catch (Exception e) when (e is EndOfStreamException or SocketException)
            {
            }
            Assert.Equal(Enumerable.Repeat(Error.BadToken, 5), answers);
            Assert.True(one.ReadsToEnd());
        }

        // One address, a new connection per guess: past its budget each guess waits and then closes.
        var watch = Stopwatch.StartNew();
        var refused = 0;
        var ownerAnswers = new List<double>();
        while (watch.Elapsed < TimeSpan.FromSeconds(3))
        {
            using var guess = new RawConnection(server.Port, from: "127.0.0.3");
            if (guess.Call(RawConnection.Login("owner-device", "guess-" + refused)).Err == Error.BadToken) refused++;

            if (refused % 10 == 0)
            {
                // The owner, from the attacker's own address, is let in at once all the same.
                var started = Stopwatch.GetTimestamp();
                using var owner = new RawConnection(server.Port, from: "127.0.0.3");
                Assert.Equal(Error.Ok, owner.Call(RawConnection.Login("owner-device", token)).Err);
                ownerAnswers.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            }
        }
        var seconds = watch.Elapsed.TotalSeconds;
        Figure("wrong-token flood", server, good.Finish(), $", {refused} wrong-token answers in {seconds:0.0} s from one address ({refused / seconds:0} per s), owner logged in {ownerAnswers.Count} times, worst {ownerAnswers.Max():0.0} ms");

        // The budget (10, plus one a second) and one delayed guess per 2 s beyond it; the owner never waits that delay.
        Assert.InRange(refused, 10, 10 + seconds + seconds / 2 + 3);
        Assert.All(ownerAnswers, ms => Assert.InRange(ms, 0, 1000));
        Assert.False(server.HasExited);
    }

    [Fact]
    public void New_accounts_are_limited_per_address_without_touching_other_addresses()
    {
        using var server = ServerProcess.Start(["--account-burst", "10", "--accounts-per-minute", "60"]);
        using var good = GoodClient.Start(server.Port);
        var watch = Stopwatch.StartNew();
        var created = 0;
        var refused = 0;
        for (var i = 0; watch.Elapsed < TimeSpan.FromSeconds(2); i++)
        {
            using var c = new RawConnection(server.Port, from: "127.0.0.4");
            var (err, reply) = c.Call(RawConnection.Login("flood-" + i));
            if (err == Error.Ok) created++;
            else
            {
                Assert.Equal(Error.BadLogin, err);
                Assert.Contains("Too many new accounts", reply.Message);
                refused++;
            }
        }
        var seconds = watch.Elapsed.TotalSeconds;
        Figure("account flood", server, good.Finish(), $", {created} accounts created and {refused} refused in {seconds:0.0} s from one address");

        Assert.InRange(created, 10, 10 + seconds + 1);
        Assert.True(refused > 0);
        using var elsewhere = new RawConnection(server.Port, from: "127.0.0.5");
        Assert.Equal(Error.Ok, elsewhere.Call(RawConnection.Login("someone-else")).Err);
    }

    [Fact]
    public void Pushes_and_unknown_responses_write_a_bounded_number_of_log_lines()
    {
        using var server = ServerProcess.Start(["--log-repeat-window", "1000"]);
        using var good = GoodClient.Start(server.Port);
        var before = server.Lines.Count;
        using var noisy = new RawConnection(server.Port);

        // 20,000 pushes and 20,000 responses to requests the server never sent.
        var push = RawConnection.Frame(1, [0, 1, 2, 3]);
        var response = new byte[20_000 * 8];
        for (var i = 0; i < 20_000; i++)
            RawConnection.Frame(1, [2, (byte)i, (byte)(i >> 8), 0, 0]).CopyTo(response, i * 8);
        var received = 0L;
        for (var round = 0; round < 20; round++)
        {
            var pushes = Enumerable.Range(0, 1000).SelectMany(_ => push).ToArray();
            noisy.Send(pushes);
            noisy.Send(response.AsSpan(round * 8000, 8000).ToArray());
            received += pushes.Length + 8000;
        }
        // A request behind them all: once it is answered, every one of them has been handled.
        Assert.Equal(Error.NotLoggedIn, noisy.Call(new Request { Profile = new ProfileRequest() }).Err);
        // The summary of what was held back is written when the window ends.
        server.WaitForLine(l => l.Contains("not exist in request pool\" in"));
        var figures = good.Finish();
        var lines = server.Lines.Skip(before).ToList();
        var logBytes = lines.Sum(l => l.Length + 1);
        Figure("log amplification", server, figures, $", {received} bytes received, {lines.Count} log lines ({logBytes} bytes, {(double)logBytes / received:0.000} log bytes per byte)");

        Assert.InRange(lines.Count, 1, 60);
        Assert.Contains(lines, l => l.Contains("more lines like \"{0} not exist in request pool\""));
        Assert.DoesNotContain(lines, l => l.Contains("pushed"));
    }

    [Fact]
    public void An_accept_storm_at_a_low_open_file_limit_is_held_to_the_cap_and_the_server_serves_after_it()
    {
        const int openFiles = 256;
        using var server = ServerProcess.Start(["--max-unlogged-per-address", "1000"], openFiles: openFiles);
        using var good = GoodClient.Start(server.Port);
        var storm = new List<RawConnection>();
        try
        {
            for (var i = 0; i < 900; i++) storm.Add(new RawConnection(server.Port));
            // Past the cap each new connection closes the oldest that has not logged in: at most the cap stay open.
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(2);
            var refused = storm.Count(c => c.ReadsToEnd(deadline));
            var figures = good.Finish();
            // Held at the cap for a second: a server that spins on its accepts would burn it.
            var cpuBefore = server.CpuTime;
            var idle = Stopwatch.StartNew();
            Thread.Sleep(1000);
            var cpu = (server.CpuTime - cpuBefore).TotalMilliseconds / idle.Elapsed.TotalMilliseconds;

            foreach (var c in storm) c.Dispose();
            storm.Clear();
            using var after = Peer.Connect(server.Port);
            Assert.True(after.Login("after-the-storm").Created);

            var lines = server.Lines;
            Figure("accept storm", server, figures, $", limit {openFiles} files, {refused} of 900 closed, CPU at the cap {cpu:P0}, {lines.Count} log lines");
            Assert.InRange(refused, 900 - openFiles, 900);
            server.WaitForLine(l => l.Contains("the most allowed; each new connection closes the oldest untrusted one"));
            Assert.InRange(lines.Count, 1, 80);
            Assert.InRange(cpu, 0, 0.5);
            Assert.False(server.HasExited);
        }
        finally
        {
            foreach (var c in storm) c.Dispose();
        }
    }
}
