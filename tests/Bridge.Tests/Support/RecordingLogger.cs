using System.Collections.Concurrent;
using ioframework;

namespace IO.Tests;

/// <summary>
/// Installed as the framework logger for one test: notes the names failures are reported under and
/// passes every call on to the logger it replaced.
/// </summary>
public sealed class RecordingLogger : ILog, IDisposable
{
    private readonly ILog _inner;

    public RecordingLogger()
    {
        // The loop thread installs the engine log writer when it starts; wait for that first.
        Launcher.Init();
        Assert.True(SpinWait.SpinUntil(() => Logger.Ins is EngineLogger, MainThread.Timeout), "the loop thread did not install its logger");
        _inner = Logger.Ins;
        Logger.Ins = this;
    }

    public ConcurrentQueue<(string Name, Exception Failure)> Exceptions { get; } = new();

    public void Dispose() => Logger.Ins = _inner;

    public void Exception(string msg, Exception e)
    {
        Exceptions.Enqueue((msg, e));
        _inner.Exception(msg, e);
    }

    public void Debug(object? message) => _inner.Debug(message);
    public void Debug(string message) => _inner.Debug(message);
    public void Debug(string format, params object?[] args) => _inner.Debug(format, args);
    public void Error(object? message) => _inner.Error(message);
    public void Error(string message) => _inner.Error(message);
    public void Error(string format, params object?[] args) => _inner.Error(format, args);
    public void Fatal(object? message) => _inner.Fatal(message);
    public void Fatal(string message) => _inner.Fatal(message);
    public void Fatal(string format, params object?[] args) => _inner.Fatal(format, args);
    public void Info(object? message) => _inner.Info(message);
    public void Info(string message) => _inner.Info(message);
    public void Info(string format, params object?[] args) => _inner.Info(format, args);
    public void Warn(object? message) => _inner.Warn(message);
    public void Warn(string message) => _inner.Warn(message);
    public void Warn(string format, params object?[] args) => _inner.Warn(format, args);
    public void Shutdown() => _inner.Shutdown();
}
