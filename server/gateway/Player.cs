using System.Net;
using ioframework;
using Pivra.Server.Core;

namespace Pivra.Server.Gateway;

/// <summary>The server's state of one connection: who logged in on it.</summary>
internal sealed class Player(Session session, IPAddress address, long openedAt)
{
    public Session Session { get; } = session;

    /// <summary>Where the connection comes from; rate limits are kept per address.</summary>
    public IPAddress Address { get; } = address;

    /// <summary>When the connection opened, on the server's clock (ms).</summary>
    public long OpenedAt { get; } = openedAt;

    public int LoginFailures { get; set; }

    /// <summary>A refused login is waiting to be answered, and then the connection closes.</summary>
    public bool Refused { get; set; }

    public bool Closed { get; set; }

    /// <summary>A request is waiting for the store; the ones after it wait in <see cref="Waiting"/>.</summary>
    public bool Busy { get; set; }

    public Queue<Action> Waiting { get; } = new();

    public Account? Account { get; set; }

    /// <summary>The account's chips as last known away from a table (a table keeps them while the account sits there).</summary>
    public long Chips { get; set; }

    public long Id => Account?.Id ?? 0;
    public string Nickname => Account?.Nickname ?? string.Empty;
}
