using System.Runtime.CompilerServices;
using static PivraLua.Interop.LuaNative;

namespace PivraLua;

/// <summary>
/// Typed conversions between the Lua stack and C#. The type tests fold away when the JIT
/// specialises a method for T, so numbers, booleans and reference objects move without boxing.
/// </summary>
public static unsafe class Conv
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Push<T>(LuaState s, IntPtr L, T value)
    {
        if (typeof(T) == typeof(double)) lua_pushnumber(L, Unsafe.As<T, double>(ref value));
        else if (typeof(T) == typeof(float)) lua_pushnumber(L, Unsafe.As<T, float>(ref value));
        else if (typeof(T) == typeof(int)) lua_pushnumber(L, Unsafe.As<T, int>(ref value));
        else if (typeof(T) == typeof(long)) lua_pushnumber(L, Unsafe.As<T, long>(ref value));
        else if (typeof(T) == typeof(uint)) lua_pushnumber(L, Unsafe.As<T, uint>(ref value));
        else if (typeof(T) == typeof(ulong)) lua_pushnumber(L, Unsafe.As<T, ulong>(ref value));
        else if (typeof(T) == typeof(short)) lua_pushnumber(L, Unsafe.As<T, short>(ref value));
        else if (typeof(T) == typeof(ushort)) lua_pushnumber(L, Unsafe.As<T, ushort>(ref value));
        else if (typeof(T) == typeof(byte)) lua_pushnumber(L, Unsafe.As<T, byte>(ref value));
        else if (typeof(T) == typeof(sbyte)) lua_pushnumber(L, Unsafe.As<T, sbyte>(ref value));
        else if (typeof(T) == typeof(char)) lua_pushnumber(L, Unsafe.As<T, char>(ref value));
        else if (typeof(T) == typeof(bool)) lua_pushboolean(L, Unsafe.As<T, bool>(ref value) ? 1 : 0);
        else if (typeof(T) == typeof(string)) s.Strings.Push(L, Unsafe.As<T, string>(ref value));
        else if (typeof(T).IsEnum) lua_pushnumber(L, EnumToDouble(value));
        else s.PushObject(L, value);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T Read<T>(LuaState s, IntPtr L, int idx)
    {
        if (typeof(T) == typeof(double)) { double v = lua_tonumber(L, idx); return Unsafe.As<double, T>(ref v); }
        if (typeof(T) == typeof(float)) { float v = (float)lua_tonumber(L, idx); return Unsafe.As<float, T>(ref v); }
        if (typeof(T) == typeof(int)) { int v = (int)lua_tonumber(L, idx); return Unsafe.As<int, T>(ref v); }
        if (typeof(T) == typeof(long)) { long v = (long)lua_tonumber(L, idx); return Unsafe.As<long, T>(ref v); }
        if (typeof(T) == typeof(uint)) { uint v = (uint)(long)lua_tonumber(L, idx); return Unsafe.As<uint, T>(ref v); }
        if (typeof(T) == typeof(ulong)) { ulong v = (ulong)lua_tonumber(L, idx); return Unsafe.As<ulong, T>(ref v); }
        if (typeof(T) == typeof(short)) { short v = (short)lua_tonumber(L, idx); return Unsafe.As<short, T>(ref v); }
        if (typeof(T) == typeof(ushort)) { ushort v = (ushort)(int)lua_tonumber(L, idx); return Unsafe.As<ushort, T>(ref v); }
        if (typeof(T) == typeof(byte)) { byte v = (byte)(int)lua_tonumber(L, idx); return Unsafe.As<byte, T>(ref v); }
        if (typeof(T) == typeof(sbyte)) { sbyte v = (sbyte)(int)lua_tonumber(L, idx); return Unsafe.As<sbyte, T>(ref v); }
        if (typeof(T) == typeof(char)) { char v = (char)(int)lua_tonumber(L, idx); return Unsafe.As<char, T>(ref v); }
        if (typeof(T) == typeof(bool)) { bool v = lua_toboolean(L, idx) != 0; return Unsafe.As<bool, T>(ref v); }
        if (typeof(T) == typeof(string)) { string? v = s.Strings.Read(L, idx); return Unsafe.As<string?, T>(ref v); }
        if (typeof(T).IsEnum) return EnumFromDouble<T>(lua_tonumber(L, idx));
        return (T)ReadAs(s, L, idx, typeof(T))!;
    }

    /// <summary>The Lua value at idx as an instance of type t (after the overload check accepted it).</summary>
    public static object? ReadAs(LuaState s, IntPtr L, int idx, Type t)
    {
        int lt = lua_type(L, idx);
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
            lua_pushvalue(L, idx);
            var fn = new LuaFunction(s, luaL_ref(L, LUA_REGISTRYINDEX));
            return DelegateFactory.Create(t, fn);
        }
        if (lt == LUA_TNUMBER)
        {
            double d = lua_tonumber(L, idx);
            if (t.IsEnum) return Enum.ToObject(t, (long)d);
            return Convert.ChangeType(d, Nullable.GetUnderlyingType(t) ?? t, System.Globalization.CultureInfo.InvariantCulture);
        }
        if (lt == LUA_TBOOLEAN) return lua_toboolean(L, idx) != 0;
        var o = s.ToObject(L, idx);
        if (o is LuaReference r && !t.IsInstanceOfType(r)) r.Dispose();
        return o;
    }

    private static double EnumToDouble<T>(T value)
    {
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
