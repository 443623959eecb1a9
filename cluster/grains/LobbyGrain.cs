using Pivra.Server.Core;
using Pivra.Server.Gateway;
using Pivra.Server.Store;

namespace Pivra.Cluster.Grains;

/// <summary>
/// One game's tables, as their own counts last told it: a person is sent to the first table where
/// another person plays and a seat is free, else to an empty table, else to a new one. Its counts
/// live in memory only: started again, it learns them back as the tables tell them (each second
/// while people sit there), and a table it sends someone to that turns out full says so. It owns
/// the game's bots (<c>--bots</c> of them, accounts made at its first start): it lends them to tables
/// that seat a person, and takes them back when the table lets them go, or tells that nobody sits
/// there any more (a table that started again elsewhere lost the bots it had).
/// </summary>
internal sealed class LobbyGrain(PostgresStore store, ClusterSettings settings) : Grain, ILobbyGrain
{
    /// <summary>A table's id is its game's id times this, plus its number in that game.</summary>
    public const long TableIdsPerGame = 1_000_000;

    private readonly SortedDictionary<long, (int Persons, int Players)> _tables = new();
    private readonly Queue<long> _idleBots = new();
    private readonly Dictionary<long, long> _lentTo = new();

    public override async Task OnActivateAsync(CancellationToken cancellationToken)
    {
        var gameId = this.GetPrimaryKeyLong();
        for (var i = 1; i <= settings.Game.Bots; i++)
        {
            var device = $"{GameDispatcher.BotDevicePrefix}{gameId}-{i}";
            var account = await store.FindByDeviceAsync(device)
                ?? await store.CreateAsync(device, "Bot" + i, LoginToken.Hash(LoginToken.New()), settings.Game.StartChips);
            _idleBots.Enqueue(account.Id);
        }
    }

    public Task<long[]> LendBots(long tableId, int count)
    {
        var lent = new List<long>();
        while (lent.Count < count && _idleBots.TryDequeue(out var bot))
        {
            _lentTo[bot] = tableId;
            lent.Add(bot);
        }
        return Task.FromResult(lent.ToArray());
    }

    public Task ReturnBots(long tableId, long[] botIds)
    {
        foreach (var bot in botIds) Return(bot, tableId);
        return Task.CompletedTask;
    }

    private void Return(long bot, long tableId)
    {
        if (_lentTo.TryGetValue(bot, out var table) && table == tableId && _lentTo.Remove(bot)) _idleBots.Enqueue(bot);
    }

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
        if (players == 0)
            foreach (var (bot, table) in _lentTo.ToList())
                if (table == tableId) Return(bot, tableId);
        return Task.CompletedTask;
    }

    public Task<int> Players() => Task.FromResult(_tables.Values.Sum(t => t.Players));
}
