using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Unicode;
using static PivraLua.Interop.LuaNative;

namespace PivraLua;

/// <summary>
/// Short strings crossing the binding, kept both ways: the C# string read from a Lua string, and
/// the Lua string pushed for a C# string, so names a script passes again and again are decoded
/// and encoded once, and a string that only passes through C# goes back as the same Lua string.
///
/// Reads are found by the Lua string's address. That is exact because every cached Lua string is
/// held by a registry reference of its slot: it cannot be collected, and so its address cannot be
/// reused by another string, while the slot names it. Pushes are found by the C# text, and only
/// where text and bytes are each other's exact conversion: a Lua string that is no valid UTF-8
/// reads as text with replacement characters, which must not be pushed back as those bytes, and
/// a C# string with a lone surrogate is pushed as a replacement character, which must not read
/// back as that surrogate.
/// One direct-mapped table, per VM; a VM is used by one thread at a time.
/// </summary>
internal sealed unsafe class StringCache
{
    /// <summary>Longer strings are converted every time: names are short, and a long text is seldom sent twice.</summary>
    public const int MaxBytes = 128;

    private const int Slots = 256;

    private struct Entry
    {
        public byte* Bytes;
        public string? Text;
        public int Ref;
        public bool Pushable;
    }

    private readonly Entry[] _entries = new Entry[Slots];
    // text hash -> slot of the entry holding that text, checked against the entry
    private readonly byte[] _byText = new byte[Slots];

    public StringCache()
    {
        for (int i = 0; i < Slots; i++) _entries[i].Ref = LUA_NOREF;
    }

    /// <summary>The string at idx (numbers are converted in place, as lua_tolstring does), or null for any other type.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public string? Read(IntPtr L, int idx)
    {
        if (lua_type(L, idx) != LUA_TSTRING) return ToStr(L, idx);
        byte* p = lua_tolstring_of_string(L, idx, out var len);
        return Find(L, idx, p, (int)len);
    }

    /// <summary>The string argument at idx (1 to <see cref="CallFrame.Values"/>) of a call, as its frame holds it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public string ReadArgument(IntPtr L, IntPtr frame, int idx)
    {
        byte* p = CallFrame.StringAt(frame, idx, out int len);
        return Find(L, idx, p, len);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private string Find(IntPtr L, int idx, byte* p, int len)
    {
        ref var e = ref _entries[SlotOf(p)];
        if (e.Bytes == p) return e.Text!;
        return Miss(L, idx, p, len);
    }

    /// <summary>Pushes s (nil for null).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Push(IntPtr L, string? s)
    {
        if (s is not null && s.Length <= MaxBytes)
        {
            ref var e = ref _entries[_byText[TextSlotOf(s)]];
            if (e.Pushable && string.Equals(e.Text, s))
            {
                lua_rawgeti(L, LUA_REGISTRYINDEX, e.Ref);
                return;
            }
        }
        PushMiss(L, s);
    }

    private string Miss(IntPtr L, int idx, byte* p, int len)
    {
        var text = Encoding.UTF8.GetString(p, len);
        if (len <= MaxBytes && lua_checkstack(L, 2) != 0)
        {
            lua_pushvalue(L, idx);
            Keep(L, p, text, pushable: Utf8.IsValid(new ReadOnlySpan<byte>(p, len)));
        }
        return text;
    }

    private void PushMiss(IntPtr L, string? s)
    {
        PushString(L, s);
        if (s is null || s.Length > MaxBytes || HasLoneSurrogate(s) || lua_checkstack(L, 2) == 0) return;
        byte* p = lua_tolstring_of_string(L, -1, out var len);
        if ((int)len > MaxBytes) return;
        lua_pushvalue(L, -1);
        Keep(L, p, s, pushable: true);
    }

    /// <summary>Takes the Lua string on the top as the entry for p (its bytes) and text.</summary>
    private void Keep(IntPtr L, byte* p, string text, bool pushable)
    {
        int slot = SlotOf(p);
        int anchor = luaL_ref(L, LUA_REGISTRYINDEX);
        ref var e = ref _entries[slot];
        int old = e.Ref;
        e.Ref = anchor;
        e.Bytes = p;
        e.Text = text;
        e.Pushable = pushable;
        if (pushable) _byText[TextSlotOf(text)] = (byte)slot;
        if (old != LUA_NOREF) luaL_unref(L, LUA_REGISTRYINDEX, old);
    }

    private static bool HasLoneSurrogate(string s)
    {
        var chars = s.AsSpan();
        if (chars.IndexOfAnyInRange('\uD800', '\uDFFF') < 0) return false;
        for (int i = 0; i < chars.Length; i++)
        {
            if (char.IsHighSurrogate(chars[i]) && i + 1 < chars.Length && char.IsLowSurrogate(chars[i + 1])) i++;
            else if (char.IsSurrogate(chars[i])) return true;
        }
        return false;
    }

    // string data sits 16-byte aligned behind its header
    private static int SlotOf(byte* p) => (int)(((nuint)p >> 4) ^ ((nuint)p >> 12)) & (Slots - 1);

    private static int TextSlotOf(string s) => s.GetHashCode() & (Slots - 1);
}
