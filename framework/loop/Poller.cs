using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace ioframework;

/// <summary>
/// The wait of a loop that owns its sockets' readiness (Linux): one epoll set holding an eventfd
/// that <see cref="Wake"/> writes and the sockets armed with <see cref="Arm"/>, one shot each. The
/// loop thread blocks in <see cref="Wait"/>; a socket that became readable has its handler run
/// there, on the loop thread, so receiving it needs no other thread. Where epoll is not there
/// (<see cref="TryCreate"/> gives null) sockets complete on the runtime's own threads instead.
/// </summary>
internal sealed class Poller : IQueueWaiter
{
    private const int EpollCloexec = 0x80000;
    private const int EfdCloexec = 0x80000;
    private const int EfdNonblock = 0x800;
    private const int EpollCtlAdd = 1;
    private const int EpollCtlMod = 3;
    private const uint EpollIn = 0x001;
    private const uint EpollRdHup = 0x2000;
    private const uint EpollOneShot = 1u << 30;
    private const ulong WakeKey = 0;
    private const int MaxEvents = 64;

    // struct epoll_event is packed on x86-64: a 32-bit mask followed by 64 bits of data.
    [StructLayout(LayoutKind.Sequential, Pack = 4)]
    private struct EpollEvent
    {
        public uint Events;
        public ulong Data;
    }

    [DllImport("libc", SetLastError = true)] private static extern int epoll_create1(int flags);
    [DllImport("libc", SetLastError = true)] private static extern int epoll_ctl(int epfd, int op, int fd, ref EpollEvent ev);
    [DllImport("libc", SetLastError = true)] private static extern unsafe int epoll_wait(int epfd, EpollEvent* events, int maxEvents, int timeout);
    [DllImport("libc", SetLastError = true)] private static extern int eventfd(uint initval, int flags);
    [DllImport("libc", SetLastError = true)] private static extern unsafe nint read(int fd, void* buffer, nint count);
    [DllImport("libc", SetLastError = true)] private static extern unsafe nint write(int fd, void* buffer, nint count);
    [DllImport("libc", SetLastError = true)] private static extern int close(int fd);

    private readonly int _epoll;
    private readonly int _wake;
    // Loop thread only: what to run when the socket armed under a key becomes readable.
    private readonly Dictionary<ulong, Action> _handlers = new();
    private readonly EpollEvent[] _events = new EpollEvent[MaxEvents];
    private ulong _nextKey = WakeKey + 1;

    private Poller(int epoll, int wake)
    {
        _epoll = epoll;
        _wake = wake;
    }

    ~Poller()
    {
        close(_wake);
        close(_epoll);
    }

    /// <summary>A poller on 64-bit x86 Linux; null elsewhere or when the descriptors cannot be made.</summary>
    public static Poller? TryCreate()
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64) return null;
        var epoll = epoll_create1(EpollCloexec);
        if (epoll < 0) return null;
        var wake = eventfd(0, EfdCloexec | EfdNonblock);
        if (wake < 0)
        {
            close(epoll);
            return null;
        }
        var ev = new EpollEvent { Events = EpollIn, Data = WakeKey };
        if (epoll_ctl(epoll, EpollCtlAdd, wake, ref ev) != 0)
        {
            close(wake);
            close(epoll);
            return null;
        }
        return new Poller(epoll, wake);
    }

    /// <summary>Loop thread: a key for a socket's handler, kept until <see cref="Forget"/>.</summary>
    public ulong Register(Action onReadable)
    {
        var key = _nextKey++;
        _handlers[key] = onReadable;
        return key;
    }

    /// <summary>Loop thread: the handler of <paramref name="key"/> is not run again.</summary>
    public void Forget(ulong key) => _handlers.Remove(key);

    /// <summary>
    /// Loop thread: the handler of <paramref name="key"/> runs once, in a later <see cref="Wait"/>,
    /// when <paramref name="socket"/> has bytes, an end or an error to read. False when the socket
    /// is gone (closed meanwhile).
    /// </summary>
    public bool Arm(Socket socket, ulong key, ref bool added)
    {
        var ev = new EpollEvent { Events = EpollIn | EpollRdHup | EpollOneShot, Data = key };
        var handle = socket.SafeHandle;
        var referenced = false;
        try
        {
            handle.DangerousAddRef(ref referenced);
            var fd = (int)handle.DangerousGetHandle();
            if (epoll_ctl(_epoll, added ? EpollCtlMod : EpollCtlAdd, fd, ref ev) != 0) return false;
            added = true;
            return true;
        }
        catch (ObjectDisposedException)
        {
            return false;
        }
        finally
        {
            if (referenced) handle.DangerousRelease();
        }
    }

    /// <summary>Any thread: ends a <see cref="Wait"/> under way, or the next one.</summary>
    public unsafe void Wake()
    {
        ulong one = 1;
        write(_wake, &one, sizeof(ulong));
    }

    /// <summary>Loop thread: forgets earlier wakes, before the queue is looked at for the last time.</summary>
    public unsafe void Reset()
    {
        ulong count;
        read(_wake, &count, sizeof(ulong));
    }

    /// <summary>Loop thread: blocks until a wake, a readable armed socket or <paramref name="milliseconds"/> (-1: no limit), then runs the handlers of the readable ones.</summary>
    public unsafe void Wait(int milliseconds)
    {
        int n;
        fixed (EpollEvent* events = _events)
            n = epoll_wait(_epoll, events, MaxEvents, milliseconds);
        for (var i = 0; i < n; i++)
        {
            var key = _events[i].Data;
            if (key != WakeKey && _handlers.TryGetValue(key, out var handler)) handler();
        }
    }
}
