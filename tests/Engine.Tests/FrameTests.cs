/*
 * Covers two properties of the frame loop: how handlers of a host event behave when one throws or
 * the list changes during a call, and that a settled frame allocates no managed memory. The second
 * test loads the loop with Busy components, waiting routines, a repeating call, hooks and changing
 * input. It warms up, measures, and then checks that the work was really done, since an idle loop
 * would pass the memory check too.
 */
using System.Collections;

namespace PivraEngine.Tests;

public class FrameTests : EngineTest
{
    [Fact]
    public void Hook_handlers_run_in_order_a_throwing_one_is_logged_and_changes_apply_from_the_next_frame()
    {
        var calls = new List<string>();
        Action late = () => calls.Add("late");
        Action first = () => calls.Add("first");
        var changed = false;
        Host.Drawing += first;
        Host.Drawing += () => throw new InvalidOperationException("drawing failed");
        Host.Drawing += () =>
        {
            calls.Add("second");
            // The list is changed once only; without this guard the second frame would change it
            // again.
            if (changed) return;
            changed = true;
            // The handlers are now first, the throwing one, second, first. Removal takes the last
            // match, but the running frame still calls it, so this frame records "first" twice and
            // the next one once.
            Host.Drawing -= first;
            Host.Drawing += late;
        };
        Host.Drawing += first;

        Step();
        Assert.Equal(new[] { "first", "second", "first" }, calls);
        Assert.True(Log.Has(LogType.Exception, "drawing failed"));

        // The removal took the last "first"; the added handler joined at the end.
        calls.Clear();
        // This delegate was never added, so the removal must leave the list as it is.
        Host.Drawing -= () => calls.Add("never added");
        Step();
        Assert.Equal(new[] { "first", "second", "late" }, calls);
    }

    private sealed class Busy : MonoBehaviour
    {
        public int Updates;
        public int Ticks;
        public Vector3 Seen;
        protected internal override void FixedUpdate() => transform.Rotate(0f, 0f, 1f);
        protected internal override void Update()
        {
            Updates++;
            Seen = Input.mousePosition + new Vector3(Input.touchCount, Time.deltaTime, 0f);
            if (Input.GetMouseButtonDown(0)) Ticks--;
        }
        protected internal override void LateUpdate() => transform.localPosition = Seen;
        public void Tick() => Ticks++;
    }

    /// <summary>
    /// The wait object is passed in and yielded again and again, because a new one per frame would
    /// show up as an allocation.
    /// </summary>
    private static IEnumerator EveryFrame(WaitForEndOfFrame endOfFrame)
    {
        while (true)
        {
            yield return null;
            yield return endOfFrame;
        }
    }

    private static IEnumerator Forever()
    {
        // A million seconds far outlasts the 160 frames of the test, so this routine and the one
        // waiting on it stay suspended throughout.
        yield return new WaitForSeconds(1e6f);
    }

    private static IEnumerator WaitFor(Coroutine other)
    {
        yield return other;
    }

    [Fact]
    public void A_steady_frame_allocates_no_managed_memory()
    {
        var parent = new GameObject("parent");
        var components = new List<Busy>();
        for (var i = 0; i < 4; i++)
        {
            var go = new GameObject("busy " + i);
            go.transform.SetParent(parent.transform, false);
            components.Add(go.AddComponent<Busy>());
        }
        var busy = components[0];
        var sleeper = busy.StartCoroutine(Forever());
        busy.StartCoroutine(WaitFor(sleeper));
        busy.StartCoroutine(EveryFrame(new WaitForEndOfFrame()));
        busy.InvokeRepeating(nameof(Busy.Tick), 0f, 0.001f);
        var hooks = 0;
        Host.InputPolling += () => hooks++;
        Host.FixedStepped += () => hooks++;
        Host.Drawing += () => hooks++;

        var frame = 0;
        void RunFrame()
        {
            frame++;
            // The mouse moves and clicks, a finger comes and goes, a key goes down and up.
            Host.Input.ReportPointer(0, new Vector2(frame % 300, 40), (frame % 4) switch { 0 => true, 2 => false, _ => null });
            // The finger follows a five-frame cycle: pressed at 0, moved at 1 and 2, released at
            // 3, not reported at 4.
            if (frame % 5 != 4) Host.Input.ReportPointer(1, new Vector2(100, frame % 50), frame % 5 == 0 ? true : frame % 5 == 3 ? false : null);
            Host.Input.ReportKey(KeyCode.Space, frame % 2 == 0);
            Host.Step(Frame);
        }

        // Sixty frames cover each input cycle (2, 4 and 5 frames long) several times, so that
        // buffers and caches reach their final size before the count starts.
        for (var i = 0; i < 60; i++) RunFrame();
        var updatesBefore = busy.Updates;
        var ticksBefore = busy.Ticks;
        var hooksBefore = hooks;

        var allocated = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) RunFrame();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - allocated;

        Assert.Equal(0, bytes);
        // The frames did their work: updates, the repeated call, every hook, a routine still waiting.
        Assert.Equal(100, busy.Updates - updatesBefore);
        // Busy takes one tick off per click, and 100 frames hold 25 clicks. One call per frame
        // would still leave 75, well over 50.
        Assert.True(busy.Ticks - ticksBefore > 50);
        // The polling and drawing hooks give 200 if each is raised once a frame; fixed steps come
        // on top.
        Assert.True(hooks - hooksBefore >= 200);
        Assert.False(sleeper.isDone);
        Assert.Empty(Log.Messages);
    }
}
