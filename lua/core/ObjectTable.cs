using System.Runtime.CompilerServices;

namespace PivraLua;

/// <summary>
/// The C# objects that scripts hold, by handle. A handle stays taken while any userdata made for
/// it is alive in the VM; the userdata's finalizer gives it back.
/// </summary>
internal sealed class ObjectTable
{
    private object?[] _objects = new object?[1024];
    private int[] _userdata = new int[1024];
    private readonly Stack<int> _free = new();
    private readonly Dictionary<object, int> _handles = new(ReferenceEqualityComparer.Instance);
    private int _next = 1; // 0 is never a handle

    public int Count => _handles.Count;

    public bool TryGetHandle(object o, out int handle) => _handles.TryGetValue(o, out handle);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public object? Get(int handle) => (uint)handle < (uint)_objects.Length ? _objects[handle] : null;

    /// <summary>A handle for an object that has none (value boxes always get a fresh one).</summary>
    public int Add(object o, bool identity)
    {
        int h = _free.Count > 0 ? _free.Pop() : _next++;
        if (h >= _objects.Length)
        {
            Array.Resize(ref _objects, _objects.Length * 2);
            Array.Resize(ref _userdata, _userdata.Length * 2);
        }
        _objects[h] = o;
        _userdata[h] = 0;
        if (identity) _handles[o] = h;
        return h;
    }

    public void UserdataCreated(int handle) => _userdata[handle]++;

    /// <summary>A userdata of this handle was collected; the object goes when none is left.</summary>
    public void UserdataCollected(int handle)
    {
        if ((uint)handle >= (uint)_objects.Length || _objects[handle] is not { } o) return;
        if (--_userdata[handle] > 0) return;
        if (_handles.TryGetValue(o, out int h) && h == handle) _handles.Remove(o);
        _objects[handle] = null;
        _free.Push(handle);
    }

    public void Clear()
    {
        Array.Clear(_objects);
        _handles.Clear();
        _free.Clear();
        _next = 1;
    }
}
