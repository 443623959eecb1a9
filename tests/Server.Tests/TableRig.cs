using Pivra.Server.Protocol;

namespace Pivra.Server.Tests;

/// <summary>
/// One fish table run in the test's own thread: a clock the test moves, a seeded fish layout (and,
/// where a test needs to know the outcome, a catch draw of its own), and
/// the real account store in an SQLite file of its own. Members record the pushes the table's outbox
/// hands them, each with the chips the store held for them when it arrived.
/// </summary>
public sealed class TableRig : IDisposable
{
    private readonly string _folder;
    private readonly Dictionary<long, Member> _members = new();
    private int _devices;

    /// <param name="inMemory">the store's database in memory rather than in a file: for long simulations, where only the rules are looked at.</param>
    /// <param name="folder">where the store's file goes (removed at the end); a new temporary folder when not given.</param>
    internal TableRig(int seed = 7, TableRules? rules = null, int gameId = 1, bool inMemory = false, string? folder = null, Func<double>? catchDraw = null)
    {
        _folder = folder ?? Path.Combine(Path.GetTempPath(), "pivra-server-tests", Guid.NewGuid().ToString("N"));
        Store = inMemory ? AccountStore.InMemory() : new AccountStore(_folder);
        Rules = rules ?? new TableRules();
        Core = new FishTable(1, GameCatalog.Games.Single(g => g.Id == gameId), Rules, new TableClock(() => Now, epoch: 0), new Random(seed), Store, new Outbox(_members), catchDraw: catchDraw);
        Table = new MemberTable(Core);
    }

    public long Now { get; set; } = 1000;
    internal AccountStore Store { get; }
    internal TableRules Rules { get; }
    internal FishTable Core { get; }

    /// <summary>The table, spoken to with the rig's members.</summary>
    internal MemberTable Table { get; }

    /// <summary>A new account with <paramref name="chips"/>, seated.</summary>
    internal Member Seat(long chips = 10_000)
    {
        var member = Account(chips);
        Assert.NotNull(Table.Join(member));
        return member;
    }

    /// <summary>A new account with <paramref name="chips"/>, not seated; <paramref name="readStore"/>: each push recorded with the chips the store holds then.</summary>
    internal Member Account(long chips = 10_000, bool readStore = true)
    {
        var account = Store.Create("device-" + ++_devices, "", [1], chips);
        var member = new Member(account.Id, account.Nickname, chips, readStore ? Store : null, Core);
        _members[member.Id] = member;
        return member;
    }

    /// <summary>Moves the clock in steps of the server's table step, advancing the table at each.</summary>
    public void Run(long ms, long step = 50)
    {
        for (var end = Now + ms; Now < end;)
        {
            Now = Math.Min(end, Now + step);
            Core.AdvanceAsync().Now();
        }
    }

    /// <summary>Runs until the bullet is settled; the push that settled it, as <paramref name="member"/> heard it.</summary>
    internal Push Settled(long bulletId, Member member, long within = 10_000)
    {
        for (var end = Now + within; Now < end && Core.Bullet(bulletId) is not null;) Run(50);
        return member.Of(p => p.BulletHit?.BulletId == bulletId || p.FishCaught?.BulletId == bulletId || p.BulletExpired?.BulletId == bulletId ? p : null).Single();
    }

    /// <summary>Runs until a fish swims inside the field, and returns it.</summary>
    internal SwimmingFish SwimmingFish(Func<SwimmingFish, bool>? match = null)
    {
        for (var i = 0; i < 400; i++)
        {
            var fish = Core.Fish.FirstOrDefault(f => f.SwimsAt(Now) && f.SwimsAt(Now + 3000) && Inside(f.PositionAt(Now)) && (match?.Invoke(f) ?? true));
            if (fish is not null) return fish;
            Run(50);
        }
        throw new InvalidOperationException("no fish came");
    }

    /// <summary>The angle from the seat's cannon that meets the fish, and the time it meets it.</summary>
    internal (float Angle, long At) AimAt(int seat, SwimmingFish fish)
    {
        var cannon = Core.SeatAt(seat);
        var flight = 0.0;
        (double X, double Y) target = default;
        for (var round = 0; round < 6; round++)
        {
            target = fish.PositionAt(Now + (long)flight);
            flight = Math.Sqrt(Math.Pow(target.X - cannon.CannonX, 2) + Math.Pow(target.Y - cannon.CannonY, 2)) / Rules.BulletSpeed * 1000;
        }
        return ((float)(Math.Atan2(target.Y - cannon.CannonY, target.X - cannon.CannonX) * 180 / Math.PI), Now + (long)flight);
    }

    internal static bool Inside((double X, double Y) p) =>
        p.X is > 60 and < TableRules.Width - 60 && p.Y is > 60 and < TableRules.Height - 60;

    /// <summary>Chips on the accounts plus the house's take.</summary>
    internal long Ledger()
    {
        var (chips, take, _) = Store.Totals();
        return chips + take;
    }

    public void Dispose()
    {
        Store.Dispose();
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A person at the table: records each push with the chips the store held for it at that moment.</summary>
    internal sealed class Member(long id, string nickname, long chips, AccountStore? store, FishTable table)
    {
        private long _awayChips = chips;

        public long Id { get; } = id;
        public string Nickname { get; } = nickname;

        /// <summary>Its chips as its table knows them, or as it left with them.</summary>
        public long Chips
        {
            get => table.ChipsOf(Id) ?? _awayChips;
            set => _awayChips = value;
        }

        public List<(Push Push, long StoredChips)> Pushes { get; } = new();

        public void Deliver(byte[] push) => Pushes.Add((Push.Parser.ParseFrom(push), store?.Find(Id)!.Chips ?? 0));

        public IEnumerable<T> Of<T>(Func<Push, T?> pick) where T : class =>
            Pushes.Select(p => pick(p.Push)).OfType<T>();
    }

    private sealed class Outbox(Dictionary<long, Member> members) : ITableOutbox
    {
        public void Deliver(long memberId, byte[] push) => members[memberId].Deliver(push);
    }

    /// <summary>The table's messages with the rig's members in place of their ids.</summary>
    internal sealed class MemberTable(FishTable table)
    {
        public int? Join(Member member) => table.Join(member.Id, member.Nickname, member.Chips);
        public int? Join(TableBot bot) => table.Join(bot);

        public void Leave(Member member)
        {
            if (table.LeaveAsync(member.Id).Now() is { } chips) member.Chips = chips;
        }

        public void Leave(TableBot bot) => table.LeaveAsync(bot).Now();
        public TableInfo Describe(Member member) => table.Describe(member.Id);
        public TableAnswer Fire(Member member, float angle, long cost) => table.FireAsync(member.Id, angle, cost).Now();
        public TableAnswer Aim(Member member, float angle, long cost) => table.Aim(member.Id, angle, cost);
        public IReadOnlyList<SwimmingFish> Fish => table.Fish;
        public FlyingBullet? Bullet(long id) => table.Bullet(id);
        public int LiveBullets => table.LiveBullets;
        public (long Staked, long Paid, long Refunded) Returns => table.Returns;
        public TableRules Rules => table.Rules;
    }
}
