using System.Diagnostics;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace ioframework;

/// <summary>
/// The wait of a loop that owns its sockets' readiness (Linux): one epoll set holding an eventfd
/// that <see cref="Wake"/> writes and the sockets armed with <see cref="Arm"/> (readable) or
/// <see cref="ArmWritable"/>, one shot each. The loop thread blocks in <see cref="Wait"/>; a socket
/// that became ready has its handler run there, on the loop thread, so its I/O needs no other
/// thread. Where epoll is not there (<see cref="TryCreate"/> gives null) sockets complete on the
/// runtime's own threads instead.
/// </summary>
internal sealed class Poller : IQueueWaiter
{
    private const int EpollCloexec = 0x80000;
    private const int EfdCloexec = 0x80000;
    private const int EfdNonblock = 0x800;
    private const int EpollCtlAdd = 1;
    private const int EpollCtlDel = 2;
    private const int EpollCtlMod = 3;
    private const uint EpollIn = 0x001;
    private const uint EpollOut = 0x004;
    private const uint EpollErr = 0x008;
    private const uint EpollHup = 0x010;
    private const uint EpollRdHup = 0x2000;
    private const uint EpollOneShot = 1u << 30;
    private const ulong WakeKey = 0;
    private const int MaxEvents = 64;
    /// <summary>How long the loop looks at its sockets before it blocks.</summary>
    public const int SpinMicroseconds = 50;
    private static readonly long SpinTicks = Stopwatch.Frequency * SpinMicroseconds / 1_000_000;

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
    // Loop thread only: what to run when the socket armed under a key becomes ready.
    private readonly Dictionary<ulong, Registration> _handlers = new();
    private readonly EpollEvent[] _events = new EpollEvent[MaxEvents];
    private ulong _nextKey = WakeKey + 1;
    // Loop thread: the last blocking wait ran out with nothing ready.
    private bool _idle;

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

    /// <summary>
    /// A socket's handlers and what it is armed for now. One shot disarms the whole descriptor
    /// when any event fires, so an interest that did not fire is armed again by <see cref="Wait"/>.
    /// </summary>
    private sealed class Registration(Action onReadable, Action? onWritable)
    {
        public readonly Action OnReadable = onReadable;
        public readonly Action? OnWritable = onWritable;
        public uint Armed;
        public Socket? Socket;
    }

    private CircularBuffer? _receiveBuffer;

    /// <summary>Loop thread: where the loop's sockets receive, one after another.</summary>
    public CircularBuffer ReceiveBuffer => _receiveBuffer ??= new CircularBuffer(ushort.MaxValue);

    /// <summary>Loop thread: a key for a socket's handler, kept until <see cref="Forget"/>.</summary>
    public ulong Register(Action onReadable) => Register(onReadable, null);

    /// <summary>Loop thread: a key for a socket's handlers for reading and for writing, kept until <see cref="Forget"/>.</summary>
    public ulong Register(Action onReadable, Action? onWritable)
    {
        var key = _nextKey++;
        _handlers[key] = new Registration(onReadable, onWritable);
        return key;
    }

    /// <summary>Loop thread: the handlers of <paramref name="key"/> are not run again.</summary>
    public void Forget(ulong key) => _handlers.Remove(key);

    /// <summary>Loop thread: takes <paramref name="socket"/> out of the set and forgets <paramref name="key"/>, so another owner can add it anew.</summary>
    public void Remove(Socket socket, ulong key)
    {
        Forget(key);
        var ev = default(EpollEvent);
        Control(socket, EpollCtlDel, ref ev);
    }

    /// <summary>
    /// Loop thread: the read handler of <paramref name="key"/> runs once, in a later <see cref="Wait"/>,
    /// when <paramref name="socket"/> has bytes, an end or an error to read. False when the socket
    /// is gone (closed meanwhile).
    /// </summary>
    public bool Arm(Socket socket, ulong key, ref bool added) => ArmFor(EpollIn, socket, key, ref added);

    /// <summary>
    /// Loop thread: the write handler of <paramref name="key"/> runs once, in a later <see cref="Wait"/>,
    /// when <paramref name="socket"/> has room to write (or a connect under way has ended) or an
    /// error. False when the socket is gone.
    /// </summary>
    public bool ArmWritable(Socket socket, ulong key, ref bool added) => ArmFor(EpollOut, socket, key, ref added);

    private bool ArmFor(uint interest, Socket socket, ulong key, ref bool added)
    {
        var armed = interest;
        if (_handlers.TryGetValue(key, out var registration))
        {
            armed = registration.Armed |= interest;
            registration.Socket = socket;
        }
        var ev = new EpollEvent { Events = Mask(armed), Data = key };
        if (!Control(socket, added ? EpollCtlMod : EpollCtlAdd, ref ev)) return false;
        added = true;
        return true;
    }

    // The peer's half close counts as readable only while reading is wanted: armed for writing
    // alone, a half-closed socket would otherwise fire again at every arming.
    private static uint Mask(uint armed) =>
        armed | EpollOneShot | ((armed & EpollIn) != 0 ? EpollRdHup : 0);

    private bool Control(Socket socket, int operation, ref EpollEvent ev)
    {
        var handle = socket.SafeHandle;
        var referenced = false;
        try
        {
            handle.DangerousAddRef(ref referenced);
            var fd = (int)handle.DangerousGetHandle();
            return epoll_ctl(_epoll, operation, fd, ref ev) == 0;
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

    /// <summary>
    /// Looks at the sockets without blocking for up to <see cref="SpinMicroseconds"/>, long enough
    /// for a peer on the same machine to answer, instead of yielding the processor: a socket's
    /// bytes reach the loop only through this set, and on a busy machine every yield that finds
    /// another thread to run is a context switch, while a poll with no wait is none. After a wait
    /// that ran out with nothing ready the loop is idle and blocks at once, so it burns nothing.
    /// </summary>
    public bool SpinUntil(Func<bool> consumed)
    {
        if (_idle) return consumed();
        var end = Stopwatch.GetTimestamp() + SpinTicks;
        do
        {
            Wait(0);
            if (consumed()) return true;
        } while (Stopwatch.GetTimestamp() < end);
        return false;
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

    /// <summary>Loop thread: blocks until a wake, a ready armed socket or <paramref name="milliseconds"/> (-1: no limit), then runs the handlers of the ready ones.</summary>
    public unsafe void Wait(int milliseconds)
    {
        int n;
        fixed (EpollEvent* events = _events)
            n = epoll_wait(_epoll, events, MaxEvents, milliseconds);
        if (milliseconds != 0) _idle = n == 0;
        for (var i = 0; i < n; i++)
        {
            var key = _events[i].Data;
            if (key == WakeKey || !_handlers.TryGetValue(key, out var registration)) continue;
            var fired = _events[i].Events;
            var armed = registration.Armed;
            var readable = (armed & EpollIn) != 0 && (fired & (EpollIn | EpollRdHup | EpollHup | EpollErr)) != 0;
            var writable = (armed & EpollOut) != 0 && (fired & (EpollOut | EpollHup | EpollErr)) != 0;
            registration.Armed = armed & ~((readable ? EpollIn : 0) | (writable ? EpollOut : 0));
            if (registration.Armed != 0 && registration.Socket is { } socket)
            {
                var ev = new EpollEvent { Events = Mask(registration.Armed), Data = key };
                Control(socket, EpollCtlMod, ref ev);
            }
            if (readable) registration.OnReadable();
            if (writable) registration.OnWritable?.Invoke();
        }
    }
}
