namespace PivraTween;

/// <summary>
/// The easing equations on normalised time: t in [0, 1] gives the share of the change reached.
/// Every curve is exactly 0 at t = 0 and exactly 1 at t = 1; elastic and back overshoot between.
/// </summary>
public static class EaseCurves
{
    private const double Back = 1.70158;
    private const double BackInOut = Back * 1.525;
    private const double ElasticPeriod = 2 * Math.PI / 3;
    private const double ElasticInOutPeriod = 2 * Math.PI / 4.5;

    /// <summary>How many times a flash curve swings between start and end (odd, so it ends at the end).</summary>
    public const int FlashSwings = 3;

    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        return (float)Curve(ease, t);
    }

    private static double Curve(Ease ease, double t) => ease switch
    {
        Ease.Linear => t,
        Ease.Unset => OutPower(t, 2),
        Ease.InSine => 1 - Math.Cos(t * Math.PI / 2),
        Ease.OutSine => Math.Sin(t * Math.PI / 2),
        Ease.InOutSine => -(Math.Cos(Math.PI * t) - 1) / 2,
        Ease.InQuad => InPower(t, 2),
        Ease.OutQuad => OutPower(t, 2),
        Ease.InOutQuad => InOutPower(t, 2),
        Ease.InCubic => InPower(t, 3),
        Ease.OutCubic => OutPower(t, 3),
        Ease.InOutCubic => InOutPower(t, 3),
        Ease.InQuart => InPower(t, 4),
        Ease.OutQuart => OutPower(t, 4),
        Ease.InOutQuart => InOutPower(t, 4),
        Ease.InQuint => InPower(t, 5),
        Ease.OutQuint => OutPower(t, 5),
        Ease.InOutQuint => InOutPower(t, 5),
        Ease.InExpo => Math.Pow(2, 10 * t - 10),
        Ease.OutExpo => 1 - Math.Pow(2, -10 * t),
        Ease.InOutExpo => t < 0.5 ? Math.Pow(2, 20 * t - 10) / 2 : (2 - Math.Pow(2, -20 * t + 10)) / 2,
        Ease.InCirc => 1 - Math.Sqrt(1 - t * t),
        Ease.OutCirc => Math.Sqrt(1 - (t - 1) * (t - 1)),
        Ease.InOutCirc => t < 0.5
            ? (1 - Math.Sqrt(1 - 4 * t * t)) / 2
            : (Math.Sqrt(1 - (-2 * t + 2) * (-2 * t + 2)) + 1) / 2,
        Ease.InElastic => -Math.Pow(2, 10 * t - 10) * Math.Sin((10 * t - 10.75) * ElasticPeriod),
        Ease.OutElastic => Math.Pow(2, -10 * t) * Math.Sin((10 * t - 0.75) * ElasticPeriod) + 1,
        Ease.InOutElastic => t < 0.5
            ? -(Math.Pow(2, 20 * t - 10) * Math.Sin((20 * t - 11.125) * ElasticInOutPeriod)) / 2
            : Math.Pow(2, -20 * t + 10) * Math.Sin((20 * t - 11.125) * ElasticInOutPeriod) / 2 + 1,
        Ease.InBack => (Back + 1) * t * t * t - Back * t * t,
        Ease.OutBack => 1 + (Back + 1) * Math.Pow(t - 1, 3) + Back * Math.Pow(t - 1, 2),
        Ease.InOutBack => t < 0.5
            ? 4 * t * t * ((BackInOut + 1) * 2 * t - BackInOut) / 2
            : (Math.Pow(2 * t - 2, 2) * ((BackInOut + 1) * (2 * t - 2) + BackInOut) + 2) / 2,
        Ease.InBounce => 1 - OutBounce(1 - t),
        Ease.OutBounce => OutBounce(t),
        Ease.InOutBounce => t < 0.5 ? (1 - OutBounce(1 - 2 * t)) / 2 : (1 + OutBounce(2 * t - 1)) / 2,
        // The flash curves swing between start and end; the in, out and in-out forms bunch the swings
        // towards the end, the start, or both ends, by running the swings on quadratic time.
        Ease.Flash => Swing(t),
        Ease.InFlash => Swing(InPower(t, 2)),
        Ease.OutFlash => Swing(OutPower(t, 2)),
        Ease.InOutFlash => Swing(InOutPower(t, 2)),
        _ => t,
    };

    private static double InPower(double t, int n) => Math.Pow(t, n);

    private static double OutPower(double t, int n) => 1 - Math.Pow(1 - t, n);

    private static double InOutPower(double t, int n) =>
        t < 0.5 ? Math.Pow(2, n - 1) * Math.Pow(t, n) : 1 - Math.Pow(-2 * t + 2, n) / 2;

    private static double OutBounce(double t)
    {
        const double n = 7.5625, d = 2.75;
        if (t < 1 / d) return n * t * t;
        if (t < 2 / d) { t -= 1.5 / d; return n * t * t + 0.75; }
        if (t < 2.5 / d) { t -= 2.25 / d; return n * t * t + 0.9375; }
        t -= 2.625 / d;
        return n * t * t + 0.984375;
    }

    /// <summary>A triangle wave: up, down, up ... over <see cref="FlashSwings"/> equal parts of the time.</summary>
    private static double Swing(double t)
    {
        var phase = t * FlashSwings;
        var part = Math.Min((int)phase, FlashSwings - 1);
        var within = phase - part;
        return (part & 1) == 0 ? within : 1 - within;
    }
}
