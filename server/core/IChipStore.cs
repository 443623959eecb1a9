namespace Pivra.Server.Core;

/// <summary>
/// Where a table takes bets and pays rewards. Each call is one atomic change of the player's chips
/// and the house's take at that table together, so chips + house take stay constant. When a call
/// finishes, its change is committed and durable, so an answer sent after it survives a crash or a
/// power loss. A call may finish later, on another thread; its caller continues where it awaited.
/// A call that cannot be stored fails with <see cref="StorageUnavailableException"/> and changes
/// nothing. Each bullet of a table stakes once and is paid once: a store that keeps the bullet id
/// answers a repeated call with what the first one did, and changes nothing again.
/// </summary>
internal interface IChipStore
{
    /// <summary>Takes <paramref name="cost"/> from the player for the house; the chips left, or null (nothing changed) when the player has fewer.</summary>
    ValueTask<long?> StakeAsync(long tableId, long bulletId, long playerId, long cost);

    /// <summary>Pays <paramref name="reward"/> (a catch, or the stake back) for the bullet from the house to the player; the player's chips after it.</summary>
    ValueTask<long> PayAsync(long tableId, long bulletId, long playerId, long reward);
}
