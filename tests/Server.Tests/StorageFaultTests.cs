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
    private const string CannotSave = "The server cannot save right now; try again later.";
    private static readonly long StartChips = new DemoServerOptions().StartChips;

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
        using (var server = ServerProcess.Start(["--shots-per-second", "1000"], dataFolder: data))
        {
            using (var returning = Peer.Connect(server.Port)) returningToken = returning.Login("returning").Token;
            using var shooter = Peer.Connect(server.Port);
            shooter.WaitPush(p => p.Notice is not null);
            shooterToken = shooter.Login("shooter").Token;
            shooter.Ok(new Request { EnterTable = new EnterTableRequest { GameId = 1 } });
            chips = shooter.Ok(Fire()).Fire.Chips;

            volume.Fill();
            using (var returning = Peer.Connect(server.Port))
            {
                var again = returning.Login("returning", returningToken);
                Assert.False(again.Created);
                Assert.Equal(StartChips, again.Profile.Chips);
            }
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
            Assert.Equal(chips, shooter.Ok(new Request { Profile = new ProfileRequest() }).Profile.Chips);
            Assert.Single(server.Lines, l => l.Contains("cannot write the accounts"));

            volume.Free();
            chips = shooter.Ok(Fire(2)).Fire.Chips;
            Assert.Equal(StartChips - 3, chips);
            using (var newcomer = Peer.Connect(server.Port)) Assert.True(newcomer.Login("newcomer").Created);
            server.WaitForLine(l => l.Contains("the accounts are written again"));
            Assert.True(server.Stop());
        }
        AssertStored(data, ("shooter", chips), ("returning", StartChips), ("newcomer", StartChips));

        // Restarted, and the volume full again: every account logs in and sees its chips.
        using (var server = ServerProcess.Start(dataFolder: data))
        {
            volume.Fill();
            using var shooter = Peer.Connect(server.Port);
            Assert.Equal(chips, shooter.Login("shooter", shooterToken).Profile.Chips);
            using var returning = Peer.Connect(server.Port);
            Assert.Equal(StartChips, returning.Login("returning", returningToken).Profile.Chips);
            Assert.True(server.Stop());
        }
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
                if (File.Exists(Path.Combine(data, AccountStore.FileName + "-wal")))
                    walPeak = Math.Max(walPeak, new FileInfo(Path.Combine(data, AccountStore.FileName + "-wal")).Length);
            }
            output.WriteLine($"figure write-ahead log: at most {walPeak / 1024} KiB over 600 shots");
            Assert.InRange(walPeak, 1, 600 * 1024);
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

    [Fact]
    public void A_catch_whose_payout_cannot_be_stored_is_not_announced_keeps_its_fish_and_bullet_and_is_paid_when_the_hit_comes_again()
    {
        using var volume = Volume("1m");
        using var rig = new TableRig(rules: new TableRules { ReturnToPlayer = 1 }, folder: Path.Combine(volume.Path, "table"));
        var shooter = rig.Seat();
        var watcher = rig.Seat();
        var ledger = rig.Ledger();
        // A clownfish (2x) at a 100% return is caught by about every second hit: each shot is fired
        // with room on the volume, then the volume is filled before its hit is reported.
        for (var i = 0; i < 50; i++)
        {
            volume.Free();
            var fish = rig.SwimmingFish(f => f.Kind.Multiplier == 2);
            var (angle, at) = rig.AimAt(0, fish);
            var bullet = rig.Table.Fire(shooter, angle, 7).Reply!.Fire.BulletId;
            var staked = shooter.Chips;
            rig.Now = at;
            volume.Fill();
            var pushesBefore = watcher.Pushes.Count;
            var hit = rig.Table.Hit(shooter, bullet, fish.Id, at);
            if (hit.Ok)
            {
                Assert.False(hit.Reply!.Hit.Caught, "a catch was paid on a full volume");
                rig.Run(600);
                continue;
            }

            Assert.Equal((Error.StorageUnavailable, CannotSave), (hit.Error, hit.Message));
            Assert.Contains(fish, rig.Table.Fish);
            Assert.NotNull(rig.Table.Bullet(bullet));
            Assert.Equal(pushesBefore, watcher.Pushes.Count);
            Assert.Equal((staked, staked), (shooter.Chips, rig.Store.Find(shooter.Id)!.Chips));
            Assert.Equal(ledger, rig.Ledger());
            // Still full: the same hit is refused again; with room it is the same catch, paid.
            Assert.Equal(Error.StorageUnavailable, rig.Table.Hit(shooter, bullet, fish.Id, at).Error);
            volume.Free();
            var paid = rig.Table.Hit(shooter, bullet, fish.Id, at);
            Assert.True(paid.Ok && paid.Reply!.Hit.Caught, paid.Message);
            Assert.Equal((14, staked + 14), (paid.Reply.Hit.Reward, rig.Store.Find(shooter.Id)!.Chips));
            Assert.Single(watcher.Of(p => p.FishCaught), c => c.FishId == fish.Id && c.Reward == 14);
            Assert.DoesNotContain(fish, rig.Table.Fish);
            Assert.Null(rig.Table.Bullet(bullet));
            Assert.Equal(ledger, rig.Ledger());
            return;
        }
        Assert.Fail("no catch in 50 hits on 2x fish at a 100% return");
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
                    var (fire, (err, reply)) = player.Shoot(player.WaitForFish(), 9);
                    acknowledged = err == Error.Ok ? reply.Hit.Chips : fire.Chips;
                }
                server.Kill();
            }
            var image = Path.Combine(root, "image");
            // The database and its write-ahead log are what SQLite recovers from; the shared-memory
            // index is rebuilt, and the rollback journal of the first open was deleted long before.
            var syncs = PowerLossImage.Build(journal, image, file => file is AccountStore.FileName or AccountStore.FileName + "-wal");
            output.WriteLine("syncs per file: " + string.Join(", ", syncs.Select(s => $"{s.Key} {s.Value}")));
            Assert.True(File.Exists(Path.Combine(image, AccountStore.FileName)), "nothing of the database was ever synced");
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
        using var db = new SqliteConnection($"Data Source={Path.Combine(data, AccountStore.FileName)};Mode=ReadWrite;Pooling=false");
        db.Open();
        using var query = db.CreateCommand();
        foreach (var (device, chips) in accounts)
        {
            query.CommandText = "SELECT chips FROM accounts WHERE device_id = $device;";
            query.Parameters.Clear();
            query.Parameters.AddWithValue("$device", device);
            Assert.Equal((device, chips), (device, (long)query.ExecuteScalar()!));
        }
        query.Parameters.Clear();
        query.CommandText = "SELECT (SELECT SUM(chips) FROM accounts) + (SELECT take FROM house), (SELECT COUNT(*) FROM accounts);";
        using var reader = query.ExecuteReader();
        reader.Read();
        Assert.Equal(StartChips * reader.GetInt64(1), reader.GetInt64(0));
    }
}
