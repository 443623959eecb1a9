using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using ioframework.Tests.EventLoop;

namespace ioframework.Tests.Net;

/// <summary>
/// Accepts that fail for want of descriptors. The test lowers this process's own open-file limit
/// for a moment, so it runs alone.
/// </summary>
[Collection(SoloCollection.Name)]
public sealed class AcceptBackoffTests
{
    [StructLayout(LayoutKind.Sequential)]
    private struct RLimit
    {
        public ulong Current;
        public ulong Maximum;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int getrlimit(int resource, out RLimit limit);

    [DllImport("libc", SetLastError = true)]
    private static extern int setrlimit(int resource, ref RLimit limit);

    private const int OpenFiles = 7;

    /// <summary>
    /// The open-file limit that leaves <paramref name="free"/> descriptors to open: a new one takes the
    /// lowest free number and must be under the limit, so the holes closed sockets left count too.
    /// </summary>
    private static ulong LimitLeaving(int free)
    {
        var open = Directory.GetFileSystemEntries("/proc/self/fd").Select(path => int.Parse(Path.GetFileName(path))).ToHashSet();
        var number = 0;
        for (var left = free; ; number++)
            if (!open.Contains(number) && left-- == 0) return (ulong)number;
    }

    [Fact]
    public void Failed_accepts_pause_with_one_log_line_and_every_waiting_connection_is_taken_once_descriptors_are_back()
    {
        NetLoop.Ensure();
        var server = new RecordingDispatcher();
        var log = new CapturingLog();
        using var acceptor = new Acceptor(new IPEndPoint(IPAddress.Loopback, 0), server, settings: new AcceptorSettings
        {
            Log = log,
            AcceptRetryDelay = 10,
            AcceptRetryMaxDelay = 100,
        });
        acceptor.Start();
        // The sockets are made before the limit drops; connecting them needs no new descriptor.
        var clients = System.Linq.Enumerable.Range(0, 12).Select(_ => new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp)).ToList();
        // sockets earlier tests left to their finalizers close now, not while the limit is low
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.Equal(0, getrlimit(OpenFiles, out var saved));
        try
        {
            var lowered = new RLimit { Current = LimitLeaving(4), Maximum = saved.Maximum };
            Assert.Equal(0, setrlimit(OpenFiles, ref lowered));
            try
            {
                foreach (var client in clients) client.Connect(IPAddress.Loopback, acceptor.LocalEndPoint.Port);
                // A second of accepts that cannot get a descriptor: a spinning acceptor would try (and log) thousands of times.
                // Real time: the pauses between tries are OS timers on the socket threads, and the
                // failing accepts are the kernel's; only an upper bound on tries is load-proof, and the lower is 1.
                Thread.Sleep(1000);
            }
            finally
            {
                Assert.Equal(0, setrlimit(OpenFiles, ref saved));
            }

            for (var i = 0; i < clients.Count; i++) server.Next<RecordingDispatcher.Opened>();
            Assert.Equal(clients.Count, acceptor.SessionCount);
            var lines = log.Lines;
            Assert.Single(lines, l => l.Text.Contains("failed, detail TooManyOpenSockets; pausing accepts"));
            var resumed = Assert.Single(lines, l => l.Text.Contains("works again after"));
            var attempts = int.Parse(resumed.Text.Split("after ")[1].Split(' ')[0]);
            // 10, 20, 40, 80 ms and then every 100 ms: about 14 tries in the second.
            Assert.InRange(attempts, 1, 25);
        }
        finally
        {
            foreach (var client in clients) client.Dispose();
        }
    }
}
