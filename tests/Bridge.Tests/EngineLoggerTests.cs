/*
 * Pins down how EngineLogger brings log calls to the engine's log: the level, the text, the
 * writing thread and the number of pump jobs, or hops, an entry passes through. A call writes
 * nothing by itself; it posts a job, and the entry appears when MainThread.Tick runs the queue. So
 * the tests set up a MainThread, log, tick by hand and then read main.Log.
 */
using PivraEngine;

namespace IO.Tests;

public class EngineLoggerTests
{
    /// <summary>
    /// A row holds a label, the call, and the expected level, text and hop count. Hops belong to
    /// the overload, not the level: Error(string) takes two and Error(format) one. Fatal is written
    /// with LogType.Error. The casts to object matter, since a bare string would bind to the string
    /// overload.
    /// </summary>
    public static TheoryData<string, Action<EngineLogger>, LogType, string, int> Calls() => new()
    {
        { "Debug(object)", l => l.Debug((object)"d-object"), LogType.Log, "d-object", 1 },
        { "Debug(string)", l => l.Debug("d-string"), LogType.Log, "d-string", 2 },
        { "Debug(format)", l => l.Debug("d-{0}-{1}", 1, "format"), LogType.Log, "d-1-format", 2 },
        { "Info(object)", l => l.Info((object)4242.5), LogType.Log, "4242.5", 1 },
        { "Info(string)", l => l.Info("i-string"), LogType.Log, "i-string", 1 },
        { "Info(format)", l => l.Info("i-{0}", "format"), LogType.Log, "i-format", 1 },
        { "Warn(object)", l => l.Warn((object)"w-object"), LogType.Warning, "w-object", 1 },
        { "Warn(string)", l => l.Warn("w-string"), LogType.Warning, "w-string", 1 },
        { "Warn(format)", l => l.Warn("w-{0}", "format"), LogType.Warning, "w-format", 1 },
        { "Error(object)", l => l.Error((object)"e-object"), LogType.Error, "e-object", 2 },
        { "Error(string)", l => l.Error("e-string"), LogType.Error, "e-string", 2 },
        { "Error(format)", l => l.Error("e-{0}", "format"), LogType.Error, "e-format", 1 },
        { "Fatal(object)", l => l.Fatal((object)"f-object"), LogType.Error, "f-object", 1 },
        { "Fatal(string)", l => l.Fatal("f-string"), LogType.Error, "f-string", 1 },
        { "Fatal(format)", l => l.Fatal("f-{0}", "format"), LogType.Error, "f-format", 1 },
        { "Exception", l => l.Exception("Dispatch", Thrown("x-failure")), LogType.Exception, "x-failure", 1 },
    };

    /// <summary>
    /// Throws and catches the exception because one that was merely constructed has no stack trace
    /// to log.
    /// </summary>
    private static Exception Thrown(string message)
    {
        try { throw new InvalidOperationException(message); }
        catch (InvalidOperationException e) { return e; }
    }

    // A marker posted right after the call shows the hops: a one-hop entry is written before it,
    // a two-hop entry after it. The call is made on a thread other than the main thread.
    [Theory]
    [MemberData(nameof(Calls))]
    public void Each_call_writes_one_entry_of_its_level_on_the_main_thread_after_its_hops(
        string call, Action<EngineLogger> act, LogType type, string text, int hops)
    {
        using var main = new MainThread();
        var logger = new EngineLogger();
        var caller = new Thread(() =>
        {
            act(logger);
            UiLoop.Post(() => PivraEngine.Debug.Log("marker after " + call));
        });
        caller.Start();
        // Joining first means both posts are queued, in order, before the check that nothing has
        // been written yet.
        caller.Join();
        Assert.DoesNotContain(main.Log.Entries, e => e.Text.Contains(text));

        // One tick has to run jobs posted during that tick as well. For a two-hop call the queue
        // starts as first hop, marker; the first hop posts the second behind the marker, so the
        // marker is written first.
        main.Tick();
        var entries = main.Log.Entries.ToList();
        var entry = Assert.Single(entries, e => e.Text.Contains(text));
        Assert.Equal(type, entry.Type);
        Assert.Equal(main.ThreadId, entry.ThreadId);
        var marker = entries.FindIndex(e => e.Text == "marker after " + call);
        Assert.Equal(hops == 1, entries.IndexOf(entry) < marker);
    }

    [Fact]
    public void An_exception_entry_shows_the_failure_and_its_stack_but_not_the_operation_name()
    {
        using var main = new MainThread();
        var failure = Thrown("socket went away");
        new EngineLogger().Exception("Dispatch", failure);
        main.Tick();
        var entry = Assert.Single(main.Log.Entries, e => e.Text.Contains("socket went away"));
        Assert.Equal(LogType.Exception, entry.Type);
        Assert.Equal("System.InvalidOperationException: socket went away", entry.Text);
        // The stack names the method that threw, which shows it comes from the exception and not
        // from the logger's own call.
        Assert.Contains(nameof(Thrown), entry.StackTrace);
        Assert.DoesNotContain("Dispatch", entry.StackTrace);
        Assert.DoesNotContain(main.Log.Entries, e => e.Text.Contains("Dispatch"));
    }

    [Fact]
    public void Arguments_are_turned_into_text_when_the_entry_is_written()
    {
        using var main = new MainThread();
        var value = new Changeable { Text = "before" };
        var logger = new EngineLogger();
        logger.Info((object)value);
        logger.Warn("{0} and {1}", value, 7);
        // Changed after the calls but before the tick. The logger holds the reference and formats
        // it in the posted job, so a caller logging a mutable object gets its state at the tick.
        value.Text = "after";
        main.Tick();
        Assert.True(main.Log.Has(LogType.Log, "after"));
        Assert.True(main.Log.Has(LogType.Warning, "after and 7"));
        Assert.False(main.Log.Has(LogType.Log, "before"));
    }

    [Fact]
    public void Startup_and_Shutdown_leave_no_trace()
    {
        using var main = new MainThread();
        var posted = 0;
        // The handler runs on the posting thread, so this check counts jobs posted by the test's
        // own thread and leaves out those of background threads.
        main.Posted += _ => { if (Environment.CurrentManagedThreadId == main.ThreadId) posted++; };
        var logger = new EngineLogger();
        logger.Startup();
        logger.Shutdown();
        Assert.Equal(0, posted);
    }

    /// <summary>
    /// Its text can change between the call and the tick, which reveals when ToString was called.
    /// </summary>
    private sealed class Changeable
    {
        public string Text = "";

        public override string ToString() => Text;
    }
}
