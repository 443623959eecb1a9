using System.Diagnostics;
using ioframework;
using Microsoft.Extensions.Hosting;
using Orleans.Runtime;
using Pivra.Cluster.Grains;
using Pivra.Server;
using Pivra.Server.Gateway;
using Pivra.Server.Store;

namespace Pivra.Cluster.Gateway;

/// <summary>
/// The gateway co-hosted in a silo: the same acceptor, sessions and request handling as the
/// single-process server, on a loop and thread of its own, with the grains behind it. Started once
/// the silo has joined the cluster, stopped before it leaves.
/// </summary>
internal sealed class ClusterGateway(IGrainFactory grains, ILocalSiloDetails silo, PostgresStore store, ClusterSettings settings) : IHostedService
{
    private static readonly TimeSpan StopTimeout = TimeSpan.FromSeconds(10);

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Scheduler _sweeps = new();
    private Loop? _loop;
    private Thread? _thread;
    private Acceptor? _acceptor;
    private ServerLog? _log;

    // The grains hold the observer's reference weakly: it lives as long as the gateway.
    private GatewayObserver? _observer;

    public Task StartAsync(CancellationToken cancellationToken)
    {
        var options = settings.Game;
        var log = new ServerLog(options.LogLevel, options.LogRepeatLimit, options.LogRepeatWindow, () => _clock.ElapsedMilliseconds);
        var loop = new Loop();
        var players = new PlayerDirectory();
        GameDispatcher? dispatcher = null;
        _observer = new GatewayObserver(loop, players, () => dispatcher!, log);
        var reference = grains.CreateObjectReference<IGatewayObserver>(_observer);
        var backend = new ClusterBackend(grains, store, reference, silo.SiloAddress.ToParsableString());
        dispatcher = new GameDispatcher(store, backend, players, options, () => _clock.ElapsedMilliseconds, log);
        var acceptor = new Acceptor(settings.Listen, dispatcher, loop, settings: GatewaySettings.For(options, log));
        dispatcher.Trust = acceptor.Trust;
        acceptor.Start();
        var sweep = GatewaySettings.SweepPeriod(options);
        loop.Enqueue(() =>
        {
            SynchronizationContext.SetSynchronizationContext(new LoopSynchronizationContext(loop));
            _sweeps.Invoke(() =>
            {
                dispatcher.Sweep();
                log.Flush();
            }, sweep, sweep);
        });
        _thread = new Thread(loop.Run) { IsBackground = true, Name = "cluster gateway loop" };
        _thread.Start();
        (_loop, _acceptor, _log) = (loop, acceptor, log);
        // At any log level: the scripts and tests that start silos wait for this line.
        Console.WriteLine($"Cluster: silo {silo.SiloAddress.ToParsableString()} accepts players on {acceptor.LocalEndPoint}");
        return Task.CompletedTask;
    }

    public Task StopAsync(CancellationToken cancellationToken)
    {
        if (_acceptor is null) return Task.CompletedTask;
        _acceptor.Stop();
        _loop!.Enqueue(() => _sweeps.Stop());
        _loop.Enqueue(_log!.Flush);
        _loop.Stop();
        _thread!.Join(StopTimeout);
        _acceptor = null;
        return Task.CompletedTask;
    }
}
