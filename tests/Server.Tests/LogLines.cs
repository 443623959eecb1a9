/*
 * Collects log output in memory so that a test can assert on it: every level's overloads reduce
 * their arguments to one text and pass it to Add, which stores it behind the level's name.
 */
using ioframework;

namespace Pivra.Server.Tests;

/// <summary>Keeps every line it is given, with its level.</summary>
internal sealed class LogLines : ILog
{
    public readonly List<string> All = new();
    /// <summary>
    /// The lock lets several threads log at once. An entry reads like "Info started", the form that
    /// tests match against.
    /// </summary>
    private void Add(string level, string text) { lock (All) All.Add(level + " " + text); }
    public void Debug(object? message) => Add("Debug", message?.ToString() ?? "");
    public void Debug(string message) => Add("Debug", message);
    /// <summary>
    /// Only this form treats braces as placeholders; a lone string binds to the overload above and
    /// is kept as it stands.
    /// </summary>
    public void Debug(string format, params object?[] args) => Add("Debug", string.Format(format, args));
    public void Error(object? message) => Add("Error", message?.ToString() ?? "");
    public void Error(string message) => Add("Error", message);
    public void Error(string format, params object?[] args) => Add("Error", string.Format(format, args));
    public void Fatal(object? message) => Add("Fatal", message?.ToString() ?? "");
    public void Fatal(string message) => Add("Fatal", message);
    public void Fatal(string format, params object?[] args) => Add("Fatal", string.Format(format, args));
    public void Info(object? message) => Add("Info", message?.ToString() ?? "");
    public void Info(string message) => Add("Info", message);
    public void Info(string format, params object?[] args) => Add("Info", string.Format(format, args));
    public void Warn(object? message) => Add("Warn", message?.ToString() ?? "");
    public void Warn(string message) => Add("Warn", message);
    public void Warn(string format, params object?[] args) => Add("Warn", string.Format(format, args));
    /// <summary>
    /// Keeps the exception's message only, without its type or stack trace.
    /// </summary>
    public void Exception(string msg, Exception e) => Add("Exception", msg + ": " + e.Message);
    public void Shutdown() { }
}
