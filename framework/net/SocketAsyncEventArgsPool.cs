/*
 * Hands out send arguments from a shared stack, creating one when it is empty, and disposes
 * returned ones once the stack holds Capacity items.
 */
using System.Net.Sockets;

namespace ioframework;

/// <summary>Keeps the argument objects of send operations for reuse; safe from any thread.</summary>
public sealed class SocketAsyncEventArgsPool
{
    public const ushort Capacity = 128;

    private static readonly Lazy<SocketAsyncEventArgsPool> Instance = new(() => new SocketAsyncEventArgsPool());

    private readonly ConcurrentStack<SocketAsyncEventArgs> _items = new();

    public static SocketAsyncEventArgsPool Ins => Instance.Value;

    public int Count => _items.Count;

    public SocketAsyncEventArgs Pop() =>
        _items.TryPop(out var item) && item is not null ? item : new SocketAsyncEventArgs();

    public void Push(SocketAsyncEventArgs item)
    {
        // Clearing these releases the callbacks and message arrays, and lets the next send choose
        // freely between a single buffer and a buffer list.
        item.UserToken = null;
        item.BufferList = null;
        item.SetBuffer(null, 0, 0);
        if (_items.Count >= Capacity)
            item.Dispose();
        else
            _items.Push(item);
    }
}
