using Google.Protobuf;
using Pivra.Server.Protocol;

namespace Pivra.Server.Core;

/// <summary>
/// One fish table, whole: its seats, fish, bullets, waves and the catch rule, behind messages in
/// (<see cref="Join(long, string, long)"/>, <see cref="LeaveAsync(long)"/>, <see cref="FireAsync"/>, <see cref="Aim"/>,
/// <see cref="AdvanceAsync"/> as time passes) and pushes out (through the <see cref="ITableOutbox"/>, to
/// member ids). Members are account ids; the table keeps its own view of their chips, as the store
/// answered them. Its clock, the seeded source of the fish layout, the chip store and the outbox
/// are handed to it; catches are drawn from a cryptographic source of their own (a test may
/// hand in another), so knowing the layout's seed tells nothing about them. It touches nothing
/// else. It takes one message at a time: a message that waits for the store is awaited to its end
/// before the next one is given (a host's loop whose store answers at once, or a grain's turns).
/// </summary>
internal sealed class FishTable
{
    private readonly TableClock _clock;
    private readonly IChipStore _chips;
    private readonly ITableOutbox _outbox;
    private readonly SeatState[] _seats;
    private readonly List<SwimmingFish> _fish = new();
    private readonly Dictionary<long, FlyingBullet> _bullets = new();
    private readonly FishSpawner _spawner;
    private readonly CatchRule _catchRule;
    private readonly PlayBudgets _budgets;
    private long _lastBulletId;
    private long _nextSpawnAt;
    private long _nextWaveAt;
    private bool _formationDue;

    /// <param name="budgets">the accounts' budgets of play, shared by the host's tables; one of the table's own, on the host's time, when not given.</param>
    /// <param name="lastBulletId">the table's bullets are numbered after this id: a table started again is handed one above every id it gave before, so that each id stands for one shot in the store.</param>
    public FishTable(long id, GameInfo game, TableRules rules, TableClock clock, Random layout, IChipStore chips, ITableOutbox outbox, PlayBudgets? budgets = null, Func<double>? catchDraw = null, long lastBulletId = 0)
    {
        _lastBulletId = lastBulletId;
        Id = id;
        Game = game;
        Rules = rules;
        _clock = clock;
        _chips = chips;
        _outbox = outbox;
        _budgets = budgets ?? new PlayBudgets(rules, () => clock.HostNow);
        BetLevels = rules.BetLevelsOf(game);
        _spawner = new FishSpawner(layout);
        _catchRule = new CatchRule(rules.ReturnToPlayer, catchDraw ?? SecureDraw.NextDouble);
        _seats = new SeatState[game.Seats];
        for (var i = 0; i < game.Seats; i++) _seats[i] = NewSeat(i);
    }

    public long Id { get; }
    public GameInfo Game { get; }
    public TableRules Rules { get; }

    /// <summary>The table's own time.</summary>
    public TableClock Clock => _clock;

    /// <summary>The bets this table takes.</summary>
    public IReadOnlyList<long> BetLevels { get; }

    public int PlayerCount => _seats.Count(s => s.Member is not null);
    public int PersonCount => _seats.Count(s => s.Member is { IsBot: false });
    public IEnumerable<long> MemberIds => _seats.Where(s => s.Member is not null).Select(s => s.Member!.Id);
    public IEnumerable<TableBot> Bots => _seats.Select(s => s.Member?.Bot).OfType<TableBot>();

    /// <summary>The fish on the table, also group members whose start is still to come.</summary>
    public IReadOnlyList<SwimmingFish> Fish => _fish;
    public int LiveBullets => _bullets.Count;
    public int Wave { get; private set; }

    /// <summary>While a wave's sweep runs, the table time it ends; else 0.</summary>
    public long WaveUntil { get; private set; }

    /// <summary>Staked on hits and paid back on them so far (the catch rule's books), and the stakes refunded to bullets that touched nothing.</summary>
    public (long Staked, long Paid, long Refunded) Returns => (_catchRule.Staked, _catchRule.Paid, Refunded);

    private long Refunded { get; set; }

    public int? SeatOf(long memberId) => Array.FindIndex(_seats, s => s.Member?.Id == memberId) is var i and >= 0 ? i : null;

    /// <summary>The seated member's chips as the store last answered them; null when not seated.</summary>
    public long? ChipsOf(long memberId) => SeatOf(memberId) is { } seat ? _seats[seat].Member!.Chips : null;

    public SeatState SeatAt(int seat) => _seats[seat];

    public FlyingBullet? Bullet(long id) => _bullets.GetValueOrDefault(id);

    /// <summary>
    /// Seats the account, with the chips the store last answered for it, at the first free seat (at
    /// <paramref name="seat"/> when that one is free: a member sat there at an earlier life of the
    /// table) and tells the others; null when every seat is taken.
    /// </summary>
    public int? Join(long memberId, string nickname, long chips, int? seat = null) => Join(new SeatedMember(memberId, nickname, chips, null), seat);

    /// <summary>Seats a bot, which the table then plays as time passes, with the chips it carries.</summary>
    public int? Join(TableBot bot) => Join(new SeatedMember(bot.Id, bot.Nickname, bot.Chips, bot));

    private int? Join(SeatedMember member, int? preferred = null)
    {
        if (SeatOf(member.Id) is { } already) return already;
        var seat = preferred is { } wanted && wanted >= 0 && wanted < _seats.Length && _seats[wanted].Member is null
            ? wanted
            : Array.FindIndex(_seats, s => s.Member is null);
        if (seat < 0) return null;
        var now = _clock.Now;
        if (PlayerCount == 0)
        {
            _nextSpawnAt = now;
            _nextWaveAt = now + Rules.WaveInterval;
        }
        _seats[seat].Seat(member, Game.MinCost);
        Broadcast(new Push { SeatChanged = new SeatChanged { Seat = Describe(_seats[seat]) } }, now, except: member.Id);
        return seat;
    }

    /// <summary>
    /// Frees the member's seat. Its bullets in flight are settled first, each flying the rest of its
    /// life against the fish on the table now (whose paths are known to their end): leaving never
    /// takes a bullet back, and the member leaves with chips that nothing changes afterwards. The
    /// others hear of it. The chips it leaves with; null when it was not seated.
    /// </summary>
    public async ValueTask<long?> LeaveAsync(long memberId)
    {
        if (SeatOf(memberId) is not { } seat) return null;
        await SettleBullets(_clock.Now, leaving: memberId);
        var chips = _seats[seat].Member!.Chips;
        _seats[seat].Free();
        if (PlayerCount == 0 && _bullets.Count == 0) Quiet();
        Broadcast(new Push { SeatChanged = new SeatChanged { Seat = Describe(_seats[seat]) } }, _clock.Now);
        return chips;
    }

    /// <summary>The bot leaves, taking the chips it leaves with to its next table.</summary>
    public async ValueTask LeaveAsync(TableBot bot) => bot.Chips = await LeaveAsync(bot.Id) ?? bot.Chips;

    /// <summary>Everything a member needs to show the table as it is now: seats, fish on their paths, bullets, the clock.</summary>
    public TableInfo Describe(long memberId)
    {
        var now = _clock.Now;
        DropGone(now);
        var info = new TableInfo
        {
            GameId = Game.Id,
            TableId = Id,
            Seat = SeatOf(memberId) ?? -1,
            Width = TableRules.Width,
            Height = TableRules.Height,
            Chips = ChipsOf(memberId) ?? 0,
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
                ReturnToPlayer = Rules.ReturnToPlayer,
                ReturnPerChipStaked = Rules.ReturnToPlayer,
                BetLevels = { BetLevels },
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
    public async ValueTask<TableAnswer> FireAsync(long memberId, float angle, long cost)
    {
        if (SeatOf(memberId) is not { } seatIndex) return TableAnswer.Fail(Error.NotAtTable, "Sit at a table before firing.");
        if (Refused(seatIndex, angle, cost) is { } refused) return refused;
        var seat = _seats[seatIndex];
        var member = seat.Member!;
        if (member.Chips < cost) return TableAnswer.Fail(Error.NotEnoughChips, "Not enough chips for this bullet.");
        var now = _clock.Now;
        if (!_budgets.TryShoot(member.Id)) return TableAnswer.Fail(Error.TooFast, "Firing faster than one account may, at any table.");
        var bulletId = ++_lastBulletId;
        long? staked;
        try
        {
            staked = await _chips.StakeAsync(Id, bulletId, member.Id, cost);
        }
        catch (StorageUnavailableException)
        {
            return CannotSave;
        }
        if (staked is not { } left)
            return TableAnswer.Fail(Error.NotEnoughChips, "Not enough chips for this bullet.");

        now = _clock.Now;
        member.Chips = left;
        var bullet = new FlyingBullet(bulletId, member.Id, member.Nickname, seatIndex, angle, cost, seat.CannonX, seat.CannonY, now);
        _bullets.Add(bullet.Id, bullet);
        seat.Angle = angle;
        seat.Cost = cost;
        var message = bullet.ToMessage();
        Broadcast(new Push { ShotFired = new ShotFired { Bullet = message, Chips = left } }, now);
        Send(member.Id, new Push { ChipsChanged = new ChipsChanged { Chips = left, Delta = -cost } }, now);
        return TableAnswer.Success(new Reply { Fire = new FireReply { Chips = left, BulletId = bullet.Id, FiredAt = now, Bullet = message } });
    }

    /// <summary>
    /// A cannon points into the table from its edge (the seat's resting direction is straight in)
    /// and bets one of the table's levels; anything else is refused.
    /// </summary>
    private TableAnswer? Refused(int seat, float angle, long cost)
    {
        if (!float.IsFinite(angle)) return TableAnswer.Fail(Error.Malformed, "The angle must be a finite number.");
        if (Math.Cos((angle - _seats[seat].RestingAngle) * Math.PI / 180) <= 1e-9)
            return TableAnswer.Fail(Error.BadAngle, "The cannon points into the table from its seat.");
        if (!BetLevels.Contains(cost))
            return TableAnswer.Fail(Error.BadCost, $"A bullet costs one of {string.Join(", ", BetLevels)} chips here.");
        return null;
    }

    private static TableAnswer CannotSave => TableAnswer.Fail(Error.StorageUnavailable, StorageUnavailableException.PlayerMessage);

    /// <summary>The member's cannon turned or its bet changed; the other seats hear of it.</summary>
    public TableAnswer Aim(long memberId, float angle, long cost)
    {
        if (SeatOf(memberId) is not { } seatIndex) return TableAnswer.Fail(Error.NotAtTable, "Sit at a table first.");
        if (Refused(seatIndex, angle, cost) is { } refused) return refused;
        var seat = _seats[seatIndex];
        var now = _clock.Now;
        if (!_budgets.TryAim(memberId)) return TableAnswer.Fail(Error.TooFast, "Turning faster than this table allows.");
        seat.Angle = angle;
        seat.Cost = cost;
        Broadcast(new Push { CannonAimed = new CannonAimed { Seat = seatIndex, Angle = angle, Cost = cost } }, now, except: memberId);
        return TableAnswer.Success(new Reply { Aim = new AimReply() });
    }

    /// <summary>
    /// Time passes: fish that swam off go, every bullet in flight is swept against the fish up to
    /// now and settled at the first one it touched (or refunded at the end of its lifetime), a wave
    /// starts when it is due (and its formation swims in after the sweep), fish spawn, and the bots
    /// play. A table without players still pays what waited for the store before it goes quiet.
    /// </summary>
    public async ValueTask AdvanceAsync()
    {
        if (PlayerCount == 0 && _bullets.Count == 0) return;
        var now = _clock.Now;
        await SettleBullets(now);
        DropGone(now);
        if (PlayerCount == 0)
        {
            if (_bullets.Count == 0) Quiet();
            return;
        }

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
            if (seat.Member?.Bot is { } bot) await bot.PlayAsync(this, now);
    }

    /// <summary>
    /// Every bullet in flight is swept from where the last step left it up to now (the bullets of a
    /// member who leaves: to the end of their lives); the touches are settled in the order they
    /// happened, so of two bullets reaching one fish the earlier decides first, and a bullet whose
    /// fish was caught before it got there flies on.
    /// </summary>
    private async ValueTask SettleBullets(long now, long? leaving = null)
    {
        bool Mine(FlyingBullet bullet) => leaving is null || bullet.OwnerId == leaving;
        List<FlyingBullet>? waiting = null;
        foreach (var bullet in _bullets.Values)
            if (bullet.Decided && Mine(bullet)) (waiting ??= new List<FlyingBullet>()).Add(bullet);
        if (waiting is not null)
            foreach (var bullet in waiting)
            {
                if (bullet.UnpaidCatch is { } fish) await PayCatch(bullet, fish, bullet.SweptTo, now);
                else await Refund(bullet, now);
            }

        var touches = new PriorityQueue<(FlyingBullet Bullet, SwimmingFish Fish, long At), (long, long)>();
        List<FlyingBullet>? expired = null;
        void Sweep(FlyingBullet bullet, long from)
        {
            var end = leaving is null ? Math.Min(now, bullet.FiredAt + Rules.BulletLifetime) : bullet.FiredAt + Rules.BulletLifetime;
            if (BulletSweep.FirstTouch(bullet, _fish, from, end, Rules) is { } touch)
            {
                touches.Enqueue((bullet, touch.Fish, touch.At), (touch.At, bullet.Id));
                return;
            }
            bullet.SweptTo = end;
            if (end == bullet.FiredAt + Rules.BulletLifetime) (expired ??= new List<FlyingBullet>()).Add(bullet);
        }
        foreach (var bullet in _bullets.Values)
            if (!bullet.Decided && Mine(bullet)) Sweep(bullet, bullet.SweptTo);
        while (touches.TryDequeue(out var touch, out _))
        {
            if (!_fish.Contains(touch.Fish)) Sweep(touch.Bullet, touch.At);
            else await Touched(touch.Bullet, touch.Fish, touch.At, now);
        }
        if (expired is not null)
            foreach (var bullet in expired) await Refund(bullet, now);
    }

    /// <summary>
    /// The bullet touched the fish at <paramref name="at"/>: it is used up, and the catch rule
    /// draws whether the fish is caught. A caught fish pays cost x multiplier into the store before
    /// anyone hears of it.
    /// </summary>
    private async ValueTask Touched(FlyingBullet bullet, SwimmingFish fish, long at, long now)
    {
        bullet.SweptTo = at;
        var multiplier = fish.Kind.Multiplier;
        if (_catchRule.Catches(multiplier))
        {
            await PayCatch(bullet, fish, at, now);
            return;
        }
        _bullets.Remove(bullet.Id);
        _catchRule.Settle(bullet.Cost, multiplier, caught: false);
        Broadcast(new Push { BulletHit = new BulletHit { BulletId = bullet.Id, FishId = fish.Id, Seat = bullet.Seat, At = at } }, now);
    }

    /// <summary>
    /// Pays a catch. When the store cannot take the payout nobody hears of the catch: the fish
    /// swims on and the bullet waits, and the next steps pay that same catch once they can.
    /// </summary>
    private async ValueTask PayCatch(FlyingBullet bullet, SwimmingFish fish, long at, long now)
    {
        var reward = bullet.Cost * fish.Kind.Multiplier;
        long chips;
        try
        {
            chips = await _chips.PayAsync(Id, bullet.Id, bullet.OwnerId, reward);
        }
        catch (StorageUnavailableException)
        {
            bullet.UnpaidCatch = fish;
            return;
        }
        bullet.UnpaidCatch = null;
        _bullets.Remove(bullet.Id);
        _catchRule.Settle(bullet.Cost, fish.Kind.Multiplier, caught: true);
        Seated(bullet.OwnerId)?.Chips = chips;
        _fish.Remove(fish);
        Broadcast(new Push
        {
            FishCaught = new FishCaught
            {
                FishId = fish.Id, PlayerId = bullet.OwnerId, Nickname = bullet.OwnerNickname, Reward = reward, Seat = bullet.Seat,
                BulletId = bullet.Id, Chips = chips, Multiplier = fish.Kind.Multiplier, Kind = fish.Kind.Kind, At = at,
            },
        }, now);
        if (SeatOf(bullet.OwnerId) is not null) Send(bullet.OwnerId, new Push { ChipsChanged = new ChipsChanged { Chips = chips, Delta = reward } }, now);
    }

    /// <summary>A bullet whose lifetime ended without touching a fish: its stake goes back to its owner (again at a later step when the store cannot take it now).</summary>
    private async ValueTask Refund(FlyingBullet bullet, long now)
    {
        long chips;
        try
        {
            chips = await _chips.PayAsync(Id, bullet.Id, bullet.OwnerId, bullet.Cost);
        }
        catch (StorageUnavailableException)
        {
            bullet.UnpaidRefund = true;
            return;
        }
        bullet.UnpaidRefund = false;
        _bullets.Remove(bullet.Id);
        Refunded += bullet.Cost;
        Seated(bullet.OwnerId)?.Chips = chips;
        Broadcast(new Push { BulletExpired = new BulletExpired { BulletId = bullet.Id, Seat = bullet.Seat, Refund = bullet.Cost, Chips = chips } }, now);
        if (SeatOf(bullet.OwnerId) is not null) Send(bullet.OwnerId, new Push { ChipsChanged = new ChipsChanged { Chips = chips, Delta = bullet.Cost } }, now);
    }

    /// <summary>The server stops: every bullet still in flight is refunded, as far as the store takes it.</summary>
    public async ValueTask RefundAllAsync()
    {
        var now = _clock.Now;
        foreach (var bullet in _bullets.Values.ToList())
            if (bullet.UnpaidCatch is { } fish) await PayCatch(bullet, fish, bullet.SweptTo, now);
            else await Refund(bullet, now);
    }

    /// <summary>Nobody plays and nothing flies: the table empties until someone sits down.</summary>
    private void Quiet()
    {
        _fish.Clear();
        WaveUntil = 0;
        _formationDue = false;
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

    private SeatedMember? Seated(long memberId) => SeatOf(memberId) is { } seat ? _seats[seat].Member : null;

    /// <summary>To every person seated (a bot reads the table itself).</summary>
    private void Broadcast(Push push, long now, long? except = null)
    {
        push.Now = now;
        var bytes = push.ToByteArray();
        foreach (var seat in _seats)
            if (seat.Member is { IsBot: false } member && member.Id != except) _outbox.Deliver(member.Id, bytes);
    }

    private void Send(long memberId, Push push, long now)
    {
        if (Seated(memberId) is not { IsBot: false }) return;
        push.Now = now;
        _outbox.Deliver(memberId, push.ToByteArray());
    }
}
