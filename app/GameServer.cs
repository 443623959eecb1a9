namespace Pivra;

/// <summary>
/// Where the hall's scripts connect: the embedded demo server's loopback address, or the server
/// named with --server. Exported to the scripts as <c>Pivra.GameServer</c>.
/// </summary>
public static class GameServer
{
    /// <summary>"host:port", in the form <c>IO.LauncherArgs.ConnectionStr</c> takes.</summary>
    public static string ConnectionStr { get; set; } = "127.0.0.1:5001";

    /// <summary>True when the program runs the demo server itself.</summary>
    public static bool Embedded { get; set; }
}
