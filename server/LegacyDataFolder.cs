using ioframework;
using Pivra.Server.Store;

namespace Pivra.Server;

/// <summary>
/// The stand-alone server once kept its accounts in .../pivra/server (lower case) while the
/// program's embedded server used .../Pivra/server. Both use the latter now; accounts found only
/// in the old folder are moved over once, so no player loses an account to the change.
/// </summary>
internal static class LegacyDataFolder
{
    public static string Folder =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "pivra", "server");

    private static readonly string[] Files = [AccountStore.FileName, AccountStore.FileName + "-wal", AccountStore.FileName + "-shm"];

    /// <summary>Moves the old database into <paramref name="folder"/> when only the old folder has one.</summary>
    public static void AdoptInto(string folder, string? legacy = null)
    {
        legacy ??= Folder;
        var from = Path.Combine(legacy, AccountStore.FileName);
        var to = Path.Combine(folder, AccountStore.FileName);
        // On a file system that ignores case the two folders are one, and the file is already there.
        if (!File.Exists(from) || File.Exists(to)) return;
        try
        {
            Directory.CreateDirectory(folder);
            foreach (var name in Files)
            {
                var source = Path.Combine(legacy, name);
                if (File.Exists(source)) File.Move(source, Path.Combine(folder, name));
            }
            Logger.Ins.Info("Demo server: moved the accounts from {0} to {1}", legacy, folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.Ins.Warn("Demo server: could not move the accounts from {0} to {1}: {2}", legacy, folder, e.Message);
        }
    }
}
