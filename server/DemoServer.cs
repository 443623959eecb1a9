using System.Diagnostics;
using System.Net;
using ioframework;
using Pivra.Server.Core;
using Pivra.Server.Gateway;
using Pivra.Server.Store;

namespace Pivra.Server;

/// <summary>
/// The demo game server: accepts connections on a TCP end point with the framework's acceptor and
/// sessions, answers the requests of the demo protocol, runs the fish tables and keeps accounts
/// in an SQLite file under <see cref="DemoServerOptions.DataFolder"/>. Start and Stop may be called
/// from any thread; a stopped server can be started again.
/// </summary>
/// <remarks>
/// The server runs its sessions and tables on a loop and thread of its own, started by
/// <see cref="Start"/> and ended by <see cref="Stop"/>, so it can share a process with clients on
/// <see cref="Loop.Ins"/> without either side waiting for the other.
/// </remarks>
public sealed class DemoServer : IDisposable
{
    public const int DefaultPort = 5001;

    public static readonly IPEndPoint DefaultEndPoint = new(IPAddress.Loopback, DefaultPort);

    private static readonly TimeSpan StopTimeout = TimeSpan.FromSeconds(10);

    private readonly DemoServerOptions _options;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly object _lock = new();
    private Loop? _loop;
    private Thread? _loopThread;
    private Acceptor? _acceptor;
    private AccountStore? _store;
    private GameDispatcher? _dispatcher;
    private LocalTables? _tables;
    private ServerLog? _log;
    private MemoryReturn? _memoryReturn;
    private readonly Scheduler _sweeps = new();
    private readonly Action _sweep;
    private readonly Action _step;

    private readonly Func<AccountStore, IAccountStore> _accounts;

    public DemoServer(DemoServerOptions? options = null) : this(options, store => store)
    {
    }

    /// <param name="accounts">the account store the logins use, given the file's (a test may have the answers come later, on another thread).</param>
    internal DemoServer(DemoServerOptions? options, Func<AccountStore, IAccountStore> accounts)
    {
        _accounts = accounts;
        _options = options ?? new DemoServerOptions();
        _sweep = Sweep;
        _step = () => _tables?.Step();
    }

    /// <summary>Descriptors kept free of connections beyond those open at start: the database's journal, logs, the runtime's later needs.</summary>
    public const int SpareFiles = GatewaySettings.SpareFiles;

    private uint SweepPeriod => GatewaySettings.SweepPeriod(_options);

    /// <summary>Loop thread.</summary>
    private void Sweep()
    {
        _dispatcher?.Sweep();
        if (_acceptor is { } acceptor) _memoryReturn?.Look(acceptor.SessionCount, acceptor.TakeHighestSessionCount());
        _log?.Flush();
    }

    /// <summary>The end point listened on while started (with the port actually bound).</summary>
    public IPEndPoint? EndPoint { get; private set; }

    /// <summary>Connections open now.</summary>
    public int SessionCount => _acceptor?.SessionCount ?? 0;

    /// <summary>Opens the database and listens on <paramref name="endPoint"/>; returns the bound port (port 0 picks a free one).</summary>
    public int Start(IPEndPoint endPoint)
    {
        ArgumentNullException.ThrowIfNull(endPoint);
        lock (_lock)
        {
            if (_acceptor is not null) throw new InvalidOperationException("The demo server is already started.");
            var log = new ServerLog(_options.LogLevel, _options.LogRepeatLimit, _options.LogRepeatWindow, () => _clock.ElapsedMilliseconds);
            var store = new AccountStore(_options.DataFolder, log);
            var loop = new Loop();
            var accounts = _accounts(store);
            var players = new PlayerDirectory();
            var tables = new LocalTables(store, accounts, players, _options, () => _clock.ElapsedMilliseconds, log);
            var dispatcher = new GameDispatcher(accounts, tables, players, _options, () => _clock.ElapsedMilliseconds, log);
            var acceptor = new Acceptor(endPoint, dispatcher, loop, settings: GatewaySettings.For(_options, log));
            dispatcher.Trust = acceptor.Trust;
            try
            {
                acceptor.Start();
            }
            catch
            {
                acceptor.Stop();
                store.Dispose();
                throw;
            }
            _loop = loop;
            loop.Enqueue(() =>
            {
                SynchronizationContext.SetSynchronizationContext(new LoopSynchronizationContext(loop));
                _sweeps.Invoke(_sweep, SweepPeriod, SweepPeriod);
                var step = Math.Max(1, _options.TableStep);
                _sweeps.Invoke(_step, step, step);
            });
            _loopThread = new Thread(loop.Run) { IsBackground = true, Name = "demo server loop" };
            _loopThread.Start();
            _store = store;
            _dispatcher = dispatcher;
            _tables = tables;
            _acceptor = acceptor;
            _log = log;
            _memoryReturn = new MemoryReturn(log);
            EndPoint = acceptor.LocalEndPoint;
            log.Info("Demo server: listening on {0}, data in {1}", EndPoint, Path.GetFullPath(_options.DataFolder));
            return EndPoint.Port;
        }
    }

    /// <summary>
    /// Stops listening, closes every connection, lets the loop finish the jobs that are left and
    /// closes the database. Does nothing when not started.
    /// </summary>
    public void Stop()
    {
        lock (_lock)
        {
            if (_acceptor is null) return;
            _acceptor.Stop();
            _loop!.Enqueue(_tables!.Close);
            _loop.Enqueue(() => _sweeps.Stop());
            _loop.Enqueue(_log!.Flush);
            _loop.Stop();
            if (!_loopThread!.Join(StopTimeout))
                _log!.Warn("Demo server: the loop did not end within {0}", StopTimeout);
            _store!.Dispose();
            _log!.Info("Demo server: stopped listening on {0}", EndPoint);
            _loop = null;
            _loopThread = null;
            _acceptor = null;
            _store = null;
            _dispatcher = null;
            _tables = null;
            _log = null;
            _memoryReturn = null;
            EndPoint = null;
        }
    }

    public void Dispose() => Stop();
}
