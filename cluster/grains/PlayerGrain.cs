using Orleans.Runtime;

namespace Pivra.Cluster.Grains;

/// <summary>
/// One account across the cluster: the gateway it is logged in at (one at a time). A new login ends the one before it at another gateway, unless that gateway's silo is
/// declared dead; it waits for that end a bounded time.
/// </summary>
internal sealed class PlayerGrain(IClusterMembershipService membership) : Grain, IPlayerGrain
{
    private static readonly TimeSpan EndWait = TimeSpan.FromSeconds(2);

    private IGatewayObserver? _gateway;
    private SiloAddress? _silo;

    public async Task<bool> Login(IGatewayObserver gateway, string gatewaySilo)
    {
        var previous = _gateway;
        var previousSilo = _silo;
        _gateway = gateway;
        _silo = SiloAddress.FromParsableString(gatewaySilo);
        if (previous is null || previous.Equals(gateway)) return false;
        if (previousSilo is not null && membership.CurrentSnapshot.GetSiloStatus(previousSilo) == SiloStatus.Dead) return true;
        try
        {
            await previous.EndLogin(this.GetPrimaryKeyLong()).WaitAsync(EndWait);
        }
        catch (Exception e) when (e is TimeoutException or OrleansException or SiloUnavailableException)
        {
            // Its gateway is going or gone; its connection ends with it.
        }
        return true;
    }

    public Task LoginEnded(IGatewayObserver gateway)
    {
        if (gateway.Equals(_gateway)) (_gateway, _silo) = (null, null);
        return Task.CompletedTask;
    }
}
