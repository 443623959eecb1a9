using ioframework;

namespace Pivra.Server.Gateway;

/// <summary>
/// Runs what awaited on the server's loop back on that loop, so a request whose store answers on
/// another thread goes on in the loop's one-at-a-time order. A continuation posted after the loop
/// stopped is dropped: the sessions it would answer are closed.
/// </summary>
internal sealed class LoopSynchronizationContext(Loop loop) : SynchronizationContext
{
    public override void Post(SendOrPostCallback callback, object? state)
    {
        try
        {
            loop.Enqueue(() => callback(state));
        }
        catch (InvalidOperationException)
        {
        }
    }

    public override void Send(SendOrPostCallback callback, object? state) =>
        throw new NotSupportedException("The loop runs its work in turn; nothing waits for it.");

    public override SynchronizationContext CreateCopy() => this;
}
