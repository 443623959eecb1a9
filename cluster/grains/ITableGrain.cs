namespace Pivra.Cluster.Grains;

/// <summary>One fish table, keyed by its id (its game times <see cref="LobbyGrain.TableIdsPerGame"/>, plus its number in that game).</summary>
public interface ITableGrain : IGrainWithIntegerKey
{
    /// <summary>
    /// Seats the account with its chips as the books hold them (or keeps its seat; at
    /// <paramref name="seat"/> when that is free) and describes the table; its pushes go to
    /// <paramref name="gateway"/>, on the silo <paramref name="gatewaySilo"/>. Error <c>TableFull</c>
    /// when every seat is taken, or when <paramref name="onlyThatSeat"/> and that seat is.
    /// </summary>
    Task<TableReply> Join(long accountId, string nickname, IGatewayObserver gateway, string gatewaySilo, int? seat, bool onlyThatSeat);

    /// <summary>Frees the account's seat once its bullets are settled; the chips it leaves with, or null when it was not seated.</summary>
    Task<long?> Leave(long accountId);

    Task<TableReply> Fire(long accountId, float angle, long cost);

    Task<TableReply> Aim(long accountId, float angle, long cost);

    /// <summary>The seated account's chips as the table knows them; null when not seated.</summary>
    Task<long?> ChipsOf(long accountId);
}
