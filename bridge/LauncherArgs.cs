namespace IO;

/// <summary>The settings a script fills in before <see cref="Launcher.Start"/>.</summary>
public class LauncherArgs
{
    /// <summary>Host and port joined by ':'; the port is what follows the last ':'.</summary>
    public string? ConnectionStr { get; set; } = "127.0.0.1:5001";

    /// <summary>Milliseconds before a reconnect attempt.</summary>
    public uint ReconnectDelay { get; set; } = 1000;

    /// <summary>Milliseconds between keep-alive checks, and the silence after which one pings.</summary>
    public uint KeepAliveInterval { get; set; } = 10000;

    /// <summary>The most unanswered pings tolerated.</summary>
    public uint KeepAliveCountDeadLine { get; set; } = 5;

    /// <summary>Whether a lost connection is tried again after <see cref="ReconnectDelay"/> (true).</summary>
    public bool AutoReconnectEnabled { get; set; } = true;
}
