/*
 * Tests when a tween runs and what value it has at a given time: loops, delay, time scale, update
 * phase and zero duration. Most tests use Counter, which drives the field _value linearly from 0,
 * then advance time with Run or Step and compare exact values. Several also check the number of
 * live tweens, so that finished ones are known to be gone and endless ones to remain.
 */
using PivraEngine;
using PivraTween;

namespace PivraToolkit.Tests;

public sealed class TimingTests : TweenTest
{
    private float _value;

    /// <summary>
    /// The start is read from _value, 0 in a new test, so with the defaults the value is ten times
    /// the seconds played.
    /// </summary>
    private FloatTweener Counter(float end = 10f, float duration = 1f) =>
        (FloatTweener)Tweens.To(() => _value, v => _value = v, end, duration).SetEase(Ease.Linear);

    // times 0.25, 1.25, 1.75, 2.5, 3 (the end) and 4 of a 1-second tween 0 -> 10 with three loops
    [Theory]
    [InlineData(LoopType.Restart, new[] { 2.5f, 2.5f, 7.5f, 5f, 10f, 10f })]
    [InlineData(LoopType.Yoyo, new[] { 2.5f, 7.5f, 2.5f, 5f, 10f, 10f })]
    [InlineData(LoopType.Incremental, new[] { 2.5f, 12.5f, 17.5f, 25f, 30f, 30f })]
    public void Loops_place_the_value_by_loop_type(LoopType type, float[] expected)
    {
        var tween = Counter();
        tween.SetLoops(3, type);
        var seen = new List<float>();
        foreach (var step in new[] { 0.25f, 1f, 0.5f, 0.75f, 0.5f, 1f })
        {
            // Steps add up to the times listed above. At 1.25 s Restart gives 2.5 again, Yoyo runs
            // backwards from 10 to 7.5, and Incremental adds the finished loop's 10 to give 12.5.
            Run(step);
            seen.Add(_value);
        }
        Assert.Equal(expected, seen);
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void Endless_yoyo_keeps_swinging()
    {
        Counter().SetLoops(-1, LoopType.Yoyo);
        // Ten loops are complete, so the eleventh runs forwards and is at 2.5; one second later
        // the twelfth runs backwards, at 7.5.
        Run(10.25f);
        Assert.Equal(2.5f, _value);
        Run(1f);
        Assert.Equal(7.5f, _value);
        Assert.Equal(1, Tweens.Count);
    }

    [Fact]
    public void A_delay_holds_the_start_and_the_tween_ends_on_time()
    {
        var tween = Counter(10f, 0.5f);
        tween.SetDelay(0.5f);
        Run(0.25f);
        Assert.Equal((0f, false), (_value, tween.IsStarted));
        // At 0.75 s the delay has used 0.5 s, leaving 0.25 s of a 0.5 s tween: half way.
        Run(0.5f);
        Assert.Equal((5f, true), (_value, tween.IsStarted));
        Run(0.25f);
        Assert.Equal(10f, _value);
        Assert.False(tween.IsActive);
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void Scaled_tweens_follow_the_time_scale_and_unscaled_ones_do_not()
    {
        float scaled = 0f, unscaled = 0f;
        Tweens.To(() => scaled, v => scaled = v, 10f, 1f).SetEase(Ease.Linear);
        Tweens.To(() => unscaled, v => unscaled = v, 10f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        Time.timeScale = 0.5f;
        // Run counts unscaled seconds here: the scaled tween gets 0.5 × 0.5 = 0.25 s and reaches
        // 2.5, the other the full 0.5 s.
        Run(0.5f);
        Assert.Equal((2.5f, 5f), (scaled, unscaled));
    }

    private sealed class LateWriter : MonoBehaviour
    {
        /// <summary>
        /// Writes 100 in each LateUpdate, so a tween value written earlier in the frame is lost and
        /// one written later remains.
        /// </summary>
        protected override void LateUpdate() => transform.localPosition = new Vector3(100f, 0f, 0f);
    }

    // late: the tween starts from the 100 written before it and is half way to 10 after its own write
    [Theory]
    [InlineData(UpdateType.Normal, false, 100f)]
    [InlineData(UpdateType.Late, false, 55f)]
    [InlineData(UpdateType.Late, true, 55f)] // the phase changed on a tween that is no longer the newest
    public void The_late_phase_runs_after_every_component_LateUpdate(UpdateType phase, bool olderTween, float seen)
    {
        var target = NewObject();
        target.gameObject.AddComponent<LateWriter>();
        var tween = Tweens.LocalMove(target, new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear);
        // The second tween must be created before the phase is set below, so that the change
        // applies to one that is not the last created.
        if (olderTween) Counter();
        tween.SetUpdate(phase, false);
        Run(0.5f);
        Assert.Equal(seen, target.localPosition.x, 3);
    }

    [Fact]
    public void A_zero_duration_tween_ends_at_its_first_frame()
    {
        var completes = 0;
        Counter(10f, 0f).OnComplete(() => completes++);
        // A single frame both sets the end value and fires the completion, once.
        Step();
        Assert.Equal((10f, 1), (_value, completes));
    }
}
