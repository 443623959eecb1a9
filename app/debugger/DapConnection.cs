using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using GameShell;

namespace Pivra.Debugger;

/// <summary>
/// The Debug Adapter Protocol's transport on a loopback TCP port: one editor at a time, messages
/// framed by a "Content-Length: N" header and a blank line. A background thread accepts and reads;
/// the requests wait in a queue for the main thread, which answers through <see cref="Send"/> (any thread).
/// </summary>
public sealed class DapConnection : IDisposable
{
    /// <summary>The largest message body taken; a longer one closes the connection.</summary>
    public const int MaxMessageBytes = 16 << 20;

    private readonly TcpListener _listener;
    private readonly Thread _thread;
    private readonly ConcurrentQueue<JsonObject> _requests = new();
    private readonly SemaphoreSlim _arrived = new(0);
    private readonly object _sendLock = new();
    private volatile NetworkStream? _stream;
    private volatile bool _disposed;

    public DapConnection(int port)
    {
        _listener = new TcpListener(IPAddress.Loopback, port);
        _listener.Start(1);
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _thread = new Thread(AcceptLoop) { IsBackground = true, Name = "debug adapter" };
        _thread.Start();
    }

    public int Port { get; }

    /// <summary>An editor is connected now.</summary>
    public bool Connected => _stream is not null;

    /// <summary>Raised on the reading thread when the editor's connection ended.</summary>
    public event Action? Disconnected;

    public bool TryTake(out JsonObject request) => _requests.TryDequeue(out request!);

    /// <summary>Waits up to <paramref name="timeout"/> for a request to arrive (or one already waiting).</summary>
    public void WaitForRequest(TimeSpan timeout)
    {
        if (!_requests.IsEmpty) return;
        _arrived.Wait(timeout);
    }

    /// <summary>Sends one message to the connected editor; nothing when none is.</summary>
    public void Send(JsonObject message)
    {
        var stream = _stream;
        if (stream is null) return;
        var body = Encoding.UTF8.GetBytes(message.ToJsonString());
        var header = Encoding.ASCII.GetBytes($"Content-Length: {body.Length}\r\n\r\n");
        lock (_sendLock)
        {
            try
            {
                stream.Write(header);
                stream.Write(body);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // the reader sees the same end and reports it
            }
        }
    }

    private void AcceptLoop()
    {
        while (!_disposed)
        {
            TcpClient client;
            try
            {
                client = _listener.AcceptTcpClient();
            }
            catch (Exception) when (_disposed)
            {
                return;
            }
            catch (SocketException e)
            {
                Util.LogWarning("debugger: accepting a connection failed: " + e.Message);
                continue;
            }
            using (client)
            {
                client.NoDelay = true;
                Util.Log("debugger: an editor connected from " + client.Client.RemoteEndPoint);
                _stream = client.GetStream();
                try
                {
                    ReadMessages(_stream);
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException)
                {
                }
                catch (InvalidDataException e)
                {
                    Util.LogWarning("debugger: " + e.Message + "; the connection is closed");
                }
                _stream = null;
            }
            Util.Log("debugger: the editor disconnected");
            Disconnected?.Invoke();
        }
    }

    private void ReadMessages(Stream stream)
    {
        var reader = new BufferedStream(stream);
        while (!_disposed)
        {
            var length = ReadHeaders(reader);
            if (length < 0) return;
            var body = new byte[length];
            reader.ReadExactly(body);
            JsonObject? message;
            try
            {
                message = JsonNode.Parse(body) as JsonObject;
            }
            catch (System.Text.Json.JsonException e)
            {
                Util.LogWarning("debugger: a message that is not JSON was skipped: " + e.Message);
                continue;
            }
            if (message is null || (string?)message["type"] != "request" || message["command"] is null)
            {
                Util.LogWarning("debugger: a message that is not a request was skipped");
                continue;
            }
            _requests.Enqueue(message);
            _arrived.Release();
        }
    }

    /// <summary>The Content-Length of the next message, or -1 at the end of the stream.</summary>
    private static int ReadHeaders(Stream reader)
    {
        var length = -1;
        var line = new StringBuilder();
        while (true)
        {
            var b = reader.ReadByte();
            if (b < 0) return -1;
            if (b != '\n')
            {
                if (line.Length > 1024) throw new InvalidDataException("a header line longer than 1 KiB");
                line.Append((char)b);
                continue;
            }
            var text = line.ToString().TrimEnd('\r');
            line.Clear();
            if (text.Length == 0)
            {
                if (length < 0) throw new InvalidDataException("a message without Content-Length");
                return length;
            }
            var colon = text.IndexOf(':');
            if (colon > 0 && text[..colon].Trim().Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
            {
                if (!int.TryParse(text[(colon + 1)..].Trim(), out length) || length < 0 || length > MaxMessageBytes)
                    throw new InvalidDataException($"a bad Content-Length '{text[(colon + 1)..].Trim()}'");
            }
        }
    }

    public void Dispose()
    {
        _disposed = true;
        _listener.Stop();
        try
        {
            _stream?.Close();
        }
        catch (ObjectDisposedException)
        {
        }
    }
}
