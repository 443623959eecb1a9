/*
 * Checks how functions and byte strings cross between Lua and C#. Make gives a test its own
 * LuaState with Host registered, and in CallableTests it also adds the standard callables and one
 * named callback. A test then runs a chunk with DoString and either calls the resulting delegate
 * from C# or reads what the script left in its globals. Host.LastDelegate is static and so lives
 * outside the LuaState, which means Host.Keep has to run before it is read. Lua numbers arrive as
 * double, hence expected values such as 2.0 and 42.0.
 */
namespace PivraLua.Tests;

public delegate void TriggerCallback(string name, string arg, LuaByteBuffer bytes);
public delegate void RequestCallback(ushort err, LuaByteBuffer bytes);
public delegate void LagCallback(int lag);

public class CallableTests
{
    private static LuaState Make()
    {
        var s = new LuaState();
        s.Register(typeof(Host), "Host");
        StandardCallables.Register(s);
        // Registration gives scripts a name to call, so IO.TriggerCallback(fn) in a chunk depends
        // on this line.
        s.Register(typeof(TriggerCallback), "IO.TriggerCallback");
        return s;
    }

    /// <summary>
    /// The text in fn has to be a Lua expression, because "return " is put in front to make it the
    /// chunk's first result. Anything but a function there fails at the cast, before the factory is
    /// reached.
    /// </summary>
    private static T FromLua<T>(LuaState s, string fn) where T : Delegate =>
        DelegateFactory.Create<T>((LuaFunction)s.DoString("return " + fn)[0]!);

    [Fact]
    public void Functions_become_delegates_of_every_callback_shape()
    {
        using var s = Make();
        s.DoString("log = {}");
        FromLua<Action>(s, "function() log[#log + 1] = 'action' end")();
        FromLua<Action<int>>(s, "function(i) log[#log + 1] = 'int ' .. i end")(5);
        FromLua<Action<bool>>(s, "function(b) log[#log + 1] = 'bool ' .. tostring(b) end")(true);
        FromLua<Action<string>>(s, "function(x) log[#log + 1] = 'str ' .. x end")("s");
        FromLua<Action<int, int>>(s, "function(a, b) log[#log + 1] = 'ii ' .. (a + b) end")(2, 3);
        // The script joins name, argument and buffer length, so "OnPush", "0" and three bytes give
        // "OnPush03". The zero in the middle of the buffer must count towards #b.
        FromLua<TriggerCallback>(s, "function(n, a, b) log[#log + 1] = n .. a .. #b end")("OnPush", "0", new LuaByteBuffer([1, 0, 2]));
        FromLua<RequestCallback>(s, "function(e, b) log[#log + 1] = 'req ' .. e .. ' ' .. #b end")(8, LuaByteBuffer.Empty());
        FromLua<LagCallback>(s, "function(l) log[#log + 1] = 'lag ' .. l end")(int.MaxValue);
        // The entries stand in call order, so one comparison covers both the converted arguments
        // and the fact that each delegate ran exactly once.
        Assert.Equal("action|int 5|bool true|str s|ii 5|OnPush03|req 8 0|lag 2147483647", s.DoString("return table.concat(log, '|')")[0]);

        Assert.True(FromLua<Predicate<int>>(s, "function(i) return i > 3 end")(4));
        Assert.Equal(-1, FromLua<Comparison<int>>(s, "function(a, b) return a < b and -1 or 1 end")(1, 2));
        Assert.Equal(49, FromLua<Func<int, int>>(s, "function(i) return i * i end")(7));
        Assert.False(FromLua<Func<bool>>(s, "function() return false end")());
    }

    [Fact]
    public void Delegate_from_a_failing_function_throws_with_the_lua_traceback()
    {
        using var s = Make();
        var d = FromLua<Action<int>>(s, "function(i) error('bad ' .. i) end");
        var e = Assert.Throws<LuaException>(() => d(3));
        Assert.Contains("bad 3", e.Message);
        Assert.Contains("stack traceback", e.Message);
    }

    [Fact]
    public void Script_function_passed_where_a_delegate_is_expected_becomes_that_delegate()
    {
        using var s = Make();
        s.DoString("called = 0 Host.Keep(function() called = called + 1 end)");
        var a = Assert.IsType<Action>(Host.LastDelegate);
        // DoString has already returned here, so the delegate itself must keep the Lua function
        // usable. Two calls take the global from 0 to 2.
        a();
        a();
        Assert.Equal(2.0, s["called"]);
    }

    [Theory]
    [InlineData("System.Action", "function() end")]
    [InlineData("System.Predicate_int", "function(i) return true end")]
    [InlineData("System.Action_int", "function(i) end")]
    [InlineData("System.Comparison_int", "function(a, b) return 0 end")]
    [InlineData("System.Func_int_int", "function(i) return i end")]
    [InlineData("System.Action_bool", "function(b) end")]
    [InlineData("System.Func_bool", "function() return true end")]
    [InlineData("System.Action_string_string_LuaByteBuffer", "function(a, b, c) end")]
    [InlineData("System.Action_ushort_LuaByteBuffer", "function(a, b) end")]
    [InlineData("System.Action_string", "function(s) end")]
    [InlineData("System.Action_int_int", "function(a, b) end")]
    public void Callable_types_build_delegates_explicitly_from_functions(string callable, string fn)
    {
        using var s = Make();
        // A delegate built by name inside the script comes back to C# as a LuaFunction, not as a
        // CLR delegate.
        var made = s.DoString($"return {callable}({fn})")[0];
        Assert.IsAssignableFrom<LuaFunction>(made);
        // pcall turns the refusal of a non-function into the pair false and message, so the test
        // can read the text without catching an exception.
        var r = s.DoString($"return pcall({callable}, 42)");
        Assert.Equal(false, r[0]);
        Assert.Contains("expects a function", (string)r[1]!);
    }

    [Fact]
    public void Named_callable_from_a_function_reaches_csharp_as_the_delegate_type()
    {
        using var s = Make();
        s.DoString("got = nil Host.Keep(System.Action(function() got = 'yes' end))");
        ((Action)Host.LastDelegate!)();
        Assert.Equal("yes", s["got"]);
        var trigger = s.DoString("return IO.TriggerCallback(function(n, a, b) got = n .. #b end)")[0];
        Assert.NotNull(trigger);
    }

    [Fact]
    public void Csharp_delegates_are_callable_from_scripts_and_script_functions_come_back_as_themselves()
    {
        using var s = Make();
        s.Register(typeof(Func<int, int>), "System.Func_int_int");
        // rawequal ignores metamethods, so the stored function must return as the very same Lua
        // value and not as a wrapper around a delegate. Doubler turns 21 into 42.
        var r = s.DoString("local d = Host.Doubler() local f = function() end Host.Store(f) return d(21), rawequal(Host.GetStored(), f)");
        Assert.Equal(new object?[] { 42.0, true }, r);
    }

    [Fact]
    public void Standard_callables_are_registered_in_their_fixed_order()
    {
        // Only the first seven names and the last two are pinned. Names between them can change
        // without failing this test.
        Assert.Equal(["Action", "Predicate_int", "Action_int", "Comparison_int", "Func_int_int", "Action_bool", "Func_bool"],
            StandardCallables.Names.Take(7));
        Assert.Equal(["Action_string", "Action_int_int"], StandardCallables.Names.TakeLast(2));
    }
}

public class ByteBufferTests
{
    private static LuaState Make()
    {
        var s = new LuaState();
        s.Register(typeof(Host), "Host");
        return s;
    }

    /// <summary>
    /// The cases are empty, a lone zero, zeros around another byte, each byte value from 0 to 255,
    /// and 70000 zeros, a length that does not fit in 16 bits.
    /// </summary>
    public static TheoryData<byte[]> Payloads => new() { Array.Empty<byte>(), new byte[] { 0 }, new byte[] { 0, 0, 1, 0 }, Enumerable.Range(0, 256).Select(i => (byte)i).ToArray(), new byte[70000] };

    [Theory]
    [MemberData(nameof(Payloads))]
    public void Buffers_cross_both_ways_as_strings_of_bytes_zeros_included(byte[] payload)
    {
        using var s = Make();
        s["data"] = new LuaByteBuffer(payload);
        Assert.Equal((double)payload.Length, s.DoString("return #data")[0]);
        Assert.Equal("string", s.DoString("return type(data)")[0]);
        // DoString hands a Lua string back as a C# string, as the next test shows. The chunk
        // therefore returns a function, whose typed Invoke can ask for the bytes themselves.
        var back = (LuaFunction)s.DoString("return function() return Host.Echo(data) end")[0]!;
        Assert.Equal(payload, back.Invoke<LuaByteBuffer>().ToArray());
        // The boxed result is a double, so it must be unboxed as double before it is narrowed; a
        // direct cast from object to int would throw.
        Assert.Equal(payload.Length, (int)(double)s.DoString("return Host.Length(data)")[0]!);
        Assert.Equal(Convert.ToHexString(payload), s.DoString("return Host.Hex(data)")[0]);
    }

    [Fact]
    public void Buffer_with_a_shorter_length_sends_only_that_many_bytes()
    {
        using var s = Make();
        // The array holds five bytes but the stated length is 3, so 1, 2, 0 are sent and 4, 5 are
        // not. The zero is part of the data and does not end it.
        s["data"] = new LuaByteBuffer([1, 2, 0, 4, 5], 3);
        Assert.Equal("\u0001\u0002\0", s.DoString("return data")[0]);
    }
}
