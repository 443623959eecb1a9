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

        // A restart on a full volume: every account logs in and sees its chips.
        volume.Fill();
        using (var server = ServerProcess.Start(dataFolder: data))
        {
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

    /// <summary>The accounts' chips in the database, and all chips + the house's take as the accounts were given.</summary>
    private static void AssertStored(string data, params (string Device, long Chips)[] accounts)
    {
        using var db = new SqliteConnection($"Data Source={Path.Combine(data, AccountStore.FileName)};Mode=ReadOnly;Pooling=false");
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
