using Pivra.Server.Core;

namespace Pivra.Server.Gateway;

/// <summary>
/// Who is connected: the connections not logged in yet, and for each account the one connection it
/// is logged in on (one at a time). The tables' pushes reach an account through it. Loop thread only.
/// </summary>
internal sealed class PlayerDirectory : ITableOutbox
{
    private readonly Dictionary<long, Player> _online = new();
    private readonly HashSet<Player> _notLoggedIn = new();

    public IEnumerable<Player> Online => _online.Values;

    public IReadOnlyCollection<Player> NotLoggedIn => _notLoggedIn;

    public void Opened(Player player) => _notLoggedIn.Add(player);

    /// <summary>The connection the account is logged in on; null when none.</summary>
    public Player? OnlineAs(long accountId) => _online.GetValueOrDefault(accountId);

    /// <summary>The account is logged in on this connection now (any other one it was on has been replaced).</summary>
    public void LoggedIn(Player player, long accountId)
    {
        _online[accountId] = player;
        _notLoggedIn.Remove(player);
    }

    /// <summary>Forgets a connection that closed or was closed for not logging in.</summary>
    public void Forget(Player player)
    {
        _notLoggedIn.Remove(player);
        if (player.Account is { } account && OnlineAs(account.Id) == player) _online.Remove(account.Id);
    }

    public void Deliver(long memberId, byte[] push)
    {
        if (_online.TryGetValue(memberId, out var player)) player.Session.Push(push, null);
    }
}
