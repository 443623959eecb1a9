using Google.Protobuf;
using ioframework;
using Pivra.Server.Protocol;

namespace Pivra.Server;

/// <summary>
/// The shared table of one game. While anyone sits at it, a fish spawns every spawn interval at
/// one side and swims across; shots from the cannon at the middle of the bottom edge hit the
/// nearest fish on their line and catch it by the table's seeded random rule. Loop thread only.
/// </summary>
internal sealed class FishTable
{
    public const float Width = 1280;
    public const float Height = 720;
    public const int MaxFish = 24;

    private readonly Player?[] _seats;
    private readonly List<SwimmingFish> _fish = new();
    private readonly Random _random;
    private readonly Func<long> _clock;
    private readonly uint _spawnInterval;
    private readonly Scheduler _scheduler = new();
    private readonly Action _spawn;
    private int _lastFishId;

    public FishTable(GameInfo game, int seed, uint spawnInterval, Func<long> clock)
    {
        Game = game;
        _seats = new Player?[game.Seats];
        _random = new Random(seed);
        _spawnInterval = Math.Max(1, spawnInterval);
        _clock = clock;
        _spawn = Spawn;
    }

    public GameInfo Game { get; }

    public int PlayerCount => _seats.Count(p => p is not null);

    public IReadOnlyList<SwimmingFish> Fish => _fish;

    /// <summary>Seats the player; false when every seat is taken.</summary>
    public bool Join(Player player)
    {
        var seat = Array.IndexOf(_seats, null);
        if (seat < 0) return false;
        _seats[seat] = player;
        player.Table = this;
        player.Seat = seat;
        if (!_scheduler.Contains(_spawn)) _scheduler.Invoke(_spawn, _spawnInterval, _spawnInterval);
        return true;
    }

    public void Leave(Player player)
    {
        var seat = Array.IndexOf(_seats, player);
        if (seat >= 0) _seats[seat] = null;
        player.Table = null;
        if (PlayerCount == 0)
        {
            _scheduler.Stop();
            _fish.Clear();
        }
    }

    /// <summary>Ends the spawning for good (the server is stopping).</summary>
    public void Close()
    {
        _scheduler.Stop();
        _fish.Clear();
    }

    public TableInfo Describe(Player player)
    {
        var now = _clock();
        DropGone(now);
        var info = new TableInfo { GameId = Game.Id, Seat = player.Seat, Width = Width, Height = Height, Chips = player.Chips, Now = now };
        foreach (var fish in _fish) info.Fish.Add(fish.ToMessage());
        return info;
    }

    /// <summary>
    /// A shot at <paramref name="angle"/> degrees costing <paramref name="cost"/>: the hit fish (if
    /// any) and the reward when the table's random rule caught it (0 otherwise). A caught fish
    /// leaves the table and every seat hears of it.
    /// </summary>
    public (SwimmingFish? Hit, long Reward) Fire(Player shooter, float angle, long cost)
    {
        var now = _clock();
        DropGone(now);
        var hit = FindHit(_fish, angle, now);
        if (hit is null) return (null, 0);
        if (_random.NextDouble() * hit.Kind.Multiplier >= 1.0) return (hit, 0);

        var reward = cost * hit.Kind.Multiplier;
        _fish.Remove(hit);
        Broadcast(new Push
        {
            FishCaught = new FishCaught { FishId = hit.Id, PlayerId = shooter.Id, Nickname = shooter.Nickname, Reward = reward },
        });
        return (hit, reward);
    }

    /// <summary>The fish whose circle the ray from the cannon at <paramref name="angle"/> meets first.</summary>
    public static SwimmingFish? FindHit(IEnumerable<SwimmingFish> fishes, float angle, long now)
    {
        var radians = angle * Math.PI / 180;
        var (dx, dy) = (Math.Cos(radians), Math.Sin(radians));
        SwimmingFish? best = null;
        var bestDistance = double.MaxValue;
        foreach (var fish in fishes)
        {
            var (x, y) = fish.PositionAt(now);
            var (cx, cy) = (x - Width / 2, y);
            var along = cx * dx + cy * dy;
            if (along < 0) continue;
            var across = cx * dy - cy * dx;
            if (Math.Abs(across) > fish.Kind.Radius) continue;
            if (along < bestDistance)
            {
                best = fish;
                bestDistance = along;
            }
        }
        return best;
    }

    private void Spawn()
    {
        var now = _clock();
        DropGone(now);
        if (_fish.Count >= MaxFish) return;

        var kind = FishKind.Pick(_random);
        var fromLeft = _random.Next(2) == 0;
        var y = (float)(Height * (0.35 + 0.55 * _random.NextDouble()));
        var turn = (float)(_random.NextDouble() * 30 - 15);
        var fish = fromLeft
            ? new SwimmingFish(++_lastFishId, kind, -kind.Radius, y, turn, now)
            : new SwimmingFish(++_lastFishId, kind, Width + kind.Radius, y, 180 + turn, now);
        _fish.Add(fish);
        Broadcast(new Push { FishSpawned = new FishSpawned { Fish = fish.ToMessage() } });
    }

    /// <summary>Forgets the fish that have swum off the table.</summary>
    private void DropGone(long now)
    {
        _fish.RemoveAll(fish =>
        {
            var (x, y) = fish.PositionAt(now);
            var margin = 2 * fish.Kind.Radius;
            return x < -margin || x > Width + margin || y < -margin || y > Height + margin;
        });
    }

    private void Broadcast(Push push)
    {
        var bytes = push.ToByteArray();
        foreach (var player in _seats)
            player?.Session.Push(bytes, null);
    }
}
