/*
 * Tests Scheduler, which maps a callable to one timer entry, and the Monitor's periodic report, on
 * a ManualLoop whose clock moves only when a test calls Advance. The loop is created first and is
 * current on the test thread while the scheduler is used. Invoke adds or replaces an entry,
 * Advance runs what is due, and Get exposes the entry's delay, period, start time and flags.
 * Timers started after the clock has moved count from the next tick, which explains the extra one
 * in many expected times.
 */
namespace ioframework.Tests.EventLoop;

public sealed class SchedulerTests
{
    private sealed class Owner
    {
        public int Runs;
        public void Work() => Runs++;
    }

    [Fact]
    public void Callables_of_the_same_method_on_the_same_object_are_one_key()
    {
        using var h = new ManualLoop();
        var s = new Scheduler();
        var a = new Owner();
        var b = new Owner();
        // Each conversion of a.Work makes a new delegate, but delegates are equal when target and
        // method match. The second Invoke therefore replaces the first entry, while b.Work has
        // another target and gets its own.
        s.Invoke(a.Work, 100);
        Assert.True(s.Contains(a.Work));
        Assert.False(s.Contains(b.Work));
        s.Invoke(new Action(a.Work), 200);
        Assert.Equal(1, s.Count);
        s.Invoke(b.Work, 100);
        Assert.Equal(2, s.Count);
        int n = 0;
        // Two lambdas with the same text are still different methods, so they make two keys and
        // the count goes from 2 to 4.
        Action c1 = () => n++;
        Action c2 = () => n++;
        s.Invoke(c1, 10);
        s.Invoke(c2, 10);
        Assert.Equal(4, s.Count);
        s.Stop(new Action(a.Work));
        Assert.False(s.Contains(a.Work));
        Assert.Equal(3, s.Count);
    }

    [Fact]
    public void Invoking_the_same_key_twice_leaves_one_entry_and_only_the_second_runs()
    {
        using var h = new ManualLoop();
        var s = new Scheduler();
        var o = new Owner();
        s.Invoke(o.Work, 100);
        h.Advance(50);
        s.Invoke(o.Work, 100);    // next tick 51: expires at 151
        Assert.Equal(1, s.Count);
        // The first entry would have expired at 100, so no run by 150 shows that the second Invoke
        // cancelled its timer and did not merely overwrite the map entry.
        h.Advance(150);
        Assert.Equal(0, o.Runs);
        h.Advance(151);
        Assert.Equal(1, o.Runs);
        h.Advance(10_000);
        Assert.Equal(1, o.Runs);
    }

    [Fact]
    public void A_spent_one_shot_entry_stays_until_stopped()
    {
        using var h = new ManualLoop();
        var s = new Scheduler();
        var o = new Owner();
        s.Invoke(o.Work, 20);
        Assert.False(s.Get(o.Work)!.Invoked);
        h.Advance(20);
        Assert.Equal(1, o.Runs);
        // Running does not remove a one-shot entry: it stays with Invoked set, so Contains does
        // not mean pending, and Stop is what takes it out of the map.
        Assert.True(s.Contains(o.Work));
        Assert.True(s.Get(o.Work)!.Invoked);
        Assert.False(s.Get(o.Work)!.Repeated);
        s.Stop(o.Work);
        Assert.False(s.Contains(o.Work));
        Assert.Null(s.Get(o.Work));
    }

    [Theory]
    //          delay, period, ticks at which it runs (up to tick 200)
    [InlineData(10u, 20u, new long[] { 10, 31, 52, 73, 94, 115, 136, 157, 178, 199 })]
    [InlineData(50u, 0u, new long[] { 50 })]
    [InlineData(0u, 99u, new long[] { 0, 100, 200 })]
    public void A_periodic_action_runs_after_its_delay_then_every_period_plus_one(uint delay, uint period, long[] runs)
    {
        using var h = new ManualLoop();
        var s = new Scheduler();
        var ticks = new List<long>();
        s.Invoke(() => ticks.Add(h.Now), delay, period);
        Assert.Equal(1, s.Count);
        // The clock moves one tick at a time because the action records h.Now. A single jump to
        // 200 would set Now to 200 first, and each run would record 200.
        for (long t = 0; t <= 200; t++)
            h.Advance(t);
        Assert.Equal(runs, ticks);
    }

    [Fact]
    public void Invoke_with_period_0_makes_a_repeated_wrapper_that_runs_once()
    {
        using var h = new ManualLoop();
        var s = new Scheduler();
        var o = new Owner();
        s.Invoke(o.Work, 50, 0);
        var w = s.Get(o.Work)!;
        // Repeated tells which Invoke overload made the entry, not whether it will run again:
        // passing a period, even 0, sets it.
        Assert.True(w.Repeated);
        Assert.Equal(0u, w.Period);
        Assert.Equal(50u, w.Delay);
        h.Advance(10_000);
        Assert.Equal(1, o.Runs);
        Assert.True(w.Invoked);
    }

    [Fact]
    public void ResetDelay_re_times_a_pending_one_shot_from_its_first_start()
    {
        using var h = new ManualLoop();
        var s = new Scheduler();
        var o = new Owner();
        s.Invoke(o.Work, 1000);
        h.Advance(100);
        Assert.Equal(100, s.Get(o.Work)!.Elapsed);
        // The new delay counts from the first start at 0, of which 100 has elapsed, so 300 - 100 =
        // 200 remains and the start time moves to 100.
        Assert.True(s.ResetDelay(o.Work, 300));
        var w = s.Get(o.Work)!;
        Assert.Equal(200u, w.Delay);
        Assert.Equal(100, w.StartTime);
        h.Advance(300);                   // started with next tick 101: expires 301
        Assert.Equal(0, o.Runs);
        h.Advance(301);
        Assert.Equal(1, o.Runs);
        Assert.False(s.ResetDelay(o.Work, 5000));   // it has run
        h.Advance(10_000);
        Assert.Equal(1, o.Runs);
    }

    [Fact]
    public void A_second_ResetDelay_measures_from_the_first_reset()
    {
        using var h = new ManualLoop();
        var s = new Scheduler();
        var o = new Owner();
        s.Invoke(o.Work, 1000);
        h.Advance(100);
        s.ResetDelay(o.Work, 300);        // 200 from 100
        h.Advance(150);
        s.ResetDelay(o.Work, 300);        // 300 - 50 = 250 from 150
        // Since the first reset moved the start to 100, the entry is now due about 400 after the
        // original Invoke, not 300.
        Assert.Equal(250u, s.Get(o.Work)!.Delay);
    }

    [Theory]
    [InlineData(100L, 50u, 0u)]           // the new delay has already passed: run at the next tick
    [InlineData(0L, 1u, 1u)]
    [InlineData(10L, 500u, 490u)]
    public void ResetDelay_delays(long at, uint delay, uint expected)
    {
        using var h = new ManualLoop();
        var s = new Scheduler();
        var o = new Owner();
        s.Invoke(o.Work, 1000);
        h.Advance(at);
        Assert.True(s.ResetDelay(o.Work, delay));
        Assert.Equal(expected, s.Get(o.Work)!.Delay);
    }

    [Fact]
    public void ResetDelay_is_false_for_a_periodic_or_missing_entry()
    {
        using var h = new ManualLoop();
        var s = new Scheduler();
        var o = new Owner();
        Assert.False(s.ResetDelay(o.Work, 10));
        s.Invoke(o.Work, 100, 100);
        Assert.False(s.ResetDelay(o.Work, 10));
        // A refused reset leaves the periodic entry with its old delay.
        Assert.Equal(100u, s.Get(o.Work)!.Delay);
    }

    [Theory]
    //          delay, period, clock, new period, expected first delay
    [InlineData(1000u, 500u, 2300L, 400u, 100u)]   // has run: (2300 - 1000) mod 400
    [InlineData(1000u, 500u, 300L, 400u, 700u)]    // not yet run: 1000 - 300
    [InlineData(1000u, 500u, 1000L, 400u, 0u)]     // has run at exactly its delay
    [InlineData(10u, 5u, 10L, 3u, 0u)]
    public void ResetPeriod_restarts_with_the_phase_of_the_old_schedule(uint delay, uint period, long clock, uint newPeriod, uint first)
    {
        using var h = new ManualLoop();
        var s = new Scheduler();
        var o = new Owner();
        s.Invoke(o.Work, delay, period);
        // About a hundred steps bring the clock forward, at least 1 each: clock 2300 moves by 23,
        // clock 10 by 1. The Advance after the loop makes sure that the clock ends exactly on the
        // wanted value.
        for (long t = 0; t <= clock; t += Math.Max(1, clock / 100))
            h.Advance(t);
        h.Advance(clock);
        Assert.Equal(clock >= delay, o.Runs > 0);
        Assert.True(s.ResetPeriod(o.Work, newPeriod));
        var w = s.Get(o.Work)!;
        Assert.Equal(first, w.Delay);
        Assert.Equal(newPeriod, w.Period);
        Assert.True(w.Repeated);
        Assert.Equal(clock, w.StartTime);
    }

    [Fact]
    public void ResetPeriod_is_false_for_a_one_shot_or_missing_entry()
    {
        using var h = new ManualLoop();
        var s = new Scheduler();
        var o = new Owner();
        Assert.False(s.ResetPeriod(o.Work, 10));
        s.Invoke(o.Work, 100);
        // A one-shot entry is refused, not turned into a periodic one.
        Assert.False(s.ResetPeriod(o.Work, 10));
        Assert.False(s.Get(o.Work)!.Repeated);
    }

    [Fact]
    public void Stop_of_every_entry_stops_all_timers_and_empties_the_map()
    {
        using var h = new ManualLoop();
        var s = new Scheduler();
        var owners = new[] { new Owner(), new Owner(), new Owner() };
        s.Invoke(owners[0].Work, 10);
        s.Invoke(owners[1].Work, 10, 10);
        s.Invoke(owners[2].Work, 5000);
        s.Stop();
        Assert.Equal(0, s.Count);
        // 20,000 lies past the longest delay, 5000, so a timer that had only been dropped from the
        // map would still show up as a run.
        h.Advance(20_000);
        Assert.All(owners, o => Assert.Equal(0, o.Runs));
    }

    [Fact]
    public void Invoke_at_a_future_local_time_waits_the_whole_milliseconds_to_it()
    {
        using var h = new ManualLoop();
        var s = new Scheduler();
        var o = new Owner();
        s.Invoke(o.Work, DateTime.Now.AddSeconds(2));
        var w = s.Get(o.Work)!;
        // Some time passes before Invoke reads the clock and fractions are dropped, so the delay
        // is at most 2000. The lower bound allows a slow machine one second.
        Assert.InRange(w.Delay, 1000u, 2000u);
        Assert.False(w.Repeated);
    }

    [Fact]
    public void An_action_run_by_the_timer_can_stop_its_own_entry()
    {
        using var h = new ManualLoop();
        var s = new Scheduler();
        int runs = 0;
        Action a = null!;
        // The variable is assigned before the lambda so that the lambda can name itself as the key
        // to stop. One Advance to 1000 spans many periods, so the stop must take effect inside the
        // running timer step.
        a = () => { runs++; s.Stop(a); };
        s.Invoke(a, 5, 5);
        h.Advance(1000);
        Assert.Equal(1, runs);
        Assert.Equal(0, s.Count);
    }
}

/// <summary>
/// These cases compare the captured log line by line, so lines from a test running in parallel
/// would break them.
/// </summary>
[Collection(LoggerCollection.Name)]
public sealed class SchedulerFailureTests
{
    [Fact]
    public void Invoke_at_a_past_time_writes_the_error_line_and_leaves_the_entry_as_it_was()
    {
        using var capture = new LoggerCapture();
        using var h = new ManualLoop();
        var s = new Scheduler();
        int runs = 0;
        Action a = () => runs++;
        s.Invoke(a, DateTime.Now.AddSeconds(-1));
        Assert.False(s.Contains(a));
        Assert.Equal(new[] { ("Error", "Attempt to invoke action before now!!!") }, capture.Log.Lines);
        s.Invoke(a, 30);
        s.Invoke(a, DateTime.Now.AddSeconds(-1));
        // The failed call neither replaces nor cancels the pending entry: its delay of 30 stands
        // and it runs on time.
        Assert.Equal(30u, s.Get(a)!.Delay);
        h.Advance(30);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void A_throwing_action_is_logged_by_the_timer_is_not_Invoked_and_keeps_repeating()
    {
        using var capture = new LoggerCapture();
        using var h = new ManualLoop();
        var s = new Scheduler();
        int runs = 0;
        Action a = () => { runs++; throw new InvalidOperationException("nope"); };
        s.Invoke(a, 0, 9);
        h.Advance(25);
        // The runs fall at 0, 10 and 20, as each period of 9 counts from the next tick; the
        // following one, at 30, is past 25.
        Assert.Equal(3, runs);
        Assert.False(s.Get(a)!.Invoked);
        Assert.Equal(3, capture.Log.Lines.Count(l => l.Level == "Error" && l.Text.StartsWith("Timer exception, nope : ")));
    }

    [Theory]
    //          wroted, readed, jobs, line
    [InlineData(4, 9, 0, "Write : 0/s Read : 1/s Jobs : 0")]
    [InlineData(12, 7, 3, "Write : 2/s Read : 1/s Jobs : 3")]
    [InlineData(5000, 25000, 1, "Write : 1000/s Read : 5000/s Jobs : 1")]
    public void Monitor_Dump_writes_the_rates_and_resets_both_counters(int wroted, int readed, int jobs, string line)
    {
        using var capture = new LoggerCapture();
        using var h = new ManualLoop();
        // Nothing runs the loop's job phase here, so the queued jobs stay in the queue and Dump
        // counts them.
        for (int i = 0; i < jobs; i++)
            h.Loop.Enqueue(() => { });
        var m = h.Loop.Monitor;
        for (int i = 0; i < wroted; i++) m.IncWroted();
        for (int i = 0; i < readed; i++) m.IncReaded();
        m.Dump();
        Assert.Equal(new[] { ("Info", line) }, capture.Log.Lines);
        Assert.Equal(0, m.Wroted);
        Assert.Equal(0, m.Readed);
    }

    [Fact]
    public void Monitor_Start_reports_every_5000_ms_until_Stop()
    {
        using var capture = new LoggerCapture();
        using var h = new ManualLoop();
        var m = h.Loop.Monitor;
        m.Start();
        h.Advance(4999);
        Assert.Empty(capture.Log.Lines);
        h.Advance(5000);
        Assert.Single(capture.Log.Lines);
        // The second report is due at 5000 + 5001 = 10,001, again one tick more than the period.
        h.Advance(10_001);
        Assert.Equal(2, capture.Log.Lines.Count);
        m.Stop();
        h.Advance(100_000);
        Assert.Equal(2, capture.Log.Lines.Count);
        Assert.Same(Monitor.Ins, Monitor.Ins);
    }
}
