using Pivra.Server.Protocol;

namespace Pivra.Server.Tests;

/// <summary>The fish a table spawns, its waves and what a late joiner is told, on a clock the test moves.</summary>
public class FishSpawnTests
{
    [Fact]
    public void The_same_seed_spawns_the_same_fish_and_another_seed_other_fish()
    {
        // Each call builds and disposes its own table, so nothing but the seed can carry over from
        // one to the next.
        List<Fish> Spawned(int seed)
        {
            using var rig = new TableRig(seed);
            var watcher = rig.Seat();
            rig.Run(30_000);
            return watcher.Of(p => p.FishSpawned).Select(s => s.Fish).ToList();
        }

        var first = Spawned(5);
        Assert.Equal(first, Spawned(5));
        // Only the starting points are compared, so a difference in ids or times alone would not
        // pass.
        Assert.NotEqual(first.Select(f => f.Path[0]), Spawned(6).Select(f => f.Path[0]));
    }

    [Fact]
    public void Every_kind_from_2x_to_a_boss_of_at_least_100x_swims_on_smooth_paths_from_edge_to_edge_some_in_groups()
    {
        using var rig = new TableRig(rules: new TableRules { WaveInterval = 0 });
        var watcher = rig.Seat();
        // Half an hour of table time gives the rare kinds and the bosses time to turn up; the
        // check on kinds below fails if even one is missing.
        rig.Run(30 * 60_000, step: 100);
        var fish = watcher.Of(p => p.FishSpawned).Select(s => s.Fish).ToList();

        Assert.True(FishKind.All.Count >= 8);
        // Only the spawned kinds are sorted, so FishKind.All has to be in ascending order itself.
        Assert.Equal(FishKind.All.Select(k => k.Kind), fish.Select(f => f.Kind).Distinct().Order());
        Assert.Equal(2, fish.Min(f => f.Multiplier));
        Assert.All(fish.Where(f => f.Boss), f => Assert.True(f.Multiplier >= 100));
        Assert.Contains(fish, f => f.Boss);
        foreach (var f in fish)
        {
            var swimming = TablePlayer.FromMessage(f);
            // Enters and leaves outside the field, and swims smoothly: in steps of 1% of its time, each step is
            // close to the one before it (no jerks) and none is far beyond the average pace.
            Assert.False(TableRig.Inside(swimming.PositionAt(f.SpawnedAt)) || TableRig.Inside(swimming.PositionAt(f.SpawnedAt + f.Duration)));
            // The length of one step at an even speed. On a path of 1000 units it is 10, so no
            // step may exceed 30 and neighbouring steps may differ by 2 at most.
            var pace = swimming.Path.Length() / 100;
            var steps = Enumerable.Range(1, 100).Select(i =>
            {
                var (ax, ay) = swimming.PositionAt(f.SpawnedAt + f.Duration * (i - 1) / 100);
                var (bx, by) = swimming.PositionAt(f.SpawnedAt + f.Duration * i / 100);
                return Math.Sqrt((bx - ax) * (bx - ax) + (by - ay) * (by - ay));
            }).ToList();
            Assert.True(steps.Max() <= 3 * pace, $"fish {f.Id} darts: {steps.Max():0.0} units in a step, {pace:0.0} on average");
            for (var i = 1; i < steps.Count; i++)
                Assert.True(Math.Abs(steps[i] - steps[i - 1]) <= 0.15 * pace + 0.5, $"fish {f.Id} jerks at step {i}: {steps[i - 1]:0.0} then {steps[i]:0.0}");
        }
        // A group: fish of one kind, one after the other on nearly the same path.
        var groups = fish.Where(f => f.Group != 0).GroupBy(f => f.Group).ToList();
        // Fish with group 0 were left out above, as that number stands for no group.
        Assert.Contains(groups, g => g.Count() >= 3);
        Assert.All(groups, g =>
        {
            Assert.Single(g.Select(f => f.Kind).Distinct());
            // As many different spawn times as fish means that no two of a group start together.
            Assert.Equal(g.Count(), g.Select(f => f.SpawnedAt).Distinct().Count());
            // The fourth path point is compared with that of the group's first fish; the two
            // offsets together may reach one fish's diameter.
            Assert.All(g, f => Assert.InRange(Math.Abs(f.Path[3].X - g.First().Path[3].X) + Math.Abs(f.Path[3].Y - g.First().Path[3].Y), 0, 2 * f.Radius));
        });
        Assert.True(rig.Table.Fish.Count <= rig.Rules.MaxFish);
    }

    [Fact]
    public void A_wave_sweeps_every_fish_away_then_brings_in_its_formation_with_a_boss()
    {
        using var rig = new TableRig(rules: new TableRules { WaveInterval = 20_000, WavePause = 3000 });
        var shooter = rig.Seat();
        rig.Run(19_000);
        var fish = rig.SwimmingFish();
        // A bullet on its way as the wave comes.
        rig.Table.Fire(shooter, rig.AimAt(0, fish).Angle, 1);
        var before = shooter.Pushes.Count;
        rig.Run(21_000 - (rig.Now - 1000));

        var wave = shooter.Of(p => p.WaveStarted).Single();
        Assert.Equal(1, wave.Wave);
        var startedAt = shooter.Pushes.Single(p => p.Push.WaveStarted is not null).Push.Now;
        Assert.Equal(startedAt + 3000, wave.Until);
        Assert.Empty(rig.Table.Fish);

        // Nothing swims in during the sweep; then the formation comes, at its end.
        rig.Run(wave.Until - rig.Now - 1);
        Assert.Empty(rig.Table.Fish);
        Assert.DoesNotContain(shooter.Pushes.Skip(before), p => p.Push.FishSpawned is not null && p.Push.Now > startedAt);
        // The swept fish is gone for the bullets too.
        Assert.DoesNotContain(shooter.Pushes, p => (p.Push.BulletHit?.FishId == fish.Id || p.Push.FishCaught?.FishId == fish.Id) && p.Push.Now > startedAt);
        rig.Run(60);
        var formation = rig.Table.Fish.ToList();
        Assert.True(formation.Count >= 20, $"the formation has {formation.Count} fish");
        Assert.All(formation, f => Assert.True(f.SpawnedAt >= wave.Until));
        Assert.Contains(formation, f => f.Kind.Boss);
        Assert.Equal(1, rig.Table.Describe(shooter).Wave);
    }

    [Fact]
    public void A_late_joiner_is_told_every_fish_on_its_path_every_bullet_in_flight_and_every_seat()
    {
        using var rig = new TableRig();
        var early = rig.Seat(chips: 500);
        rig.Run(8000);
        var fired = rig.Table.Fire(early, 70, 20).Reply!.Fire;
        rig.Now += 30; // the late one's request arrives before the next step

        var late = rig.Account(chips: 900);
        var seat = rig.Table.Join(late);
        var info = rig.Table.Describe(late);

        Assert.Equal((1, rig.Now, 900L), (seat, info.Now, info.Chips));
        // The fish as the early player heard of them, less those that swam off: the same ids, paths and times.
        var heard = early.Of(p => p.FishSpawned).Select(s => s.Fish).Where(f => f.SpawnedAt + f.Duration >= rig.Now).ToList();
        Assert.NotEmpty(heard);
        Assert.Equal(heard, info.Fish);
        foreach (var fish in info.Fish)
        {
            var server = rig.Table.Fish.Single(f => f.Id == fish.Id);
            var (x, y) = TablePlayer.FromMessage(fish).PositionAt(rig.Now);
            Assert.Equal(server.PositionAt(rig.Now), (x, y));
        }
        var bullet = Assert.Single(info.Bullets);
        Assert.Equal(fired.Bullet, bullet);
        Assert.Equal([true, true, false, false], info.Seats.Select(s => s.Taken));
        Assert.Equal((early.Id, 480L, 70f, 20L), (info.Seats[0].PlayerId, info.Seats[0].Chips, info.Seats[0].Angle, info.Seats[0].Cost));
        Assert.Equal(rig.Rules.BulletLifetime, info.Rules.BulletLifetime);
        // The early player hears that the seat was taken.
        Assert.Equal(late.Id, early.Of(p => p.SeatChanged).Single().Seat.PlayerId);
    }
}
