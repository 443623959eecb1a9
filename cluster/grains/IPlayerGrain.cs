using Orleans.Concurrency;

namespace Pivra.Cluster.Grains;

/// <summary>One account across the cluster: where it is logged in (one gateway at a time) and which table it sits at.</summary>
public interface IPlayerGrain : IGrainWithIntegerKey
{
    /// <summary>The account logs in at this gateway; a login of it at another live gateway ends first. True when one did.</summary>
    Task<bool> Login(IGatewayObserver gateway, string gatewaySilo);

    /// <summary>Its connection at this gateway closed; a later login elsewhere is left alone.</summary>
    Task LoginEnded(IGatewayObserver gateway);

    /// <summary>The table it sits at, as last told; null when none.</summary>
    // These two interleave with a login waiting for the gateway before it, whose connection leaves its table meanwhile.
    [AlwaysInterleave]
    Task<long?> Table();

    [AlwaysInterleave]
    Task SatAt(long? tableId);
}
