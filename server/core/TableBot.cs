namespace Pivra.Server.Core;

/// <summary>
/// A server-side player that keeps a table lively. It has an account like anyone and plays through
/// the table's own <see cref="FishTable.FireAsync"/>, so the same costs, rate limits and catch rule
/// apply to it: it aims where its target fish will be when the bullet gets there; the table
/// decides what the bullet touches, as for everyone.
/// </summary>
internal sealed class TableBot(long id, string nickname, long chips, Random random)
{
    private long _nextShotAt;
    private FishTable? _playsAt;
    private long _bet;

    public long Id { get; } = id;
    public string Nickname { get; } = nickname;

    /// <summary>The chips it carries from table to table; while it sits, the table keeps them.</summary>
    public long Chips { get; set; } = chips;

    /// <summary>Shots fired so far.</summary>
    public int Shots { get; private set; }

    /// <summary>Called by the table as time passes: fires now and then.</summary>
    public async ValueTask PlayAsync(FishTable table, long now)
    {
        // Its next shot was set on the clock of the table it played at; another table's clock may be far behind.
        if (table != _playsAt) (_playsAt, _nextShotAt) = (table, 0);
        if (now < _nextShotAt) return;
        _nextShotAt = now + random.Next(250, 700);
        var levels = table.Rules.BetLevelsOf(table.Game);
        if (_bet == 0) _bet = levels[random.Next(Math.Min(levels.Count, 4))];
        if (table.ChipsOf(Id) is not { } chips || chips < _bet) return;
        if (table.SeatOf(Id) is not { } seatIndex) return;

        var targets = table.Fish.Where(f => f.SwimsAt(now) && Inside(f.PositionAt(now))).ToList();
        if (targets.Count == 0) return;
        var target = targets[random.Next(targets.Count)];
        var angle = Lead(table.SeatAt(seatIndex), target, now, table.Rules.BulletSpeed);
        if ((await table.FireAsync(Id, angle, _bet)).Ok) Shots++;
    }

    /// <summary>The angle at which a bullet from the seat's cannon meets the fish, found by a few rounds of "where will it be when the bullet gets there".</summary>
    private static float Lead(SeatState seat, SwimmingFish fish, long now, float speed)
    {
        var flight = 0.0;
        var (x, y) = fish.PositionAt(now);
        for (var round = 0; round < 3; round++)
        {
            (x, y) = fish.PositionAt(now + (long)flight);
            flight = Math.Sqrt((x - seat.CannonX) * (x - seat.CannonX) + (y - seat.CannonY) * (y - seat.CannonY)) / speed * 1000;
        }
        return (float)(Math.Atan2(y - seat.CannonY, x - seat.CannonX) * 180 / Math.PI);
    }

    private static bool Inside((double X, double Y) p) => p.X is > 0 and < TableRules.Width && p.Y is > 0 and < TableRules.Height;
}
