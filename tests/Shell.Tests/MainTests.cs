/*
 * Checks the entry component Main: its life across scenes, the work queued for its frame step,
 * delayed and nested routines, the back key and the pause hooks. Other code posts to
 * PendingActions and PendingCoroutineInfos under Main.SyncRoot, and the next step starts the
 * routines, then runs the actions while holding that lock. The tests post work, advance frames
 * with Step and look at what ran and in which order. Several use a second thread, because a lock
 * never blocks the thread that already owns it.
 */
using System.Collections;
using PivraEngine;

namespace GameShell.Tests;

[Collection(ShellEngineCollection.Name)]
public sealed class MainTests : ShellTest
{
    /// <summary>
    /// Upper limit for waits between threads, so that a deadlock ends as a failed test and not as a
    /// hanging run.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    [Fact]
    public void The_entry_component_becomes_Inst_survives_scene_changes_and_runs_the_start_up_once()
    {
        var starts = 0;
        Main.StartUp = () => starts++;
        // The start-up must not run again when the scene changes, so the test needs another scene
        // to move to.
        SceneManager.RegisterScene("Next", _ => new GameObject("in next"));
        var main = Entry();
        Step();

        SceneManager.LoadScene("Next");
        Step(2);

        Assert.Same(main, Main.Inst);
        Assert.False(main.IsDestroyed);
        Assert.Equal(1, starts);
        Assert.IsType<Coroutine>(main.StartCoroutine(Main.WaitSeconds(1)));
    }

    [Fact]
    public void Routines_start_before_actions_and_an_action_posted_by_an_action_runs_in_the_same_step()
    {
        Entry();
        var order = new List<string>();
        Main.PendingAction(() =>
        {
            order.Add("first action");
            Main.PendingAction(() => order.Add("posted by the first action"));
        });
        // The list is filled directly here, so the test takes the lock itself.
        lock (Main.SyncRoot) Main.PendingCoroutineInfos.Add(new CoroutineCommand(Record(order, "routine"), () => order.Add("routine done")));
        Main.PendingAction(() => order.Add("second action"));

        Step();

        // The routine comes first although it was posted after the first action. The action posted
        // during the step joins the end of the queue, behind the second action, and still runs in
        // that step.
        Assert.Equal(["routine", "routine done", "first action", "second action", "posted by the first action"], order);
        Assert.Empty(Main.PendingActions);
        Assert.Empty(Main.PendingCoroutineInfos);
        Step();
        // The count stays at 5, so finished work is not run a second time.
        Assert.Equal(5, order.Count);
    }

    [Fact]
    public void An_action_posted_from_another_thread_while_the_step_holds_the_lock_runs_in_the_next_step()
    {
        Entry();
        var ran = new List<string>();
        Thread? poster = null;
        // This action runs inside the step, on the thread that owns SyncRoot, which makes the
        // other thread's post block until the step lets go.
        Main.PendingAction(() =>
        {
            poster = new Thread(() => Main.PendingAction(() => ran.Add("from the other thread")));
            poster.Start();
            // the step holds SyncRoot here: wait until the other thread is blocked on it
            var wait = System.Diagnostics.Stopwatch.StartNew();
            while ((poster.ThreadState & ThreadState.WaitSleepJoin) == 0 && wait.Elapsed < Patience) Thread.Yield();
            ran.Add("holder");
        });

        Step();
        // Once the step has released the lock the other thread can post and end. Joining it makes
        // sure its action is queued before the next step.
        Assert.True(poster!.Join(Patience));
        Assert.Equal(["holder"], ran);

        Step();
        Assert.Equal(["holder", "from the other thread"], ran);
    }

    [Fact]
    public void With_nothing_posted_a_frame_takes_no_lock()
    {
        Entry();
        using var held = new ManualResetEventSlim();
        using var stepped = new ManualResetEventSlim();
        var stepSeenByHolder = false;
        // The lock is held on another thread because the test thread could enter its own lock
        // again without waiting.
        var holder = new Thread(() =>
        {
            lock (Main.SyncRoot)
            {
                held.Set();
                // Wait gives false after the time limit. If the step did block on the lock, the
                // holder would give up, release it and leave the flag false, so the test fails
                // without hanging.
                stepSeenByHolder = stepped.Wait(Patience);
            }
        });
        holder.Start();
        Assert.True(held.Wait(Patience));

        Step();
        stepped.Set();

        Assert.True(holder.Join(Patience));
        Assert.True(stepSeenByHolder, "the frame step waited for SyncRoot with both lists empty");
    }

    [Fact]
    public void A_failing_action_or_routine_is_logged_and_the_step_goes_on_with_the_lock_released()
    {
        Entry();
        var ran = new List<string>();
        lock (Main.SyncRoot)
        {
            // The completion of a routine that throws must not run, so "after the broken routine"
            // is missing from the expected list.
            Main.PendingCoroutineInfos.Add(new CoroutineCommand(Throwing(), () => ran.Add("after the broken routine")));
            Main.PendingCoroutineInfos.Add(new CoroutineCommand(Record(ran, "good routine"), null));
        }
        Main.PendingAction(() => throw new InvalidOperationException("broken action"));
        // A null action can be posted too; the step has to get past it to the good action.
        Main.PendingAction(null!);
        Main.PendingAction(() => ran.Add("good action"));

        Step();

        Assert.Equal(["good routine", "good action"], ran);
        Assert.Contains(Log.Errors, e => e.Contains("\t[Error]") && e.Contains("broken action"));
        Assert.Contains(Log.Errors, e => e.Contains("broken routine"));
        var enteredElsewhere = false;
        // The attempt is made on another thread, since the test thread would get in even if it
        // still owned the lock. The join below waits twice as long, so TryEnter times out first.
        var other = new Thread(() => enteredElsewhere = Monitor.TryEnter(Main.SyncRoot, Patience) && Release());
        other.Start();
        Assert.True(other.Join(Patience * 2));
        Assert.True(enteredElsewhere, "SyncRoot stayed locked after the step");
        Assert.Empty(Main.PendingActions);
    }

    /// <summary>
    /// Returns true so that it can follow TryEnter in one condition. It must run on the thread that
    /// entered, because Monitor.Exit throws on a thread that does not own the lock.
    /// </summary>
    private static bool Release()
    {
        Monitor.Exit(Main.SyncRoot);
        return true;
    }

    [Fact]
    public void DelayRun_runs_the_action_after_that_much_engine_time()
    {
        Entry();
        // Minus one stands for "not run yet", as engine time does not go below zero.
        var ranAt = -1f;
        Main.DelayRun(0.5f, () => ranAt = Time.time);
        var postedAt = Time.time;

        // Three steps of 0.1 reach 0.3 seconds, short of the 0.5 asked for; five more reach 0.8.
        // The upper bound of 0.75 leaves room for the frames it takes to start the routine and
        // notice the time.
        Step(3, 0.1f);
        Assert.Equal(-1f, ranAt);
        Step(5, 0.1f);

        Assert.InRange(ranAt - postedAt, 0.5f, 0.75f);
    }

    [Fact]
    public void RunCoroutineInfo_finishes_the_nested_routine_before_the_completion()
    {
        var main = Entry();
        var order = new List<string>();
        main.StartCoroutine(Main.RunCoroutineInfo(new CoroutineCommand(Frames(order, 3), () => order.Add("complete"))));

        // The nested routine needs three frames, so after two steps the completion must still be
        // waiting.
        Step(2);
        Assert.DoesNotContain("complete", order);
        Step(3);

        Assert.Equal(["frame 1", "frame 2", "frame 3", "complete"], order);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void The_back_key_reaches_the_scripts_only_once_they_have_started(bool started, int calls)
    {
        Entry();
        var backs = 0;
        NotificationToLua.OnMenuBack = () => backs++;
        // The flag is set by hand, so the key handling is tested without a Lua host.
        LuaManager.isStartOk = started;

        Host.Input.ReportKey(KeyCode.Escape, true);
        Step();
        Assert.Equal(0, backs); // pressing is not enough: the release counts
        Host.Input.ReportKey(KeyCode.Escape, false);
        Step();
        Step();

        Assert.Equal(calls, backs);
    }

    [Theory]
    [InlineData(true, "游戏暂停 一切停止")]
    [InlineData(false, "游戏开始  万物生机")]
    public void Pause_and_resume_are_logged_and_call_their_hooks(bool pause, string text)
    {
        Entry();
        var calls = new List<string>();
        NotificationToLua.OnPause = () => calls.Add("pause");
        NotificationToLua.OnResume = () => calls.Add("resume");
        // A resume needs a pause before it. The pause hook's call is cleared so that only the
        // resume is compared.
        if (!pause)
        {
            Host.SetApplicationPause(true);
            Step();
            calls.Clear();
        }

        Host.SetApplicationPause(pause);
        Step();

        Assert.Equal([pause ? "pause" : "resume"], calls);
        Assert.Contains(Log.Messages, m => m.Type == LogType.Log && m.Text.EndsWith("\t[Log]" + text, StringComparison.Ordinal));
    }

    [Fact]
    public void AddComponent_puts_the_component_on_the_entry_object()
    {
        var main = Entry();
        var added = main.AddComponent<Probe>();
        Assert.Same(main.gameObject, added.gameObject);
    }

    public sealed class Probe : MonoBehaviour;

    private static IEnumerator Record(List<string> into, string text)
    {
        into.Add(text);
        yield break;
    }

    /// <summary>
    /// Yields before it adds each text, so the first one appears a frame after the routine starts.
    /// </summary>
    private static IEnumerator Frames(List<string> into, int n)
    {
        for (var i = 1; i <= n; i++)
        {
            yield return null;
            into.Add("frame " + i);
        }
    }

    /// <summary>
    /// The yield after the throw is never reached, but it makes this an iterator: the exception
    /// comes when the routine is first advanced, not when Throwing() is called.
    /// </summary>
    private static IEnumerator Throwing()
    {
        throw new InvalidOperationException("broken routine");
#pragma warning disable CS0162
        yield break;
#pragma warning restore CS0162
    }
}
