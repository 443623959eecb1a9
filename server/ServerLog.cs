using ioframework;

namespace Pivra.Server;

/// <summary>The levels of the server's log, lowest first.</summary>
public enum LogLevel
{
    Debug,
    Info,
    Warn,
    Error,
    Fatal,
}

/// <summary>
/// The server's log: drops lines below its level and summarises repeated lines, then writes to
/// <see cref="Logger.Ins"/> (read at each call). Lines repeat when they share their format (or
/// their text, for a line without arguments): past <c>repeatLimit</c> of them in one window, the
/// rest are counted and written as one summary line when the window ends. So a peer can make the
/// log grow by a bounded number of lines per window whatever it sends. Safe from any thread.
/// </summary>
internal sealed class ServerLog : ILog
{
    private readonly LogLevel _level;
    private readonly int _repeatLimit;
    private readonly long _window;
    private readonly Func<long> _clock;
    private readonly object _lock = new();
    private readonly Dictionary<string, Run> _runs = new();
    private readonly ILog? _target;

    /// <param name="target">where the lines go; <see cref="Logger.Ins"/> at each line when absent.</param>
    public ServerLog(LogLevel level, int repeatLimit, uint windowMs, Func<long> clock, ILog? target = null)
    {
        _target = target;
        _level = level;
        _repeatLimit = Math.Max(1, repeatLimit);
        _window = Math.Max(1, windowMs);
        _clock = clock;
    }

    /// <summary>Lines of one key in the current window.</summary>
    private sealed class Run(LogLevel level, long start)
    {
        public LogLevel Level = level;
        public long Start = start;
        public int Written;
        public int Dropped;
    }

    public void Debug(object? message) => Write(LogLevel.Debug, message?.ToString() ?? "", null);
    public void Debug(string message) => Write(LogLevel.Debug, message, null);
    public void Debug(string format, params object?[] args) => Write(LogLevel.Debug, format, args);
    public void Info(object? message) => Write(LogLevel.Info, message?.ToString() ?? "", null);
    public void Info(string message) => Write(LogLevel.Info, message, null);
    public void Info(string format, params object?[] args) => Write(LogLevel.Info, format, args);
    public void Warn(object? message) => Write(LogLevel.Warn, message?.ToString() ?? "", null);
    public void Warn(string message) => Write(LogLevel.Warn, message, null);
    public void Warn(string format, params object?[] args) => Write(LogLevel.Warn, format, args);
    public void Error(object? message) => Write(LogLevel.Error, message?.ToString() ?? "", null);
    public void Error(string message) => Write(LogLevel.Error, message, null);
    public void Error(string format, params object?[] args) => Write(LogLevel.Error, format, args);
    public void Fatal(object? message) => Write(LogLevel.Fatal, message?.ToString() ?? "", null);
    public void Fatal(string message) => Write(LogLevel.Fatal, message, null);
    public void Fatal(string format, params object?[] args) => Write(LogLevel.Fatal, format, args);

    public void Exception(string msg, Exception e)
    {
        if (Admit(LogLevel.Error, "Exception " + msg)) (_target ?? Logger.Ins).Exception(msg, e);
    }

    public void Shutdown() { }

    /// <summary>Writes the summaries of the windows that have ended; the server calls it about once a second.</summary>
    public void Flush()
    {
        List<(LogLevel, string)>? summaries = null;
        lock (_lock)
        {
            var now = _clock();
            List<string>? ended = null;
            foreach (var (key, run) in _runs)
            {
                if (now - run.Start < _window) continue;
                (ended ??= new List<string>()).Add(key);
                if (run.Dropped > 0) (summaries ??= new()).Add((run.Level, Summary(key, run)));
            }
            if (ended is not null)
                foreach (var key in ended) _runs.Remove(key);
        }
        if (summaries is not null)
            foreach (var (level, text) in summaries) Emit(level, text, null);
    }

    private void Write(LogLevel level, string format, object?[]? args)
    {
        if (Admit(level, format)) Emit(level, format, args);
    }

    /// <summary>True when the line is to be written now; writes the summary of an ended window first.</summary>
    private bool Admit(LogLevel level, string key)
    {
        if (level < _level) return false;
        string? summary = null;
        LogLevel summaryLevel = level;
        bool admit;
        lock (_lock)
        {
            var now = _clock();
            if (!_runs.TryGetValue(key, out var run))
            {
                run = new Run(level, now);
                _runs[key] = run;
            }
            else if (now - run.Start >= _window)
            {
                if (run.Dropped > 0)
                {
                    summary = Summary(key, run);
                    summaryLevel = run.Level;
                }
                run.Start = now;
                run.Written = 0;
                run.Dropped = 0;
            }
            run.Level = level;
            admit = run.Written < _repeatLimit;
            if (admit) run.Written++;
            else run.Dropped++;
        }
        if (summary is not null) Emit(summaryLevel, summary, null);
        return admit;
    }

    private string Summary(string key, Run run) =>
        $"({run.Dropped} more lines like \"{key}\" in {_window / 1000.0:0.#} s were not written)";

    private void Emit(LogLevel level, string format, object?[]? args)
    {
        var log = _target ?? Logger.Ins;
        switch (level)
        {
            case LogLevel.Debug:
                if (args is null) log.Debug(format); else log.Debug(format, args);
                break;
            case LogLevel.Info:
                if (args is null) log.Info(format); else log.Info(format, args);
                break;
            case LogLevel.Warn:
                if (args is null) log.Warn(format); else log.Warn(format, args);
                break;
            case LogLevel.Error:
                if (args is null) log.Error(format); else log.Error(format, args);
                break;
            default:
                if (args is null) log.Fatal(format); else log.Fatal(format, args);
                break;
        }
    }
}
