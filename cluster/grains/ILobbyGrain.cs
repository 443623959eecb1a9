using Orleans.Concurrency;

namespace Pivra.Cluster.Grains;

/// <summary>One game's table directory: which table a person sits down at.</summary>
public interface ILobbyGrain : IGrainWithIntegerKey
{
    /// <summary>The table the account should sit down at: one where another person plays and a seat is free, else an empty one, else a new one.</summary>
    Task<long> Choose(long accountId);

    /// <summary>A table tells how many people (and players, bots included) sit at it now.</summary>
    [OneWay]
    Task Counted(long tableId, int persons, int players);

    /// <summary>Players (people and bots) at the game's tables, as the tables last told.</summary>
    Task<int> Players();

    /// <summary>Up to <paramref name="count"/> of the game's idle bots (account ids) for the table to seat; each is the table's until it gives it back.</summary>
    Task<long[]> LendBots(long tableId, int count);

    /// <summary>The table let these bots go.</summary>
    [OneWay]
    Task ReturnBots(long tableId, long[] botIds);
}
