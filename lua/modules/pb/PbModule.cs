/*
 * Exposes protobuf encoding, decoding and reflection to Lua scripts as the pb module. Open creates
 * one PbSchema, and the callbacks it registers capture it, so what load and loadfile add or clear
 * removes is seen by the next encode, decode or lookup. Encode, decode and defaults find their
 * message type through CheckMessage and leave the field work to PbCodec. Wrong arguments raise a
 * LuaScriptError, while unreadable files and malformed descriptor data come back as false plus a
 * message.
 */
using PivraLua.Modules.Pb;
using static PivraLua.Interop.LuaNative;

namespace PivraLua.Modules;

/// <summary>
/// The "pb" module: protobuf messages as Lua tables, with types loaded from binary
/// FileDescriptorSets. load, loadfile, encode, decode, clear, type, types, field, fields, enum,
/// defaults. Type names may be given with or without the leading dot.
/// </summary>
public static class PbModule
{
    /// <summary>
    /// Open runs this chunk with the module table and the two list callbacks as its arguments. Each
    /// iterator walks a list built when pb.types or pb.fields is called, so loading or clearing
    /// types inside the loop does not disturb it. Elements are indexed one by one because a field
    /// entry can hold nil at positions 4 and 6, which makes its length unreliable.
    /// </summary>
    private const string Iterators = """
        local pb, typelist, fieldlist = ...
        function pb.types()
          local list, i = typelist(), 0
          return function()
            i = i + 1
            local e = list[i]
            if e then return e[1], e[2], e[3] end
          end
        end
        function pb.fields(t)
          local list, i = fieldlist(t), 0
          return function()
            i = i + 1
            local e = list[i]
            if e then return e[1], e[2], e[3], e[4], e[5], e[6] end
          end
        end
        """;

    public static void Open(LuaState s)
    {
        var schema = new PbSchema();
        var L = s.L;
        // The clear callback passes null to the schema unless argument 1 is a string, and null
        // empties the whole schema.
        NativeModules.PushFunctionTable(s,
        [
            ("load", l => Load(l, schema, s)),
            ("loadfile", l => LoadFile(l, schema)),
            ("encode", l => Encode(l, schema)),
            ("decode", l => Decode(l, schema)),
            ("clear", l => { schema.Clear(lua_type(l, 1) == LUA_TSTRING ? ToStr(l, 1) : null); return 0; }),
            ("type", l => TypeInfo(l, schema)),
            ("field", l => FieldInfo(l, schema)),
            ("enum", l => EnumValue(l, schema)),
            ("defaults", l => Defaults(l, schema)),
        ]);
        // The absolute index is kept because the chunk is pushed above the module table. The call
        // below consumes the chunk and its three arguments and returns nothing, which leaves the
        // table on top for RegisterModule.
        int module = lua_gettop(L);
        s.LoadChunk(System.Text.Encoding.UTF8.GetBytes(Iterators), "=[pb]");
        lua_pushvalue(L, module);
        s.PushCallback(l => TypeList(l, schema));
        s.PushCallback(l => FieldList(l, schema));
        s.ProtectedCall(3, 0);
        NativeModules.RegisterModule(s, "pb");
    }

    private static int Load(IntPtr L, PbSchema schema, LuaState s)
    {
        if (lua_type(L, 1) != LUA_TSTRING) throw new LuaScriptError($"bad argument #1 to 'load' (string expected, got {TypeName(lua_type(L, 1))})");
        var data = ToSpan(L, 1).ToArray();
        return LoadBytes(L, schema, data);
    }

    /// <summary>
    /// Returns true and the byte count, or false and a message. PbSchema.Load parses everything
    /// before it changes any table, so data that fails to parse leaves the earlier types in place.
    /// </summary>
    private static int LoadBytes(IntPtr L, PbSchema schema, byte[] data)
    {
        try
        {
            schema.Load(data);
            lua_pushboolean(L, 1);
            lua_pushnumber(L, data.Length);
            return 2;
        }
        catch (Google.Protobuf.InvalidProtocolBufferException e)
        {
            lua_pushboolean(L, 0);
            PushString(L, "pb.load: not a valid FileDescriptorSet: " + e.Message);
            return 2;
        }
    }

    private static int LoadFile(IntPtr L, PbSchema schema)
    {
        var path = ToStr(L, 1) ?? throw new LuaScriptError("bad argument #1 to 'loadfile' (file name expected)");
        byte[] data;
        // Only I/O and access errors become a false result; other exception types leave the
        // method.
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lua_pushboolean(L, 0);
            PushString(L, $"pb.loadfile: cannot read {path}: {e.Message}");
            return 2;
        }
        return LoadBytes(L, schema, data);
    }

    /// <summary>
    /// Resolves argument 1 to a loaded message type or raises an error carrying the calling
    /// function's name. The exact type test means a Lua number is refused, not converted to a name.
    /// </summary>
    private static PbMessage CheckMessage(IntPtr L, PbSchema schema, string fn)
    {
        var name = lua_type(L, 1) == LUA_TSTRING ? ToStr(L, 1)! : throw new LuaScriptError($"bad argument #1 to '{fn}' (type name expected)");
        return schema.Message(name) ?? throw new LuaScriptError($"pb.{fn}: unknown message type '{name}'");
    }

    private static int Encode(IntPtr L, PbSchema schema)
    {
        var m = CheckMessage(L, schema, "encode");
        if (lua_type(L, 2) != LUA_TTABLE) throw new LuaScriptError($"bad argument #2 to 'encode' (table expected, got {TypeName(lua_type(L, 2))})");
        PushBytes(L, PbCodec.Encode(L, 2, m));
        return 1;
    }

    private static int Decode(IntPtr L, PbSchema schema)
    {
        var m = CheckMessage(L, schema, "decode");
        // A nil or missing payload counts as zero bytes, which is a valid encoding of a message
        // with no fields set.
        byte[] data = lua_type(L, 2) switch
        {
            LUA_TSTRING => ToSpan(L, 2).ToArray(),
            LUA_TNIL or LUA_TNONE => [],
            var t => throw new LuaScriptError($"bad argument #2 to 'decode' (string expected, got {TypeName(t)})"),
        };
        // A table given as argument 3 is filled in place; otherwise a new one is made. Either way
        // the target ends up on top, so -1 names it for the codec and it is also the return value.
        if (lua_type(L, 3) == LUA_TTABLE) lua_pushvalue(L, 3);
        else lua_createtable(L, 0, m.Fields.Count);
        PbCodec.Decode(L, -1, m, data);
        return 1;
    }

    /// <summary>
    /// Returns full name, base name and kind, trying messages before enums. An unknown name yields
    /// no results instead of an error.
    /// </summary>
    private static int TypeInfo(IntPtr L, PbSchema schema)
    {
        var name = ToStr(L, 1);
        if (name is null) return 0;
        if (schema.Message(name) is { } m)
        {
            PushString(L, m.FullName); PushString(L, m.BaseName); PushString(L, m.IsMapEntry ? "map" : "message");
            return 3;
        }
        if (schema.Enum(name) is { } e)
        {
            PushString(L, e.FullName); PushString(L, e.BaseName); PushString(L, "enum");
            return 3;
        }
        return 0;
    }

    /// <summary>
    /// Builds a list of {full name, base name, kind} triples in schema order, the layout the types
    /// iterator unpacks.
    /// </summary>
    private static int TypeList(IntPtr L, PbSchema schema)
    {
        lua_createtable(L, schema.Order.Count, 0);
        int i = 0;
        foreach (var name in schema.Order)
        {
            lua_createtable(L, 3, 0);
            PushString(L, name);
            lua_rawseti(L, -2, 1);
            if (schema.Messages.TryGetValue(name, out var m))
            {
                PushString(L, m.BaseName); lua_rawseti(L, -2, 2);
                PushString(L, m.IsMapEntry ? "map" : "message"); lua_rawseti(L, -2, 3);
            }
            else if (schema.Enums.TryGetValue(name, out var e))
            {
                PushString(L, e.BaseName); lua_rawseti(L, -2, 2);
                PushString(L, "enum"); lua_rawseti(L, -2, 3);
            }
            // The finished entry is on top and the list just below it; lua_rawseti pops the entry,
            // so the list is on top again for the next round.
            lua_rawseti(L, -2, ++i);
        }
        return 1;
    }

    /// <summary>
    /// Pushes exactly six values, with nil standing in for a missing default or oneof so that later
    /// positions do not shift. FieldInfo returns them as they are, and FieldList packs them into a
    /// table.
    /// </summary>
    private static int PushField(IntPtr L, PbField f)
    {
        PushString(L, f.Name);
        lua_pushnumber(L, f.Number);
        PushString(L, f.TypeLabel);
        if (f.DefaultText is not null) PushString(L, f.DefaultText); else lua_pushnil(L);
        PushString(L, f.Label);
        if (f.Oneof is not null) PushString(L, f.Oneof); else lua_pushnil(L);
        return 6;
    }

    /// <summary>
    /// Looks a field up by number when argument 2 is a Lua number, otherwise by name, so the string
    /// "3" is taken as a name. An unknown type or field gives no results, whereas FieldList raises
    /// an error for an unknown type.
    /// </summary>
    private static int FieldInfo(IntPtr L, PbSchema schema)
    {
        var name = ToStr(L, 1);
        var m = name is null ? null : schema.Message(name);
        if (m is null) return 0;
        PbField? f = lua_type(L, 2) == LUA_TNUMBER
            ? m.ByNumber.GetValueOrDefault((int)lua_tonumber(L, 2))
            : m.ByName.GetValueOrDefault(ToStr(L, 2) ?? "");
        return f is null ? 0 : PushField(L, f);
    }

    private static int FieldList(IntPtr L, PbSchema schema)
    {
        var name = ToStr(L, 1);
        var m = (name is null ? null : schema.Message(name)) ?? throw new LuaScriptError($"pb.fields: unknown message type '{name}'");
        lua_createtable(L, m.Fields.Count, 0);
        int i = 0;
        foreach (var f in m.Fields)
        {
            lua_createtable(L, 6, 0);
            int entry = lua_gettop(L);
            int n = PushField(L, f);
            // The last value pushed is on top, so the entry is filled from index 6 down to 1, each
            // lua_rawseti popping one value. The entry needs its absolute index because its
            // distance from the top changes on each step.
            for (int k = n; k >= 1; k--) lua_rawseti(L, entry, k);
            lua_rawseti(L, -2, ++i);
        }
        return 1;
    }

    /// <summary>
    /// Translates both ways: a number gives the name and a string gives the number. When several
    /// names share a number, the first one declared is returned.
    /// </summary>
    private static int EnumValue(IntPtr L, PbSchema schema)
    {
        var name = ToStr(L, 1);
        var e = name is null ? null : schema.Enum(name);
        if (e is null) return 0;
        if (lua_type(L, 2) == LUA_TNUMBER)
        {
            if (!e.ByNumber.TryGetValue((int)lua_tonumber(L, 2), out var vname)) return 0;
            PushString(L, vname);
            return 1;
        }
        if (lua_type(L, 2) == LUA_TSTRING && e.ByName.TryGetValue(ToStr(L, 2)!, out int n))
        {
            lua_pushnumber(L, n);
            return 1;
        }
        return 0;
    }

    private static int Defaults(IntPtr L, PbSchema schema)
    {
        var m = CheckMessage(L, schema, "defaults");
        if (lua_type(L, 2) == LUA_TTABLE) lua_pushvalue(L, 2);
        else lua_createtable(L, 0, m.Fields.Count);
        // The absolute index keeps naming the target table while values are pushed above it.
        PbCodec.FillDefaults(L, lua_gettop(L), m);
        return 1;
    }
}
