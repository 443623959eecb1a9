using Google.Protobuf;
using Pivra.Cluster.Grains;
using Pivra.Server.Core;
using Pivra.Server.Gateway;
using Pivra.Server.Protocol;
using Pivra.Server.Store;

namespace Pivra.Cluster.Gateway;

/// <summary>
/// What a silo's gateway sends to the grains: a player's table messages to its table's grain, the
/// seating to its game's lobby, the one-login rule to its account's grain. It remembers which table
/// each account connected here sits at; one that comes from another gateway is sent back to the
/// table the books seat it at. A table whose silo died starts again empty: a shot it no longer knows
/// the shooter of sits the shooter down again and is tried once more, and leaving it answers the
/// chips in the books. A grain that cannot be reached is answered as a failure to try again. Loop
/// thread only.
/// </summary>
internal sealed class ClusterBackend(IGrainFactory grains, PostgresStore books, IGatewayObserver gateway, string silo) : IGameBackend
{
    private const int ChoicesPerEnter = 5;

    private readonly Dictionary<long, (long Table, string Nickname, int Seat)> _seated = new();

    public int? GameOf(long accountId) => _seated.TryGetValue(accountId, out var at) ? (int)(at.Table / LobbyGrain.TableIdsPerGame) : null;

    public async ValueTask<TableAnswer> EnterAsync(long accountId, string nickname, long chips, int gameId)
    {
        if (!GameCatalog.Games.Any(g => g.Id == gameId)) return TableAnswer.Fail(Error.UnknownGame, $"There is no game {gameId}.");
        return await Reached(async () =>
        {
            var current = _seated.TryGetValue(accountId, out var at) ? (at.Table, at.Seat) : await books.SeatOfAsync(accountId);
            if (current is { } same && same.Table / LobbyGrain.TableIdsPerGame == gameId)
            {
                var again = await Table(same.Table).Join(accountId, nickname, gateway, silo, same.Seat, onlyThatSeat: false);
                if (again.Error == 0) return Seated(accountId, same.Table, nickname, Of(again));
            }
            if (current is not null) await LeaveAsync(accountId);

            for (var choice = 0; choice < ChoicesPerEnter; choice++)
            {
                var table = await grains.GetGrain<ILobbyGrain>(gameId).Choose(accountId);
                var joined = await Table(table).Join(accountId, nickname, gateway, silo, null, onlyThatSeat: false);
                if (joined.Error == (int)Error.TableFull) continue;
                return joined.Error == 0 ? Seated(accountId, table, nickname, Of(joined)) : Of(joined);
            }
            return TableAnswer.Fail(Error.TableFull, "Every table tried was full; try again.");
        });
    }

    /// <summary>Kept as seated until the table answered, so that a leave that could not get through can be tried again.</summary>
    public async ValueTask<long?> LeaveAsync(long accountId)
    {
        var table = _seated.TryGetValue(accountId, out var at) ? at.Table : (await books.SeatOfAsync(accountId))?.Table;
        if (table is not { } id) return null;
        var chips = await Table(id).Leave(accountId);
        _seated.Remove(accountId);
        return chips ?? (await books.FindAsync(accountId))?.Chips;
    }

    public async ValueTask<TableAnswer> FireAsync(long accountId, float angle, long cost)
    {
        if (!_seated.TryGetValue(accountId, out var at)) return NotAtTable;
        return await Reached(async () =>
        {
            var table = Table(at.Table);
            var fired = await table.Fire(accountId, angle, cost);
            // Sat down again at the seat it had, so that its cannon is where its screen shows it;
            // when another took that seat meanwhile, it is told it is not at the table.
            if (fired.Error == (int)Error.NotAtTable && (await table.Join(accountId, at.Nickname, gateway, silo, at.Seat, onlyThatSeat: true)).Error == 0)
                fired = await table.Fire(accountId, angle, cost);
            else if (fired.Error == (int)Error.NotAtTable) _seated.Remove(accountId);
            return Of(fired);
        });
    }

    public async ValueTask<TableAnswer> AimAsync(long accountId, float angle, long cost)
    {
        if (!_seated.TryGetValue(accountId, out var at)) return NotAtTable;
        return await Reached(async () => Of(await Table(at.Table).Aim(accountId, angle, cost)));
    }

    public async ValueTask<long?> ChipsOfAsync(long accountId) =>
        _seated.TryGetValue(accountId, out var at) ? await Table(at.Table).ChipsOf(accountId) : null;

    public async ValueTask<int> PlayersOfAsync(int gameId) => await grains.GetGrain<ILobbyGrain>(gameId).Players();

    public async ValueTask<bool> ClaimLoginAsync(long accountId) => await grains.GetGrain<IPlayerGrain>(accountId).Login(gateway, silo);

    public void LoginEnded(long accountId) => grains.GetGrain<IPlayerGrain>(accountId).LoginEnded(gateway).Ignore();

    public void ForgetRested()
    {
    }

    private ITableGrain Table(long id) => grains.GetGrain<ITableGrain>(id);

    private TableAnswer Seated(long accountId, long table, string nickname, TableAnswer answer)
    {
        _seated[accountId] = (table, nickname, answer.Reply!.EnterTable.Seat);
        return answer;
    }

    private static TableAnswer NotAtTable => TableAnswer.Fail(Error.NotAtTable, "Sit at a table first.");

    private static TableAnswer Of(TableReply reply) =>
        reply.Error == 0 ? TableAnswer.Success(Reply.Parser.ParseFrom(reply.Reply)) : TableAnswer.Fail((Error)reply.Error, reply.Message);

    /// <summary>A call into the cluster; one that cannot get through (a silo going, a time-out) is answered as failed, to be tried again.</summary>
    private static async Task<TableAnswer> Reached(Func<Task<TableAnswer>> call)
    {
        try
        {
            return await call();
        }
        catch (Exception e) when (e is OrleansException or TimeoutException or SiloUnavailableException)
        {
            return TableAnswer.Fail(Error.HandlerFailed, "The table cannot be reached right now; try again.");
        }
    }
}
