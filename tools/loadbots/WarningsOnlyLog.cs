/*
 * Sends warnings, errors, fatal messages and exceptions straight to standard error, each with a
 * lower-case level prefix, and drops debug and info calls through empty bodies. It keeps no state,
 * so its methods may be called in any order.
 */
using ioframework;

namespace Pivra.LoadBots;

/// <summary>The framework's log for the tool: its per-connection lines would bury the summary, so only warnings and worse are written (to standard error).</summary>
internal sealed class WarningsOnlyLog : ILog
{
    public void Debug(object? message) { }
    public void Debug(string message) { }
    /// <summary>
    /// Drops the template without formatting it, so a malformed one goes unnoticed at this level,
    /// while the Warn, Error and Fatal counterparts would throw a FormatException.
    /// </summary>
    public void Debug(string format, params object?[] args) { }
    public void Info(object? message) { }
    public void Info(string message) { }
    public void Info(string format, params object?[] args) { }
    public void Warn(object? message) => Console.Error.WriteLine("warn: " + message);
    public void Warn(string message) => Console.Error.WriteLine("warn: " + message);
    public void Warn(string format, params object?[] args) => Console.Error.WriteLine("warn: " + string.Format(format, args));
    public void Error(object? message) => Console.Error.WriteLine("error: " + message);
    public void Error(string message) => Console.Error.WriteLine("error: " + message);
    public void Error(string format, params object?[] args) => Console.Error.WriteLine("error: " + string.Format(format, args));
    public void Fatal(object? message) => Console.Error.WriteLine("fatal: " + message);
    public void Fatal(string message) => Console.Error.WriteLine("fatal: " + message);
    public void Fatal(string format, params object?[] args) => Console.Error.WriteLine("fatal: " + string.Format(format, args));
    /// <summary>
    /// Writes the exception's message alone; its type and stack trace are left out.
    /// </summary>
    public void Exception(string msg, Exception e) => Console.Error.WriteLine($"error: {msg}: {e.Message}");
    /// <summary>
    /// Nothing is buffered or opened here, so there is nothing to flush or close.
    /// </summary>
    public void Shutdown() { }
}
