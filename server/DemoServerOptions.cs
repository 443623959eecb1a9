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

    /// <summary>The per-user data folder: $XDG_DATA_HOME (or ~/.local/share)/pivra/server on Linux.</summary>
    public static string DefaultDataFolder =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "pivra", "server");
}
