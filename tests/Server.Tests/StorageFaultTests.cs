/*
 * Checks that chips are neither lost nor invented when storage fails, by comparing what the server
 * answered with what the database holds afterwards. Two tests run the server program on a
 * SmallVolume, one drives a table in the test's own thread through TableRig, and one rebuilds the
 * database files after a power cut through PowerLossImage. The tests that start a server end it
 * before AssertStored opens the database. A volume is declared ahead of the server or rig that
 * uses it, so it is unmounted last.
 */
using Microsoft.Data.Sqlite;
using Pivra.Server.Protocol;
using Xunit.Abstractions;

namespace Pivra.Server.Tests;

/// <summary>
/// The server program with its data folder on a small tmpfs the test fills and frees: what a full
/// disk does to logins and play, and what is left in the database.
/// </summary>
public sealed class StorageFaultTests(ITestOutputHelper output)
{
    /// <summary>
    /// Compared whole with the reply's message, so a change of the server's wording has to be made
    /// here too.
    /// </summary>
    private const string CannotSave = "The server cannot save right now; try again later.";
    private static readonly long StartChips = new DemoServerOptions().StartChips;

    /// <summary>
    /// Fails the test with mount's own reason when no tmpfs can be mounted, rather than passing
    /// without having tested anything. The caller owns the volume and has to dispose it.
    /// </summary>
    private SmallVolume Volume(string size)
    {
        var volume = SmallVolume.Mount(size, out var refusal);
        Assert.True(volume is not null, $"this test needs a tmpfs it can mount: {refusal}");
        output.WriteLine($"data folder on a {size} tmpfs at {volume.Path}");
        return volume;
    }

    private static Request Fire(long cost = 1) => new() { Fire = new FireRequest { Angle = 90, Cost = cost } };

    private static Request Login(string device, string token = "") => new() { Login = new LoginRequest { DeviceId = device, Token = token } };

    [Fact]
    public void On_a_full_volume_existing_accounts_log_in_writes_are_refused_clearly_and_play_goes_on_once_space_is_freed()
    {
        using var volume = Volume("1m");
        var data = Path.Combine(volume.Path, "server");
        string returningToken, shooterToken;
        long chips;
        // The raised rate keeps the quick run of shots below from being refused as too fast, which
        // would hide the storage error.
        using (var server = ServerProcess.Start(["--shots-per-second", "1000"], dataFolder: data))
        {
            // The account and its token have to exist before the volume is full, because the login
            // further down must find them and not create them.
            using (var returning = Peer.Connect(server.Port)) returningToken = returning.Login("returning").Token;
            using var shooter = Peer.Connect(server.Port);
            shooter.WaitPush(p => p.Notice is not null);
            shooterToken = shooter.Login("shooter").Token;
            shooter.Ok(new Request { EnterTable = new EnterTableRequest { GameId = 1 } });
            var first = shooter.Ok(Fire()).Fire;
            chips = first.Chips;

            volume.Fill();
            using (var returning = Peer.Connect(server.Port))
            {
                var again = returning.Login("returning", returningToken);
                Assert.False(again.Created);
                Assert.Equal(StartChips, again.Profile.Chips);
            }
            // A new device needs a new account row, which has no room, so this login is refused
            // where the returning one was let in.
            using (var newcomer = Peer.Connect(server.Port))
            {
                var (err, reply) = newcomer.Call(Login("newcomer"));
                Assert.Equal((Error.StorageUnavailable, CannotSave), (err, reply.Message));
            }
            for (var shot = 0; shot < 5; shot++)
            {
                var (err, reply) = shooter.Call(Fire());
                Assert.Equal((Error.StorageUnavailable, CannotSave), (err, reply.Message));
            }
            // The refused login and the five refused shots make six failed writes, yet the log may
            // hold one line about it: the fault is reported when it begins, not per request.
            Assert.Single(server.Lines, l => l.Contains("cannot write the accounts"));

            volume.Free();
            // A cost of 2 tells this stake from the first one's 1. Only these two were accepted,
            // so 3 chips in all were staked.
            var second = shooter.Ok(Fire(2)).Fire;
            // Both bullets are settled by the server (a payout that waited for room among them).
            foreach (var bullet in new[] { first.BulletId, second.BulletId })
                shooter.WaitPush(p => p.BulletHit?.BulletId == bullet || p.FishCaught?.BulletId == bullet || p.BulletExpired?.BulletId == bullet);
            // Read after both bullets are settled, or a late payout could fall between this answer
            // and the sum of rewards. If one stake of 1 came back and nothing was caught, the
            // account holds StartChips - 3 + 1; a charge for any of the five refused shots would
            // break the equality.
            chips = shooter.Ok(new Request { Profile = new ProfileRequest() }).Profile.Chips;
            var rewards = shooter.Pushes.Where(p => p.ChipsChanged is { Delta: > 0 }).Sum(p => p.ChipsChanged.Delta);
            Assert.Equal(StartChips - 3 + rewards, chips);
            // Created must be true for the same device as before, which shows that the refused
            // login left no account behind.
            using (var newcomer = Peer.Connect(server.Port)) Assert.True(newcomer.Login("newcomer").Created);
            server.WaitForLine(l => l.Contains("the accounts are written again"));
            Assert.True(server.Stop());
        }
        AssertStored(data, ("shooter", chips), ("returning", StartChips), ("newcomer", StartChips));

        // Restarted, and the volume full again: every account logs in and sees its chips.
        using (var server = ServerProcess.Start(dataFolder: data))
        {
            // Filled only after the server has started, so the start itself still has room to open
            // the database.
            volume.Fill();
            using var shooter = Peer.Connect(server.Port);
            Assert.Equal(chips, shooter.Login("shooter", shooterToken).Profile.Chips);
            using var returning = Peer.Connect(server.Port);
            Assert.Equal(StartChips, returning.Login("returning", returningToken).Profile.Chips);
            Assert.True(server.Stop());
        }
        // Same figures as before the restart: logging in on a full volume changed no balance.
        AssertStored(data, ("shooter", chips), ("returning", StartChips), ("newcomer", StartChips));
    }

    [Fact]
    public void The_write_ahead_log_stays_bounded_so_a_small_volume_never_fills_by_play_alone_and_a_restart_lets_everyone_in()
    {
        using var volume = Volume("1m");
        var data = Path.Combine(volume.Path, "server");
        string token;
        long chips = 0;
        long walPeak = 0;
        // 600 shots go out as fast as the answers come back, so the limit is set far above that
        // pace; one refusal would fail the loop.
        using (var server = ServerProcess.Start(["--shots-per-second", "100000"], dataFolder: data))
        {
            using var shooter = Peer.Connect(server.Port);
            token = shooter.Login("shooter").Token;
            shooter.Ok(new Request { EnterTable = new EnterTableRequest { GameId = 1 } });
            for (var shot = 0; shot < 600; shot++)
            {
                var (err, reply) = shooter.Call(Fire());
                Assert.True(err == Error.Ok, $"shot {shot}: {err} '{reply.Message}'");
                chips = reply.Fire.Chips;
                // The size is sampled after each answer, while the server runs, because the log
                // can shrink or vanish later.
                if (File.Exists(Path.Combine(data, AccountStore.FileName + "-wal")))
                    walPeak = Math.Max(walPeak, new FileInfo(Path.Combine(data, AccountStore.FileName + "-wal")).Length);
            }
            // Leaving settles the bullets still in flight (catches and refunds): the chips it
            // answers with are the account's last change, written before the answer.
            chips = shooter.Ok(new Request { LeaveTable = new LeaveTableRequest() }).LeaveTable.Chips;
            output.WriteLine($"figure write-ahead log: at most {walPeak / 1024} KiB over 600 shots");
            // The lower bound proves that a log was seen at all. The upper one is 614,400 bytes of
            // the volume's 1,048,576, which leaves the rest for the database itself.
            Assert.InRange(walPeak, 1, 600 * 1024);
            // Killed, not stopped, so the next start has to recover from the files as they lie,
            // without the help of an orderly shutdown.
            server.Kill();
        }
        using (var server = ServerProcess.Start(dataFolder: data))
        {
            using var shooter = Peer.Connect(server.Port);
            Assert.Equal(chips, shooter.Login("shooter", token).Profile.Chips);
            Assert.True(server.Stop());
        }
        AssertStored(data, ("shooter", chips));
    }

    /// <summary>
    /// The test compares its argument with "a refund" and takes any other text for a catch, so a
    /// renamed entry has to be changed there as well.
    /// </summary>
    public static TheoryData<string> UnstoredPayouts => new() { "a catch", "a refund" };

    [Theory]
    [MemberData(nameof(UnstoredPayouts))]
    public void A_payout_that_cannot_be_stored_is_not_announced_keeps_its_fish_and_bullet_and_is_paid_once_there_is_room(string payout)
    {
        using var volume = Volume("1m");
        var refund = payout == "a refund";
        // Every touch catches, so the outcome is known; a refund is a bullet fired up at once with a short life.
        using var rig = new TableRig(rules: new TableRules { BulletLifetime = refund ? 300u : 6000u }, folder: Path.Combine(volume.Path, "table"), catchDraw: () => 0);
        // The first to sit is taken to have seat 0, which the aim below relies on; the watcher
        // shows what the rest of the table hears.
        var shooter = rig.Seat();
        var watcher = rig.Seat();
        var target = refund ? null : rig.SwimmingFish();
        var fired = rig.Table.Fire(shooter, target is null ? 90 : rig.AimAt(0, target).Angle, 10).Reply!.Fire;
        // Taken after the stake has moved from the account to the house. A payout moves chips back
        // between the same two, so this sum must hold both while it waits and after it is paid.
        var ledger = rig.Ledger();
        volume.Fill();

        // Long enough for the outcome to fall due while there is no room: 400 ms is past the 300
        // ms life of the refunded bullet, and 3000 ms covers the other's flight to its fish.
        rig.Run(refund ? 400 : 3000);

        var waiting = rig.Table.Bullet(fired.BulletId);
        Assert.NotNull(waiting);
        var fish = waiting.UnpaidCatch;
        Assert.Equal(refund, fish is null);
        if (fish is not null) Assert.Contains(fish, rig.Table.Fish);
        Assert.DoesNotContain(watcher.Pushes, p => p.Push.FishCaught is not null || p.Push.BulletExpired is not null || p.Push.BulletHit is not null);
        // Table and store must agree on the balance the shot left, 9,990 of 10,000, so the table
        // has not credited chips that the store could not take.
        Assert.Equal((fired.Chips, fired.Chips), (shooter.Chips, rig.Store.Find(shooter.Id)!.Chips));
        Assert.Equal(ledger, rig.Ledger());

        volume.Free();
        // Settled expects exactly one settling push for the bullet, so a payout announced twice
        // fails here.
        var outcome = rig.Settled(fired.BulletId, watcher);
        var chips = refund ? outcome.BulletExpired.Chips : outcome.FishCaught.Chips;
        // A refund returns the stake of 10; a catch pays the stake times the fish's multiplier, so
        // a multiplier of 5 would give 50 and a balance of 10,040.
        var paid = refund ? 10 : 10 * FishKind.Of(outcome.FishCaught.Kind).Multiplier;
        Assert.Equal((fired.Chips + paid, fired.Chips + paid), (chips, rig.Store.Find(shooter.Id)!.Chips));
        if (fish is not null)
        {
            Assert.Equal(fish.Id, outcome.FishCaught.FishId);
            Assert.DoesNotContain(fish, rig.Table.Fish);
        }
        Assert.Null(rig.Table.Bullet(fired.BulletId));
        Assert.Equal(ledger, rig.Ledger());
    }

    [Fact]
    public void Every_acknowledged_shot_and_catch_is_on_the_disk_when_the_server_loses_power_right_after_it()
    {
        var root = Path.Combine(Path.GetTempPath(), "pivra-power-loss", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            var data = Path.Combine(root, "server");
            var journal = Path.Combine(root, "journal");
            long acknowledged;
            using (var server = ServerProcess.Start(["--return-to-player", "1"], environment: PowerLossImage.Environment(data, journal), dataFolder: data))
            using (var player = TablePlayer.Sit(server.Port, "until-the-power-cut"))
            {
                acknowledged = player.Profile.Chips;
                for (var shot = 0; shot < 6; shot++)
                {
                    // Shoot returns once the bullet's outcome has been heard, so the balance kept
                    // here is the last one the server told the player when it is killed.
                    var (fire, outcome) = player.Shoot(player.WaitForFish(), 10);
                    acknowledged = TablePlayer.ChipsAfter(fire, outcome);
                }
                server.Kill();
            }
            var image = Path.Combine(root, "image");
            // The database and its write-ahead log are what SQLite recovers from; the shared-memory
            // index is rebuilt, and the rollback journal of the first open was deleted long before.
            var syncs = PowerLossImage.Build(journal, image, file => file is AccountStore.FileName or AccountStore.FileName + "-wal");
            output.WriteLine("syncs per file: " + string.Join(", ", syncs.Select(s => $"{s.Key} {s.Value}")));
            Assert.True(File.Exists(Path.Combine(image, AccountStore.FileName)), "nothing of the database was ever synced");
            // The image is checked and not the data folder, since a killed process leaves its
            // unsynced writes in the system's cache, where they would still be read back.
            AssertStored(image, ("until-the-power-cut", acknowledged));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    /// <summary>The accounts' chips in the database, and all chips + the house's take as the accounts were given.</summary>
    private static void AssertStored(string data, params (string Device, long Chips)[] accounts)
    {
        // ReadWrite does not create a missing database, so a wrong path fails on opening. Without
        // pooling the file is closed on return, before a restart or the removal of its folder.
        using var db = new SqliteConnection($"Data Source={Path.Combine(data, AccountStore.FileName)};Mode=ReadWrite;Pooling=false");
        db.Open();
        using var query = db.CreateCommand();
        foreach (var (device, chips) in accounts)
        {
            query.CommandText = "SELECT chips FROM accounts WHERE device_id = $device;";
            query.Parameters.Clear();
            query.Parameters.AddWithValue("$device", device);
            // The device stands on both sides so that a failure names the account. A missing
            // account yields null, and the cast then throws.
            Assert.Equal((device, chips), (device, (long)query.ExecuteScalar()!));
        }
        query.Parameters.Clear();
        // Counts the accounts the caller did not list too. With three accounts, chips plus take
        // must be 3 * StartChips, which holds only if all of them began with that amount.
        query.CommandText = "SELECT (SELECT SUM(chips) FROM accounts) + (SELECT take FROM house), (SELECT COUNT(*) FROM accounts);";
        using var reader = query.ExecuteReader();
        reader.Read();
        Assert.Equal(StartChips * reader.GetInt64(1), reader.GetInt64(0));
    }
}
