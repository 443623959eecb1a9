using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Google.Protobuf;
using Pivra.Server.Protocol;

namespace Pivra.Server.Tests;

/// <summary>
/// A connection to the server with a plain blocking socket, for peers that misbehave: it writes
/// raw frames through <see cref="Wire"/> and reads only when asked. It can connect from any loopback address.
/// </summary>
public sealed class RawConnection : IDisposable
{
    private ushort _serial;

    public RawConnection(int port, string from = "127.0.0.1", bool noDelay = true)
    {
        Socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = noDelay };
        Socket.Bind(new IPEndPoint(IPAddress.Parse(from), 0));
        Socket.Connect(new IPEndPoint(IPAddress.Loopback, port));
        Socket.ReceiveTimeout = (int)Peer.Timeout.TotalMilliseconds;
    }

    public Socket Socket { get; }

    public static byte[] Frame(byte remaining, ReadOnlySpan<byte> slice) => Wire.Frame(remaining, slice);

    /// <summary>The frames of a request message with the next serial.</summary>
    public byte[] RequestFrame(IMessage request) => Wire.Frames(Wire.Request(++_serial, request.ToByteArray()));

    public void Send(byte[] bytes) => Socket.Send(bytes);

    /// <summary>Sends a request and reads messages until its response: (error, reply).</summary>
    public (Error Err, Reply Reply) Call(Request request)
    {
        Send(RequestFrame(request));
        var serial = _serial;
        while (true)
        {
            var message = ReadMessage();
            if (message[0] == 2 && BinaryPrimitives.ReadUInt16LittleEndian(message.AsSpan(1)) == serial)
                return ((Error)BinaryPrimitives.ReadUInt16LittleEndian(message.AsSpan(3)), Reply.Parser.ParseFrom(message.AsSpan(5)));
        }
    }

    public static Request Login(string deviceId, string token = "") =>
        new() { Login = new LoginRequest { DeviceId = deviceId, Token = token } };

    /// <summary>Reads one whole message; fails with <see cref="EndOfStreamException"/> when the server closed.</summary>
    public byte[] ReadMessage() => Wire.ReadMessage(Socket);

    /// <summary>True when the server closed the connection without a word; false when it welcomed it.</summary>
    public bool IsRefused()
    {
        try
        {
            return ReadMessage() is null;
        }
        catch (Exception e) when (e is EndOfStreamException or SocketException { SocketErrorCode: SocketError.ConnectionReset })
        {
            return true;
        }
    }

    /// <summary>
    /// True once the server has closed the connection: reads (and drops) what is left until the
    /// end; false when the end has not come by <paramref name="deadline"/>.
    /// </summary>
    public bool ReadsToEnd(DateTime? deadline = null)
    {
        var buffer = new byte[65536];
        var until = deadline ?? DateTime.UtcNow + Peer.Timeout;
        try
        {
            while (true)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Socket.ReceiveTimeout = Math.Max(1, (int)left.TotalMilliseconds);
                if (Socket.Receive(buffer) == 0) return true;
            }
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.ConnectionReset)
        {
            return true;
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.TimedOut)
        {
            return false;
        }
    }

    public void Dispose() => Socket.Dispose();
}
