using ioframework;

namespace Pivra.Server.Gateway;

/// <summary>The acceptor's limits from the server's settings, the same for every gateway.</summary>
internal static class GatewaySettings
{
    /// <summary>Descriptors kept free of connections beyond those open at start: the database's journal, logs, the runtime's later needs.</summary>
    public const int SpareFiles = 32;

    public static AcceptorSettings For(DemoServerOptions options, ILog log) => new()
    {
        MaxSessions = ConnectionCap(options, log),
        MaxUntrustedPerAddress = options.MaxUnloggedPerAddress,
        EvictUntrustedAtCap = true,
        MaxUnfinishedMessageBytes = options.MaxUnfinishedMessageBytes,
        MaxUnfinishedBytesTotal = options.MaxUnfinishedBytesTotal,
        MaxPendingSendBytes = options.MaxSendQueueBytes,
        MessageTimeout = options.MessageTimeout,
        Log = log,
    };

    /// <summary>How often the time-outs and budgets are looked at, and the log's summaries written.</summary>
    public static uint SweepPeriod(DemoServerOptions options) =>
        Math.Clamp(new[] { options.LoginTimeout, options.IdleTimeout, options.LogRepeatWindow }.Where(t => t > 0).DefaultIfEmpty(1000u).Min() / 4, 10u, 1000u);

    /// <summary>
    /// The configured connection cap, lowered to what the open-file limit leaves room for: past
    /// that, accepts would fail for want of descriptors instead of being refused cleanly.
    /// </summary>
    private static int ConnectionCap(DemoServerOptions options, ILog log)
    {
        var cap = Math.Max(1, options.MaxConnections);
        if (OpenFileLimit.Current() is { } files && files - (OpenFileLimit.InUse() ?? 0) - SpareFiles < cap)
        {
            var room = (int)Math.Max(1, files - (OpenFileLimit.InUse() ?? 0) - SpareFiles);
            log.Info("Demo server: at most {0} connections, not {1}: the open-file limit is {2}", room, cap, files);
            cap = room;
        }
        return cap;
    }
}
