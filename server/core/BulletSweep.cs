namespace Pivra.Server.Core;

/// <summary>
/// Finds the first fish a bullet touches while it flies from one table time to another. Both move:
/// the span is cut into short sub-steps, in each of which the bullet and the fish are taken to move
/// in a straight line, and the moment their distance first falls to the two radii is solved for,
/// so no touch between two table steps is missed, however fast the bullet goes.
/// </summary>
internal static class BulletSweep
{
    /// <summary>Milliseconds of one sub-step: the bullet goes 3.5 units in it at 700 units/s, a fish well under one.</summary>
    public const int SubStep = 5;

    /// <summary>The fish touched first between <paramref name="from"/> and <paramref name="to"/> and when; null when none is.</summary>
    public static (SwimmingFish Fish, long At)? FirstTouch(FlyingBullet bullet, IEnumerable<SwimmingFish> fish, long from, long to, TableRules rules)
    {
        if (to < from) return null;
        var room = (int)((to - from) / SubStep) + 2 + FlyingBullet.MostBounces(from, to, rules.BulletSpeed);
        Span<long> times = room <= 512 ? stackalloc long[room] : new long[room];
        times = times[..SampleTimes(bullet, from, to, rules.BulletSpeed, times)];
        var steps = times.Length - 1;
        Span<double> bx = steps <= 256 ? stackalloc double[steps + 1] : new double[steps + 1];
        Span<double> by = steps <= 256 ? stackalloc double[steps + 1] : new double[steps + 1];
        double minX = double.MaxValue, minY = double.MaxValue, maxX = double.MinValue, maxY = double.MinValue;
        for (var i = 0; i <= steps; i++)
        {
            (bx[i], by[i]) = bullet.PositionAt(times[i], rules.BulletSpeed);
            minX = Math.Min(minX, bx[i]); maxX = Math.Max(maxX, bx[i]);
            minY = Math.Min(minY, by[i]); maxY = Math.Max(maxY, by[i]);
        }

        (SwimmingFish Fish, long At)? first = null;
        foreach (var one in fish)
        {
            if (one.SpawnedAt > to || one.EndsAt < from) continue;
            var reach = one.Kind.Radius + rules.BulletRadius;
            // A fish far from the bullet's whole span, farther than it can swim in half the span, is passed over.
            var (cx, cy) = one.PositionAt((from + to) / 2);
            var slack = reach + one.FastestPerMs * (to - from) / 2 + 1;
            if (cx < minX - slack || cx > maxX + slack || cy < minY - slack || cy > maxY + slack) continue;

            var (fx0, fy0) = one.PositionAt(from);
            for (var i = 0; i < steps; i++)
            {
                var (t0, t1) = (times[i], times[i + 1]);
                if (first is { } found && t0 > found.At) break;
                var (fx1, fy1) = one.PositionAt(t1);
                if (one.SwimsAt(t0) || one.SwimsAt(t1))
                {
                    var s = FirstWithin(bx[i] - fx0, by[i] - fy0, bx[i + 1] - fx1, by[i + 1] - fy1, reach);
                    if (s is { } part)
                    {
                        var at = t0 + (long)Math.Ceiling(part * (t1 - t0));
                        if (first is not { } best || at < best.At || (at == best.At && one.Id < best.Fish.Id)) first = (one, at);
                        break;
                    }
                }
                (fx0, fy0) = (fx1, fy1);
            }
        }
        return first;
    }

    /// <summary>
    /// The times the span is cut at, in order: every <see cref="SubStep"/> ms, both ends, and every
    /// bounce, so the bullet flies straight within each piece and a graze at an edge is not cut off.
    /// </summary>
    private static int SampleTimes(FlyingBullet bullet, long from, long to, float speed, Span<long> into)
    {
        var count = 0;
        for (var t = from; t < to; t += SubStep) into[count++] = t;
        into[count++] = to;
        count += bullet.BouncesBetween(from, to, speed, into[count..]);
        into[..count].Sort();
        var kept = 1;
        for (var i = 1; i < count; i++)
            if (into[i] != into[kept - 1]) into[kept++] = into[i];
        if (kept == 1) into[kept++] = to; // an instant: one piece of no length, still checked for a touch
        return kept;
    }

    /// <summary>
    /// The earliest part (0..1) of a sub-step at which a gap moving in a straight line from
    /// (x0, y0) to (x1, y1) is at most <paramref name="reach"/> long; null when it stays longer.
    /// </summary>
    private static double? FirstWithin(double x0, double y0, double x1, double y1, double reach)
    {
        var c = x0 * x0 + y0 * y0 - reach * reach;
        if (c <= 0) return 0;
        var dx = x1 - x0;
        var dy = y1 - y0;
        var a = dx * dx + dy * dy;
        if (a == 0) return null;
        var b = 2 * (x0 * dx + y0 * dy);
        var discriminant = b * b - 4 * a * c;
        if (discriminant < 0) return null;
        var s = (-b - Math.Sqrt(discriminant)) / (2 * a);
        return s is >= 0 and <= 1 ? s : null;
    }
}
