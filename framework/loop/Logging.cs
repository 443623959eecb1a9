namespace ioframework;

/// <summary>
/// The framework's logging facade. The members are declared in their fixed slot order;
/// the <c>object</c> overloads write the text form of any value, the <c>format</c> overloads use
/// composite formatting.
/// </summary>
public interface ILog
{
    void Debug(object? message);                          // slot 0
    void Debug(string message);                           // slot 1
    void Debug(string format, params object?[] args);     // slot 2
    void Error(object? message);                          // slot 3
    void Error(string message);                           // slot 4
    void Error(string format, params object?[] args);     // slot 5
    void Fatal(object? message);                          // slot 6
    void Fatal(string message);                           // slot 7
    void Fatal(string format, params object?[] args);     // slot 8
    void Info(object? message);                           // slot 9
    void Info(string message);                            // slot 10
    void Info(string format, params object?[] args);      // slot 11
    void Warn(object? message);                           // slot 12
    void Warn(string message);                            // slot 13
    void Warn(string format, params object?[] args);      // slot 14
    void Exception(string msg, Exception e);              // slot 15
    void Shutdown();                                      // slot 16
}

/// <summary>Holds the process-wide logger. Starts as a <see cref="DefaultLogger"/>.</summary>
public static class Logger
{
    private static ILog s_ins = new DefaultLogger();

    /// <summary>The process-wide logger; read at each call, published atomically.</summary>
    public static ILog Ins
    {
        get => Volatile.Read(ref s_ins);
        set => Volatile.Write(ref s_ins, value ?? throw new ArgumentNullException(nameof(value)));
    }
}

/// <summary>
/// Writes every message as exactly one line to standard output, with no level, time or thread
/// prefix. Standard output is looked up at each call (so <see cref="Console.SetOut"/> applies),
/// unless the logger was made with its own writer.
/// </summary>
public sealed class DefaultLogger : ILog
{
    private readonly TextWriter? _output;

    public DefaultLogger() { }

    /// <summary>A logger that writes to <paramref name="output"/> instead of standard output.</summary>
    public DefaultLogger(TextWriter output) => _output = output;

    private void Line(string? text) => (_output ?? Console.Out).WriteLine(text);

    private static string? Text(object? message) => message?.ToString();

    private static string Format(string format, object?[] args) => string.Format(format, args);

    public void Startup() { }
    public void Shutdown() { }

    public void Debug(object? message) => Line(Text(message));
    public void Debug(string message) => Line(message);
    public void Debug(string format, params object?[] args) => Line(Format(format, args));
    public void Error(object? message) => Line(Text(message));
    public void Error(string message) => Line(message);
    public void Error(string format, params object?[] args) => Line(Format(format, args));
    public void Fatal(object? message) => Line(Text(message));
    public void Fatal(string message) => Line(message);
    public void Fatal(string format, params object?[] args) => Line(Format(format, args));
    public void Info(object? message) => Line(Text(message));
    public void Info(string message) => Line(message);
    public void Info(string format, params object?[] args) => Line(Format(format, args));
    public void Warn(object? message) => Line(Text(message));
    public void Warn(string message) => Line(message);
    public void Warn(string format, params object?[] args) => Line(Format(format, args));

    /// <summary>"{0}:{1}:{2}": <paramref name="msg"/>, the inner failure's message when there is
    /// one with a message, else <paramref name="e"/>'s message, then <paramref name="e"/>'s stack trace.</summary>
    public void Exception(string msg, Exception e)
    {
        string? middle = e.InnerException?.Message ?? e.Message;
        Line(string.Format("{0}:{1}:{2}", msg, middle, e.StackTrace));
    }
}

/// <summary>
/// For tools and benchmarks, whose summary the per-connection lines would bury: drops debug and
/// info messages and writes warnings and worse as one line each to standard error, with the level first.
/// </summary>
public sealed class WarningsOnlyLogger : ILog
{
    private static void Line(string level, string? text) => Console.Error.WriteLine(level + ": " + text);

    public void Debug(object? message) { }
    public void Debug(string message) { }
    public void Debug(string format, params object?[] args) { }
    public void Info(object? message) { }
    public void Info(string message) { }
    public void Info(string format, params object?[] args) { }
    public void Warn(object? message) => Line("warn", message?.ToString());
    public void Warn(string message) => Line("warn", message);
    public void Warn(string format, params object?[] args) => Line("warn", string.Format(format, args));
    public void Error(object? message) => Line("error", message?.ToString());
    public void Error(string message) => Line("error", message);
    public void Error(string format, params object?[] args) => Line("error", string.Format(format, args));
    public void Fatal(object? message) => Line("fatal", message?.ToString());
    public void Fatal(string message) => Line("fatal", message);
    public void Fatal(string format, params object?[] args) => Line("fatal", string.Format(format, args));
    public void Exception(string msg, Exception e) => Line("error", $"{msg}: {e.Message}");
    public void Shutdown() { }
}
