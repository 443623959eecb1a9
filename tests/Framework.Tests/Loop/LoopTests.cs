using System.Collections;
using System.Diagnostics;

namespace ioframework.Tests.EventLoop;

public sealed class LoopTests
{
    [Fact]
    public void Jobs_posted_before_Run_run_in_the_first_job_phase_after_the_timer_and_coroutine_steps()
    {
        var loop = new ioframework.Loop();
        var order = new List<string>();
        // A timer of 0 ms is due at once, so the first cycle must fire it.
        var timer = new Timer(0);
        timer.Arrived += _ => order.Add("timer");
        loop.QueueTimer(timer);
        IEnumerator Routine() { order.Add("coroutine"); yield break; }
        loop.Coroutines.StartCoroutine(Routine);
        loop.Enqueue(() => order.Add("job1"));
        loop.Enqueue(s => order.Add(s), "job2");
        loop.Perform(() => order.Add("job3"));
        loop.Perform(s => order.Add(s), "job4");
        // Posted last, so the stop cannot come before any of the jobs whose order is checked.
        loop.Enqueue(new Job(() => loop.Stop()));
        // The four callbacks and the stop job make five. The two Perform calls are included: with
        // the loop not running yet, they are queued and not executed on the spot. The timer and
        // the coroutine are not counted.
        Assert.Equal(5, loop.Jobs);
        using var t = new LoopThread(loop);
        Assert.True(t.Join(10_000));
        Assert.Equal(new[] { "timer", "coroutine", "job1", "job2", "job3", "job4" }, order);
        Assert.Equal(0, loop.Jobs);
    }

    [Fact]
    public void Jobs_posted_by_one_thread_run_in_posting_order_on_the_loop_thread()
    {
        using var t = new LoopThread();
        var seen = new List<int>();
        var threads = new HashSet<int>();
        const int n = 20_000;
        var done = new ManualResetEventSlim();
        var poster = new Thread(() =>
        {
            for (int i = 0; i < n; i++)
            {
                // The for loop has one variable shared by all its passes; without this copy, jobs
                // that run later would record whatever value i has by then.
                int v = i;
                // The list and the set have no lock. The loop thread is the one that changes them,
                // and the test reads them after the join.
                t.Loop.Enqueue(() => { seen.Add(v); threads.Add(Environment.CurrentManagedThreadId); });
            }
            // Jobs run in posting order, so once this one has run, all 20,000 before it have run
            // too.
            t.Loop.Enqueue(done.Set);
        });
        poster.Start();
        Assert.True(done.Wait(20_000));
        t.StopAndJoin();
        Assert.Equal(System.Linq.Enumerable.Range(0, n), seen);
        Assert.Single(threads);
    }

    [Fact]
    public void Jobs_from_several_threads_each_run_once_never_concurrently()
    {
        using var t = new LoopThread();
        int running = 0, overlaps = 0, runs = 0;
        const int perThread = 5_000;
        var posters = System.Linq.Enumerable.Range(0, 4).Select(_ => new Thread(() =>
        {
            for (int i = 0; i < perThread; i++)
                t.Loop.Enqueue(() =>
                {
                    // Any result other than 1 means that a second job was inside at the same
                    // moment. The plain increments around it rely on the very rule being tested.
                    if (Interlocked.Increment(ref running) != 1) overlaps++;
                    runs++;
                    Interlocked.Decrement(ref running);
                });
        })).ToList();
        posters.ForEach(p => p.Start());
        posters.ForEach(p => p.Join());
        var done = new ManualResetEventSlim();
        // Posted after all the posters have been joined, so it stands behind their 20,000 jobs.
        t.Loop.Enqueue(done.Set);
        Assert.True(done.Wait(20_000));
        t.StopAndJoin();
        Assert.Equal(4 * perThread, runs);
        Assert.Equal(0, overlaps);
    }

    [Fact]
    public void A_job_posted_during_a_wait_runs_within_that_wait()
    {
        // The loop is idle in its 10 ms wait; a job posted from this thread must end that wait and
        // run in the same cycle (no coroutine step in between). How soon the woken thread gets a
        // core is the machine's business, so no latency is asserted here.
        // Real time: the wait is the OS wait on the queue's signal, which no loop clock drives.
        using var t = new LoopThread();
        int cycles = 0;
        using var cycling = new ManualResetEventSlim();
        IEnumerator Counter() { while (true) { Interlocked.Increment(ref cycles); cycling.Set(); yield return null; } }
        t.Loop.Enqueue(() => t.Loop.Coroutines.StartCoroutine(Counter));
        Assert.True(cycling.Wait(TempHost.Timeout), "the loop never cycled");
        int valid = 0, sameCycle = 0;
        // On a loaded machine most trials oversleep the 10 ms wait: try for up to 20 s to find eight that do not.
        var trying = System.Diagnostics.Stopwatch.StartNew();
        for (int trial = 0; trial < 2000 && valid < 8 && trying.Elapsed < TimeSpan.FromSeconds(20); trial++)
        {
            var first = new ManualResetEventSlim();
            var second = new ManualResetEventSlim();
            int c1 = -1, c2 = -1;
            t.Loop.Enqueue(() => { c1 = Volatile.Read(ref cycles); first.Set(); });
            Assert.True(first.Wait(5_000));
            Thread.Sleep(1);          // the loop now waits for the next job
            bool stillWaiting = Volatile.Read(ref cycles) == c1;
            t.Loop.Enqueue(() => { c2 = Volatile.Read(ref cycles); second.Set(); });
            Assert.True(second.Wait(5_000));
            if (!stillWaiting)
                continue;             // this thread slept past the wait: not a case of this test
            valid++;
            if (c1 == c2) sameCycle++;
        }
        t.StopAndJoin();
        Assert.True(valid >= 4, $"only {valid} trials found the loop still waiting");
        Assert.True(sameCycle >= valid - 1, $"the posted job ran within the wait in only {sameCycle} of {valid} trials");
    }

    [Fact]
    public void An_idle_loop_cycles_about_every_10_ms_and_does_not_spin()
    {
        // It keeps cycling: the counter reaches ten more cycles, however slowly a loaded machine
        // schedules the thread. It does not spin: those ten cycles take at least seven periods.
        // Real time: an idle cycle ends when the OS wait on the queue times out, not by the loop
        // clock; only a lower bound is checked, which load can only make easier to meet.
        const int more = 10;
        using var t = new LoopThread();
        // The target starts out of reach, so the event cannot be set before the measurement
        // begins.
        int cycles = 0, target = int.MaxValue;
        using var started = new ManualResetEventSlim();
        using var reached = new ManualResetEventSlim();
        IEnumerator Counter()
        {
            while (true)
            {
                var n = Interlocked.Increment(ref cycles);
                started.Set();
                // The target is written by the test thread while this one is running; the volatile
                // read makes sure that the new value is seen.
                if (n >= Volatile.Read(ref target)) reached.Set();
                yield return null;
            }
        }
        t.Loop.Enqueue(() => t.Loop.Coroutines.StartCoroutine(Counter));
        Assert.True(started.Wait(TempHost.Timeout), "the loop never cycled");
        var sw = Stopwatch.StartNew();
        Volatile.Write(ref target, Volatile.Read(ref cycles) + more);
        Assert.True(reached.Wait(TempHost.Timeout), $"the loop stopped cycling at {Volatile.Read(ref cycles)}");
        var ms = sw.Elapsed.TotalMilliseconds;
        t.StopAndJoin();
        // Ten cycles would take about 100 ms, and 70 ms is the least accepted, since counting can
        // begin partway through a period. A spinning loop would finish far sooner.
        Assert.True(ms >= (more - 3) * 10, $"{more} idle cycles took only {ms:0.0} ms");
    }

    [Theory]
    //          clock moved by the first job, what ran in order
    [InlineData(50, "long t5 t15 t25 next")]
    [InlineData(9, "long next")]
    public void A_job_that_takes_the_period_ends_its_phase_and_every_timer_due_meanwhile_fires_in_tick_order_first(long jobTakes, string expected)
    {
        // The first job moves the loop's clock as a long job would; the phase is over once the
        // clock has moved a whole period (10 ms), and not before.
        long now = 0;
        var loop = new ioframework.Loop(() => Volatile.Read(ref now));
        var order = new List<string>();
        loop.Enqueue(() =>
        {
            foreach (uint due in new uint[] { 25, 5, 15 })
            {
                var timer = new Timer(due);
                timer.Arrived += _ => order.Add("t" + due);
                timer.Start();            // the running loop's wheel
            }
            order.Add("long");
            Volatile.Write(ref now, jobTakes);
        });
        loop.Enqueue(() => order.Add("next"));
        loop.Enqueue(loop.Stop);
        using var t = new LoopThread(loop);
        Assert.True(t.Join(10_000));
        Assert.Equal(expected.Split(' '), order);
    }

    [Fact]
    public void Stop_from_a_job_ends_the_cycle_and_the_drain_runs_every_remaining_job_even_one_posted_meanwhile_by_another_thread()
    {
        // The stop job takes a whole period of the loop clock, so its phase ends with a and b still queued.
        long now = 0;
        var loop = new ioframework.Loop(() => Volatile.Read(ref now));
        var order = new List<string>();
        int cyclesAfterStop = 0;
        bool stopped = false;
        IEnumerator Counter() { while (true) { if (stopped) cyclesAfterStop++; yield return null; } }
        loop.Coroutines.StartCoroutine(Counter);
        loop.Enqueue(() => { loop.Stop(); stopped = true; order.Add("stop"); Volatile.Write(ref now, loop.Period); });
        loop.Enqueue(() => order.Add("a"));
        loop.Enqueue(() =>
        {
            order.Add("b");
            var poster = new Thread(() => loop.Enqueue(() => order.Add("late")));
            poster.Start();
            poster.Join();
        });
        using var t = new LoopThread(loop);
        Assert.True(t.Join(10_000));
        Assert.Equal(new[] { "stop", "a", "b", "late" }, order);
        Assert.Equal(0, cyclesAfterStop);
    }

    [Fact]
    public void After_Stop_Run_returns_once_the_drain_has_waited_100_ms_for_a_job()
    {
        // A frozen loop clock keeps the job phase from ending on time, so the phase's empty take
        // consumes the signal left over by the post and the drain's take really waits.
        var loop = new ioframework.Loop(() => 0);
        long stoppedAt = 0;
        loop.Enqueue(() => { loop.Stop(); stoppedAt = Stopwatch.GetTimestamp(); });
        using var t = new LoopThread(loop);
        Assert.True(t.Join(10_000));
        long returned = Stopwatch.GetTimestamp();
        // Real time: the drain's 100 ms is a wait on the queue's signal, not on the loop clock. Only
        // a lower bound is checked; a loaded machine can make the wait longer, never shorter.
        double idle = (returned - stoppedAt) * 1000.0 / Stopwatch.Frequency;
        Assert.True(idle >= 95, $"Run returned {idle:0.0} ms after the last job");
    }

    [Fact]
    public void The_clock_reads_0_before_Run_and_stays_frozen_after_it_returns_and_a_later_Run_only_drains()
    {
        // Real time: this is the loop's own stopwatch clock, which only the OS clock moves.
        var loop = new ioframework.Loop();
        Assert.Equal(0, loop.ElapsedMilliseconds);
        long inJob = -1;
        // The clock is read inside the job after a 20 ms sleep, so it must show at least 20 by
        // then.
        loop.Enqueue(() => { Thread.Sleep(20); inJob = loop.ElapsedMilliseconds; loop.Stop(); });
        using (var t = new LoopThread(loop))
            Assert.True(t.Join(10_000));
        Assert.InRange(inJob, 20, 5_000);
        long frozen = loop.ElapsedMilliseconds;
        // (no 100 ms here: the signal of the job posted before Run is left over, so the drain's
        // first wait returns at once; see TryTake_with_a_left_over_signal_returns_false_at_once)
        Assert.True(frozen >= inJob);
        Thread.Sleep(30);
        // Thirty milliseconds of real time have gone by, and the reading must not have moved.
        Assert.Equal(frozen, loop.ElapsedMilliseconds);

        // Stopped for good: a later Run drains the queue (no timer or coroutine step) and returns.
        bool fired = false, ran = false;
        // Due at once, so it would fire if the second Run went through even one timer step.
        var timer = new Timer(0);
        timer.Arrived += _ => fired = true;
        loop.QueueTimer(timer);
        loop.Enqueue(() => ran = true);
        using (var t = new LoopThread(loop))
            Assert.True(t.Join(10_000));
        Assert.True(ran);
        Assert.False(fired);
        // The clock goes on from the frozen value and does not start again from 0.
        Assert.True(loop.ElapsedMilliseconds >= frozen);   // the watch ran again, briefly
    }

    [Fact]
    public void Current_is_the_running_loop_on_its_thread_and_Ins_elsewhere()
    {
        var loop = new ioframework.Loop();
        ioframework.Loop? seen = null;
        // Read inside a job, so this is the value seen on the loop's thread; the checks after the
        // join read it on the test's thread.
        loop.Enqueue(() => { seen = ioframework.Loop.Current; loop.Stop(); });
        using var t = new LoopThread(loop);
        Assert.True(t.Join(10_000));
        Assert.Same(loop, seen);
        Assert.Same(ioframework.Loop.Ins, ioframework.Loop.Current);
        Assert.Equal(10, loop.Period);
        // Use makes the given loop current on the calling thread without running it, and disposing
        // its result puts the former one back.
        using (ioframework.Loop.Use(loop))
            Assert.Same(loop, ioframework.Loop.Current);
        Assert.Same(ioframework.Loop.Ins, ioframework.Loop.Current);
    }
}

/// <summary>
/// Both tests read the captured process-wide log. Sharing the collection keeps them from running
/// alongside the other logger tests.
/// </summary>
[Collection(LoggerCollection.Name)]
public sealed class LoopFailureTests
{
    [Fact]
    public void A_throwing_job_gives_exactly_one_Fatal_line_and_the_next_job_still_runs()
    {
        using var capture = new LoggerCapture();
        var loop = new ioframework.Loop();
        Exception? thrown = null;
        bool next = false;
        loop.Enqueue(() =>
        {
            try { throw new InvalidOperationException("job failed"); }
            catch (Exception e) { thrown = e; throw; }
        });
        loop.Enqueue(() => next = true);
        loop.Enqueue(loop.Stop);
        using var t = new LoopThread(loop);
        Assert.True(t.Join(10_000));
        Assert.True(next);
        // Single also proves that the failure was not reported a second time on its way out of the
        // loop.
        var line = Assert.Single(capture.Log.Lines);
        Assert.Equal("Fatal", line.Level);
        Assert.Equal($"job failed : {thrown!.StackTrace}", line.Text);
    }

    [Fact]
    public void A_job_that_throws_during_the_drain_is_logged_the_same_way_and_the_drain_goes_on()
    {
        using var capture = new LoggerCapture();
        var loop = new ioframework.Loop();
        bool after = false;
        // Stop comes first, so the failing job and the one behind it both run after the loop has
        // been told to stop.
        loop.Enqueue(loop.Stop);
        loop.Enqueue(() => throw new InvalidOperationException("drain failed"));
        loop.Enqueue(() => after = true);
        using var t = new LoopThread(loop);
        Assert.True(t.Join(10_000));
        Assert.True(after);
        var line = Assert.Single(capture.Log.Lines);
        Assert.Equal("Fatal", line.Level);
        Assert.StartsWith("drain failed : ", line.Text);
    }
}

public sealed class ContainerTests
{
    [Fact]
    public void BlockingCollection_is_first_in_first_out_and_Take_never_blocks()
    {
        var q = new BlockingCollection<int>();
        Assert.False(q.Take(out _));
        for (int i = 0; i < 5; i++) q.Add(i);
        Assert.Equal(5, q.Count);
        var got = new List<int>();
        while (q.Take(out var v)) got.Add(v);
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, got);
        Assert.Equal(0, q.Count);
    }

    [Fact]
    public void BlockingCollection_keeps_order_and_count_across_interleaved_adds_and_takes()
    {
        // more elements than one storage segment holds, taken while more are added
        var q = new BlockingCollection<int>();
        // The values are consecutive numbers, so two counters describe the whole queue: expected
        // is the next value due out, and next - expected is the number still inside.
        int next = 0, expected = 0;
        // The pairs leave 2, 5000, 1010, 1010 and finally 0 elements, with 14,014 added and taken
        // in all. No pair takes more than is present, so each Take must succeed.
        foreach (var (add, take) in new[] { (3, 1), (5000, 2), (10, 4000), (9000, 9000), (1, 1011) })
        {
            for (int i = 0; i < add; i++) q.Add(next++);
            for (int i = 0; i < take; i++)
            {
                Assert.True(q.Take(out var v));
                Assert.Equal(expected++, v);
            }
            Assert.Equal(next - expected, q.Count);
        }
        Assert.Equal(0, q.Count);
        Assert.False(q.Take(out _));
    }

    [Fact]
    public void An_adder_held_between_reserving_and_filling_the_first_slot_of_a_new_segment_loses_nothing()
    {
        // The taker reaches a new segment while its first slot is reserved but not yet filled (an
        // adder preempted in the middle of Add): it must wait at that slot, not skip the segment.
        var q = new BlockingCollection<int>();
        const int size = BlockingCollection<int>.SegmentSize;
        // Filling and emptying exactly one segment makes the next reservation fall on the first
        // slot of a new one.
        for (int i = 0; i < size; i++) q.Add(i);
        for (int i = 0; i < size; i++) Assert.True(q.Take(out _));

        // Does the first half of an Add: the slot is claimed but holds no value until Publish.
        // This stands in for a thread interrupted at that point, without needing a second thread.
        var held = q.Reserve();
        // A complete element now lies behind the empty slot. Handing it out first would break the
        // order, so Take must report nothing at all.
        q.Add(size + 1);
        Assert.False(q.Take(out _));               // the held slot comes first and is still empty
        Assert.False(q.Take(out _));
        // Filling the slot frees both elements, and they come out in the order of their slots.
        held.Publish(size);

        var got = new List<int>();
        while (q.Take(out var v)) got.Add(v);
        Assert.Equal(new[] { size, size + 1 }, got);
        // One more round shows that the queue still works after the held slot.
        q.Add(size + 2);
        Assert.True(q.Take(out var after));
        Assert.Equal(size + 2, after);
    }

    [Fact]
    public void Elements_from_several_adders_arrive_once_each_and_in_each_adders_order()
    {
        const int adders = 4, perAdder = 20_000;
        var q = new BlockingCollection<(int Adder, int Seq)>();
        var threads = System.Linq.Enumerable.Range(0, adders)
            .Select(a => new Thread(() => { for (int i = 0; i < perAdder; i++) q.Add((Adder: a, Seq: i)); }))
            .ToList();
        threads.ForEach(t => t.Start());
        // Starting at -1 makes 0 the first sequence number expected from each adder.
        var last = System.Linq.Enumerable.Repeat(-1, adders).ToArray();
        var wait = new Stopwatch();
        // There is no step in the header: the count goes up only when an element really arrives,
        // so a take that returns false is simply tried again.
        for (int got = 0; got < adders * perAdder;)
        {
            // false is allowed for a left-over signal, but a blocked taker must be woken by the
            // adds: a lost wake-up shows as the whole 30 s period waited out
            wait.Restart();
            if (!q.TryTake(out var e, 30_000))
            {
                Assert.True(wait.ElapsedMilliseconds < 25_000, "the taker was not woken by an add");
                continue;
            }
            // The adders may interleave in any way, but the numbers of one adder must come without
            // a gap, a repeat or a swap.
            Assert.Equal(last[e.Adder] + 1, e.Seq);
            last[e.Adder] = e.Seq;
            got++;
        }
        threads.ForEach(t => t.Join());
        // The last number from each adder is 19,999, so none of its elements is missing.
        Assert.All(last, l => Assert.Equal(perAdder - 1, l));
        Assert.Equal(0, q.Count);
    }

    [Fact]
    public void TryTake_with_a_left_over_signal_returns_false_at_once()
    {
        var q = new BlockingCollection<string>();
        q.Add("x");
        Assert.True(q.Take(out _));              // the element is gone, the signal stays
        // Real time: these are OS waits on the queue's signal; "at once" is told from a wait by a
        // margin far beyond what a loaded machine delays a thread.
        var sw = Stopwatch.StartNew();
        Assert.False(q.TryTake(out var item, 60_000));
        Assert.Null(item);
        Assert.True(sw.ElapsedMilliseconds < 30_000);
        sw.Restart();
        Assert.False(q.TryTake(out _, 50));      // the signal was consumed: this one waits
        Assert.True(sw.ElapsedMilliseconds >= 40);
    }

    [Fact]
    public void TryTake_wakes_when_another_thread_adds()
    {
        // Real time: an OS wait woken by another thread. The sleep only makes it likely that the
        // taker blocks before the add; the add arriving first passes too, it cannot fail the test.
        var q = new BlockingCollection<int>();
        var sw = Stopwatch.StartNew();
        // The add comes about 30 ms after the taker may have begun to wait. The check on elapsed
        // time separates a real wake-up from a wait that ran its full 10 seconds.
        new Thread(() => { Thread.Sleep(30); q.Add(7); }).Start();
        Assert.True(q.TryTake(out var v, 10_000));
        Assert.Equal(7, v);
        Assert.True(sw.ElapsedMilliseconds < 5_000);
    }

    [Fact]
    public void ConcurrentStack_is_last_in_first_out()
    {
        var s = new ConcurrentStack<string>();
        // Popping an empty stack returns false and gives null; it does not throw.
        Assert.False(s.TryPop(out var none));
        Assert.Null(none);
        s.Push("a");
        s.Push("b");
        Assert.Equal(2, s.Count);
        Assert.True(s.TryPop(out var top));
        Assert.Equal("b", top);
        Assert.Equal(1, s.Count);
    }
}

public sealed class EnumerableTests
{
    /// <summary>
    /// An iterator has no count to ask for, so the only way to learn whether it is empty is to step
    /// it.
    /// </summary>
    private static IEnumerable<int> Lazy(int n) { for (int i = 0; i < n; i++) yield return i; }

    public static TheoryData<string, IEnumerable<int>?, bool> Sequences => new()
    {
        { "absent", null, true },
        { "empty array", Array.Empty<int>(), true },
        { "array", new[] { 1 }, false },
        { "empty list", new List<int>(), true },
        { "list", new List<int> { 1, 2 }, false },
        { "empty lazy", Lazy(0), true },
        { "lazy", Lazy(3), false },
        { "read-only", new ReadOnlyCollectionOnly(0), true },
    };

    /// <summary>
    /// The class name is qualified because the LINQ class is also called Enumerable.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sequences))]
    public void IsNullOrEmpty(string name, IEnumerable<int>? sequence, bool expected) =>
        Assert.Equal(expected, ioframework.Enumerable.IsNullOrEmpty(sequence));

    [Fact]
    public void AddRanges_appends_each_present_range_in_order()
    {
        var list = new List<int> { 0 };
        list.AddRanges();
        // A bare null is taken as the whole parameter array, not as one absent range; both must
        // add nothing.
        list.AddRanges(null);
        // The null and the empty sequence are skipped, and the rest are appended in argument
        // order: 1, 2, then 3, then 0, 1.
        list.AddRanges(new[] { 1, 2 }, null, Lazy(0), new List<int> { 3 }, Lazy(2));
        Assert.Equal(new[] { 0, 1, 2, 3, 0, 1 }, list);
    }

    [Fact]
    public void RandomKey_and_RandomValue()
    {
        var empty = new Dictionary<string, int>();
        var e = Assert.ThrowsAny<Exception>(() => empty.RandomKey());
        // The text is compared letter for letter, so changing the message breaks this test.
        Assert.Equal("Empty dictinary.", e.Message);
        // On an empty dictionary RandomValue returns the default of the value type, where
        // RandomKey throws.
        Assert.Equal(0, empty.RandomValue());
        var d = new Dictionary<string, int> { ["a"] = 1, ["b"] = 2, ["c"] = 3 };
        var keys = new HashSet<string>();
        var values = new HashSet<int>();
        // With even odds, the chance that 300 draws miss a given key is (2/3)^300, about 1e-53, so
        // a missing key means a fault and not bad luck.
        for (int i = 0; i < 300; i++)
        {
            keys.Add(d.RandomKey());
            values.Add(d.RandomValue());
        }
        Assert.Equal(new HashSet<string> { "a", "b", "c" }, keys);
        Assert.Equal(new HashSet<int> { 1, 2, 3 }, values);
    }

    [Fact]
    public void RandomValues_yields_every_value_once_copying_them_when_first_stepped()
    {
        var d = new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 };
        var sequence = d.RandomValues();
        // The sequence exists but has not been stepped, so this entry must still be part of the
        // result. Were the values copied at the call, only two would come out.
        d["c"] = 3;                               // not copied yet
        var got = sequence.ToList();
        Assert.Equal(3, got.Count);
        Assert.Equal(new[] { 1, 2, 3 }, got.OrderBy(v => v));
        Assert.Empty(new Dictionary<int, int>().RandomValues());
        var orders = new HashSet<string>();
        for (int i = 0; i < 200; i++)
            orders.Add(string.Join(",", d.RandomValues()));
        // Three values have six possible orders. Seeing one alone in 200 tries would mean that the
        // values are not shuffled.
        Assert.True(orders.Count > 1);
    }

    /// <summary>
    /// Has a count but throws when enumerated, so its row in Sequences passes only if IsNullOrEmpty
    /// asks a read-only collection for Count instead of stepping it.
    /// </summary>
    private sealed class ReadOnlyCollectionOnly(int count) : IReadOnlyCollection<int>
    {
        public int Count => count;
        public IEnumerator<int> GetEnumerator() => throw new InvalidOperationException("counted, not enumerated");
        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
