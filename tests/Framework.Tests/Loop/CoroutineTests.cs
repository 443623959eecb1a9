/*
 * Pins when coroutines take their steps, both on a bare CoroutineScheduler and on the one owned by
 * a loop. Routines append to a log, and the tests compare what each Update or cycle added, so a
 * step that comes one pass early or late fails. The Wait tests drive a ManualLoop whose clock is
 * given by hand, which makes the resume times exact. The second class covers exceptions thrown
 * inside routines and reads them back from a captured logger.
 */
using System.Collections;

namespace ioframework.Tests.EventLoop;

public sealed class CoroutineTests
{
    /// <summary>
    /// Writes one entry per step and the "end" entry in the step after the last yield. A count of 3
    /// therefore takes four steps, and a count of 0 ends in its first.
    /// </summary>
    private static IEnumerator Yields(List<string> log, string name, int count)
    {
        for (int i = 1; i <= count; i++)
        {
            log.Add($"{name}{i}");
            yield return null;
        }
        log.Add($"{name}end");
    }

    [Fact]
    public void A_routine_that_yields_three_times_runs_in_four_updates_and_leaves_in_the_fifth()
    {
        var cs = new CoroutineScheduler();
        var log = new List<string>();
        var c = cs.StartCoroutine(() => Yields(log, "r", 3));
        Assert.Empty(log);                         // never within the call that started it
        // A started routine is not counted until an Update takes it in.
        Assert.Equal(0, cs.Running);
        var perUpdate = new List<string>();
        for (int u = 1; u <= 5; u++)
        {
            int before = log.Count;
            cs.Update();
            // One entry holds the update number, what was logged in it, the routines still
            // counted, and whether this one has completed.
            perUpdate.Add($"{u}:{string.Join("+", log.Skip(before))}:{cs.Running}:{c.Completed}");
        }
        // In update 4 the routine ends but is still counted; the next Update drops it without
        // stepping it. Code that reads Running as "unfinished routines" would be one pass behind.
        Assert.Equal(new[] { "1:r1:1:False", "2:r2:1:False", "3:r3:1:False", "4:rend:1:True", "5::0:True" }, perUpdate);
        // The handle lets go of its enumerator on completion, so a kept handle does not keep the
        // routine's captured state alive.
        Assert.Null(c.Enumerator);
    }

    [Fact]
    public void A_routine_stopped_before_its_first_Update_never_runs()
    {
        var cs = new CoroutineScheduler();
        var log = new List<string>();
        var c = cs.StartCoroutine(() => Yields(log, "r", 3));
        cs.StopCoroutine(c);
        cs.Update();
        cs.Update();
        Assert.Empty(log);
        Assert.Equal(0, cs.Running);
        // Completed means that the routine ran to its end; stopping it does not set the flag.
        Assert.False(c.Completed);
    }

    [Fact]
    public void A_routine_stopped_while_running_is_not_stepped_after_the_next_Update_begins()
    {
        var cs = new CoroutineScheduler();
        var log = new List<string>();
        var c = cs.StartCoroutine(() => Yields(log, "r", 5));
        cs.Update();
        cs.StopCoroutine(c);
        cs.Update();
        cs.Update();
        // Only the step taken before the stop is in the log; two further updates add nothing.
        Assert.Equal(new[] { "r1" }, log);
        Assert.False(c.Completed);
    }

    [Fact]
    public void A_routine_stopped_by_an_earlier_one_in_the_same_pass_still_steps_once()
    {
        var cs = new CoroutineScheduler();
        var log = new List<string>();
        // Declared ahead of Stopper so that the local function can capture it. It is assigned
        // before the first Update, which is when Stopper's body first runs.
        Coroutine? b = null;
        IEnumerator Stopper()
        {
            log.Add("a");
            cs.StopCoroutine(b!);
            yield return null;
            log.Add("a2");
        }
        cs.StartCoroutine(Stopper);
        b = cs.StartCoroutine(() => Yields(log, "b", 5));
        cs.Update();
        // A stop takes effect when the next Update begins. b was stopped earlier in this same
        // pass, yet it still takes its step and still counts in Running.
        Assert.Equal(new[] { "a", "b1" }, log);
        Assert.Equal(2, cs.Running);
        cs.Update();
        // The second pass drops b before stepping, so a2 appears without a b2.
        Assert.Equal(new[] { "a", "b1", "a2" }, log);
    }

    [Fact]
    public void A_routine_started_from_a_routine_takes_its_first_step_at_the_next_Update()
    {
        var cs = new CoroutineScheduler();
        var log = new List<string>();
        IEnumerator Starter()
        {
            log.Add("s");
            // This runs in the middle of a pass. The new routine waits for the next Update, so c1
            // is missing from the first check and present in the second.
            cs.StartCoroutine(() => Yields(log, "c", 1));
            yield return null;
        }
        cs.StartCoroutine(Starter);
        cs.Update();
        Assert.Equal(new[] { "s" }, log);
        cs.Update();
        Assert.Equal(new[] { "s", "c1" }, log);
    }

    [Fact]
    public void An_outer_routine_waits_for_the_routine_it_yields_and_resumes_in_the_step_it_ends()
    {
        var cs = new CoroutineScheduler();
        var log = new List<string>();
        IEnumerator Outer()
        {
            log.Add("o1");
            // Yielding an enumerator hands the following steps to it; the outer routine does not
            // continue until it has ended.
            yield return Yields(log, "i", 2);
            log.Add("o2");
            yield return Yields(log, "j", 0);
            log.Add("o3");
        }
        cs.StartCoroutine(Outer);
        var steps = new List<string>();
        for (int u = 0; u < 5; u++)
        {
            int before = log.Count;
            cs.Update();
            steps.Add(string.Join("+", log.Skip(before)));
        }
        // step 1: o1 yields the inner routine; 2, 3: inner steps; 4: inner ends, outer goes on in
        // the same step to the next inner routine, which ends at its first step, and the outer ends
        Assert.Equal(new[] { "o1", "i1", "i2", "iend+o2", "jend+o3" }, steps);
    }

    [Fact]
    public void Coroutine_constructor_calls_the_factory_with_its_arguments()
    {
        object?[]? seen = null;
        // The enumerator of an empty array ends at its first step, so a single Update is enough to
        // complete the coroutine.
        IEnumerator Factory(object?[] args) { seen = args; return Array.Empty<object>().GetEnumerator(); }
        var c = new Coroutine(Factory, new object?[] { 1, "two" });
        // The factory is called during construction, before any Update; only the body of the
        // routine it returns is put off.
        Assert.Equal(new object?[] { 1, "two" }, seen);
        Assert.True(c.Update() == false && c.Completed);
        var cs = new CoroutineScheduler();
        cs.StartCoroutine(Factory, 3, "four");
        // StartCoroutine calls the factory at once too: the arguments have arrived although the
        // scheduler has not been updated.
        Assert.Equal(new object?[] { 3, "four" }, seen);
    }

    [Fact]
    public void An_absent_factory_fails_with_enumerator_is_null_and_adds_nothing()
    {
        var cs = new CoroutineScheduler();
        // The cast selects the overload under test, since a bare null would fit both. The exact
        // message also shows that no parameter name is attached, because ArgumentException would
        // append it to the text.
        var e1 = Assert.Throws<ArgumentException>(() => cs.StartCoroutine((Func<IEnumerator>?)null));
        var e2 = Assert.Throws<ArgumentException>(() => cs.StartCoroutine((Func<object?[], IEnumerator>?)null, 1));
        Assert.Equal("enumerator is null", e1.Message);
        Assert.Equal("enumerator is null", e2.Message);
        cs.Update();
        Assert.Equal(0, cs.Running);
    }

    [Fact]
    public void Update_on_a_completed_Coroutine_returns_false_without_stepping()
    {
        var log = new List<string>();
        var c = new Coroutine(() => Yields(log, "r", 1));
        // True means that the routine yielded and has more to do. The second call reaches the end
        // and returns false.
        Assert.True(c.Update());
        Assert.False(c.Update());
        Assert.True(c.Completed);
        log.Clear();
        Assert.False(c.Update());
        Assert.Empty(log);
        // A null enumerator counts as already finished.
        Assert.False(Coroutine.Process(null));
    }

    [Fact]
    public void A_Wait_resumes_in_the_first_cycle_whose_timer_step_fires_it()
    {
        using var h = new ManualLoop();
        var cs = h.Loop.Coroutines;
        var resumedAt = new List<long>();
        IEnumerator Waiter()
        {
            // yielded at clock 0; the wait takes its first step (and starts its timer) in the
            // next cycle, at clock 10 with next tick 11: the timer fires at 111
            yield return cs.Wait(100);
            resumedAt.Add(h.Now);
        }
        cs.StartCoroutine(Waiter);
        for (long t = 0; t <= 200; t += 10)
            h.Cycle(t);
        // The cycles come every 10 ms. The one at 110 is too early for a timer due at 111, so the
        // one at 120 fires it, and the routine resumes within that same cycle.
        Assert.Equal(new long[] { 120 }, resumedAt);
    }

    [Fact]
    public void Wait_0_yields_at_least_once()
    {
        using var h = new ManualLoop();
        var cs = h.Loop.Coroutines;
        var log = new List<string>();
        IEnumerator Waiter()
        {
            log.Add("before");
            yield return cs.Wait(0);
            log.Add("after");
        }
        cs.StartCoroutine(Waiter);
        h.Cycle(0);
        Assert.Equal(new[] { "before" }, log);
        h.Cycle(0);                     // the clock has not moved: the timer is not due yet
        Assert.Equal(new[] { "before" }, log);
        // The wait started its timer in the second cycle, at clock 0 with next tick 1, so clock 1
        // is the earliest that can fire it.
        h.Cycle(1);
        Assert.Equal(new[] { "before", "after" }, log);
    }

    [Fact]
    public void A_finished_wait_removes_its_entry_so_a_long_run_of_waits_does_not_grow_the_map()
    {
        using var h = new ManualLoop();
        var cs = h.Loop.Coroutines;
        int done = 0, most = 0;
        IEnumerator Waiter()
        {
            for (int i = 0; i < 1000; i++)
            {
                yield return cs.Wait(3);
                done++;
            }
        }
        cs.StartCoroutine(Waiter);
        cs.StartCoroutine(Waiter);
        // The limit on t ends the loop if a wait is lost; the assertion on done then fails instead
        // of the test hanging.
        for (long t = 0; done < 2000 && t < 100_000; t++)
        {
            h.Cycle(t);
            // Each of the two routines has at most one wait open, so the peak must be 2. Entries
            // left behind by finished waits would push it higher and higher.
            most = Math.Max(most, cs.PendingWaits);
        }
        Assert.Equal(2000, done);
        Assert.Equal(2, most);
        Assert.Equal(0, cs.PendingWaits);
    }

    [Fact]
    public void Concurrent_waits_do_not_replace_each_other()
    {
        using var h = new ManualLoop();
        var cs = h.Loop.Coroutines;
        var resumed = new List<string>();
        IEnumerator Waiter(string name, uint ms)
        {
            yield return cs.Wait(ms);
            resumed.Add(name + "@" + h.Now);
        }
        cs.StartCoroutine(() => Waiter("a", 50));
        cs.StartCoroutine(() => Waiter("b", 20));
        for (long t = 0; t <= 100; t += 10)
            h.Cycle(t);
        // On the 10 ms grid a due time of 31 is served at 40 and one of 61 at 70. The shorter wait
        // finishes first although it was started second.
        Assert.Equal(new[] { "b@40", "a@70" }, resumed);   // timers from tick 11: 31 and 61
    }

    [Fact]
    public void The_process_wide_scheduler_is_the_one_Loop_Ins_steps()
    {
        Assert.Same(CoroutineScheduler.Ins, Loop.Ins.Coroutines);
        Assert.Same(Loop.Ins, Loop.Current);
        // Only the process-wide pair is shared; a newly made loop gets a scheduler of its own.
        Assert.NotSame(CoroutineScheduler.Ins, new Loop().Coroutines);
    }
}

/// <summary>
/// xUnit does not run the tests of one collection in parallel with each other, so the classes in it
/// cannot write into one another's captured log.
/// </summary>
[Collection(LoggerCollection.Name)]
public sealed class CoroutineFailureTests
{
    [Fact]
    public void A_failure_in_an_inner_routine_ends_only_it_and_the_outer_resumes_in_the_same_step()
    {
        using var capture = new LoggerCapture();
        var cs = new CoroutineScheduler();
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("i1");
            yield return null;
            // Reached in the inner routine's second step, which is the third update overall.
            throw new InvalidOperationException("inner broke");
        }
        IEnumerator Outer()
        {
            log.Add("o1");
            yield return Inner();
            log.Add("o2");
            yield return null;
            log.Add("o3");
        }
        var c = cs.StartCoroutine(Outer);
        var steps = new List<string>();
        for (int u = 0; u < 4; u++)
        {
            int before = log.Count;
            cs.Update();
            steps.Add(string.Join("+", log.Skip(before)));
        }
        // The third update both fails the inner routine and resumes the outer one, which logs o2.
        // The exception is not rethrown into the outer routine, so it runs on to completion.
        Assert.Equal(new[] { "o1", "i1", "o2", "o3" }, steps);
        Assert.Equal(new[] { ("Exception", "Coroutine.Process|inner broke") }, capture.Log.Lines);
        Assert.True(c.Completed);
    }

    [Fact]
    public void A_failure_three_levels_down_is_logged_once_at_its_own_level()
    {
        using var capture = new LoggerCapture();
        var log = new List<string>();
        IEnumerator Deepest() { yield return null; throw new IOException("deep"); }
        IEnumerator Middle() { yield return Deepest(); log.Add("middle resumed"); }
        IEnumerator Top() { yield return Middle(); log.Add("top resumed"); }
        var c = new Coroutine(Top);
        Assert.True(c.Update());     // Top yields Middle
        Assert.True(c.Update());     // Middle yields Deepest
        Assert.True(c.Update());     // Deepest yields
        Assert.False(c.Update());    // Deepest throws; Middle and Top both end in this step
        Assert.Equal(new[] { "middle resumed", "top resumed" }, log);
        // The failure is logged where it happened and goes no further: Middle and Top see Deepest
        // as simply ended, so they add no lines of their own.
        Assert.Single(capture.Log.Lines);
        Assert.Equal("Coroutine.Process|deep", capture.Log.Lines[0].Text);
    }

    [Fact]
    public void A_failing_routine_is_logged_completed_and_the_others_go_on()
    {
        using var capture = new LoggerCapture();
        var cs = new CoroutineScheduler();
        int other = 0;
        // The yield break makes this an iterator, so the exception comes at the first step and not
        // inside StartCoroutine. The condition holds throughout the test and keeps the yield break
        // from being unreachable code.
        IEnumerator Bad() { if (other >= 0) throw new InvalidOperationException("bad"); yield break; }
        IEnumerator Good() { while (true) { other++; yield return null; } }
        var bad = cs.StartCoroutine(Bad);
        cs.StartCoroutine(Good);
        cs.Update();
        cs.Update();
        Assert.True(bad.Completed);
        Assert.Equal(2, other);
        // The failed routine counts as completed, so the second Update drops it and only Good is
        // left.
        Assert.Equal(1, cs.Running);
        Assert.Single(capture.Log.Lines);
    }
}
