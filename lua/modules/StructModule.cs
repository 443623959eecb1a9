/*
 * Turns Lua values into packed binary strings and back, driven by a format string. Each script
 * function walks the format option by option: OptSize consumes the option with its digits and
 * either changes the Header or gives a byte size, ToAlign turns that size and the current position
 * into padding, and the function then writes, reads or counts. A Header lasts for one call, so a
 * byte order or alignment option affects only the options after it. Packing, unpacking and
 * measuring share both helpers, so a change to either must suit all three or their layouts drift
 * apart.
 */
using System.Buffers.Binary;
using static PivraLua.Interop.LuaNative;

namespace PivraLua.Modules;

/// <summary>
/// The "struct" module: pack, unpack and size of binary records described by a format string.
/// Options: "&gt;" big endian, "&lt;" little endian, "=" native, "![n]" alignment (n, or natural);
/// "x" padding byte; "b"/"B" char, "h"/"H" short, "l"/"L" long, "T" size_t, "i"/"I"[n] int of n
/// bytes (signed lower case); "f" float, "d" double; "s" zero-terminated string; "c[n]" fixed
/// string of n bytes ("c0": length from the previous unpacked number, or the whole string in pack).
/// </summary>
public static class StructModule
{
    /// <summary>
    /// MaxIntSize bounds the n of "i" and "I" and also sizes the scratch buffer in PutInteger, so
    /// the two limits move together.
    /// </summary>
    private const int NativeAlign = 8, MaxIntSize = 8;

    /// <summary>
    /// PushFunctionTable leaves the new table on the stack top, where RegisterModule expects it and
    /// pops it, so the order matters and the stack ends as it began.
    /// </summary>
    public static void Open(LuaState s)
    {
        NativeModules.PushFunctionTable(s, [("pack", Pack), ("unpack", Unpack), ("size", Size)]);
        NativeModules.RegisterModule(s, "struct");
    }

    /// <summary>
    /// Align is a cap on padding: each call starts it at 1, which gives no padding until a "!"
    /// option raises it.
    /// </summary>
    private struct Header
    {
        public bool Little;
        public int Align;
    }

    /// <summary>
    /// Values are taken from argument 2 on, since argument 1 is the format; "x", padding and header
    /// options consume no argument.
    /// </summary>
    private static int Pack(IntPtr L)
    {
        var fmt = CheckString(L, 1, "pack");
        var h = new Header { Little = BitConverter.IsLittleEndian, Align = 1 };
        var buf = new List<byte>(32);
        int arg = 2;
        for (int i = 0; i < fmt.Length;)
        {
            char opt = fmt[i++];
            int size = OptSize(opt, fmt, ref i, ref h, "pack");
            if (size < 0) continue;
            // Padding goes in before the value. With "!4bi4" the byte ends at offset 1, so three
            // zeros follow and the integer starts at 4, making 8 bytes in all.
            int pad = ToAlign(buf.Count, h, opt, size);
            for (int k = 0; k < pad; k++) buf.Add(0);
            switch (opt)
            {
                case 'b' or 'B' or 'h' or 'H' or 'l' or 'L' or 'T' or 'i' or 'I':
                {
                    double n = CheckNumber(L, arg++, "pack");
                    // Negative numbers go through long to keep their two's complement bits, so -2
                    // packed as "h" in little endian gives FE FF. The other branch goes straight
                    // to ulong because values from 2^63 up do not fit a long.
                    ulong v = n < 0 ? (ulong)(long)n : (ulong)n;
                    PutInteger(buf, v, h.Little, size);
                    break;
                }
                case 'x': buf.Add(0); break;
                case 'f':
                {
                    Span<byte> b = stackalloc byte[4];
                    float f = (float)CheckNumber(L, arg++, "pack");
                    if (h.Little) BinaryPrimitives.WriteSingleLittleEndian(b, f); else BinaryPrimitives.WriteSingleBigEndian(b, f);
                    buf.AddRange(b);
                    break;
                }
                case 'd':
                {
                    Span<byte> b = stackalloc byte[8];
                    double d = CheckNumber(L, arg++, "pack");
                    if (h.Little) BinaryPrimitives.WriteDoubleLittleEndian(b, d); else BinaryPrimitives.WriteDoubleBigEndian(b, d);
                    buf.AddRange(b);
                    break;
                }
                case 'c' or 's':
                {
                    if (lua_type(L, arg) != LUA_TSTRING && lua_type(L, arg) != LUA_TNUMBER)
                        throw ArgError(arg, "pack", $"string expected, got {TypeName(lua_type(L, arg))}");
                    var str = ToSpan(L, arg);
                    int len = str.Length;
                    if (opt == 'c')
                    {
                        // "c0" takes the whole string; with any other size a longer string is cut
                        // to size and a shorter one is refused rather than padded.
                        if (size == 0) size = len;
                        if (len < size) throw ArgError(arg, "pack", "string too short");
                        buf.AddRange(str[..size]);
                    }
                    else
                    {
                        buf.AddRange(str);
                        buf.Add(0);
                    }
                    arg++;
                    break;
                }
            }
        }
        PushBytes(L, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(buf));
        return 1;
    }

    /// <summary>
    /// Returns the unpacked values followed by the 1-based position of the first unread byte, which
    /// a script can pass back as argument 3 to continue from there.
    /// </summary>
    private static int Unpack(IntPtr L)
    {
        var fmt = CheckString(L, 1, "unpack");
        if (lua_type(L, 2) != LUA_TSTRING) throw ArgError(2, "unpack", $"string expected, got {TypeName(lua_type(L, 2))}");
        var data = ToSpan(L, 2).ToArray();
        int pos = 0;
        if (lua_type(L, 3) == LUA_TNUMBER) pos = (int)lua_tonumber(L, 3) - 1;
        // An offset just past the last byte is accepted, so reading may resume at the very end;
        // only an option that needs data fails there.
        if (pos < 0 || pos > data.Length) throw ArgError(3, "unpack", "offset out of string");
        var h = new Header { Little = BitConverter.IsLittleEndian, Align = 1 };
        // pushed counts unpacked values only, so that "c0" cannot mistake one of the call's own
        // arguments for its length.
        int baseTop = lua_gettop(L), pushed = 0;
        for (int i = 0; i < fmt.Length;)
        {
            char opt = fmt[i++];
            int size = OptSize(opt, fmt, ref i, ref h, "unpack");
            if (size < 0) continue;
            pos += ToAlign(pos, h, opt, size);
            // "s" is exempt because it finds its own end. "c0" passes here with size 0 and is
            // checked again once its real length is known.
            if (opt != 's' && pos + size > data.Length) throw ArgError(2, "unpack", "data string too short");
            // Two slots are reserved: one for this option's value and one for the position pushed
            // after the loop.
            if (lua_checkstack(L, 2) == 0) throw new LuaScriptError("too many results to unpack");
            switch (opt)
            {
                case 'b' or 'B' or 'h' or 'H' or 'l' or 'L' or 'T' or 'i' or 'I':
                {
                    ulong v = 0;
                    for (int k = 0; k < size; k++)
                    {
                        // Bytes are taken from the most significant down, whichever end of the
                        // field that is, so the shift below works for both byte orders.
                        byte b = data[h.Little ? pos + size - 1 - k : pos + k];
                        v = (v << 8) | b;
                    }
                    double n;
                    if (char.IsLower(opt) && size < 8)
                    {
                        // Flipping the sign bit and subtracting it again extends the sign: for one
                        // byte FE the mask is 80, FE ^ 80 is 7E, and 7E - 80 is -2. Eight-byte
                        // values already fill the ulong and need only the cast.
                        ulong mask = 1UL << (size * 8 - 1);
                        n = (long)((v ^ mask) - mask);
                    }
                    else n = char.IsLower(opt) ? (long)v : v;
                    lua_pushnumber(L, n);
                    pushed++;
                    break;
                }
                case 'x': break;
                case 'f':
                    lua_pushnumber(L, h.Little ? BinaryPrimitives.ReadSingleLittleEndian(data.AsSpan(pos)) : BinaryPrimitives.ReadSingleBigEndian(data.AsSpan(pos)));
                    pushed++;
                    break;
                case 'd':
                    lua_pushnumber(L, h.Little ? BinaryPrimitives.ReadDoubleLittleEndian(data.AsSpan(pos)) : BinaryPrimitives.ReadDoubleBigEndian(data.AsSpan(pos)));
                    pushed++;
                    break;
                case 'c':
                    if (size == 0)
                    {
                        // The length is the value just unpacked, and it is replaced by the string.
                        // With "bc0" on the bytes 03 61 62 63, "b" pushes 3, which is popped here,
                        // and the only value left is "abc".
                        if (pushed == 0 || lua_type(L, -1) != LUA_TNUMBER) throw new LuaScriptError("format 'c0' needs a previous size");
                        size = (int)lua_tonumber(L, -1);
                        lua_pop(L, 1);
                        pushed--;
                        if (size < 0 || pos + size > data.Length) throw ArgError(2, "unpack", "data string too short");
                    }
                    PushBytes(L, data.AsSpan(pos, size));
                    pushed++;
                    break;
                case 's':
                {
                    int end = Array.IndexOf(data, (byte)0, pos);
                    if (end < 0) throw new LuaScriptError("unfinished string in data");
                    // The size counts the terminating zero so that the next option starts after
                    // it, while the pushed string leaves it out.
                    size = end - pos + 1;
                    PushBytes(L, data.AsSpan(pos, end - pos));
                    pushed++;
                    break;
                }
            }
            pos += size;
        }
        lua_pushnumber(L, pos + 1);
        return lua_gettop(L) - baseTop;
    }

    private static int Size(IntPtr L)
    {
        var fmt = CheckString(L, 1, "size");
        var h = new Header { Little = BitConverter.IsLittleEndian, Align = 1 };
        long pos = 0;
        for (int i = 0; i < fmt.Length;)
        {
            char opt = fmt[i++];
            int size = OptSize(opt, fmt, ref i, ref h, "size");
            if (size < 0) continue;
            // These two depend on the data, so no fixed size exists; the other options add their
            // padding and size just as pack would.
            if (opt == 's' || (opt == 'c' && size == 0))
                throw ArgError(1, "size", "options 'c0' - 's' have undefined sizes");
            pos += ToAlign((int)pos, h, opt, size) + size;
        }
        lua_pushnumber(L, pos);
        return 1;
    }

    /// <summary>The byte size of an option, or -1 for options that only change the header.</summary>
    private static int OptSize(char opt, string fmt, ref int i, ref Header h, string fn)
    {
        switch (opt)
        {
            case ' ': return -1;
            case '>': h.Little = false; return -1;
            case '<': h.Little = true; return -1;
            case '=': h.Little = BitConverter.IsLittleEndian; return -1;
            case '!':
            {
                int a = ReadNumber(fmt, ref i, NativeAlign);
                // A power of two shares no bits with the number below it: 8 & 7 is 0, but 6 & 5 is
                // 4. Zero needs the separate test, so "!0" is refused.
                if (a <= 0 || (a & (a - 1)) != 0) throw ArgError(1, fn, "alignment must be power of 2");
                h.Align = a;
                return -1;
            }
            case 'x' or 'b' or 'B': return 1;
            case 'h' or 'H': return 2;
            // These are 8 bytes wide whatever the platform's own long is.
            case 'l' or 'L' or 'T': return 8;
            case 'f': return 4;
            case 'd': return 8;
            case 's': return 0;
            case 'c': return ReadNumber(fmt, ref i, 1);
            case 'i' or 'I':
            {
                int n = ReadNumber(fmt, ref i, 4);
                if (n < 1 || n > MaxIntSize) throw ArgError(1, fn, $"integral size {n} is larger than limit of {MaxIntSize}");
                return n;
            }
            default: throw ArgError(1, fn, $"invalid format option '{opt}'");
        }
    }

    /// <summary>
    /// Moves i past the digits. The fallback applies only when there are none, which keeps "c" (1
    /// byte) apart from "c0" (0). The limit is tested after each digit, so n cannot overflow an int
    /// first.
    /// </summary>
    private static int ReadNumber(string fmt, ref int i, int fallback)
    {
        if (i >= fmt.Length || !char.IsAsciiDigit(fmt[i])) return fallback;
        int n = 0;
        while (i < fmt.Length && char.IsAsciiDigit(fmt[i]))
        {
            n = n * 10 + (fmt[i++] - '0');
            if (n > 1 << 20) throw new LuaScriptError("format size too large");
        }
        return n;
    }

    private static int ToAlign(int len, Header h, char opt, int size)
    {
        if (size == 0 || opt == 'c' || opt == 's') return 0;
        // The cap comes before the power of two test, so "i3" is accepted at alignment 1 or 2 but
        // fails after "!4", where its own size of 3 would be the alignment.
        if (size > h.Align) size = h.Align;
        if ((size & (size - 1)) != 0) throw new LuaScriptError("alignment must be power of 2");
        // Gives the distance to the next multiple of size: len 5 and size 4 give (4 - 1) & 3 = 3.
        // The outer mask turns a full step into 0 when len is already aligned.
        return (size - (len & (size - 1))) & (size - 1);
    }

    private static void PutInteger(List<byte> buf, ulong v, bool little, int size)
    {
        Span<byte> b = stackalloc byte[MaxIntSize];
        // Step k holds the k-th lowest byte, placed from the front or from the back by byte order.
        // Bytes above size are dropped, which is how a negative value shrinks to its field width.
        for (int k = 0; k < size; k++)
        {
            b[little ? k : size - 1 - k] = (byte)(v & 0xff);
            v >>= 8;
        }
        buf.AddRange(b[..size]);
    }

    private static string CheckString(IntPtr L, int idx, string fn)
    {
        int t = lua_type(L, idx);
        if (t != LUA_TSTRING) throw ArgError(idx, fn, $"string expected, got {TypeName(t)}");
        return ToStr(L, idx)!;
    }

    /// <summary>
    /// Stricter than Lua's own coercion: a numeric string such as "5" is refused.
    /// </summary>
    private static double CheckNumber(IntPtr L, int idx, string fn)
    {
        int t = lua_type(L, idx);
        if (t != LUA_TNUMBER) throw ArgError(idx, fn, $"number expected, got {TypeName(t)}");
        return lua_tonumber(L, idx);
    }

    private static LuaScriptError ArgError(int arg, string fn, string msg) => new($"bad argument #{arg} to '{fn}' ({msg})");
}
