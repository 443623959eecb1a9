using System.Net.Sockets;

namespace ioframework;

public static class SocketExt
{
    /// <summary>A TCP stream socket of the given family with no-delay on and lingering on close off.</summary>
    public static Socket CreateTcpSocket(AddressFamily addressFamily)
    {
        var socket = new Socket(addressFamily, SocketType.Stream, ProtocolType.Tcp)
        {
            NoDelay = true,
            LingerState = new LingerOption(false, 0),
        };
        return socket;
    }
}
