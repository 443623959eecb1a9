/*
 * Tests how a sequence lays tweens on one timeline: append, insert, intervals, loops, rewind,
 * nesting and easing of the whole. Each test builds linear tweens that write to the fields _a, _b
 * and _c, advances time with Run or Step, and then compares the fields with values worked out by
 * hand. Callbacks append to _calls, so order and number of starts and completions can be checked
 * as well as values. Tweens must be put into a sequence before the first frame that plays it.
 */
using PivraTween;

namespace PivraToolkit.Tests;

public sealed class SequenceTests : TweenTest
{
    private float _a, _b, _c;
    private readonly List<string> _calls = new();

    /// <summary>
    /// Every tween heads for 10 linearly, so its value is ten times the fraction of its duration
    /// that has passed: 0.25 s of a 1 s tween gives 2.5. The cast applies to the result of the
    /// whole chain.
    /// </summary>
    private FloatTweener Into(Func<float> get, Action<float> set, float duration, string name) =>
        (FloatTweener)Tweens.To(get, set, 10f, duration).SetEase(Ease.Linear)
            .OnStart(() => _calls.Add(name + " start")).OnComplete(() => _calls.Add(name + " complete"));

    /// <summary>a: 0–1 s appended; an interval of 0.5 s; b: 1.5–2 s appended; c: 0–0.5 s inserted at 0.</summary>
    private Sequence Timeline()
    {
        var s = Tweens.Sequence()
            .Append(Into(() => _a, v => _a = v, 1f, "a"))
            .AppendInterval(0.5f)
            .Append(Into(() => _b, v => _b = v, 0.5f, "b"))
            .Insert(0f, Into(() => _c, v => _c = v, 0.5f, "c"));
        s.OnComplete(() => _calls.Add("sequence complete"));
        return s;
    }

    /// <summary>
    /// Compares to four decimals, since the values are built up over many frames of float time.
    /// </summary>
    private static void Near((float, float, float) expected, (float, float, float) actual)
    {
        Assert.Equal(expected.Item1, actual.Item1, 4);
        Assert.Equal(expected.Item2, actual.Item2, 4);
        Assert.Equal(expected.Item3, actual.Item3, 4);
    }

    private static void Near((float, float) expected, (float, float) actual) => Near((expected.Item1, expected.Item2, 0f), (actual.Item1, actual.Item2, 0f));

    [Fact]
    public void Append_insert_and_intervals_place_the_tweens_on_the_timeline()
    {
        var s = Timeline();
        // The appended parts add up to 1 + 0.5 + 0.5 = 2; c lies inside the first second and adds
        // nothing.
        Assert.Equal(2f, s.Duration);
        Run(0.25f);
        Near((2.5f, 0f, 5f), (_a, _b, _c));
        Run(0.5f);
        Near((7.5f, 0f, 10f), (_a, _b, _c));
        // Now at 1.25 s, inside the interval: a and c hold their end values and b has not begun.
        Run(0.5f);
        Near((10f, 0f, 10f), (_a, _b, _c));
        Run(0.5f);
        Near((10f, 5f, 10f), (_a, _b, _c));
        Run(0.25f);
        Near((10f, 10f, 10f), (_a, _b, _c));
        Assert.Equal(["a start", "c start", "c complete", "a complete", "b start", "b complete", "sequence complete"], _calls);
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void Insert_at_a_time_runs_in_parallel_from_then_and_can_make_the_sequence_longer()
    {
        var s = Tweens.Sequence()
            .Append(Into(() => _a, v => _a = v, 1f, "a"))
            .Insert(0.75f, Into(() => _b, v => _b = v, 1f, "b"));
        // The inserted tween ends at 0.75 + 1 = 1.75, past the appended second, so it sets the
        // length. At 1 s it has run for 0.25 s and stands at 2.5.
        Assert.Equal(1.75f, s.Duration);
        Run(1f);
        Near((10f, 2.5f), (_a, _b));
    }

    [Fact]
    public void A_frame_that_jumps_past_a_loop_end_finishes_every_tween_of_that_loop_first()
    {
        var s = Timeline();
        s.SetLoops(2);
        s.SetUpdate(true); // unscaled time: a long frame is not cut to the engine's longest step
        // One single frame of 1.75 s leaves b half way at 5. The next frame crosses the loop end
        // at 2 s, so b must complete before everything is set back for the second loop.
        Step(1, 1.75f);
        Step(1, 0.5f); // into the second loop at 0.25
        Near((2.5f, 0f, 5f), (_a, _b, _c));
        Assert.Equal(1, _calls.Count(c => c == "b complete"));
        Assert.Equal(2, _calls.Count(c => c == "c start"));
    }

    [Fact]
    public void Rewind_puts_every_nested_tween_back_and_restart_plays_them_again()
    {
        var s = Timeline();
        Run(1.75f);
        s.Rewind();
        Near((0f, 0f, 0f), (_a, _b, _c));
        // Drops the calls of the first run, so the list below shows that the restart fires the
        // start callbacks again.
        _calls.Clear();
        s.Restart();
        Run(0.25f);
        Near((2.5f, 0f, 5f), (_a, _b, _c));
        Assert.Equal(["a start", "c start"], _calls);
    }

    [Fact]
    public void A_sequence_takes_tweens_only_before_it_starts_and_each_tween_only_once()
    {
        var s = Timeline();
        var loose = Into(() => _a, v => _a = v, 1f, "loose");
        var other = Tweens.Sequence().Append(loose);
        // Here s has not started yet; the refusal comes from loose already belonging to other. The
        // next line refuses a sequence as its own child.
        Assert.Throws<InvalidOperationException>(() => s.Append(loose));
        Assert.Throws<InvalidOperationException>(() => other.Append(other));
        // One frame starts s, after which it neither takes another tween nor can be put into a new
        // sequence.
        Step();
        Assert.Throws<InvalidOperationException>(() => s.Append(Into(() => _c, v => _c = v, 1f, "late")));
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(Into(() => _c, v => _c = v, 1f, "started")).Append(s));
    }

    [Fact]
    public void A_nested_tween_ignores_its_own_controls()
    {
        var a = Into(() => _a, v => _a = v, 1f, "a");
        Tweens.Sequence().Append(a);
        Run(0.5f);
        a.Pause();
        a.Kill();
        a.Complete();
        Run(0.25f);
        // All three calls had no effect: 0.75 s of the timeline gives 7.5, where Complete would
        // have given 10 and Pause 5.
        Assert.Equal(7.5f, _a);
        Assert.True(a.IsActive);
    }

    [Fact]
    public void A_sequence_inside_a_sequence_runs_on_the_outer_timeline()
    {
        var inner = Tweens.Sequence()
            .Append(Into(() => _b, v => _b = v, 0.5f, "b"))
            .Append(Into(() => _c, v => _c = v, 0.5f, "c"));
        Tweens.Sequence().Append(Into(() => _a, v => _a = v, 0.5f, "a")).Append(inner);
        // The inner sequence begins at 0.5 s, so 0.75 s is 0.25 s into it, half way through b.
        Run(0.75f);
        Near((10f, 5f, 0f), (_a, _b, _c));
        Run(0.5f);
        Near((10f, 10f, 5f), (_a, _b, _c));
        Run(0.25f);
        Near((10f, 10f, 10f), (_a, _b, _c));
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void A_sequence_with_an_ease_eases_its_whole_timeline()
    {
        var s = Tweens.Sequence().Append(Into(() => _a, v => _a = v, 1f, "a"));
        s.SetEase(Ease.InQuad);
        Run(0.5f);
        // The ease bends the sequence's own time: half way becomes 0.5 × 0.5 = 0.25, and the
        // linear child is then at 2.5.
        Assert.Equal(2.5f, _a);
    }
}
