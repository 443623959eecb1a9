using Pivra.Server.Protocol;

namespace Pivra.Server.Tests;

/// <summary>
/// One fish table run in the test's own thread: a clock the test moves, a seeded fish layout (and,
/// where a test needs to know the outcome, a catch draw of its own), and
/// the real account store in an SQLite file of its own. Members record the pushes they are handed,
/// each with the chips the store held for them when it arrived.
/// </summary>
public sealed class TableRig : IDisposable
{
    private readonly string _folder;
    private int _devices;

    /// <param name="inMemory">the store's database in memory rather than in a file: for long simulations, where only the rules are looked at.</param>
    /// <param name="folder">where the store's file goes (removed at the end); a new temporary folder when not given.</param>
    internal TableRig(int seed = 7, TableRules? rules = null, int gameId = 1, bool inMemory = false, string? folder = null, Func<double>? catchDraw = null)
    {
        _folder = folder ?? Path.Combine(Path.GetTempPath(), "pivra-server-tests", Guid.NewGuid().ToString("N"));
        Store = inMemory ? AccountStore.InMemory() : new AccountStore(_folder);
        Rules = rules ?? new TableRules();
        Table = new FishTable(1, GameCatalog.Games.Single(g => g.Id == gameId), Rules, new TableClock(() => Now, epoch: 0), new Random(seed), Store, catchDraw: catchDraw);
    }

    public long Now { get; set; } = 1000;
    internal AccountStore Store { get; }
    internal TableRules Rules { get; }
    internal FishTable Table { get; }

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
        return new Member(account.Id, account.Nickname, chips, readStore ? Store : null);
    }

    /// <summary>Moves the clock in steps of the server's table step, advancing the table at each.</summary>
    public void Run(long ms, long step = 50)
    {
        for (var end = Now + ms; Now < end;)
        {
            Now = Math.Min(end, Now + step);
            Table.Advance();
        }
    }

    /// <summary>Runs until the bullet is settled; the push that settled it, as <paramref name="member"/> heard it.</summary>
    internal Push Settled(long bulletId, Member member, long within = 10_000)
    {
        for (var end = Now + within; Now < end && Table.Bullet(bulletId) is not null;) Run(50);
        return member.Of(p => p.BulletHit?.BulletId == bulletId || p.FishCaught?.BulletId == bulletId || p.BulletExpired?.BulletId == bulletId ? p : null).Single();
    }

    /// <summary>Runs until a fish swims inside the field, and returns it.</summary>
    internal SwimmingFish SwimmingFish(Func<SwimmingFish, bool>? match = null)
    {
        for (var i = 0; i < 400; i++)
        {
            var fish = Table.Fish.FirstOrDefault(f => f.SwimsAt(Now) && f.SwimsAt(Now + 3000) && Inside(f.PositionAt(Now)) && (match?.Invoke(f) ?? true));
            if (fish is not null) return fish;
            Run(50);
        }
        throw new InvalidOperationException("no fish came");
    }

    /// <summary>The angle from the seat's cannon that meets the fish, and the time it meets it.</summary>
    internal (float Angle, long At) AimAt(int seat, SwimmingFish fish)
    {
        var cannon = Table.SeatAt(seat);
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
    internal sealed class Member(long id, string nickname, long chips, AccountStore? store) : ITableMember
    {
        public long Id { get; } = id;
        public string Nickname { get; } = nickname;
        public bool IsBot => false;
        public long Chips { get; set; } = chips;
        public List<(Push Push, long StoredChips)> Pushes { get; } = new();

        public void Deliver(byte[] push) => Pushes.Add((Push.Parser.ParseFrom(push), store?.Find(Id)!.Chips ?? 0));

        public IEnumerable<T> Of<T>(Func<Push, T?> pick) where T : class =>
            Pushes.Select(p => pick(p.Push)).OfType<T>();
    }
}
