using ioframework;

namespace Pivra.Server;

/// <summary>How a <see cref="DemoServer"/> runs; the defaults are those of the standalone program.</summary>
public sealed class DemoServerOptions
{
    /// <summary>The folder of the account database; created when missing.</summary>
    public string DataFolder { get; set; } = DefaultDataFolder;

    /// <summary>Seed of the tables' random rules (fish kinds, paths, catches); the same seed gives the same sequence.</summary>
    public int Seed { get; set; } = Environment.TickCount;

    /// <summary>Milliseconds between two fish spawns at a table that has players.</summary>
    public uint SpawnInterval { get; set; } = 400;

    /// <summary>Chips a new account starts with.</summary>
    public long StartChips { get; set; } = 10000;

    /// <summary>Connections open at once; fewer when the open-file limit leaves less room.</summary>
    public int MaxConnections { get; set; } = 1000;

    /// <summary>Bytes that may wait to be sent to one connection before it is closed.</summary>
    public int MaxSendQueueBytes { get; set; } = Session.DefaultMaxPendingSendBytes;

    /// <summary>Milliseconds a message may take to arrive whole, from its first bytes.</summary>
    public uint MessageTimeout { get; set; } = 10_000;

    /// <summary>Milliseconds a connection may stay open without logging in.</summary>
    public uint LoginTimeout { get; set; } = 30_000;

    /// <summary>Failed logins one connection may make; the last of them closes it.</summary>
    public int LoginFailuresPerConnection { get; set; } = 5;

    /// <summary>Failed logins from one address before the rate below applies.</summary>
    public int LoginFailureBurst { get; set; } = 20;

    /// <summary>Failed logins per minute one address is allowed after its burst.</summary>
    public double LoginFailuresPerMinute { get; set; } = 60;

    /// <summary>Milliseconds a failed login past its address's budget waits for its answer, after which the connection closes.</summary>
    public uint LoginFailureDelay { get; set; } = 1000;

    /// <summary>New accounts from one address before the rate below applies.</summary>
    public int AccountBurst { get; set; } = 50;

    /// <summary>New accounts per minute one address is allowed after its burst.</summary>
    public double AccountsPerMinute { get; set; } = 6;

    /// <summary>The lowest level written to the log.</summary>
    public LogLevel LogLevel { get; set; } = LogLevel.Info;

    /// <summary>Lines of one kind written per repeat window; the rest become one summary line.</summary>
    public int LogRepeatLimit { get; set; } = 20;

    /// <summary>Milliseconds of one repeat window of the log.</summary>
    public uint LogRepeatWindow { get; set; } = 10_000;

    /// <summary>The accounts folder under a data root: the same for the stand-alone server and the one the program embeds.</summary>
    public static string DataFolderUnder(string dataRoot) => Path.Combine(dataRoot, "server");

    /// <summary>The program's data root: $XDG_DATA_HOME/Pivra, else ~/.local/share/Pivra.</summary>
    public static string DefaultDataRoot
    {
        get
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var baseDir = !string.IsNullOrEmpty(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(baseDir, "Pivra");
        }
    }

    /// <summary>The per-user accounts folder: <see cref="DefaultDataRoot"/>/server, shared with the program's embedded server.</summary>
    public static string DefaultDataFolder => DataFolderUnder(DefaultDataRoot);
}
