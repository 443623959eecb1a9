using Pivra.Server.Core;

namespace Pivra.Server.Gateway;

/// <summary>The tables' pushes, handed to the connection each account is logged in on now.</summary>
internal sealed class SessionOutbox(IReadOnlyDictionary<long, Player> online) : ITableOutbox
{
    public void Deliver(long memberId, byte[] push)
    {
        if (online.TryGetValue(memberId, out var player)) player.Session.Push(push, null);
    }
}
