using Pivra.Server.Protocol;

namespace Pivra.Server.Tests;

/// <summary>
/// What a client can know of its table from the pushes alone, read as they come: the fish on the
/// table (on their paths), the bullets and their costs, and every verdict the server gave.
/// </summary>
internal sealed class TableWatch(Peer peer)
{
    private int _read;

    public Dictionary<int, SwimmingFish> Fish { get; } = new();
    public Dictionary<long, Bullet> Bullets { get; } = new();
    public List<Verdict> Verdicts { get; } = new();

    /// <summary>A bullet's verdict: the fish it touched (0: none, refunded) and when, its cost, and what it paid.</summary>
    internal sealed record Verdict(Bullet Bullet, int FishId, int Multiplier, long At, long Reward, bool Caught);

    /// <summary>Reads the pushes that came since the last call; <paramref name="each"/> sees every one first.</summary>
    public void Read(Action<Push>? each = null)
    {
        foreach (var push in peer.PushesFrom(_read))
        {
            _read++;
            each?.Invoke(push);
            if (push.FishSpawned is { } spawned) Fish[spawned.Fish.Id] = TablePlayer.FromMessage(spawned.Fish);
            else if (push.ShotFired is { } shot) Bullets[shot.Bullet.Id] = shot.Bullet;
            else if (push.BulletHit is { } hit) Settle(hit.BulletId, hit.FishId, hit.At, 0, caught: false);
            else if (push.FishCaught is { } caught)
            {
                Settle(caught.BulletId, caught.FishId, caught.At, caught.Reward, caught: true);
                Fish.Remove(caught.FishId);
            }
            else if (push.BulletExpired is { } expired) Settle(expired.BulletId, 0, 0, expired.Refund, caught: false);
            else if (push.WaveStarted is not null) Fish.Clear();
        }
    }

    private void Settle(long bulletId, int fishId, long at, long reward, bool caught)
    {
        if (!Bullets.Remove(bulletId, out var bullet)) return;
        var multiplier = fishId == 0 ? 0 : Fish.TryGetValue(fishId, out var fish) ? fish.Kind.Multiplier : 0;
        Verdicts.Add(new Verdict(bullet, fishId, multiplier, at, reward, caught));
    }

    /// <summary>Waits for the next push, then reads.</summary>
    public void Next(Action<Push>? each = null)
    {
        peer.WaitPush(_ => true, _read);
        Read(each);
    }

    /// <summary>
    /// The catches among <paramref name="hits"/> in standard deviations above what the plain chance
    /// (return / multiplier for each hit) gives: near 0 for a fair table, large for a client that
    /// knows which hits catch.
    /// </summary>
    public static double CatchesAboveChance(IEnumerable<Verdict> hits, double returnToPlayer)
    {
        double expected = 0, variance = 0, caught = 0;
        foreach (var hit in hits)
        {
            var p = Math.Min(1, returnToPlayer / hit.Multiplier);
            expected += p;
            variance += p * (1 - p);
            if (hit.Caught) caught++;
        }
        return variance == 0 ? 0 : (caught - expected) / Math.Sqrt(variance);
    }

    /// <summary>How many deviations above chance a client that caught every one of <paramref name="hits"/> would be.</summary>
    public static double PerfectPrediction(IEnumerable<Verdict> hits, double returnToPlayer) =>
        CatchesAboveChance(hits.Select(h => h with { Caught = true }), returnToPlayer);
}
