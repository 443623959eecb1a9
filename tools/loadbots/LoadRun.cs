using System.Net;
using ioframework;
using Pivra.Server.Protocol;

namespace Pivra.LoadBots;

/// <summary>How a load run goes. Only loopback addresses are accepted: the tool loads servers on this machine.</summary>
public sealed record LoadSettings
{
    public string Host { get; init; } = "127.0.0.1";
    public int Port { get; init; }

    /// <summary>The gateways of a cluster (their ports on <see cref="Host"/>); client i connects to the (i mod n)th. <see cref="Port"/> alone when empty.</summary>
    public IReadOnlyList<int> Ports { get; init; } = [];

    public int PortOf(int client) => Ports.Count == 0 ? Port : Ports[client % Ports.Count];

    /// <summary>
    /// A client whose connection closes connects to the next gateway of <see cref="Ports"/>, logs in
    /// again and sits down again; its shots refused meanwhile are counted as waits, not errors, and
    /// the time from its close to its next shot answered is kept (<see cref="LoadReport.Outages"/>).
    /// </summary>
    public bool Failover { get; init; }
    public int Clients { get; init; } = 200;
    public TimeSpan Duration { get; init; } = TimeSpan.FromSeconds(60);
    public int Game { get; init; } = 1;

    /// <summary>Shots each client fires per second, while it sees a fish.</summary>
    public double ShotsPerSecond { get; init; } = 4;

    /// <summary>Called about once a second while the clients play (e.g. to sample the server's memory).</summary>
    public Action? EverySecond { get; init; }

    /// <summary>Device ids are this prefix and the client's number, so runs on one data folder can be told apart.</summary>
    public string DevicePrefix { get; init; } = "load-" + Guid.NewGuid().ToString("N")[..8] + "-";
}

/// <summary>
/// Runs the bot clients of one load run on a loop thread of their own, for a bounded time, and then
/// has every one leave its table; returns what they saw.
/// </summary>
public sealed class LoadRun
{
    private static readonly TimeSpan AnswerWait = TimeSpan.FromSeconds(30);
    private readonly LoadReport _report = new();
    private long _shots, _hits, _catches, _refunds, _tooFast, _asked, _answered;
    private bool _closing;
    private readonly ManualResetEventSlim _allAnswered = new();

    private LoadRun(LoadSettings settings)
    {
        Settings = settings;
    }

    public LoadSettings Settings { get; }
    internal Loop Loop { get; } = new();

    public static LoadReport Run(LoadSettings settings)
    {
        if (!IPAddress.TryParse(settings.Host, out var address) || !IPAddress.IsLoopback(address))
            throw new ArgumentException($"the load tool only loads servers on this machine: '{settings.Host}' is not a loopback address");
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(settings.Clients);
        if (settings.Duration <= TimeSpan.Zero || settings.Duration > TimeSpan.FromMinutes(10))
            throw new ArgumentOutOfRangeException(nameof(settings), "a load run lasts more than nothing and at most 10 minutes");
        return new LoadRun(settings).Go();
    }

    private LoadReport Go()
    {
        var thread = new Thread(Loop.Run) { IsBackground = true, Name = "load bots loop" };
        thread.Start();
        var clients = System.Linq.Enumerable.Range(0, Settings.Clients).Select(i => new LoadClient(i, Settings.DevicePrefix + i, this)).ToList();
        try
        {
            foreach (var client in clients) Loop.Enqueue(client.Start);
            var end = DateTime.UtcNow + Settings.Duration;
            while (DateTime.UtcNow < end)
            {
                Thread.Sleep(TimeSpan.FromMilliseconds(Math.Min(1000, Math.Max(1, (end - DateTime.UtcNow).TotalMilliseconds))));
                Settings.EverySecond?.Invoke();
            }

            using var left = new CountdownEvent(clients.Count);
            foreach (var client in clients) Loop.Enqueue(() => client.Leave(() => left.Signal()));
            if (!left.Wait(AnswerWait)) Error($"{left.CurrentCount} clients were not answered when leaving within {AnswerWait.TotalSeconds} s");
            // Every client waited for its last bullets before leaving; the last answers come in before the books are closed.
            Loop.Enqueue(() =>
            {
                _closing = true;
                if (_answered == _asked) _allAnswered.Set();
            });
            if (!_allAnswered.Wait(AnswerWait))
                Error($"{Interlocked.Read(ref _asked) - Interlocked.Read(ref _answered)} requests were never answered");
        }
        finally
        {
            using var stopped = new ManualResetEventSlim();
            Loop.Enqueue(() =>
            {
                foreach (var client in clients) client.Stop();
                stopped.Set();
            });
            stopped.Wait(AnswerWait);
            Loop.Stop();
            thread.Join(AnswerWait);
        }

        lock (_report)
        {
            _report.Clients = clients.Count;
            _report.Seated = clients.Count(c => c.Seated);
            _report.Tables = clients.Where(c => c.Seated).Select(c => c.TableId).Distinct().Count();
            _report.Shots = _shots;
            _report.Hits = _hits;
            _report.Catches = _catches;
            _report.Refunds = _refunds;
            _report.TooFast = _tooFast;
            _report.MiscountedClients = clients.Count(c => c.FinalChips != c.CountedChips);
            _report.FinalChips = clients.Sum(c => c.FinalChips ?? 0);
            _report.Left.AddRange(clients.Where(c => c.FinalChips is not null).Select(c => (c.DeviceId, c.FinalChips!.Value)));
            return _report;
        }
    }

    internal void Shot() => Interlocked.Increment(ref _shots);

    internal void RefusedAsTooFast() => Interlocked.Increment(ref _tooFast);

    internal void Hit(bool caught)
    {
        Interlocked.Increment(ref _hits);
        if (caught) Interlocked.Increment(ref _catches);
    }

    /// <summary>Loop thread: a request went out.</summary>
    internal void Asked() => _asked++;

    /// <summary>Loop thread: requests of a session that closed, which will never be answered.</summary>
    internal void Abandoned(int requests) => _asked -= requests;

    /// <summary>Loop thread: a request was answered.</summary>
    internal void Answered()
    {
        if (++_answered == _asked && _closing) _allAnswered.Set();
    }

    internal void Refund() => Interlocked.Increment(ref _refunds);

    /// <summary>A client was without a table (its gateway or its table gone) for this long.</summary>
    internal void Outage(TimeSpan length, bool gatewayLost)
    {
        lock (_report) _report.Outages.Add((length, gatewayLost));
    }

    internal void Error(string what)
    {
        lock (_report)
            if (_report.Errors.Count < 100) _report.Errors.Add(what);
    }
}
