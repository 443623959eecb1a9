using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using ioframework;

namespace Pivra.TestSupport;

/// <summary>
/// A peer on 127.0.0.1 that speaks the session framing and answers each ping only
/// <see cref="Delay"/> after it arrived; every other message it reads and ignores. It notes how
/// long it held each pong, so a test can tell the lag it caused from the lag it measured.
/// </summary>
public sealed class DelayedPongPeer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentQueue<TcpClient> _clients = new();
    private readonly Task _accepting;

    public DelayedPongPeer(TimeSpan delay)
    {
        Delay = delay;
        _listener.Start();
        _accepting = AcceptAll();
    }

    public TimeSpan Delay { get; }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public string ConnectionStr => "127.0.0.1:" + Port;

    /// <summary>From a ping's arrival to its pong's send, per pong sent.</summary>
    public ConcurrentQueue<TimeSpan> Held { get; } = new();

    private async Task AcceptAll()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            _clients.Enqueue(client);
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        var stream = client.GetStream();
        var writing = new SemaphoreSlim(1, 1);
        try
        {
            while (await Wire.ReadMessageAsync(stream, _stop.Token) is { } message)
            {
                if (message.Length < 2 || message[0] != (byte)Session.Pattern.Ping) continue;
                _ = Pong(stream, writing, message[1], Stopwatch.StartNew());
            }
        }
        catch (Exception e) when (e is IOException or InvalidDataException or OperationCanceledException or ObjectDisposedException) { }
        finally { client.Dispose(); }
    }

    private async Task Pong(NetworkStream stream, SemaphoreSlim writing, byte serial, Stopwatch since)
    {
        try
        {
            // a timer may fire a little early: hold until this peer's own clock says the delay is over
            for (var left = Delay; left > TimeSpan.Zero; left = Delay - since.Elapsed)
                await Task.Delay(TimeSpan.FromMilliseconds(Math.Ceiling(left.TotalMilliseconds)), _stop.Token);
            var frame = Wire.Frames(Wire.Pong(serial));
            await writing.WaitAsync(_stop.Token);
            try
            {
                Held.Enqueue(since.Elapsed);
                await stream.WriteAsync(frame, _stop.Token);
            }
            finally { writing.Release(); }
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException) { }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        while (_clients.TryDequeue(out var client)) client.Dispose();
        try { _accepting.Wait(TempHost.Timeout); }
        catch (AggregateException) { }
    }
}
