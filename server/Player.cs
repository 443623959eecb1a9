using ioframework;

namespace Pivra.Server;

/// <summary>The server's state of one connection: who logged in on it and where they sit.</summary>
internal sealed class Player(Session session)
{
    public Session Session { get; } = session;
    public Account? Account { get; set; }
    public long Chips { get; set; }
    public FishTable? Table { get; set; }
    public int Seat { get; set; }

    public long Id => Account?.Id ?? 0;
    public string Nickname => Account?.Nickname ?? string.Empty;
}
