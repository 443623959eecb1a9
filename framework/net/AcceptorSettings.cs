namespace ioframework;

/// <summary>The limits an <see cref="Acceptor"/> holds its peers to; read when it starts.</summary>
public sealed class AcceptorSettings
{
    /// <summary>Sessions open at once; a connection past it is closed as soon as it is accepted.</summary>
    public int MaxSessions { get; set; } = 1000;

    /// <summary>The bound on bytes waiting to be sent, per session (<see cref="Session.MaxPendingSendBytes"/>).</summary>
    public int MaxPendingSendBytes { get; set; } = Session.DefaultMaxPendingSendBytes;

    /// <summary>
    /// Milliseconds a message may take from its first bytes to its last; a session that holds an
    /// unfinished message longer closes with <see cref="SessionCloseReason.ReadError"/>. 0 turns it off.
    /// </summary>
    public uint MessageTimeout { get; set; } = 10_000;

    /// <summary>Milliseconds of the first pause after a failed accept; each further failure doubles it.</summary>
    public uint AcceptRetryDelay { get; set; } = 10;

    /// <summary>The longest pause between two accept attempts that keep failing.</summary>
    public uint AcceptRetryMaxDelay { get; set; } = 1000;

    /// <summary>Where the acceptor and its sessions write; <see cref="Logger.Ins"/> when not set.</summary>
    public ILog? Log { get; set; }
}
