/*
 * Gives tests a real socket to talk to, with answers chosen by a delegate. The constructor starts
 * listening and launches the accept loop, which starts a separate task for each connection, so a
 * held answer does not keep other requests waiting. Each task reads the request head, queues it,
 * signals RequestRead and only then asks the handler. The stop token and the client list are
 * shared by these tasks and Dispose, which ends both the waiting and the open connections.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace GameShell.Tests;

/// <summary>
/// A small HTTP/1.1 server on a loopback port of its own: each connection carries one request,
/// answered by the handler and closed. It notes every request it reads and can hold an answer
/// until the test lets it go, or never answer at all.
/// </summary>
internal sealed class LocalHttpServer : IDisposable
{
    /// <summary>
    /// Path is the request target as sent, including a query if there is one; header names are
    /// looked up without regard to case.
    /// </summary>
    public sealed record Request(string Method, string Path, IReadOnlyDictionary<string, string> Headers);

    public sealed record Reply(int Status, string Body, string? SetCookie = null)
    {
        /// <summary>When set, the answer waits for it.</summary>
        public Task? HoldUntil { get; init; }
    }

    /// <summary>
    /// Port 0 lets the system pick a free port; the real number is known only once the listener has
    /// started, which the constructor does before Port can be read.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Func<Request, Reply?> _handler;
    private readonly CancellationTokenSource _stop = new();
    private readonly List<TcpClient> _clients = new();

    /// <param name="handler">The answer to a request; none holds the connection open without answering.</param>
    public LocalHttpServer(Func<Request, Reply?> handler)
    {
        _handler = handler;
        _listener.Start();
        _ = AcceptAsync();
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public string Url(string path) => "http://127.0.0.1:" + Port + path;

    public ConcurrentQueue<Request> Requests { get; } = new();

    /// <summary>Set each time a request has been read.</summary>
    public AutoResetEvent RequestRead { get; } = new(false);

    /// <summary>A loopback port nothing listens on.</summary>
    public static int ClosedPort()
    {
        // Binds to a port the system picks, notes its number and stops listening again, so that a
        // connection to it is refused.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token or stopping the listener ends the wait with an exception, which
            // is how the loop finishes.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            lock (_clients) _clients.Add(client);
            _ = ServeAsync(client);
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var request = await ReadRequestAsync(stream);
            // The client closed before its head was complete; nothing is queued or signalled, and
            // the connection is still closed below.
            if (request is null) return;
            Requests.Enqueue(request);
            // The event does not count: two requests read before a wait leave one signal. The
            // queue is filled first, so a woken test finds its request there.
            RequestRead.Set();
            var reply = _handler(request);
            if (reply is null)
            {
                // Ends only when Dispose cancels the token; the filter below then swallows the
                // exception.
                await Task.Delay(Timeout.Infinite, _stop.Token);
                return;
            }
            if (reply.HoldUntil is { } hold) await hold.WaitAsync(_stop.Token);
            // Encoded before the head is built, because Content-Length counts bytes: "中文" is 2
            // characters but 6 bytes.
            var body = Encoding.UTF8.GetBytes(reply.Body);
            var head = new StringBuilder()
                .Append("HTTP/1.1 ").Append(reply.Status).Append(' ').Append(Reason(reply.Status)).Append("\r\n")
                .Append("Content-Type: text/plain; charset=utf-8\r\n")
                .Append("Content-Length: ").Append(body.Length).Append("\r\n")
                .Append("Connection: close\r\n");
            if (reply.SetCookie is { } cookie) head.Append("Set-Cookie: ").Append(cookie).Append("\r\n");
            head.Append("\r\n");
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), _stop.Token);
            await stream.WriteAsync(body, _stop.Token);
        }
        catch (Exception) when (_stop.IsCancellationRequested) { }
        catch (IOException) { }
        finally
        {
            client.Dispose();
        }
    }

    private static async Task<Request?> ReadRequestAsync(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var one = new byte[1];
        // Reads one byte at a time up to the blank line that ends the head, so nothing after it is
        // consumed. A request body is not read.
        while (!(buffer.Count >= 4 && buffer[^4] == '\r' && buffer[^3] == '\n' && buffer[^2] == '\r' && buffer[^1] == '\n'))
        {
            if (await stream.ReadAsync(one) == 0) return null;
            buffer.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString(buffer.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var parts = lines[0].Split(' ');
        var headers = lines.Skip(1).Select(l => l.Split(':', 2))
            .ToDictionary(p => p[0].Trim(), p => p[1].Trim(), StringComparer.OrdinalIgnoreCase);
        return new Request(parts[0], parts[1], headers);
    }

    private static string Reason(int status) => status switch
    {
        200 => "OK",
        404 => "Not Found",
        500 => "Internal Server Error",
        _ => "Status",
    };

    public void Dispose()
    {
        // Cancelled before the sockets close, so that the errors this causes in running tasks are
        // taken as part of stopping.
        _stop.Cancel();
        _listener.Stop();
        // Clients that were already served are still in the list; disposing them again has no
        // effect.
        lock (_clients)
            foreach (var c in _clients) c.Dispose();
    }
}
