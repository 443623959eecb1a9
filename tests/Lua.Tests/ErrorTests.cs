/*
 * Checks how errors cross between Lua and C#, in both directions and through nested calls. The
 * first class raises errors in scripts or in Host methods called from them, then looks at the
 * pcall results or the LuaException that C# receives, and in several tests at the stack depth or
 * at a further call, to show that the state still works. The second class installs an observer
 * function in the Lua registry and checks that it runs once, at the point of failure, for errors
 * that reach C#, and not for errors a script catches. Each test creates its own Lua state, so
 * nothing carries over.
 */
namespace PivraLua.Tests;

/// <summary>Errors cross the boundary as values, never as unwinding through managed frames.</summary>
public class ErrorTests
{
    /// <summary>
    /// Registers Host alone and does not run the base script, so these tests depend on the bare
    /// call boundary and not on events or routines.
    /// </summary>
    private static LuaState Make()
    {
        var s = new LuaState();
        s.Register(typeof(Host), "Host");
        return s;
    }

    [Fact]
    public void Csharp_exception_becomes_a_lua_error_with_type_and_message()
    {
        using var s = Make();
        var r = s.DoString("return pcall(Host.Throw, 'boom')");
        Assert.Equal(false, r[0]);
        // Compared in full: the text is the exception's type and message, without the chunk
        // position that error() puts before a string.
        Assert.Equal("System.InvalidOperationException: boom", r[1]);
    }

    [Fact]
    public void Lua_error_reaching_csharp_carries_the_traceback()
    {
        using var s = Make();
        // The calls are plain statements and not return inner(), because a tail call would drop
        // the caller's frame from the traceback.
        var e = Assert.Throws<LuaException>(() => s.DoString("local function inner() error('deep trouble') end\nlocal function outer() inner() end\nouter()", "trace.lua"));
        Assert.Contains("trace.lua:1: deep trouble", e.Message);
        Assert.Contains("stack traceback:", e.Message);
        Assert.Contains("in function 'inner'", e.Message);
    }

    [Theory]
    [InlineData("error({ code = 7 })", "(error object is a table value)")]
    [InlineData("error(setmetatable({}, { __tostring = function() return 'described failure' end }))", "described failure")]
    [InlineData("error()", "(error object is a nil value)")]
    public void An_error_value_that_is_no_string_reaches_csharp_described_and_with_its_frames(string raise, string described)
    {
        using var s = Make();
        using var f = (LuaFunction)s.DoString($"local function inner() {raise} end\nreturn function() inner() end", "values.lua")[0]!;
        var e = Assert.Throws<LuaException>(() => f.Invoke());
        // The description stands where a message would: the result of __tostring if the value has
        // one, otherwise the name of its type.
        Assert.StartsWith(described + "\nstack traceback:", e.Message);
        Assert.Contains("values.lua:1: in function 'inner'", e.Message);
    }

    [Fact]
    public void An_error_caught_and_raised_again_with_its_traceback_keeps_only_that_traceback()
    {
        using var s = Make();
        // xpcall turns the error into a string that already holds a traceback, and level 0 raises
        // it again without adding a position. The text that reaches C# must then not gain a second
        // traceback.
        var e = Assert.Throws<LuaException>(() => s.DoString("""
            local function fail() error('first place') end
            local ok, err = xpcall(fail, debug.traceback)
            error(err, 0)
            """, "again.lua"));
        Assert.Contains("\n\tagain.lua:1: in function", e.Message);
        Assert.Equal(1, e.Message.Split("stack traceback:").Length - 1);
    }

    [Fact]
    public void Error_deep_in_a_lua_csharp_lua_csharp_chain_unwinds_every_level_and_the_vm_keeps_working()
    {
        using var s = Make();
        // Lua -> C# (CallBack) -> Lua (f) -> C# (Throw): the innermost C# throws
        var e = Assert.Throws<LuaException>(() =>
            s.DoString("return Host.CallBack(function(x) return Host.Throw('inner ' .. x) end, 'v')"));
        Assert.Contains("System.InvalidOperationException: inner v", e.Message);
        // the same chain caught half-way by a Lua pcall
        var r = s.DoString("return Host.CallBack(function(x) local ok, err = pcall(Host.Throw, x) return ok, err end, 'again')");
        // Here the Lua function catches the exception itself, so CallBack returns normally and
        // false is an ordinary result.
        Assert.Equal(false, r[0]);
        // A call into C# after both failures shows that the state still answers.
        Assert.Equal(3.0, s.DoString("return Host.Add(1, 2)")[0]);
    }

    [Fact]
    public void Lua_error_inside_a_csharp_call_from_lua_is_raised_after_the_managed_frame_returns()
    {
        using var s = Make();
        // The table { code = 7 } does not survive the trip through C#: the outer pcall receives a
        // string that describes it, so a script cannot read code from it.
        var r = s.DoString("return pcall(Host.CallBack, function() error({code = 7}) end, nil)");
        Assert.Equal(false, r[0]);
        Assert.Contains("error object is a table", (string)r[1]!);
    }

    /// <summary>
    /// The rows fail at different stages: while compiling, while running plain Lua, while choosing
    /// an overload, and while calling a member that does not exist.
    /// </summary>
    [Theory]
    [InlineData("return 1 +", "'<eof>'")]
    [InlineData("return nil .. 'x'", "attempt to concatenate")]
    [InlineData("return Host.Add('a', 2)", "no overload of Host.Add accepts (string, number)")]
    [InlineData("return Host.Nope()", "attempt to call field 'Nope'")]
    public void Script_failures_surface_as_lua_exceptions(string chunk, string expected)
    {
        using var s = Make();
        var e = Assert.Throws<LuaException>(() => s.DoString(chunk));
        Assert.Contains(expected, e.Message);
        // A failed chunk must leave nothing on the Lua stack, even when it never compiled.
        Assert.Equal(0, Interop.LuaNative.lua_gettop(s.L));
    }

    [Fact]
    public void Unbounded_recursion_through_csharp_is_a_lua_error()
    {
        using var s = Make();
        // Each level enters C# and then Lua again, so the managed stack grows too. .NET cannot
        // catch an overflow of that stack, so the recursion has to end as a Lua error first.
        var r = s.DoString("local function down(n) return Host.CallBack(down, n + 1) end return pcall(down, 0)");
        Assert.Equal(false, r[0]);
        Assert.Contains("stack overflow", (string)r[1]!);
        Assert.Equal(3.0, s.DoString("return Host.Add(1, 2)")[0]);
    }

    [Fact]
    public void Csharp_called_from_a_coroutine_can_call_back_into_lua_and_fail_cleanly()
    {
        using var s = Make();
        // A coroutine has a Lua stack of its own, and the callbacks must run on it. The first co()
        // yields 21 * 2 = 42; the second resumes behind the yield and returns false with the
        // message.
        var r = s.DoString("""
            local co = coroutine.wrap(function()
              local v = Host.CallBack(function(x) return x * 2 end, 21)
              coroutine.yield(v)
              return pcall(Host.CallBack, function() error('inside') end, nil)
            end)
            local first = co()
            local ok, err = co()
            return first, ok, err
            """);
        Assert.Equal(42.0, r[0]);
        Assert.Equal(false, r[1]);
        Assert.Contains("inside", (string)r[2]!);
    }

    [Fact]
    public void Yield_across_a_csharp_call_is_an_error_not_a_crash()
    {
        using var s = Make();
        // A coroutine cannot yield while a C# call lies between the yield and its resume, so
        // resume reports failure with a message.
        var r = s.DoString("return coroutine.resume(coroutine.create(function() return Host.CallBack(function() coroutine.yield(1) end, nil) end))");
        Assert.Equal(false, r[0]);
        Assert.Contains("yield across", (string)r[1]!);
    }

    [Fact]
    public void Many_failures_leave_the_stack_balanced()
    {
        using var s = Make();
        var f = (LuaFunction)s.DoString("return function(x) if x % 2 == 0 then error('even') end return x end")[0]!;
        // Even numbers throw and odd ones return themselves, 500 of each, so a single slot left
        // behind per failure would show as 500 at the end.
        for (int i = 0; i < 1000; i++)
        {
            if (i % 2 == 0) Assert.Throws<LuaException>(() => f.Invoke<int, int>(i));
            else Assert.Equal(i, f.Invoke<int, int>(i));
        }
        Assert.Equal(0, Interop.LuaNative.lua_gettop(s.L));
    }
}

/// <summary>The error observer (a debugger's break on error) at registry["pivra.error_observer"].</summary>
public class ErrorObserverTests
{
    // the observer reads a local of the failing frame: the frames must still be there
    private const string Observer = """
        seen = {}
        debug.getregistry()['pivra.error_observer'] = function(msg)
          for level = 2, 8 do
            for i = 1, 20 do
              local name, value = debug.getlocal(level, i)
              if name == nil then break end
              if name == 'marker' then seen[#seen + 1] = msg .. ' marker=' .. tostring(value) return end
            end
          end
          seen[#seen + 1] = msg .. ' marker not found'
        end
        """;

    /// <summary>
    /// Joins all sightings with a bar, so comparing the whole text also proves the count: a second
    /// sighting would lengthen it, and none gives an empty string.
    /// </summary>
    private static string? Seen(LuaState s) => s.DoString("return table.concat(seen, '|')")[0] as string;

    [Theory]
    // a call from C# (the trampoline's message handler), a runtime error and error() alike
    [InlineData("local function fail() local marker = 7 error('boom') end\nfail()", "observed.lua:1: boom marker=7")]
    [InlineData("local function fail() local marker = 8 return nil + marker end\nfail()", "observed.lua:1: attempt to perform arithmetic on a nil value marker=8")]
    public void An_error_reaching_csharp_is_seen_once_where_it_happened(string chunk, string seen)
    {
        using var s = new LuaState();
        // Must be in place before the failing chunk runs. It searches the call levels for a local
        // named marker, which it can only find while the failing frame is still on the stack.
        s.DoString(Observer);
        Assert.Throws<LuaException>(() => s.DoString(chunk, "observed.lua"));
        Assert.Equal(seen, Seen(s));
    }

    [Fact]
    public void An_event_handler_error_is_seen_once_where_it_happened_not_again_where_it_is_raised_again()
    {
        using var s = new LuaState();
        // UpdateBeat and Update, both used below, come from the base script.
        s.RunBaseScript(fromLoader: false);
        s.DoString(Observer);
        s.DoString("UpdateBeat:Add(function() local marker = 9 error('handler broke') end)", "handler.lua");
        // Calls Update directly in place of a looper. The handler's error is raised again out of
        // Update, which gives the observer a second chance to see it.
        Assert.Throws<LuaException>(() => s.DoString("Update(0, 0)", "frame.lua"));
        Assert.Equal("handler.lua:1: handler broke marker=9", Seen(s));
    }

    [Fact]
    public void An_error_a_script_catches_with_pcall_is_not_seen()
    {
        using var s = new LuaState();
        s.DoString(Observer);
        s.DoString("pcall(function() local marker = 1 error('caught') end)");
        Assert.Equal("", Seen(s));
    }
}
