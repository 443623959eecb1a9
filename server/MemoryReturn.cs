using System.Diagnostics;
using ioframework;

namespace Pivra.Server;

/// <summary>
/// Gives the memory of many closed connections back to the system. The GC collects only when
/// something allocates, and a quiet server allocates little: after a flood of connections ends
/// (an attack, a mass disconnect) their buffers and unfinished messages lie dead in gen2, whose
/// regions stay committed for as long as the server stays quiet. Measured with a thousand
/// connections: 44 MiB of GC heap still committed 10 s after they closed, no gen2 collection in
/// that time, while native heaps and thread stacks had grown by a few MiB only. GC settings
/// (conserve-memory, a heap hard limit) change what a collection keeps, not when one runs, and
/// left most of it. So when the connection count has fallen by <see cref="Drop"/> from its
/// highest since the last such collection, one blocking, compacting collection runs; the
/// aggressive kind, because it also decommits the regions it frees instead of keeping them for
/// reuse (a forced one left 8–14 MiB more). It took 7–10 ms on that heap. Loop thread.
/// </summary>
internal sealed class MemoryReturn(ILog log)
{
    /// <summary>
    /// Far more connections than leave a server together in play, so players coming and going
    /// never cause a collection, and a collection that pauses the loop comes at most once a sweep.
    /// </summary>
    public const int Drop = 256;

    private int _highest;

    /// <summary>Called with the connections open now and the most open at once since the last call; collects when they fell by <see cref="Drop"/>.</summary>
    public void Look(int connections, int highestSinceLastLook)
    {
        _highest = Math.Max(_highest, highestSinceLastLook);
        if (_highest - connections < Drop) return;
        var committed = GC.GetGCMemoryInfo().TotalCommittedBytes;
        var started = Stopwatch.GetTimestamp();
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        var left = GC.GetGCMemoryInfo().TotalCommittedBytes;
        log.Info("Demo server: {0} connections fewer than at the peak of {1}; a full collection in {2:0} ms took the committed heap from {3:0.0} to {4:0.0} MiB",
            _highest - connections, _highest, Stopwatch.GetElapsedTime(started).TotalMilliseconds, committed / 1048576.0, left / 1048576.0);
        _highest = connections;
    }
}
