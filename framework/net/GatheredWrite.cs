using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace ioframework;

/// <summary>
/// One non-blocking gathered write on Linux: <c>sendmsg</c> of several arrays at once, telling
/// exactly how many bytes the socket took when it fills midway, so the rest can wait for room.
/// </summary>
internal static class GatheredWrite
{
    /// <summary>The most arrays one call hands the kernel (its IOV_MAX).</summary>
    public const int MaxSegments = 1024;

    private const int MsgDontWait = 0x40;
    private const int MsgNoSignal = 0x4000;
    private const int EIntr = 4;
    private const int EAgain = 11;

    [StructLayout(LayoutKind.Sequential)]
    private struct IoVec
    {
        public nint Base;
        public nint Length;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MsgHdr
    {
        public nint Name;
        public int NameLength;
        public nint Iov;
        public nint IovLength;
        public nint Control;
        public nint ControlLength;
        public int Flags;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern unsafe nint sendmsg(int fd, MsgHdr* message, int flags);

    /// <summary>
    /// Writes <paramref name="segments"/> (at most <see cref="MaxSegments"/>), the first from
    /// <paramref name="firstOffset"/>, without blocking. The bytes the socket took, 0 when it is
    /// full; -1 with <paramref name="errno"/> when the write failed (or -1 and 0 when the socket is closed).
    /// </summary>
    public static unsafe long Write(Socket socket, IReadOnlyList<byte[]> segments, int firstOffset, out int errno)
    {
        errno = 0;
        var count = Math.Min(segments.Count, MaxSegments);
        if (count == 0) return 0;
        var handles = stackalloc GCHandle[count];
        var vectors = stackalloc IoVec[count];
        var handle = socket.SafeHandle;
        var referenced = false;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var segment = segments[i];
                var offset = i == 0 ? firstOffset : 0;
                handles[i] = GCHandle.Alloc(segment, GCHandleType.Pinned);
                vectors[i].Base = handles[i].AddrOfPinnedObject() + offset;
                vectors[i].Length = segment.Length - offset;
            }
            handle.DangerousAddRef(ref referenced);
            var fd = (int)handle.DangerousGetHandle();
            var message = new MsgHdr { Iov = (nint)vectors, IovLength = count };
            while (true)
            {
                var written = sendmsg(fd, &message, MsgDontWait | MsgNoSignal);
                if (written >= 0) return written;
                errno = Marshal.GetLastPInvokeError();
                if (errno == EIntr) continue;
                if (errno == EAgain) return 0;
                return -1;
            }
        }
        catch (ObjectDisposedException)
        {
            return -1;
        }
        finally
        {
            if (referenced) handle.DangerousRelease();
            for (var i = 0; i < count; i++)
                if (handles[i].IsAllocated) handles[i].Free();
        }
    }
}
