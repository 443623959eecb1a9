/*
 * Classifies a C# parameter type once, then tests Lua stack values against that class without
 * converting them. MethodGroupCallback uses Accepts to pick an overload and IsAny to rank
 * overloads, and SetterCallback uses it to guard assignments; Describe and DescribeArgs supply the
 * wording of their errors.
 */
using PivraLua.Interop;
using static PivraLua.Interop.LuaNative;

namespace PivraLua;

/// <summary>Which Lua values a C# parameter accepts; used to choose among overloads.</summary>
internal sealed class ParamCheck
{
    private enum Kind { Number, Boolean, String, Buffer, Bytes, Function, Table, Delegate, Type, Any, Object }

    private readonly Kind _kind;
    private readonly bool _nilable;

    public ParamCheck(Type type)
    {
        Type = type;
        var inner = Nullable.GetUnderlyingType(type);
        // Reference types and Nullable<T> take nil. For int?, inner is int, so the kind is Number
        // and nil passes too.
        _nilable = !type.IsValueType || inner is not null;
        var t = inner ?? type;
        // Special types are matched before the Object fallback, which would demand a userdata
        // value.
        _kind = t == typeof(object) ? Kind.Any
            : t.IsEnum || IsNumeric(t) ? Kind.Number
            : t == typeof(bool) ? Kind.Boolean
            : t == typeof(string) ? Kind.String
            : t == typeof(LuaByteBuffer) ? Kind.Buffer
            : t == typeof(byte[]) ? Kind.Bytes
            : t == typeof(LuaFunction) ? Kind.Function
            : t == typeof(LuaTable) ? Kind.Table
            : typeof(Delegate).IsAssignableFrom(t) ? Kind.Delegate
            : t == typeof(Type) ? Kind.Type
            : Kind.Object;
        Target = t;
    }

    public Type Type { get; }
    private Type Target { get; }
    public bool IsAny => _kind == Kind.Any;

    public static bool IsNumeric(Type t) =>
        t == typeof(double) || t == typeof(float) || t == typeof(int) || t == typeof(long) || t == typeof(uint)
        || t == typeof(ulong) || t == typeof(short) || t == typeof(ushort) || t == typeof(byte) || t == typeof(sbyte)
        || t == typeof(char) || t == typeof(decimal);

    public bool Accepts(LuaState s, IntPtr L, int idx)
    {
        int t = lua_type(L, idx);
        // An absent argument is treated like nil, so this must precede the switch, whose cases
        // look only at real values.
        if (t == LUA_TNIL || t == LUA_TNONE) return _nilable || _kind == Kind.Any;
        switch (_kind)
        {
            case Kind.Any: return true;
            // Range and fraction are not examined, so f(int) and f(float) both match 1.5 and the
            // candidate order decides.
            case Kind.Number: return t == LUA_TNUMBER;
            case Kind.Boolean: return t == LUA_TBOOLEAN;
            // Goes by the value's actual type, without Lua's number-to-string coercion, so 5 and
            // "5" can select different overloads.
            case Kind.String: return t == LUA_TSTRING;
            case Kind.Buffer: return t == LUA_TSTRING || (t == LUA_TUSERDATA && s.ToUserdataObject(L, idx) is LuaByteBuffer);
            case Kind.Bytes: return t == LUA_TSTRING || (t == LUA_TUSERDATA && s.ToUserdataObject(L, idx) is byte[]);
            case Kind.Function: return t == LUA_TFUNCTION;
            case Kind.Table: return t == LUA_TTABLE;
            case Kind.Delegate: return t == LUA_TFUNCTION || (t == LUA_TUSERDATA && Target.IsInstanceOfType(s.ToUserdataObject(L, idx)));
            case Kind.Type:
                return (t == LUA_TTABLE && s.Classes.TypeOfClassTable(L, idx) is not null)
                    || (t == LUA_TUSERDATA && s.ToUserdataObject(L, idx) is Type);
            default:
                // A userdata that yields null fails here, because IsInstanceOfType(null) is false.
                return t == LUA_TUSERDATA && Target.IsInstanceOfType(s.ToUserdataObject(L, idx));
        }
    }

    public string Describe() => _kind switch
    {
        Kind.Any => "any",
        Kind.Number => "number",
        Kind.Boolean => "boolean",
        Kind.String or Kind.Buffer or Kind.Bytes => "string",
        Kind.Function or Kind.Delegate => "function",
        Kind.Table => "table",
        Kind.Type => "class",
        _ => Target.Name,
    };

    /// <summary>
    /// Both ends are inclusive; a call without arguments passes to = from - 1 and gets an empty
    /// string.
    /// </summary>
    public static string DescribeArgs(IntPtr L, int from, int to)
    {
        var parts = new List<string>();
        for (int i = from; i <= to; i++) parts.Add(TypeName(lua_type(L, i)));
        return string.Join(", ", parts);
    }
}
