/*
 * Drives one fish table directly, with no network between, and checks that its replies, its pushes
 * and the account store agree about chips. A test that needs a hit seats members through a
 * TableRig, asks it for an angle and a meeting time for a fish, fires, moves the clock to that
 * time and reports the hit. The shot has to go out before the clock moves, or angle and time no
 * longer fit the fish. Pushes are kept together with the chips stored when they arrived, which is
 * how a test can tell that the store was written before the news went out.
 */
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

        var fire = rig.Table.Fire(shooter, 80, 30);

        Assert.True(fire.Ok, fire.Message);
        Assert.Equal(70, fire.Reply!.Fire.Chips);
        Assert.Equal(70, rig.Store.Find(shooter.Id)!.Chips);
        Assert.NotNull(rig.Table.Bullet(fire.Reply.Fire.BulletId));
        foreach (var member in new[] { shooter, watcher })
        {
            var (push, stored) = member.Pushes.Single(p => p.Push.ShotFired is not null);
            Assert.Equal(fire.Reply.Fire.BulletId, push.ShotFired.Bullet.Id);
            Assert.Equal(70, push.ShotFired.Chips);
            Assert.Equal(rig.Now, push.Now);
            if (member == shooter) Assert.Equal(70, stored); // already in the store when the push went out
        }
        // The balance is 100 - 30 = 70 with a delta of -30. This push goes to the shooter alone;
        // the watcher learns of the new balance from ShotFired.
        var changed = shooter.Pushes.Single(p => p.Push.ChipsChanged is not null).Push.ChipsChanged;
        Assert.Equal((70, -30), (changed.Chips, changed.Delta));
        Assert.DoesNotContain(watcher.Pushes, p => p.Push.ChipsChanged is not null);
    }

    /// <summary>
    /// The last two rows have 1000 chips, so the cost alone can be the reason for the refusal. In
    /// the first row 21 is a bet the game accepts, but one chip more than the account holds.
    /// </summary>
    public static TheoryData<string, long, long, Error> RefusedShots => new()
    {
        { "more than the chips left", 20, 21, Error.NotEnoughChips },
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
    public void Each_seat_fires_at_most_its_burst_at_once_then_at_its_rate()
    {
        using var rig = new TableRig(rules: new TableRules { ShotsPerSecond = 4, ShotBurst = 4 });
        var fast = rig.Seat();
        var other = rig.Seat();

        // ToList fires the four shots here. Select alone is lazy: the shots would wait until
        // Assert.All walked them, after the fifth, and the fifth would then be accepted as the
        // first.
        var burst = Enumerable.Range(0, 4).Select(_ => rig.Table.Fire(fast, 90, 1)).ToList();
        var tooFast = rig.Table.Fire(fast, 90, 1);
        Assert.All(burst, f => Assert.True(f.Ok));
        Assert.Equal(Error.TooFast, tooFast.Error);
        Assert.Equal(10_000 - 4, rig.Store.Find(fast.Id)!.Chips); // the refused shot cost nothing
        Assert.True(rig.Table.Fire(other, 90, 1).Ok, "one seat's rate held another seat back");

        // After 249 ms the seat has earned 0.249 * 4 = 0.996 of a shot, which is still refused;
        // the next millisecond completes it. The refused try must not use up what was earned.
        rig.Now += 249;
        Assert.Equal(Error.TooFast, rig.Table.Fire(fast, 90, 1).Error);
        rig.Now += 1;
        Assert.True(rig.Table.Fire(fast, 90, 1).Ok, "a quarter of a second at 4 shots a second did not give one more shot");
    }

    /// <summary>
    /// Each case starts from the shooter's bullet fired so that it meets a fish at a known time, and
    /// changes one thing about the hit it reports.
    /// </summary>
    public static TheoryData<string, Error> Hits => new()
    {
        { "the hit as it happened", Error.Ok },
        { "the same bullet reported again", Error.UnknownBullet },
        { "another seat reporting the shooter's bullet", Error.NotYourBullet },
        { "a bullet id never fired", Error.UnknownBullet },
        { "a fish that is elsewhere at that time", Error.FishNotThere },
        { "a fish id that is not on the table", Error.FishNotThere },
        { "the right fish but a second later, when both have moved on", Error.FishNotThere },
        { "a time before the bullet was fired", Error.BadHit },
        { "a time after the bullet's lifetime", Error.BadHit },
        { "a report arriving after the bullet was spent", Error.UnknownBullet },
        { "a time well ahead of the table's clock", Error.BadHit },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void A_hit_counts_only_for_the_shooters_live_bullet_on_a_fish_that_was_there(string name, Error expected)
    {
        using var rig = new TableRig();
        var shooter = rig.Seat();
        var other = rig.Seat();
        var fish = rig.SwimmingFish();
        // Angle and time belong together: a bullet fired now from seat 0 at this angle meets the
        // fish at that time. The shooter sits down first to get seat 0.
        var (angle, at) = rig.AimAt(0, fish);
        var fired = rig.Table.Fire(shooter, angle, 10).Reply!.Fire;
        var bulletId = fired.BulletId;
        var fishId = fish.Id;
        ITableMember reporter = shooter;
        // This may find nothing, so the one case that needs a second fish checks for it.
        var elsewhere = rig.Table.Fish.FirstOrDefault(f => f != fish && f.SwimsAt(at) && Distance(f.PositionAt(at), fish.PositionAt(at)) > 300);
        rig.Now = at;

        // The names must match the rows of Hits word for word. A name with no case here reports
        // the true hit unchanged, which is what the first row wants.
        switch (name)
        {
            case "the same bullet reported again": Assert.True(rig.Table.Hit(shooter, bulletId, fishId, at).Ok); break;
            case "another seat reporting the shooter's bullet": reporter = other; break;
            case "a bullet id never fired": bulletId += 1000; break;
            case "a fish that is elsewhere at that time": fishId = Assert.IsType<SwimmingFish>(elsewhere).Id; break;
            case "a fish id that is not on the table": fishId = 99_999; break;
            case "the right fish but a second later, when both have moved on": at += 1000; rig.Now = at; break;
            case "a time before the bullet was fired": at = fired.FiredAt - 1; break;
            // The clock moves too, so the time is refused for lying 1 ms past the lifetime and not
            // for being ahead of the clock.
            case "a time after the bullet's lifetime": at = fired.FiredAt + rig.Rules.BulletLifetime + 1; rig.Now = at; break;
            // The claimed time stays the true one; what is late is the report, 1 ms after lifetime
            // and grace have both run out.
            case "a report arriving after the bullet was spent": rig.Now = fired.FiredAt + rig.Rules.BulletLifetime + rig.Rules.LateHitGrace + 1; break;
            // The clock goes back to the moment of firing, and the claim lies 1 ms beyond the
            // slack the table allows.
            case "a time well ahead of the table's clock": rig.Now = fired.FiredAt; at = rig.Now + rig.Rules.ClockSlack + 1; break;
        }
        // Read after the switch, because the repeated report has already made one good hit that
        // may have paid out.
        var chips = rig.Store.Find(shooter.Id)!.Chips;

        var hit = rig.Table.Hit(reporter, bulletId, fishId, at);

        Assert.True(expected == hit.Error, $"{name}: {hit.Error} ({hit.Message})");
        if (expected != Error.Ok)
        {
            Assert.Equal(chips, rig.Store.Find(shooter.Id)!.Chips);
            Assert.Contains(rig.Table.Fish, f => f.Id == fish.Id);
        }
    }

    [Fact]
    public void A_wrong_claim_leaves_the_bullet_live_for_its_real_hit()
    {
        using var rig = new TableRig();
        var shooter = rig.Seat();
        var fish = rig.SwimmingFish();
        var (angle, at) = rig.AimAt(0, fish);
        var bullet = rig.Table.Fire(shooter, angle, 10).Reply!.Fire.BulletId;
        rig.Now = at;

        // Both claims use the same bullet and time, so the fish id is the only difference. The
        // good hit then spends the bullet whether or not it catches the fish.
        Assert.Equal(Error.FishNotThere, rig.Table.Hit(shooter, bullet, 99_999, at).Error);
        Assert.True(rig.Table.Hit(shooter, bullet, fish.Id, at).Ok);
        Assert.Equal(0, rig.Table.LiveBullets);
    }

    [Fact]
    public void A_catch_pays_into_the_store_before_anyone_hears_of_it_and_the_fish_leaves()
    {
        using var rig = new TableRig(rules: new TableRules { ReturnToPlayer = 1 });
        var shooter = rig.Seat();
        var watcher = rig.Seat();
        // A clownfish (2x) at a 100% return is caught by about every second hit: fire until one is.
        TableAnswer hit = default;
        SwimmingFish? fish = null;
        // The default answer has a null Reply, so the first check lets the loop start. Fish and
        // aim are chosen anew each time round, since the clock has moved on and the old angle no
        // longer fits.
        for (var i = 0; i < 50 && hit.Reply?.Hit.Caught != true; i++)
        {
            fish = rig.SwimmingFish(f => f.Kind.Multiplier == 2);
            var (angle, at) = rig.AimAt(0, fish);
            var bullet = rig.Table.Fire(shooter, angle, 7).Reply!.Fire.BulletId;
            rig.Now = at;
            hit = rig.Table.Hit(shooter, bullet, fish.Id, at);
            Assert.True(hit.Ok, hit.Message);
            rig.Run(600);
        }
        Assert.True(hit.Reply!.Hit.Caught, "no catch in 50 hits on 2x fish at a 100% return");
        // The reward is the cost of the shot times the fish's multiplier: 7 * 2 = 14.
        Assert.Equal(14, hit.Reply.Hit.Reward);

        Assert.Equal(hit.Reply.Hit.Chips, rig.Store.Find(shooter.Id)!.Chips);
        Assert.DoesNotContain(rig.Table.Fish, f => f.Id == fish!.Id);
        foreach (var member in new[] { shooter, watcher })
        {
            var caught = member.Of(p => p.FishCaught).Single();
            Assert.Equal((fish!.Id, shooter.Id, 14L, 0, hit.Reply.Hit.Chips), (caught.FishId, caught.PlayerId, caught.Reward, caught.Seat, caught.Chips));
        }
        // Last is needed because the shots push ChipsChanged too, with a delta of -7; the final
        // one is the payout.
        var paid = shooter.Pushes.Last(p => p.Push.ChipsChanged is not null);
        Assert.Equal((hit.Reply.Hit.Chips, 14L), (paid.Push.ChipsChanged.Chips, paid.Push.ChipsChanged.Delta));
        Assert.Equal(hit.Reply.Hit.Chips, paid.StoredChips);
        // Every hit that got away was heard as a used bullet.
        Assert.Equal(shooter.Pushes.Count(p => p.Push.ShotFired is not null) - 1, watcher.Of(p => p.BulletHit).Count());
    }

    [Fact]
    public void Messages_of_any_kind_never_make_chips_the_house_did_not_have()
    {
        using var rig = new TableRig();
        var members = new[] { rig.Seat(500), rig.Seat(500), rig.Seat(3) };
        var before = rig.Ledger();
        var random = new Random(11);
        var bullets = new List<long>();
        for (var step = 0; step < 3000; step++)
        {
            rig.Run(random.Next(1, 120));
            var member = members[random.Next(members.Length)];
            // About a third of the steps try a shot, with costs from -5 to 119 so that some are
            // out of range. When the shot is refused the condition is false and the step goes on
            // to the hit branch.
            if (random.Next(3) == 0 && rig.Table.Fire(member, random.Next(-180, 180), random.Next(-5, 120)) is { Ok: true } fire)
                bullets.Add(fire.Reply!.Fire.BulletId);
            else if (bullets.Count > 0 && rig.Table.Fish.Count > 0)
            {
                var fish = rig.Table.Fish[random.Next(rig.Table.Fish.Count)];
                // Member, bullet and fish are drawn independently and spent ids stay in the list,
                // so claims on others' bullets and repeated claims both come up. The time is 0 in
                // about a third of the claims, otherwise between 8999 ms ago and 600 ms ahead.
                rig.Table.Hit(member, bullets[random.Next(bullets.Count)], fish.Id, random.Next(3) == 0 ? 0 : rig.Now - random.Next(-600, 9000));
            }
        }
        Assert.Equal(before, rig.Ledger());
        foreach (var member in members) Assert.Equal(member.Chips, rig.Store.Find(member.Id)!.Chips);
        Assert.True(members[2].Chips >= 0);
    }

    [Fact]
    public void A_bullet_bounces_off_the_edges_and_is_spent_after_its_lifetime()
    {
        using var rig = new TableRig();
        var shooter = rig.Seat();
        // From the bottom-left cannon at 45 degrees: it meets the top edge, then the right edge on the way back down.
        var fire = rig.Table.Fire(shooter, 45, 1).Reply!.Fire;
        var bullet = rig.Table.Bullet(fire.BulletId)!;
        var speed = rig.Rules.BulletSpeed;
        // At 45 degrees the way up is Height * sqrt(2) long; the speed is in units a second, so
        // the factor 1000 gives milliseconds.
        var toTop = TableRules.Height * Math.Sqrt(2) / speed * 1000;
        var (x, y) = bullet.PositionAt(fire.FiredAt + (long)Math.Round(toTop), speed);
        Assert.Equal(fire.Bullet.From.X + TableRules.Height, x, 0);
        Assert.Equal(TableRules.Height, y, 0);
        (x, y) = bullet.PositionAt(fire.FiredAt + (long)Math.Round(2 * toTop), speed);
        // Without the right edge the bullet would be at From.X + 2 * Height. Mirroring at Width
        // turns an x of Width + 50 into 2 * Width - (Width + 50) = Width - 50.
        Assert.Equal(2 * TableRules.Width - (fire.Bullet.From.X + 2 * TableRules.Height), x, 0);
        Assert.Equal(0, y, 0);
        for (var t = fire.FiredAt; t < fire.FiredAt + rig.Rules.BulletLifetime; t += 97)
        {
            var (px, py) = bullet.PositionAt(t, speed);
            Assert.InRange(px, 0, TableRules.Width);
            Assert.InRange(py, 0, TableRules.Height);
        }

        // The bullet outlives its flight by the grace period so that a late report can still find
        // it. At the very end of that period it is still there, and 50 ms later it is gone.
        rig.Run(rig.Rules.BulletLifetime + rig.Rules.LateHitGrace);
        Assert.NotNull(rig.Table.Bullet(fire.BulletId));
        rig.Run(50);
        Assert.Null(rig.Table.Bullet(fire.BulletId));
    }

    private static double Distance((double X, double Y) a, (double X, double Y) b) => Math.Sqrt(Math.Pow(a.X - b.X, 2) + Math.Pow(a.Y - b.Y, 2));
}
