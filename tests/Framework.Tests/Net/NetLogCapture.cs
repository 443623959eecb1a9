namespace ioframework.Tests.Net;

/// <summary>Tests that capture the process-wide <see cref="Logger.Ins"/> or count process-wide resources run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SoloCollection
{
    public const string Name = "net, run alone";
}

/// <summary>Installs itself as <see cref="Logger.Ins"/> until disposed and records every line with its level.</summary>
public sealed class NetLogCapture : ILog, IDisposable
{
    private readonly ILog _previous = Logger.Ins;
    private readonly object _lock = new();
    private readonly List<(string Level, string Text)> _lines = new();

    public NetLogCapture() => Logger.Ins = this;

    public IReadOnlyList<(string Level, string Text)> Lines
    {
        get { lock (_lock) return _lines.ToList(); }
    }

    public int CountOf(string level, string text) => Lines.Count(l => l.Level == level && l.Text == text);

    public void Dispose() => Logger.Ins = _previous;

    private void Add(string level, string? text)
    {
        lock (_lock) _lines.Add((level, text ?? ""));
    }

    public void Debug(object? message) => Add("Debug", message?.ToString());
    public void Debug(string message) => Add("Debug", message);
    public void Debug(string format, params object?[] args) => Add("Debug", string.Format(format, args));
    public void Error(object? message) => Add("Error", message?.ToString());
    public void Error(string message) => Add("Error", message);
    public void Error(string format, params object?[] args) => Add("Error", string.Format(format, args));
    public void Fatal(object? message) => Add("Fatal", message?.ToString());
    public void Fatal(string message) => Add("Fatal", message);
    public void Fatal(string format, params object?[] args) => Add("Fatal", string.Format(format, args));
    public void Info(object? message) => Add("Info", message?.ToString());
    public void Info(string message) => Add("Info", message);
    public void Info(string format, params object?[] args) => Add("Info", string.Format(format, args));
    public void Warn(object? message) => Add("Warn", message?.ToString());
    public void Warn(string message) => Add("Warn", message);
    public void Warn(string format, params object?[] args) => Add("Warn", string.Format(format, args));
    public void Exception(string msg, Exception e) => Add("Exception", msg + "|" + e.Message);
    public void Shutdown() { }
}
