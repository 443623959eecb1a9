using ioframework;
using Pivra.Server.Core;

namespace Pivra.Server;

/// <summary>How a <see cref="DemoServer"/> runs; the defaults are those of the standalone program.</summary>
public sealed class DemoServerOptions
{
    /// <summary>The folder of the account database; created when missing.</summary>
    public string DataFolder { get; set; } = DefaultDataFolder;

    /// <summary>
    /// Seed of the tables' fish layout (kinds, paths, groups) and of the bots' play; the same seed
    /// gives the same fish. Catches never come from it: they are drawn from a cryptographic source.
    /// </summary>
    public int Seed { get; set; } = System.Security.Cryptography.RandomNumberGenerator.GetInt32(int.MaxValue);

    /// <summary>Milliseconds between two spawns (one fish or a group) at a table that has players.</summary>
    public uint SpawnInterval { get; set; } = 700;

    /// <summary>Server-side bots that sit down beside people so that a single person finds a lively table.</summary>
    public int Bots { get; set; }

    /// <summary>What the tables' hits pay back per chip bet on them, on average (0.96 = 96%).</summary>
    public double ReturnToPlayer { get; set; } = 0.96;

    /// <summary>The steady rate one account may fire at, over all its tables and connections; it may fire as many shots at once.</summary>
    public double ShotsPerSecond { get; set; } = 10;

    /// <summary>Milliseconds a bullet flies; one that touched no fish by then is refunded.</summary>
    public uint BulletLifetime { get; set; } = 6000;

    /// <summary>Tables one account may sit down at in a row before the rate below applies.</summary>
    public int TableMoveBurst { get; set; } = 10;

    /// <summary>Tables one account may sit down at per minute after its burst (leaving is always allowed).</summary>
    public double TableMovesPerMinute { get; set; } = 30;

    /// <summary>Milliseconds between two waves at a table; 0 turns waves off.</summary>
    public uint WaveInterval { get; set; } = 120_000;

    /// <summary>Milliseconds between two steps of the tables (spawns, waves, spent bullets, bots).</summary>
    public uint TableStep { get; set; } = 50;

    /// <summary>Chips a new account starts with.</summary>
    public long StartChips { get; set; } = 10000;

    /// <summary>Connections open at once; fewer when the open-file limit leaves less room.</summary>
    public int MaxConnections { get; set; } = 1000;

    /// <summary>
    /// Connections from one address that have not logged in; a new one past it closes the oldest of
    /// them. Logged-in players do not count, so any number of them may share an address.
    /// </summary>
    public int MaxUnloggedPerAddress { get; set; } = 64;

    /// <summary>Bytes of the frames of one unfinished message that one connection may hold before it is closed.</summary>
    public int MaxUnfinishedMessageBytes { get; set; } = 64 * 1024;

    /// <summary>Bytes of unfinished messages all connections together may hold; the one whose frame would pass it is closed.</summary>
    public int MaxUnfinishedBytesTotal { get; set; } = 16 * 1024 * 1024;

    /// <summary>Bytes that may wait to be sent to one connection before it is closed.</summary>
    public int MaxSendQueueBytes { get; set; } = Session.DefaultMaxPendingSendBytes;

    /// <summary>Milliseconds a message may take to arrive whole, from its first bytes.</summary>
    public uint MessageTimeout { get; set; } = 10_000;

    /// <summary>Milliseconds a connection may stay open without logging in.</summary>
    public uint LoginTimeout { get; set; } = 30_000;

    /// <summary>
    /// Milliseconds a logged-in connection may send nothing before it is closed; at half of it the
    /// server pings it, so a player who only watches answers and stays. 0 turns it off.
    /// </summary>
    public uint IdleTimeout { get; set; } = 30_000;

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

    /// <summary>The rules every table plays by, from these options.</summary>
    internal TableRules TableRules => new()
    {
        ReturnToPlayer = ReturnToPlayer,
        ShotsPerSecond = ShotsPerSecond,
        ShotBurst = Math.Max(1, (int)Math.Ceiling(ShotsPerSecond)),
        BulletLifetime = BulletLifetime,
        SpawnInterval = Math.Max(1, SpawnInterval),
        WaveInterval = WaveInterval,
    };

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
