/*
 * Pins down the byte layout, reading rules and error texts of the Lua struct module by running
 * small scripts built from each case. Every test takes its own state from Make. Formats and
 * arguments are pasted into the script source, so arguments are written as Lua literals, quotes
 * included. Script numbers reach the host as doubles, hence expected values such as 7.0.
 */
namespace PivraLua.Tests;

public class StructTests
{
    private static LuaState Make()
    {
        var s = new LuaState();
        s.OpenModules();
        return s;
    }

    /// <summary>
    /// Without '!' the fields are packed tight. With "!&lt;bi4" the byte 01 is followed by three
    /// zero bytes so that the i4 starts at offset 4; "!2" caps the alignment at 2, so one zero byte
    /// is enough.
    /// </summary>
    [Theory]
    [InlineData("<i4", "1", "01000000")]
    [InlineData(">i4", "1", "00000001")]
    [InlineData("<h", "-2", "FEFF")]
    [InlineData(">H", "65535", "FFFF")]
    [InlineData("<b", "-1", "FF")]
    [InlineData("<B", "200", "C8")]
    [InlineData("<l", "-1", "FFFFFFFFFFFFFFFF")]
    [InlineData(">i3", "65536", "010000")]
    [InlineData("<f", "1.5", "0000C03F")]
    [InlineData(">d", "1", "3FF0000000000000")]
    [InlineData("<s", "'ab'", "616200")]
    [InlineData("<c3", "'xyz'", "78797A")]
    [InlineData("<c0", "'hello'", "68656C6C6F")]
    [InlineData("<bxh", "1, 2", "01000200")]
    [InlineData("!<bi4", "1, 2", "0100000002000000")]
    [InlineData("!2<bi4", "1, 2", "010002000000")]
    [InlineData("< i2 i2", "1, 2", "01000200")]
    public void Pack_writes_the_documented_layout(string fmt, string args, string hex)
    {
        using var s = Make();
        // The script returns a function, not the packed string, so that Invoke can ask for the
        // result as a LuaByteBuffer and compare raw bytes.
        var f = (LuaFunction)s.DoString($"return function() return struct.pack('{fmt}', {args}) end")[0]!;
        Assert.Equal(hex, Convert.ToHexString(f.Invoke<LuaByteBuffer>().ToArray()));
    }

    [Theory]
    [InlineData("<i4", "1", "1")]
    [InlineData("<h", "-300", "-300")]
    [InlineData(">I2", "40000", "40000")]
    [InlineData("<i8", "-5", "-5")]
    [InlineData("<d", "3.25", "3.25")]
    [InlineData("<s", "'text'", "text")]
    [InlineData("!<bd", "7, 2.5", "7,2.5")]
    [InlineData(">bc0", "3, 'abc'", "abc")]
    public void Unpack_reads_back_what_pack_wrote(string fmt, string args, string expected)
    {
        using var s = Make();
        // unpack returns the next position after the values, so table.remove takes it off the end
        // before they are joined. For ">bc0" the byte 3 serves as the length of c0 and is not
        // returned, which leaves only "abc".
        var r = s.DoString($$"""
            local data = struct.pack('{{fmt}}', {{args}})
            local t = { struct.unpack('{{fmt}}', data) }
            local nextPos = table.remove(t)
            assert(nextPos == #data + 1, 'next position ' .. nextPos .. ' for ' .. #data)
            for i, v in ipairs(t) do t[i] = tostring(v) end
            return table.concat(t, ',')
            """);
        Assert.Equal(expected, r[0]);
    }

    [Fact]
    public void Unpack_starts_at_the_given_position_and_returns_the_next_one()
    {
        using var s = Make();
        var r = s.DoString("local d = struct.pack('<i2i2i2', 1, 2, 3) return struct.unpack('<i2i2', d, 3)");
        // Positions count from 1: starting at 3 skips the first i2, the two values fill bytes 3 to
        // 6, and 7 is next.
        Assert.Equal(new object?[] { 2.0, 3.0, 7.0 }, r);
    }

    /// <summary>
    /// "!&lt;bd" is 1 byte, 7 of padding and 8 of double; "!4&lt;bd" pads by only 3, giving 12.
    /// </summary>
    [Theory]
    [InlineData("<i4", 4.0)]
    [InlineData("!<bd", 16.0)]
    [InlineData("<bd", 9.0)]
    [InlineData("!4<bd", 12.0)]
    [InlineData("c10h", 12.0)]
    public void Size_counts_alignment(string fmt, double size)
    {
        using var s = Make();
        Assert.Equal(size, s.DoString($"return struct.size('{fmt}')")[0]);
    }

    [Theory]
    [InlineData("struct.pack('<i4', 'x')", "number expected, got string")]
    [InlineData("struct.pack('<q', 1)", "invalid format option 'q'")]
    [InlineData("struct.pack('<i9', 1)", "integral size 9")]
    [InlineData("struct.pack('!3<i4', 1)", "alignment must be power of 2")]
    [InlineData("struct.unpack('<i4', 'ab')", "data string too short")]
    [InlineData("struct.unpack('<s', 'no zero')", "unfinished string")]
    [InlineData("struct.unpack('<c0', 'abc')", "format 'c0' needs a previous size")]
    [InlineData("struct.size('<s')", "undefined sizes")]
    [InlineData("struct.pack('<c5', 'ab')", "string too short")]
    public void Bad_formats_and_data_are_lua_errors(string call, string expected)
    {
        using var s = Make();
        var r = s.DoString($"return pcall(function() return {call} end)");
        Assert.Equal(false, r[0]);
        Assert.Contains(expected, (string)r[1]!);
    }
}
