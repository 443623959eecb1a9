using ioframework;

namespace IO;

/// <summary>
/// The framework logger that writes to the engine's log on the main thread: every call posts a
/// closure to <see cref="UiLoop"/>, and the closure writes the entry when the pump runs it. Some
/// calls post a closure that posts the writing closure again, so their entry comes after everything
/// that was already queued when the first closure ran.
/// </summary>
/// <remarks>Arguments are turned into text only when the entry is written.</remarks>
public class EngineLogger : ILog
{
    public void Startup() { }

    public void Shutdown() { }

    public void Debug(object? message) => OneHop(() => PivraEngine.Debug.Log(message));
    public void Debug(string message) => TwoHops(() => PivraEngine.Debug.Log(message));
    public void Debug(string format, params object?[] args) => TwoHops(() => PivraEngine.Debug.LogFormat(format, args));

    public void Info(object? message) => OneHop(() => PivraEngine.Debug.Log(message));
    public void Info(string message) => OneHop(() => PivraEngine.Debug.Log(message));
    public void Info(string format, params object?[] args) => OneHop(() => PivraEngine.Debug.LogFormat(format, args));

    public void Warn(object? message) => OneHop(() => PivraEngine.Debug.LogWarning(message));
    public void Warn(string message) => OneHop(() => PivraEngine.Debug.LogWarning(message));
    public void Warn(string format, params object?[] args) => OneHop(() => PivraEngine.Debug.LogWarningFormat(format, args));

    public void Error(object? message) => TwoHops(() => PivraEngine.Debug.LogError(message));
    public void Error(string message) => TwoHops(() => PivraEngine.Debug.LogError(message));
    public void Error(string format, params object?[] args) => OneHop(() => PivraEngine.Debug.LogErrorFormat(format, args));

    public void Fatal(object? message) => OneHop(() => PivraEngine.Debug.LogError(message));
    public void Fatal(string message) => OneHop(() => PivraEngine.Debug.LogError(message));
    public void Fatal(string format, params object?[] args) => OneHop(() => PivraEngine.Debug.LogErrorFormat(format, args));

    /// <summary>The engine's exception entry for <paramref name="e"/>; <paramref name="msg"/> is not written.</summary>
    public void Exception(string msg, Exception e)
    {
        ArgumentNullException.ThrowIfNull(e);
        OneHop(() => PivraEngine.Debug.LogException(e));
    }

    private static void OneHop(Action write) => UiLoop.Post(write);

    private static void TwoHops(Action write) => UiLoop.Post(() => UiLoop.Post(write));
}
