using System.Collections.Concurrent;
using ioframework;

namespace Pivra.TestSupport;

/// <summary>Records every line written through <see cref="ILog"/>, with its level, and every
/// exception with the name it was reported under; passes each call on to <paramref name="forward"/> if given.</summary>
public sealed class CapturingLog(ILog? forward = null) : ILog
{
    private readonly object _lock = new();
    private readonly List<(string Level, string Text)> _lines = new();

    public IReadOnlyList<(string Level, string Text)> Lines
    {
        get { lock (_lock) return _lines.ToList(); }
    }

    public ConcurrentQueue<(string Name, Exception Failure)> Exceptions { get; } = new();

    private void Add(string level, string? text)
    {
        lock (_lock) _lines.Add((level, text ?? ""));
    }

    public void Debug(object? message) { Add("Debug", message?.ToString()); forward?.Debug(message); }
    public void Debug(string message) { Add("Debug", message); forward?.Debug(message); }
    public void Debug(string format, params object?[] args) { Add("Debug", string.Format(format, args)); forward?.Debug(format, args); }
    public void Error(object? message) { Add("Error", message?.ToString()); forward?.Error(message); }
    public void Error(string message) { Add("Error", message); forward?.Error(message); }
    public void Error(string format, params object?[] args) { Add("Error", string.Format(format, args)); forward?.Error(format, args); }
    public void Fatal(object? message) { Add("Fatal", message?.ToString()); forward?.Fatal(message); }
    public void Fatal(string message) { Add("Fatal", message); forward?.Fatal(message); }
    public void Fatal(string format, params object?[] args) { Add("Fatal", string.Format(format, args)); forward?.Fatal(format, args); }
    public void Info(object? message) { Add("Info", message?.ToString()); forward?.Info(message); }
    public void Info(string message) { Add("Info", message); forward?.Info(message); }
    public void Info(string format, params object?[] args) { Add("Info", string.Format(format, args)); forward?.Info(format, args); }
    public void Warn(object? message) { Add("Warn", message?.ToString()); forward?.Warn(message); }
    public void Warn(string message) { Add("Warn", message); forward?.Warn(message); }
    public void Warn(string format, params object?[] args) { Add("Warn", string.Format(format, args)); forward?.Warn(format, args); }

    public void Exception(string msg, Exception e)
    {
        Add("Exception", msg + "|" + e.Message);
        Exceptions.Enqueue((msg, e));
        forward?.Exception(msg, e);
    }

    public void Shutdown() => forward?.Shutdown();
}

/// <summary>Installs a <see cref="CapturingLog"/> as <see cref="Logger.Ins"/> until disposed, then
/// puts the logger it replaced back. <see cref="Logger.Ins"/> is process-wide: tests using this run alone.</summary>
public sealed class LoggerCapture : IDisposable
{
    private readonly ILog _previous;

    /// <param name="forward">Also write every line to the logger replaced (true), or only record it.</param>
    public LoggerCapture(bool forward = false)
    {
        _previous = Logger.Ins;
        Log = new CapturingLog(forward ? _previous : null);
        Logger.Ins = Log;
    }

    public CapturingLog Log { get; }

    public IReadOnlyList<(string Level, string Text)> Lines => Log.Lines;

    public ConcurrentQueue<(string Name, Exception Failure)> Exceptions => Log.Exceptions;

    public int CountOf(string level, string text) => Lines.Count(l => l.Level == level && l.Text == text);

    public void Dispose() => Logger.Ins = _previous;
}
