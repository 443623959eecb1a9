using System.Diagnostics;
using Pivra.Server.Protocol;

namespace Pivra.Server.Tests;

/// <summary>
/// A person at a fish table over TCP, playing as a client would: it keeps the table clock from the
/// table's answers and pushes, knows the fish from their paths, aims where a fish will be and
/// reports the hit at the time its bullet meets it.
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
            var last = Peer.Pushes.LastOrDefault(p => p.Now != 0)?.Now ?? 0;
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

    /// <summary>Fires at <paramref name="fish"/> and reports the hit at the time the bullet meets it: the fire and the hit answers.</summary>
    internal (FireReply Fire, (Error Err, Reply Reply) Hit) Shoot(SwimmingFish fish, long cost)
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
        var angle = (float)(Math.Atan2(target.Y - seat.Cannon.Y, target.X - seat.Cannon.X) * 180 / Math.PI);
        var fire = Peer.Ok(new Request { Fire = new FireRequest { Angle = angle, Cost = cost } }).Fire;
        SetClock(fire.FiredAt);

        // Where the bullet really flies from its real firing time: the moment it comes closest to the fish.
        var bullet = new FlyingBullet(fire.BulletId, null!, Table.Seat, angle, cost, seat.Cannon.X, seat.Cannon.Y, fire.FiredAt);
        var best = fire.FiredAt;
        var bestDistance = double.MaxValue;
        for (var at = fire.FiredAt; at < fire.FiredAt + 3000; at += 5)
        {
            var (bx, by) = bullet.PositionAt(at, speed);
            var (fx, fy) = fish.PositionAt(at);
            var d = (bx - fx) * (bx - fx) + (by - fy) * (by - fy);
            if (d < bestDistance) (best, bestDistance) = (at, d);
        }
        // The report may run ahead of the table clock by its slack: wait until the table says it is that late.
        var earliest = best - Table.Rules.ClockSlack / 2;
        Peer.WaitPush(p => p.Now >= earliest, Math.Max(0, Peer.PushCount - 1));
        return (fire, Peer.Call(new Request { Hit = new HitRequest { BulletId = fire.BulletId, FishId = fish.Id, At = best } }));
    }

    public long Chips() => Peer.Ok(new Request { Profile = new ProfileRequest() }).Profile.Chips;

    public void Dispose() => Peer.Dispose();
}
