namespace PivraEngine;

/// <summary>Settings an engine host starts with. Paths are folders; none of them needs to exist yet.</summary>
public sealed class EngineOptions
{
    /// <summary>The writable data root (persistent data path); stored preferences live here too.</summary>
    public string? PersistentDataPath { get; init; }

    /// <summary>The read-only packaged files (streaming assets path).</summary>
    public string? StreamingAssetsPath { get; init; }

    /// <summary>The application's own data folder (data path).</summary>
    public string? DataPath { get; init; }

    public string Version { get; init; } = "1.0.0";

    public string CompanyName { get; init; } = "Pivra";

    public string ProductName { get; init; } = "Pivra";

    public string Identifier { get; init; } = "com.pivra.desktop";

    public int ScreenWidth { get; init; } = 1280;

    public int ScreenHeight { get; init; } = 720;

    /// <summary>Opens the sound output when a sound first plays. Without it (a headless run) no audio
    /// device or sound server is touched; every source keeps its state and stays silent.</summary>
    public bool AudioOutput { get; init; } = true;

    /// <summary>Writes every engine log message to standard output as well.</summary>
    public bool LogToStandardOutput { get; init; } = true;

    /// <summary>The default data root: $XDG_DATA_HOME/Pivra or ~/.local/share/Pivra.</summary>
    public static string DefaultPersistentDataPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var baseDir = !string.IsNullOrEmpty(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "Pivra");
    }
}
