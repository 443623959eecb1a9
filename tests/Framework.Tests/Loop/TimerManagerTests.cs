/*
 * Checks a five-level timer wheel by moving its time by hand, so the tests need no real clock. A
 * typical test brings the wheel to a tick, adds timers, calls Update with a later tick and
 * compares what fired. WheelAt sets the starting tick, Locate finds the slot that holds a timer,
 * and Record notes the ticks at which it fires. Tests that call Start and Stop on the timer itself
 * go through a ManualLoop instead of a TimerManager of their own. The second class covers a
 * callback that throws and reads the captured log.
 */
namespace ioframework.Tests.EventLoop;

public sealed class TimerManagerTests
{
    // Where the wheel holds a timer: (level 1..5, slot), or null when it is not in the wheel.
    private static (int Level, int Slot)? Locate(TimerManager m, Timer t)
    {
        // A slot spans 1 tick on level 1, then 2^8, 2^14, 2^20 and 2^26 ticks on levels 2 to 5.
        var levels = new[] { m.Tv1.Tv, m.Tv2.Tv, m.Tv3.Tv, m.Tv4.Tv, m.Tv5.Tv };
        // A slot is a ring closed by a head entry: the walk starts behind the head and ends on
        // coming back to it, so an empty slot ends at once.
        for (int level = 0; level < levels.Length; level++)
            for (int slot = 0; slot < levels[level].Length; slot++)
                for (var e = levels[level][slot].Next!; !e.IsHead; e = e.Next!)
                    if (ReferenceEquals(e.Timer, t))
                        return (level + 1, slot);
        return null;
    }

    // Brings a fresh wheel to the point where `tick` is the next tick to process.
    private static TimerManager WheelAt(long tick)
    {
        var m = new TimerManager();
        // Update(n) processes tick n as well and leaves TimerJiffies at n + 1, hence tick - 1. A
        // new wheel already stands at 0.
        if (tick > 0)
            m.Update(tick - 1);
        Assert.Equal(tick, m.TimerJiffies);
        return m;
    }

    // Records the tick being processed each time the timer fires.
    private static List<long> Record(TimerManager m, Timer t)
    {
        var fired = new List<long>();
        // TimerJiffies has already moved on when callbacks run: in the firing at tick 300 it reads
        // 301.
        t.Arrived += _ => fired.Add(m.TimerJiffies - 1);
        return fired;
    }

    /// <summary>
    /// The distance from the next tick picks the level, with limits at 256, 2^14, 2^20 and 2^26,
    /// while bits of the absolute expiry pick the slot. For (10, 16380) the distance is below
    /// 16384, so level 2, and (16390 &gt;&gt; 8) &amp; 63 = 64 &amp; 63 = 0.
    /// </summary>
    [Theory]
    //          next tick, due,       level, slot
    [InlineData(0, 0u, 1, 0)]
    [InlineData(0, 5u, 1, 5)]
    [InlineData(0, 255u, 1, 255)]
    [InlineData(0, 256u, 2, 1)]
    [InlineData(0, 300u, 2, 1)]
    [InlineData(100, 200u, 1, 44)]               // expires 300, 200 ahead: root slot 300 & 255
    [InlineData(10, 16380u, 2, 0)]               // expires 16390: bits 8..13 are 0
    [InlineData(0, 16383u, 2, 63)]
    [InlineData(0, 16384u, 3, 1)]
    [InlineData(0, 1048575u, 3, 63)]
    [InlineData(0, 1048576u, 4, 1)]
    [InlineData(0, 67108863u, 4, 63)]
    [InlineData(0, 67108864u, 5, 1)]
    [InlineData(0, 4294967295u, 5, 63)]
    [InlineData(1000, 4294967295u, 5, 0)]        // expires 2^32 + 999: bits 26..31 wrap to 0
    public void Add_places_the_entry_by_its_distance(long next, uint due, int level, int slot)
    {
        var m = WheelAt(next);
        var t = new Timer(due);
        m.Add(t);
        Assert.Equal(next + due, t.Expires);
        Assert.True(t.IsStarted);
        Assert.Equal((level, slot), Locate(m, t));
    }

    [Fact]
    public void An_expiry_already_passed_goes_to_the_slot_of_the_next_tick()
    {
        var m = WheelAt(10);
        // Expires is set by hand and the entry goes in through InternalAdd, because Add would work
        // out a new expiry from the due time.
        var t = new Timer(0) { Expires = 5 };
        m.InternalAdd(new QueueEntry(t));
        // Slot 5 would not come round again until tick 261, so a late entry goes to slot 10 and
        // fires at once.
        Assert.Equal((1, 10), Locate(m, t));
        var fired = Record(m, t);
        m.Update(10);
        Assert.Equal(new long[] { 10 }, fired);
    }

    [Theory]
    //          next tick, due,        fires at
    [InlineData(0, 0u, 0L)]
    [InlineData(0, 5u, 5L)]
    [InlineData(0, 255u, 255L)]
    [InlineData(0, 256u, 256L)]
    [InlineData(0, 300u, 300L)]
    [InlineData(10, 16380u, 16390L)]
    [InlineData(3, 70000u, 70003L)]
    [InlineData(7, 1048576u, 1048583L)]
    [InlineData(255, 1u, 256L)]
    [InlineData(16383, 1u, 16384L)]
    [InlineData(1, 67108864u, 67108865L)]
    public void A_timer_fires_exactly_at_its_expiry_tick(long next, uint due, long firesAt)
    {
        var m = WheelAt(next);
        var t = new Timer(due);
        var fired = Record(m, t);
        m.Add(t);
        // For firesAt 0 this is Update(-1), which processes no tick.
        m.Update(firesAt - 1);
        Assert.Empty(fired);
        // The 1000 further ticks take the root level round more than three times, so an entry left
        // behind in its slot would fire again and show up in the list.
        m.Update(firesAt + 1000);
        Assert.Equal(new[] { firesAt }, fired);
        Assert.False(t.IsStarted);
        Assert.Null(t.Entry);
    }

    [Fact]
    public void A_due_time_of_300_cascades_into_root_slot_44_at_tick_256()
    {
        var m = new TimerManager();
        var t = new Timer(300);
        var fired = Record(m, t);
        m.Add(t);
        // 300 >> 8 = 1, so the timer shares tv2 slot 1 with expiries 256 to 511. That slot is
        // emptied when the root index wraps to 0 at tick 256, and 300 & 255 = 44 gives the root
        // slot.
        Assert.Equal((2, 1), Locate(m, t));
        m.Update(255);
        Assert.Equal((2, 1), Locate(m, t));
        m.Update(256);
        Assert.Equal((1, 44), Locate(m, t));
        m.Update(299);
        Assert.Empty(fired);
        m.Update(300);
        Assert.Equal(new long[] { 300 }, fired);
    }

    [Fact]
    public void A_timer_16380_ahead_from_tick_10_waits_in_tv2_slot_0_and_cascades_at_16384()
    {
        var m = WheelAt(10);
        var t = new Timer(16380);
        var fired = Record(m, t);
        m.Add(t);
        Assert.Equal(16390, t.Expires);
        // Slot 0 also stands for ticks 0 to 255, but the wheel has passed tick 0, so the slot is
        // next emptied at 64 * 256 = 16384. Six ticks are then left, which gives root slot 6.
        Assert.Equal((2, 0), Locate(m, t));
        m.Update(16383);
        Assert.Equal((2, 0), Locate(m, t));
        m.Update(16384);
        Assert.Equal((1, 6), Locate(m, t));
        m.Update(16390);
        Assert.Equal(new long[] { 16390 }, fired);
    }

    [Fact]
    public void A_far_timer_comes_down_level_by_level()
    {
        var m = new TimerManager();
        // Each power of two adds 1 to the slot index of one level, so the timer has to stop on
        // levels 4, 3, 2 and 1 in turn.
        var t = new Timer((1u << 20) + (1u << 14) + (1u << 8) + 5);   // expires 1 065 221
        var fired = Record(m, t);
        m.Add(t);
        Assert.Equal((4, 1), Locate(m, t));
        m.Update((1 << 20) - 1);
        Assert.Equal((4, 1), Locate(m, t));
        m.Update(1 << 20);                          // tv4 slot 1 cascades: 16 645 ahead
        Assert.Equal((3, 1), Locate(m, t));
        m.Update((1 << 20) + (1 << 14));            // tv3 slot 1 cascades: 261 ahead
        Assert.Equal((2, 1), Locate(m, t));
        m.Update((1 << 20) + (1 << 14) + (1 << 8)); // tv2 slot 1 cascades: 5 ahead
        Assert.Equal((1, 5), Locate(m, t));
        m.Update(2_000_000);
        Assert.Equal(new long[] { t.Expires }, fired);
    }

    /// <summary>
    /// The re-arm counts from TimerJiffies, one past the firing tick: with period 9 a firing at 10
    /// gives 11 + 9 = 20. Period 255 is the edge case, as 266 &amp; 255 = 10 puts the entry back
    /// into the very slot being processed, where it must not fire twice. Period 300 sends it
    /// through tv2.
    /// </summary>
    [Theory]
    //          period, expected firings from due 10
    [InlineData(1u, new long[] { 10, 12, 14, 16 })]
    [InlineData(9u, new long[] { 10, 20, 30, 40 })]
    [InlineData(255u, new long[] { 10, 266, 522, 778 })]
    [InlineData(300u, new long[] { 10, 311, 612, 913 })]
    public void A_periodic_timer_re_arms_at_Period_plus_one(uint period, long[] firings)
    {
        var m = new TimerManager();
        var t = new Timer(10, period);
        var fired = Record(m, t);
        m.Add(t);
        // One Update per tick, as when the loop keeps pace.
        for (long tick = 0; tick <= firings[^1]; tick++)
            m.Update(tick);
        Assert.Equal(firings, fired);
        Assert.True(t.IsStarted);
        Assert.Equal(firings[^1] + 1 + period, t.Expires);
    }

    [Fact]
    public void A_periodic_timer_keeps_its_entry_from_firing_to_firing()
    {
        var m = new TimerManager();
        var t = new Timer(0, 3);
        m.Add(t);
        var entry = t.Entry;
        // The timer fires at 0, 4, 8 and so on up to 100, so the same entry has to survive 26
        // firings.
        m.Update(100);
        Assert.Same(entry, t.Entry);
    }

    [Fact]
    public void After_a_long_gap_every_missed_firing_happens_in_tick_order_in_one_Update()
    {
        var m = new TimerManager();
        var p = new Timer(0, 9);      // every 10 ticks
        var a = new Timer(35);
        var b = new Timer(12);
        var order = new List<string>();
        p.Arrived += _ => order.Add("p" + (m.TimerJiffies - 1));
        a.Arrived += _ => order.Add("a" + (m.TimerJiffies - 1));
        b.Arrived += _ => order.Add("b" + (m.TimerJiffies - 1));
        m.Add(p); m.Add(a); m.Add(b);
        m.Update(0);
        Assert.Equal(new[] { "p0" }, order);
        // Each re-arm counts from the tick being processed and not from the time given to Update.
        // Otherwise p would fire at 10 and then skip to 60.
        m.Update(50);   // the loop fell behind by 50 ms
        Assert.Equal(new[] { "p0", "p10", "b12", "p20", "p30", "a35", "p40", "p50" }, order);
    }

    [Fact]
    public void Timers_with_equal_expiry_added_under_256_ahead_fire_in_start_order()
    {
        var m = new TimerManager();
        var order = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            // The lambda needs a copy, since a for loop has one i for all its turns.
            int n = i;
            // The distances run from 200 down to 160, all below 256, so the timers go straight
            // into root slot 200 and no cascade can change their order.
            var t = new Timer((uint)(200 - i * 10));   // all expire at 200
            t.Arrived += _ => order.Add(n);
            m.Update(i * 10 - 1);
            m.Add(t);
        }
        m.Update(300);
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, order);
    }

    [Theory]
    // the direct timer is added at `addedAt` with expiry 300; the far one (due 300 at tick 0)
    // reaches root slot 44 when tick 256 cascades
    [InlineData(250L, "direct,cascaded")]
    [InlineData(290L, "cascaded,direct")]
    public void Within_a_tick_entries_fire_in_the_order_they_reached_the_root_slot(long addedAt, string expected)
    {
        var m = new TimerManager();
        var order = new List<string>();
        var far = new Timer(300);
        far.Arrived += _ => order.Add("cascaded");
        m.Add(far);
        m.Update(addedAt - 1);
        var direct = new Timer((uint)(300 - addedAt));
        direct.Arrived += _ => order.Add("direct");
        // At tick 250 root slot 44 is still empty, so the direct timer gets in first; at 290 the
        // cascade at 256 has already put the far timer there.
        m.Add(direct);
        m.Update(400);
        Assert.Equal(expected, string.Join(",", order));
    }

    [Fact]
    public void Removing_the_running_periodic_timer_takes_it_out_after_its_callbacks()
    {
        var m = new TimerManager();
        var t = new Timer(5, 5);
        int count = 0;
        // Remove cannot take the entry out while its callbacks run, so IsStarted stays true here;
        // the removal takes effect afterwards, in place of the re-arm.
        t.Arrived += x => { count++; m.Remove(x); Assert.True(x.IsStarted); };
        m.Add(t);
        m.Update(1000);
        Assert.Equal(1, count);
        Assert.False(t.IsStarted);
    }

    [Fact]
    public void A_one_shot_timer_that_starts_itself_in_its_callback_does_not_fire_again()
    {
        var m = new TimerManager();
        var t = new Timer(5);
        int count = 0;
        // The timer still counts as started during its callback, so this Add does nothing and the
        // one-shot is then taken out as usual.
        t.Arrived += x => { count++; m.Add(x); };
        m.Add(t);
        m.Update(1000);
        Assert.Equal(1, count);
        Assert.False(t.IsStarted);
        m.Add(t);     // started again afterwards: a new expiry from DueTime
        // Update(1000) left the next tick at 1001, and 1001 + 5 = 1006.
        Assert.Equal(1006, t.Expires);
        m.Update(1006);
        Assert.Equal(2, count);
    }

    [Fact]
    public void A_periodic_timer_that_stops_and_starts_itself_ends_up_stopped()
    {
        using var h = new ManualLoop();
        var t = new Timer(5, 5);
        int count = 0;
        Action<Timer> cb = null!;
        // Stop drops the callbacks, so cb subscribes itself again; without that, a timer that kept
        // running would fire unseen and the count of 1 would prove nothing.
        cb = x => { count++; x.Stop(); x.Arrived += cb; x.Start(); };
        t.Arrived += cb;
        t.Start();
        h.Advance(1000);
        Assert.Equal(1, count);
        Assert.False(t.IsStarted);
    }

    [Fact]
    public void Stopping_another_timer_due_in_the_same_tick_keeps_it_from_firing()
    {
        var m = new TimerManager();
        var a = new Timer(7);
        var b = new Timer(7);
        var c = new Timer(7);
        var order = new List<string>();
        // b waits in the same slot behind a, so the removal has to work while that slot is being
        // processed.
        a.Arrived += _ => { order.Add("a"); m.Remove(b); };
        b.Arrived += _ => order.Add("b");
        c.Arrived += _ => order.Add("c");
        m.Add(a); m.Add(b); m.Add(c);
        m.Update(7);
        Assert.Equal(new[] { "a", "c" }, order);
        Assert.False(b.IsStarted);
    }

    [Fact]
    public void A_callback_may_change_the_period_before_the_re_arm()
    {
        var m = new TimerManager();
        var t = new Timer(0, 4);
        var fired = Record(m, t);
        // Record subscribed first, so the list already holds the current tick: the count is 2
        // during the firing at 5. Period 0 then turns the timer into a one-shot before the re-arm
        // is decided.
        t.Arrived += x => { if (fired.Count == 2) x.Period = 0; };
        m.Add(t);
        m.Update(100);
        Assert.Equal(new long[] { 0, 5 }, fired);
        Assert.False(t.IsStarted);
    }

    [Fact]
    public void Remove_of_a_timer_out_of_the_wheel_and_Add_of_one_in_it_do_nothing()
    {
        var m = new TimerManager();
        var t = new Timer(50);
        m.Remove(t);
        Assert.False(t.IsStarted);
        m.Add(t);
        m.Update(9);
        // The next tick is 10 here, so an Add that took effect would move the expiry to 60.
        m.Add(t);
        Assert.Equal(50, t.Expires);
        m.Remove(t);
        Assert.False(t.IsStarted);
        m.Remove(t);
    }

    [Fact]
    public void Update_processes_every_tick_up_to_and_including_its_time_once()
    {
        var m = new TimerManager();
        m.Update(100);
        Assert.Equal(101, m.TimerJiffies);
        m.Update(100);
        Assert.Equal(101, m.TimerJiffies);
        // A time behind the wheel is ignored; TimerJiffies does not go back.
        m.Update(50);
        Assert.Equal(101, m.TimerJiffies);
    }

    [Fact]
    public void Timer_Stop_drops_callbacks_and_State_and_a_restarted_timer_fires_without_effect()
    {
        using var h = new ManualLoop();
        var t = new Timer(5) { State = "owner data" };
        int count = 0;
        t.Arrived += _ => count++;
        t.Start();
        Assert.True(t.IsStarted);
        t.Stop();
        Assert.False(t.IsStarted);
        Assert.Null(t.State);
        t.Start();
        h.Advance(100);
        Assert.Equal(0, count);
        // With no callbacks left to count, this shows that the restarted timer did run out.
        Assert.False(t.IsStarted);
    }

    [Fact]
    public void Trigger_calls_callbacks_in_subscription_order_and_does_nothing_without_any()
    {
        var t = new Timer(0);
        t.Trigger();
        var order = new List<int>();
        t.Arrived += _ => order.Add(1);
        t.Arrived += _ => order.Add(2);
        t.Trigger();
        Assert.Equal(new[] { 1, 2 }, order);
        Assert.False(new Timer(3).IsPeriod);
        Assert.True(new Timer(3, 1).IsPeriod);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Random_timers_fire_once_each_at_their_expiry_tick_in_tick_order(int seed)
    {
        var random = new Random(seed);
        var m = new TimerManager();
        var expected = new Dictionary<Timer, long>();
        var fired = new List<(Timer Timer, long Tick)>();
        long time = 0;
        m.Update(0);
        for (int round = 0; round < 400; round++)
        {
            for (int i = random.Next(6); i > 0; i--)
            {
                // The ranges spread the timers over the levels: below 300 uses tv1 and tv2, 20,000
                // just reaches tv3, and the last two reach tv4.
                uint due = random.Next(4) switch
                {
                    0 => (uint)random.Next(300),
                    1 => (uint)random.Next(20_000),
                    2 => (uint)random.Next(1 << 21),
                    _ => (uint)random.Next(1 << 23),
                };
                var t = new Timer(due);
                t.Arrived += x => fired.Add((x, m.TimerJiffies - 1));
                m.Add(t);
                expected[t] = t.Expires;
            }
            // About one round in three may jump by up to 100,000 ticks, which makes a single
            // Update run through many cascades.
            time += random.Next(3) == 0 ? random.Next(100_000) : random.Next(50);
            m.Update(time);
        }
        // 2^24 ticks is more than the longest due time, so the wheel is empty of these timers
        // before the counts are compared.
        m.Update(time + (1L << 24));
        Assert.Equal(expected.Count, fired.Count);
        foreach (var (t, tick) in fired)
            Assert.Equal(expected[t], tick);
        // Only the ticks are compared: within one tick a cascaded timer may fire after one that
        // was started later.
        for (int i = 1; i < fired.Count; i++)
            Assert.True(fired[i - 1].Tick <= fired[i].Tick);
    }
}

/// <summary>
/// xUnit runs the tests of one collection one after another, so they do not mix their log lines.
/// </summary>
[Collection(LoggerCollection.Name)]
public sealed class TimerFailureTests
{
    [Fact]
    public void A_throwing_callback_is_logged_stops_later_callbacks_and_the_timer_keeps_firing()
    {
        using var capture = new LoggerCapture();
        var m = new TimerManager();
        // Period 9 makes it fire at 0, 10 and 20 within Update(25), which gives the three log
        // lines expected below.
        var t = new Timer(0, 9);
        int later = 0;
        t.Arrived += _ => throw new InvalidOperationException("boom");
        t.Arrived += _ => later++;
        m.Add(t);
        m.Update(25);
        Assert.Equal(0, later);
        Assert.Equal(3, capture.Log.Lines.Count);
        Assert.All(capture.Log.Lines, l =>
        {
            Assert.Equal("Error", l.Level);
            Assert.StartsWith("Timer exception, boom : ", l.Text);
            Assert.Contains("TimerFailureTests", l.Text);
        });
        Assert.True(t.IsStarted);
    }
}
