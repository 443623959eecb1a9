using System.Diagnostics;
using Pivra.Server.Protocol;

namespace Pivra.Server.Tests;

/// <summary>
/// A well-behaved player that keeps asking for its profile, one request at a time, while an attack
/// runs; it records how long each answer took.
/// </summary>
public sealed class GoodClient : IDisposable
{
    private readonly Peer _peer;
    private readonly Thread _thread;
    private readonly List<double> _latencies = new();
    private volatile bool _stop;
    private Exception? _failure;

    private GoodClient(Peer peer)
    {
        _peer = peer;
        _thread = new Thread(Run) { IsBackground = true, Name = "good client" };
        _thread.Start();
    }

    public static GoodClient Start(int port, string deviceId = "good-player")
    {
        var peer = Peer.Connect(port);
        peer.Login(deviceId);
        return new GoodClient(peer);
    }

    private void Run()
    {
        var request = new Request { Profile = new ProfileRequest() };
        try
        {
            while (!_stop)
            {
                var started = Stopwatch.GetTimestamp();
                _peer.Ok(request);
                var ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                lock (_latencies) _latencies.Add(ms);
            }
        }
        catch (Exception e)
        {
            _failure = e;
        }
    }

    /// <summary>Stops asking; fails when any request went unanswered. Returns (answers, p99 ms, worst ms).</summary>
    public (int Answers, double P99, double Worst) Finish()
    {
        _stop = true;
        Assert.True(_thread.Join(Peer.Timeout + Peer.Timeout), "the good client's last request did not end");
        Assert.Null(_failure);
        lock (_latencies)
        {
            Assert.NotEmpty(_latencies);
            var sorted = _latencies.Order().ToArray();
            var p99 = sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
            return (sorted.Length, p99, sorted[^1]);
        }
    }

    public void Dispose()
    {
        _stop = true;
        _thread.Join(Peer.Timeout);
        _peer.Dispose();
    }
}
