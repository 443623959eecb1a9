/*
 * Checks that strings cross between Lua scripts and C# unchanged in both directions, including
 * invalid encodings, thousands of distinct values and reused string memory. Each test gets a fresh
 * VM from Make, which exposes Texts to the script and empties its static lists. The script calls
 * Texts and compares what comes back, while the test compares what Texts recorded. Because those
 * lists are shared by the whole class, Make has to run before a script does.
 */
using static PivraLua.Interop.LuaNative;

namespace PivraLua.Tests;

/// <summary>Strings the scripts hand to C# and back; used by <see cref="StringTests"/> only.</summary>
public static class Texts
{
    public static readonly List<string> Seen = new();
    public static readonly List<(int Index, string Text)> Taken = new();

    public static string Echo(string s)
    {
        Seen.Add(s);
        return s;
    }

    public static string Same(string s) => s;

    public static string Named(double i) => $"name-{(int)i}";

    /// <summary>
    /// Lua numbers arrive as doubles, so the index is cast back to int to match the tuples a test
    /// expects.
    /// </summary>
    public static void Take(double i, string s) => Taken.Add(((int)i, s));

    public static string Replaced() => "a\uFFFD";

    /// <summary>
    /// An unpaired surrogate has no UTF-8 form, so the script should receive U+FFFD, the bytes 239
    /// 191 189, in its place.
    /// </summary>
    public static string LoneSurrogate() => "a\uD800";
}

public class StringTests
{
    /// <summary>
    /// Clears what an earlier test left in the static lists before the new VM can add to them. The
    /// caller owns the state and disposes it.
    /// </summary>
    private static LuaState Make()
    {
        Texts.Seen.Clear();
        Texts.Taken.Clear();
        var s = new LuaState();
        s.Register(typeof(Texts), "Texts");
        return s;
    }

    public static TheoryData<string, string> Values => new()
    {
        { "'hello'", "hello" },
        { "''", "" },
        { "'a\\0b\\0'", "a\0b\0" },
        { "'héllo 世界 🐟'", "héllo 世界 🐟" },
        { "'hel' .. ('LO'):lower()", "hello" },
        { "string.rep('long ', 60)", string.Concat(Enumerable.Repeat("long ", 60)) },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void A_string_reaches_csharp_and_comes_back_byte_for_byte_every_time(string luaValue, string text)
    {
        using var s = Make();
        // With two dollar signs only double braces interpolate, so the Lua source of the value is
        // pasted in as an expression. Comparing #back with #v as well covers values with embedded
        // zeros, where a conversion that stopped at the first zero would shorten the text.
        var r = s.DoString($$"""
            local v = {{luaValue}}
            local ok = true
            for i = 1, 3 do
              local back = Texts.Echo(v)
              ok = ok and back == v and #back == #v
            end
            return ok
            """);
        Assert.Equal(true, r[0]);
        Assert.Equal([text, text, text], Texts.Seen);
    }

    [Fact]
    public void Bytes_that_are_no_utf8_and_text_that_is_no_unicode_convert_as_they_always_did()
    {
        using var s = Make();
        // both Lua strings read as "a\uFFFD", and that text is pushed as its own UTF-8
        var r = s.DoString("""
            local passed = Texts.Echo('a\255') == 'a\239\191\189' and Texts.Echo('a\254') == 'a\239\191\189'
            local replaced = Texts.Replaced()
            local lone = Texts.LoneSurrogate()
            Texts.Echo(lone)
            return passed, replaced == 'a\239\191\189', lone == 'a\239\191\189'
            """);
        Assert.Equal(new object?[] { true, true, true }, r);
        // One entry for each Echo call: byte 255, byte 254, then the lone surrogate after its trip
        // through Lua.
        Assert.Equal(["a\uFFFD", "a\uFFFD", "a\uFFFD"], Texts.Seen);
    }

    [Fact]
    public void Many_different_strings_each_arrive_as_their_own_text_both_ways()
    {
        using var s = Make();
        // more strings than the cache holds, so entries are replaced while the loop runs
        var r = s.DoString("""
            for i = 1, 3000 do
              local name = Texts.Named(i)
              if name ~= 'name-' .. i then return 'pushed ' .. name .. ' for ' .. i end
              if Texts.Echo(name) ~= name then return 'echoed wrong for ' .. i end
              if Texts.Named(i) ~= name then return 'pushed again wrong for ' .. i end
            end
            return 'ok'
            """);
        Assert.Equal("ok", r[0]);
        // Named runs twice per pass but records nothing, so Seen holds just the 3000 echoed names
        // in order.
        Assert.Equal(Enumerable.Range(1, 3000).Select(i => $"name-{i}"), Texts.Seen);
    }

    [Fact]
    public unsafe void A_string_whose_memory_held_a_string_read_before_reads_as_its_own_text()
    {
        using var s = Make();
        s.SetFunction("address", l =>
        {
            // Handing the address back as a number lets the script remember where a string lay
            // without keeping the string alive, which would stop it from being collected.
            lua_pushnumber(l, (double)(nint)lua_tolstring(l, 1, out _));
            return 1;
        });
        // strings of one length are read, dropped and collected; new ones of the same length are
        // then made until their memory is that of old ones
        var reused = s.DoString("""
            local old = {}
            for i = 1, 2000 do
              local v = string.format('old-%06d', i)
              Texts.Take(i, v)
              old[address(v)] = true
            end
            collectgarbage('collect')
            collectgarbage('collect')
            local reused = 0
            for i = 1, 2000 do
              local v = string.format('new-%06d', i)
              if old[address(v)] then reused = reused + 1 end
              Texts.Take(i, v)
            end
            return reused
            """)[0];

        // Guards against an empty pass: without a reused address the comparison below would hold
        // even if stale text were returned for recycled memory.
        Assert.True((double)reused! > 0, "no new string took the memory of a collected one, so the case was not reached");
        // D6 pads like the script's %06d, so index 1 gives "old-000001" and later "new-000001",
        // 4000 entries in all.
        var expected = Enumerable.Range(1, 2000).Select(i => (i, $"old-{i:D6}"))
            .Concat(Enumerable.Range(1, 2000).Select(i => (i, $"new-{i:D6}")));
        Assert.Equal(expected, Texts.Taken);
    }

    [Fact]
    public void Passing_a_name_the_script_uses_again_allocates_nothing()
    {
        using var s = Make();
        var loop = (LuaFunction)s.DoString("""
            return function(n)
              local same = Texts.Same
              for i = 1, n do same('player-name') end
            end
            """)[0]!;
        // A warm-up call, so that one-time allocations of the first run fall outside both
        // measurements.
        loop.Invoke(10.0);

        // Both figures include the fixed cost of one Invoke, so they are equal only if the 99,999
        // extra passes allocate nothing.
        long one = Allocated(() => loop.Invoke(1.0));
        long many = Allocated(() => loop.Invoke(100_000.0));

        Assert.Equal(one, many);
    }

    private static long Allocated(Action body)
    {
        // The counter covers the current thread alone, so body must do its work synchronously
        // here; other threads cannot disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        body();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
