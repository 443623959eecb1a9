namespace Pivra.Server.Core;

/// <summary>
/// Where a table takes bets and pays rewards. Each call is one atomic change of the player's chips
/// and the house's take at that table together, so chips + house take stay constant. When a call returns, its
/// change is committed and forced to the disk (fsync), so an answer sent after it survives a crash
/// or a power loss. A call that cannot be stored throws <see cref="StorageUnavailableException"/>
/// and changes nothing.
/// </summary>
internal interface IChipStore
{
    /// <summary>Takes <paramref name="cost"/> from the player for the house; the chips left, or null (nothing changed) when the player has fewer.</summary>
    long? Stake(long tableId, long playerId, long cost);

    /// <summary>Pays <paramref name="reward"/> from the house to the player; the player's chips after it.</summary>
    long Pay(long tableId, long playerId, long reward);
}
