using Pivra.Server.Protocol;

namespace Pivra.Server.Core;

/// <summary>
/// The tables of every game and who sits where. A person is seated at the first table of the game
/// with room for one more person where another person plays (a bot gives its seat up when that is
/// all that is left), else at an empty table, else at a new one; server-side bots then fill the
/// seats but one, so a single person finds a lively table. A table whose last person leaves lets
/// its bots go and stays, empty, for the next person: there are never more tables than people once
/// sat at the same time. Loop thread only.
/// </summary>
internal sealed class TableDirectory
{
    private readonly IChipStore _chips;
    private readonly ITableOutbox _outbox;
    private readonly Dictionary<long, FishTable> _seatedAt = new();
    private readonly TableRules _rules;
    private readonly Func<long> _hostTime;
    private readonly int _seed;
    private readonly Dictionary<int, List<FishTable>> _tables = new();
    private readonly Queue<TableBot> _idleBots;
    private readonly PlayBudgets _budgets;
    private long _lastTableId;

    /// <param name="hostTime">the server's time in ms; every table here counts from its 0, as clients have always been told.</param>
    public TableDirectory(IChipStore chips, ITableOutbox outbox, TableRules rules, Func<long> hostTime, int seed, IEnumerable<TableBot> bots)
    {
        _chips = chips;
        _outbox = outbox;
        _rules = rules;
        _hostTime = hostTime;
        _seed = seed;
        _idleBots = new Queue<TableBot>(bots);
        _budgets = new PlayBudgets(rules, hostTime);
        foreach (var game in GameCatalog.Games) _tables[game.Id] = new List<FishTable>();
    }

    public IEnumerable<FishTable> Tables => _tables.Values.SelectMany(t => t);

    public int IdleBots => _idleBots.Count;

    /// <summary>Players (people and bots) at the game's tables.</summary>
    public int PlayersOf(int gameId) => _tables.TryGetValue(gameId, out var tables) ? tables.Sum(t => t.PlayerCount) : 0;

    /// <summary>The table the account sits at; null when at none.</summary>
    public FishTable? TableOf(long memberId) => _seatedAt.GetValueOrDefault(memberId);

    /// <summary>The account's chips as its table knows them; null when at no table.</summary>
    public long? ChipsOf(long memberId) => TableOf(memberId)?.ChipsOf(memberId);

    /// <summary>
    /// Seats the account at a table of the game (staying where it is when already at one) and
    /// describes that table. <paramref name="chips"/>: its chips as the store last answered them,
    /// unless it comes from another table, which knows them better.
    /// </summary>
    public async ValueTask<TableAnswer> EnterAsync(long memberId, string nickname, long chips, int gameId)
    {
        if (!_tables.TryGetValue(gameId, out var tables) || GameCatalog.Games.FirstOrDefault(g => g.Id == gameId) is not { } game)
            return TableAnswer.Fail(Error.UnknownGame, $"There is no game {gameId}.");
        if (TableOf(memberId) is { } current && current.Game.Id == gameId)
            return TableAnswer.Success(new Reply { EnterTable = current.Describe(memberId) });
        chips = await LeaveAsync(memberId) ?? chips;

        var table = tables.FirstOrDefault(t => t.PersonCount > 0 && t.PersonCount < game.Seats)
            ?? tables.FirstOrDefault(t => t.PersonCount == 0);
        if (table is null)
        {
            table = new FishTable(++_lastTableId, game, _rules, new TableClock(_hostTime, epoch: 0), new Random(unchecked(_seed * 31 + (int)_lastTableId)), _chips, _outbox, _budgets);
            tables.Add(table);
        }
        if (table.PlayerCount == game.Seats) await Unseat(table, table.Bots.First());
        table.Join(memberId, nickname, chips);
        _seatedAt[memberId] = table;
        while (table.PlayerCount < game.Seats - 1 && _idleBots.TryDequeue(out var bot)) table.Join(bot);
        return TableAnswer.Success(new Reply { EnterTable = table.Describe(memberId) });
    }

    /// <summary>
    /// Takes the account from its table; the chips it leaves with, or null when it sat nowhere. A
    /// table left without people lets its bots go and waits for the next person.
    /// </summary>
    public async ValueTask<long?> LeaveAsync(long memberId)
    {
        if (!_seatedAt.Remove(memberId, out var table)) return null;
        var chips = await table.LeaveAsync(memberId);
        if (table.PersonCount == 0)
            foreach (var bot in table.Bots.ToList()) await Unseat(table, bot);
        return chips;
    }

    /// <summary>Time passes at every table.</summary>
    public async ValueTask AdvanceAsync()
    {
        foreach (var tables in _tables.Values)
            foreach (var table in tables) await table.AdvanceAsync();
    }

    /// <summary>Forgets the accounts whose budgets of play have grown back whole.</summary>
    public void ForgetRested() => _budgets.ForgetRested();

    /// <summary>Every table closes (the server stops).</summary>
    public async ValueTask CloseAsync()
    {
        foreach (var tables in _tables.Values)
        {
            foreach (var table in tables)
            {
                foreach (var member in table.MemberIds.ToList()) await table.LeaveAsync(member);
                await table.RefundAllAsync();
            }
            tables.Clear();
        }
        _seatedAt.Clear();
    }

    private async ValueTask Unseat(FishTable table, TableBot bot)
    {
        await table.LeaveAsync(bot);
        _idleBots.Enqueue(bot);
    }
}
