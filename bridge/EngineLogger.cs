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
    /// <summary>Nothing to start: the engine's log is always there.</summary>
    public void Startup() { }

    /// <summary>Nothing to stop.</summary>
    public void Shutdown() { }

    /// <summary>An information entry on the main thread.</summary>
    public void Debug(object? message) => OneHop(() => PivraEngine.Debug.Log(message));
    /// <summary>An information entry on the main thread, after what is queued now.</summary>
    public void Debug(string message) => TwoHops(() => PivraEngine.Debug.Log(message));
    /// <summary>The formatted text (C# "{0}" placeholders) as an information entry on the main thread, after what is queued now.</summary>
    public void Debug(string format, params object?[] args) => TwoHops(() => PivraEngine.Debug.LogFormat(format, args));

    /// <summary>An information entry on the main thread.</summary>
    public void Info(object? message) => OneHop(() => PivraEngine.Debug.Log(message));
    /// <summary>An information entry on the main thread.</summary>
    public void Info(string message) => OneHop(() => PivraEngine.Debug.Log(message));
    /// <summary>The formatted text (C# "{0}" placeholders) as an information entry on the main thread.</summary>
    public void Info(string format, params object?[] args) => OneHop(() => PivraEngine.Debug.LogFormat(format, args));

    /// <summary>A warning entry on the main thread.</summary>
    public void Warn(object? message) => OneHop(() => PivraEngine.Debug.LogWarning(message));
    /// <summary>A warning entry on the main thread.</summary>
    public void Warn(string message) => OneHop(() => PivraEngine.Debug.LogWarning(message));
    /// <summary>The formatted text (C# "{0}" placeholders) as a warning entry on the main thread.</summary>
    public void Warn(string format, params object?[] args) => OneHop(() => PivraEngine.Debug.LogWarningFormat(format, args));

    /// <summary>An error entry on the main thread, after what is queued now.</summary>
    public void Error(object? message) => TwoHops(() => PivraEngine.Debug.LogError(message));
    /// <summary>An error entry on the main thread, after what is queued now.</summary>
    public void Error(string message) => TwoHops(() => PivraEngine.Debug.LogError(message));
    /// <summary>The formatted text (C# "{0}" placeholders) as an error entry on the main thread.</summary>
    public void Error(string format, params object?[] args) => OneHop(() => PivraEngine.Debug.LogErrorFormat(format, args));

    /// <summary>An error entry on the main thread: the engine's log has no level above error.</summary>
    public void Fatal(object? message) => OneHop(() => PivraEngine.Debug.LogError(message));
    /// <summary>An error entry on the main thread.</summary>
    public void Fatal(string message) => OneHop(() => PivraEngine.Debug.LogError(message));
    /// <summary>The formatted text (C# "{0}" placeholders) as an error entry on the main thread.</summary>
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
