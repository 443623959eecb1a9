/*
 * Checks which folder holds the accounts when an older, lower-case one exists. The first test
 * makes an account with an in-process server in the old folder, then starts the real program and
 * logs in again with the same token. The second calls LegacyDataFolder.AdoptInto directly on two
 * folders that both have an account file.
 */
namespace Pivra.Server.Tests;

/// <summary>The stand-alone server and the program's embedded one keep their accounts in one folder.</summary>
public class DataFolderTests
{
    [Fact]
    public void Without_data_the_program_uses_the_data_roots_server_folder_and_adopts_the_old_lower_case_one()
    {
        var xdg = Path.Combine(Path.GetTempPath(), "pivra-server-tests", Guid.NewGuid().ToString("N"));
        try
        {
            // An account made where the stand-alone server used to keep them.
            string token;
            // Stopped before the program starts, so that two servers never work on the same
            // account file.
            var old = new RunningServer(dataFolder: Path.Combine(xdg, "pivra", "server"));
            using (var peer = old.Connect()) token = peer.Login("old-device").Token;
            old.Server.Stop();

            var info = new System.Diagnostics.ProcessStartInfo(ServerProcess.Program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            info.ArgumentList.Add("--listen");
            // Port 0 lets the system choose a free port, which the test then reads from
            // server.Port.
            info.ArgumentList.Add("127.0.0.1:0");
            // Set for the child process alone; the test's own environment stays as it is.
            info.Environment["XDG_DATA_HOME"] = xdg;
            using var server = ServerProcess.Attach(System.Diagnostics.Process.Start(info)!, Path.Combine(xdg, "Pivra", "server"));

            using (var peer = Peer.Connect(server.Port))
                Assert.False(peer.Login("old-device", token).Created, "the account in the old folder was not kept");

            Assert.Equal(Path.Combine(xdg, "Pivra", "server"), DemoServerOptions.DataFolderUnder(Path.Combine(xdg, "Pivra")));
            Assert.True(File.Exists(Path.Combine(xdg, "Pivra", "server", AccountStore.FileName)));
            // The two paths differ only in the case of one letter, so this check needs a
            // case-sensitive file system.
            Assert.False(File.Exists(Path.Combine(xdg, "pivra", "server", AccountStore.FileName)));
            server.WaitForLine(l => l.Contains("moved the accounts from"));
            Assert.True(server.Stop());
        }
        finally
        {
            Directory.Delete(xdg, true);
        }
    }

    [Fact]
    public void The_old_folder_is_left_alone_when_the_new_one_already_has_accounts()
    {
        var root = Path.Combine(Path.GetTempPath(), "pivra-server-tests", Guid.NewGuid().ToString("N"));
        var legacy = Path.Combine(root, "pivra", "server");
        var current = Path.Combine(root, "Pivra", "server");
        try
        {
            Directory.CreateDirectory(legacy);
            Directory.CreateDirectory(current);
            // Plain words are enough here, as the test only asks which file's content ends up
            // where.
            File.WriteAllText(Path.Combine(legacy, AccountStore.FileName), "old");
            File.WriteAllText(Path.Combine(current, AccountStore.FileName), "current");

            LegacyDataFolder.AdoptInto(current, legacy);

            Assert.Equal("current", File.ReadAllText(Path.Combine(current, AccountStore.FileName)));
            Assert.Equal("old", File.ReadAllText(Path.Combine(legacy, AccountStore.FileName)));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
