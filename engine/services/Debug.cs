/*
 * Turns logged values into text and hands them to EngineLog with a severity and a stack trace.
 * Most methods go through Write, which formats the value and captures the current stack.
 * LogException instead calls EngineLog directly, because it passes on the trace carried by the
 * exception.
 */
using System.Globalization;

namespace PivraEngine;

/// <summary>The engine log: ordinary messages, warnings, errors and exceptions, from any thread.</summary>
public static class Debug
{
    public static void Log(object? message) => Write(LogType.Log, message, null);
    public static void Log(object? message, Object? context) => Write(LogType.Log, message, context);
    public static void LogWarning(object? message) => Write(LogType.Warning, message, null);
    public static void LogWarning(object? message, Object? context) => Write(LogType.Warning, message, context);
    public static void LogError(object? message) => Write(LogType.Error, message, null);
    public static void LogError(object? message, Object? context) => Write(LogType.Error, message, context);

    public static void LogFormat(string format, params object?[] args) => Log(Format(format, args));
    public static void LogWarningFormat(string format, params object?[] args) => LogWarning(Format(format, args));
    public static void LogErrorFormat(string format, params object?[] args) => LogError(Format(format, args));

    /// <summary>Logs the exception's type and message, with its own stack trace.</summary>
    public static void LogException(Exception exception) => LogException(exception, null);

    public static void LogException(Exception exception, Object? context)
    {
        ArgumentNullException.ThrowIfNull(exception);
        var text = exception.GetType().FullName + ": " + exception.Message;
        if (context is not null) text += " (" + context.name + ")";
        // An exception that was never thrown has no stack trace, so an empty string is passed.
        EngineLog.Write(LogType.Exception, text, exception.StackTrace ?? "");
    }

    /// <summary>
    /// A failed condition is only logged; execution goes on after the call.
    /// </summary>
    public static void Assert(bool condition, object? message = null)
    {
        if (!condition) Write(LogType.Assert, message ?? "Assertion failed", null);
    }

    private static void Write(LogType type, object? message, Object? context)
    {
        // Numbers and dates are formatted with the invariant culture, so 1.5 is logged as "1.5" on
        // a system that writes "1,5" too.
        var text = message switch
        {
            null => "Null",
            IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
            _ => message.ToString() ?? "",
        };
        // The 2 skips Write and the public method that called it, so the trace starts at the
        // caller's code. Another layer in between would need a higher count.
        EngineLog.Write(type, text, EngineLog.CaptureStackTrace(2));
    }

    private static string Format(string format, object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
