using ioframework;
using Pivra.Server.Core;
using Pivra.Server.Gateway;
using Pivra.Server.Protocol;

namespace Pivra.Server;

/// <summary>
/// The tables of the single-process server: one <see cref="TableDirectory"/> for every game, its
/// bots, and one step timer for all of them, on the server's loop. The gateway of the same process
/// keeps the one-login rule by itself, so claims have nothing to do here.
/// </summary>
internal sealed class LocalTables : IGameBackend
{
    private readonly TableDirectory _tables;
    private readonly ILog _log;
    private bool _stepping;

    public LocalTables(IChipStore chips, IAccountStore accounts, ITableOutbox outbox, DemoServerOptions options, Func<long> clock, ILog log)
    {
        _log = log;
        _tables = new TableDirectory(chips, outbox, options.TableRules, clock, options.Seed, Bots(accounts, options));
    }

    /// <summary>The tables, for tests.</summary>
    public TableDirectory Tables => _tables;

    /// <summary>The bots' accounts, made at their first start; a bot's token is never given out, so nobody logs in as one.</summary>
    /// Made before the server listens, so it waits for the store here.
    private static IEnumerable<TableBot> Bots(IAccountStore store, DemoServerOptions options)
    {
        var random = new Random(options.Seed);
        for (var i = 1; i <= options.Bots; i++)
        {
            var device = GameDispatcher.BotDevicePrefix + i;
            var account = store.FindByDeviceAsync(device).AsTask().GetAwaiter().GetResult()
                ?? store.CreateAsync(device, "Bot" + i, LoginToken.Hash(LoginToken.New()), options.StartChips).AsTask().GetAwaiter().GetResult();
            yield return new TableBot(account.Id, account.Nickname, account.Chips, new Random(random.Next()));
        }
    }

    public int? GameOf(long accountId) => _tables.TableOf(accountId)?.Game.Id;

    public ValueTask<TableAnswer> EnterAsync(long accountId, string nickname, long chips, int gameId) => _tables.EnterAsync(accountId, nickname, chips, gameId);

    public ValueTask<long?> LeaveAsync(long accountId) => _tables.LeaveAsync(accountId);

    public ValueTask<TableAnswer> FireAsync(long accountId, float angle, long cost) =>
        _tables.TableOf(accountId) is { } table ? table.FireAsync(accountId, angle, cost) : new(NotAtTable);

    public ValueTask<TableAnswer> AimAsync(long accountId, float angle, long cost) =>
        new(_tables.TableOf(accountId) is { } table ? table.Aim(accountId, angle, cost) : NotAtTable);

    private static TableAnswer NotAtTable => TableAnswer.Fail(Error.NotAtTable, "Sit at a table first.");

    public ValueTask<long?> ChipsOfAsync(long accountId) => new(_tables.ChipsOf(accountId));

    public ValueTask<int> PlayersOfAsync(int gameId) => new(_tables.PlayersOf(gameId));

    public ValueTask<bool> ClaimLoginAsync(long accountId) => new(false);

    public void LoginEnded(long accountId)
    {
    }

    public void ForgetRested() => _tables.ForgetRested();

    /// <summary>Loop thread, every table step: time passes at the tables. A step that still waits for the store when the next is due lets that one pass.</summary>
    public void Step()
    {
        if (_stepping) return;
        var step = _tables.AdvanceAsync();
        if (step.IsCompleted)
        {
            step.GetAwaiter().GetResult();
            return;
        }
        _stepping = true;
        _ = Stepped(step);
    }

    private async Task Stepped(ValueTask step)
    {
        try
        {
            await step;
        }
        catch (Exception e)
        {
            _log.Error("Demo server: a table step failed: {0}", e.ToString());
        }
        _stepping = false;
    }

    /// <summary>Every table closes (the server stops); the store answers at once, so they are closed when this returns.</summary>
    public void Close()
    {
        var closing = _tables.CloseAsync();
        if (!closing.IsCompleted) _log.Warn("Demo server: the tables are still closing as the server stops");
        else closing.GetAwaiter().GetResult();
    }
}
