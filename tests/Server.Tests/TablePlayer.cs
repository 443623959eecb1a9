using System.Diagnostics;
using Pivra.Server.Protocol;

namespace Pivra.Server.Tests;

/// <summary>
/// A person at a fish table over TCP, playing as a client would: it keeps the table clock from the
/// table's answers and pushes, knows the fish from their paths, aims where a fish will be, and
/// hears from the server what its bullet touched.
/// </summary>
public sealed class TablePlayer : IDisposable
{
    private readonly Stopwatch _sinceClock = Stopwatch.StartNew();
    private long _clockAt;

    private TablePlayer(Peer peer, Profile profile, TableInfo table)
    {
        Peer = peer;
        Profile = profile;
        Table = table;
        SetClock(table.Now);
    }

    public Peer Peer { get; }
    public Profile Profile { get; }
    public TableInfo Table { get; private set; }

    /// <summary>Logs in as <paramref name="deviceId"/> and sits down at a table of <paramref name="game"/>.</summary>
    public static TablePlayer Sit(int port, string deviceId, int game = 1)
    {
        var peer = Peer.Connect(port);
        var profile = peer.Login(deviceId).Profile;
        var table = peer.Ok(new Request { EnterTable = new EnterTableRequest { GameId = game } }).EnterTable;
        return new TablePlayer(peer, profile, table);
    }

    /// <summary>The table clock as this side reckons it: the latest clock heard, plus the time since.</summary>
    public long TableNow
    {
        get
        {
            var last = Peer.LatestClock;
            if (last > _clockAt) SetClock(last);
            return _clockAt + _sinceClock.ElapsedMilliseconds;
        }
    }

    private void SetClock(long now)
    {
        _clockAt = now;
        _sinceClock.Restart();
    }

    /// <summary>Every fish this side knows of (the table's at sitting down, then the spawns), the caught ones and the wave-swept ones left out.</summary>
    internal List<SwimmingFish> KnownFish()
    {
        var pushes = Peer.Pushes.ToList();
        var lastWave = pushes.FindLastIndex(p => p.WaveStarted is not null);
        var fish = (lastWave >= 0 ? [] : Table.Fish.ToList())
            .Concat(pushes.Skip(lastWave + 1).Where(p => p.FishSpawned is not null).Select(p => p.FishSpawned.Fish));
        var caught = pushes.Where(p => p.FishCaught is not null).Select(p => p.FishCaught.FishId).ToHashSet();
        return fish.Where(f => !caught.Contains(f.Id)).Select(FromMessage).ToList();
    }

    internal static SwimmingFish FromMessage(Fish f) => new(f.Id, FishKind.Of(f.Kind),
        new FishPath(f.Path[0].X, f.Path[0].Y, f.Path[1].X, f.Path[1].Y, f.Path[2].X, f.Path[2].Y, f.Path[3].X, f.Path[3].Y),
        f.SpawnedAt, f.Duration, f.Group);

    /// <summary>Waits for a fish that swims inside the field for a while yet: the newest one when <paramref name="newest"/>, else the nearest to the cannon.</summary>
    internal SwimmingFish WaitForFish(bool newest = false)
    {
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < Peer.Timeout)
        {
            var now = TableNow;
            var swimming = KnownFish().Where(f => f.SwimsAt(now + 200) && f.SwimsAt(now + 3000) && TableRig.Inside(f.PositionAt(now + 200)));
            var cannon = Table.Seats[Table.Seat].Cannon;
            var fish = newest
                ? swimming.MaxBy(f => f.SpawnedAt)
                : swimming.MinBy(f => Math.Pow(f.PositionAt(now).X - cannon.X, 2) + Math.Pow(f.PositionAt(now).Y - cannon.Y, 2));
            if (fish is not null) return fish;
            Peer.WaitPush(p => p.FishSpawned is not null, Peer.PushCount);
        }
        throw new TimeoutException("no fish swam in");
    }

    /// <summary>The angle from this seat's cannon at which a bullet fired now meets <paramref name="fish"/>.</summary>
    internal float AimAt(SwimmingFish fish)
    {
        var seat = Table.Seats[Table.Seat];
        var speed = Table.Rules.BulletSpeed;
        var flight = 0.0;
        (double X, double Y) target = default;
        var now = TableNow + 5;
        for (var round = 0; round < 6; round++)
        {
            target = fish.PositionAt(now + (long)flight);
            flight = Math.Sqrt(Math.Pow(target.X - seat.Cannon.X, 2) + Math.Pow(target.Y - seat.Cannon.Y, 2)) / speed * 1000;
        }
        return (float)(Math.Atan2(target.Y - seat.Cannon.Y, target.X - seat.Cannon.X) * 180 / Math.PI);
    }

    /// <summary>Fires at <paramref name="fish"/> and waits for what the server decided for the bullet: the fire answer and that push.</summary>
    internal (FireReply Fire, Push Outcome) Shoot(SwimmingFish fish, long cost)
    {
        var from = Peer.PushCount;
        var fire = Peer.Ok(new Request { Fire = new FireRequest { Angle = AimAt(fish), Cost = cost } }).Fire;
        SetClock(fire.FiredAt);
        return (fire, Outcome(fire.BulletId, from));
    }

    /// <summary>The push that settled the bullet: BulletHit, FishCaught or BulletExpired.</summary>
    internal Push Outcome(long bulletId, int from = 0) =>
        Peer.WaitPush(p => p.BulletHit?.BulletId == bulletId || p.FishCaught?.BulletId == bulletId || p.BulletExpired?.BulletId == bulletId, from).Push;

    /// <summary>The shooter's chips once the bullet was settled: the reward or the refund, else what the shot left.</summary>
    internal static long ChipsAfter(FireReply fire, Push outcome) =>
        outcome.FishCaught?.Chips ?? outcome.BulletExpired?.Chips ?? fire.Chips;

    public long Chips() => Peer.Ok(new Request { Profile = new ProfileRequest() }).Profile.Chips;

    public void Dispose() => Peer.Dispose();
}
