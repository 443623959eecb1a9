using Pivra.Server.Protocol;

namespace Pivra.Server.Tests;

/// <summary>The table's rules on a clock the test moves, a fixed seed and a real account store.</summary>
public class FishTableRulesTests
{
    [Fact]
    public void A_shot_takes_its_cost_in_the_store_before_the_bullet_exists_and_every_seat_hears_of_it()
    {
        using var rig = new TableRig();
        var shooter = rig.Seat(chips: 100);
        var watcher = rig.Seat();
        rig.Run(200);

        var fire = rig.Table.Fire(shooter, 80, 20);

        Assert.True(fire.Ok, fire.Message);
        Assert.Equal(80, fire.Reply!.Fire.Chips);
        Assert.Equal(80, rig.Store.Find(shooter.Id)!.Chips);
        Assert.NotNull(rig.Table.Bullet(fire.Reply.Fire.BulletId));
        foreach (var member in new[] { shooter, watcher })
        {
            var (push, stored) = member.Pushes.Single(p => p.Push.ShotFired is not null);
            Assert.Equal(fire.Reply.Fire.BulletId, push.ShotFired.Bullet.Id);
            Assert.Equal(80, push.ShotFired.Chips);
            Assert.Equal(rig.Now, push.Now);
            if (member == shooter) Assert.Equal(80, stored); // already in the store when the push went out
        }
        var changed = shooter.Pushes.Single(p => p.Push.ChipsChanged is not null).Push.ChipsChanged;
        Assert.Equal((80, -20), (changed.Chips, changed.Delta));
        Assert.DoesNotContain(watcher.Pushes, p => p.Push.ChipsChanged is not null);
    }

    public static TheoryData<string, long, long, Error> RefusedShots => new()
    {
        { "more than the chips left", 19, 20, Error.NotEnoughChips },
        { "between two bet levels", 1000, 3, Error.BadCost },
        { "below the game's bet range", 1000, 0, Error.BadCost },
        { "above the game's bet range", 1000, 101, Error.BadCost },
    };

    [Theory]
    [MemberData(nameof(RefusedShots))]
    public void A_refused_shot_takes_nothing_and_makes_no_bullet(string name, long chips, long cost, Error expected)
    {
        using var rig = new TableRig();
        var shooter = rig.Seat(chips);
        var other = rig.Seat();
        var ledger = rig.Ledger();

        var fire = rig.Table.Fire(shooter, 90, cost);

        Assert.True(expected == fire.Error, $"{name}: {fire.Error}");
        Assert.Equal(chips, rig.Store.Find(shooter.Id)!.Chips);
        Assert.Equal(ledger, rig.Ledger());
        Assert.Equal(0, rig.Table.LiveBullets);
        Assert.DoesNotContain(other.Pushes, p => p.Push.ShotFired is not null);
    }

    [Fact]
    public void Each_account_fires_at_most_its_burst_at_once_then_at_its_rate_and_leaving_gives_none_back()
    {
        using var rig = new TableRig(rules: new TableRules { ShotsPerSecond = 4, ShotBurst = 4 });
        var fast = rig.Seat();
        var other = rig.Seat();

        var burst = Enumerable.Range(0, 4).Select(_ => rig.Table.Fire(fast, 90, 1)).ToList();
        var tooFast = rig.Table.Fire(fast, 90, 1);
        Assert.All(burst, f => Assert.True(f.Ok));
        Assert.Equal(Error.TooFast, tooFast.Error);
        Assert.Equal(10_000 - 4, rig.Store.Find(fast.Id)!.Chips); // the refused shot cost nothing
        Assert.True(rig.Table.Fire(other, 90, 1).Ok, "one account's rate held another back");

        rig.Table.Leave(fast);
        rig.Table.Join(fast);
        Assert.Equal(Error.TooFast, rig.Table.Fire(fast, 90, 1).Error);
        rig.Now += 249;
        Assert.Equal(Error.TooFast, rig.Table.Fire(fast, 90, 1).Error);
        rig.Now += 1;
        Assert.True(rig.Table.Fire(fast, 90, 1).Ok, "a quarter of a second at 4 shots a second did not give one more shot");
    }

    [Fact]
    public void Each_bullet_is_settled_at_the_first_fish_it_touches_even_between_two_steps()
    {
        // A short life, so that some bullets touch nothing; catches drawn from a seeded source, so the run repeats.
        using var rig = new TableRig(rules: new TableRules { WaveInterval = 0, BulletLifetime = 1200 }, catchDraw: new Random(5).NextDouble);
        var shooter = rig.Seat(chips: 1_000_000);
        var random = new Random(3);
        var (touched, expired) = (0, 0);
        for (var shot = 0; shot < 150; shot++)
        {
            rig.Run(random.Next(1, 400));
            // Aimed at a fish, or anywhere into the table; fired between two steps as a request arrives.
            var angle = random.Next(2) == 0 ? rig.AimAt(0, rig.SwimmingFish()).Angle : random.Next(5, 175);
            rig.Now += random.Next(0, 50);
            var fired = rig.Table.Fire(shooter, angle, 1).Reply!.Fire;
            var bullet = rig.Table.Bullet(fired.BulletId)!;
            var known = rig.Table.Fish.ToList();
            var heard = shooter.Pushes.Count;
            var outcome = rig.Settled(fired.BulletId, shooter);
            known.AddRange(shooter.Pushes.Skip(heard).Select(p => p.Push.FishSpawned).OfType<FishSpawned>().Select(f => TablePlayer.FromMessage(f.Fish)));

            var (fishId, at) = outcome.BulletHit is { } hit ? (hit.FishId, hit.At)
                : outcome.FishCaught is { } caught ? (caught.FishId, caught.At)
                : (0, fired.FiredAt + rig.Rules.BulletLifetime);
            // Looked for the way a careful client would, millisecond by millisecond: nothing within reach before, the fish at it then.
            for (var t = fired.FiredAt; t < at; t++)
                Assert.DoesNotContain(known, f => f.SwimsAt(t) && Gap(bullet, f, t, rig.Rules) < -0.5);
            if (fishId == 0)
            {
                expired++;
                Assert.Equal(1, outcome.BulletExpired.Refund);
                continue;
            }
            touched++;
            // Touching then: just within reach, or deeper only where the fish lay over the cannon as it fired.
            var gap = Gap(bullet, known.Single(f => f.Id == fishId), at, rig.Rules);
            Assert.True(gap <= 0.5 && (gap >= -3 || at == fired.FiredAt), $"shot {shot}: {gap:0.00} units from the fish at {at - fired.FiredAt} ms");
        }
        Assert.True(touched > 100 && expired > 0, $"{touched} bullets touched a fish, {expired} touched none");
    }

    private static double Gap(FlyingBullet bullet, SwimmingFish fish, long at, TableRules rules) =>
        Distance(bullet.PositionAt(at, rules.BulletSpeed), fish.PositionAt(at)) - fish.Kind.Radius - rules.BulletRadius;

    [Fact]
    public void A_bullet_that_touches_no_fish_in_its_lifetime_is_refunded_to_its_owner()
    {
        using var rig = new TableRig(rules: new TableRules { BulletLifetime = 300 });
        var shooter = rig.Seat(chips: 100);
        var watcher = rig.Seat();
        // Straight up from the bottom edge at once: the first fish are still outside the field.
        var fired = rig.Table.Fire(shooter, 90, 20).Reply!.Fire;
        var ledger = rig.Ledger();
        rig.Run(250);
        Assert.NotNull(rig.Table.Bullet(fired.BulletId));
        Assert.Equal(80, rig.Store.Find(shooter.Id)!.Chips);

        var outcome = rig.Settled(fired.BulletId, shooter).BulletExpired;

        Assert.Equal((fired.BulletId, 0, 20L, 100L), (outcome.BulletId, outcome.Seat, outcome.Refund, outcome.Chips));
        Assert.Equal(100, rig.Store.Find(shooter.Id)!.Chips);
        var refund = shooter.Pushes.Last(p => p.Push.ChipsChanged is not null);
        Assert.Equal((100L, 20L, 100L), (refund.Push.ChipsChanged.Chips, refund.Push.ChipsChanged.Delta, refund.StoredChips));
        Assert.Single(watcher.Of(p => p.BulletExpired));
        Assert.DoesNotContain(watcher.Pushes, p => p.Push.ChipsChanged is not null);
        Assert.Equal(ledger, rig.Ledger());
        Assert.Equal((0L, 0L, 20L), rig.Table.Returns);
    }

    [Fact]
    public void A_catch_pays_into_the_store_before_anyone_hears_of_it_and_the_fish_leaves()
    {
        using var rig = new TableRig(catchDraw: () => 0);
        var shooter = rig.Seat();
        var watcher = rig.Seat();
        var fish = rig.SwimmingFish(f => f.Kind.Multiplier == 2);
        var fired = rig.Table.Fire(shooter, rig.AimAt(0, fish).Angle, 10).Reply!.Fire;

        var caught = rig.Settled(fired.BulletId, shooter).FishCaught;

        var reward = 10L * FishKind.All.Single(k => k.Kind == caught.Kind).Multiplier;
        Assert.Equal((shooter.Id, reward, 0, fired.Chips + reward, fired.BulletId), (caught.PlayerId, caught.Reward, caught.Seat, caught.Chips, caught.BulletId));
        Assert.Equal(caught.Chips, rig.Store.Find(shooter.Id)!.Chips);
        Assert.DoesNotContain(rig.Table.Fish, f => f.Id == caught.FishId);
        Assert.Equal(caught.FishId, watcher.Of(p => p.FishCaught).Single().FishId);
        var paid = shooter.Pushes.Last(p => p.Push.ChipsChanged is not null);
        Assert.Equal((caught.Chips, reward, caught.Chips), (paid.Push.ChipsChanged.Chips, paid.Push.ChipsChanged.Delta, paid.StoredChips));
        Assert.Null(rig.Table.Bullet(fired.BulletId));
    }

    [Fact]
    public void A_member_who_leaves_has_its_bullets_settled_as_it_goes_and_its_chips_stay_as_they_were_left()
    {
        using var rig = new TableRig();
        var leaver = rig.Seat();
        var stayer = rig.Seat();
        var fired = Enumerable.Range(0, 5).Select(_ => rig.Table.Fire(leaver, rig.AimAt(0, rig.SwimmingFish()).Angle, 10).Reply!.Fire.BulletId).ToList();
        rig.Table.Fire(stayer, 90, 1);
        var ledger = rig.Ledger();

        rig.Table.Leave(leaver);

        Assert.All(fired, id => Assert.Null(rig.Table.Bullet(id)));
        Assert.Equal(fired.Order(), stayer.Pushes.Select(p => p.Push.BulletHit?.BulletId ?? p.Push.FishCaught?.BulletId ?? p.Push.BulletExpired?.BulletId).OfType<long>().Order());
        var left = rig.Store.Find(leaver.Id)!.Chips;
        Assert.Equal(leaver.Chips, left);
        rig.Run(rig.Rules.BulletLifetime + 100);
        Assert.Equal(left, rig.Store.Find(leaver.Id)!.Chips);
        Assert.Equal(ledger, rig.Ledger());
    }

    [Fact]
    public void Messages_of_any_kind_never_make_chips_the_house_did_not_have()
    {
        using var rig = new TableRig();
        var members = new[] { rig.Seat(500), rig.Seat(500), rig.Seat(3) };
        var before = rig.Ledger();
        var random = new Random(11);
        for (var step = 0; step < 3000; step++)
        {
            rig.Run(random.Next(1, 120));
            var member = members[random.Next(members.Length)];
            switch (random.Next(6))
            {
                case 0: rig.Table.Leave(member); break;
                case 1: rig.Table.Join(member); break;
                case 2: rig.Table.Aim(member, random.Next(-180, 180), random.Next(-5, 120)); break;
                default: rig.Table.Fire(member, random.Next(-180, 180), random.Next(-5, 120)); break;
            }
        }
        rig.Run(rig.Rules.BulletLifetime + 100);
        Assert.Equal(0, rig.Table.LiveBullets);
        Assert.Equal(before, rig.Ledger());
        foreach (var member in members) Assert.Equal(member.Chips, rig.Store.Find(member.Id)!.Chips);
        Assert.True(members[2].Chips >= 0);
    }

    [Fact]
    public void A_bullet_bounces_off_the_edges_and_is_settled_within_its_lifetime()
    {
        using var rig = new TableRig();
        var shooter = rig.Seat();
        // From the bottom-left cannon at 45 degrees: it meets the top edge, then the right edge on the way back down.
        var fire = rig.Table.Fire(shooter, 45, 1).Reply!.Fire;
        var bullet = rig.Table.Bullet(fire.BulletId)!;
        var speed = rig.Rules.BulletSpeed;
        var toTop = TableRules.Height * Math.Sqrt(2) / speed * 1000;
        var (x, y) = bullet.PositionAt(fire.FiredAt + (long)Math.Round(toTop), speed);
        Assert.Equal(fire.Bullet.From.X + TableRules.Height, x, 0);
        Assert.Equal(TableRules.Height, y, 0);
        (x, y) = bullet.PositionAt(fire.FiredAt + (long)Math.Round(2 * toTop), speed);
        Assert.Equal(2 * TableRules.Width - (fire.Bullet.From.X + 2 * TableRules.Height), x, 0);
        Assert.Equal(0, y, 0);
        for (var t = fire.FiredAt; t < fire.FiredAt + rig.Rules.BulletLifetime; t += 97)
        {
            var (px, py) = bullet.PositionAt(t, speed);
            Assert.InRange(px, 0, TableRules.Width);
            Assert.InRange(py, 0, TableRules.Height);
        }

        rig.Run(rig.Rules.BulletLifetime + 50);
        Assert.Null(rig.Table.Bullet(fire.BulletId));
    }

    private static double Distance((double X, double Y) a, (double X, double Y) b) => Math.Sqrt(Math.Pow(a.X - b.X, 2) + Math.Pow(a.Y - b.Y, 2));
}
