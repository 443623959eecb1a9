/*
 * Tests tweens that act on a Transform: moves, blendable moves and rotations, shakes, From and the
 * rotation modes, and what happens when the object is destroyed midway. Each test places an
 * object, starts one or more tweens on it, advances time with Run or Step and reads the transform
 * back. Linear easing is set where a value part of the way is checked, so that it can be worked
 * out by hand. Angles are mostly compared through DeltaAngle, because one orientation can be read
 * as different numbers.
 */
using PivraEngine;
using PivraTween;

namespace PivraToolkit.Tests;

public sealed class TargetTests : TweenTest
{
    [Fact]
    public void A_destroyed_target_ends_its_tween_quietly()
    {
        var target = NewObject();
        var calls = new List<string>();
        Tweens.LocalMove(target, new Vector3(10f, 0f, 0f), 1f)
            .OnUpdate(() => calls.Add("update")).OnComplete(() => calls.Add("complete")).OnKill(() => calls.Add("kill"));
        Run(0.25f);
        PivraEngine.Object.Destroy(target.gameObject);
        // A frame passes before the list is cleared, so callbacks up to and including that frame
        // do not count; only those after the destruction would fail the test.
        Step();
        calls.Clear();
        Run(1f);
        Assert.Empty(calls);
        Assert.Equal(0, Tweens.Count);
        Assert.DoesNotContain(Messages, m => m.Type is LogType.Exception or LogType.Error);
    }

    [Fact]
    public void In_a_sequence_a_destroyed_target_is_skipped_and_the_rest_runs_on()
    {
        var doomed = NewObject("doomed");
        var kept = NewObject("kept");
        var done = false;
        var s = Tweens.Sequence()
            .Append(Tweens.LocalMove(doomed, new Vector3(10f, 0f, 0f), 0.5f))
            .Append(Tweens.LocalMove(kept, new Vector3(10f, 0f, 0f), 0.5f).SetEase(Ease.Linear));
        s.OnComplete(() => done = true);
        Run(0.25f);
        PivraEngine.Object.DestroyImmediate(doomed.gameObject);
        // The destroyed object's half second still takes its place on the timeline: at 0.75 s the
        // second move is 0.25 s into its own 0.5 s, at 5.
        Run(0.5f);
        Assert.Equal(5f, kept.localPosition.x, 4);
        Run(0.25f);
        Assert.True(done);
        Assert.DoesNotContain(Messages, m => m.Type is LogType.Exception or LogType.Error);
    }

    [Fact]
    public void Blendable_moves_on_one_object_add_up()
    {
        var target = NewObject(position: new Vector3(1f, 2f, 0f));
        Tweens.BlendableLocalMoveBy(target, new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear);
        Tweens.BlendableLocalMoveBy(target, new Vector3(4f, 6f, 0f), 0.5f).SetEase(Ease.Linear);
        Tweens.BlendableLocalMoveBy(target, new Vector3(-3f, 0f, 0f), 1f).SetEase(Ease.OutBounce);
        Run(0.25f);
        // Each tween adds only its own share to the starting x of 1: a quarter of 10, half of 4
        // (its duration is 0.5 s) and the bounced part of -3.
        Assert.Equal(1f + 2.5f + 2f - 3f * EaseCurves.Evaluate(Ease.OutBounce, 0.25f), target.localPosition.x, 3);
        Assert.Equal(2f + 3f, target.localPosition.y, 3);
        Run(1f);
        // The full offsets add up whatever their eases and durations: 1 + 10 + 4 - 3 = 12 and 2 +
        // 6 = 8.
        Assert.Equal(new Vector3(12f, 8f, 0f), target.localPosition);
    }

    [Fact]
    public void A_blendable_rotation_adds_to_another_and_turns_beyond_360()
    {
        var target = NewObject();
        Tweens.BlendableRotateBy(target, new Vector3(0f, 0f, 540f), 1f).SetEase(Ease.Linear);
        Tweens.BlendableRotateBy(target, new Vector3(0f, 0f, 90f), 1f).SetEase(Ease.Linear);
        Run(0.5f);
        // Half of 540 plus half of 90 is 270 + 45 = 315. At the end 630 degrees read as 630 - 360
        // = 270.
        Assert.Equal(315f, target.eulerAngles.z, 2);
        Run(0.5f);
        Assert.Equal(270f, target.eulerAngles.z, 2);
    }

    /// <summary>The signed difference b - a of two angles, within -180 .. 180.</summary>
    private static float DeltaAngle(float a, float b)
    {
        // The remainder keeps the sign of b - a and lies between -360 and 360, so one correction
        // is enough: from 350 to 10 gives -340, then 20.
        var d = (b - a) % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }

    public static TheoryData<string> ShakeKinds() => new("position", "scale", "rotation");

    /// <summary>
    /// Any kind other than "position" and "scale" falls through to the rotation shake, so a name
    /// added to ShakeKinds needs its own arm here.
    /// </summary>
    private ShakeTween Shake(string kind, Transform t, float duration) => kind switch
    {
        "position" => Tweens.ShakePosition(t, duration, new Vector3(3f, 2f, 0f), 12, 60f),
        "scale" => Tweens.ShakeScale(t, duration, new Vector3(0.5f, 0.5f, 0f), 12, 60f),
        _ => Tweens.ShakeRotation(t, duration, new Vector3(0f, 0f, 30f), 12, 60f),
    };

    /// <summary>
    /// Takes all three parts, so a shake that leaves some other part of the transform changed is
    /// noticed too.
    /// </summary>
    private static (Vector3, Vector3, Vector3) Placement(Transform t) => (t.localPosition, t.localScale, t.localEulerAngles);

    [Theory]
    [MemberData(nameof(ShakeKinds))]
    public void A_shake_moves_the_object_and_returns_it_to_where_it_started(string kind)
    {
        var target = NewObject(position: new Vector3(5f, -4f, 1f));
        target.localEulerAngles = new Vector3(0f, 0f, 45f);
        var start = Placement(target);
        var moved = 0;
        Shake(kind, target, 0.5f).OnUpdate(() => { if (!Same(Placement(target), start)) moved++; });
        // Runs for twice the shake's duration, so the final check also covers the frames after its
        // end.
        Run(1f);
        // Without this count a shake that did nothing would pass, since it too ends where it
        // started.
        Assert.True(moved > 20, $"the {kind} shake moved the object in {moved} frames");
        Assert.True(Same(Placement(target), start), $"after the {kind} shake: {Placement(target)} instead of {start}");
    }

    /// <summary>
    /// Angles go through DeltaAngle so that 359.999 and 0 count as equal; a plain subtraction would
    /// see almost a full turn.
    /// </summary>
    private static bool Same((Vector3 P, Vector3 S, Vector3 R) a, (Vector3 P, Vector3 S, Vector3 R) b) =>
        (a.P - b.P).magnitude < 1e-3f && (a.S - b.S).magnitude < 1e-3f && Math.Abs(DeltaAngle(a.R.z, b.R.z)) < 1e-2f
        && Math.Abs(DeltaAngle(a.R.x, b.R.x)) < 1e-2f && Math.Abs(DeltaAngle(a.R.y, b.R.y)) < 1e-2f;

    [Fact]
    public void A_shake_shakes_a_moving_object_and_leaves_the_move_intact()
    {
        var target = NewObject();
        Tweens.LocalMove(target, new Vector3(20f, 0f, 0f), 1f).SetEase(Ease.Linear);
        Tweens.ShakePosition(target, 0.5f, new Vector3(2f, 2f, 0f), 10, 90f);
        Run(1f);
        // The shake ends at 0.5 s while the move goes on to 1 s. Any offset the shake left behind
        // would show as a distance from 20.
        Assert.True((target.localPosition - new Vector3(20f, 0f, 0f)).magnitude < 1e-3f, target.localPosition.ToString());
    }

    [Fact]
    public void A_snapping_shake_keeps_whole_positions_and_a_shake_of_no_time_changes_nothing()
    {
        var target = NewObject(position: new Vector3(3f, 7f, 0f));
        var wholes = true;
        // The flag can only go from true to false, so one fractional position in any update fails
        // the test. The start, 3 and 7, is whole already.
        Tweens.ShakePosition(target, 0.5f, new Vector3(5f, 5f, 0f), 10, 90f, snapping: true)
            .OnUpdate(() => wholes &= target.localPosition.x == MathF.Round(target.localPosition.x) && target.localPosition.y == MathF.Round(target.localPosition.y));
        Run(0.5f);
        Assert.True(wholes);
        Assert.Equal(new Vector3(3f, 7f, 0f), target.localPosition);

        var completes = 0;
        // With no duration the tween still completes, once, on the next frame, and leaves the
        // position alone.
        Tweens.ShakePosition(target, 0f, new Vector3(5f, 5f, 0f)).OnComplete(() => completes++);
        Step();
        Assert.Equal((1, new Vector3(3f, 7f, 0f)), (completes, target.localPosition));
    }

    [Fact]
    public void A_from_tween_jumps_to_the_given_value_and_runs_back()
    {
        var target = NewObject(position: new Vector3(1f, 1f, 0f));
        Tweens.LocalMove(target, new Vector3(9f, 1f, 0f), 1f).From().SetEase(Ease.Linear);
        // Checked before any frame has run: From itself puts the object at 9, and the position it
        // had, 1, becomes the end. Half way is therefore 5.
        Assert.Equal(new Vector3(9f, 1f, 0f), target.localPosition);
        Run(0.5f);
        Assert.Equal(new Vector3(5f, 1f, 0f), target.localPosition);
        Run(0.5f);
        Assert.Equal(new Vector3(1f, 1f, 0f), target.localPosition);

        Tweens.BlendableLocalMoveBy(target, new Vector3(4f, 0f, 0f), 1f).From().SetEase(Ease.Linear);
        // For a relative move the given value is an offset, so the jump goes to 1 + 4 = 5 and the
        // tween takes the offset away again.
        Assert.Equal(new Vector3(5f, 1f, 0f), target.localPosition);
        Run(1f);
        Assert.Equal(new Vector3(1f, 1f, 0f), target.localPosition);
    }

    /// <summary>
    /// Fast from 350 to 10 turns +20 and is at 360, thus 0, half way; FastBeyond360 turns -340 and
    /// is at 180. Both 720 rows expect 0, which a still object would give as well, so the test
    /// after this one checks angles within the turns.
    /// </summary>
    [Theory]
    [InlineData(RotateMode.Fast, 350f, 10f, 0f)] // the short way, through 0
    [InlineData(RotateMode.FastBeyond360, 350f, 10f, 180f)] // exactly the angles asked: back through 180
    [InlineData(RotateMode.FastBeyond360, 0f, 720f, 0f)] // two whole turns: half way is one turn
    [InlineData(RotateMode.Fast, 0f, 720f, 0f)]
    public void Rotation_modes_choose_the_way_round(RotateMode mode, float from, float to, float halfWay)
    {
        var target = NewObject();
        target.localEulerAngles = new Vector3(0f, 0f, from);
        Tweens.LocalRotate(target, new Vector3(0f, 0f, to), 1f, mode).SetEase(Ease.Linear);
        Run(0.5f);
        Assert.Equal(0f, DeltaAngle(target.localEulerAngles.z, halfWay), 2);
    }

    [Fact]
    public void Two_whole_turns_beyond_360_pass_through_every_angle()
    {
        var target = NewObject();
        Tweens.Rotate(target, new Vector3(0f, 0f, 720f), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        // An eighth of 720 is 90, and 0.375 of it is 270: angles that an object standing still, or
        // turning by the shortest way, would not reach.
        Run(0.125f);
        Assert.Equal(0f, DeltaAngle(target.eulerAngles.z, 90f), 2);
        Run(0.25f);
        Assert.Equal(0f, DeltaAngle(target.eulerAngles.z, 270f), 2);
    }
}
