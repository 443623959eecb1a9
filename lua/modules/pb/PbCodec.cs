/*
 * Converts between Lua tables and protobuf bytes by walking a PbMessage schema. Encoding goes
 * through the schema's fields and looks each up in the table, so table keys the schema lacks are
 * ignored; decoding goes through the tags in the data and looks each up by number, then fills in
 * what was absent. Both recurse once per nested message and carry a depth that stops runaway
 * nesting. The Lua stack is the shared state: a helper that pushes leaves exactly one value for
 * its caller, and the other steps restore the stack top, because callers address values by
 * absolute index.
 */
using Google.Protobuf;
using static PivraLua.Interop.LuaNative;
using FieldType = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;

namespace PivraLua.Modules.Pb;

/// <summary>Encodes Lua tables to the protobuf wire format and decodes it back, by schema.</summary>
internal static class PbCodec
{
    // ---------------- encoding ----------------

    public static byte[] Encode(IntPtr L, int tableIdx, PbMessage m)
    {
        // CodedOutputStream buffers internally, so the Flush must come before ToArray or the tail
        // of the message would be missing. The index is made absolute because later pushes would
        // shift a relative one.
        using var ms = new MemoryStream();
        var o = new CodedOutputStream(ms, leaveOpen: true);
        EncodeMessage(L, AbsIndex(L, tableIdx), m, o, 0);
        o.Flush();
        return ms.ToArray();
    }

    private static void EncodeMessage(IntPtr L, int t, PbMessage m, CodedOutputStream o, int depth)
    {
        // The top message has depth 0, so 101 levels pass and the next one fails. A table that
        // contains itself through a recursive message type ends here instead of overflowing the
        // native stack.
        if (depth > 100) throw new LuaScriptError($"pb.encode: message nesting too deep at {m.FullName}");
        if (lua_checkstack(L, 8) == 0) throw new LuaScriptError("pb.encode: Lua stack overflow");
        foreach (var f in m.Fields)
        {
            RawGetField(L, t, f.Name);
            int v = lua_gettop(L);
            int lt = lua_type(L, v);
            try
            {
                if (lt == LUA_TNIL) continue;
                // IsMap is tested first, so a field flagged both as a map and as repeated is
                // written as map entries.
                if (f.IsMap) EncodeMap(L, v, m, f, o, depth);
                else if (f.Repeated) EncodeRepeated(L, v, m, f, o, depth);
                else
                {
                    // Proto3 leaves a plain zero value off the wire, and the decoder restores it
                    // through FillDefaults. Members of a oneof are written even when zero, since
                    // their presence tells which member is set.
                    if (f.Proto3 && f.Oneof is null && IsZero(L, v, f)) continue;
                    EncodeValue(L, v, m, f, o, depth, withTag: true);
                }
            }
            finally { lua_settop(L, v - 1); }
        }
    }

    private static void EncodeRepeated(IntPtr L, int v, PbMessage m, PbField f, CodedOutputStream o, int depth)
    {
        if (lua_type(L, v) != LUA_TTABLE) throw TypeError(m, f, "table", L, v);
        int n = (int)lua_objlen(L, v);
        // An empty list writes nothing; in packed form it would otherwise leave a tag with a zero
        // length.
        if (n == 0) return;
        // Packed values share one tag and one length, so the values are encoded aside first to
        // learn that length. Field 5 holding 1 and 300 becomes 2A 03 01 AC 02: tag, three bytes,
        // then the two varints.
        if (f.Packed)
        {
            using var ms = new MemoryStream();
            var inner = new CodedOutputStream(ms, leaveOpen: true);
            for (int i = 1; i <= n; i++)
            {
                lua_rawgeti(L, v, i);
                EncodeValue(L, lua_gettop(L), m, f, inner, depth, withTag: false);
                lua_pop(L, 1);
            }
            inner.Flush();
            o.WriteTag(f.Number, WireFormat.WireType.LengthDelimited);
            // Wrapping skips a copy and is sound because ToArray returns a fresh array that
            // nothing else holds.
            o.WriteBytes(UnsafeByteOperations.UnsafeWrap(ms.ToArray()));
            return;
        }
        for (int i = 1; i <= n; i++)
        {
            // A hole inside 1..n arrives as nil and fails with a type error in EncodeValue, so
            // elements never shift silently.
            lua_rawgeti(L, v, i);
            EncodeValue(L, lua_gettop(L), m, f, o, depth, withTag: true);
            lua_pop(L, 1);
        }
    }

    /// <summary>
    /// Writes each pair as a small message with the key as field 1 and the value as field 2. Pairs
    /// follow lua_next, whose order is unspecified, so equal maps may encode to different bytes.
    /// Zero keys and values are written too, since the zero test is made only in EncodeMessage.
    /// </summary>
    private static void EncodeMap(IntPtr L, int v, PbMessage m, PbField f, CodedOutputStream o, int depth)
    {
        if (lua_type(L, v) != LUA_TTABLE) throw TypeError(m, f, "table", L, v);
        var entry = f.Message!;
        var keyField = entry.ByNumber[1];
        var valueField = entry.ByNumber[2];
        lua_pushnil(L);
        while (lua_next(L, v) != 0)
        {
            int top = lua_gettop(L);
            using var ms = new MemoryStream();
            var inner = new CodedOutputStream(ms, leaveOpen: true);
            // the key is copied so that converting it never disturbs lua_next
            lua_pushvalue(L, top - 1);
            EncodeValue(L, lua_gettop(L), entry, keyField, inner, depth, withTag: true);
            lua_pop(L, 1);
            EncodeValue(L, top, entry, valueField, inner, depth, withTag: true);
            inner.Flush();
            o.WriteTag(f.Number, WireFormat.WireType.LengthDelimited);
            o.WriteBytes(UnsafeByteOperations.UnsafeWrap(ms.ToArray()));
            // Drops the value but keeps the key on top, which lua_next needs to find the following
            // pair.
            lua_settop(L, top - 1);
        }
    }

    /// <summary>
    /// Writes one value, be it a field, a list element or half of a map pair. withTag is false only
    /// for packed lists, whose single tag the caller writes. Types with their own Lua forms return
    /// from the first switch; the rest are numeric and share Number.
    /// </summary>
    private static void EncodeValue(IntPtr L, int v, PbMessage m, PbField f, CodedOutputStream o, int depth, bool withTag)
    {
        switch (f.Type)
        {
            case FieldType.Message or FieldType.Group:
            {
                if (lua_type(L, v) != LUA_TTABLE) throw TypeError(m, f, "table", L, v);
                var sub = f.Message ?? throw new LuaScriptError($"pb.encode: type {f.TypeName} of field {m.FullName}.{f.Name} is not loaded");
                using var ms = new MemoryStream();
                var inner = new CodedOutputStream(ms, leaveOpen: true);
                // The body is encoded aside because its length precedes it. An empty table still
                // writes a tag and length 0, so the receiver can tell an empty message from an
                // absent one.
                EncodeMessage(L, v, sub, inner, depth + 1);
                inner.Flush();
                o.WriteTag(f.Number, WireFormat.WireType.LengthDelimited);
                o.WriteBytes(UnsafeByteOperations.UnsafeWrap(ms.ToArray()));
                return;
            }
            case FieldType.String or FieldType.Bytes:
            {
                int lt = lua_type(L, v);
                if (lt != LUA_TSTRING && lt != LUA_TNUMBER) throw TypeError(m, f, "string", L, v);
                lua_pushvalue(L, v); // tolstring converts numbers in place
                // The bytes are copied out before the pop, after which Lua may collect the string
                // they came from.
                var bytes = ToSpan(L, -1).ToArray();
                lua_pop(L, 1);
                if (withTag) o.WriteTag(f.Number, WireFormat.WireType.LengthDelimited);
                o.WriteBytes(UnsafeByteOperations.UnsafeWrap(bytes));
                return;
            }
            case FieldType.Bool:
            {
                int lt = lua_type(L, v);
                if (lt != LUA_TBOOLEAN && lt != LUA_TNUMBER) throw TypeError(m, f, "boolean", L, v);
                bool b = lt == LUA_TBOOLEAN ? lua_toboolean(L, v) != 0 : lua_tonumber(L, v) != 0;
                if (withTag) o.WriteTag(f.Number, WireFormat.WireType.Varint);
                o.WriteBool(b);
                return;
            }
            case FieldType.Enum:
            {
                int n;
                // Enums accept a name, which must exist in the schema, or a number, which is
                // written without being checked against the enum.
                if (lua_type(L, v) == LUA_TSTRING)
                {
                    var name = ToStr(L, v)!;
                    if (f.Enum is null || !f.Enum.ByName.TryGetValue(name, out n))
                        throw new LuaScriptError($"pb.encode: '{name}' is not a value of enum {f.TypeName} (field {m.FullName}.{f.Name})");
                }
                else if (lua_type(L, v) == LUA_TNUMBER) n = (int)lua_tonumber(L, v);
                else throw TypeError(m, f, "enum name or number", L, v);
                if (withTag) o.WriteTag(f.Number, WireFormat.WireType.Varint);
                o.WriteEnum(n);
                return;
            }
        }
        double d = Number(L, v, m, f, out long whole, out bool exact);
        switch (f.Type)
        {
            case FieldType.Double: Tag(o, f, WireFormat.WireType.Fixed64, withTag); o.WriteDouble(d); break;
            case FieldType.Float: Tag(o, f, WireFormat.WireType.Fixed32, withTag); o.WriteFloat((float)d); break;
            case FieldType.Int32: Tag(o, f, WireFormat.WireType.Varint, withTag); o.WriteInt32((int)whole); break;
            case FieldType.Int64: Tag(o, f, WireFormat.WireType.Varint, withTag); o.WriteInt64(whole); break;
            case FieldType.Uint32: Tag(o, f, WireFormat.WireType.Varint, withTag); o.WriteUInt32((uint)whole); break;
            // For a decimal string, whole carries the exact 64 bits; for a Lua number the double
            // is cast directly, because values from 2^63 up do not fit in whole.
            case FieldType.Uint64: Tag(o, f, WireFormat.WireType.Varint, withTag); o.WriteUInt64(exact ? (ulong)whole : (ulong)d); break;
            case FieldType.Sint32: Tag(o, f, WireFormat.WireType.Varint, withTag); o.WriteSInt32((int)whole); break;
            case FieldType.Sint64: Tag(o, f, WireFormat.WireType.Varint, withTag); o.WriteSInt64(whole); break;
            case FieldType.Fixed32: Tag(o, f, WireFormat.WireType.Fixed32, withTag); o.WriteFixed32((uint)whole); break;
            case FieldType.Fixed64: Tag(o, f, WireFormat.WireType.Fixed64, withTag); o.WriteFixed64(exact ? (ulong)whole : (ulong)d); break;
            case FieldType.Sfixed32: Tag(o, f, WireFormat.WireType.Fixed32, withTag); o.WriteSFixed32((int)whole); break;
            case FieldType.Sfixed64: Tag(o, f, WireFormat.WireType.Fixed64, withTag); o.WriteSFixed64(whole); break;
            default: throw new LuaScriptError($"pb.encode: unsupported field type {f.Type}");
        }
    }

    private static void Tag(CodedOutputStream o, PbField f, WireFormat.WireType w, bool withTag)
    {
        if (withTag) o.WriteTag(f.Number, w);
    }

    /// <summary>A number field's value: a Lua number, or a decimal string for 64-bit values beyond 2^53.</summary>
    private static double Number(IntPtr L, int v, PbMessage m, PbField f, out long whole, out bool exact)
    {
        int lt = lua_type(L, v);
        if (lt == LUA_TNUMBER)
        {
            double d = lua_tonumber(L, v);
            whole = (long)d;
            exact = false;
            return d;
        }
        if (lt == LUA_TSTRING)
        {
            var s = ToStr(L, v)!;
            // The order of attempts keeps precision: long first, then ulong, and double only for
            // text such as "1.5". "18446744073709551615" fails as long, parses as ulong and is
            // held in whole as -1, which the cast back to ulong restores.
            if (long.TryParse(s, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out whole))
            {
                exact = true;
                return whole;
            }
            if (ulong.TryParse(s, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var u))
            {
                whole = (long)u;
                exact = true;
                return u;
            }
            if (double.TryParse(s, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var d))
            {
                whole = (long)d;
                exact = false;
                return d;
            }
        }
        throw TypeError(m, f, "number", L, v);
    }

    /// <summary>
    /// Decides whether proto3 may omit the value. Negative zero compares equal to 0 but has its own
    /// bits, so it counts as non-zero and is written. An enum name is zero when the schema maps it
    /// to 0.
    /// </summary>
    private static bool IsZero(IntPtr L, int v, PbField f) => lua_type(L, v) switch
    {
        LUA_TNUMBER => lua_tonumber(L, v) == 0 && !double.IsNegative(lua_tonumber(L, v)),
        LUA_TBOOLEAN => lua_toboolean(L, v) == 0,
        LUA_TSTRING when f.Type is FieldType.String or FieldType.Bytes => lua_objlen(L, v) == 0,
        LUA_TSTRING when f.Type == FieldType.Enum => f.Enum is not null && f.Enum.ByName.TryGetValue(ToStr(L, v)!, out int n) && n == 0,
        _ => false,
    };

    private static LuaScriptError TypeError(PbMessage m, PbField f, string expected, IntPtr L, int v) =>
        new($"pb.encode: field {m.FullName}.{f.Name} expects {expected}, got {TypeName(lua_type(L, v))}");

    // ---------------- decoding ----------------

    /// <summary>Decodes into the table at tableIdx.</summary>
    public static void Decode(IntPtr L, int tableIdx, PbMessage m, byte[] data)
    {
        // Fields are stored as they are read, so on failure the table keeps what was decoded up to
        // that point. The error names the outermost type, even if the damage lies in a nested
        // message.
        try
        {
            DecodeMessage(L, AbsIndex(L, tableIdx), m, new CodedInputStream(data), 0);
        }
        catch (InvalidProtocolBufferException e)
        {
            throw new LuaScriptError($"pb.decode: malformed message for type {m.FullName}: {e.Message}");
        }
    }

    private static void DecodeMessage(IntPtr L, int t, PbMessage m, CodedInputStream input, int depth)
    {
        if (depth > 100) throw new LuaScriptError($"pb.decode: message nesting too deep at {m.FullName}");
        if (lua_checkstack(L, 8) == 0) throw new LuaScriptError("pb.decode: Lua stack overflow");
        uint tag;
        // ReadTag returns 0 at the end of the input. Nested messages get a stream over their own
        // bytes, so the same test ends them too.
        while ((tag = input.ReadTag()) != 0)
        {
            int number = WireFormat.GetTagFieldNumber(tag);
            var wire = WireFormat.GetTagWireType(tag);
            // Unknown fields and, further down, fields with an unexpected wire type are skipped.
            // The skip must consume the value, or the next ReadTag would start in the middle of
            // it.
            if (!m.ByNumber.TryGetValue(number, out var f)) { input.SkipLastField(); continue; }
            if (f.IsMap)
            {
                if (wire != WireFormat.WireType.LengthDelimited) { input.SkipLastField(); continue; }
                DecodeMapEntry(L, t, f, input.ReadBytes().ToByteArray(), depth);
            }
            else if (f.Repeated)
            {
                // A list may arrive in several pieces with other fields between them, so each
                // piece is appended to the table already stored under the name.
                PushFieldTable(L, t, f.Name);
                int list = lua_gettop(L);
                // Packable fields are accepted in both forms, whatever the schema's Packed flag
                // says. This test comes first because ExpectedWire gives the wire type of a single
                // element.
                if (f.IsPackable && wire == WireFormat.WireType.LengthDelimited)
                {
                    var packed = new CodedInputStream(input.ReadBytes().ToByteArray());
                    while (!packed.IsAtEnd)
                    {
                        PushScalar(L, f, packed);
                        lua_rawseti(L, list, (int)lua_objlen(L, list) + 1);
                    }
                }
                else if (wire == ExpectedWire(f))
                {
                    PushValue(L, f, input, depth);
                    lua_rawseti(L, list, (int)lua_objlen(L, list) + 1);
                }
                else input.SkipLastField();
                lua_pop(L, 1);
            }
            else
            {
                if (wire != ExpectedWire(f)) { input.SkipLastField(); continue; }
                // Clearing the other members before storing means the last member in the data
                // wins.
                if (f.Oneof is not null) ClearOneof(L, t, m, f);
                if (f.Type is FieldType.Message or FieldType.Group)
                {
                    // a repeated occurrence of a singular message merges into the first
                    RawGetField(L, t, f.Name);
                    if (lua_type(L, -1) != LUA_TTABLE)
                    {
                        lua_pop(L, 1);
                        lua_createtable(L, 0, 4);
                        // One reference goes into the parent and the other stays on the stack for
                        // DecodeSub to fill.
                        lua_pushvalue(L, -1);
                        RawSetField(L, t, f.Name);
                    }
                    DecodeSub(L, lua_gettop(L), f, input.ReadBytes().ToByteArray(), depth);
                    lua_pop(L, 1);
                }
                else
                {
                    PushScalar(L, f, input);
                    RawSetField(L, t, f.Name);
                }
            }
        }
        // Defaults come last, so they only fill fields that the data left nil.
        FillDefaults(L, t, m);
    }

    private static void DecodeSub(IntPtr L, int t, PbField f, byte[] bytes, int depth)
    {
        // An unloaded type is reported only when the field actually occurs in the data.
        var sub = f.Message ?? throw new LuaScriptError($"pb.decode: type {f.TypeName} of field {f.Name} is not loaded");
        DecodeMessage(L, t, sub, new CodedInputStream(bytes), depth + 1);
    }

    private static void DecodeMapEntry(IntPtr L, int t, PbField f, byte[] bytes, int depth)
    {
        var entry = f.Message!;
        var keyField = entry.ByNumber[1];
        var valueField = entry.ByNumber[2];
        PushFieldTable(L, t, f.Name);
        int map = lua_gettop(L);
        var input = new CodedInputStream(bytes);
        // Two nil placeholders hold fixed slots for key and value, so the halves may come in
        // either order, and a repeated half replaces the earlier one.
        lua_pushnil(L); // key
        lua_pushnil(L); // value
        int k = map + 1, v = map + 2;
        uint tag;
        while ((tag = input.ReadTag()) != 0)
        {
            int number = WireFormat.GetTagFieldNumber(tag);
            if (number == 1 && WireFormat.GetTagWireType(tag) == ExpectedWire(keyField))
            {
                PushScalar(L, keyField, input);
                lua_replace(L, k);
            }
            else if (number == 2 && WireFormat.GetTagWireType(tag) == ExpectedWire(valueField))
            {
                PushValue(L, valueField, input, depth);
                lua_replace(L, v);
            }
            else input.SkipLastField();
        }
        // A half missing from the data stands for its default. The key must be filled in before
        // lua_rawset, which raises an error on a nil key.
        if (lua_type(L, k) == LUA_TNIL)
        {
            PushDefault(L, keyField);
            lua_replace(L, k);
        }
        if (lua_type(L, v) == LUA_TNIL)
        {
            if (valueField.Type is FieldType.Message or FieldType.Group) { lua_createtable(L, 0, 0); FillDefaults(L, lua_gettop(L), valueField.Message!); }
            else PushDefault(L, valueField);
            lua_replace(L, v);
        }
        lua_rawset(L, map);
        lua_pop(L, 1);
    }

    private static void PushValue(IntPtr L, PbField f, CodedInputStream input, int depth)
    {
        if (f.Type is FieldType.Message or FieldType.Group)
        {
            lua_createtable(L, 0, 4);
            DecodeSub(L, lua_gettop(L), f, input.ReadBytes().ToByteArray(), depth);
        }
        else PushScalar(L, f, input);
    }

    /// <summary>
    /// Pushes one value or throws. 64-bit integers become doubles, exact only up to 2^53:
    /// 9007199254740993 arrives as 9007199254740992. Strings are read as raw bytes, so text that is
    /// not valid UTF-8 comes through unchanged.
    /// </summary>
    private static void PushScalar(IntPtr L, PbField f, CodedInputStream i)
    {
        switch (f.Type)
        {
            case FieldType.Double: lua_pushnumber(L, i.ReadDouble()); break;
            case FieldType.Float: lua_pushnumber(L, i.ReadFloat()); break;
            case FieldType.Int64: lua_pushnumber(L, i.ReadInt64()); break;
            case FieldType.Uint64: lua_pushnumber(L, i.ReadUInt64()); break;
            case FieldType.Int32: lua_pushnumber(L, i.ReadInt32()); break;
            case FieldType.Fixed64: lua_pushnumber(L, i.ReadFixed64()); break;
            case FieldType.Fixed32: lua_pushnumber(L, i.ReadFixed32()); break;
            case FieldType.Bool: lua_pushboolean(L, i.ReadBool() ? 1 : 0); break;
            case FieldType.String or FieldType.Bytes: PushBytes(L, i.ReadBytes().Span); break;
            case FieldType.Uint32: lua_pushnumber(L, i.ReadUInt32()); break;
            case FieldType.Sfixed32: lua_pushnumber(L, i.ReadSFixed32()); break;
            case FieldType.Sfixed64: lua_pushnumber(L, i.ReadSFixed64()); break;
            case FieldType.Sint32: lua_pushnumber(L, i.ReadSInt32()); break;
            case FieldType.Sint64: lua_pushnumber(L, i.ReadSInt64()); break;
            case FieldType.Enum:
            {
                int n = i.ReadEnum();
                // An enum number without a name in the schema stays a number, a form EncodeValue
                // also accepts, so it survives a round trip.
                if (f.Enum is not null && f.Enum.ByNumber.TryGetValue(n, out var name)) PushString(L, name);
                else lua_pushnumber(L, n);
                break;
            }
            default: throw new LuaScriptError($"pb.decode: unsupported field type {f.Type}");
        }
    }

    /// <summary>
    /// The last arm covers the remaining integer types, bool and enum. DecodeMessage compares
    /// against this before reading, since a mismatched read would misplace the stream.
    /// </summary>
    private static WireFormat.WireType ExpectedWire(PbField f) => f.Type switch
    {
        FieldType.Double or FieldType.Fixed64 or FieldType.Sfixed64 => WireFormat.WireType.Fixed64,
        FieldType.Float or FieldType.Fixed32 or FieldType.Sfixed32 => WireFormat.WireType.Fixed32,
        FieldType.String or FieldType.Bytes or FieldType.Message => WireFormat.WireType.LengthDelimited,
        FieldType.Group => WireFormat.WireType.StartGroup,
        _ => WireFormat.WireType.Varint,
    };

    /// <summary>
    /// Leaves the field's table on the stack for the caller to pop, whether found or newly created.
    /// A value that is not a table is replaced.
    /// </summary>
    private static void PushFieldTable(IntPtr L, int t, string name)
    {
        RawGetField(L, t, name);
        if (lua_type(L, -1) == LUA_TTABLE) return;
        lua_pop(L, 1);
        lua_createtable(L, 0, 0);
        lua_pushvalue(L, -1);
        RawSetField(L, t, name);
    }

    /// <summary>
    /// Call only with a field that is in a oneof: with a null Oneof the comparison would match each
    /// field outside any oneof and erase it.
    /// </summary>
    private static void ClearOneof(IntPtr L, int t, PbMessage m, PbField f)
    {
        foreach (var other in m.Fields)
        {
            if (other == f || other.Oneof != f.Oneof) continue;
            lua_pushnil(L);
            RawSetField(L, t, other.Name);
        }
    }

    /// <summary>Absent singular fields get their default (proto2) or zero value (proto3); lists and maps an empty table.</summary>
    public static void FillDefaults(IntPtr L, int t, PbMessage m)
    {
        foreach (var f in m.Fields)
        {
            // Oneof members and singular messages stay nil when absent, so a script can test
            // whether they were sent.
            if (f.Oneof is not null || (!f.Repeated && f.Type is FieldType.Message or FieldType.Group)) continue;
            RawGetField(L, t, f.Name);
            bool present = lua_type(L, -1) != LUA_TNIL;
            lua_pop(L, 1);
            if (present) continue;
            if (f.Repeated) lua_createtable(L, 0, 0);
            else PushDefault(L, f);
            RawSetField(L, t, f.Name);
        }
    }

    private static void PushDefault(IntPtr L, PbField f)
    {
        // Numeric defaults must come as double: a boxed int matches none of the cases and would
        // push nil. Each arm pushes exactly one value, which the callers then store.
        switch (PbSchema.DefaultValue(f))
        {
            case bool b: lua_pushboolean(L, b ? 1 : 0); break;
            case string s: PushString(L, s); break;
            case double d: lua_pushnumber(L, d); break;
            default: lua_pushnil(L); break;
        }
    }
}
