using Pivra.Server.Core;

namespace Pivra.Cluster.Grains;

/// <summary>
/// One game's tables, as their own counts last told it: a person is sent to the first table where
/// another person plays and a seat is free, else to an empty table, else to a new one. Its counts
/// live in memory only: started again, it learns them back as the tables tell them (each second
/// while people sit there), and a table it sends someone to that turns out full says so.
/// </summary>
internal sealed class LobbyGrain : Grain, ILobbyGrain
{
    /// <summary>A table's id is its game's id times this, plus its number in that game.</summary>
    public const long TableIdsPerGame = 1_000_000;

    private readonly SortedDictionary<long, (int Persons, int Players)> _tables = new();

    public Task<long> Choose(long accountId)
    {
        var gameId = this.GetPrimaryKeyLong();
        var seats = GameCatalog.Games.First(g => g.Id == gameId).Seats;
        long? pick = null;
        foreach (var (id, count) in _tables)
            if (count.Persons > 0 && count.Persons < seats) { pick = id; break; }
        if (pick is null)
            foreach (var (id, count) in _tables)
                if (count.Persons == 0) { pick = id; break; }
        var table = pick ?? gameId * TableIdsPerGame + (_tables.Count == 0 ? 1 : _tables.Keys.Max() % TableIdsPerGame + 1);
        // Counted as seated until the table tells otherwise, so that people arriving at once spread out.
        var (persons, players) = _tables.GetValueOrDefault(table);
        _tables[table] = (persons + 1, players + 1);
        return Task.FromResult(table);
    }

    public Task Counted(long tableId, int persons, int players)
    {
        _tables[tableId] = (persons, players);
        return Task.CompletedTask;
    }

    public Task<int> Players() => Task.FromResult(_tables.Values.Sum(t => t.Players));
}
