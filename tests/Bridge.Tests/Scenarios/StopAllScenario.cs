using PivraEngine;
using static IO.Tests.Connections;

namespace IO.Tests;

/// <summary>
/// A fresh process from start to shutdown: log entries and posts made before any pump exists wait for
/// the first one; two connections open; StopAll closes both with Stop, ends the loop thread and leaves
/// no bridge thread or socket behind; the network cannot be started again.
/// </summary>
public static class StopAllScenario
{
    public const string Name = "stopall";

    public static void Run()
    {
        var threads = ProcessCounts.BridgeThreads();
        var sockets = ProcessCounts.Sockets();
        Assert.Null(UiLoop.Ins);
        Assert.False(UiLoop.Active);

        using var main = new MainThread(withPump: false);
        var early = 0;
        UiLoop.Post(() => early++);
        new EngineLogger().Error("logged before the pump");
        for (var i = 0; i < 5; i++) main.Tick();
        Assert.Equal(0, early);

        main.AddPump();
        main.Tick();
        Assert.Equal(1, early);
        Assert.True(main.Log.Has(LogType.Error, "logged before the pump"));

        using var server = new TestServer();
        var first = new TriggerLog(main);
        var second = new TriggerLog(main);
        Launcher.Start("first", Args(server.ConnectionStr), first.Trigger);
        Launcher.Start("second", Args(server.ConnectionStr), second.Trigger);
        main.Until(() => first.Count("OnOpen") == 1 && second.Count("OnOpen") == 1, "both connections");
        var loop = Launcher.LoopThread!;

        Launcher.StopAll();
        Assert.True(loop.Join(MainThread.Timeout), "the loop thread did not end");
        main.Until(() => first.Count("OnClose") == 1 && second.Count("OnClose") == 1, "both closes");
        Assert.Equal("Stop", first.Named("OnClose").Single().Argument);
        Assert.Equal("Stop", second.Named("OnClose").Single().Argument);

        var late = new TriggerLog(main);
        Launcher.Start("late", Args(server.ConnectionStr), late.Trigger);
        Assert.True(main.Log.Has(LogType.Error, "cannot start TcpClient Tag late"));
        Launcher.Request("first", Bytes("x"), (_, _) => { });
        Assert.True(main.Log.Has(LogType.Error, "No TcpClient Tag first"));

        server.WaitFor(() => server.Sessions == 0, "the server to see both closes");
        server.Dispose();
        ProcessCounts.AssertBack(threads, sockets);
        Assert.Empty(late.Events);
        Console.Out.WriteLine($"stopall: loop thread ended, bridge threads {ProcessCounts.BridgeThreads()}, sockets {ProcessCounts.Sockets()} of {sockets}");
    }
}
