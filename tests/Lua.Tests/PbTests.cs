/*
 * Cross-checks the Lua pb module with the classes generated for the Hand and Settings messages.
 * OpenWithSchemas loads both schemas into a new state from the descriptors embedded in those
 * classes, so the two sides work from one definition. Data then goes from C# to pb, from pb to C#
 * or both ways, with ToBytes carrying binary results back out of Lua. Other tests cover defaults,
 * packing, error texts and schema queries.
 */
using Google.Protobuf;
using Google.Protobuf.Reflection;
using Pivratest;
using Pivratest2;

namespace PivraLua.Tests;

/// <summary>pb against messages encoded and parsed by Google.Protobuf's generated classes.</summary>
public class PbTests
{
    /// <summary>
    /// Both file descriptors are parsed and put into one set, because pb.load takes a serialized
    /// FileDescriptorSet. It reports failure by return value, so the assertion is what stops a test
    /// from going on without types.
    /// </summary>
    private static LuaState OpenWithSchemas()
    {
        var s = new LuaState();
        s.OpenModules();
        var set = new FileDescriptorSet();
        set.File.Add(FileDescriptorProto.Parser.ParseFrom(Hand.Descriptor.File.SerializedData));
        set.File.Add(FileDescriptorProto.Parser.ParseFrom(Settings.Descriptor.File.SerializedData));
        s["schema"] = new LuaByteBuffer(set.ToByteArray());
        var ok = s.DoString("return pb.load(schema)");
        Assert.Equal(true, ok[0]);
        return s;
    }

    /// <summary>
    /// The values probe edges: 9,000,000,000 needs more than 32 bits, 4,000,000,000 exceeds the
    /// signed 32-bit maximum of 2,147,483,647, Blob contains zero bytes, and 1UL &lt;&lt; 52 is
    /// still exact as a double. Setting Played selects that member of the oneof, so chat stays
    /// unset.
    /// </summary>
    private static Hand SampleHand() => new()
    {
        Player = "张三",
        Cards = { new Card { Rank = 12, Suit = Suit.Hearts }, new Card { Rank = 1, Suit = Suit.Spades } },
        Scores = { 3, -7, 100000 },
        Chips = { ["gold"] = 9_000_000_000L, ["silver"] = -5 },
        Played = new Card { Rank = 7, Suit = Suit.Hearts },
        Blob = ByteString.CopyFrom(0, 1, 0, 255),
        Ratio = 0.25, Weight = 1.5f, Ready = true, Delta = -3, Big = 1UL << 52, F32 = 4000000000, Sf64 = -42,
        Seats = { [2] = new Card { Rank = 5, Suit = Suit.Spades } },
    };

    [Fact]
    public void Decodes_what_the_generated_class_encodes()
    {
        using var s = OpenWithSchemas();
        s["data"] = new LuaByteBuffer(SampleHand().ToByteArray());
        var r = s.DoString("""
            local h = pb.decode('pivratest.Hand', data)
            return h.player, #h.cards, h.cards[1].suit, h.cards[2].rank, table.concat(h.scores, ','),
                   h.chips.gold, h.chips.silver, h.played.rank, h.chat, h.ratio, h.weight, h.ready,
                   h.delta, h.big, h.f32, h.sf64, h.seats[2].suit
            """);
        // Numbers arrive as doubles whatever their field type, enum values arrive as names, and
        // the unset oneof member is nil.
        Assert.Equal(new object?[] { "张三", 2.0, "HEARTS", 1.0, "3,-7,100000", 9e9, -5.0, 7.0, null,
            0.25, 1.5, true, -3.0, (double)(1UL << 52), 4e9, -42.0, "SPADES" }, r);
        // The blob is fetched apart from the rest so it comes back as raw bytes; 255 is not valid
        // UTF-8 and could not survive as text.
        Assert.Equal(new byte[] { 0, 1, 0, 255 }, ToBytes(s, "return pb.decode('pivratest.Hand', data).blob"));
    }

    [Fact]
    public void Generated_class_parses_what_pb_encodes()
    {
        using var s = OpenWithSchemas();
        // Covers the looser input forms: a type name with a leading dot, and an enum given by name
        // or by number. The value of big is a string because 9007199254740993 is 2^53 + 1, which a
        // Lua double would round.
        var h = Hand.Parser.ParseFrom(ToBytes(s, """
            return pb.encode('.pivratest.Hand', {
              player = 'p1', cards = { { rank = 3, suit = 'SPADES' }, { rank = 4, suit = 1 } },
              scores = { 1, 2, 3 }, chips = { a = 1, b = 2 }, chat = 'hi', blob = 'x\0y',
              ratio = 2.5, ready = true, delta = -9, big = '9007199254740993', seats = { [7] = { rank = 9 } } })
            """));
        Assert.Equal("p1", h.Player);
        Assert.Equal([new Card { Rank = 3, Suit = Suit.Spades }, new Card { Rank = 4, Suit = Suit.Hearts }], h.Cards);
        Assert.Equal([1, 2, 3], h.Scores);
        Assert.Equal(2L, h.Chips["b"]);
        Assert.Equal(Hand.ActionOneofCase.Chat, h.ActionCase);
        Assert.Equal("hi", h.Chat);
        Assert.Equal(new byte[] { (byte)'x', 0, (byte)'y' }, h.Blob.ToByteArray());
        Assert.Equal(2.5, h.Ratio);
        Assert.True(h.Ready);
        Assert.Equal(-9, h.Delta);
        Assert.Equal(9007199254740993UL, h.Big);
        Assert.Equal(9, h.Seats[7].Rank);
    }

    [Fact]
    public void Round_trip_through_lua_keeps_the_message_equal()
    {
        using var s = OpenWithSchemas();
        var original = SampleHand();
        s["data"] = new LuaByteBuffer(original.ToByteArray());
        // The messages are compared after parsing and not as bytes, since map entries may be
        // written in another order.
        var back = Hand.Parser.ParseFrom(ToBytes(s, "return pb.encode('pivratest.Hand', pb.decode('pivratest.Hand', data))"));
        Assert.Equal(original, back);
    }

    [Fact]
    public void Proto2_defaults_and_proto3_zero_values_fill_absent_fields()
    {
        using var s = OpenWithSchemas();
        s["data"] = new LuaByteBuffer(new Settings { Version = 3, Ids = { 1, 2 }, PackedIds = { 5, 6 } }.ToByteArray());
        // The fields left unset in Settings show their declared proto2 defaults, such as 7 and
        // guest, and rate shows zero. In the proto3 Hand, scalars read as zero values and cards as
        // an empty table, while played and chat stay nil, so a script can tell that a message is
        // absent.
        var r = s.DoString("""
            local t = pb.decode('pivratest2.Settings', data)
            local h = pb.decode('pivratest.Hand', '')
            return t.volume, t.name, t.music, t.mode, t.version, #t.ids, t.packed_ids[2], t.rate,
                   h.player, h.ratio, h.ready, #h.cards, h.played, h.chat
            """);
        Assert.Equal(new object?[] { 7.0, "guest", true, "HARD", 3.0, 2.0, 6.0, 0.0, "", 0.0, false, 0.0, null, null }, r);
    }

    [Fact]
    public void Packed_and_unpacked_repeated_fields_follow_the_declaration()
    {
        using var s = OpenWithSchemas();
        // An unpacked field repeats its tag for each element, while a packed one writes a single
        // tag and a length before the values. Comparing bytes catches a wrong choice that a
        // tolerant parser would accept.
        var ours = ToBytes(s, "return pb.encode('pivratest2.Settings', { version = 1, ids = { 1, 2 }, packed_ids = { 1, 2 } })");
        var theirs = new Settings { Version = 1, Ids = { 1, 2 }, PackedIds = { 1, 2 } }.ToByteArray();
        Assert.Equal(theirs, ours);
    }

    /// <summary>
    /// Both malformed inputs are cut short. In the first, 10 is field 1 with a length (1 * 8 + 2),
    /// and 200 has its continuation bit set with no byte after it. In the second, 18 is field 2
    /// with a length of 5, but one byte follows.
    /// </summary>
    [Theory]
    [InlineData("pb.decode('pivratest.Nope', '')", "unknown message type 'pivratest.Nope'")]
    [InlineData("pb.encode('pivratest.Nope', {})", "unknown message type")]
    [InlineData("pb.decode('pivratest.Hand', '\\10\\200')", "malformed message for type .pivratest.Hand")]
    [InlineData("pb.decode('pivratest.Hand', '\\18\\5\\8')", "malformed message")]
    [InlineData("pb.encode('pivratest.Hand', { player = {} })", "field .pivratest.Hand.player expects string, got table")]
    [InlineData("pb.encode('pivratest.Card', { suit = 'CLUBS' })", "'CLUBS' is not a value of enum .pivratest.Suit")]
    public void Bad_input_is_a_lua_error_with_a_clear_message(string call, string expected)
    {
        using var s = OpenWithSchemas();
        // The call is wrapped in a function so that pcall catches the error and the test can read
        // its text as the second result.
        var r = s.DoString($"local ok, err = pcall(function() return {call} end) return ok, err");
        Assert.Equal(false, r[0]);
        Assert.Contains(expected, (string)r[1]!);
    }

    [Fact]
    public void Type_queries_describe_the_loaded_schema()
    {
        using var s = OpenWithSchemas();
        // The type count is only a lower bound, so further types in the schemas do not break it.
        // For packed_ids, the and expression yields the label only if the type is int32, and false
        // otherwise. The parentheses around the last select cut its results to one value.
        var r = s.DoString("""
            local name, base, kind = pb.type('pivratest.Hand')
            local n = 0
            for tname, _, tkind in pb.types() do if tkind == 'message' or tkind == 'enum' then n = n + 1 end end
            local fname, number, ftype, default, label, oneof = pb.field('pivratest.Hand', 'played')
            local fields = {}
            for fn in pb.fields('pivratest.Card') do fields[#fields + 1] = fn end
            local d = pb.defaults('pivratest2.Settings')
            return name, base, kind, n >= 4, number, ftype, label, oneof, table.concat(fields, ','),
                   pb.enum('pivratest.Suit', 2), pb.enum('pivratest.Suit', 'HEARTS'), d.volume,
                   select(3, pb.field('pivratest2.Settings', 'packed_ids')) == 'int32' and select(5, pb.field('pivratest2.Settings', 'packed_ids')),
                   (select(4, pb.field('pivratest2.Settings', 'name')))
            """);
        Assert.Equal(new object?[] { ".pivratest.Hand", "Hand", "message", true, 6.0, ".pivratest.Card", "optional", "action",
            "rank,suit", "SPADES", 1.0, 7.0, "packed", "guest" }, r);
    }

    [Fact]
    public void Clear_forgets_types()
    {
        using var s = OpenWithSchemas();
        // First one type is removed, then the whole schema. A call that is not last in a return
        // list gives one value, so the pcall status lands at index 2; encoding fails because its
        // type is gone.
        var r = s.DoString("pb.clear('pivratest.Card') local a = pb.type('pivratest.Card') pb.clear() return a, pb.type('pivratest.Hand'), pcall(pb.encode, 'pivratest.Hand', {})");
        Assert.Null(r[0]);
        Assert.Null(r[1]);
        Assert.Equal(false, r[2]);
    }

    [Fact]
    public void Load_of_garbage_reports_failure_without_raising()
    {
        using var s = OpenWithSchemas();
        // No pcall is used here: if load raised, DoString would throw and the test would fail
        // before its assertions.
        var r = s.DoString("return pb.load('\\255\\255\\255')");
        Assert.Equal(false, r[0]);
        Assert.Contains("FileDescriptorSet", (string)r[1]!);
    }

    /// <summary>
    /// Wraps the chunk in a function and asks Invoke for a LuaByteBuffer, so a Lua string comes
    /// back as bytes without being decoded to text. The chunk must therefore contain its own return
    /// statement.
    /// </summary>
    private static byte[] ToBytes(LuaState s, string chunk)
    {
        var f = (LuaFunction)s.DoString($"return function() {chunk} end")[0]!;
        var buf = f.Invoke<LuaByteBuffer>();
        return buf.ToArray();
    }
}
