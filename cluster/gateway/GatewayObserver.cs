using ioframework;
using Pivra.Cluster.Grains;
using Pivra.Server.Gateway;

namespace Pivra.Cluster.Gateway;

/// <summary>The silo's gateway as the grains call it: each call is handed to the gateway's loop, where its sessions live.</summary>
internal sealed class GatewayObserver(Loop loop, PlayerDirectory players, Func<GameDispatcher> dispatcher, ILog log) : IGatewayObserver
{
    public Task Deliver(long accountId, byte[] push)
    {
        Post(() => players.Deliver(accountId, push));
        return Task.CompletedTask;
    }

    public Task EndLogin(long accountId)
    {
        var ended = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Post(async () =>
        {
            try
            {
                await dispatcher().ReplaceElsewhere(accountId);
            }
            catch (Exception e)
            {
                log.Error("Cluster: ending the login of player {0} here failed: {1}", accountId, e.ToString());
            }
            finally
            {
                ended.TrySetResult();
            }
        });
        return ended.Task;
    }

    /// <summary>A call that comes as the gateway stops finds its connections closed: it is dropped.</summary>
    private void Post(Action job)
    {
        try
        {
            loop.Enqueue(job);
        }
        catch (InvalidOperationException)
        {
        }
    }
}
