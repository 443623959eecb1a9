namespace Pivra.Cluster.Grains;

/// <summary>One account across the cluster: where it is logged in (one gateway at a time).</summary>
public interface IPlayerGrain : IGrainWithIntegerKey
{
    /// <summary>The account logs in at this gateway; a login of it at another live gateway ends first. True when one did.</summary>
    Task<bool> Login(IGatewayObserver gateway, string gatewaySilo);

    /// <summary>Its connection at this gateway closed; a later login elsewhere is left alone.</summary>
    Task LoginEnded(IGatewayObserver gateway);
}

