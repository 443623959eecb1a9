/*
 * Checks that Monitor loses no counts under contention: a barrier releases eight threads together,
 * and the totals are read after all are joined.
 */
namespace ioframework.Tests.EventLoop;

public sealed class MonitorTests
{
    [Fact]
    public void Counts_from_eight_threads_at_once_are_all_kept()
    {
        // Send completions arrive on several socket threads at once; each must be counted.
        const int threads = 8, perThread = 1_000_000;
        var m = new ioframework.Loop().Monitor;
        using var start = new Barrier(threads);
        var counters = System.Linq.Enumerable.Range(0, threads).Select(_ => new Thread(() =>
        {
            start.SignalAndWait();
            for (int i = 0; i < perThread; i++)
            {
                m.IncWroted();
                m.IncReaded();
            }
        })).ToList();
        counters.ForEach(t => t.Start());
        counters.ForEach(t => t.Join());
        // Both totals must reach 8 * 1,000,000 = 8,000,000; one lost update would leave a total
        // short.
        Assert.Equal((threads * perThread, threads * perThread), (m.Wroted, m.Readed));
    }
}
