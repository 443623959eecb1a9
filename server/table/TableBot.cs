namespace Pivra.Server;

/// <summary>
/// A server-side player that keeps a table lively. It has an account like anyone and plays through
/// the table's own <see cref="FishTable.Fire"/> and <see cref="FishTable.Hit"/>, so the same costs,
/// rate limits, hit checks and catch rule apply to it: it aims where its target fish will be, works
/// out from the two paths when its bullet meets the fish, and reports that hit when the time comes.
/// </summary>
internal sealed class TableBot(long id, string nickname, long chips, Random random) : ITableMember
{
    private const int StepMs = 20;
    private const int SearchMs = 400;
    private readonly List<(long Bullet, int Fish, long At)> _pending = new();
    private long _nextShotAt;
    private long _bet;

    public long Id { get; } = id;
    public string Nickname { get; } = nickname;
    public bool IsBot => true;
    public long Chips { get; set; } = chips;

    /// <summary>Shots fired and hits reported so far.</summary>
    public int Shots { get; private set; }
    public int Hits { get; private set; }

    public void Deliver(byte[] push)
    {
        // A bot reads the table directly; the pushes are what its seat would show a person.
    }

    /// <summary>Called by the table as time passes: reports the hits now due, and fires now and then.</summary>
    public void Play(FishTable table, long now)
    {
        for (var i = _pending.Count - 1; i >= 0; i--)
        {
            var (bullet, fish, at) = _pending[i];
            if (at > now) continue;
            _pending.RemoveAt(i);
            if (table.Hit(this, bullet, fish, at).Ok) Hits++;
        }

        if (now < _nextShotAt) return;
        _nextShotAt = now + random.Next(250, 700);
        if (_bet == 0) _bet = Math.Min(table.Game.MaxCost, table.Game.MinCost * random.Next(1, 6));
        if (Chips < _bet) return;
        if (table.SeatOf(this) is not { } seatIndex) return;

        var targets = table.Fish.Where(f => f.SwimsAt(now) && Inside(f.PositionAt(now))).ToList();
        if (targets.Count == 0) return;
        var target = targets[random.Next(targets.Count)];
        var seat = table.SeatAt(seatIndex);
        var (angle, flight) = Lead(seat, target, now, table.Rules.BulletSpeed);
        var answer = table.Fire(this, angle, _bet);
        if (!answer.Ok) return;
        Shots++;
        var bulletId = answer.Reply!.Fire.BulletId;
        if (WhenItMeets(table.Bullet(bulletId)!, target, table.Rules, (long)flight) is { } meets) _pending.Add((bulletId, target.Id, meets));
    }

    /// <summary>
    /// The angle at which a bullet from the seat's cannon meets the fish, and the flight time (ms)
    /// until then, found by a few rounds of "where will it be when the bullet gets there".
    /// </summary>
    private static (float Angle, double Flight) Lead(SeatState seat, SwimmingFish fish, long now, float speed)
    {
        var flight = 0.0;
        var (x, y) = fish.PositionAt(now);
        for (var round = 0; round < 3; round++)
        {
            (x, y) = fish.PositionAt(now + (long)flight);
            flight = Math.Sqrt((x - seat.CannonX) * (x - seat.CannonX) + (y - seat.CannonY) * (y - seat.CannonY)) / speed * 1000;
        }
        return ((float)(Math.Atan2(y - seat.CannonY, x - seat.CannonX) * 180 / Math.PI), flight);
    }

    /// <summary>The first table time around the expected flight time at which the bullet touches the fish, if it does.</summary>
    private static long? WhenItMeets(FlyingBullet bullet, SwimmingFish fish, TableRules rules, long flight)
    {
        var reach = fish.Kind.Radius + rules.BulletRadius;
        var from = bullet.FiredAt + Math.Max(0, flight - SearchMs);
        var to = bullet.FiredAt + Math.Min(rules.BulletLifetime, flight + SearchMs);
        for (var at = from; at <= to; at += StepMs)
        {
            if (!fish.SwimsAt(at)) continue;
            var (fx, fy) = fish.PositionAt(at);
            var (bx, by) = bullet.PositionAt(at, rules.BulletSpeed);
            if ((fx - bx) * (fx - bx) + (fy - by) * (fy - by) <= reach * reach) return at;
        }
        return null;
    }

    private static bool Inside((double X, double Y) p) => p.X is > 0 and < TableRules.Width && p.Y is > 0 and < TableRules.Height;

    /// <summary>Forgets the hits it meant to report (it left its seat).</summary>
    public void Forget() => _pending.Clear();
}
