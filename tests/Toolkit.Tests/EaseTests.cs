/*
 * Pins the easing curves down by their end points, by hand-computed values and by the symmetry
 * between in and out curves. EaseCurves.Evaluate takes an Ease and a time from 0 to 1 and is
 * called without any tween. The numeric values of Ease are tested too, because the mirror test
 * computes its enum members from them.
 */
using PivraTween;

namespace PivraToolkit.Tests;

public sealed class EaseTests
{
    /// <summary>
    /// Taken from the enum itself, so a newly added ease is covered without an edit here; Unset is
    /// included.
    /// </summary>
    public static TheoryData<Ease> AllEases() => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_starts_exactly_at_0_and_ends_exactly_at_1(Ease ease)
    {
        // No tolerance is given on purpose: a tween must land on its exact start and end values,
        // so a curve that returns 0.9999999 at 1 fails.
        Assert.Equal(0f, EaseCurves.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 1f));
        // Times outside the range are held at the ends, even for curves such as InBack that leave
        // the range 0 to 1 in between.
        Assert.Equal(0f, EaseCurves.Evaluate(ease, -0.5f));
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 1.5f));
    }

    // Values of the standard easing equations, worked out by hand from their definitions.
    [Theory]
    [InlineData(Ease.Linear, 0.3, 0.3)]
    [InlineData(Ease.Unset, 0.5, 0.75)] // the fallback is out-quad
    [InlineData(Ease.InSine, 0.5, 0.29289322)] // 1 - cos(pi/4)
    [InlineData(Ease.OutSine, 0.5, 0.70710678)]
    [InlineData(Ease.InOutSine, 0.25, 0.14644661)] // (1 - cos(pi/4)) / 2
    [InlineData(Ease.InQuad, 0.5, 0.25)]
    [InlineData(Ease.OutQuad, 0.25, 0.4375)]
    [InlineData(Ease.InOutQuad, 0.25, 0.125)]
    [InlineData(Ease.InOutQuad, 0.75, 0.875)]
    [InlineData(Ease.InCubic, 0.5, 0.125)]
    [InlineData(Ease.OutCubic, 0.5, 0.875)]
    [InlineData(Ease.InOutCubic, 0.25, 0.0625)]
    [InlineData(Ease.InQuart, 0.5, 0.0625)]
    [InlineData(Ease.OutQuart, 0.5, 0.9375)]
    [InlineData(Ease.InOutQuart, 0.25, 0.03125)]
    [InlineData(Ease.InQuint, 0.5, 0.03125)]
    [InlineData(Ease.OutQuint, 0.5, 0.96875)]
    [InlineData(Ease.InOutQuint, 0.75, 0.984375)]
    [InlineData(Ease.InExpo, 0.5, 0.03125)] // 2^(5 - 10)
    [InlineData(Ease.OutExpo, 0.5, 0.96875)]
    [InlineData(Ease.InOutExpo, 0.25, 0.015625)]
    [InlineData(Ease.InCirc, 0.5, 0.13397460)] // 1 - sqrt(0.75)
    [InlineData(Ease.OutCirc, 0.5, 0.86602540)]
    [InlineData(Ease.InOutCirc, 0.25, 0.06698730)]
    [InlineData(Ease.InElastic, 0.5, -0.015625)] // -2^-5 * sin(-5.75 * 2pi/3)
    [InlineData(Ease.OutElastic, 0.5, 1.015625)]
    [InlineData(Ease.InOutElastic, 0.5, 0.5)] // 1 + sin(-pi/2) / 2
    [InlineData(Ease.InBack, 0.5, -0.0876975)] // 2.70158/8 - 1.70158/4
    [InlineData(Ease.OutBack, 0.5, 1.0876975)]
    [InlineData(Ease.InOutBack, 0.5, 0.5)]
    [InlineData(Ease.InBounce, 0.5, 0.234375)]
    [InlineData(Ease.OutBounce, 0.5, 0.765625)]
    [InlineData(Ease.OutBounce, 0.2, 0.3025)] // 7.5625 * 0.04
    [InlineData(Ease.InOutBounce, 0.25, 0.1171875)]
    [InlineData(Ease.InOutBounce, 0.5, 0.5)]
    [InlineData(Ease.Flash, 1.0 / 3, 1.0)]
    [InlineData(Ease.Flash, 0.5, 0.5)]
    [InlineData(Ease.Flash, 2.0 / 3, 0.0)]
    [InlineData(Ease.InFlash, 0.5, 0.75)] // the swing at t^2 = 0.25: three quarters up
    [InlineData(Ease.OutFlash, 0.5, 0.25)] // at 1 - 0.25 = 0.75: a quarter into the last swing up
    public void Curves_follow_the_standard_equations(Ease ease, double t, double expected) =>
        Assert.Equal(expected, EaseCurves.Evaluate(ease, (float)t), 5);

    /// <summary>
    /// Each family takes three numbers in the order in, out, in-out, starting at 2: family f has 2
    /// + 3f, 3 + 3f and 4 + 3f. Expo is family 5, so InExpo is 17. The flash eases follow from 32
    /// and are four, so they break the pattern.
    /// </summary>
    [Theory]
    [InlineData(Ease.InSine, 2)]
    [InlineData(Ease.OutSine, 3)]
    [InlineData(Ease.InOutSine, 4)]
    [InlineData(Ease.InOutQuad, 7)]
    [InlineData(Ease.InExpo, 17)]
    [InlineData(Ease.OutElastic, 24)]
    [InlineData(Ease.InBack, 26)]
    [InlineData(Ease.InOutBounce, 31)]
    [InlineData(Ease.Flash, 32)]
    [InlineData(Ease.InFlash, 33)]
    [InlineData(Ease.OutFlash, 34)]
    [InlineData(Ease.InOutFlash, 35)]
    public void Ease_numbers_follow_the_family_rule(Ease ease, int number) => Assert.Equal(number, (int)ease);

    [Fact]
    public void In_curves_mirror_their_out_curves()
    {
        // Ten families, 0 (sine) to 9 (bounce, ending at 31). An eleventh round would pair Flash
        // with InFlash, which are not mirror images.
        for (var family = 0; family < 10; family++)
        {
            var inCurve = (Ease)(2 + 3 * family);
            var outCurve = (Ease)(3 + 3 * family);
            // Samples ten times from 0.05 to 0.95. For quad at 0.25 the in curve gives 0.0625, and
            // 1 minus the out curve at 0.75 is 1 - 0.9375, the same.
            for (var t = 0.05f; t < 1f; t += 0.1f)
                Assert.Equal(1f - EaseCurves.Evaluate(outCurve, 1f - t), EaseCurves.Evaluate(inCurve, t), 4);
        }
    }
}
