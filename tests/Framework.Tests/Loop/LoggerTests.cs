/*
 * Fixes the exact text that DefaultLogger writes for every level and overload, for exceptions, and
 * for the process-wide Logger.Ins. Most tests pass a StringWriter to the logger and compare the
 * whole output, so a prefix, a time stamp or an extra line would fail them. One test redirects the
 * console instead, and the last one pins the shape of the ILog interface itself.
 */
namespace ioframework.Tests.EventLoop;

[Collection(LoggerCollection.Name)]
public sealed class LoggerTests
{
    /// <summary>
    /// Each row holds a case name, the call, and the line expected from it. The casts to object
    /// matter for overload choice: without one, a string argument would bind to the string overload
    /// and the object overload would go untested.
    /// </summary>
    public static TheoryData<string, Action<ILog>, string> Lines => new()
    {
        { "Debug object", l => l.Debug((object)42), "42" },
        { "Debug string", l => l.Debug("hello"), "hello" },
        { "Debug format", l => l.Debug("{0}-{1}", 1, "b"), "1-b" },
        { "Error object", l => l.Error((object)System.Net.Sockets.SocketError.ConnectionReset), "ConnectionReset" },
        { "Error string", l => l.Error("bad"), "bad" },
        { "Error format", l => l.Error("x{0}y", 7), "x7y" },
        { "Fatal object", l => l.Fatal((object)3.5), "3.5" },
        { "Fatal string", l => l.Fatal("dead"), "dead" },
        { "Fatal format", l => l.Fatal("{0} : {1}", "m", "s"), "m : s" },
        { "Info object", l => l.Info((object)"text"), "text" },
        { "Info string", l => l.Info("word"), "word" },
        { "Info format", l => l.Info("Jobs : {0}", 3), "Jobs : 3" },
        { "Warn object", l => l.Warn((object)true), "True" },
        { "Warn string", l => l.Warn("careful"), "careful" },
        { "Warn format", l => l.Warn("{1}{0}", "a", "b"), "ba" },
        { "Chinese text", l => l.Info("网络连接"), "网络连接" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Every_level_writes_exactly_the_message_as_one_line(string name, Action<ILog> write, string line)
    {
        var output = new StringWriter();
        write(new DefaultLogger(output));
        Assert.Equal(line + Environment.NewLine, output.ToString());
    }

    [Fact]
    public void Exception_with_an_inner_failure_writes_the_inner_message()
    {
        // The exception is really thrown and caught, because one that was merely constructed has
        // no stack trace to compare.
        var e = Thrown(() => throw new InvalidOperationException("outer", new IOException("inner")));
        var output = new StringWriter();
        new DefaultLogger(output).Exception("Send", e);
        // The message is taken from the inner exception but the stack trace from the outer one.
        // With no inner exception, both come from the exception itself.
        Assert.Equal($"Send:inner:{e.StackTrace}{Environment.NewLine}", output.ToString());
        // Makes sure that the comparison above did not match on an empty trace.
        Assert.False(string.IsNullOrEmpty(e.StackTrace));
    }

    [Fact]
    public void Exception_without_an_inner_failure_writes_its_own_message()
    {
        var e = Thrown(() => throw new InvalidOperationException("own"));
        var output = new StringWriter();
        new DefaultLogger(output).Exception("Close", e);
        Assert.Equal($"Close:own:{e.StackTrace}{Environment.NewLine}", output.ToString());
    }

    [Fact]
    public void Startup_and_Shutdown_leave_no_trace()
    {
        var output = new StringWriter();
        var logger = new DefaultLogger(output);
        // Neither call may write anything, and Shutdown is tried both on the class and through the
        // interface.
        logger.Startup();
        logger.Shutdown();
        ((ILog)logger).Shutdown();
        Assert.Equal("", output.ToString());
    }

    [Fact]
    public void A_malformed_format_fails_in_the_caller()
    {
        var logger = new DefaultLogger(new StringWriter());
        // The format asks for argument 1 but only argument 0 is given. The error must surface at
        // the call and not be swallowed by the logger.
        Assert.Throws<FormatException>(() => logger.Info("{1}", "only one"));
    }

    [Fact]
    public void The_default_Logger_Ins_writes_to_standard_output()
    {
        Assert.IsType<DefaultLogger>(Logger.Ins);
        var previous = Console.Out;
        var output = new StringWriter();
        // Logger.Ins was already read above, so the text lands here only if the logger looks up
        // the console's writer when it writes, not once in advance.
        Console.SetOut(output);
        try
        {
            Logger.Ins.Info("ready");
        }
        finally
        {
            // The console writer is shared by the whole process, so it is restored even when the
            // write fails.
            Console.SetOut(previous);
        }
        Assert.Equal("ready" + Environment.NewLine, output.ToString());
    }

    [Fact]
    public void ILog_declares_its_seventeen_operations_in_slot_order()
    {
        // Reflection does not promise an order for GetMethods; sorting by metadata token gives the
        // order of declaration. The count is five levels with three overloads each, plus Exception
        // and Shutdown: 17. Moving a member fails the test as surely as removing one.
        var slots = typeof(ILog).GetMethods()
            .OrderBy(m => m.MetadataToken)
            .Select(m => m.Name + "(" + string.Join(",", m.GetParameters().Select(p => p.ParameterType.Name)) + ")")
            .ToArray();
        Assert.Equal(new[]
        {
            "Debug(Object)", "Debug(String)", "Debug(String,Object[])",
            "Error(Object)", "Error(String)", "Error(String,Object[])",
            "Fatal(Object)", "Fatal(String)", "Fatal(String,Object[])",
            "Info(Object)", "Info(String)", "Info(String,Object[])",
            "Warn(Object)", "Warn(String)", "Warn(String,Object[])",
            "Exception(String,Exception)", "Shutdown()",
        }, slots);
    }

    /// <summary>
    /// Returns the caught exception with its stack trace filled in. The final throw stands outside
    /// the try, so an action that does not fail is reported and not caught here.
    /// </summary>
    private static Exception Thrown(Action a)
    {
        try { a(); }
        catch (Exception e) { return e; }
        throw new InvalidOperationException("did not throw");
    }
}
