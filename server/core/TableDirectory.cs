using Pivra.Server.Gateway;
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
    private readonly TableRules _rules;
    private readonly Func<long> _hostTime;
    private readonly int _seed;
    private readonly Dictionary<int, List<FishTable>> _tables = new();
    private readonly Queue<TableBot> _idleBots;
    private readonly PlayBudgets _budgets;
    private long _lastTableId;

    /// <param name="hostTime">the server's time in ms; every table here counts from its 0, as clients have always been told.</param>
    public TableDirectory(IChipStore chips, TableRules rules, Func<long> hostTime, int seed, IEnumerable<TableBot> bots)
    {
        _chips = chips;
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

    /// <summary>Seats the player at a table of the game (staying where it is when already at one) and describes that table.</summary>
    public TableAnswer Enter(Player player, int gameId)
    {
        if (!_tables.TryGetValue(gameId, out var tables) || GameCatalog.Games.FirstOrDefault(g => g.Id == gameId) is not { } game)
            return TableAnswer.Fail(Error.UnknownGame, $"There is no game {gameId}.");
        if (player.Table is { } current && current.Game.Id == gameId)
            return TableAnswer.Success(new Reply { EnterTable = current.Describe(player) });
        Leave(player);

        var table = tables.FirstOrDefault(t => t.PersonCount > 0 && t.PersonCount < game.Seats)
            ?? tables.FirstOrDefault(t => t.PersonCount == 0);
        if (table is null)
        {
            table = new FishTable(++_lastTableId, game, _rules, new TableClock(_hostTime, epoch: 0), new Random(unchecked(_seed * 31 + (int)_lastTableId)), _chips, _budgets);
            tables.Add(table);
        }
        if (table.PlayerCount == game.Seats) Unseat(table, table.Members.OfType<TableBot>().First());
        table.Join(player);
        player.Table = table;
        while (table.PlayerCount < game.Seats - 1 && _idleBots.TryDequeue(out var bot)) table.Join(bot);
        return TableAnswer.Success(new Reply { EnterTable = table.Describe(player) });
    }

    /// <summary>Takes the player from its table; a table left without people lets its bots go and waits for the next person.</summary>
    public void Leave(Player player)
    {
        if (player.Table is not { } table) return;
        table.Leave(player);
        player.Table = null;
        if (table.PersonCount > 0) return;
        foreach (var bot in table.Members.OfType<TableBot>().ToList()) Unseat(table, bot);
    }

    /// <summary>Time passes at every table.</summary>
    public void Advance()
    {
        foreach (var tables in _tables.Values)
            foreach (var table in tables) table.Advance();
    }

    /// <summary>Forgets the accounts whose budgets of play have grown back whole.</summary>
    public void ForgetRested() => _budgets.ForgetRested();

    /// <summary>Every table closes (the server stops).</summary>
    public void Close()
    {
        foreach (var tables in _tables.Values)
        {
            foreach (var table in tables)
            {
                foreach (var member in table.Members.ToList()) table.Leave(member);
                table.RefundAll();
            }
            tables.Clear();
        }
    }

    private void Unseat(FishTable table, TableBot bot)
    {
        table.Leave(bot);
        _idleBots.Enqueue(bot);
    }
}
