using Orleans.Concurrency;

namespace Pivra.Cluster.Grains;

/// <summary>The gateway of one silo, as the grains reach it: the pushes for the accounts connected there, and the end of a login there.</summary>
public interface IGatewayObserver : IGrainObserver
{
    /// <summary>A table's push for the account; dropped when it is not connected here.</summary>
    [OneWay]
    Task Deliver(long accountId, byte[] push);

    /// <summary>The account logged in at another gateway: its connection here is told, leaves its table and closes; done when it has left.</summary>
    Task EndLogin(long accountId);
}
