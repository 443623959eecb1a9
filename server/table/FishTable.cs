using Google.Protobuf;
using Pivra.Server.Protocol;

namespace Pivra.Server;

/// <summary>
/// One fish table, whole: its seats, fish, bullets, waves and the catch rule, behind messages in
/// (<see cref="Join"/>, <see cref="Leave"/>, <see cref="Fire"/>, <see cref="Hit"/>, <see cref="Aim"/>,
/// <see cref="Advance"/> as time passes) and pushes out (through each member's
/// <see cref="ITableMember.Deliver"/>). The clock, the seeded source of the fish layout and the chip
/// store are handed to it; catches are drawn from a cryptographic source of their own (a test may
/// hand in another), so knowing the layout's seed tells nothing about them. It touches nothing
/// else, and is used by one thread at a time.
/// </summary>
internal sealed class FishTable
{
    private readonly Func<long> _clock;
    private readonly IChipStore _chips;
    private readonly SeatState[] _seats;
    private readonly List<SwimmingFish> _fish = new();
    private readonly Dictionary<long, FlyingBullet> _bullets = new();
    private readonly FishSpawner _spawner;
    private readonly CatchRule _catchRule;
    private long _lastBulletId;
    private long _nextSpawnAt;
    private long _nextWaveAt;
    private bool _formationDue;

    public FishTable(long id, GameInfo game, TableRules rules, Func<long> clock, Random layout, IChipStore chips, Func<double>? catchDraw = null)
    {
        Id = id;
        Game = game;
        Rules = rules;
        _clock = clock;
        _chips = chips;
        _spawner = new FishSpawner(layout);
        _catchRule = new CatchRule(rules.ReturnToPlayer, rules.SteeringSpan, catchDraw ?? SecureDraw.NextDouble);
        _seats = new SeatState[game.Seats];
        for (var i = 0; i < game.Seats; i++) _seats[i] = NewSeat(i);
    }

    public long Id { get; }
    public GameInfo Game { get; }
    public TableRules Rules { get; }

    public int PlayerCount => _seats.Count(s => s.Member is not null);
    public int PersonCount => _seats.Count(s => s.Member is { IsBot: false });
    public IEnumerable<ITableMember> Members => _seats.Where(s => s.Member is not null).Select(s => s.Member!);

    /// <summary>The fish on the table, also group members whose start is still to come.</summary>
    public IReadOnlyList<SwimmingFish> Fish => _fish;
    public int LiveBullets => _bullets.Count;
    public int Wave { get; private set; }

    /// <summary>While a wave's sweep runs, the table time it ends; else 0.</summary>
    public long WaveUntil { get; private set; }

    /// <summary>Staked and paid back on hits so far (the catch rule's books).</summary>
    public (long Staked, long Paid) Returns => (_catchRule.Staked, _catchRule.Paid);

    public int? SeatOf(ITableMember member) => Array.FindIndex(_seats, s => s.Member == member) is var i and >= 0 ? i : null;

    public SeatState SeatAt(int seat) => _seats[seat];

    public FlyingBullet? Bullet(long id) => _bullets.GetValueOrDefault(id);

    /// <summary>Seats the member at the first free seat and tells the others; null when every seat is taken.</summary>
    public int? Join(ITableMember member)
    {
        if (SeatOf(member) is { } already) return already;
        var seat = Array.FindIndex(_seats, s => s.Member is null);
        if (seat < 0) return null;
        var now = _clock();
        if (PlayerCount == 0)
        {
            _nextSpawnAt = now;
            _nextWaveAt = now + Rules.WaveInterval;
        }
        _seats[seat].Seat(member, Game.MinCost, now, Rules);
        Broadcast(new Push { SeatChanged = new SeatChanged { Seat = Describe(_seats[seat]) } }, now, except: member);
        return seat;
    }

    /// <summary>Frees the member's seat; its bullets in flight are spent. The others hear of it.</summary>
    public void Leave(ITableMember member)
    {
        if (SeatOf(member) is not { } seat) return;
        _seats[seat].Free();
        List<long>? spent = null;
        foreach (var (id, bullet) in _bullets)
            if (bullet.Owner == member) (spent ??= new List<long>()).Add(id);
        if (spent is not null)
            foreach (var id in spent) _bullets.Remove(id);
        if (PlayerCount == 0)
        {
            _fish.Clear();
            WaveUntil = 0;
            _formationDue = false;
        }
        Broadcast(new Push { SeatChanged = new SeatChanged { Seat = Describe(_seats[seat]) } }, _clock());
    }

    /// <summary>Everything a member needs to show the table as it is now: seats, fish on their paths, bullets, the clock.</summary>
    public TableInfo Describe(ITableMember member)
    {
        var now = _clock();
        DropGone(now);
        var info = new TableInfo
        {
            GameId = Game.Id,
            TableId = Id,
            Seat = SeatOf(member) ?? -1,
            Width = TableRules.Width,
            Height = TableRules.Height,
            Chips = member.Chips,
            Now = now,
            Wave = Wave,
            WaveUntil = WaveUntil,
            Rules = new Protocol.TableRules
            {
                MinCost = Game.MinCost,
                MaxCost = Game.MaxCost,
                BulletSpeed = Rules.BulletSpeed,
                BulletRadius = Rules.BulletRadius,
                BulletLifetime = Rules.BulletLifetime,
                ShotsPerSecond = Rules.ShotsPerSecond,
                ShotBurst = Rules.ShotBurst,
                HitTolerance = Rules.HitTolerance,
                ReturnToPlayer = Rules.ReturnToPlayer,
                ClockSlack = Rules.ClockSlack,
                LateHitGrace = Rules.LateHitGrace,
            },
        };
        foreach (var seat in _seats) info.Seats.Add(Describe(seat));
        foreach (var fish in _fish) info.Fish.Add(fish.ToMessage());
        foreach (var bullet in _bullets.Values) info.Bullets.Add(bullet.ToMessage());
        return info;
    }

    /// <summary>
    /// A shot: the cost is taken from the member's chips in the store first, and only then does the
    /// bullet exist (a stake the store cannot take: no bullet, and the player is told so). Every seat hears of it (ShotFired), the shooter also of its chips.
    /// </summary>
    public TableAnswer Fire(ITableMember member, float angle, long cost)
    {
        if (SeatOf(member) is not { } seatIndex) return TableAnswer.Fail(Error.NotAtTable, "Sit at a table before firing.");
        if (!float.IsFinite(angle)) return TableAnswer.Fail(Error.Malformed, "The angle must be a finite number.");
        if (cost < Game.MinCost || cost > Game.MaxCost)
            return TableAnswer.Fail(Error.BadCost, $"A bullet costs {Game.MinCost} to {Game.MaxCost} chips here.");
        if (member.Chips < cost) return TableAnswer.Fail(Error.NotEnoughChips, "Not enough chips for this bullet.");
        var seat = _seats[seatIndex];
        var now = _clock();
        if (!seat.Shots.TryTake(now)) return TableAnswer.Fail(Error.TooFast, "Firing faster than this table allows.");
        long? staked;
        try
        {
            staked = _chips.Stake(member.Id, cost);
        }
        catch (StorageUnavailableException)
        {
            return CannotSave;
        }
        if (staked is not { } left)
            return TableAnswer.Fail(Error.NotEnoughChips, "Not enough chips for this bullet.");

        member.Chips = left;
        var bullet = new FlyingBullet(++_lastBulletId, member, seatIndex, angle, cost, seat.CannonX, seat.CannonY, now);
        _bullets.Add(bullet.Id, bullet);
        seat.Angle = angle;
        seat.Cost = cost;
        var message = bullet.ToMessage();
        Broadcast(new Push { ShotFired = new ShotFired { Bullet = message, Chips = left } }, now);
        Send(member, new Push { ChipsChanged = new ChipsChanged { Chips = left, Delta = -cost } }, now);
        return TableAnswer.Success(new Reply { Fire = new FireReply { Chips = left, BulletId = bullet.Id, FiredAt = now, Bullet = message } });
    }

    /// <summary>
    /// A member says its bullet touched a fish at table time <paramref name="at"/> (0: now). Accepted
    /// only for a live, unused bullet of that member, at a time within its flight, on a fish that
    /// was near the bullet then; the bullet is used up and the catch rule decides. A caught fish
    /// pays cost x multiplier into the store before anyone hears of it; when the store cannot take
    /// the payout, nothing is settled: the fish stays, the bullet stays live, and the same hit
    /// reported again is paid.
    /// </summary>
    public TableAnswer Hit(ITableMember member, long bulletId, int fishId, long at)
    {
        if (SeatOf(member) is not { } seat) return TableAnswer.Fail(Error.NotAtTable, "Sit at a table before shooting.");
        var now = _clock();
        DropSpent(now);
        if (!_bullets.TryGetValue(bulletId, out var bullet))
            return TableAnswer.Fail(Error.UnknownBullet, "That bullet is not flying: never fired, already used or spent.");
        if (bullet.Owner != member) return TableAnswer.Fail(Error.NotYourBullet, "That bullet is another seat's.");
        if (at == 0) at = now;
        if (at < bullet.FiredAt || at > bullet.FiredAt + Rules.BulletLifetime || at > now + Rules.ClockSlack)
            return TableAnswer.Fail(Error.BadHit, "The bullet was not flying at that time.");
        var fish = _fish.Find(f => f.Id == fishId);
        if (fish is null || !fish.SwimsAt(at))
            return TableAnswer.Fail(Error.FishNotThere, "That fish is not on the table at that time.");
        var (fx, fy) = fish.PositionAt(at);
        var (bx, by) = bullet.PositionAt(at, Rules.BulletSpeed);
        var reach = fish.Kind.Radius + Rules.BulletRadius + Rules.HitTolerance;
        if ((fx - bx) * (fx - bx) + (fy - by) * (fy - by) > reach * reach)
            return TableAnswer.Fail(Error.FishNotThere, "That fish was not where the bullet was.");

        var multiplier = fish.Kind.Multiplier;
        if (bullet.UnpaidCatch != fish.Id && !_catchRule.Catches(bullet.Cost, multiplier))
        {
            _bullets.Remove(bullet.Id);
            _catchRule.Settle(bullet.Cost, multiplier, caught: false);
            Broadcast(new Push { BulletHit = new BulletHit { BulletId = bullet.Id, FishId = fish.Id, Seat = seat } }, now);
            return TableAnswer.Success(new Reply { Hit = new HitReply { Caught = false, Chips = member.Chips, FishId = fish.Id } });
        }

        var reward = bullet.Cost * multiplier;
        long chips;
        try
        {
            chips = _chips.Pay(member.Id, reward);
        }
        catch (StorageUnavailableException)
        {
            // Nobody hears of the catch: the fish swims on and the bullet stays live, so the same
            // hit reported again (while the bullet may still be reported) is paid then.
            bullet.UnpaidCatch = fish.Id;
            return CannotSave;
        }
        _bullets.Remove(bullet.Id);
        _catchRule.Settle(bullet.Cost, multiplier, caught: true);
        member.Chips = chips;
        _fish.Remove(fish);
        Broadcast(new Push
        {
            FishCaught = new FishCaught
            {
                FishId = fish.Id, PlayerId = member.Id, Nickname = member.Nickname, Reward = reward, Seat = seat,
                BulletId = bullet.Id, Chips = chips, Multiplier = fish.Kind.Multiplier, Kind = fish.Kind.Kind,
            },
        }, now);
        Send(member, new Push { ChipsChanged = new ChipsChanged { Chips = chips, Delta = reward } }, now);
        return TableAnswer.Success(new Reply { Hit = new HitReply { Caught = true, Reward = reward, Chips = chips, FishId = fish.Id } });
    }

    private static TableAnswer CannotSave => TableAnswer.Fail(Error.StorageUnavailable, StorageUnavailableException.PlayerMessage);

    /// <summary>The member's cannon turned or its bet changed; the other seats hear of it.</summary>
    public TableAnswer Aim(ITableMember member, float angle, long cost)
    {
        if (SeatOf(member) is not { } seatIndex) return TableAnswer.Fail(Error.NotAtTable, "Sit at a table first.");
        if (!float.IsFinite(angle)) return TableAnswer.Fail(Error.Malformed, "The angle must be a finite number.");
        if (cost < Game.MinCost || cost > Game.MaxCost)
            return TableAnswer.Fail(Error.BadCost, $"A bullet costs {Game.MinCost} to {Game.MaxCost} chips here.");
        var seat = _seats[seatIndex];
        var now = _clock();
        if (!seat.Aims.TryTake(now)) return TableAnswer.Fail(Error.TooFast, "Turning faster than this table allows.");
        seat.Angle = angle;
        seat.Cost = cost;
        Broadcast(new Push { CannonAimed = new CannonAimed { Seat = seatIndex, Angle = angle, Cost = cost } }, now, except: member);
        return TableAnswer.Success(new Reply { Aim = new AimReply() });
    }

    /// <summary>
    /// Time passes: fish that swam off and bullets past their time go, a wave starts when it is due
    /// (and its formation swims in after the sweep), fish spawn, and the bots play.
    /// </summary>
    public void Advance()
    {
        if (PlayerCount == 0) return;
        var now = _clock();
        DropGone(now);
        DropSpent(now);

        if (Rules.WaveInterval > 0 && now >= _nextWaveAt)
        {
            Wave++;
            WaveUntil = now + Rules.WavePause;
            _fish.Clear();
            _formationDue = true;
            _nextWaveAt = now + Rules.WaveInterval;
            Broadcast(new Push { WaveStarted = new WaveStarted { Wave = Wave, Until = WaveUntil } }, now);
        }
        if (_formationDue && now >= WaveUntil)
        {
            _formationDue = false;
            WaveUntil = 0;
            Spawned(_spawner.Formation(now), now);
            _nextSpawnAt = now + Rules.SpawnInterval;
        }
        if (WaveUntil == 0 && now >= _nextSpawnAt)
        {
            _nextSpawnAt = now + Rules.SpawnInterval;
            var room = Rules.MaxFish - _fish.Count;
            if (room > 0) Spawned(_spawner.Next(now, room, _fish.Exists(f => f.Kind.Boss)), now);
        }

        foreach (var seat in _seats)
            if (seat.Member is TableBot bot) bot.Play(this, now);
    }

    private void Spawned(List<SwimmingFish> fish, long now)
    {
        foreach (var one in fish)
        {
            _fish.Add(one);
            Broadcast(new Push { FishSpawned = new FishSpawned { Fish = one.ToMessage() } }, now);
        }
    }

    private void DropGone(long now) => _fish.RemoveAll(f => f.EndsAt < now);

    /// <summary>Bullets past their lifetime and the grace for a late hit report are spent.</summary>
    private void DropSpent(long now)
    {
        var limit = Rules.BulletLifetime + Rules.LateHitGrace;
        List<long>? spent = null;
        foreach (var (id, bullet) in _bullets)
            if (now - bullet.FiredAt > limit) (spent ??= new List<long>()).Add(id);
        if (spent is not null)
            foreach (var id in spent) _bullets.Remove(id);
    }

    private static SeatState NewSeat(int index)
    {
        // Two seats at the bottom edge, two at the top; a table with more seats repeats the pattern along the edges.
        var top = index % 4 >= 2;
        var x = TableRules.Width * (index % 2 == 0 ? 0.25f : 0.75f);
        return new SeatState(index, x, top ? TableRules.Height : 0, top ? -90 : 90);
    }

    private static SeatInfo Describe(SeatState seat) => new()
    {
        Seat = seat.Index,
        Taken = seat.Member is not null,
        PlayerId = seat.Member?.Id ?? 0,
        Nickname = seat.Member?.Nickname ?? string.Empty,
        Chips = seat.Member?.Chips ?? 0,
        Bot = seat.Member?.IsBot ?? false,
        Cannon = new Point { X = seat.CannonX, Y = seat.CannonY },
        Angle = seat.Member is null ? seat.RestingAngle : seat.Angle,
        Cost = seat.Cost,
    };

    private void Broadcast(Push push, long now, ITableMember? except = null)
    {
        push.Now = now;
        var bytes = push.ToByteArray();
        foreach (var seat in _seats)
            if (seat.Member is { } member && member != except) member.Deliver(bytes);
    }

    private static void Send(ITableMember member, Push push, long now)
    {
        push.Now = now;
        member.Deliver(push.ToByteArray());
    }
}
