/*
 * Pins down when coroutines and delayed calls run within a frame, and what ends them. The
 * constructor puts a Runner in the scene whose Update and LateUpdate write to a list, and a
 * drawing handler adds "Draw" to the same list. Yielding produces routines that write there too,
 * so the position of an entry shows the phase in which a routine resumed. Tests start routines,
 * advance the host by whole frames and then compare the list, the frame count or the finished
 * state.
 */
using System.Collections;

namespace PivraEngine.Tests;

public class RoutineTests : EngineTest
{
    private sealed class Runner : MonoBehaviour
    {
        /// <summary>
        /// Holds the frame journal; the Log that the tests query for errors is a different object,
        /// inherited from the test base.
        /// </summary>
        public readonly List<string> Log = new();
        protected internal override void Update() => Log.Add("Update");
        protected internal override void LateUpdate() => Log.Add("LateUpdate");
        public void Tick() => Log.Add("Tick");
    }

    private readonly Runner _runner;
    private readonly List<string> _log;

    public RoutineTests()
    {
        _runner = new GameObject("runner").AddComponent<Runner>();
        _log = _runner.Log;
        Host.Drawing += () => _log.Add("Draw");
        // The first frame gets the runner started; its entries are then cleared, so a test begins
        // with an empty list.
        Step(); // started
        _log.Clear();
    }

    /// <summary>
    /// As an iterator, this runs nothing until it is first advanced, so ":begin" marks the real
    /// start of the routine. A single null must be passed as (object?)null: a bare null would
    /// become the params array itself and the foreach would throw. With no yields it ends on the
    /// first advance.
    /// </summary>
    private IEnumerator Yielding(string name, params object?[] yields)
    {
        _log.Add(name + ":begin");
        foreach (var y in yields)
        {
            yield return y;
            _log.Add(name + ":after " + Describe(y));
        }
    }

    private static string Describe(object? y) => y switch
    {
        null => "null",
        WaitForSeconds w => "seconds " + w.seconds,
        WaitForSecondsRealtime w => "realtime " + w.waitTime,
        _ => y.GetType().Name,
    };

    /// <summary>
    /// Returns the one-based number of the frame after which the condition held, or -1 if it did
    /// not hold within max frames. The condition is not tested before the first step, so the
    /// smallest count is 1.
    /// </summary>
    private int FramesUntil(Func<bool> done, float delta = Frame, int max = 1000)
    {
        for (var i = 1; i <= max; i++)
        {
            Host.Step(delta);
            if (done()) return i;
        }
        return -1;
    }

    [Fact]
    public void A_routine_runs_to_its_first_yield_at_once_and_resumes_after_update()
    {
        _runner.StartCoroutine(Yielding("r", null, null));
        Assert.Equal(new[] { "r:begin" }, _log);
        Step();
        Assert.Equal(new[] { "r:begin", "Update", "r:after null", "LateUpdate", "Draw" }, _log);
    }

    [Fact]
    public void End_of_frame_waits_resume_after_drawing_of_the_same_frame()
    {
        Step();
        _log.Clear();
        // A zero delay makes the routine start inside the next frame, after Update and before
        // LateUpdate, so its wait can still end in that same frame.
        _runner.Invoke(() => _runner.StartCoroutine(Yielding("r", new WaitForEndOfFrame())), 0f);
        Step();
        Assert.Equal(new[] { "Update", "r:begin", "LateUpdate", "Draw", "r:after WaitForEndOfFrame" }, _log);
    }

    [Fact]
    public void End_of_frame_asked_for_between_frames_means_the_next_frame()
    {
        _runner.StartCoroutine(Yielding("r", new WaitForEndOfFrame()));
        Step();
        Assert.Equal("r:after WaitForEndOfFrame", _log[^1]);
        Assert.Equal("Draw", _log[^2]);
    }

    [Theory]
    [InlineData(1f, 0.1f, 6)]    // 0.1 s of scaled time at 1/60 s per frame
    [InlineData(0.5f, 0.1f, 12)] // half speed doubles the frames
    [InlineData(1f, 0f, 1)]      // never in the same frame
    public void Seconds_count_scaled_time(float timeScale, float seconds, int expectedFrames)
    {
        Time.timeScale = timeScale;
        var co = _runner.StartCoroutine(Yielding("r", new WaitForSeconds(seconds)));
        // The extra microsecond keeps rounding from costing a frame: 6 steps of about 0.016668 s
        // give 0.100006 s, just past 0.1 s. At half speed 12 steps give the same sum.
        Assert.Equal(expectedFrames, FramesUntil(() => co.isDone, 1f / 60f + 1e-6f));
    }

    [Fact]
    public void Realtime_seconds_pass_while_time_is_stopped()
    {
        Time.timeScale = 0f;
        var before = Time.time;
        var scaled = _runner.StartCoroutine(Yielding("s", new WaitForSeconds(0.05f)));
        var real = _runner.StartCoroutine(Yielding("u", new WaitForSecondsRealtime(0.05f)));
        // Two frames give 0.04 s and the third gives 0.06 s, which passes 0.05 s. The scaled wait
        // sees no time pass at all.
        Assert.Equal(3, FramesUntil(() => real.isDone, 0.02f));
        Assert.False(scaled.isDone);
        Assert.Equal(before, Time.time);
    }

    [Fact]
    public void A_nested_routine_runs_inside_and_its_parent_goes_on_when_it_ends()
    {
        IEnumerator Parent()
        {
            _log.Add("p:begin");
            yield return Yielding("c", (object?)null);
            _log.Add("p:after child");
            // A child that yields nothing costs no frame: the parent goes on in the same resume,
            // before LateUpdate.
            yield return Yielding("empty");
            _log.Add("p:after empty child");
        }
        var co = _runner.StartCoroutine(Parent());
        Assert.Equal(new[] { "p:begin", "c:begin" }, _log);
        Step();
        Assert.Equal(new[] { "p:begin", "c:begin", "Update", "c:after null", "p:after child", "empty:begin", "p:after empty child", "LateUpdate", "Draw" }, _log);
        Assert.True(co.isDone);
    }

    [Fact]
    public void Yielding_a_started_routine_waits_for_it()
    {
        var inner = _runner.StartCoroutine(Yielding("inner", null, null));
        IEnumerator Outer()
        {
            yield return inner;
            _log.Add("outer:after inner at " + Time.frameCount);
        }
        var start = Time.frameCount;
        _runner.StartCoroutine(Outer());
        Step(3);
        // The inner routine passes its first null in frame start + 1 and ends in start + 2; the
        // outer one resumes in that same frame, not one later.
        Assert.Contains($"outer:after inner at {start + 2}", _log);
    }

    [Fact]
    public void An_operation_wait_resumes_in_the_frame_it_completes()
    {
        var op = new AsyncOperation();
        var co = _runner.StartCoroutine(Yielding("r", op));
        Step(3);
        Assert.False(co.isDone);
        // Completion is posted to the host, so it takes effect during the next step, and the
        // routine must resume in that step as well.
        Host.Post(op.Complete);
        Step();
        Assert.True(co.isDone);
        // LateUpdate and Draw follow the resume, which makes it the third entry from the end.
        Assert.Equal("r:after AsyncOperation", _log[^3]);
    }

    [Fact]
    public void A_condition_is_polled_each_frame()
    {
        var flag = false;
        var co = _runner.StartCoroutine(Yielding("r", new WaitUntil(() => flag)));
        Step(2);
        Assert.False(co.isDone);
        flag = true;
        Step();
        Assert.True(co.isDone);
    }

    [Fact]
    public void Stopping_one_routine_leaves_the_others_and_stops_its_nested_child()
    {
        IEnumerator Parent()
        {
            yield return Yielding("child", null, null, null);
            _log.Add("parent:after");
        }
        var parent = _runner.StartCoroutine(Parent());
        var other = _runner.StartCoroutine(Yielding("other", null, null));
        Step();
        // One step has already let the child pass one of its three nulls, hence the single
        // "child:after" entry expected below.
        _runner.StopCoroutine(parent);
        Step(3);
        Assert.True(parent.isDone);
        Assert.True(other.isDone);
        Assert.Single(_log, e => e.StartsWith("child:after"));
        Assert.DoesNotContain("parent:after", _log);
        Assert.Contains("other:after null", _log);
    }

    [Fact]
    public void StopAllCoroutines_and_deactivation_end_every_routine_of_the_component()
    {
        var a = _runner.StartCoroutine(Yielding("a", null, null));
        _runner.StopAllCoroutines();
        var b = _runner.StartCoroutine(Yielding("b", null, null));
        // Routine a was ended by the explicit stop and b is ended here; switching the object back
        // on must not revive either.
        _runner.gameObject.SetActive(false);
        _runner.gameObject.SetActive(true);
        Step(3);
        Assert.True(a.isDone && b.isDone);
        Assert.DoesNotContain(_log, e => e.Contains("after"));
    }

    [Fact]
    public void Starting_on_an_inactive_object_logs_an_error_and_gives_a_finished_routine()
    {
        _runner.gameObject.SetActive(false);
        var co = _runner.StartCoroutine(Yielding("r", (object?)null));
        Assert.True(co.isDone);
        Assert.True(Log.Has(LogType.Error, "inactive"));
        // The routine body is not entered at all, since even its ":begin" entry is missing.
        Assert.Empty(_log);
    }

    [Fact]
    public void A_failing_routine_is_logged_and_its_waiting_parent_goes_on()
    {
        IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("routine failed");
        }
        IEnumerator Parent()
        {
            yield return Failing();
            _log.Add("parent:after");
        }
        var co = _runner.StartCoroutine(Parent());
        // The child throws when resumed after its null. The parent treats that as the end of the
        // child and runs on to its own end.
        Step(2);
        Assert.True(co.isDone);
        Assert.Contains("parent:after", _log);
        Assert.True(Log.Has(LogType.Exception, "routine failed"));
    }

    [Fact]
    public void Invoke_runs_once_after_the_delay_and_repeating_runs_at_the_interval()
    {
        _runner.Invoke(nameof(Runner.Tick), 0.1f);
        // Five times 0.02f is slightly less than 0.1f, so the call is not yet due; the sixth step
        // brings it, and ten more show that it does not repeat.
        Step(5, 0.02f);
        Assert.DoesNotContain("Tick", _log);
        Step(1, 0.02f);
        Step(10, 0.02f);
        Assert.Single(_log, e => e == "Tick");

        _log.Clear();
        var count = 0;
        _runner.InvokeRepeating(() => count++, 0.2f, 0.2f);
        // Calls fall due at 0.2, 0.4, 0.6, 0.8 and 1.0 s. Stopping halfway to the next one keeps
        // rounding from changing the count.
        Step(55, 0.02f); // 1.1 seconds
        Assert.Equal(5, count);
        _runner.CancelInvoke();
        Step(50, 0.02f);
        Assert.Equal(5, count);
        Assert.False(_runner.IsInvoking());
    }

    [Fact]
    public void Invoking_an_unknown_method_logs_an_error()
    {
        _runner.Invoke("NoSuchMethod", 0f);
        // The error appears during the Invoke call itself, as no frame has been stepped.
        Assert.True(Log.Has(LogType.Error, "NoSuchMethod"));
        Assert.False(_runner.IsInvoking());
    }

    [Fact]
    public void Fixed_step_waits_resume_after_the_next_fixed_step_and_long_frames_are_cut()
    {
        var fixedSeen = new List<int>();
        IEnumerator WaitFixed()
        {
            yield return new WaitForFixedUpdate();
            fixedSeen.Add(Time.frameCount);
        }
        Time.fixedDeltaTime = 0.1f;
        var start = Time.frameCount;
        _runner.StartCoroutine(WaitFixed());
        Step(1, 0.05f); // no fixed step yet
        Assert.Empty(fixedSeen);
        // The second half-length frame completes the 0.1 s needed for a fixed step, so the wait
        // ends in frame start + 2.
        Step(1, 0.05f);
        Assert.Equal(new[] { start + 2 }, fixedSeen);

        var before = Time.time;
        Step(1, 5f);
        // Scaled time advances by at most a third of a second for the 5 s frame, while the
        // unscaled delta still reports the full length.
        Assert.Equal(1f / 3f, Time.time - before, 3);
        Assert.Equal(5f, Time.unscaledDeltaTime);
    }

    [Fact]
    public void StopAllCoroutines_does_not_let_its_own_waiting_routine_go_on()
    {
        var inner = _runner.StartCoroutine(Yielding("inner", null, null));
        IEnumerator Outer()
        {
            yield return inner;
            _log.Add("outer:after inner");
            yield return null;
        }
        var outer = _runner.StartCoroutine(Outer());
        // The watcher lives on another component, so stopping the runner's routines does not stop
        // it; it only sees that inner has ended.
        var other = new GameObject("other").AddComponent<Runner>();
        IEnumerator Watcher()
        {
            yield return inner;
            _log.Add("watcher:after inner");
        }
        var watcher = other.StartCoroutine(Watcher());

        _runner.StopAllCoroutines();

        Assert.True(inner.isDone && outer.isDone && watcher.isDone);
        Assert.DoesNotContain("outer:after inner", _log);
        // No frame is stepped after the stop, so the watcher must have resumed within the
        // StopAllCoroutines call.
        Assert.Contains("watcher:after inner", _log);
    }
}
