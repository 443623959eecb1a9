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
