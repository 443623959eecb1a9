using ioframework;

namespace IO.Tests;

public static class BridgeLogger
{
    /// <summary>Captures the framework logger the bridge's loop thread installs, passing every line
    /// on to it. That thread installs its engine log writer when it starts; this waits for it first.</summary>
    public static LoggerCapture Capture()
    {
        Launcher.Init();
        Assert.True(SpinWait.SpinUntil(() => Logger.Ins is EngineLogger, MainThread.Timeout), "the loop thread did not install its logger");
        return new LoggerCapture(forward: true);
    }
}
