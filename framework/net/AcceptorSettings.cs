namespace ioframework;

/// <summary>The limits an <see cref="Acceptor"/> holds its peers to; read when it starts.</summary>
public sealed class AcceptorSettings
{
    /// <summary>Sessions open at once; a connection past it is closed as soon as it is accepted.</summary>
    public int MaxSessions { get; set; } = 1000;

    /// <summary>
    /// Sessions from one address that the owner has not trusted yet (<see cref="Acceptor.Trust"/>);
    /// a new connection past it closes the oldest of them, so the newest always gets its chance.
    /// </summary>
    public int MaxUntrustedPerAddress { get; set; } = int.MaxValue;

    /// <summary>
    /// At <see cref="MaxSessions"/>, a new connection closes the oldest session not yet trusted
    /// instead of being refused; it is refused only while every open session is trusted.
    /// </summary>
    public bool EvictUntrustedAtCap { get; set; }

    /// <summary>The bound on bytes of one unfinished message a session holds (<see cref="Session.MaxUnfinishedMessageBytes"/>).</summary>
    public int MaxUnfinishedMessageBytes { get; set; } = WireFormat.MaxMessageSize;

    /// <summary>The bytes of unfinished messages all sessions together may hold; the session whose frame would pass it closes as its own bound would close it.</summary>
    public long MaxUnfinishedBytesTotal { get; set; } = long.MaxValue;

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
