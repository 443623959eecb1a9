using System.Diagnostics;
using System.Threading.Channels;
using ioframework;
using Timer = ioframework.Timer;

namespace Pivra.Bench;

/// <summary>
/// The job loop and the timing wheel:
/// jobs posted from 1 and 4 producer threads and run by one consumer thread, ours against the
/// strongest fair form the runtime offers for the same call shape (an unbounded
/// System.Threading.Channels channel of Action with SingleReader, the posters writing one reused
/// delegate), the two measured in interleaved rounds; 1,000,000 one-shot timers through TimerManager.Update against a PriorityQueue
/// driven over the same ticks; and the bytes allocated per firing of a periodic timer.
/// </summary>
public sealed class LoopSuite : IBenchSuite
{
    public string Name => "loop";

    private const int Jobs = 2_000_000;
    private const int Rounds = 7;
    private const int TimerCount = 1_000_000;
    private const int TimerSpan = 1 << 20;

    public void Run(BenchReport report)
    {
        BenchReport.Note($"{Environment.ProcessorCount} cores, {Jobs:N0} jobs per round, median [min–max] of {Rounds} rounds");
        foreach (int producers in new[] { 1, 4 })
        {
            var (ours, anchor) = Samples.Alternating(Rounds, () => Jobs / LoopJobs(producers) / 1e6, () => Jobs / ChannelJobs(producers) / 1e6);
            report.HigherIsBetterInterleaved($"jobs_{producers}_producer{(producers == 1 ? "" : "s")}", ours, anchor, "Mjobs/s");
        }

        var timers = MakeTimers(out int[] dues, out Func<int> fired);
        var (wheel, queue) = Samples.Alternating(Rounds, () => WheelTimers(timers, fired), () => QueueTimers(timers, dues, fired));
        report.LowerIsBetterInterleaved("timers_1m", wheel, queue, "ms");

        PeriodicAllocation();
    }

    // ---- jobs ----

    // Ours: the framework's own posting call, Enqueue(Action), into a running loop.
    private static double LoopJobs(int producers)
    {
        var loop = new Loop();
        var thread = new Thread(loop.Run) { Name = "bench loop" };
        thread.Start();
        var done = new ManualResetEventSlim();
        int remaining = Jobs;
        Action job = () => { if (--remaining == 0) done.Set(); };
        WarmUp(loop.Enqueue);
        double seconds = Produce(producers, n => { for (int i = 0; i < n; i++) loop.Enqueue(job); }, done);
        loop.Stop();
        thread.Join();
        return seconds;
    }

    // The anchor: one consumer thread reading a SingleReader channel, the fast path TryRead and a
    // blocking wait only when the channel is empty.
    private static double ChannelJobs(int producers)
    {
        var done = new ManualResetEventSlim();
        int remaining = Jobs;
        Action body = () => { if (--remaining == 0) done.Set(); };
        var channel = Channel.CreateUnbounded<Action>(new UnboundedChannelOptions { SingleReader = true });
        var consumer = Consume(channel.Reader, a => a());
        var writer = channel.Writer;
        WarmUp(a => writer.TryWrite(a));
        double seconds = Produce(producers, n => { for (int i = 0; i < n; i++) writer.TryWrite(body); }, done);
        writer.Complete();
        consumer.Join();
        return seconds;
    }

    private static Thread Consume<T>(ChannelReader<T> reader, Action<T> run)
    {
        var consumer = new Thread(() =>
        {
            while (true)
            {
                while (reader.TryRead(out var item))
                    run(item);
                if (!reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
                    return;
            }
        }) { Name = "bench channel consumer" };
        consumer.Start();
        return consumer;
    }

    // One job through the queue and back, so the consumer is up and waiting before the clock starts.
    private static void WarmUp(Action<Action> post)
    {
        using var ran = new ManualResetEventSlim();
        post(ran.Set);
        ran.Wait();
    }

    // Starts the producers together and times from the start until the last job has run.
    private static double Produce(int producers, Action<int> post, ManualResetEventSlim done)
    {
        using var go = new ManualResetEventSlim();
        using var ready = new CountdownEvent(producers);
        var threads = System.Linq.Enumerable.Range(0, producers)
            .Select(_ => new Thread(() => { ready.Signal(); go.Wait(); post(Jobs / producers); }))
            .ToList();
        threads.ForEach(t => t.Start());
        ready.Wait();
        var sw = Stopwatch.StartNew();
        go.Set();
        done.Wait();
        double seconds = sw.Elapsed.TotalSeconds;
        threads.ForEach(t => t.Join());
        return seconds;
    }

    // ---- timers ----

    private static Timer[] MakeTimers(out int[] dues, out Func<int> fired)
    {
        var random = new Random(20);
        var timers = new Timer[TimerCount];
        dues = new int[TimerCount];
        int count = 0;
        Action<Timer> arrived = _ => count++;
        for (int i = 0; i < TimerCount; i++)
        {
            dues[i] = random.Next(TimerSpan);
            timers[i] = new Timer((uint)dues[i]);
            timers[i].Arrived += arrived;
        }
        fired = () => { int c = count; count = 0; return c; };
        return timers;
    }

    // Schedules every timer on a fresh wheel and updates it once per tick until all have fired.
    private static double WheelTimers(Timer[] timers, Func<int> fired)
    {
        var wheel = new TimerManager();
        var sw = Stopwatch.StartNew();
        foreach (var t in timers)
            wheel.Add(t);
        for (long tick = 0; tick < TimerSpan; tick++)
            wheel.Update(tick);
        double ms = sw.Elapsed.TotalMilliseconds;
        Check(fired(), "wheel");
        return ms;
    }

    // The same timers, expiries and ticks through a binary heap keyed by expiry.
    private static double QueueTimers(Timer[] timers, int[] dues, Func<int> fired)
    {
        var sw = Stopwatch.StartNew();
        var queue = new PriorityQueue<Timer, long>();
        for (int i = 0; i < timers.Length; i++)
            queue.Enqueue(timers[i], dues[i]);
        for (long tick = 0; tick < TimerSpan; tick++)
        {
            while (queue.TryPeek(out var t, out long expires) && expires <= tick)
            {
                queue.Dequeue();
                t.Trigger();
            }
        }
        double ms = sw.Elapsed.TotalMilliseconds;
        Check(fired(), "priority queue");
        return ms;
    }

    private static void Check(int fired, string what)
    {
        if (fired != TimerCount)
            throw new InvalidOperationException($"{what}: {fired} of {TimerCount} timers fired");
    }

    // ---- allocation per periodic firing ----

    private static void PeriodicAllocation()
    {
        const int timerCount = 1000;
        const int ticks = 20_000;
        long now = 0;
        var loop = new Loop(() => now);
        using var scope = Loop.Use(loop);

        long count = 0;
        Action<Timer> arrived = _ => count++;
        for (int i = 0; i < timerCount; i++)
        {
            var t = new Timer((uint)(i % 97), (uint)(i % 13));
            t.Arrived += arrived;
            t.Start();
        }
        var scheduler = new Scheduler();
        long actions = 0;
        for (int i = 0; i < timerCount; i++)
        {
            var owner = new Counter(() => actions++);
            scheduler.Invoke(owner.Tick, (uint)(i % 89), (uint)(i % 11));
        }

        // warm up (every timer has fired and cascaded many times, and the JIT has settled)
        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < 500 || now < 5_000)
            loop.TimerMgr.Update(now++);
        count = 0;
        actions = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (long end = now + ticks; now < end; now++)
            loop.TimerMgr.Update(now);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        long firings = count + actions;
        Console.WriteLine($"  periodic firing allocation: {bytes} bytes over {firings:N0} firings " +
                          $"({count:N0} Timer callbacks, {actions:N0} Scheduler actions) = {(double)bytes / firings:0.####} bytes/firing");
    }

    private sealed class Counter(Action tick)
    {
        public void Tick() => tick();
    }
}
