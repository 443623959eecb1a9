using Pivra.Server.Core;
using Xunit;

namespace Pivra.Server.Tests;

public class BulletSweepTests
{
    private static readonly TableRules Rules = new();
    private static readonly FishKind Small = FishKind.All[0];
    private static double Reach => Small.Radius + Rules.BulletRadius;

    private static SwimmingFish Still(double x, double y) => new(1, Small, new FishPath(x, y, x, y, x, y, x, y), 0, 60_000, 0);

    private static SwimmingFish Straight(double x0, double y0, double x1, double y1, long duration) =>
        new(1, Small, new FishPath(x0, y0, x0 + (x1 - x0) / 3, y0 + (y1 - y0) / 3, x0 + 2 * (x1 - x0) / 3, y0 + 2 * (y1 - y0) / 3, x1, y1), 0, duration, 0);

    private static readonly Dictionary<string, (FlyingBullet Bullet, SwimmingFish Fish, long From, long To)> Grazes = new()
    {
        // Fired straight at the right edge so it bounces midway between two 5 ms cuts: only the
        // bounce itself comes within reach of a fish waiting just past the edge.
        ["a graze at a bounce"] = (Fired(0f, 1280 - 638.75f, 360), Still(1280 + Reach - 1, 360), 0, 1000),
        // A fast fish crosses the bullet's line at the start of a long step and is far off by its middle.
        ["a fast fish early in a long step"] = (Fired(90f, 640, 360), Straight(584.4, 367, 584.4 + 1280, 367, 500), 0, 200),
    };

    private static FlyingBullet Fired(float angle, float x, float y) => new(1, 1, "", 0, angle, 1, x, y, 0);

    public static TheoryData<string> GrazeNames => [.. Grazes.Keys];

    [Theory]
    [MemberData(nameof(GrazeNames))]
    public void A_fish_the_bullet_comes_within_reach_of_is_touched(string what)
    {
        var (bullet, fish, from, to) = Grazes[what];
        // the true paths, a tenth of a millisecond apart: the first moment within reach
        long? truth = null;
        for (var t = (double)from; t <= to && truth is null; t += 0.1)
        {
            var (bx, by) = bullet.PositionAt((long)Math.Floor(t), Rules.BulletSpeed);
            var (fx, fy) = fish.PositionAt((long)Math.Floor(t));
            if (Math.Sqrt((bx - fx) * (bx - fx) + (by - fy) * (by - fy)) <= Reach) truth = (long)Math.Floor(t);
        }
        Assert.True(truth is not null, what + ": the case never comes within reach");

        var touch = BulletSweep.FirstTouch(bullet, [fish], from, to, Rules);

        Assert.True(touch is not null, what + ": no touch found");
        Assert.InRange(touch.Value.At, truth.Value - 1, truth.Value + 1);
    }

    [Fact]
    public void A_fish_the_bullet_passes_a_unit_wide_of_is_not_touched()
    {
        Assert.Null(BulletSweep.FirstTouch(Fired(0f, 1280 - 638.75f, 360), [Still(1280 + Reach + 1, 360)], 0, 1000, Rules));
    }
}
