using Pivra.Server.Protocol;

namespace Pivra.Server.Core;

/// <summary>
/// A bullet in flight: from its cannon in a straight line at the table's bullet speed, bouncing off
/// the four edges. Where it is at any time follows from where and when it was fired; the table
/// sweeps it against the fish step by step and settles it at the first fish it touches, or refunds
/// it when its lifetime ends untouched.
/// </summary>
internal sealed class FlyingBullet(long id, long ownerId, string ownerNickname, int seat, float angle, long cost, float fromX, float fromY, long firedAt)
{
    public long Id { get; } = id;
    public long OwnerId { get; } = ownerId;
    public string OwnerNickname { get; } = ownerNickname;
    public int Seat { get; } = seat;
    public float Angle { get; } = angle;
    public long Cost { get; } = cost;
    public long FiredAt { get; } = firedAt;

    /// <summary>The table time up to which the table has looked for a fish this bullet touches.</summary>
    public long SweptTo { get; set; } = firedAt;

    /// <summary>The fish this bullet caught whose reward could not be stored yet: the table pays that catch at a later step, with no new draw.</summary>
    public SwimmingFish? UnpaidCatch { get; set; }

    /// <summary>The bullet's lifetime ended untouched and its refund could not be stored yet.</summary>
    public bool UnpaidRefund { get; set; }

    /// <summary>The bullet's outcome is decided and waits only for the store: it flies no more.</summary>
    public bool Decided => UnpaidCatch is not null || UnpaidRefund;

    /// <summary>Where the bullet is at table time <paramref name="now"/> flying at <paramref name="speed"/> units per second.</summary>
    public (double X, double Y) PositionAt(long now, float speed)
    {
        var distance = speed * Math.Max(0, now - FiredAt) / 1000.0;
        var radians = Angle * Math.PI / 180;
        return (Fold(fromX + distance * Math.Cos(radians), TableRules.Width), Fold(fromY + distance * Math.Sin(radians), TableRules.Height));
    }

    /// <summary>
    /// Writes into <paramref name="into"/> the table times, rounded to the millisecond, strictly
    /// between <paramref name="from"/> and <paramref name="to"/> at which the bullet bounces off an
    /// edge, and returns how many: between two of them it flies straight. <see cref="MostBounces"/>
    /// tells how much room that takes.
    /// </summary>
    public int BouncesBetween(long from, long to, float speed, Span<long> into)
    {
        var radians = Angle * Math.PI / 180;
        var count = Crossings(fromX, speed * Math.Cos(radians) / 1000, TableRules.Width, from, to, into);
        return count + Crossings(fromY, speed * Math.Sin(radians) / 1000, TableRules.Height, from, to, into[count..]);
    }

    public static int MostBounces(long from, long to, float speed) =>
        2 * (int)(speed * Math.Max(0, to - from) / 1000 / Math.Min(TableRules.Width, TableRules.Height)) + 4;

    /// <summary>When the straight (unfolded) coordinate meets an edge: at every multiple of the size.</summary>
    private int Crossings(double start, double perMs, double size, long from, long to, Span<long> into)
    {
        if (Math.Abs(perMs) < 1e-12) return 0;
        var a = start + perMs * Math.Max(0, from - FiredAt);
        var b = start + perMs * Math.Max(0, to - FiredAt);
        var count = 0;
        for (var k = Math.Ceiling(Math.Min(a, b) / size); k * size <= Math.Max(a, b); k++)
        {
            var at = (long)Math.Round(FiredAt + (k * size - start) / perMs);
            if (at > from && at < to) into[count++] = at;
        }
        return count;
    }

    /// <summary>A straight coordinate folded back into 0..size, as a bounce off both edges does.</summary>
    private static double Fold(double value, double size)
    {
        var period = 2 * size;
        var m = value % period;
        if (m < 0) m += period;
        return m <= size ? m : period - m;
    }

    public Bullet ToMessage() => new()
    {
        Id = Id,
        Seat = Seat,
        Angle = Angle,
        Cost = Cost,
        From = new Point { X = fromX, Y = fromY },
        FiredAt = FiredAt,
    };
}
