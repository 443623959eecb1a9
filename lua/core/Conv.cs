/*
 * Moves single values between Lua stack slots and C#, for calls such as those LuaFunction makes.
 * Push and Read choose a path by T: numbers and enums travel as Lua doubles through ToNumber and
 * FromNumber, booleans directly, and strings through the state's Strings. What remains goes to the
 * state's PushObject on the way out and to ReadAs on the way in. ReadAs works from a runtime Type
 * and the Lua type found in the slot, and returns its result boxed.
 */
using System.Runtime.CompilerServices;
using static PivraLua.Interop.LuaNative;

namespace PivraLua;

/// <summary>
/// Typed conversions between the Lua stack and C#. The type tests fold away when the JIT
/// specialises a method for T, so numbers, booleans and reference objects move without boxing.
/// </summary>
public static unsafe class Conv
{
    /// <summary>
    /// Callers count each call as one argument, as LuaFunction does when it passes nargs to Finish.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Push<T>(LuaState s, IntPtr L, T value)
    {
        if (IsNumber<T>()) lua_pushnumber(L, ToNumber(value));
        else if (typeof(T) == typeof(bool)) lua_pushboolean(L, Unsafe.As<T, bool>(ref value) ? 1 : 0);
        else if (typeof(T) == typeof(string)) s.Strings.Push(L, Unsafe.As<T, string>(ref value));
        else s.PushObject(L, value);
    }

    /// <summary>
    /// Trusts T to choose the conversion and does not test the slot's Lua type first, so a number
    /// read from nil gives 0 rather than an error.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T Read<T>(LuaState s, IntPtr L, int idx)
    {
        if (IsNumber<T>()) return FromNumber<T>(lua_tonumber(L, idx));
        // Lua truth applies: nil and false read as false, everything else as true, the number 0
        // included.
        if (typeof(T) == typeof(bool)) { bool v = lua_toboolean(L, idx) != 0; return Unsafe.As<bool, T>(ref v); }
        if (typeof(T) == typeof(string)) { string? v = s.Strings.Read(L, idx); return Unsafe.As<string?, T>(ref v); }
        // The cast unboxes. Nil does not break it for a value type, because ReadAs then returns a
        // default instance; an object of another type throws InvalidCastException.
        return (T)ReadAs(s, L, idx, typeof(T))!;
    }

    /// <summary>Whether values of t travel as Lua numbers through <see cref="ToNumber"/> and <see cref="FromNumber"/>.</summary>
    public static bool IsNumber(Type t) =>
        t.IsEnum || t == typeof(double) || t == typeof(float) || t == typeof(int) || t == typeof(long) || t == typeof(uint)
        || t == typeof(ulong) || t == typeof(short) || t == typeof(ushort) || t == typeof(byte) || t == typeof(sbyte) || t == typeof(char);

    /// <summary>
    /// Must list the same types as the Type overload, ToNumber and FromNumber: a type accepted here
    /// but missing there would be handled as an enum.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool IsNumber<T>() =>
        typeof(T) == typeof(double) || typeof(T) == typeof(float) || typeof(T) == typeof(int) || typeof(T) == typeof(long)
        || typeof(T) == typeof(uint) || typeof(T) == typeof(ulong) || typeof(T) == typeof(short) || typeof(T) == typeof(ushort)
        || typeof(T) == typeof(byte) || typeof(T) == typeof(sbyte) || typeof(T) == typeof(char) || typeof(T).IsEnum;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double ToNumber<T>(T value)
    {
        if (typeof(T) == typeof(double)) return Unsafe.As<T, double>(ref value);
        if (typeof(T) == typeof(float)) return Unsafe.As<T, float>(ref value);
        if (typeof(T) == typeof(int)) return Unsafe.As<T, int>(ref value);
        // A double holds integers exactly only up to 2^53, so larger long and ulong values may be
        // rounded.
        if (typeof(T) == typeof(long)) return Unsafe.As<T, long>(ref value);
        if (typeof(T) == typeof(uint)) return Unsafe.As<T, uint>(ref value);
        if (typeof(T) == typeof(ulong)) return Unsafe.As<T, ulong>(ref value);
        if (typeof(T) == typeof(short)) return Unsafe.As<T, short>(ref value);
        if (typeof(T) == typeof(ushort)) return Unsafe.As<T, ushort>(ref value);
        if (typeof(T) == typeof(byte)) return Unsafe.As<T, byte>(ref value);
        if (typeof(T) == typeof(sbyte)) return Unsafe.As<T, sbyte>(ref value);
        if (typeof(T) == typeof(char)) return Unsafe.As<T, char>(ref value);
        // Whatever reaches this point is taken for an enum and its raw bits are read, so T must
        // satisfy IsNumber.
        return EnumToDouble(value);
    }

    /// <summary>
    /// Fractions are cut toward zero: 3.7 becomes 3 and -3.7 becomes -3.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T FromNumber<T>(double d)
    {
        if (typeof(T) == typeof(double)) return Unsafe.As<double, T>(ref d);
        if (typeof(T) == typeof(float)) { float v = (float)d; return Unsafe.As<float, T>(ref v); }
        if (typeof(T) == typeof(int)) { int v = (int)d; return Unsafe.As<int, T>(ref v); }
        if (typeof(T) == typeof(long)) { long v = (long)d; return Unsafe.As<long, T>(ref v); }
        // Going through long makes negatives wrap: -1 becomes 4294967295.
        if (typeof(T) == typeof(uint)) { uint v = (uint)(long)d; return Unsafe.As<uint, T>(ref v); }
        if (typeof(T) == typeof(ulong)) { ulong v = (ulong)d; return Unsafe.As<ulong, T>(ref v); }
        if (typeof(T) == typeof(short)) { short v = (short)d; return Unsafe.As<short, T>(ref v); }
        // The narrow types go through int and keep the low bits, so 65537 becomes 1 and -1 becomes
        // 65535.
        if (typeof(T) == typeof(ushort)) { ushort v = (ushort)(int)d; return Unsafe.As<ushort, T>(ref v); }
        if (typeof(T) == typeof(byte)) { byte v = (byte)(int)d; return Unsafe.As<byte, T>(ref v); }
        if (typeof(T) == typeof(sbyte)) { sbyte v = (sbyte)(int)d; return Unsafe.As<sbyte, T>(ref v); }
        if (typeof(T) == typeof(char)) { char v = (char)(int)d; return Unsafe.As<char, T>(ref v); }
        return EnumFromDouble<T>(d);
    }

    /// <summary>The Lua value at idx as an instance of type t (after the overload check accepted it).</summary>
    public static object? ReadAs(LuaState s, IntPtr L, int idx, Type t)
    {
        int lt = lua_type(L, idx);
        // For a Nullable type CreateInstance also gives null, so nil arrives as no value.
        if (lt == LUA_TNIL || lt == LUA_TNONE)
            return t.IsValueType ? Activator.CreateInstance(t) : null;
        if (t == typeof(object)) return s.ToObject(L, idx);
        if (t == typeof(LuaByteBuffer))
            return lt == LUA_TSTRING ? new LuaByteBuffer(ToBytes(L, idx)) : s.ToUserdataObject(L, idx);
        if (t == typeof(byte[]) && lt == LUA_TSTRING) return ToBytes(L, idx);
        if (t == typeof(string)) return s.Strings.Read(L, idx);
        if (t == typeof(LuaFunction) || t == typeof(LuaTable) || t == typeof(Type)) return s.ToObject(L, idx);
        if (typeof(Delegate).IsAssignableFrom(t) && lt == LUA_TFUNCTION)
        {
            // luaL_ref pops what it stores, so a copy is pushed and the argument stays in its
            // slot.
            lua_pushvalue(L, idx);
            var fn = new LuaFunction(s, luaL_ref(L, LUA_REGISTRYINDEX));
            return DelegateFactory.Create(t, fn);
        }
        if (lt == LUA_TNUMBER)
        {
            double d = lua_tonumber(L, idx);
            // Enums go first because ChangeType cannot turn a double into one.
            if (t.IsEnum) return Enum.ToObject(t, (long)d);
            // ChangeType rejects Nullable targets, hence the unwrapping. It rounds to nearest,
            // halves to even, where FromNumber truncates: 3.5 becomes 4 here. Out of range throws
            // OverflowException.
            return Convert.ChangeType(d, Nullable.GetUnderlyingType(t) ?? t, System.Globalization.CultureInfo.InvariantCulture);
        }
        if (lt == LUA_TBOOLEAN) return lua_toboolean(L, idx) != 0;
        var o = s.ToObject(L, idx);
        // A reference of the wrong type would fail the caller's cast with nobody left to release
        // it, so it is disposed here.
        if (o is LuaReference r && !t.IsInstanceOfType(r)) r.Dispose();
        return o;
    }

    private static double EnumToDouble<T>(T value)
    {
        // Picks the integer by the enum's size, not its sign: a uint-backed 0xFFFFFFFF goes out as
        // -1, and ConvertEnum restores the same bits.
        return Unsafe.SizeOf<T>() switch
        {
            1 => Unsafe.As<T, byte>(ref value),
            2 => Unsafe.As<T, short>(ref value),
            4 => Unsafe.As<T, int>(ref value),
            _ => Unsafe.As<T, long>(ref value),
        };
    }

    private static T EnumFromDouble<T>(double d)
    {
        return ConvertEnum<T>((long)d);
    }

    private static T ConvertEnum<T>(long v)
    {
        T result = default!;
        // Each case writes exactly the enum's width; a wider write would run past result.
        switch (Unsafe.SizeOf<T>())
        {
            case 1: Unsafe.As<T, byte>(ref result) = (byte)v; break;
            case 2: Unsafe.As<T, short>(ref result) = (short)v; break;
            case 4: Unsafe.As<T, int>(ref result) = (int)v; break;
            default: Unsafe.As<T, long>(ref result) = v; break;
        }
        return result;
    }
}
