using Pivra.Server.Core;

namespace Pivra.Server.Gateway;

/// <summary>
/// Where the gateway sends what a logged-in player does: the tables (of this process, or of a
/// cluster) and the rule that an account is logged in once. Called on the gateway's loop; what it
/// awaits goes on there.
/// </summary>
internal interface IGameBackend
{
    /// <summary>The game of the table the account sits at, as last answered here; null when at none.</summary>
    int? GameOf(long accountId);

    /// <summary>Seats the account at a table of the game (staying where it is when already at one) and describes that table; <paramref name="chips"/>: as the store last answered them.</summary>
    ValueTask<TableAnswer> EnterAsync(long accountId, string nickname, long chips, int gameId);

    /// <summary>Takes the account from its table; the chips it leaves with, or null when it sat nowhere.</summary>
    ValueTask<long?> LeaveAsync(long accountId);

    ValueTask<TableAnswer> FireAsync(long accountId, float angle, long cost);

    ValueTask<TableAnswer> AimAsync(long accountId, float angle, long cost);

    /// <summary>The account's chips as its table knows them; null when at no table.</summary>
    ValueTask<long?> ChipsOfAsync(long accountId);

    /// <summary>Players (people and bots) at the game's tables.</summary>
    ValueTask<int> PlayersOfAsync(int gameId);

    /// <summary>The account logged in at this gateway: a login of it anywhere else ends first. True when one did (its chips may have changed as it left its table).</summary>
    ValueTask<bool> ClaimLoginAsync(long accountId);

    /// <summary>The account's connection at this gateway closed.</summary>
    void LoginEnded(long accountId);

    /// <summary>About once a second: forgets the budgets that have grown back whole.</summary>
    void ForgetRested();
}
