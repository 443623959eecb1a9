/*
 * Checks when and on which thread callables handed to UiLoop run, by stepping a host frame by
 * frame instead of waiting on real time. The tests create a MainThread, use its pump or add their
 * own, post callables, then call Tick or Host.Step with a chosen number of seconds. Recorded frame
 * numbers let the assertions tell one drain from two. UiLoop is reached through static members, so
 * its state is shared between the tests.
 */
using PivraEngine;

namespace IO.Tests;

public class UiLoopTests
{
    [Fact]
    public void Callables_run_on_the_main_thread_in_posting_order_one_interval_after_start_then_every_interval()
    {
        using var main = new MainThread(interval: 0.5f, withPump: false);
        var pump = new GameObject("UiLoop").AddComponent<UiLoop>();
        pump.DispatchInterval = 0.5f;
        var ran = new List<(int Value, long Frame, int Thread)>();
        void Record(int v) => ran.Add((v, main.Frame, Environment.CurrentManagedThreadId));

        // This zero-length step starts the pump, so the half second counts from here: 0.3 s is too
        // early, 0.6 s is past it.
        main.Host.Step(0f);
        Assert.True(UiLoop.Active);
        // The copy v is needed because the closures would otherwise share the loop variable i;
        // Join ensures that all three are queued before time moves on.
        var poster = new Thread(() => { for (var i = 0; i < 3; i++) { var v = i; UiLoop.Ins!.Perform(() => Record(v)); } });
        poster.Start();
        poster.Join();

        main.Host.Step(0.3f);
        Assert.Empty(ran);
        main.Host.Step(0.3f);
        Assert.Equal([0, 1, 2], ran.Select(r => r.Value));
        Assert.All(ran, r => Assert.Equal(main.ThreadId, r.Thread));
        Assert.All(ran, r => Assert.Equal(main.Frame, r.Frame));

        UiLoop.Post(() => Record(3));
        main.Host.Step(0.3f);
        Assert.Equal(3, ran.Count);
        // The steps now add up to 1.2 s, past the second interval; at 0.9 s the fourth callable
        // still had to wait.
        main.Host.Step(0.3f);
        Assert.Equal(4, ran.Count);
    }

    [Fact]
    public void An_interval_changed_while_running_applies_from_the_next_frame_and_zero_drains_every_frame()
    {
        using var main = new MainThread(interval: 0.5f, withPump: false);
        var pump = new GameObject("UiLoop").AddComponent<UiLoop>();
        pump.DispatchInterval = 10f;
        var frames = new List<long>();
        main.Host.Step(0f);

        UiLoop.Post(() => frames.Add(main.Frame));
        main.Host.Step(0.3f);
        Assert.Empty(frames);

        // Only 0.3 s of the ten have passed, so a drain 16 ms later shows that the new value
        // replaces the wait already under way.
        pump.DispatchInterval = 0f;
        main.Host.Step(0.016f);
        Assert.Single(frames);
        UiLoop.Post(() => frames.Add(main.Frame));
        main.Host.Step(0.016f);
        Assert.Equal([frames[0], frames[0] + 1], frames);

        pump.DispatchInterval = 10f;
        UiLoop.Post(() => frames.Add(main.Frame));
        main.Host.Step(0.3f);
        Assert.Equal(2, frames.Count);
    }

    [Fact]
    public void A_callable_posted_while_draining_runs_in_the_same_drain_and_an_absent_one_is_skipped()
    {
        using var main = new MainThread();
        var frames = new List<long>();
        UiLoop.Post(() =>
        {
            frames.Add(main.Frame);
            // The middle callable records nothing and just posts the last one, so two records in
            // one frame need a drain that continues until the queue is empty.
            UiLoop.Post(() => UiLoop.Post(() => frames.Add(main.Frame)));
        });
        UiLoop.Post(null);
        main.Tick();
        Assert.Equal(2, frames.Count);
        Assert.Equal(frames[0], frames[1]);
        Assert.Equal(0, UiLoop.Pending);
    }

    [Fact]
    public void A_failing_callable_ends_the_drain_and_the_ones_behind_it_run_at_the_next_tick()
    {
        using var main = new MainThread();
        var frames = new List<long>();
        UiLoop.Post(() => frames.Add(main.Frame));
        UiLoop.Post(() => throw new InvalidOperationException("callable failed"));
        UiLoop.Post(() => frames.Add(main.Frame));

        main.Tick();
        Assert.Single(frames);
        Assert.True(main.Log.Has(LogType.Exception, "callable failed"));
        // The throwing callable has already left the queue; if it were still there, it would block
        // the third one again.
        main.Tick();
        Assert.Equal(2, frames.Count);
        Assert.Equal(frames[0] + 1, frames[1]);
    }

    [Fact]
    public void Posts_made_while_no_pump_lives_wait_for_the_next_instance_which_takes_over_Ins()
    {
        using var main = new MainThread();
        var first = main.Pump!;
        Assert.Same(first, UiLoop.Ins);

        DestroyPump(first, main);
        Assert.False(UiLoop.Active);
        Assert.Same(first, UiLoop.Ins);

        var ran = 0;
        UiLoop.Post(() => ran++);
        // One callable goes through the static Post and one through the destroyed instance; both
        // run under the second pump, so the queue outlives its pump.
        UiLoop.Ins!.Perform(() => ran++);
        for (var i = 0; i < 5; i++) main.Tick();
        Assert.Equal(0, ran);

        var second = main.AddPump();
        Assert.Same(second, UiLoop.Ins);
        Assert.True(UiLoop.Active);
        main.Tick();
        Assert.Equal(2, ran);
    }

    private static void DestroyPump(UiLoop pump, MainThread main)
    {
        PivraEngine.Object.Destroy(pump.gameObject);
        main.Host.Step(0f);
    }
}
