using System.Net.Sockets;

namespace ioframework;

/// <summary>
/// Connecting where the loop owns its sockets' readiness: a non-blocking connect, whose end the
/// loop's poller reports as writability. The socket never meets the runtime's asynchronous
/// machinery, so nothing but the loop thread wakes when its bytes arrive.
/// </summary>
public sealed partial class Client
{
    // Loop thread: the connecting socket's key in the poller while a connect is under way.
    private ulong _connectKey;
    private bool _connectRegistered;

    /// <summary>Starts the connect of <paramref name="socket"/> on the loop thread, unless it was given up meanwhile.</summary>
    private void ConnectOnLoop(Socket socket)
    {
        if (!_loop.IsRunningHere)
        {
            _loop.Enqueue(ConnectOnLoop, socket);
            return;
        }
        if (!ReferenceEquals(socket, _underlineSocket)) return;

        SocketError error;
        try
        {
            socket.Blocking = false;
            socket.Connect(EndPoint!);
            error = SocketError.Success;
        }
        catch (SocketException e)
        {
            error = e.SocketErrorCode;
        }
        catch (ObjectDisposedException)
        {
            return;
        }
        if (error is not (SocketError.WouldBlock or SocketError.InProgress))
        {
            FinishConnect(socket, error);
            return;
        }

        var poller = _loop.Poller!;
        _connectKey = poller.Register(static () => { }, () => _loop.Enqueue(OnConnectWritable, socket));
        _connectRegistered = true;
        var added = false;
        if (!poller.ArmWritable(socket, _connectKey, ref added))
        {
            ForgetConnect(socket);
            FinishConnect(socket, SocketError.SocketError);
        }
    }

    /// <summary>Loop thread: the connect of <paramref name="socket"/> has ended, well or not.</summary>
    private void OnConnectWritable(Socket socket)
    {
        if (!ReferenceEquals(socket, _underlineSocket)) return;
        ForgetConnect(socket);
        SocketError error;
        try
        {
            error = (SocketError)(int)socket.GetSocketOption(SocketOptionLevel.Socket, SocketOptionName.Error)!;
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            error = e is SocketException se ? se.SocketErrorCode : SocketError.OperationAborted;
        }
        FinishConnect(socket, error);
    }

    /// <summary>Loop thread: the socket leaves the poller, so the session can add it as its own.</summary>
    private void ForgetConnect(Socket? socket)
    {
        if (!_connectRegistered) return;
        _connectRegistered = false;
        if (socket is null) _loop.Poller!.Forget(_connectKey);
        else _loop.Poller!.Remove(socket, _connectKey);
    }

    /// <summary>The connect under way is given up: the poller forgets it (its socket's close takes it out of the set).</summary>
    private void AbandonConnect()
    {
        if (!_connectRegistered) return;
        if (_loop.IsRunningHere)
        {
            ForgetConnect(null);
            return;
        }
        _connectRegistered = false;
        var key = _connectKey;
        _loop.Enqueue(() => _loop.Poller!.Forget(key));
    }

    private void FinishConnect(Socket socket, SocketError error)
    {
        _underlineSocket = null;
        if (error == SocketError.Success)
        {
            HandleConnection(socket);
            return;
        }
        socket.Dispose();
        OnError($"Connection failed, detail {error}", true);
    }
}
